using System.Globalization;
using Singoff.Game.Match;
using Singoff.Game.SongData;
using Singoff.Sync;
using Xunit.Abstractions;

namespace Singoff.Desktop.Tests;

/// <summary>
/// The instrumental against the countdown in what the game really plays: the analysis on made-up recordings whose
/// answer is known, and the real window recorded from a PulseAudio null sink at each difficulty (skipped, with a
/// message, where pulseaudio or parec is missing). The window run is a quiet one (see <see cref="WindowSlots.TakeQuiet"/>):
/// beside other windows a starved first draw has put the music 0.76 s late.
/// </summary>
[Trait("Category", "Match")]
public class SyncTests
{
    const int Rate = SyncReferences.SampleRate;

    // Rendered once per song, as a score takes a moment: the references, and the instrumental's first seconds to play
    // in made-up recordings (more than the opening, so its later bars are there to be mistaken for it).
    static readonly Dictionary<string, (SyncReferences refs, float[] played)> s_Songs = new(StringComparer.Ordinal);

    static (SyncReferences refs, float[] played) Song(string song)
    {
        lock (s_Songs)
        {
            if (!s_Songs.TryGetValue(song, out var made))
            {
                var played = SyncReferences.RenderOpening(Path.Combine(AppContext.BaseDirectory, "content"), song, 5.0);
                s_Songs[song] = made = (SyncReferences.Of(song, played), played);
            }
            return made;
        }
    }

    readonly ITestOutputHelper m_Out;

    public SyncTests(ITestOutputHelper output)
    {
        m_Out = output;
    }

    /// <summary>
    /// A recording of <paramref name="seconds"/> s: seeded noise, the cues from a countdown starting at
    /// <paramref name="countdown"/> s (cue <paramref name="skipped"/> left out, cue <paramref name="late"/> played
    /// <paramref name="lateMs"/> late), and the instrumental's first seconds <paramref name="offsetMs"/> after they are due; the
    /// sum clipped at full scale as the device would.
    /// </summary>
    static float[] MakeRecording(string song, SongMode mode, double countdown, double offsetMs, int skipped, int late, double lateMs, double seconds = 13)
    {
        var (refs, played) = Song(song);
        var recording = new float[(int)(seconds * Rate)];
        var rng = new Random(20261223);
        for (int i = 0; i < recording.Length; i++) recording[i] = (float)((rng.NextDouble() - 0.5) * 0.02);
        double travel = SongGenerate.GetDelayTime(mode), interval = SyncAnalysis.CueInterval(travel);
        for (int cue = 0; cue < SyncReferences.CueCount; cue++)
        {
            if (cue == skipped) continue;
            double at = countdown + interval * (cue + 1) + (cue == late ? lateMs / 1000 : 0);
            Add(recording, refs.cues[cue], at, 0.6f);
        }
        Add(recording, played, countdown + travel + offsetMs / 1000, 0.9f);
        for (int i = 0; i < recording.Length; i++) recording[i] = Math.Clamp(recording[i], -1f, 1f);
        return recording;
    }

    static void Add(float[] into, float[] sound, double at, float gain)
    {
        int from = (int)Math.Round(at * Rate);
        for (int i = 0; i < sound.Length && from + i < into.Length; i++) into[from + i] += sound[i] * gain;
    }

