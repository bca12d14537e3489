/*
 * Checks score JSON in both directions: a score written, parsed and written again must give the
 * same text and the same rendered voices, and a hand-written one with unknown keys, trailing
 * commas and loosely typed enums must still parse.
 */
using Singoff.Game.Music;
using static Singoff.Game.Tests.Music.TestScores;

namespace Singoff.Game.Tests.Music;

public sealed class ScoreReaderTests
{
    [Fact]
    public void AWrittenScoreReadsBackTheSame()
    {
        var score = Groove(Density.Dense, 3200, rival: "Pendra", seed: 42);
        score.sections.Add(new ScoreSection { startMs = 0, lengthMs = 1600, mustHitSection = false });
        score.sections.Add(new ScoreSection { startMs = 1600, lengthMs = 1600, mustHitSection = true, lengthInSteps = 12 });
        string json = ScoreReader.Write(score);
        var read = ScoreReader.Parse(json, "Scores/Groove.json");
        // Equal texts alone would not show a field that Write leaves out, as both would lack it;
        // the rendered samples below catch such a loss where it can be heard in the voices.
        Assert.Equal(json, ScoreReader.Write(read));
        Assert.Equal(score.tracks.Count, read.tracks.Count);
        Assert.Equal(score.tracks[^1].character, read.tracks[^1].character);
        Assert.True(SongRenderer.Render(score, ScorePart.Voices).AsSpan().SequenceEqual(SongRenderer.Render(read, ScorePart.Voices)));
    }

    [Fact]
    public void KeysItDoesNotKnowAreSkippedAndEnumsReadInAnyCaseOrAsNumbers()
    {
        const string Json = """
            {
              "comment": { "nested": [1, 2, { "x": null }] },
              "lengthMs": 2000, "bpm": 96.5,
              "tracks": [
                { "instrument": "kick", "part": "inst", "notes": [ { "timeMs": 0, "extra": "yes" } ] },
                { "instrument": 0, "part": 1, "character": "Lirra", "notes": [], },
              ],
            }
            """;
        var score = ScoreReader.Parse(Json, "Scores/Loose.json");
        Assert.Equal((2000, 96.5f), (score.lengthMs, score.bpm));
        Assert.Equal((Instrument.Kick, ScorePart.Inst), (score.tracks[0].instrument, score.tracks[0].part));
        // The numbers 0 and 1 in the second track are read as Instrument.Voice and
        // ScorePart.Voices.
        Assert.Equal((Instrument.Voice, ScorePart.Voices, "Lirra"), (score.tracks[1].instrument, score.tracks[1].part, score.tracks[1].character));
    }
}
