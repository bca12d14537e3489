/*
 * Builds two small songs at different tempos and checks whether SharedTracks.Find names their bass
 * lines as the same.
 */
using Singoff.Game.Music;

namespace Singoff.Compose.Tests;

public sealed class SharedTracksTests
{
    // A bass line of quarter notes at the tempo, with the pitches given.
    static Score Song(string name, float bpm, params int[] pitches)
    {
        var bass = new ScoreTrack { name = "Bass", instrument = Instrument.Bass };
        // A beat lasts 625 ms at 96 bpm and 600 ms at 100, so equal lines still differ in their
        // times.
        for (int i = 0; i < pitches.Length; i++)
            bass.notes.Add(new ScoreNote { timeMs = (int)Math.Round(i * 60000 / bpm), durationMs = 200, pitch = pitches[i] });
        // Both songs have this same single kick, yet the expected result never lists it.
        var kick = new ScoreTrack { name = "Kick", instrument = Instrument.Kick };
        kick.notes.Add(new ScoreNote { timeMs = 0, durationMs = 100, pitch = 36 });
        return new Score { name = name, bpm = bpm, tracks = { bass, kick } };
    }

    /// <summary>
    /// A line that stops one note early still counts as shared; one changed pitch, or the whole
    /// line a semitone higher, does not.
    /// </summary>
    [Theory]
    [InlineData(new[] { 40, 43, 45, 40 }, true)]
    [InlineData(new[] { 40, 43, 45 }, true)]
    [InlineData(new[] { 40, 43, 47, 40 }, false)]
    [InlineData(new[] { 41, 44, 46, 41 }, false)]
    public void ATrackPlayedNoteForNoteByAnotherSongAtAnotherTempoIsFound(int[] other, bool shared)
    {
        var found = SharedTracks.Find(new[] { Song("A", 96, 40, 43, 45, 40), Song("B", 100, other) });
        Assert.Equal(shared ? new[] { "A (Bass) and B (Bass)" } : Array.Empty<string>(), found);
    }
}
