using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime;
using Singoff.Engine;
using Singoff.Game.Ads;
using Singoff.Game.Analytics;
using Singoff.Game.Progress;
using Singoff.Game.Services;
using Singoff.Game.Settings;
using Singoff.Game.SongData;
using Debug = Singoff.Engine.Debug;

namespace Singoff.Game.Match;

/// <summary>
/// The match driver: sets up a single song or a story week, runs the countdown, starts the music one travel time
/// after the chart's timeline, advances the timeline and the song clock every frame and hands the end of each song to
/// the outcome flow. It also owns the menu and result music, the click sound and the pause of the song's tracks.
/// Last one created is the instance; its object survives scene loads. The other halves of the class spawn and remove
/// notes (Notes), relay lane input and score (Input) and decide a song or week (Outcome).
/// <para>
/// Timing. The music waits one travel time plus the audio offset of <see cref="GameSettings"/> (0: the exact moment);
/// notes are drawn the visual offset's distance above where they are judged. While a match runs, the collector is in
/// its low-latency mode, after one full collection at each song's set-up, so no blocking collection falls inside a
/// song. The song's time lives in <see cref="Clock"/>, which follows the instrumental; while the music plays, its
/// drift figure is copied to <see cref="MatchSession.maxDriftMs"/>.
/// </para>
/// </summary>
public partial class SongGenerate : Behaviour
{
    public const string TutorialName = "Tutorial";

    static SongGenerate? m_Instance;
    static SongGenerate()
    {
        World.AddResetHook(() =>
        {
            m_Instance = null;
            // A fresh world must not inherit an unfinished match's collector mode.
            RestoreCollectorMode();
        });
    }

    /// <summary>The live driver, or null.</summary>
    public static SongGenerate? Instance => IsAlive(m_Instance) ? m_Instance : null;

    public AudioSource? m_AudioBGM;
    public AudioSource? m_AudioInst;
    public AudioSource? m_AudioVoice;
    public AudioSource? m_AudioSoundFx;
    /// <summary>Music by index: 0 menu, 2 win screen, 3 lose screen.</summary>
    public List<AudioClip?> m_AudioClipBGM = new();
    /// <summary>0 to 3: the countdown voices in order; 4: the button click.</summary>
    public List<AudioClip?> m_AudioClipStartVoice = new();
    /// <summary>0 to 3: the countdown images in order.</summary>
    public List<Sprite?> m_StartSprites = new();
    public SpriteRenderer? m_StartImage;
    public Animator? m_AnimatorStartText;

