using System.Globalization;
using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Art;
using Singoff.Game.SongData;
using Color = Singoff.Engine.Color;

namespace Singoff.Game.Platform;

/// <summary>
/// A full-screen house advertisement over the game. While it is open the game's frames stand still (the frame loop
/// is suspended) and everything here runs from <see cref="OverlayTick"/> on real time: the close button's countdown,
/// a rewarded video's countdown and progress, and, in the headless host where nobody can press anything, the
/// simulated viewer that closes the ad as soon as it may (after the whole video, unless told to close early).
/// The close button, or Escape, Enter or Space, closes it once <c>closeAfter</c> seconds have passed.
/// </summary>
internal sealed class LocalAdOverlay : IFrameOverlay
{
    /// <summary>Above every canvas of the game and above the banner.</summary>
    public const int SortingOrder = 10000;

    static readonly Color s_ButtonColor = new(0.08f, 0.09f, 0.15f, 0.92f);
    static readonly Color s_Outline = new(0f, 0f, 0f, 0.55f);
    static readonly Color s_Soft = new(1f, 1f, 1f, 0.85f);
    static readonly Color s_Greyed = new(1f, 1f, 1f, 0.45f);

    readonly Action<LocalAdOverlay> m_Closed;
    readonly Action<LocalAdOverlay> m_Rewarded;
    readonly Action<LocalAdOverlay> m_Clicked;
    readonly bool m_SimulatedViewer;
    readonly bool m_ViewerClosesEarly;

    GameObject? m_Root;
    Button? m_CloseButton;
    Text? m_CloseLabel;
    Text? m_RewardLabel;
    Image? m_Progress;
    Transform? m_PreviousModal;
    Selectable? m_PreviousSelected;
    bool m_CloseRequested;
    int m_CloseCountdown = -1;
    int m_RewardCountdown = -1;

    public LocalAdOverlay(LocalAdFormat format, string adUnitId, LocalAppOpenAd? appOpenAd, LocalAdCreative creative,
        float closeAfter, float videoSeconds, bool simulatedViewer, bool viewerClosesEarly,
        Action<LocalAdOverlay> closed, Action<LocalAdOverlay> rewarded, Action<LocalAdOverlay> clicked)
    {
        this.format = format;
        this.adUnitId = adUnitId;
        this.appOpenAd = appOpenAd;
        this.creative = creative;
        this.closeAfter = Math.Max(0f, closeAfter);
        this.videoSeconds = Math.Max(0f, videoSeconds);
        m_SimulatedViewer = simulatedViewer;
        m_ViewerClosesEarly = viewerClosesEarly;
        m_Closed = closed;
        m_Rewarded = rewarded;
        m_Clicked = clicked;
    }

    public LocalAdFormat format { get; }

    public string adUnitId { get; }

    /// <summary>The app-open ad this overlay shows, for that format.</summary>
    public LocalAppOpenAd? appOpenAd { get; }

    public LocalAdCreative creative { get; }

    /// <summary>Seconds before the close button works.</summary>
    public float closeAfter { get; }

    /// <summary>Length of a rewarded video.</summary>
    public float videoSeconds { get; }

    /// <summary>Real seconds the overlay has been up.</summary>
    public float elapsed { get; private set; }

    public bool isOpen { get; private set; }

    public bool closeAvailable { get; private set; }

    /// <summary>A rewarded video ran to its end.</summary>
    public bool rewardEarned { get; private set; }

    /// <summary>The close button (null until opened).</summary>
    public Button? closeButton => m_CloseButton;

    /// <summary>The canvas object (null until opened and after closing).</summary>
    public GameObject? root => m_Root;

    /// <summary>"interstitial", "rewarded video" or "app-open ad", for log lines.</summary>
    public string formatName => Name(format);

    public static string Name(LocalAdFormat format) => format switch
    {
        LocalAdFormat.Rewarded => "rewarded video",
        LocalAdFormat.AppOpen => "app-open ad",
        _ => "interstitial",
    };

