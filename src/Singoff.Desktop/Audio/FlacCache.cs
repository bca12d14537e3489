using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Singoff.Engine;
using Debug = Singoff.Engine.Debug;

namespace Singoff.Desktop.Audio;

/// <summary>
/// The file raylib is given for a clip. raylib's build has no FLAC decoder, so a FLAC file is decoded once into a WAV
/// in the data folder's <see cref="Folder"/>, named by a hash of the file's path, size and time of change (a changed
/// file decodes anew), and that WAV streams like any other. A FLAC file that does not decode is logged and plays
/// silently. The folder is kept apart from the rendered songs' cache, which has its own budget, and holds at most
/// <see cref="BudgetBytes"/>: past that, the decodes used longest ago go.
/// </summary>
internal static class FlacCache
{
    public const string Folder = "cache/flac";

    /// <summary>About an hour and a half of stereo 44.1 kHz.</summary>
    public const long BudgetBytes = 1L << 30;

    static readonly Dictionary<string, string?> s_Decoded = new(StringComparer.Ordinal);

    /// <summary>The file the device decodes for <paramref name="clip"/>; null when there is none (logged).</summary>
    public static string? PlayableFile(AudioClip clip)
    {
        string file = clip.file!;
        if (!file.EndsWith(".flac", StringComparison.OrdinalIgnoreCase)) return file;
        try
        {
            // A file changed while the game runs is decoded anew.
            var about = new FileInfo(file);
            string key = file + "|" + about.Length + "|" + about.LastWriteTimeUtc.Ticks.ToString(CultureInfo.InvariantCulture);
            lock (s_Decoded)
            {
                if (s_Decoded.TryGetValue(key, out string? known)) return known;
                string? wav = Decode(file, key);
                s_Decoded[key] = wav;
                return wav;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Audio: " + file + ": could not be read: " + e.Message + "; it plays silently");
            return null;
        }
    }

    static string? Decode(string file, string key)
    {
        try
        {
            string hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key)))[..16].ToLowerInvariant();
            string folder = Path.Combine(Application.persistentDataPath, Folder);
            string wav = Path.Combine(folder, Path.GetFileNameWithoutExtension(file) + "-flac-" + hash + ".wav");
            if (File.Exists(wav))
            {
                // Marks it used, for the trim.
                File.SetLastWriteTimeUtc(wav, DateTime.UtcNow);
                return wav;
            }
            Directory.CreateDirectory(folder);
            long started = Stopwatch.GetTimestamp();
            // Written aside and renamed, so a run stopped in the middle never leaves a short file under the final name.
            string tmp = wav + ".tmp";
            using (var decoder = new FlacDecoder(file)) decoder.WriteWav(tmp);
            File.Move(tmp, wav, overwrite: true);
            Trim(folder, wav);
            Debug.Log("Audio: decoded " + file + " to " + wav + " in "
                + Stopwatch.GetElapsedTime(started).TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture) + " ms");
            return wav;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Debug.LogError("Audio: " + (e is InvalidDataException ? e.Message : file + ": could not be decoded: " + e.Message) + "; it plays silently");
            return null;
        }
    }

    // The newest decode stays whatever its size.
    static void Trim(string folder, string keep)
    {
        var files = new List<FileInfo>(new DirectoryInfo(folder).GetFiles("*.wav"));
        long total = 0;
        foreach (var f in files) total += f.Length;
        files.Sort((a, b) => a.LastWriteTimeUtc.CompareTo(b.LastWriteTimeUtc));
        for (int i = 0; i < files.Count && total > BudgetBytes; i++)
        {
            if (files[i].FullName == keep) continue;
            total -= files[i].Length;
            files[i].Delete();
        }
    }
}
