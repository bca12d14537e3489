using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Singoff.Desktop.Audio;
using Singoff.Engine;
using Xunit.Abstractions;

namespace Singoff.Desktop.Tests;

/// <summary>
/// The length and start the engine reads from a sound file's header against what the desktop's decoder (raylib's)
/// makes of the same file, for files sox writes in each format, rate and channel count: the game's song length and
/// note times are only right if the two agree. No sound device is needed to decode; the streaming test opens one
/// in this process, on a PulseAudio server of its own with a null sink.
/// </summary>
[Collection("World")] // the FLAC cache lies in the data folder, a process-wide setting
public sealed partial class SoundDecodeTests : IDisposable
{
    readonly ITestOutputHelper m_Out;

    readonly string m_Data = DesktopProcess.TempDir();

    public SoundDecodeTests(ITestOutputHelper output)
    {
        m_Out = output;
        Application.persistentDataPath = m_Data;
        // Decoding without a device warns, for each file, that no stream for a device could be made.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
    }

    public void Dispose() => Directory.Delete(m_Data, true);

    // File name (its extension picks sox's writer; "id3" puts an ID3v2 tag in front), sox's output options, samples per
    // MPEG frame (0: not MP3).
    [Theory]
    [InlineData("cbr.mp3", "-r 44100 -c 2", 1152)] // sox's CBR files carry no Info tag: the frames are walked
    [InlineData("cbr.mp3", "-r 32000 -c 2", 1152)]
    [InlineData("cbr.mp3", "-r 48000 -c 1", 1152)]
    [InlineData("cbr.mp3", "-r 22050 -c 1", 576)]
    [InlineData("vbr.mp3", "-r 44100 -c 2 -C -4.2", 1152)] // Xing tag with LAME's delay and padding
    [InlineData("vbr.mp3", "-r 48000 -c 1 -C -4.2", 1152)]
    [InlineData("vbr.mp3", "-r 22050 -c 2 -C -4.2", 576)]
    [InlineData("id3.mp3", "-r 44100 -c 2 -C -4.2", 1152)]
    [InlineData("id3.mp3", "-r 32000 -c 1", 1152)]
    [InlineData("layer2.mp3", "-r 44100 -c 2 -t mp2", 1152)]
    [InlineData("tone.ogg", "-r 22050 -c 1", 0)]
    [InlineData("tone.ogg", "-r 96000 -c 2", 0)]
    [InlineData("tone.wav", "-r 32000 -c 1 -b 16", 0)]
    [InlineData("tone.wav", "-r 96000 -c 2 -b 24", 0)]
    [InlineData("tone.flac", "-r 44100 -c 2 -b 16", 0)]
    [InlineData("tone.flac", "-r 96000 -c 1 -b 24", 0)]
    public void TheHeadersLengthIsWhatTheDecoderGivesAndTheClipPlaysTheWholeSource(string name, string format, int perFrame)
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            // Past the streaming threshold, so the clip plays as a music stream.
            const double Seconds = 6;
            string file = Path.Combine(dir, name);
            if (SoxTone.Write(file, format, Seconds) is { } why)
            {
                m_Out.WriteLine("Skipped: " + why);
                return;
            }
            if (name.StartsWith("id3", StringComparison.Ordinal)) File.WriteAllBytes(file, [.. Id3v2Tag(900), .. File.ReadAllBytes(file)]);
            int rate = int.Parse(format.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
            var info = SoundFileInfo.ReadPlayable(file);
            var clip = AudioClip.FromFile(name, file, info);
            var music = Raylib.LoadMusicStream(FlacCache.PlayableFile(clip));
            long decoded = music.FrameCount;
            Raylib.UnloadMusicStream(music);

            m_Out.WriteLine(name + " (" + format + "): " + info + "; decoded " + decoded + " frames");
            Assert.Equal(decoded, info.sampleFrames);
            Assert.True(clip.isStreamed, clip.ToString());
            long source = (long)(Seconds * rate), extra = clip.sampleFrames - source;
            // An MP3 encoder pads its last frame (LAME) or drops what is left of the source (twolame): less than a frame either way.
            Assert.True(perFrame == 0 ? extra == 0 : Math.Abs(extra) < perFrame, "plays " + clip.sampleFrames + " frames of a " + source + "-frame source");
        }
        finally { Directory.Delete(dir, true); }
    }

    // sox's output options for an MP3 of a click at 1 s; whether an ID3v2 tag is put in front of it.
    [Theory]
    [InlineData("-r 44100 -c 2", false)] // CBR, no Info tag
    [InlineData("-r 48000 -c 1", true)]
    [InlineData("-r 32000 -c 2 -C -4.2", false)] // VBR, Xing tag with LAME's delay
    [InlineData("-r 44100 -c 2 -C -4.2", true)]
    [InlineData("-r 22050 -c 1 -C -4.2", false)]
    [InlineData("-r 44100 -c 2 -t mp2", false)] // layer II
    public void AClickInAnMp3PlaysAtItsTimeInTheSource(string format, bool id3)
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            int rate = int.Parse(format.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
            string wav = Path.Combine(dir, "click.wav"), file = Path.Combine(dir, "click.mp3");
            WriteClick(wav, rate, 2 * rate, rate);
            if (SoxTone.Convert(wav, file, format) is { } why)
            {
                m_Out.WriteLine("Skipped: " + why);
                return;
            }
            if (id3) File.WriteAllBytes(file, [.. Id3v2Tag(900), .. File.ReadAllBytes(file)]);
            var info = SoundFileInfo.ReadPlayable(file);
            var clip = AudioClip.FromFile("click", file, info);

            long heard = LoudestFrame(clip);

            m_Out.WriteLine(format + (id3 ? ", ID3v2 tag" : "") + ": " + info + "; the click plays at frame " + heard + " of " + rate);
            // An MP3 spreads a click over a few samples; its loudest is where it was.
            Assert.InRange(heard, rate - 1, rate + 1);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>The frame of the loudest sample, first channel, of what the desktop plays of <paramref name="clip"/>.</summary>
    static unsafe long LoudestFrame(AudioClip clip)
    {
        var wave = LoadedSound.PlayedWave(clip);
        try
        {
            Assert.True(Raylib.IsWaveValid(wave), clip.file + " did not decode");
            float* samples = Raylib.LoadWaveSamples(wave);
            long loudest = 0;
            for (long i = 0; i < wave.SampleCount; i++)
                if (Math.Abs(samples[i * wave.Channels]) > Math.Abs(samples[loudest * wave.Channels])) loudest = i;
            Raylib.UnloadWaveSamples(samples);
            return loudest;
        }
        finally { Raylib.UnloadWave(wave); }
    }

    /// <summary>A 16-bit stereo WAV of silence with a five-sample click peaking at frame <paramref name="at"/>.</summary>
    static void WriteClick(string path, int rate, int frames, int at)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        w.Write(36 + frames * 4);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)2);
        w.Write(rate);
        w.Write(rate * 4);
        w.Write((short)4);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(frames * 4);
        for (int i = 0; i < frames; i++)
        {
            short v = (short)(Math.Abs(i - at) < 3 ? 20000 * (3 - Math.Abs(i - at)) / 3 : 0);
            w.Write(v);
            w.Write(v);
        }
    }

    /// <summary>An ID3v2.4 tag with a title and <paramref name="padding"/> zero bytes, its size written sync-safe.</summary>
    static byte[] Id3v2Tag(int padding)
    {
        byte[] title = [.. "TIT2"u8, 0, 0, 0, 6, 0, 0, 3, .. "Click"u8];
        int size = title.Length + padding;
        return [.. "ID3"u8, 4, 0, 0, (byte)(size >> 21 & 0x7F), (byte)(size >> 14 & 0x7F), (byte)(size >> 7 & 0x7F), (byte)(size & 0x7F), .. title, .. new byte[padding]];
    }

    [Fact]
    public void AFlacFileDecodesOnceIntoTheCacheAndAgainWhenItChanges()
    {
        if (FlacTone("song.flac") is not { } clip) return;
        string? first = null, second = null;
        var lines = LinesLoggedWhile(() =>
        {
            first = FlacCache.PlayableFile(clip);
            Assert.Equal(first, FlacCache.PlayableFile(clip));
            File.SetLastWriteTimeUtc(clip.file!, DateTime.UtcNow.AddMinutes(1));
            second = FlacCache.PlayableFile(clip);
        });

        Assert.Equal(2, lines.Count(l => l.Contains("Audio: decoded " + clip.file, StringComparison.Ordinal)));
        Assert.NotEqual(first, second);
        // Apart from the rendered songs, whose cache is trimmed to its own budget, and never left half written.
        Assert.StartsWith(Path.Combine(m_Data, "cache", "flac"), second);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(second!)!, "*.tmp"));
        Assert.Equal(SoundFileInfo.Read(clip.file!).sampleFrames, SoundFileInfo.Read(second!).sampleFrames);
    }

    [Fact]
    public void AFlacFileDamagedPastItsHeaderPlaysSilentlyWithAnErrorNamingIt()
    {
        if (FlacTone("damaged.flac") is not { } clip) return;
        byte[] bytes = File.ReadAllBytes(clip.file!);
        File.WriteAllBytes(clip.file!, bytes[..(bytes.Length / 2)]);
        string? played = "";
        var lines = LinesLoggedWhile(() => played = FlacCache.PlayableFile(clip));

        Assert.Null(played);
        Assert.Contains(lines, l => l.StartsWith("ERROR ", StringComparison.Ordinal) && l.Contains(clip.file + ": the FLAC stream ", StringComparison.Ordinal)
            && l.Contains("plays silently", StringComparison.Ordinal));
    }

    /// <summary>A clip of a second of tone in a FLAC file sox writes in the data folder; null (said why) without sox.</summary>
    AudioClip? FlacTone(string name)
    {
        string file = Path.Combine(m_Data, name);
        if (SoxTone.Write(file, "-r 44100 -c 2 -b 16", 1) is { } why)
        {
            m_Out.WriteLine("Skipped: " + why);
            return null;
        }
        return AudioClip.FromFile(name, file, SoundFileInfo.ReadPlayable(file));
    }

    static List<string> LinesLoggedWhile(Action act)
    {
        var lines = new List<string>();
        void Listen(string line, bool error)
        {
            lock (lines) lines.Add(line);
        }
        Singoff.Engine.Debug.LineLogged += Listen;
        try { act(); }
        finally { Singoff.Engine.Debug.LineLogged -= Listen; }
        return lines;
    }

    static readonly (string name, string format)[] s_Streams =
    [
        ("vbr.mp3", "-r 44100 -c 2 -C -4.2"),
        ("cbr.mp3", "-r 32000 -c 1"),
        ("tone.ogg", "-r 96000 -c 2"),
        ("tone.ogg", "-r 22050 -c 1"),
        ("tone.wav", "-r 48000 -c 2 -b 16"),
        ("tone.flac", "-r 96000 -c 2 -b 24"),
        ("tone.flac", "-r 22050 -c 1 -b 16"),
    ];

    [Fact]
    public void LongTracksOfEachFormatAndRateStreamFromTheirFileToTheirEnd()
    {
        using var run = SoundServerRun.Start(m_Out);
        if (run == null) return;
        string dir = run.dir;
        RaylibAudioBackend? backend = null;
        try
        {
            // raylib's device reads the process's own environment, not .NET's copy of it.
            _ = SetEnv("PULSE_SERVER", run.server.address, 1);
            backend = RaylibAudioBackend.TryStart();
            Assert.True(backend != null, "no sound device on the run's sound server");
            foreach (var (name, format) in s_Streams)
            {
                string file = Path.Combine(dir, format.Replace(' ', '_') + name);
                if (SoxTone.Write(file, format, 6) is { } why)
                {
                    m_Out.WriteLine("Skipped: " + why);
                    return;
                }
                var clip = AudioClip.FromFile(name, file, SoundFileInfo.ReadPlayable(file));
                using var voice = backend.CreateVoice(clip);
                Assert.IsType<MusicVoice>(voice);
                voice.Play();
                Assert.True(Until(backend, () => voice.time > 0), name + " (" + format + ") did not start");
                // From half a second before the end it plays out and stops by itself.
                voice.time = clip.length - 0.5f;
                float last = 0;
                Assert.True(Until(backend, () =>
                {
                    if (voice.isPlaying) last = voice.time;
                    return !voice.isPlaying;
                }), name + " (" + format + ") did not end; at " + voice.time + " of " + clip.length + " s");
                m_Out.WriteLine(name + " (" + format + "): " + clip + ", last heard at " + last + " s");
                // raylib stops a stream as soon as it has read its file's last frames, so the buffer still queued (up to
                // twice 4096 frames) is the most the end may fall short.
                Assert.InRange(last, clip.length - 2 * 4096f / clip.frequency - 0.05f, clip.length + 0.001f);
            }
        }
        finally
        {
            backend?.Shutdown();
            _ = UnsetEnv("PULSE_SERVER");
        }
    }

    /// <summary>Runs the backend's frames until <paramref name="done"/> holds, for up to 3 s of real time.</summary>
    static bool Until(RaylibAudioBackend backend, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 3)
        {
            backend.Update(0.005f);
            if (done()) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}
