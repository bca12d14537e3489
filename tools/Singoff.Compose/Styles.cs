/*
 * Builds a fixed set of WeekStyle objects when the class is first used and hands them out by week,
 * by song or by name. The week styles come first; a few songs get clones of them with another
 * swing or metre, and SongStyles.Vary then turns these and the week styles into a variant for each
 * song after the first of its week. Menu, win and lose styles are built on their own. Each style
 * goes through Validate while it is built, so a pattern of the wrong length stops the class from
 * initialising and surfaces as a TypeInitializationException at first use. Lookups return the
 * shared objects, so callers must treat them as read-only or Clone them.
 */
using Singoff.Game.Music;
using Singoff.Game.SongData;

namespace Singoff.Compose;

/// <summary>
/// The style of every week, of the songs that bend their week's style, and of the game's own music. Tempo rises
/// from the ferry landing to the Crown Arcade; so does the share of quick figures.
/// </summary>
public static class Styles
{
    /// <summary>
    /// Static initialisers run in the order they are written, and this one must stay first:
    /// BuildSongStyles clones entries of s_Weeks and Vary reads it, so both would meet null if
    /// s_BySong were set up earlier.
    /// </summary>
    static readonly WeekStyle[] s_Weeks = BuildWeeks();
    /// <summary>
    /// Vary fills and returns the same dictionary that BuildSongStyles made, replacing a song's own
    /// style with its varied clone. It calls back into Validate while this class is still
    /// initialising, which works because Validate reads nothing but its argument.
    /// </summary>
    static readonly Dictionary<string, WeekStyle> s_BySong = SongStyles.Vary(BuildSongStyles(), s_Weeks);
    static readonly WeekStyle s_Menu = Menu();
    static readonly WeekStyle s_Win = Win();
    static readonly WeekStyle s_Lose = Lose();

    /// <summary>The style of week <paramref name="week"/> (0 is the tutorial).</summary>
    public static WeekStyle OfWeek(int week) => s_Weeks[week];

    /// <summary>The style a song is written in: its week's (the first song of a week), or a song's own variant of it.</summary>
    public static WeekStyle OfSong(string song, int week) => s_BySong.TryGetValue(song, out var style) ? style : s_Weeks[week];

    /// <summary>
    /// The same object comes back on each call, and Pieces.All puts it straight into a Piece, so a
    /// change made through one reference shows everywhere.
    /// </summary>
    public static WeekStyle MenuStyle => s_Menu;

    public static WeekStyle WinStyle => s_Win;

    public static WeekStyle LoseStyle => s_Lose;

    /// <summary>The style a score names; null when no style has that name.</summary>
    public static WeekStyle? ByName(string name)
    {
        // Compares names exactly, case included, and stops at the first match in the order All
        // yields. Names therefore have to be unique: a second style with a name already taken
        // could not be found here. Vary keeps its variants apart by adding a suffix, as in
        // "Saltdocks, up a fourth".
        foreach (var style in All())
            if (style.name == name) return style;
        return null;
    }

    /// <summary>
    /// Lazy, so ByName walks no further than its match. A style built outside these five sources
    /// must be added here, or a score that names it gets null from ByName.
    /// </summary>
    static IEnumerable<WeekStyle> All()
    {
        foreach (var style in s_Weeks) yield return style;
        foreach (var style in s_BySong.Values) yield return style;
        yield return s_Menu;
        yield return s_Win;
        yield return s_Lose;
    }

