using Singoff.Engine;
using Singoff.Game.SongData;

namespace Singoff.Game.Match;

/// <summary>
/// One piece of a sustain trail. It falls on its own at its note's speed, not attached to the note, so it goes on
/// when the note has ended; a held lane consumes it, and one that reaches the miss line just leaves, costing nothing.
/// </summary>
public class LineNote : Behaviour
{
    public SpriteRenderer? m_Sprite;
    /// <summary>The child that draws the piece; its note moves it by the visual offset, never the piece itself.</summary>
    public Transform? m_Art;
    public float m_Speed;
    public NoteType m_NoteType;
    public bool IsDone;
    /// <summary>1 while it falls, -1 while it rises (upscroll); with <see cref="m_FieldEndY"/>, set by its trail.</summary>
    public float m_Direction = 1f;
    /// <summary>Past this line the piece has left the field.</summary>
    public float m_FieldEndY = SongGenerate.MissLine;

    Transform? m_Transform;
    readonly BeatNote.Fall m_Fall = new();

    /// <summary>The object's transform, looked up once.</summary>
    public Transform Transform => m_Transform ??= transform;

    /// <summary>Prepares a piece taken from the pool.</summary>
    public void SetUp(NoteType noteType, Sprite? sprite, float speed, int sortingOrder)
    {
        IsDone = false;
        m_NoteType = noteType;
        m_Speed = speed;
        m_Fall.Restart();
        m_Sprite ??= GetComponent<SpriteRenderer>();
        if (m_Sprite != null)
        {
            m_Sprite.sprite = sprite;
            m_Sprite.sortingOrder = sortingOrder;
        }
    }

    /// <summary>
    /// Counts the piece's fall from <paramref name="startY"/>, as if it had been there and fallen
    /// <paramref name="fallen"/> units already (a piece laid after its note's spawn falls in step with those laid at it).
    /// </summary>
    internal void GoOnFalling(float startY, double fallen) => m_Fall.GoOn(Transform, startY, fallen);

    /// <summary>Parks the piece outside every zone and returns it to its pool.</summary>
    public void DestroyBeat()
    {
        Transform.position = SongGenerate.ParkPosition;
        SongGenerate.Despawn(gameObject);
    }

    protected override void Update()
    {
        if (IsDone || m_Speed == 0f) return;
        var p = m_Fall.Step(Transform, Time.deltaTime, m_Speed * m_Direction);
        if ((p.Y - m_FieldEndY) * m_Direction > 0f) return;
        IsDone = true;
        DestroyBeat();
    }
}
