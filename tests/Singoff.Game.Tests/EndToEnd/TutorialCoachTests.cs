using Singoff.Game.Screens;
using Singoff.Game.Settings;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.EndToEnd;

/// <summary>
/// The tutorial teaches as it plays: the keys the settings bind under each lane, the caption early in the song, a
/// hint naming a lane's keys when one of the player's notes goes by, no more than one a gap; none of it after the
/// tutorial or in any other song.
/// </summary>
[Collection("World")]
public class TutorialCoachTests
{
    static TutorialCoach Coach(GameRun run)
    {
        var found = new List<TutorialCoach>();
        Singoff.Engine.EngineObject.FindObjectsOfType(found);
        return Assert.Single(found);
    }

    static string[] Labels(TutorialCoach coach) => coach.m_KeyLabels.Select(t => t.text).ToArray();

    static bool Showing(TutorialCoach coach) => coach.m_Root!.activeInHierarchy;

    [Theory]
    // No settings file: the default keys, each lane's arrow first.
    [InlineData(null, new[] { "\u2190 / D", "\u2193 / F", "\u2191 / J", "\u2192 / K" },
        new[] { "Press \u2190 or D as", "Press \u2193 or F as", "Press \u2191 or J as", "Press \u2192 or K as" })]
    // Every lane bound anew, one of them to a single key.
    [InlineData("""{"keys":{"LEFT":["Q","W"],"DOWN":["A","None"],"UP":["Z","X"],"RIGHT":["Alpha1","Keypad2"]}}""",
        new[] { "Q / W", "A", "Z / X", "1 / Num 2" },
        new[] { "Press Q or W as", "Press A as", "Press Z or X as", "Press 1 or Num 2 as" })]
    public void TheFirstStartTutorialShowsTheBoundKeysAndHintsAfterAMiss(string? settings, string[] labels, string[] hints)
    {
        string dir = GameRun.NewDataDir();
        try
        {
            if (settings != null) File.WriteAllText(Path.Combine(dir, GameSettings.FileName), settings);
            using var run = GameRun.NextStart(dir);
            var d = run.driver;
            var coach = Coach(run);
            var missed = new List<(NotePos lane, double at)>();
            d.m_OnPlayerNoteMissed += lane => missed.Add((lane, Singoff.Engine.Time.timeAsDouble));

            // The menu started the tutorial by itself; nobody presses anything.
            Assert.Equal(WeekTable.TutorialSong, d.m_Song!.songName);
            Assert.False(d.IsActiveAutoPlay);
            run.host.Frames(2);
            Assert.True(Showing(coach));
            Assert.Equal(labels, Labels(coach));
            Assert.True(coach.m_Caption!.activeInHierarchy);
            Assert.False(coach.m_Hint!.activeInHierarchy);

            // The caption goes once the music has played its seconds.
            run.Until(() => d.IsStartCountTime && d.m_PlayTime > TutorialCoach.CaptionSeconds + 0.1f, GameRun.Minute, "the caption's time");
            Assert.False(coach.m_Caption.activeInHierarchy);

            // The first miss brings a hint naming that lane's keys, up for its seconds; misses inside the gap bring none.
            var hintsAt = new List<double>();
            int shown = 0;
            var song = GameRun.Chart(WeekTable.TutorialSong, SongMode.NORMAL);
            for (int f = 0; f < GameRun.SongFrames(song, SongMode.NORMAL) && d.IsStartGame; f++)
            {
                run.host.Frame();
                if (coach.hintsShown == shown) continue;
                shown = coach.hintsShown;
                hintsAt.Add(Singoff.Engine.Time.timeAsDouble);
                Assert.True(coach.m_Hint.activeInHierarchy);
                var lane = missed[^1].lane;
                Assert.StartsWith(hints[(int)lane], coach.m_TextHint!.text);
                Assert.EndsWith("the note reaches the ring", coach.m_TextHint.text);
            }
            Assert.False(d.IsStartGame);
            Assert.True(missed.Count > hintsAt.Count, missed.Count + " misses, " + hintsAt.Count + " hints");
            Assert.NotEmpty(hintsAt);
            Assert.Equal(missed[0].at, hintsAt[0], 6);
            for (int i = 1; i < hintsAt.Count; i++) Assert.True(hintsAt[i] - hintsAt[i - 1] >= TutorialCoach.HintGap - 1e-6);
            // Every miss past a gap brought its hint.
            int expected = 0;
            double last = double.NegativeInfinity;
            foreach (var (_, at) in missed)
                if (at - last >= TutorialCoach.HintGap - 1e-6) { expected++; last = at; }
            Assert.Equal(expected, hintsAt.Count);

            // The tutorial is over: nothing of the coaching stays.
            Assert.False(Showing(coach));
            run.RunToResult(2 * 60);
            Assert.False(Showing(coach));
            Assert.Empty(run.errors);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void OtherSongsShowNoCoachingAndTheTutorialFromFreePlayDoes()
    {
        using var run = new GameRun();
        var coach = Coach(run);
        var d = run.driver;
        run.StartSong("Ropeknot", SongMode.CRAZY, autoplay: false);
        int frames = 0;
        run.Until(() => { frames++; Assert.False(Showing(coach)); return d.IsStartCountTime && d.m_PlayTime > 20f; },
            2 * GameRun.Minute, "20 s of the song");
        Assert.True(d.m_MatchStats.miss > 0);
        Assert.Equal(0, coach.hintsShown);

        // Left from the pause screen for free play, whose TUTORIAL button teaches as the first start does.
        run.hud.OnPause();
        run.pause.OnQuit();
        run.host.Frames(2);
        Assert.True(run.freePlay.gameObject.activeInHierarchy);
        run.freePlay.PlayTutorial();
        run.host.Frames(2);
        Assert.Equal(WeekTable.TutorialSong, d.m_Song!.songName);
        Assert.True(Showing(coach));
        Assert.True(coach.m_Caption!.activeInHierarchy);
        Assert.Empty(run.errors);
    }
}
