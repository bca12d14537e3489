/*
 * Runs ContentCheck over a temporary content folder, once as composed and otherwise with charts
 * spoiled on purpose, then looks for the expected line among the report's failures. xUnit makes a
 * new instance for each case, so each composes its own folder and Dispose deletes it, and no edit
 * carries over. AppendPlayerSection adds notes behind the song's own, while EditPlayerNotes
 * changes those already there. Edits must come before the call to Run.
 */
using System.Text.Json.Nodes;
using Singoff.Game.Music;

namespace Singoff.Compose.Tests;

/// <summary>
/// World is defined with parallelization disabled, which keeps other tests from running while a
/// check resets the engine's shared state.
/// </summary>
[Collection("World")]
public sealed class ContentCheckTests : IDisposable
{
    readonly string m_Content = Repo.ComposedContent();

    public void Dispose() => Directory.Delete(m_Content, true);

    /// <summary>
    /// Read from the composed score, so the times under test follow the song if its length changes.
    /// </summary>
    int LengthMs(string song) => ScoreReader.Parse(File.ReadAllText(Path.Combine(m_Content, "Scores", song + ".json")), song).lengthMs;

    // A player section of its own at the end of the chart, so no composed note sits near the ones under test.
    void AppendPlayerSection(string song, string file, string entries)
    {
        // The chart is edited as text. The ending closes the sections array, the song and the
        // root; it is cut off, a comma and the new section go in, and it is put back. The
        // assertion stops the test here if the writer's layout changes, before a broken file could
        // confuse the check. The entries are [time,lane,sustain] arrays joined by commas.
        string path = Path.Combine(m_Content, "Data", song, file);
        string text = File.ReadAllText(path);
        const string End = "\n]}}\n";
        Assert.EndsWith(End, text);
        string section = "{\"lengthInSteps\":16,\"bpm\":100,\"mustHitSection\":true,\"sectionNotes\":[" + entries + "]}";
        File.WriteAllText(path, text[..^End.Length] + ",\n" + section + End);
    }

    [Fact]
    public void FreshlyComposedContentPasses()
    {
        var report = ContentCheck.Run(m_Content);
        Assert.True(report.passed, string.Join("\n", report.failures));
        Assert.Contains("| Ropeknot | CRAZY |", report.ToMarkdown());
    }

    /// <summary>
    /// Times count from the song's end. The cases are two notes 150 ms apart, two 240 ms apart, a
    /// note 500 ms past the end, and a note 3000 ms before the end whose 5000 ms hold runs 2000 ms
    /// over.
    /// </summary>
    [Theory]
    [InlineData(-3000, -2850, 0, "dropped some")]
    [InlineData(-3000, -2760, 0, "240 ms apart")]
    [InlineData(500, null, 0, "lies outside")]
    [InlineData(-3000, null, 5000, "lies outside")]
    public void FaultsOfPlayerNotesAreReported(int fromEnd, int? secondFromEnd, int sustain, string expected)
    {
        int end = LengthMs("Ropeknot");
        string entries = "[" + (end + fromEnd) + ",0," + sustain + "]";
        // The second note shares lane 0 with the first and has no hold; null leaves the first on
        // its own.
        if (secondFromEnd is int second) entries += ",[" + (end + second) + ",0,0]";
        AppendPlayerSection("Ropeknot", "Ropeknot-hard.json", entries);
        var report = ContentCheck.Run(m_Content);
        Assert.False(report.passed);
        // One matching failure is enough, since a spoiled chart may break several rules at once.
        Assert.Contains(report.failures, f => f.StartsWith("Data/Ropeknot/Ropeknot-hard.json: ", StringComparison.Ordinal) && f.Contains(expected, StringComparison.Ordinal));
    }

    // The player sections' note arrays of a chart, to change in place.
    void EditPlayerNotes(string file, Action<List<JsonArray>> edit)
    {
        // The arrays handed to the edit are live nodes of the parsed tree, so changes to them are
        // in the text written back. That text has no line breaks, so AppendPlayerSection would
        // refuse the file afterwards.
        string path = Path.Combine(m_Content, "Data", "Ropeknot", file);
        var root = JsonNode.Parse(File.ReadAllText(path))!;
        var sections = new List<JsonArray>();
        foreach (var section in root["song"]!["notes"]!.AsArray())
            if (section!["mustHitSection"]!.GetValue<bool>()) sections.Add(section["sectionNotes"]!.AsArray());
        edit(sections);
        File.WriteAllText(path, root.ToJsonString());
    }

