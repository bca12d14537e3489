using Singoff.Game.Editor;

namespace Singoff.Game.Tests.Editor;

/// <summary>Beats to milliseconds and back on a tempo map with an offset and changes.</summary>
public class TempoMapTests
{
    public static TheoryData<double, double> Points => new()
    {
        // beat, ms: beat 0 at -120 ms, 150 bpm (400 ms a beat) to beat 8, then 90 bpm (666.7 ms), from beat 12 at 200.
        { 0, -120 },
        { 1, 280 },
        { 8, 3080 },
        { 9, 3080 + 2000.0 / 3 },
        { 12, 3080 + 8000.0 / 3 },
        { 13.5, 3080 + 8000.0 / 3 + 450 },
        { -1, -520 },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void BeatsAndMillisecondsMapBothWays(double beat, double ms)
    {
        var map = new TempoMap { offsetSeconds = -0.12 };
        map.Set(0, 150);
        map.Set(12, 200);
        map.Set(8, 90);

        Assert.Equal(ms, map.BeatToMs(beat), 9);
        Assert.Equal(beat, map.MsToBeat(map.BeatToMs(beat)), 12);
    }

    [Theory]
    [InlineData(-1, 120)]
    [InlineData(0, 0)]
    [InlineData(0, -5)]
    [InlineData(0, double.NaN)]
    [InlineData(0, 20000)]
    public void NoTempoAndNoBeatBeforeTheStartAreRefused(double beat, double bpm)
    {
        var chart = new EditorChart();

        Assert.Throws<EditorException>(() => chart.SetTempo(beat, bpm));
        Assert.Equal([new TempoChange(0, TempoMap.DefaultBpm)], chart.tempo.changes);
    }
}
