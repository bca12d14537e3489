/*
 * Runs the game headless and checks which calls reach the system's display hold, and in what
 * order. A recorder stands in for the system hold and appends each call to a list, so an assertion
 * compares the whole history so far and a repeated or missing call fails it. Nothing here drives
 * DisplayAwake by itself: the test calls Update beside the host's frames, through Step or inside
 * an Until condition. A separate test gives the session bus hold unusable addresses and counts its
 * log lines.
 */
using Singoff.Desktop.Awake;
using Singoff.Engine;
using Singoff.Game.Match;
using Singoff.Game.Screens;
using Singoff.Soak;

namespace Singoff.Desktop.Tests;

/// <summary>When the window host keeps the display on, in the real game run headless: from a song's countdown to its
/// end, let go while it is paused, and never while the menu shows.</summary>
[Collection("World")]
public class DisplayAwakeTests
{
    sealed class Recorder : IAwakeHold
    {
        public readonly List<string> calls = new();
        public string name => "recorder";
        public void Hold() => calls.Add("hold");
        public void Release() => calls.Add("release");
        public void Dispose() => calls.Add("dispose");
    }

    [Fact]
    public void TheDisplayIsKeptOnWhileTheSongPlaysAndLetGoWhileItIsPaused()
    {
        var recorder = new Recorder();
        var awake = new DisplayAwake(recorder);
        // The menu's host is disposed before the song's boots, while the recorder and awake carry
        // over, so the empty list is also the song's starting point.
        using (var menu = new GameBoot(GameBoot.FindContentRoot(AppContext.BaseDirectory), GameBoot.SharedAudioCache))
        {
            // The menu asks for a display that never sleeps, but no song plays there.
            Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
            Step(menu.host, awake, 120);
            Assert.Empty(recorder.calls);
        }

        using var boot = new GameBoot(GameBoot.FindContentRoot(AppContext.BaseDirectory), GameBoot.SharedAudioCache,
            beforeBoot: () => { MatchLaunch.song = SongGenerate.TutorialName; MatchLaunch.autoplay = true; });
        var host = boot.host;
        var song = SongGenerate.Instance!;
        // The countdown holds it already.
        awake.Update();
        Assert.False(song.IsStartCountTime);
        Assert.Equal(["hold"], recorder.calls);

        // Until steps the frames itself, so its condition has to call Update; otherwise awake
        // would see none of them.
        Assert.True(host.Until(() => { awake.Update(); return song.m_PlayTime > 5; }, 3600), "the music never played 5 s");
        host.Tap(KeyCode.Escape);
        Step(host, awake, 2);
        Assert.True(PanelIngame.Instance!.m_PanelPause!.activeSelf);
        // Stays paused for 300 more updates: the list still ends in one release, so calls follow a
        // change of state, not each update.
        Step(host, awake, 300);
        Assert.Equal(["hold", "release"], recorder.calls);

        var resume = PanelIngame.Instance.m_PanelPause.GetComponent<PanelPause>()!.m_ButtonResume!;
        host.Click(resume.rectTransform.rect.center);
        Step(host, awake, 2);
        Assert.Equal(["hold", "release", "hold"], recorder.calls);

        Assert.True(host.Until(() => { awake.Update(); return PanelIngame.Instance.IsResultOpen; }, 4800), "the song never ended");
        Assert.Equal(["hold", "release", "hold", "release"], recorder.calls);
        Assert.False(awake.held);

        // Closing after the song asks nothing more of the system.
        awake.Dispose();
        Assert.Equal(["hold", "release", "hold", "release", "dispose"], recorder.calls);
    }

    [Theory]
    [InlineData(null, "no session bus")]
    [InlineData("unix:path=/nonexistent/singoff-test-bus", "the session bus's screensaver cannot be held off")]
    public void AMissingSessionBusIsOneLogLineAndNothingMore(string? address, string said)
    {
        var lines = new List<string>();
        Action<string, bool> listen = (line, _) => { lock (lines) lines.Add(line); };
        Debug.LineLogged += listen;
        try
        {
            // Two rounds of Release and Hold, then Dispose, must not throw and must together log
            // one line, so a repeated failure stays silent.
            var bus = new SessionScreenSaver(address);
            bus.Release();
            bus.Hold();
            bus.Release();
            bus.Hold();
            bus.Dispose();
        }
        finally { Debug.LineLogged -= listen; }
        var display = lines.Where(l => l.StartsWith("Display: ", StringComparison.Ordinal)).ToList();
        Assert.Single(display);
        Assert.Contains(said, display[0]);
    }

    /// <summary>
    /// Update comes after Frame so that it judges the state that frame left.
    /// </summary>
    static void Step(Engine.Headless.HeadlessHost host, DisplayAwake awake, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            host.Frame();
            awake.Update();
        }
    }
}
