/*
 * Measures an artificial score whose loudness is known in advance, to check the quietest and
 * loudest levels and the peak that MixLoudness.Of returns. Song builds the score, and its written
 * text is passed along with it.
 */
using Singoff.Game.Music;

namespace Singoff.Compose.Tests;

public sealed class MixLoudnessTests
{
    // Eight bars at 120 bpm: a pad chord and a sung note on every beat, the first four bars at one velocity, the
    // last four at another, then the player's section ends.
    static Score Song(float first, float last)
    {
        // Eight bars of four 500 ms beats make 16000 ms, and 16 steps a bar make 128.
        var score = new Score { name = "Test", seed = 1, bpm = 120, lengthMs = 16000 };
        score.sections.Add(new ScoreSection { startMs = 0, lengthMs = 16000, mustHitSection = true, lengthInSteps = 128 });
        var pad = new ScoreTrack { name = "Pad", instrument = Instrument.Pad, gain = 0.5f };
        var voice = new ScoreTrack { name = "Voice", instrument = Instrument.Voice, part = ScorePart.Voices, character = "Tibo", gain = 0.8f };
        for (int beat = 0; beat < 32; beat++)
        {
            // Beat 16 falls at 8000 ms, exactly between the two four-bar halves, so neither mixes
            // velocities.
            float velocity = beat < 16 ? first : last;
            pad.notes.Add(new ScoreNote { timeMs = beat * 500, durationMs = 480, pitch = 60, velocity = velocity });
            voice.notes.Add(new ScoreNote { timeMs = beat * 500, durationMs = 400, pitch = 67, velocity = velocity });
        }
        score.tracks.Add(pad);
        score.tracks.Add(voice);
        return score;
    }

    /// <summary>
    /// The bounds surround 20·log10 of the velocity ratio: 0.4 to 0.8 is about 6 dB, 0.2 to 1 about
    /// 14 dB.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0.8f, 0, 0.5)]
    [InlineData(0.4f, 0.8f, 5.5, 6.5)]
    [InlineData(0.2f, 1f, 13, 15)]
    public void TheRangeIsBetweenTheQuietestAndTheLoudestFourBarsAndTheSumStaysUnderFullScale(float first, float last, double least, double most)
    {
        var score = Song(first, last);
        var (quietest, loudest, peak) = MixLoudness.Of(score, ScoreReader.Write(score), 4);
        Assert.InRange(loudest - quietest, least, most);
        Assert.True(peak < -1, "peak " + peak.ToString("0.0") + " dBFS");
    }
}
