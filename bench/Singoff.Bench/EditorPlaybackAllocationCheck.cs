using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Editor;

namespace Singoff.Bench;

/// <summary>
/// The editor's playback over a chart of 5,000 notes (a chord or a note on every quarter beat at 180 bpm), with note
/// clicks and the metronome on, counted over 1,200 frames once warm: its frames must allocate nothing.
/// </summary>
internal static class EditorPlaybackAllocationCheck
{
    const int Notes = 5000, Frames = 1200, WarmFrames = 120, TrackRate = 8000;

    /// <summary>0 when nothing was allocated, 1 when something was, 2 when the playback did not play.</summary>
    public static int Run()
    {
        string dir = Directory.CreateTempSubdirectory("singoff-bench-playback-").FullName;
        bool echo = Debug.echoToConsole;
        try
        {
            Debug.echoToConsole = false;
            using var host = new HeadlessHost(dir, 1.0 / 60);
            var chart = new EditorChart();
            chart.SetTempo(0, 180);
            var notes = new List<EditorNote>(Notes);
            for (int i = 0; notes.Count < Notes; i++)
            {
                notes.Add(new EditorNote(i * 0.25, i % 4, 0));
                if (i % 3 == 0 && notes.Count < Notes) notes.Add(new EditorNote(i * 0.25, (i + 2) % 4, 0));
            }
            chart.Load(chart.tempo, [new EditorSection(0, true)], notes);
            // A track as long as the chart, made in memory: at 1x the playback plays it as it is.
            double seconds = chart.tempo.BeatToMs(notes[^1].beat) / 1000 + 1;
            var track = AudioClip.Create("Track", new float[(int)(seconds * TrackRate)], 1, TrackRate);
            var playback = new GameObject("Playback").AddComponent<EditorPlayback>();
            playback.Setup(chart, track);
            playback.metronome = true;
            int clicks = 0;
            playback.clicked += _ => clicks++;

            playback.Play(0, 1.0);
            host.Frames(WarmFrames);
            int before = clicks;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            host.Frames(Frames);
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            int counted = clicks - before;
            Console.WriteLine("Editor playback, " + Notes + " notes, clicks and metronome on: " + Frames + " frames (" + counted + " clicks) allocated "
                + bytes + " bytes, goal 0: " + (bytes == 0 && counted > 0 ? "PASS" : "FAIL"));
            if (counted == 0 || !playback.isPlaying) return 2;
            return bytes == 0 ? 0 : 1;
        }
        finally
        {
            Debug.echoToConsole = echo;
            Directory.Delete(dir, true);
        }
    }
}
