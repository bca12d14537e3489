using System.Globalization;
using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Color = Singoff.Engine.Color;

namespace Singoff.Game.Art;

/// <summary>
/// The screens' skin, drawn by code and made once per process per size: panels, buttons in four looks, stars, the lock
/// mark, the point bar's parts and the title logo. Panels and buttons are drawn at the size they are shown, since the
/// engine's images stretch their sprite (a 640x400 panel shown at 640x400 keeps round corners).
/// </summary>
public static class SkinArt
{
    public const int DefaultPanelWidth = 640, DefaultPanelHeight = 400;
    public const int DefaultButtonWidth = 320, DefaultButtonHeight = 88;

    /// <summary>The point bar's frame; its fills sit inside it, <see cref="PointBarInset"/> pixels in on every side.</summary>
    public const int PointBarWidth = 640, PointBarHeight = 48, PointBarInset = 6;

    const int StarSize = 128, LockSize = 128;

    static readonly Dictionary<string, Sprite> s_Sprites = new(StringComparer.Ordinal);
    static readonly Dictionary<string, SkinButtonLooks> s_Buttons = new(StringComparer.Ordinal);
    static readonly object s_Lock = new();

    /// <summary>A panel: rounded, an ink rim and a lamp-amber border round a navy face, darker along the inside bottom.</summary>
    public static Sprite Panel(int width = DefaultPanelWidth, int height = DefaultPanelHeight)
    {
        RequireSize(width, height, 48, "Panel");
        return Cached("Panel " + Size(width, height), () => PanelDrawing(width, height));
    }

    /// <summary>The main buttons' four looks (velvet rose), drawn at the size they are shown.</summary>
    public static SkinButtonLooks ButtonLooks(int width = DefaultButtonWidth, int height = DefaultButtonHeight) =>
        Looks("Button", width, height, SkinPalette.buttonFace, SkinPalette.buttonLip);

    /// <summary>The other buttons' four looks (harbour blue): back, home, close.</summary>
    public static SkinButtonLooks AltButtonLooks(int width = DefaultButtonWidth, int height = DefaultButtonHeight) =>
        Looks("Alt button", width, height, SkinPalette.buttonAltFace, Color.Lerp(SkinPalette.buttonAltFace, SkinPalette.ink, 0.45f));

    /// <summary>A star won (gold) or not yet won (an empty slot).</summary>
    public static Sprite Star(bool filled) => Cached(filled ? "Star filled" : "Star empty", () => StarDrawing(filled));

    /// <summary>The lock mark of a locked song or difficulty: a brass padlock.</summary>
    public static Sprite Lock() => Cached("Lock", LockDrawing);

    /// <summary>The point bar's frame: rim, border and the dark trough the two fills cover.</summary>
    public static Sprite PointBarFrame() => Cached("Point bar frame", PointBarFrameDrawing);

    /// <summary>
    /// One side's fill, the size of the frame's trough: the player's (cyan) or the opponent's (red). Shown as a filled
    /// image (from the left for the player, from the right for the opponent), it is cut straight where the sides meet.
    /// </summary>
    public static Sprite PointBarFill(bool player) => player
        ? Cached("Point bar player", () => FillDrawing(SkinPalette.player))
        : Cached("Point bar opponent", () => FillDrawing(SkinPalette.opponent));

    /// <summary>A fill in any colour (an opponent drawn in their week's colour, say).</summary>
    public static Sprite PointBarFill(Color color) =>
        Cached("Point bar " + Hex(color), () => FillDrawing(color));

    /// <summary>The handle on the line where the two sides meet: an amber gem, 40x64.</summary>
    public static Sprite PointBarHandle() => Cached("Point bar handle", HandleDrawing);

    /// <summary>The title logo (see <see cref="LogoArt.Title"/>).</summary>
    public static Sprite Logo() => LogoArt.Title();

    /// <summary>Every skin sprite at its default size, each once: what the art gallery shows.</summary>
    public static List<Sprite> Sprites()
    {
        var list = new List<Sprite> { Logo(), Panel() };
        foreach (var looks in new[] { ButtonLooks(), AltButtonLooks() })
            for (var s = SkinButtonState.Normal; s <= SkinButtonState.Disabled; s++) list.Add(looks.For(s));
        list.Add(Star(true));
        list.Add(Star(false));
        list.Add(Lock());
        list.Add(PointBarFrame());
        list.Add(PointBarFill(true));
        list.Add(PointBarFill(false));
        list.Add(PointBarHandle());
        return list;
    }

