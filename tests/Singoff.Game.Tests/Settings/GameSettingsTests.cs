/*
 * Checks how settings.json becomes a GameSettings: defaults for what is missing, a fallback and a
 * log line for what is wrong, and a file that loading leaves untouched. A test makes a
 * HeadlessHost, writes the file into its data folder, starts capturing the log and then reads
 * GameSettings.Current or calls Load. That order matters, because the file has to exist and the
 * capture has to run before the settings are read. Log checks pick out the lines that begin with
 * the file's name, so other output does not disturb them.
 */
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Settings;
using Singoff.Game.SongData;
using Singoff.Game.Tests.SongData;

namespace Singoff.Game.Tests.Settings;

[Collection("World")]
public class GameSettingsTests
{
    /// <summary>
    /// Indexed by lane and then by slot, with the lanes in NotePos order: LEFT, DOWN, UP, RIGHT.
    /// </summary>
    static readonly KeyCode[][] s_Defaults =
    {
        new[] { KeyCode.LeftArrow, KeyCode.D },
        new[] { KeyCode.DownArrow, KeyCode.F },
        new[] { KeyCode.UpArrow, KeyCode.J },
        new[] { KeyCode.RightArrow, KeyCode.K },
    };

    /// <summary>
    /// The file lies in the data folder of the test's own host, so the host has to exist first.
    /// </summary>
    static string SettingsFile(HeadlessHost host) => Path.Combine(host.dataDir, GameSettings.FileName);

    static List<string> CaptureLog() => CatalogueFixtures.CaptureLog();

    [Fact]
    public void MissingFileGivesTheDefaultKeysAndWritesNothing()
    {
        using var host = new HeadlessHost();
        var log = CaptureLog();

        // The first read of Current under this host loads the settings, so the capture above
        // already sees whatever that load logs.
        var settings = GameSettings.Current;

        Assert.Equal(s_Defaults, settings.keys);
        Assert.False(File.Exists(SettingsFile(host)));
        // A missing file is an ordinary start and not an error, so no line may mention it.
        Assert.DoesNotContain(log, l => l.Contains(GameSettings.FileName));
    }

    [Fact]
    public void CustomKeysAreReadAndALaneLeftOutKeepsItsDefaults()
    {
        using var host = new HeadlessHost();
        // The text holds what a hand edit may bring and the reader accepts without a log line: a
        // comment, an unknown setting, lane and key names in another letter case, and a trailing
        // comma.
        File.WriteAllText(SettingsFile(host), """
            {
              // a later build's setting is left alone
              "volume": 0.5,
              "keys": { "left": ["A", "keypad4"], "DOWN": ["S", "None"], "UP": ["W", "Space"], }
            }
            """);
        var log = CaptureLog();

        var settings = GameSettings.Current;

        Assert.Equal(new[] { KeyCode.A, KeyCode.Keypad4 }, settings.keys[0]);
        // "None" counts as a key name: it leaves the second slot empty and does not bring back the
        // default F.
        Assert.Equal(new[] { KeyCode.S, KeyCode.None }, settings.keys[1]);
        Assert.Equal(KeyCode.Space, settings.Key(NotePos.UP, 1));
        Assert.Equal(s_Defaults[3], settings.keys[3]);
        Assert.DoesNotContain(log, l => l.Contains(GameSettings.FileName));
    }

    [Fact]
    public void DamagedFileGivesTheDefaultsLogsThePlaceAndIsNotRewritten()
    {
        using var host = new HeadlessHost();
        string text = "{\n  \"keys\": { \"LEFT\": [\"A\", \n";
        File.WriteAllText(SettingsFile(host), text);
        // The time is compared as well as the text, since rewriting the same text would otherwise
        // go unnoticed.
        var before = File.GetLastWriteTimeUtc(SettingsFile(host));
        var log = CaptureLog();

        var settings = GameSettings.Load();

        Assert.Equal(s_Defaults, settings.keys);
        var line = Assert.Single(log, l => l.StartsWith(GameSettings.FileName + ": "));
        Assert.Matches(@"^settings\.json: line 3, byte \d+: not valid JSON; using the default settings$", line);
        Assert.Equal(text, File.ReadAllText(SettingsFile(host)));
        Assert.Equal(before, File.GetLastWriteTimeUtc(SettingsFile(host)));
    }