    /// <summary>Builds the ad, makes it the only reachable UI and suspends the game under it.</summary>
    public void Open()
    {
        if (isOpen) return;
        Build();
        m_PreviousModal = EventSystem.modalRoot;
        m_PreviousSelected = EventSystem.selected;
        EventSystem.modalRoot = m_Root!.transform;
        isOpen = true;
        Refresh();
        // Last: the game hears of the pause with the ad already there.
        FrameLoop.Suspend(this);
    }

    public void OverlayTick(float unscaledDelta)
    {
        if (!isOpen) return;
        elapsed += unscaledDelta;
        if (!closeAvailable && elapsed >= closeAfter)
        {
            closeAvailable = true;
            m_CloseButton!.interactable = true;
            m_CloseButton.Select();
            // Where it is, so that a driver of the real window can click it.
            var r = m_CloseButton.rectTransform.rect;
            Debug.Log("Local ads: " + formatName + " close button available at " + Px(r.x) + "," + Px(r.y) + " " + Px(r.width) + "x" + Px(r.height));
        }
        if (format == LocalAdFormat.Rewarded && !rewardEarned && elapsed >= videoSeconds)
        {
            rewardEarned = true;
            Debug.Log("Local ads: rewarded video watched to its end");
            m_Rewarded(this);
        }
        ReadInput();
        if (m_SimulatedViewer && closeAvailable && (format != LocalAdFormat.Rewarded || rewardEarned || m_ViewerClosesEarly))
            m_CloseRequested = true;
        Refresh();
        if (m_CloseRequested) Close();
    }

    static string Px(float v) => MathF.Round(v).ToString(CultureInfo.InvariantCulture);

    void ReadInput()
    {
        var keys = Input.keysDownThisFrame;
        for (int i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            bool closeKey = key is KeyCode.Escape or KeyCode.Return or KeyCode.KeypadEnter or KeyCode.Space;
            if (closeKey && closeAvailable) m_CloseRequested = true;
            else Debug.Log("Local ads: key " + key + " went to the ad, not to the game");
        }
        if (Input.GetMouseButtonDown(0) && m_CloseButton != null && !m_CloseButton.rectTransform.Contains(Input.mousePosition))
            m_Clicked(this);
    }

    /// <summary>Takes the ad down, tells the network (which hands its events to the game's next frame) and resumes the game.</summary>
    void Close()
    {
        isOpen = false;
        TearDown();
        m_Closed(this);
        // Last, so that a show asked from the game's resume handlers finds the screen free.
        FrameLoop.Resume(this);
    }

    /// <summary>Takes the ad down without a word to anyone (the network is shutting down).</summary>
    public void Abort()
    {
        if (!isOpen) return;
        isOpen = false;
        TearDown();
        FrameLoop.Resume(this);
    }

    void TearDown()
    {
        // Only while the modal root is still this ad's: after a world reset (or a popup that took over) it is not ours to give back.
        bool modalIsOurs = m_Root != null && EventSystem.modalRoot == m_Root.transform;
        if (EngineObject.IsAlive(m_Root)) EngineObject.DestroyImmediate(m_Root);
        m_Root = null;
        m_CloseButton = null;
        if (modalIsOurs)
        {
            EventSystem.modalRoot = EngineObject.IsAlive(m_PreviousModal) ? m_PreviousModal : null;
            if (EngineObject.IsAlive(m_PreviousSelected)) m_PreviousSelected!.Select();
        }
        m_PreviousModal = null;
        m_PreviousSelected = null;
    }

    // Texts change once a second, not every tick.
    void Refresh()
    {
        if (m_CloseLabel != null)
        {
            int left = closeAvailable ? 0 : Math.Max(1, (int)MathF.Ceiling(closeAfter - elapsed));
            if (left != m_CloseCountdown)
            {
                m_CloseCountdown = left;
                if (left > 0) m_CloseLabel.text = "Close in " + left.ToString(CultureInfo.InvariantCulture) + " s";
                m_CloseLabel.color = left > 0 ? s_Greyed : Color.white;
            }
            if (left == 0)
            {
                string text = format == LocalAdFormat.Rewarded && !rewardEarned ? "Skip (no reward)" : "Close";
                if (!ReferenceEquals(m_CloseLabel.text, text)) m_CloseLabel.text = text;
            }
        }
        if (m_RewardLabel != null && m_Progress != null)
        {
            int left = rewardEarned ? 0 : Math.Max(1, (int)MathF.Ceiling(videoSeconds - elapsed));
            if (left != m_RewardCountdown)
            {
                m_RewardCountdown = left;
                m_RewardLabel.text = left > 0 ? "Reward in " + left.ToString(CultureInfo.InvariantCulture) + " s" : "Reward earned";
            }
            m_Progress.fillAmount = videoSeconds > 0f ? Math.Clamp(elapsed / videoSeconds, 0f, 1f) : 1f;
        }
    }

