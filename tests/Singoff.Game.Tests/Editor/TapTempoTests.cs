using Singoff.Game.Editor;

namespace Singoff.Game.Tests.Editor;

/// <summary>Tap tempo: jittered taps on a beat give back its tempo and offset; a pause starts a new count.</summary>
public class TapTempoTests
{
    public static TheoryData<double, double, double, int, double, double> Taps => new()
    {
        // tempo, offset (s), jitter (ms, each way), taps from beat 8; the tempo and offset must come back within
        // these (bpm, ms).
        { 120, 0.25, 0, 4, 1e-6, 1e-3 },
        { 120, 0.25, 15, 16, 1.0, 10 },
        { 97.5, 0.0, 20, 32, 0.6, 10 },
        { 174, 0.12, 10, 24, 1.0, 8 },
        { 60, 0.9, 25, 12, 0.8, 20 },
        { 200, 0.05, 5, 64, 0.1, 3 },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void JitteredTapsGiveTheTempoAndOffset(double bpm, double offset, double jitterMs, int taps, double bpmWithin, double offsetWithinMs)
    {
        var random = new Random(1234);
        var tapper = new TapTempo();
        double beat = 60 / bpm;
        for (int i = 0; i < taps; i++) tapper.Tap(offset + (8 + i) * beat + (random.NextDouble() * 2 - 1) * jitterMs / 1000);

        Assert.Equal(taps, tapper.count);
        Assert.InRange(tapper.bpm!.Value, bpm - bpmWithin, bpm + bpmWithin);
        // An offset just under a whole beat is as good as one just over 0.
        double miss = Math.Abs(tapper.offsetSeconds!.Value - offset);
        Assert.InRange(Math.Min(miss, beat - miss) * 1000, 0, offsetWithinMs);
    }

    [Fact]
    public void APauseOfTwoSecondsOrATapBackStartsOver()
    {
        var tapper = new TapTempo();
        Assert.Null(tapper.bpm);
        for (int i = 0; i < 8; i++) tapper.Tap(1 + i * 0.5);
        Assert.Equal(120, tapper.bpm!.Value, 6);

        for (int i = 0; i < 4; i++) tapper.Tap(6.0 + 2 + i * 0.4);
        Assert.Equal((4, 150.0), (tapper.count, Math.Round(tapper.bpm!.Value, 6)));

        tapper.Tap(3);
        Assert.Equal(1, tapper.count);
        Assert.Null(tapper.bpm);
    }
}
