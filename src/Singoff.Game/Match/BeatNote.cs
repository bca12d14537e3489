using System.Numerics;
using Singoff.Engine;
using Singoff.Game.Services;
using Singoff.Game.SongData;

namespace Singoff.Game.Match;

/// <summary>
/// A falling note, borrowed from its pool for one flight: moves straight down at <see cref="m_Speed"/> (up with
/// upscroll, <see cref="m_Direction"/>), counts a miss at the miss line, lets an opponent note sing itself at the receptor line and, with autoplay, presses its own lane
/// there. A sustained player note starts its trail of pieces above itself when it is set up. Its art (and its trail
/// pieces' art) is drawn <see cref="m_VisualOffset"/> seconds of fall above the object, which the receptors judge.
/// </summary>
public class BeatNote : Behaviour
{
    public float m_Speed;
    /// <summary>The travel time: the flight time at which the note is at the receptor line.</summary>
    public float m_TimeToPerfect;
    public NoteType m_NoteType;
    public NotePos m_NotePos;
    /// <summary>The judgement handed to <see cref="m_Destroy"/>.</summary>
    public GoalBeat m_GoalBeat = GoalBeat.NONE;
    public Action<GoalBeat>? m_Destroy;
    public bool IsDone;
    public float m_FlyTime;
    /// <summary>
    /// The game time at which the note is due at its receptor, set by its spawn (for a chart's note, its chart time on
    /// the song's clock); presses are judged against it. Not a number for a note placed some other way.
    /// </summary>
    public double m_DueAt = double.NaN;
    public Sprite? m_Line;
    public Sprite? m_EndLine;
    /// <summary>The trail piece template; its name is the pieces' pool.</summary>
    public Template? m_LinePrefab;
    // Sized up front past the longest trail of the shipped charts (78 pieces, a 2 s hold at CRAZY), so that a pooled
    // note does not grow it in the middle of a song; a longer hold grows it once, up to the pieces laid in one flight.
    /// <summary>This flight's trail pieces laid while the note flies, from the note upwards.</summary>
    public readonly List<LineNote> m_LineNotes = new(128);

    /// <summary>The child that draws the note; moved by the visual offset, never judged.</summary>
    public Transform? m_Art;

    /// <summary>
    /// Seconds of fall by which the art is drawn behind the object (higher up when positive), set before
    /// <see cref="Setup"/>; 0 draws it where it is judged.
    /// </summary>
    public float m_VisualOffset;

    /// <summary>Which side of its receptor the note comes from, set before <see cref="Setup"/>: 1 above (it falls), -1 below (it rises).</summary>
    public float m_Direction = 1f;

    /// <summary>The driver that spawned the note.</summary>
    internal SongGenerate? m_Driver;

    // The two ends a spawn can bind, made once per pooled object so that a spawn allocates nothing.
    internal Action<GoalBeat>? m_OnPlayerEnd;
    internal Action<GoalBeat>? m_OnEnemyEnd;

    Transform? m_Transform;
    readonly Fall m_Fall = new();
    // This flight's trail while it is being laid; the driver owns it.
    HoldTrail? m_Trail;

    /// <summary>The object's transform, looked up once.</summary>
    public Transform Transform => m_Transform ??= transform;

    protected override void Awake()
    {
        m_OnPlayerEnd = _ => (m_Driver ?? SongGenerate.Instance)?.OnPlayerNoteEnd(this);
        m_OnEnemyEnd = _ => (m_Driver ?? SongGenerate.Instance)?.OnEnemyNoteEnd(this);
    }

    /// <summary>Prepares the note for a new flight (pooled objects keep their old values).</summary>
    public void Setup(NoteType noteType, NotePos notePos, float speed, float length)
    {
        m_NoteType = noteType;
        m_NotePos = notePos;
        m_Speed = speed;
        m_Fall.Restart();
        PlaceArt(m_Art, m_VisualOffset * speed * m_Direction);
        EndFlight();
        m_LineNotes.Clear();
        SetLine(length);
        m_FlyTime = 0f;
        m_DueAt = double.NaN;
        IsDone = false;
        m_GoalBeat = GoalBeat.NONE;
    }

    /// <summary>
    /// Starts the trail of a sustained player note: a piece every 0.4 units above the note, strictly below the distance
    /// the note falls during the sustain, the last one with the end sprite drawn above the body (see
    /// <see cref="HoldTrail"/>, which lays them as they come into reach). Opponent notes have no trail. Without a
    /// driver to step the trail, every piece is laid at once.
    /// </summary>
    public void SetLine(float length)
    {
        if (m_NoteType == NoteType.ENEMY || length == 0f || m_Speed == 0f) return;
        float distance = m_Speed * length;
        if (!(distance > HoldTrail.Spacing)) return;
        var driver = m_Driver ?? SongGenerate.Instance;
        var trail = driver != null ? driver.TakeTrail() : new HoldTrail();
        m_Trail = trail;
        trail.Begin(this, m_LinePrefab?.name ?? MatchPools.PlayerLine, distance, m_VisualOffset * m_Speed * m_Direction,
            driver != null ? driver.m_FieldEndY : SongGenerate.MissLine);
        if (driver == null) trail.LayAll();
    }

