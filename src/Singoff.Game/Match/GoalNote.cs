using Singoff.Engine;
using Singoff.Game.Services;
using Singoff.Game.SongData;

namespace Singoff.Game.Match;

/// <summary>
/// A lane's receptor. Its trigger zone keeps the notes and trail pieces inside it in the order they entered; a press
/// judges the first player note there by the press's time against the note's due time (see <see cref="HitWindows"/>),
/// a held lane consumes the player's trail pieces one per frame, and a press with nothing of the player's in the zone
/// is a miss (none with ghost tapping on). A judged press also records how early or late it came, the same offset it
/// was judged by.
/// <para>Every press lights the receptor, so the player sees it arrived even when it judged nothing; the light stays
/// while the lane is down and fades after. Trail pieces show no judgement word (they score nothing): while the held
/// lane is taking them, the lane glows instead.</para>
/// </summary>
public class GoalNote : Behaviour
{
    public const string BeatNoteTag = "BeatNote";
    public const string LineNoteTag = "LineNote";

    public NotePos m_NotePos;
    /// <summary>Flashes the receptor (trigger "Blink").</summary>
    public Animator? m_AnimatorBlink;
    /// <summary>Plays the judgement sprite's animation (trigger "Start").</summary>
    public Animator? m_AnimatorTextResult;
    public SpriteRenderer? m_ImageTextResult;
    /// <summary>Judgement sprites by <see cref="GoalBeat"/>: MISS, BAD, COOL, GREAT, PERFECT.</summary>
    public List<Sprite?> m_ResultSprites = new();
    public readonly List<BeatNote> m_CurrentBeatNotes = new();
    public readonly List<LineNote> m_CurrentLineNotes = new();
    public bool m_IsHold;
    /// <summary>The receptor lit: opaque while the lane is down, fading over <see cref="PressLightFade"/> after.</summary>
    public SpriteRenderer? m_PressLight;
    /// <summary>The lane's glow, drawn while the held lane is taking a trail.</summary>
    public SpriteRenderer? m_HoldGlow;

    /// <summary>Seconds over which the receptor's light fades once the lane is up.</summary>
    public const float PressLightFade = 0.2f;

    /// <summary>
    /// Seconds the glow outlasts the last piece taken while the lane stays down: longer than the gap between two pieces
    /// at the slowest fall (0.4 units at 5.2 units a second), so it does not flicker between them.
    /// </summary>
    public const float HoldGlowLinger = 0.12f;

    double m_LitAt = double.NegativeInfinity;
    double m_PieceTakenAt = double.NegativeInfinity;

