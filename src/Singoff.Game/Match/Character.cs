using Singoff.Engine;
using Singoff.Game.Art;
using Singoff.Game.SongData;

namespace Singoff.Game.Match;

/// <summary>
/// A singer on the stage: plays a lane's singing animation or the flinch through its animator's triggers.
/// The lane trigger names are set per character; they default to the lane names the character controllers use.
/// </summary>
public class Character : Behaviour
{
    /// <summary>The flinch trigger, the same for every character.</summary>
    public const string GetHitTrigger = "GetHit";

    public string m_BossName = "";
    public string m_LeftTrigger = CharacterAnimations.Left;
    public string m_RightTrigger = CharacterAnimations.Right;
    public string m_UpTrigger = CharacterAnimations.Up;
    public string m_DownTrigger = CharacterAnimations.Down;
    public Animator? m_Animator;

    /// <summary><see cref="InputType.HIT"/> flinches, <see cref="InputType.ATTACK"/> sings the lane; anything else plays nothing.</summary>
    public void SendInput(InputType inputType, NotePos notePos)
    {
        switch (inputType)
        {
            case InputType.HIT:
                OnHit();
                break;
            case InputType.ATTACK:
                Attack(notePos);
                break;
        }
    }

    /// <summary>Sings the lane's note; a value that is no lane plays nothing.</summary>
    public void Attack(NotePos notePos)
    {
        string? trigger = notePos switch
        {
            NotePos.LEFT => m_LeftTrigger,
            NotePos.DOWN => m_DownTrigger,
            NotePos.UP => m_UpTrigger,
            NotePos.RIGHT => m_RightTrigger,
            _ => null,
        };
        // A character without an animator stays still rather than breaking the judgement that made it sing.
        if (trigger != null) m_Animator?.SetTrigger(trigger);
    }

    public void OnHit() => m_Animator?.SetTrigger(GetHitTrigger);
}
