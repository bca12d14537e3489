/*
 * Checks the signed timing error of a press, in milliseconds, and the figures kept from those
 * errors. The first tests feed HitErrors plain numbers: OffsetMs turns a distance and a speed into
 * an offset, Add stores it, and the ring, mean and spread are read back. The last two play a match
 * through MatchFixture and read the driver's m_HitErrors, so they also cover which events reach
 * Add. There the expected offsets are worked out from note positions read just before the press.
 */
using Singoff.Engine;
using Singoff.Game.Match;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.Match;

[Collection("World")]
public class HitErrorsTests
{
    /// <summary>
    /// The offset is the distance still to fall divided by the speed, with the sign turned so that
    /// a note above the receptor gives a negative value. In the last row the note is 0.78 above at
    /// 7.8 units a second, so it is 0.1 s early: -100 ms. Comparing to 3 decimals absorbs the
    /// rounding of the float inputs.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.3f, 3f, -100.0)]   // still above the receptor: early
    [InlineData(0f, -0.3f, 3f, 100.0)]   // already past it: late
    [InlineData(-9.4f, -9.4f, 7.8f, 0.0)]
    [InlineData(-9.4f, -8.62f, 7.8f, -100.0)]
    public void OffsetIsTheTimeTheNoteIsFromTheReceptorEarlyNegativeLatePositive(float receptorY, float noteY, float speed, double expectedMs)
    {
        Assert.Equal(expectedMs, HitErrors.OffsetMs(receptorY, noteY, speed), 3);
    }

    /// <summary>
    /// Whatever OffsetMs returns for these speeds goes straight into Add, so the rule pinned is
    /// that of the pair: no time can be derived, and neither the count nor the ring may change.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void ANoteThatDoesNotFallGivesNoOffsetAndNothingIsRecorded(float speed)
    {
        var errors = new HitErrors();

        errors.Add(HitErrors.OffsetMs(0f, 0.5f, speed));

        Assert.Equal(0, errors.count);
        Assert.Equal(0, errors.RecentLength);
    }

    /// <summary>
    /// The three counts cover a partly filled ring, a full one and one that has wrapped. After 47
    /// presses the age 0 entry is 47 and the age 19 entry is 28, while count still says 47.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(20)]
    [InlineData(47)]
    public void TheRingKeepsTheLastTwentyLatestFirst(int presses)
    {
        var errors = new HitErrors();
        for (int i = 1; i <= presses; i++) errors.Add(i);

        Assert.Equal(presses, errors.count);
        Assert.Equal(Math.Min(presses, HitErrors.RecentCount), errors.RecentLength);
        for (int age = 0; age < errors.RecentLength; age++) Assert.Equal(presses - age, errors.GetRecent(age));
        // The first age past the filled part must throw even when the ring has unused slots: after
        // one press GetRecent(1) is refused instead of giving a zero.
        Assert.Throws<ArgumentOutOfRangeException>(() => errors.GetRecent(errors.RecentLength));
    }

    /// <summary>
    /// The spread divides by the number of presses, not by one less: the first row's squared
    /// deviations add up to 32, and 32 / 8 = 4 gives 2. That is why repeating a row leaves both
    /// figures unchanged. The last row has small deviations on a mean of a million (90 / 4 = 22.5,
    /// root 4.743), which a method subtracting huge squares could lose.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 2, 4, 4, 4, 5, 5, 7, 9 }, 5.0, 2.0)]
    [InlineData(new double[] { -10, 10 }, 0.0, 10.0)]
    [InlineData(new double[] { -37.5 }, -37.5, 0.0)]
    [InlineData(new double[] { 1e6 + 4, 1e6 + 7, 1e6 + 13, 1e6 + 16 }, 1e6 + 10, 4.7434164902525691)]
    public void MeanAndSpreadCoverEveryPressOfTheMatch(double[] offsets, double mean, double spread)
    {
        var errors = new HitErrors();
        // More than the ring holds: the figures are the whole match's, not the meter's.
        for (int round = 0; round < 6; round++)
            foreach (var o in offsets) errors.Add(o);

        Assert.Equal(mean, errors.mean, 6);
        Assert.Equal(spread, errors.StandardDeviation, 6);

        // Reset has to clear the running totals as well as the ring, and with no presses the mean
        // and the spread must read 0, not the NaN of a division by zero.
        errors.Reset();
        Assert.Equal(0, errors.count);
        Assert.Equal(0, errors.RecentLength);
        Assert.Equal(0.0, errors.mean);
        Assert.Equal(0.0, errors.StandardDeviation);
    }

