/*
 * Plays one song to a win under autoplay in a headless run with its own data folder, then reads
 * the analytics journal from that folder and checks its level events. The run is disposed before
 * the journal is read, and the folder is deleted at the end even when an assertion fails.
 */
using System.Text.Json.Nodes;
using Singoff.Game.Analytics;
using Singoff.Game.Match;
using Singoff.Game.Platform;
using Singoff.Game.Progress;
using Singoff.Game.SongData;
using Singoff.Game.Tests.Progress;

namespace Singoff.Game.Tests.EndToEnd;

/// <summary>What a real match writes to the analytics journal in the data folder.</summary>
[Collection("World")]
public class AnalyticsJournalTests
{
    [Fact]
    public void AWonSongIsReportedAtItsPlaceInTheUnlockedListWhateverItsCapitals()
    {
        string dir = GameRun.NewDataDir();
        try
        {
            string song = ProgressFixtures.SongOne;
            using (var run = new GameRun(dataDir: dir))
            {
                // Events sent before the cloud service is up are not journalled.
                run.Until(() => CloudServicesManager.Instance!.IsServicesReady(), 100_000, "the cloud service");
                // Stored as the catalogue spells it, after the tutorial.
                Assert.Equal(new[] { "tutorial", song }, PlayerData.Instance.m_UnlockedSongs);
                // Without a capital in the name, the test could not tell a lookup that ignores
                // case from one that does not.
                Assert.NotEqual(song.ToLowerInvariant(), song);
                run.StartSong(song, SongMode.NORMAL, autoplay: true);
                run.RunToResult(GameRun.SongFrames(GameRun.Chart(song, SongMode.NORMAL), SongMode.NORMAL));
                Assert.Equal(MatchSession.Won, run.session.outcome);
                Assert.Empty(run.errors);
            }

            var levels = File.ReadAllLines(Path.Combine(dir, LocalAnalyticsService.FileName))
                .Select(l => JsonNode.Parse(l)!)
                .Where(e => ((string)e["name"]!).StartsWith("level_", StringComparison.Ordinal))
                .Select(e => (string)e["name"]! + " " + (string)e["parameters"]!["level"]!)
                .ToArray();
            // The level is the song's index counted from zero: "tutorial" is 0, so this song is 1.
            // File order is kept, so the start must come before the completion.
            Assert.Equal(["level_start 1", "level_complete 1"], levels);
        }
        finally { Directory.Delete(dir, true); }
    }
}
