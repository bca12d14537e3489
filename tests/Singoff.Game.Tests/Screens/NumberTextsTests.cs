/*
 * Checks the text that NumberTexts and SongProgress give for a number, and that fetching it
 * allocates nothing. The allocation tests make one call first, read the thread's allocation
 * counter, ask for a whole range of values and compare the counter again.
 */
using Singoff.Game.Screens;

namespace Singoff.Game.Tests.Screens;

/// <summary>The HUD's number texts: right, and free of allocation even for a value shown for the first time.</summary>
public class NumberTextsTests
{
    [Theory]
    [InlineData(0, "0.00%")]
    [InlineData(9753, "97.53%")]
    [InlineData(10000, "100.00%")]
    public void APercentReadsWithTwoDecimals(int hundredths, string text) => Assert.Equal(text, NumberTexts.Percent(hundredths));

    [Fact]
    public void EveryKeptValueIsShownWithoutAllocating()
    {
        // This first call lets one-time setup of the class happen before the counter is read, so
        // it isn't counted.
        Assert.Equal("0", NumberTexts.Whole(0));
        // The counter covers this thread only, so work on other threads can't disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int h = 0; h <= 10000; h++) NumberTexts.Percent(h);
        for (int n = 0; n <= NumberTexts.CachedWholes; n++) NumberTexts.Whole(n);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(("1234", "99.99%"), (NumberTexts.Whole(1234), NumberTexts.Percent(9999)));
    }

    [Fact]
    public void EverySongTimeLeftIsShownWithoutAllocating()
    {
        Assert.Equal("0:00", SongProgress.TimeText(0));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 0; s < 3600; s++) SongProgress.TimeText(s);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 125 seconds are 2 minutes and 5, with the seconds padded to two digits. 5000 is past the
        // hour and shows the highest text, 59:59.
        Assert.Equal(("2:05", "59:59"), (SongProgress.TimeText(125), SongProgress.TimeText(5000)));
    }
}
