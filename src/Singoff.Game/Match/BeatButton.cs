using Singoff.Engine;
using Singoff.Engine.UI;

namespace Singoff.Game;

// SKELETON (lead): fields fixed for the scene; the match helper fills the behaviour.
public class BeatButton : Behaviour
{
    public NotePos m_NotePos;
    public Image? m_ImageButton;
    /// <summary>The lane's main key (an arrow by default).</summary>
    public KeyCode m_KeyCode;
    /// <summary>The lane's second key (D, F, J or K by default).</summary>
    public KeyCode m_AltKeyCode;
    public bool IsActive;

    public void OnPressBeatDown() { }
    public void OnPressBeatUp() { }
    public void OnAutoPress() { }
    public void Active(bool isActive) { }
}
