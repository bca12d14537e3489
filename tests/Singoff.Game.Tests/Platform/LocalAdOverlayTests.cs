/*
 * Exercises full-screen ads from Show to close: the game's suspension, input, rewards, events,
 * disposal and the picture itself. While an ad is up, host frames advance the ad and not the game,
 * so Time.frameCount and the game's update count stand still. Events raised meanwhile wait for the
 * first game frame after the close, which is why tests run one more Frame before reading them.
 * With the simulated viewer, RunUntilClosed lets the ad close itself; with headlessViewer false,
 * the test has to press the button or a key.
 */
using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Platform;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.Platform;

[Collection("World")]
public sealed class LocalAdOverlayTests
{
    [Fact]
    public void InterstitialSuspendsTheGameAndItsEventsReachTheFirstFrameAfter()
    {
        using var w = new LocalAdTestWorld();
        w.settings.adCloseAfterSeconds = 2f;
        var music = w.game.gameObject.AddComponent<AudioSource>();
        // Twenty seconds of samples, so the clip cannot run out during the test and be mistaken
        // for a pause.
        music.clip = AudioClip.Create("tone", new float[48000 * 20], 1, 48000);
        music.Play();
        w.LoadReady(LocalAdFormat.Interstitial);
        // Drops the loaded event, leaving just what showing the ad produces.
        w.events.Clear();

        w.ads.ShowInterstitial("unit");
        w.host.Frame();
        int shownAt = Time.frameCount;
        int updates = w.game.updates;
        float musicAt = music.time;
        Assert.Same(w.ads.overlay, FrameLoop.overlay);
        Assert.False(music.isPlaying);
        Assert.Equal("pause True@" + shownAt, w.game.heard[^1]);

        // The simulated viewer closes it as soon as the close button works: 2 s of 1/60 s updates.
        int ticks = w.RunUntilClosed();
        // Two seconds at 60 updates a second are 120 ticks, with two more allowed for opening and
        // closing.
        Assert.InRange(ticks, 120, 122);
        // The frame count has not moved although over a hundred ticks ran, so the game saw no
        // frame under the ad.
        Assert.Equal(shownAt, Time.frameCount);
        Assert.Equal(updates, w.game.updates);
        Assert.Equal("pause False@" + shownAt, w.game.heard[^1]);
        Assert.True(music.isPlaying);
        Assert.Equal(musicAt, music.time, 4);
        // The ad is closed, yet its events still wait for a game frame.
        Assert.Empty(w.events);

        w.host.Frame();
        // Both events carry the same frame, in the order in which they happened.
        Assert.Equal(new[] { "interstitial displayed@" + (shownAt + 1), "interstitial hidden@" + (shownAt + 1) }, w.events);
        Assert.Equal(updates + 1, w.game.updates);
        Assert.False(w.ads.IsInterstitialReady("unit"));
        Assert.Null(GameObject.Find("Local Ad"));
        Assert.Contains("Local ads: interstitial closed after 2.0 s", w.lines);
    }

