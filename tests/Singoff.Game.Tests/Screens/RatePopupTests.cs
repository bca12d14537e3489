/*
 * Drives the rate popup through a ScreenWorld and checks what an answer leaves behind: the stored
 * rate state, the callback, the opened link and the hidden popup. The tests replace
 * Application.urlOpener or hand ShowRate a callback that writes to a local list or counter, so the
 * order and number of effects can be asserted afterwards.
 */
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Screens;

namespace Singoff.Game.Tests.Screens;

[Collection("World")]
public class RatePopupTests
{
    static Button Answer(ScreenWorld w, string name) =>
        w.rate.transform.Find("Panel/" + name)!.gameObject.GetComponent<Button>()!;

    /// <summary>
    /// The last value is what GetRateGameState must return: 1 for rate, 2 for deny, 0 for later,
    /// with Escape counted as later.
    /// </summary>
    [Theory]
    [InlineData("ButtonRate", true, 1)]
    [InlineData("ButtonLater", true, 0)]
    [InlineData("ButtonDeny", true, 2)]
    [InlineData("Escape", true, 0)]
    [InlineData("ButtonRate", false, 1)]
    [InlineData("ButtonLater", false, 0)]
    [InlineData("ButtonDeny", false, 2)]
    public void EachAnswerStoresItsStateAndRunsTheCallbackBeforeTheLinkAndTheHiding(string answer, bool withCallback, int state)
    {
        using var w = new ScreenWorld();
        var steps = new List<string>();
        Application.urlOpener = url => steps.Add("open " + url);
        // Logs activeSelf at the moment the callback runs: "shown True" proves that hiding comes
        // after it.
        Action? callback = withCallback ? () => steps.Add("callback, shown " + w.rate.gameObject.activeSelf) : null;
        w.hud.ShowRate(callback);
        Assert.True(w.player.IsShowRate);
        w.host.Frame();

        if (answer == "Escape") w.Key(KeyCode.Escape);
        else w.Click(Answer(w, answer));

        Assert.Equal(state, w.player.GetRateGameState());
        Assert.False(w.rate.gameObject.activeSelf);
        var expected = new List<string>();
        if (withCallback) expected.Add("callback, shown True");
        if (answer == "ButtonRate") expected.Add("open " + StoreSettings.DefaultLinkRate);
        Assert.Equal(expected, steps);
    }

    [Theory]
    [InlineData("https://singoff.example/store", true)]
    [InlineData("file:///etc/passwd", false)]
    public void RateStoresOneEvenWhenTheLinkCannotOpen(string link, bool openerFails)
    {
        using var w = new ScreenWorld();
        int opened = 0;
        Application.urlOpener = _ =>
        {
            opened++;
            if (openerFails) throw new InvalidOperationException("no browser");
        };
        w.rate.linkRate = link;
        int calls = 0;
        w.hud.ShowRate(() => calls++);

        w.rate.OnRate();

        Assert.Equal(1, w.player.GetRateGameState());
        Assert.Equal(1, calls);
        Assert.False(w.rate.gameObject.activeSelf);
        // The web link reaches the opener once and its exception stays inside OnRate; the file
        // link must not reach the opener, so the count stays 0.
        Assert.Equal(openerFails ? 1 : 0, opened);
    }

    [Fact]
    public void ASecondShowRateReplacesTheCallback()
    {
        using var w = new ScreenWorld();
        var ran = new List<string>();
        w.hud.ShowRate(() => ran.Add("first"));
        w.hud.ShowRate(() => ran.Add("second"));

        w.rate.OnLater();

        Assert.Equal(new[] { "second" }, ran);
    }
}
