using System.Diagnostics;
using System.Runtime.InteropServices;
using Singoff.Engine;
using Debug = Singoff.Engine.Debug;

namespace Singoff.Desktop.Window;

/// <summary>
/// When each key press happened, from the X server's own stamp on its event: raylib (GLFW) reads input only on the main
/// thread and only when the loop polls, which can be a whole software draw after the press, and it keeps no event
/// time. A second connection of our own selects the key events of the game's window (X sends them to every client
/// that asks) and is read right after raylib's poll; the server stamps each event in milliseconds of its monotonic
/// clock, the same clock as <see cref="Stopwatch"/> when the server runs on this machine (checked at the start with
/// a round trip; a server with another clock gets the measured offset).
/// <para>A raylib key is matched to its X key code by learning: the first time raylib reports a key while exactly one
/// unclaimed X press waits, the two are paired for good. Until then, or when nothing matches, there is no stamp and
/// the press is judged as before, at the start of the frame that read it.</para>
/// </summary>
internal sealed class X11KeyTimes : IDisposable
{
    const long KeyPressMask = 1, KeyReleaseMask = 2, PropertyChangeMask = 1L << 22;
    const int KeyPress = 2, KeyRelease = 3, PropertyNotify = 28;
    const int XaCardinal = 6, XaString = 31, PropModeAppend = 2;
    // An X press not claimed within this long is not raylib's (a key raylib ignores).
    const double MaxWait = 2.0;

    readonly IntPtr m_Display;
    readonly IntPtr m_Event = Marshal.AllocHGlobal(256);
    // Per X key code: when its latest unclaimed press happened (Stopwatch seconds), NaN for none; whether it is down.
    readonly double[] m_PressedAt = new double[256];
    readonly bool[] m_Down = new bool[256];
    readonly int[] m_RaylibToX = new int[512];
    readonly int[] m_XToRaylib = new int[256];
    readonly long m_OffsetMs;
    bool m_Disposed;

    X11KeyTimes(IntPtr display, long offsetMs)
    {
        m_Display = display;
        m_OffsetMs = offsetMs;
        Array.Fill(m_PressedAt, double.NaN);
    }

    /// <summary>What the stamps come from, for the log.</summary>
    public string description { get; private set; } = "";

    /// <summary>Stopwatch seconds now.</summary>
    static double Seconds => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>
    /// Connects to the display of this process's window; null, with the reason logged, where there is no X display
    /// (another system, Wayland without X) or the window cannot be found.
    /// </summary>
    public static X11KeyTimes? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        IntPtr display;
        try { display = XOpenDisplay(IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Debug.Log("Input: no X library (" + e.Message + "); presses are timed by the loop's poll");
            return null;
        }
        if (display == IntPtr.Zero) return null;
        var windows = new List<ulong>();
        FindOwnWindows(display, XDefaultRootWindow(display), XInternAtom(display, "_NET_WM_PID", false), windows, 0);
        if (windows.Count == 0)
        {
            XCloseDisplay(display);
            Debug.Log("Input: the window was not found on the X display; presses are timed by the loop's poll");
            return null;
        }
        foreach (var w in windows) XSelectInput(display, w, KeyPressMask | KeyReleaseMask | PropertyChangeMask);
        // Held keys repeat as presses alone, which are then told from new presses.
        XkbSetDetectableAutoRepeat(display, true, out _);
        var (offset, spread) = MeasureOffset(display, windows[0]);
        var times = new X11KeyTimes(display, offset);
        times.description = offset == 0
            ? "the X server's event stamps, on this process's clock (round trip " + spread.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " ms)"
            : "the X server's event stamps, " + offset + " ms from this process's clock";
        return times;
    }

    // The server's clock against ours, from the stamp of a property change of our own.
    static (long offsetMs, double roundTripMs) MeasureOffset(IntPtr display, ulong window)
    {
        ulong atom = XInternAtom(display, "SINGOFF_CLOCK", false);
        IntPtr ev = Marshal.AllocHGlobal(256);
        try
        {
            double t0 = Seconds;
            XChangeProperty(display, window, atom, XaString, 8, PropModeAppend, IntPtr.Zero, 0);
            XFlush(display);
            while (true)
            {
                XNextEvent(display, ev);
                if (Marshal.ReadInt32(ev) != PropertyNotify || (ulong)Marshal.ReadInt64(ev, 40) != atom) continue;
                double t1 = Seconds;
                long server = (uint)Marshal.ReadInt64(ev, 48);
                double mid = (t0 + t1) / 2 * 1000;
                long offset = Wrap(server - (long)mid);
                double trip = (t1 - t0) * 1000;
                // Within the round trip and a millisecond's step: the same clock.
                return (Math.Abs(offset) <= trip / 2 + 1 ? 0 : offset, trip);
            }
        }
        finally { Marshal.FreeHGlobal(ev); }
    }