    /// <summary>
    /// A bad entry costs its own slot, a bad lane its own two keys, and a bad "keys" or top level
    /// brings back the defaults. "65" is refused even as text, though .NET's enum parsing accepts
    /// numbers. Of three keys the first two stand and the third is dropped. In the last two rows
    /// the control character and the text-direction mark reach the log as visible escapes, so a
    /// file cannot colour or reorder its output.
    /// </summary>
    [Theory]
    [InlineData("""{"keys":{"LEFT":["LeftArrow","Foo"]}}""", 0, 1, KeyCode.D, "settings.json: keys.LEFT[1]: unknown key \"Foo\"; using D")]
    [InlineData("""{"keys":{"DOWN":[65,"F"]}}""", 1, 0, KeyCode.DownArrow, "settings.json: keys.DOWN[0]: not a key name; using DownArrow")]
    [InlineData("""{"keys":{"UP":["65","J"]}}""", 2, 0, KeyCode.UpArrow, "settings.json: keys.UP[0]: unknown key \"65\"; using UpArrow")]
    [InlineData("""{"keys":{"RIGHT":"K"}}""", 3, 1, KeyCode.K, "settings.json: keys.RIGHT: not a list of key names; using RightArrow, K")]
    [InlineData("""{"keys":{"LEFT":["Q","W","E"]}}""", 0, 1, KeyCode.W, "settings.json: keys.LEFT[2]: a lane takes 2 keys; ignored")]
    [InlineData("""{"keys":{"MIDDLE":["Q","W"]}}""", 0, 0, KeyCode.LeftArrow, "settings.json: keys.MIDDLE: no such lane (LEFT, DOWN, UP, RIGHT); ignored")]
    [InlineData("""{"keys":["LeftArrow","D"]}""", 2, 1, KeyCode.J, "settings.json: keys: not an object of lanes; using the default keys")]
    [InlineData("""["keys"]""", 1, 1, KeyCode.F, "settings.json: the top level is not an object; using the default settings")]
    [InlineData("""{"keys":{"LEFT":["\u001b[31mQ","D"]}}""", 0, 0, KeyCode.LeftArrow, "settings.json: keys.LEFT[0]: unknown key \"\\x1B[31mQ\"; using LeftArrow")]
    [InlineData("""{"keys":{"LE\u202EFT":["Q","W"]}}""", 0, 0, KeyCode.LeftArrow, "settings.json: keys.LE\\u{202E}FT: no such lane (LEFT, DOWN, UP, RIGHT); ignored")]
    public void BadEntryKeepsItsDefaultAndLogsOneLine(string json, int lane, int slot, KeyCode expected, string message)
    {
        using var host = new HeadlessHost();
        File.WriteAllText(SettingsFile(host), json);
        var log = CaptureLog();

        var settings = GameSettings.Load();

        // The slot checked is the faulty one, or one beside it that has to keep its value, such as
        // W next to the surplus E.
        Assert.Equal(expected, settings.Key((NotePos)lane, slot));
        Assert.Equal(message, Assert.Single(log, l => l.StartsWith(GameSettings.FileName + ": ")));
        Assert.Equal(json, File.ReadAllText(SettingsFile(host)));
    }

    /// <summary>
    /// Surplus keys of one lane share a single line: indices 2 to 99999 are 99998 keys. Other
    /// faults are listed three times and then counted, which makes four lines: 100000 less 3 is
    /// 99997, and two unknown keys in each of 100000 lanes make 200000, less 3 is 199997.
    /// </summary>
    [Theory]
    [InlineData("one lane of keys", 1, "settings.json: keys.LEFT[2..99999]: a lane takes 2 keys; ignored (99998 of them)")]
    [InlineData("lanes that do not exist", 4, "settings.json: 99997 more entries with no such lane (100000 in all): handled as above, not listed one by one")]
    [InlineData("lanes of three keys", 4, "settings.json: 99997 more lanes with too many keys (100000 in all): handled as above, not listed one by one")]
    [InlineData("unknown keys", 4, "settings.json: 199997 more unknown keys (200000 in all): handled as above, not listed one by one")]
    public void AHundredThousandBadEntriesCostAFewLinesAndACount(string what, int lines, string last)
    {
        using var host = new HeadlessHost();
        const int n = 100_000;
        // The last two cases repeat one lane name 100000 times; the totals expected above hold
        // because the reader goes through the repeated entries and does not keep just the last.
        string keys = what switch
        {
            "one lane of keys" => "\"LEFT\":[" + string.Join(",", Enumerable.Repeat("\"Q\"", n)) + "]",
            "lanes that do not exist" => string.Join(",", Enumerable.Range(0, n).Select(i => "\"LANE" + i + "\":[]")),
            "lanes of three keys" => string.Join(",", Enumerable.Repeat("\"UP\":[\"Q\",\"W\",\"E\"]", n)),
            _ => string.Join(",", Enumerable.Repeat("\"DOWN\":[\"Nope\",\"Never\"]", n)),
        };
        File.WriteAllText(SettingsFile(host), "{\"keys\":{" + keys + "}}");
        var log = CaptureLog();

        GameSettings.Load();

        var said = log.Where(l => l.StartsWith(GameSettings.FileName + ": ", StringComparison.Ordinal)).ToList();
        // Written with True and a message so that a failure prints the first ten lines and not
        // just two numbers.
        Assert.True(said.Count == lines, string.Join("\n", said.Take(10)));
        Assert.Equal(last, said[^1]);
    }

