using System.Globalization;
using Singoff.Sync;
using Xunit.Abstractions;

namespace Singoff.Desktop.Tests;

/// <summary>
/// Each sound format the game accepts, as the window really plays it: a 440 Hz tone at half of full scale, written by
/// sox in the format, is the engine-check scene's looping music; the sound goes to a PulseAudio server of the run's
/// own whose only sink is a null sink, and parec records the sink's monitor. The recording must hold the tone at its
/// pitch and level. Skipped, with a message, where pulseaudio, parec or sox (with its format libraries: Debian's sox
/// and libsox-fmt-all) is missing. In the window tests' collection, as it starts X servers.
/// </summary>
[Trait("Category", "Sound")]
public class SoundFormatWindowTests
{
    const double Tone = 440, Amplitude = 0.5;

    readonly ITestOutputHelper m_Out;

    public SoundFormatWindowTests(ITestOutputHelper output)
    {
        m_Out = output;
    }

    // File name, what sox is told about the output (rate, channels, encoding), and the tone's length: 6 s streams, as
    // a song's tracks do; under 5 s the clip is loaded whole.
    static readonly (string name, string format, double seconds)[] s_Accepted =
    [
        ("music.wav", "-r 44100 -c 2 -b 16", 6),
        ("music.wav", "-r 22050 -c 1 -b 16", 6),
        ("music.wav", "-r 48000 -c 2 -b 24", 6),
        ("music.wav", "-r 44100 -c 1 -b 32 -e signed-integer", 6),
        ("music.wav", "-r 44100 -c 2 -b 32 -e float", 6),
        ("music.ogg", "-r 44100 -c 2", 6),
        ("music.ogg", "-r 48000 -c 1", 6),
        ("music.mp3", "-r 44100 -c 2", 6),
        ("music.mp3", "-r 22050 -c 1", 6),
        ("music.mp3", "-r 44100 -c 2 -t mp2", 6), // MPEG layer II
        ("music.flac", "-r 44100 -c 2 -b 16", 6),
        ("music.flac", "-r 48000 -c 1 -b 24", 4.5),
        ("music.wav", "-r 48000 -c 1 -b 24", 4.5),
        ("music.ogg", "-r 22050 -c 2", 4.5),
        ("music.mp3", "-r 48000 -c 1", 4.5),
    ];

    // Each run takes its seconds of real time, mostly waiting: a few at once, each with its own display and server.
    const int AtOnce = 4;

