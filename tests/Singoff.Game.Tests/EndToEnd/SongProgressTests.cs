using Singoff.Game.Screens;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.EndToEnd;

/// <summary>The HUD's song progress bar in a real match: hidden through the countdown, then filling with the song clock.</summary>
[Collection("World")]
public class SongProgressTests
{
    [Theory]
    [InlineData(WeekTable.TutorialSong, SongMode.NORMAL)]
    [InlineData("Ropeknot", SongMode.CRAZY)]
    public void TheBarFollowsTheSongClockFromTheMusicToTheEnd(string name, SongMode mode)
    {
        using var run = new GameRun();
        var d = run.driver;
        var found = new List<SongProgress>();
        Singoff.Engine.EngineObject.FindObjectsOfType(found);
        var bar = Assert.Single(found);
        bool Shown() => bar.m_Root!.activeInHierarchy;

        run.StartSong(name, mode, autoplay: true);
        run.Until(() => { Assert.False(Shown()); return d.IsStartCountTime; }, GameRun.Minute, "the music");
        run.host.Frame();
        Assert.True(Shown());
        float length = d.m_SongTime;
        // The bar may read the clock before the driver moves it in a frame: it is at most a frame behind.
        float frame = 1.5f * (float)GameRun.Step / length;
        Assert.InRange(bar.fill, 0f, frame);

        run.Until(() => d.m_PlayTime >= length * 0.5f, (int)(length / GameRun.Step) + 60, "the middle of the song");
        run.host.Frame();
        // Whether the bar updates before or after the driver depends on the order behaviours came and went.
        float played = d.m_PlayTime / length;
        Assert.InRange(played, 0.5f, 0.5f + 2 * frame);
        Assert.InRange(bar.fill, played - frame, played);
        Assert.Equal(SongProgress.TimeText((int)MathF.Ceiling(length - d.m_PlayTime)), bar.m_TextLeft!.text);
        Assert.Matches(@"^\d+:\d\d$", bar.m_TextLeft.text);

        run.Until(() => !d.IsStartGame, (int)(length / GameRun.Step) + 60, "the end of the song");
        run.host.Frame();
        Assert.True(Shown());
        Assert.Equal(1f, bar.fill);
        Assert.Equal("0:00", bar.m_TextLeft.text);

        // A new start counts in again without it, and a match left shows none.
        d.OnRetry();
        run.host.Frame();
        Assert.False(Shown());
        run.Until(() => d.IsStartCountTime, GameRun.Minute, "the music again");
        run.host.Frame();
        Assert.True(Shown());
        d.OnHome();
        run.host.Frame();
        Assert.False(Shown());
        Assert.Empty(run.errors);
    }
}