    /// <summary>
    /// The video lasts 3 s, or 180 ticks; an early closer leaves after 1 s, or 60 ticks. The reward
    /// has to come before hidden, so a game that moves on at hidden already has it.
    /// </summary>
    [Theory]
    [InlineData(false, 180, "Local ads: rewarded video closed after 3.0 s with its reward", new[] { "rewarded displayed", "rewarded reward", "rewarded hidden" })]
    [InlineData(true, 60, "Local ads: rewarded video closed after 1.0 s before its end: no reward", new[] { "rewarded displayed", "rewarded hidden" })]
    public void RewardedVideoPaysOnlyWhenWatchedToItsEnd(bool closesEarly, int ticks, string closedLine, string[] expected)
    {
        using var w = new LocalAdTestWorld();
        w.settings.viewerClosesEarly = closesEarly;
        w.LoadReady(LocalAdFormat.Rewarded);
        w.events.Clear();
        w.ads.ShowRewardedAd("unit");
        w.host.Frame();
        int shownAt = Time.frameCount;

        var overlay = w.ads.overlay!;
        var countdown = overlay.root!.transform.Find("Reward")!.gameObject.GetComponent<Text>()!;
        var progress = overlay.root.transform.Find("Progress/Fill")!.gameObject.GetComponent<Image>()!;
        Assert.Equal("Reward in 3 s", countdown.text);
        // Thirty ticks are 0.5 s: the 2.5 s left are rounded up to 3 in the text, and the bar
        // stands at 0.5 / 3 = 1/6.
        w.host.Frames(30);
        Assert.Equal("Reward in 3 s", countdown.text);
        Assert.Equal(1f / 6f, progress.fillAmount, 2);

        // Adds the 30 ticks already run by hand, so the total can be compared with the full
        // duration.
        Assert.InRange(w.RunUntilClosed() + 30, ticks, ticks + 2);
        Assert.Contains(closedLine, w.lines);
        w.host.Frame();
        Assert.Equal(expected.Select(e => e + "@" + (shownAt + 1)), w.events);
    }

    [Fact]
    public void KeysPressedUnderTheAdReachOnlyTheAd()
    {
        using var w = new LocalAdTestWorld(headlessViewer: false);
        var canvas = new GameObject("Game Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var play = new GameObject("Play");
        play.transform.SetParent(canvas.transform, false);
        play.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 80));
        play.AddComponent<Image>();
        var button = play.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        w.host.Frame();
        // With the game's button selected, a Return that slipped past the ad would press it and
        // raise clicks.
        button.Select();
        w.LoadReady(LocalAdFormat.Interstitial);
        w.ads.ShowInterstitial("unit");
        w.host.Frame();
        var overlay = w.ads.overlay!;
        // The ad makes itself the modal root, which confines the UI's input to it.
        Assert.Same(overlay.root!.transform, EventSystem.modalRoot);

        // Before the close button works, Enter and a click on the game's button do nothing, to the ad or the game.
        w.host.Tap(KeyCode.A);
        w.host.Tap(KeyCode.Return);
        w.host.Click(LocalAdTestWorld.Centre(button));
        // Still short of the one second after which the ad can be closed.
        w.host.Frames(10);
        Assert.True(overlay.isOpen);
        Assert.Contains("Local ads: key A went to the ad, not to the game", w.lines);

        w.host.Frames(60);
        Assert.True(overlay.closeAvailable);
        Assert.True(overlay.isOpen);
        w.host.Tap(KeyCode.Return);
        w.host.Frames(2);
        Assert.False(overlay.isOpen);
        Assert.Null(EventSystem.modalRoot);
        // Closing hands the selection back to the button that held it before the ad.
        Assert.Same(button, EventSystem.selected);

