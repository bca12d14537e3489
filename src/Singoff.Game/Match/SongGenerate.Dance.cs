using Singoff.Game.Import;
using Singoff.Game.SongData;

namespace Singoff.Game.Match;

public partial class SongGenerate
{
    /// <summary>Beats closer than this (ms) are danced as one: a pose is held half a second.</summary>
    public const double DanceGapMs = 400;

    // The song's beats (ms from the music's start) the opponent dances on, and the next one due; empty when it sings.
    double[] m_DanceBeats = [];
    int m_NextDanceBeat;

    /// <summary>How many beats the opponent has danced to in this song (for tests).</summary>
    public int dancedBeats => m_NextDanceBeat;

    // An opponent with no notes of its own (a player's own song) dances to the beat instead, through the lanes in turn.
    void PrepareDance(Song song, UserSongPlay? user)
    {
        m_NextDanceBeat = 0;
        m_DanceBeats = user != null && song.player2StartPoint > 0 && !HasOpponentNotes(song)
            ? ChartSong.Beats(user.chart.chart, m_SongTime * 1000.0, DanceGapMs)
            : [];
    }

    static bool HasOpponentNotes(Song song)
    {
        for (int i = 0; i < song.notes.Count; i++)
            if (!song.notes[i].mustHitSection && song.notes[i].sectionNotes.Count > 0) return true;
        return false;
    }

    void Dance()
    {
        double now = Clock.time * 1000.0;
        while (m_NextDanceBeat < m_DanceBeats.Length && m_DanceBeats[m_NextDanceBeat] <= now)
        {
            m_Player2?.Attack((NotePos)(m_NextDanceBeat % 4));
            m_NextDanceBeat++;
        }
    }
}
