using Singoff.Engine;
using Singoff.Game.Match;
using Singoff.Game.SongData;
using static Singoff.Game.Tests.Match.MatchFixture;

namespace Singoff.Game.Tests.Match;

/// <summary>A practice's music starts mid-song through the same exact start as a match's, and goes round its loop so.</summary>
[Collection("World")]
public class PracticeStartTests
{
    // The practice's music is due between two updates: its tracks are handed over ahead of the moment, and the update
    // after it places the clock where the music is, not where the late update would have started it.
    [Theory]
    [InlineData(SongMode.HARD, 0.007)]
    [InlineData(SongMode.HARD, 0.045)]
    [InlineData(SongMode.NORMAL, 0.0133)]
    public void APracticeStartsItsTracksAheadAndItsClockWhereTheMusicWasDue(SongMode mode, double step)
    {
        using var f = new MatchFixture();
        f.host.step = step;
        f.WriteChart(Song1, mode, Section(true, (9000, 1, 0), (9500, 2, 0), (12000, 0, 0)));
        f.SetAudio(Song1, 30f);
        Assert.Null(MatchStarter.StartPractice(Song1, mode, new PracticeRange { from = 8.5, to = 12.5, loop = true }));
        var d = f.driver;
        Assert.True(f.host.Until(() => d.Clock.timelineStartedAt > 0 && d.IsStartGame, 3000));
        double lead = Math.Max(0, d.TravelTime - (d.m_PracticeFirstNote - d.m_PracticeMusicStart));
        double due = d.Clock.timelineStartedAt + lead;
        Assert.True(f.host.Until(() => Time.timeAsDouble + step + 1e-6 >= due, 3000));
        Assert.False(d.IsStartCountTime);
        Assert.True(d.m_AudioInst!.isPlaying, "the track is handed over before its moment");

        f.host.Frame();
        double late = Time.timeAsDouble - due;
        Assert.True(d.IsStartCountTime);
        Assert.True(late > 1e-4, "the music's moment falls on a frame");
        Assert.Equal(lead, d.m_Session.musicStartedAt!.Value, 6);
        Assert.Equal(d.m_PracticeMusicStart + late, d.Clock.time, 6);
        // The track, counted on by the frame, is one step ahead of the clock until the next update.
        Assert.Equal(d.Clock.time + step, d.m_AudioInst.time, 4);

        // Round the loop twice: the track goes back to its start with the clock, and never slips from it.
        Assert.True(f.host.Until(() => d.m_PracticeLoops >= 2 && d.Clock.time > d.m_PracticeFirstNote, 20_000));
        Assert.Equal(d.Clock.time + step, d.m_AudioInst.time, 3);
        Assert.InRange(d.m_Session.maxDriftMs!.Value, 0.0, 0.1);
    }
}
