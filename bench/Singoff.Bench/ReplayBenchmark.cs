using BenchmarkDotNet.Attributes;
using Singoff.Engine;
using Singoff.Game.Progress;
using Singoff.Game.Replays;
using Singoff.Game.SongData;

namespace Singoff.Bench;

/// <summary>
/// Saving and loading the replay of a play of the densest built-in chart (the allocation check's song), every note
/// pressed and released, through the store's safe write and read. The file's size is printed at set-up.
/// </summary>
[MemoryDiagnoser]
public class ReplayBenchmark
{
    string m_Data = "";
    Replay m_Replay = null!;
    string m_Saved = "";

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        Debug.echoToConsole = false;
        Resources.Configure(BenchGame.ContentRoot(), null);
        m_Data = Path.Combine(Path.GetTempPath(), "singoff-bench-replay-" + Guid.NewGuid().ToString("N"));
        Application.persistentDataPath = m_Data;
        var go = new GameObject("ReadData");
        go.SetActive(false);
        var song = go.AddComponent<ReadData>().GetSongFromData(MatchAllocationCheck.Song, MatchAllocationCheck.Mode);
        m_Replay = new Replay
        {
            song = MatchAllocationCheck.Song, chartKey = PersonalBests.BuiltInKey(MatchAllocationCheck.Song, MatchAllocationCheck.Mode),
            mode = MatchAllocationCheck.Mode, chartHash = ChartHash.Of(song), gameVersion = Application.version, outcome = "won", date = DateTime.UtcNow,
        };
        var events = new List<ReplayEvent>();
        var rng = new Random(3);
        foreach (var section in song.notes)
        {
            if (!section.mustHitSection) continue;
            foreach (var note in section.sectionNotes)
            {
                // A player's presses, up to a window either side of the note.
                double at = note.time / 1000.0 + (rng.NextDouble() - 0.5) * 0.1;
                events.Add(new ReplayEvent(at, note.GetNotePos(), true));
                events.Add(new ReplayEvent(at + 0.04 + note.pressTime / 1000.0, note.GetNotePos(), false));
            }
        }
        events.Sort((a, b) => a.time.CompareTo(b.time));
        m_Replay.events.AddRange(events);
        m_Saved = ReplayStore.Save(m_Replay);
        Console.WriteLine("// " + MatchAllocationCheck.Song + " " + MatchAllocationCheck.Mode + ": " + events.Count + " presses and releases, "
            + new FileInfo(m_Saved).Length + " bytes");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(m_Data, true); }
        catch (IOException) { }
    }

    [Benchmark]
    public string Save() => ReplayStore.Save(m_Replay);

    [Benchmark]
    public int Load() => ReplayStore.Load(m_Saved).events.Count;
}
