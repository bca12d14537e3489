using Singoff.Engine;
using Singoff.Game.Match;
using Singoff.Game.SongData;
using static Singoff.Game.Tests.Match.MatchFixture;

namespace Singoff.Game.Tests.Match;

/// <summary>
/// A key press the host stamped when it happened (the window reads input late while it draws) is judged and recorded at
/// its stamp, however late the frame that takes it.
/// </summary>
[Collection("World")]
public class PressStampTests
{
    [Theory]
    // Offset of the press from its note, ms; how long after the press the frame that reads it comes, ms.
    [InlineData(0.0, 14.0)]
    [InlineData(-21.5, 9.0)]
    [InlineData(17.25, 30.0)]
    public void AStampedPressIsJudgedAndRecordedAtItsStamp(double offsetMs, double readLateMs)
    {
        using var f = new MatchFixture();
        // Slow frames, as while a software draw runs.
        f.host.step = 1.0 / 60.0;
        f.Start(Song1, SongMode.CRAZY, 4f, Section(true, (1000, 1, 0)));
        double noteTime = Time.timeAsDouble + 1.0 + SongGenerate.GetDelayTime(SongMode.CRAZY);
        double pressAt = noteTime + offsetMs / 1000.0;

        while (Time.timeAsDouble + f.host.step < pressAt + readLateMs / 1000.0) f.host.Frame();
        // The stamp is on the unscaled clock, as the host takes it.
        Input.QueueKey(LaneKeys[1], true, Time.unscaledTimeAsDouble - (Time.timeAsDouble - pressAt));
        f.host.Frame();
        f.host.KeyUp(LaneKeys[1]);
        f.host.Frame();

        Assert.Equal(1, f.driver.m_HitErrors.count);
        Assert.Equal(offsetMs, f.driver.m_HitErrors.mean, 3);
        Assert.Equal(1, f.driver.m_MatchStats.perfect);

        Assert.True(f.host.Until(() => f.driver.m_LastReplay != null, 600), "the song never ended");
        var press = f.driver.m_LastReplay!.events[0];
        Assert.True(press.down);
        Assert.Equal(f.driver.SongTimeAt(pressAt), press.time, 6);
    }

    [Fact]
    public void AStampFromTheFutureOrFarBackIsKeptToTheFrame()
    {
        using var f = new MatchFixture();
        f.host.step = 1.0 / 60.0;
        f.StartCountedIn(SongMode.CRAZY);
        var heard = new List<LaneActionEvent>();
        LaneInput.Listen(heard.Add);
        Input.QueueKey(LaneKeys[0], true, Time.unscaledTimeAsDouble + 5);
        Input.QueueKey(LaneKeys[2], true, Time.unscaledTimeAsDouble - 50);
        f.host.Frame();

        Assert.Equal(2, heard.Count);
        Assert.Equal(Time.timeAsDouble, heard[0].at, 9);
        Assert.Equal(Time.timeAsDouble - Time.deltaTime - 0.25, heard[1].at, 9);
    }
}
