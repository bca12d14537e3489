using Singoff.Engine;

namespace Singoff.Game;

// SKELETON (lead): fields fixed for the scene; the match helper fills the behaviour.
public class GoalNote : Behaviour
{
    public NotePos m_NotePos;
    public Animator? m_AnimatorBlink;
    public Animator? m_AnimatorTextResult;
    public SpriteRenderer? m_ImageTextResult;
    public List<Sprite?> m_ResultSprites = new();
    public readonly List<BeatNote> m_CurrentBeatNotes = new();
    public readonly List<LineNote> m_CurrentLineNotes = new();
    public bool m_IsHold;

    public void OnPress() { }
    public void OnHold() { }
    public void OnRelease() { }
    public void ResetGoal() { }
}
