using System.Globalization;
using System.Text;
using System.Text.Json;
using Xunit.Abstractions;

namespace Singoff.Desktop.Tests;

/// <summary>
/// Song folders of each chart format, written here with their track, played headless from the command line to their
/// report: every note PERFECT under autoplay, the chart and its notes reported, the star kept apart from the built-in
/// progress, the opponent from the folder's settings file or its name.
/// </summary>
public class UserSongRunTests(ITestOutputHelper output)
{
    // Beats 0-8 at 120 bpm with a half-second stop on beat 4, then 240 bpm; a mine, a fake, a roll, chords and
    // same-lane notes 62.5 ms apart. 18 notes.
    const string Sm = """
        #TITLE:Harbour Steps;
        #ARTIST:The Testers;
        #MUSIC:track.ogg;
        #OFFSET:-0.100;
        #BPMS:0=120,8=240;
        #STOPS:4=0.5;
        #NOTES:
             dance-single:
             me:
             Hard:
             9:
             0,0,0,0,0:
        1000
        0100
        0010
        0001
        ,
        1001
        2000
        0M00
        3000
        ,
        4000
        0000
        0000
        3000
        0100
        0100
        0100
        0100
        F010
        1010
        0000
        0000
        0000
        0000
        0000
        0000
        ,
        1110
        0000
        0000
        0000
        ;
        """;

    // Two charts; the second has its own tempo change and holds. 10 notes in it.
    const string Ssc = """
        #VERSION:0.83;
        #TITLE:Tide Clock;
        #MUSIC:track.wav;
        #OFFSET:0;
        #BPMS:0=150;
        #DELAYS:2=0.25;
        #NOTEDATA:;
        #STEPSTYPE:dance-single;
        #DIFFICULTY:Easy;
        #NOTES:
        1000
        0000
        0000
        0000
        ;
        #NOTEDATA:;
        #STEPSTYPE:dance-single;
        #DIFFICULTY:Challenge;
        #BPMS:0=150,4=100;
        #NOTES:
        1000
        0100
        0010
        0001
        ,
        1100
        0011
        2002
        3003
        ;
        """;

    // Notes 50 ms apart on one lane, a chord, a hold and a tap 100 ms after it on its lane. 6 notes.
    const string Osu = """
        osu file format v14

        [General]
        AudioFilename: track.wav
        Mode: 3

        [Metadata]
        Title:Mania Run
        Version:4K Hard

        [Difficulty]
        CircleSize:4

        [TimingPoints]
        0,400,4,2,0,60,1,0

        [HitObjects]
        64,192,500,1,0,0:0:0:0:
        64,192,550,1,0,0:0:0:0:
        192,192,1000,1,0,0:0:0:0:
        320,192,1000,1,0,0:0:0:0:
        448,192,1500,128,0,2500:0:0:0:0:
        448,192,2600,1,0,0:0:0:0:
        """;

    // 5 notes, one held, two at once.
    const string Qua = """
        AudioFile: track.wav
        Mode: Keys4
        Title: Quaver Road
        DifficultyName: Insane
        TimingPoints:
        - Bpm: 128
        HitObjects:
        - StartTime: 400
          Lane: 1
        - StartTime: 800
          Lane: 2
          EndTime: 1600
        - StartTime: 1700
          Lane: 3
        - StartTime: 1700
          Lane: 4
        - StartTime: 2000
          Lane: 1
        """;

    // Singoff's own format: an opponent section, and a player note 100 ms after another on its lane, which the
    // built-in format's filter drops. 4 player notes as played.
    const string Own = """
        {"song":{"song":"Own Chart","bpm":120,"sections":2,"needsVoices":false,"player1":"Tibo","player2":"Grumm","speed":1,"validScore":true,"notes":[
        {"lengthInSteps":16,"bpm":120,"mustHitSection":false,"sectionNotes":[[500,0,0],[1000,5,0]]},
        {"lengthInSteps":16,"bpm":120,"mustHitSection":true,"sectionNotes":[[2000,0,0],[2100,0,0],[2500,1,400],[3000,2,0],[3000,3,0]]}]}}
        """;