    /// <summary>
    /// The array index is the week id that OfWeek and OfSong look up. Vary clones these entries for
    /// a week's later songs, so a change to patterns, chord parts, bridge or tempo here reaches
    /// those songs too, unless they have a style of their own that sets the value itself. Tonic,
    /// progression, chorus and, for the second song, the lead are reworked there.
    /// </summary>
    static WeekStyle[] BuildWeeks()
    {
        // WeekCount has to match the ten entries below: a smaller count would throw at an
        // assignment past the end, a larger one would leave nulls that Validate fails on.
        var weeks = new WeekStyle[WeekTable.WeekCount];
        // Vary skips week 0, so the tutorial keeps exactly this style. With bpmStep 0, Piece.bpm
        // gives 88 whatever the song's index.
        weeks[0] = new WeekStyle
        {
            name = "Ferry landing",
            tonic = 60, mode = Mode.Major, baseBpm = 88, bpmStep = 0, phraseBars = 2,
            progression = new[] { 0, 3, 5, 4 }, bridge = new[] { 3, 4, 3, 4 },
            busy = 0.3, dotted = 0.5, airy = 1.3,
            chords =
            {
                new ChordPart { name = "Pluck", instrument = Instrument.Pluck, kind = ChordKind.Arpeggio, pattern = "0...1...2...1...", low = 55, gain = 0.3f, pan = -0.2f },
                new ChordPart { name = "Pad", instrument = Instrument.Pad, kind = ChordKind.Sustain, low = 52, gain = 0.18f, restInIntro = true },
            },
            bass = "r.......f.......", kick = "x.......x.......", snare = "........o.......", hat = "o...o...o...o...",
            kickBridge = "x...............", snareBridge = "", hatBridge = "o.......o.......",
            lead = Instrument.Bell, leadCenter = 79,
        };
        // Progression entries are scale degrees counted from 0, one chord a bar, and the mode
        // decides their pitch. In Dorian, degrees 0, 2, 6, 3 lie 0, 3, 10 and 5 semitones above
        // the tonic, so on 62 the roots are 62, 65, 72 and 67.
        weeks[1] = new WeekStyle
        {
            name = "Saltdocks",
            tonic = 62, mode = Mode.Dorian, baseBpm = 96, phraseBars = 4,
            progression = new[] { 0, 2, 6, 3 }, bridge = new[] { 2, 6, 3, 4 },
            busy = 0.6, dotted = 0.7, airy = 1.3,
            chords =
            {
                new ChordPart { name = "Organ", instrument = Instrument.Pad, kind = ChordKind.Sustain, low = 53, gain = 0.26f },
                new ChordPart { name = "Stabs", instrument = Instrument.Chord, kind = ChordKind.Hits, pattern = "x.......o.......", low = 57, gain = 0.2f, pan = 0.25f, restInIntro = true },
            },
            bass = "r.......r.....f.", kick = "x.......x.....x.", snare = "....x.......x...", hat = "o...o...o...o...",
            kickBridge = "x.......x.......", snareBridge = "........x.......", hatBridge = "o.......o.......",
            lead = Instrument.Bell, leadCenter = 74,
        };
        // The tonic also fixes the keys of the later songs, which Near60 folds back into 54..66.
        // From 67, the second song gets 67 + 5 = 72, folded to 60, and the third gets 67 - 3 = 64,
        // which stays.
        weeks[2] = new WeekStyle
        {
            name = "Fishmarket",
            tonic = 67, mode = Mode.Major, baseBpm = 106, phraseBars = 2, swing = 0.56,
            progression = new[] { 0, 5, 1, 4 }, bridge = new[] { 3, 4, 2, 5 },
            busy = 1.4, dotted = 0.8,
            chords =
            {
                new ChordPart { name = "Skank", instrument = Instrument.Chord, kind = ChordKind.Hits, pattern = "..x...x...x...x.", low = 59, gain = 0.22f, pan = 0.2f },
                new ChordPart { name = "Bells", instrument = Instrument.Bell, kind = ChordKind.Arpeggio, pattern = "0.......2...1...", low = 74, gain = 0.14f, pan = -0.3f, restInIntro = true },
            },
            bass = "r...f...r...f.a.", kick = "x.....x.x.......", snare = "....x.......x...", hat = "x.o.x.o.x.o.x.o.",
            kickBridge = "x.......x.......", snareBridge = "....x.......x...", hatBridge = "x...x...x...x...",
            lead = Instrument.Bell, leadCenter = 79,
        };
        // This progression is also the first of the spare loops in SongStyles, which is why Vary
        // compares contents before it takes one. The second song starts at loop 3 + 1 = 4 and
        // takes 0, 2, 3, 4; the third starts at 5 % 5 = 0, finds this progression already used and
        // moves on to 0, 4, 5, 3.
        weeks[3] = new WeekStyle
        {
            name = "Lamplight Row",
            tonic = 57, mode = Mode.Minor, baseBpm = 114, phraseBars = 2, swing = 0.54,
            progression = new[] { 0, 5, 3, 4 }, bridge = new[] { 2, 6, 5, 4 },
            busy = 1.2, dotted = 1.8,
            chords =
            {
                new ChordPart { name = "Pluck", instrument = Instrument.Pluck, kind = ChordKind.Arpeggio, pattern = "0.1.2.3.2.1.0.1.", low = 57, gain = 0.24f, pan = -0.25f },
                new ChordPart { name = "Pad", instrument = Instrument.Pad, kind = ChordKind.Sustain, low = 52, gain = 0.16f, pan = 0.1f, restInIntro = true },
            },
            bass = "r.......r...f...", kick = "x.....x...x.....", snare = "....x.......x...", hat = "x.oox.o.x.oox.o.", clap = ".............o..",
            kickBridge = "x.........x.....", snareBridge = "........x.......", hatBridge = "x...o...x...o...",
            lead = Instrument.Pluck, leadCenter = 72,
        };
        // Vary moves the tonic but leaves each chord part's low and the leadCenter alone. The
        // second song's tonic goes from 65 to 70 and folds to 58, while Pah keeps low 57 and the
        // lead keeps 77, so these values have to suit all three keys.
        weeks[4] = new WeekStyle
        {
            name = "Tramyard",
            tonic = 65, mode = Mode.Major, baseBpm = 122, phraseBars = 4,
            progression = new[] { 0, 5, 1, 4 }, bridge = new[] { 3, 0, 1, 4 }, sevenths = true,
            busy = 1.2, dotted = 0.8,
            chords =
            {
                new ChordPart { name = "Pah", instrument = Instrument.Chord, kind = ChordKind.Hits, pattern = "....x.......x...", low = 57, gain = 0.24f, pan = 0.15f },
                new ChordPart { name = "Tram bell", instrument = Instrument.Bell, kind = ChordKind.Arpeggio, pattern = "3.........2.....", low = 77, gain = 0.12f, pan = -0.35f, restInIntro = true },
            },
            bass = "r.......f.....a.", kick = "x.......x.......", snare = "....x.......x...", hat = "x.x.x.x.x.x.x.x.", clap = "............o...",
            kickBridge = "x.......x.......", snareBridge = "....o.......o...", hatBridge = "x...x...x...x...",
            lead = Instrument.Bell, leadCenter = 77,
        };
        // Minor puts degrees 6 and 5 at 10 and 8 semitones, so the roots on 64 are 64, 74, 72, 74.
        // Each drum, bass, Hits or Arpeggio pattern is one bar of sixteenths: character 0 is the
        // first beat, and 4, 8 and 12 are the other three.
        weeks[5] = new WeekStyle
        {
            name = "Clock Square",
            tonic = 64, mode = Mode.Minor, baseBpm = 128, phraseBars = 4,
            progression = new[] { 0, 6, 5, 6 }, bridge = new[] { 5, 2, 6, 4 },
            busy = 1.3, dotted = 0.3, airy = 0.8,
            chords =
            {
                new ChordPart { name = "Ticks", instrument = Instrument.Bell, kind = ChordKind.Arpeggio, pattern = "2...0...2...0...", low = 76, gain = 0.12f, pan = 0.3f },
                new ChordPart { name = "Pluck", instrument = Instrument.Pluck, kind = ChordKind.Arpeggio, pattern = "0.1.2.1.0.1.2.1.", low = 55, gain = 0.22f, pan = -0.25f, restInIntro = true },
                new ChordPart { name = "Pad", instrument = Instrument.Pad, kind = ChordKind.Sustain, low = 50, gain = 0.14f },
            },
            bass = "r...r...r...r...", kick = "x.......x.......", snare = "....x.......x...", hat = "x.x.x.x.x.x.x.x.",
            kickBridge = "x.......x.......", snareBridge = "........x.......", hatBridge = "x...x...x...x...",
            lead = Instrument.Bell, leadCenter = 81,
        };
        // The lead here is Pluck, so Vary's swap gives the second song Bell; where a week leads
        // with Bell, the second song gets Pluck.
        weeks[6] = new WeekStyle
        {
            name = "Glasshouses",
            tonic = 58, mode = Mode.Lydian, baseBpm = 134, phraseBars = 4, swing = 0.6,
            progression = new[] { 0, 1, 5, 1 }, bridge = new[] { 5, 4, 1, 0 },
            busy = 1.0, dotted = 1.2, airy = 1.4,
            chords =
            {
                new ChordPart { name = "Pad", instrument = Instrument.Pad, kind = ChordKind.Sustain, low = 53, gain = 0.22f },
                new ChordPart { name = "Pluck", instrument = Instrument.Pluck, kind = ChordKind.Arpeggio, pattern = "0...1...2...1...", low = 62, gain = 0.2f, pan = 0.3f, restInIntro = true },
            },
            bass = "r.....f.r.......", kick = "x.......x.......", snare = "....o.......o...", hat = "..x...x...x...x.",
            kickBridge = "x...............", snareBridge = "........o.......", hatBridge = "..o...o...o...o.",
            lead = Instrument.Pluck, leadCenter = 74,
        };
        // Phrygian's degree 1 is a single semitone above the tonic, so the roots on 60 run 60, 61,
        // 60, 70. In Major the same degrees would give 60, 62, 60, 71: changing the mode changes
        // the chords without touching the progression.
        weeks[7] = new WeekStyle
        {
            name = "Ironworks",
            tonic = 60, mode = Mode.Phrygian, baseBpm = 140, phraseBars = 4,
            progression = new[] { 0, 1, 0, 6 }, bridge = new[] { 5, 6, 1, 1 },
            busy = 1.5, dotted = 1.1, airy = 0.8,
            chords =
            {
                new ChordPart { name = "Anvil", instrument = Instrument.Chord, kind = ChordKind.Hits, pattern = "x..x..x...x.x...", low = 55, gain = 0.22f, pan = -0.15f },
                new ChordPart { name = "Pad", instrument = Instrument.Pad, kind = ChordKind.Sustain, low = 48, gain = 0.14f, restInIntro = true },
            },
            bass = "r.o.r.o.r.o.r.o.", kick = "x...x...x...x...", snare = "....x.......x...", hat = "..x...x...x...x.", clap = "....x.......x...",
            kickBridge = "x.......x.......", snareBridge = "........x.......", hatBridge = "x.x.x.x.x.x.x.x.",
            lead = Instrument.Pluck, leadCenter = 72,
        };
        // Kick, snare and hat already equal the patterns HalfTime writes, so for a third song
        // without a style of its own that step changes only the halfTime flag and the swing, not
        // these drums.
        weeks[8] = new WeekStyle
        {
            name = "Starhill",
            tonic = 64, mode = Mode.Major, baseBpm = 146, phraseBars = 4,
            progression = new[] { 0, 2, 5, 3 }, bridge = new[] { 3, 4, 5, 1 }, sevenths = true,
            busy = 1.2, dotted = 1.0, airy = 1.6,
            chords =
            {
                new ChordPart { name = "Stars", instrument = Instrument.Bell, kind = ChordKind.Arpeggio, pattern = "0..1..2..3..2...", low = 71, gain = 0.14f, pan = 0.35f },
                new ChordPart { name = "Pad", instrument = Instrument.Pad, kind = ChordKind.Sustain, low = 52, gain = 0.22f },
            },
            bass = "r.......f.......", kick = "x.........x.....", snare = "........x.......", hat = "x...x...x...x...",
            kickBridge = "x...............", snareBridge = "........o.......", hatBridge = "o.......o.......",
            lead = Instrument.Bell, leadCenter = 83,
        };
        // Eight chords make this loop eight bars long, two phrases of four. Only the week's first
        // song plays it, since Vary gives the later ones four-bar loops. The third song's tonic is
        // 56 - 3 = 53, below 54, so it is folded up to 65.
        weeks[9] = new WeekStyle
        {
            name = "Crown Arcade",
            tonic = 56, mode = Mode.Major, baseBpm = 152, phraseBars = 4,
            progression = new[] { 0, 4, 5, 2, 3, 0, 3, 4 }, bridge = new[] { 5, 3, 0, 4 }, sevenths = true,
            busy = 1.6, dotted = 1.2,
            chords =
            {
                new ChordPart { name = "Brass", instrument = Instrument.Chord, kind = ChordKind.Hits, pattern = "x..x..x.....x...", low = 56, gain = 0.22f, pan = -0.2f },
                new ChordPart { name = "Pad", instrument = Instrument.Pad, kind = ChordKind.Sustain, low = 51, gain = 0.18f, pan = 0.1f },
                new ChordPart { name = "Sparkle", instrument = Instrument.Bell, kind = ChordKind.Arpeggio, pattern = "0.1.2.3.0.1.2.3.", low = 75, gain = 0.1f, pan = 0.35f, restInIntro = true },
            },
            bass = "r.r.f.r.r.r.f.o.", kick = "x...x...x...x...", snare = "....x.......x...", hat = "x.x.x.x.x.x.x.x.", clap = "....x.......x...",
            kickBridge = "x.......x.......", snareBridge = "....x.......x...", hatBridge = "x...x...x...x...",
            lead = Instrument.Bell, leadCenter = 80,
        };
        // Checked before anything is cloned from them, so a bad pattern is reported under its
        // week's name rather than a variant's.
        foreach (var style in weeks) Validate(style);
        return weeks;
    }

