/*
 * Checks the animator controllers that CharacterAnimations builds for the singers, by playing them
 * on a GameObject in the headless host. A test sets a trigger, steps frames, then compares the
 * animator's state name and the renderer's sprite with the pictures from CharacterArt. The sprite
 * checks are by reference, so they rely on CharacterArt returning the same instance on every
 * request.
 */
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Art;

namespace Singoff.Game.Tests.Art;

[Collection("World")]
public class CharacterAnimationTests
{
    public static TheoryData<string, CharacterOutfit> Looks()
    {
        var looks = new TheoryData<string, CharacterOutfit>();
        foreach (var key in CharacterArt.Keys)
            foreach (var outfit in CharacterArt.Outfits(key)) looks.Add(key, outfit);
        return looks;
    }

    /// <summary>
    /// The animator shows its result through the SpriteRenderer on the same object, so both are
    /// returned for the tests to compare state and picture.
    /// </summary>
    static (Animator animator, SpriteRenderer renderer) Singer(AnimatorController controller)
    {
        var go = new GameObject("Singer");
        var renderer = go.AddComponent<SpriteRenderer>();
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return (animator, renderer);
    }

    [Theory]
    [MemberData(nameof(Looks))]
    public void EachTriggerPlaysItsPoseThenGoesBackToIdle(string key, CharacterOutfit outfit)
    {
        using var host = new HeadlessHost();
        var (animator, renderer) = Singer(CharacterAnimations.Controller(key, outfit));
        host.Frame();
        Assert.Equal("Idle", animator.currentStateName);
        Assert.Same(CharacterArt.IdleFrames(key, outfit)[0], renderer.sprite);

        foreach (var pose in new[] { CharacterPose.Left, CharacterPose.Down, CharacterPose.Up, CharacterPose.Right, CharacterPose.GetHit })
        {
            // Trigger, state and enum member share one name, so renaming a CharacterPose member
            // also changes the trigger the controller must answer to.
            string trigger = pose.ToString();
            animator.SetTrigger(trigger);
            host.Frame();
            Assert.Equal(trigger, animator.currentStateName);
            Assert.Same(CharacterArt.Pose(key, outfit, pose), renderer.sprite);
            // With the frame above, 41 frames have passed since the trigger, by which time the
            // pose must have ended by itself.
            host.Frames(40);
            Assert.Equal("Idle", animator.currentStateName);
        }
    }

    [Fact]
    public void ANewNoteCutsTheHeldPoseShortAndTheIdleBreathes()
    {
        using var host = new HeadlessHost();
        var (animator, renderer) = Singer(CharacterAnimations.Controller("Tibo", CharacterOutfit.Themed));
        host.Frame();
        animator.SetTrigger("Left");
        host.Frames(5);
        animator.SetTrigger("Up");
        host.Frame();
        Assert.Equal("Up", animator.currentStateName);
        host.Frames(20);
        // Triggers Up again after 21 frames of it. The check below comes 41 frames after the first
        // trigger, when a single pose would have returned to Idle, so still being in Up proves
        // that the second trigger restarted the hold.
        animator.SetTrigger("Up");
        host.Frames(20);
        Assert.Equal("Up", animator.currentStateName);

        host.Frames(30);
        Assert.Equal("Idle", animator.currentStateName);
        var frames = CharacterArt.IdleFrames("Tibo", CharacterOutfit.Themed);
        var seen = new HashSet<Sprite?>();
        // Sixty frames must show each idle picture at least once and nothing else, because the two
        // sets are compared for equality.
        for (int i = 0; i < 60; i++)
        {
            host.Frame();
            seen.Add(renderer.sprite);
        }
        Assert.Equal(new HashSet<Sprite?>(frames), seen);
    }

    [Fact]
    public void RivalsShareOneControllerForBothSets()
    {
        // Anvara wears one look in both sets, so both requests must yield one shared controller,
        // while Lirra changes outfit and needs two.
        Assert.Same(CharacterAnimations.Controller("Anvara", CharacterOutfit.Plain), CharacterAnimations.Controller("Anvara", CharacterOutfit.Themed));
        Assert.NotSame(CharacterAnimations.Controller("Lirra", CharacterOutfit.Plain), CharacterAnimations.Controller("Lirra", CharacterOutfit.Themed));
    }
}