    public static TheoryData<string, string, string, string?, string, int, string> Formats => new()
    {
        // folder, its track, --mode, --chart; then the chart played, its notes and the opponent's line in the log.
        { "Harbour Steps", "ogg", "crazy", null, "Hard", 18, "opponent Pendra (by the folder's name)" },
        { "Harbour Steps", "mp3", "normal", "HARD", "Hard", 18, "opponent Pendra (by the folder's name)" },
        { "Tide Clock", "wav", "hard", "challenge", "Challenge", 10, "opponent Grumm (by the folder's name)" },
        { "Mania Run", "wav", "crazy", null, "4K Hard", 6, "opponent Scalla (by the folder's name)" },
        { "Quaver Road", "ogg", "normal", null, "Insane", 5, "opponent Tramma (by the folder's name)" },
        { "Own Chart", "wav", "hard", null, "CRAZY", 4, "opponent Quasa (singoff.json)" },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void EverySongFolderFormatPlaysToItsReportAllPerfectUnderAutoplay(string folder, string track, string mode, string? chart,
        string chartName, int notes, string opponent)
    {
        string dir = DesktopProcess.NoAdsDataDir();
        try
        {
            if (!WriteSong(dir, folder, track)) return;
            var args = new List<string> { "--headless", "--data-dir", dir, "--play", folder.ToLowerInvariant(), "--mode", mode, "--autoplay", "--report", "-" };
            if (chart != null) args.AddRange(["--chart", chart]);

            var r = DesktopProcess.Run(args);

            Assert.True(r.exitCode == 0, r.stderr);
            var report = RunReportTests.Parse(r.stdout);
            Assert.Equal(("won", chartName, notes, notes, 0), (report.GetProperty("outcome").GetString(), report.GetProperty("chart").GetString(),
                report.GetProperty("notes").GetInt32(), report.GetProperty("perfect").GetInt32(),
                report.GetProperty("great").GetInt32() + report.GetProperty("cool").GetInt32() + report.GetProperty("bad").GetInt32()
                + report.GetProperty("miss").GetInt32()));
            int modeIndex = Array.IndexOf(new[] { "normal", "hard", "crazy" }, mode);
            Assert.Equal(Enumerable.Range(0, 3).Select(i => i == modeIndex ? 1 : 0), report.GetProperty("stars").EnumerateArray().Select(s => s.GetInt32()));
            Assert.Contains(opponent, File.ReadAllText(Path.Combine(dir, "singoff.log")));
            // The built-in progress is untouched: no first-match pass, no coins, no built-in star.
            string prefs = File.ReadAllText(Path.Combine(dir, "prefs.json"));
            Assert.DoesNotContain("key_first_match", prefs);
            Assert.DoesNotContain("key_coin", prefs);
            Assert.DoesNotContain("\"key_star_", prefs);
        }
        finally { Directory.Delete(dir, true); }
    }

    public static TheoryData<int, string, int, int, int> Scripts => new()
    {
        // every how-manieth note the script leaves out (0: none); the outcome, PERFECT, MISS and the other judgements.
        // A note left out 62.5 ms before the next on its lane is judged, late, by the press meant for that one.
        { 0, "won", 18, 0, 0 },
        { 5, "won", 13, 3, 2 },
        { 3, "lost", 10, 6, 2 },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void AScriptPressingEachNoteOnTimeAtHardIsAllPerfectAndMissingAThirdLoses(int skipEvery, string outcome, int perfect, int miss, int other)
    {
        string dir = DesktopProcess.NoAdsDataDir();
        try
        {
            WriteSong(dir, "Harbour Steps", "wav");
            string script = Path.Combine(dir, "presses.txt");
            File.WriteAllText(script, PressScript(HarbourNotes(), travel: 4.0, skipEvery));

            var r = DesktopProcess.Run(["--headless", "--data-dir", dir, "--play", "Harbour Steps", "--mode", "hard", "--input-script", script, "--report", "-"]);

            Assert.True(r.exitCode == 0, r.stderr);
            var report = RunReportTests.Parse(r.stdout);
            Assert.Equal((outcome, perfect, miss, other), (report.GetProperty("outcome").GetString(), report.GetProperty("perfect").GetInt32(),
                report.GetProperty("miss").GetInt32(),
                report.GetProperty("great").GetInt32() + report.GetProperty("cool").GetInt32() + report.GetProperty("bad").GetInt32()));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(new[] { "--play", "Nowhere" }, "Cannot start Nowhere: no built-in song, and no song folder with that name or title. Built-in songs: Tutorial, Cargo-Hymn,", "'Mania Run'")]
    [InlineData(new[] { "--play", "mania run", "--chart", "Expert" }, "Cannot start 'Mania Run': --chart: no chart named 'Expert'; its charts: ", "'4K Hard' (chart.osu)")]
    [InlineData(new[] { "--play", "tutorial", "--chart", "Hard" }, "--chart: Tutorial is a built-in song, whose charts are its difficulties", "(--mode)")]
    public void AnUnknownSongOrChartExitsWith1NamingWhatThereIs(string[] play, string message, string listed)
    {
        string dir = DesktopProcess.NoAdsDataDir();
        try
        {
            WriteSong(dir, "Mania Run", "wav");

            var r = DesktopProcess.Run(["--headless", "--data-dir", dir, .. play]);

            Assert.Equal(1, r.exitCode);
            Assert.Contains("Singoff: " + message, r.stderr);
            Assert.Contains(listed, r.stderr);
        }
        finally { Directory.Delete(dir, true); }
    }

    // Writes the song's folder with its track in the format <paramref name="track"/> names (the chart names that file);
    // false, with a line why, when sox cannot write an Ogg or MP3 track here.
    bool WriteSong(string dataDir, string name, string track)
    {
        string folder = Directory.CreateDirectory(Path.Combine(dataDir, "Songs", name)).FullName;
        (string file, string text, double seconds) = name switch
        {
            "Harbour Steps" => ("chart.sm", Sm, 8.0),
            "Tide Clock" => ("chart.ssc", Ssc, 6.0),
            "Mania Run" => ("chart.osu", Osu, 4.0),
            "Quaver Road" => ("chart.qua", Qua, 4.0),
            _ => ("Own-hard.json", Own, 5.0),
        };
        File.WriteAllText(Path.Combine(folder, file), text.Replace("track.ogg", "track." + track).Replace("track.wav", "track." + track));
        if (name == "Own Chart") File.WriteAllText(Path.Combine(folder, "singoff.json"), """{ "opponent": "quasa" }""");
        string audio = Path.Combine(folder, "track." + track);
        if (track == "wav") TestFiles.WriteWav(audio, seconds);
        else if (SoxTone.Write(audio, "-r 44100 -c 2", seconds, 0.1) is { } why)
        {
            output.WriteLine("Skipped: " + why);
            return false;
        }
        // Written a minute ago, so that the folder does not look as if it were still being copied in.
        foreach (string f in Directory.GetFiles(folder)) File.SetLastWriteTimeUtc(f, DateTime.UtcNow.AddMinutes(-1));
        return true;
    }

    // The notes of the .sm chart above, by hand from its tempo map: (seconds, lane, hold end or null).
    static List<(double time, int lane, double? end)> HarbourNotes()
    {
        // Beats 0-4 at 0.5 s; the stop on beat 4 holds 0.5 s; beats 4-8 at 0.5 s; then 0.25 s a beat. Offset -0.1 s.
        static double At(double beat) => 0.1 + (beat <= 4 ? beat * 0.5 : beat <= 8 ? beat * 0.5 + 0.5 : 4.5 + (beat - 8) * 0.25);
        return
        [
            (At(0), 0, null), (At(1), 1, null), (At(2), 2, null), (At(3), 3, null),
            (At(4), 0, null), (At(4), 3, null), (At(5), 0, At(7)),
            (At(8), 0, At(8.75)), (At(9), 1, null), (At(9.25), 1, null), (At(9.5), 1, null), (At(9.75), 1, null),
            (At(10), 2, null), (At(10.25), 0, null), (At(10.25), 2, null),
            (At(12), 0, null), (At(12), 1, null), (At(12), 2, null),
        ];
    }

    // A press at each note's time plus the travel time, released at its hold's end or 20 ms later.
    static string PressScript(List<(double time, int lane, double? end)> notes, double travel, int skipEvery)
    {
        string[] lanes = ["LEFT", "DOWN", "UP", "RIGHT"];
        var events = new List<(double at, string line)>();
        for (int i = 0; i < notes.Count; i++)
        {
            if (skipEvery > 0 && i % skipEvery == skipEvery - 1) continue;
            var (time, lane, end) = notes[i];
            double down = time + travel, up = (end ?? time + 0.02) + travel;
            events.Add((down, Seconds(down) + " down " + lanes[lane]));
            events.Add((up, Seconds(up) + " up " + lanes[lane]));
        }
        var text = new StringBuilder();
        foreach (var (_, line) in events.OrderBy(e => e.at)) text.AppendLine(line);
        return text.ToString();
    }

    static string Seconds(double s) => s.ToString("0.0000", CultureInfo.InvariantCulture);
}
