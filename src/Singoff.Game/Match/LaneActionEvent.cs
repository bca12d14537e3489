namespace Singoff.Game.Match;

/// <summary>One press or release of a <see cref="LaneAction"/>, with the game time (scaled seconds) and frame it arrived in.</summary>
public readonly struct LaneActionEvent : IEquatable<LaneActionEvent>
{
    public readonly LaneAction action;
    /// <summary>True for a press, false for a release.</summary>
    public readonly bool pressed;
    public readonly double time;
    public readonly int frame;

    public LaneActionEvent(LaneAction action, bool pressed, double time, int frame)
    {
        this.action = action;
        this.pressed = pressed;
        this.time = time;
        this.frame = frame;
    }

    public bool Equals(LaneActionEvent other) =>
        action == other.action && pressed == other.pressed && time.Equals(other.time) && frame == other.frame;

    public override bool Equals(object? obj) => obj is LaneActionEvent other && Equals(other);

    public static bool operator ==(LaneActionEvent a, LaneActionEvent b) => a.Equals(b);

    public static bool operator !=(LaneActionEvent a, LaneActionEvent b) => !a.Equals(b);

    public override int GetHashCode() => HashCode.Combine(action, pressed, time, frame);

    public override string ToString() => (pressed ? "press " : "release ") + action + " at " + time + " (frame " + frame + ")";
}
