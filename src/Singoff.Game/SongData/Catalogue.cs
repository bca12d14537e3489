using Singoff.Engine;

namespace Singoff.Game.SongData;

/// <summary>
/// What the scene sets on <see cref="ReadData"/>: the catalogue record of every song of the week table
/// ("Catalogue/&lt;song&gt;", one JSON object each) and the ten week colours.
/// </summary>
public static class Catalogue
{
    /// <summary>The content folder that holds the records.</summary>
    public const string Folder = "Catalogue";

    /// <summary>Resource path of every record, in week order.</summary>
    public static IReadOnlyList<string> ResourcePaths { get; } = BuildPaths();

    /// <summary>One colour per week id, 0 (tutorial) to 9.</summary>
    public static IReadOnlyList<Color> WeekColors { get; } = new[]
    {
        Color.FromHex("#B39DDB"), // tutorial: lavender
        Color.FromHex("#4FA3C7"), // Saltdocks: harbour blue
        Color.FromHex("#5CC8A8"), // Fishmarket: seafoam
        Color.FromHex("#F2B84B"), // Lamplight Row: lamp amber
        Color.FromHex("#E07A5F"), // Tramyard: brick coral
        Color.FromHex("#C9A66B"), // Clock Square: brass
        Color.FromHex("#8BC34A"), // Glasshouses: leaf green
        Color.FromHex("#D9534F"), // Ironworks: forge red
        Color.FromHex("#5C6BC0"), // Starhill: night indigo
        Color.FromHex("#E57BB3"), // Crown Arcade: velvet rose
    };

    /// <summary>
    /// Loads every record through <see cref="Resources.LoadText"/>, in <see cref="ResourcePaths"/> order.
    /// </summary>
    /// <exception cref="FileNotFoundException">Some records are missing; the message lists every missing path and the folder searched.</exception>
    public static List<TextAsset> LoadTextAssets()
    {
        var assets = new List<TextAsset>(ResourcePaths.Count);
        List<string>? missing = null;
        foreach (var path in ResourcePaths)
        {
            var asset = Resources.LoadText(path);
            if (asset != null) assets.Add(asset);
            else (missing ??= new List<string>()).Add(path);
        }
        if (missing != null)
            throw new FileNotFoundException(missing.Count + " catalogue record(s) missing: " + string.Join(", ", missing)
                + " (.json or .txt under " + (Resources.builtInRoot ?? "no configured content folder") + ")");
        return assets;
    }

    static string[] BuildPaths()
    {
        var weeks = new List<WeekData>(WeekTable.WeekCount);
        WeekTable.AppendTo(weeks);
        var paths = new List<string>();
        foreach (var week in weeks)
            foreach (var song in week.songNames)
                paths.Add(Folder + "/" + song);
        return paths.ToArray();
    }
}
