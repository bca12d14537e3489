using System.Text.Json.Nodes;
using Singoff.Game.Match;
using Singoff.Game.Scenes;
using Singoff.Game.Services;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.EndToEnd;

/// <summary>Sustains as long as the chart reader takes, played through the real game from the content folder's override.</summary>
[Collection("World")]
public class LongHoldTests
{
    const int Holds = 3;
    const int LongestSustainMs = 599_999;

    [Fact]
    public void TenMinuteSustainsPlayToTheResultWithFewTrailPiecesEverInPlay()
    {
        string user = Path.Combine(Path.GetTempPath(), "singoff-long-holds-" + Guid.NewGuid().ToString("N"));
        try
        {
            WriteChart(user);
            using var run = new GameRun(userRoot: user);
            run.StartSong(WeekTable.TutorialSong, SongMode.NORMAL, autoplay: true);
            // Every hold's trail at its fullest, and one more for the chart's own short sustains.
            int bound = (Holds + 1) * HoldTrail.MaxPiecesInPlay(MatchScene.ReceptorY + MatchScene.StartDistance);
            // The song lasts until the last hold has been let go: about ten minutes past the track's own end.
            int frames = GameRun.SongFrames(run.driver.m_Song!, SongMode.NORMAL) + (int)(LongestSustainMs / 1000.0 / GameRun.Step), laying = 0;
            for (int i = 0; i < frames && !run.hud.IsResultOpen; i++)
            {
                run.host.Frame();
                laying = Math.Max(laying, run.driver.layingTrails);
                int made = SimplePool.GetMadeCount(MatchPools.PlayerLine);
                Assert.True(made <= bound, "frame " + i + ": " + made + " trail pieces out at once, more than " + bound);
            }

            Assert.True(run.hud.IsResultOpen, "no result screen within " + frames + " frames\n" + run.Errors());
            Assert.True(laying >= Holds, "the long sustains were not read: at most " + laying + " trails laid at once");
            Assert.Equal(0, run.driver.layingTrails);
            Assert.Empty(run.errors);
        }
        finally
        {
            Directory.Delete(user, true);
        }
    }

    /// <summary>The tutorial's own chart with the first note of its first player sections held as long as the reader allows.</summary>
    static void WriteChart(string user)
    {
        string name = ChartReader.ResourcePath(WeekTable.TutorialSong, SongMode.NORMAL) + ".json";
        var chart = JsonNode.Parse(File.ReadAllText(Path.Combine(RepoContent.Root(), name)))!;
        int changed = 0;
        foreach (var section in chart["song"]!["notes"]!.AsArray())
        {
            var notes = section!["sectionNotes"]!.AsArray();
            if (changed == Holds || section["mustHitSection"]!.GetValue<bool>() != true || notes.Count == 0) continue;
            notes[0]![2] = LongestSustainMs;
            changed++;
        }
        Assert.Equal(Holds, changed);
        string file = Path.Combine(user, name);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, chart.ToJsonString());
    }
}
