/*
 * Lays out a self-contained test scene and then leaves it to two small behaviours. Build makes the
 * shared art and sounds, places the moving sprites, and wires the button and slider with listeners
 * that capture their widgets. Orbit moves one sprite; Readout, given its references at the end of
 * Build, handles focus, ticker, chime, music and the frame counter. The scene keeps its own Box
 * and Label helpers, which take an anchor, a position and a size.
 */
using System.Globalization;
using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;
using Color = Singoff.Engine.Color;

namespace Singoff.Game.Scenes;

/// <summary>
/// A diagnostic scene that shows the engine and its host at work: drawn sprites moving and turning, text in several
/// sizes, a button counting clicks (pointer, Enter or Space), a slider with its value, a filled bar, a clipped ticker,
/// a frame counter naming the sound backend, and a chime at start. When the content holds them, it also shows the
/// image <c>EngineCheck/picture</c> and loops the sound <c>EngineCheck/music</c>, logging once when the music's played
/// time first moves (a device takes a while to start a stream) and its position at quit.
/// </summary>
public static class EngineCheckScene
{
    static readonly Color s_Background = Color.FromHex("#141A2E");
    static readonly Color s_Panel = new(0.05f, 0.07f, 0.16f, 0.88f);
    static readonly Color s_Accent = Color.FromHex("#3D7BFF");
    static readonly Color s_Fill = Color.FromHex("#3DDC84");
    static readonly Color s_TextLight = Color.FromHex("#F4F6FF");
    static readonly Color s_TextSoft = Color.FromHex("#B8C2E8");

    // Built once per process: the drawings' textures are made once by the host and kept with the sprites.
    static Sprite? s_Circle, s_Square, s_Star;
    /// <summary>
    /// Kept for the process like the sprites, so loading the scene again does not synthesise the
    /// sounds again.
    /// </summary>
    static AudioClip? s_Blip, s_Chime;

    const string PicturePath = "EngineCheck/picture";
    const string MusicPath = "EngineCheck/music";

