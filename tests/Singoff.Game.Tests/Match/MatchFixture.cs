using System.Globalization;
using System.Numerics;
using System.Text;
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Engine.UI;
using Singoff.Game.Ads;
using Singoff.Game.Art;
using Singoff.Game.Match;
using Singoff.Game.Progress;
using Singoff.Game.Scenes;
using Singoff.Game.Services;
using Singoff.Game.SongData;
using Singoff.Game.Tests.Progress;
using Singoff.Game.Tests.SongData;

namespace Singoff.Game.Tests.Match;

/// <summary>
/// The game's own match scene (<see cref="MatchScene.Build"/>, with the lane buttons' images on a canvas) over the
/// services a match needs (bus, catalogue, progress, template registry with note, trail and effect pools, mid-song ad
/// gate) and one templated opponent ("Grumm", week 1). Charts and audio lengths are written by each test.
/// </summary>
sealed class MatchFixture : IDisposable
{
    /// <summary>Week 1's songs (catalogue ids 1 to 3, opponent Grumm).</summary>
    public const string Song1 = "Cargo-Hymn", Song2 = "Ropeknot", Song3 = "Foghorn-Hop";
    public const string Opponent = "Grumm";
    /// <summary>Shorter than the scene's, so that a note falls a round 2, 3 or 6 units a second and the tests' heights read plainly.</summary>
    public const float StartDistance = 12f;
    public const float ReceptorY = MatchScene.ReceptorY;
    public static readonly float[] LaneX =
        { MatchScene.LaneX(NotePos.LEFT), MatchScene.LaneX(NotePos.DOWN), MatchScene.LaneX(NotePos.UP), MatchScene.LaneX(NotePos.RIGHT) };
    /// <summary>The lanes' first keys by default.</summary>
    public static readonly KeyCode[] LaneKeys = { KeyCode.LeftArrow, KeyCode.DownArrow, KeyCode.UpArrow, KeyCode.RightArrow };

    /// <summary>
    /// Field initializers run in order of declaration and before the constructor body, so the host
    /// exists before the first GameObject is made.
    /// </summary>
    public readonly HeadlessHost host = new();
    /// <summary>
    /// A fresh GUID keeps the charts of one fixture apart from those of another.
    /// </summary>
    public readonly string root = Path.Combine(Path.GetTempPath(), "singoff-match-" + Guid.NewGuid().ToString("N"));
    public readonly List<string> log = new();
    /// <summary>
    /// Length in seconds by resource path. The audio provider reads it when a clip is asked for, so
    /// lengths may be set after construction but must be set before the song starts.
    /// </summary>
    readonly Dictionary<string, float> m_Audio = new(StringComparer.Ordinal);

    public readonly ReadData data;
    public readonly PlayerData player;
    public readonly PrefabManager prefabs;
    public readonly DelayShowAdsManager ads;
    public readonly SongGenerate driver;
    public readonly GoalNote[] goals = new GoalNote[4];
    public readonly BeatButton[] buttons = new BeatButton[4];
    public readonly Sprite?[] judgementSprites;
    public readonly Sprite?[] countdownSprites;
    public readonly Sprite lineSprite = Sprites("Line", 1)[0], endLineSprite = Sprites("EndLine", 1)[0];
    public readonly Character player1, player1Themed, honey, honeyThemed;
    public int leaveCalls;

