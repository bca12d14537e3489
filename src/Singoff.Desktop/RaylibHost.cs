using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Singoff.Desktop.Audio;
using Singoff.Desktop.Awake;
using Singoff.Desktop.Window;
using Singoff.Engine;
using Singoff.Game.Match;
using Singoff.Game.Settings;
using Debug = Singoff.Engine.Debug;

namespace Singoff.Desktop;

/// <summary>
/// The window host: a resizable raylib window showing the logical canvas letterboxed, feeding keyboard, mouse and focus
/// into the engine, with sound through raylib when there is a device. The engine's frames (updates) run at up to the
/// update rate of <see cref="GameSettings"/>, the draws at the frame limiter's rate.
/// </summary>
/// <remarks>
/// Why the loop is paced this way. A press should be judged within about a millisecond of when it happened: each key
/// press carries the X server's stamp where there is one (<see cref="X11KeyTimes"/>), since raylib reads input only
/// between draws; and while a match is in play, input is polled before every update and updates run far more often
/// than draws (1000 a second by default), out of play once per draw (<see cref="IdlePolicy"/>). A blocking
/// vsync swap would hold the updates back for up to a whole refresh, so the swap never waits (no vsync, no raylib
/// frame target) and the draws are paced by the clock instead: a draw falls due every 1/rate s and is made right after
/// the first update at or past that moment, so it never shows a state more than one update old. Each update is fed
/// the real time since the previous one, however long: a slow draw or a stall makes the next update longer, it is
/// never clamped, dropped or caught up in a burst. Between updates the loop sleeps in raylib's WaitTime, a nanosleep
/// on Linux and macOS with a short spin at its end: measured under Xvfb, a 0.9 ms wait ends 27 µs late at the median
/// and 60 µs at the 99th percentile for 2 % of a core, where Thread.Sleep(1) ends 170 µs late and a pure spin burns a
/// whole core. (On Windows its sleep has millisecond steps, so the last millisecond before an update spins.)
/// </remarks>
internal sealed class RaylibHost : IDisposable
{
    const int WindowWidth = 1280, WindowHeight = 720;
    const int FallbackRefreshRate = 60;

    readonly CommandLineOptions m_Options;
    readonly RunLimit m_Limit;
    readonly RaylibRenderer m_Renderer;
    readonly RaylibAudioBackend? m_Audio;
    readonly FrameStats? m_Stats;
    readonly DisplayAwake m_Awake = DisplayAwake.ForThisSystem();
    readonly Stopwatch m_Clock = new();
    readonly X11KeyTimes? m_KeyTimes;
    readonly PressLog? m_PressLog;
    readonly bool[] m_KeyHeld = new bool[512];
    readonly List<int> m_HeldKeys = new(16);
    readonly bool[] m_MouseHeld = new bool[3];
    Letterbox m_Box;
    double m_LastUpdate;
    // When m_Clock started, in Stopwatch seconds.
    double m_ClockOrigin;
    bool m_Away;
    bool m_CloseRequested;
    bool m_Disposed;

    enum DrawPace { CommandLine, NoLimit, Display, TwiceDisplay, Unlimited }

    // The rates in force: seconds between updates and between draws (0: a draw after every update).
    double m_UpdateInterval, m_DrawInterval;
    int m_UpdateRate = -1, m_DrawRate = -1;
    DrawPace m_Pace;
    // A match in play (see IdlePolicy): out of it the game updates once per draw.
    bool m_InPlay;
    long m_Updates, m_Draws;
    double m_LongestUpdate;

