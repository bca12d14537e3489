/*
 * Follows the lane buttons from raw keys and mouse to the goal's m_IsHold, the column's colour and
 * the miss count. No notes are placed, so a press on a lane counts as a miss, and the tests use
 * that counter to tell how many presses were taken. Input is queued first and takes effect when
 * the host runs a frame, whereas OnPressBeatButton and SetKeys act at once.
 */
using System.Numerics;
using Singoff.Engine;
using Singoff.Game.Match;
using Singoff.Game.SongData;
using static Singoff.Game.Tests.Match.MatchFixture;

namespace Singoff.Game.Tests.Match;

[Collection("World")]
public class LaneButtonTests
{
    /// <summary>
    /// The rectangle's own coordinates are used as the mouse position, so this point lies on the
    /// button.
    /// </summary>
    static Vector2 Centre(BeatButton button)
    {
        var r = button.m_ImageButton!.rectTransform.rect;
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    [Fact]
    public void LaneIsDownWhileAnyOfItsKeysOrTheMouseHoldsItAndOnlyTheFirstIsAPress()
    {
        using var f = new MatchFixture();
        f.StartCountedIn(SongMode.HARD);
        var goal = f.goals[0];
        var image = f.buttons[0].m_ImageButton!;

        f.host.KeyDown(KeyCode.LeftArrow);
        f.host.Frame();
        Assert.True(goal.m_IsHold);
        Assert.Equal(Color.gray, image.color);
        Assert.Equal(1, f.driver.m_MatchStats.miss);

        // A second key and the mouse join in, then the keys leave one at a time. The lane stays
        // down on the mouse alone, and the count stays at 1 because joining a held lane is no new
        // press.
        f.host.KeyDown(KeyCode.D);
        f.host.Frame();
        // The pointer has to be on the column before the button goes down, since the column under
        // it decides the lane.
        Input.SetMousePosition(Centre(f.buttons[0]));
        Input.QueueMouseButton(0, true);
        f.host.Frame();
        f.host.KeyUp(KeyCode.LeftArrow);
        f.host.Frame();
        f.host.KeyUp(KeyCode.D);
        f.host.Frame();
        Assert.True(goal.m_IsHold);
        Assert.Equal(1, f.driver.m_MatchStats.miss);

        Input.QueueMouseButton(0, false);
        f.host.Frame();
        Assert.False(goal.m_IsHold);
        Assert.Equal(Color.white, image.color);

        // A tap goes down and up between two frames. It must not be lost: the lane is held for one
        // whole frame and released on the next.
        f.host.Tap(KeyCode.D);
        f.host.Frame();
        Assert.True(goal.m_IsHold);
        f.host.Frame();
        Assert.False(goal.m_IsHold);
        Assert.Equal(2, f.driver.m_MatchStats.miss);

        f.host.Click(Centre(f.buttons[1]));
        f.host.Frames(2);
        Assert.Equal(3, f.driver.m_MatchStats.miss);
        Assert.Same(f.judgementSprites[(int)GoalBeat.MISS], f.goals[1].m_ImageTextResult!.sprite);
    }

    /// <summary>
    /// Start leaves the countdown running, unlike StartCountedIn. An inactive column is grey, the
    /// same colour as a held one, so IsActive, the hold flag and the miss count are checked as
    /// well.
    /// </summary>
    [Fact]
    public void DuringTheCountdownTheLanesTakeNothingNotEvenAColourChange()
    {
        using var f = new MatchFixture();
        f.Start(Song1, SongMode.NORMAL, 60f);
        f.host.Frame();
        Assert.Equal(Color.gray, f.buttons[2].m_ImageButton!.color);

        f.host.KeyDown(KeyCode.UpArrow);
        f.host.Click(Centre(f.buttons[2]));
        f.host.Frames(3);
        f.host.KeyUp(KeyCode.UpArrow);
        f.host.Frame();

        Assert.False(f.buttons[2].IsActive);
        Assert.Equal(Color.gray, f.buttons[2].m_ImageButton!.color);
        Assert.False(f.goals[2].m_IsHold);
        Assert.Equal(0, f.driver.m_MatchStats.miss);
    }

    [Fact]
    public void AutomaticPressReleasesOnTheFirstFrameAfterItsHoldHasPassed()
    {
        using var f = new MatchFixture();
        f.StartCountedIn(SongMode.HARD);

        f.driver.OnPressBeatButton(NotePos.RIGHT);
        Assert.True(f.goals[3].m_IsHold);
        Assert.Equal(1, f.driver.m_MatchStats.miss);
        // The hold outlasts one frame, so the goal sees the lane down at least once; the second
        // frame lets go.
        f.host.Frame();
        Assert.True(f.goals[3].m_IsHold);
        f.host.Frame();
        Assert.False(f.goals[3].m_IsHold);
        Assert.Equal(Color.white, f.buttons[3].m_ImageButton!.color);
    }

    [Fact]
    public void NoLaneGoesDownWhileTheGameStandsStillButAHeldLaneIsReleased()
    {
        using var f = new MatchFixture();
        f.StartCountedIn(SongMode.HARD);
        // RIGHT goes down before the game stops, so the pause has one held lane to release and two
        // fresh presses, by key and by mouse, to refuse.
        f.host.KeyDown(KeyCode.RightArrow);
        f.host.Frame();
        Assert.Equal(1, f.driver.m_MatchStats.miss);

        Time.timeScale = 0f;
        f.host.KeyDown(KeyCode.DownArrow);
        f.host.Click(Centre(f.buttons[2]));
        f.host.KeyUp(KeyCode.RightArrow);
        f.host.Frames(3);

        Assert.Equal(1, f.driver.m_MatchStats.miss);
        Assert.False(f.goals[1].m_IsHold);
        Assert.False(f.goals[2].m_IsHold);
        Assert.False(f.goals[3].m_IsHold);
        Assert.Equal(Color.white, f.buttons[3].m_ImageButton!.color);
        // The time scale is static and would otherwise carry over.
        Time.timeScale = 1f;
    }

    [Fact]
    public void AKeyReplacedWhileItHoldsTheLaneLetsGoOfIt()
    {
        using var f = new MatchFixture();
        f.StartCountedIn(SongMode.HARD);
        f.host.KeyDown(KeyCode.LeftArrow);
        f.host.Frame();
        Assert.True(f.goals[0].m_IsHold);

        f.buttons[0].SetKeys(KeyCode.Q, KeyCode.D);
        // No frame runs between SetKeys and this check, so the release comes from the call itself.
        // Otherwise the lane could hang, as LeftArrow's later release no longer belongs to it.
        Assert.False(f.goals[0].m_IsHold);
        Assert.Equal(Color.white, f.buttons[0].m_ImageButton!.color);

        f.host.KeyUp(KeyCode.LeftArrow);
        f.host.KeyDown(KeyCode.Q);
        f.host.Frame();
        Assert.True(f.goals[0].m_IsHold);
    }
}