    /// <summary>The section timeline advances every frame.</summary>
    public bool IsStartGame;
    /// <summary>The music plays: the song clock advances every frame.</summary>
    public bool IsStartCountTime;
    public WeekData? m_WeekData;
    public int m_CurrentWeekSongID;
    public Song? m_Song;
    public SongConfig? m_SongConfig;
    /// <summary>The player's own song being played (from a song folder), or null for a built-in song or a week.</summary>
    public UserSongPlay? m_UserSong;
    /// <summary>The match is a player's own song: it shows no ads and pays no coins.</summary>
    public bool IsUserSong => m_UserSong != null && m_PlayMode == PlayMode.SONG;
    public int m_CurrentSongID;
    public readonly List<Note> m_SongNotes = new();
    /// <summary>Seconds the song plays, counted from the start of its music: the instrumental's length, or longer when
    /// the chart's last note has not passed by then (see <see cref="ChartEnd"/>). The clock's <see cref="SongClock.length"/>.</summary>
    public float m_SongTime
    {
        get => Clock.length;
        set => Clock.length = value;
    }
    /// <summary>Seconds since the music started: the clock's time; set, the clock seeks there.</summary>
    public float m_PlayTime
    {
        get => (float)Clock.time;
        set => Clock.Seek(value);
    }
    /// <summary>The song's clock: the music's time, where the timeline began and the drift; read by the HUD and the host.</summary>
    public readonly SongClock Clock = new();
    public PlayMode m_PlayMode = PlayMode.SONG;
    public SongMode m_SongMode;
    /// <summary>The themed character set is in use (every song but the tutorial).</summary>
    public bool IsVelquin;
    public Transform? m_Player2Pos;
    public SpriteRenderer? m_BGSpriteRenderer;
    /// <summary>The stage's picture again, in black over it: the background dim.</summary>
    public SpriteRenderer? m_BackgroundDim;
    public Character? m_Honey, m_Honey_Velquin, m_Player1, m_Player1_Velquin, m_Player2;
    public GoalNote? m_GoalNote_Left, m_GoalNote_Down, m_GoalNote_Up, m_GoalNote_Right;
    public BeatButton? m_BeatButton_Left, m_BeatButton_Down, m_BeatButton_Up, m_BeatButton_Right;
    public readonly PressNote m_LeftNote = new(), m_UpNote = new(), m_DownNote = new(), m_RightNote = new();
    /// <summary>Every live note of both sides, in spawn order.</summary>
    public readonly List<BeatNote> m_BeatNotes = new();
    /// <summary>How far above its lane a note is placed, in world units.</summary>
    public float m_StartDistance = 12f;
    public bool IsActiveAutoPlay;
    /// <summary>
    /// A press with nothing of the player's to judge is no miss; from the settings at each song's set-up. The same
    /// presses score differently under the other rule, so a recording of a match's presses has to carry it.
    /// </summary>
    public bool m_GhostTapping;
    public readonly MatchStats m_MatchStats = new();
    /// <summary>The current song's longest update gap and cues shown, logged with the memory when it ends.</summary>
    public readonly SongSteadiness m_Steadiness = new();
    /// <summary>How early or late each judged press of the match came.</summary>
    public readonly HitErrors m_HitErrors = new();

    /// <summary>What the run has played so far (for reports and tests).</summary>
    public readonly MatchSession m_Session = new();

    /// <summary>Why the last start was refused, or null when it started.</summary>
    public string? m_StartError;

    /// <summary>Run at the end of <see cref="Next"/> and <see cref="OnHome"/>, after the story or free-play screen has opened.</summary>
    public Action? m_OnLeaveMatch;

    /// <summary>Run when one of the player's notes falls past the miss line unpressed, with its lane.</summary>
    public Action<NotePos>? m_OnPlayerNoteMissed;

    // Made once, so arming a song's sections and scoring allocate nothing.
    Action<NoteType, NotePos, float, double>? m_SpawnAction;
    static readonly Action<float> s_PushBar = PushBar;

    // Compared per note, so looked up once per song instead of lower-casing the name every time.
    bool m_IsTutorialSong;

    // The offsets in seconds, read from the settings at each song's set-up (never in the middle of a song), as is
    // m_GhostTapping: a song is played by one rule throughout.
    float m_AudioOffset;
    float m_VisualOffset;

    // The collector's mode before the match, while the match holds it low-latency. The mode is the process's, so
    // this is too: it outlives a driver destroyed in the middle of a match.
    static GCLatencyMode? s_CollectorModeBefore;

    public Character? Player1 => IsVelquin ? m_Player1_Velquin : m_Player1;
    public Character? Honey => IsVelquin ? m_Honey_Velquin : m_Honey;

    protected override void Awake()
    {
        m_Instance = this;
        DontDestroyOnLoad(gameObject);
        m_SpawnAction = SpawnChartNote;
        m_MatchStats.onPointProgress = s_PushBar;
        Clock.stream = new InstrumentalStream(this);
        ListenForReplay();
    }

    protected override void Start()
    {
        m_LeftNote.noteType = NotePos.LEFT;
        m_UpNote.noteType = NotePos.UP;
        m_DownNote.noteType = NotePos.DOWN;
        m_RightNote.noteType = NotePos.RIGHT;
    }

    protected override void OnDestroy()
    {
        if (m_Instance != this) return;
        m_Instance = null;
        RestoreCollectorMode();
    }

    static void PushBar(float progress) => MatchScreens.Current?.UpdateSlider(progress);

