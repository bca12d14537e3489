/*
 * Checks how QuaverReader.Read turns the YAML-like text of a Quaver chart into an ImportedSong
 * with its tempo points, notes and errors. A full chart is read at two list indentations, and the
 * theories then add one odd head, tempo point or line to the small chart from Chart. Faults are
 * expected in song.errors with the line they stand on, while the sound parts of the chart still
 * load unless the mode is refused or no notes or tempo are left. Those line numbers follow from
 * the order in which Chart writes its lines.
 */
using System.Text;
using Singoff.Game.Import;

namespace Singoff.Game.Tests.Import;

/// <summary>The Quaver reader against small charts written here, each with what it must read.</summary>
public class QuaverReaderTests
{
    /// <summary>
    /// Read does not open this path; the tests expect it back in each error they check.
    /// </summary>
    const string File = "Songs/Test/chart.qua";

    // {d} is the indentation of the list items: writers put them at the key's column, people often indent them.
    const string FullChart = """
        AudioFile: track.mp3
        SongPreviewTime: 15000
        BackgroundFile: bg.png
        MapId: -1
        Mode: Keys4
        Title: 'It''s: a song' # a comment
        Artist: "Some \"One\" \u00e9"
        Creator: me
        DifficultyName: Hard
        Description: ''
        BPMDoesNotAffectScrollVelocity: true
        EditorLayers: []
        CustomAudioSamples: []
        TimingPoints:
        {d}- Bpm: 120
        {d}- StartTime: 2000
        {d}  Bpm: 150.5
        {d}  Signature: Triple
        SliderVelocities:
        {d}- StartTime: 100
        {d}  Multiplier: 1.5
        HitObjects:
        {d}- Lane: 1
        {d}  KeySounds: []
        {d}- StartTime: 500
        {d}  Lane: 2
        {d}  EndTime: 1000
        {d}  KeySounds:
        {d}  - Sample: 1
        {d}    Volume: 100
        {d}- StartTime: 500
        {d}  Lane: 3
        {d}- StartTime: 500
        {d}  Lane: 4
        {d}- StartTime: 500
        {d}  Lane: 3
        {d}- StartTime: 2750
        {d}  Lane: 4
        {d}  EndTime: 2700
        """;

    /// <summary>
    /// The same chart is read with list dashes at the key's own column and two columns in, and must
    /// give the same result. A reader that looked for dashes at one fixed column would fail one of
    /// the rows.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void ReadsTheSongFieldsTempoAndNotesOfAFullChart(string indent)
    {
        // The raw string is not interpolated, so {d} is plain text until it is replaced here.
        var song = QuaverReader.Read(FullChart.Replace("{d}", indent, StringComparison.Ordinal), File);

        Assert.Empty(song.errors);
        // The doubled quote in the single-quoted title becomes one, the colon inside stays part of
        // the value, and the comment after the closing quote is dropped. The double-quoted artist
        // has its backslash escapes resolved instead.
        Assert.Equal(("qua", "It's: a song", "Some \"One\" é", "track.mp3"), (song.format, song.title, song.artist, song.audio));
        Assert.Equal((15000.0, (double?)null), (song.previewStartMs, song.previewLengthMs));
        // The KeySounds of the second note hold a nested list with a dash of its own; taking that
        // dash for a new item would add a note and break the exact list below.
        var chart = Assert.Single(song.charts);
        Assert.Equal("Hard", chart.name);
        // The first timing point and the first note leave StartTime out: both are at 0.
        Assert.Equal([new TempoPoint(0, 120), new TempoPoint(2000, 150.5)], chart.tempo);
        // Sorted; a chord at 500 on three lanes with lane 3 written twice; an EndTime before the start is a tap.
        Assert.Equal([
            new ImportedNote(0, 0, 0), new ImportedNote(500, 1, 500), new ImportedNote(500, 2, 0),
            new ImportedNote(500, 3, 0), new ImportedNote(2750, 3, 0),
        ], chart.notes);
    }

