using System.Globalization;
using Singoff.Game.Match;
using Singoff.Game.SongData;

namespace Singoff.Sync;

/// <summary>
/// Measures, in one recording of the game's output, how far the instrumental's first onset lies from one travel time
/// after the countdown started. The countdown's start is seen through its cues: cue i plays (i + 1) cue intervals
/// after it, so each cue found gives a start. Each cue, like the music, reaches the recording up to a frame and a
/// device period (18.75 ms under PulseAudio) after its time, and a long frame (the match's first draw) makes a cue
/// much later or has the game skip it; so the start is the mean of the starts within <see cref="ClusterSeconds"/> of
/// the earliest, which compares the music with cues as late as it could be, and leaves the delayed cues out. The sounds are
/// found by their shapes (<see cref="Correlator"/>), not by loudness: at HARD and CRAZY the last cue sounds as the
/// music starts, and an energy onset there would be the cue's.
/// </summary>
public static class SyncAnalysis
{
    /// <summary>The largest offset that passes, in milliseconds.</summary>
    public const double ToleranceMs = 5;

    /// <summary>Below this correlation a cue is taken as not found: the four cues' shapes are far apart, the cue alone scores 1.</summary>
    public const double MinCueMatch = 0.7;

    /// <summary>Below this correlation the music is taken as not found (the last cue over it lowers its score).</summary>
    public const double MinMusicMatch = 0.4;

    /// <summary>Cue starts this close to the earliest are the on-time cues: a frame and a device period apart at most.</summary>
    public const double ClusterSeconds = 0.05;

    // The music is looked for this far either side of where it is due: far wider than any offset worth measuring, and
    // narrower than the song's repeats, whose bars look like its opening.
    const double SearchSeconds = 1.0;

    /// <summary>The wait from the countdown's start to cue 0, and between cues: a quarter of the travel time, at most 1 s.</summary>
    public static double CueInterval(double travel) => Math.Min(travel * 0.25, 1.0);

    /// <summary>Analyses <paramref name="recording"/> (mono, <see cref="SyncReferences.SampleRate"/>) of a match at <paramref name="mode"/>.</summary>
    public static SyncResult Analyse(ReadOnlySpan<float> recording, SyncReferences references, SongMode mode)
    {
        const double rate = SyncReferences.SampleRate;
        double travel = SongGenerate.GetDelayTime(mode);
        double interval = CueInterval(travel);
        double seconds = recording.Length / rate;

        var cueAt = new double[SyncReferences.CueCount];
        var cueMatch = new double[SyncReferences.CueCount];
        var starts = new List<double>(SyncReferences.CueCount);
        for (int i = 0; i < SyncReferences.CueCount; i++)
        {
            cueAt[i] = double.NaN;
            if (recording.Length < references.cues[i].Length) continue;
            var p = Correlator.Locate(recording, references.cues[i], 0, recording.Length);
            cueMatch[i] = p.match;
            if (p.match < MinCueMatch) continue;
            cueAt[i] = p.sample / rate;
            starts.Add(cueAt[i] - interval * (i + 1));
        }
        if (starts.Count == 0)
            return Failed(mode, travel, "no countdown cue found in the recording (" + F(seconds) + " s; best matches "
                + string.Join(", ", Array.ConvertAll(cueMatch, F)) + ")", cueAt, cueMatch);
        starts.Sort();
        double sum = 0;
        int used = 0;
        while (used < starts.Count && starts[used] - starts[0] <= ClusterSeconds) sum += starts[used++];
        double countdown = sum / used;

        double due = countdown + travel;
        long from = (long)((due - SearchSeconds) * rate), to = (long)((due + SearchSeconds) * rate);
        if (from + references.instOpening.Length > recording.Length)
            return Failed(mode, travel, "the recording (" + F(seconds) + " s) ends before the music's opening (due at " + F(due) + " s) has played",
                cueAt, cueMatch);
        // Without the cues: the last one lies over the music's opening at HARD and CRAZY, and the opening's repeats
        // further on, free of it, could outscore the true place.
        var music = Correlator.Locate(WithoutCues(recording, references, cueAt), references.instOpening, from, to);
        if (music.match < MinMusicMatch)
            return Failed(mode, travel, "the instrumental's opening not found within " + F(SearchSeconds) + " s of "
                + due.ToString("0.000", CultureInfo.InvariantCulture) + " s (best match " + F(music.match) + ")", cueAt, cueMatch, music.match);

        double onsetInFile = references.instFirstOnset / rate;
        double fileStart = music.sample / rate;
        return new SyncResult
        {
            mode = mode,
            travel = travel,
            cueAt = cueAt,
            cueMatch = cueMatch,
            cuesFound = starts.Count,
            cuesUsed = used,
            countdownStart = countdown,
            musicFileStart = fileStart,
            firstOnset = fileStart + onsetInFile,
            expected = due + onsetInFile,
            musicMatch = music.match,
        };
    }

    /// <summary>A copy of <paramref name="recording"/> less each cue found, at the level it was recorded (least squares).</summary>
    static float[] WithoutCues(ReadOnlySpan<float> recording, SyncReferences references, double[] cueAt)
    {
        var clean = recording.ToArray();
        for (int i = 0; i < cueAt.Length; i++)
        {
            if (double.IsNaN(cueAt[i])) continue;
            var cue = references.cues[i];
            // The game plays its sounds at the device's rate, so a cue lies on whole samples.
            int at = (int)Math.Round(cueAt[i] * SyncReferences.SampleRate);
            int n = Math.Min(cue.Length, clean.Length - at);
            double dot = 0, energy = 0;
            for (int k = 0; k < n; k++)
            {
                dot += (double)clean[at + k] * cue[k];
                energy += (double)cue[k] * cue[k];
            }
            if (energy <= 0) continue;
            float gain = (float)(dot / energy);
            for (int k = 0; k < n; k++) clean[at + k] -= gain * cue[k];
        }
        return clean;
    }

    static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    static SyncResult Failed(SongMode mode, double travel, string why, double[] cueAt, double[] cueMatch, double musicMatch = 0) =>
        new() { mode = mode, travel = travel, failure = why, cueAt = cueAt, cueMatch = cueMatch, musicMatch = musicMatch };
}
