/*
 * Tests the bar that plots how early or late recent presses were, and the win screen's summary of
 * the same offsets. The bar tests build a meter on a match fixture, start a match, then change a
 * setting or add offsets in milliseconds to the driver's list and step a frame before reading the
 * bar. The summary test fills that list and opens the win screen directly, with no meter.
 */
using Singoff.Engine;
using Singoff.Game.Match;
using Singoff.Game.Scenes;
using Singoff.Game.Screens;
using Singoff.Game.Settings;
using Singoff.Game.SongData;
using Singoff.Game.Tests.Match;

namespace Singoff.Game.Tests.Screens;

/// <summary>
/// Sharing a collection keeps xUnit from running these tests beside others in it, which matters
/// because they change the static GameSettings.Current.
/// </summary>
[Collection("World")]
public class HitErrorMeterTests
{
    static HitErrorMeter BuildMeter(MatchFixture f)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        var canvas = new GameObject("Lane Canvas");
        canvas.AddComponent<Singoff.Engine.UI.RectTransform>();
        canvas.AddComponent<Singoff.Engine.UI.Canvas>();
        var meter = MatchScene.BuildHitErrorMeter(canvas.transform, camera);
        f.host.Frame();
        return meter;
    }

    /// <summary>
    /// Counts by activeInHierarchy, so a hidden bar gives 0 whatever its ticks hold.
    /// </summary>
    static int ShownTicks(HitErrorMeter meter) => meter.m_Ticks.Count(t => t.gameObject.activeInHierarchy);

    [Fact]
    public void TheMeterIsHiddenByDefaultAndShowsOnlyWhileAMatchRunsWithItTurnedOn()
    {
        using var f = new MatchFixture();
        var meter = BuildMeter(f);
        var bar = meter.m_Root!;

        Assert.False(GameSettings.Current.hitErrorMeter);
        f.StartCountedIn(SongMode.HARD);
        Assert.False(bar.activeInHierarchy);

        GameSettings.Current.hitErrorMeter = true;
        f.host.Frame();
        Assert.True(bar.activeInHierarchy);
        Assert.Equal(0, ShownTicks(meter));

        // The song's time runs out: the result flow takes over and the meter goes.
        f.driver.EndGame();
        f.host.Frame();
        Assert.False(bar.activeInHierarchy);
    }

    [Fact]
    public void TheLastTwentyPressesShowAsTicksAcrossTheJudgeableWindowOlderOnesFainter()
    {
        using var f = new MatchFixture();
        var meter = BuildMeter(f);
        GameSettings.Current.hitErrorMeter = true;
        f.StartCountedIn(SongMode.HARD);
        // The fixture's notes fall 12 units in 4 s: 1.5 units either side is a window of 500 ms.
        meter.m_JudgeableDistance = 1.5f;
        var errors = f.driver.m_HitErrors;
        // More than the bar can hold, so the oldest must drop out; the three distinct offsets
        // added next become ages 2, 1 and 0.
        for (int i = 0; i < 30; i++) errors.Add(100.0);
        errors.Add(-250.0);
        errors.Add(900.0);
        errors.Add(0.0);

        f.host.Frame();

        Assert.Equal(HitErrors.RecentCount, ShownTicks(meter));
        float half = meter.m_HalfWidth;
        // Rules out a bar of no width, on which every position below would match at 0.
        Assert.True(half > 50f);
        Assert.Equal(0f, X(meter, 0), 3);
        Assert.Equal(half, X(meter, 1), 3);          // beyond the window: pinned to the late end
        Assert.Equal(-0.5f * half, X(meter, 2), 3);  // half the window early
        // The newest of the 100 ms presses: 100 / 500 = 0.2 of the half width, on the late side.
        Assert.Equal(0.2f * half, X(meter, 3), 3);
        for (int age = 1; age < HitErrors.RecentCount; age++)
            Assert.True(meter.m_Ticks[age].color.a < meter.m_Ticks[age - 1].color.a);
        // A PERFECT and a BAD press differ in colour.
        Assert.NotEqual(meter.m_Ticks[0].color.WithAlpha(1f), meter.m_Ticks[1].color.WithAlpha(1f));

        // A new match starts with an empty bar.
        f.StartCountedIn(SongMode.HARD);
        Assert.Equal(0, ShownTicks(meter));
    }

    /// <summary>
    /// Age 0 is the newest press; x is negative for early and positive for late.
    /// </summary>
    static float X(HitErrorMeter meter, int age) => meter.m_Ticks[age].rectTransform.anchoredPosition.X;

    /// <summary>
    /// The spread divides by the number of presses: 10, 20, 30 deviate by -10, 0, 10, and sqrt(200
    /// / 3) = 8.2 shows as 8, where dividing by one less would give 10. For -4 and -7 the mean -5.5
    /// shows as -6 and the spread 1.5 as 2.
    /// </summary>
    [Theory]
    [InlineData(new double[0], "\u2014", "\u2014")]
    [InlineData(new double[] { 10, 20, 30 }, "+20 ms late on average", "\u00B18 ms")]
    [InlineData(new double[] { -4, -7 }, "-6 ms early on average", "\u00B12 ms")]
    [InlineData(new double[] { 0.4, -0.4 }, "0 ms, on time on average", "\u00B10 ms")]
    public void TheWinScreenShowsTheMeanAndTheSpreadOfTheMatchsPresses(double[] offsets, string mean, string spread)
    {
        using var w = new ScreenWorld();
        foreach (var o in offsets) w.driver.m_HitErrors.Add(o);

        w.hud.ShowWin(0, new MatchStats());

        Assert.Equal(mean, w.winScreen.m_Figures!.m_TextTimingMean!.text);
        Assert.Equal(spread, w.winScreen.m_Figures!.m_TextTimingSpread!.text);
    }
}
