namespace Singoff.Game.Music;

/// <summary>
/// A song as the composer writes it and the synthesiser plays it: tempo, sections (who sings when) and tracks of
/// notes. Times are whole milliseconds from the start of the song, so a chart note and the sung note it stands for
/// fall on the same millisecond. Stored as JSON under content/Scores/&lt;song&gt;.json.
/// </summary>
public sealed class Score
{
    public const int CurrentFormat = 1;

    public int format = CurrentFormat;

    /// <summary>The song's name (its catalogue name, or a name of the game's own music such as "Menu").</summary>
    public string name = "";

    /// <summary>The composer's seed and style for this song.</summary>
    public int seed;

    public string style = "";

    /// <summary>Beats per minute.</summary>
    public float bpm = 120f;

    /// <summary>Length of the song in milliseconds (the instrumental's length).</summary>
    public int lengthMs;

    /// <summary>Who sings when: the sections in order, covering the song.</summary>
    public List<ScoreSection> sections = new();

    /// <summary>The instruments and the two singers.</summary>
    public List<ScoreTrack> tracks = new();
}

/// <summary>One section of a song: sung by the opponent or answered by the player.</summary>
public sealed class ScoreSection
{
    public int startMs;

    public int lengthMs;

    /// <summary>True when the player sings this section (the chart's mustHitSection).</summary>
    public bool mustHitSection;

    /// <summary>Steps (sixteenth notes) in the section, as the chart records it.</summary>
    public int lengthInSteps = 16;
}

/// <summary>Which rendered file a track plays in.</summary>
public enum ScorePart
{
    /// <summary>The instrumental ("Inst").</summary>
    Inst,

    /// <summary>The vocals ("Voices").</summary>
    Voices,
}

/// <summary>The kinds of sound the synthesiser knows.</summary>
public enum Instrument
{
    /// <summary>A singing voice; <see cref="ScoreTrack.character"/> picks its timbre.</summary>
    Voice,
    Bass,
    Chord,
    Pad,
    Pluck,
    Bell,
    Kick,
    Snare,
    HiHat,
    Clap,
}

/// <summary>One instrument's (or one singer's) notes.</summary>
public sealed class ScoreTrack
{
    public string name = "";

    public Instrument instrument;

    public ScorePart part = ScorePart.Inst;

    /// <summary>For a voice: the singer's character key (e.g. "Tibo"), which selects the voice's timbre.</summary>
    public string character = "";

    /// <summary>Linear gain, 0..1.</summary>
    public float gain = 0.5f;

    /// <summary>Stereo position, -1 (left) .. 1 (right).</summary>
    public float pan;

    public List<ScoreNote> notes = new();
}

/// <summary>One note: when, how long, how high, how loud. Drums ignore the pitch.</summary>
public sealed class ScoreNote
{
    public int timeMs;

    public int durationMs;

    /// <summary>MIDI note number (60 = middle C).</summary>
    public int pitch = 60;

    /// <summary>0..1.</summary>
    public float velocity = 0.8f;
}
