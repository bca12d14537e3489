using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Editor;
using Singoff.Game.EditorView;
using Singoff.Game.Scenes;
using Singoff.Game.SongData;

namespace Singoff.Bench;

/// <summary>
/// The editor's window with a chart of 5,000 notes (taps and holds on all four lanes, a tempo change, turns), booted
/// headless: the playhead is carried through the whole song as playback carries it, once to warm the pools, then
/// again counting the bytes this thread allocates and the most boxes a frame drew (only what is on screen). Both
/// are printed with their goals.
/// </summary>
internal static class EditorAllocationCheck
{
    public const int Notes = 5000;

    /// <summary>The most boxes a frame may draw: the screen's worth (grid, notes, labels, overview, waveform), whatever the chart's length.</summary>
    public const int DrawGoal = 600;

    const double BeatsPerFrame = 0.25;

    public static int Run()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "singoff-bench-editor-" + Guid.NewGuid().ToString("N"));
        bool echo = Debug.echoToConsole;
        try
        {
            Debug.echoToConsole = false;
            using var host = new HeadlessHost(dataDir, 1.0 / 60.0);
            if (BenchGame.Boot(host, null, null, out string why) == null)
            {
                Console.WriteLine("editor: " + why);
                return 2;
            }
            string folder = Path.Combine(dataDir, "Songs", "Bench Song");
            Directory.CreateDirectory(folder);
            var session = EditorSession.OpenFolder(folder, SongMode.NORMAL, () => Time.unscaledTimeAsDouble);
            Fill(session.chart);
            EditorScene.Open(session);
            host.Frames(2);
            var screen = EditorScreen.Instance;
            if (screen == null)
            {
                Console.WriteLine("editor: the editor did not open");
                return 2;
            }
            double end = screen.songBeats;
            int frames = (int)(end / BeatsPerFrame);
            Sweep(host, screen, frames, out _);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Sweep(host, screen, frames, out int most);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            bool allocOk = bytes == 0, drawOk = most <= DrawGoal;
            Console.WriteLine($"editor, {Notes} notes: {frames} frames through the song allocated {bytes} bytes (goal 0): {(allocOk ? "PASS" : "FAIL")}");
            Console.WriteLine($"editor, {Notes} notes: at most {most} boxes drawn in a frame (goal at most {DrawGoal}): {(drawOk ? "PASS" : "FAIL")}");
            return allocOk && drawOk ? 0 : 1;
        }
        finally
        {
            Debug.echoToConsole = echo;
            try { Directory.Delete(dataDir, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    static void Sweep(HeadlessHost host, EditorScreen screen, int frames, out int most)
    {
        most = 0;
        for (int i = 0; i < frames; i++)
        {
            screen.view.playhead = i * BeatsPerFrame;
            host.Frame();
            most = Math.Max(most, screen.drawnCount);
        }
    }

    // Four notes a beat in a rolling pattern, every seventh a hold; a tempo change halfway; turns every 16 measures.
    static void Fill(EditorChart chart)
    {
        var tempo = new TempoMap();
        tempo.Set(Notes / 8.0, 150);
        var sections = new List<EditorSection>();
        for (int m = 0; m * 64 < Notes / 4; m++) sections.Add(new EditorSection(m * 64, m % 2 == 0));
        var notes = new List<EditorNote>(Notes);
        for (int i = 0; i < Notes; i++) notes.Add(new EditorNote(i * 0.25, i % 4, i % 7 == 0 ? 0.5 : 0));
        chart.Load(tempo, sections, notes);
    }
}