    [Fact]
    public void ABadEntryLeavesTheGoodOnesOfTheSameFile()
    {
        using var host = new HeadlessHost();
        File.WriteAllText(SettingsFile(host), """{"keys":{"LEFT":["Foo","Q"],"RIGHT":["P","L"]}}""");

        var settings = GameSettings.Load();

        // The unknown "Foo" falls back to LeftArrow in its own slot, while Q beside it and the
        // whole RIGHT lane are taken from the file.
        Assert.Equal(new[] { KeyCode.LeftArrow, KeyCode.Q }, settings.keys[0]);
        Assert.Equal(new[] { KeyCode.P, KeyCode.L }, settings.keys[3]);
    }

    [Fact]
    public void TheOtherSettingsAreReadAndDefaultToTheGamesOwnBehaviour()
    {
        using var host = new HeadlessHost();
        // No file has been written yet, so this load gives the plain defaults; the later Load
        // reads the file afresh.
        var defaults = GameSettings.Load();
        Assert.Equal((1f, 1f, 1f, WindowMode.Windowed, FrameLimiter.Vsync, 1000, 0, 0, false, false),
            (defaults.musicVolume, defaults.voicesVolume, defaults.effectsVolume, defaults.windowMode, defaults.frameLimiter,
             defaults.updateRate, defaults.audioOffsetMs, defaults.visualOffsetMs, defaults.hitErrorMeter, defaults.ghostTapping));

        // Each value differs from its default, so one that was not read would show. The 0 and the
        // 300 are the ends of their ranges and still allowed, and "Borderless" is accepted with
        // its capital.
        File.WriteAllText(SettingsFile(host), """
            { "musicVolume": 0.25, "voicesVolume": 0, "effectsVolume": 0.5, "windowMode": "Borderless", "frameLimiter": "double",
              "updateRate": 240, "audioOffsetMs": -42, "visualOffsetMs": 300, "hitErrorMeter": true, "ghostTapping": true }
            """);
        var read = GameSettings.Load();
        Assert.Equal((0.25f, 0f, 0.5f, WindowMode.Borderless, FrameLimiter.Double, 240, -42, 300, true, true),
            (read.musicVolume, read.voicesVolume, read.effectsVolume, read.windowMode, read.frameLimiter,
             read.updateRate, read.audioOffsetMs, read.visualOffsetMs, read.hitErrorMeter, read.ghostTapping));
    }

    /// <summary>
    /// A fallTimeMs of null means the same as leaving it out, and it has to survive saving as null.
    /// The second and third rows set a scroll speed with and without a fall time, so the two are
    /// kept apart.
    /// </summary>
    [Theory]
    [InlineData("{}", 1f, null, 0, NotePalette.Standard, ScrollDirection.Down)]
    [InlineData("""{"scrollSpeed":2.5,"fallTimeMs":null,"backgroundDim":40,"notePalette":"colorblind","scrollDirection":"up"}""", 2.5f, null, 40, NotePalette.Colorblind, ScrollDirection.Up)]
    [InlineData("""{"scrollSpeed":0.5,"fallTimeMs":800,"backgroundDim":100,"scrollDirection":"down"}""", 0.5f, 800, 100, NotePalette.Standard, ScrollDirection.Down)]
    public void ThePlayOptionsAreReadAndSavedBack(string json, float speed, int? fallMs, int dim, NotePalette palette, ScrollDirection direction)
    {
        using var host = new HeadlessHost();
        File.WriteAllText(SettingsFile(host), json);

        var read = GameSettings.Load();
        Assert.Equal((speed, fallMs, dim, palette, direction), (read.scrollSpeed, read.fallTimeMs, read.backgroundDim, read.notePalette, read.scrollDirection));

        // Save writes over the file made above, so the second Load reads the game's own output and
        // proves the round trip.
        Assert.True(read.Save());
        var again = GameSettings.Load();
        Assert.Equal((speed, fallMs, dim, palette, direction), (again.scrollSpeed, again.fallTimeMs, again.backgroundDim, again.notePalette, again.scrollDirection));
    }

