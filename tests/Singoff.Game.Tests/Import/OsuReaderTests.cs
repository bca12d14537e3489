/*
 * Checks how OsuReader.Read turns osu! mania chart text into an ImportedSong: its song fields,
 * tempo points, notes and errors. One full chart covers the ordinary path; the theories put a
 * single odd value into the small chart that Chart builds, then look at what comes back. Bad input
 * is expected as entries in song.errors and not as an exception, so a test reads errors and charts
 * side by side. The expected line numbers depend on the fixed layout Chart writes, so adding or
 * removing a line there shifts them.
 */
using System.Globalization;
using System.Text;
using Singoff.Game.Import;

namespace Singoff.Game.Tests.Import;

/// <summary>The osu! mania reader against small charts written here, each with what it must read.</summary>
public class OsuReaderTests
{
    /// <summary>
    /// Only a label handed to the reader, which must come back unchanged as the file of an error;
    /// the chart text is passed in memory.
    /// </summary>
    const string File = "Songs/Test/chart.osu";

    /// <summary>
    /// The notes stand out of time order on purpose, so that sorting is tested. Timing lines differ
    /// in their seventh field: 1 sets a tempo (500 ms a beat is 60000 / 500 = 120 bpm), while the
    /// -50 line with 0 must leave no tempo point. Type 128 is a hold whose end comes first in the
    /// last field, and type 5 still reads as a tap.
    /// </summary>
    const string FullChart = """
        osu file format v14

        [General]
        AudioFilename: track.mp3
        AudioLeadIn: 1500
        PreviewTime: 12000
        Mode: 3

        [Metadata]
        Title:Romanised Title
        TitleUnicode:ユニコード
        Artist: Some Artist
        ArtistUnicode: 歌手
        Version: Insane

        [Difficulty]
        CircleSize:4

        // Tempo 120 from 1000 ms (so moved back a beat to the first note at 500), a speed change, then 180.
        [TimingPoints]
        1000,500,4,2,0,60,1,0
        2000,-50,4,2,0,60,0,0
        3000,333.333333333333,4,2,0,60,1,0

        [HitObjects]
        448,192,4000,128,0,3900:0:0:0:0:
        64,192,500,1,0,0:0:0:0:
        192,192,1000,128,0,1750:0:0:0:0:
        320,192,1000,1,0,0:0:0:0:
        320,192,1000,128,0,1200:0:0:0:0:
        448,192,1000,5,0,0:0:0:0:
        """;

    [Fact]
    public void ReadsTheSongFieldsTempoAndNotesOfAFullChart()
    {
        // A culture that writes decimals with a comma must not change how the file's numbers read.
        var culture = CultureInfo.CurrentCulture;
        // German uses the comma for decimals and the point for grouping, so a reader that parsed
        // 333.333333333333 with the current culture would get another number.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        ImportedSong song;
        // The culture goes back even when the read throws, so that a failure here cannot change
        // how later code on this thread formats or parses numbers.
        try { song = OsuReader.Read(FullChart, File); }
        finally { CultureInfo.CurrentCulture = culture; }

        Assert.Empty(song.errors);
        // Where both forms are given, the plain Title and Artist win over TitleUnicode and
        // ArtistUnicode.
        Assert.Equal(("osu", "Romanised Title", "Some Artist", "track.mp3"), (song.format, song.title, song.artist, song.audio));
        // The format gives a preview start but no length, hence the null.
        Assert.Equal((12000.0, (double?)null, 1500.0), (song.previewStartMs, song.previewLengthMs, song.leadInMs));
        var chart = Assert.Single(song.charts);
        Assert.Equal("Insane", chart.name);
        // The second tempo is written as the same division the reader is expected to make, so that
        // an exact comparison of doubles can hold.
        Assert.Equal([new TempoPoint(500, 120), new TempoPoint(3000, 60000 / 333.333333333333)], chart.tempo);
        // Sorted; the chord at 1000 keeps a note per lane, the duplicate on lane 2 keeps its hold; a hold ending
        // before its start is a tap.
        Assert.Equal([
            new ImportedNote(500, 0, 0), new ImportedNote(1000, 1, 750), new ImportedNote(1000, 2, 200),
            new ImportedNote(1000, 3, 0), new ImportedNote(4000, 3, 0),
        ], chart.notes);
    }