    public MatchFixture()
    {
        Directory.CreateDirectory(root);
        Resources.Configure(root, null);
        Debug.LineLogged += (line, _) => log.Add(line);
        Resources.audioProvider = path =>
            m_Audio.TryGetValue(path, out float seconds) ? AudioClip.Create(path, new float[(int)(seconds * 100)], 1, 100) : null;

        new GameObject("EventManager").AddComponent<EventManager>();
        data = CatalogueFixtures.Build(CatalogueFixtures.AllRecords());
        player = ProgressFixtures.StartPlayer();
        prefabs = EngineObject.Instantiate(new Template("PrefabManager", go =>
        {
            var p = go.AddComponent<PrefabManager>();
            p.m_IngameObjectPrefabs = PoolTemplates();
            p.m_BossDatas = new List<BossData>
            {
                new() { name = Opponent, realName = Opponent, bossPrefabName = Opponent, background = Sprites("Stage", 1)[0], animatorController = CharacterAnimations.Controller(Opponent) },
                new() { name = WeekTable.PartnerKey, realName = WeekTable.PartnerKey, bossPrefabName = WeekTable.PartnerKey },
                // Week 3's opponent has a record but no character template.
                new() { name = "Wickett", realName = "Wickett", bossPrefabName = "Wickett" },
            };
        })).GetComponent<PrefabManager>()!;
        Resources.RegisterTemplate("Characters/" + Opponent, new Template(Opponent, go =>
        {
            var animator = go.AddComponent<Animator>();
            go.AddComponent<Character>().m_Animator = animator;
        }));
        ads = new GameObject("DelayShowAdsManager").AddComponent<DelayShowAdsManager>();

        // The scene's music, countdown voices and click, so the driver has every clip it plays.
        foreach (var path in MatchScene.MusicPaths) SetClip(path, 1f);
        for (int i = 0; i < 4; i++) SetClip("Sounds/Countdown/" + i, 1f);
        SetClip("Sounds/UI/Click", 1f);
        driver = MatchScene.Build(out var camera);
        driver.m_StartDistance = StartDistance;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        MatchScene.BuildLaneImages(driver, canvas.transform, camera);

        goals[0] = driver.m_GoalNote_Left!;
        goals[1] = driver.m_GoalNote_Down!;
        goals[2] = driver.m_GoalNote_Up!;
        goals[3] = driver.m_GoalNote_Right!;
        buttons[0] = driver.m_BeatButton_Left!;
        buttons[1] = driver.m_BeatButton_Down!;
        buttons[2] = driver.m_BeatButton_Up!;
        buttons[3] = driver.m_BeatButton_Right!;
        judgementSprites = goals[0].m_ResultSprites.ToArray();
        countdownSprites = driver.m_StartSprites.ToArray();
        player1 = driver.m_Player1!;
        player1Themed = driver.m_Player1_Velquin!;
        honey = driver.m_Honey!;
        honeyThemed = driver.m_Honey_Velquin!;
        driver.m_OnLeaveMatch = () => leaveCalls++;
        host.Frame();
    }

    // ---- content ------------------------------------------------------------------------------

    /// <summary>Gives both tracks of <paramref name="song"/> this length.</summary>
    public void SetAudio(string song, float seconds)
    {
        m_Audio["Sounds/" + song + "/Inst"] = seconds;
        m_Audio["Sounds/" + song + "/Voices"] = seconds;
    }

    /// <summary>
    /// Sets the length of a single path, for cases where the two tracks should differ or only one
    /// should exist.
    /// </summary>
    public void SetClip(string path, float seconds) => m_Audio[path] = seconds;

    /// <summary>Writes the chart of <paramref name="song"/> at <paramref name="mode"/> with these sections.</summary>
    public void WriteChart(string song, SongMode mode, params string[] sections) =>
        WriteFile(song, mode, "{\"song\":{\"song\":\"" + song + "\",\"needsVoices\":true,\"speed\":1,\"notes\":[" + string.Join(",", sections) + "]}}");

