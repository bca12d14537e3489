using System.Numerics;
using Singoff.Engine;
using Singoff.Game.Services;
using Singoff.Game.SongData;

namespace Singoff.Game.Match;

public partial class SongGenerate
{
    /// <summary>Where removed notes and trail pieces are parked before they go back to their pool: outside every zone.</summary>
    public static readonly Vector3 ParkPosition = new(100f, 100f, 0f);

    /// <summary>Below this height a note or trail piece has left the field.</summary>
    public const float MissLine = -11.5f;

    // Sustain trails still being laid, and finished ones kept for the next sustains, so that a sustain allocates nothing.
    readonly List<HoldTrail> m_Trails = new(16);
    readonly Stack<HoldTrail> m_SpareTrails = new(16);

    /// <summary>The judgement windows of the current song's difficulty, set at its set-up.</summary>
    public HitWindows m_Windows;

    // Game time at which the song's clock reads 0: one travel time after its timeline began, when a note of chart
    // time 0 reaches its receptor.
    double m_SongZeroAt;

    /// <summary>Units a second the current difficulty's notes fall (the start distance over the travel time).</summary>
    public float DifficultySpeed { get; private set; }

    /// <summary>
    /// The song's clock at game time <paramref name="gameTime"/>, in seconds: the chart's own time, 0 when a note
    /// charted at 0 is due at its receptor (negative during the countdown). Paused time does not count, as game time
    /// stands still then. Presses are judged and recorded on it.
    /// </summary>
    public double SongTimeAt(double gameTime) => gameTime - m_SongZeroAt;

    /// <summary>The game time at which the song's clock reads <paramref name="songTime"/>.</summary>
    public double GameTimeAt(double songTime) => m_SongZeroAt + songTime;

    /// <summary>
    /// Seconds the current song's notes take from their spawn to their receptor: the difficulty's travel time at the
    /// scroll speed in force, or the fixed fall time. Set at the song's set-up.
    /// </summary>
    public float TravelTime { get; private set; }

    /// <summary>Height below which an unpressed note of the current song is missed: as many ms past the receptor at any scroll speed.</summary>
    public float m_MissY = MissLine;

    /// <summary>Height of a note's collider, which with a receptor's zone sets how far from it a note can be judged.</summary>
    public float m_NoteColliderHeight = 1f;

    /// <summary>
    /// The fall time of notes whose difficulty takes <paramref name="travel"/> seconds: <paramref name="fallTimeMs"/>
    /// when set, else the travel time over <paramref name="scrollSpeed"/>.
    /// </summary>
    public static float FallTime(float travel, float scrollSpeed, int? fallTimeMs)
    {
        if (travel <= 0f) return 0f;
        if (fallTimeMs is int ms && ms > 0) return ms / 1000f;
        return scrollSpeed > 0f && float.IsFinite(scrollSpeed) ? travel / scrollSpeed : travel;
    }

    // The windows and the fall of the difficulty being set up. The windows are the difficulty's in ms whatever the
    // scroll speed: the zones and the miss line are stretched with the speed so they keep their length in time.
    void SetDifficulty()
    {
        float travel = GetDelayTime(m_SongMode);
        DifficultySpeed = travel > 0f ? m_StartDistance / travel : 0f;
        m_Windows = HitWindows.AtSpeed(DifficultySpeed);
        TravelTime = FallTime(travel, m_ScrollSpeed, m_FallTimeMs);
        float stretch = TravelTime > 0f ? travel / TravelTime : 1f;
        float laneY = m_BeatButton_Left != null ? m_BeatButton_Left.transform.position.Y : MissLine;
        m_MissY = laneY - LaneDirection * MissDepth * stretch;
        m_GoalNote_Left?.StretchZone(stretch, m_NoteColliderHeight);
        m_GoalNote_Down?.StretchZone(stretch, m_NoteColliderHeight);
        m_GoalNote_Up?.StretchZone(stretch, m_NoteColliderHeight);
        m_GoalNote_Right?.StretchZone(stretch, m_NoteColliderHeight);
    }

