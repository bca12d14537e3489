using System.Globalization;
using Singoff.Engine;
using Singoff.Game.Platform;
using Singoff.Game.Services;

namespace Singoff.Game.Analytics;

/// <summary>
/// The game's analytics facade: one operation per event, each building the event's name and text parameters and
/// handing it to <see cref="CloudServicesManager"/>, which drops it while the service is not ready. Made on first
/// access; a later copy destroys its own object; the first survives scene loads.
/// </summary>
public sealed class AnalysticManager : Behaviour
{
    const string k_ObjectName = "Analystic Manager";

    static AnalysticManager? m_Instance;

    static AnalysticManager()
    {
        World.AddResetHook(() => m_Instance = null);
    }

    /// <summary>The instance; a scene object named "Analystic Manager" carrying it is created when none is alive.</summary>
    public static AnalysticManager Instance
    {
        get
        {
            if (IsAlive(m_Instance)) return m_Instance!;
            var created = new GameObject(k_ObjectName).AddComponent<AnalysticManager>();
            // Awake has claimed the slot when the object is live; one built into a scene still loading wakes later.
            if (!IsAlive(m_Instance)) m_Instance = created;
            return m_Instance!;
        }
    }

    protected override void Awake()
    {
        Singleton.ClaimGuarded(ref m_Instance, this);
    }

    protected override void OnDestroy()
    {
        if (m_Instance == this) m_Instance = null;
    }

    protected override void OnApplicationQuit() => Platforms.Flush();

    public void LogPlayLevel(int level)
    {
        Debug.Log("Log Play Level " + Text(level));
        Send("level_start", "level", Text(level));
    }

    public void LogWinLevel(int level) => Send("level_complete", "level", Text(level));

    public void LogLoseLevel(int level) => Send("level_fail", "level", Text(level));

    public void LogPlayArenaMode(int weekID) => Send("level_start_arena", "level", Text(weekID));

    public void LogWinArenaMode(int level) => Send("level_complete_arena", "level", Text(level));

    public void LogLoseArenaMode(int level) => Send("level_fail_arena", "level", Text(level));

    public void LogWatchVideo(WatchVideoRewardType type) => Send("ads_reward_show", "type", type.ToString());

    public void LogShowInterstital() => Send("ad_inter_show");

    public void LogAdsInterClickShow() => Send("ad_inter_click");

    public void LogAdsInterShowFail() => Send("ad_inter_show_fail");

    public void LogAdsInterLoadSuccess() => Send("ad_inter_load");

    public void LogAdsInterLoadFail() => Send("ad_inter_fail");

    static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    static void Send(string eventName) => CloudServicesManager.Instance?.LogAnalyticsEvent(eventName);

    static void Send(string eventName, string parameterName, string value)
    {
        var cloud = CloudServicesManager.Instance;
        if (cloud == null) return;
        cloud.LogAnalyticsEvent(eventName, new List<AnalyticsParameter>(1) { new(parameterName, value) });
    }
}