    /// <summary>
    /// Skins a button: <paramref name="image"/> (its target graphic) shows the look of the button's state, the tints are
    /// set to white so the sprites show as drawn, and <paramref name="label"/> (a child of the button, optional) is drawn
    /// in the skin's text colour and follows the face. Without <paramref name="looks"/>, the main looks at the image's
    /// current size are used. Returns the component that swaps the looks.
    /// </summary>
    public static SkinButtonLook StyleButton(Button button, Image image, Text? label = null, SkinButtonLooks? looks = null)
    {
        ArgumentNullException.ThrowIfNull(button);
        ArgumentNullException.ThrowIfNull(image);
        if (looks == null)
        {
            var r = image.rectTransform.rect;
            looks = ButtonLooks(Math.Clamp((int)MathF.Round(r.width), 48, 1024), Math.Clamp((int)MathF.Round(r.height), 32, 512));
        }
        button.targetGraphic = image;
        button.normalColor = Color.white;
        button.highlightedColor = Color.white;
        button.pressedColor = Color.white;
        button.disabledColor = Color.white;
        image.color = Color.white;
        image.type = ImageType.Simple;
        image.preserveAspect = false;
        if (label != null)
        {
            label.bold = true;
            label.outline = SkinPalette.ink.WithAlpha(0.75f);
        }
        var look = button.GetComponent<SkinButtonLook>() ?? button.gameObject.AddComponent<SkinButtonLook>();
        look.m_Button = button;
        look.m_Image = image;
        look.m_Label = label;
        look.m_Looks = looks;
        look.m_LabelColor = SkinPalette.text;
        look.Refresh();
        return look;
    }

    static SkinButtonLooks Looks(string kind, int width, int height, Color face, Color lip)
    {
        RequireSize(width, height, 32, kind);
        string key = kind + " " + Size(width, height);
        lock (s_Lock) return LooksLocked(key, width, height, face, lip);
    }

    static SkinButtonLooks LooksLocked(string key, int width, int height, Color face, Color lip)
    {
        if (s_Buttons.TryGetValue(key, out var known)) return known;
        int lipPixels = Math.Max(4, (int)MathF.Round(height * 0.09f));
        var looks = new SkinButtonLooks
        {
            normal = Cached(key + " normal", () => ButtonDrawing(width, height, lipPixels, face, lip, SkinButtonState.Normal)),
            hover = Cached(key + " hover", () => ButtonDrawing(width, height, lipPixels, face, lip, SkinButtonState.Hover)),
            pressed = Cached(key + " pressed", () => ButtonDrawing(width, height, lipPixels, face, lip, SkinButtonState.Pressed)),
            disabled = Cached(key + " disabled", () => ButtonDrawing(width, height, lipPixels, face, lip, SkinButtonState.Disabled)),
            lip = lipPixels,
        };
        s_Buttons[key] = looks;
        return looks;
    }

    static Sprite Cached(string name, Func<VectorDrawing> draw)
    {
        // The game asks from its main thread only; the lock is for tests that build screens side by side.
        lock (s_Lock)
        {
            if (s_Sprites.TryGetValue(name, out var s)) return s;
            s = Sprite.FromDrawing(name, draw());
            s_Sprites[name] = s;
            return s;
        }
    }

    static void RequireSize(int width, int height, int least, string what)
    {
        if (width < least || height < least || width > 2048 || height > 2048)
            throw new ArgumentOutOfRangeException(nameof(width), what + ": " + width + "x" + height + " is not a size the skin draws (" + least + " to 2048 pixels a side)");
    }

    static string Size(int w, int h) => w.ToString(CultureInfo.InvariantCulture) + "x" + h.ToString(CultureInfo.InvariantCulture);

    static string Hex(Color c) => "#" + Byte(c.r) + Byte(c.g) + Byte(c.b) + Byte(c.a);

