/*
 * Drives a Character on a headless host and reads the outcome from the name of the state its
 * Animator is in. Singer builds the object with the "Tibo" controller; a test then sends input, an
 * attack or a blow and runs a frame before it looks, because the state is checked only after the
 * animator has had an update.
 */
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Art;
using Singoff.Game.Match;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.Match;

[Collection("World")]
public class CharacterTests
{
    /// <summary>
    /// The animator is assigned by hand and one frame is run, so that tests start from a singer
    /// that has already been through an update.
    /// </summary>
    static Character Singer(HeadlessHost host)
    {
        var go = new GameObject("Singer");
        go.AddComponent<SpriteRenderer>();
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = CharacterAnimations.Controller("Tibo");
        var character = go.AddComponent<Character>();
        character.m_Animator = animator;
        host.Frame();
        return character;
    }

    /// <summary>
    /// Only an attack looks at the lane. A hit gives GetHit whatever the lane, while DIE and the
    /// values outside the enums, lane 4 and input 3, leave the singer in Idle instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(InputType.ATTACK, NotePos.LEFT, "Left")]
    [InlineData(InputType.ATTACK, NotePos.DOWN, "Down")]
    [InlineData(InputType.ATTACK, NotePos.UP, "Up")]
    [InlineData(InputType.ATTACK, NotePos.RIGHT, "Right")]
    [InlineData(InputType.ATTACK, (NotePos)4, "Idle")]
    [InlineData(InputType.HIT, NotePos.UP, "GetHit")]
    [InlineData(InputType.DIE, NotePos.LEFT, "Idle")]
    [InlineData((InputType)3, NotePos.LEFT, "Idle")]
    public void InputReachesTheAnimatorState(InputType input, NotePos lane, string state)
    {
        using var host = new HeadlessHost();
        var character = Singer(host);

        character.SendInput(input, lane);
        host.Frame();

        Assert.Equal(state, character.m_Animator!.currentStateName);
    }

    /// <summary>
    /// The second blow lands framesLater frames after the first: one frame, then framesLater - 1
    /// more. At 60 a second, 110 frames (1.83 s) is still too early and 125 (2.08 s) is enough, so
    /// the recovery time lies between them; a blow before that is ignored and the singer stays in
    /// Idle.
    /// </summary>
    [Theory]
    [InlineData(40, "Idle")]
    [InlineData(110, "Idle")]
    [InlineData(125, "GetHit")]
    public void ABlowFlinchesOnlyASingerThatHasRecovered(int framesLater, string state)
    {
        using var host = new HeadlessHost();
        var character = Singer(host);
        character.OnHit();
        host.Frame();
        Assert.Equal("GetHit", character.m_Animator!.currentStateName);

        // 60 frames a second; the flinch is over well before the second blow.
        host.Frames(framesLater - 1);
        character.OnHit();
        host.Frame();
        Assert.Equal(state, character.m_Animator.currentStateName);
    }

    [Fact]
    public void LaneTriggersComeFromTheCharactersOwnNames()
    {
        using var host = new HeadlessHost();
        var character = Singer(host);
        // The names are swapped after the singer is set up, so a LEFT attack that shows "Right"
        // proves the field is read at the attack and not fixed by lane.
        character.m_LeftTrigger = "Right";
        character.m_RightTrigger = "Left";

        character.Attack(NotePos.LEFT);
        host.Frame();
        Assert.Equal("Right", character.m_Animator!.currentStateName);

        character.Attack(NotePos.RIGHT);
        host.Frame();
        Assert.Equal("Left", character.m_Animator.currentStateName);
    }
}
