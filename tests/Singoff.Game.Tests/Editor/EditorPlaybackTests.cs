using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Editor;
using Singoff.Game.Music;

namespace Singoff.Game.Tests.Editor;

/// <summary>
/// The editor's playback on the silent backend, whose voices report their played time: the track stretched to each
/// rate, and the clicks on the notes and the beats sounding as the playhead passes them.
/// </summary>
[Collection("World")]
public sealed class EditorPlaybackTests : IDisposable
{
    const int Rate = 8000;
    const double Frame = 1.0 / 60;
    readonly string m_Dir = Directory.CreateTempSubdirectory("singoff-playback-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, true);

    // 120 bpm from 0.1 s: beat b is at 0.1 + b / 2 seconds; a 6 s track ends at beat 11.8.
    (HeadlessHost host, EditorChart chart, EditorPlayback playback, List<PlaybackClick> clicks) Start()
    {
        var host = new HeadlessHost(m_Dir);
        string file = Path.Combine(m_Dir, "Track.wav");
        var pcm = new short[6 * Rate];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(8000 * Math.Sin(i * 0.3));
        WavWriter.Write(file, pcm, 1, Rate);
        var chart = new EditorChart();
        chart.SetOffset(0.1);
        chart.Load(chart.tempo, [new EditorSection(0, true)],
            [new(2, 0, 0), new(2.5, 0, 0), new(2.5, 3, 0), new(3.75, 1, 0), new(5, 2, 1.5), new(9, 0, 0)]);
        var playback = new GameObject("Playback").AddComponent<EditorPlayback>();
        playback.Setup(chart, Resources.LoadAudioFile(file));
        var clicks = new List<PlaybackClick>();
        playback.clicked += clicks.Add;
        return (host, chart, playback, clicks);
    }

    // The track at the rate, made before the playback asks for it: the frames then need not wait on the worker.
    Task<AudioClip?> Stretched(double rate) => PracticeAudio.GetAt(Resources.LoadAudioFile(Path.Combine(m_Dir, "Track.wav"))!, rate);

    [Theory]
    [InlineData(0.25)]
    [InlineData(0.5)]
    [InlineData(0.75)]
    [InlineData(1.0)]
    public async Task ClicksSoundOnTheNotesAndBeatsAtEveryRate(double rate)
    {
        var (host, chart, playback, clicks) = Start();
        using var _ = host;
        playback.metronome = true;
        await Stretched(rate);

        var sources = new List<AudioSource>();
        playback.gameObject.GetComponents(sources);
        var music = sources[0];
        // Clicks long enough to be seen playing at a frame's end (a 12 ms one may begin and end within a frame).
        var longer = AudioClip.Create("Click", new float[Rate / 5], 1, Rate);
        for (int i = 1; i < sources.Count; i++) sources[i].clip = longer;
        var sounding = new bool[sources.Count];
        // Where in the track each click's voice began: the track's time less the time the click has played.
        var begun = new List<double>();
        void Listen()
        {
            for (int i = 1; i < sources.Count; i++)
            {
                if (sources[i].isPlaying && !sounding[i]) begun.Add((music.time - sources[i].time) * rate);
                sounding[i] = sources[i].isPlaying;
            }
        }

        playback.Play(2, rate);
        Assert.True(host.Until(() =>
        {
            Listen();
            return playback.beat >= 10;
        }, 5000));

        Assert.Equal([2, 2.5, 3.75, 5, 9], clicks.Where(c => !c.metronome).Select(c => c.beat));
        Assert.Equal([2, 3, 4, 5, 6, 7, 8, 9, 10], clicks.Where(c => c.metronome).Select(c => c.beat));
        var dues = clicks.Select(c => chart.tempo.BeatToMs(c.beat) / 1000).ToList();
        foreach (var (click, due) in clicks.Zip(dues))
        {
            // Handed over up to a lead and a frame ahead of it (the one at the start, as it starts).
            Assert.InRange(click.songSeconds, due - (0.03 + Frame) * rate - 1e-6, due);
        }
        // Each begins on its beat's time, not on a frame's.
        begun.Sort();
        dues.Sort();
        Assert.Equal(dues.Count, begun.Count);
        foreach (var (start, due) in begun.Zip(dues)) Assert.Equal(due, start, 0.0005);
        Assert.Equal(6 / rate, music.clip!.length, 2);
        // The voice has played one more frame since the playhead read it.
        Assert.InRange(music.time * rate - playback.songSeconds, 0, Frame * rate + 1e-6);
    }

    [Fact]
    public async Task ThePlayheadStopsAtTheTracksEndAndStaysWhereItStopped()
    {
        var (host, _, playback, clicks) = Start();
        using var _ = host;

        playback.Play(10.5, 1.0);
        Assert.True(host.Until(() => !playback.isPlaying, 600));

        Assert.Equal(6.0, playback.songSeconds, 1);
        Assert.Empty(clicks);
        host.Frames(30);
        Assert.Equal(6.0, playback.songSeconds, 1);

        playback.Seek(4);
        await Stretched(0.5);
        playback.Play(playback.beat, 0.5);
        host.Until(() => clicks.Count > 0, 600);
        Assert.Equal(5, clicks[0].beat);
        // The track held mid-way (as the sound is when an overlay covers the game) holds the playhead, and lets it go on.
        var music = playback.gameObject.GetComponent<AudioSource>()!;
        music.Pause();
        host.Frames(2);
        double held = playback.beat;
        host.Frames(30);
        Assert.Equal((true, held), (playback.isPlaying, playback.beat));
        music.UnPause();
        host.Frames(30);
        Assert.True(playback.beat > held);
        playback.Stop();
        double stoppedAt = playback.beat;
        host.Frames(30);
        Assert.Equal(stoppedAt, playback.beat);
    }
}
