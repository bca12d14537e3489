using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Art;
using Singoff.Game.Match;
using Singoff.Game.Screens;
using Singoff.Game.Settings;
using Singoff.Game.SongData;
using Color = Singoff.Engine.Color;

namespace Singoff.Game.Scenes;

/// <summary>
/// The world part of a match: the camera, the stage, the four lanes (receptor with its light and hold glow, judgement
/// word, lane button), the singers of both sets, the countdown image, and the driver with its sources and clip lists,
/// all wired.
/// <para>
/// Geometry. Notes fall <see cref="StartDistance"/> from their spawn to the receptors at <see cref="ReceptorY"/> in one
/// travel time T (6, 4, 2 s), so a distance d from the receptor is d × T / <see cref="StartDistance"/> seconds. The
/// start distance is chosen so that the PERFECT distance (0.35) is 45 ms at HARD. A note can be judged while its
/// collider overlaps the zone: up to (<see cref="ZoneHeight"/> + <see cref="NoteColliderSize"/>) / 2 from the
/// receptor, 180 ms at HARD. The miss line lies below the zone, so a note has left the zone when it is missed.
/// The view runs from just above the miss line to just above the spawn height; the player stands left of the lanes
/// facing right, the opponent (mirrored by the driver) right of them facing left, the partner behind the player.
/// </para>
/// </summary>
public static class MatchScene
{
    public const float ReceptorY = -9.4f;
    public const float MissLineY = SongGenerate.MissLine;

    /// <summary>Distance from a note's spawn to its receptor: 0.35 units (PERFECT) in 45 ms at HARD's 4 s travel time.</summary>
    public const float StartDistance = 0.35f * 4f / 0.045f;

    public const float LaneSpacing = 3f;

    /// <summary>Visual size of a note and a receptor, in world units.</summary>
    public const float NoteSize = 2.6f;

    /// <summary>Side of a note's (square) collider.</summary>
    public const float NoteColliderSize = 1f;

    public const float ZoneWidth = 2f;
    public const float ZoneHeight = 1.8f;

    public const float ViewBottom = MissLineY + 0.1f;
    public const float ViewTop = ReceptorY + StartDistance + 0.1f;
    public const float CameraY = (ViewTop + ViewBottom) * 0.5f;
    public const float OrthographicSize = (ViewTop - ViewBottom) * 0.5f;

    /// <summary>Scale that makes the stage picture (10 units tall) fill the view's height (and, at 16:9, its width).</summary>
    public const float StageScale = 2f * OrthographicSize / (StageArt.Height / StageArt.PixelsPerUnit);

    /// <summary>Height of the stage floor in the world; the singers' feet stand on it.</summary>
    public const float FloorY = CameraY + StageArt.FloorLine * StageScale;

    public static readonly Vector3 PlayerPosition = new(-13.3f, FloorY, 0f);
    public static readonly Vector3 OpponentPosition = new(17.7f, FloorY, 0f);
    // A step back on the stage: higher up, smaller, drawn behind the player.
    public static readonly Vector3 PartnerPosition = new(-22.4f, FloorY + 1.1f, 0f);
    public const float PartnerArtScale = CharacterTemplates.ArtScale * 0.82f;

    /// <summary>How far above the receptors the judgement word pops.</summary>
    public const float JudgementRise = 3.4f;

    /// <summary>Scale of the judgement word (3 units wide at 1).</summary>
    public const float JudgementScale = 1.9f;

    public const int StageOrder = -100, PartnerOrder = 1, HoldGlowOrder = 4, ReceptorOrder = 5, JudgementOrder = 14,
        CountdownOrder = 20;

    /// <summary>Scale of a lane's hold glow (1 by 3 units): a little narrower than a receptor.</summary>
    public const float HoldGlowScale = NoteSize * 0.85f;

    static readonly Color s_Background = Color.FromHex("#10131F");

    static readonly NotePos[] s_Lanes = { NotePos.LEFT, NotePos.DOWN, NotePos.UP, NotePos.RIGHT };

    /// <summary>The x of a lane's receptor: the four lanes centred on the view.</summary>
    public static float LaneX(NotePos lane) => ((int)lane - 1.5f) * LaneSpacing;