    [Theory]
    [InlineData("Mode: Keys7", "", 1, "Quaver mode Keys7, not Keys4")]
    [InlineData("Mode: 'Keys7'", "", 1, "Quaver mode Keys7, not Keys4")]
    [InlineData("Title: no mode", "", null, "no Mode")]
    [InlineData("Mode: Keys4", "HasScratchKey: true", 7, "Keys4 with a scratch key is 5 keys, not 4")]
    public void OtherModesAreRefusedSayingWhich(string head, string extra, int? line, string message)
    {
        var song = QuaverReader.Read(Chart(head, "120", extra), File);

        Assert.Empty(song.charts);
        var error = Assert.Single(song.errors);
        Assert.Equal((File, line), (error.file, error.line));
        Assert.Contains(message, error.message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The error stands at the Bpm line when there is one, 5 in the second and third rows. A point
    /// that leaves Bpm out counts as Bpm 0 and is reported at its first line, 4. Text that is no
    /// number gives just the number error and not also one for a tempo of 0.
    /// </summary>
    [Theory]
    [InlineData("- Bpm: 0", 4, "a tempo of 0 or below (Bpm 0)")]
    [InlineData("- StartTime: 200\n  Bpm: -90", 5, "a tempo of 0 or below (Bpm -90)")]
    [InlineData("- StartTime: 200\n  Bpm: fast", 5, "Bpm is not a number: \"fast\"")]
    [InlineData("- StartTime: 200", 4, "a tempo of 0 or below (Bpm 0)")]
    public void ABadTempoIsAnErrorAtItsLine(string point, int line, string message)
    {
        // The bad point follows the good one at 120 bpm, from line 4.
        string text = Chart("Mode: Keys4", "120", "").Replace("HitObjects:", point + "\nHitObjects:", StringComparison.Ordinal);
        var song = QuaverReader.Read(text, File);

        var error = Assert.Single(song.errors);
        Assert.Equal((File, (int?)line), (error.file, error.line));
        Assert.Contains(message, error.message, StringComparison.Ordinal);
        // The good point alone is left: a refused point is dropped and leaves no tempo of 0 behind
        // to divide by.
        Assert.Equal([new TempoPoint(0, 120)], Assert.Single(song.charts).tempo);
    }

    /// <summary>
    /// Lanes count from 1 in the file and must be whole, so 0, 5 and 2.5 are refused at the Lane
    /// line, while a note with no Lane is reported at its first line. In the last row Volume is
    /// indented by one column, between the dash at 0 and the item's keys at 2, so it belongs to
    /// neither. The value 1,5 shows that a comma is not taken as a decimal point.
    /// </summary>
    [Theory]
    [InlineData("- StartTime: -5\n  Lane: 2", 7, "a note at a negative time (-5 ms)")]
    [InlineData("- StartTime: 10\n  Lane: 5", 8, "lane 5, not 1 to 4")]
    [InlineData("- StartTime: 10\n  Lane: 0", 8, "lane 0, not 1 to 4")]
    [InlineData("- StartTime: 10\n  Lane: 2.5", 8, "lane 2.5, not 1 to 4")]
    [InlineData("- StartTime: 10", 7, "a note with no Lane, not 1 to 4")]
    [InlineData("- StartTime: 1,5\n  Lane: 2", 7, "StartTime is not a number: \"1,5\"")]
    [InlineData("- StartTime: 10\n  Lane: 2\n  EndTime: soon", 9, "EndTime is not a number")]
    [InlineData("- StartTime: 'open\n  Lane: 2", 7, "a quoted value that is never closed")]
    [InlineData("- StartTime: \"10\" tail\n  Lane: 2", 7, "text after a closing quote")]
    [InlineData("Title: 'never closed", 7, "a quoted value that is never closed")]
    [InlineData("\tTitle: tabbed", 7, "a tab in the indentation")]
    [InlineData("just words", 7, "not a \"Key: value\" line")]
    [InlineData("- StartTime: 10\n  Lane: 2\n Volume: 3", 9, "a line out of place in a list")]
    public void ABrokenNoteOrLineIsAnErrorAtItsLineAndTheRestStillReads(string extra, int line, string message)
    {
        var song = QuaverReader.Read(Chart("Mode: Keys4", "120", extra), File);

        var error = Assert.Single(song.errors);
        Assert.Equal((File, (int?)line), (error.file, error.line));
        Assert.Contains(message, error.message, StringComparison.Ordinal);
        // Contains and not Equal, because the broken item may still give a note of its own; only
        // the good note at 100 ms, lane 1 in the file and 0 here, has to survive.
        Assert.Contains(new ImportedNote(100, 0, 0), Assert.Single(song.charts).notes);
    }

    /// <summary>
    /// An empty inline list and a key that is left out must lead to the same message. The notes
    /// written as only a Lane are valid ones at 0 ms, so the missing tempo is the single fault in
    /// those rows.
    /// </summary>
    [Theory]
    [InlineData("Mode: Keys4\nTimingPoints:\n- Bpm: 120\nHitObjects: []", "has no notes")]
    [InlineData("Mode: Keys4\nTimingPoints: []\nHitObjects:\n- Lane: 1", "has no tempo")]
    [InlineData("Mode: Keys4\nHitObjects:\n- Lane: 1", "has no tempo")]
    public void AChartWithNoNotesOrNoTempoSaysWhy(string text, string message)
    {
        var song = QuaverReader.Read(text, File);

        Assert.Empty(song.charts);
        Assert.Contains(message, Assert.Single(song.errors).message, StringComparison.Ordinal);
    }

    [Fact]
    public void LatinOneTextReadsAsLatinOne()
    {
        // The head takes two lines here, which moves the rest down by one; no error line is
        // checked, so that does no harm. The é bytes are not valid UTF-8, which forces the
        // fallback.
        var bytes = Encoding.Latin1.GetBytes(Chart("Mode: Keys4\nTitle: Café Déjà-vu", "120", ""));

        var song = QuaverReader.Read(bytes, File);

        Assert.Empty(song.errors);
        Assert.Equal("Café Déjà-vu", song.title);
    }

    /// <summary>The head on line 1, the one timing point's Bpm on line 3, a note on lane 1 at 100 ms on lines 5-6, and
    /// the extra text from line 7 (inside the HitObjects list).</summary>
    static string Chart(string head, string bpm, string extra) =>
        head + "\nTimingPoints:\n- Bpm: " + bpm + "\nHitObjects:\n- StartTime: 100\n  Lane: 1\n" + extra;
}