    /// <summary>
    /// The field is 512 wide, so a lane covers 128: x 127 / 128 gives lane 0, 128 gives 1 and 383
    /// gives 2. The rows sit on both sides of each border. Values off the field are clamped and not
    /// refused: -40 goes to lane 0, and 900, which would be lane 7, to lane 3.
    /// </summary>
    [Theory]
    [InlineData("-40", 0)]
    [InlineData("0", 0)]
    [InlineData("127", 0)]
    [InlineData("128", 1)]
    [InlineData("255", 1)]
    [InlineData("256", 2)]
    [InlineData("383", 2)]
    [InlineData("384", 3)]
    [InlineData("511", 3)]
    [InlineData("512", 3)]
    [InlineData("900", 3)]
    public void TheLaneComesFromXClampedToTheFourLanes(string x, int lane)
    {
        var song = OsuReader.Read(Chart(x + ",192,1000,1,0,0:0:0:0:"), File);

        Assert.Empty(song.errors);
        Assert.Equal([new ImportedNote(1000, lane, 0)], Assert.Single(song.charts).notes);
    }

    /// <summary>
    /// Only -1 means that no preview is set. Zero must stay 0.0, a preview from the very start, so
    /// the reader cannot treat it as missing.
    /// </summary>
    [Theory]
    [InlineData("PreviewTime: -1", null)]
    [InlineData("PreviewTime: 0", 0.0)]
    [InlineData("PreviewTime: 45250", 45250.0)]
    public void APreviewTimeOfMinusOneIsNone(string general, double? preview)
    {
        // The two-line general text pushes the later sections down a line, which matters little
        // here because no error line is checked.
        var song = OsuReader.Read(Chart("64,192,1000,1,0", general: "Mode: 3\n" + general), File);

        Assert.Empty(song.errors);
        Assert.Equal(preview, song.previewStartMs);
    }

    /// <summary>
    /// A line number is expected where the offending field is written, 5 for Mode and 8 for
    /// CircleSize. The last two rows leave a field out: the reader then falls back to mode 0 or to
    /// 5 keys, refuses the chart for that, and has no line to give.
    /// </summary>
    [Theory]
    [InlineData("Mode: 0", "", 5, "osu! mode 0 (standard), not a 4-key mania chart")]
    [InlineData("Mode: 1", "", 5, "osu! mode 1 (taiko), not a 4-key mania chart")]
    [InlineData("Mode: 2", "", 5, "osu! mode 2 (catch), not a 4-key mania chart")]
    [InlineData("Mode: mania", "", 5, "Mode is not a number: \"mania\"")]
    [InlineData("Mode: 3", "CircleSize:7", 8, "7 keys, not 4")]
    [InlineData("Mode: 3", "CircleSize:5", 8, "5 keys, not 4")]
    [InlineData("", "CircleSize:4", null, "osu! mode 0 (standard)")]
    [InlineData("Mode: 3", "", null, "5 keys, not 4")]
    public void OtherModesAndKeyCountsAreRefusedSayingWhich(string mode, string keys, int? line, string message)
    {
        var song = OsuReader.Read(Chart("64,192,1000,1,0", general: mode, keys: keys), File);

        Assert.Empty(song.charts);
        // The predicate picks the one error with this message, so another complaint about the same
        // chart would not fail the test.
        var error = Assert.Single(song.errors, e => e.message.Contains(message, StringComparison.Ordinal));
        Assert.Equal((File, line), (error.file, error.line));
    }