    static SongGenerate? Driver => SongGenerate.Instance;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(BeatNoteTag))
        {
            var note = other.GetComponent<BeatNote>();
            if (note != null) m_CurrentBeatNotes.Add(note);
        }
        else if (other.CompareTag(LineNoteTag))
        {
            var piece = other.GetComponent<LineNote>();
            if (piece != null) m_CurrentLineNotes.Add(piece);
        }
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.CompareTag(BeatNoteTag)) RemoveBeatNote(other.GetComponent<BeatNote>());
        else if (other.CompareTag(LineNoteTag)) RemoveLineNote(other.GetComponent<LineNote>());
    }

    /// <summary>
    /// Every judged press: its lane, when it was made (game time), how early or late it came in ms and what it was
    /// judged; for a measuring host (the window's press log).
    /// </summary>
    public static event Action<NotePos, double, double, GoalBeat>? Judged;

    /// <summary>The lane went down now: see <see cref="OnPress(double)"/>.</summary>
    public void OnPress() => OnPress(Time.timeAsDouble);

    /// <summary>
    /// The lane went down at game time <paramref name="pressedAt"/>: judges the first player note in the zone, or
    /// counts a miss when the player has nothing here.
    /// </summary>
    public void OnPress(double pressedAt)
    {
        m_IsHold = true;
        m_AnimatorBlink?.SetTrigger("Blink");
        ShowLights();
        var driver = Driver;
        var note = GetCurrentPlayerBeatNote();
        if (note != null)
        {
            // Before the note is parked away from the lane.
            double offset = OffsetMs(note, pressedAt, driver);
            var result = driver != null ? driver.m_Windows.Judge(offset) : HitWindows.AtSpeed(note.m_Speed).Judge(offset);
            RemoveBeatNote(note);
            note.SetGoalBeat(result);
            note.DestroyBeat();
            Judged?.Invoke(m_NotePos, pressedAt, offset, result);
            if (driver != null)
            {
                driver.m_HitErrors.Add(offset);
                driver.SendGoatBeatPlayer1(result);
                driver.SendCharacterInput(PlayerType.PLAYER_1, InputType.ATTACK, m_NotePos);
                driver.SendCharacterInput(PlayerType.PLAYER_2, InputType.HIT, m_NotePos);
                driver.SendHitEffect(NoteType.ENEMY);
            }
            SpawnEffect(m_NotePos);
            ActiveGoalText(result);
            return;
        }
        // A trail piece in the zone is left to the hold; with ghost tapping, a press with nothing to judge costs nothing.
        if (GetCurrentPlayerLineNote() == null && !(driver != null && driver.m_GhostTapping)) driver?.SendMiss(m_NotePos);
    }

    /// <summary>
    /// While the lane is held, consumes the first player trail piece in the zone (at most one per frame). Pieces score
    /// nothing, so they show no judgement word; the lane glows while they are taken.
    /// </summary>
    public void OnHold()
    {
        if (!m_IsHold) return;
        var piece = GetCurrentPlayerLineNote();
        if (piece == null) return;
        RemoveLineNote(piece);
        piece.DestroyBeat();
        m_PieceTakenAt = Time.timeAsDouble;
        Driver?.SendCharacterInput(PlayerType.PLAYER_1, InputType.ATTACK, m_NotePos);
        SpawnEffect(m_NotePos);
        m_AnimatorBlink?.SetTrigger("Blink");
    }

    public void OnRelease()
    {
        m_IsHold = false;
        ShowLights();
    }

    /// <summary>The held lane is taking a trail: its glow is drawn.</summary>
    public bool IsHoldGlowing => m_IsHold && Time.timeAsDouble - m_PieceTakenAt <= HoldGlowLinger;

    // Called at every press and release as well as once a frame, so the lights are right in the frame drawn next
    // whichever runs first in it, the button or the receptor.
    void ShowLights()
    {
        double now = Time.timeAsDouble;
        if (m_IsHold) m_LitAt = now;
        if (m_PressLight != null)
        {
            float alpha = Math.Clamp(1f - (float)(now - m_LitAt) / PressLightFade, 0f, 1f);
            if (m_PressLight.color.a != alpha) m_PressLight.color = m_PressLight.color.WithAlpha(alpha);
        }
        if (m_HoldGlow != null) m_HoldGlow.enabled = IsHoldGlowing;
    }

    float m_ZoneHeight = float.NaN;
    float m_GlowY = float.NaN;

    /// <summary>
    /// Turns the lane's hold glow to the side the notes come from: <paramref name="direction"/> 1 rises above the
    /// receptor (downscroll), -1 hangs below it (upscroll).
    /// </summary>
    public void FaceNotesFrom(float direction)
    {
        var glow = m_HoldGlow;
        if (glow == null) return;
        var t = glow.transform;
        var p = t.localPosition;
        if (float.IsNaN(m_GlowY)) m_GlowY = p.Y;
        t.localPosition = new System.Numerics.Vector3(p.X, m_GlowY * direction, p.Z);
        glow.flipY = direction < 0f;
    }

    /// <summary>
    /// Makes the zone <paramref name="stretch"/> times as long, counted with a note's collider of
    /// <paramref name="noteHeight"/>, as notes falling that many times faster than the difficulty's need to stay in
    /// reach for as many ms. 1 gives the zone as built.
    /// </summary>
    public void StretchZone(float stretch, float noteHeight)
    {
        var zone = GetComponent<BoxCollider2D>();
        if (zone == null) return;
        if (float.IsNaN(m_ZoneHeight)) m_ZoneHeight = zone.size.Y;
        zone.size = new System.Numerics.Vector2(zone.size.X, Math.Max(0.01f, (m_ZoneHeight + noteHeight) * stretch - noteHeight));
    }

    /// <summary>Forgets the zone: the notes are left alone, the trail pieces go back to their pool.</summary>
    public void ResetGoal()
    {
        m_IsHold = false;
        m_LitAt = m_PieceTakenAt = double.NegativeInfinity;
        ShowLights();
        m_CurrentBeatNotes.Clear();
        for (int i = 0; i < m_CurrentLineNotes.Count; i++)
            if (IsAlive(m_CurrentLineNotes[i])) m_CurrentLineNotes[i].DestroyBeat();
        m_CurrentLineNotes.Clear();
    }

    /// <summary>Shows the judgement's sprite on the lane and replays its animation.</summary>
    public void ActiveGoalText(GoalBeat goalBeat)
    {
        if (m_ImageTextResult != null) m_ImageTextResult.sprite = GetGoalSprite(goalBeat);
        m_AnimatorTextResult?.SetTrigger("Start");
    }

    /// <summary>
    /// How early (negative) or late a press at game time <paramref name="pressedAt"/> came for <paramref name="note"/>,
    /// in ms: against its due time while it falls as spawned; a note that stands still is judged by where it stands, as
    /// the time it needs to the receptor at the difficulty's speed.
    /// </summary>
    double OffsetMs(BeatNote note, double pressedAt, SongGenerate? driver)
    {
        if (note.m_Speed > 0f && !double.IsNaN(note.m_DueAt)) return (pressedAt - note.m_DueAt) * 1000.0;
        float speed = driver != null ? driver.DifficultySpeed : note.m_Speed;
        float distance = (transform.position.Y - note.Transform.position.Y) * note.m_Direction;
        return speed > 0f ? Math.Sign(distance) * HitWindows.ToMs(Math.Abs(distance), speed) : double.NaN;
    }

    /// <summary>The judgement of a press at vertical distance <paramref name="distance"/> (world units) from the receptor; never MISS.</summary>
    public static GoalBeat Judge(float distance) => HitWindows.AtSpeed(1f).Judge(distance * 1000.0);

    /// <summary>The sprite of a judgement, or null for NONE and anything outside MISS..PERFECT.</summary>
    public Sprite? GetGoalSprite(GoalBeat goalBeat)
    {
        int i = (int)goalBeat;
        return goalBeat >= GoalBeat.MISS && goalBeat <= GoalBeat.PERFECT && i < m_ResultSprites.Count ? m_ResultSprites[i] : null;
    }

    /// <summary>The lane's flash at the receptor; the effect returns itself to its pool.</summary>
    public void SpawnEffect(NotePos notePos)
    {
        string? pool = notePos switch
        {
            NotePos.LEFT => MatchPools.EffectArrow_Left,
            NotePos.DOWN => MatchPools.EffectArrow_Down,
            NotePos.UP => MatchPools.EffectArrow_Up,
            NotePos.RIGHT => MatchPools.EffectArrow_Right,
            _ => null,
        };
        if (pool != null) SongGenerate.Spawn(pool, transform.position);
    }

    /// <summary>The first player note in the zone; opponent notes are skipped.</summary>
    public BeatNote? GetCurrentPlayerBeatNote()
    {
        for (int i = 0; i < m_CurrentBeatNotes.Count; i++)
        {
            var note = m_CurrentBeatNotes[i];
            // An entry parked earlier this frame is still listed until the next trigger pass reports its exit.
            if (note.m_NoteType != NoteType.ENEMY && IsAlive(note) && note.gameObject.activeInHierarchy) return note;
        }
        return null;
    }

    /// <summary>The first player trail piece in the zone.</summary>
    public LineNote? GetCurrentPlayerLineNote()
    {
        for (int i = 0; i < m_CurrentLineNotes.Count; i++)
        {
            var piece = m_CurrentLineNotes[i];
            if (piece.m_NoteType != NoteType.ENEMY && IsAlive(piece) && piece.gameObject.activeInHierarchy) return piece;
        }
        return null;
    }

    public void RemoveBeatNote(BeatNote? beatNote)
    {
        if (beatNote != null) m_CurrentBeatNotes.Remove(beatNote);
    }

    public void RemoveLineNote(LineNote? lineNote)
    {
        if (lineNote != null) m_CurrentLineNotes.Remove(lineNote);
    }

    protected override void Update()
    {
        OnHold();
        ShowLights();
    }
}
