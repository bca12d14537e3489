/*
 * Renders small scores from TestScores through SongRenderer and checks the interleaved 16-bit
 * stereo that comes back: repeatable bytes, exact length, loudness and headroom, note onsets, and
 * the split into instrumental and voices. Groove supplies a whole band and OneSungNote a single
 * voice, while the Db helpers turn samples into decibels. Two singer tests skip SongRenderer: one
 * looks timbres up in Voices, the other drives VoiceSynth straight into a float buffer. Scores are
 * built anew inside the method that uses them, so the tests share none.
 */
using Singoff.Game.Music;
using Singoff.Game.SongData;
using static Singoff.Game.Tests.Music.TestScores;

namespace Singoff.Game.Tests.Music;

public sealed class SongRendererTests
{
    [Theory]
    [InlineData(ScorePart.Inst)]
    [InlineData(ScorePart.Voices)]
    public void RenderingTwiceGivesTheSameBytes(ScorePart part)
    {
        var score = Groove(Density.Dense, 8000, rival: "Wickett");
        var first = SongRenderer.Render(score, part);
        // Builds the score afresh, so the match also covers Groove and cannot come from state kept
        // on the first Score object.
        var second = SongRenderer.Render(Groove(Density.Dense, 8000, rival: "Wickett"), part);
        Assert.True(first.AsSpan().SequenceEqual(second), part + " differs between two renders");
    }

    [Theory]
    [InlineData(1, 44100)]
    [InlineData(999, 44100)]
    [InlineData(12345, 44100)]
    [InlineData(4321, 48000)]
    [InlineData(2500, 22050)]
    public void BothPartsLastExactlyTheScoresLength(int lengthMs, int sampleRate)
    {
        // Bars are 1600 ms long, so at 1 and 999 ms no bar fits and the lone note is the clap at
        // 1200 ms, past the end; the length must follow lengthMs, not the notes.
        var score = Groove(Density.Dense, lengthMs);
        foreach (var part in new[] { ScorePart.Inst, ScorePart.Voices })
        {
            var pcm = SongRenderer.Render(score, part, sampleRate);
            Assert.Equal(0, pcm.Length % 2);
            // One frame is two samples. At 1 ms and 44100 Hz the score spans 44.1 frames, so 44
            // frames (0.998 ms) pass, while 43 (0.975 ms) and 45 (1.020 ms) fall outside.
            double ms = pcm.Length / 2 * 1000.0 / sampleRate;
            // Whole frames: the last one starts at most one frame before the score's end.
            Assert.InRange(ms, lengthMs - 1000.0 / sampleRate, lengthMs);
        }
    }

    [Theory]
    [InlineData(Density.Sparse)]
    [InlineData(Density.Medium)]
    [InlineData(Density.Dense)]
    public void InstrumentalsOfAnyDensitySitAtOneLoudnessWithPeaksUnderMinusOneDb(Density density)
    {
        var pcm = SongRenderer.Render(Groove(density, 12000), ScorePart.Inst);
        Assert.True(PeakDb(pcm) < -1.0, density + ": peak " + PeakDb(pcm).ToString("0.00") + " dBFS");
        // Loudness is gated (near-silence does not count); these grooves play throughout, so the plain RMS is it.
        Assert.InRange(RmsDb(pcm), SongRenderer.InstLoudnessDb - 1.5, SongRenderer.InstLoudnessDb + 1.5);
    }

    [Theory]
    [InlineData("Tibo")]
    [InlineData("Grumm")]
    [InlineData("Vellamy")]
    public void VoicesSitWellOverTheInstrumentalAndBothTogetherPeakUnderMinusOneDb(string rival)
    {
        var score = Groove(Density.Dense, 12000, rival);
        var inst = SongRenderer.Render(score, ScorePart.Inst);
        var voices = SongRenderer.Render(score, ScorePart.Voices);
        Assert.True(RmsDb(voices) > RmsDb(inst) + 2.5, "voices " + RmsDb(voices).ToString("0.0") + " dB, instrumental " + RmsDb(inst).ToString("0.0") + " dB");
        // A match plays both at full volume: what the player hears is their sum.
        int peak = 0;
        // Shorts widen to int before the addition, so a sum above 32767 is measured rather than
        // wrapped. Indexing voices by inst's length relies on both parts of a score having equal
        // length.
        for (int i = 0; i < inst.Length; i++) peak = Math.Max(peak, Math.Abs(inst[i] + voices[i]));
        Assert.True(Db(peak / 32768.0) < -1.0, "instrumental and voices together peak at " + Db(peak / 32768.0).ToString("0.00") + " dBFS");
    }

