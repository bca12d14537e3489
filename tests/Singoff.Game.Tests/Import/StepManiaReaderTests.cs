/*
 * Checks how StepManiaReader.Read decodes .sm and .ssc text into charts with note times, holds and
 * tempo points. Sm and Ssc wrap a timing text and some note rows into a whole file, Measure builds
 * long measures, and the Decoded and Broken tables feed those files to the theories. Other tests
 * cover song fields, timing of a chart's own, tags left open, encodings and notes before the
 * audio. A fault in one chart should cost that chart, while a fault in the song's timing refuses
 * the file, as its charts rest on it.
 */
using System.Globalization;
using System.Text;
using Singoff.Game.Import;

namespace Singoff.Game.Tests.Import;

/// <summary>StepMania charts written here, small, each with the notes and tempo map it must decode to.</summary>
public class StepManiaReaderTests
{
    /// <summary>A measure of <paramref name="count"/> empty rows with some rows set.</summary>
    static string Measure(int count, params (int row, string text)[] set)
    {
        // The count of rows sets their spacing, as a measure always spans four beats: at 120 bpm,
        // 12 rows stand 2000 / 12 = 166.67 ms apart.
        var rows = Enumerable.Repeat("0000", count).ToArray();
        foreach (var (row, text) in set) rows[row] = text;
        return string.Join("\n", rows);
    }

    static string Sm(string timing, string notes) =>
        "#TITLE:T;\n" + timing + "\n#NOTES:\n     dance-single:\n     me:\n     Hard:\n     9:\n     0,0,0,0,0:\n" + notes + "\n;\n";

    static string Ssc(string timing, string notes) =>
        "#VERSION:0.83;\n#TITLE:T;\n" + timing + "\n#NOTEDATA:;\n#STEPSTYPE:dance-single;\n#DIFFICULTY:Hard;\n#METER:9;\n#NOTES:\n" + notes + "\n;\n";

    /// <summary>
    /// One note a beat across lanes 0 to 3, so at 120 bpm the plain times are 0, 500, 1000 and 1500
    /// ms and a shift by a timing tag shows at once.
    /// </summary>
    const string Beats = "1000\n0100\n0010\n0001";

    /// <summary>
    /// A stop at beat 1 leaves the note there at 500 and moves the later ones by 250 ms; a delay
    /// moves the note on the beat as well, to 750. The warp skips from beat 1 to beat 3, so the
    /// notes on beats 1 and 2 are lost and the one on beat 3 falls at 500. A hold across a stop of
    /// 0.5 s grows from 1000 to 1500 ms. M, F and K give no note, while L gives a tap.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Decoded => new()
    {
        // format, timing tags, notes; then "timeMs:lane[:holdMs]" and "timeMs@bpm".
        { "sm", "#OFFSET:-0.5;\n#BPMS:0=120;", Beats, "500:0 1000:1 1500:2 2000:3", "500@120" },
        { "sm", "#OFFSET:0;#BPMS:0.000=120.000,\n2.000=240.000;", Beats, "0:0 500:1 1000:2 1250:3", "0@120 1000@240" },
        { "sm", "#OFFSET:0;#BPMS:0=120;#STOPS:1=0.25;", Beats, "0:0 500:1 1250:2 1750:3", "0@120 750@120" },
        { "ssc", "#OFFSET:0;#BPMS:0=120;#DELAYS:1=0.25;", Beats, "0:0 750:1 1250:2 1750:3", "0@120 750@120" },
        { "ssc", "#OFFSET:0;#BPMS:0=120;#WARPS:1=2;", Beats, "0:0 500:3", "0@120 500@120" },
        { "sm", "#OFFSET:0;#BPMS:0=120;", Measure(12, (1, "1000"), (11, "0001")), "166.666666667:0 1833.333333333:3", "0@120" },
        { "sm", "#OFFSET:0;#BPMS:0=120;", Measure(24, (5, "0100")) + "\n,\n" + Measure(192, (1, "0010"), (191, "0001")),
            "416.666666667:1 2010.416666667:2 3989.583333333:3", "0@120" },
        { "sm", "#OFFSET:0;#BPMS:0=120;", "2000\n0400\n3000\n0300", "0:0:1000 500:1:1000", "0@120" },
        { "sm", "#OFFSET:0;#BPMS:0=120;#STOPS:1=0.5;", "2000\n0000\n3000\n0000", "0:0:1500", "0@120 1000@120" },
        { "sm", "#OFFSET:0;#BPMS:0=120;", "M000\n0F00\n00L0\n0K01", "1000:2 1500:3", "0@120" },
        { "sm", "#OFFSET:0;#BPMS:0=120;", "1001\n0000\n0110\n0000", "0:0 0:3 1000:1 1000:2", "0@120" },
        // A tempo of a billion puts the next row a nanosecond later: the same time, so one note.
        { "sm", "#OFFSET:0;#BPMS:0=120,1=1000000000,1.25=120;", Measure(48, (12, "1000"), (13, "1100")),
            "500:0 500.000005:1", "0@120 500@1000000000 500.000015@120" },
        { "sm", "#OFFSET:0;#BPMS:0=120;", Measure(4, (0, "1[3]000"), (1, "0{x}1{y}00"), (2, "0 0 1 0")), "0:0 500:1 1000:2", "0@120" },
        // A stop on the first beat comes after its note, so the tempo map starts before the stop; one beyond any
        // time a song has is left out of the map.
        { "sm", "#OFFSET:0;#BPMS:0=120;#STOPS:0=0.25;", Beats, "0:0 750:1 1250:2 1750:3", "0@120 250@120" },
        { "sm", "#OFFSET:0;#BPMS:0=120;#STOPS:100=1e308;", Beats, "0:0 500:1 1000:2 1500:3", "0@120" },
    };

