/*
 * Checks how ReadData chooses a chart file for a difficulty and when it reuses a song it has
 * already read. GetSongFromData looks in m_Songs first, and on a miss reads the file and appends
 * the result, while GetSong only looks. The tests write charts through ChartFixture, then compare
 * object identity, the size of m_Songs and the log to tell a cached answer from a fresh read.
 */
using Singoff.Game.SongData;
using static Singoff.Game.Tests.SongData.ChartFixture;

namespace Singoff.Game.Tests.SongData;

[Collection("World")]
public sealed class ChartCacheTests
{
    [Theory]
    [InlineData(SongMode.NORMAL, "Foo-easy", 1f)]
    [InlineData(SongMode.HARD, "Foo", 2f)]
    [InlineData(SongMode.CRAZY, "Foo-hard", 3f)]
    public void DifficultyPicksTheFileSuffix(SongMode mode, string fileName, float speed)
    {
        // Three files lie side by side with different speeds, so the speed shows which one was
        // really read.
        using var f = new ChartFixture();
        f.Write("Data/Foo/Foo-easy", Chart("", "\"needsVoices\":true,\"speed\":1"));
        f.Write("Data/Foo/Foo", Chart("", "\"needsVoices\":true,\"speed\":2"));
        f.Write("Data/Foo/Foo-hard", Chart("", "\"needsVoices\":true,\"speed\":3"));

        var song = f.data.GetSongFromData("Foo", mode);

        Assert.Equal(speed, song.speed);
        Assert.Equal(fileName, song.fileName);
        Assert.Equal(mode, song.songMode);
        Assert.Same(song, f.data.GetSong("Foo", mode));
        Assert.Single(f.data.m_Songs);
    }

    [Fact]
    public void SecondRequestReturnsTheSameSongWithoutReading()
    {
        using var f = new ChartFixture();
        string file = f.Write("Data/Foo/Foo", Chart(Section("[1000,0,0]")));
        var first = f.data.GetSongFromData("Foo", SongMode.HARD);
        // With the file gone a second read would fail, so success proves that the song came from
        // memory.
        File.Delete(file);

        Assert.Same(first, f.data.GetSongFromData("Foo", SongMode.HARD));
        Assert.Single(f.data.m_Songs);
        Assert.Null(f.data.GetSong("Foo", SongMode.CRAZY));
    }

    /// <summary>
    /// The cache compares the requested name with the song value inside the chart, and letter case
    /// counts. A chart calling itself "foo" is never found under "Foo", so each request reads it
    /// again and adds another entry.
    /// </summary>
    [Fact]
    public void ChartWhoseSongValueDiffersIsReadAgainAndAppended()
    {
        using var f = new ChartFixture();
        f.Write("Data/Foo/Foo", Chart("").Replace("\"song\":\"Foo\"", "\"song\":\"foo\""));

        var first = f.data.GetSongFromData("Foo", SongMode.HARD);
        var second = f.data.GetSongFromData("Foo", SongMode.HARD);

        Assert.NotSame(first, second);
        Assert.Equal(new[] { first, second }, f.data.m_Songs);
        Assert.Equal("foo", first.songName);
        Assert.Null(f.data.GetSong("Foo", SongMode.HARD));
        Assert.Same(first, f.data.GetSong("foo", SongMode.HARD));
    }

    [Fact]
    public void RequestLogsTheNameAndAReadLogsTheSong()
    {
        using var f = new ChartFixture();
        f.Write("Data/Foo/Foo", Chart(""));

        f.data.GetSongFromData("Foo", SongMode.HARD);
        f.data.GetSongFromData("Foo", SongMode.HARD);

        // The name is logged on each request and the song only on a read, so two requests with one
        // read give three lines.
        Assert.Equal(new[] { "Song Name Foo", "Song Foo", "Song Name Foo" }, f.log);
    }

    /// <summary>
    /// A song enters m_Songs only after its whole chart has been read, so a corrected file works on
    /// the next request without any clearing.
    /// </summary>
    [Fact]
    public void FailedReadCachesNothingAndALaterRequestReadsAgain()
    {
        using var f = new ChartFixture();
        f.Write("Data/Foo/Foo", Chart(Section("[1000,\"x\",0]")));
        Assert.Throws<ChartException>(() => f.data.GetSongFromData("Foo", SongMode.HARD));
        Assert.Empty(f.data.m_Songs);

        f.Write("Data/Foo/Foo", Chart(Section("[1000,1,0]")));
        var song = f.data.GetSongFromData("Foo", SongMode.HARD);

        Assert.Same(song, Assert.Single(f.data.m_Songs));
    }
}
