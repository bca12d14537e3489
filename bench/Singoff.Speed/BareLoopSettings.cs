using System.Globalization;

namespace Singoff.Speed;

/// <summary>What the bare loop draws each frame, and for how long; passed to its own process on the command line.</summary>
internal sealed class BareLoopSettings
{
    public const string Flag = "--bare";

    public int quads;

    /// <summary>Window pixels the quads cover together.</summary>
    public double quadPixels;

    public int textLines;

    /// <summary>Glyphs of all the lines together.</summary>
    public int glyphs;

    /// <summary>Glyph size in pixels.</summary>
    public double glyphSize;

    public double seconds;

    /// <summary>Frames a second the loop is paced to, as the game's own limiter paces its draws (raylib's WaitTime); 0 for as many as it can.</summary>
    public int fps;

    public string[] ToArgs() =>
    [
        Flag, quads.ToString(CultureInfo.InvariantCulture), quadPixels.ToString("0", CultureInfo.InvariantCulture),
        textLines.ToString(CultureInfo.InvariantCulture), glyphs.ToString(CultureInfo.InvariantCulture),
        glyphSize.ToString("0.##", CultureInfo.InvariantCulture), seconds.ToString("0.###", CultureInfo.InvariantCulture),
        fps.ToString(CultureInfo.InvariantCulture),
    ];

    public override string ToString() =>
        quads + " textured quads (" + (quadPixels / 1e6).ToString("0.00", CultureInfo.InvariantCulture) + " Mpx together) and "
        + textLines + " text lines (" + glyphs + " glyphs of " + glyphSize.ToString("0.#", CultureInfo.InvariantCulture) + " px)";

    /// <summary>Reads "QUADS PIXELS LINES GLYPHS SIZE SECONDS [FPS]" from <paramref name="from"/>; returns the error or null.</summary>
    public static string? Parse(string[] args, int from, out BareLoopSettings s)
    {
        s = new BareLoopSettings();
        int count = args.Length - from;
        if (count is not (6 or 7)) return Flag + " takes QUADS PIXELS LINES GLYPHS SIZE SECONDS [FPS]";
        var v = new double[7];
        for (int i = 0; i < count; i++)
            if (!double.TryParse(args[from + i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || !double.IsFinite(v[i]) || v[i] < 0)
                return Flag + ": '" + args[from + i] + "' is not a number of 0 or more";
        if (v[5] <= 0) return Flag + ": SECONDS must be more than 0";
        s.quads = (int)v[0];
        s.quadPixels = v[1];
        s.textLines = (int)v[2];
        s.glyphs = (int)v[3];
        s.glyphSize = v[4];
        s.seconds = v[5];
        s.fps = (int)v[6];
        return null;
    }
}
