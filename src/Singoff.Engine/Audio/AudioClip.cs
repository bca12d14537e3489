namespace Singoff.Engine;

/// <summary>
/// A sound: a file from the content folder (its length read from the file's header, so it is known without a sound
/// device) or samples made in memory. Long clips are streamed by a sound backend, short ones loaded whole.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Clips at least this long are streamed rather than loaded whole (a result screen's few seconds of music
    /// loaded whole took 3 MB in the device's format).</summary>
    public const float StreamThresholdSeconds = 5f;

    AudioClip(string name, string? file, float[]? samples, int channels, int frequency, long sampleFrames, long startDelayFrames = 0)
    {
        this.startDelayFrames = startDelayFrames;
        this.name = name;
        m_File = file;
        this.samples = samples;
        this.channels = channels;
        this.frequency = frequency;
        this.sampleFrames = sampleFrames;
    }

    public string name { get; }

    volatile string? m_File;

    /// <summary>Full path of the sound file, or null for a clip made in memory.</summary>
    public string? file => m_File;

    /// <summary>Interleaved samples (-1..1) of a clip made in memory.</summary>
    public float[]? samples { get; }

    public int channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }

    /// <summary>
    /// Sample frames at the start of the decoded file that come before the sound itself (an MP3's encoder and decoder
    /// delay): a backend skips them, so that time 0 is the sound's first sample. Not counted in <see cref="sampleFrames"/>.
    /// </summary>
    public long startDelayFrames { get; }

    /// <summary>Number of sample frames (samples per channel) that play.</summary>
    public long sampleFrames { get; }

    /// <summary>Length in seconds.</summary>
    public float length => frequency > 0 ? (float)((double)sampleFrames / frequency) : 0f;

    public bool isStreamed => length >= StreamThresholdSeconds;

    /// <summary>Slot the sound backend keeps its loaded data in.</summary>
    public object? backendHandle { get; set; }

    public static AudioClip FromFile(string name, string file, int channels, int frequency, long sampleFrames, long startDelayFrames = 0)
    {
        if (channels <= 0 || frequency <= 0 || sampleFrames < 0 || startDelayFrames < 0)
            throw new ArgumentException(file + ": not a playable sound (" + channels + " channels, " + frequency + " Hz)");
        return new AudioClip(name, file, null, channels, frequency, sampleFrames, startDelayFrames);
    }

    /// <summary>A clip of <paramref name="file"/> as its header <paramref name="info"/> describes it, its start delay skipped.</summary>
    public static AudioClip FromFile(string name, string file, in SoundFileInfo info) =>
        FromFile(name, file, info.channels, info.sampleRate, info.sampleFrames - info.startDelayFrames, info.startDelayFrames);

    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        if (channels <= 0 || frequency <= 0) throw new ArgumentException("A clip needs channels and a sample rate");
        return new AudioClip(name, null, samples, channels, frequency, samples.Length / channels);
    }

    /// <summary>
    /// Points the clip at another file holding the same sound (a cache that first wrote it in a quick format and then
    /// in a compact one): voices opened from now on read that file; ones already open go on with theirs.
    /// </summary>
    public void Relocate(string newFile)
    {
        if (m_File == null) throw new InvalidOperationException("Clip " + name + " is made in memory; it has no file to move");
        m_File = newFile;
    }

    public override string ToString() => "AudioClip " + name + " (" + length.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s)";
}
