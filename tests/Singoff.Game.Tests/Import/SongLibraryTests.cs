/*
 * Checks SongLibrary.Scan on real folders: each test writes charts, tracks or links below a
 * temporary Songs folder, scans it and looks at the UserSong that comes back. Folder and Wav write
 * the files, and ScanOne scans with a clock set ahead, because a folder written a moment ago is
 * skipped as still being copied. Broken folders are expected to be listed with errors that name
 * the file at fault, and not to vanish or throw. The constructor makes the folders and Dispose
 * removes them, so the tests share nothing on disk.
 */
using System.Diagnostics;
using Singoff.Game.Import;

namespace Singoff.Game.Tests.Import;

/// <summary>The song-folder scanner over folders written here, each with its track and charts.</summary>
public sealed class SongLibraryTests : IDisposable
{
    /// <summary>
    /// A new GUID for each instance keeps tests that run at the same time, or leftovers of a
    /// stopped run, out of each other's way.
    /// </summary>
    readonly string m_Root = Path.Combine(Path.GetTempPath(), "singoff-songs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// One level below the root, so that a test can put a file in the root that exists but lies
    /// outside the scanned folder.
    /// </summary>
    readonly string m_Songs;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row also starts with an empty
    /// Songs folder.
    /// </summary>
    public SongLibraryTests()
    {
        m_Songs = Path.Combine(m_Root, "Songs");
        Directory.CreateDirectory(m_Songs);
    }

    public void Dispose() => Directory.Delete(m_Root, recursive: true);

    /// <summary>
    /// A tap at 500 ms and a hold from 1000 to 1500 ms. A track for this chart must be named
    /// track.wav and last at least 1.5 s, or the scan reports it.
    /// </summary>
    const string Osu = """
        osu file format v14

        [General]
        AudioFilename: track.wav
        Mode: 3

        [Metadata]
        Title:Harbour Lights
        Artist:The Testers
        Version:Easy

        [Difficulty]
        CircleSize:4

        [TimingPoints]
        0,500,4,2,0,60,1,0

        [HitObjects]
        64,192,500,1,0,0:0:0:0:
        448,192,1000,128,0,1500:0:0:0:0:
        """;

    /// <summary>
    /// Two charts in one file: Easy is always whole, with its last note at 1500 ms (four rows at
    /// 120 bpm, 500 ms apart), while Hard takes the measures given. A fault put into Hard can thus
    /// be told from a fault of the whole file.
    /// </summary>
    static string Sm(string music, string measures) =>
        "#TITLE:Two Charts;\n#ARTIST:Me;\n#MUSIC:" + music + ";\n#OFFSET:0;\n#BPMS:0=120;\n"
        + "#NOTES:\n dance-single:\n me:\n Easy:\n 1:\n 0,0,0,0,0:\n1000\n0100\n0010\n0001\n;\n"
        + "#NOTES:\n dance-single:\n me:\n Hard:\n 9:\n 0,0,0,0,0:\n" + measures + "\n;\n";

    // A library whose clock is a minute ahead, so that every file written here has settled.
    static SongLibrary Library() => new() { utcNow = () => DateTime.UtcNow.AddMinutes(1) };

    /// <summary>
    /// Returns the full path, so that the caller can add a track or a link beside the texts. With
    /// no files it leaves an empty folder.
    /// </summary>
    string Folder(string name, params (string file, string text)[] files)
    {
        string dir = Path.Combine(m_Songs, name);
        Directory.CreateDirectory(dir);
        foreach (var (file, text) in files) File.WriteAllText(Path.Combine(dir, file), text);
        return dir;
    }

    /// <summary>A silent 16-bit mono WAV of the given length.</summary>
    internal static void Wav(string path, double seconds)
    {
        const int Rate = 8000;
        // Two bytes a sample: 3 s gives 24000 samples and 48000 bytes. The cast drops a part of a
        // sample, so the size stays even.
        int data = (int)(seconds * Rate) * 2;
        using var w = new BinaryWriter(File.Create(path));
        // A u8 literal is written as bare bytes; a string passed to BinaryWriter would get a
        // length in front and spoil the header.
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 4 for WAVE, 24 for the format chunk and
        // 8 for the data header make 36, plus the samples.
        w.Write(36 + data);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        // The casts set the field widths: this and the channel count take two bytes each, while
        // the rates below are four-byte integers. One wrong width would shift the rest of the
        // header.
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        // Bytes per second, 16000 here; the length in seconds follows from the data size divided
        // by it.
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        w.Write(new byte[data]);
    }

    /// <summary>
    /// Needs exactly one song folder below Songs, as Assert.Single fails on none or on two.
    /// </summary>
    UserSong ScanOne()
    {
        var songs = Library().Scan([m_Songs]);
        return Assert.Single(songs);
    }

    [Fact]
    public void AnOsuChartAndItsTrackMakeASong()
    {
        // The arguments run first, so the folder and its chart exist before the track is written
        // into it.
        Wav(Path.Combine(Folder("Harbour", ("chart.osu", Osu)), "track.wav"), 3);

        var song = ScanOne();

        Assert.Empty(song.errors);
        // The name is that of the folder, while title and artist come from the chart.
        Assert.Equal(("Harbour", "Harbour Lights", "The Testers", "track.wav", 3.0),
            (song.name, song.title, song.artist, song.audio, song.lengthSeconds));
        var chart = Assert.Single(song.charts);
        // The last note time is the end of the hold, 1500, and not its start at 1000.
        Assert.Equal(("chart.osu", "osu", "Easy", 2, 1, 500.0, 1500.0),
            (chart.file, chart.format, chart.chart.name, chart.chart.notes.Count, chart.holds, chart.firstNoteMs, chart.lastNoteMs));
    }

    [Fact]
    public void ABadMeasureCostsItsChartOnly()
    {
        // The second measure has seven rows, which the reader refuses. It is in the Hard chart, so
        // Easy must remain.
        string dir = Folder("Two", ("steps.sm", Sm("song.wav", "1000\n0000\n0000\n0000\n,\n1000\n0000\n0000\n0000\n0000\n0000\n0000")));
        Wav(Path.Combine(dir, "song.wav"), 10);

        var song = ScanOne();

        var error = Assert.Single(song.errors);
        // Errors name a file from the scanned folder's own name downwards, with forward slashes,
        // and not by its full path.
        Assert.Equal("Songs/Two/steps.sm", error.file);
        Assert.NotNull(error.line);
        Assert.Contains("a measure with 7 rows", error.message);
        Assert.Equal(("Two Charts", "song.wav", "Easy"), (song.title, song.audio, Assert.Single(song.charts).chart.name));
    }

    /// <summary>
    /// The first text of a row is also the key the test branches on, so a new row needs a matching
    /// case there, or it gets a plain 10 s track. An error names the chart, the track or the
    /// folder, depending on which of them is at fault.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        // how the folder is broken, the file the error names, part of its message.
        { "no audio", "Songs/Bad/steps.sm", "audio file \"song.wav\" is missing" },
        { "no chart", "Songs/Bad", "no chart file" },
        { "unnamed, no audio", "Songs/Bad", "no audio file" },
        { "dot-dot audio", "Songs/Bad/steps.sm", "outside the song folder" },
        { "linked audio", "Songs/Bad/song.wav", "leads outside the song folder" },
        { "linked chart", "Songs/Bad/linked.sm", "leads outside the song folder" },
        { "pipe chart", "Songs/Bad/pipe.sm", "not a regular file (a named pipe)" },
        { "notes past the end", "Songs/Bad/steps.sm", "notes past the end of the track" },
        { "not a sound", "Songs/Bad/song.wav", "not a sound file" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void ABrokenFolderIsListedWithWhatIsWrong(string broken, string file, string message)
    {
        string outside = Path.Combine(m_Root, "outside.wav");
        // A real sound file, so that being outside the folder is the only ground for refusing it.
        Wav(outside, 10);
        // From Songs/Bad, two steps up lead to the root, so the dot-dot path does reach the file
        // just written. An empty name makes a chart that names no track at all.
        string chart = Sm(broken switch { "dot-dot audio" => "../../outside.wav", "unnamed, no audio" => "", _ => "song.wav" }, "1000");
        string dir = Folder("Bad", broken == "no chart" ? [] : [("steps.sm", chart)]);
        switch (broken)
        {
            case "linked audio": File.CreateSymbolicLink(Path.Combine(dir, "song.wav"), outside); break;
            // One second is shorter than the Easy chart, whose last note is at 1500 ms.
            case "notes past the end": Wav(Path.Combine(dir, "song.wav"), 1); break;
            case "not a sound": File.WriteAllText(Path.Combine(dir, "song.wav"), "hello"); break;
            case "no audio" or "unnamed, no audio" or "dot-dot audio": break;
            // Cases about charts get a good track of 10 s, so that no audio error mixes with the
            // one expected.
            default: Wav(Path.Combine(dir, "song.wav"), 10); break;
        }
        if (broken == "linked chart")
        {
            // The link leads to a readable chart with the same text as steps.sm, so only its place
            // can be the reason to refuse it.
            File.WriteAllText(Path.Combine(m_Root, "elsewhere.sm"), chart);
            File.CreateSymbolicLink(Path.Combine(dir, "linked.sm"), Path.Combine(m_Root, "elsewhere.sm"));
        }
        // Opening a named pipe that nobody writes to blocks, so a scanner that tried to read it
        // would hang here. Waiting for mkfifo makes sure the pipe exists before the scan.
        if (broken == "pipe chart") Process.Start("mkfifo", Path.Combine(dir, "pipe.sm")).WaitForExit();

        var song = ScanOne();

        var error = Assert.Single(song.errors, e => e.message.Contains(message));
        Assert.Equal(file, error.file);
        // A refused chart file must not cost its neighbour. The two charts of steps.sm carry the
        // same file name, and Distinct makes them one entry, since this form of Assert.Single
        // wants the value exactly once.
        if (broken is "linked chart" or "pipe chart") Assert.Single(song.charts.Select(c => c.file).Distinct(), "steps.sm");
    }

    // Singoff's own format: an opponent section, and two player notes 100 ms apart on one lane, of which the
    // built-in filter keeps the first.
    const string Own = """
        {"song":{"song":"Own Tune","bpm":120,"sections":2,"needsVoices":false,"player1":"Tibo","player2":"Grumm","speed":1,"validScore":true,"notes":[
        {"lengthInSteps":16,"bpm":120,"mustHitSection":false,"sectionNotes":[[500,0,0]]},
        {"lengthInSteps":16,"bpm":120,"mustHitSection":true,"sectionNotes":[[2000,0,0],[2100,0,0],[2500,5,400]]}]}}
        """;

    /// <summary>
    /// The only section has mustHitSection false, so its note goes to the opponent and the player
    /// is left with nothing to play.
    /// </summary>
    const string OpponentOnly = """
        {"song":{"song":"Own Tune","bpm":120,"sections":1,"needsVoices":false,"player1":"Tibo","player2":"Grumm","speed":1,"validScore":true,"notes":[
        {"lengthInSteps":16,"bpm":120,"mustHitSection":false,"sectionNotes":[[500,0,0]]}]}}
        """;

    /// <summary>
    /// The difficulty comes from the end of the file name: -easy gives NORMAL, no ending HARD and
    /// -hard CRAZY. A null chart name marks the rows whose file must be refused.
    /// </summary>
    [Theory]
    [InlineData("Tune-easy.json", Own, "NORMAL", "")]
    [InlineData("Tune.json", Own, "HARD", "")]
    [InlineData("Tune-hard.json", Own, "CRAZY", "")]
    [InlineData("Tune.json", "{\"song\":\n{\"bpm\": 120,", null, "line 2, byte")]
    [InlineData("Tune.json", OpponentOnly, null, "the chart gives the player no notes")]
    public void SingoffsOwnChartFilesAreChartsOfTheirFolder(string file, string text, string? chartName, string error)
    {
        // This chart text names no audio file, so the scan has to find the track in the folder by
        // itself.
        Wav(Path.Combine(Folder("Own", (file, text)), "track.wav"), 5);

        var song = ScanOne();

        if (chartName == null)
        {
            Assert.Empty(song.charts);
            Assert.Contains(error, Assert.Single(song.errors, e => e.file == "Songs/Own/" + file).ToString());
            return;
        }
        Assert.Empty(song.errors);
        var chart = Assert.Single(song.charts);
        // Each note is written as time:lane, with :hold added when it is above 0. The entry
        // [2500,5,400] becomes 2500:1:400, and 2100 is gone because it follows 2000 too closely on
        // its lane.
        Assert.Equal(("Own Tune", "singoff", chartName, "2000:0 2500:1:400"), (song.title, chart.format, chart.chart.name,
            string.Join(" ", chart.chart.notes.Select(n => n.timeMs + ":" + n.lane + (n.holdMs > 0 ? ":" + n.holdMs : "")))));
        // The file holds four notes; the opponent's and the filtered one are not counted here, so
        // the chart for play agrees with the imported one.
        Assert.Equal(2, chart.ownChart!.notes.Count);
    }

    /// <summary>
    /// Rival names match whatever their case. A settings file that cannot be used adds an error but
    /// falls back to the same opponent as no file at all, Wickett for this folder, and the song
    /// stays playable.
    /// </summary>
    [Theory]
    [InlineData("""{ "opponent": "quasa" }""", "Quasa", null)]
    [InlineData(null, "Wickett", null)]
    [InlineData("""{ "opponent": "Nobody" }""", "Wickett", "\"opponent\": \"Nobody\" is no rival (one of Grumm, Scalla,")]
    [InlineData("""{ "opponent": 3 }""", "Wickett", "\"opponent\": not a text")]
    [InlineData("""{ "oponent": "Quasa" }""", "Wickett", "unknown key \"oponent\"")]
    [InlineData("{ \"opponent\":\n", "Wickett", "line 2: not valid JSON; the default opponent plays")]
    public void TheFoldersSettingsFileNamesItsOpponentElseItsNameChoosesOne(string? settings, string opponent, string? error)
    {
        string dir = Folder("Bad", ("chart.osu", Osu));
        Wav(Path.Combine(dir, "track.wav"), 3);
        if (settings != null) File.WriteAllText(Path.Combine(dir, "singoff.json"), settings);

        var song = ScanOne();

        Assert.Equal(opponent, SongFolderSettings.Opponent(song));
        Assert.Single(song.charts);
        if (error == null) Assert.Empty(song.errors);
        else Assert.Contains(error, Assert.Single(song.errors, e => e.file == "Songs/Bad/singoff.json").ToString());
    }

    [Fact]
    public void AFolderBeingCopiedIsSkippedThenFound()
    {
        string dir = Folder("Copying", ("chart.osu", Osu));
        Wav(Path.Combine(dir, "track.wav"), 3);
        DateTime written = File.GetLastWriteTimeUtc(Path.Combine(dir, "track.wav"));
        // The library's clock reads this local through the lambda, so assigning it later moves the
        // time of the same library. One second after the last write the folder counts as still
        // changing, after three it has settled.
        var now = written.AddSeconds(1);
        var library = new SongLibrary { utcNow = () => now };

        Assert.Empty(library.Scan([m_Songs]));

        now = written.AddSeconds(3);
        // The second scan uses the same library, so a folder skipped once must be looked at again
        // and not remembered as empty.
        Assert.Equal("Harbour Lights", Assert.Single(library.Scan([m_Songs])).title);
    }

    [Fact]
    public void RootsThatDoNotExistHoldNoSongs()
    {
        // A missing root gives an empty list and no exception.
        Assert.Empty(Library().Scan([Path.Combine(m_Root, "missing")]));
    }
}
