/*
 * Pins the text format that InputScript.Parse reads: a time in seconds, down or up, and a lane on
 * each line. Good lines become tuples in script.events in the order of the text, and a bad one
 * throws a FormatException whose message leads with the given name and the line number. The text
 * is passed in directly, so no file and no engine host are needed.
 */
using System.Globalization;
using Singoff.Game.Match;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.Match;

public class InputScriptTests
{
    /// <summary>
    /// Runs of blanks and tabs separate the fields, letter case is ignored, a trailing carriage
    /// return is dropped and exponents are allowed: 1e1 is 10 seconds.
    /// </summary>
    [Theory]
    [InlineData("0 down LEFT", 0.0, true, NotePos.LEFT)]
    [InlineData("1.25 up RIGHT", 1.25, false, NotePos.RIGHT)]
    [InlineData("  3\tDown   up  ", 3.0, true, NotePos.UP)]
    [InlineData("2.5 UP down\r", 2.5, false, NotePos.DOWN)]
    [InlineData("1e1 down LEFT", 10.0, true, NotePos.LEFT)]
    public void AGoodLineGivesItsEvent(string line, double time, bool down, NotePos lane)
    {
        var script = InputScript.Parse(line, "script.txt");
        Assert.Equal([(time, down, lane)], script.events);
    }

    [Fact]
    public void BlankAndCommentLinesAreSkippedAndOrderIsKept()
    {
        // Two events may share a time, as at 1 s here, and then keep their order. A comment may be
        // indented, and line ends may be mixed.
        var script = InputScript.Parse("# warm-up\n\n1 down LEFT\r\n   # held\n1 down UP\n1.5 up LEFT\n\n2 up UP\n", "s.txt");
        Assert.Equal(
            [(1.0, true, NotePos.LEFT), (1.0, true, NotePos.UP), (1.5, false, NotePos.LEFT), (2.0, false, NotePos.UP)],
            script.events);
        Assert.Empty(InputScript.Parse("", "empty.txt").events);
    }

    [Theory]
    [InlineData("1 down LEFT\n2 down UP\nbad line", "script.txt:3: expected SECONDS down|up LANE")]
    [InlineData("1 down", "script.txt:1: expected SECONDS down|up LANE")]
    [InlineData("1 down LEFT extra", "script.txt:1: expected SECONDS down|up LANE")]
    [InlineData("# c\n1 press LEFT", "script.txt:2: expected SECONDS down|up LANE")]
    [InlineData("1 down MIDDLE", "script.txt:1: expected SECONDS down|up LANE")]
    [InlineData("1,5 down LEFT", "script.txt:1: expected SECONDS down|up LANE")]
    [InlineData("NaN down LEFT", "script.txt:1: expected SECONDS down|up LANE")]
    [InlineData("Infinity up LEFT", "script.txt:1: expected SECONDS down|up LANE")]
    [InlineData("-0.5 down LEFT", "script.txt:1: time must be 0 or more")]
    [InlineData("2 down LEFT\n\n1.5 up LEFT", "script.txt:3: time 1.5 is earlier than the event before it (2)")]
    public void ABadLineIsRefusedWithTheFileAndTheLine(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text, "script.txt"));
        Assert.StartsWith(expected, e.Message);
    }

    // A message quotes the bad line escaped and cut: no terminal escape acts, no direction override turns the text
    // round, and a huge line costs a line of the log.
    [Theory]
    [InlineData("1 down \u001b[2J\u001b]0;owned\u0007", "script.txt:1: expected SECONDS down|up LANE (got '1 down \\x1B[2J\\x1B]0;owned\\x07')")]
    [InlineData("1 down LEFT\u202E txt", "script.txt:1: expected SECONDS down|up LANE (got '1 down LEFT\\u{202E} txt')")]
    [InlineData("\0\u0001\u00ff\u009b1m", "script.txt:1: expected SECONDS down|up LANE (got '\\x00\\x01\u00ff\\u{009B}1m')")]
    [InlineData("long", "script.txt:1: expected SECONDS down|up LANE (got '1 down xxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx'\u2026(9999927 more))")]
    public void OutsideTextInAMessageIsEscapedAndCut(string text, string expected)
    {
        // The long text is built here because it is too big for an attribute. It has 10,000,007
        // characters; the message keeps the first 80 and reports the other 9,999,927.
        if (text == "long") text = "1 down " + new string('x', 10_000_000);
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text, "script.txt"));
        Assert.Equal(expected, e.Message);
    }

    /// <summary>
    /// German writes the decimal sign as a comma and groups digits with a point, so a parser that
    /// followed the culture would misread 1.5 and accept 1,5. The old culture is put back in the
    /// finally block so that later tests do not inherit it.
    /// </summary>
    [Fact]
    public void NumbersAreReadTheSameWhateverTheCulture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal(1.5, InputScript.Parse("1.5 down LEFT", "s.txt").events[0].time);
            Assert.Throws<FormatException>(() => InputScript.Parse("1,5 down LEFT", "s.txt"));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }
}
