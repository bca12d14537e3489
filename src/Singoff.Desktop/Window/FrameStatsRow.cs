using System.Globalization;

namespace Singoff.Desktop.Window;

/// <summary>
/// One line of a <c>--frame-stats</c> file: the window's figures over one second of wall time. The file starts with
/// <see cref="HeaderPrefix"/> and the process id, then <see cref="Columns"/>, then one row a second, space-separated
/// in that order with invariant numbers.
/// </summary>
public sealed class FrameStatsRow
{
    public const string HeaderPrefix = "# Singoff frame stats; pid ";

    public const string Columns = "at updates draws quads quadPixels textLines glyphs glyphSize play length allocated mainThreadAllocated drawAllocated";

    // Files written before the allocation columns came end at the song's length.
    const int ColumnCount = 13, ColumnCountWithoutAllocations = 10;
    static readonly CultureInfo s_Numbers = CultureInfo.InvariantCulture;

    /// <summary>Seconds from the first draw to the end of this row's interval.</summary>
    public double at;

    /// <summary>Seconds the interval lasted (a second, or a little more: it ends with the first draw past it).</summary>
    public double span;

    public long updates;

    public long draws;

    /// <summary>Quads (sprites, images, rectangles) a draw held, on average over the interval.</summary>
    public double quads;

    /// <summary>Window pixels a draw's quads covered, on average.</summary>
    public double quadPixels;

    /// <summary>Text lines a draw held, each outline pass counted, on average.</summary>
    public double textLines;

    public double glyphs;

    /// <summary>The glyphs' mean size in window pixels.</summary>
    public double glyphSize;

    /// <summary>The song's time at the interval's end, or -1 when no song was playing.</summary>
    public double play = -1;

    /// <summary>The song's length, or -1 when no song was playing.</summary>
    public double length = -1;

    /// <summary>Managed bytes allocated over the interval by every thread of the process; -1 when the file did not say.</summary>
    public long allocated = -1;

    /// <summary>Managed bytes allocated over the interval by the thread that updates and draws; -1 when the file did not say.</summary>
    public long mainThreadAllocated = -1;

    /// <summary>Managed bytes the interval's draws allocated (a part of <see cref="mainThreadAllocated"/>); -1 when the file did not say.</summary>
    public long drawAllocated = -1;

    /// <summary>Draws a second over the interval.</summary>
    public double drawRate => span > 0 ? draws / span : 0;

    /// <summary>Writes the row without allocating; false when <paramref name="into"/> is too short.</summary>
    public bool TryFormat(Span<char> into, out int written)
    {
        written = 0;
        return Put(into, ref written, at, "0.000") && Space(into, ref written)
            && updates.TryFormat(into[written..], out int n, default, s_Numbers) && Advance(ref written, n) && Space(into, ref written)
            && draws.TryFormat(into[written..], out n, default, s_Numbers) && Advance(ref written, n) && Space(into, ref written)
            && Put(into, ref written, quads, "0.##") && Space(into, ref written)
            && Put(into, ref written, quadPixels, "0") && Space(into, ref written)
            && Put(into, ref written, textLines, "0.##") && Space(into, ref written)
            && Put(into, ref written, glyphs, "0.##") && Space(into, ref written)
            && Put(into, ref written, glyphSize, "0.#") && Space(into, ref written)
            && Put(into, ref written, play, "0.000") && Space(into, ref written)
            && Put(into, ref written, length, "0.000") && Space(into, ref written)
            && allocated.TryFormat(into[written..], out n, default, s_Numbers) && Advance(ref written, n) && Space(into, ref written)
            && mainThreadAllocated.TryFormat(into[written..], out n, default, s_Numbers) && Advance(ref written, n) && Space(into, ref written)
            && drawAllocated.TryFormat(into[written..], out n, default, s_Numbers) && Advance(ref written, n);
    }

    /// <summary>
    /// Reads a row (its span is taken as one second, or the gap from <paramref name="previousAt"/> when given);
    /// null for the header lines and for anything else that is not a row.
    /// </summary>
    public static FrameStatsRow? Parse(string line, double? previousAt = null)
    {
        if (line.StartsWith('#') || line.StartsWith("at ", StringComparison.Ordinal)) return null;
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != ColumnCount && parts.Length != ColumnCountWithoutAllocations) return null;
        var v = new double[ColumnCount];
        v[10] = v[11] = v[12] = -1;
        for (int i = 0; i < parts.Length; i++)
            if (!double.TryParse(parts[i], NumberStyles.Float, s_Numbers, out v[i]) || !double.IsFinite(v[i])) return null;
        var row = new FrameStatsRow
        {
            at = v[0], updates = (long)v[1], draws = (long)v[2], quads = v[3], quadPixels = v[4], textLines = v[5],
            glyphs = v[6], glyphSize = v[7], play = v[8], length = v[9], allocated = (long)v[10],
            mainThreadAllocated = (long)v[11], drawAllocated = (long)v[12],
        };
        row.span = previousAt is { } p ? row.at - p : 1.0;
        return row;
    }

    static bool Put(Span<char> into, ref int written, double value, string format)
    {
        if (!value.TryFormat(into[written..], out int n, format, s_Numbers)) return false;
        written += n;
        return true;
    }

    static bool Advance(ref int written, int n)
    {
        written += n;
        return true;
    }

    static bool Space(Span<char> into, ref int written)
    {
        if (written >= into.Length) return false;
        into[written++] = ' ';
        return true;
    }
}
