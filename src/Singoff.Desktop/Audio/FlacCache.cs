using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Singoff.Engine;
using Debug = Singoff.Engine.Debug;
using Singoff.Game.Music;

namespace Singoff.Desktop.Audio;

/// <summary>
/// The file raylib is given for a clip. raylib's build has no FLAC decoder, so a FLAC file is decoded once into a WAV
/// in the data folder's audio cache, named by a hash of the file's path, size and time of change (a changed file
/// decodes anew), and that WAV streams like any other. A FLAC file that does not decode is logged and plays silently.
/// </summary>
internal static class FlacCache
{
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
            string folder = Path.Combine(Application.persistentDataPath, SongAudio.CacheFolder);
            string wav = Path.Combine(folder, Path.GetFileNameWithoutExtension(file) + "-flac-" + hash + ".wav");
            if (File.Exists(wav)) return wav;
            Directory.CreateDirectory(folder);
            long started = Stopwatch.GetTimestamp();
            using (var decoder = new FlacDecoder(file)) decoder.WriteWav(wav);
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
}
