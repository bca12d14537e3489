using BenchmarkDotNet.Running;

namespace Singoff.Bench;

public static class Program
{
    /// <summary>
    /// Runs the benchmarks (BenchmarkDotNet arguments pass through, e.g. <c>--filter *Frame*</c>).
    /// <c>--quick-alloc</c> instead counts the bytes allocated over 1,000 engine frames after warm-up, then over 1,200
    /// frames of a real match in play, then over 1,200 frames of the editor's playback of 5,000 notes, then over the
    /// editor's window frames with 5,000 notes (with the most boxes a frame drew), and exits non-zero if any allocated
    /// anything (on the frame's thread or on any other thread of the process meanwhile), the window drew past its goal,
    /// or the match or the playback did not play.
    /// <c>--hold-cost</c> times the frames of a match holding one sustain of 1 s, 10 s and 10 minutes, and exits
    /// non-zero unless the longest costs per frame what the shortest does.
    /// <c>--scan-check</c> times a scan of 500 song folders and exits non-zero if it misses its goal.
    /// <c>--stretch-check</c> times stretching a 120 s track to 0.75x on one thread, with its goal.
    /// <c>--waveform-check</c> times the editor's waveform of a 5-minute track, made on a worker, with its goal.
    /// <c>--cache-check</c> plays every built-in song's audio into an empty cache and exits non-zero if the cache grows
    /// past its budget or the first loads wait longer than a WAV cache made them.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] == "--quick-alloc") return QuickAlloc();
        if (args.Length == 1 && args[0] == "--hold-cost") return HoldCostCheck.Run();
        if (args.Length == 1 && args[0] == "--scan-check") return ScanCheck.Run();
        if (args.Length == 1 && args[0] == "--stretch-check") return StretchCheck.Run();
        if (args.Length == 1 && args[0] == "--waveform-check") return WaveformCheck.Run();
        if (args.Length == 1 && args[0] == "--cache-check") return AudioCacheCheck.Run();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    static int QuickAlloc()
    {
        int engine = EngineFrames();
        int match = MatchAllocationCheck.Run();
        int playback = EditorPlaybackAllocationCheck.Run();
        int window = EditorAllocationCheck.Run();
        return Math.Max(Math.Max(engine, match), Math.Max(playback, window));
    }

    static int EngineFrames()
    {
        var bench = new FrameBenchmark { Objects = 1000 };
        bench.Setup();
        for (int i = 0; i < 100; i++) bench.Frame();
        var threads = AllThreads.Start();
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 1000;
        for (int i = 0; i < frames; i++) bench.Frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        long others = threads.Others();
        Console.WriteLine($"1000 objects: {frames} frames allocated {bytes} bytes ({(double)bytes / frames:0.##} per frame)");
        AllThreads.Report("  ", others);
        bench.Cleanup();
        return bytes == 0 && others == 0 ? 0 : 1;
    }
}
