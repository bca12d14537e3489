/*
 * Describes the singers as data: Get picks a factory method by key, which returns a new
 * CharacterLook holding proportions, colours and drawing delegates, and then stamps it with its
 * key and outfit. CharacterArt asks for a look on its sprite requests, but the delegates run only
 * if the sprite is not cached yet, so a changed look does not redraw a sprite already made. The
 * order of Keys carries meaning, since CharacterArt.ColorOf turns the index into a week colour:
 * Lirra at 1 takes colour 0 and Grumm at 2 takes colour 1. A new singer needs an entry in Keys and
 * an arm in Get.
 */
using Singoff.Engine;
using Singoff.Game.SongData;

namespace Singoff.Game.Art;

/// <summary>The looks of the eleven singers, after the catalogue's notes on each (see content/Catalogue/README.md).</summary>
internal static class CharacterLooks
{
    static Color H(string hex) => Color.FromHex(hex);

    /// <summary>Every character key, player and partner first, then the rivals in week order.</summary>
    public static readonly string[] Keys = { "Tibo", "Lirra", "Grumm", "Scalla", "Wickett", "Tramma", "Pendra", "Fernly", "Anvara", "Quasa", "Vellamy" };

    /// <summary>Whether <paramref name="key"/> has a themed outfit of its own (the player and the partner do).</summary>
    public static bool HasThemed(string key) => key == WeekTable.PlayerKey || key == WeekTable.PartnerKey;

    /// <summary>The look of <paramref name="key"/> in <paramref name="outfit"/>; a single-look rival wears its one look in both.</summary>
    /// <exception cref="ArgumentException">Not a character key.</exception>
    public static CharacterLook Get(string key, CharacterOutfit outfit)
    {
        // Settles the outfit that will really be worn. Asking for Grumm in Themed gives false
        // here, so the look is marked Plain below and shares its cached sprites with the plain
        // request.
        bool themed = outfit == CharacterOutfit.Themed && HasThemed(key);
        // The arms match exact, case-sensitive names, while HasThemed compares with WeekTable's
        // keys, so the two must agree on the names of the player and the partner. An unknown key
        // ends in the exception.
        var look = key switch
        {
            "Tibo" => themed ? TiboTour() : TiboPlain(),
            "Lirra" => Lirra(themed),
            "Grumm" => Grumm(),
            "Scalla" => Scalla(),
            "Wickett" => Wickett(),
            "Tramma" => Tramma(),
            "Pendra" => Pendra(),
            "Fernly" => Fernly(),
            "Anvara" => Anvara(),
            "Quasa" => Quasa(),
            "Vellamy" => Vellamy(),
            _ => throw new ArgumentException("\"" + key + "\" is not a character key (known: " + string.Join(", ", Keys) + ")", nameof(key)),
        };
        // The factories leave key and outfit unset, so this must happen before the look is handed
        // out. CharacterArt builds cache names from both, and Lirra's hair methods choose ribbon
        // and ornament by the outfit.
        look.key = key;
        look.outfit = themed ? CharacterOutfit.Themed : CharacterOutfit.Plain;
        return look;
    }

    /// <summary>
    /// The torso delegate takes only a painter, so a lambda supplies the outfit flag; it must agree
    /// with the outfit Get stamps. Forearms repeat the sleeve colour for a long-sleeved coat, and
    /// hands repeat the skin. At size 0.98 the figure is about 372 pixels tall before
    /// CharacterArt's scale of 1.12, and about 417 after it.
    /// </summary>
    static CharacterLook TiboPlain() => new()
    {
        features = new FaceFeatures { eyes = EyeShape.Round, brows = BrowShape.Arched, nose = NoseShape.Button, mouth = MouthRest.Smile },
        size = 0.98f, build = 0.95f, head = 1.06f, legs = 0.95f, hem = 26f,
        skin = H("#E9B48C"), hair = H("#4B2E20"), top = H("#7D6B4A"), sleeve = H("#7D6B4A"), forearm = H("#7D6B4A"),
        lowerColor = H("#34405E"), shoes = H("#5A3A26"), handColor = H("#E9B48C"),
        hairBack = CharacterDetails.TiboHairBack, hairFront = CharacterDetails.TiboHairFront,
        torso = p => CharacterDetails.TiboCoat(p, false),
    };