    // Songs whose name promises something their week's style does not give: a shuffle, a jig, a waltz.
    static Dictionary<string, WeekStyle> BuildSongStyles()
    {
        // Keys must match the week table's song names exactly, case included. With a key that
        // matches no song, nothing fails: the intended song is simply built from its week's style.
        var songs = new Dictionary<string, WeekStyle>(StringComparer.Ordinal);

        // Each variant starts from a Clone so that the week's own style keeps its swing, here
        // 0.56. Having an entry in this dictionary also exempts a third song from HalfTime, which
        // would set the swing back to 0.5.
        var jig = s_Weeks[2].Clone();
        jig.name = "Fishmarket jig";
        jig.swing = 0.66;
        songs.Add("Icebox-Jig", jig);

        var soot = s_Weeks[3].Clone();
        soot.name = "Lamplight Row swing";
        soot.swing = 0.64;
        songs.Add("Soot-Swing", soot);

        var rag = s_Weeks[4].Clone();
        rag.name = "Tramyard rag";
        rag.swing = 0.58;
        songs.Add("Switch-Rag", rag);

        var sprout = s_Weeks[6].Clone();
        sprout.name = "Glasshouses swing";
        sprout.swing = 0.66;
        songs.Add("Sprout-Swing", sprout);

        // Tonic, mode, tempo, progression and lead stay Starhill's. With three beats a bar has 3 *
        // 4 = 12 steps, so each 16-step pattern taken over from the week has to be replaced below,
        // or Validate throws.
        var waltz = s_Weeks[8].Clone();
        waltz.name = "Starhill waltz";
        waltz.beatsPerBar = 3;
        // A new list is assigned instead of editing the cloned one, so week 8 keeps its own parts
        // whether or not Clone shares the list.
        waltz.chords = new List<ChordPart>
        {
            new() { name = "Pah-pah", instrument = Instrument.Chord, kind = ChordKind.Hits, pattern = "....o...o...", low = 56, gain = 0.2f, pan = 0.15f },
            new() { name = "Stars", instrument = Instrument.Bell, kind = ChordKind.Arpeggio, pattern = "0...1...2...", low = 71, gain = 0.14f, pan = 0.35f, restInIntro = true },
            new() { name = "Pad", instrument = Instrument.Pad, kind = ChordKind.Sustain, low = 52, gain = 0.18f },
        };
        waltz.bass = "r...........";
        waltz.kick = "x...........";
        waltz.snare = "........o...";
        waltz.hat = "x...o...o...";
        // An empty string passes Validate at any metre, so it is the way to leave a drum out of
        // the bar.
        waltz.clap = "";
        waltz.kickBridge = "x...........";
        waltz.snareBridge = "";
        waltz.hatBridge = "o...........";
        songs.Add("Orbit-Waltz", waltz);

        // Vary validates its clones again, but it passes over the first song of a week, so for a
        // style given to such a song this is the only check.
        foreach (var style in songs.Values) Validate(style);
        return songs;
    }

