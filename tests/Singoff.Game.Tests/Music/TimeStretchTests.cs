using Singoff.Game.Music;

namespace Singoff.Game.Tests.Music;

public sealed class TimeStretchTests
{
    const int Rate = 44100;

    public static TheoryData<double> Rates => new() { 0.25, 0.5, 0.75, 0.95, 1.05, 1.25, 1.5 };

    [Theory]
    [MemberData(nameof(Rates))]
    public void LengthScalesByTheInverseOfTheRate(double rate)
    {
        const int frames = 3 * Rate + 17;
        var output = TimeStretch.Stretch(new float[frames * 2], 2, Rate, rate);
        Assert.Equal(0, output.Length % 2);
        Assert.InRange(output.Length / 2, frames / rate - 1, frames / rate + 1);
    }

    [Theory]
    [MemberData(nameof(Rates))]
    public void ASineKeepsItsPitch(double rate)
    {
        const double hz = 440;
        var input = new float[2 * Rate];
        for (int i = 0; i < input.Length; i++) input[i] = 0.5f * MathF.Sin((float)(2 * Math.PI * hz * i / Rate));
        var output = TimeStretch.Stretch(input, 1, Rate, rate);
        // Upward zero crossings over the middle, clear of the ends, interpolated to a fraction of a sample.
        int from = output.Length / 4, to = 3 * output.Length / 4;
        double first = -1, last = -1;
        int crossings = 0;
        for (int i = from; i < to; i++)
        {
            if (!(output[i - 1] < 0 && output[i] >= 0)) continue;
            double at = i - 1 + output[i - 1] / (output[i - 1] - output[i]);
            if (first < 0) first = at;
            else crossings++;
            last = at;
        }
        double measured = crossings * (double)Rate / (last - first);
        Assert.InRange(measured, hz * 0.995, hz * 1.005);
    }

    [Theory]
    [MemberData(nameof(Rates))]
    public void AClickTrainKeepsItsSpacingScaled(double rate)
    {
        const double spacing = 0.25;
        const int clicks = 16;
        var input = new float[(int)((clicks + 1) * spacing * Rate)];
        for (int c = 0; c < clicks; c++)
        {
            int at = (int)((c + 0.5) * spacing * Rate);
            // A 10 ms burst, alternating so that it has no level of its own.
            for (int i = 0; i < 441; i++) input[at + i] = (i & 1) == 0 ? 0.9f : -0.9f;
        }
        var output = TimeStretch.Stretch(input, 1, Rate, rate);
        double window = spacing / rate * Rate;
        double firstOnset = 0, lastOnset = 0;
        for (int c = 0; c < clicks; c++)
        {
            double expected = (c + 0.5) * window;
            int start = (int)(expected - window / 2), end = (int)Math.Min(output.Length, expected + window / 2);
            int onset = -1;
            for (int i = start; i < end && onset < 0; i++)
                if (Math.Abs(output[i]) > 0.2f) onset = i;
            Assert.True(onset >= 0, "click " + c + " is missing at " + rate + "x");
            // A grain can carry a click up to its own length early (an echo when slowed) or cut its start (sped up).
            double errorMs = (onset - expected) * 1000.0 / Rate;
            // Below half speed a grain is laid three or more times over, so a click can sound up to a grain of the
            // input early.
            double bound = TimeStretch.GrainSeconds * 1000 / (rate < TimeStretch.MinRate ? rate : 1);
            Assert.InRange(errorMs, -bound, bound);
            if (c == 0) firstOnset = onset;
            lastOnset = onset;
        }
        double meanSpacing = (lastOnset - firstOnset) / (clicks - 1) / Rate;
        Assert.InRange(meanSpacing, spacing / rate * 0.99, spacing / rate * 1.01);
    }

    [Theory]
    [InlineData(0.2)]
    [InlineData(1.55)]
    [InlineData(double.NaN)]
    public void RatesOutsideTheRangeAreRefused(double rate) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => TimeStretch.Stretch(new float[100], 1, Rate, rate));
}
