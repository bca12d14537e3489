using System.Globalization;
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Music;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Singoff.Bench;

/// <summary>
/// The audio cache after every built-in song has been played: each song's two parts loaded as a match loads them, on
/// an empty cache, then the cache's size on disk against <see cref="SongAudio.CacheBudgetBytes"/>. Each first load
/// (both parts rendered and made playable) is timed against what the same render written as 16-bit WAV takes, which
/// is how the cache was kept before: the wait before a song must be no longer. The QOA encode that follows a first
/// load on a worker is waited for before the next song, as a song's minutes of play would, and timed apart.
/// </summary>
internal static class AudioCacheCheck
{
    // The load times are noisy on a shared machine: the total over all songs counts, with a little slack.
    const double WaitSlack = 1.05;

    public static int Run()
    {
        string content = ContentRoot();
        string root = Path.Combine(Path.GetTempPath(), "singoff-cache-check-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(root, "data");
        try
        {
            var songs = new List<string>();
            foreach (string f in Directory.GetFiles(Path.Combine(content, "Scores"), "*.json")) songs.Add(Path.GetFileNameWithoutExtension(f));
            songs.Sort(StringComparer.Ordinal);
            double wavTotal = 0, loadTotal = 0, wavBytes = 0, behindTotal = 0;
            using (var host = new HeadlessHost(data))
            {
                Debug.echoToConsole = false;
                Resources.Configure(content, null);
                SongAudio.Install();
                foreach (string song in songs)
                {
                    var (wavMs, bytes) = WavLoad(Path.Combine(content, "Scores", song + ".json"), Path.Combine(root, "wav"));
                    var clock = Stopwatch.StartNew();
                    long frames = Resources.LoadAudioClip("Sounds/" + song + "/Inst")!.sampleFrames + Resources.LoadAudioClip("Sounds/" + song + "/Voices")!.sampleFrames;
                    double ms = clock.Elapsed.TotalMilliseconds;
                    clock.Restart();
                    SongAudio.Settle();
                    double behind = clock.Elapsed.TotalMilliseconds;
                    Console.WriteLine("  " + song.PadRight(14) + " " + F(frames / 2.0 / SongRenderer.DefaultSampleRate, "0.0") + " s: first load "
                        + F(ms, "0") + " ms (as WAV " + F(wavMs, "0") + " ms, " + F(bytes / 1e6, "0.0") + " MB), QOA encoded behind in " + F(behind, "0") + " ms");
                    behindTotal += behind;
                    wavTotal += wavMs;
                    loadTotal += ms;
                    wavBytes += bytes;
                }
            }
            long cached = 0;
            foreach (var f in new DirectoryInfo(Path.Combine(data, SongAudio.CacheFolder)).EnumerateFiles()) cached += f.Length;
            Console.WriteLine("Audio cache after all " + songs.Count + " songs were played: " + F(cached / 1e6, "0.0") + " MB (as WAV: "
                + F(wavBytes / 1e6, "0.0") + " MB), goal at most " + F(SongAudio.CacheBudgetBytes / 1e6, "0") + " MB: "
                + (cached <= SongAudio.CacheBudgetBytes ? "PASS" : "FAIL"));
            Console.WriteLine("QOA encodes behind the first loads, while the songs play: " + F(behindTotal, "0") + " ms in all");
            bool quick = loadTotal <= wavTotal * WaitSlack;
            Console.WriteLine("First loads of all songs: " + F(loadTotal, "0") + " ms, as WAV " + F(wavTotal, "0") + " ms, goal at most the WAV time (+"
                + F((WaitSlack - 1) * 100, "0") + " % for noise): " + (quick ? "PASS" : "FAIL"));
            return cached <= SongAudio.CacheBudgetBytes && quick ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(root, true); }
            catch (IOException) { }
        }
    }

    /// <summary>The score read, both parts rendered in parallel and each written as WAV, as a first load did with the WAV cache.</summary>
    static (double ms, long bytes) WavLoad(string scoreFile, string dir)
    {
        Directory.CreateDirectory(dir);
        string inst = Path.Combine(dir, "inst.wav"), voices = Path.Combine(dir, "voices.wav");
        var clock = Stopwatch.StartNew();
        var score = ScoreReader.Parse(File.ReadAllText(scoreFile), scoreFile);
        Parallel.Invoke(
            () => WavWriter.Write(inst, SongRenderer.RenderMix(score, ScorePart.Inst, SongRenderer.DefaultSampleRate), SongRenderer.DefaultSampleRate),
            () => WavWriter.Write(voices, SongRenderer.RenderMix(score, ScorePart.Voices, SongRenderer.DefaultSampleRate), SongRenderer.DefaultSampleRate));
        double ms = clock.Elapsed.TotalMilliseconds;
        long bytes = new FileInfo(inst).Length + new FileInfo(voices).Length;
        File.Delete(inst);
        File.Delete(voices);
        return (ms, bytes);
    }

    static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Singoff.sln"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no folder holding Singoff.sln above " + AppContext.BaseDirectory);
    }

    static string F(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);
}
