using Singoff.Game.Music;

namespace Singoff.Compose;

/// <summary>
/// How loud a song is as the player hears it: the instrumental and the voices rendered and added, then the RMS of
/// every whole 4-bar stretch from the start of the music to the end of the last sung section, and the peak of the
/// sum. Renders at 22.05 kHz, enough for levels, and keeps the result per score text so that the check's repeated
/// runs in one process render each song once.
/// </summary>
public static class MixLoudness
{
    const int SampleRate = 22050;
    const int StretchBars = 4;

    static readonly Dictionary<string, (double quietest, double loudest, double peakDb)> s_Measured = new(StringComparer.Ordinal);

    /// <summary>The quietest and the loudest 4-bar stretch (dBFS RMS) and the sum's peak (dBFS; 0 or more clips).</summary>
    public static (double quietest, double loudest, double peakDb) Of(Score score, string scoreText, int beatsPerBar)
    {
        lock (s_Measured)
            if (s_Measured.TryGetValue(scoreText, out var known)) return known;
        var inst = SongRenderer.Render(score, ScorePart.Inst, SampleRate);
        var voices = SongRenderer.Render(score, ScorePart.Voices, SampleRate);
        long frames = Math.Min(inst.Length, voices.Length) / 2;
        double barFrames = 60.0 / score.bpm * beatsPerBar * SampleRate;
        int sungEndMs = 0;
        foreach (var section in score.sections)
            if (section.mustHitSection) sungEndMs = Math.Max(sungEndMs, section.startMs + section.lengthMs);
        long end = Math.Min(frames, (long)sungEndMs * SampleRate / 1000);
        double quietest = double.MaxValue, loudest = double.MinValue;
        for (int stretch = 0; ; stretch++)
        {
            long from = (long)(stretch * StretchBars * barFrames), to = (long)((stretch + 1) * StretchBars * barFrames);
            if (to > end) break;
            double sum = 0;
            for (long f = from; f < to; f++)
            {
                double l = (inst[2 * f] + voices[2 * f]) / 32768.0, r = (inst[2 * f + 1] + voices[2 * f + 1]) / 32768.0;
                sum += l * l + r * r;
            }
            double db = 10 * Math.Log10(Math.Max(sum / (2.0 * (to - from)), 1e-12));
            quietest = Math.Min(quietest, db);
            loudest = Math.Max(loudest, db);
        }
        int peak = 0;
        for (long i = 0; i < 2 * frames; i++) peak = Math.Max(peak, Math.Abs(inst[i] + voices[i]));
        var result = (quietest, loudest, 20 * Math.Log10(Math.Max(peak, 1) / 32768.0));
        lock (s_Measured) s_Measured[scoreText] = result;
        return result;
    }
}
