using Singoff.Engine;

namespace Singoff.Game;

// SKELETON (lead): fields fixed for the templates; the match helper fills the behaviour.
public class BeatNote : Behaviour
{
    public float m_Speed;
    public float m_TimeToPerfect;
    public NoteType m_NoteType;
    public NotePos m_NotePos;
    public GoalBeat m_GoalBeat = GoalBeat.NONE;
    public Action<GoalBeat>? m_Destroy;
    public bool IsDone;
    public float m_FlyTime;
    public Sprite? m_Line;
    public Sprite? m_EndLine;
    public Template? m_LinePrefab;
    public readonly List<LineNote> m_LineNotes = new();
}
