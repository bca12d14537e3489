/*
 * Builds a song score in code and times turning it into audio, with and without the cache on disk.
 * Setup makes the score, saves it where the loads find it, and loads once to fill the cache. The
 * render benchmarks work straight on the score in memory, while the load benchmarks go through
 * Resources and get a fresh world from their iteration setups. They share one temporary folder, in
 * which content stays as Setup wrote it and data holds the cache that EmptyCache clears and
 * CachedLoad needs.
 */
using BenchmarkDotNet.Attributes;
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Music;

namespace Singoff.Bench;

/// <summary>
/// One 150 s song (about 3,900 notes: drums, bass, chords, pad, pluck, bell and two singers): each part rendered on
/// its own, a song's first load as the game does it (both parts rendered in parallel and written to the cache), and
/// a load from the cache.
/// </summary>
[MemoryDiagnoser]
public class SongRenderBenchmark
{
    const int LengthMs = 150_000;

    Score m_Score = null!;
    string m_Root = "";
    HeadlessHost? m_Host;

    [GlobalSetup]
    public void Setup()
    {
        m_Score = Song(LengthMs, 150f, "Vellamy", 7);
        m_Root = Path.Combine(Path.GetTempPath(), "singoff-bench-song-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(m_Root, "content", "Scores"));
        // Only the score is written, no audio. The loads ask for Sounds/Bench/..., so this file
        // name and those paths have to change together.
        File.WriteAllText(Path.Combine(m_Root, "content", "Scores", "Bench.json"), ScoreReader.Write(m_Score));
        // Fills the cache for the cached load.
        FreshWorld();
        Resources.LoadAudioClip("Sounds/Bench/Inst");
        // The render benchmarks need no host, and the null keeps Cleanup and FreshWorld from
        // disposing this one again.
        m_Host?.Dispose();
        m_Host = null;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host?.Dispose();
        try { Directory.Delete(m_Root, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Replaces the host but keeps the same data folder, so what the engine holds in memory starts
    /// anew while the cache files on disk survive. That difference is what CachedLoad measures.
    /// </summary>
    void FreshWorld()
    {
        m_Host?.Dispose();
        m_Host = new HeadlessHost(Path.Combine(m_Root, "data"));
        Debug.echoToConsole = false;
        Resources.Configure(Path.Combine(m_Root, "content"), null);
        SongAudio.Install();
    }

    /// <summary>
    /// Returning the frame count hands BenchmarkDotNet a result to consume, so the rendering can't
    /// be optimised away as unused work.
    /// </summary>
    [Benchmark]
    public long RenderInst() => SongRenderer.RenderMix(m_Score, ScorePart.Inst, SongRenderer.DefaultSampleRate).frames;

    [Benchmark]
    public long RenderVoices() => SongRenderer.RenderMix(m_Score, ScorePart.Voices, SongRenderer.DefaultSampleRate).frames;

    /// <summary>
    /// An iteration setup makes BenchmarkDotNet call the benchmark once per iteration by default.
    /// That is needed here, as a second call would find the cache filled by the first.
    /// </summary>
    [IterationSetup(Target = nameof(FirstLoad))]
    public void EmptyCache()
    {
        FreshWorld();
        foreach (string f in Directory.GetFiles(Path.Combine(m_Root, "data", SongAudio.CacheFolder))) File.Delete(f);
    }

    /// <summary>Both parts rendered in parallel and written to the cache, as on a song's first load.</summary>
    [Benchmark]
    public long FirstLoad() => Resources.LoadAudioClip("Sounds/Bench/Inst")!.sampleFrames + Resources.LoadAudioClip("Sounds/Bench/Voices")!.sampleFrames;

    [IterationSetup(Target = nameof(CachedLoad))]
    public void NewWorld() => FreshWorld();

    /// <summary>Both parts from the cache (a fresh world, so the engine's own clip cache is empty).</summary>
    [Benchmark]
    public long CachedLoad() => Resources.LoadAudioClip("Sounds/Bench/Inst")!.sampleFrames + Resources.LoadAudioClip("Sounds/Bench/Voices")!.sampleFrames;

    /// <summary>A busy song: four to the floor, eighth hats and bass, a chord and pad per bar, pluck runs, bells, two singers trading four bars.</summary>
    static Score Song(int lengthMs, float bpm, string rival, int seed)
    {
        var s = new Score { name = "Bench", seed = seed, bpm = bpm, lengthMs = lengthMs, style = "bench" };
        int beat = (int)(60000 / bpm), bar = beat * 4;
        // The fixed seed gives the same notes in each process, so results can be compared. Adding
        // or reordering calls to rng changes the notes after that point.
        var rng = new Random(seed);
        // Adds the track to the score before it has notes; the notes added below through the
        // returned object still end up in the score. The character in the name keeps the two Voice
        // tracks apart.
        ScoreTrack Track(Instrument i, float gain, float pan, ScorePart part = ScorePart.Inst, string character = "")
        {
            var t = new ScoreTrack { name = i + character, instrument = i, gain = gain, pan = pan, part = part, character = character };
            s.tracks.Add(t);
            return t;
        }
        var kick = Track(Instrument.Kick, 0.8f, 0);
        var snare = Track(Instrument.Snare, 0.6f, 0.05f);
        var hat = Track(Instrument.HiHat, 0.4f, 0.3f);
        var clap = Track(Instrument.Clap, 0.4f, -0.1f);
        var bass = Track(Instrument.Bass, 0.6f, 0);
        var chord = Track(Instrument.Chord, 0.4f, -0.3f);
        var pad = Track(Instrument.Pad, 0.4f, 0.2f);
        var pluck = Track(Instrument.Pluck, 0.4f, 0.4f);
        var bell = Track(Instrument.Bell, 0.3f, -0.4f);
        var tibo = Track(Instrument.Voice, 0.8f, 0.1f, ScorePart.Voices, "Tibo");
        var other = Track(Instrument.Voice, 0.8f, -0.1f, ScorePart.Voices, rival);
        int[] roots = [57, 53, 60, 55];
        int[] arp = [0, 4, 7, 12];
        int[] scale = [0, 2, 4, 5, 7, 9];
        // At 150 bpm a beat is 400 ms and a bar 1600 ms, so the last bar starts at 147,200 ms (b =
        // 92) and the song's end stays free of new notes.
        for (int b = 0, t0 = 0; t0 < lengthMs - bar; b++, t0 += bar)
        {
            int root = roots[b % 4];
            for (int q = 0; q < 4; q++)
            {
                kick.notes.Add(new ScoreNote { timeMs = t0 + q * beat, durationMs = 100, velocity = 0.9f });
                if (q % 2 == 1) snare.notes.Add(new ScoreNote { timeMs = t0 + q * beat, durationMs = 100 });
                if (q == 3 && b % 2 == 1) clap.notes.Add(new ScoreNote { timeMs = t0 + q * beat, durationMs = 100 });
                for (int e = 0; e < 2; e++)
                {
                    int t = t0 + q * beat + e * beat / 2;
                    hat.notes.Add(new ScoreNote { timeMs = t, durationMs = e == 1 && q == 3 ? 150 : 40, velocity = 0.5f + 0.3f * e });
                    bass.notes.Add(new ScoreNote { timeMs = t, durationMs = beat / 2 - 20, pitch = root - 24 + 12 * e });
                }
            }
            foreach (int step in new[] { 0, 4, 7 }) chord.notes.Add(new ScoreNote { timeMs = t0, durationMs = bar - 50, pitch = root + step, velocity = 0.6f });
            if (b % 2 == 0)
                foreach (int step in new[] { 0, 7, 12 }) pad.notes.Add(new ScoreNote { timeMs = t0, durationMs = 2 * bar - 100, pitch = root + step - 12 });
            // Pluck runs fill the odd bars with 16 notes 100 ms apart. Multiplying before dividing
            // keeps rounding from adding up when a beat does not divide by 4.
            if (b % 2 == 1)
                for (int x = 0; x < 16; x++) pluck.notes.Add(new ScoreNote { timeMs = t0 + x * beat / 4, durationMs = beat / 4, pitch = root + 12 + arp[x % 4] });
            bell.notes.Add(new ScoreNote { timeMs = t0 + 2 * beat, durationMs = beat, pitch = root + 24, velocity = 0.5f });
            // Bars 0 to 3 go to the rival, 4 to 7 to Tibo, and so on.
            var singer = b / 4 % 2 == 0 ? other : tibo;
            for (int x = 0; x < 8; x++)
            {
                if (rng.Next(4) == 0) continue;
                int length = rng.Next(3) == 0 ? beat : beat / 2;
                singer.notes.Add(new ScoreNote { timeMs = t0 + x * beat / 2, durationMs = length - 30, pitch = 64 + scale[rng.Next(scale.Length)] });
            }
        }
        return s;
    }
}
