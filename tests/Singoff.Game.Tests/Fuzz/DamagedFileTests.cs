/*
 * Feeds damaged input to the game's own loaders and checks that only the damaged piece is lost.
 * The inputs are a chart with an overlong sustain, settings and remote config holding text that is
 * not Unicode, and a catalogue record cut short. Apart from the chart test, each also checks what
 * was reported, so the log is hooked up before the file is read; a line logged earlier would be
 * missed.
 */
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Platform;
using Singoff.Game.Settings;
using Singoff.Game.Tests.SongData;
using static Singoff.Game.Tests.SongData.CatalogueFixtures;

namespace Singoff.Game.Tests.Fuzz;

/// <summary>The faults the fuzz runs found, each kept fixed: damaged files that used to hang, throw or cost more than themselves.</summary>
[Collection("World")]
public sealed class DamagedFileTests
{
    // A sustain of 2147483647 ms laid its trail forever: past 2^23 units the piece loop's float stops advancing.
    [Theory]
    [InlineData("600000", true)]
    [InlineData("600000.9", true)]
    [InlineData("600001", false)]
    [InlineData("2147483647", false)]
    [InlineData("1e30", false)]
    public void SustainLongerThanAnySongDropsItsNote(string sustain, bool kept)
    {
        using var f = new ChartFixture();

        // Two notes, each written as time, lane and sustain. Only the first is in question; the
        // second is sound and must survive in every case.
        var song = f.Read(ChartFixture.Chart(ChartFixture.Section("[1000,2," + sustain + "],[5000,1,0]")));

        var notes = song.notes[0].sectionNotes;
        // The fraction does not count against the limit: 600000.9 is kept and reads back as
        // 600000, while 600001 loses its note.
        Assert.Equal(kept ? 2 : 1, notes.Count);
        Assert.Equal(5000.0, notes[^1].time);
        if (kept) Assert.Equal(600_000f, notes[0].pressTime);
    }

    // Escapes that are not UTF-16, and bytes that are not UTF-8, pass the JSON parser and threw when read as text.
    const string BadText =
        "{\"keys\":{\"LEFT\":[\"\\udc00\",\"A\"],\"\\ud800\":[\"B\"]},\"windowMode\":\"\\ud800\",\"musicVolume\":0.5," +
        "\"\\udfff\":1,\"later\":{\"x\":[\"\\ud800\"]},\"kept\":\"yes\"}";

    [Fact]
    public void SettingsTextThatIsNotUnicodeIsReportedAndTheRestKeptAndSaved()
    {
        using var host = new HeadlessHost();
        var log = CaptureLog();
        string file = Path.Combine(host.dataDir, GameSettings.FileName);
        File.WriteAllText(file, BadText);

        var settings = GameSettings.Read(file);

        Assert.Equal(0.5f, settings.musicVolume);
        Assert.Equal(WindowMode.Windowed, settings.windowMode);
        // The unreadable first key falls back to that slot's default, the left arrow, and the
        // valid A stays in the second slot instead of moving up.
        Assert.Equal(new[] { KeyCode.LeftArrow, KeyCode.A }, settings.keys[0]);
        Assert.Contains(log, l => l.StartsWith("settings.json: keys.LEFT[0]: ", StringComparison.Ordinal));
        Assert.Contains(log, l => l.StartsWith("settings.json: keys: a lane name that is not valid", StringComparison.Ordinal));
        Assert.Contains(log, l => l.StartsWith("settings.json: windowMode: ", StringComparison.Ordinal));
        Assert.Contains(log, l => l.StartsWith("settings.json: later: holds text that is not valid", StringComparison.Ordinal));
        // A name that cannot be printed is reported by its position, counted from zero: keys,
        // windowMode and musicVolume are 0 to 2, so this one is 3.
        Assert.Contains(log, l => l.StartsWith("settings.json: entry 3: its name is not valid", StringComparison.Ordinal));

        Assert.True(settings.Write(file), settings.saveProblem);
        // Cleared so that the empty log below speaks only for the second read, which proves that
        // the saved file no longer holds any of the bad text.
        log.Clear();
        var again = GameSettings.Read(file);
        Assert.Empty(log);
        Assert.Equal((0.5f, KeyCode.A), (again.musicVolume, again.keys[0][1]));
        // The game has no setting of this name, yet a valid entry it does not know is carried over
        // into the saved file.
        Assert.Contains("\"kept\": \"yes\"", File.ReadAllText(file));
    }

