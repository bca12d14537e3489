using System.Numerics;

namespace Singoff.Engine.Headless;

/// <summary>
/// A host with no window and no sound device: a fixed-step frame loop (1/60 s unless told otherwise) that tests and
/// <c>--headless</c> runs drive. Creating one resets the whole world, so every test starts fresh.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <param name="dataDir">The data folder (save file, log); a fresh temporary folder when null.</param>
    /// <param name="step">Seconds per frame.</param>
    /// <param name="openLog">Whether the log also goes to a file in the data folder.</param>
    public HeadlessHost(string? dataDir = null, double step = 1.0 / 60.0, bool openLog = false)
    {
        if (step <= 0 || double.IsNaN(step)) throw new ArgumentOutOfRangeException(nameof(step), "the frame step must be positive");
        World.Reset();
        this.step = step;
        ownsDataDir = dataDir == null;
        this.dataDir = dataDir ?? Path.Combine(Path.GetTempPath(), Application.fileStem + "-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(this.dataDir);
        Application.persistentDataPath = this.dataDir;
        Application.platform = RuntimePlatform.Headless;
        if (openLog) Debug.OpenLogFile(this.dataDir);
    }

    public double step { get; set; }

    public string dataDir { get; }

    bool ownsDataDir { get; }

    /// <summary>Runs one frame of <see cref="step"/> seconds.</summary>
    public void Frame() => FrameLoop.Tick(step);

    /// <summary>Runs <paramref name="count"/> frames.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) FrameLoop.Tick(step);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real (unscaled) time have passed.</summary>
    public void Seconds(double seconds)
    {
        double end = Time.unscaledTimeAsDouble + seconds - step * 1e-3;
        while (Time.unscaledTimeAsDouble < end) FrameLoop.Tick(step);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool Until(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            FrameLoop.Tick(step);
        }
        return condition();
    }

    public void KeyDown(KeyCode key) => Input.QueueKey(key, true);

    public void KeyUp(KeyCode key) => Input.QueueKey(key, false);

    /// <summary>Presses and releases a key between two frames: the next frame sees the press, the one after the release.</summary>
    public void Tap(KeyCode key)
    {
        Input.QueueKey(key, true);
        Input.QueueKey(key, false);
    }

    /// <summary>Moves the pointer to a canvas point and clicks there (press this frame, release the next).</summary>
    public void Click(Vector2 canvasPoint)
    {
        Input.SetMousePosition(canvasPoint);
        Input.QueueMouseButton(0, true);
        Input.QueueMouseButton(0, false);
    }

    /// <summary>Tells the game the window lost (true) or regained (false) the focus.</summary>
    public void SetPaused(bool paused) => FrameLoop.SetApplicationPaused(paused);

    public void Dispose()
    {
        FrameLoop.NotifyQuit();
        if (PlayerPrefs.isDirty) PlayerPrefs.Save();
        Debug.CloseLogFile();
        World.Reset();
        if (ownsDataDir)
        {
            try { Directory.Delete(dataDir, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
