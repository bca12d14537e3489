using Singoff.Game.Music;

namespace Singoff.Sync;

/// <summary>
/// The sounds to look for in a recording, made in this process by the game's own code, so they are sample for sample
/// what the game plays: the four countdown cues and the opening of a song's instrumental (rendered from its score, as
/// the game renders "Sounds/&lt;Song&gt;/Inst"), all mono at the game's rate.
/// </summary>
public sealed class SyncReferences
{
    /// <summary>The rate of every sound the game makes, and of the recordings.</summary>
    public const int SampleRate = SoundEffects.SampleRate;

    /// <summary>Seconds of the instrumental's opening kept as its reference.</summary>
    public const double DefaultOpeningSeconds = 2.0;

    /// <summary>The countdown's cues: "three", "two", "one", "go".</summary>
    public const int CueCount = 4;

    SyncReferences(string song, float[][] cues, float[] instOpening, int instFirstOnset)
    {
        if (cues.Length != CueCount) throw new ArgumentException("the countdown has " + CueCount + " cues, not " + cues.Length, nameof(cues));
        this.song = song;
        this.cues = cues;
        this.instOpening = instOpening;
        this.instFirstOnset = instFirstOnset;
    }

    public string song { get; }

    /// <summary>The countdown cues in order, 0 ("three") to 3 ("go"), mono.</summary>
    public float[][] cues { get; }

    /// <summary>The first seconds of the instrumental, mono.</summary>
    public float[] instOpening { get; }

    /// <summary>Samples from the instrumental's first sample to its first onset (<see cref="Onset.First"/>).</summary>
    public int instFirstOnset { get; }

    /// <summary>The game's four countdown cues, mono.</summary>
    public static float[][] RenderCues()
    {
        var cues = new float[CueCount][];
        for (int i = 0; i < CueCount; i++)
        {
            var clip = SoundEffects.Countdown(i);
            cues[i] = Mono(clip.samples!, clip.channels);
        }
        return cues;
    }

    /// <summary>The opening of <paramref name="song"/>'s instrumental, rendered from its score in <paramref name="content"/>, mono.</summary>
    /// <exception cref="InvalidDataException">The score is missing or malformed (the message names the file).</exception>
    public static float[] RenderOpening(string content, string song, double openingSeconds = DefaultOpeningSeconds)
    {
        if (SongRenderer.DefaultSampleRate != SampleRate)
            throw new InvalidOperationException("the songs render at " + SongRenderer.DefaultSampleRate + " Hz and the cues at " + SampleRate + " Hz");
        string file = Path.Combine(content, "Scores", song + ".json");
        if (!File.Exists(file)) throw new InvalidDataException(file + ": no such score; the song's instrumental cannot be rendered");
        var score = ScoreReader.Parse(File.ReadAllText(file), file);
        short[] inst = SongRenderer.Render(score, ScorePart.Inst, SampleRate);
        return Pcm.MonoFromS16(inst, 2, (long)(openingSeconds * SampleRate));
    }

    /// <summary>Renders the references of <paramref name="song"/> from the content folder <paramref name="content"/>.</summary>
    /// <exception cref="InvalidDataException">The score is missing or malformed (the message names the file), or its opening is silent.</exception>
    public static SyncReferences Render(string content, string song, double openingSeconds = DefaultOpeningSeconds) =>
        Of(song, RenderOpening(content, song, openingSeconds), openingSeconds);

    /// <summary>The references of <paramref name="song"/> whose instrumental begins with <paramref name="instrumental"/> (mono, at least the opening).</summary>
    /// <exception cref="InvalidDataException">The opening is silent.</exception>
    public static SyncReferences Of(string song, float[] instrumental, double openingSeconds = DefaultOpeningSeconds)
    {
        var opening = instrumental.AsSpan(0, Math.Min(instrumental.Length, (int)(openingSeconds * SampleRate))).ToArray();
        int onset = Onset.First(opening, opening.Length);
        if (onset < 0) throw new InvalidDataException(song + ": the instrumental's first " + openingSeconds + " s are silent; nothing to find in a recording");
        return new SyncReferences(song, RenderCues(), opening, onset);
    }

    static float[] Mono(float[] interleaved, int channels)
    {
        if (channels == 1) return (float[])interleaved.Clone();
        var mono = new float[interleaved.Length / channels];
        for (int f = 0; f < mono.Length; f++)
        {
            float sum = 0;
            for (int c = 0; c < channels; c++) sum += interleaved[f * channels + c];
            mono[f] = sum / channels;
        }
        return mono;
    }
}
