using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Singoff.Presses;

/// <summary>
/// Key presses and releases sent through the X server's XTest extension, as a keyboard's would arrive, on a connection
/// of its own to the display in DISPLAY; each send is timed on the Stopwatch's clock (CLOCK_MONOTONIC, the game's).
/// </summary>
internal sealed class XTestKeys : IDisposable
{
    // The arrows, the lanes' first keys by default: LEFT, DOWN, UP, RIGHT.
    static readonly ulong[] s_LaneKeysyms = { 0xff51, 0xff54, 0xff52, 0xff53 };

    readonly IntPtr m_Display;
    readonly uint[] m_Codes = new uint[4];

    XTestKeys(IntPtr display)
    {
        m_Display = display;
        for (int i = 0; i < 4; i++) m_Codes[i] = XKeysymToKeycode(display, s_LaneKeysyms[i]);
    }

    public static XTestKeys Open()
    {
        IntPtr display;
        try { display = XOpenDisplay(IntPtr.Zero); }
        catch (DllNotFoundException e) { throw new InvalidOperationException("libX11 or libXtst is missing (apt-get install libxtst6): " + e.Message, e); }
        if (display == IntPtr.Zero) throw new InvalidOperationException("cannot open the display " + Environment.GetEnvironmentVariable("DISPLAY"));
        if (!XTestQueryExtension(display, out _, out _, out _, out _))
        {
            XCloseDisplay(display);
            throw new InvalidOperationException("the X server has no XTest extension");
        }
        return new XTestKeys(display);
    }

    /// <summary>
    /// Presses or lets go of <paramref name="lane"/>'s key; returns when it was sent and how long until the server had
    /// made the event (seconds): the round trip of a request behind it, so a server held back by the load shows.
    /// </summary>
    public (double sentAt, double took) Send(int lane, bool down)
    {
        long t0 = Stopwatch.GetTimestamp();
        XTestFakeKeyEvent(m_Display, m_Codes[lane], down, 0);
        XSync(m_Display, false);
        long t1 = Stopwatch.GetTimestamp();
        return (t0 / (double)Stopwatch.Frequency, (t1 - t0) / (double)Stopwatch.Frequency);
    }

    public void Dispose() => XCloseDisplay(m_Display);

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XSync(IntPtr display, bool discard);
    [DllImport("libX11.so.6")] static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport("libXtst.so.6")] static extern bool XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);
    [DllImport("libXtst.so.6")] static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool isPress, ulong delay);
}
