using Singoff.Engine;
using Singoff.Game.Match;
using Singoff.Game.SongData;
using Singoff.Game.Tests.EndToEnd;

namespace Singoff.Game.Tests.Match;

/// <summary>
/// A song's first play renders its audio. That must happen before its countdown, ideally while the player is still on
/// the pre-start panel, and leave nothing of the render's buffers behind once the match is under way; in a window the
/// countdown waits for the match's textures.
/// </summary>
[Collection("World")]
public class FirstPlayTests
{
    const string Song = "Final-Bow";
    const string Rendered = "SongAudio: rendered " + Song + " ";

    [Fact]
    public void TheSongIsRenderedOnAWorkerWhileThePreStartPanelShowsAndPlayDoesNotRenderItAgain()
    {
        using var run = new GameRun(sharedAudio: false);
        run.menu.OnOpenFreePlay();
        run.host.Frames(2);
        run.freePlay.OnOpenPanelPreStart(Song);

        run.UntilLogged(Rendered);
        Assert.False(run.driver.IsStartGame);
        Assert.True(run.freePlay.m_PanelPreStart!.activeSelf);
        run.freePlay.OnPlay();
        run.host.Frames(2);

        Assert.True(run.driver.IsStartGame);
        Assert.Equal(1, run.Logged(Rendered));
        Assert.Empty(run.errors);
    }

    // Before, the collection ahead of the countdown ran while the cache's encoder still held both parts' samples, and
    // left the large-object heap as they had spread it: some 90 MB more at the countdown than before the start.
    [Fact]
    public void AfterAFirstPlaysRenderTheManagedHeapAtTheCountdownIsNearTheCachedPlays()
    {
        using var run = new GameRun(sharedAudio: false);
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        long before = GC.GetGCMemoryInfo().HeapSizeBytes;
        run.StartSong(Song, SongMode.CRAZY, autoplay: true);
        Assert.Equal(1, run.Logged(Rendered));
        long first = GC.GetGCMemoryInfo().HeapSizeBytes;
        run.driver.OnHome();
        run.host.Frames(2);

        run.StartSong(Song, SongMode.CRAZY, autoplay: true);
        Assert.Equal(1, run.Logged(Rendered));
        long cached = GC.GetGCMemoryInfo().HeapSizeBytes;

        const long Slack = 12 * 1024 * 1024;
        string figures = "managed heap before the start " + before / 1048576 + " MB; after the collection before the countdown "
            + first / 1048576 + " MB on the first play, " + cached / 1048576 + " MB cached";
        Assert.True(first <= before + Slack && first <= cached + Slack, figures);
        Assert.Empty(run.errors);
    }

    // Headless nothing draws: the same as a window whose host rasterises what the warm-up lists, at a moment of its choosing.
    // A practice's lead-in, from mid-song, waits as a match's countdown does.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InAWindowTheCountdownWaitsForTheMatchsTexturesAndTheyIncludeTheOpponentsFrames(bool practice)
    {
        using var run = new GameRun();
        SpriteWarmup.active = true;
        if (practice)
        {
            run.driver.IsActiveAutoPlay = true;
            Assert.Null(MatchStarter.StartPractice(Song, SongMode.CRAZY, new PracticeRange { from = 30 }));
            run.menu.Hide();
        }
        else run.StartSong(Song, SongMode.CRAZY, autoplay: true);
        run.host.Frames(10);
        Assert.False(run.driver.IsStartGame);
        Assert.True(SpriteWarmup.waiting > 0);

        var made = new HashSet<Sprite>();
        while (SpriteWarmup.TryTake(out var sprite))
        {
            sprite.backendHandle = new object();
            made.Add(sprite);
        }
        run.host.Frames(3);

        Assert.True(run.driver.IsStartGame);
        var opponent = run.driver.m_Player2!.GetComponentInChildren<Animator>()!.runtimeAnimatorController!;
        foreach (var state in opponent.states)
            foreach (var frame in state.frames ?? [])
                Assert.Contains(frame, made);
        foreach (var cue in run.driver.m_StartSprites)
            if (cue != null) Assert.Contains(cue, made);
        Assert.Equal(System.Runtime.GCLatencyMode.SustainedLowLatency, System.Runtime.GCSettings.LatencyMode);
        Assert.Empty(run.errors);
    }

    [Fact]
    public void EachSongLogsItsLongestUpdateGapFromTheFirstCueAndItsMemory()
    {
        using var run = new GameRun();
        run.StartSong("Cargo-Hymn", SongMode.HARD, autoplay: true);
        run.RunToSongEnd(GameRun.SongFrames(GameRun.Chart("Cargo-Hymn", SongMode.HARD), SongMode.HARD));

        Assert.Equal(1, run.Logged(SongSteadiness.LogTag + "Cargo-Hymn HARD: the longest update 16.7 ms after the one before from the first cue to the end; cues shown 4 of 4; memory: managed heap "));
        Assert.Equal(4, run.driver.m_Steadiness.cuesShown);
        Assert.True(run.driver.m_Steadiness.firstCueShown);
    }
}