    /// <summary>
    /// A number out of range goes back to the default and is not moved to the nearest limit: -301
    /// gives 0 and not -300, and a scrollSpeed of 4 gives 1 and not 3. In the musicVolume row the
    /// default and the limit are both 1, so that row cannot tell the two apart.
    /// </summary>
    [Theory]
    [InlineData("""{"musicVolume":1.5}""", "settings.json: musicVolume: 1.5 is outside 0 to 1; using 1")]
    [InlineData("""{"audioOffsetMs":12.5}""", "settings.json: audioOffsetMs: not a whole number; using 0")]
    [InlineData("""{"visualOffsetMs":-301}""", "settings.json: visualOffsetMs: -301 is outside -300 to 300; using 0")]
    [InlineData("""{"updateRate":"fast"}""", "settings.json: updateRate: not a whole number; using 1000")]
    [InlineData("""{"windowMode":"huge"}""", "settings.json: windowMode: not one of windowed, borderless, fullscreen; using windowed")]
    [InlineData("""{"hitErrorMeter":1}""", "settings.json: hitErrorMeter: not true or false; using false")]
    [InlineData("""{"ghostTapping":"yes"}""", "settings.json: ghostTapping: not true or false; using false")]
    [InlineData("""{"songFolders":"/music"}""", "settings.json: songFolders: not a list of folder paths; using none")]
    [InlineData("""{"songFolders":[7]}""", "settings.json: songFolders[0]: not a folder path (a text); ignored")]
    [InlineData("""{"scrollSpeed":4}""", "settings.json: scrollSpeed: 4 is outside 0.5 to 3; using 1")]
    [InlineData("""{"fallTimeMs":"slow"}""", "settings.json: fallTimeMs: not null or a whole number of ms from 250 to 12000; using null")]
    [InlineData("""{"fallTimeMs":100}""", "settings.json: fallTimeMs: not null or a whole number of ms from 250 to 12000; using null")]
    [InlineData("""{"backgroundDim":101}""", "settings.json: backgroundDim: 101 is outside 0 to 100; using 0")]
    [InlineData("""{"notePalette":"rainbow"}""", "settings.json: notePalette: not one of standard, colorblind; using standard")]
    [InlineData("""{"scrollDirection":"sideways"}""", "settings.json: scrollDirection: not one of down, up; using down")]
    public void ABadValueKeepsItsDefaultAndIsLogged(string json, string message)
    {
        using var host = new HeadlessHost();
        File.WriteAllText(SettingsFile(host), json);
        var log = CaptureLog();

        var settings = GameSettings.Load();

        // Single allows one line per fault, so a bad value may not be reported a second time
        // further on.
        Assert.Equal(message, Assert.Single(log, l => l.StartsWith(GameSettings.FileName + ": ")));
        // The same defaults are expected in every row, which also shows that one bad value does
        // not disturb its neighbours.
        Assert.Equal((1f, 0, 0, 1000, WindowMode.Windowed, false, false),
            (settings.musicVolume, settings.audioOffsetMs, settings.visualOffsetMs, settings.updateRate, settings.windowMode, settings.hitErrorMeter,
             settings.ghostTapping));
        // The cast gives null a type, without which the compiler could not work out the tuple's
        // type.
        Assert.Equal((1f, (int?)null, 0, NotePalette.Standard, ScrollDirection.Down),
            (settings.scrollSpeed, settings.fallTimeMs, settings.backgroundDim, settings.notePalette, settings.scrollDirection));
        // Loading does not put the default in place of the bad value on disk; the file keeps what
        // was written.
        Assert.Equal(json, File.ReadAllText(SettingsFile(host)));
    }
}
