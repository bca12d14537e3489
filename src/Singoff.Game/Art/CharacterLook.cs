using Singoff.Engine;

namespace Singoff.Game.Art;

/// <summary>What the lower body is: legs in trousers, a skirt over legs, a gown to the floor, or trousers on stilts.</summary>
internal enum LowerBody { Trousers, Skirt, Gown, Stilts }

/// <summary>
/// One singer in one outfit, as numbers and colours for <see cref="CharacterPainter"/>, plus the drawing steps that
/// make the singer unlike the others (hair, hat, clothes, props).
/// </summary>
internal sealed class CharacterLook
{
    public string key = "";
    public CharacterOutfit outfit;

    /// <summary>Scale of the whole figure; 1 is about 380 pixels from sole to crown.</summary>
    public float size = 1f;

    /// <summary>Width of the torso; 1 is average.</summary>
    public float build = 1f;

    public float head = 1f, legs = 1f, arms = 1f, hands = 1f;

    /// <summary>How far the belly pushes out in front, in pixels.</summary>
    public float belly;

    /// <summary>How far the top garment reaches below the hip, and how much it flares there.</summary>
    public float hem = 24f, flare = 6f;

    /// <summary>Stilt height under the feet (stilts only).</summary>
    public float stilts;

    public LowerBody lower = LowerBody.Trousers;

    public Color skin, hair, top, sleeve, lowerColor, shoes, skirt;

    /// <summary>Colour of the forearm (skin for rolled sleeves) and of the hands (skin or gloves).</summary>
    public Color forearm, handColor;

    public Color ink = Color.FromHex("#1E1A2B");

    public Color blush = new(0.95f, 0.45f, 0.5f, 0.35f);

    public Color lips = Color.FromHex("#5A1A22");

    /// <summary>The shapes of the eyes, brows, nose and mouth.</summary>
    public FaceFeatures features = new();

    /// <summary>Drawn behind the head (long hair, hat backs), in head space.</summary>
    public Action<CharacterPainter>? hairBack;

    /// <summary>Drawn over the head (fringe, hat, ornaments), in head space.</summary>
    public Action<CharacterPainter>? hairFront;

    /// <summary>Drawn over the face (beard, glasses, earrings), in head space.</summary>
    public Action<CharacterPainter>? face;

    /// <summary>Drawn over the torso (collars, buttons, aprons, body props), in torso space.</summary>
    public Action<CharacterPainter>? torso;

    /// <summary>A prop in the near hand (drawn before the hand closes on it), in hand space.</summary>
    public Action<CharacterPainter>? nearProp;

    /// <summary>A prop in the far hand, in hand space.</summary>
    public Action<CharacterPainter>? farProp;

    /// <summary>Drawn over the legs or gown (skirt trims, boots), in figure space.</summary>
    public Action<CharacterPainter>? lowerDetail;
}