    void Build()
    {
        var root = LocalAdLayout.Canvas("Local Ad", SortingOrder);
        m_Root = root;
        var t = root.transform;
        // Opaque and catching the pointer: nothing of the game shows through or can be clicked.
        LocalAdLayout.Fill(t, "Backdrop", creative.color, true);
        var band = LocalAdLayout.Box(t, "Band", new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(1280, 300));
        band.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.22f);

        var tag = LocalAdLayout.Label(t, "Tag", "AD  ·  a Singoff house advertisement", 22f, s_Soft, Vector2.Zero, new Vector2(28, 36), new Vector2(560, 40));
        tag.alignment = TextAnchor.MiddleLeft;

        for (int lane = 0; lane < 4; lane++)
        {
            var arrow = LocalAdLayout.Box(t, "Arrow " + (NotePos)lane, new Vector2(0.5f, 0.5f), new Vector2(-180 + lane * 120, -190), new Vector2(96, 96))
                .gameObject.AddComponent<Image>();
            arrow.sprite = NoteArt.Arrow((NotePos)lane);
            arrow.preserveAspect = true;
            arrow.raycastTarget = false;
        }

        var title = LocalAdLayout.Label(t, "Title", creative.title, 96f, Color.white, new Vector2(0.5f, 0.5f), new Vector2(0, -35), new Vector2(1180, 130));
        title.bold = true;
        title.outline = s_Outline;
        var line = LocalAdLayout.Label(t, "Line", creative.line, 32f, Color.white, new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(1100, 96));
        line.wrap = true;
        line.outline = s_Outline;
        var call = LocalAdLayout.Label(t, "Call", "Play it now in Singoff", 30f, s_Soft, new Vector2(0.5f, 0.5f), new Vector2(0, 215), new Vector2(700, 44));
        call.bold = true;

        var closeBox = LocalAdLayout.Box(t, "Close", new Vector2(1f, 0f), new Vector2(-28, 24), new Vector2(250, 64));
        closeBox.gameObject.AddComponent<Image>().color = s_ButtonColor;
        var button = closeBox.gameObject.AddComponent<Button>();
        button.interactable = false;
        button.onClick.AddListener(RequestClose);
        m_CloseButton = button;
        m_CloseLabel = LocalAdLayout.Label(closeBox.transform, "Text", "", 28f, s_Greyed, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        m_CloseLabel.rectTransform.Stretch(10, 4, 10, 4);
        m_CloseLabel.bold = true;

        if (format == LocalAdFormat.Rewarded)
        {
            m_RewardLabel = LocalAdLayout.Label(t, "Reward", "", 34f, Color.white, new Vector2(0.5f, 1f), new Vector2(0, -56), new Vector2(640, 50));
            m_RewardLabel.bold = true;
            m_RewardLabel.outline = s_Outline;
            var bar = LocalAdLayout.Box(t, "Progress", new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(900, 18));
            var back = bar.gameObject.AddComponent<Image>();
            back.color = new Color(0f, 0f, 0f, 0.35f);
            back.raycastTarget = false;
            m_Progress = LocalAdLayout.Fill(bar.transform, "Fill", Color.white, false);
            m_Progress.type = ImageType.Filled;
            m_Progress.fillOrigin = FillOrigin.Left;
            m_Progress.fillAmount = 0f;
        }
    }

    void RequestClose()
    {
        if (closeAvailable) m_CloseRequested = true;
    }
}
