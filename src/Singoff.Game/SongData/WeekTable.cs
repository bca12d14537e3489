namespace Singoff.Game.SongData;

/// <summary>
/// The built-in story: a tour of Quaymouth, one district and one rival singer per week. The tutorial is sung
/// against the partner. Every song here needs a catalogue record (content/Catalogue/&lt;song&gt;.json), and the
/// names double as folder names (Data/&lt;song&gt;/, Sounds/&lt;song&gt;/), so they stay plain ASCII.
/// </summary>
public static class WeekTable
{
    /// <summary>The song of week 0.</summary>
    public const string TutorialSong = "Tutorial";

    /// <summary>The player's character key, the same in every week.</summary>
    public const string PlayerKey = "Tibo";

    /// <summary>The partner's character key, the same in every week; also the tutorial's opponent.</summary>
    public const string PartnerKey = "Lirra";

    /// <summary>Number of weeks, tutorial included.</summary>
    public const int WeekCount = 10;

    // id 1..9: display text, opponent key, songs in play order.
    static readonly (string names, string rival, string[] songs)[] s_Tour =
    {
        ("Saltdocks - Grumm", "Grumm", new[] { "Cargo-Hymn", "Ropeknot", "Foghorn-Hop" }),
        ("Fishmarket - Scalla", "Scalla", new[] { "Auction-Bell", "Scale-Run", "Icebox-Jig" }),
        ("Lamplight Row - Wickett", "Wickett", new[] { "Lantern-Step", "Matchflare", "Soot-Swing" }),
        ("Tramyard - Tramma", "Tramma", new[] { "Bell-Cord", "Switch-Rag", "Wire-Spark" }),
        ("Clock Square - Pendra", "Pendra", new[] { "Tick-Tally", "Half-Past", "Chime-Chase" }),
        ("Glasshouses - Fernly", "Fernly", new[] { "Sprout-Swing", "Mistcan", "Seedpod" }),
        ("Ironworks - Anvara", "Anvara", new[] { "Sparkrain", "Rivet-Roll", "Bellows-Beat" }),
        ("Starhill - Quasa", "Quasa", new[] { "Lens-Cap", "Starchart", "Orbit-Waltz" }),
        ("Crown Arcade - Vellamy", "Vellamy", new[] { "Velvet-Rope", "Encore-Gate", "Final-Bow" }),
    };

    /// <summary>The rivals of weeks 1 to 9, in week order (each sings its own week and has its stage).</summary>
    public static IReadOnlyList<string> Rivals { get; } = Array.ConvertAll(s_Tour, week => week.rival);

    /// <summary>Appends the ten weeks, in id order, as fresh objects with their own lists.</summary>
    public static void AppendTo(List<WeekData> weeks)
    {
        var tutorial = new WeekData();
        tutorial.Init(0, "Tutorial", new List<string> { TutorialSong }, new List<string> { PartnerKey, PlayerKey, PartnerKey }, "");
        weeks.Add(tutorial);
        for (int i = 0; i < s_Tour.Length; i++)
        {
            var (names, rival, songs) = s_Tour[i];
            var week = new WeekData();
            week.Init(i + 1, "Week " + (i + 1), new List<string>(songs), new List<string> { rival, PlayerKey, PartnerKey }, names);
            weeks.Add(week);
        }
    }
}
