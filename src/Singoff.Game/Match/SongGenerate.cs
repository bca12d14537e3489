using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.UI;

namespace Singoff.Game;

// SKELETON (lead): fields and signatures fixed for the scene builders and the screens; the match helper fills the bodies.
public partial class SongGenerate : Behaviour
{
    static SongGenerate? m_Instance;
    static SongGenerate() { World.AddResetHook(() => m_Instance = null); }

    public static SongGenerate? Instance => IsAlive(m_Instance) ? m_Instance : null;

    public AudioSource? m_AudioBGM;
    public AudioSource? m_AudioInst;
    public AudioSource? m_AudioVoice;
    public AudioSource? m_AudioSoundFx;
    public List<AudioClip?> m_AudioClipBGM = new();
    public List<AudioClip?> m_AudioClipStartVoice = new();
    public List<Sprite?> m_StartSprites = new();
    public SpriteRenderer? m_StartImage;
    public Animator? m_AnimatorStartText;

    public bool IsStartGame;
    public bool IsStartCountTime;
    public WeekData? m_WeekData;
    public int m_CurrentWeekSongID;
    public Song? m_Song;
    public SongConfig? m_SongConfig;
    public int m_CurrentSongID;
    public readonly List<Note> m_SongNotes = new();
    public float m_SongTime;
    public float m_PlayTime;
    public PlayMode m_PlayMode = PlayMode.SONG;
    public SongMode m_SongMode;
    public bool IsVelquin;
    public Transform? m_Player2Pos;
    public SpriteRenderer? m_BGSpriteRenderer;
    public Character? m_Honey, m_Honey_Velquin, m_Player1, m_Player1_Velquin, m_Player2;
    public GoalNote? m_GoalNote_Left, m_GoalNote_Down, m_GoalNote_Up, m_GoalNote_Right;
    public BeatButton? m_BeatButton_Left, m_BeatButton_Down, m_BeatButton_Up, m_BeatButton_Right;
    public readonly PressNote m_LeftNote = new(), m_UpNote = new(), m_DownNote = new(), m_RightNote = new();
    public readonly List<BeatNote> m_BeatNotes = new();
    public float m_StartDistance = 12f;
    public bool IsActiveAutoPlay;
    public readonly MatchStats m_MatchStats = new();

    /// <summary>What the run has played so far (for reports and tests).</summary>
    public readonly MatchSession m_Session = new();

    /// <summary>Why the last start was refused, or null when it started.</summary>
    public string? m_StartError;

    public Character? Player1 => IsVelquin ? m_Player1_Velquin : m_Player1;
    public Character? Honey => IsVelquin ? m_Honey_Velquin : m_Honey;

    public void InitGame(Song song, SongMode songMode) { }
    public void InitGame(WeekData weekData, SongMode songMode) { }
    public void InitWeekSong() { }
    public void ResetLevel() { }
    public void InitSong(Song song) { }
    public void InitPlayer() { }
    public void EndGame() { }
    public void OnPause() { }
    public void OnResume() { }
    public void ResumeSound() { }
    public void StopIngameMusic() { }
    public void PlayBGM(int id) { }
    public void StopBGM() { }
    public void PlayClickButton() { }
    public void AddClickEvent(Button _bt, Action? _callback) { }
    public void PreStart() { }

    public void SpawBeatNote(NoteType noteType, NotePos notePos, float length, double time) { }
    public static float GetDelayTime(SongMode songMode) => 0f;
    public void DestroyBeat(BeatNote? beatNote) { }
    public void ClearBeatNot() { }

    public void SendBeatPressInput(NotePos notePos) { }
    public void SendBeatReleaseInput(NotePos notePos) { }
    public void SendMiss(NotePos notePos) { }
    public void OnPressBeatButton(NotePos notePos) { }
    public void ActiveBeatButton(bool isActive) { }

    public void SendGoatBeatPlayer1(GoalBeat goal) { }
    public void SendGoatBeatPlayer2(GoalBeat goal) { }
    public void SendCharacterInput(PlayerType playerType, InputType inputType, NotePos notePos) { }
    public void SendHitEffect(NoteType noteType) { }
    public void SpawnHitEffect(Vector3 pos) { }

    public void EndSongMode() { }
    public void WinSongMode() { }
    public void EndWeekMode() { }
    public void WinWeekMode() { }
    public void OnRetry() { }
    public void Next() { }
    public void OnHome() { }
}