    [Fact]
    public void EveryAcceptedFormatPlaysItsToneAtItsPitchAndLevel()
    {
        var wrapper = WindowDisplay.Wrapper(m_Out, 260);
        if (wrapper == null) return;
        if (Tools.Missing() is { } missing)
        {
            m_Out.WriteLine("Skipped: missing " + missing + " (CI installs pulseaudio and pulseaudio-utils)");
            return;
        }
        var results = new string?[s_Accepted.Length];
        var notes = new string[s_Accepted.Length];
        Parallel.For(0, s_Accepted.Length, new ParallelOptions { MaxDegreeOfParallelism = AtOnce }, i =>
        {
            var (name, format, seconds) = s_Accepted[i];
            var display = WindowDisplay.Wrapper(null, 260 + 4 * i)!;
            (results[i], notes[i]) = PlayAndMeasure(display, name, format, seconds);
        });
        var failures = new List<string>();
        for (int i = 0; i < s_Accepted.Length; i++)
        {
            m_Out.WriteLine(notes[i]);
            if (results[i] is { } failure) failures.Add(s_Accepted[i].name + " (" + s_Accepted[i].format + ", " + s_Accepted[i].seconds + " s): " + failure);
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>Plays one tone file in the window and checks the recording: null when right, else what is wrong; and a line for the output.</summary>
    static (string? failure, string note) PlayAndMeasure(IReadOnlyList<string> wrapper, string name, string format, double toneSeconds)
    {
        string dir = Path.Combine(Path.GetTempPath(), "singoff-fmt-" + Guid.NewGuid().ToString("N")[..12]);
        string content = Path.Combine(dir, "content");
        string file = Path.Combine(Directory.CreateDirectory(Path.Combine(content, "EngineCheck")).FullName, name);
        try
        {
            if (SoxTone.Write(file, format, toneSeconds, Amplitude) is { } why) return (null, "Skipped: " + why);
            using var server = SoundServer.Start(Tools.FindOnPath("pulseaudio")!, dir, out string? failure);
            if (server == null) return (null, "Skipped: " + failure);
            File.WriteAllText(Path.Combine(dir, "services.json"), """{ "adFill": "nofill" }""");
            byte[] bytes;
            DesktopProcess.Result r;
            using (var recorder = Recorder.Start(Tools.FindOnPath("parec")!, server, Path.Combine(dir, "recording.raw"), out failure))
            {
                if (recorder == null) return (failure, failure!);
                r = DesktopProcess.Run(["--scene", "engine-check", "--seconds", "5", "--content-dir", content, "--data-dir", dir],
                    wrapper, new Dictionary<string, string> { ["PULSE_SERVER"] = server.address });
                bytes = recorder.Stop();
            }
            string log = File.ReadAllText(Path.Combine(dir, "singoff.log"));
            if (r.exitCode != 0) return ("exit " + r.exitCode + ": " + Tail(r.stderr), "exit " + r.exitCode);
            if (!log.Contains("Audio: raylib device ready", StringComparison.Ordinal)) return ("no sound device: " + Tail(log), "no device");
            if (log.Contains("ERROR", StringComparison.Ordinal)) return ("errors in the log: " + Tail(log), "errors");
            var (pitch, level, seconds) = Measure(Pcm.MonoFromS16Le(bytes, SoundServer.Channels), SyncReferences.SampleRate);
            string note = name + " (" + format + ", " + toneSeconds.ToString(CultureInfo.InvariantCulture) + " s): " + seconds.ToString("0.00", CultureInfo.InvariantCulture) + " s of tone at "
                + pitch.ToString("0.0", CultureInfo.InvariantCulture) + " Hz, " + level.ToString("0.0", CultureInfo.InvariantCulture) + " dB of full scale";
            if (seconds < 1.5) return ("the tone was heard for " + seconds.ToString("0.00", CultureInfo.InvariantCulture) + " s", note);
            if (Math.Abs(pitch - Tone) > 2) return ("pitch " + pitch.ToString("0.0", CultureInfo.InvariantCulture) + " Hz", note);
            // A sine at half of full scale is at -9 dB of full scale (RMS); the mixer's centre pan takes about 3 dB
            // from each side (measured -12.2 to -12.7 dB over the formats, the lossy ones lowest).
            if (level is < -13.5 or > -11) return ("level " + level.ToString("0.0", CultureInfo.InvariantCulture) + " dB", note);
            return (null, note);
        }
        finally
        {
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }

    static string Tail(string text) => text.Length <= 2000 ? text : text[^2000..];

    /// <summary>
    /// Pitch (rising zero crossings, interpolated) and RMS level in dB of full scale of the tone's steady stretch, each the
    /// median over its tenth-of-a-second windows, and the stretch's length in seconds. The stretch runs from half a second
    /// after the first loud block (past the scene's start-up chime and the stream's start) to the last loud block. Medians,
    /// because a recorder starved on a loaded machine drops a few periods: a whole-stretch count would read such a gap as
    /// a lower pitch and level, though the game played the tone right.
    /// </summary>
    static (double pitch, double level, double seconds) Measure(float[] mono, int rate)
    {
        int block = rate / 20, first = -1, last = -1;
        for (int b = 0; (b + 1) * block <= mono.Length; b++)
        {
            double sum = 0;
            for (int i = b * block; i < (b + 1) * block; i++) sum += mono[i] * (double)mono[i];
            if (Math.Sqrt(sum / block) < 0.05) continue;
            if (first < 0) first = b;
            last = b;
        }
        if (first < 0) return (0, double.NegativeInfinity, 0);
        int from = first * block + rate / 2, to = last * block, window = rate / 10;
        if (to - from < window) return (0, double.NegativeInfinity, Math.Max(0, to - from) / (double)rate);
        var pitches = new List<double>();
        var levels = new List<double>();
        for (int w = from; w + window <= to; w += window)
        {
            double energy = 0, firstCross = -1, lastCross = -1;
            int crossings = 0;
            for (int i = w; i < w + window; i++)
            {
                energy += mono[i] * (double)mono[i];
                if (i > w && mono[i - 1] < 0 && mono[i] >= 0)
                {
                    double at = i - 1 + mono[i - 1] / (double)(mono[i - 1] - mono[i]);
                    if (firstCross < 0) firstCross = at;
                    else crossings++;
                    lastCross = at;
                }
            }
            pitches.Add(crossings > 0 ? crossings * rate / (lastCross - firstCross) : 0);
            levels.Add(10 * Math.Log10(Math.Max(energy, 1e-12) / window));
        }
        return (Median(pitches), Median(levels), (to - from) / (double)rate);
    }

    static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }
}
