using Singoff.Engine;

namespace Singoff.Game.Art;

/// <summary>
/// The screens' colours: a night harbour (deep navy panels, lamp-amber borders, cream text) with the week colours as
/// accents. The skin's sprites are drawn in these; screens use them for their texts and plain boxes.
/// </summary>
public static class SkinPalette
{
    /// <summary>Behind everything: the night sky over the quay.</summary>
    public static readonly Color background = Color.FromHex("#0D1020");

    /// <summary>Outlines and shadows.</summary>
    public static readonly Color ink = Color.FromHex("#120E26");

    public static readonly Color panel = Color.FromHex("#1F2650");

    /// <summary>The darker rim inside a panel's border.</summary>
    public static readonly Color panelShade = Color.FromHex("#151A3A");

    public static readonly Color panelBorder = Color.FromHex("#F2B84B");

    /// <summary>Text on panels and buttons.</summary>
    public static readonly Color text = Color.FromHex("#FFF6E5");

    /// <summary>Secondary text: hints, captions, numbers of less weight.</summary>
    public static readonly Color textSoft = Color.FromHex("#B8C2E8");

    /// <summary>The main buttons' face (velvet rose) and its lip.</summary>
    public static readonly Color buttonFace = Color.FromHex("#E57BB3");

    public static readonly Color buttonLip = Color.FromHex("#A8467F");

    /// <summary>The other buttons' face (harbour blue): back, home, close.</summary>
    public static readonly Color buttonAltFace = Color.FromHex("#4FA3C7");

    public static readonly Color buttonDisabled = Color.FromHex("#6B7089");

    /// <summary>The player's side of the point bar (Tibo, bright harbour cyan).</summary>
    public static readonly Color player = Color.FromHex("#3CC8F0");

    /// <summary>The opponent's side of the point bar (a rival's flare red).</summary>
    public static readonly Color opponent = Color.FromHex("#F0506E");

    public static readonly Color starGold = Color.FromHex("#FFC940");

    public static readonly Color starRim = Color.FromHex("#E0851E");

    /// <summary>The empty slot of a star not yet won.</summary>
    public static readonly Color starSlot = Color.FromHex("#2C3361");

    public static readonly Color lockBody = Color.FromHex("#C9A66B");

    public static readonly Color lockShackle = Color.FromHex("#C3CBE6");

    /// <summary>A difficulty's colour, the same wherever it is named (win screen, story, free play).</summary>
    public static readonly Color modeNormal = Color.FromHex("#5BE37D");

    public static readonly Color modeHard = Color.FromHex("#F2B84B");

    public static readonly Color modeCrazy = Color.FromHex("#F0506E");
}