    /// <summary>Lays out the scene; the scene manager calls it when the scene loads.</summary>
    public static void Build(Scene scene)
    {
        // Must come first: the movers, the title icon and the sounds use what it makes.
        MakeArt();

        var camera = new GameObject("Main Camera");
        camera.transform.position = new Vector3(0, 0, -10);
        var cam = camera.AddComponent<Camera>();
        cam.orthographicSize = 5f;
        cam.backgroundColor = s_Background;

        // The last argument is both the sorting order and the seed of the starting phase. A
        // negative speed, as on the square, runs round the ellipse the other way.
        Mover(s_Circle!, "Circle", new Vector2(-6f, 0.6f), new Vector2(1.3f, 1.3f), 0.9f, 40f, 1.4f, 0);
        Mover(s_Square!, "Rounded Square", new Vector2(6f, 0.6f), new Vector2(1.2f, 1.6f), -0.7f, -75f, 1.4f, 1);
        Mover(s_Star!, "Star", new Vector2(0f, -3.7f), new Vector2(7f, 0.25f), 0.45f, 120f, 1.2f, 2);

        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<RectTransform>();
        canvasGo.AddComponent<Canvas>();
        var root = canvasGo.transform;

        var title = Label(root, "Title", "Engine check", 64f, s_TextLight, new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(900, 88));
        title.bold = true;
        title.outline = new Color(0f, 0f, 0f, 0.8f);
        var icon = Box(root, "Title Icon", new Vector2(0.5f, 0f), new Vector2(-330, 44), new Vector2(72, 72)).gameObject.AddComponent<Image>();
        icon.sprite = s_Star;
        icon.preserveAspect = true;
        var subtitle = Label(root, "Subtitle", "Drawn sprites, text, a button and a slider: if all of this reads clearly, the window host and the engine work together.",
            24f, s_TextSoft, new Vector2(0.5f, 0f), new Vector2(0, 128), new Vector2(760, 64));
        subtitle.wrap = true;

        var panel = Box(root, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(560, 340));
        panel.gameObject.AddComponent<Image>().color = s_Panel;

        var buttonBox = Box(panel.transform, "Button", new Vector2(0.5f, 0f), new Vector2(0, 28), new Vector2(320, 72));
        buttonBox.gameObject.AddComponent<Image>().color = s_Accent;
        var button = buttonBox.gameObject.AddComponent<Button>();
        var buttonText = Label(buttonBox.transform, "Text", "Clicks: 0", 34f, Color.white, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // Stretch replaces the zero anchor, position and size given above: the label fills the
        // button with margins of 8 and 4.
        buttonText.rectTransform.Stretch(8, 4, 8, 4);
        buttonText.bold = true;
        var blip = buttonBox.gameObject.AddComponent<AudioSource>();
        // A captured local, so the count belongs to this build of the scene and starts at 0 on the
        // next load.
        int clicks = 0;
        button.onClick.AddListener(() =>
        {
            clicks++;
            buttonText.text = "Clicks: " + clicks.ToString(CultureInfo.InvariantCulture);
            blip.PlayOneShot(s_Blip, 0.5f);
        });

        var slider = MakeSlider(panel.transform, out var sliderValue);
        var barBack = Box(panel.transform, "Bar", new Vector2(0.5f, 0f), new Vector2(0, 204), new Vector2(480, 18));
        barBack.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.12f);
        var bar = Box(barBack.transform, "Bar Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch().gameObject.AddComponent<Image>();
        bar.color = Color.FromHex("#FFB238");
        bar.type = ImageType.Filled;
        bar.fillOrigin = FillOrigin.Left;
        // The slider got its value inside MakeSlider, before the listener below exists, so the bar
        // is set by hand once. The value label starts as a literal "0.50" for the same reason; a
        // new start value must be changed there too.
        bar.fillAmount = slider.normalizedValue;
        slider.onValueChanged.AddListener(v =>
        {
            sliderValue.text = v.ToString("0.00", CultureInfo.InvariantCulture);
            bar.fillAmount = slider.normalizedValue;
        });

        var ticker = Box(panel.transform, "Ticker", new Vector2(0.5f, 0f), new Vector2(0, 246), new Vector2(480, 64));
        ticker.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.35f);
        // The text is 1000 wide in a strip of 480, so without the mask it would run out over the
        // panel and beyond.
        ticker.gameObject.AddComponent<RectMask>();
        var tickerText = Label(ticker.transform, "Ticker Text", "Clipped to its box: this line slides through a masked strip and never leaves it.",
            26f, Color.FromHex("#FF6FB5"), new Vector2(0f, 0.5f), new Vector2(0, 0), new Vector2(1000, 40));
        tickerText.alignment = TextAnchor.MiddleLeft;
        tickerText.bestFit = false;

        var frames = Label(root, "Frame Counter", "Frame 0", 26f, s_TextLight, new Vector2(0f, 1f), new Vector2(24, -20), new Vector2(460, 36));
        frames.alignment = TextAnchor.MiddleLeft;
        var hint = Label(root, "Hint", "Click or press Enter on the button · arrows move the slider · F11 borderless window", 20f, s_TextSoft,
            new Vector2(1f, 1f), new Vector2(-24, -24), new Vector2(700, 30));
        hint.alignment = TextAnchor.MiddleRight;

        // Optional content, looked up quietly first: a plain start has neither and should log nothing about them.
        if (Resources.ResolveFile(PicturePath, ".png") != null && Resources.LoadSprite(PicturePath) is { } picture)
        {
            var image = Box(root, "Picture", new Vector2(1f, 0f), new Vector2(-24, 24), new Vector2(120, 120)).gameObject.AddComponent<Image>();
            image.sprite = picture;
            image.preserveAspect = true;
        }
        // Stays null when the content has no music, and Readout checks for that wherever it uses
        // it.
        AudioSource? music = null;
        if (Resources.ResolveFile(MusicPath, ".ogg", ".wav", ".mp3", ".flac") != null && Resources.LoadAudioClip(MusicPath) is { } song)
        {
            music = camera.AddComponent<AudioSource>();
            music.clip = song;
            music.loop = true;
        }

        // Start and Update of Readout work on these references, so they are filled here, once the
        // widgets exist. The chime shares the button's audio source.
        var readout = canvasGo.AddComponent<Readout>();
        readout.frames = frames;
        readout.focus = button;
        readout.ticker = tickerText.rectTransform;
        readout.chime = blip;
        readout.music = music;
    }

