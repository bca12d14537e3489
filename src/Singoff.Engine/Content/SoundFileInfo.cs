namespace Singoff.Engine;

/// <summary>
/// What a sound file's header says: channels, sample rate and length in sample frames, read without decoding the
/// sound and without a sound device. Reads WAV (PCM 8/16/24/32-bit and IEEE float, plain or extensible), Ogg Vorbis,
/// FLAC and MP3 (MPEG audio layers I-III, whose length comes from a Xing/Info or VBRI header or a walk over the frames,
/// and whose source starts <see cref="startDelayFrames"/> into the decoded stream).
/// Which of these the game plays is <see cref="ReadPlayable"/>'s to say.
/// </summary>
public readonly struct SoundFileInfo
{
    public SoundFileInfo(string format, int channels, int sampleRate, long sampleFrames, int bitsPerSample = 0, bool floatSamples = false,
        int mpegLayer = 0, long startDelayFrames = 0)
    {
        this.format = format;
        this.channels = channels;
        this.sampleRate = sampleRate;
        this.sampleFrames = sampleFrames;
        this.bitsPerSample = bitsPerSample;
        this.floatSamples = floatSamples;
        this.mpegLayer = mpegLayer;
        this.startDelayFrames = startDelayFrames;
    }

    /// <summary>"WAV", "Ogg Vorbis", "FLAC" or "MP3".</summary>
    public string format { get; }

    public int channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int sampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public long sampleFrames { get; }

    /// <summary>Bits per stored sample of a WAV or FLAC file; 0 for the lossy formats.</summary>
    public int bitsPerSample { get; }

    /// <summary>Whether a WAV file's samples are IEEE floats rather than integers.</summary>
    public bool floatSamples { get; }

    /// <summary>The MPEG audio layer (1 to 3) of an MP3 file; 0 for the other formats.</summary>
    public int mpegLayer { get; }

    /// <summary>
    /// Sample frames in front of the source's first sample in the decoded stream: an MP3's tag frame, encoder delay
    /// and decoder delay, which the desktop's decoder puts out (see Mp3Header); 0 for the other formats.
    /// </summary>
    public long startDelayFrames { get; }

    /// <summary>Time of the source's first real sample in the decoded stream, in seconds.</summary>
    public double startDelaySeconds => sampleRate > 0 ? (double)startDelayFrames / sampleRate : 0;

    /// <summary>Length in seconds of the decoded stream.</summary>
    public double length => sampleRate > 0 ? (double)sampleFrames / sampleRate : 0;

    /// <summary>Length in seconds of what plays: the decoded stream less its <see cref="startDelaySeconds"/>, which the player skips.</summary>
    public double playedLength => sampleRate > 0 ? (double)(sampleFrames - startDelayFrames) / sampleRate : 0;

    /// <summary>
    /// Reads the header of <paramref name="file"/>, choosing the format by the file's first bytes (not its name).
    /// A damaged or unsupported file throws <see cref="InvalidDataException"/> naming the file and the fault;
    /// an unreadable one throws the file system's <see cref="IOException"/>.
    /// </summary>
    public static SoundFileInfo Read(string file)
    {
        // Only the header is read, so any length will do; a pipe or a device is refused rather than waited on.
        using var s = RegularFile.OpenRead(file, long.MaxValue, 4096, FileOptions.RandomAccess);
        Span<byte> head = stackalloc byte[12];
        int n = SoundIO.ReadAt(s, 0, head);
        if (n == 0) throw SoundIO.Bad(file, "the file is empty");
        head = head[..n];
        if (SoundIO.Is(head, "RIFF") || SoundIO.Is(head, "RF64")) return WavHeader.Read(s, file);
        if (SoundIO.Is(head, "OggS")) return OggVorbisHeader.Read(s, file);
        if (SoundIO.Is(head, "fLaC")) return FlacHeader.Read(s, file, 0);
        if (SoundIO.Is(head, "ID3"))
        {
            // An ID3v2 tag may stand in front of FLAC as well as MP3: look behind it.
            if (n < 10) throw SoundIO.Bad(file, "the ID3 tag is cut off");
            long tagEnd = FlacHeader.Start(head);
            Span<byte> behind = stackalloc byte[4];
            if (SoundIO.ReadAt(s, tagEnd, behind) == 4 && SoundIO.Is(behind, "fLaC")) return FlacHeader.Read(s, file, tagEnd);
            return Mp3Header.Read(s, file, 0);
        }
        if (n >= 2 && head[0] == 0xFF && (head[1] & 0xE0) == 0xE0) return Mp3Header.Read(s, file, 0);
        throw SoundIO.Bad(file, "not a sound file this engine reads (starts with " + Convert.ToHexString(head[..Math.Min(n, 4)]) + "); use Ogg Vorbis, WAV, FLAC or MP3");
    }

    /// <summary>
    /// Reads the header like <see cref="Read"/> and refuses, with <see cref="InvalidDataException"/> naming the file and
    /// the reason, what the sound device's decoder would play wrongly or not at all; see <see cref="PlayableSound"/>.
    /// </summary>
    public static SoundFileInfo ReadPlayable(string file)
    {
        var info = Read(file);
        if (PlayableSound.Fault(info, file) is { } fault) throw SoundIO.Bad(file, fault);
        return info;
    }

    public override string ToString() =>
        format + ", " + channels + " ch, " + sampleRate + " Hz, " + sampleFrames + " frames"
        + (startDelayFrames > 0 ? ", source from frame " + startDelayFrames : "");
}