    static WeekStyle Menu()
    {
        // At 100 bpm a four-beat bar lasts 2.4 seconds, so the 38 seconds Pieces asks for come to
        // about 16 bars, or four rounds of this four-bar progression.
        var style = new WeekStyle
        {
            name = "Menu",
            tonic = 65, mode = Mode.Major, baseBpm = 100, bpmStep = 0, phraseBars = 4, swing = 0.56,
            progression = new[] { 0, 5, 3, 4 }, bridge = new[] { 3, 4, 2, 5 },
            busy = 0.6, dotted = 1.0, airy = 1.2,
            chords =
            {
                new ChordPart { name = "Pluck", instrument = Instrument.Pluck, kind = ChordKind.Arpeggio, pattern = "0.1.2.1.3.1.2.1.", low = 57, gain = 0.22f, pan = -0.25f },
                new ChordPart { name = "Pad", instrument = Instrument.Pad, kind = ChordKind.Sustain, low = 53, gain = 0.18f },
            },
            bass = "r.......f...r...", kick = "x.......x.......", snare = "....o.......o...", hat = "x.o.x.o.x.o.x.o.",
            lead = Instrument.Bell, leadCenter = 77,
        };
        Validate(style);
        return style;
    }

    static WeekStyle Win()
    {
        // The loop ends with two bars on the tonic: degrees 3, 4, 0, 0 on 60 in Major give roots
        // 65, 67, 60, 60. Four bars at 132 bpm last about 7.3 seconds, close to the 8 that Pieces
        // aims at.
        var style = new WeekStyle
        {
            name = "Win",
            tonic = 60, mode = Mode.Major, baseBpm = 132, bpmStep = 0, phraseBars = 4,
            progression = new[] { 3, 4, 0, 0 },
            chords =
            {
                new ChordPart { name = "Brass", instrument = Instrument.Chord, kind = ChordKind.Hits, pattern = "x.....x...x.....", low = 55, gain = 0.26f },
                new ChordPart { name = "Pad", instrument = Instrument.Pad, kind = ChordKind.Sustain, low = 52, gain = 0.18f },
            },
            bass = "r.....r...f.....", kick = "x.....x...x.....", snare = "....x.......x...", hat = "x.x.x.x.x.x.x.x.",
            lead = Instrument.Bell, leadCenter = 79,
        };
        Validate(style);
        return style;
    }