    /// <summary>
    /// Body proportions, face, skin and hair repeat TiboPlain, with only the hem shorter, so a
    /// change to the singer himself belongs in both methods. The back hair is shared, while TiboCap
    /// takes the place of the front hair.
    /// </summary>
    static CharacterLook TiboTour() => new()
    {
        features = new FaceFeatures { eyes = EyeShape.Round, brows = BrowShape.Arched, nose = NoseShape.Button, mouth = MouthRest.Smile },
        size = 0.98f, build = 0.95f, head = 1.06f, legs = 0.95f, hem = 22f,
        skin = H("#E9B48C"), hair = H("#4B2E20"), top = H("#1F8A8A"), sleeve = H("#1F8A8A"), forearm = H("#1F8A8A"),
        lowerColor = H("#2B2F4A"), shoes = H("#3B2A22"), handColor = H("#E9B48C"),
        hairBack = CharacterDetails.TiboHairBack, hairFront = CharacterDetails.TiboCap,
        torso = p => CharacterDetails.TiboCoat(p, true),
    };

    /// <summary>
    /// One factory serves both outfits because only the dress colour and the drawn details differ.
    /// Top, sleeve, forearm and skirt must change together or the dress falls into separate pieces.
    /// The lambda captures themed for the torso, while the hair methods read the stamped outfit
    /// instead. The small hem and flare end the top close to the hip, where the skirt takes over.
    /// </summary>
    static CharacterLook Lirra(bool themed) => new()
    {
        features = new FaceFeatures { eyes = EyeShape.Almond, brows = BrowShape.Thin, nose = NoseShape.Snub, mouth = MouthRest.Smile, eyeSize = 1.05f, mouthWidth = 0.9f, lashes = true, freckles = true },
        size = 1.03f, build = 0.88f, legs = 1.05f, hem = 6f, flare = 2f, lower = LowerBody.Skirt,
        skin = H("#F2C9A6"), hair = H("#A3412B"),
        top = themed ? H("#283A7A") : H("#6E3B6E"), sleeve = themed ? H("#283A7A") : H("#6E3B6E"),
        forearm = themed ? H("#283A7A") : H("#6E3B6E"), skirt = themed ? H("#283A7A") : H("#6E3B6E"),
        lowerColor = H("#3A2B3F"), shoes = H("#4A2E2A"), handColor = H("#F2C9A6"),
        hairBack = CharacterDetails.LirraHairBack, hairFront = CharacterDetails.LirraHairFront,
        torso = p => CharacterDetails.LirraDress(p, themed), farProp = CharacterProps.Tambourine,
    };

    /// <summary>
    /// The widest build of the set, with a belly and a long flared hem to make the coat bulky. The
    /// hands differ from the skin, which gives gloves. Color.clear switches off the blush, which
    /// would otherwise default to a translucent pink.
    /// </summary>
    static CharacterLook Grumm() => new()
    {
        features = new FaceFeatures { eyes = EyeShape.Beady, brows = BrowShape.Bushy, nose = NoseShape.Bulb, mouth = MouthRest.Flat, mouthWidth = 1.1f }, blush = Color.clear,
        size = 1.04f, build = 1.35f, head = 1.04f, legs = 0.92f, arms = 1.05f, hands = 1.2f, belly = 12f, hem = 40f, flare = 10f,
        skin = H("#D99877"), hair = H("#7A6A5C"), top = H("#E8B526"), sleeve = H("#E8B526"), forearm = H("#E8B526"),
        lowerColor = H("#2F6F8F"), shoes = H("#2A2A30"), handColor = H("#3A3A44"),
        hairFront = RivalDetails.GrummHat, face = RivalDetails.GrummFace, torso = RivalDetails.GrummCoat,
        farProp = CharacterProps.Hook,
    };

    /// <summary>
    /// The forearm takes the skin colour instead of the sleeve's, which shows rolled sleeves. The
    /// boots are a lowerDetail step, so they are drawn over the legs rather than replacing them.
    /// </summary>
    static CharacterLook Scalla() => new()
    {
        features = new FaceFeatures { eyes = EyeShape.Narrow, brows = BrowShape.Stern, nose = NoseShape.Long, mouth = MouthRest.Smirk }, blush = Color.clear,
        size = 1f, build = 0.85f, head = 0.95f, legs = 1.05f, hem = 10f,
        skin = H("#B7795A"), hair = H("#1E1E26"), top = H("#F1F1EC"), sleeve = H("#F1F1EC"), forearm = H("#B7795A"),
        lowerColor = H("#2B3A5A"), shoes = H("#F2C230"), handColor = H("#B7795A"), skirt = H("#3FA58A"),
        hairBack = RivalDetails.ScallaHair, hairFront = RivalDetails.ScallaVisor, torso = RivalDetails.ScallaClothes,
        lowerDetail = RivalDetails.RubberBoots, nearProp = CharacterProps.Bell,
    };

