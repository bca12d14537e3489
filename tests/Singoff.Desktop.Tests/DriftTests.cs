using System.Globalization;
using System.Text.Json;
using Xunit.Abstractions;

namespace Singoff.Desktop.Tests;

/// <summary>
/// The song clock against the music's played time, as <c>--report</c> gives it (<c>maxDriftMs</c>): headless over the
/// longest song, and in a real window under Xvfb with a PulseAudio server of the test's own whose only sink is a null
/// sink, so that the music is a device stream whose position comes from the mixer. The window run is skipped, with a
/// message, where PulseAudio is not installed (Debian's pulseaudio package) or its server does not start. The window
/// runs are quiet ones (see <see cref="WindowSlots.TakeQuiet"/>): beside several other windows, on a machine loaded by
/// other work, the drift read 30 ms and a note passed its lane.
/// </summary>
[Trait("Category", "Match")]
public class DriftTests
{
    readonly ITestOutputHelper m_Out;

    public DriftTests(ITestOutputHelper output)
    {
        m_Out = output;
    }

    /// <summary>The catalogue's song with the longest score, and its length in seconds.</summary>
    static (string name, double seconds) LongestSong()
    {
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        var best = ("", 0.0);
        foreach (string record in Directory.GetFiles(Path.Combine(content, "Catalogue"), "*.json"))
        {
            string name = Path.GetFileNameWithoutExtension(record);
            string score = Path.Combine(content, "Scores", name + ".json");
            if (!File.Exists(score)) continue;
            using var doc = JsonDocument.Parse(File.ReadAllText(score));
            double seconds = doc.RootElement.GetProperty("lengthMs").GetDouble() / 1000.0;
            if (seconds > best.Item2) best = (name, seconds);
        }
        Assert.True(best.Item2 > 0, "no song with a score in " + content);
        return best;
    }

    static JsonElement Report(DesktopProcess.Result r)
    {
        Assert.True(r.exitCode == 0, "exit " + r.exitCode + ": " + (r.stderr.Length <= 4000 ? r.stderr : r.stderr[^4000..]));
        using var doc = JsonDocument.Parse(r.stdout);
        return doc.RootElement.Clone();
    }

    [Theory]
    [InlineData(null)]
    [InlineData("0.001")]
    public void TheLongestSongOnAutoplayKeepsItsClockWithinFiveMillisecondsOfTheMusic(string? step)
    {
        var (song, seconds) = LongestSong();
        string dir = DesktopProcess.TempDir();
        try
        {
            var args = new List<string> { "--headless", "--data-dir", dir, "--play", song, "--mode", "crazy", "--autoplay", "--report", "-" };
            if (step != null) args.AddRange(["--step", step]);

            var report = Report(DesktopProcess.Run(args));

            Assert.Equal(song, report.GetProperty("song").GetString());
            Assert.Equal("won", report.GetProperty("outcome").GetString());
            // The whole song played: the clock ran to the song's end.
            Assert.True(report.GetProperty("seconds").GetDouble() > seconds, "the run stopped at " + report.GetProperty("seconds"));
            double drift = report.GetProperty("maxDriftMs").GetDouble();
            m_Out.WriteLine(song + " (" + seconds + " s) at " + (step ?? "1/60") + " s a frame: maxDriftMs " + drift.ToString(CultureInfo.InvariantCulture));
            Assert.InRange(drift, 0.0, 5.0);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ARunStoppedBeforeTheMusicReportsNoDrift()
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            var report = Report(DesktopProcess.Run(["--headless", "--data-dir", dir, "--play", "Tutorial", "--mode", "crazy", "--seconds", "1", "--report", "-"]));

            Assert.Equal(JsonValueKind.Null, report.GetProperty("musicStartedAt").ValueKind);
            Assert.Equal(JsonValueKind.Null, report.GetProperty("maxDriftMs").ValueKind);
        }
        finally { Directory.Delete(dir, true); }
    }

    // Against a real stream (PulseAudio's null sink): the mixer takes frames a device period (18.75 ms) at a time, and
    // the song clock takes the stream's time once the first period is taken. Measured 7-15 ms on a loaded machine. When
    // other processes starve the sound server for more than a period, one run can read 20-30 ms: a second run tells that
    // from a fault of the clock, which shows in every run.
    [Fact]
    public void AWindowPlayingToASoundServerKeepsItsClockWithinTwentyMillisecondsOfTheStream()
    {
        var wrapper = WindowDisplay.Wrapper(m_Out, 230);
        if (wrapper == null) return;
        const double Bound = 20.0;
        double drift = double.NaN;
        for (int attempt = 1; attempt <= 2 && !(drift <= Bound); attempt++)
        {
            using var sound = SoundServerRun.Start(m_Out);
            if (sound == null) return;

            // Some 10 s of music: the clock takes the stream's time at every update, so what it can be off by is a
            // device period or a starved server's gap, which a longer run would only meet more often, not more.
            var r = DesktopProcess.Run(["--play", "Tutorial", "--mode", "crazy", "--autoplay", "--seconds", "15", "--report", "-", "--data-dir", sound.dir], wrapper, sound.env, quiet: true);

            m_Out.WriteLine(r.stderr.Length <= 4000 ? r.stderr : r.stderr[^4000..]);
            Assert.True(r.exitCode == 0, "exit " + r.exitCode);
            Assert.Contains(File.ReadAllLines(sound.log), l => l.EndsWith("Audio: raylib device ready", StringComparison.Ordinal));
            using var doc = JsonDocument.Parse(r.stdout);
            drift = doc.RootElement.GetProperty("maxDriftMs").GetDouble();
            m_Out.WriteLine("run " + attempt + ": maxDriftMs " + drift.ToString(CultureInfo.InvariantCulture));
        }
        Assert.InRange(drift, 0.0, Bound);
    }

