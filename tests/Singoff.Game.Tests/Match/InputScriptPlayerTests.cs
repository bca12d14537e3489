/*
 * Checks on which frame a scripted lane event fires and that it reaches the lane's button. Most
 * tests put a RecordingPlayer beside a bare SongGenerate, start the match by hand and step a
 * HeadlessHost, then compare the logged frames. Script time counts from the session's
 * matchStartedAt, so StartMatchNow decides where second 0 lies. The last test uses the real player
 * from InputScriptPlayer.Attach with four wired buttons and reads the result from their colours.
 */
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Engine.UI;
using Singoff.Game.Match;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.Match;

/// <summary>
/// xUnit runs the classes of one collection one after another, which these need because they share
/// static engine state such as Time.
/// </summary>
[Collection("World")]
public class InputScriptPlayerTests
{
    /// <summary>
    /// Replaces the last step alone: the inherited code still decides when an event is due, but
    /// Fire logs it and leaves the driver untouched.
    /// </summary>
    sealed class RecordingPlayer : InputScriptPlayer
    {
        public readonly List<(int frame, NotePos lane, bool down)> fired = new();

        protected override void Fire(SongGenerate driver, NotePos lane, bool down) => fired.Add((Time.frameCount, lane, down));
    }

    static SongGenerate Driver() => new GameObject("Driver").AddComponent<SongGenerate>();

    /// <summary>
    /// Skips the countdown by writing the session directly. The current engine time becomes second
    /// 0 of the script.
    /// </summary>
    static void StartMatchNow(SongGenerate driver)
    {
        driver.m_Session.started = true;
        driver.m_Session.matchStartedAt = Time.timeAsDouble;
    }

    static RecordingPlayer Player(string script)
    {
        var player = new GameObject("Script").AddComponent<RecordingPlayer>();
        player.m_Script = InputScript.Parse(script, "test.txt");
        return player;
    }

    [Fact]
    public void EachEventFiresOnTheFirstFrameItsTimeHasComeInScriptOrder()
    {
        // Quarter-second frames add up exactly, so each event's frame is known.
        using var host = new HeadlessHost(step: 0.25);
        StartMatchNow(Driver());
        var player = Player("0 down LEFT\n0.5 down UP\n0.5 up LEFT\n0.6 down RIGHT\n1 up UP\n1 up RIGHT\n");

        host.Frames(5);

        // Frame n stands at n × 0.25 s. The event at 0 s waits for frame 1, the first to run; 0.6
        // s lies between frames 2 and 3 and so fires on 3; events due together keep the order of
        // their lines.
        Assert.Equal(
            [(1, NotePos.LEFT, true), (2, NotePos.UP, true), (2, NotePos.LEFT, false), (3, NotePos.RIGHT, true),
             (4, NotePos.UP, false), (4, NotePos.RIGHT, false)],
            player.fired);
        Assert.Equal(6, player.m_NextEvent);
    }

    [Fact]
    public void TheClockStartsWithTheMatchAndStandsStillWhilePaused()
    {
        using var host = new HeadlessHost(step: 0.25);
        var driver = Driver();
        var player = Player("0.5 down DOWN\n1 up DOWN\n");

        host.Frames(8); // no match yet: nothing fires, however late it is
        Assert.Empty(player.fired);

        StartMatchNow(driver); // at 2 s, between frames 8 and 9
        // Frame 10 stands at 2.5 s, half a second after the start, so the first event is due
        // there.
        host.Frames(2);
        Assert.Equal([(10, NotePos.DOWN, true)], player.fired);

        // Frames go on being counted at time scale 0 but the clock does not move, so frames 11 to
        // 20 bring the second event no closer. It comes due at 3 s, on frame 22.
        Time.timeScale = 0f;
        host.Frames(10);
        Assert.Single(player.fired);

        Time.timeScale = 1f;
        host.Frames(2);
        Assert.Equal([(10, NotePos.DOWN, true), (22, NotePos.DOWN, false)], player.fired);
    }

    /// <summary>
    /// A sixtieth of a second has no exact binary form, so 30 added steps may land a hair off 0.5.
    /// The event must still fire on frame 30 and not slip to 31.
    /// </summary>
    [Theory]
    [InlineData(0.5, 30)]
    [InlineData(1.0, 60)]
    [InlineData(2.0, 120)]
    public void AnEventOnAWholeFrameFiresOnThatFrameAtSixtyFramesASecond(double seconds, int frame)
    {
        using var host = new HeadlessHost();
        StartMatchNow(Driver());
        var player = Player(seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " down LEFT");

        host.Frames(frame);

        Assert.Equal([(frame, NotePos.LEFT, true)], player.fired);
    }

    /// <summary>
    /// Which of the two plays is left open. What matters is that one fires both events and the
    /// other none, since two active players would press every lane twice.
    /// </summary>
    [Fact]
    public void ASecondPlayerOfTheSameScriptStandsAside()
    {
        using var host = new HeadlessHost(step: 0.25);
        StartMatchNow(Driver());
        var first = Player("0 down LEFT\n0.5 up LEFT\n");
        var second = new GameObject("Again").AddComponent<RecordingPlayer>();
        second.m_Script = first.m_Script;

        host.Frames(3);

        Assert.Equal(2, first.fired.Count + second.fired.Count);
        Assert.True(first.fired.Count == 0 || second.fired.Count == 0);
        // Attach on a script that already has a player must hand back the one that is playing, not
        // add another.
        Assert.Same(InputScriptPlayer.Attach(first.m_Script!), first.fired.Count > 0 ? first : second);
    }

    [Fact]
    public void DownAndUpPressAndReleaseTheLanesButtons()
    {
        using var host = new HeadlessHost(step: 0.25);
        var driver = Driver();
        var buttons = new BeatButton[4];
        for (int i = 0; i < 4; i++)
        {
            var go = new GameObject("Lane" + i);
            buttons[i] = go.AddComponent<BeatButton>();
            buttons[i].m_NotePos = (NotePos)i;
            buttons[i].m_ImageButton = go.AddComponent<Image>();
        }
        (driver.m_BeatButton_Left, driver.m_BeatButton_Down, driver.m_BeatButton_Up, driver.m_BeatButton_Right) =
            (buttons[0], buttons[1], buttons[2], buttons[3]);
        host.Frame();
        foreach (var b in buttons) b.Active(true);
        StartMatchNow(driver);
        var player = InputScriptPlayer.Attach(InputScript.Parse("0 down UP\n0 down RIGHT\n0.5 up UP\n", "test.txt"));

        // The events at 0 s are due by now. Grey marks a lane held down and white a free one, so
        // UP and RIGHT have changed and the other two have not.
        host.Frame();
        Assert.Equal(Color.white, buttons[0].m_ImageButton!.color);
        Assert.Equal(Color.white, buttons[1].m_ImageButton!.color);
        Assert.Equal(Color.gray, buttons[2].m_ImageButton!.color);
        Assert.Equal(Color.gray, buttons[3].m_ImageButton!.color);

        // UP's release at 0.5 s comes due within these frames. RIGHT has no up event in the script
        // and so stays held.
        host.Frames(2);
        Assert.Equal(Color.white, buttons[2].m_ImageButton!.color);
        Assert.Equal(Color.gray, buttons[3].m_ImageButton!.color);
        Assert.Equal(3, player.m_NextEvent);
    }
}
