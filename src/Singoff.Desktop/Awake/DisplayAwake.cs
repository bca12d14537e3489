using System.Runtime.InteropServices;
using Singoff.Engine;
using Singoff.Game.Match;

namespace Singoff.Desktop.Awake;

/// <summary>
/// Keeps the display from blanking while a song plays: from its countdown to its end, not while it is paused, and
/// only while the game asks for it (the never-sleep timeout, which the main menu sets). Checked after every update; the
/// system is asked only when the answer changes, and released on <see cref="Dispose"/> (the window closes).
/// </summary>
internal sealed class DisplayAwake : IDisposable
{
    readonly IAwakeHold[] m_Holds;
    bool m_Held;

    public DisplayAwake(params IAwakeHold[] holds)
    {
        m_Holds = holds;
    }

    /// <summary>The ways this system has: the desktop's screensaver on the session bus and the X server's own
    /// blanking on Linux, the thread's execution state on Windows, a power assertion on macOS.</summary>
    public static DisplayAwake ForThisSystem()
    {
        if (OperatingSystem.IsWindows()) return new DisplayAwake(new WindowsExecutionState());
        if (OperatingSystem.IsMacOS()) return new DisplayAwake(new MacPowerAssertion());
        if (OperatingSystem.IsLinux())
        {
            var holds = new List<IAwakeHold> { new SessionScreenSaver(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS")) };
            // Under Wayland there is no X server to ask; the session bus is the way there.
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) holds.Add(new X11ScreenSaver());
            return new DisplayAwake(holds.ToArray());
        }
        Debug.Log("Display: no way to keep the display on is known for " + RuntimeInformation.OSDescription + "; it may blank during a song");
        return new DisplayAwake();
    }

    /// <summary>Whether the display is being kept on.</summary>
    public bool held => m_Held;

    /// <summary>A song runs (countdown or music), unpaused, and the game wants the screen kept on.</summary>
    public static bool SongWantsDisplay()
    {
        if (Screen.sleepTimeout != SleepTimeout.NeverSleep || Time.timeScale <= 0f) return false;
        var song = SongGenerate.Instance;
        return song != null && song.IsStartGame;
    }

    /// <summary>Holds or releases after a frame, as <see cref="SongWantsDisplay"/> says; allocates nothing when nothing changes.</summary>
    public void Update() => Set(SongWantsDisplay(), "the song ended or is paused");

    void Set(bool hold, string whyRelease)
    {
        if (hold == m_Held) return;
        m_Held = hold;
        Debug.Log(hold ? "Display: kept on while the song plays" : "Display: allowed to sleep again (" + whyRelease + ")");
        foreach (var h in m_Holds)
        {
            try
            {
                if (hold) h.Hold();
                else h.Release();
            }
            catch (Exception e)
            {
                Debug.Log("Display: " + h.name + " failed (" + e.GetType().Name + ": " + e.Message + "); the game goes on");
            }
        }
    }

    public void Dispose()
    {
        Set(false, "the game closes");
        foreach (var h in m_Holds) h.Dispose();
    }
}
