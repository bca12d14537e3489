/*
 * Builds Score objects in memory for the music tests and measures the samples rendered from them.
 * Groove first creates the tracks that the density calls for, then walks the song bar by bar and
 * adds notes to whichever tracks exist; OneSungNote makes a score with a single voice note. PeakDb
 * and RmsDb reduce 16-bit samples to one number and pass it through Db, with 32768 as full scale.
 * Nothing is random here, so equal arguments give equal scores.
 */
using Singoff.Game.Music;

namespace Singoff.Game.Tests.Music;

/// <summary>Small scores built in code: a steady groove of a chosen density, and single sung notes.</summary>
public static class TestScores
{
    /// <summary>
    /// The order matters: Groove tests density &gt;= Medium, so a new value has to be placed by how
    /// much it plays.
    /// </summary>
    public enum Density
    {
        /// <summary>Kick and bass only.</summary>
        Sparse,

        /// <summary>Drums, bass and chords.</summary>
        Medium,

        /// <summary>Everything: drums, bass, chords, pad, pluck, bell, and both singers.</summary>
        Dense,
    }

    /// <summary>A groove of <paramref name="lengthMs"/> at 150 bpm; the singers take turns bar by bar (dense only).</summary>
    public static Score Groove(Density density, int lengthMs = 6000, string rival = "Grumm", int seed = 1)
    {
        var s = new Score { name = "Groove-" + density, seed = seed, bpm = 150, lengthMs = lengthMs, style = "test" };
        // At 150 bpm a beat lasts 60000 / 150 = 400 ms and a bar 1600 ms; changing bpm above means
        // changing Beat too.
        const int Beat = 400, Bar = 4 * Beat;
        // Adds the track to the score before it has notes; the caller keeps the reference and
        // fills it later. Tracks therefore appear in the order of these calls.
        ScoreTrack Track(Instrument i, float gain, float pan, ScorePart part = ScorePart.Inst, string character = "")
        {
            var t = new ScoreTrack { name = i + character, instrument = i, gain = gain, pan = pan, part = part, character = character };
            s.tracks.Add(t);
            return t;
        }
        var kick = Track(Instrument.Kick, 0.8f, 0);
        var bass = Track(Instrument.Bass, 0.6f, 0);
        // A track left null is absent at this density, and the ?. calls below then skip its notes.
        ScoreTrack? snare = null, hat = null, chord = null, pad = null, pluck = null, bell = null, tibo = null, other = null;
        if (density >= Density.Medium)
        {
            snare = Track(Instrument.Snare, 0.6f, 0.1f);
            hat = Track(Instrument.HiHat, 0.4f, 0.3f);
            chord = Track(Instrument.Chord, 0.4f, -0.3f);
        }
        if (density == Density.Dense)
        {
            pad = Track(Instrument.Pad, 0.4f, 0.2f);
            pluck = Track(Instrument.Pluck, 0.4f, 0.5f);
            bell = Track(Instrument.Bell, 0.3f, -0.5f);
            // Stands outside the bar loop, so this one clap at 1200 ms is present even in a score
            // too short for a bar.
            Track(Instrument.Clap, 0.4f, -0.1f).notes.Add(new ScoreNote { timeMs = 3 * Beat, durationMs = 100 });
            tibo = Track(Instrument.Voice, 0.8f, 0.1f, ScorePart.Voices, "Tibo");
            other = Track(Instrument.Voice, 0.8f, -0.1f, ScorePart.Voices, rival);
        }
        // MIDI pitches, one root per bar, repeating after four bars (6400 ms).
        int[] roots = [57, 53, 60, 55];
        int[] scale = [0, 2, 4, 7, 9, 12];
        // Lays whole bars only: 6000 ms holds three, up to 4800 ms, and the remaining 1200 ms get
        // no new notes.
        for (int bar = 0, t0 = 0; t0 + Bar <= lengthMs; bar++, t0 += Bar)
        {
            int root = roots[bar % roots.Length];
            for (int q = 0; q < 4; q++)
            {
                int t = t0 + q * Beat;
                kick.notes.Add(new ScoreNote { timeMs = t, durationMs = 100, velocity = 0.9f });
                // Two bass notes share the beat, the second an octave higher: with root 57 they
                // are 33 for 200 ms, then 45 for 180 ms.
                bass.notes.Add(new ScoreNote { timeMs = t, durationMs = Beat / 2, pitch = root - 24 });
                bass.notes.Add(new ScoreNote { timeMs = t + Beat / 2, durationMs = Beat / 2 - 20, pitch = root - 12 });
                if (q % 2 == 1) snare?.notes.Add(new ScoreNote { timeMs = t, durationMs = 100 });
                hat?.notes.Add(new ScoreNote { timeMs = t + Beat / 2, durationMs = 40, velocity = 0.6f });
                // Even bars go to the rival and odd bars to Tibo; below Dense both are null and no
                // note is added.
                var singer = bar % 2 == 0 ? other : tibo;
                // The melody climbs the scale by beat and starts one step higher in the next bar:
                // bar 1, beat index 2 takes scale[3] = 7, so Tibo sings 64 + 7 = 71. The 60 ms cut
                // from the beat separates neighbouring notes.
                singer?.notes.Add(new ScoreNote { timeMs = t, durationMs = Beat - 60, pitch = (singer == other ? Voices.For(rival).middlePitch : 64) + scale[(bar + q) % scale.Length] });
            }
            foreach (int step in new[] { 0, 4, 7 })
            {
                chord?.notes.Add(new ScoreNote { timeMs = t0, durationMs = Bar - 50, pitch = root + step, velocity = 0.6f });
                pad?.notes.Add(new ScoreNote { timeMs = t0, durationMs = Bar, pitch = root + step - 12 });
            }
            // Eight notes, 200 ms apart, run twice through the first four scale steps: 69, 71, 73,
            // 76 over root 57.
            for (int x = 0; x < 8; x++) pluck?.notes.Add(new ScoreNote { timeMs = t0 + x * Beat / 2, durationMs = Beat / 2, pitch = root + 12 + scale[x % 4] });
            bell?.notes.Add(new ScoreNote { timeMs = t0 + 2 * Beat, durationMs = Beat, pitch = root + 24, velocity = 0.5f });
        }
        return s;
    }