    /// <summary>The farthest distance from the receptor at which a note can still be judged.</summary>
    public static float JudgeableDistance(float zoneHeight, float noteColliderHeight) => (zoneHeight + noteColliderHeight) * 0.5f;

    /// <summary>How many milliseconds a distance <paramref name="d"/> from the receptor is, for notes falling <paramref name="startDistance"/> in one travel time of <paramref name="mode"/>.</summary>
    public static double WindowMs(float d, float startDistance, SongMode mode) => d * (double)SongGenerate.GetDelayTime(mode) / startDistance * 1000.0;

    /// <summary>Builds the world of the match and its driver; the lane buttons' images come later, with <see cref="BuildLaneImages"/>.</summary>
    public static SongGenerate Build(out Camera camera)
    {
        var cameraObject = new GameObject("Match Camera");
        cameraObject.transform.position = new Vector3(0f, CameraY, -10f);
        camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = OrthographicSize;
        camera.backgroundColor = s_Background;

        var driverObject = new GameObject("SongGenerate");
        var driver = driverObject.AddComponent<SongGenerate>();
        driver.m_StartDistance = StartDistance;
        driver.m_NoteColliderHeight = NoteColliderSize;
        Audio(driver);

        var stage = new GameObject("Stage");
        stage.transform.position = new Vector3(0f, CameraY, 0f);
        stage.transform.localScale = new Vector3(StageScale, StageScale, 1f);
        var background = stage.AddComponent<SpriteRenderer>();
        background.sprite = StageArt.Stage(0);
        background.sortingOrder = StageOrder;
        driver.m_BGSpriteRenderer = background;
        var dimObject = new GameObject("BackgroundDim");
        dimObject.transform.SetParent(stage.transform, false);
        var dim = dimObject.AddComponent<SpriteRenderer>();
        dim.sprite = background.sprite;
        dim.sortingOrder = StageOrder + 1;
        dim.enabled = false;
        driver.m_BackgroundDim = dim;

        Singers(driver);
        BuildLanes(driver, camera);
        Countdown(driver);
        return driver;
    }

    /// <summary>The menu's, the win screen's and the lose screen's music, in that order.</summary>
    public static readonly string[] MusicPaths = { "Sounds/Music/Menu", "Sounds/Music/Win", "Sounds/Music/Lose" };

    static void Audio(SongGenerate driver)
    {
        var go = driver.gameObject;
        driver.m_AudioBGM = go.AddComponent<AudioSource>();
        driver.m_AudioBGM.loop = true;
        driver.m_AudioInst = go.AddComponent<AudioSource>();
        driver.m_AudioVoice = go.AddComponent<AudioSource>();
        driver.m_AudioSoundFx = go.AddComponent<AudioSource>();

        var menu = Resources.LoadAudioClip(MusicPaths[0]);
        driver.m_AudioClipBGM.Clear();
        driver.m_AudioClipBGM.Add(menu);
        driver.m_AudioClipBGM.Add(menu);
        driver.m_AudioClipBGM.Add(Resources.LoadAudioClip(MusicPaths[1]));
        driver.m_AudioClipBGM.Add(Resources.LoadAudioClip(MusicPaths[2]));

        driver.m_AudioClipStartVoice.Clear();
        for (int i = 0; i < 4; i++) driver.m_AudioClipStartVoice.Add(Resources.LoadAudioClip("Sounds/Countdown/" + i));
        driver.m_AudioClipStartVoice.Add(Resources.LoadAudioClip("Sounds/UI/Click"));
    }

