using System.Threading.Channels;
using Tmds.DBus.Protocol;
using Debug = Singoff.Engine.Debug;

namespace Singoff.Desktop.Awake;

/// <summary>
/// The desktop's screensaver held off through the session bus: org.freedesktop.ScreenSaver's Inhibit, and UnInhibit
/// with the cookie it gave. The calls run in order on a worker so that a slow bus never holds a frame up; the
/// connection stays open while the game runs, because a screensaver service drops the inhibitions of a connection
/// that closes. No bus, or no service on it: one log line, and nothing more is tried.
/// </summary>
internal sealed class SessionScreenSaver : IAwakeHold
{
    const string Service = "org.freedesktop.ScreenSaver";
    const string ObjectPath = "/org/freedesktop/ScreenSaver";
    const string AppName = "Singoff";
    const string Reason = "Playing a song";

    /// <summary>The longest one call may take before the bus is given up.</summary>
    static readonly TimeSpan s_CallLimit = TimeSpan.FromSeconds(5);

    /// <summary>The longest the game waits, as it closes, for its last release to reach the bus.</summary>
    static readonly TimeSpan s_CloseLimit = TimeSpan.FromSeconds(2);

    readonly string? m_Address;
    readonly Channel<bool> m_Requests = Channel.CreateUnbounded<bool>(new UnboundedChannelOptions { SingleReader = true });
    readonly ManualResetEventSlim m_Finished = new(false);
    bool m_Started;

    /// <param name="address">The session bus's address (DBUS_SESSION_BUS_ADDRESS); null or empty: there is none.</param>
    public SessionScreenSaver(string? address)
    {
        m_Address = string.IsNullOrEmpty(address) ? null : address;
    }

    public string name => "the session bus's screensaver";

    public void Hold() => Request(true);

    public void Release() => Request(false);

    void Request(bool hold)
    {
        if (!m_Started)
        {
            // Nothing touches the bus until the first song: a run that plays none never connects.
            if (!hold) return;
            m_Started = true;
            if (m_Address == null)
            {
                Debug.Log("Display: no session bus (DBUS_SESSION_BUS_ADDRESS is not set); the desktop's screensaver is not held off");
                m_Finished.Set();
                m_Requests.Writer.TryComplete();
                return;
            }
            _ = Task.Run(RunAsync);
        }
        m_Requests.Writer.TryWrite(hold);
    }

    async Task RunAsync()
    {
        DBusConnection? connection = null;
        uint? cookie = null;
        bool broken = false;
        try
        {
            await foreach (bool hold in m_Requests.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                if (broken) continue;
                try
                {
                    if (hold && cookie == null)
                    {
                        if (connection == null)
                        {
                            connection = new DBusConnection(m_Address!);
                            await connection.ConnectAsync().AsTask().WaitAsync(s_CallLimit).ConfigureAwait(false);
                        }
                        cookie = await InhibitAsync(connection).ConfigureAwait(false);
                        Debug.Log("Display: " + Service + " inhibited (cookie " + cookie + ")");
                    }
                    else if (!hold && cookie is uint c)
                    {
                        cookie = null;
                        await UnInhibitAsync(connection!, c).ConfigureAwait(false);
                        Debug.Log("Display: " + Service + " uninhibited (cookie " + c + ")");
                    }
                }
                catch (Exception e)
                {
                    broken = true;
                    Debug.Log("Display: the session bus's screensaver cannot be held off (" + Describe(e) + "); the screen may blank during a song");
                }
            }
        }
        finally
        {
            connection?.Dispose();
            m_Finished.Set();
        }
    }

    static string Describe(Exception e) => e switch
    {
        DBusErrorReplyException r => r.ErrorName + ": " + r.ErrorMessage,
        TimeoutException => "no answer within " + s_CallLimit.TotalSeconds + " s",
        _ => e.GetType().Name + ": " + e.Message,
    };

    static Task<uint> InhibitAsync(DBusConnection connection)
    {
        MessageBuffer message;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "Inhibit", signature: "ss");
            writer.WriteString(AppName);
            writer.WriteString(Reason);
            message = writer.CreateMessage();
        }
        return connection.CallMethodAsync(message, static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null).WaitAsync(s_CallLimit);
    }

    static Task UnInhibitAsync(DBusConnection connection, uint cookie)
    {
        MessageBuffer message;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "UnInhibit", signature: "u");
            writer.WriteUInt32(cookie);
            message = writer.CreateMessage();
        }
        return connection.CallMethodAsync(message).WaitAsync(s_CallLimit);
    }

    /// <summary>Sends what is still queued (the last release) and closes the connection, waiting a little for it.</summary>
    public void Dispose()
    {
        if (!m_Started) return;
        m_Requests.Writer.TryComplete();
        if (!m_Finished.Wait(s_CloseLimit)) Debug.Log("Display: the session bus did not take the last release in time; closing the connection drops it");
    }
}
