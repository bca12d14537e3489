using Singoff.Game.Match;
using Singoff.Game.Scenes;
using Singoff.Game.SongData;

namespace Singoff.Compose;

/// <summary>
/// The figures of one chart as the player meets it: density in the player's turns and over the song, how the
/// player's notes spread over the lanes, how often a note repeats the lane before it, and how many notes are drawn
/// touching the one before them on their lane.
/// <para>
/// A note is drawn <see cref="MatchScene.NoteSize"/> units tall and falls <see cref="MatchScene.StartDistance"/>
/// units in the difficulty's travel time, so two notes of a lane touch when the later one starts less than
/// NoteSize × travel / StartDistance after the earlier one ends (its hold included): 501 ms at NORMAL's 6 s fall,
/// 334 ms at HARD, 167 ms at CRAZY.
/// </para>
/// </summary>
public static class ChartFigures
{
    /// <summary>Shortest start-to-previous-end gap of one lane's notes that keeps them apart on screen at <paramref name="mode"/>.</summary>
    public static int ApartMs(SongMode mode) =>
        (int)Math.Ceiling(MatchScene.NoteSize * SongGenerate.GetDelayTime(mode) / MatchScene.StartDistance * 1000);

    /// <summary>Fills the row's figures from a chart read by the game; <paramref name="playerTurnMs"/> is the length of the player's sections.</summary>
    public static void Measure(Song chart, double playerTurnMs, CheckRow row)
    {
        var player = new List<(double time, int lane, double end)>();
        var opponent = new List<(double time, int lane, double end)>();
        foreach (var section in chart.notes)
        {
            var side = section.mustHitSection ? player : opponent;
            foreach (var note in section.sectionNotes)
                side.Add((note.time, (int)note.GetNotePos(), note.time + note.pressTime));
        }
        player.Sort();
        opponent.Sort();
        row.playerNotes = player.Count;
        row.opponentNotes = opponent.Count;
        row.playerNotesPerSecond = player.Count / row.lengthSeconds;
        row.playerTurnSeconds = playerTurnMs / 1000;
        row.turnNotesPerSecond = playerTurnMs > 0 ? player.Count / row.playerTurnSeconds : 0;
        row.firstPlayerNoteSeconds = player.Count > 0 ? player[0].time / 1000 : null;
        int repeats = 0;
        var counts = new int[4];
        for (int i = 0; i < player.Count; i++)
        {
            counts[player[i].lane]++;
            // Notes struck together are one step of the line, not a repeat of each other.
            if (i > 0 && player[i].time > player[i - 1].time && player[i].lane == player[i - 1].lane) repeats++;
        }
        for (int lane = 0; lane < 4; lane++) row.laneShares[lane] = player.Count > 0 ? (double)counts[lane] / player.Count : 0;
        row.sameLaneRepeats = player.Count > 0 ? (double)repeats / player.Count : 0;
        int apart = ApartMs(row.mode);
        row.overlaps = Touching(player, apart) + Touching(opponent, apart);
    }

    static int Touching(List<(double time, int lane, double end)> notes, int apartMs)
    {
        var lastEnd = new double[4];
        Array.Fill(lastEnd, double.NegativeInfinity);
        int touching = 0;
        foreach (var (time, lane, end) in notes)
        {
            if (time - lastEnd[lane] < apartMs) touching++;
            lastEnd[lane] = Math.Max(lastEnd[lane], end);
        }
        return touching;
    }
}
