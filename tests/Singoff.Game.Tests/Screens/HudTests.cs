/*
 * Runs the match HUD inside a ScreenWorld and checks what its components show and where their
 * rectangles lie. One test feeds shares to the HUD's point bar and to the lose screen's, another
 * follows a song's name and icon from setup to hiding, and the last measures HUD elements and
 * popup panels against the 1280 by 720 canvas. Each test builds and disposes its own world. The
 * list helper at the end serves the layout test.
 */
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Art;
using Singoff.Game.Scenes;
using Singoff.Game.Screens;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.Screens;

/// <summary>
/// Classes in one xUnit collection don't run in parallel, which matters because the engine's state,
/// such as PopupMessage.Instance, is static.
/// </summary>
[Collection("World")]
public class HudTests
{
    /// <summary>
    /// Pairs of the share passed in and the share the bar must show: -0.4 becomes 0 and 1.7 becomes
    /// 1. NaN has its own row because it compares false with both limits, so a plain clamp would
    /// let it through.
    /// </summary>
    public static TheoryData<float, float> BarValues => new()
    {
        { 0.25f, 0.25f },
        { 0f, 0f },
        { 1f, 1f },
        { -0.4f, 0f },
        { 1.7f, 1f },
        { float.NaN, 0.5f },
        { float.PositiveInfinity, 1f },
        { float.NegativeInfinity, 0f },
    };

    [Theory, MemberData(nameof(BarValues))]
    public void TheBarShowsTheShareClampedAndTheMiddleForNotANumber(float share, float shown)
    {
        using var w = new ScreenWorld();
        w.Play();
        w.hud.UpdateSlider(share);
        // The lose screen gets the same raw share, so one loop can hold both bars to the same
        // clamping.
        w.hud.ShowLose(0, 0, share);
        w.host.Frame();

        foreach (var bar in new[] { w.hud.m_Slider!, w.loseScreen.m_SliderPoint! })
        {
            Assert.Equal(shown, bar.value);
            var look = bar.GetComponent<PointBar>()!;
            // The opponent's share on the opponent's side of the stage (right), the player's on the left.
            Assert.Equal(shown, look.m_OpponentFill!.fillAmount);
            Assert.Equal(FillOrigin.Right, look.m_OpponentFill.fillOrigin);
            // The two fills always make up the whole bar: 0.25 for the opponent leaves 0.75 for
            // the player.
            Assert.Equal(1f - shown, look.m_PlayerFill!.fillAmount);
            Assert.Equal(FillOrigin.Left, look.m_PlayerFill.fillOrigin);
            // The icon (or the gem) rides the line where the two sides meet.
            var area = bar.rectTransform.rect;
            // The opponent fills from the right, so the meeting line is measured back from xMax:
            // on a bar 400 wide, a share of 0.25 puts it 100 left of the right edge.
            Assert.Equal(area.xMax - area.width * shown, bar.handleRect!.rect.center.X, 0.01f);
        }
    }

    [Fact]
    public void IdleShowsNothingOfASongAndSetupSongShowsTheChartsOwnName()
    {
        using var w = new ScreenWorld();
        var icon = SkinArt.Star(true);
        Assert.False(w.hud.m_MatchRoot!.activeInHierarchy);
        Assert.False(w.hud.IsResultOpen);
        Assert.False(w.hud.IsScreenOpen);

        w.hud.SetupSong(new Song { songName = "Neon mile" });
        w.hud.SetPlayer2Icon(icon);
        Assert.True(w.hud.m_MatchRoot.activeInHierarchy);
        Assert.Equal("Neon mile", w.hud.m_TextSongName!.text);
        Assert.Same(icon, w.hud.m_ImagePlayer2Icon!.sprite);
        Assert.True(w.hud.m_ImagePlayer2Icon.isActiveAndEnabled);

        w.hud.HideMatch();
        Assert.False(w.hud.m_MatchRoot.activeInHierarchy);
        // Hiding also empties the text, so the old name is gone and not merely out of sight.
        Assert.Equal("", w.hud.m_TextSongName.text);
    }

    /// <summary>
    /// Starts at the transform itself and climbs to the root, so an object bearing the name counts
    /// as well as its descendants.
    /// </summary>
    static bool IsIn(RectTransform t, string name)
    {
        for (Transform? p = t.transform; p != null; p = p.parent)
            if (p.gameObject.name == name) return true;
        return false;
    }

    [Fact]
    public void TheHudKeepsToTheTopClearOfTheLanesAndTheScreensFitTheCanvas()
    {
        using var w = new ScreenWorld();
        w.Play();
        // Along the top; what reaches lower (the point bar beside the banner's band, the combo and the accuracy under it)
        // keeps right of the lanes' column, and above the singers (see MainSceneTests).
        // The match's camera centres x = 0 and shows the view's height on the canvas' 720 pixels.
        float lanesRight = 640f + (MatchScene.LaneX(NotePos.RIGHT) + MatchScene.NoteSize * 0.5f) * 720f / (2f * MatchScene.OrthographicSize);
        // The opponent's icon rides the split to either end of the bar.
        foreach (float share in new[] { 0f, 1f })
        {
            // Both extremes are tried because the handle moves with the share, and its rectangle
            // must stay on the canvas at either end.
            w.hud.UpdateSlider(share);
            foreach (var g in w.hud.m_MatchRoot!.GetComponentsInChildrenList<RectTransform>(includeInactive: true))
            {
                if (g.gameObject == w.hud.m_MatchRoot) continue;
                var r = g.rect;
                // Y grows downwards from the top edge. Only the object named Accuracy, and Combo
                // with its descendants, may reach down to 212; the rest must end by 136.
                Assert.True(r.y >= 0 && r.yMax <= (g.gameObject.name == "Accuracy" || IsIn(g, "Combo") ? 212f : 136f), g.gameObject.name + " " + r + " leaves the top");
                Assert.True(r.x >= 0 && r.xMax <= 1280f, g.gameObject.name + " " + r + " leaves the canvas at a share of " + share);
                // Something ending at 72 or higher may span the lanes' column; anything lower, say
                // from 60 to 100, must begin right of it.
                Assert.True(r.yMax <= 72f || r.x > lanesRight, g.gameObject.name + " " + r + " reaches over the lanes (right edge " + lanesRight + ")");
            }
        }

        var screens = new[] { w.pause, w.winScreen.gameObject, w.loseScreen.gameObject, w.rate.gameObject, PopupMessage.Instance!.m_Root! };
        foreach (var screen in screens)
        {
            screen.SetActive(true);
            // Takes the first child as the panel, so a screen whose children are reordered would
            // be measured by the wrong rectangle.
            var panel = screen.transform.GetChild(0).gameObject.GetComponent<RectTransform>()!.rect;
            Assert.True(panel.x >= 0 && panel.y >= 0 && panel.xMax <= 1280 && panel.yMax <= 720, screen.name + " panel " + panel);
            foreach (var b in screen.GetComponentsInChildrenList<Button>(includeInactive: true))
            {
                var r = b.rectTransform.rect;
                Assert.True(r.x >= panel.x && r.y >= panel.y && r.xMax <= panel.xMax && r.yMax <= panel.yMax, b.gameObject.name + " leaves its panel");
            }
            screen.SetActive(false);
        }
    }
}

static class ComponentLists
{
    /// <summary>
    /// Wraps the overload that fills a caller's list, so that the result can be looped over
    /// directly. Inactive objects are left out unless asked for.
    /// </summary>
    public static List<T> GetComponentsInChildrenList<T>(this GameObject go, bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        go.GetComponentsInChildren(list, includeInactive);
        return list;
    }
}
