using Singoff.Engine;

namespace Singoff.Game;

// SKELETON (lead): fields fixed for the templates; the match helper fills the behaviour.
public class LineNote : Behaviour
{
    public SpriteRenderer? m_Sprite;
    public float m_Speed;
    public NoteType m_NoteType;
    public bool IsDone;
}