    /// <summary>
    /// Writes the text unchecked, so a test can also store a broken chart. The mode picks the file:
    /// for Cargo-Hymn, NORMAL gives Cargo-Hymn-easy.json, CRAZY gives Cargo-Hymn-hard.json, and
    /// HARD has no suffix.
    /// </summary>
    public void WriteFile(string song, SongMode mode, string text)
    {
        string suffix = mode switch { SongMode.NORMAL => "-easy", SongMode.CRAZY => "-hard", _ => "" };
        string file = Path.Combine(root, "Data", song, song + suffix + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>A section of the player's (or the opponent's) notes: (time in ms, lane, sustain in ms).</summary>
    public static string Section(bool player, params (double time, int lane, double sustain)[] notes)
    {
        // Section(true, (0, 0, 500)) gives mustHitSection true and sectionNotes [[0,0,500]].
        var text = new StringBuilder("{\"lengthInSteps\":16,\"mustHitSection\":").Append(player ? "true" : "false").Append(",\"sectionNotes\":[");
        for (int i = 0; i < notes.Length; i++)
        {
            if (i > 0) text.Append(',');
            // The invariant culture matters: with a decimal comma, 0.5 would become two entries of
            // the JSON array.
            text.Append('[').Append(notes[i].time.ToString(CultureInfo.InvariantCulture)).Append(',').Append(notes[i].lane)
                .Append(',').Append(notes[i].sustain.ToString(CultureInfo.InvariantCulture)).Append(']');
        }
        return text.Append("]}").ToString();
    }

    /// <summary>Writes a chart and audio for <paramref name="song"/> and starts it; fails the test when it does not start.</summary>
    public void Start(string song, SongMode mode, float audioSeconds, params string[] sections)
    {
        // Chart and audio must be in place before StartSong, which returns null when the song has
        // started.
        WriteChart(song, mode, sections);
        SetAudio(song, audioSeconds);
        Assert.Null(MatchStarter.StartSong(song, mode));
    }

    /// <summary>Starts an empty song and runs its countdown until the lanes take presses.</summary>
    public void StartCountedIn(SongMode mode = SongMode.NORMAL, float audioSeconds = 60f)
    {
        Start(Song1, mode, audioSeconds);
        // The lanes become active when the countdown ends; the limit of 600 frames turns a
        // countdown that hangs into a failed test.
        Assert.True(host.Until(() => buttons[0].IsActive, 600));
    }

    // ---- notes --------------------------------------------------------------------------------

    /// <summary>A note spawned by the driver, then held still at <paramref name="height"/> above its receptor.</summary>
    public BeatNote PlaceNote(NoteType side, NotePos lane, float height)
    {
        // Spawning through the driver registers the note in m_BeatNotes, with the newest last. The
        // sustain of 0 gives it no trail.
        driver.SpawBeatNote(side, lane, 0f, 0);
        var note = driver.m_BeatNotes[^1];
        // Without speed the note stays where it is put, however many frames the test runs. The
        // zone needs a frame to notice it, so run one before pressing.
        note.m_Speed = 0f;
        note.Transform.position = new Vector3(LaneX[(int)lane], ReceptorY + height, 0f);
        return note;
    }

    /// <summary>
    /// Queues the key and runs the frame that handles it. The key stays down afterwards, so
    /// pressing the same lane again needs a Release in between.
    /// </summary>
    public void Press(NotePos lane)
    {
        host.KeyDown(LaneKeys[(int)lane]);
        host.Frame();
    }

    public void Release(NotePos lane)
    {
        host.KeyUp(LaneKeys[(int)lane]);
        host.Frame();
    }

    /// <summary>
    /// Notes and trail pieces are switched off when they return to their pool, so being inactive
    /// means out of play.
    /// </summary>
    public static bool IsOut(Component c) => !c.gameObject.activeInHierarchy;

    /// <summary>Runs frames until the animator of <paramref name="character"/> plays <paramref name="state"/>; false if it does not within a few frames.</summary>
    public bool Plays(Character character, string state) => host.Until(() => character.m_Animator!.currentStateName == state, 5);

    /// <summary>
    /// Compares whole lines, so part of a message does not match.
    /// </summary>
    public bool Logged(string line) => log.Contains(line);

    // ---- building -----------------------------------------------------------------------------

    Template[] PoolTemplates()
    {
        // One trail template serves every kind of note: it is both the m_LinePrefab of each and an
        // entry of the pool list returned below.
        var trail = new Template(MatchPools.PlayerLine, go =>
        {
            // The tags let a receptor sort what enters its zone into note heads and trail pieces,
            // which it keeps in separate lists.
            go.tag = GoalNote.LineNoteTag;
            go.AddComponent<BoxCollider2D>().size = new Vector2(0.25f, 0.3f);
            go.AddComponent<LineNote>().m_Sprite = go.AddComponent<SpriteRenderer>();
        });
        // All note pools share this build and differ in name only, so the notes of every lane and
        // of the opponent have the same box and sprites.
        Template Note(string name) => new(name, go =>
        {
            go.tag = GoalNote.BeatNoteTag;
            go.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 0.8f);
            var note = go.AddComponent<BeatNote>();
            note.m_LinePrefab = trail;
            note.m_Line = lineSprite;
            note.m_EndLine = endLineSprite;
        });
        Template Flash(string name) => new(name, go => go.AddComponent<Effect>());
        return new[]
        {
            Flash(MatchPools.Hit), Flash(MatchPools.EffectArrow_Left), Flash(MatchPools.EffectArrow_Down),
            Flash(MatchPools.EffectArrow_Up), Flash(MatchPools.EffectArrow_Right),
            Note(MatchPools.BeatLeft), Note(MatchPools.BeatDown), Note(MatchPools.BeatUp), Note(MatchPools.BeatRight),
            Note(MatchPools.EnemyBeat), trail,
        };
    }

    /// <summary>
    /// Numbers the names from 0, so Sprites("Cue", 4) gives Cue0 to Cue3, each a separate 4 by 4
    /// sprite.
    /// </summary>
    static Sprite[] Sprites(string name, int count)
    {
        var sprites = new Sprite[count];
        for (int i = 0; i < count; i++) sprites[i] = Sprite.FromFile(name + i, name + i + ".png", 4, 4);
        return sprites;
    }

    public void Dispose()
    {
        // The host goes first, so nothing in the world is still running when its files are
        // deleted. A folder that cannot be removed because of an IOException is left behind rather
        // than failing the test.
        host.Dispose();
        try { Directory.Delete(root, true); }
        catch (IOException) { }
    }
}
