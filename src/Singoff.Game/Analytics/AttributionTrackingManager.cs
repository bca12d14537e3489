using System.Globalization;
using Singoff.Engine;
using Singoff.Game.Platform;
using Singoff.Game.Services;

namespace Singoff.Game.Analytics;

/// <summary>
/// One operation per install-attribution event; every event carries the app's "version". Guarded singleton that
/// survives scene loads; <see cref="Instance"/> never creates one, so a scene without it sends nothing.
/// </summary>
public sealed class AttributionTrackingManager : Behaviour
{
    static AttributionTrackingManager? m_Instance;

    static AttributionTrackingManager()
    {
        World.AddResetHook(() => m_Instance = null);
    }

    /// <summary>The live instance, or null.</summary>
    public static AttributionTrackingManager? Instance => IsAlive(m_Instance) ? m_Instance : null;

    protected override void Awake()
    {
        Singleton.ClaimGuarded(ref m_Instance, this);
    }

    protected override void OnDestroy()
    {
        if (m_Instance == this) m_Instance = null;
    }

    protected override void OnApplicationQuit() => Platforms.Flush();

    public void LogIntersAdClickToShow() => SendEvent("af_inters_ad_eligible");

    public void LogIntersAdLoaded() => SendEvent("af_inters_api_called");

    public void LogIntersAdStart() => SendEvent("af_inters_displayed");

    public void LogRewardAdClickToShow() => SendEvent("af_rewarded_ad_eligible");

    public void LogRewardAdLoaded() => SendEvent("af_rewarded_api_called");

    public void LogRewardAdStart() => SendEvent("af_rewarded_displayed");

    public void LogRewardAdShowCompleted() => SendEvent("af_rewarded_ad_completed");

    public void LogCompleteTutorial() => SendEvent("af_tutorial_completion");

    public void LogLevelAchieved(int level)
    {
        var values = new Dictionary<string, string>(2)
        {
            ["version"] = Application.version,
            ["af_level"] = level.ToString(CultureInfo.InvariantCulture),
        };
        SendEvent("af_level_achieved", values);
    }

    /// <summary>Sends the event with "version" alone.</summary>
    public void SendEvent(string eventName)
    {
        SendEvent(eventName, new Dictionary<string, string>(1) { ["version"] = Application.version });
    }

    /// <summary>Hands the event to the tracker; a tracker that fails is logged and the game goes on.</summary>
    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> eventValues)
    {
        try { Platforms.attribution.SendEvent(eventName, eventValues); }
        catch (Exception e) { Debug.Log("Attribution event " + eventName + " not sent: " + e.Message); }
    }
}