    static void Singers(SongGenerate driver)
    {
        // Each set: the player and the partner; the driver shows one set per song (the tutorial the plain one).
        driver.m_Player1 = Singer("Player", WeekTable.PlayerKey, CharacterOutfit.Plain, PlayerPosition, CharacterTemplates.ArtScale, CharacterTemplates.SortingOrder);
        driver.m_Player1_Velquin = Singer("Player (themed)", WeekTable.PlayerKey, CharacterOutfit.Themed, PlayerPosition, CharacterTemplates.ArtScale, CharacterTemplates.SortingOrder);
        driver.m_Honey = Singer("Partner", WeekTable.PartnerKey, CharacterOutfit.Plain, PartnerPosition, PartnerArtScale, PartnerOrder);
        driver.m_Honey_Velquin = Singer("Partner (themed)", WeekTable.PartnerKey, CharacterOutfit.Themed, PartnerPosition, PartnerArtScale, PartnerOrder);
        // In the tutorial the partner sings against the player, from the opponent's place and at its size.
        const float grow = CharacterTemplates.ArtScale / PartnerArtScale;
        driver.m_PartnerAsOpponentScale = new Vector3(-grow, grow, 1f);
        // Until a song picks, the plain set stands on the stage.
        driver.m_Player1_Velquin.gameObject.SetActive(false);
        driver.m_Honey_Velquin.gameObject.SetActive(false);

        var spot = new GameObject("Player2Pos");
        spot.transform.position = OpponentPosition;
        driver.m_Player2Pos = spot.transform;
    }

