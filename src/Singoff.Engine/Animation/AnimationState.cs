namespace Singoff.Engine;

/// <summary>
/// One state of an <see cref="AnimatorController"/>: a sequence of sprite frames and/or keys over normalised time.
/// Transform keys apply relative to the values the object had when the state started: scale keys multiply the
/// start scale, position keys are offsets added to the start local position, angle keys are degrees added to the
/// start angle, alpha keys multiply the start colour alpha (of the SpriteRenderer and UI graphic on the object).
/// Leaving the state puts back the start values of what it animated, so a re-started pulse never drifts.
/// </summary>
public sealed class AnimationState
{
    public AnimationState(string name, float length = 0f, bool loop = false)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
    }

    public string name;

    /// <summary>Seconds; when 0 a state with frames lasts <c>frames.Length / frameRate</c>.</summary>
    public float length;

    /// <summary>A looping state plays until a trigger leaves it; a non-looping one goes to <see cref="next"/> when it ends.</summary>
    public bool loop;

    /// <summary>Where a non-looping state goes when it ends; null for the controller's entry state.</summary>
    public string? next;

    /// <summary>
    /// Frames shown in turn on the object's SpriteRenderer and/or UI Image, the last one held to the end of a
    /// non-looping state. Null leaves the sprite alone; leaving the state puts back the sprite it found.
    /// </summary>
    public Sprite[]? frames;

    /// <summary>Frames per second of <see cref="frames"/>.</summary>
    public float frameRate = 12f;

    /// <summary>Multipliers of the start local scale.</summary>
    public Keyframe[]? scaleKeys;

    /// <summary>Offsets added to the start local position.</summary>
    public Keyframe[]? positionKeys;

    /// <summary>Degrees (value.X) added to the start local angle.</summary>
    public Keyframe[]? angleKeys;

    /// <summary>Multipliers (value.X) of the start colour alpha.</summary>
    public Keyframe[]? alphaKeys;

    /// <summary>Transitions taken only from this state, after the controller's any-state transitions.</summary>
    public readonly List<AnimatorTransition> transitions = new();

    /// <summary>The state's length in seconds: <see cref="length"/>, or the frames' time when it is 0.</summary>
    public float duration => length > 0f ? length : frames != null && frames.Length > 0 && frameRate > 0f ? frames.Length / frameRate : 0f;

    /// <summary>Adds a transition from this state; returns the state for chaining.</summary>
    public AnimationState AddTransition(string trigger, string state)
    {
        transitions.Add(new AnimatorTransition(trigger, state));
        return this;
    }

    public override string ToString() => "AnimationState " + name;
}