    /// <summary>One sung note of <paramref name="character"/> at <paramref name="timeMs"/>, nothing else.</summary>
    public static Score OneSungNote(string character, int timeMs, int lengthMs = 3000, int durationMs = 400) => new()
    {
        name = "One-" + character,
        bpm = 120,
        lengthMs = lengthMs,
        tracks =
        {
            new ScoreTrack
            {
                // Gain and pan keep ScoreTrack's defaults, and the middle pitch follows the
                // character's own timbre.
                instrument = Instrument.Voice, part = ScorePart.Voices, character = character,
                notes = { new ScoreNote { timeMs = timeMs, durationMs = durationMs, pitch = Voices.For(character).middlePitch } },
            },
        },
    };

    /// <summary>
    /// The floor of 1e-12 turns silence into -240 dB instead of minus infinity, so comparisons and
    /// messages stay finite.
    /// </summary>
    public static double Db(double linear) => 20 * Math.Log10(Math.Max(linear, 1e-12));

    /// <summary>Peak of interleaved 16-bit samples, dBFS.</summary>
    public static double PeakDb(ReadOnlySpan<short> pcm)
    {
        int peak = 0;
        // Math.Abs on a short throws for -32768; as an int it gives 32768, which is 0 dBFS.
        foreach (short v in pcm) peak = Math.Max(peak, Math.Abs((int)v));
        return Db(peak / 32768.0);
    }

    /// <summary>RMS of interleaved 16-bit samples, dBFS.</summary>
    public static double RmsDb(ReadOnlySpan<short> pcm)
    {
        double e = 0;
        foreach (short v in pcm) e += (double)v * v;
        // An empty span divides by 1 instead of 0 and reads as silence, -240 dB.
        return Db(Math.Sqrt(e / Math.Max(1, pcm.Length)) / 32768.0);
    }
}
