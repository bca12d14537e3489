namespace Singoff.Compose;

/// <summary>
/// Where a sixteenth-note step falls in milliseconds. Swing moves the second eighth of each beat later (0.5 is
/// straight, 2/3 a triplet shuffle) and the sixteenths with it, so every part and the charts agree on one grid.
/// </summary>
public sealed class Timing
{
    public Timing(double bpm, int beatsPerBar, double swing)
    {
        if (bpm <= 0) throw new ArgumentOutOfRangeException(nameof(bpm), bpm, "the tempo must be positive");
        if (swing < 0.5 || swing > 0.75) throw new ArgumentOutOfRangeException(nameof(swing), swing, "swing must lie in 0.5..0.75");
        this.bpm = bpm;
        this.beatsPerBar = beatsPerBar;
        this.swing = swing;
        beatMs = 60000.0 / bpm;
    }

    public double bpm { get; }

    public int beatsPerBar { get; }

    public double swing { get; }

    public double beatMs { get; }

    public int stepsPerBar => beatsPerBar * 4;

    public double barMs => beatMs * beatsPerBar;

    /// <summary>Whole milliseconds from the start of the song to step <paramref name="step"/>.</summary>
    public int Ms(int step)
    {
        int beat = Mode.FloorDiv(step, 4);
        int within = step - beat * 4;
        double position = within switch
        {
            0 => 0,
            1 => swing / 2,
            2 => swing,
            _ => swing + (1 - swing) / 2,
        };
        return (int)Math.Round((beat + position) * beatMs, MidpointRounding.AwayFromZero);
    }

    /// <summary>Milliseconds from step <paramref name="step"/> to <paramref name="step"/> + <paramref name="steps"/>.</summary>
    public int Span(int step, int steps) => Ms(step + steps) - Ms(step);
}
