/*
 * Drives AnalysticManager and checks the exact text that reaches a recording analytics service.
 * Each test first creates a HeadlessHost, then puts a PendingCloud in Platforms.cloud and, where
 * events should pass, a CloudServicesManager whose IsLoaded flag the test sets by hand. Events
 * travel from AnalysticManager through that manager to the recorder, which turns each call into
 * one line. The remaining tests cover the ways an event is dropped and the single-instance rule of
 * AnalysticManager.
 */
using System.Globalization;
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Analytics;
using Singoff.Game.Platform;

namespace Singoff.Game.Tests.Analytics;

[Collection("World")]
public class AnalyticsEventTests
{
    /// <summary>A services manager whose analytics go to the returned recorder once <paramref name="ready"/>.</summary>
    static RecordingAnalytics InstallCloud(bool ready)
    {
        // The check of this cloud never completes, so IsLoaded keeps the value set below instead
        // of being changed by a finished check.
        var cloud = new PendingCloud();
        Platforms.cloud = cloud;
        var manager = new GameObject("Cloud Services").AddComponent<CloudServicesManager>();
        manager.IsLoaded = ready;
        return cloud.recorder;
    }

    /// <summary>
    /// Looks the operation up by name so that one theory can cover them all. A null argument means
    /// the method is called with no parameters, so a null value cannot be passed to an operation
    /// that takes one.
    /// </summary>
    static void Call(string operation, object? argument)
    {
        var method = typeof(AnalysticManager).GetMethod(operation)!;
        method.Invoke(AnalysticManager.Instance, argument == null ? null : new[] { argument });
    }

    [Theory]
    [InlineData("LogPlayLevel", 3, "level_start level=3")]
    [InlineData("LogPlayLevel", -1, "level_start level=-1")]
    [InlineData("LogWinLevel", 0, "level_complete level=0")]
    [InlineData("LogLoseLevel", 27, "level_fail level=27")]
    [InlineData("LogPlayArenaMode", 0, "level_start_arena level=0")]
    [InlineData("LogWinArenaMode", 9, "level_complete_arena level=9")]
    [InlineData("LogLoseArenaMode", 4, "level_fail_arena level=4")]
    [InlineData("LogWatchVideo", WatchVideoRewardType.NONE, "ads_reward_show type=NONE")]
    [InlineData("LogWatchVideo", WatchVideoRewardType.X3_COIN, "ads_reward_show type=X3_COIN")]
    [InlineData("LogWatchVideo", WatchVideoRewardType.ADD_COIN, "ads_reward_show type=ADD_COIN")]
    [InlineData("LogWatchVideo", WatchVideoRewardType.UNLOCK_SONG, "ads_reward_show type=UNLOCK_SONG")]
    [InlineData("LogShowInterstital", null, "ad_inter_show")]
    [InlineData("LogAdsInterClickShow", null, "ad_inter_click")]
    [InlineData("LogAdsInterShowFail", null, "ad_inter_show_fail")]
    [InlineData("LogAdsInterLoadSuccess", null, "ad_inter_load")]
    [InlineData("LogAdsInterLoadFail", null, "ad_inter_fail")]
    public void EachOperationSendsItsEventAndTextParameters(string operation, object? argument, string sent)
    {
        using var host = new HeadlessHost();
        var recorder = InstallCloud(ready: true);

        Call(operation, argument);

        // Comparing the whole list also fails the test if the operation sends a second event.
        Assert.Equal(new[] { sent }, recorder.calls);
    }

    [Fact]
    public void PlayLevelLogsItsLineAndNumbersIgnoreTheUserCulture()
    {
        using var host = new HeadlessHost();
        var log = new LogCapture();
        var recorder = InstallCloud(ready: true);
        // Saved here and put back in the finally block, so a failing call cannot leave the Swedish
        // culture behind for later code on this thread.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // Swedish writes its minus as U+2212.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("sv-SE");
            AnalysticManager.Instance.LogPlayLevel(-12);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        // Both expected texts use the ASCII hyphen, so formatting -12 with the current culture
        // would break the log line as well as the event.
        Assert.True(log.Has("Log Play Level -12"));
        Assert.Equal(new[] { "level_start level=-12" }, recorder.calls);
    }

    [Fact]
    public void EventsBeforeReadinessAreDroppedWithoutATrace()
    {
        using var host = new HeadlessHost();
        var log = new LogCapture();
        var recorder = InstallCloud(ready: false);

        AnalysticManager.Instance.LogWinLevel(2);
        AnalysticManager.Instance.LogAdsInterLoadFail();
        AnalysticManager.Instance.LogPlayLevel(5);
        // Runs a few frames so that an event queued for later, rather than dropped, would show up
        // in the recorder.
        host.Frames(3);

        Assert.Empty(recorder.calls);
        // The play line is logged even though its event is dropped; the dropped win event leaves
        // nothing in the log.
        Assert.True(log.Has("Log Play Level 5"));
        Assert.Equal(0, log.Count("level_complete"));
    }

    [Fact]
    public void EventsWithoutAServicesManagerAreDropped()
    {
        using var host = new HeadlessHost();
        var cloud = new PendingCloud();
        Platforms.cloud = cloud;

        AnalysticManager.Instance.LogWatchVideo(WatchVideoRewardType.X3_COIN);
        AnalysticManager.Instance.LogShowInterstital();

        Assert.Null(CloudServicesManager.Instance);
        // The recorder is read from the cloud directly because no services manager exists to lead
        // to it.
        Assert.Empty(cloud.recorder.calls);
    }

    [Fact]
    public void FirstAccessMakesOneManagerObjectAndALaterCopyRemovesItself()
    {
        using var host = new HeadlessHost();
        // Nothing exists before the first access, which shows that reading Instance is what
        // creates the object.
        Assert.Null(GameObject.Find("Analystic Manager"));

        var first = AnalysticManager.Instance;
        var copy = new GameObject("Analystic Manager copy").AddComponent<AnalysticManager>();

        Assert.Same(first, AnalysticManager.Instance);
        Assert.Same(first.gameObject, GameObject.Find("Analystic Manager"));
        // The copy is already destroyed when AddComponent returns; no frame has to run first.
        Assert.True(copy.gameObject.isDestroyed);
    }
}