    /// <summary>Darkens the stage's picture by <paramref name="percent"/> (0 to 100); the singers and the lanes stay as they are.</summary>
    public void DimBackground(int percent)
    {
        var dim = m_BackgroundDim;
        if (dim == null) return;
        dim.sprite = m_BGSpriteRenderer?.sprite;
        dim.color = Color.black.WithAlpha(Math.Clamp(percent, 0, 100) / 100f);
        dim.enabled = percent > 0;
    }

    // The timeline begins now.
    void ZeroSongTime() => m_SongZeroAt = Time.timeAsDouble + TravelTime;

    // The spawn callback of every section. A chart's note is due at its chart time exactly, though its spawn came on
    // the first frame at or after the time to spawn it: so the same presses are judged alike at any frame rate.
    void SpawnChartNote(NoteType noteType, NotePos notePos, float length, double time) =>
        SpawnNote(noteType, notePos, length, GameTimeAt(time));

    /// <summary>
    /// Takes a note of the side's template from its pool, high above the lane, falling so that it reaches the lane one
    /// travel time later; <paramref name="time"/> is not used: a note spawned this way (by hand) is due where its first
    /// fall takes it (see <see cref="BeatNote.m_DueAt"/>).
    /// </summary>
    public void SpawBeatNote(NoteType noteType, NotePos notePos, float length, double time) =>
        SpawnNote(noteType, notePos, length, double.NaN);

    void SpawnNote(NoteType noteType, NotePos notePos, float length, double dueAt)
    {
        BeatButton? lane;
        string pool;
        switch (notePos)
        {
            case NotePos.LEFT: lane = m_BeatButton_Left; pool = MatchPools.BeatLeft; break;
            case NotePos.DOWN: lane = m_BeatButton_Down; pool = MatchPools.BeatDown; break;
            case NotePos.UP: lane = m_BeatButton_Up; pool = MatchPools.BeatUp; break;
            case NotePos.RIGHT: lane = m_BeatButton_Right; pool = MatchPools.BeatRight; break;
            default: return;
        }
        if (noteType == NoteType.ENEMY) pool = MatchPools.EnemyBeat;
        float travel = TravelTime;
        var p = lane != null ? lane.transform.position : Vector3.Zero;
        float direction = LaneDirection;
        var go = Spawn(pool, new Vector3(p.X, p.Y + direction * m_StartDistance, p.Z));
        var note = go?.GetComponent<BeatNote>();
        if (note == null)
        {
            Debug.LogError(logName + ": pool \"" + pool + "\" gave no note with a BeatNote; the " + noteType + " note on " + notePos + " is lost");
            if (go != null) Despawn(go);
            return;
        }
        note.m_VisualOffset = m_VisualOffset;
        note.m_Direction = direction;
        // Before the set-up, which hands its trail to this driver.
        note.m_Driver = this;
        note.Setup(noteType, notePos, travel > 0f ? m_StartDistance / travel : 0f, length);
        note.m_TimeToPerfect = travel;
        note.m_DueAt = dueAt;
        note.m_Destroy = noteType == NoteType.PLAYER ? note.m_OnPlayerEnd : note.m_OnEnemyEnd;
        m_BeatNotes.Add(note);
    }

    /// <summary>
    /// Seconds from the start of the music until the chart's last note has passed: its end (its time and its hold)
    /// reaches the lane, then falls on to the miss line, where an unpressed note is scored as a miss. 0 for no notes.
    /// </summary>
    public float ChartEnd(Song song)
    {
        double last = -1;
        var sections = song.notes;
        for (int s = 0; s < sections.Count; s++)
        {
            var notes = sections[s].sectionNotes;
            for (int i = 0; i < notes.Count; i++) last = Math.Max(last, (notes[i].time + notes[i].pressTime) / 1000.0);
        }
        if (last < 0) return 0f;
        float travel = GetDelayTime(m_SongMode);
        double fall = travel > 0f && m_StartDistance > 0f ? MissDepth * travel / m_StartDistance : 0;
        return (float)(last + fall + ChartEndMargin);
    }

    // A few frames past the miss line, so the last note's miss is scored before the outcome.
    const double ChartEndMargin = 0.1;