    // ---- starting a match ---------------------------------------------------------------------

    /// <summary>Starts <paramref name="song"/> as a single song; refused with a message when a piece it needs is missing.</summary>
    public void InitGame(Song song, SongMode songMode) => StartSingle(song, songMode, null);

    /// <summary>Starts a single song: a built-in one (<paramref name="user"/> null) or a player's own, which brings its track and opponent.</summary>
    internal void StartSingle(Song song, SongMode songMode, UserSongPlay? user)
    {
        string name = SongLabel(song);
        string? reason = user == null ? CheckSong(song, name) : CheckOpponent(user.opponent);
        if (reason != null)
        {
            RefuseStart(name, reason);
            return;
        }
        SetUpSingle(song, songMode, user, null);
        BeginSession(null);
        HoldCollector(logIt: true);
        StartCountdown();
        // The levels the analytics count are the catalogue's.
        if (user == null) AnalysticManager.Instance.LogPlayLevel(PlayerData.Instance.GetUnlockSongID(song.songName!));
    }

    /// <summary>
    /// What every start of a single song shares once its checks have passed: the driver's state (a practice's too, when
    /// <paramref name="practice"/> is given), the tally, the song and its singers. The caller then begins the session.
    /// </summary>
    void SetUpSingle(Song song, SongMode songMode, UserSongPlay? user, PracticeRange? practice)
    {
        m_StartError = null;
        m_UserSong = user;
        // A start in the middle of another match must not leave its countdown or result routine running.
        StopAllCoroutines();
        if (practice == null) EndPracticeMode();
        else BeginPracticeMode(practice);
        m_PlayMode = PlayMode.SONG;
        m_SongMode = songMode;
        ResetLevel();
        m_AudioBGM?.Stop();
        m_MatchStats.InitPlayerPoint(song.player1StartPoint, song.player2StartPoint);
        PushBar(m_MatchStats.GetBarProgress());
        InitSong(song);
        InitPlayer();
        PrepareDance(song, user);
    }

    /// <summary>Starts story week <paramref name="weekData"/> from its first song; refused when any of its songs could not play.</summary>
    public void InitGame(WeekData weekData, SongMode songMode)
    {
        var (name, reason) = CheckWeek(weekData, songMode);
        if (reason != null)
        {
            RefuseStart(name, reason);
            return;
        }
        m_StartError = null;
        m_UserSong = null;
        StopAllCoroutines();
        EndPracticeMode();
        Debug.Log("Week " + weekData.id);
        m_PlayMode = PlayMode.WEEK;
        m_SongMode = songMode;
        m_WeekData = weekData;
        m_CurrentWeekSongID = 0;
        ResetLevel();
        m_AudioBGM?.Stop();
        BeginSession(weekData.id);
        InitWeekSong();
        AnalysticManager.Instance.LogPlayArenaMode(weekData.id);
    }

    /// <summary>
    /// Starts the week's current song at once. The counts go on adding up and falling notes stay in play; only the
    /// points are seeded afresh.
    /// </summary>
    public void InitWeekSong()
    {
        if (m_WeekData == null) return;
        var song = m_WeekData.GetSong(m_CurrentWeekSongID, m_SongMode);
        m_MatchStats.InitPlayerPoint(song.player1StartPoint, song.player2StartPoint);
        PushBar(m_MatchStats.GetBarProgress());
        InitSong(song);
        InitPlayer();
        PrepareDance(song, null);
        m_Session.song = song.songName;
        m_Session.songIndex = m_CurrentWeekSongID;
        // Again between two songs of the week: what the last song left is swept before the next countdown.
        HoldCollector(logIt: m_CurrentWeekSongID == 0);
        StartCountdown();
    }

    /// <summary>Stops the tracks and the clocks, zeroes the tally, empties the receptors and deafens the buttons. Falling notes stay.</summary>
    public void ResetLevel()
    {
        m_AudioInst?.Stop();
        m_AudioVoice?.Stop();
        IsStartGame = false;
        IsStartCountTime = false;
        m_AwaitingCountdown = false;
        Clock.Stop();
        Clock.Seek(0);
        m_SongNotes.Clear();
        m_MatchStats.Reset();
        m_HitErrors.Reset();
        ResetScore();
        ResetGoals();
        ActiveBeatButton(false);
    }

