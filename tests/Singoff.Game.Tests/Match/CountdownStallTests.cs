using Singoff.Engine;
using Singoff.Game.Match;
using Singoff.Game.SongData;
using static Singoff.Game.Tests.Match.MatchFixture;

namespace Singoff.Game.Tests.Match;

/// <summary>A long frame in the countdown (the match's first draw in a window) must not push the cues off the music.</summary>
[Collection("World")]
public class CountdownStallTests
{
    // Cue times after the countdown's start (-1: skipped, the next cue's time had passed too).
    [Theory]
    [InlineData(SongMode.CRAZY, 0.75, new[] { 0.75, 1.0, 1.5, 2.0 })]
    [InlineData(SongMode.CRAZY, 1.2, new[] { -1, 1.2, 1.5, 2.0 })]
    [InlineData(SongMode.HARD, 1.5, new[] { 1.5, 2.0, 3.0, 4.0 })]
    [InlineData(SongMode.NORMAL, 2.25, new[] { -1, 2.25, 3.0, 4.0 })]
    public void ALongFrameDelaysOnlyTheCuesItCoversAndTheLastCueStillComesWithTheMusic(SongMode mode, double stall, double[] expected)
    {
        using var f = new MatchFixture();
        f.Start(Song1, mode, 60f);
        double start = Time.timeAsDouble;
        double travel = SongGenerate.GetDelayTime(mode);
        var played = new double[] { -1, -1, -1, -1 };
        double? musicAt = null;
        Sprite? shown = f.driver.m_StartImage!.sprite;

        f.host.step = stall;
        f.host.Frame();
        f.host.step = 1.0 / 60.0;
        while (Time.timeAsDouble - start < travel + 0.5)
        {
            double t = Time.timeAsDouble - start;
            // A cue is shown at its time; its sound was handed to the device by then (a little ahead, to begin on it).
            var sprite = f.driver.m_StartImage.sprite;
            if (sprite != shown)
            {
                shown = sprite;
                int cue = f.driver.m_StartSprites.IndexOf(sprite);
                Assert.InRange(cue, 0, 3);
                Assert.Equal(-1, played[cue]);
                Assert.Same(f.driver.m_AudioClipStartVoice[cue], f.driver.m_AudioSoundFx!.clip);
                played[cue] = t;
            }
            musicAt ??= f.driver.IsStartCountTime ? t : null;
            f.host.Frame();
        }

        for (int i = 0; i < 4; i++) Assert.Equal(expected[i], played[i], 6);
        Assert.Equal(travel, musicAt!.Value, 6);
        Assert.True(f.buttons[0].IsActive);
    }
}
