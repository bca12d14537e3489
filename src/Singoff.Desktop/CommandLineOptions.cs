namespace Singoff.Desktop;

/// <summary>What the command line asked for. Null fields mean "not given": the program's defaults apply.</summary>
public sealed class CommandLineOptions
{
    public bool help;
    public bool version;
    public bool headless;

    /// <summary>Stop after this many frames.</summary>
    public int? frames;

    /// <summary>Stop after this many seconds of unscaled game time.</summary>
    public double? seconds;

    /// <summary>Seconds per frame of the headless host.</summary>
    public double step = 1.0 / 60.0;

    /// <summary>The window's frame limit; 0 for none, null for the display's refresh rate with vsync.</summary>
    public int? fps;

    public string? dataDir;
    public string? contentDir;
    public string? screenshot;
    public string? scene;
}
