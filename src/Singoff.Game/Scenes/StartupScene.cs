using System.Numerics;
using Singoff.Engine;
using Singoff.Game.Ads;
using Singoff.Game.Analytics;
using Singoff.Game.Match;
using Singoff.Game.Music;
using Singoff.Game.Progress;
using Singoff.Game.Services;
using Singoff.Game.SongData;
using Color = Singoff.Engine.Color;

namespace Singoff.Game.Scenes;

/// <summary>
/// The first scene. Its builder creates the process-wide services in the order they depend on each other: the event
/// bus before anything that listens at its creation, the data loader (catalogue, week table, song numbers) before the
/// player's progress (which looks songs up by number), then the template registry that fills the match's pools, then
/// the cloud services, the ad coordinator and the app-open ads. Each service survives the scene loads that follow.
/// Its loading screen then loads the main scene alongside it and hides once that scene is up.
/// </summary>
public static class StartupScene
{
    public const string Name = "Loading";

    /// <summary>The loading screen's canvas draws above everything of the main scene.</summary>
    public const int LoadingSortingOrder = 100;

    static readonly Color s_Background = Color.FromHex("#10131F");

    public static void Build(Scene scene)
    {
        // Songs without a sound file are rendered from their scores (and cached in the data folder).
        SongAudio.Install();
        MatchPreparation.settleAudio = SongAudio.SettleRendered;

        var camera = new GameObject("Main Camera");
        camera.transform.position = new Vector3(0, 0, -10);
        var cam = camera.AddComponent<Camera>();
        cam.backgroundColor = s_Background;

        new GameObject("EventManager").AddComponent<EventManager>();

        var data = new GameObject("ReadData").AddComponent<ReadData>();
        data.m_TextDataSongConfigs.AddRange(Catalogue.LoadTextAssets());
        data.m_WeekColors.AddRange(Catalogue.WeekColors);

        new GameObject("PlayerData").AddComponent<PlayerData>();

        var prefabs = new GameObject("PrefabManager").AddComponent<PrefabManager>();
        prefabs.m_IngameObjectPrefabs = MatchTemplates.All();
        prefabs.m_BossDatas = Opponents.BossDatas();
        // Templates are world state: a reset forgets them, so every build registers them again.
        CharacterTemplates.RegisterAll();

        new GameObject("CloudServicesManager").AddComponent<CloudServicesManager>();
        new GameObject("AttributionTrackingManager").AddComponent<AttributionTrackingManager>();
        new GameObject("SocialSdkManager").AddComponent<SocialSdkManager>();

        Ads(AdDeploymentSettings.Load());

        // Above every canvas of the main scene: it covers the scene's first frames until it hides itself.
        var canvas = UiKit.Canvas("Loading Canvas", LoadingSortingOrder);
        LoadingLayout.Build(canvas.transform);
        // Kept across loads like the services: a save can fail on any screen.
        SaveNoticeLayout.Build();
        StepAsideForMainScene(camera);
    }

    /// <summary>The main scene brings its own camera; this one steps aside once that scene is up.</summary>
    static void StepAsideForMainScene(GameObject camera)
    {
        Action<Scene, LoadSceneMode>? whenUp = null;
        whenUp = (loaded, _) =>
        {
            if (loaded.name != MainScene.Name) return;
            SceneManager.sceneLoaded -= whenUp;
            if (EngineObject.IsAlive(camera)) camera.SetActive(false);
        };
        SceneManager.sceneLoaded += whenUp;
    }

    /// <summary>The ad coordinator with its (sleeping) mediation controller, the app-open ads and the mid-song gate.</summary>
    static void Ads(AdDeploymentSettings deployment)
    {
        var ads = new GameObject("AdsManager");
        var controllerObject = new GameObject("NetworkMediationController");
        controllerObject.transform.SetParent(ads.transform, false);
        // The coordinator wakes the controller when it selects it; the controller then starts the SDK.
        controllerObject.SetActive(false);
        var controller = controllerObject.AddComponent<NetworkMediationController>();
        controller.m_SdkKey = deployment.sdkKey;
        controller.m_InterstitialAdUnitID = deployment.interstitialAdUnitId;
        controller.m_RewardAdUnitID = deployment.rewardedAdUnitId;
        controller.m_BannerAdUnitID = deployment.bannerAdUnitId;
        ads.AddComponent<AdsManager>().m_AdsMediationController = controller;

        var appOpen = new GameObject("AppOpenAds");
        var manager = appOpen.AddComponent<AppOpenAdManager>();
        manager.AD_UNIT_ID = deployment.appOpenAdUnitId;
        appOpen.AddComponent<AppOpenAdsBootstrap>().m_AppOpenAdManager = manager;

        new GameObject("DelayShowAdsManager").AddComponent<DelayShowAdsManager>();
    }
}
