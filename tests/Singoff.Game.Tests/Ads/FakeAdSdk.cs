/*
 * Stands in for the ad SDKs in tests: calls made to it are written to a list, and events go out
 * only through Raise. Load, show and banner calls pass through Record, which notes the call and
 * remembers the ad unit for its format. Raise then looks that unit up by the prefix of the event
 * name, so a test should let the adapter call a format before raising its events. Handlers run
 * inside Raise, and their effects can be checked right after it. Loading or showing an ad leaves
 * the readiness fields as they are.
 */
using Singoff.Engine;
using Singoff.Game.Platform;

namespace Singoff.Game.Tests.Ads;

/// <summary>
/// An ad-mediation SDK that records every call and raises its events only when a test asks. Readiness is up to the
/// test. It also stands in for the app-open SDK with loads that never complete. Error messages quote the ad unit, as
/// real SDKs do, so that tests can check the adapter keeps it out of the log.
/// </summary>
sealed class FakeAdSdk : IAdMediationSdk, IAppOpenAdSdk
{
    /// <summary>
    /// Names in the order called, without the ad unit. Tests usually compare counts taken before
    /// and after a step.
    /// </summary>
    public readonly List<string> calls = new();
    /// <summary>
    /// Null until SetSdkKey is called. The list of calls holds only the name, not the key.
    /// </summary>
    public string? sdkKey;
    public bool interstitialReady;
    public bool rewardedReady;
    // The ad unit each format was last called with, so that events carry it as a real SDK's do.
    readonly Dictionary<string, string> m_Units = new() { ["interstitial"] = "", ["rewarded"] = "", ["banner"] = "" };

    /// <summary>
    /// Matches the whole text, so a banner's creation is found only with its position, as in
    /// "CreateBanner " followed by the position's name.
    /// </summary>
    public int Count(string call) => calls.Count(c => c == call);

    public void SetSdkKey(string key)
    {
        sdkKey = key;
        calls.Add("SetSdkKey");
    }

    /// <summary>
    /// Does not raise the initialized event; a test does that with Raise("sdkInitialized") when it
    /// wants the start-up to go on.
    /// </summary>
    public void InitializeSdk() => calls.Add("InitializeSdk");

    /// <summary>
    /// Derived from the recorded calls, so it turns true with the first InitializeSdk, before the
    /// initialized event is raised, and clearing the list would turn it back.
    /// </summary>
    public bool isInitialized => Count("InitializeSdk") > 0;

    public event Action? OnSdkInitializedEvent;

    public void LoadInterstitial(string adUnitId) => Record("LoadInterstitial", adUnitId);

    /// <summary>
    /// Answers with the test's field whatever unit is asked for. A load does not set it and a show
    /// does not clear it.
    /// </summary>
    public bool IsInterstitialReady(string adUnitId) => interstitialReady;

    public void ShowInterstitial(string adUnitId) => Record("ShowInterstitial", adUnitId);

    public event Action<string, AdInfo>? OnInterstitialLoadedEvent;
    public event Action<string, AdError>? OnInterstitialLoadFailedEvent;
    public event Action<string, AdError, AdInfo>? OnInterstitialAdFailedToDisplayEvent;
    public event Action<string, AdInfo>? OnInterstitialHiddenEvent;
    public event Action<string, AdInfo>? OnInterstitialDisplayedEvent;

