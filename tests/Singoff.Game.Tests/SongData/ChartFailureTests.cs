/*
 * Checks that a chart which cannot be read ends in a ChartException saying which chart, where in
 * it and why, and that m_Songs stays empty. Broken JSON is written through ChartFixture and
 * requested by name and difficulty, as a game request would be. The place is a line and byte for
 * syntax errors, a key path for wrong content, and "(resource)" or "(name)" when reading never
 * reached the content.
 */
using Singoff.Engine;
using Singoff.Game.SongData;
using static Singoff.Game.Tests.SongData.ChartFixture;

namespace Singoff.Game.Tests.SongData;

[Collection("World")]
public sealed class ChartFailureTests
{
    /// <summary>
    /// Valid values for both required keys, so that a row fails only on the key it adds.
    /// </summary>
    const string Voices = "\"needsVoices\":true,\"speed\":2.5";

    /// <summary>
    /// Rows hold the JSON, the expected place and part of the reason. Lines and bytes count from 1:
    /// in the first row the stray brace is byte 20. Nesting may be 64 deep, so the 65th bracket is
    /// the one refused. Where a row has two faults, the place shows which is checked first:
    /// needsVoices before speed, and version before notes. Null counts as missing, and 1e1 is
    /// refused as an integer although its value is whole.
    /// </summary>
    public static TheoryData<string, string, string> BrokenCharts => new()
    {
        { "{\"song\": {\"speed\": }", "line 1, byte 20", "not valid JSON" },
        { "{\"song\":{}}\nx", "line 2, byte 1", "not valid JSON" },
        { new string('[', 70) + new string(']', 70), "line 1, byte 65", "depth" },
        { "[]", "(top level)", "not an object" },
        { "{\"tune\":{}}", "song", "missing" },
        { "{\"song\":\"Foo\"}", "song", "not an object" },
        { "{\"song\":{\"needsVoices\":true,\"speed\":1}}", "notes", "missing" },
        { Chart("").Replace("[]", "{}"), "notes", "not an array" },
        { Chart("", "\"speed\":2.5"), "needsVoices", "missing" },
        { Chart("", "\"needsVoices\":1,\"speed\":2.5"), "needsVoices", "not true or false: 1" },
        { Chart("", "\"needsVoices\":true"), "speed", "missing" },
        { Chart("", "\"needsVoices\":true,\"speed\":\"NaN\""), "speed", "not a finite number" },
        { Chart("", "\"needsVoices\":true,\"speed\":1e39"), "speed", "not a finite number" },
        { Chart("", "\"needsVoices\":\"yes\",\"speed\":\"fast\""), "needsVoices", "not true or false" },
        { Chart("", Voices + ",\"sections\":1.5"), "sections", "not an integer: 1.5" },
        { Chart("", Voices + ",\"player1\":{}"), "player1", "an object where text belongs" },
        { Chart("[1]"), "notes[0]", "not an object" },
        { Chart("{\"bpm\":120}"), "notes[0].lengthInSteps", "missing" },
        { Chart("{\"lengthInSteps\":16,\"bpm\":120.5}"), "notes[0].bpm", "not an integer: 120.5" },
        { Chart("{\"lengthInSteps\":16,\"mustHitSection\":\"maybe\"}"), "notes[0].mustHitSection", "not true or false" },
        { Chart("{\"lengthInSteps\":16,\"sectionNotes\":{}}"), "notes[0].sectionNotes", "not an array" },
        { Chart(Section("[0,0,0],5")), "notes[0].sectionNotes[1]", "not an array" },
        { Chart(Section("[0,0,0]") + "," + Section("[]")), "notes[1].sectionNotes[0][0]", "missing" },
        { Chart(Section("[\"x\",2,0]")), "notes[0].sectionNotes[0][0]", "not a number: \"x\"" },
        { Chart(Section("[null,2,0]")), "notes[0].sectionNotes[0][0]", "missing" },
        { Chart(Section("[1000]")), "notes[0].sectionNotes[0][1]", "missing" },
        { Chart(Section("[1000,2.5,0]")), "notes[0].sectionNotes[0][1]", "not an integer: 2.5" },
        { Chart(Section("[1000,1e1,0]")), "notes[0].sectionNotes[0][1]", "not an integer" },
        { Chart(Section("[1000,\" 2\",0]")), "notes[0].sectionNotes[0][1]", "not an integer" },
        { Chart(Section("[1000,2147483648,0]")), "notes[0].sectionNotes[0][1]", "out of range" },
        { Chart(Section("[1e400,2,0]")), "notes[0].sectionNotes[0][0]", "not a finite number" },
        { "{\"version\":2," + Chart("[1]")[1..], "version", "version 2 is not a chart format this game reads (it reads version 1)" },
        { "{\"version\":\"one\"," + Chart("")[1..], "version", "not an integer: \"one\"" },
    };