    public RaylibHost(CommandLineOptions options)
    {
        m_Options = options;
        m_Limit = new RunLimit(options.frames, options.seconds);
        if (options.frameStats != null)
        {
            try { m_Stats = new FrameStats(options.frameStats, Environment.ProcessId); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new InvalidOperationException("--frame-stats: cannot write " + options.frameStats + ": " + e.Message, e);
            }
            Debug.Log("Frame stats: " + m_Stats.path);
        }
        if (options.pressLog != null)
        {
            try { m_PressLog = new PressLog(options.pressLog); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new InvalidOperationException("--press-log: cannot write " + options.pressLog + ": " + e.Message, e);
            }
        }
        if (DisplayProbe.Problem() is { } problem) throw new InvalidOperationException("The window cannot be opened: " + problem);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Window.NativeHeap.KeepLargeBlocksMapped();
        // Glyphs are rasterised while the window and its GL context come up.
        var fonts = RaylibRenderer.PrepareFonts();
        // No vsync: the loop paces its draws itself (see the remarks above). No multisampling: sprites are smoothed when
        // they are rasterised and text by its mipmaps, and frames used to reach the window as a 1:1 copy that a 4x buffer
        // could not smooth anyway; its resolve made each draw 1.8 times as long under Mesa's software GL, for some 30 MB.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // The title carries the version, so a player can tell which build a window (or a bug report's screenshot) is.
        Raylib.InitWindow(WindowWidth, WindowHeight, Application.productName + " " + Application.version);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display?)");
        // Escape belongs to the game, not to raylib's close shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        // raylib's own frame limiter would sleep inside every draw.
        Raylib.SetTargetFPS(0);
        ChooseRates(logChange: false);
        Debug.Log("Window: " + Raylib.GetScreenWidth() + "x" + Raylib.GetScreenHeight() + ", " + DescribeRates()
            + "; F11 toggles a borderless window over the display; running " + m_Limit.Describe());
        m_Renderer = new RaylibRenderer(fonts);
        if (!options.pollPressTimes) m_KeyTimes = X11KeyTimes.TryOpen();
        Debug.Log("Input: key presses timed by " + (m_KeyTimes?.description ?? "the loop's poll (the start of the update that reads them)"));
        m_Audio = RaylibAudioBackend.TryStart();
        if (m_Audio == null) Debug.Log("Audio: no sound device; playing silently");
        else
        {
            AudioSystem.SetBackend(m_Audio);
            Debug.Log("Audio: raylib device ready");
        }
    }

    double Now => m_Clock.ElapsedTicks / (double)Stopwatch.Frequency;

    /// <summary>Runs until the window closes, the game quits or the run's limit is reached.</summary>
    public void Run()
    {
        var cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
        m_Clock.Start();
        m_ClockOrigin = (Stopwatch.GetTimestamp() - m_Clock.ElapsedTicks) / (double)Stopwatch.Frequency;
        m_LastUpdate = 0;
        double nextUpdate = 0, nextDraw = 0;
        while (true)
        {
            double now = Now;
            if (now < nextUpdate)
            {
                Raylib.WaitTime(nextUpdate - now);
                continue;
            }
            Raylib.PollInputEvents();
            ReadInput();
            bool closing = m_CloseRequested;
            if (!closing && !m_Limit.reached) RunUpdate();
            bool last = closing || m_Limit.reached;
            if (closing) Debug.Log("Window closed");
            nextUpdate = Next(nextUpdate, m_UpdateInterval, now, catchUp: true);
            if (!last && now < nextDraw) continue;

            // A window mode chosen on the settings screen takes effect before the frame that shows it.
            WindowSettings.Sync();
            m_Renderer.DrawFrame(m_Box, last ? m_Options.screenshot : null);
            m_Draws++;
            if (m_Draws == 1) LogFirstFrame();
            if (m_Stats != null)
            {
                ReadSongClock(out double play, out double length);
                m_Stats.AddDraw(Now, m_Renderer.counts, play, length);
            }
            // The draw ended with raylib's own poll: what it gathered must be read before the next poll clears it.
            ReadInput();
            if (last) break;
            ChooseRates(logChange: true);
            // Minimised: nothing is shown, so empty draws at the display's rate are plenty.
            double interval = m_Box.isDrawable ? m_DrawInterval : 1.0 / RefreshRate();
            nextDraw = Next(nextDraw, interval, Now, catchUp: false);
            // Out of play each update comes when its draw is due.
            if (!m_InPlay && m_DrawInterval > 0) nextUpdate = nextDraw;
        }
        double wall = Now;
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalSeconds;
        Debug.Log("Window: " + m_Updates + " updates (" + PerSecond(m_Updates, wall) + " a second) and " + m_Draws + " draws ("
            + PerSecond(m_Draws, wall) + " a second) in " + wall.ToString("0.##", CultureInfo.InvariantCulture) + " s, the longest update "
            + (m_LongestUpdate * 1000).ToString("0.#", CultureInfo.InvariantCulture) + " ms after the one before; CPU "
            + (wall > 0 ? (cpu / wall * 100).ToString("0", CultureInfo.InvariantCulture) : "0") + " % of one core");
        Debug.Log("Window: peak memory " + PeakMemory());
        var gc = GC.GetGCMemoryInfo();
        Debug.Log("Window: managed heap " + Megabytes(gc.HeapSizeBytes) + " after the last collection, " + Megabytes(gc.TotalCommittedBytes)
            + " committed");
    }

    // Once, so the cost of asking the system does not matter; the benchmark reads this line.
    static void LogFirstFrame()
    {
        using var self = Process.GetCurrentProcess();
        double seconds = (DateTime.Now - self.StartTime).TotalSeconds;
        Debug.Log("Window: first frame drawn " + seconds.ToString("0.000", CultureInfo.InvariantCulture) + " s after the process started");
    }

    /// <summary>The most resident memory the process has had: VmHWM where the system keeps it, else the runtime's peak working set.</summary>
    static string PeakMemory()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                var kb = line.AsSpan(6).Trim();
                if (kb.EndsWith(" kB", StringComparison.Ordinal)
                    && long.TryParse(kb[..^3].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out long k))
                    return Megabytes(k * 1024) + " (VmHWM)";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        using var self = Process.GetCurrentProcess();
        return Megabytes(self.PeakWorkingSet64) + " (peak working set)";
    }

    static string Megabytes(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture) + " MB";

    /// <summary>The song's time and length while a song's music runs; -1 and -1 otherwise.</summary>
    static void ReadSongClock(out double play, out double length)
    {
        var song = SongGenerate.Instance;
        if (song != null && song.IsStartGame && song.IsStartCountTime)
        {
            play = song.Clock.time;
            length = song.Clock.length;
            return;
        }
        play = -1;
        length = -1;
    }

    /// <summary>
    /// The moment after <paramref name="due"/> at which the next event falls due. Late by less than a period, the
    /// cadence is kept; later than that, an update is due at once (its frame time covers the wait) while a draw waits
    /// a whole period, so a stall is never followed by a burst of draws.
    /// </summary>
    static double Next(double due, double interval, double now, bool catchUp)
    {
        double next = due + interval;
        if (next > now) return next;
        return catchUp ? now : now + interval;
    }

    void RunUpdate()
    {
        // The frame's time is this moment's: a sound started in the frame is placed from here.
        m_Audio?.FrameStarts(Stopwatch.GetTimestamp());
        double now = Now;
        double elapsed = now - m_LastUpdate;
        m_LastUpdate = now;
        if (elapsed > m_LongestUpdate) m_LongestUpdate = elapsed;
        m_PressLog?.BeginUpdate(m_ClockOrigin + now);
        FrameLoop.Tick(elapsed);
        m_PressLog?.EndUpdate();
        m_Awake.Update();
        m_Updates++;
        m_Stats?.AddUpdate();
        m_Limit.CountUpdate();
    }

    /// <summary>
    /// The draw rate: the game's own target frame rate when it set one, else --fps, else the frame limiter (the
    /// display's refresh rate, twice that, or a draw after every update); the update rate: the setting, never below
    /// the draw rate. Read again after every draw, so a changed setting takes effect at once.
    /// </summary>
    void ChooseRates(bool logChange)
    {
        int forced = Application.targetFrameRate >= 0 ? Application.targetFrameRate : m_Options.fps ?? -1;
        var settings = GameSettings.Current;
        int drawRate;
        DrawPace pace;
        if (forced > 0) (drawRate, pace) = (forced, DrawPace.CommandLine);
        else if (forced == 0) (drawRate, pace) = (0, DrawPace.NoLimit);
        else
        {
            int refresh = RefreshRate();
            switch (settings.frameLimiter)
            {
                case FrameLimiter.Double: (drawRate, pace) = (refresh * 2, DrawPace.TwiceDisplay); break;
                case FrameLimiter.Unlimited: (drawRate, pace) = (0, DrawPace.Unlimited); break;
                default: (drawRate, pace) = (refresh, DrawPace.Display); break;
            }
        }
        bool inPlay = IdlePolicy.InPlay;
        int updateRate = IdlePolicy.UpdateRate(inPlay, settings.updateRate, drawRate, RefreshRate());
        if (updateRate == m_UpdateRate && drawRate == m_DrawRate && pace == m_Pace && inPlay == m_InPlay) return;
        m_InPlay = inPlay;
        m_UpdateRate = updateRate;
        m_DrawRate = drawRate;
        m_Pace = pace;
        m_UpdateInterval = 1.0 / updateRate;
        m_DrawInterval = drawRate > 0 ? 1.0 / drawRate : 0;
        if (logChange) Debug.Log("Window: " + DescribeRates());
    }

    string DescribeRates()
    {
        string draws = m_DrawRate > 0 ? "draws at " + m_DrawRate + " Hz" : "draws after every update";
        string why = m_Pace switch
        {
            DrawPace.CommandLine => Application.targetFrameRate > 0 ? "the game's own frame rate" : "--fps",
            DrawPace.NoLimit => "no frame limit",
            DrawPace.TwiceDisplay => "frame limiter double: twice the display's rate",
            DrawPace.Unlimited => "frame limiter unlimited",
            _ => "frame limiter vsync: the display's rate",
        };
        return "updates at " + m_UpdateRate + " Hz" + (m_InPlay ? "" : " (no match in play: once per draw)") + ", " + draws + " (" + why + ")";
    }

    static string PerSecond(long count, double seconds) =>
        seconds > 0 ? (count / seconds).ToString("0", CultureInfo.InvariantCulture) : "0";

    // Reads what raylib's last poll gathered (the loop's own, or the one at the end of a draw) into the engine.
    void ReadInput()
    {
        // raylib keeps a close request (the window manager's close button) only until its next poll, and a draw
        // ends with a poll of its own: read after every poll, it is never lost to the loop's poll that follows.
        if (Raylib.WindowShouldClose()) m_CloseRequested = true;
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
        m_KeyTimes?.Read();
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (key == (int)KeyboardKey.F11)
            {
                ToggleBorderless();
                continue;
            }
            var code = KeyMap.FromRaylib(key);
            if (code == KeyCode.None) continue;
            Input.QueueKey(code, true, UnscaledAt(m_KeyTimes?.TakePress(key) ?? double.NaN));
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

    // A moment on the Stopwatch's clock, on the engine's unscaled clock: each update advances it by the time since the
    // one before, so it stands at the last update's moment on ours.
    double UnscaledAt(double stopwatchSeconds) => double.IsNaN(stopwatchSeconds)
        ? double.NaN
        : Time.unscaledTimeAsDouble + (stopwatchSeconds - m_ClockOrigin) - m_LastUpdate;

    static void ToggleBorderless()
    {
        Raylib.ToggleBorderlessWindowed();
        Debug.Log("Borderless window " + (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "on" : "off"));
    }

    int m_RefreshRate;
    double m_RefreshReadAt;

    // Asked after every draw, but asking the display is a round trip to the window system: the answer is kept for a
    // second, which still follows a window moved to another monitor.
    int RefreshRate()
    {
        double now = Now;
        if (m_RefreshRate == 0 || now - m_RefreshReadAt >= 1.0)
        {
            int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            m_RefreshRate = hz > 0 ? hz : FallbackRefreshRate;
            m_RefreshReadAt = now;
        }
        return m_RefreshRate;
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        m_Awake.Dispose();
        m_KeyTimes?.Dispose();
        m_Renderer.Dispose();
        m_Stats?.Dispose();
        m_PressLog?.Dispose();
        if (m_Audio != null)
        {
            AudioSystem.SetBackend(new SilentAudioBackend());
            m_Audio.Shutdown();
        }
        Raylib.CloseWindow();
    }
}
