using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Singoff.Game.Match;
using Singoff.Game.Music;
using Singoff.Game.Platform;
using Singoff.Game.Settings;
using Singoff.Game.SongData;

namespace Singoff.Sync;

/// <summary>
/// Measured runs of one song: for each difficulty, a sound server of its own with a null sink, parec recording the
/// sink's monitor, the game window playing the song (no autoplay, so no hit sounds; the vocal track muted, so the
/// recording holds the cues and the instrumental), then the analysis of the recording. Every run has its own data
/// folder under one temporary folder, removed on dispose.
/// </summary>
public sealed class SyncSession : IDisposable
{
    /// <summary>Game seconds allowed for the start-up before the countdown (1.3 to 1.7 s measured on a loaded machine).</summary>
    public const double StartupSeconds = 3.0;

    /// <summary>Where a later run looks for its virtual display from, unless told otherwise.</summary>
    public const int DefaultFirstDisplay = 250;

    readonly string m_Dir;
    readonly string? m_Keep;
    readonly int m_FirstDisplay;
    readonly TextWriter m_Log;
    readonly string m_Pulseaudio, m_Parec;

    /// <summary>
    /// A session for <paramref name="song"/>; <paramref name="keep"/> names a folder to keep each recording in as a
    /// WAV file (null: none kept); progress lines go to <paramref name="log"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">A program the runs need is missing (see <see cref="Tools.Missing"/>).</exception>
    public SyncSession(string song, string? keep, int firstDisplay, TextWriter log)
    {
        if (Tools.Missing() is { } missing) throw new InvalidOperationException("cannot record the game's output: missing " + missing);
        m_Pulseaudio = Tools.FindOnPath("pulseaudio")!;
        m_Parec = Tools.FindOnPath("parec")!;
        this.song = song;
        m_Keep = keep;
        m_FirstDisplay = firstDisplay;
        m_Log = log;
        references = SyncReferences.Render(GameWindow.content, song);
        // Short: the sound server's socket path must fit in a unix socket address.
        m_Dir = Path.Combine(Path.GetTempPath(), "singoff-sync-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(m_Dir);
    }

    public string song { get; }

    public SyncReferences references { get; }

    /// <summary>The game seconds a run at <paramref name="mode"/> lasts: start-up, travel, the opening's reference, a margin.</summary>
    public static double RunSeconds(SongMode mode) =>
        StartupSeconds + SongGenerate.GetDelayTime(mode) + SyncReferences.DefaultOpeningSeconds + 0.5;

    /// <summary>Plays the song at <paramref name="mode"/> in the window and measures the recording; <paramref name="run"/> numbers what is kept.</summary>
    public SyncResult Measure(SongMode mode, int run = 1)
    {
        string name = mode.ToString().ToLowerInvariant();
        string dir = Path.Combine(m_Dir, name + "-" + run.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // Cues and music at full volume, the vocal track silent; no ads covering the start.
        File.WriteAllText(Path.Combine(data, GameSettings.FileName), """{ "musicVolume": 1, "voicesVolume": 0, "effectsVolume": 1 }""");
        File.WriteAllText(Path.Combine(data, LocalServiceSettings.FileName), """{ "adFill": "nofill" }""");
        string report = Path.Combine(dir, "report.json");
        double seconds = RunSeconds(mode);

        using var server = SoundServer.Start(m_Pulseaudio, dir, out string? failure);
        if (server == null) return Failed(mode, failure!);
        byte[] bytes;
        GameWindow.Result game;
        using (var recorder = Recorder.Start(m_Parec, server, Path.Combine(dir, "recording.raw"), out failure))
        {
            if (recorder == null) return Failed(mode, failure!);
            m_Log.WriteLine(mode + ": playing " + song + " for " + seconds.ToString("0.#", CultureInfo.InvariantCulture) + " s, recording " + SoundServer.Monitor);
            string[] args =
            [
                "--play", song, "--mode", name, "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
                "--data-dir", data, "--report", report,
            ];
            var env = new Dictionary<string, string> { ["PULSE_SERVER"] = server.address };
            try
            {
                game = GameWindow.Run(args, env, m_FirstDisplay, TimeSpan.FromSeconds(seconds + 90));
            }
            catch (TimeoutException e)
            {
                return Failed(mode, e.Message);
            }
            bytes = recorder.Stop();
        }

        if (m_Keep != null)
        {
            string kept = Path.Combine(m_Keep, song + "-" + name + "-" + run.ToString(CultureInfo.InvariantCulture));
            Keep(bytes, kept + ".wav");
            string log = Path.Combine(data, "singoff.log");
            if (File.Exists(log)) File.Copy(log, kept + ".log", true);
        }
        var result = SyncAnalysis.Analyse(Pcm.MonoFromS16Le(bytes, SoundServer.Channels), references, mode);
        result.gameExitCode = game.exitCode;
        result.gameMusicStartedAt = MusicStartedAt(report);
        if (game.exitCode != 0) m_Log.WriteLine(mode + ": the game exited with " + game.exitCode + ": " + Tail(game.stderr));
        if (result.failure != null && !DeviceReady(data))
            result.failure += "; the game opened no sound device (no \"Audio: raylib device ready\" in " + Path.Combine(data, "singoff.log") + ")";
        return result;
    }

    static SyncResult Failed(SongMode mode, string why) =>
        new() { mode = mode, travel = SongGenerate.GetDelayTime(mode), failure = why };

    static double? MusicStartedAt(string report)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            return doc.RootElement.TryGetProperty("musicStartedAt", out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : null;
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            return null;
        }
    }

    static bool DeviceReady(string data)
    {
        string log = Path.Combine(data, "singoff.log");
        return File.Exists(log) && File.ReadAllText(log).Contains("Audio: raylib device ready", StringComparison.Ordinal);
    }

    static string Tail(string text) => text.Length <= 2000 ? text.Trim() : text[^2000..].Trim();

    static void Keep(byte[] bytes, string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        var samples = MemoryMarshal.Cast<byte, short>(bytes.AsSpan(0, bytes.Length & ~3)).ToArray();
        WavWriter.Write(file, samples, SoundServer.Channels, SyncReferences.SampleRate);
    }

    public void Dispose()
    {
        try { Directory.Delete(m_Dir, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_Log.WriteLine("Sync: " + m_Dir + " could not be removed: " + e.Message);
        }
    }
}