    /// <summary>Loads the song's record and audio, sets its length and arms its sections with the spawn callback.</summary>
    public void InitSong(Song song)
    {
        m_Song = song;
        IsVelquin = true;
        string name = song.songName ?? "";
        var user = m_UserSong;
        // A player's song has no catalogue record, whatever its title, and is never the tutorial.
        m_SongConfig = user == null ? ReadData.Instance.GetSongConfig(name) : null;
        if (user == null && string.Equals(name, TutorialName, StringComparison.Ordinal)) IsVelquin = false;
        m_IsTutorialSong = user == null && string.Equals(name, TutorialName, StringComparison.OrdinalIgnoreCase);
        m_CurrentSongID = m_SongConfig?.songID ?? -1;

        AudioClip? inst, voices = null;
        if (user != null)
        {
            inst = user.track;
            Debug.Log("Track " + user.track.file);
        }
        else
        {
            string path = "Sounds/" + name + "/Inst";
            Debug.Log("Path " + path);
            inst = Resources.LoadAudioClip(path);
            voices = Resources.LoadAudioClip("Sounds/" + name + "/Voices");
        }
        float length = inst?.length ?? 0f;
        if (m_AudioInst != null) m_AudioInst.clip = inst;
        Debug.Log("lengh: " + length.ToString(CultureInfo.InvariantCulture));
        // The players' own songs show no ads.
        if (user == null) DelayShowAdsManager.Instance?.SetDelay(length * 0.5f);
        if (m_AudioVoice != null) m_AudioVoice.clip = voices;

        m_SongTime = length;
        if (m_SongConfig != null && m_SongConfig.songID == 0 && (m_SongMode == SongMode.NORMAL || m_SongMode == SongMode.HARD))
            m_SongTime = length - 3f;
        // A track shorter than its chart (a user's file) would end the match with notes still to come.
        float chartEnd = ChartEnd(song);
        if (chartEnd > m_SongTime)
        {
            Debug.Log("Song " + name + ": the track's " + m_SongTime.ToString("0.###", CultureInfo.InvariantCulture)
                + " s end before the chart's notes; the song lasts " + chartEnd.ToString("0.###", CultureInfo.InvariantCulture)
                + " s, until its last note has passed");
            m_SongTime = chartEnd;
        }
        Clock.Seek(0);
        TakeJudgingSettings(GameSettings.Current);
        // The tutorial teaches with the receptors where its captions point; a week's later songs keep the notes
        // still falling from the song before going the same way.
        bool weekGoesOn = m_PlayMode == PlayMode.WEEK && m_CurrentWeekSongID > 0;
        PlaceLanes(weekGoesOn ? IsUpscroll : m_Upscroll && !m_IsTutorialSong);
        SetDifficulty();

        // Only this song's sections: a section of the week's previous song that had not fired would otherwise spawn
        // its notes in the middle of this one.
        m_SongNotes.Clear();
        var notes = song.notes;
        for (int i = 0; i < notes.Count; i++)
        {
            var note = notes[i];
            note.SetDelayTime(0f);
            note.spawnAction = m_SpawnAction;
            m_SongNotes.Add(note);
        }
        MatchScreens.Current?.SetupSong(song);
    }

