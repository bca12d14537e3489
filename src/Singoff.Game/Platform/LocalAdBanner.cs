using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Color = Singoff.Engine.Color;

namespace Singoff.Game.Platform;

/// <summary>
/// A banner of the local network: a 728x60 strip with a short house ad, at the top or the bottom centre, on a
/// canvas of its own above the game's and below the full-screen ads. Only the strip catches the pointer. It is on
/// screen while it is loaded and asked to show; nothing is made for a banner that never loads.
/// </summary>
internal sealed class LocalAdBanner
{
    /// <summary>Above the game's canvases, under the full-screen overlay.</summary>
    public const int SortingOrder = LocalAdOverlay.SortingOrder - 1000;

    public static readonly Vector2 Size = new(728, 60);

    GameObject? m_Root;
    Image? m_Strip;
    Color m_Background = Color.black;

    public LocalAdBanner(BannerPosition position)
    {
        this.position = position;
    }

    public BannerPosition position { get; }

    /// <summary>A load completed with an ad.</summary>
    public bool loaded { get; set; }

    /// <summary>The loaded banner fails to show ("displayfail").</summary>
    public bool displayFails { get; set; }

    /// <summary>Asked to show (and not hidden since).</summary>
    public bool wanted { get; set; }

    public bool visible => EngineObject.IsAlive(m_Root) && m_Root!.activeSelf;

    /// <summary>The strip, once the banner has loaded (for layout checks).</summary>
    public Image? strip => m_Strip;

    public Color background
    {
        get => m_Background;
        set
        {
            m_Background = value;
            if (m_Strip != null) m_Strip.color = value;
        }
    }

    /// <summary>Puts the banner on screen or takes it off, as its state says; its canvas is made when it first loads.</summary>
    public void Refresh()
    {
        if (!loaded) return;
        if (m_Root == null) Build();
        if (!EngineObject.IsAlive(m_Root)) return;
        bool show = wanted && !displayFails;
        if (m_Root!.activeSelf != show) m_Root.SetActive(show);
    }

    void Build()
    {
        m_Root = LocalAdLayout.Canvas("Local Ad Banner", SortingOrder);
        var anchor = position == BannerPosition.BottomCenter ? new Vector2(0.5f, 1f) : new Vector2(0.5f, 0f);
        var box = LocalAdLayout.Box(m_Root.transform, "Strip", anchor, Vector2.Zero, Size);
        m_Strip = box.gameObject.AddComponent<Image>();
        m_Strip.color = m_Background;
        var text = LocalAdLayout.Label(box.transform, "Text", "AD  ·  Nine weeks of sing-offs in Quaymouth: play Singoff's story", 22f,
            Color.white, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        text.rectTransform.Stretch(16, 6, 16, 6);
        m_Root.SetActive(false);
    }

    public void Destroy()
    {
        if (EngineObject.IsAlive(m_Root)) EngineObject.DestroyImmediate(m_Root);
    }
}