    public void LoadRewardedAd(string adUnitId) => Record("LoadRewardedAd", adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => rewardedReady;

    public void ShowRewardedAd(string adUnitId) => Record("ShowRewardedAd", adUnitId);

    public event Action<string, AdInfo>? OnRewardedAdLoadedEvent;
    public event Action<string, AdError>? OnRewardedAdLoadFailedEvent;
    public event Action<string, AdInfo>? OnRewardedAdDisplayedEvent;
    public event Action<string, AdError, AdInfo>? OnRewardedAdFailedToDisplayEvent;
    public event Action<string, AdInfo>? OnRewardedAdClickedEvent;
    /// <summary>
    /// Separate from the hidden event: raising "rewardedHidden" alone plays an ad closed without a
    /// reward.
    /// </summary>
    public event Action<string, AdInfo>? OnRewardedAdReceivedRewardEvent;
    public event Action<string, AdInfo>? OnRewardedAdHiddenEvent;

    public void CreateBanner(string adUnitId, BannerPosition position) => Record("CreateBanner " + position, adUnitId);

    /// <summary>
    /// Only black is told apart, so a test can check the colour by the recorded text.
    /// </summary>
    public void SetBannerBackgroundColor(string adUnitId, Color color) =>
        Record(color == Color.black ? "SetBannerBackgroundColor black" : "SetBannerBackgroundColor other", adUnitId);

    public void ShowBanner(string adUnitId) => Record("ShowBanner", adUnitId);

    public void HideBanner(string adUnitId) => Record("HideBanner", adUnitId);

    public event Action<string, AdInfo>? OnBannerAdLoadedEvent;

    /// <summary>
    /// Bypasses Record, so the remembered ad units stay as they were. The completion is dropped,
    /// which leaves the load open for good.
    /// </summary>
    public void Load(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> completion) =>
        calls.Add("LoadAppOpen");

    /// <summary>Every event of the SDK by a short name, for tables.</summary>
    public static readonly string[] EventNames =
    [
        "sdkInitialized",
        "interstitialLoaded", "interstitialLoadFailed", "interstitialDisplayFailed", "interstitialHidden", "interstitialDisplayed",
        "rewardedLoaded", "rewardedLoadFailed", "rewardedDisplayed", "rewardedDisplayFailed", "rewardedClicked", "rewardedReward",
        "rewardedHidden",
        "bannerLoaded",
    ];

    /// <summary>Raises the named event for the ad unit its format was last called with.</summary>
    public void Raise(string name)
    {
        // The prefix picks the format: after LoadInterstitial("u1"), "interstitialHidden" carries
        // "u1". An event that belongs to no format, such as "sdkInitialized", gets an empty unit.
        var unit = name.StartsWith("interstitial", StringComparison.Ordinal) ? m_Units["interstitial"]
            : name.StartsWith("rewarded", StringComparison.Ordinal) ? m_Units["rewarded"]
            : name.StartsWith("banner", StringComparison.Ordinal) ? m_Units["banner"] : "";
        var info = new AdInfo { adUnitIdentifier = unit, networkName = "fake" };
        // The match is case-sensitive: "rewardedDisplayFailed" gives DisplayFailed and
        // "rewardedLoadFailed" gives NoFill. The error is built for each event but passed on only
        // by those that report a failure.
        var error = new AdError(name.Contains("Display") ? AdErrorCode.DisplayFailed : AdErrorCode.NoFill, "nothing for unit " + unit);
        // An event without handlers is raised silently, while a misspelt name throws, so a typing
        // error in a test table cannot pass unnoticed. A new event needs a case here, one in
        // Subscribers and an entry in EventNames.
        switch (name)
        {
            case "sdkInitialized": OnSdkInitializedEvent?.Invoke(); break;
            case "interstitialLoaded": OnInterstitialLoadedEvent?.Invoke(unit, info); break;
            case "interstitialLoadFailed": OnInterstitialLoadFailedEvent?.Invoke(unit, error); break;
            case "interstitialDisplayFailed": OnInterstitialAdFailedToDisplayEvent?.Invoke(unit, error, info); break;
            case "interstitialHidden": OnInterstitialHiddenEvent?.Invoke(unit, info); break;
            case "interstitialDisplayed": OnInterstitialDisplayedEvent?.Invoke(unit, info); break;
            case "rewardedLoaded": OnRewardedAdLoadedEvent?.Invoke(unit, info); break;
            case "rewardedLoadFailed": OnRewardedAdLoadFailedEvent?.Invoke(unit, error); break;
            case "rewardedDisplayed": OnRewardedAdDisplayedEvent?.Invoke(unit, info); break;
            case "rewardedDisplayFailed": OnRewardedAdFailedToDisplayEvent?.Invoke(unit, error, info); break;
            case "rewardedClicked": OnRewardedAdClickedEvent?.Invoke(unit, info); break;
            case "rewardedReward": OnRewardedAdReceivedRewardEvent?.Invoke(unit, info); break;
            case "rewardedHidden": OnRewardedAdHiddenEvent?.Invoke(unit, info); break;
            case "bannerLoaded": OnBannerAdLoadedEvent?.Invoke(unit, info); break;
            default: throw new ArgumentException("no such event: " + name, nameof(name));
        }
    }

    /// <summary>How many handlers listen to the named event.</summary>
    public int Subscribers(string name)
    {
        // Inside the class an event can be read as its delegate, which is null while nobody
        // listens.
        Delegate? d = name switch
        {
            "sdkInitialized" => OnSdkInitializedEvent,
            "interstitialLoaded" => OnInterstitialLoadedEvent,
            "interstitialLoadFailed" => OnInterstitialLoadFailedEvent,
            "interstitialDisplayFailed" => OnInterstitialAdFailedToDisplayEvent,
            "interstitialHidden" => OnInterstitialHiddenEvent,
            "interstitialDisplayed" => OnInterstitialDisplayedEvent,
            "rewardedLoaded" => OnRewardedAdLoadedEvent,
            "rewardedLoadFailed" => OnRewardedAdLoadFailedEvent,
            "rewardedDisplayed" => OnRewardedAdDisplayedEvent,
            "rewardedDisplayFailed" => OnRewardedAdFailedToDisplayEvent,
            "rewardedClicked" => OnRewardedAdClickedEvent,
            "rewardedReward" => OnRewardedAdReceivedRewardEvent,
            "rewardedHidden" => OnRewardedAdHiddenEvent,
            "bannerLoaded" => OnBannerAdLoadedEvent,
            _ => throw new ArgumentException("no such event: " + name, nameof(name)),
        };
        // Counts entries and not distinct handlers: one method subscribed twice gives 2, which
        // shows up a double subscription.
        return d?.GetInvocationList().Length ?? 0;
    }

    void Record(string call, string adUnitId)
    {
        calls.Add(call);
        // The format is read from the call's name: "ShowRewardedAd" belongs to rewarded, and
        // whatever names neither interstitial nor rewarded is taken for a banner.
        string format = call.Contains("Interstitial", StringComparison.Ordinal) ? "interstitial"
            : call.Contains("Rewarded", StringComparison.Ordinal) ? "rewarded" : "banner";
        // The latest call wins, so an event raised after calls with two units carries the second.
        m_Units[format] = adUnitId;
    }
}
