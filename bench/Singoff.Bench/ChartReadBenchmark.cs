using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Singoff.Engine;
using Singoff.Game.SongData;

namespace Singoff.Bench;

/// <summary>
/// Reading a 10,000-note chart against the bare parse of the same bytes, a cached chart request, and one frame of
/// a 16-note section's timeline.
/// </summary>
[MemoryDiagnoser]
public class ChartReadBenchmark
{
    const int Sections = 625;
    const int NotesPerSection = 16;

    byte[] m_Utf8 = [];
    string m_Text = "";
    string m_Root = "";
    ReadData m_Data = null!;
    Note m_Waiting = null!;
    Note m_Firing = null!;
    int m_Spawned;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        Debug.echoToConsole = false;
        m_Text = GenerateChart(new Random(7));
        m_Utf8 = Encoding.UTF8.GetBytes(m_Text);

        m_Root = Path.Combine(Path.GetTempPath(), "singoff-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(m_Root, "Data", "Bench"));
        File.WriteAllText(Path.Combine(m_Root, "Data", "Bench", "Bench.json"), m_Text);
        Resources.Configure(m_Root, null);
        var go = new GameObject("ReadData");
        go.SetActive(false); // the catalogue half of the loader is not measured here
        m_Data = go.AddComponent<ReadData>();
        m_Data.GetSongFromData("Bench", SongMode.HARD);

        // One frame sets the frame time the timeline counts down by.
        FrameLoop.Tick(1.0 / 60.0);
        var song = ChartReader.Read(m_Utf8, "Data/Bench/Bench", "Bench", null, SongMode.HARD);
        // Odd sections are the opponent's, which keep all 16 notes.
        m_Waiting = song.notes[1];
        m_Waiting.SetDelayTime(-1e9f);
        m_Waiting.spawnAction = OnSpawn;
        m_Firing = song.notes[3];
        m_Firing.spawnAction = OnSpawn;
    }

    void OnSpawn(NoteType type, NotePos lane, float sustain, double time) => m_Spawned++;

    [Benchmark(Baseline = true)]
    public JsonValueKind ParseOnly()
    {
        using var document = JsonDocument.Parse(m_Utf8);
        return document.RootElement.ValueKind;
    }

    [Benchmark]
    public Song ReadChartBytes() => ChartReader.Read(m_Utf8, "Data/Bench/Bench", "Bench", null, SongMode.HARD);

    /// <summary>What a cache miss costs after loading: the text to UTF-8, then the read.</summary>
    [Benchmark]
    public Song ReadChartText()
    {
        byte[] utf8 = ChartReader.RentUtf8(m_Text, out int length);
        try
        {
            return ChartReader.Read(utf8.AsMemory(0, length), "Data/Bench/Bench", "Bench", null, SongMode.HARD);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(utf8);
        }
    }

    [Benchmark]
    public Song? CacheLookup() => m_Data.GetSong("Bench", SongMode.HARD);

    [Benchmark]
    public Song CachedRead() => m_Data.GetSongFromData("Bench", SongMode.HARD);

    /// <summary>A frame in which no note of the section is due yet.</summary>
    [Benchmark]
    public void SectionUpdate() => m_Waiting.Update();

    /// <summary>Re-arm and a frame in which all 16 notes fire.</summary>
    [Benchmark]
    public void SectionUpdateFiringAll()
    {
        m_Firing.SetDelayTime(1e9f);
        m_Firing.Update();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        World.Reset();
        try { Directory.Delete(m_Root, true); }
        catch (IOException) { }
    }

    /// <summary>A chart the way tools write them: sections of 16 notes alternating sides, some sustains, whitespace.</summary>
    internal static string GenerateChart(Random random)
    {
        var text = new StringBuilder(1 << 20);
        text.Append("{\n  \"song\": {\n    \"song\": \"Bench\",\n    \"bpm\": 150,\n    \"sections\": ").Append(Sections)
            .Append(",\n    \"needsVoices\": true,\n    \"player1\": \"Tibo\",\n    \"player2\": \"Grumm\",\n    \"speed\": 2.4,\n    \"validScore\": true,\n    \"notes\": [\n");
        double time = 0;
        for (int s = 0; s < Sections; s++)
        {
            text.Append("      {\n        \"lengthInSteps\": 16,\n        \"bpm\": 150,\n        \"changeBPM\": false,\n        \"mustHitSection\": ")
                .Append(s % 2 == 0 ? "true" : "false").Append(",\n        \"typeOfSection\": 0,\n        \"sectionNotes\": [\n");
            for (int n = 0; n < NotesPerSection; n++)
            {
                time += 100 + random.Next(200) + random.Next(1000) / 1000.0;
                double sustain = random.Next(4) == 0 ? random.Next(800) + 0.25 : 0;
                text.Append("          [").Append(time.ToString("0.###", CultureInfo.InvariantCulture)).Append(", ")
                    .Append(random.Next(8)).Append(", ").Append(sustain.ToString(CultureInfo.InvariantCulture)).Append(']')
                    .Append(n < NotesPerSection - 1 ? ",\n" : "\n");
            }
            text.Append("        ]\n      }").Append(s < Sections - 1 ? ",\n" : "\n");
        }
        text.Append("    ]\n  }\n}\n");
        return text.ToString();
    }
}
