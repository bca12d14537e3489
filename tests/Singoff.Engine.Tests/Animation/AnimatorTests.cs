/*
 * Steps an Animator through headless frames and checks which state it is in, how far along it is,
 * and what it has done to the object's transform, colour and sprite. A typical test builds a
 * controller, passes it to Make, calls SetTrigger or Play, advances m_Host and compares. A trigger
 * is taken up in the next frame, which leaves the new state at time 0; later frames add 0.125 s
 * times the speed. Expected values are therefore counted from the frame after the switch.
 * Multiples of 1/8 are exact in binary floating point, so times can be compared for equality.
 */
using System.Numerics;
using Singoff.Engine.Headless;
using Singoff.Engine.UI;

namespace Singoff.Engine.Tests.Animation;

/// <summary>Frames of 1/8 s, so state lengths land exactly on frames.</summary>
[Collection("World")]
public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Changing this changes the frame counts and expected values throughout the class, since they
    /// are worked out by hand from 0.125 s.
    /// </summary>
    const double Step = 0.125;
    /// <summary>
    /// The field initialiser runs before the constructor body and xunit makes a new instance per
    /// test case, so a fresh host is there before a test creates its first GameObject.
    /// </summary>
    readonly HeadlessHost m_Host = new(step: Step);
    readonly List<string> m_Errors = new();

    /// <summary>
    /// Keeps error lines and drops ordinary ones, so a test can assert on exactly what was reported
    /// as an error.
    /// </summary>
    public AnimatorTests() => Debug.LineLogged += (line, error) => { if (error) m_Errors.Add(line); };

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Shared by the tests and told apart by name: the assertions read sprite.name and ignore the
    /// drawing.
    /// </summary>
    static readonly Sprite s_Scene = Sprite.FromDrawing("scene", new VectorDrawing(8, 8));
    static readonly Sprite s_A = Sprite.FromDrawing("a", new VectorDrawing(8, 8));
    static readonly Sprite s_B = Sprite.FromDrawing("b", new VectorDrawing(8, 8));
    static readonly Sprite s_C = Sprite.FromDrawing("c", new VectorDrawing(8, 8));
    static readonly Sprite s_Hit = Sprite.FromDrawing("hit", new VectorDrawing(8, 8));
    static readonly Sprite s_Hit2 = Sprite.FromDrawing("hit2", new VectorDrawing(8, 8));

    /// <summary>Idle loops frames a, b, c at 8 fps; Left lasts 0.5 s; Pulse scales 1 -> 1.5 -> 1 over 0.5 s; Hit shows two frames then goes to Dazed.</summary>
    static AnimatorController Character(string name = "Character")
    {
        // The order of the AddState calls matters. Idle comes first and is the state an animator
        // starts in, as defaultState is not set here, and BrokenControllers reaches Idle, Left and
        // Pulse as states[0], [1] and [2]. Idle is given no length: three frames at 8 fps make it
        // 0.375 s.
        var c = new AnimatorController(name);
        c.AddState("Idle", loop: true).frames = [s_A, s_B, s_C];
        c.states[0].frameRate = 8f;
        c.AddState("Left", 0.5f);
        c.AddState("Pulse", 0.5f).scaleKeys = [new(0f, 1f), new(0.5f, 1.5f), new(1f, 1f)];
        var hit = c.AddState("Hit");
        hit.frames = [s_Hit, s_Hit2];
        hit.frameRate = 4f;
        hit.next = "Dazed";
        c.AddState("Dazed", 0.25f);
        c.AddAnyStateTransition("Left", "Left").AddAnyStateTransition("Pulse", "Pulse").AddAnyStateTransition("GetHit", "Hit");
        return c;
    }

    /// <summary>
    /// Builds an object with a renderer or an image, then the animator. The scene sprite is set
    /// before the controller, because the animator falls back to the sprite it found there when a
    /// state has no frames.
    /// </summary>
    Animator Make(AnimatorController controller, bool image = false)
    {
        var go = new GameObject("Dancer");
        if (image) go.AddComponent<Image>().sprite = s_Scene;
        else go.AddComponent<SpriteRenderer>().sprite = s_Scene;
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    /// <summary>
    /// Left lasts 0.5 s. The first frame switches to it at time 0, three more give 0.375 / 0.5 =
    /// 0.75, and the fourth reaches the end exactly, so Idle starts with nothing left over.
    /// </summary>
    [Fact]
    public void TriggerSwitchesAtTheNextUpdateAndReturnsToIdleAfterTheStateLength()
    {
        var animator = Make(Character());
        animator.SetTrigger("Left");
        Assert.Equal("Idle", animator.currentStateName);
        m_Host.Frame();
        Assert.Equal(("Left", 0f), (animator.currentStateName, animator.normalizedTime));
        m_Host.Frames(3);
        Assert.Equal(("Left", 0.75f), (animator.currentStateName, animator.normalizedTime));
        m_Host.Frame();
        Assert.Equal(("Idle", 0f), (animator.currentStateName, animator.normalizedTime));
    }

    [Fact]
    public void NonLoopingStatesChainThroughNextAndKeepTheOverrun()
    {
        var animator = Make(Character());
        animator.SetTrigger("GetHit");
        m_Host.Frame();
        Assert.Equal("Hit", animator.currentStateName); // two frames at 4 fps: 0.5 s
        m_Host.Frames(4);
        Assert.Equal(("Dazed", 0f), (animator.currentStateName, animator.normalizedTime));
        // Dazed lasts 0.25 s, so 0.375 s runs 0.125 s into Idle, whose length is 0.375 s:
        // normalized time 1/3. Losing the overrun would show 0 here.
        animator.speed = 3f; // 0.375 s of state time in one frame: 0.125 s past Dazed's end
        m_Host.Frame();
        Assert.Equal("Idle", animator.currentStateName);
        Assert.Equal(0.125f / 0.375f, animator.normalizedTime, 6);
    }

    /// <summary>
    /// The trigger comes again while the scale is still at 1.5 times its start. The restart has to
    /// work from the original (2, 3, 1); taking the enlarged scale as the new base would make the
    /// object grow with every round.
    /// </summary>
    [Fact]
    public void SameTriggerRestartsTheStateAndAPulseDoesNotDrift()
    {
        var animator = Make(Character());
        var t = animator.transform;
        t.localScale = new Vector3(2f, 3f, 1f);
        for (int i = 0; i < 4; i++)
        {
            animator.SetTrigger("Pulse");
            m_Host.Frame();
            Assert.Equal(("Pulse", 0f), (animator.currentStateName, animator.normalizedTime));
            Assert.Equal(new Vector3(2f, 3f, 1f), t.localScale);
            // Two frames are 0.25 s, the middle of the 0.5 s pulse, where the key is 1.5.
            m_Host.Frames(2);
            Assert.Equal(new Vector3(3f, 4.5f, 1.5f), t.localScale);
        }
        m_Host.Frames(2);
        Assert.Equal("Idle", animator.currentStateName);
        Assert.Equal(new Vector3(2f, 3f, 1f), t.localScale);
    }

    [Fact]
    public void TriggersSetBeforeOneUpdateCountOnceAndResetTriggerWithdrawsOne()
    {
        var animator = Make(Character());
        animator.SetTrigger("Left");
        animator.SetTrigger("Left");
        animator.SetTrigger("Pulse");
        animator.ResetTrigger("Pulse");
        m_Host.Frame();
        Assert.Equal("Left", animator.currentStateName);
        // A second Left still waiting would restart the state here and show 0 instead of 0.125 /
        // 0.5 = 0.25.
        m_Host.Frame();
        Assert.Equal(("Left", 0.25f), (animator.currentStateName, animator.normalizedTime));
    }

    /// <summary>
    /// The Walk and Hit row decides the order: Walk has its own Hit transition to Stumble, yet the
    /// any-state one to Hit wins. In the second row Idle has no transition for Stop, so nothing
    /// happens.
    /// </summary>
    [Theory]
    [InlineData("Idle", "Go", "Walk")]
    [InlineData("Idle", "Stop", "Idle")]
    [InlineData("Walk", "Stop", "Idle")]
    [InlineData("Walk", "Hit", "Hit")]
    [InlineData("Walk", "Nothing", "Walk")]
    public void AnyStateTransitionsComeFirstThenTheCurrentStates(string from, string trigger, string expected)
    {
        var c = new AnimatorController("Walker");
        c.AddState("Idle", 1f, loop: true).AddTransition("Go", "Walk");
        c.AddState("Walk", 1f, loop: true).AddTransition("Stop", "Idle").AddTransition("Hit", "Stumble");
        c.AddState("Stumble", 1f);
        c.AddState("Hit", 1f);
        c.AddAnyStateTransition("Hit", "Hit");
        var animator = Make(c);
        animator.Play(from);
        animator.SetTrigger(trigger);
        m_Host.Frame();
        Assert.Equal(expected, animator.currentStateName);
    }

    [Fact]
    public void ATriggerThatMatchesNothingIsDroppedAtThatUpdate()
    {
        var c = new AnimatorController("Walker");
        c.AddState("Idle", 1f, loop: true);
        c.AddState("Walk", 1f, loop: true).AddTransition("Stop", "Idle");
        var animator = Make(c);
        animator.SetTrigger("Stop");
        // Idle has no use for Stop, and this update discards it. Had it been kept, Walk would take
        // it in the frames below and fall back to Idle.
        m_Host.Frame();
        animator.Play("Walk");
        m_Host.Frames(2);
        Assert.Equal("Walk", animator.currentStateName);
    }

    /// <summary>
    /// Left stands at 0.125 s when time stops. Scaled, it stays at 0.25. Unscaled, five more frames
    /// make 0.75 s, which is 0.25 s past the end of Left and so 0.25 / 0.375 into Idle.
    /// </summary>
    [Theory]
    [InlineData(false, "Left", 0.25f)]
    [InlineData(true, "Idle", 0.25f / 0.375f)]
    public void TimeScaleZeroFreezesUnlessTheAnimatorRunsUnscaled(bool unscaled, string after, float normalizedAfter)
    {
        var animator = Make(Character());
        animator.updateUnscaled = unscaled;
        animator.SetTrigger("Left");
        m_Host.Frames(2);
        Time.timeScale = 0f;
        m_Host.Frames(5);
        Assert.Equal((after, normalizedAfter), (animator.currentStateName, animator.normalizedTime));
        // A trigger still switches while frozen; the new state waits at its start.
        animator.SetTrigger("Pulse");
        // An unscaled animator would move on after the switching frame, so it gets one frame; the
        // frozen one must still be at 0 after ten.
        m_Host.Frames(unscaled ? 1 : 10);
        Assert.Equal(("Pulse", 0f), (animator.currentStateName, animator.normalizedTime));
    }

    [Fact]
    public void SwappingTheControllerRestartsAtItsEntryAndPutsBackWhatTheOldStateAnimated()
    {
        var animator = Make(Character());
        var t = animator.transform;
        animator.SetTrigger("Pulse");
        m_Host.Frames(3);
        Assert.Equal(new Vector3(1.5f), t.localScale);

        var other = new AnimatorController("Boss");
        other.AddState("Intro", 1f);
        other.AddState("Rest", 1f, loop: true).positionKeys = [new(0f, Vector3.Zero), new(1f, new Vector3(4f, 0f, 0f))];
        other.defaultState = "Rest";
        other.AddAnyStateTransition("Left", "Intro");
        // Left is a trigger in both controllers, so if it outlived the swap the new one would go
        // to Intro.
        animator.SetTrigger("Left");
        animator.runtimeAnimatorController = other;
        // No frame has run since the assignment: the setter itself enters the default state and
        // restores the scale that Pulse had changed.
        Assert.Equal("Rest", animator.currentStateName);
        Assert.Equal(Vector3.One, t.localScale);
        m_Host.Frames(2);
        Assert.Equal("Rest", animator.currentStateName); // the trigger set before the swap was dropped
        // No frame is spent on a switch here, so two frames give 0.25 s of the 1 s state, and 4 *
        // 0.25 = 1.
        Assert.Equal(new Vector3(1f, 0f, 0f), t.localPosition);

        // Assigning the same controller again counts as a restart, not as a no-op.
        animator.runtimeAnimatorController = other;
        Assert.Equal((0f, Vector3.Zero), (animator.normalizedTime, t.localPosition));
        animator.runtimeAnimatorController = null;
        m_Host.Frame();
        Assert.Equal(("", Vector3.Zero), (animator.currentStateName, t.localPosition));
    }

    [Fact]
    public void OneControllerDrivesManyAnimatorsEachWithItsOwnTime()
    {
        var shared = Character();
        var first = Make(shared);
        var second = Make(shared);
        first.SetTrigger("Left");
        // One frame to switch and one to advance; the third frame below takes first to 0.25 / 0.5
        // while second has just switched.
        m_Host.Frames(2);
        second.SetTrigger("Left");
        m_Host.Frame();
        Assert.Equal((0.5f, 0f), (first.normalizedTime, second.normalizedTime));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FramesSetTheSpriteOfTheRendererOrImage(bool image)
    {
        var animator = Make(Character(), image);
        Func<Sprite?> shown = image ? () => animator.GetComponent<Image>()!.sprite : () => animator.GetComponent<SpriteRenderer>()!.sprite;
        // The list starts with what is shown before any frame has run: assigning the controller
        // has already put up Idle's first sprite.
        var seen = new List<string?> { shown()?.name };
        for (int i = 0; i < 4; i++)
        {
            m_Host.Frame();
            seen.Add(shown()?.name);
        }
        Assert.Equal(["a", "b", "c", "a", "b"], seen);

        animator.SetTrigger("GetHit");
        seen.Clear();
        // At 4 fps a Hit sprite stays for two steps. The switch shows hit at 0 s, hit2 comes at
        // 0.25 s, Dazed at 0.5 s, and the seventh frame is back in Idle.
        for (int i = 0; i < 6; i++)
        {
            m_Host.Frame();
            seen.Add(shown()?.name + "/" + animator.currentStateName);
        }
        // A state without frames shows the sprite the object had before the frames were put on it.
        Assert.Equal(["hit/Hit", "hit/Hit", "hit2/Hit", "hit2/Hit", "scene/Dazed", "scene/Dazed"], seen);
        m_Host.Frame();
        Assert.Equal(("a", "Idle"), (shown()?.name, animator.currentStateName));
    }

    /// <summary>
    /// Position and angle keys are added to the start values, while alpha keys multiply the start
    /// alpha and leave the other channels alone.
    /// </summary>
    [Fact]
    public void KeysInterpolateRelativeToTheStartValues()
    {
        var c = new AnimatorController("Receptor");
        c.AddState("Idle", 1f, loop: true);
        var blink = c.AddState("Blink", 1f);
        blink.positionKeys = [new(0f, Vector3.Zero), new(1f, new Vector3(8f, -4f, 0f))];
        blink.angleKeys = [new(0.5f, 90f), new(1f, 0f)];
        blink.alphaKeys = [new(0f, 1f), new(0.25f, 0f), new(0.75f, 1f)];
        c.AddAnyStateTransition("Blink", "Blink");
        var animator = Make(c, image: true);
        var t = animator.transform;
        var img = animator.GetComponent<Image>()!;
        t.localPosition = new Vector3(10f, 20f, 0f);
        t.localAngle = 30f;
        img.color = new Color(1f, 0.5f, 0.5f, 0.8f);

        animator.SetTrigger("Blink");
        // At 0.125 s the position has moved by an eighth of (8, -4). The first angle key is at
        // 0.5, and its 90 already holds before that: 30 + 90 = 120. Alpha is halfway from 1 to 0,
        // so 0.8 * 0.5 = 0.4.
        m_Host.Frames(2);
        Assert.Equal(new Vector3(11f, 19.5f, 0f), t.localPosition);
        Assert.Equal(120f, t.localAngle);
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 0.4f), img.color);
        m_Host.Frame();
        Assert.Equal((new Vector3(12f, 19f, 0f), 120f, 0f), (t.localPosition, t.localAngle, img.color.a));
        // At 0.75 s the angle is halfway from 90 to 0, giving 30 + 45 = 75, and alpha has reached
        // its last key.
        m_Host.Frames(4);
        Assert.Equal((new Vector3(16f, 17f, 0f), 75f, 0.8f), (t.localPosition, t.localAngle, img.color.a));
        m_Host.Frames(2);
        Assert.Equal("Idle", animator.currentStateName);
        Assert.Equal((new Vector3(10f, 20f, 0f), 30f, 0.8f), (t.localPosition, t.localAngle, img.color.a));
    }

    [Fact]
    public void AControllerSetInsideATemplateStartsWhenTheCopyWakes()
    {
        var template = new Template("Dancer", go =>
        {
            var animator = go.AddComponent<Animator>();
            animator.runtimeAnimatorController = Character();
            animator.Play("Pulse");
            // Set after Play on purpose: the copy must take its start values when it wakes, so the
            // middle of the pulse is 2 * 1.5 = 3. A base taken at the Play call would miss this
            // scale.
            go.transform.localScale = new Vector3(2f);
        });
        var copy = EngineObject.Instantiate(template).GetComponent<Animator>()!;
        Assert.Equal("Pulse", copy.currentStateName);
        m_Host.Frames(2);
        Assert.Equal(new Vector3(3f), copy.transform.localScale);
    }

    [Fact]
    public void PlayStartsAStateAtOnceAndAnUnknownNameIsLogged()
    {
        var animator = Make(Character());
        animator.Play("Left");
        Assert.Equal(("Left", 0f), (animator.currentStateName, animator.normalizedTime));
        animator.Play("Lfet");
        Assert.Equal("Left", animator.currentStateName);
        Assert.Contains("controller Character has no state \"Lfet\"", Assert.Single(m_Errors));
    }

    /// <summary>
    /// Each row damages a fresh Character in one place and gives the part of the message that must
    /// point to it. Misspelt names such as "Rigth" are intended, and the indices follow the order
    /// in Character.
    /// </summary>
    public static TheoryData<string, Action<AnimatorController>, string> BrokenControllers => new()
    {
        { "no states", c => c.states.Clear(), "has no states" },
        { "default", c => c.defaultState = "Sleep", "default state \"Sleep\" is not a state" },
        { "next", c => c.states[1].next = "Rigth", "state \"Left\": next \"Rigth\" is not a state" },
        { "any state", c => c.AddAnyStateTransition("Up", "UpPose"), "any state: trigger \"Up\" goes to \"UpPose\"" },
        { "own", c => c.states[0].AddTransition("Down", "Dwn"), "state \"Idle\": trigger \"Down\" goes to \"Dwn\"" },
        { "twin", c => c.AddState("Left", 1f), "two states are named \"Left\"" },
        { "keys", c => c.states[2].scaleKeys = [new(0.5f, 1f), new(0.2f, 2f)], "state \"Pulse\": scaleKeys[1] is earlier" },
        { "rate", c => c.states[0].frameRate = 0f, "state \"Idle\": frame rate 0" },
        { "length", c => c.states[1].length = -1f, "state \"Left\": length -1" },
    };

    [Theory]
    [MemberData(nameof(BrokenControllers))]
    public void ABrokenControllerIsRefusedNamingThePlace(string caseName, Action<AnimatorController> breakIt, string fault)
    {
        var c = Character("Boss2");
        breakIt(c);
        var animator = new GameObject(caseName).AddComponent<Animator>();
        // The check happens in the setter, so a broken controller fails at assignment and not
        // later during a frame.
        var e = Assert.Throws<InvalidOperationException>(() => animator.runtimeAnimatorController = c);
        Assert.StartsWith("Animator controller Boss2: ", e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void UpdatesDoNotAllocate()
    {
        var animator = Make(Character());
        animator.transform.localScale = Vector3.One;
        string[] triggers = ["Left", "Pulse", "GetHit", "Nothing"];
        // Warm-up rounds, so that one-time allocations on first use fall before the measurement.
        for (int i = 0; i < 200; i++) Step(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 2000; i++) Step(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        void Step(int i)
        {
            // Every third call sets a trigger, in turn Left, Pulse, GetHit and one that matches
            // nothing, so switching and dropping are measured as well as plain updates.
            if (i % 3 == 0) animator.SetTrigger(triggers[i / 3 % triggers.Length]);
            // Calls the animator's update directly, which keeps the host's own frame work out of
            // the count.
            animator.Call(Behaviour.Callback.Update);
        }
    }
}