    // The stream stops itself at the track's end, and raylib puts its played time back to 0 before the voice says it
    // stopped: measured there, the drift was the song's whole length.
    [Fact]
    public void AWindowSongPlayedToItsTracksEndReportsTheDriftOfTheMusicAlone()
    {
        if (WindowDisplay.XvfbAndXdotool(m_Out, "drift test") is not { } tools) return;
        string? outcome = null;
        double drift = double.NaN;
        // A second run tells a machine loaded past its cores (a starved sound server, a held frame) from a fault.
        for (int attempt = 1; attempt <= 2 && !(outcome == "won" && drift <= 20.0); attempt++)
        {
            using var sound = SoundServerRun.Start(m_Out);
            if (sound == null) return;
            string content = ScreenshotTests.ShortSong(sound.dir, "Tutorial-hard.json");

            var report = PlayToTheEnd(tools, sound, ["--play", "Tutorial", "--mode", "crazy", "--autoplay", "--content-dir", content]);
            Assert.Contains(File.ReadAllLines(sound.log), l => l.EndsWith("Audio: raylib device ready", StringComparison.Ordinal));
            outcome = report.GetProperty("outcome").GetString();
            drift = report.GetProperty("maxDriftMs").GetDouble();
            m_Out.WriteLine("run " + attempt + ": " + outcome + ", maxDriftMs " + drift.ToString(CultureInfo.InvariantCulture));
        }
        Assert.Equal("won", outcome);
        Assert.InRange(drift, 0.0, 20.0);
    }

    // A player's song folder: an MP3 track (streamed, its encoder's lead skipped) under an imported chart with tempo
    // changes and a stop. The clock must follow that stream as it follows the built-in songs' tracks.
    [Fact]
    public void AWindowPlayingAnMp3SongFolderKeepsItsClockOnTheStream()
    {
        if (WindowDisplay.XvfbAndXdotool(m_Out, "drift test") is not { } tools) return;
        const double Bound = 20.0;
        double drift = double.NaN;
        (string? outcome, int perfect) played = (null, 0);
        // A machine loaded past its cores can hold a frame long enough for a note to pass its lane: a second run tells
        // that from a fault, which shows in every run.
        for (int attempt = 1; attempt <= 2 && !(drift <= Bound && played == ("won", 18)); attempt++)
        {
            using var sound = SoundServerRun.Start(m_Out);
            if (sound == null) return;
            if (!UserSongRunTests.WriteSong(m_Out, sound.dir, "Harbour Steps", "mp3")) return;

            var report = PlayToTheEnd(tools, sound, ["--play", "Harbour Steps", "--mode", "crazy", "--autoplay"]);
            played = (report.GetProperty("outcome").GetString(), report.GetProperty("perfect").GetInt32());
            drift = report.GetProperty("maxDriftMs").GetDouble();
            m_Out.WriteLine("run " + attempt + ": " + played + ", maxDriftMs " + drift.ToString(CultureInfo.InvariantCulture));
        }
        Assert.Equal(("won", 18), played);
        Assert.InRange(drift, 0.0, Bound);
    }

    /// <summary>
    /// Plays a song on auto-play in a quiet window run to the match's end (auto-play logs that it records no replay
    /// there), then closes the window and returns the report it wrote; a run that never gets there stops at a minute.
    /// </summary>
    JsonElement PlayToTheEnd((string xvfb, string xdotool) tools, SoundServerRun sound, string[] args)
    {
        string reportFile = Path.Combine(sound.dir, "report.json");
        var all = new List<string>(args) { "--seconds", "60", "--report", reportFile, "--data-dir", sound.dir };
        using var run = XvfbSession.Start(tools.xvfb, 230, all, m_Out, TimeSpan.FromSeconds(90), sound.env, quiet: true);
        Assert.True(run.WaitFor(l => l.StartsWith("Window: ", StringComparison.Ordinal), TimeSpan.FromSeconds(60)), "no window\n" + run.Output());
        uint window = uint.Parse(run.Xdo(tools.xdotool, "search", "--sync", "--name", XvfbSession.WindowTitle).Split('\n')[0].Trim(), CultureInfo.InvariantCulture);
        if (run.WaitFor(l => l == "Replay: not recorded (auto-play played this song)", TimeSpan.FromSeconds(60))) run.RequestClose(window);
        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(90)) == 0, "the run failed\n" + run.Output());
        using var doc = JsonDocument.Parse(File.ReadAllText(reportFile));
        return doc.RootElement.Clone();
    }
}
