/*
 * Runs the desktop program with --list-songs in a process of its own and checks the JSON it
 * prints. The single test first lays out three song folders under a temporary data folder, each
 * reached by a different route: the Songs folder, --songs-dir and settings.json. One is sound, one
 * is broken on purpose, and one holds two charts. All of them must be on disk before the process
 * starts, since the test then reads only its exit code, output and log.
 */
using System.Text.Json;

namespace Singoff.Desktop.Tests;

/// <summary>--list-songs: the built-in songs and the song folders, as JSON alone on standard output.</summary>
public class SongListingTests
{
    /// <summary>
    /// A four-lane chart used by both Harbour and Third. The x positions pick the lanes: 64 * 4 /
    /// 512 gives lane 0, and 448 * 4 / 512 = 3.5 gives lane 3. Type 128 makes the second object a
    /// hold from 1000 to 1500 ms.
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
    /// Call it after the last write to the folder, as a later write would give that file a fresh
    /// time again. Files in subfolders keep their times.
    /// </summary>
    static void Settled(string folder)
    {
        // Written a minute ago, so that the folder does not look as if it were still being copied in.
        foreach (string file in Directory.GetFiles(folder)) File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddMinutes(-1));
    }

    [Fact]
    public void EverySongIsListedAsJsonAloneOnStandardOutput()
    {
        string dir = DesktopProcess.NoAdsDataDir();
        try
        {
            string harbour = Path.Combine(dir, "Songs", "Harbour");
            Directory.CreateDirectory(harbour);
            File.WriteAllText(Path.Combine(harbour, "chart.osu"), Osu);
            // The name must match the chart's AudioFilename, and the 3 seconds come back below as
            // lengthSeconds.
            TestFiles.WriteWav(Path.Combine(harbour, "track.wav"), 3);
            Settled(harbour);
            string broken = Path.Combine(dir, "more", "Broken");
            Directory.CreateDirectory(broken);
            // The row "100" has three lanes where dance-single takes four, and it stands on the
            // file's fourth line. No audio file is written either, so this folder yields two
            // separate errors.
            File.WriteAllText(Path.Combine(broken, "steps.sm"), "#TITLE:Broken;\n#BPMS:0=120;\n#NOTES:dance-single::Hard:9::\n100\n;\n");
            Settled(broken);
            // A folder named by the settings, relative to the data folder.
            string third = Path.Combine(dir, "from-settings", "Third");
            Directory.CreateDirectory(third);
            File.WriteAllText(Path.Combine(third, "chart.osu"), Osu);
            // Singoff's own chart file, with a note of the opponent's.
            File.WriteAllText(Path.Combine(third, "Third.json"), """
                {"song":{"song":"Third","bpm":120,"sections":2,"needsVoices":false,"player1":"Tibo","player2":"Grumm","speed":1,"validScore":true,"notes":[
                {"lengthInSteps":16,"bpm":120,"mustHitSection":false,"sectionNotes":[[500,0,0]]},
                {"lengthInSteps":16,"bpm":120,"mustHitSection":true,"sectionNotes":[[1000,1,0],[1500,2,500]]}]}}
                """);
            TestFiles.WriteWav(Path.Combine(third, "track.wav"), 3);
            Settled(third);
            File.WriteAllText(Path.Combine(dir, "settings.json"), """{ "songFolders": ["from-settings"] }""");

            // --songs-dir names the parent folder; Broken is found as a song inside it.
            var r = DesktopProcess.Run(["--list-songs", "--data-dir", dir, "--songs-dir", Path.Combine(dir, "more")]);

            // Zero is expected although Broken has errors: a bad song is reported in its own entry
            // and does not fail the listing.
            Assert.True(r.exitCode == 0, "exit " + r.exitCode + ": " + r.stderr);
            // The whole of standard output is one JSON array.
            using var doc = JsonDocument.Parse(r.stdout);
            var songs = doc.RootElement.EnumerateArray().ToList();
            var builtIn = songs.Where(s => s.GetProperty("source").GetString() == "built-in").ToList();
            // A change in the number of built-in songs must be made here and in the log text
            // checked at the end.
            Assert.Equal(28, builtIn.Count);
            Assert.All(builtIn, s =>
            {
                Assert.True(s.GetProperty("lengthSeconds").GetDouble() > 0);
                Assert.Equal(["NORMAL", "HARD", "CRAZY"], s.GetProperty("charts").EnumerateArray().Select(c => c.GetProperty("name").GetString()));
                Assert.All(s.GetProperty("charts").EnumerateArray(), c => Assert.True(c.GetProperty("notes").GetInt32() > 0));
                Assert.Empty(s.GetProperty("errors").EnumerateArray());
            });

            var user = songs.Where(s => s.GetProperty("source").GetString() == "user").ToList();
            // The order counts, and the indexes below rely on it: data folder, then --songs-dir,
            // then the settings' folders.
            Assert.Equal(["Harbour", "Broken", "Third"], user.Select(s => s.GetProperty("name").GetString()));
            var song = user[0];
            Assert.Equal((harbour, "Harbour Lights", "The Testers", "track.wav", 3.0),
                (song.GetProperty("folder").GetString(), song.GetProperty("title").GetString(), song.GetProperty("artist").GetString(),
                 song.GetProperty("audio").GetString(), song.GetProperty("lengthSeconds").GetDouble()));
            var chart = Assert.Single(song.GetProperty("charts").EnumerateArray());
            // The hold counts among the 2 notes as well as in holds, and lastNoteMs is its end at
            // 1500, not its start at 1000.
            Assert.Equal(("Easy", "osu", 2, 1, 500.0, 1500.0),
                (chart.GetProperty("name").GetString(), chart.GetProperty("format").GetString(), chart.GetProperty("notes").GetInt32(),
                 chart.GetProperty("holds").GetInt32(), chart.GetProperty("firstNoteMs").GetDouble(), chart.GetProperty("lastNoteMs").GetDouble()));
            Assert.Empty(song.GetProperty("errors").EnumerateArray());

            var errors = user[1].GetProperty("errors").EnumerateArray().ToList();
            Assert.Contains(errors, e => e.GetProperty("file").GetString() == "more/Broken/steps.sm"
                && e.GetProperty("line").GetInt32() == 4 && e.GetProperty("message").GetString()!.Contains("a row of 3 lanes"));
            // A missing file has no line to point at, so the line is null.
            Assert.Contains(errors, e => e.GetProperty("line").ValueKind == JsonValueKind.Null
                && e.GetProperty("message").GetString()!.Contains("no audio file"));
            // Third also lists chart.osu, so the chart is picked by its file name. The section
            // with mustHitSection false gives the one opponent note; the other gives the player's
            // two, of which the one with length 500 is the hold.
            var own = user[2].GetProperty("charts").EnumerateArray().Single(c => c.GetProperty("file").GetString() == "Third.json");
            Assert.Equal(("HARD", "singoff", 2, 1, 1), (own.GetProperty("name").GetString(), own.GetProperty("format").GetString(),
                own.GetProperty("notes").GetInt32(), own.GetProperty("opponentNotes").GetInt32(), own.GetProperty("holds").GetInt32()));
            // The log went to standard error.
            Assert.Contains("Listed 28 built-in song(s) and 3", r.stderr);
        }
        finally { Directory.Delete(dir, true); }
    }
}
