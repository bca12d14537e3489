/*
 * Plays lanes and screens with gamepad buttons queued on the engine's Input, beside the keyboard
 * where the two meet. Down and Up queue one change and run a frame, while tests that need several
 * changes in one frame queue them directly. Presses are judged by the goals' hold flags and the
 * match statistics: a press with no note to hit counts a miss, so the miss count shows whether a
 * press reached a lane.
 */
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Scenes;
using Singoff.Game.Screens;
using Singoff.Game.Settings;
using Singoff.Game.SongData;
using static Singoff.Game.Tests.Match.MatchFixture;

namespace Singoff.Game.Tests.Match;

[Collection("World")]
public class GamepadTests
{
    /// <summary>
    /// The button stays down after this until Up is called for the same button and pad, since the
    /// two are separate events.
    /// </summary>
    static void Down(MatchFixture f, GamepadButton button, int pad = 0)
    {
        Input.QueueButton(button, true, pad);
        f.host.Frame();
    }

    static void Up(MatchFixture f, GamepadButton button, int pad = 0)
    {
        Input.QueueButton(button, false, pad);
        f.host.Frame();
    }

    /// <summary>The match's HUD and screens over the fixture, built before the song so that the song shows on it.</summary>
    static PanelIngame Hud()
    {
        var canvas = new GameObject("HudCanvas");
        canvas.AddComponent<Canvas>();
        return MatchHud.Build(canvas.transform);
    }

    [Theory]
    [InlineData(GamepadButton.DpadLeft, NotePos.LEFT)]
    [InlineData(GamepadButton.DpadDown, NotePos.DOWN)]
    [InlineData(GamepadButton.DpadUp, NotePos.UP)]
    [InlineData(GamepadButton.DpadRight, NotePos.RIGHT)]
    [InlineData(GamepadButton.FaceLeft, NotePos.LEFT)]
    [InlineData(GamepadButton.FaceDown, NotePos.DOWN)]
    [InlineData(GamepadButton.FaceUp, NotePos.UP)]
    [InlineData(GamepadButton.FaceRight, NotePos.RIGHT)]
    public void PadButtonJudgesTheNoteOfItsLane(GamepadButton button, NotePos lane)
    {
        using var f = new MatchFixture();
        f.StartCountedIn(SongMode.HARD);
        var note = f.PlaceNote(NoteType.PLAYER, lane, 0.1f);
        // A second note at the same height in the next lane, with RIGHT (3) wrapping round to LEFT
        // (0), shows that the button judges only its own lane.
        var other = f.PlaceNote(NoteType.PLAYER, (NotePos)(((int)lane + 1) % 4), 0.1f);
        f.host.Frame();

        // Pad 1 is used, not the default 0, so a lane has to listen to more than the first pad.
        Down(f, button, pad: 1);

        Assert.Equal(1, f.driver.m_MatchStats.perfect);
        Assert.Equal(0, f.driver.m_MatchStats.miss);
        Assert.True(IsOut(note));
        Assert.False(IsOut(other));
        Assert.True(f.goals[(int)lane].m_IsHold);
        Up(f, button, pad: 1);
        Assert.False(f.goals[(int)lane].m_IsHold);
    }

    [Fact]
    public void APadButtonFromTheSettingsPlaysItsLaneAndTheDefaultOneNoLonger()
    {
        using var f = new MatchFixture();
        var settings = GameSettings.Current;
        // The list replaces the lane's default buttons, and Apply has to run before the presses
        // for it to count.
        settings.padButtons[(int)NotePos.UP] = [GamepadButton.RightShoulder];
        settings.Apply();
        f.StartCountedIn(SongMode.HARD);
        var note = f.PlaceNote(NoteType.PLAYER, NotePos.UP, 0.1f);
        f.host.Frame();

        Down(f, GamepadButton.FaceUp);
        Down(f, GamepadButton.DpadUp);
        Assert.False(f.goals[(int)NotePos.UP].m_IsHold);
        Down(f, GamepadButton.RightShoulder);

        // The zero covers the two default buttons as well: had either still reached the lane, it
        // would have judged the note or counted a miss.
        Assert.Equal((1, 0), (f.driver.m_MatchStats.perfect, f.driver.m_MatchStats.miss));
        Assert.True(IsOut(note));
        Assert.True(f.goals[(int)NotePos.UP].m_IsHold);
        Up(f, GamepadButton.RightShoulder);
        Assert.False(f.goals[(int)NotePos.UP].m_IsHold);
    }

    [Fact]
    public void LaneStaysDownWhileItsKeyOrEitherPadButtonHoldsItAndOnlyTheFirstIsAPress()
    {
        using var f = new MatchFixture();
        f.StartCountedIn(SongMode.HARD);
        var goal = f.goals[(int)NotePos.DOWN];

        Down(f, GamepadButton.FaceDown);
        // There is no note here, so the first press counts one miss, and that number must stand
        // still while other buttons join in.
        Assert.Equal(1, f.driver.m_MatchStats.miss);
        Down(f, GamepadButton.DpadDown);
        f.Press(NotePos.DOWN);
        // Four things now hold the lane: FaceDown and DpadDown on pad 0, the key, and FaceDown on
        // pad 2. The same button on two pads counts as two holders.
        Down(f, GamepadButton.FaceDown, pad: 2);
        Up(f, GamepadButton.FaceDown);
        Up(f, GamepadButton.DpadDown);
        f.Release(NotePos.DOWN);
        // Three of the four are up, and the lane is held by pad 2 alone.
        Assert.True(goal.m_IsHold);
        Assert.Equal(1, f.driver.m_MatchStats.miss);

        Up(f, GamepadButton.FaceDown, pad: 2);
        Assert.False(goal.m_IsHold);
        Assert.Equal(Color.white, f.buttons[(int)NotePos.DOWN].m_ImageButton!.color);
        Assert.False(f.goals[(int)NotePos.UP].m_IsHold || f.goals[(int)NotePos.LEFT].m_IsHold || f.goals[(int)NotePos.RIGHT].m_IsHold);
    }