    [Theory]
    [InlineData("Tibo", 1000)]
    [InlineData("Lirra", 1234)]
    [InlineData("Grumm", 777)]
    [InlineData("Scalla", 2001)]
    [InlineData("Quasa", 1500)]
    [InlineData("Someone-Else", 999)]
    public void ASungNoteStartsAtItsMillisecond(string character, int timeMs)
    {
        var pcm = SongRenderer.Render(OneSungNote(character, timeMs), ScorePart.Voices);
        // Integer division floors to a whole frame: at 44100 Hz, 1234 ms gives 54419.4, hence
        // frame 54419. The long keeps the product from overflowing, which an int would do beyond
        // about 48 s.
        long onset = (long)timeMs * SongRenderer.DefaultSampleRate / 1000;
        var before = pcm.AsSpan(0, (int)onset * 2);
        // IndexOfAnyExcept returns -1 when the span holds nothing but zeros.
        Assert.True(before.IndexOfAnyExcept((short)0) < 0, "sound before the note's start");
        // Within 3 ms of the onset the note is well under way, even for the slowest attack.
        var start = pcm.AsSpan((int)onset * 2, 3 * 44 * 2);
        Assert.True(RmsDb(start) > -45, character + ": " + RmsDb(start).ToString("0.0") + " dBFS in the first 3 ms");
    }

    [Fact]
    public void EverySingerOfTheTourHasTheirOwnVoiceAndOthersTheDefault()
    {
        var weeks = new List<WeekData>();
        WeekTable.AppendTo(weeks);
        foreach (var week in weeks)
            foreach (string key in week.characters)
                Assert.Equal(key, Voices.For(key).key);
        Assert.Same(Voices.Default, Voices.For("Nobody"));
        Assert.Same(Voices.Default, Voices.For(""));
    }

    [Fact]
    public void SingersAreEquallyLoudAtTheMiddleOfTheirRange()
    {
        // Mean level in dB of six half-second notes at the timbre's middle pitch, so that one
        // seed's syllable does not decide the result.
        double Loudness(VoiceTimbre t)
        {
            double sum = 0;
            for (uint seed = 1; seed <= 6; seed++)
            {
                var n = new NoteParams { frequency = NoteParams.MidiToHz(t.middlePitch), velocity = 1, gate = 22050, sampleRate = 44100, seed = seed * 7919 };
                var buf = new float[VoiceSynth.Extent(t, n.gate, 44100)];
                VoiceSynth.Render(t, n, Syllable.For(t, n.seed, n.gate, 44100), buf);
                double e = 0;
                // Sums over the gate alone, so samples past it do not dilute the RMS.
                for (int i = 0; i < n.gate; i++) e += buf[i] * buf[i];
                sum += Db(Math.Sqrt(e / n.gate));
            }
            return sum / 6;
        }
        double reference = Loudness(Voices.Default);
        foreach (string key in Voices.keys)
            Assert.InRange(Loudness(Voices.For(key)), reference - 1.5, reference + 1.5);
    }

    [Fact]
    public void EachPartPlaysOnlyItsOwnTracks()
    {
        var score = Groove(Density.Dense, 3000);
        var instOnly = Groove(Density.Dense, 3000);
        instOnly.tracks.RemoveAll(t => t.part == ScorePart.Voices);
        // Taking the voices out must leave the instrumental identical, so the levelling of Inst
        // may not depend on Voices tracks.
        Assert.True(SongRenderer.Render(score, ScorePart.Inst).AsSpan().SequenceEqual(SongRenderer.Render(instOnly, ScorePart.Inst)));
        var silent = SongRenderer.Render(instOnly, ScorePart.Voices);
        Assert.True(silent.AsSpan().IndexOfAnyExcept((short)0) < 0, "a score without voices renders silent Voices");
    }
}
