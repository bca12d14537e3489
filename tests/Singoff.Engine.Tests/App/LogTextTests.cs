/*
 * Pins down how LogText makes arbitrary text fit for one log line. Quote wraps the text in quotes
 * and escapes it, Clean escapes without wrapping, and both cut long text and say how much was
 * dropped.
 */
namespace Singoff.Engine.Tests.App;

public class LogTextTests
{
    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("\u001b[31mred\u001b[0m", "\"\\x1B[31mred\\x1B[0m\"")]
    [InlineData("tab\there\r\nnext", "\"tab\\there\\r\\nnext\"")]
    [InlineData("say \"hi\" \\ bye", "\"say \\\"hi\\\" \\\\ bye\"")]
    [InlineData("abc\u202Edcba\u2066x\u2069\u200E\u200F\u061C", "\"abc\\u{202E}dcba\\u{2066}x\\u{2069}\\u{200E}\\u{200F}\\u{061C}\"")]
    [InlineData("\u009b2J\u007f\u2028", "\"\\u{009B}2J\\x7F\\u{2028}\"")]
    [InlineData("é ü 日本", "\"é ü 日本\"")]
    public void ControlAndDirectionCharactersAreEscapedInQuotes(string text, string expected)
    {
        Assert.Equal(expected, LogText.Quote(text));
    }

    [Fact]
    public void LongTextIsCutWithHowMuchWasLeftOut()
    {
        string quoted = LogText.Quote(new string('a', 10_000_000), max: 8);
        // 10,000,000 - 8 = 9,999,992; the note stands outside the closing quote.
        Assert.Equal("\"aaaaaaaa\"…(9999992 more)", quoted);
        Assert.Equal(new string('b', LogText.DefaultMax) + "…(20 more)", LogText.Clean(new string('b', LogText.DefaultMax + 20)));
    }

    [Fact]
    public void CleanLeavesPlainTextAsItIsAndOtherQuotesCanBeChosen()
    {
        Assert.Equal("Bell-Cord", LogText.Clean("Bell-Cord"));
        Assert.Equal("a\\x1Bb", LogText.Clean("a\u001bb"));
        Assert.Equal("'it\\'s'", LogText.Quote("it's", quote: '\''));
        // Null gives a bare word, so it differs from the quoted text "(none)".
        Assert.Equal("(none)", LogText.Quote(null));
        // Built here: a test case's text would lose the lone surrogate on its way to the test.
        Assert.Equal("\"lone \\u{D800} and pair \ud83c\udfb5\"", LogText.Quote("lone " + (char)0xD800 + " and pair \ud83c\udfb5"));
    }
}
