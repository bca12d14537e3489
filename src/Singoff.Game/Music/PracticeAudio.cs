using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Singoff.Engine;

namespace Singoff.Game.Music;

/// <summary>
/// A song's track at a practice rate, stretched without a change of pitch (<see cref="TimeStretch"/>) on a worker
/// thread and kept per track and rate: in memory for the run, and as a WAV in the data folder's audio cache, so the
/// same practice later starts at once. The built-in songs take the same way as the players' tracks: their render is a
/// WAV like any other, and one path keeps the timing of the notes the same for both (rendering the score again at
/// another tempo would take longer than stretching it and change how the synthesiser's notes sound).
/// <para>
/// WAV files (16-bit or 32-bit float PCM), QOA files (the built-in songs' renders) and clips made in memory are read here; other formats need
/// <see cref="decoder"/>, which the desktop sets to its sound library's decoder. A track that cannot be read gives a
/// null clip (logged): the practice then plays at 1x.
/// </para>
/// </summary>
public static class PracticeAudio
{
    /// <summary>The rates offered: 0.5x to 1.5x in steps of this.</summary>
    public const double RateStep = 0.05;

    /// <summary>Stretched files kept in the cache; the oldest beyond this are removed.</summary>
    public const int KeptFiles = 8;

    /// <summary>Apart from the rendered songs' cache, whose trim removes every WAV file in its folder.</summary>
    public const string CacheFolder = "cache/practice";

    const string FilePrefix = "practice-";

    /// <summary>Decodes a clip's file to interleaved samples of the clip's channels and rate; null when it cannot.</summary>
    public static Func<AudioClip, float[]?>? decoder { get; set; }

    static readonly Dictionary<string, Task<AudioClip?>> s_Made = new(StringComparer.Ordinal);

    static PracticeAudio()
    {
        World.AddResetHook(() =>
        {
            lock (s_Made) s_Made.Clear();
        });
    }

    /// <summary>The nearest offered rate to <paramref name="rate"/>, within 0.5 to 1.5.</summary>
    public static double Snap(double rate)
    {
        if (double.IsNaN(rate)) return 1.0;
        double steps = Math.Round(Math.Clamp(rate, TimeStretch.MinRate, TimeStretch.MaxRate) / RateStep);
        return Math.Round(steps * RateStep, 2);
    }

    /// <summary>
    /// <paramref name="source"/> at <paramref name="rate"/> (snapped): the source itself at 1x, else a task that
    /// stretches it once (later calls for the same track and rate get the same task).
    /// </summary>
    public static Task<AudioClip?> Get(AudioClip source, double rate) => Stretched(source, Snap(rate));

    /// <summary>
    /// <paramref name="source"/> at exactly <paramref name="rate"/> (<see cref="TimeStretch.SlowestRate"/> to
    /// <see cref="TimeStretch.MaxRate"/>, to the hundredth), made and kept as <see cref="Get"/> makes its tracks: the
    /// editor's playback, whose quarter speed practice does not offer.
    /// </summary>
    public static Task<AudioClip?> GetAt(AudioClip source, double rate)
    {
        if (!(rate >= TimeStretch.SlowestRate && rate <= TimeStretch.MaxRate))
            throw new ArgumentOutOfRangeException(nameof(rate), rate, "rate must be 0.25 to 1.5");
        return Stretched(source, Math.Round(rate, 2));
    }

