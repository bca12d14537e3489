using System.Numerics;
using Raylib_cs;
using Singoff.Engine;
using Singoff.Game.Settings;
using Debug = Singoff.Engine.Debug;

namespace Singoff.Desktop.Window;

/// <summary>
/// Puts the window in the player's window mode (windowed, a borderless window the size of the display, or fullscreen
/// at the display's own size) when the setting changes. The host calls <see cref="Sync"/> once per drawn frame: it
/// costs one comparison while nothing changed. Only a change of the mode itself moves the window, so F11's toggle
/// stays as the player left it until the setting changes again. Leaving fullscreen gives the window back the size it had.
/// </summary>
internal static class WindowSettings
{
    static int s_Revision = -1;
    static WindowMode? s_Mode;
    static (int w, int h, Vector2 at)? s_Windowed;

    static WindowSettings()
    {
        World.AddResetHook(() =>
        {
            s_Revision = -1;
            s_Mode = null;
        });
    }

    /// <summary>Applies the window mode of <see cref="GameSettings.Current"/> if it changed since the last call.</summary>
    public static void Sync()
    {
        int revision = GameSettings.revision;
        if (revision == s_Revision && s_Mode != null) return;
        var mode = GameSettings.Current.windowMode;
        // Reading the settings the first time moves the revision on: take it after.
        s_Revision = GameSettings.revision;
        if (mode == s_Mode) return;
        bool first = s_Mode == null;
        s_Mode = mode;
        // At start a windowed setting is what the window already is: say nothing.
        if (first && mode == WindowMode.Windowed && !Raylib.IsWindowFullscreen() && !Borderless()) return;
        Apply(mode);
    }

    static void Apply(WindowMode mode)
    {
        switch (mode)
        {
            case WindowMode.Fullscreen:
                if (Borderless()) Raylib.ToggleBorderlessWindowed();
                if (!Raylib.IsWindowFullscreen())
                {
                    Remember();
                    int monitor = Raylib.GetCurrentMonitor();
                    // Fullscreen takes the window's size as the video mode: make it the display's first.
                    Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
                    Raylib.ToggleFullscreen();
                }
                break;
            case WindowMode.Borderless:
                LeaveFullscreen();
                if (!Borderless()) Raylib.ToggleBorderlessWindowed();
                break;
            default:
                LeaveFullscreen();
                if (Borderless()) Raylib.ToggleBorderlessWindowed();
                break;
        }
        Debug.Log("Window mode " + SettingNames<WindowMode>.NameOf(mode) + ": " + Raylib.GetScreenWidth() + "x" + Raylib.GetScreenHeight()
                  + (Raylib.IsWindowFullscreen() ? ", fullscreen" : Borderless() ? ", borderless" : ", windowed"));
    }

    static bool Borderless() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    static void Remember()
    {
        if (s_Windowed == null) s_Windowed = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetWindowPosition());
    }

    static void LeaveFullscreen()
    {
        if (!Raylib.IsWindowFullscreen()) return;
        Raylib.ToggleFullscreen();
        if (s_Windowed is { } before)
        {
            Raylib.SetWindowSize(before.w, before.h);
            Raylib.SetWindowPosition((int)before.at.X, (int)before.at.Y);
        }
        s_Windowed = null;
    }
}
