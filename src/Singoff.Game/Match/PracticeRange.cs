namespace Singoff.Game.Match;

/// <summary>What a practice run plays: from where, to where, whether it loops, and at which rate.</summary>
public sealed class PracticeRange
{
    /// <summary>Seconds into the song: the practice starts with the first note at or after this.</summary>
    public double from;

    /// <summary>Seconds into the song where the practice ends (or loops); null: the song's last note.</summary>
    public double? to;

    /// <summary>After <see cref="to"/> the practice goes back to <see cref="from"/> without a countdown, until left.</summary>
    public bool loop;

    /// <summary>Speed of the music and the notes, 0.5 to 1.5 in steps of 0.05.</summary>
    public double rate = 1.0;

    public PracticeRange Copy() => new() { from = from, to = to, loop = loop, rate = rate };
}
