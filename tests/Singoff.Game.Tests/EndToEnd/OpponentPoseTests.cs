/*
 * Plays a whole song on autoplay and tallies, frame by frame, the state name of the second
 * player's animator, then weighs the frames spent in the four lane poses against those spent in
 * the hit state.
 */
using Singoff.Engine;
using Singoff.Game.Art;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.EndToEnd;

/// <summary>What the opponent's figure shows over a whole song played by autoplay: frames counted by pose.</summary>
[Collection("World")]
public class OpponentPoseTests
{
    [Fact]
    public void TheOpponentSingsItsTurnsAndFlinchesOnlyNowAndThen()
    {
        const string Name = "Cargo-Hymn";
        using var run = new GameRun();
        var song = GameRun.Chart(Name, SongMode.HARD);
        run.StartSong(Name, SongMode.HARD, autoplay: true);
        var frames = new Dictionary<string, int>(StringComparer.Ordinal);
        int max = GameRun.SongFrames(song, SongMode.HARD), total = 0;
        // The result check comes first, so total equals the frames run when the screen opens;
        // running out of frames leaves it at max + 1.
        while (!run.hud.IsResultOpen && total++ < max)
        {
            run.host.Frame();
            string state = run.driver.m_Player2?.m_Animator?.currentStateName ?? "none";
            frames[state] = frames.GetValueOrDefault(state) + 1;
        }
        string seen = string.Join(", ", frames.Select(kv => kv.Key + " " + kv.Value));
        int sung = 0;
        foreach (var lane in new[] { CharacterPose.Left, CharacterPose.Down, CharacterPose.Up, CharacterPose.Right })
            sung += frames.GetValueOrDefault(CharacterAnimations.StateOf(lane));
        int flinched = frames.GetValueOrDefault(CharacterAnimations.GetHit);

        // Zero flinches would satisfy both ratio checks below, so that case is ruled out first.
        Assert.True(flinched > 0, "the opponent never flinched: " + seen);
        Assert.True(flinched * 10 <= total, "the opponent flinched in more than a tenth of the song's frames: " + seen);
        // For example, 100 flinch frames need at least 300 sung ones.
        Assert.True(sung >= 3 * flinched, "the opponent flinched more than a third as long as it sang: " + seen);
    }
}