    static Task<AudioClip?> Stretched(AudioClip source, double rate)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (rate == 1.0) return Task.FromResult<AudioClip?>(source);
        string key = Identity(source) + "|" + rate.ToString("0.00", CultureInfo.InvariantCulture);
        string file = Path.Combine(Application.persistentDataPath, CacheFolder, FilePrefix + Hash(key) + ".wav");
        lock (s_Made)
        {
            if (s_Made.TryGetValue(key, out var known)) return known;
            var task = Task.Run(() => Make(source, rate, file));
            s_Made[key] = task;
            return task;
        }
    }

    // A clip's identity as first seen: a render that moves from its first WAV to its cache file is the same track.
    static readonly ConditionalWeakTable<AudioClip, string> s_Identities = new();

    static string Identity(AudioClip clip) => s_Identities.GetValue(clip, Describe);

    static string Describe(AudioClip clip)
    {
        if (clip.file == null) return "memory:" + clip.name + ":" + clip.sampleFrames;
        var about = new FileInfo(clip.file);
        return clip.file + "|" + (about.Exists ? about.Length + "|" + about.LastWriteTimeUtc.Ticks.ToString(CultureInfo.InvariantCulture) : "?");
    }

    static AudioClip? Make(AudioClip source, double rate, string file)
    {
        string name = source.name + "@" + rate.ToString("0.00", CultureInfo.InvariantCulture);
        try
        {
            if (source.file != null && WavWriter.IsWhole(file, source.channels, source.frequency) is long frames)
                return AudioClip.FromFile(name, file, source.channels, source.frequency, frames);
            var samples = Samples(source);
            if (samples == null)
            {
                Debug.LogError("Practice: " + (source.file ?? source.name) + " could not be read for stretching; the practice plays at 1x");
                return null;
            }
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var stretched = TimeStretch.Stretch(samples, source.channels, source.frequency, rate);
            Debug.Log("Practice: " + source.name + " stretched to " + rate.ToString("0.00", CultureInfo.InvariantCulture) + "x in "
                + clock.ElapsedMilliseconds + " ms");
            var pcm = new short[stretched.Length];
            for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Round(Math.Clamp(stretched[i], -1f, 1f) * 32767f);
            try
            {
                WavWriter.Write(file, pcm, source.channels, source.frequency);
                RemoveOldest(Path.GetDirectoryName(file)!);
                return AudioClip.FromFile(name, file, source.channels, source.frequency, pcm.Length / source.channels);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.Log("Practice: " + file + " could not be written (" + e.Message + "); the stretched track is kept in memory");
                return AudioClip.Create(name, stretched, source.channels, source.frequency);
            }
        }
        catch (Exception e)
        {
            // A fault here costs the practice its rate, not the game its run.
            Debug.LogException(e, "Practice: stretching " + (source.file ?? source.name));
            return null;
        }
    }

    /// <summary>The clip's samples: its own, a WAV file read here, or what <see cref="decoder"/> gives.</summary>
    internal static float[]? Samples(AudioClip clip)
    {
        if (clip.samples != null) return clip.samples;
        if (clip.file is not { } file) return null;
        try
        {
            if (file.EndsWith(".qoa", StringComparison.OrdinalIgnoreCase)) return QoaReader.Read(file, clip.channels);
            return ReadWav(file, clip.channels) ?? decoder?.Invoke(clip);
        }
        catch (FileNotFoundException) when (!string.Equals(clip.file, file, StringComparison.Ordinal))
        {
            // The clip moved to its cache file, and the one it had went, while it was being read.
            return Samples(clip);
        }
    }

    /// <summary>Interleaved samples of a 16-bit or float WAV with <paramref name="channels"/> channels; null for anything else.</summary>
    static float[]? ReadWav(string file, int channels)
    {
        if (!file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) return null;
        byte[] bytes = File.ReadAllBytes(file);
        if (bytes.Length < 12 || !bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8)) return null;
        int format = 0, bits = 0, fileChannels = 0;
        for (int at = 12; at + 8 <= bytes.Length;)
        {
            var id = bytes.AsSpan(at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 4));
            int body = at + 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= bytes.Length)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body));
                fileChannels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 2));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 14));
                // WAVE_FORMAT_EXTENSIBLE: the sub-format's first two bytes are the format.
                if (format == 0xFFFE && size >= 26 && body + 26 <= bytes.Length) format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 24));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (fileChannels != channels) return null;
                int n = (int)Math.Min(size, bytes.Length - body);
                if (format == 1 && bits == 16)
                {
                    var s = new float[n / 2 / channels * channels];
                    for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body + 2 * i)) / 32768f;
                    return s;
                }
                if (format == 3 && bits == 32)
                {
                    var s = new float[n / 4 / channels * channels];
                    for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(body + 4 * i));
                    return s;
                }
                return null;
            }
            at = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        return null;
    }

    static void RemoveOldest(string dir)
    {
        try
        {
            var files = new List<FileInfo>();
            foreach (string f in Directory.EnumerateFiles(dir, FilePrefix + "*.wav")) files.Add(new FileInfo(f));
            if (files.Count <= KeptFiles) return;
            files.Sort((a, b) => b.LastWriteTimeUtc.CompareTo(a.LastWriteTimeUtc));
            for (int i = KeptFiles; i < files.Count; i++) files[i].Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log("Practice: old stretched tracks in " + dir + " could not be removed: " + e.Message);
        }
    }

    static string Hash(string text)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in Encoding.UTF8.GetBytes(text)) h = (h ^ b) * 1099511628211UL;
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }
}