    /// <summary>Seconds a note falls before it reaches its lane: 6, 4 and 2 for NORMAL, HARD and CRAZY; 0 for anything else.</summary>
    public static float GetDelayTime(SongMode songMode) => songMode switch
    {
        SongMode.NORMAL => 6f,
        SongMode.HARD => 4f,
        SongMode.CRAZY => 2f,
        _ => 0f,
    };

    // A player note's end: the press or the miss has already scored it.
    internal void OnPlayerNoteEnd(BeatNote note)
    {
        if (note.m_GoalBeat == GoalBeat.MISS) m_OnPlayerNoteMissed?.Invoke(note.m_NotePos);
        DestroyBeat(note);
    }

    // The opponent sang its note at the line.
    internal void OnEnemyNoteEnd(BeatNote note)
    {
        m_MatchStats.SendGoalPointPlayer2(GoalBeat.BAD);
        m_Player2?.SendInput(InputType.ATTACK, note.m_NotePos);
        if (!m_IsTutorialSong) SendCharacterInput(PlayerType.PLAYER_1, InputType.HIT, note.m_NotePos);
        DestroyBeat(note);
    }

    /// <summary>Parks the note outside the field and returns it to its pool; its trail pieces go on alone.</summary>
    public void DestroyBeat(BeatNote? beatNote)
    {
        if (!IsAlive(beatNote)) return;
        beatNote!.EndFlight();
        beatNote.Transform.position = ParkPosition;
        m_BeatNotes.Remove(beatNote);
        Despawn(beatNote.gameObject);
    }

    /// <summary>
    /// Returns every live note with its trail, and empties the receptors (their trail pieces go back too). Trails
    /// still being laid lay no more; pieces already loose go on falling.
    /// </summary>
    public void ClearBeatNot()
    {
        StopTrails();
        while (m_BeatNotes.Count > 0)
        {
            var note = m_BeatNotes[0];
            if (IsAlive(note))
            {
                note.ClearLineNote();
                Despawn(note.gameObject);
            }
            m_BeatNotes.RemoveAt(0);
        }
        ResetGoals();
    }

    /// <summary>A trail for a sustained note's set-up, stepped from now on until it is laid.</summary>
    internal HoldTrail TakeTrail()
    {
        var trail = m_SpareTrails.Count > 0 ? m_SpareTrails.Pop() : new HoldTrail();
        m_Trails.Add(trail);
        return trail;
    }

    /// <summary>Trails being laid (for tests and the benchmark).</summary>
    public int layingTrails => m_Trails.Count;

    // Every frame, in play or not: the pieces fall every frame too.
    void StepTrails(float dt)
    {
        for (int i = m_Trails.Count - 1; i >= 0; i--)
        {
            var trail = m_Trails[i];
            trail.Step(dt);
            if (!trail.IsDone) continue;
            trail.owner = null;
            m_Trails[i] = m_Trails[m_Trails.Count - 1];
            m_Trails.RemoveAt(m_Trails.Count - 1);
            m_SpareTrails.Push(trail);
        }
    }

    void StopTrails()
    {
        for (int i = 0; i < m_Trails.Count; i++)
        {
            m_Trails[i].Stop();
            m_SpareTrails.Push(m_Trails[i]);
        }
        m_Trails.Clear();
    }

    void ResetGoals()
    {
        m_GoalNote_Left?.ResetGoal();
        m_GoalNote_Down?.ResetGoal();
        m_GoalNote_Up?.ResetGoal();
        m_GoalNote_Right?.ResetGoal();
    }

    internal static void Despawn(GameObject go)
    {
        var prefabs = PrefabManager.Instance;
        if (prefabs != null) prefabs.DespawnPool(go);
        else SimplePool.Despawn(go);
    }

    internal static GameObject? Spawn(string pool, Vector3 position)
    {
        var prefabs = PrefabManager.Instance;
        if (prefabs != null) return prefabs.SpawnPool(pool, position);
        return SimplePool.IsHasPool(pool) ? SimplePool.Spawn(pool, position, 0f) : null;
    }
}
