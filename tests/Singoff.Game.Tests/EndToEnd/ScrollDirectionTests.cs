/*
 * Plays one song per scroll direction with a script of on-time presses, and watches the height of
 * notes and trail pieces against the receptors as the song runs. The replay written by that run is
 * then watched in a second run whose setting is the opposite one, so direction and counts can only
 * match if they come from the recording. Script builds the key presses from the chart, and Counts
 * takes the judgements of both runs for comparison. One sign, side, lets the same position checks
 * serve both directions.
 */
using System.Globalization;
using System.Text;
using Singoff.Engine;
using Singoff.Game.Match;
using Singoff.Game.Replays;
using Singoff.Game.Scenes;
using Singoff.Game.Settings;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.EndToEnd;

/// <summary>Downscroll and upscroll played through the real game, and a replay keeping the way it was played.</summary>
[Collection("World")]
public class ScrollDirectionTests
{
    const string SongName = "Cargo-Hymn";
    const SongMode Mode = SongMode.HARD;

    // Every player note pressed on time and held along its sustain.
    static InputScript Script(Song song)
    {
        // Chart times count from the start of the music, which begins this many seconds into the
        // match, so each press is shifted by it.
        float travel = SongGenerate.GetDelayTime(Mode);
        var events = new List<(double time, string line)>();
        foreach (var section in song.notes)
        {
            if (!section.mustHitSection) continue;
            foreach (var note in section.sectionNotes)
            {
                double down = travel + note.time / 1000.0;
                string lane = note.GetNotePos().ToString();
                events.Add((down, " down " + lane));
                // A note at 1500 ms with a pressTime of 400 goes down at travel + 1.5 and up at
                // travel + 1.9. One with pressTime 0 is still held for 0.06 s.
                events.Add((down + Math.Max(0.06, note.pressTime / 1000.0), " up " + lane));
            }
        }
        var text = new StringBuilder();
        // Sorting is needed because a long note's release can fall after the press of a later
        // note. OrderBy is stable, so events at equal times keep the order they were added in.
        foreach (var (time, line) in events.OrderBy(e => e.time))
            text.Append(time.ToString("R", CultureInfo.InvariantCulture)).Append(line).Append('\n');
        // The invariant culture above keeps a point as the decimal mark on any machine, and "R"
        // keeps the full precision of the time.
        return InputScript.Parse(text.ToString(), "on-time.txt");
    }

    static (int, int, int, int, int) Counts(SongGenerate driver)
    {
        // The order is perfect, great, cool, bad, miss. Tuples compare by value, so one assertion
        // covers all five.
        var s = driver.m_MatchStats;
        return (s.perfect, s.great, s.cool, s.bad, s.miss);
    }

    [Theory]
    [InlineData(ScrollDirection.Down)]
    [InlineData(ScrollDirection.Up)]
    public void NotesTravelToTheReceptorsFromTheirSideTrailsFollowAndTheReplayKeepsTheWay(ScrollDirection direction)
    {
        bool up = direction == ScrollDirection.Up;
        float receptor = up ? LanePlacement.UpReceptorY : MatchScene.ReceptorY;
        // The side of the receptors the notes come from.
        float side = up ? -1f : 1f;
        // Both outlive the first run, which must be disposed before the second one starts.
        Replay recorded;
        (int, int, int, int, int) played;
        using (var run = new GameRun())
        {
            // Set before the song starts, since the receptors and the driver are checked for the
            // direction right after it.
            GameSettings.Current.scrollDirection = direction;
            GameSettings.Current.Apply();
            run.StartSong(SongName, Mode, autoplay: false);
            var chart = GameRun.Chart(SongName, Mode);
            InputScriptPlayer.Attach(Script(chart));

            Assert.Equal(up, run.driver.IsUpscroll);
            foreach (var lane in new[] { NotePos.LEFT, NotePos.DOWN, NotePos.UP, NotePos.RIGHT })
            {
                Assert.Equal(receptor, run.Goal(lane).transform.position.Y);
                Assert.Equal(receptor, run.Button(lane).transform.position.Y);
            }
            var word = run.Goal(NotePos.LEFT).m_ImageTextResult!.transform.position.Y;
            // Multiplying by side turns "on the notes' side" into "greater than zero". For
            // upscroll, a word 1 below the receptors gives -1 * -1 = 1.
            Assert.True((word - receptor) * side > 0, "the judgement word stands on the notes' side of the receptors: " + word);

            // Each flight's last height, so every step is seen going towards the receptors.
            var last = new Dictionary<(BeatNote, double), float>();
            int steps = 0, trailPieces = 0, glowing = 0;
            run.Until(() => run.driver.IsStartCountTime, GameRun.Minute, "the music");
            run.Until(() =>
            {
                foreach (var note in run.driver.m_BeatNotes)
                {
                    float y = note.Transform.position.Y;
                    // The due time is part of the key, so a note object seen again with another
                    // due time counts as a new flight and is not compared with its old height.
                    if (last.TryGetValue((note, note.m_DueAt), out float before))
                    {
                        // The comparison is strict, so a note that stands still between two looks
                        // fails as well.
                        Assert.True((y - before) * side < 0, "a note went away from its receptor: " + before + " to " + y);
                        steps++;
                    }
                    else
                    {
                        Assert.True((y - receptor) * side > 0, "a note started on the wrong side of its receptor: " + y);
                    }
                    last[(note, note.m_DueAt)] = y;
                    foreach (var piece in note.m_LineNotes)
                    {
                        if (!piece.gameObject.activeSelf) continue;
                        Assert.True((piece.Transform.position.Y - y) * side > 0, "a trail piece lies ahead of its note");
                        Assert.Equal(up, piece.m_Sprite!.flipY);
                        trailPieces++;
                    }
                }
                // Counts a frame once, however many lanes glow in it.
                if (run.Goal(NotePos.LEFT).IsHoldGlowing || run.Goal(NotePos.DOWN).IsHoldGlowing || run.Goal(NotePos.UP).IsHoldGlowing
                    || run.Goal(NotePos.RIGHT).IsHoldGlowing) glowing++;
                return !run.driver.IsStartGame;
            }, GameRun.SongFrames(chart, Mode), "the end of the song");

            // Guards against an empty pass: the checks in the loop prove nothing if hardly any
            // notes or trail pieces were seen.
            Assert.True(steps > 1000 && trailPieces > 100, steps + " steps of notes, " + trailPieces + " trail pieces seen");
            Assert.True(glowing > 10, "the held lanes took their trails in " + glowing + " frames");
            played = Counts(run.driver);
            Assert.Equal((GameRun.PlayerNotes(chart), 0, 0, 0, 0), played);
            // Loaded back from the saved file, so the direction has to survive being written and
            // read.
            recorded = ReplayStore.Load(run.driver.m_LastReplayPath!);
            Assert.Equal(up, recorded.upscroll);
        }

        // Watched with the settings the other way, the replay plays the way it was recorded, to the same counts.
        using (var run = new GameRun())
        {
            GameSettings.Current.scrollDirection = up ? ScrollDirection.Down : ScrollDirection.Up;
            GameSettings.Current.Apply();
            // A null result means the replay was accepted.
            Assert.Null(MatchStarter.WatchReplay(recorded));
            run.menu.Hide();
            Assert.Equal(up, run.driver.IsUpscroll);
            Assert.Equal(receptor, run.Goal(NotePos.UP).transform.position.Y);
            run.RunToSongEnd(GameRun.SongFrames(GameRun.Chart(SongName, Mode), Mode));
            Assert.Equal(played, Counts(run.driver));
        }
    }
}