    /// <summary>
    /// The small size gives a figure of about 289 pixels (0.76 of 380), and the stilts lift it. The
    /// stilts height counts only together with LowerBody.Stilts, so change the two as a pair. The
    /// hem is the longest here, for a coat that hangs far below the hip.
    /// </summary>
    static CharacterLook Wickett() => new()
    {
        features = new FaceFeatures { eyes = EyeShape.Sleepy, brows = BrowShape.Worried, nose = NoseShape.Hook, mouth = MouthRest.Flat, mouthWidth = 0.85f }, blush = Color.clear,
        size = 0.76f, build = 0.8f, head = 0.95f, legs = 1f, hem = 56f, flare = 12f, lower = LowerBody.Stilts, stilts = 110f,
        skin = H("#EBC3A0"), hair = H("#C26A2E"), top = H("#4A4550"), sleeve = H("#4A4550"), forearm = H("#4A4550"),
        lowerColor = H("#3B3640"), shoes = H("#2A2228"), handColor = H("#5A4A3A"),
        hairFront = RivalDetails.WickettHat, face = RivalDetails.WickettFace, torso = RivalDetails.WickettCoat,
        farProp = CharacterProps.Pole,
    };

    /// <summary>
    /// Proportions not set here, such as head, legs and arms, keep the default of 1, and the
    /// default blush stays. With no hairBack, what shows of the hair has to come from the cap and
    /// face steps.
    /// </summary>
    static CharacterLook Tramma() => new()
    {
        features = new FaceFeatures { eyes = EyeShape.Big, brows = BrowShape.Bushy, nose = NoseShape.Button, mouth = MouthRest.Grin, mouthWidth = 1.15f },
        size = 1f, build = 1.15f, belly = 8f, hem = 28f,
        skin = H("#8D5A3C"), hair = H("#1A1416"), top = H("#E07A5F"), sleeve = H("#E07A5F"), forearm = H("#E07A5F"),
        lowerColor = H("#27305A"), shoes = H("#1E1A22"), handColor = H("#8D5A3C"),
        hairFront = RivalDetails.TrammaCap, face = RivalDetails.TrammaFace, torso = RivalDetails.TrammaJacket,
        nearProp = CharacterProps.TicketPunch,
    };

    /// <summary>
    /// Top, sleeves, skirt and lowerColor share one colour so that bodice and gown read as a single
    /// dress; recolour them together. GownTrim is also used by Vellamy, so an edit to it changes
    /// both singers.
    /// </summary>
    static CharacterLook Pendra() => new()
    {
        features = new FaceFeatures { eyes = EyeShape.Sleepy, brows = BrowShape.Arched, nose = NoseShape.Long, mouth = MouthRest.Pursed, eyeSize = 0.95f },
        size = 1.05f, build = 0.85f, head = 0.95f, lower = LowerBody.Gown,
        skin = H("#F0CDB0"), hair = H("#B8B4C8"), top = H("#22484A"), sleeve = H("#22484A"), forearm = H("#22484A"),
        skirt = H("#22484A"), lowerColor = H("#22484A"), shoes = H("#2A2228"), handColor = H("#F0CDB0"),
        hairBack = UptownRivalDetails.PendraHairBack, hairFront = UptownRivalDetails.PendraHairFront, face = UptownRivalDetails.PendraFace,
        torso = UptownRivalDetails.PendraDress, lowerDetail = UptownRivalDetails.GownTrim, farProp = CharacterProps.WindingKey,
    };

