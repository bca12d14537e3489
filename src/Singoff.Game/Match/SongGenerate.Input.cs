using System.Numerics;
using Singoff.Engine;
using Singoff.Game.Services;
using Singoff.Game.SongData;

namespace Singoff.Game.Match;

public partial class SongGenerate
{
    /// <summary>The lane went down now: its receptor judges.</summary>
    public void SendBeatPressInput(NotePos notePos) => SendBeatPressInput(notePos, Time.timeAsDouble);

    /// <summary>The lane went down at game time <paramref name="pressedAt"/>: its receptor judges the press by that time.</summary>
    public void SendBeatPressInput(NotePos notePos, double pressedAt)
    {
        var press = GetPressNote(notePos);
        if (press != null) press.isPressed = true;
        GetGoalNote(notePos)?.OnPress(pressedAt);
    }

    public void SendBeatReleaseInput(NotePos notePos)
    {
        var press = GetPressNote(notePos);
        if (press != null) press.isPressed = false;
        GetGoalNote(notePos)?.OnRelease();
    }

    /// <summary>Shows MISS on the lane and counts a miss of the player (also for a value that is no lane).</summary>
    public void SendMiss(NotePos notePos)
    {
        GetGoalNote(notePos)?.ActiveGoalText(GoalBeat.MISS);
        m_MatchStats.SendGoalPointPlayer1(GoalBeat.MISS);
    }

    /// <summary>An automatic press of the lane (autoplay), the ordinary way through its button.</summary>
    public void OnPressBeatButton(NotePos notePos) => OnPressBeatButton(notePos, Time.timeAsDouble);

    /// <summary>Auto-play presses <paramref name="notePos"/> as a hand would at game time <paramref name="pressedAt"/>.</summary>
    public void OnPressBeatButton(NotePos notePos, double pressedAt)
    {
        m_AutoPlayed = true;
        GetBeatButton(notePos)?.OnAutoPress(pressedAt);
    }

    /// <summary>Wakes or deafens the four lane buttons, left, down, up, right.</summary>
    public void ActiveBeatButton(bool isActive)
    {
        m_BeatButton_Left?.Active(isActive);
        m_BeatButton_Down?.Active(isActive);
        m_BeatButton_Up?.Active(isActive);
        m_BeatButton_Right?.Active(isActive);
    }

    public GoalNote? GetGoalNote(NotePos notePos) => notePos switch
    {
        NotePos.LEFT => m_GoalNote_Left,
        NotePos.DOWN => m_GoalNote_Down,
        NotePos.UP => m_GoalNote_Up,
        NotePos.RIGHT => m_GoalNote_Right,
        _ => null,
    };

    public BeatButton? GetBeatButton(NotePos notePos) => notePos switch
    {
        NotePos.LEFT => m_BeatButton_Left,
        NotePos.DOWN => m_BeatButton_Down,
        NotePos.UP => m_BeatButton_Up,
        NotePos.RIGHT => m_BeatButton_Right,
        _ => null,
    };

    PressNote? GetPressNote(NotePos notePos) => notePos switch
    {
        NotePos.LEFT => m_LeftNote,
        NotePos.DOWN => m_DownNote,
        NotePos.UP => m_UpNote,
        NotePos.RIGHT => m_RightNote,
        _ => null,
    };

    // ---- score and characters -----------------------------------------------------------------

    public void SendGoatBeatPlayer1(GoalBeat goal) => m_MatchStats.SendGoalPointPlayer1(goal);

    public void SendGoatBeatPlayer2(GoalBeat goal) => m_MatchStats.SendGoalPointPlayer2(goal);

    /// <summary>Makes the player (the set in use) or the opponent sing a lane or flinch; anything else does nothing.</summary>
    public void SendCharacterInput(PlayerType playerType, InputType inputType, NotePos notePos)
    {
        var character = playerType switch
        {
            PlayerType.PLAYER_1 => Player1,
            PlayerType.PLAYER_2 => m_Player2,
            _ => null,
        };
        if (IsAlive(character)) character!.SendInput(inputType, notePos);
    }

    /// <summary>Called with <see cref="NoteType.ENEMY"/> at every judged press; a hook that does nothing.</summary>
    public void SendHitEffect(NoteType noteType) { }

    /// <summary>A hit burst at <paramref name="pos"/>; it returns itself to its pool.</summary>
    public void SpawnHitEffect(Vector3 pos) => Spawn(MatchPools.Hit, pos);
}