    [Theory]
    [MemberData(nameof(Decoded))]
    public void ChartDecodesToItsNotesAndTempo(string format, string timing, string notes, string expectedNotes, string expectedTempo)
    {
        // Anything but "sm" is wrapped as .ssc, and the format also becomes the extension of the
        // name passed to Read.
        string text = format == "sm" ? Sm(timing, notes) : Ssc(timing, notes);

        var song = StepManiaReader.Read(text, "song." + format);

        Assert.Empty(song.errors);
        Assert.Equal(format, song.format);
        var chart = Assert.Single(song.charts);
        // Becomes arrays of two or three numbers: "0:0:1000" is time 0, lane 0 and a hold of 1000
        // ms, and a missing third number means a tap.
        var want = expectedNotes.Split(' ').Select(n => n.Split(':').Select(Number).ToArray()).ToArray();
        // The counts are compared first, so that a missing note fails here and not as an index out
        // of range in the loop.
        Assert.Equal(want.Length, chart.notes.Count);
        for (int i = 0; i < want.Length; i++)
        {
            // The table rounds thirds to nine decimals, so an exact match cannot be asked for. The
            // tolerance is still tight enough to tell 500.000005 from 500.
            Assert.Equal(want[i][0], chart.notes[i].timeMs, 1e-6);
            Assert.Equal((int)want[i][1], chart.notes[i].lane);
            Assert.Equal(want[i].Length > 2 ? want[i][2] : 0, chart.notes[i].holdMs, 1e-6);
        }
        var tempo = expectedTempo.Split(' ').Select(p => p.Split('@').Select(Number).ToArray()).ToArray();
        Assert.Equal(tempo.Length, chart.tempo.Count);
        for (int i = 0; i < tempo.Length; i++)
        {
            Assert.Equal(tempo[i][0], chart.tempo[i].timeMs, 1e-6);
            Assert.Equal(tempo[i][1], chart.tempo[i].bpm);
        }
    }