    /// <summary>The flight is over: the trail, if it is still being laid, goes on without adding to <see cref="m_LineNotes"/>.</summary>
    internal void EndFlight()
    {
        if (m_Trail != null && m_Trail.owner == this) m_Trail.owner = null;
        m_Trail = null;
    }

    /// <summary>Puts an art child <paramref name="height"/> units above its object (pooled art keeps its last place).</summary>
    internal static void PlaceArt(Transform? art, float height)
    {
        if (art == null) return;
        var p = art.localPosition;
        if (p.Y == height) return;
        art.localPosition = new Vector3(p.X, height, p.Z);
    }

    public void SetGoalBeat(GoalBeat goalBeat) => m_GoalBeat = goalBeat;

    /// <summary>Ends the note through the callback its spawn bound.</summary>
    public void DestroyBeat() => m_Destroy?.Invoke(m_GoalBeat);

    /// <summary>Returns this flight's pieces that are still in play, and lays no more; consumed ones are already back.</summary>
    public void ClearLineNote()
    {
        if (m_Trail != null && m_Trail.owner == this) m_Trail.Stop();
        m_Trail = null;
        for (int i = 0; i < m_LineNotes.Count; i++)
        {
            var piece = m_LineNotes[i];
            if (IsAlive(piece) && piece.gameObject.activeSelf) SongGenerate.Despawn(piece.gameObject);
        }
    }

    protected override void Update()
    {
        if (IsDone || m_Speed == 0f) return;
        float dt = Time.deltaTime;
        var t = Transform;
        var p = m_Fall.Step(t, dt, m_Speed * m_Direction);
        var driver = m_Driver ?? SongGenerate.Instance;
        if ((p.Y - (driver != null ? driver.m_MissY : SongGenerate.MissLine)) * m_Direction <= 0f && m_Destroy != null)
        {
            driver?.SendMiss(m_NotePos);
            IsDone = true;
            m_GoalBeat = GoalBeat.MISS;
            DestroyBeat();
            return;
        }
        // A note spawned by hand is due one travel time after the height it began this step from.
        if (double.IsNaN(m_DueAt) && m_FlyTime == 0f) m_DueAt = Time.timeAsDouble - dt + m_TimeToPerfect;
        m_FlyTime += dt;
        if (m_NoteType == NoteType.ENEMY)
        {
            if (m_FlyTime < m_TimeToPerfect) return;
            m_GoalBeat = GoalBeat.NONE;
            IsDone = true;
            DestroyBeat();
        }
        else if (driver != null && driver.IsActiveAutoPlay && Time.timeAsDouble + 1e-6 >= m_DueAt)
        {
            // On the first frame at or after the due time, pressed at that time, as a hand would be judged PERFECT: a
            // frame held up by a loaded machine does not make auto-play late.
            driver.OnPressBeatButton(m_NotePos, m_DueAt);
            // Stopped at the line only once the press took it; a press that was ignored (a deaf button, an older
            // note judged first) leaves it falling, so it is pressed again next frame or missed, never stuck.
            if (m_GoalBeat != GoalBeat.NONE || !gameObject.activeSelf) IsDone = true;
        }
    }

    /// <summary>
    /// The straight fall of a note or trail piece, counted in double from where the flight began: a float height lowered
    /// by a small step a thousand times a second loses up to a quarter of a millisecond over a six-second fall. A height
    /// set from outside (a spawn, a park, a test) starts a new flight from there.
    /// </summary>
    internal sealed class Fall
    {
        double m_StartY, m_Fallen;
        float m_PlacedY = float.NaN;

        /// <summary>Forgets the last flight: the next step starts from wherever the object is.</summary>
        public void Restart() => m_PlacedY = float.NaN;

        /// <summary>Takes a flight begun at <paramref name="startY"/> that has fallen <paramref name="fallen"/> so far, with <paramref name="t"/> where it stands now.</summary>
        public void GoOn(Transform t, float startY, double fallen)
        {
            m_StartY = startY;
            m_Fallen = fallen;
            m_PlacedY = t.position.Y;
        }

        /// <summary>Lowers <paramref name="t"/> by <paramref name="dt"/> seconds at <paramref name="speed"/> (raises it for a speed below 0) and returns its new position.</summary>
        public Vector3 Step(Transform t, float dt, float speed)
        {
            var p = t.position;
            if (p.Y != m_PlacedY)
            {
                m_StartY = p.Y;
                m_Fallen = 0;
            }
            m_Fallen += (double)dt * speed;
            p.Y = (float)(m_StartY - m_Fallen);
            t.position = p;
            m_PlacedY = p.Y;
            return p;
        }
    }
}