    /// <summary>
    /// CRAZY maps to the "-hard" suffix, so the path in the error must name that file and not just
    /// the song.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenCharts))]
    public void BrokenChartNamesThePathAndThePlace(string json, string place, string reason)
    {
        using var f = new ChartFixture();
        string file = f.Write("Data/Foo/Foo-hard", json);

        var e = Assert.Throws<ChartException>(() => f.data.GetSongFromData("Foo", SongMode.CRAZY));

        Assert.Equal(("Data/Foo/Foo-hard", place, file), (e.path, e.place, e.file));
        // Fixes the order of the message as path, place, then reason, with the full file path
        // somewhere in it.
        Assert.StartsWith("Data/Foo/Foo-hard: " + place + ": ", e.Message);
        Assert.Contains(reason, e.Message);
        Assert.Contains(file, e.Message);
        Assert.Empty(f.data.m_Songs);
    }

    /// <summary>
    /// Only the HARD chart exists, so asking for NORMAL also shows that a missing difficulty does
    /// not fall back to another one.
    /// </summary>
    [Fact]
    public void MissingChartIsAChartException()
    {
        using var f = new ChartFixture();
        f.Write("Data/Foo/Foo", Chart(""));

        var e = Assert.Throws<ChartException>(() => f.data.GetSongFromData("Foo", SongMode.NORMAL));

        Assert.Equal(("Data/Foo/Foo-easy", "(resource)"), (e.path, e.place));
        Assert.Contains(f.root, e.Message);
        Assert.Empty(f.data.m_Songs);
    }

    /// <summary>
    /// The name becomes part of a path, so anything that could change the folder is refused. The
    /// rule is strict: "Foo..Bar" fails too, and "../Foo" is reported for its separator first.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("..", "\"..\"")]
    [InlineData("Foo..Bar", "\"..\"")]
    [InlineData("../Foo", "separator")]
    [InlineData("Foo/Bar", "separator")]
    [InlineData("Foo\\Bar", "separator")]
    [InlineData("C:Foo", "':'")]
    [InlineData("Foo\nBar", "control character")]
    [InlineData("Foo\0", "control character")]
    public void NameThatCouldLeaveTheSongFolderIsRefusedBeforeReading(string name, string reason)
    {
        using var f = new ChartFixture();

        var e = Assert.Throws<ChartException>(() => f.data.GetSongFromData(name, SongMode.HARD));

        // No chart was written, so a lookup would have failed as "(resource)". "(name)" proves
        // that the name was rejected earlier.
        Assert.Equal("(name)", e.place);
        Assert.Contains(reason, e.Message);
        // The message must not carry the raw control characters of the name, or one error could
        // spread over several log lines.
        Assert.DoesNotContain('\n', e.Message);
        Assert.DoesNotContain('\0', e.Message);
        Assert.Empty(f.data.m_Songs);
    }

    /// <summary>
    /// The name and path are valid here, and only the link's target lies outside the content root.
    /// The resource layer's ContentPathException must arrive wrapped, so callers need to catch a
    /// single type.
    /// </summary>
    [Fact]
    public void ChartLinkedFromOutsideTheContentFolderIsAChartException()
    {
        using var f = new ChartFixture();
        string outside = Path.Combine(f.host.dataDir, "outside.json");
        File.WriteAllText(outside, Chart(""));
        Directory.CreateDirectory(Path.Combine(f.root, "Data", "Foo"));
        File.CreateSymbolicLink(Path.Combine(f.root, "Data", "Foo", "Foo.json"), outside);

        var e = Assert.Throws<ChartException>(() => f.data.GetSongFromData("Foo", SongMode.HARD));

        Assert.Equal(("Data/Foo/Foo", "(resource)"), (e.path, e.place));
        Assert.IsType<ContentPathException>(e.InnerException);
        Assert.Empty(f.data.m_Songs);
    }
}
