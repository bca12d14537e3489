namespace Singoff.Compose;

/// <summary>
/// The song forms: which turns a song is made of, how loud the band plays each and where the key changes. Every
/// form opens softly and ends at full strength, so each song's loudness builds.
/// </summary>
public static class Forms
{
    /// <summary>What one turn (a call and its answer) is.</summary>
    public enum Kind { Verse, Chorus, Bridge, Breakdown, Return }

    /// <summary>One turn: its kind, how hard the band plays (0 thin and soft to 3 full) and the key's shift in semitones.</summary>
    public readonly record struct Turn(Kind kind, int energy, int transpose);

    /// <summary>Semitones the key rises for the last turns of a <see cref="SongForm.KeyChange"/> song.</summary>
    public const int KeyChangeSemitones = 2;

    /// <summary>The form of the song at <paramref name="index"/> in week <paramref name="week"/>: the three forms in turn through the tour.</summary>
    public static SongForm Of(int week, int index) => week == 0 ? SongForm.VerseBridge : (SongForm)((week + index) % 3);

    /// <summary>The name of the form the composer gives a song of the week table; empty for any other name.</summary>
    public static string NameOf(string song)
    {
        foreach (var piece in Pieces.Songs())
            if (piece.name == song) return piece.form.ToString();
        return "";
    }

    /// <summary>The turns of a song of <paramref name="rounds"/> turns (at least 3) in <paramref name="form"/>.</summary>
    public static Turn[] Plan(SongForm form, int rounds)
    {
        var turns = new Turn[rounds];
        switch (form)
        {
            case SongForm.VerseChorus:
            {
                // Verse and chorus in turn, a breakdown about two thirds in (in songs long enough), choruses to the end.
                int breakdown = rounds >= 5 ? Math.Min(rounds - 2, Math.Max(2, rounds * 2 / 3 - 1)) : rounds;
                for (int r = 0; r < rounds; r++)
                {
                    if (r == breakdown) turns[r] = new Turn(Kind.Breakdown, 0, 0);
                    else if (r > breakdown || r == rounds - 1) turns[r] = new Turn(Kind.Chorus, 3, 0);
                    else turns[r] = r % 2 == 0 ? new Turn(Kind.Verse, r == 0 ? 0 : 1, 0) : new Turn(Kind.Chorus, 2, 0);
                }
                break;
            }
            case SongForm.KeyChange:
            {
                // Verse and chorus, a bridge, then the chorus a whole tone up for the last third.
                int lifted = Math.Max(1, rounds / 3);
                int bridge = rounds - lifted - 1;
                for (int r = 0; r < rounds; r++)
                {
                    if (r >= rounds - lifted) turns[r] = new Turn(Kind.Chorus, 3, KeyChangeSemitones);
                    else if (r == bridge && r > 0) turns[r] = new Turn(Kind.Bridge, 1, 0);
                    else turns[r] = r % 2 == 0 ? new Turn(Kind.Verse, r == 0 ? 0 : 1, 0) : new Turn(Kind.Chorus, 2, 0);
                }
                break;
            }
            default:
            {
                // Verses, one or two quieter bridge turns, then the verse comes back higher.
                int bridges = rounds >= 7 ? 2 : 1;
                int verses = Math.Max(1, (rounds - bridges) / 2);
                for (int r = 0; r < rounds; r++)
                {
                    turns[r] = r < verses ? new Turn(Kind.Verse, r == 0 ? 0 : 2, 0)
                        : r < verses + bridges ? new Turn(Kind.Bridge, 1, 0)
                        : new Turn(Kind.Return, 3, 0);
                }
                break;
            }
        }
        return turns;
    }
}
