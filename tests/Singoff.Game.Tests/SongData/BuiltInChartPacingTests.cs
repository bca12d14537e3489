/*
 * Measures the built-in charts and holds them to limits on density, lane use and spacing. ReadAll
 * loads the catalogue in a headless host and turns every story song, at each of three
 * difficulties, into a Chart with the player's and the opponent's notes in separate, sorted lists.
 * The tests then filter that list and compare neighbours, averages or gaps. They rely on its
 * order, which follows the weeks and the songs within them, and on the sorted notes.
 */
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Match;
using Singoff.Game.Music;
using Singoff.Game.Scenes;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.SongData;

/// <summary>
/// The built-in charts, read through the game's own reader, as a player meets them through the tour: how dense
/// they get from song to song and week to week, how they use the pad, and how soon the player comes in.
/// </summary>
[Collection("World")]
public class BuiltInChartPacingTests
{
    /// <summary>
    /// Times and ends of notes are in milliseconds, while seconds is the length of the whole song.
    /// </summary>
    sealed record Chart(int week, string song, SongMode mode, double seconds, List<(double time, int lane, double end)> player,
        List<(double time, int lane, double end)> opponent)
    {
        /// <summary>Seconds of the player's own sections.</summary>
        public double turnSeconds;

        /// <summary>
        /// Averaged over the whole song, including the opponent's turns; turnSeconds serves where
        /// only the player's turns should count.
        /// </summary>
        public double notesPerSecond => player.Count / seconds;
    }

    static List<Chart> ReadAll()
    {
        // The host lives only while reading; the returned charts are plain data and stay usable
        // after it is disposed.
        using var host = new HeadlessHost();
        Resources.Configure(RepoContent.Root(), null);
        var data = CatalogueFixtures.Build(Catalogue.LoadTextAssets());
        var charts = new List<Chart>();
        foreach (var week in data.GetStoryWeekDatas())
        {
            foreach (var song in week.songNames)
            {
                // The instrumental's length: the built-in songs are played from their scores.
                double seconds = ScoreReader.Parse(File.ReadAllText(Path.Combine(RepoContent.Root(), "Scores", song + ".json")), song).lengthMs / 1000.0;
                foreach (var mode in new[] { SongMode.NORMAL, SongMode.HARD, SongMode.CRAZY })
                {
                    var chart = new Chart(week.id, song, mode, seconds, new(), new());
                    foreach (var section in data.GetSongFromData(song, mode).notes)
                    {
                        // A step is a quarter of a beat, so it lasts 60 / bpm / 4 = 15 / bpm
                        // seconds. A section of 16 steps at 120 bpm adds 2 seconds.
                        if (section.mustHitSection) chart.turnSeconds += section.lengthInSteps * 15.0 / section.bpm;
                        foreach (var note in section.sectionNotes)
                            (section.mustHitSection ? chart.player : chart.opponent).Add((note.time, (int)note.GetNotePos(), note.time + note.pressTime));
                    }
                    // Tuples sort by time first, then lane, then end. The checks on repeated
                    // lanes, gaps and the first note depend on this order.
                    chart.player.Sort();
                    chart.opponent.Sort();
                    charts.Add(chart);
                }
            }
        }
        return charts;
    }

