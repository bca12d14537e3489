using Singoff.Game.Music;

namespace Singoff.Compose;

/// <summary>
/// Finds pitched accompaniment tracks that two songs share note for note: the same pitches on the same beats (times
/// counted in sixteenths, so a copy at another tempo is found), over the whole of the shorter track.
/// </summary>
public static class SharedTracks
{
    /// <summary>One line per shared track: "A (Pad) and B (Pad)".</summary>
    public static List<string> Find(IReadOnlyList<Score> scores)
    {
        var tracks = new List<(string song, string track, List<(int step, int pitch)> notes)>();
        foreach (var score in scores)
            foreach (var track in score.tracks)
                if (track.part == ScorePart.Inst && IsPitched(track.instrument) && track.notes.Count > 0)
                    tracks.Add((score.name, track.name, Steps(track, score.bpm)));
        var shared = new List<string>();
        for (int a = 0; a < tracks.Count; a++)
        {
            for (int b = a + 1; b < tracks.Count; b++)
            {
                if (tracks[a].song == tracks[b].song) continue;
                var (x, y) = (tracks[a].notes, tracks[b].notes);
                int n = Math.Min(x.Count, y.Count);
                bool same = true;
                for (int i = 0; i < n && same; i++) same = x[i] == y[i];
                if (same) shared.Add(tracks[a].song + " (" + tracks[a].track + ") and " + tracks[b].song + " (" + tracks[b].track + ")");
            }
        }
        return shared;
    }

    static bool IsPitched(Instrument instrument) =>
        instrument is Instrument.Bass or Instrument.Chord or Instrument.Pad or Instrument.Pluck or Instrument.Bell;

    static List<(int step, int pitch)> Steps(ScoreTrack track, float bpm)
    {
        var notes = new List<(int, int)>(track.notes.Count);
        foreach (var note in track.notes) notes.Add(((int)Math.Round(note.timeMs * bpm / 15000.0), note.pitch));
        notes.Sort();
        return notes;
    }
}
