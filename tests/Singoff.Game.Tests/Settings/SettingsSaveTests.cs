/*
 * Exercises GameSettings against real files in a headless host's data folder, where each test gets
 * its own settings.json. Most tests change settings, call Save, then inspect the file, its .bak,
 * .tmp or .damaged copies and the log. Together they pin down the save's order of work: look at
 * what is on disk now, keep unknown names, move a damaged file aside, write a complete temporary
 * copy, then rename. The last two tests stay in memory and cover key swapping and how Apply puts
 * settings in force.
 */
using System.Text.Json.Nodes;
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Settings;
using Singoff.Game.SongData;
using Singoff.Game.Tests.SongData;

namespace Singoff.Game.Tests.Settings;

/// <summary>Writing the settings file: what it holds, what it keeps of the old one, and what it never overwrites.</summary>
[Collection("World")]
public class SettingsSaveTests
{
    static string SettingsFile(HeadlessHost host) => Path.Combine(host.dataDir, GameSettings.FileName);

    static List<string> CaptureLog() => CatalogueFixtures.CaptureLog();

    [Fact]
    public void EverySettingSurvivesASaveAndARead()
    {
        using var host = new HeadlessHost();
        var s = GameSettings.Current;
        s.SetKey(NotePos.UP, 1, KeyCode.Space);
        // KeyCode.None is a real choice, an unbound slot, and must not come back as the default
        // key.
        s.SetKey(NotePos.RIGHT, 0, KeyCode.None);
        (s.musicVolume, s.voicesVolume, s.effectsVolume) = (0.35f, 0f, 0.8f);
        (s.windowMode, s.frameLimiter, s.updateRate) = (WindowMode.Fullscreen, FrameLimiter.Unlimited, 240);
        (s.audioOffsetMs, s.visualOffsetMs, s.hitErrorMeter, s.ghostTapping) = (-42, 300, true, true);
        s.songFolders = ["More songs", "/mnt/music/charts"];
        // Both on by default: off is what a save must carry.
        (s.showCombo, s.showAccuracy) = (false, false);

        Assert.True(s.Save());
        var read = GameSettings.Read(SettingsFile(host));

        Assert.Equal(s.keys, read.keys);
        Assert.Equal(KeyCode.Space, read.Key(NotePos.UP, 1));
        // The floats are compared exactly, so the written text must carry enough digits to give
        // 0.35 and 0.8 back unchanged.
        Assert.Equal((0.35f, 0f, 0.8f, WindowMode.Fullscreen, FrameLimiter.Unlimited, 240, -42, 300, true, true),
            (read.musicVolume, read.voicesVolume, read.effectsVolume, read.windowMode, read.frameLimiter,
             read.updateRate, read.audioOffsetMs, read.visualOffsetMs, read.hitErrorMeter, read.ghostTapping));
        Assert.Equal(s.songFolders, read.songFolders);
        Assert.Equal((false, false), (read.showCombo, read.showAccuracy));
    }

