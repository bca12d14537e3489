namespace Singoff.Game.SongData;

/// <summary>The difficulties' labels as the screens show them.</summary>
public static class SongModes
{
    static readonly string[] s_Labels = { "NORMAL", "HARD", "CRAZY" };

    /// <summary>"NORMAL", "HARD" or "CRAZY" for a <see cref="SongMode"/> value; empty for any other.</summary>
    public static string Label(int mode) => mode >= 0 && mode < s_Labels.Length ? s_Labels[mode] : "";
}