    static Character Singer(string name, string key, CharacterOutfit outfit, Vector3 position, float artScale, int order)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        return CharacterTemplates.Dress(go, key, outfit, artScale, order);
    }

    static void BuildLanes(SongGenerate driver, Camera camera)
    {
        var blink = BlinkController();
        var word = JudgementWord();
        LanePlacement.For(driver, camera, word.Item1.transform);
        var results = new List<Sprite?>(JudgementArt.All());
        var settings = GameSettings.Current;
        foreach (var lane in s_Lanes)
        {
            var goal = Receptor(lane, blink, word, results);
            var button = new GameObject("BeatButton_" + lane).AddComponent<BeatButton>();
            button.transform.position = goal.transform.position;
            button.m_NotePos = lane;
            button.m_KeyCode = settings.Key(lane, 0);
            button.m_AltKeyCode = settings.Key(lane, 1);
            switch (lane)
            {
                case NotePos.LEFT: driver.m_GoalNote_Left = goal; driver.m_BeatButton_Left = button; break;
                case NotePos.DOWN: driver.m_GoalNote_Down = goal; driver.m_BeatButton_Down = button; break;
                case NotePos.UP: driver.m_GoalNote_Up = goal; driver.m_BeatButton_Up = button; break;
                default: driver.m_GoalNote_Right = goal; driver.m_BeatButton_Right = button; break;
            }
        }
    }

    static GoalNote Receptor(NotePos lane, AnimatorController blink, (SpriteRenderer renderer, Animator animator) word, List<Sprite?> results)
    {
        var root = new GameObject("GoalNote_" + lane);
        root.transform.position = new Vector3(LaneX(lane), ReceptorY, 0f);
        var zone = root.AddComponent<BoxCollider2D>();
        zone.isTrigger = true;
        zone.size = new Vector2(ZoneWidth, ZoneHeight);

        var art = new GameObject("Receptor");
        art.transform.SetParent(root.transform, false);
        art.transform.localAngle = NoteArt.LaneAngle(lane);
        art.transform.localScale = new Vector3(NoteSize, NoteSize, 1f);
        var receptor = art.AddComponent<SpriteRenderer>();
        receptor.sprite = NoteArt.Receptor(lane);
        receptor.sortingOrder = ReceptorOrder;
        var blinkAnimator = art.AddComponent<Animator>();
        blinkAnimator.runtimeAnimatorController = blink;

        // Under the receptor's art, so it turns with the lane and pulses with the blink; dark until a press.
        var lit = new GameObject("Lit");
        lit.transform.SetParent(art.transform, false);
        var litRenderer = lit.AddComponent<SpriteRenderer>();
        litRenderer.sprite = NoteArt.ReceptorLit(lane);
        litRenderer.sortingOrder = ReceptorOrder + 1;
        litRenderer.color = Color.white.WithAlpha(0f);

        // Behind the receptor and the trail it takes, rising up the lane.
        var glow = new GameObject("HoldGlow");
        glow.transform.SetParent(root.transform, false);
        glow.transform.localPosition = new Vector3(0f, NoteArt.HoldGlowReceptorY * HoldGlowScale, 0f);
        glow.transform.localScale = new Vector3(HoldGlowScale, HoldGlowScale, 1f);
        var glowRenderer = glow.AddComponent<SpriteRenderer>();
        glowRenderer.sprite = NoteArt.HoldGlow(lane);
        glowRenderer.sortingOrder = HoldGlowOrder;
        glowRenderer.enabled = false;

        var goal = root.AddComponent<GoalNote>();
        goal.m_NotePos = lane;
        goal.m_AnimatorBlink = blinkAnimator;
        goal.m_AnimatorTextResult = word.animator;
        goal.m_ImageTextResult = word.renderer;
        goal.m_PressLight = litRenderer;
        goal.m_HoldGlow = glowRenderer;
        goal.m_ResultSprites = results;
        return goal;
    }

    // One word for all four lanes, centred above them: a judgement replaces the one on show. A word per lane drew
    // neighbouring words over each other in a dense passage.
    static (SpriteRenderer, Animator) JudgementWord()
    {
        var word = new GameObject("Judgement");
        word.transform.position = new Vector3((LaneX(NotePos.LEFT) + LaneX(NotePos.RIGHT)) * 0.5f, ReceptorY + JudgementRise, 0f);
        word.transform.localScale = new Vector3(JudgementScale, JudgementScale, 1f);
        var renderer = word.AddComponent<SpriteRenderer>();
        renderer.sortingOrder = JudgementOrder;
        var animator = word.AddComponent<Animator>();
        animator.runtimeAnimatorController = PopController("Judgement", 0.55f, 0.5f);
        return (renderer, animator);
    }

    static void Countdown(SongGenerate driver)
    {
        var go = new GameObject("Countdown");
        go.transform.position = new Vector3(0f, CameraY + 1f, 0f);
        go.transform.localScale = new Vector3(3f, 3f, 1f);
        var image = go.AddComponent<SpriteRenderer>();
        image.sortingOrder = CountdownOrder;
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = PopController("Countdown", 0.8f, 0f);
        driver.m_StartImage = image;
        driver.m_AnimatorStartText = animator;
        driver.m_StartSprites.Clear();
        driver.m_StartSprites.AddRange(CountdownArt.All());
    }

    /// <summary>
    /// Places each lane button's image over its lane on the canvas, through <paramref name="camera"/>'s mapping: a
    /// column as wide as the lane from a little above the receptor to the bottom of the view (see <see cref="LanePlacement"/>,
    /// which moves it with the receptors).
    /// </summary>
    public static void BuildLaneImages(SongGenerate driver, Transform canvas, Camera camera)
    {
        var placement = LanePlacement.Of(driver) ?? LanePlacement.For(driver, camera, null);
        foreach (var button in new[] { driver.m_BeatButton_Left, driver.m_BeatButton_Down, driver.m_BeatButton_Up, driver.m_BeatButton_Right })
        {
            if (button == null) continue;
            var go = new GameObject("Lane_" + button.m_NotePos);
            go.transform.SetParent(canvas, false);
            go.AddComponent<RectTransform>();
            var image = go.AddComponent<Image>();
            placement.AddPad(image, button.m_NotePos);
            // Grey until the countdown wakes the buttons.
            image.color = Color.gray;
            button.m_ImageButton = image;
        }
    }

    /// <summary>Heights of the hit-error meter's line, middle mark and ticks, and a tick's width, in canvas pixels.</summary>
    const float MeterLineHeight = 3f, MeterMarkHeight = 14f, MeterTickHeight = 12f, MeterTickWidth = 3f;

    static readonly Color s_MeterLine = Color.white.WithAlpha(0.45f);
    // Dark under the bar, so the line and the ticks read over the lane pads and the stage floor.
    static readonly Color s_MeterBack = SkinPalette.ink.WithAlpha(0.7f);

    /// <summary>
    /// The hit-error meter on <paramref name="canvas"/>, through <paramref name="camera"/>'s mapping: a thin bar as wide
    /// as the four lanes in the strip between the receptors and the bottom of the view, its ends the judgeable
    /// distance. Built hidden; it shows itself while a match runs with the meter turned on. With a
    /// <paramref name="driver"/>, it moves with the receptors.
    /// </summary>
    public static HitErrorMeter BuildHitErrorMeter(Transform canvas, Camera camera, SongGenerate? driver = null)
    {
        float y = LanePlacement.MeterY(false);
        var left = camera.WorldToScreenPoint(new Vector3(LaneX(NotePos.LEFT) - LaneSpacing * 0.5f + 0.1f, y, 0f));
        var right = camera.WorldToScreenPoint(new Vector3(LaneX(NotePos.RIGHT) + LaneSpacing * 0.5f - 0.1f, y, 0f));
        float width = right.X - left.X;

        // The holder stays active so the meter can notice when to show; everything drawn hangs under the bar.
        var holder = UiKit.Box(canvas, "HitErrorMeter").Place(Vector2.Zero, new Vector2(left.X, left.Y - MeterMarkHeight * 0.5f),
            new Vector2(width, MeterMarkHeight));
        var bar = UiKit.Box(holder.transform, "Bar").Stretch();
        bar.gameObject.SetActive(false);
        Flat(bar.transform, "Back", new Vector2(width + 8f, MeterMarkHeight + 2f), s_MeterBack);
        Flat(bar.transform, "Line", new Vector2(width, MeterLineHeight), s_MeterLine);
        Flat(bar.transform, "Mark", new Vector2(2f, MeterMarkHeight), SkinPalette.text);

        // Moved with the receptors by the driver's placement, when there is a driver.
        if (driver != null) (LanePlacement.Of(driver) ?? LanePlacement.For(driver, camera, null)).SetMeter(holder, width, MeterMarkHeight);
        var meter = holder.gameObject.AddComponent<HitErrorMeter>();
        meter.m_Root = bar.gameObject;
        meter.m_HalfWidth = width * 0.5f;
        meter.m_JudgeableDistance = JudgeableDistance(ZoneHeight, NoteColliderSize);
        for (int judgement = 0; judgement < JudgementArt.Words.Count; judgement++) meter.m_JudgementColors.Add(JudgementArt.ColorOf(judgement));
        // Later children draw on top: the oldest first, so the latest press is never hidden.
        var ticks = new Image[HitErrors.RecentCount];
        for (int age = ticks.Length - 1; age >= 0; age--)
        {
            ticks[age] = Flat(bar.transform, "Tick" + age, new Vector2(MeterTickWidth, MeterTickHeight), Color.white);
            ticks[age].gameObject.SetActive(false);
        }
        meter.m_Ticks.AddRange(ticks);
        return meter;

        static Image Flat(Transform parent, string name, Vector2 size, Color color)
        {
            var image = UiKit.Picture(UiKit.Box(parent, name).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size), color);
            image.raycastTarget = false;
            return image;
        }
    }

    static AnimatorController BlinkController()
    {
        var c = new AnimatorController("Receptor blink") { defaultState = "Idle" };
        c.AddState("Idle", loop: true);
        var blink = c.AddState("Blink", 0.16f);
        blink.scaleKeys = new[] { new Keyframe(0f, 1f), new Keyframe(0.3f, 1.18f), new Keyframe(1f, 1f) };
        blink.next = "Idle";
        c.AddAnyStateTransition("Blink", "Blink");
        c.Validate();
        return c;
    }

    /// <summary>Hidden until "Start": then a pop from small, a hold and a fade, rising by <paramref name="rise"/> units.</summary>
    static AnimatorController PopController(string name, float length, float rise)
    {
        var c = new AnimatorController(name + " pop") { defaultState = "Hidden" };
        c.AddState("Hidden", loop: true).alphaKeys = new[] { new Keyframe(0f, 0f) };
        var start = c.AddState("Start", length);
        start.scaleKeys = new[] { new Keyframe(0f, 0.55f), new Keyframe(0.18f, 1.12f), new Keyframe(0.32f, 1f) };
        start.alphaKeys = new[] { new Keyframe(0f, 1f), new Keyframe(0.6f, 1f), new Keyframe(1f, 0f) };
        if (rise != 0f) start.positionKeys = new[] { new Keyframe(0f, Vector3.Zero), new Keyframe(1f, new Vector3(0f, rise, 0f)) };
        start.next = "Hidden";
        c.AddAnyStateTransition("Start", "Start");
        c.Validate();
        return c;
    }
}
