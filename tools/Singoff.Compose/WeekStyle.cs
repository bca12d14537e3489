using Singoff.Game.Music;

namespace Singoff.Compose;

/// <summary>
/// The sound of one week (or of one piece of the game's own music): tempo, key, harmony, groove and instruments.
/// Patterns are one bar of sixteenth steps ('x' strong hit, 'o' soft hit, '.' nothing); a 3/4 style's patterns
/// have twelve steps.
/// </summary>
public sealed class WeekStyle
{
    /// <summary>Written into the score, and how the chart maker finds the style again.</summary>
    public string name = "";

    /// <summary>MIDI pitch of the tonic near middle C; singers and parts use its pitch class in their own octave.</summary>
    public int tonic = 60;

    public Mode mode = Mode.Major;

    /// <summary>Tempo of the first song of the week; each later song adds <see cref="bpmStep"/>.</summary>
    public double baseBpm = 100;

    public double bpmStep = 4;

    public int beatsPerBar = 4;

    /// <summary>Where the second eighth of a beat falls, as a fraction of the beat (0.5 straight).</summary>
    public double swing = 0.5;

    /// <summary>Bars in one singer's turn.</summary>
    public int phraseBars = 4;

    /// <summary>Chord roots as scale degrees, one per bar, repeated.</summary>
    public int[] progression = { 0, 3, 4, 0 };

    /// <summary>The bridge's chord roots.</summary>
    public int[] bridge = { 3, 4, 5, 4 };

    /// <summary>The chorus's chord roots.</summary>
    public int[] chorus = { 3, 4, 0, 0 };

    /// <summary>Adds the seventh to the chords.</summary>
    public bool sevenths;

    /// <summary>Rhythm feel: weight of runs of sixteenths.</summary>
    public double busy = 1;

    /// <summary>Weight of dotted and syncopated figures.</summary>
    public double dotted = 1;

    /// <summary>Weight of long held notes.</summary>
    public double airy = 1;

    public List<ChordPart> chords = new();

    /// <summary>Bass line: 'r' root, 'f' fifth, 'o' octave, 't' third, 'a' step towards the next bar's root, '.' nothing.</summary>
    public string bass = "r.......r.......";

    public string kick = "x.......x.......";

    public string snare = "....x.......x...";

    public string hat = "x.x.x.x.x.x.x.x.";

    public string clap = "";

    public string kickBridge = "x...............";

    public string snareBridge = "........x.......";

    public string hatBridge = "x...x...x...x...";

    public string clapBridge = "";

    /// <summary>The instrument that states the tune in the intro (and carries it in music without singers).</summary>
    public Instrument lead = Instrument.Bell;

    /// <summary>Middle of the lead's register.</summary>
    public int leadCenter = 76;

    /// <summary>Drums at half the tempo's pulse: the backbeat on the third beat only.</summary>
    public bool halfTime;

    /// <summary>"straight", "swung" or "half-time".</summary>
    public string feel => halfTime ? "half-time" : swing > 0.5 ? "swung" : "straight";

    /// <summary>How many of key (tonic and mode), tempo feel, chord progression and lead instrument differ from <paramref name="other"/>'s.</summary>
    public int Differences(WeekStyle other)
    {
        int differences = 0;
        if (tonic % 12 != other.tonic % 12 || mode != other.mode) differences++;
        if (feel != other.feel) differences++;
        if (!progression.AsSpan().SequenceEqual(other.progression)) differences++;
        if (lead != other.lead) differences++;
        return differences;
    }

    public WeekStyle Clone()
    {
        var copy = (WeekStyle)MemberwiseClone();
        copy.chords = new List<ChordPart>(chords);
        return copy;
    }
}
