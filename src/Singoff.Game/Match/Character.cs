using Singoff.Engine;
using Singoff.Game.Art;
using Singoff.Game.SongData;

namespace Singoff.Game.Match;

/// <summary>
/// A singer on the stage: plays a lane's singing animation or the flinch through its animator's triggers.
/// The lane trigger names are set per character; they default to the lane names the character controllers use.
/// <para>Every judged note lands a blow on the other singer, several a second in a dense passage, and a flinch held
/// from one to the next showed the get-hit pose through the whole of the other side's turn. So a blow flinches only a
/// singer that has stood up again: one that lands within <see cref="FlinchRecovery"/> seconds of the last flinch
/// plays nothing, and the singer listens (idles) between flinches.</para>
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

    /// <summary>Seconds after a flinch starts in which further blows do not flinch again.</summary>
    public const float FlinchRecovery = 2f;

    double m_FlinchedAt = double.NegativeInfinity;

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

    /// <summary>Flinches, unless the last flinch began less than <see cref="FlinchRecovery"/> seconds ago.</summary>
    public void OnHit()
    {
        double now = Time.timeAsDouble;
        if (m_Animator == null || now - m_FlinchedAt < FlinchRecovery) return;
        m_FlinchedAt = now;
        m_Animator.SetTrigger(GetHitTrigger);
    }
}
