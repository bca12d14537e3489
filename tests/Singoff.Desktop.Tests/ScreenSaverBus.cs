using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Singoff.Desktop.Tests;

/// <summary>
/// A session bus of the test's own (dbus-daemon --session on a socket in a temporary folder) with a stand-in
/// org.freedesktop.ScreenSaver on it that hands out cookies for Inhibit and records every Inhibit and UnInhibit, in
/// order. Disposing stops the bus.
/// </summary>
public sealed class ScreenSaverBus : IDisposable
{
    public const string Service = "org.freedesktop.ScreenSaver";

    /// <summary>One call the service took: Inhibit with its application and reason, or UnInhibit with its cookie.</summary>
    public sealed record Call(string member, string detail, uint cookie);

    readonly Process m_Daemon;
    readonly string m_Folder;
    readonly DBusConnection m_Connection;
    readonly Handler m_Handler = new();

    /// <summary>The bus's address, for DBUS_SESSION_BUS_ADDRESS.</summary>
    public readonly string address;

    ScreenSaverBus(Process daemon, string folder, string address, DBusConnection connection)
    {
        m_Daemon = daemon;
        m_Folder = folder;
        this.address = address;
        m_Connection = connection;
    }

    /// <summary>dbus-daemon, or null when it is not installed.</summary>
    public static string? Daemon => DesktopProcess.FindOnPath("dbus-daemon");

    /// <summary>Starts the bus and the service; throws when either does not come up.</summary>
    public static async Task<ScreenSaverBus> StartAsync(string dbusDaemon)
    {
        string folder = DesktopProcess.TempDir();
        string socket = "unix:path=" + Path.Combine(folder, "bus");
        var psi = new ProcessStartInfo(dbusDaemon) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--session", "--nofork", "--nopidfile", "--address=" + socket, "--print-address=1" }) psi.ArgumentList.Add(a);
        var daemon = Process.Start(psi) ?? throw new InvalidOperationException("dbus-daemon did not start");
        DBusConnection? connection = null;
        try
        {
            string? line = await daemon.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10));
            if (string.IsNullOrEmpty(line)) throw new InvalidOperationException("dbus-daemon printed no address: " + await daemon.StandardError.ReadToEndAsync());
            connection = new DBusConnection(line.Trim());
            await connection.ConnectAsync();
            var bus = new ScreenSaverBus(daemon, folder, line.Trim(), connection);
            connection.AddMethodHandler(bus.m_Handler);
            await connection.RequestNameAsync(Service);
            return bus;
        }
        catch
        {
            connection?.Dispose();
            daemon.Kill();
            daemon.Dispose();
            throw;
        }
    }

    /// <summary>Every call so far, in the order the service took them.</summary>
    public IReadOnlyList<Call> Calls()
    {
        lock (m_Handler.calls) return m_Handler.calls.ToArray();
    }

    /// <summary>Waits until <paramref name="done"/> holds for the calls so far.</summary>
    public bool WaitFor(Func<IReadOnlyList<Call>, bool> done, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        lock (m_Handler.calls)
        {
            while (!done(m_Handler.calls))
            {
                var left = timeout - clock.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(m_Handler.calls, left);
            }
            return true;
        }
    }

    public void Dispose()
    {
        m_Connection.Dispose();
        if (!m_Daemon.HasExited) m_Daemon.Kill();
        m_Daemon.WaitForExit();
        m_Daemon.Dispose();
        try { Directory.Delete(m_Folder, true); }
        catch (IOException) { }
    }

    sealed class Handler : IPathMethodHandler
    {
        public readonly List<Call> calls = new();
        uint m_NextCookie = 41;

        public string Path => "/org/freedesktop/ScreenSaver";

        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            if (request.InterfaceAsString != Service) context.ReplyUnknownMethodError();
            else if (request.MemberAsString == "Inhibit" && request.SignatureAsString == "ss")
            {
                var reader = request.GetBodyReader();
                string app = reader.ReadString(), reason = reader.ReadString();
                uint cookie;
                lock (calls) cookie = ++m_NextCookie;
                using (var writer = context.CreateReplyWriter("u"))
                {
                    writer.WriteUInt32(cookie);
                    context.Reply(writer.CreateMessage());
                }
                Record(new Call("Inhibit", app + ": " + reason, cookie));
            }
            else if (request.MemberAsString == "UnInhibit" && request.SignatureAsString == "u")
            {
                uint cookie = request.GetBodyReader().ReadUInt32();
                using (var writer = context.CreateReplyWriter(null))
                    context.Reply(writer.CreateMessage());
                Record(new Call("UnInhibit", "", cookie));
            }
            else context.ReplyUnknownMethodError();
            return default;
        }

        void Record(Call call)
        {
            lock (calls)
            {
                calls.Add(call);
                Monitor.PulseAll(calls);
            }
        }
    }
}
