using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Import;
using Singoff.Game.Screens;
using Singoff.Game.Settings;
using static Singoff.Game.Tests.Screens.UserSongFolders;

namespace Singoff.Game.Tests.Screens;

/// <summary>
/// Free play's previews on the silent sound backend, whose voices keep time by the frames: the focused row's track from
/// its preview point, faded in and out in place of the menu music, which comes back.
/// </summary>
[Collection("World")]
public class SongPreviewTests
{
    const float Music = 0.8f;
    const double Step = 1.0 / 60.0;

    sealed class Fixture : IDisposable
    {
        public readonly FreePlayWorld w = new();
        public readonly AudioClip menu = AudioClip.Create("Menu", new float[6000], 1, 100);
        public readonly string songs;

        public Fixture()
        {
            UserLibrary.Configure(w.host.dataDir, []);
            songs = Path.Combine(w.host.dataDir, SongLibrary.DataFolderName);
            GameSettings.Current.musicVolume = Music;
            w.driver.m_AudioClipBGM.AddRange(new[] { menu, menu });
            w.driver.m_AudioBGM!.loop = true;
            w.driver.PlayBGM(0);
            w.driver.m_AudioBGM.volume = Music;
        }

        public SongPreview preview => w.panel.m_Preview!;
        public AudioSource bgm => w.driver.m_AudioBGM!;

        public void Dispose() => w.Dispose();
    }

    // What the row is, the track's length, the chart's preview tags, and where the preview starts and how long it lasts.
    public static TheoryData<string, double, string, float, float> Previews => new()
    {
        // The catalogue's tutorial track (30 s in this world): a third in, ten seconds.
        { "catalogue", 30, "", 10f, 10f },
        { "user", 45, "", 15f, 10f },
        { "user", 45, "#SAMPLESTART:12.5;\n#SAMPLELENGTH:6;\n", 12.5f, 6f },
        // A preview point past the end falls back to a third in; a length past the end stops at the end.
        { "user", 30, "#SAMPLESTART:31;\n#SAMPLELENGTH:60;\n", 10f, 20f },
        // A track too short to stream is loaded whole, and plays from its start.
        { "user", 4, "#SAMPLESTART:2;\n", 0f, 4f },
    };

    [Theory]
    [MemberData(nameof(Previews))]
    public void FocusingARowPlaysItsTrackFromItsPreviewPointFadedInAndOutAndTheMenuMusicReturns(string row, double seconds, string tags,
        float start, float length)
    {
        using var f = new Fixture();
        var w = f.w;
        if (row == "user") Write(f.songs, "Mine", "Mine", "Me", seconds, Chart("Easy", Bar), tags);
        UserLibrary.ScanNow();
        w.Open();
        if (row == "user")
        {
            var mine = w.rows.Single(r => r.m_UserSong?.name == "Mine");
            w.panel.m_ScrollRect!.ScrollTo(mine.rectTransform);
            w.host.Frame();
            EventSystem.SetSelected(mine.activeButton);
        }
        else
        {
            // Through the next row and back: only the song the focus rests on is loaded.
            w.Key(KeyCode.DownArrow);
            w.Key(KeyCode.UpArrow);
        }
        Assert.True(UntilWorker(w.host, () => f.preview.isPlaying), "no preview started");
        var source = f.preview.m_Source!;
        Assert.Equal((start, length), (f.preview.startTime, f.preview.length));
        Assert.InRange(source.time, start, start + 0.05f);
        Assert.Equal(row == "user" ? Path.Combine(f.songs, "Mine", "track.wav") : null, f.preview.clip!.file);

        // Silent through the lead (the menu music already fading), then half a fade in: the preview at half its volume.
        w.host.Seconds(SongPreview.LeadSeconds - Step);
        Assert.Equal(0f, source.volume);
        Assert.InRange(f.bgm.volume, Music * 0.4f, Music * 0.8f);
        w.host.Seconds(SongPreview.FadeSeconds / 2 + Step);
        Assert.InRange(source.volume, Music * 0.4f, Music * 0.6f);
        Assert.InRange(f.bgm.volume, 0f, Music * 0.2f);
        w.host.Seconds(SongPreview.FadeSeconds);
        Assert.Equal(Music, source.volume, 3);
        Assert.False(f.bgm.isPlaying);

        // Fading out over the last half second, then over: the menu music fades back in where it was.
        w.host.Seconds(length - SongPreview.LeadSeconds - SongPreview.FadeSeconds * 2);
        Assert.InRange(source.volume, Music * 0.4f, Music * 0.6f);
        Assert.True(f.preview.isPlaying);
        w.host.Seconds(SongPreview.FadeSeconds / 2 + 3 * Step);
        Assert.False(f.preview.isPlaying);
        Assert.False(source.isPlaying);
        Assert.True(f.bgm.isPlaying);
        Assert.Same(f.menu, f.bgm.clip);
        Assert.InRange(f.bgm.volume, 0f, Music * 0.2f);
        w.host.Seconds(SongPreview.FadeSeconds + Step);
        Assert.Equal(Music, f.bgm.volume, 3);
        Assert.DoesNotContain(w.log, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    // Back fades the preview out and the menu music back in; Play leaves the match's music alone, the menu's stopped.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LeavingFreePlayEndsThePreviewAndOnlyAMenuLeftForBringsTheMusicBack(bool play)
    {
        using var f = new Fixture();
        var w = f.w;
        w.WriteTutorialChart();
        UserLibrary.ScanNow();
        w.Open();
        w.Key(KeyCode.DownArrow);
        w.Key(KeyCode.UpArrow);
        Assert.True(UntilWorker(w.host, () => f.preview.isPlaying && !f.bgm.isPlaying));

        if (play)
        {
            w.Key(KeyCode.Return);
            w.Click(w.panel.m_ButtonPlay!);
            Assert.True(w.driver.IsStartGame);
            Assert.False(f.preview.isPlaying);
            Assert.False(f.preview.m_Source!.isPlaying);
            w.host.Seconds(2 * SongPreview.FadeSeconds);
            Assert.False(f.bgm.isPlaying);
            return;
        }
        w.Key(KeyCode.Escape);
        Assert.False(w.panel.gameObject.activeSelf);
        Assert.True(f.preview.isPlaying);
        w.host.Seconds(SongPreview.FadeSeconds + 2 * Step);
        Assert.False(f.preview.isPlaying);
        Assert.True(f.bgm.isPlaying);
        w.host.Seconds(SongPreview.FadeSeconds + 2 * Step);
        Assert.Equal(Music, f.bgm.volume, 3);
    }
}