    /// <summary>
    /// The expected figures are measured from the composed Ropeknot, so recomposing it can shift
    /// them. In the last case 1.25 times 0.59 is about 0.74, well above the 0.44 left after
    /// thinning.
    /// </summary>
    [Theory]
    [InlineData("one lane", "Ropeknot-easy.json", "Data/Ropeknot/Ropeknot-easy.json: RIGHT has 0.00 of the player notes")]
    [InlineData("one lane", "Ropeknot-easy.json", "Data/Ropeknot/Ropeknot-easy.json: 0.95 of the player notes repeat the lane before them")]
    [InlineData("late start", "Ropeknot.json", "Data/Ropeknot/Ropeknot.json: the first player note comes at 19.2 s")]
    [InlineData("half the notes", "Ropeknot.json", "Data/Ropeknot/Ropeknot.json: 0.31 notes a second, not more than Cargo-Hymn before it in week 1")]
    [InlineData("half the notes", "Ropeknot-hard.json", "Ropeknot: CRAZY has 0.44 notes a second, HARD 0.59 (CRAZY at least 1.25 times HARD)")]
    public void ChartsThatMissAGoalAreReported(string change, string file, string expected)
    {
        EditPlayerNotes(file, sections =>
        {
            foreach (var notes in sections)
            {
                // Walking backwards keeps the indices still to come valid after a removal.
                // Dropping the odd ones leaves 0, 2 and 4 of five notes.
                for (int i = notes.Count - 1; i >= 0; i--)
                {
                    if (change == "one lane") notes[i]![1] = 0;
                    else if (change == "half the notes" && i % 2 == 1) notes.RemoveAt(i);
                }
            }
            // With the first player section emptied, the first note comes from a later one.
            if (change == "late start") sections[0].Clear();
        });
        var report = ContentCheck.Run(m_Content);
        Assert.False(report.passed);
        Assert.Contains(report.failures, f => f.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void NotesDrawnTouchingOnALaneAreReported()
    {
        // 400 ms apart: far enough for a press, but at NORMAL's 6 s fall the two arrows overlap on screen.
        int end = LengthMs("Ropeknot");
        // Neither note is held, so the gap from the first one's end is the full 400 ms, under the
        // 502 in the message. The exact match also requires this to be the chart's only touching
        // pair.
        AppendPlayerSection("Ropeknot", "Ropeknot-easy.json", "[" + (end - 3000) + ",2,0],[" + (end - 2600) + ",2,0]");
        var report = ContentCheck.Run(m_Content);
        Assert.Contains(report.failures, f => f == "Data/Ropeknot/Ropeknot-easy.json: 1 note(s) drawn touching the note before them on their lane (start less than 502 ms after its end)");
    }

    [Fact]
    public void AChartThatDoesNotReadIsReported()
    {
        // The JSON breaks off after the key; the check must turn that into a failure line instead
        // of throwing.
        File.WriteAllText(Path.Combine(m_Content, "Data", "Ropeknot", "Ropeknot.json"), "{\"song\":");
        var report = ContentCheck.Run(m_Content);
        Assert.Contains(report.failures, f => f.StartsWith("Data/Ropeknot/Ropeknot.json: does not read", StringComparison.Ordinal));
    }

    [Fact]
    public void TheFirstSongsNotesMustEndWhereTheMatchCutsItShort()
    {
        // The note lies 2000 ms before the end, past the limit of 3000 ms before it that the
        // message names. Both charts get the same note, so only the difficulty can explain the
        // different outcome.
        int end = LengthMs("Tutorial");
        string entry = "[" + (end - 2000) + ",3,0]";
        AppendPlayerSection("Tutorial", "Tutorial.json", entry);
        AppendPlayerSection("Tutorial", "Tutorial-hard.json", entry);
        var report = ContentCheck.Run(m_Content);
        Assert.Contains(report.failures, f => f.StartsWith("Data/Tutorial/Tutorial.json: ", StringComparison.Ordinal) && f.Contains("outside the " + (end - 3000) + " ms", StringComparison.Ordinal));
        // CRAZY plays the instrumental to its end.
        Assert.DoesNotContain(report.failures, f => f.StartsWith("Data/Tutorial/Tutorial-hard.json", StringComparison.Ordinal));
    }
}
