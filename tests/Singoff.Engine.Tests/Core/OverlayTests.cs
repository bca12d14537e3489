/*
 * Checks what happens to the game while an IFrameOverlay is handed to FrameLoop.Suspend and until
 * FrameLoop.Resume takes it back. In between, frames go to OverlayTick, while game frames, updates
 * and sound stand still. Behaviours hear of this through OnApplicationPause, the same callback
 * that a pause of the host uses, so the tests also mix both sources and check that the calls stay
 * paired and in order.
 */
using Singoff.Engine.Headless;

namespace Singoff.Engine.Tests.Core;

[Collection("World")]
public class OverlayTests
{
    sealed class Cover : IFrameOverlay
    {
        public float time;
        public int ticks;

        public void OverlayTick(float unscaledDelta)
        {
            time += unscaledDelta;
            ticks++;
        }
    }

    sealed class Counter : Behaviour
    {
        public int updates;

        protected override void Update() => updates++;
    }

    [Fact]
    public void UnderAnOverlayTheGameStandsStillItsSoundPausesAndItHearsOfAPauseAndAResume()
    {
        using var host = new HeadlessHost();
        Probe.Journal.Clear();
        Probe.Make("app");
        var counter = new GameObject("c").AddComponent<Counter>();
        var music = counter.gameObject.AddComponent<AudioSource>();
        // Ten seconds of mono sound at 48000 samples per second, far longer than the second of
        // game time played here, so the clip cannot run out by itself.
        music.clip = AudioClip.Create("tone", new float[48000 * 10], 1, 48000);
        music.Play();
        host.Frames(30);
        float before = music.time;

        var cover = new Cover();
        FrameLoop.Suspend(cover);
        int frame = Time.frameCount;
        host.Frames(120);
        Assert.Equal(frame, Time.frameCount);
        Assert.Equal(30, counter.updates);
        Assert.Equal(120, cover.ticks);
        // 120 ticks of 1/60 second add up to 2 seconds.
        Assert.Equal(2f, cover.time, 3);
        Assert.Equal(before, music.time, 4);
        Assert.False(music.isPlaying);

        // The window losing and regaining the focus under the overlay changes nothing the game hears.
        host.SetPaused(true);
        host.SetPaused(false);
        FrameLoop.Resume(cover);
        Assert.True(music.isPlaying);
        host.Frames(30);
        Assert.Equal(60, counter.updates);
        // The 30 frames after the resume are worth 0.5 seconds of sound; 0.4 leaves some room.
        Assert.True(music.time > before + 0.4f);
        // Suspend, two SetPaused calls and Resume together give a single pair of notifications.
        Assert.Equal(new[] { "app.Pause:True", "app.Pause:False" }, Probe.Journal.Where(l => l.Contains("Pause")));
        Assert.Throws<ArgumentNullException>(() => FrameLoop.Suspend(null!));
    }

    sealed class CoverOnResume : Behaviour
    {
        public readonly Cover cover = new();
        public readonly List<bool> pauses = new();
        /// <summary>
        /// Shared by both instances, so the first one to hear a resume opens its cover and the
        /// other does not. As a static it outlives a test and has to be reset before use.
        /// </summary>
        public static bool opened;

        protected internal override void OnApplicationPause(bool pause)
        {
            pauses.Add(pause);
            // An overlay opened from inside the resume notification, as an app-open ad does.
            if (!pause && !opened && FrameLoop.overlay == null)
            {
                // Stays set for the rest of the test, so the resume that follows the closing of
                // this cover does not open another one.
                opened = true;
                FrameLoop.Suspend(cover);
            }
        }
    }

    [Fact]
    public void AnOverlayOpenedFromAResumeNotificationReachesEveryoneAndHidesEscape()
    {
        using var host = new HeadlessHost();
        CoverOnResume.opened = false;
        var a = new GameObject("a").AddComponent<CoverOnResume>();
        var b = new GameObject("b").AddComponent<CoverOnResume>();
        int cancels = 0;
        Singoff.Engine.UI.EventSystem.cancel += () => cancels++;
        host.Frame();
        host.SetPaused(true);
        host.SetPaused(false);
        // The cover of a is the one in place because a hears the resume before b does.
        Assert.Same(a.cover, FrameLoop.overlay);
        // Both hear the resume, then the pause of the overlay that the resume opened: in that order.
        Assert.Equal(new[] { true, false, true }, a.pauses);
        Assert.Equal(new[] { true, false, true }, b.pauses);
        host.Tap(KeyCode.Escape);
        host.Frames(2);
        // The Escape tapped under the overlay is not kept for later either: the final count is 1,
        // from the second tap alone.
        Assert.Equal(0, cancels);
        FrameLoop.Resume(a.cover);
        host.Tap(KeyCode.Escape);
        host.Frames(2);
        Assert.Equal(1, cancels);
    }
}