        w.host.Frame();
        w.host.Tap(KeyCode.B);
        w.host.Frames(2);
        // Still zero after the Return that closed the ad, so that key press did not also count for
        // the selected button.
        Assert.Equal(0, clicks);
        // Cuts the frame number off each entry; of the keys tapped, B alone may have reached the
        // game.
        Assert.Equal(new[] { "key B" }, w.game.heard.Where(h => h.StartsWith("key", StringComparison.Ordinal)).Select(h => h[..h.IndexOf('@')]));
    }

    [Theory]
    [InlineData("click")]
    [InlineData("Escape")]
    [InlineData("Space")]
    [InlineData("Return")]
    public void CloseButtonAndKeysDismissTheAdOnlyOnceAvailable(string how)
    {
        using var w = new LocalAdTestWorld(headlessViewer: false);
        w.LoadReady(LocalAdFormat.Interstitial);
        w.events.Clear();
        w.ads.ShowInterstitial("unit");
        w.host.Frame();
        var overlay = w.ads.overlay!;
        var label = overlay.closeButton!.gameObject.transform.Find("Text")!.gameObject.GetComponent<Text>()!;
        void Act()
        {
            if (how == "click") w.host.Click(LocalAdTestWorld.Centre(overlay.closeButton!));
            else w.host.Tap(Enum.Parse<KeyCode>(how));
        }

        Assert.Equal("Close in 1 s", label.text);
        Assert.False(overlay.closeButton!.interactable);
        // Tried too early, the same action must be ignored and not remembered for when the button
        // starts working.
        Act();
        w.host.Frames(3);
        Assert.True(overlay.isOpen);

        w.host.Frames(60);
        Assert.Equal("Close", label.text);
        Assert.True(overlay.closeButton!.interactable);
        // Ten seconds of updates, far beyond the one-second wait.
        w.host.Frames(600);
        Assert.True(overlay.isOpen); // nobody closes it but the player
        Act();
        w.host.Frames(2);
        Assert.False(overlay.isOpen);
        w.host.Frame();
        Assert.Contains(w.events, e => e.StartsWith("interstitial hidden@", StringComparison.Ordinal));
    }

    [Fact]
    public void RewardedVideoClosedEarlyByThePlayerEarnsNothingAndAClickOnItIsReported()
    {
        using var w = new LocalAdTestWorld(headlessViewer: false);
        w.LoadReady(LocalAdFormat.Rewarded);
        w.events.Clear();
        w.ads.ShowRewardedAd("unit");
        w.host.Frame();
        // Lands on the ad away from its close button, so it counts as a click on the ad and does
        // not close it.
        w.host.Click(new Vector2(640, 500));
        // Seventy ticks are about 1.2 s: late enough to skip, too early for the reward at 3 s.
        w.host.Frames(70);
        var label = w.ads.overlay!.closeButton!.gameObject.transform.Find("Text")!.gameObject.GetComponent<Text>()!;
        Assert.Equal("Skip (no reward)", label.text);
        w.host.Tap(KeyCode.Escape);
        w.RunUntilClosed(5);
        w.host.Frame();
        Assert.Equal(new[] { "rewarded displayed", "rewarded clicked", "rewarded hidden" }, w.events.Select(e => e[..e.IndexOf('@')]));
    }

    [Fact]
    public void ASecondFullScreenAdWhileOneIsUpFailsAndStaysLoaded()
    {
        using var w = new LocalAdTestWorld();
        w.LoadReady(LocalAdFormat.Rewarded);
        w.LoadReady(LocalAdFormat.Interstitial);
        w.events.Clear();
        w.ads.ShowInterstitial("unit");
        w.host.Frame();
        w.ads.ShowRewardedAd("unit");
        w.RunUntilClosed();
        w.host.Frame();
        // The refusal is queued with the first ad's events and so stands between its displayed and
        // hidden.
        Assert.Equal(new[] { "interstitial displayed", "rewarded display failed DisplayFailed", "interstitial hidden" },
            w.events.Select(e => e[..e.IndexOf('@')]));
        // Unlike a failed display under displayfail, a refusal because another ad is up does not
        // use the ad up.
        Assert.True(w.ads.IsRewardedAdReady("unit"));
    }

    [Fact]
    public void DisposeWhileAnAdIsUpResumesTheGame()
    {
        using var w = new LocalAdTestWorld();
        w.LoadReady(LocalAdFormat.Interstitial);
        w.events.Clear();
        w.ads.ShowInterstitial("unit");
        w.host.Frame();
        Assert.NotNull(FrameLoop.overlay);
        int updates = w.game.updates;

        // Dispose has to take down the ad at once, without waiting for a frame: overlay, modal
        // root and objects are checked right after it.
        w.ads.Dispose();
        Assert.Null(FrameLoop.overlay);
        Assert.Null(EventSystem.modalRoot);
        Assert.Null(GameObject.Find("Local Ad"));
        Assert.StartsWith("pause False@", w.game.heard[^1]);
        w.host.Frames(3);
        // One update per frame again, and the disposed network delivers none of the events it
        // still held.
        Assert.Equal(updates + 3, w.game.updates);
        Assert.Empty(w.events);
    }

    [Fact]
    public void AWorldResetWithAnAdUpLeavesTheNewWorldFree()
    {
        using var w = new LocalAdTestWorld();
        var popup = new GameObject("Popup");
        popup.AddComponent<RectTransform>();
        // Set before the ad opens, so that closing has an earlier modal root it might restore.
        // After the reset that popup belongs to the old world and must not come back.
        EventSystem.modalRoot = popup.transform;
        w.LoadReady(LocalAdFormat.Interstitial);
        w.ads.ShowInterstitial("unit");
        w.host.Frame();

        // The order of a reset: the engine's state first, then the hooks that dispose the services.
        World.Reset();
        w.ads.Dispose();
        Assert.Null(FrameLoop.overlay);
        Assert.Null(EventSystem.modalRoot);
        var counter = new GameObject("After").AddComponent<LocalAdTestWorld.GameProbe>();
        w.host.Frames(2);
        // Two frames, two updates: no leftover overlay is holding the new world's game back.
        Assert.Equal(2, counter.updates);
    }

    [Fact]
    public void AnAdCoversTheWholeGameInItsWeeksColour()
    {
        using var w = new LocalAdTestWorld();
        var gameCanvas = new GameObject("Game Canvas");
        gameCanvas.AddComponent<RectTransform>();
        gameCanvas.AddComponent<Canvas>().sortingOrder = 500;
        w.LoadReady(LocalAdFormat.Interstitial);
        w.ads.ShowInterstitial("unit");
        w.host.Frame();

        var root = w.ads.overlay!.root!;
        // The game's canvas sits at 500, so the ad must sort higher to cover it.
        Assert.True(root.GetComponent<Canvas>()!.sortingOrder > 500);
        var backdrop = root.transform.Find("Backdrop")!.gameObject.GetComponent<Image>()!;
        Assert.Equal(new Rect(0, 0, RenderRegistry.logicalWidth, RenderRegistry.logicalHeight), backdrop.rectTransform.rect);
        // The first ad shown takes house ad 0, the card of week 1, so colour and title must both
        // be that week's.
        Assert.Equal(Catalogue.WeekColors[1], backdrop.color);
        Assert.True(backdrop.raycastTarget);
        Assert.Equal("Saltdocks - Grumm", root.transform.Find("Title")!.gameObject.GetComponent<Text>()!.text);
        w.RunUntilClosed();
    }

    /// <summary>
    /// Even indexes give a week's card and odd ones a song of that week, 18 to a round. Index 18
    /// returns to week 1's card, and 19 gives Ropeknot, its second song, where index 1 gave
    /// Cargo-Hymn; 54 = 3 * 18 begins the fourth round.
    /// </summary>
    [Theory]
    [InlineData(0, "Saltdocks - Grumm", "Now playing in Quaymouth: Week 1, Grumm sings Cargo-Hymn, Ropeknot and Foghorn-Hop in Saltdocks")]
    [InlineData(1, "Cargo-Hymn", "Now playing in Quaymouth: Cargo-Hymn, sung against Grumm in Saltdocks (Week 1)")]
    [InlineData(2, "Fishmarket - Scalla", null)]
    [InlineData(7, "Bell-Cord", null)]
    [InlineData(17, "Velvet-Rope", null)]
    [InlineData(18, "Saltdocks - Grumm", null)]
    [InlineData(19, "Ropeknot", null)]
    [InlineData(54, "Saltdocks - Grumm", null)]
    public void HouseAdsTakeTheWeeksAndTheirSongsInTurn(int index, string title, string? line)
    {
        var creative = LocalAdCreative.Pick(index);
        Assert.Equal(title, creative.title);
        // A null line in the data means that the title alone is checked.
        if (line != null) Assert.Equal(line, creative.line);
    }
}
