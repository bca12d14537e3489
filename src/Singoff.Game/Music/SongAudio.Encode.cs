using System.Globalization;
using Singoff.Engine;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Singoff.Game.Music;

// The cache's files behind the first load: a render plays from a WAV while its QOA file is encoded on a worker thread.
public static partial class SongAudio
{
    /// <summary>
    /// A render to encode: its cache file, the WAV it plays from meanwhile (and is encoded from: the render's float
    /// buffers, twice the WAV's size, are not held for it), and its clip.
    /// </summary>
    sealed record Encode(string file, string wav, AudioClip clip, string path);

    static readonly object s_TrimLock = new();
    // WAVs this run plays from that have no QOA file yet: the trim leaves them alone.
    static readonly HashSet<string> s_Live = new(StringComparer.Ordinal);
    static readonly Queue<Encode> s_Queue = new();
    static bool s_Working;

    // Half the cores: the encode runs while the match starts, whose frames must not wait for it.
    static readonly int s_EncodeThreads = Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>Called on the worker before each encode, with the cache file it is about to write.</summary>
    internal static Action<string>? encodeStarting;

    // A render ran since the last SettleRendered.
    static volatile bool s_Rendered;

    /// <summary>
    /// <see cref="Settle"/>, then whether a render ran since the last call: its buffers are garbage now, worth a
    /// compacting collection.
    /// </summary>
    public static bool SettleRendered()
    {
        Settle();
        bool rendered = s_Rendered;
        s_Rendered = false;
        return rendered;
    }

    /// <summary>Waits until every render waiting to be encoded is in its cache file (or has failed to be, logged).</summary>
    public static void Settle()
    {
        lock (s_Queue)
            while (s_Working) Monitor.Wait(s_Queue);
    }

    /// <summary>The WAV a render plays from until its cache file is whole: named after that file and this process.</summary>
    static string PlayFile(string cacheFile) =>
        Path.GetFullPath(cacheFile[..^Extension.Length] + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".wav");

    static void Enqueue(Encode job)
    {
        lock (s_Queue)
        {
            s_Queue.Enqueue(job);
            if (s_Working) return;
            s_Working = true;
        }
        new Thread(Work) { IsBackground = true, Name = "Song cache encode", Priority = ThreadPriority.BelowNormal }.Start();
    }

    static void Work()
    {
        while (true)
        {
            Encode job;
            lock (s_Queue)
            {
                if (s_Queue.Count == 0)
                {
                    s_Working = false;
                    Monitor.PulseAll(s_Queue);
                    return;
                }
                job = s_Queue.Dequeue();
            }
            Run(job);
        }
    }

    static void Run(Encode job)
    {
        try
        {
            encodeStarting?.Invoke(job.file);
            var clock = Stopwatch.StartNew();
            // Written whole under a temporary name and renamed: a run killed here leaves no torn cache file.
            using (var samples = new WavPcm16Source(job.wav))
                QoaWriter.Write(job.file, samples, SongRenderer.DefaultSampleRate, s_EncodeThreads);
            job.clip.Relocate(job.file);
            Debug.Log("SongAudio: " + job.path + " cached in " + clock.ElapsedMilliseconds + " ms");
            lock (s_TrimLock) s_Live.Remove(job.wav);
            // Voices already playing the WAV keep their open file; new ones open the cache file. Where an open file
            // cannot be deleted, a later trim takes it.
            try { File.Delete(job.wav); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            RemoveStale(job.file);
            Trim(Path.GetDirectoryName(job.file)!, CacheBudgetBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogError("SongAudio: " + job.file + " could not be written (" + e.Message + "); " + job.path + " plays from " + job.wav + " until the game ends");
        }
        catch (Exception e)
        {
            // On a worker thread an escaped exception would end the game.
            Debug.LogException(e, "SongAudio: caching " + job.path);
        }
    }

    /// <summary>
    /// Removes the renders loaded longest ago (a load from the cache marks its file) until the folder's renders take at
    /// most <paramref name="budget"/> bytes; the newest is always kept. WAVs go at once, except the ones a render plays
    /// from while its cache file is being encoded (this run's, and young ones another running copy may be playing):
    /// older WAVs are renders of earlier versions or ones an ended run left.
    /// </summary>
    internal static void Trim(string dir, long budget)
    {
        lock (s_TrimLock)
        {
            try
            {
                var files = new List<FileInfo>();
                long total = 0;
                var young = DateTime.UtcNow.AddMinutes(-10);
                foreach (var wav in new DirectoryInfo(dir).EnumerateFiles("*.wav"))
                {
                    // One of this run's counts as the cache file it is about to become, so that the other part's
                    // encode does not drop renders to make room for a WAV that is going anyway.
                    if (s_Live.Contains(wav.FullName)) total += QoaWriter.FileBytes(Math.Max(0, wav.Length - WavWriter.HeaderBytes) / 4);
                    else if (PlayingCopy(wav.Name) is int pid && pid != Environment.ProcessId && wav.LastWriteTimeUtc > young) total += wav.Length;
                    else wav.Delete();
                }
                foreach (var f in new DirectoryInfo(dir).EnumerateFiles("*" + Extension))
                {
                    files.Add(f);
                    total += f.Length;
                }
                if (total <= budget) return;
                files.Sort((a, b) => a.LastWriteTimeUtc.CompareTo(b.LastWriteTimeUtc));
                for (int i = 0; i < files.Count - 1 && total > budget; i++)
                {
                    total -= files[i].Length;
                    files[i].Delete();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.Log("SongAudio: the cache in " + dir + " could not be trimmed: " + e.Message);
            }
        }
    }

    /// <summary>The process a render's WAV (named by <see cref="PlayFile"/>) was written by; null for any other file.</summary>
    static int? PlayingCopy(string leaf)
    {
        string stem = leaf[..^".wav".Length];
        int dot = stem.LastIndexOf('.');
        return dot > 16 && IsHex(stem.AsSpan(dot - 16, 16)) && int.TryParse(stem.AsSpan(dot + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)
            ? pid : null;
    }
}