    static string Byte(float v) => ((int)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f)).ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>A rounded box inset by <paramref name="inset"/> on every side (the radius shrinks with it).</summary>
    static void Inset(VectorDrawing d, float w, float h, float radius, float inset, Color c) =>
        d.RoundedRect(inset, inset, w - 2 * inset, h - 2 * inset, Math.Max(radius - inset, 0f), c);

    static VectorDrawing PanelDrawing(int w, int h)
    {
        float r = Math.Min(28f, Math.Min(w, h) * 0.25f);
        var d = new VectorDrawing(w, h);
        Inset(d, w, h, r, 0, SkinPalette.ink);
        Inset(d, w, h, r, 3, SkinPalette.panelBorder);
        Inset(d, w, h, r, 8, SkinPalette.panelShade);
        // The face leaves the shade showing as a thin rim, widest along the bottom: light from above.
        float fr = Math.Max(r - 10f, 0f);
        d.RoundedRect(10, 10, w - 20, h - 24, fr, SkinPalette.panel);
        d.RoundedRect(16, 14, w - 32, (h - 24) * 0.32f, Math.Max(fr - 4f, 0f), Color.white.WithAlpha(0.045f));
        return d;
    }

    static VectorDrawing ButtonDrawing(int w, int h, int lip, Color face, Color lipColor, SkinButtonState state)
    {
        float r = Math.Min(h * 0.32f, 30f);
        float rim = Math.Max(3f, MathF.Round(h * 0.05f));
        float x0 = rim, y0 = rim, iw = w - 2 * rim, ih = h - 2 * rim, ir = Math.Max(r - rim, 0f);
        var d = new VectorDrawing(w, h);
        d.RoundedRect(0, 0, w, h, r, state == SkinButtonState.Disabled ? Color.Lerp(SkinPalette.ink, SkinPalette.buttonDisabled, 0.35f) : SkinPalette.ink);
        switch (state)
        {
            case SkinButtonState.Normal:
                d.RoundedRect(x0, y0, iw, ih, ir, lipColor);
                d.RoundedRect(x0, y0, iw, ih - lip, ir, face);
                Sheen(d, x0, y0, iw, ih - lip, ir, 0.24f);
                break;
            case SkinButtonState.Hover:
            {
                // Brighter, with a cream ring inside the rim: the lamp is on it.
                var lit = Color.Lerp(face, Color.white, 0.2f);
                d.RoundedRect(x0, y0, iw, ih, ir, Color.Lerp(lipColor, Color.white, 0.12f));
                d.RoundedRect(x0, y0, iw, ih - lip, ir, SkinPalette.text);
                float ring = Math.Max(3f, rim);
                d.RoundedRect(x0 + ring, y0 + ring, iw - 2 * ring, ih - lip - 2 * ring, Math.Max(ir - ring, 0f), lit);
                Sheen(d, x0, y0, iw, ih - lip, ir, 0.32f);
                break;
            }
            case SkinButtonState.Pressed:
            {
                // The face sinks onto the lip and darkens.
                var down = Color.Lerp(face, SkinPalette.ink, 0.18f);
                d.RoundedRect(x0, y0, iw, ih, ir, Color.Lerp(lipColor, SkinPalette.ink, 0.3f));
                d.RoundedRect(x0, y0 + lip, iw, ih - lip, ir, down);
                Sheen(d, x0, y0 + lip, iw, ih - lip, ir, 0.1f);
                break;
            }
            default:
            {
                var grey = SkinPalette.buttonDisabled;
                d.RoundedRect(x0, y0, iw, ih, ir, Color.Lerp(grey, SkinPalette.ink, 0.4f));
                d.RoundedRect(x0, y0, iw, ih - lip, ir, grey);
                break;
            }
        }
        return d;
    }

    static void Sheen(VectorDrawing d, float x, float y, float w, float h, float radius, float alpha)
    {
        float inset = Math.Max(radius * 0.5f, 6f);
        d.RoundedRect(x + inset, y + h * 0.1f, w - 2 * inset, h * 0.36f, Math.Max(radius * 0.5f, 2f), Color.white.WithAlpha(alpha));
    }

    static VectorDrawing StarDrawing(bool filled)
    {
        var c = new Vector2(StarSize * 0.5f, StarSize * 0.53f);
        var d = new VectorDrawing(StarSize, StarSize);
        d.Polygon(SkinPalette.ink, SkinPen.Star(c, 62f, 30f));
        if (filled)
        {
            d.Polygon(SkinPalette.starRim, SkinPen.Star(c, 53f, 25.5f));
            d.Polygon(SkinPalette.starGold, SkinPen.Star(c - new Vector2(0, 2.5f), 44f, 21f));
            d.Polygon(Color.Lerp(SkinPalette.starGold, Color.white, 0.55f), SkinPen.Star(c - new Vector2(3f, 8f), 15f, 7f));
            d.Ellipse(c.X - 13f, c.Y - 12f, 7f, 4.5f, Color.white.WithAlpha(0.75f));
        }
        else
        {
            d.Polygon(Color.Lerp(SkinPalette.starSlot, SkinPalette.textSoft, 0.25f), SkinPen.Star(c, 53f, 25.5f));
            d.Polygon(SkinPalette.starSlot, SkinPen.Star(c + new Vector2(0, 2.5f), 45f, 21.5f));
            d.Polygon(SkinPalette.panelShade, SkinPen.Star(c + new Vector2(0, 5f), 26f, 12.5f));
        }
        return d;
    }

    static VectorDrawing LockDrawing()
    {
        var d = new VectorDrawing(LockSize, LockSize);
        var shackle = new List<Vector2> { new(38, 74) };
        SkinPen.Arc(shackle, new Vector2(64, 52), 26f, 180f, 360f);
        shackle.Add(new Vector2(90, 74));
        SkinPen.Stroke(d, shackle, false, 24f, SkinPalette.ink);
        SkinPen.Stroke(d, shackle, false, 13f, SkinPalette.lockShackle);
        var shine = new List<Vector2>();
        SkinPen.Arc(shine, new Vector2(64, 52), 26f, 200f, 250f);
        SkinPen.Stroke(d, shine, false, 4f, Color.white.WithAlpha(0.8f));
        d.RoundedRect(20, 58, 88, 64, 16, SkinPalette.ink);
        d.RoundedRect(26, 64, 76, 52, 11, Color.Lerp(SkinPalette.lockBody, SkinPalette.ink, 0.3f));
        d.RoundedRect(26, 64, 76, 46, 11, SkinPalette.lockBody);
        d.RoundedRect(32, 68, 64, 14, 7, Color.white.WithAlpha(0.28f));
        d.Circle(64, 86, 8.5f, SkinPalette.ink);
        d.Polygon(SkinPalette.ink, new Vector2(59.5f, 88), new Vector2(68.5f, 88), new Vector2(71, 104), new Vector2(57, 104));
        return d;
    }

    static VectorDrawing PointBarFrameDrawing()
    {
        const int w = PointBarWidth, h = PointBarHeight;
        var d = new VectorDrawing(w, h);
        d.RoundedRect(0, 0, w, h, h * 0.5f, SkinPalette.ink);
        d.RoundedRect(3, 3, w - 6, h - 6, h * 0.5f - 3, SkinPalette.text);
        d.RoundedRect(PointBarInset, PointBarInset, w - 2 * PointBarInset, h - 2 * PointBarInset, h * 0.5f - PointBarInset, Color.FromHex("#0A0C1A"));
        return d;
    }

    static VectorDrawing FillDrawing(Color color)
    {
        const int w = PointBarWidth - 2 * PointBarInset, h = PointBarHeight - 2 * PointBarInset;
        var d = new VectorDrawing(w, h);
        d.RoundedRect(0, 0, w, h, h * 0.5f, Color.Lerp(color, SkinPalette.ink, 0.4f));
        d.RoundedRect(0, 0, w, h - 5, (h - 5) * 0.5f, color);
        d.RoundedRect(12, 5, w - 24, 9, 4.5f, Color.white.WithAlpha(0.32f));
        return d;
    }

    static VectorDrawing HandleDrawing()
    {
        const int w = 40, h = 64;
        var d = new VectorDrawing(w, h);
        var c = new Vector2(w * 0.5f, h * 0.5f);
        d.Polygon(SkinPalette.ink, Diamond(c, 20f, 32f));
        d.Polygon(SkinPalette.text, Diamond(c, 15f, 25f));
        d.Polygon(SkinPalette.panelBorder, Diamond(c, 10f, 17f));
        d.Polygon(Color.Lerp(SkinPalette.panelBorder, Color.white, 0.6f), Diamond(c - new Vector2(3f, 6f), 3.5f, 6f));
        return d;
    }

    static Vector2[] Diamond(Vector2 c, float halfWidth, float halfHeight) =>
        new[] { c - new Vector2(0, halfHeight), c + new Vector2(halfWidth, 0), c + new Vector2(0, halfHeight), c - new Vector2(halfWidth, 0) };
}