    [Fact]
    public void ADamagedFileIsMovedAsideBeforeTheSaveAndKeptByteForByte()
    {
        using var host = new HeadlessHost();
        // The text stops in the middle of a list, like a write that was cut short.
        string damaged = "{ \"keys\": { \"LEFT\": [\"A\", ";
        File.WriteAllText(SettingsFile(host), damaged);
        var log = CaptureLog();
        var s = GameSettings.Load();
        Assert.Equal(KeyCode.LeftArrow, s.Key(NotePos.LEFT, 0));
        Assert.NotNull(s.readProblem);
        // Loading alone must not touch the damaged file; it is moved only when a save needs its
        // place.
        Assert.Equal(damaged, File.ReadAllText(SettingsFile(host)));

        s.SetKey(NotePos.LEFT, 0, KeyCode.Q);
        Assert.True(s.Save());

        string aside = Assert.Single(Directory.GetFiles(host.dataDir, GameSettings.FileName + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        var line = Assert.Single(log, l => l.Contains("moved aside"));
        Assert.Matches(@"^settings\.json: line 1, byte \d+: not valid JSON; moved aside to settings\.json\.damaged-\d{8}-\d{6} before saving$", line);
        // The pattern above accepts any date and time, so this ties the logged name to the file
        // actually found.
        Assert.EndsWith(Path.GetFileName(aside) + " before saving", line);
        Assert.Equal(KeyCode.Q, GameSettings.Read(SettingsFile(host)).Key(NotePos.LEFT, 0));
        // The damaged file is not the copy before: it is kept aside, not as the backup.
        Assert.False(File.Exists(SettingsFile(host) + ".bak"));
        // After a successful save the file on disk is good again, so the read problem no longer
        // applies.
        Assert.Null(s.readProblem);
    }

    [Fact]
    public void SettingsThisBuildDoesNotKnowSurviveASave()
    {
        using var host = new HeadlessHost();
        // The input holds a comment and a repeated name, both of which Load must accept. The names
        // laneCount and theme stand for settings the game does not know.
        File.WriteAllText(SettingsFile(host), """
            {
              // a later build's
              "laneCount": 4,
              "theme": { "name": "dusk", "accents": [1, 2.5, null] },
              "musicVolume": 0.5,
              "keys": { "LEFT": ["A", "Z"] },
              "laneCount": 6
            }
            """);
        var s = GameSettings.Load();
        s.effectsVolume = 0.25f;

        Assert.True(s.Save());

        // JsonNode.Parse refuses comments by default, so this also shows that the saved file is
        // plain JSON.
        var root = JsonNode.Parse(File.ReadAllText(SettingsFile(host)))!.AsObject();
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("""{ "name": "dusk", "accents": [1, 2.5, null] }"""), root["theme"]));
        Assert.Equal(6, (int)root["laneCount"]!);
        // A name given twice keeps its last value, in the last one's place.
        Assert.Equal(["theme", "laneCount"], root.Select(p => p.Key).Where(k => k is "theme" or "laneCount"));
        Assert.Equal(0.5f, (float)root["musicVolume"]!);
        Assert.Equal(0.25f, (float)root["effectsVolume"]!);
        Assert.Equal("A", (string)root["keys"]!["LEFT"]![0]!);
    }

    [Fact]
    public void ASaveKeepsWhatAnotherHandAddedToTheFileSinceItWasRead()
    {
        using var host = new HeadlessHost();
        var s = GameSettings.Current;
        // The settings object was obtained before this file was written, so it cannot know the
        // note. The note survives only if Save reads the file again before replacing it.
        File.WriteAllText(SettingsFile(host), """{ "note": "edited while the game ran" }""");

        Assert.True(s.Save());

        Assert.Equal("edited while the game ran", (string)JsonNode.Parse(File.ReadAllText(SettingsFile(host)))!["note"]!);
    }

    [Fact]
    public void ASaveKeepsTheCopyBeforeAsTheBackupAndLeavesNoTemporaryFile()
    {
        using var host = new HeadlessHost();
        var s = GameSettings.Current;
        s.audioOffsetMs = 10;
        Assert.True(s.Save());
        // The text of the first save is held so that the backup can be compared with it in full
        // after the second.
        string first = File.ReadAllText(SettingsFile(host));
        s.audioOffsetMs = 20;
        Assert.True(s.Save());

        Assert.Equal(first, File.ReadAllText(SettingsFile(host) + ".bak"));
        Assert.Equal(20, GameSettings.Read(SettingsFile(host)).audioOffsetMs);
        Assert.False(File.Exists(SettingsFile(host) + ".tmp"));
    }

    [Fact]
    public void ASaveCutOffBetweenItsRenamesIsReadFromItsCompleteCopy()
    {
        using var host = new HeadlessHost();
        var s = GameSettings.Current;
        s.audioOffsetMs = 10;
        Assert.True(s.Save());
        s.audioOffsetMs = 20;
        Assert.True(s.Save());
        // What the disk holds after settings.json became the backup and before the new copy took its name.
        File.Move(SettingsFile(host), SettingsFile(host) + ".tmp");
        var log = CaptureLog();

        var read = GameSettings.Load();

        // 20 shows that the temporary copy is preferred; reading the backup would give 10 and lose
        // the last save.
        Assert.Equal(20, read.audioOffsetMs);
        Assert.Contains("settings.json: missing; read settings.json.tmp, the complete copy of an interrupted save", log);
    }

