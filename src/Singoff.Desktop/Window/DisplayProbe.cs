using System.Runtime.InteropServices;

namespace Singoff.Desktop.Window;

/// <summary>
/// Checks that a window can be opened before raylib tries: raylib 5.5 crashes (instead of failing) when its window
/// system cannot start, so on Linux the X display is opened and closed once here first.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Null when a window can be opened, else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display: DISPLAY is not set (run with --headless, or under xvfb-run)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "no display: libX11.so.6 could not be loaded";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return "no display: libX11.so.6 lacks XOpenDisplay";
            var handle = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
            if (handle == IntPtr.Zero) return "no display: cannot connect to the X display " + display;
            ((delegate* unmanaged<IntPtr, int>)close)(handle);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