    static WeekStyle Lose()
    {
        // Four bars at 72 bpm last 13.3 seconds against a target of 13, so one pass of the
        // progression about fills the piece, with its last chord on the tonic. Kick, snare and hat
        // are empty on purpose, which leaves bass, chords and lead.
        var style = new WeekStyle
        {
            name = "Lose",
            tonic = 57, mode = Mode.Minor, baseBpm = 72, bpmStep = 0, phraseBars = 4,
            progression = new[] { 5, 3, 4, 0 },
            chords =
            {
                new ChordPart { name = "Pad", instrument = Instrument.Pad, kind = ChordKind.Sustain, low = 52, gain = 0.22f },
                new ChordPart { name = "Pluck", instrument = Instrument.Pluck, kind = ChordKind.Arpeggio, pattern = "0...1...2.......", low = 57, gain = 0.18f, pan = 0.2f },
            },
            bass = "r...............", kick = "", snare = "", hat = "",
            lead = Instrument.Pluck, leadCenter = 69,
        };
        Validate(style);
        return style;
    }

    /// <exception cref="InvalidOperationException">A pattern's length is not the style's bar.</exception>
    internal static void Validate(WeekStyle style)
    {
        // Four steps to the beat: 16 for a four-beat bar, 12 for a waltz. Only lengths are
        // compared with this; the characters in a pattern are not examined.
        int steps = style.beatsPerBar * 4;
        foreach (var (pattern, what) in new[]
        {
            (style.bass, "bass"), (style.kick, "kick"), (style.snare, "snare"), (style.hat, "hat"), (style.clap, "clap"),
            (style.kickBridge, "kickBridge"), (style.snareBridge, "snareBridge"), (style.hatBridge, "hatBridge"), (style.clapBridge, "clapBridge"),
        })
        {
            // Empty means the part is silent and is accepted; a pattern of 12 steps in a four-beat
            // bar throws, naming the style and the part. Null is not allowed and would fail on
            // Length.
            if (pattern.Length != 0 && pattern.Length != steps)
                throw new InvalidOperationException("style " + style.name + ": " + what + " pattern has " + pattern.Length + " steps, a bar has " + steps);
        }
        foreach (var part in style.chords)
        {
            // Sustain parts have no pattern to check. The other kinds need a full bar, and unlike
            // the drums they may not be empty: a Hits part with "" has 0 steps and throws.
            if (part.kind != ChordKind.Sustain && part.pattern.Length != steps)
                throw new InvalidOperationException("style " + style.name + ": chord part " + part.name + " has " + part.pattern.Length + " steps, a bar has " + steps);
        }
    }
}
