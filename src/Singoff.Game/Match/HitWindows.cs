namespace Singoff.Game.Match;

/// <summary>
/// The judgement windows in milliseconds either side of a note's due time. They are the distances a note falls from
/// its receptor (0.35, 0.6 and 0.8 units for PERFECT, GREAT and COOL) at a difficulty's own fall speed, so a press is
/// judged by when it came, whatever the frame rate or the speed the notes are drawn at.
/// </summary>
public readonly struct HitWindows
{
    /// <summary>Distances from the receptor, in world units, below which a press is PERFECT, GREAT or COOL.</summary>
    public const float PerfectDistance = 0.35f, GreatDistance = 0.6f, CoolDistance = 0.8f;

    public readonly double perfectMs, greatMs, coolMs;

    HitWindows(double perfectMs, double greatMs, double coolMs)
    {
        this.perfectMs = perfectMs;
        this.greatMs = greatMs;
        this.coolMs = coolMs;
    }

    /// <summary>The windows of notes falling <paramref name="speed"/> units a second; none (all BAD) for a speed that is not positive.</summary>
    public static HitWindows AtSpeed(float speed) => speed > 0f && float.IsFinite(speed)
        ? new HitWindows(ToMs(PerfectDistance, speed), ToMs(GreatDistance, speed), ToMs(CoolDistance, speed))
        : default;

    /// <summary>The time a note falling at <paramref name="speed"/> takes over <paramref name="distance"/>, in ms.</summary>
    public static double ToMs(float distance, float speed) => distance / (double)speed * 1000.0;

    /// <summary>The judgement of a press <paramref name="offsetMs"/> from the note's due time (either side); never MISS.</summary>
    public GoalBeat Judge(double offsetMs)
    {
        double a = Math.Abs(offsetMs);
        if (a < perfectMs) return GoalBeat.PERFECT;
        if (a < greatMs) return GoalBeat.GREAT;
        if (a < coolMs) return GoalBeat.COOL;
        return GoalBeat.BAD;
    }
}
