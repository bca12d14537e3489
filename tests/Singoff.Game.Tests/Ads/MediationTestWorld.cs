using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Ads;
using Singoff.Game.Analytics;
using Singoff.Game.Platform;
using Singoff.Game.Services;
using Singoff.Game.Tests.Analytics;

namespace Singoff.Game.Tests.Ads;

/// <summary>
/// A fresh world with the event bus, recorded analytics and attribution, the app-open bootstrap, the fake SDK and
/// the log captured. <see cref="Boot"/> builds the coordinator the way the scene does (the controller on a child that
/// starts inactive) and runs the start-up to the SDK's "initialised" event.
/// </summary>
sealed class MediationTestWorld : IDisposable
{
    public const string SdkKey = "KEY-sdk-7f3a91";
    public const string InterstitialUnit = "UNIT-inter-91b2";
    public const string RewardedUnit = "UNIT-reward-c44d";
    public const string BannerUnit = "UNIT-banner-e5f6";

    public readonly HeadlessHost host;
    public readonly FakeAdSdk sdk = new();
    public readonly RecordingAnalytics analytics;
    public readonly RecordingTracker tracker = new();
    public readonly List<string> lines = new();
    public readonly AppOpenAdsBootstrap bootstrap;
    public int turnOffLoading;

    public MediationTestWorld()
    {
        host = new HeadlessHost();
        Debug.LineLogged += (line, _) => { lock (lines) lines.Add(line); };
        Platforms.ads = sdk;
        Platforms.appOpenAds = sdk;
        new GameObject("EventManager").AddComponent<EventManager>();
        var cloud = new AdsCloud(host.dataDir);
        analytics = cloud.recorder;
        Platforms.cloud = cloud;
        new GameObject("CloudServicesManager").AddComponent<CloudServicesManager>().IsLoaded = true;
        Platforms.attribution = tracker;
        new GameObject("AttributionTrackingManager").AddComponent<AttributionTrackingManager>();
        bootstrap = new GameObject("AppOpenAdsBootstrap").AddComponent<AppOpenAdsBootstrap>();
        EventManager.StartListening(EventNames.TurnOffLoading, () => turnOffLoading++);
    }

    public AdsManager manager { get; private set; } = null!;

    public NetworkMediationController controller { get; private set; } = null!;

    /// <summary>The coordinator as the scene holds it: its controller on a child object that starts inactive.</summary>
    public static Template AdsTemplate() => new("AdsManager", root =>
    {
        var child = new GameObject("NetworkMediationController");
        child.transform.SetParent(root.transform, false);
        child.SetActive(false);
        var network = child.AddComponent<NetworkMediationController>();
        network.m_SdkKey = SdkKey;
        network.m_InterstitialAdUnitID = InterstitialUnit;
        network.m_RewardAdUnitID = RewardedUnit;
        network.m_BannerAdUnitID = BannerUnit;
        root.AddComponent<AdsManager>().m_AdsMediationController = network;
    });

    /// <summary>Creation, the controller's start-up in the first frame, then the SDK's "initialised" event.</summary>
    public MediationTestWorld Boot()
    {
        var root = EngineObject.Instantiate(AdsTemplate());
        manager = root.GetComponent<AdsManager>()!;
        controller = root.GetComponentInChildren<NetworkMediationController>(includeInactive: true)!;
        host.Frame();
        sdk.Raise("sdkInitialized");
        return this;
    }

    public string[] Lines()
    {
        lock (lines) return lines.ToArray();
    }

    public int LineCount(string line) => Lines().Count(l => l == line);

    public string[] TrackerEvents() => tracker.events.Select(e => e.name).ToArray();

    public void Dispose() => host.Dispose();

    /// <summary>Analytics into a recorder; remote settings from the local stand-in; the dependency check never ends.</summary>
    sealed class AdsCloud : ICloudService
    {
        readonly LocalCloudService m_Local;

        public AdsCloud(string dataDir) => m_Local = new LocalCloudService(new LocalServiceSettings(), dataDir);

        public readonly RecordingAnalytics recorder = new();

        public Task<DependencyStatus> CheckAndFixDependenciesAsync() => new TaskCompletionSource<DependencyStatus>().Task;

        public IRemoteConfig remoteConfig => m_Local.remoteConfig;

        public IAnalyticsService analytics => recorder;
    }
}