    /// <summary>
    /// The lanes are closed to the player in the countdown, while time stands still, and while a
    /// screen, here the rating popup, is open over the match.
    /// </summary>
    [Theory]
    [InlineData("countdown")]
    [InlineData("still")]
    [InlineData("screen")]
    public void PadPressesReachNoLaneWhileTheLanesAreNotThePlayers(string when)
    {
        using var f = new MatchFixture();
        var hud = Hud();
        if (when == "countdown")
        {
            f.Start(Song1, SongMode.NORMAL, 60f);
            f.host.Frame();
        }
        else
        {
            f.StartCountedIn(SongMode.HARD);
            if (when == "still") Time.timeScale = 0f;
            else hud.m_PopupRate!.gameObject.SetActive(true);
            f.host.Frame();
        }

        // Buttons that move a screen's focus or do nothing there (A would press its button and close it).
        Down(f, GamepadButton.FaceUp);
        Down(f, GamepadButton.DpadLeft);
        f.host.Frames(3);

        Assert.Equal(0, f.driver.m_MatchStats.miss);
        Assert.False(f.goals[(int)NotePos.UP].m_IsHold || f.goals[(int)NotePos.LEFT].m_IsHold);
        // The time scale is static, so it is put back for the tests that follow.
        Time.timeScale = 1f;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PauseAndALanePressInOneFramePauseAndTheLaneIsNoPress(bool pad)
    {
        using var f = new MatchFixture();
        var hud = Hud();
        f.Start(Song1, SongMode.CRAZY, 60f);
        // The music must have begun, because a pause is not taken during the countdown.
        Assert.True(f.host.Until(() => f.driver.IsStartCountTime, 600));

        if (pad) Input.QueueButton(GamepadButton.Start, true);
        else Input.QueueKey(KeyCode.Escape, true);
        // Everything is queued before a single frame, so the pause and both lane presses, one by
        // key and one by pad, arrive in the same update. The pause has to win whatever is pressed
        // with it.
        Input.QueueKey(KeyCode.LeftArrow, true);
        Input.QueueButton(GamepadButton.FaceUp, true);
        f.host.Frame();

        Assert.True(hud.m_PanelPause!.activeSelf);
        Assert.Equal(0, f.driver.m_MatchStats.miss);
        Assert.False(f.goals[(int)NotePos.LEFT].m_IsHold || f.goals[(int)NotePos.UP].m_IsHold);
        Time.timeScale = 1f;
    }

    [Fact]
    public void StartPausesDuringTheMusicTheDpadAndANavigateThePauseScreenAndTheResumingPressIsNoLanePress()
    {
        using var f = new MatchFixture();
        var hud = Hud();
        f.Start(Song1, SongMode.CRAZY, 60f);

        // Counting in: Start does nothing.
        f.host.Frames(10);
        Input.QueueButton(GamepadButton.Start, true);
        Input.QueueButton(GamepadButton.Start, false);
        f.host.Frames(2);
        Assert.False(hud.m_PanelPause!.activeSelf);

        Assert.True(f.host.Until(() => f.driver.IsStartCountTime, 600));
        // During play B is the RIGHT lane, not a cancel.
        Down(f, GamepadButton.FaceRight);
        Up(f, GamepadButton.FaceRight);
        Assert.False(hud.m_PanelPause.activeSelf);
        // This one miss, from B in an empty lane, is the figure the later checks compare with: any
        // press that leaked out of the pause screen would raise it.
        Assert.Equal(1, f.driver.m_MatchStats.miss);

        Down(f, GamepadButton.Start);
        Up(f, GamepadButton.Start);
        Assert.True(hud.m_PanelPause.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(f.driver.m_AudioInst!.isPlaying);

        var pause = hud.m_PanelPause.GetComponent<PanelPause>()!;
        var resume = pause.m_ButtonResume!;
        // Opening the screen selects Resume by itself, so the D-pad has a place to start from:
        // down goes to Restart and up comes back.
        Assert.Same(resume, EventSystem.selected);
        Down(f, GamepadButton.DpadDown);
        Up(f, GamepadButton.DpadDown);
        Assert.Same(pause.m_ButtonRestart, EventSystem.selected);
        Down(f, GamepadButton.DpadUp);
        Up(f, GamepadButton.DpadUp);
        Assert.Same(resume, EventSystem.selected);
        // A is both the screen's confirm and the DOWN lane. Its press closes the screen while the
        // button is still down, so the lane must not take that press as its own.
        Down(f, GamepadButton.FaceDown);
        Assert.False(hud.m_PanelPause.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(f.driver.m_AudioInst.isPlaying);
        Up(f, GamepadButton.FaceDown);
        Assert.Equal(1, f.driver.m_MatchStats.miss);
        Assert.False(f.goals[(int)NotePos.DOWN].m_IsHold);

        // And B on the pause screen resumes as its cancel, without pressing RIGHT either.
        Down(f, GamepadButton.Start);
        Up(f, GamepadButton.Start);
        // B cancels here but is the RIGHT lane in play, so the miss count must stay at one after
        // the match resumes.
        Down(f, GamepadButton.FaceRight);
        Up(f, GamepadButton.FaceRight);
        Assert.False(hud.m_PanelPause.activeSelf);
        Assert.Equal(1, f.driver.m_MatchStats.miss);
    }
}
