namespace Singoff.Game.Match;

/// <summary>
/// One press or release of a <see cref="LaneAction"/>, with the game time (scaled seconds) and frame it arrived in, and
/// the game time it is judged at (<see cref="at"/>).
/// </summary>
public readonly struct LaneActionEvent : IEquatable<LaneActionEvent>
{
    public readonly LaneAction action;
    /// <summary>True for a press, false for a release.</summary>
    public readonly bool pressed;
    public readonly double time;
    public readonly int frame;

    /// <summary>
    /// When the action happened, in game time: a device's is taken as the start of the frame that saw it (it came
    /// while the player looked at the frame before); a script's or a replay's is its own, exact time.
    /// </summary>
    public readonly double at;

    public LaneActionEvent(LaneAction action, bool pressed, double time, int frame)
        : this(action, pressed, time, frame, time) { }

    public LaneActionEvent(LaneAction action, bool pressed, double time, int frame, double at)
    {
        this.action = action;
        this.pressed = pressed;
        this.time = time;
        this.frame = frame;
        this.at = at;
    }

    public bool Equals(LaneActionEvent other) =>
        action == other.action && pressed == other.pressed && time.Equals(other.time) && frame == other.frame && at.Equals(other.at);

    public override bool Equals(object? obj) => obj is LaneActionEvent other && Equals(other);

    public static bool operator ==(LaneActionEvent a, LaneActionEvent b) => a.Equals(b);

    public static bool operator !=(LaneActionEvent a, LaneActionEvent b) => !a.Equals(b);

    public override int GetHashCode() => HashCode.Combine(action, pressed, time, frame, at);

    public override string ToString() => (pressed ? "press " : "release ") + action + " at " + time + " (frame " + frame + ")";
}