    // At a millisecond a frame the note moves 3 thousandths of a unit between the last look and the press.
    const double OneFrameMs = 1.0;

    [Fact]
    public void AnEarlyAndALatePressInAMatchRecordTheirSignedOffsets()
    {
        using var f = new MatchFixture();
        f.StartCountedIn(SongMode.HARD);
        // The step shrinks after the count-in, so that a note moves very little between the
        // position read below and the press.
        f.host.step = 0.001;
        // Both notes start together but in different lanes, so the early press on LEFT cannot take
        // the note meant for the late press on DOWN.
        f.driver.SpawBeatNote(NoteType.PLAYER, NotePos.LEFT, 0f, 0);
        f.driver.SpawBeatNote(NoteType.PLAYER, NotePos.DOWN, 0f, 0);
        var early = f.driver.m_BeatNotes[0];
        var late = f.driver.m_BeatNotes[1];
        float speed = early.m_Speed;

        Assert.True(f.host.Until(() => early.Transform.position.Y <= MatchFixture.ReceptorY + 0.45f));
        double earlyMs = -(early.Transform.position.Y - MatchFixture.ReceptorY) / speed * 1000.0;
        f.Press(NotePos.LEFT);
        Assert.True(f.host.Until(() => late.Transform.position.Y <= MatchFixture.ReceptorY - 0.3f));
        double lateMs = -(late.Transform.position.Y - MatchFixture.ReceptorY) / speed * 1000.0;
        f.Press(NotePos.DOWN);

        var errors = f.driver.m_HitErrors;
        Assert.Equal(2, errors.count);
        // Age 1 is the older, early press. Both ranges allow one frame further from zero than the
        // offset computed from the position, plus a little rounding.
        Assert.InRange(errors.GetRecent(1), earlyMs - OneFrameMs, earlyMs + 1e-3);
        Assert.InRange(errors.GetRecent(0), lateMs - 1e-3, lateMs + OneFrameMs + 1e-3);
        Assert.True(errors.GetRecent(1) < -140.0, "the press before the note arrived is early");
        Assert.True(errors.GetRecent(0) > 95.0, "the press after the note passed is late");
        Assert.Equal(2, f.driver.m_MatchStats.cool + f.driver.m_MatchStats.great + f.driver.m_MatchStats.bad + f.driver.m_MatchStats.perfect);
    }

    [Fact]
    public void TrailPiecesAndMissesRecordNothingAndANewMatchStartsAfresh()
    {
        using var f = new MatchFixture();
        f.StartCountedIn(SongMode.HARD);
        f.driver.SpawBeatNote(NoteType.PLAYER, NotePos.LEFT, 1f, 0);
        var held = f.driver.m_BeatNotes[0];
        Assert.NotEmpty(held.m_LineNotes);
        f.driver.SpawBeatNote(NoteType.PLAYER, NotePos.UP, 0f, 0);

        Assert.True(f.host.Until(() => held.Transform.position.Y <= MatchFixture.ReceptorY));
        f.host.KeyDown(LaneKeysOf(NotePos.LEFT));
        // The hold takes every piece of the trail; the note on UP falls past its receptor unpressed.
        f.host.Seconds(4.5);
        f.Press(NotePos.RIGHT);

        // The one offset belongs to the head of the held note; its trail pieces add none.
        Assert.Equal(1, f.driver.m_HitErrors.count);
        // One miss is the UP note that fell past, the other the press on the empty RIGHT lane.
        // Neither has an offset to record.
        Assert.Equal(2, f.driver.m_MatchStats.miss);

        f.StartCountedIn(SongMode.HARD);
        Assert.Equal(0, f.driver.m_HitErrors.count);
    }

    static KeyCode LaneKeysOf(NotePos lane) => MatchFixture.LaneKeys[(int)lane];
}
