/*
 * Times four chart readers on text prepared beforehand, so generating and encoding it stays
 * outside the measurement. Setup builds the chart once, encodes it as UTF-8 in each format and
 * reads each back, throwing unless every reader returns the full note count. The benchmark methods
 * then parse those same arrays, so Setup must have run first.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Singoff.Engine;
using Singoff.Game.Import;
using Singoff.Game.SongData;

namespace Singoff.Bench;

/// <summary>
/// Importing a 2,000-note chart (taps, chords, holds, five tempos) from each open format against reading the same notes
/// from the game's own chart format.
/// </summary>
[MemoryDiagnoser]
public class ImportBenchmark
{
    const int Notes = 2000;

    byte[] m_Sm = [], m_Osu = [], m_Qua = [], m_Own = [];

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        Debug.echoToConsole = false;
        // The fixed seed gives the same notes on each run, so results can be compared between
        // runs.
        var charts = new ImportCharts(Notes, new Random(17));
        m_Sm = Encoding.UTF8.GetBytes(charts.StepMania());
        m_Osu = Encoding.UTF8.GetBytes(charts.Osu());
        m_Qua = Encoding.UTF8.GetBytes(charts.Quaver());
        m_Own = Encoding.UTF8.GetBytes(charts.Own());
        Check("sm", StepManiaReader.Read(m_Sm, "bench.sm"));
        Check("osu", OsuReader.Read(m_Osu, "bench.osu"));
        Check("qua", QuaverReader.Read(m_Qua, "bench.qua"));
        // Notes are spread over sections here, so they are summed. Going through the benchmark
        // method checks the very call that is timed.
        int own = 0;
        foreach (var section in OwnFormat().notes) own += section.sectionNotes.Count;
        if (own != Notes) throw new InvalidOperationException("own format: " + own + " notes read, " + Notes + " written");
    }

    /// <summary>A benchmark of a reader that refuses its chart would time the error path.</summary>
    static void Check(string format, ImportedSong song)
    {
        if (song.errors.Count > 0) throw new InvalidOperationException(song.errors[0].ToString());
        // Anything but exactly one chart counts as -1, which can't equal Notes and so throws
        // below.
        int notes = song.charts.Count == 1 ? song.charts[0].notes.Count : -1;
        if (notes != Notes) throw new InvalidOperationException(format + ": " + notes + " notes read, " + Notes + " written");
    }

    [Benchmark(Baseline = true)]
    public Song OwnFormat() => ChartReader.Read(m_Own, "Data/Bench/Bench", "Bench", null, SongMode.HARD);

    [Benchmark]
    public ImportedSong StepMania() => StepManiaReader.Read(m_Sm, "bench.sm");

    [Benchmark]
    public ImportedSong Osu() => OsuReader.Read(m_Osu, "bench.osu");

    [Benchmark]
    public ImportedSong Quaver() => QuaverReader.Read(m_Qua, "bench.qua");

    [GlobalCleanup]
    public void Cleanup() => World.Reset();
}