    [Theory]
    [InlineData(LocalRemoteConfig.ServerFileName)]
    [InlineData(LocalRemoteConfig.ActiveFileName)]
    public async Task RemoteConfigTextThatIsNotUnicodeCostsOnlyItsOwnKey(string fileName)
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        Debug.LineLogged += (line, error) =>
        {
            // The fetch is asynchronous and may log from another thread, so the list is locked
            // here and again where it is read.
            if (error) lock (errors) errors.Add(line);
        };
        string file = Path.Combine(host.dataDir, fileName);
        // Holds two kinds of damage: JSON escapes for lone surrogates, in a key and in a value,
        // and a raw 0xFF byte, which is never valid in UTF-8. A u8 literal cannot contain that
        // byte, so it is spliced in between two of them.
        File.WriteAllBytes(file, [.. "{\"remote_inter_time\": 30, \"\\ud800\": 1, \"remote_aoa\": \"\\udc00\", \"remote_aoa_time\": \"x"u8, 0xFF, .. "\"}"u8]);
        var settings = new LocalServiceSettings { fetchDelayMs = 0, fetchOutcome = "success" };

        var config = new LocalRemoteConfig(settings, host.dataDir);
        // Values from the server file count only once fetched and activated; those in the active
        // file are there without either step.
        if (fileName == LocalRemoteConfig.ServerFileName)
        {
            await config.FetchAsync(TimeSpan.Zero);
            Assert.True(await config.ActivateAsync());
        }

        Assert.Equal("30", config.GetValue("remote_inter_time").stringValue);
        // StaticValue means that no value is held for the key, so the damaged entry reads as if it
        // had never been set.
        Assert.Equal(ValueSource.StaticValue, config.GetValue("remote_aoa").source);
        Assert.Equal(ValueSource.StaticValue, config.GetValue("remote_aoa_time").source);
        lock (errors)
        {
            // One error for each damaged entry: the unreadable key, given as key 1 because
            // remote_inter_time is key 0, then remote_aoa and remote_aoa_time.
            Assert.Equal(3, errors.Count);
            Assert.All(errors, e => Assert.StartsWith("ERROR " + file + ": ", e));
            Assert.Contains(errors, e => e.Contains(": key 1: ", StringComparison.Ordinal));
            Assert.Contains(errors, e => e.Contains(": \"remote_aoa\": ", StringComparison.Ordinal));
        }
    }

    // One damaged record used to stop the loader: the records after it were never read and no song was numbered.
    [Fact]
    public void DamagedRecordCostsOnlyItsOwnSong()
    {
        using var host = new HeadlessHost();
        var log = CaptureLog();
        var records = AllRecords();
        int damaged = records.FindIndex(r => r.name == "Lens-Cap");
        // The record is replaced where it stands, with JSON that breaks off after a property name,
        // so the records after it keep their places and must still be read.
        records[damaged] = Record("{\"songName\":\"Lens-Cap\",\"bossName\":", "Lens-Cap");

        var data = Build(records);

        string error = Assert.Single(log, l => l.StartsWith("ERROR ", StringComparison.Ordinal));
        Assert.Contains("fixture/Catalogue/Lens-Cap.json: catalogue record: ", error);
        // The JSON parser counts lines from zero, and the record is a single line.
        Assert.Contains("LineNumber: 0", error);
        Assert.DoesNotContain("Init Data success", log);
        Assert.Null(data.GetSongConfig("Lens-Cap"));
        int number = 0;
        foreach (var week in Weeks())
            foreach (var name in week.songNames)
            {
                if (name != "Lens-Cap") Assert.Equal((number, week.id), (data.GetSongConfig(name)!.songID, data.GetSongConfig(name)!.weekID));
                // The lost song still uses up its number: if it would have been 5, the next song
                // is still 6. Closing the gap would shift the ID of every later song.
                number++;
            }
    }
}
