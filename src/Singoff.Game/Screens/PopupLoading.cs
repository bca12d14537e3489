using System.Collections;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Services;

namespace Singoff.Game.Screens;

/// <summary>
/// The loading screen of the first scene: the version, a "Loading" text that gains a dot every second (up to three,
/// then none again) and a bar of
/// the main scene's load. Before its first frame it starts loading the main scene alongside the first one, holds the
/// finished load back for a second, lets it activate and hides itself once the engine reports the scene loaded. Its
/// object survives scene loads. The last one created is the instance.
/// </summary>
public class PopupLoading : Behaviour
{
    public const string MainSceneName = "MainScene";

    /// <summary>What the engine reports at most while a load's activation is held back.</summary>
    const float HeldProgress = 0.9f;

    static PopupLoading? m_PopupLoading;
    static PopupLoading() { World.AddResetHook(() => m_PopupLoading = null); }
    public static PopupLoading? Instance => IsAlive(m_PopupLoading) ? m_PopupLoading : null;

    public Text? m_TextLoading;
    public Text? m_TextVersion;
    /// <summary>The load's progress, filled from the left (full once the scene is built).</summary>
    public Image? m_ProgressBar;
    public float m_Time;
    public AsyncOperation? asyncLoad;

    static readonly WaitForEndOfFrame s_EndOfFrame = new();

    Action<Scene, LoadSceneMode>? m_OnSceneLoaded;
    // A second loading screen (the first scene booted again) must not take this one's load for its own.
    bool m_Loading;
    int m_DotsShown = -1;

    protected override void Awake()
    {
        m_PopupLoading = this;
        DontDestroyOnLoad(gameObject);
        if (m_TextVersion != null) m_TextVersion.text = "Version " + Application.version;
    }

    protected override void OnEnable()
    {
        m_Time = 0f;
        ShowDots();
        ShowProgress();
    }

    protected override void Start()
    {
        m_OnSceneLoaded = OnSceneLoaded;
        SceneManager.sceneLoaded += m_OnSceneLoaded;
        StartCoroutine(OnLoadingMainMenu(MainSceneName));
    }

    protected override void Update()
    {
        m_Time += Time.deltaTime;
        ShowDots();
        ShowProgress();
    }

    protected override void OnDestroy()
    {
        if (m_OnSceneLoaded != null) SceneManager.sceneLoaded -= m_OnSceneLoaded;
        if (m_PopupLoading == this) m_PopupLoading = null;
    }

    /// <summary>The most dots the text shows before it starts again from none.</summary>
    public const int MaxDots = 3;

    static readonly string[] s_Texts = { "Loading", "Loading.", "Loading..", "Loading..." };

    /// <summary>
    /// One dot for each whole second of <paramref name="seconds"/>, in a cycle of none to <see cref="MaxDots"/>: a
    /// screen left up for hours (or a clock that ran away) keeps a short line.
    /// </summary>
    public static int Dots(float seconds) => seconds > 0f && float.IsFinite(seconds) ? (int)(seconds % (MaxDots + 1)) : 0;

    /// <summary>"Loading" and its <see cref="Dots"/>.</summary>
    public static string LoadingText(float seconds) => s_Texts[Dots(seconds)];

    /// <summary>
    /// Waits half a second, loads <paramref name="sceneName"/> alongside the scenes already loaded with its activation
    /// held back, waits for the build to finish, waits one second more and lets the scene activate.
    /// </summary>
    public IEnumerator OnLoadingMainMenu(string sceneName)
    {
        yield return Yielders.Get(0.5f);
        asyncLoad = SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
        asyncLoad.allowSceneActivation = false;
        m_Loading = true;
        while (asyncLoad.progress < HeldProgress)
        {
            // A scene that fails to build is unloaded and reports done without ever reaching the held progress.
            if (asyncLoad.error != null)
            {
                m_Loading = false;
                yield break;
            }
            yield return s_EndOfFrame;
        }
        yield return Yielders.Get(1f);
        asyncLoad.allowSceneActivation = true;
    }

    /// <summary>Destroys the loading screen's object; the end of a disappear animation calls it.</summary>
    public void OnDisappearAnimationDone() => Destroy(gameObject);

    void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (!m_Loading || asyncLoad == null || scene.name != asyncLoad.sceneName) return;
        m_Loading = false;
        Debug.Log("Change Scene Success");
        gameObject.SetActive(false);
    }

    // The text changes once a second, so it is set only then.
    void ShowDots()
    {
        int dots = Dots(m_Time);
        if (dots == m_DotsShown || m_TextLoading == null) return;
        m_DotsShown = dots;
        m_TextLoading.text = LoadingText(m_Time);
    }

    void ShowProgress()
    {
        if (m_ProgressBar == null) return;
        float progress = asyncLoad == null ? 0f : asyncLoad.isDone ? 1f : asyncLoad.progress / HeldProgress;
        m_ProgressBar.fillAmount = Math.Clamp(progress, 0f, 1f);
    }
}