    /// <summary>
    /// Builds the slider from a background, a fill and a handle, and returns its value label
    /// through the out parameter. The caller adds the listener that keeps the label current.
    /// </summary>
    static Slider MakeSlider(Transform panel, out Text valueText)
    {
        var box = Box(panel, "Slider", new Vector2(0.5f, 0f), new Vector2(-50, 144), new Vector2(380, 26));
        var slider = box.gameObject.AddComponent<Slider>();
        Box(box.transform, "Background", Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch().gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.18f);
        var fillArea = Box(box.transform, "Fill Area", Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch();
        // Fill has no size of its own; it is handed over as fillRect, and the slider sizes it from
        // the value.
        var fill = Box(fillArea.transform, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fill.gameObject.AddComponent<Image>().color = s_Fill;
        var handleArea = Box(box.transform, "Handle Slide Area", Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch();
        var handle = Box(handleArea.transform, "Handle", Vector2.Zero, Vector2.Zero, new Vector2(22, 18));
        var handleImage = handle.gameObject.AddComponent<Image>();
        handleImage.color = Color.white;
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.targetGraphic = handleImage;
        slider.minValue = 0f;
        slider.maxValue = 1f;
        // Set after the range, so that the value is judged against 0 to 1 and not against whatever
        // limits the slider had before.
        slider.value = 0.5f;
        valueText = Label(panel, "Slider Value", "0.50", 30f, s_TextLight, new Vector2(0.5f, 0f), new Vector2(205, 137), new Vector2(110, 40));
        valueText.alignment = TextAnchor.MiddleLeft;
        return slider;
    }

    static void Mover(Sprite sprite, string name, Vector2 centre, Vector2 reach, float speed, float spin, float scale, int order)
    {
        var go = new GameObject(name);
        go.transform.localScale = new Vector3(scale, scale, 1f);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        var m = go.AddComponent<Orbit>();
        m.centre = centre;
        m.reach = reach;
        m.speed = speed;
        m.spin = spin;
        // Orders 0, 1 and 2 give phases 0, 2.1 and 4.2 radians, so the sprites start at different
        // points of their paths.
        m.phase = order * 2.1f;
        // Puts the sprite on its path at once, so it does not wait at the origin for the first
        // Update.
        m.Place();
    }

    static RectTransform Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        // Parented before Place, because the anchor refers to the parent's rectangle; false keeps
        // the local values instead of the world position.
        go.transform.SetParent(parent, false);
        rt.Place(anchor, position, size);
        return rt;
    }

    static Text Label(Transform parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var t = Box(parent, name, anchor, position, box).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        return t;
    }

    /// <summary>
    /// Draws the three sprites and computes the two sounds in code, so the scene needs no content
    /// files for them.
    /// </summary>
    static void MakeArt()
    {
        // The circle stands for the whole set: a filled s_Circle means an earlier call has been
        // here, so a new asset needs no check of its own.
        if (s_Circle != null) return;
        var circle = new VectorDrawing(128, 128)
            .Circle(64, 64, 58, Color.FromHex("#FF8A3D"))
            .Ring(64, 64, 44, 8, Color.FromHex("#FFE066"))
            .Ellipse(48, 44, 18, 10, new Color(1f, 1f, 1f, 0.55f));
        s_Circle = Sprite.FromDrawing("engine-check/circle", circle);

        var square = new VectorDrawing(128, 128)
            .RoundedRect(6, 6, 116, 116, 26, Color.FromHex("#2EC4F1"))
            .Rect(30, 58, 68, 12, Color.FromHex("#0B3D91"))
            .Line(new Vector2(34, 34), new Vector2(94, 94), 8, Color.white)
            .Line(new Vector2(94, 34), new Vector2(34, 94), 8, Color.white);
        s_Square = Sprite.FromDrawing("engine-check/rounded-square", square);

        var points = new Vector2[10];
        for (int i = 0; i < points.Length; i++)
        {
            // Ten points in steps of 36 degrees from -90, with radius 60 at even and 26 at odd
            // indices, make five tips. Point 0 is (64, 6), a tip; point 5 is (64, 92), a notch
            // straight across from it.
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 60f : 26f;
            points[i] = new Vector2(64 + MathF.Cos(a) * r, 66 + MathF.Sin(a) * r);
        }
        var star = new VectorDrawing(128, 128)
            .Polygon(Color.FromHex("#FF4FA3"), points)
            .Circle(64, 66, 12, Color.FromHex("#FFF3B0"));
        s_Star = Sprite.FromDrawing("engine-check/star", star);

        // A 70 ms falling blip for the button.
        const int rate = 44100;
        // Multiplying before dividing keeps the integer result exact: 44100 * 70 / 1000 = 3087
        // samples.
        var samples = new float[rate * 70 / 1000];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            float env = 1f - i / (float)samples.Length;
            // The pitch heard is the rate of change of the phase, 880 - 4800t, not the bracket
            // itself: it falls from 880 Hz to 880 - 336 = 544 Hz at 0.07 s. The squared envelope
            // brings the end close to zero, so the sound does not stop with a click.
            samples[i] = MathF.Sin(MathF.Tau * (880f - 2400f * t) * t) * env * env * 0.6f;
        }
        s_Blip = AudioClip.Create("engine-check/blip", samples, 1, rate);

        // Two rising notes, 0.4 s: the sound check at start.
        var chime = new float[rate * 400 / 1000];
        for (int i = 0; i < chime.Length; i++)
        {
            float t = i / (float)rate;
            float f = t < 0.15f ? 660f : 990f;
            // Time since the current note began, so the decay starts afresh at the second note; by
            // then the first has faded to about a quarter. The sine uses the full t: at 0.15 s the
            // notes have run 99 and 148.5 cycles, both zero crossings, so the change makes no
            // jump.
            float local = t < 0.15f ? t : t - 0.15f;
            chime[i] = MathF.Sin(MathF.Tau * f * t) * MathF.Exp(-local * 9f) * 0.4f;
        }
        s_Chime = AudioClip.Create("engine-check/chime", chime, 1, rate);
    }

    /// <summary>Moves a sprite round an ellipse and turns it, in scaled time.</summary>
    sealed class Orbit : Behaviour
    {
        public Vector2 centre;
        public Vector2 reach;
        /// <summary>
        /// Radians per second: at 0.9 one round takes about 2π / 0.9 = 7 seconds.
        /// </summary>
        public float speed;
        public float spin;
        public float phase;

        public void Place()
        {
            // Cosine and sine are scaled separately by reach, so unequal values flatten the
            // circle: the star swings 7 units sideways but only 0.25 up and down.
            transform.position = new Vector3(centre.X + MathF.Cos(phase) * reach.X, centre.Y + MathF.Sin(phase) * reach.Y, 0f);
        }

        protected override void Update()
        {
            // Advancing by elapsed time instead of a fixed step makes the speed independent of the
            // frame rate.
            phase += speed * Time.deltaTime;
            Place();
            transform.Rotate(spin * Time.deltaTime);
        }
    }

    /// <summary>Focuses the button (so Enter clicks it), slides the ticker and shows the frame count and rate.</summary>
    sealed class Readout : Behaviour
    {
        const float Every = 0.25f;

        public Text? frames;
        public Selectable? focus;
        public RectTransform? ticker;
        public AudioSource? chime;
        public AudioSource? music;
        float m_Next;
        /// <summary>
        /// Set at the first sign of movement, so that the log line in Update is written once.
        /// </summary>
        bool m_MusicMoved;
        int m_FramesAtLast;
        float m_TimeAtLast;

        protected override void Start()
        {
            // Selects the button, plays the chime and starts the music if there is any, then calls
            // Show so the counter has its full text before the first refresh is due.
            focus?.Select();
            chime?.PlayOneShot(s_Chime, 0.6f);
            music?.Play();
            Show();
        }

        protected override void OnApplicationQuit()
        {
            // Logs nothing when the scene was built without music.
            if (music != null && music.clip != null)
                Debug.Log("Engine check: music " + music.clip.name + " at " + music.time.ToString("0.00", CultureInfo.InvariantCulture)
                    + " s, " + (music.isPlaying ? "playing" : "stopped") + " on the " + AudioSystem.backend.name + " backend");
        }

        protected override void Update()
        {
            if (ticker != null)
            {
                float x = ticker.anchoredPosition.X - 90f * Time.deltaTime;
                // At 90 units a second the 1000-wide text needs about 11 seconds to leave on the
                // left. It then returns at 480, the width of the strip, and so enters from the
                // right edge. A longer text box or another strip width needs these two numbers
                // changed.
                if (x < -1000f) x = 480f;
                ticker.anchoredPosition = new Vector2(x, 0f);
            }
            // Four times a second: a new string every frame would be garbage for a number nobody reads that fast.
            if (Time.unscaledTime >= m_Next) Show();
            // Playing alone is not enough: the played time must have left 0, which shows that the
            // stream is really advancing.
            if (!m_MusicMoved && music != null && music.isPlaying && music.time > 0f)
            {
                m_MusicMoved = true;
                Debug.Log("Engine check: music moving on the " + AudioSystem.backend.name + " backend");
            }
        }

        /// <summary>
        /// Writes the frame number, rate and backend, then makes this moment the base for the next
        /// measurement and sets the next due time. Both Start and Update call it.
        /// </summary>
        void Show()
        {
            if (frames == null) return;
            float now = Time.unscaledTime;
            float dt = now - m_TimeAtLast;
            // The mean rate since the last call: 15 frames in 0.25 s give 60. When no time has
            // passed it is 0, which avoids the division and leaves the fps part out of the text.
            // The first call measures from time and frame 0.
            int fps = dt > 0f ? (int)MathF.Round((Time.frameCount - m_FramesAtLast) / dt) : 0;
            frames.text = "Frame " + Time.frameCount.ToString(CultureInfo.InvariantCulture)
                + (fps > 0 ? " · " + fps.ToString(CultureInfo.InvariantCulture) + " fps" : "") + " · sound: " + AudioSystem.backend.name;
            m_FramesAtLast = Time.frameCount;
            m_TimeAtLast = now;
            m_Next = now + Every;
        }
    }
}