    [Theory]
    [InlineData("0,0,4,2,0,60,1,0", "", 11, "a tempo of 0 or below")]
    [InlineData("0,-500,4,2,0,60,1,0", "", 11, "a tempo of 0 or below")]
    [InlineData("zero,500", "", 11, "a timing point that is not")]
    [InlineData("0,1e-320,4,2,0,60,1,0", "", 11, "a beat length too short to be a tempo")]
    [InlineData("", "x,192,1000,1,0", 14, "a note that is not \"x,y,time,type,...\"")]
    [InlineData("", "64,192,1000.5.5,1,0", 14, "a note that is not")]
    [InlineData("", "64,192,-20,1,0", 14, "a note at a negative time (-20 ms)")]
    [InlineData("", "64,192,1000,128,0", 14, "a hold without a readable end time")]
    [InlineData("", "64,192,1000,128,0,end:0:0", 14, "a hold without a readable end time")]
    [InlineData("", "64,192,1000,2,0,B|100:100,1,100", 14, "not a mania note (type 2")]
    [InlineData("", "64,192,1000,Infinity,0", 14, "a note that is not")]
    public void ABrokenLineIsAnErrorAtItsLineAndTheRestStillReads(string timing, string note, int line, string message)
    {
        var song = OsuReader.Read(Chart("64,192,500,1,0\n" + note, timing: timing), File);

        // Exactly one error: a broken line must not be reported a second time by a later check.
        var error = Assert.Single(song.errors);
        Assert.Equal((File, (int?)line), (error.file, error.line));
        Assert.Contains(message, error.message, StringComparison.Ordinal);
        Assert.Equal([new ImportedNote(500, 0, 0)], Assert.Single(song.charts).notes);
    }

    [Theory]
    [InlineData("[General]\nMode: 3", 1, "not an osu! chart")]
    [InlineData("", 1, "not an osu! chart")]
    [InlineData("osu file format v14\n[General]\nMode: 3\n[Difficulty]\nCircleSize:4\n[TimingPoints]\n0,500,4,2,0,60,1,0\n[HitObjects]", null, "has no notes")]
    [InlineData("osu file format v14\n[General]\nMode: 3\n[Difficulty]\nCircleSize:4\n[TimingPoints]\n0,-100,4,2,0,60,0,0\n[HitObjects]\n64,192,1000,1,0", null, "has no tempo")]
    public void AFileThatGivesNoChartSaysWhy(string text, int? line, string message)
    {
        var song = OsuReader.Read(text, File);

        Assert.Empty(song.charts);
        var error = Assert.Single(song.errors);
        Assert.Equal((File, line), (error.file, error.line));
        Assert.Contains(message, error.message, StringComparison.Ordinal);
    }

    /// <summary>
    /// In Latin-1 the é is the single byte 0xE9, which is not valid UTF-8 before a space, so the
    /// reader has to fall back. The UTF-8 row starts with a byte order mark, which must not spoil
    /// the match on the header line.
    /// </summary>
    [Theory]
    [InlineData("latin1")]
    [InlineData("utf-8")]
    public void LatinOneTextReadsAsWellAsUtf8(string encoding)
    {
        // The general argument also opens a [Metadata] section, since Chart has no parameter for a
        // title.
        var text = Chart("64,192,1000,1,0", general: "Mode: 3\n[Metadata]\nTitle: Café Déjà-vu");
        var bytes = encoding == "latin1" ? Encoding.Latin1.GetBytes(text) : [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(text)];

        var song = OsuReader.Read(bytes, File);

        Assert.Empty(song.errors);
        Assert.Equal("Café Déjà-vu", song.title);
    }

    /// <summary>A chart whose one line of [General] fields stands on line 5, CircleSize on line 8, the extra timing
    /// point on line 11 and the notes from line 13.</summary>
    static string Chart(string notes, string general = "Mode: 3", string keys = "CircleSize:4", string timing = "") =>
        "osu file format v14\n\n[General]\nAudioFilename: a.ogg\n" + (general.Length > 0 ? general : "// no mode") + "\n\n[Difficulty]\n"
        + (keys.Length > 0 ? keys : "// no keys") + "\n[TimingPoints]\n0,500,4,2,0,60,1,0\n" + timing + "\n[HitObjects]\n" + notes;
}
