using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Ads;
using Singoff.Game.Platform;
using Color = Singoff.Engine.Color;

namespace Singoff.Game.Scenes;

/// <summary>
/// A diagnostic scene for the ad network on its own: a bright page showing the last key the game received. Half a
/// second in it starts the ad SDK (<see cref="Platforms.ads"/>) with the deployment's key, loads an interstitial and
/// shows it at <see cref="ShowAtSeconds"/> of game time (or as soon as it is ready after that). Every key that
/// reaches the game is logged as "Ad check: key K reached the game", so a run shows whether keys pressed under the
/// ad leak through.
/// </summary>
public static class AdCheckScene
{
    public const string Name = "ad-check";

    /// <summary>When the SDK starts, in seconds of game time.</summary>
    public const double StartAtSeconds = 0.5;

    /// <summary>
    /// When the interstitial is shown, in seconds of game time. A run of <c>--seconds 1</c> ends in the very frame
    /// that opens it (game time stands still under the ad), so its screenshot shows the ad.
    /// </summary>
    public const double ShowAtSeconds = 1.0;

    static readonly Color s_PageColor = Color.FromHex("#FFF4D6");
    static readonly Color s_Ink = Color.FromHex("#1B2440");
    static readonly Color s_InkSoft = Color.FromHex("#4A5578");

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera");
        camera.transform.position = new Vector3(0, 0, -10);
        var cam = camera.AddComponent<Camera>();
        cam.orthographicSize = 5f;
        cam.backgroundColor = s_PageColor;

        var page = new GameObject("Page");
        var art = page.AddComponent<SpriteRenderer>();
        art.sprite = Page();
        art.sortingOrder = -10;

        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<RectTransform>();
        canvasGo.AddComponent<Canvas>();
        var root = canvasGo.transform;
        var title = Label(root, "Title", "Ad check", 80f, s_Ink, new Vector2(0, -125), new Vector2(760, 110));
        title.bold = true;
        var lastKey = Label(root, "Last Key", "Last key: none", 44f, s_Ink, new Vector2(0, -20), new Vector2(760, 64));
        var status = Label(root, "Status", "Ads: starting", 30f, s_InkSoft, new Vector2(0, 55), new Vector2(760, 44));
        var hint = Label(root, "Hint", "An interstitial covers this page after a second; keys pressed under it must not reach the game.",
            24f, s_InkSoft, new Vector2(0, 140), new Vector2(720, 70));
        hint.wrap = true;

        var check = canvasGo.AddComponent<AdCheck>();
        check.lastKey = lastKey;
        check.status = status;
    }

    static Text Label(Transform parent, string name, string text, float size, Color color, Vector2 position, Vector2 box)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), position, box);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        return t;
    }

    static Sprite? s_PageArt;

    // Sunny circles on the page: bright and busy, unlike any single-colour ad backdrop.
    static Sprite Page()
    {
        if (s_PageArt != null) return s_PageArt;
        var d = new VectorDrawing(320, 180)
            .Rect(0, 0, 320, 180, s_PageColor)
            .Circle(40, 30, 46, Color.FromHex("#FFD166"))
            .Circle(290, 150, 60, Color.FromHex("#9EE6CF"))
            .Circle(280, 24, 22, Color.FromHex("#FF9F9F"))
            .Circle(30, 160, 28, Color.FromHex("#A9D6FF"))
            .RoundedRect(60, 36, 200, 108, 14, new Color(1f, 1f, 1f, 0.85f));
        // 320x180 pixels over the camera's 17.8 by 10 units.
        s_PageArt = Sprite.FromDrawing("ad-check/page", d, 18f);
        return s_PageArt;
    }

    /// <summary>Logs the keys the game gets and drives the SDK: start, load, show, and what it reports.</summary>
    sealed class AdCheck : Behaviour
    {
        public Text? lastKey;
        public Text? status;
        IAdMediationSdk? m_Sdk;
        string m_Unit = "";
        bool m_Started;
        bool m_Ready;
        bool m_Shown;

        protected override void Update()
        {
            var keys = Input.keysDownThisFrame;
            for (int i = 0; i < keys.Count; i++)
            {
                Debug.Log("Ad check: key " + keys[i] + " reached the game");
                if (lastKey != null) lastKey.text = "Last key: " + keys[i];
            }
            double now = Time.unscaledTimeAsDouble;
            if (!m_Started && now >= StartAtSeconds) StartAds();
            // The run limit's own slack, so that the frame ending a --seconds 1 run is the one that opens the ad.
            if (m_Ready && !m_Shown && now >= ShowAtSeconds - 1e-6)
            {
                m_Shown = true;
                Say("Ads: showing the interstitial");
                m_Sdk!.ShowInterstitial(m_Unit);
            }
        }

        void StartAds()
        {
            m_Started = true;
            var deployment = AdDeploymentSettings.Load();
            m_Unit = deployment.interstitialAdUnitId;
            var sdk = m_Sdk = Platforms.ads;
            sdk.OnSdkInitializedEvent += OnInitialized;
            sdk.OnInterstitialLoadedEvent += OnLoaded;
            sdk.OnInterstitialLoadFailedEvent += OnLoadFailed;
            sdk.OnInterstitialDisplayedEvent += OnDisplayed;
            sdk.OnInterstitialAdFailedToDisplayEvent += OnDisplayFailed;
            sdk.OnInterstitialHiddenEvent += OnHidden;
            sdk.SetSdkKey(deployment.sdkKey);
            sdk.InitializeSdk();
            Say("Ads: initialising");
        }

        protected override void OnDestroy()
        {
            var sdk = m_Sdk;
            if (sdk == null) return;
            sdk.OnSdkInitializedEvent -= OnInitialized;
            sdk.OnInterstitialLoadedEvent -= OnLoaded;
            sdk.OnInterstitialLoadFailedEvent -= OnLoadFailed;
            sdk.OnInterstitialDisplayedEvent -= OnDisplayed;
            sdk.OnInterstitialAdFailedToDisplayEvent -= OnDisplayFailed;
            sdk.OnInterstitialHiddenEvent -= OnHidden;
        }

        protected override void OnApplicationPause(bool pause) => Debug.Log("Ad check: application " + (pause ? "paused" : "resumed"));

        void OnInitialized()
        {
            Debug.Log("Ad check: SDK initialised");
            Say("Ads: loading an interstitial");
            m_Sdk!.LoadInterstitial(m_Unit);
        }

        void OnLoaded(string unit, AdInfo info)
        {
            m_Ready = true;
            Debug.Log("Ad check: interstitial loaded");
            Say("Ads: interstitial ready");
        }

        void OnLoadFailed(string unit, AdError error)
        {
            Debug.Log("Ad check: interstitial failed to load (" + error.code + ")");
            Say("Ads: no interstitial (" + error.code + ")");
        }

        void OnDisplayed(string unit, AdInfo info) => Debug.Log("Ad check: interstitial displayed");

        void OnDisplayFailed(string unit, AdError error, AdInfo info)
        {
            Debug.Log("Ad check: interstitial failed to display (" + error.code + ")");
            Say("Ads: the interstitial failed to display (" + error.code + ")");
        }

        void OnHidden(string unit, AdInfo info)
        {
            Debug.Log("Ad check: interstitial hidden");
            Say("Ads: interstitial closed");
        }

        void Say(string text)
        {
            if (status != null) status.text = text;
        }
    }
}