    /// <summary>Shows the character set in use, places the opponent and the stage from the opponent's record.</summary>
    public void InitPlayer()
    {
        string bossName = m_UserSong?.opponent ?? m_SongConfig?.bossName ?? "";
        // The partner objects belong to the scene; only an opponent made from a template is replaced.
        if (IsAlive(m_Player2) && m_Player2 != m_Honey && m_Player2 != m_Honey_Velquin) Destroy(m_Player2!.gameObject);
        m_Player2 = null;

        m_Player1?.gameObject.SetActive(!IsVelquin);
        m_Honey?.gameObject.SetActive(!IsVelquin);
        m_Player1_Velquin?.gameObject.SetActive(IsVelquin);
        m_Honey_Velquin?.gameObject.SetActive(IsVelquin);

        var prefabs = PrefabManager.Instance;
        var bossData = prefabs?.GetBossData(bossName);
        if (m_BGSpriteRenderer != null && bossData != null) m_BGSpriteRenderer.sprite = bossData.background;
        DimBackground(GameSettings.Current.backgroundDim);

        bool tutorial = m_UserSong == null && m_Song != null && string.Equals(m_Song.songName, TutorialName, StringComparison.Ordinal);
        PlacePartner(tutorial);
        if (tutorial)
        {
            m_Player2 = Honey;
        }
        else if (prefabs != null && bossData != null)
        {
            var template = prefabs.GetBossPrefab(bossData.bossPrefabName);
            if (template != null)
            {
                var position = m_Player2Pos != null ? m_Player2Pos.position : Vector3.Zero;
                var opponent = Instantiate(template, position, 0f);
                opponent.transform.position = position;
                opponent.transform.localScale = new Vector3(-1f, 1f, 1f);
                m_Player2 = opponent.GetComponent<Character>() ?? opponent.GetComponentInChildren<Character>();
                if (m_Player2 == null)
                {
                    Debug.LogError(logName + ": the template Characters/" + bossData.bossPrefabName + " of " + bossName
                        + " has no Character; the opponent stands still");
                }
                else
                {
                    m_Player2.m_BossName = bossName;
                    var animator = m_Player2.m_Animator ?? opponent.GetComponentInChildren<Animator>();
                    if (animator != null && bossData.animatorController != null) animator.runtimeAnimatorController = bossData.animatorController;
                }
            }
        }
        MatchScreens.Current?.SetPlayer2Icon(bossData?.bossIcon);
    }

    void BeginSession(int? week)
    {
        m_Session.started = true;
        m_Session.playMode = m_PlayMode;
        m_Session.week = week;
        m_Session.songMode = m_SongMode;
        m_Session.outcome = MatchSession.Unfinished;
        m_Session.matchStartedAt = Time.timeAsDouble;
        m_SessionCountdownBegun = false;
        m_Session.song = m_Song?.songName;
        m_Session.songIndex = 0;
        m_Session.resultShownAt = null;
        m_Session.resultScreen = null;
    }

    protected override void Update()
    {
        m_Steadiness.Tick(Time.unscaledDeltaTime);
        StepTrails(Time.deltaTime);
        if (IsStartGame) OnPlaying();
        // Left by Home (or anything else that stops the match without deciding it).
        else if (!m_AwaitingCountdown && s_CollectorModeBefore != null && m_Instance == this) RestoreCollectorMode();
    }

    void OnPlaying()
    {
        if (m_Practice != null)
        {
            OnPracticing();
            return;
        }
        for (int i = 0; i < m_SongNotes.Count; i++) m_SongNotes[i].Update();
        FeedReplay();
        if (!IsStartCountTime) return;
        Clock.Tick(Time.timeAsDouble, Time.frameCount, Time.deltaTime);
        m_Session.maxDriftMs = Clock.maxDriftMs;
        if (m_NextDanceBeat < m_DanceBeats.Length) Dance();
        if (Clock.isPastEnd) EndGame();
    }

    /// <summary>The song's time is up: stops its tracks and hands over to the outcome of the song or the week.</summary>
    public void EndGame()
    {
        m_AudioInst?.Stop();
        m_AudioVoice?.Stop();
        IsStartGame = false;
        IsStartCountTime = false;
        Clock.Stop();
        m_Steadiness.End(m_Song?.songName ?? "", m_SongMode);
        if (m_PlayMode == PlayMode.WEEK) EndWeekMode();
        else if (m_PlayMode == PlayMode.SONG) EndSongMode();
        // A week that goes on has started its next song (and holds the collector again); otherwise the match is decided.
        if (!IsStartGame) RestoreCollectorMode();
    }

}
