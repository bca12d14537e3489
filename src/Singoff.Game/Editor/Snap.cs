namespace Singoff.Game.Editor;

/// <summary>
/// The grid notes are placed on: a measure (four beats) cut into <c>divisions</c> parts, or off (0), where a
/// time is taken as given.
/// </summary>
public static class Snap
{
    public const int BeatsPerMeasure = 4;

    /// <summary>The divisions of a measure an author can choose, besides 0 (off).</summary>
    public static readonly int[] Divisions = [4, 8, 12, 16, 24, 32, 48, 64];

    public static bool IsDivision(int divisions) => divisions == 0 || Array.IndexOf(Divisions, divisions) >= 0;

    /// <summary>
    /// <paramref name="beat"/> on the nearest grid line of <paramref name="divisions"/> a measure; as given when off.
    /// The line is computed from its index, so a line far into the song is as exact as the first.
    /// </summary>
    public static double Apply(double beat, int divisions)
    {
        if (divisions == 0) return beat;
        return Math.Round(beat * divisions / BeatsPerMeasure, MidpointRounding.AwayFromZero) * BeatsPerMeasure / divisions;
    }

    /// <summary>The next division up or down the list (off below 1/4), for keys and the mouse wheel.</summary>
    public static int Next(int divisions, int direction)
    {
        int i = divisions == 0 ? -1 : Array.IndexOf(Divisions, divisions);
        i = Math.Clamp(i + Math.Sign(direction), -1, Divisions.Length - 1);
        return i < 0 ? 0 : Divisions[i];
    }
}
