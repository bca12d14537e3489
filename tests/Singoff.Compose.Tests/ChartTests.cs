/*
 * Checks the song files in the repository's content folder week by week: two theories read the
 * charts, the third looks at the scores alone. Weeks supplies the week numbers, WeekList turns a
 * number into songs and singers, and ReadScore and ReadChart load the files. Chart and score
 * sections are paired by index, so their counts are compared before the pairs are walked. Nothing
 * is written, and files are read anew wherever they are needed.
 */
using System.Text.Json;
using Singoff.Game.Music;
using Singoff.Game.SongData;

namespace Singoff.Compose.Tests;

/// <summary>The committed charts against the committed scores they were made from.</summary>
public sealed class ChartTests
{
    /// <summary>
    /// MemberData finds this by name and needs it public and static. With WeekCount at 10 it yields
    /// 0 to 9, where 0 is the tutorial.
    /// </summary>
    public static TheoryData<int> Weeks()
    {
        var weeks = new TheoryData<int>();
        for (int week = 0; week < WeekTable.WeekCount; week++) weeks.Add(week);
        return weeks;
    }

    /// <summary>
    /// AppendTo adds in id order to an empty list, so an index into the result is the week's id:
    /// [0] is the tutorial, [3] is Lamplight Row.
    /// </summary>
    static List<WeekData> WeekList()
    {
        var weeks = new List<WeekData>();
        WeekTable.AppendTo(weeks);
        return weeks;
    }

    static Score ReadScore(string name) =>
        ScoreReader.Parse(File.ReadAllText(Path.Combine(Repo.Content, "Scores", name + ".json")), name);

    // (mustHitSection, time, lane, sustain) per chart section, straight from the file.
    static List<(bool player, List<(int time, int lane, int sustain)> notes)> ReadChart(string song, SongMode mode)
    {
        // The document is disposed on return, so plain ints and bools are copied out of it rather
        // than JSON elements.
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(Repo.Content, "Data", song, ChartMaker.FileName(song, mode))));
        var sections = new List<(bool, List<(int, int, int)>)>();
        foreach (var section in document.RootElement.GetProperty("song").GetProperty("notes").EnumerateArray())
        {
            var notes = new List<(int, int, int)>();
            // Entries are read by position. GetInt32 throws on a fraction such as 1.5, so a time
            // that is not a whole millisecond fails the test here.
            foreach (var entry in section.GetProperty("sectionNotes").EnumerateArray())
                notes.Add((entry[0].GetInt32(), entry[1].GetInt32(), entry[2].GetInt32()));
            sections.Add((section.GetProperty("mustHitSection").GetBoolean(), notes));
        }
        return sections;
    }

    [Theory]
    [MemberData(nameof(Weeks))]
    public void EveryChartNoteIsTheOnsetOfANoteItsSectionsSingerSings(int week)
    {
        var data = WeekList()[week];
        foreach (var song in data.songNames)
        {
            var score = ReadScore(song);
            // Add throws on a repeated key, so two voice tracks for one character fail the test.
            var voices = new Dictionary<string, ScoreTrack>();
            foreach (var track in score.tracks)
                if (track.instrument == Instrument.Voice) voices.Add(track.character, track);
            // Both sides are sorted because track order does not matter. Week 1 must have Grumm
            // and Tibo, and no third voice.
            Assert.Equal(new[] { data.characters[0], WeekTable.PlayerKey }.Order(), voices.Keys.Order());
            foreach (var mode in ChartMaker.Modes)
            {
                var chart = ReadChart(song, mode);
                Assert.Equal(score.sections.Count, chart.Count);
                for (int s = 0; s < chart.Count; s++)
                {
                    var (player, notes) = chart[s];
                    var section = score.sections[s];
                    Assert.Equal(section.mustHitSection, player);
                    // The section's flag picks the singer: the player when set, otherwise the
                    // week's first character.
                    var singer = voices[player ? WeekTable.PlayerKey : data.characters[0]];
                    foreach (var (time, lane, sustain) in notes)
                    {
                        // InRange includes both ends, hence the minus one: a section at 2000 ms
                        // lasting 1000 ms takes 2000 to 2999, and 3000 belongs to the next.
                        Assert.InRange(time, section.startMs, section.startMs + section.lengthMs - 1);
                        Assert.InRange(lane, 0, 3);
                        // Times must match to the millisecond; an onset rounded differently in
                        // chart and score finds nothing.
                        var sung = singer.notes.Find(n => n.timeMs == time);
                        Assert.True(sung != null, song + " " + mode + ": no note of " + singer.character + " starts at " + time + " ms");
                        // A sustain of 0 is accepted for a sung note of whatever length; another
                        // value must equal its whole duration.
                        Assert.True(sustain == 0 || sustain == sung!.durationMs, song + " " + mode + ": the hold at " + time + " ms is not the sung length");
                    }
                }
            }
        }
    }

    /// <summary>
    /// The subsets are proper, so a harder chart with exactly the same onsets fails too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Weeks))]
    public void HarderChartsAddNotesToTheEasierOnes(int week)
    {
        foreach (var song in WeekList()[week].songNames)
        {
            var normal = Onsets(song, SongMode.NORMAL);
            var hard = Onsets(song, SongMode.HARD);
            var crazy = Onsets(song, SongMode.CRAZY);
            Assert.True(normal.IsProperSubsetOf(hard), song + ": NORMAL is not a part of HARD");
            Assert.True(hard.IsProperSubsetOf(crazy), song + ": HARD is not a part of CRAZY");
        }
    }

    /// <summary>
    /// Lane and sustain are left out, so a harder chart may move a note to another lane. The player
    /// flag keeps the two sides apart, and notes struck together count once.
    /// </summary>
    static HashSet<(bool, int)> Onsets(string song, SongMode mode)
    {
        var onsets = new HashSet<(bool, int)>();
        foreach (var (player, notes) in ReadChart(song, mode))
            foreach (var (time, _, _) in notes) onsets.Add((player, time));
        return onsets;
    }

    [Theory]
    [MemberData(nameof(Weeks))]
    public void SingersTakeTurnsAndNeverOverlap(int week)
    {
        foreach (var song in WeekList()[week].songNames)
        {
            var score = ReadScore(song);
            foreach (var track in score.tracks)
            {
                if (track.instrument != Instrument.Voice) continue;
                bool player = track.character == WeekTable.PlayerKey;
                Assert.NotEmpty(track.notes);
                foreach (var note in track.notes)
                {
                    // The range is half open, so a note right on a boundary belongs to the later
                    // section. Find gives null when the note starts in no section.
                    var section = score.sections.Find(s => note.timeMs >= s.startMs && note.timeMs < s.startMs + s.lengthMs);
                    Assert.True(section != null && section.mustHitSection == player, song + ": " + track.character + " sings at " + note.timeMs + " ms outside its own sections");
                    // A note may end exactly on the boundary: in a section from 0 to 2000 ms, one
                    // at 1800 may last 200 ms but not 201.
                    Assert.True(note.timeMs + note.durationMs <= section!.startMs + section.lengthMs, song + ": " + track.character + "'s note at " + note.timeMs + " ms runs into the other singer's turn");
                }
            }
        }
    }
}