    [Theory]
    [InlineData(SongMode.NORMAL)]
    [InlineData(SongMode.HARD)]
    [InlineData(SongMode.CRAZY)]
    public void DensityRisesThroughEveryWeekAndHardAndCrazyRiseFromWeekToWeek(SongMode mode)
    {
        // FindAll keeps the order, so neighbours are consecutive songs; the loop skips pairs that
        // straddle two weeks.
        var charts = ReadAll().FindAll(c => c.mode == mode);
        for (int i = 1; i < charts.Count; i++)
            if (charts[i].week == charts[i - 1].week)
                Assert.True(charts[i].notesPerSecond > charts[i - 1].notesPerSecond, charts[i].song + " is not denser than " + charts[i - 1].song + " at " + mode);
        // NORMAL only has to rise within a week, not from one week to the next.
        if (mode == SongMode.NORMAL) return;
        // Week 0, the tutorial, is left out, so means[0] belongs to week 1. That is why the
        // message calls means[w] week w + 1.
        var means = charts.Where(c => c.week > 0).GroupBy(c => c.week).OrderBy(g => g.Key).Select(g => g.Average(c => c.notesPerSecond)).ToList();
        for (int w = 1; w < means.Count; w++)
            Assert.True(means[w] > means[w - 1], mode + ": week " + (w + 1) + " averages " + means[w].ToString("0.00") + " notes a second, week " + w + " " + means[w - 1].ToString("0.00"));
    }

    [Fact]
    public void CrazyIsAtLeastAQuarterDenserThanHardAndTheFirstWeekStartsGently()
    {
        var charts = ReadAll();
        foreach (var crazy in charts.FindAll(c => c.mode == SongMode.CRAZY))
        {
            var hard = charts.Find(c => c.song == crazy.song && c.mode == SongMode.HARD)!;
            // With HARD at 2.00 notes a second, CRAZY needs at least 2.50.
            Assert.True(crazy.notesPerSecond >= 1.25 * hard.notesPerSecond, crazy.song + ": CRAZY " + crazy.notesPerSecond.ToString("0.00") + ", HARD " + hard.notesPerSecond.ToString("0.00"));
        }
        // Week 1 at NORMAL: at most 0.7 notes a second while the player sings.
        foreach (var normal in charts.FindAll(c => c.week == 1 && c.mode == SongMode.NORMAL))
            Assert.True(normal.player.Count <= 0.7 * normal.turnSeconds, normal.song + ": " + (normal.player.Count / normal.turnSeconds).ToString("0.00") + " notes a second in the player's turns");
    }

    [Fact]
    public void NormalChartsUseEveryLaneAndSeldomRepeatOne()
    {
        foreach (var chart in ReadAll().FindAll(c => c.mode == SongMode.NORMAL))
        {
            for (int lane = 0; lane < 4; lane++)
            {
                double share = chart.player.Count(n => n.lane == lane) / (double)chart.player.Count;
                // Each lane needs at least 12 of every 100 notes, about half of an even quarter
                // share.
                Assert.True(share >= 0.12, chart.song + ": " + (NotePos)lane + " has " + share.ToString("0.00") + " of the notes");
            }
            int repeats = 0;
            for (int i = 1; i < chart.player.Count; i++)
                if (chart.player[i].lane == chart.player[i - 1].lane) repeats++;
            Assert.True(repeats <= 0.3 * chart.player.Count, chart.song + ": " + repeats + " of " + chart.player.Count + " notes repeat the lane before them");
        }
    }

    [Fact]
    public void NoLaneDrawsTwoNotesTouchingAndThePlayerComesInWithinTwelveSeconds()
    {
        foreach (var chart in ReadAll())
        {
            // A note is NoteSize tall and falls StartDistance in the difficulty's travel time.
            double apartMs = MatchScene.NoteSize * SongGenerate.GetDelayTime(chart.mode) / MatchScene.StartDistance * 1000;
            foreach (var side in new[] { chart.player, chart.opponent })
            {
                var lastEnd = new double[4];
                // Negative infinity lets the first note on each lane pass, as nothing comes before
                // it.
                Array.Fill(lastEnd, double.NegativeInfinity);
                foreach (var (time, lane, end) in side)
                {
                    Assert.True(time - lastEnd[lane] >= apartMs, chart.song + " " + chart.mode + ": the note at " + time + " ms on " + (NotePos)lane + " touches the one before it");
                    // The end of a held note counts, not its start, so the gap is measured from
                    // its tail.
                    lastEnd[lane] = end;
                }
            }
            Assert.InRange(chart.player[0].time, 0, 12000);
        }
    }
}