    static long Wrap(long ms)
    {
        ms &= 0xFFFFFFFF;
        return ms >= 0x80000000 ? ms - 0x100000000 : ms;
    }

    static void FindOwnWindows(IntPtr display, ulong window, ulong pidAtom, List<ulong> found, int depth)
    {
        if (OwnedHere(display, window, pidAtom)) found.Add(window);
        if (depth >= 3 || XQueryTree(display, window, out _, out _, out IntPtr children, out uint count) == 0) return;
        try
        {
            for (int i = 0; i < count; i++) FindOwnWindows(display, (ulong)Marshal.ReadInt64(children, i * 8), pidAtom, found, depth + 1);
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    static bool OwnedHere(IntPtr display, ulong window, ulong pidAtom)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, false, XaCardinal, out _, out int format, out ulong items, out _, out IntPtr data) != 0)
            return false;
        try { return format == 32 && items == 1 && Marshal.ReadInt64(data) == Environment.ProcessId; }
        finally
        {
            if (data != IntPtr.Zero) XFree(data);
        }
    }

    /// <summary>Takes the key events that came since the last call (after raylib's own poll). Allocates nothing.</summary>
    public void Read()
    {
        double now = Seconds;
        while (XPending(m_Display) > 0)
        {
            XNextEvent(m_Display, m_Event);
            int type = Marshal.ReadInt32(m_Event);
            if (type != KeyPress && type != KeyRelease) continue;
            int code = Marshal.ReadInt32(m_Event, 84) & 0xFF;
            if (type == KeyRelease)
            {
                m_Down[code] = false;
                continue;
            }
            if (m_Down[code]) continue; // a held key's repeat
            m_Down[code] = true;
            m_PressedAt[code] = ToSeconds((uint)Marshal.ReadInt64(m_Event, 56), now);
        }
        for (int i = 0; i < m_PressedAt.Length; i++)
            if (now - m_PressedAt[i] > MaxWait) m_PressedAt[i] = double.NaN;
    }

    // A server stamp in whole milliseconds to Stopwatch seconds: the middle of its millisecond; NaN when it is not
    // from the last few seconds (a clock that jumped).
    double ToSeconds(uint serverMs, double now)
    {
        long nowMs = (long)Math.Floor(now * 1000);
        long age = Wrap(nowMs - (serverMs - m_OffsetMs));
        if (age < -1 || age > MaxWait * 1000) return double.NaN;
        return (nowMs - age + 0.5) / 1000.0;
    }

    /// <summary>
    /// When raylib's key <paramref name="raylibKey"/>, which raylib reports pressed, went down (Stopwatch seconds);
    /// NaN when no X press is known for it. Each X press is taken once.
    /// </summary>
    public double TakePress(int raylibKey)
    {
        if ((uint)raylibKey >= m_RaylibToX.Length) return double.NaN;
        int code = m_RaylibToX[raylibKey];
        if (code == 0)
        {
            int only = -1;
            for (int i = 0; i < m_PressedAt.Length; i++)
            {
                if (double.IsNaN(m_PressedAt[i]) || m_XToRaylib[i] != 0) continue;
                if (only >= 0) return double.NaN; // two candidates: learn another time
                only = i;
            }
            if (only < 0) return double.NaN;
            code = only;
            m_RaylibToX[raylibKey] = code;
            m_XToRaylib[code] = raylibKey;
        }
        double at = m_PressedAt[code];
        m_PressedAt[code] = double.NaN;
        return at;
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        XCloseDisplay(m_Display);
        Marshal.FreeHGlobal(m_Event);
    }

    const string X11 = "libX11.so.6";

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] static extern int XSelectInput(IntPtr display, ulong window, long mask);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern int XFree(IntPtr data);
    [DllImport(X11)] static extern bool XkbSetDetectableAutoRepeat(IntPtr display, bool detectable, out bool supported);
    [DllImport(X11)] static extern int XChangeProperty(IntPtr display, ulong window, ulong property, ulong type, int format, int mode, IntPtr data, int elements);
    [DllImport(X11)] static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);
    [DllImport(X11)] static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, bool delete,
        ulong type, out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
}