    /// <summary>
    /// The invariant culture keeps the table readable on a machine whose decimal sign is a comma.
    /// </summary>
    static double Number(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    [Fact]
    public void SongFieldsAreReadAndOtherStepsTypesAreRefusedBesideTheSingleCharts()
    {
        const string Text = """
            // a comment before anything
            #TITLE:Night Drive;
            #ARTIST:The
             Testers;
            #MUSIC:drive.ogg;
            #SAMPLESTART:12.5;
            #SAMPLELENGTH:10;
            #GENRE:unknown tags are skipped;
            #OFFSET:0;
            #BPMS:0=120;
            #NOTES:
                 dance-double:
                 me:
                 Hard:
                 9:
                 0,0,0,0,0:
            10000000
            ;
            #NOTES:
                 dance-single:
                 me:
                 Hard:
                 9:
                 0,0,0,0,0:
            1000 // a comment in the notes
            ;
            #NOTES:
                 dance-single:
                 My Own Steps:
                 Edit:
                 x:
                 0,0,0,0,0:
            0001
            ,
            """;

        var song = StepManiaReader.Read(Text, "Songs/Night/drive.sm");

        // A value may run over a line break, and both the break and the space that starts the next
        // line stay in it.
        Assert.Equal(("Night Drive", "The\n Testers", "drive.ogg"), (song.title, song.artist, song.audio));
        // The file gives these in seconds and the song holds milliseconds: 12.5 becomes 12500.
        Assert.Equal((12500.0, 10000.0), (song.previewStartMs, song.previewLengthMs));
        // An Edit chart goes by its description, My Own Steps, and not by the word Edit. Its meter
        // "x" is no number, which gives null and no error. That chart also ends in a comma with no
        // semicolon, and must be read all the same.
        Assert.Equal(new[] { ("Hard", (int?)9), ("My Own Steps", null) }, song.charts.Select(c => (c.name, c.meter)));
        var error = Assert.Single(song.errors);
        Assert.Equal(("Songs/Night/drive.sm", (int?)11), (error.file, error.line));
        Assert.Contains("not a 4-lane chart", error.message);
        Assert.Contains("dance-double", error.message);
    }

    [Fact]
    public void SscChartsTakeTheirOwnTimingOrTheSongs()
    {
        const string Text = """
            #TITLE:T;
            #OFFSET:-1;
            #BPMS:0=120;
            #STOPS:1=1;
            #NOTEDATA:;
            #STEPSTYPE:dance-single;
            #DIFFICULTY:Easy;
            #NOTES:
            0000
            1000
            1000
            0000
            ;
            #NOTEDATA:;
            #CHARTNAME:Fast one;
            #STEPSTYPE:dance-single;
            #DIFFICULTY:Edit;
            #BPMS:0=240;
            #NOTES:
            0000
            1000
            1000
            0000
            """;

        var song = StepManiaReader.Read(Text, "a.ssc");

        Assert.Empty(song.errors);
        // A #CHARTNAME goes before the difficulty as the chart's name.
        Assert.Equal(new[] { "Easy", "Fast one" }, song.charts.Select(c => c.name));
        // The song's stop holds for the first chart; the second has a timing of its own (no stop) but the song's offset.
        Assert.Equal(new[] { 1500.0, 3000.0 }, song.charts[0].notes.Select(n => n.timeMs));
        // An offset of -1 puts beat 0 at 1000 ms. At 240 bpm a beat lasts 250 ms, so beats 1 and 2
        // fall at 1250 and 1500. In the first chart beat 1 is at 1500, and beat 2 would be at 2000
        // but for the stop of 1 s.
        Assert.Equal(new[] { 1250.0, 1500.0 }, song.charts[1].notes.Select(n => n.timeMs));
    }

    [Fact]
    public void TagsWithoutTheirSemicolonEndAtTheNextTagOrTheEndOfTheFile()
    {
        // Four fields lack their semicolon and the note data runs to the end of the text. The lone
        // row is a measure by itself, so its note is on beat 0; with no #OFFSET that is 0 ms.
        var song = StepManiaReader.Read("#TITLE:A\n#ARTIST:B\n#BPMS:0=60\n#NOTES:dance-single::Easy:1::\n0001\n", "a.sm");

        Assert.Empty(song.errors);
        Assert.Equal(("A", "B"), (song.title, song.artist));
        Assert.Equal(new ImportedNote(0, 3, 0), Assert.Single(Assert.Single(song.charts).notes));
    }

    /// <summary>
    /// The é is the single byte 0xE9 in the first row, which is not valid UTF-8 before a semicolon,
    /// so the text must fall back to Latin-1. The second row has it as two UTF-8 bytes, behind a
    /// byte order mark that must not hide the first tag.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x23, 0x54, 0x49, 0x54, 0x4C, 0x45, 0x3A, 0x43, 0x61, 0x66, 0xE9, 0x3B })]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x23, 0x54, 0x49, 0x54, 0x4C, 0x45, 0x3A, 0x43, 0x61, 0x66, 0xC3, 0xA9, 0x3B })]
    public void TextIsReadAsUtf8OrElseAsLatin1(byte[] bytes)
    {
        // A tempo and a one-note chart are added, as a title alone would give a file with no
        // chart.
        var song = StepManiaReader.Read(bytes.Concat(Encoding.ASCII.GetBytes("#BPMS:0=60;#NOTES:dance-single::Easy:1::1000;")).ToArray(), "a.sm");

        Assert.Equal("Café", song.title);
        Assert.Single(song.charts);
    }

    [Fact]
    public void NotesBeforeTheAudioStartsAreRefusedWithTheirLineAndTheRestPlay()
    {
        // A positive offset puts beat 0 before the audio: its tap and the hold from it cannot be met.
        var song = StepManiaReader.Read(Sm("#OFFSET:0.6;#BPMS:0=120;", "1200\n0000\n0310\n0001"), "Songs/x/chart.sm");

        Assert.Equal(new[] { (9, "a note at a negative time (-600 ms)"), (9, "a note at a negative time (-600 ms)") },
            song.errors.Select(e => (e.line ?? 0, e.message)));
        // At 500 ms a beat, beats 2 and 3 fall at 1000 - 600 = 400 and 1500 - 600 = 900.
        Assert.Equal(new[] { new ImportedNote(400, 2, 0), new ImportedNote(900, 3, 0) }, Assert.Single(song.charts).notes);
    }

    /// <summary>
    /// The second row spells its tag #NOTE, which is skipped like other unknown tags and so leaves
    /// no chart. The open #BPMS list of the first adds no error of its own.
    /// </summary>
    [Theory]
    [InlineData("#TITLE:Cut short;\n#BPMS:0=120,\n")]
    [InlineData("#BPMS:0=120;\n#NOTE:dance-single::Easy:1::1000;")]
    public void AFileWithNoChartSaysSo(string text)
    {
        var song = StepManiaReader.Read(text, "Songs/x/chart.sm");

        Assert.Empty(song.charts);
        var error = Assert.Single(song.errors);
        Assert.Equal(("Songs/x/chart.sm", (int?)null), (error.file, error.line));
        Assert.Contains("no chart", error.message);
    }

    public static TheoryData<string, int, string, bool> Broken => new()
    {
        // text, line of the error, part of its message, whether the whole file is refused.
        { Sm("#BPMS:0=120;", "1000\n0000\n0000\n0000\n,\n" + Measure(7)), 14, "a measure with 7 rows", false },
        { Sm("#BPMS:0=120;", "0000\n0200\n0000\n0000\n,\n1000"), 10, "a hold on the DOWN lane with no end", false },
        { Sm("#BPMS:0=120;", "2000\n1000"), 9, "a hold on the LEFT lane with no end", false },
        { Sm("#BPMS:0=120;", "1000\n00X0"), 10, "an unknown note 'X'", false },
        { Sm("#BPMS:0=120;", "100"), 9, "a row of 3 lanes", false },
        { Sm("#BPMS:0=120;", "10000"), 9, "a row of more than 4 lanes", false },
        { Sm("#BPMS:0=120;", "0000\nMF00"), 3, "a chart with no notes", false },
        { Sm("#BPMS:0=1e-310;", "0000\n1000"), 10, "a note at a time the tempo map cannot reach", false },
        { Sm("#BPMS:0=120,\n4=0;", Beats), 3, "a tempo of 0 BPM", true },
        { Sm("#BPMS:0=120,\n\n4=-60;", Beats), 4, "a tempo of -60 BPM", true },
        { Sm("#BPMS:0=120;\n#STOPS:\n2=-0.5;", Beats), 4, "a negative stop of -0.5 s at beat 2, which would jump backwards", true },
        { Sm("#OFFSET:soon;#BPMS:0=120;", Beats), 2, "#OFFSET: not a number", true },
        { Sm("#BPMS:0;", Beats), 2, "not a beat=value pair", true },
        { Sm("", Beats), 0, "no tempo", true },
        { Ssc("#BPMS:0=120;\n#DELAYS:1=-1;", Beats), 4, "a negative delay", true },
        { "#BPMS:0=120;\n#NOTES:dance-single:me:Hard;", 2, "a chart with no note data", false },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenChartsAreReportedWithTheirLine(string text, int line, string message, bool wholeFile)
    {
        // Its one note is on beat 0, whose time does not depend on the tempo, so this chart stays
        // readable even beside the row with a tempo of 1e-310.
        const string Good = "\n#NOTES:dance-single::Easy:1::\n1000\n;\n";
        // The good chart goes at the end, so the line numbers before it hold. It is written in the
        // .sm form and is left off the .ssc row, which expects no chart anyway.
        var song = StepManiaReader.Read(text.Contains("#NOTEDATA") ? text : text + Good, "Songs/x/chart.sm");

        var error = Assert.Single(song.errors);
        Assert.Equal("Songs/x/chart.sm", error.file);
        Assert.Equal(line == 0 ? null : line, error.line);
        Assert.Contains(message, error.message);
        // One chart left means the good one survived and the broken one gave nothing; zero means
        // that the fault in the timing took the good one too.
        Assert.Equal(wholeFile ? 0 : 1, song.charts.Count);
    }
}
