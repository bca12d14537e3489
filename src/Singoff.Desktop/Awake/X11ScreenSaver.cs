using System.Runtime.InteropServices;
using Debug = Singoff.Engine.Debug;

namespace Singoff.Desktop.Awake;

/// <summary>
/// The X server's own screen saver and blanking suspended through the MIT-SCREEN-SAVER extension (libXss's
/// XScreenSaverSuspend), on a display connection of its own: the server ends the suspension when that connection
/// closes, so a crash cannot leave it on. No libXss or no extension: one log line, and nothing more is tried.
/// </summary>
internal sealed class X11ScreenSaver : IAwakeHold
{
    const string LibX11 = "libX11.so.6", LibXss = "libXss.so.1";

    IntPtr m_Display;
    bool m_Tried, m_Broken, m_Suspended;

    public string name => "the X server's screen saver";

    public void Hold()
    {
        if (!Open()) return;
        XScreenSaverSuspend(m_Display, true);
        XFlush(m_Display);
        if (!m_Suspended) Debug.Log("Display: X screen saver suspended");
        m_Suspended = true;
    }

    public void Release()
    {
        if (!m_Suspended || m_Display == IntPtr.Zero) return;
        XScreenSaverSuspend(m_Display, false);
        XFlush(m_Display);
        m_Suspended = false;
        Debug.Log("Display: X screen saver resumed");
    }

    bool Open()
    {
        if (m_Broken) return false;
        if (m_Tried) return m_Display != IntPtr.Zero;
        m_Tried = true;
        string? problem = null;
        try
        {
            m_Display = XOpenDisplay(null);
            if (m_Display == IntPtr.Zero) problem = "the display " + Environment.GetEnvironmentVariable("DISPLAY") + " cannot be opened";
            else if (!XScreenSaverQueryExtension(m_Display, out _, out _)) problem = "the X server has no MIT-SCREEN-SAVER extension";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = LibXss + " or " + LibX11 + " is missing (" + e.Message + ")";
        }
        if (problem == null) return true;
        m_Broken = true;
        Debug.Log("Display: the X screen saver cannot be suspended: " + problem + "; the screen may blank during a song");
        Close();
        return false;
    }

    void Close()
    {
        if (m_Display == IntPtr.Zero) return;
        XCloseDisplay(m_Display);
        m_Display = IntPtr.Zero;
    }

    public void Dispose()
    {
        Release();
        Close();
    }

    [DllImport(LibX11)]
    static extern IntPtr XOpenDisplay(string? name);

    [DllImport(LibX11)]
    static extern int XCloseDisplay(IntPtr display);

    [DllImport(LibX11)]
    static extern int XFlush(IntPtr display);

    [DllImport(LibXss)]
    [return: MarshalAs(UnmanagedType.Bool)]
    static extern bool XScreenSaverQueryExtension(IntPtr display, out int eventBase, out int errorBase);

    [DllImport(LibXss)]
    static extern void XScreenSaverSuspend(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool suspend);
}