    // Sample-rounded placements: the truth is known to within half a sample (0.011 ms).
    [Theory]
    [InlineData(SongGenerate.TutorialName, SongMode.NORMAL, 1.2345, 12.3, -1, -1, 0)]
    [InlineData(SongGenerate.TutorialName, SongMode.HARD, 0.8, -21.7, -1, -1, 0)]
    [InlineData(SongGenerate.TutorialName, SongMode.CRAZY, 2.5, 4.0, -1, -1, 0)]
    [InlineData(SongGenerate.TutorialName, SongMode.CRAZY, 1.1, 0.0, 0, 1, 250)] // a long first frame: cue 0 skipped, cue 1 late
    [InlineData(SongGenerate.TutorialName, SongMode.HARD, 0.5, 45.0, -1, 0, 400)] // a late cue does not move the start; 45 ms fails
    [InlineData("Encore-Gate", SongMode.HARD, 1.0, 8.0, -1, -1, 0)] // "go" over an opening whose later bars look alike
    [InlineData("Encore-Gate", SongMode.CRAZY, 1.0, -3.0, -1, -1, 0)]
    public void TheAnalysisFindsTheCountdownAndTheMusicInANoisyRecordingWithinAMillisecond(
        string song, SongMode mode, double countdown, double offsetMs, int skipped, int late, double lateMs)
    {
        var recording = MakeRecording(song, mode, countdown, offsetMs, skipped, late, lateMs);
        var refs = Song(song).refs;

        var r = SyncAnalysis.Analyse(recording, refs, mode);

        m_Out.WriteLine(r.Describe());
        Assert.Null(r.failure);
        Assert.Equal(countdown, r.countdownStart, 0.001);
        Assert.Equal(offsetMs, r.offsetMs, 1.0);
        Assert.Equal(countdown + SongGenerate.GetDelayTime(mode) + offsetMs / 1000, r.musicFileStart, 0.001);
        Assert.Equal(Math.Abs(offsetMs) <= SyncAnalysis.ToleranceMs && skipped < 0 && late < 0, r.pass);
        if (skipped >= 0) Assert.True(double.IsNaN(r.cueAt[skipped]));
        Assert.Equal(SyncReferences.CueCount - (skipped >= 0 ? 1 : 0) - (late >= 0 ? 1 : 0), r.cuesUsed);
    }

    [Fact]
    public void ARecordingWithoutTheCountdownIsReportedAsNotMeasured()
    {
        var refs = Song(SongGenerate.TutorialName).refs;
        var recording = new float[4 * Rate];
        Add(recording, refs.instOpening, 1.0, 0.9f);

        var r = SyncAnalysis.Analyse(recording, refs, SongMode.CRAZY);

        Assert.False(r.pass);
        Assert.StartsWith("no countdown cue found in the recording (4.00 s", r.failure);
    }

    // The cues and the music are placed on the device's mixes, the music on a mix's first frame: measured on a loaded
    // machine, within 1 ms but for a start the loaded machine let slip to the next mix (+10.8 ms once in 21 runs).
    // The countdown waits for the match's first draw, so no cue falls in it: all four are heard, on time. The bound
    // here is the CI's, looser than the sync program's goal.
    [Fact]
    public void InTheRealWindowTheMusicComesOneTravelTimeAfterTheCountdownWithinTwentyMillisecondsAndEveryCueIsHeard()
    {
        var wrapper = WindowDisplay.Wrapper(m_Out, SyncSession.DefaultFirstDisplay);
        if (wrapper == null) return;
        if (Tools.Missing() is { } missing)
        {
            m_Out.WriteLine("Skipped: missing " + missing + " (CI installs pulseaudio and pulseaudio-utils)");
            return;
        }
        var log = new StringWriter(CultureInfo.InvariantCulture);
        using var slot = WindowSlots.TakeQuiet();
        using var session = new SyncSession(SongGenerate.TutorialName, null, DisplayNumbers.Reserve(SyncSession.DefaultFirstDisplay), log);
        var results = new List<SyncResult>();
        foreach (var mode in new[] { SongMode.NORMAL, SongMode.HARD, SongMode.CRAZY })
        {
            var r = session.Measure(mode);
            m_Out.WriteLine(r.Describe());
            if (r.failure?.StartsWith(SoundServer.NotStarted, StringComparison.Ordinal) == true)
            {
                m_Out.WriteLine("Skipped: " + r.failure);
                return;
            }
            results.Add(r);
        }
        m_Out.WriteLine(log.ToString());

        foreach (var r in results)
        {
            Assert.True(r.failure == null, r.mode + ": " + r.failure);
            Assert.Equal(0, r.gameExitCode);
            Assert.True(r.allCues, r.mode + ": " + r.cuesUsed + " of " + r.cuesFound + " countdown cues heard were on time");
            Assert.InRange(r.offsetMs, -20.0, 20.0);
        }
    }
}
