using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Color = Singoff.Engine.Color;

namespace Singoff.Game.Scenes;

/// <summary>
/// The first scene. Its builder creates the process-wide services in the order they depend on each other: the event
/// bus before anything that listens at its creation, the data loader (catalogue, week table, song numbers) before the
/// player's progress (which looks songs up by number), then the template registry that fills the match's pools, then
/// the cloud services, the ad coordinator and the app-open ads. Each service survives the scene loads that follow.
/// It then loads the main scene alongside itself, showing the title until that scene is up.
/// </summary>
public static class StartupScene
{
    public const string Name = "Loading";

    static readonly Color s_Background = Color.FromHex("#10131F");

    public static void Build(Scene scene)
    {
        // Songs without a sound file are rendered from their scores (and cached in the data folder).
        SongAudio.Install();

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

        var title = Title();
        // Loaded once this scene is up: a load begun while it builds would be unloaded by its own activation.
        Action<Scene, LoadSceneMode>? whenUp = null;
        whenUp = (loaded, _) =>
        {
            if (loaded != scene) return;
            SceneManager.sceneLoaded -= whenUp;
            LoadMainScene(title, camera);
        };
        SceneManager.sceneLoaded += whenUp;
    }

    /// <summary>Loads the main scene alongside; it brings its own camera, so the title and this camera step aside once it is awake.</summary>
    static void LoadMainScene(GameObject title, GameObject camera)
    {
        SceneManager.LoadSceneAsync(MainScene.Name, LoadSceneMode.Additive).completed += op =>
        {
            if (op.error != null) return;
            if (EngineObject.IsAlive(title)) title.SetActive(false);
            if (EngineObject.IsAlive(camera)) camera.SetActive(false);
        };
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

    static GameObject Title()
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<RectTransform>();
        canvasGo.AddComponent<Canvas>();
        var title = Label(canvasGo.transform, "Title", "SINGOFF", 96f, new Vector2(0, -40), new Vector2(900, 130));
        title.bold = true;
        title.color = Color.FromHex("#F2B84B");
        title.outline = new Color(0f, 0f, 0f, 0.8f);
        var version = Label(canvasGo.transform, "Version", "v" + Application.version, 24f, new Vector2(0, 60), new Vector2(400, 40));
        version.color = Color.FromHex("#B8C2E8");
        return canvasGo;
    }

    static Text Label(Transform parent, string name, string text, float size, Vector2 position, Vector2 box)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), position, box);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        return t;
    }
}