    /// <summary>
    /// The roundest figure, with the largest belly on a short body of about 342 pixels. The blush
    /// is set by hand to an opacity of 0.55, stronger than the default 0.35.
    /// </summary>
    static CharacterLook Fernly() => new()
    {
        features = new FaceFeatures { eyes = EyeShape.Big, brows = BrowShape.Worried, nose = NoseShape.Snub, mouth = MouthRest.Grin, eyeSize = 1.05f, freckles = true },
        size = 0.9f, build = 1.15f, head = 1.05f, belly = 14f, hem = 14f,
        skin = H("#F4C7A1"), hair = H("#D9822B"), top = H("#F3E9D2"), sleeve = H("#F3E9D2"), forearm = H("#F3E9D2"),
        lowerColor = H("#8BC34A"), shoes = H("#6B4A2E"), handColor = H("#F4C7A1"), blush = new Color(0.95f, 0.4f, 0.45f, 0.55f),
        hairBack = UptownRivalDetails.FernlyHairBack, hairFront = UptownRivalDetails.FernlyHat, torso = UptownRivalDetails.FernlyOveralls,
        farProp = CharacterProps.WateringCan,
    };

    /// <summary>
    /// Hands at 1.35 are the largest of the set and have their own colour, so they read as heavy
    /// gloves below bare, skin-coloured forearms.
    /// </summary>
    static CharacterLook Anvara() => new()
    {
        features = new FaceFeatures { eyes = EyeShape.Narrow, brows = BrowShape.Straight, nose = NoseShape.Bulb, mouth = MouthRest.Grin, mouthWidth = 1.1f }, blush = Color.clear,
        size = 0.94f, build = 1.3f, arms = 1f, hands = 1.35f, hem = 20f,
        skin = H("#A8674A"), hair = H("#2B1B16"), top = H("#A23A36"), sleeve = H("#A23A36"), forearm = H("#A8674A"),
        lowerColor = H("#3A3335"), shoes = H("#1E1A1C"), handColor = H("#5C3A22"), skirt = H("#7A4B2A"),
        hairBack = UptownRivalDetails.AnvaraHairBack, hairFront = UptownRivalDetails.AnvaraScarf, torso = UptownRivalDetails.AnvaraApron,
        nearProp = CharacterProps.Hammer,
    };

    /// <summary>
    /// Long legs and a narrow build stretch the figure. The skirt has a different shade from the
    /// top, so the robe parts visibly at the waist. There is no hairFront: the hair is drawn behind
    /// the head only, unless the face step adds to it.
    /// </summary>
    static CharacterLook Quasa() => new()
    {
        features = new FaceFeatures { eyes = EyeShape.Round, brows = BrowShape.Thin, nose = NoseShape.Line, mouth = MouthRest.Pursed, eyeSize = 0.9f },
        size = 1.02f, build = 0.8f, legs = 1.1f, lower = LowerBody.Gown,
        skin = H("#F1D3BE"), hair = H("#F2F0FA"), top = H("#5C6BC0"), sleeve = H("#5C6BC0"), forearm = H("#5C6BC0"),
        skirt = H("#4A58A8"), lowerColor = H("#4A58A8"), shoes = H("#2A2440"), handColor = H("#F1D3BE"),
        hairBack = UptownRivalDetails.QuasaHairBack, face = UptownRivalDetails.QuasaFace, torso = UptownRivalDetails.QuasaRobe,
        lowerDetail = UptownRivalDetails.RobeStars, farProp = CharacterProps.Telescope,
    };

    /// <summary>
    /// Sleeve, forearm and hand share one pale colour, so the arm reads as a single long glove;
    /// changing one of them breaks it. The lips replace the default dark red with a brighter one.
    /// </summary>
    static CharacterLook Vellamy() => new()
    {
        features = new FaceFeatures { eyes = EyeShape.Big, brows = BrowShape.Arched, nose = NoseShape.Snub, mouth = MouthRest.Smirk, lashes = true },
        size = 0.96f, build = 0.9f, head = 0.95f, lower = LowerBody.Gown,
        skin = H("#E8B9A0"), hair = H("#3A1838"), top = H("#E57BB3"), sleeve = H("#F4EEF6"), forearm = H("#F4EEF6"),
        skirt = H("#B8437F"), lowerColor = H("#B8437F"), shoes = H("#F2D16B"), handColor = H("#F4EEF6"), lips = H("#B0203C"),
        hairBack = UptownRivalDetails.VellamyHairBack, hairFront = UptownRivalDetails.VellamyHairFront, torso = UptownRivalDetails.VellamyBodice,
        lowerDetail = UptownRivalDetails.GownTrim, nearProp = CharacterProps.Fan,
    };
}
