using System.Diagnostics;
using Raylib_cs;
using Singoff.Engine;
using Debug = Singoff.Engine.Debug;

namespace Singoff.Desktop;

/// <summary>
/// The window host: a resizable raylib window showing the logical canvas letterboxed, feeding keyboard, mouse and focus
/// into the engine, with sound through raylib when there is a device.
/// </summary>
internal sealed class RaylibHost : IDisposable
{
    // Engine updates per drawn frame. One for now, fed the real time since the previous update (never clamped). An
    // update-rate setting would turn RunUpdates into fixed steps from an accumulator: zero or more per drawn frame.
    const int UpdatesPerDrawnFrame = 1;

    const int WindowWidth = 1280, WindowHeight = 720;
    const int FallbackRefreshRate = 60;

    readonly CommandLineOptions m_Options;
    readonly RunLimit m_Limit;
    readonly RaylibRenderer m_Renderer;
    readonly RaylibAudioBackend? m_Audio;
    readonly Stopwatch m_Clock = new();
    readonly bool[] m_KeyHeld = new bool[512];
    readonly List<int> m_HeldKeys = new(16);
    readonly bool[] m_MouseHeld = new bool[3];
    Letterbox m_Box;
    double m_LastUpdate;
    bool m_Away;
    int m_AppliedFps = int.MinValue;
    bool m_Disposed;

    public RaylibHost(CommandLineOptions options)
    {
        m_Options = options;
        m_Limit = new RunLimit(options.frames, options.seconds);
        if (DisplayProbe.Problem() is { } problem) throw new InvalidOperationException("The window cannot be opened: " + problem);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (options.fps == null) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(WindowWidth, WindowHeight, "Singoff");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display?)");
        // Escape belongs to the game, not to raylib's close shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        ApplyFrameRate();
        Debug.Log("Window: " + Raylib.GetScreenWidth() + "x" + Raylib.GetScreenHeight() + ", "
            + (m_AppliedFps < 0 ? "vsync at " + RefreshRate() + " Hz" : m_AppliedFps == 0 ? "no frame limit" : "limited to " + m_AppliedFps + " fps")
            + "; F11 toggles fullscreen; running " + m_Limit.Describe());
        m_Renderer = new RaylibRenderer();
        m_Audio = RaylibAudioBackend.TryStart();
        if (m_Audio == null) Debug.Log("Audio: no sound device; playing silently");
        else
        {
            AudioSystem.SetBackend(m_Audio);
            Debug.Log("Audio: raylib device ready");
        }
    }

    /// <summary>Runs until the window closes, the game quits or the run's limit is reached.</summary>
    public void Run()
    {
        m_Clock.Start();
        m_LastUpdate = 0;
        while (true)
        {
            PollInput();
            bool closing = Raylib.WindowShouldClose();
            if (!closing && !m_Limit.reached) RunUpdates();
            bool last = closing || m_Limit.reached;
            if (closing) Debug.Log("Window closed");
            ApplyFrameRate();
            m_Renderer.DrawFrame(m_Box, last ? m_Options.screenshot : null);
            if (last) break;
            // Minimised with no frame limit: nothing is shown, so do not spin.
            if (!m_Box.isDrawable && m_AppliedFps == 0) Raylib.WaitTime(0.01);
        }
    }

    void RunUpdates()
    {
        for (int i = 0; i < UpdatesPerDrawnFrame; i++)
        {
            double now = m_Clock.Elapsed.TotalSeconds;
            double elapsed = now - m_LastUpdate;
            m_LastUpdate = now;
            FrameLoop.Tick(elapsed);
            m_Limit.CountUpdate();
            if (m_Limit.reached) return;
        }
    }

    void PollInput()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Screen.SetSize(w, h);
        Screen.fullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
        m_Box = Letterbox.Fit(w, h, RenderRegistry.logicalWidth, RenderRegistry.logicalHeight);

        bool away = !Raylib.IsWindowFocused() || Raylib.IsWindowMinimized();
        if (away != m_Away)
        {
            m_Away = away;
            if (away)
            {
                // The releases of keys held now will never come to an unfocused window.
                Input.ReleaseAll();
                for (int i = 0; i < m_HeldKeys.Count; i++) m_KeyHeld[m_HeldKeys[i]] = false;
                m_HeldKeys.Clear();
                Array.Clear(m_MouseHeld);
            }
            FrameLoop.SetApplicationPaused(away);
        }

        for (int i = m_HeldKeys.Count - 1; i >= 0; i--)
        {
            int key = m_HeldKeys[i];
            if (Raylib.IsKeyDown((KeyboardKey)key)) continue;
            Input.QueueKey(KeyMap.FromRaylib(key), false);
            m_KeyHeld[key] = false;
            m_HeldKeys.RemoveAt(i);
        }
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (key == (int)KeyboardKey.F11)
            {
                ToggleFullscreen();
                continue;
            }
            var code = KeyMap.FromRaylib(key);
            if (code == KeyCode.None) continue;
            Input.QueueKey(code, true);
            if (!Raylib.IsKeyDown((KeyboardKey)key)) Input.QueueKey(code, false); // pressed and let go within this frame
            else if (!m_KeyHeld[key])
            {
                m_KeyHeld[key] = true;
                m_HeldKeys.Add(key);
            }
        }

        Input.SetMousePosition(m_Box.WindowToCanvas(Raylib.GetMousePosition()));
        for (int b = 0; b < m_MouseHeld.Length; b++)
        {
            var button = (MouseButton)b;
            bool down = Raylib.IsMouseButtonDown(button);
            if (!m_MouseHeld[b] && (down || Raylib.IsMouseButtonPressed(button)))
            {
                Input.QueueMouseButton(b, true);
                m_MouseHeld[b] = true;
            }
            if (m_MouseHeld[b] && !down)
            {
                Input.QueueMouseButton(b, false);
                m_MouseHeld[b] = false;
            }
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) Input.QueueScroll(wheel);
        GamepadFeed.Poll();
    }

    static void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        Debug.Log("Fullscreen " + (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "on" : "off"));
    }

    /// <summary>The game's own target frame rate when it set one, else the command line's, else vsync at the display's rate.</summary>
    void ApplyFrameRate()
    {
        int wanted = Application.targetFrameRate >= 0 ? Application.targetFrameRate : m_Options.fps ?? -1;
        if (wanted == m_AppliedFps) return;
        m_AppliedFps = wanted;
        if (wanted < 0)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(RefreshRate());
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(wanted);
        }
    }

    static int RefreshRate()
    {
        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return hz > 0 ? hz : FallbackRefreshRate;
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        m_Renderer.Dispose();
        if (m_Audio != null)
        {
            AudioSystem.SetBackend(new SilentAudioBackend());
            m_Audio.Shutdown();
        }
        Raylib.CloseWindow();
    }
}