    [Fact]
    public void ASaveThatCannotTakeTheFilesPlaceLeavesWhatIsThereAndSaysWhy()
    {
        using var host = new HeadlessHost();
        // A folder where the file should be: nothing can be renamed over it.
        Directory.CreateDirectory(SettingsFile(host));
        // The file inside makes the folder non-empty and gives the test something to find
        // afterwards.
        File.WriteAllText(Path.Combine(SettingsFile(host), "keep"), "x");
        var log = CaptureLog();
        var s = GameSettings.Load();
        s.musicVolume = 0.5f;

        Assert.False(s.Save());

        Assert.StartsWith("Settings not saved: ", s.saveProblem);
        // A folder is no settings file: the save names it and leaves it alone rather than trying to rename over it.
        Assert.Contains(log, l => l.StartsWith("ERROR settings.json: cannot be read (") && l.Contains("not a regular file (a folder)") && l.EndsWith("; not saved, so as not to replace a file that may be good"));
        Assert.True(File.Exists(Path.Combine(SettingsFile(host), "keep")));
        Assert.False(File.Exists(SettingsFile(host) + ".tmp"));
        // A failed save does not undo the change: the new volume stays in force for the running
        // game.
        Assert.Equal(0.5f, GameSettings.Current.musicVolume);
    }

    /// <summary>
    /// Taking F for LEFT slot 0 sends LeftArrow to DOWN slot 1, where F was, so no key is lost or
    /// held twice. A swap may stay within one lane, as RIGHT's two keys show. Setting a slot to the
    /// key it already holds, or to None, swaps nothing.
    /// </summary>
    [Theory]
    // Slot, key, the slot that takes the old key (or none), and what each lane holds after.
    [InlineData(0, 0, KeyCode.Q, -1, -1, "Q D|DownArrow F|UpArrow J|RightArrow K")]
    [InlineData(0, 0, KeyCode.F, 1, 1, "F D|DownArrow LeftArrow|UpArrow J|RightArrow K")]
    [InlineData(3, 1, KeyCode.RightArrow, 3, 0, "LeftArrow D|DownArrow F|UpArrow J|K RightArrow")]
    [InlineData(2, 1, KeyCode.J, -1, -1, "LeftArrow D|DownArrow F|UpArrow J|RightArrow K")]
    [InlineData(1, 0, KeyCode.None, -1, -1, "LeftArrow D|None F|UpArrow J|RightArrow K")]
    public void AKeyAnotherSlotHoldsIsSwappedWithTheOldOne(int lane, int slot, KeyCode key, int otherLane, int otherSlot, string after)
    {
        using var host = new HeadlessHost();
        var s = GameSettings.Current;

        var swapped = s.SetKey((NotePos)lane, slot, key);

        // SetKey returns the slot that received the old key, or null when no swap took place; -1
        // in the data stands for null.
        Assert.Equal(otherLane < 0 ? null : ((NotePos)otherLane, otherSlot), swapped);
        Assert.Equal(after, string.Join("|", s.keys.Select(k => string.Join(" ", k))));
    }

    [Fact]
    public void ApplyPutsTheSettingsInForceAndTellsTheListenersOnceEach()
    {
        using var host = new HeadlessHost();
        // Each entry records the revision and volume as the listener sees them during the call,
        // not as they stand afterwards.
        var seen = new List<(int revision, float volume)>();
        GameSettings.changed += () => seen.Add((GameSettings.revision, GameSettings.Current.musicVolume));
        GameSettings.changed += () => throw new InvalidOperationException("a broken listener");
        var log = CaptureLog();
        int before = GameSettings.revision;

        // All three values are out of range, so Apply has to correct them before they take effect.
        var next = new GameSettings { musicVolume = 7f, audioOffsetMs = -999, windowMode = (WindowMode)7 };
        next.Apply();

        Assert.Same(next, GameSettings.Current);
        // One entry means one call. It sees the revision already raised by one and the volume
        // already limited from 7 to 1, so listeners are told last.
        Assert.Equal([(before + 1, 1f)], seen);
        Assert.Equal((GameSettings.MinOffsetMs, WindowMode.Windowed), (next.audioOffsetMs, next.windowMode));
        // The exception of the throwing listener ends up in the log and does not escape Apply.
        Assert.Contains(log, l => l.Contains("a broken listener"));
        // Apply works in memory only; writing the file is left to Save.
        Assert.False(File.Exists(SettingsFile(host)));
    }
}
