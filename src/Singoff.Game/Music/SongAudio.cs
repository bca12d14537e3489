using System.Buffers.Binary;
using System.Text;
using Singoff.Engine;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Singoff.Game.Music;

/// <summary>
/// Makes the game's sounds that have no file (installed as the engine's audio provider): a song's "Sounds/&lt;Song&gt;/Inst"
/// and "/Voices" are rendered from the score "Scores/&lt;Song&gt;", both parts at once in parallel, and kept as QOA files
/// in the data folder's cache, named by a hash of the score's text and the renderer version, so a changed score (also
/// one from the user folder) renders anew and an unchanged one loads at once.
/// <para>QOA rather than WAV: a fifth of the size (every built-in song played left about 1 GB of WAV), played by the
/// window's decoder. Encoding it takes longer than writing a WAV, so a first load writes the render as a WAV beside
/// the cache and plays that, and the QOA file is encoded behind on a worker; once it is whole the clip moves to it and
/// the WAV goes (see <see cref="Settle"/>). The folder is also held to <see cref="CacheBudgetBytes"/>: past it, the
/// renders loaded longest ago go first.</para> "Sounds/Music/&lt;Name&gt;" renders the whole
/// score "Scores/&lt;Name&gt;"; the countdown cues and the click are made in memory. A missing score gives null; a bad score
/// gives null and one error line naming the file.
/// </summary>
public static partial class SongAudio
{
    /// <summary>The cache folder, under the data folder.</summary>
    public const string CacheFolder = "cache/audio";

    /// <summary>The most the cache folder holds on disk.</summary>
    public const long CacheBudgetBytes = 200L * 1000 * 1000;

    const string Extension = ".qoa";

    static readonly string[] s_AudioExtensions = [".ogg", ".wav", ".mp3", ".flac"];
    static readonly object s_Lock = new();
    // The other part of a render (in memory when its file could not be written, else playing from its WAV), kept
    // until its path is asked for.
    static readonly Dictionary<string, AudioClip> s_Unsaved = new(StringComparer.Ordinal);

    static SongAudio()
    {
        World.AddResetHook(() =>
        {
            Settle();
            lock (s_Lock) s_Unsaved.Clear();
            lock (s_TrimLock) s_Live.Clear();
        });
    }

    /// <summary>Sets <see cref="Resources.audioProvider"/> to <see cref="Provide"/>.</summary>
    public static void Install() => Resources.audioProvider = Provide;

    /// <summary>The clip for a sound path without a file, or null when this is not a sound the game makes.</summary>
    public static AudioClip? Provide(string path)
    {
        string[] parts = path.Split('/');
        if (parts.Length != 3 || parts[0] != "Sounds") return null;
        string folder = parts[1], leaf = parts[2];
        if (folder == "Countdown")
            return leaf.Length == 1 && leaf[0] is >= '0' and <= '3' ? SoundEffects.Countdown(leaf[0] - '0') : null;
        if (folder == "UI") return leaf == "Click" ? SoundEffects.Click() : null;
        lock (s_Lock)
        {
            if (s_Unsaved.Remove(path, out var kept)) return kept;
            if (folder == "Music") return Make(leaf, null, path);
            if (leaf == "Inst") return Make(folder, ScorePart.Inst, path);
            if (leaf == "Voices") return Make(folder, ScorePart.Voices, path);
        }
        return null;
    }

    /// <summary>The cache file of one rendered part of a score text (label "Inst", "Voices" or "Music").</summary>
    public static string CacheFile(string name, string label, string scoreText) =>
        Path.Combine(Application.persistentDataPath, CacheFolder, name + "-" + label + "-" + Hash(scoreText) + Extension);

    static string Hash(string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes("singoff-audio/" + SongRenderer.Version + "/" + SongRenderer.DefaultSampleRate + "\n" + text);
        // FNV-1a over 64 bits: the name only has to change with the score. A cryptographic hash here loaded the
        // system's crypto library, 5 MB of the window's memory, for nothing else.
        ulong h = 14695981039346656037UL;
        foreach (byte b in bytes) h = (h ^ b) * 1099511628211UL;
        return h.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    static string Label(ScorePart? part) => part?.ToString() ?? "Music";

    /// <summary>One part's work: which part, its resource path, its cache file, and the clip it ends as.</summary>
    sealed class Piece(ScorePart? part, string path, string file)
    {
        public readonly ScorePart? part = part;
        public readonly string path = path;
        public readonly string file = file;
        public AudioClip? clip;
        public Exception? writeError;
        // Written to its WAV, from which the cache file is encoded.
        public bool toEncode;
    }

    static AudioClip? Make(string name, ScorePart? part, string path)
    {
        var text = Resources.LoadText("Scores/" + name);
        if (text == null) return null;
        var asked = new Piece(part, path, CacheFile(name, Label(part), text.text));
        // The file's name holds the score's hash, so a whole file is this score's render: no need to read the score.
        if (Cached(asked) is { } hit) return hit;

        Score score;
        try
        {
            score = ScoreReader.Parse(text.text, text.path);
        }
        catch (InvalidDataException e)
        {
            Debug.LogError("SongAudio: " + e.Message + "; " + path + " is silent");
            return null;
        }
        var pieces = new List<Piece> { asked };
        if (part is { } p)
        {
            // Both parts in one go, unless the other one has its own file or is cached already.
            var otherPart = p == ScorePart.Inst ? ScorePart.Voices : ScorePart.Inst;
            string otherPath = "Sounds/" + name + "/" + otherPart;
            var other = new Piece(otherPart, otherPath, CacheFile(name, otherPart.ToString(), text.text));
            if (Resources.ResolveFile(otherPath, s_AudioExtensions) == null && !s_Unsaved.ContainsKey(otherPath) && Cached(other) == null)
                pieces.Add(other);
        }

        var clock = Stopwatch.StartNew();
        try
        {
            if (pieces.Count == 1) RenderAndSave(score, name, pieces[0]);
            else Parallel.Invoke(() => RenderAndSave(score, name, pieces[0]), () => RenderAndSave(score, name, pieces[1]));
        }
        catch (Exception e)
        {
            // A fault in the synthesiser costs the song its sound, not the game its run.
            Debug.LogException(e is AggregateException { InnerException: { } inner } ? inner : e, "SongAudio: rendering " + text.path);
            return null;
        }
        clock.Stop();
        s_Rendered = true;

        var labels = new StringBuilder();
        foreach (var piece in pieces) labels.Append(labels.Length == 0 ? "" : " and ").Append(Label(piece.part));
        Debug.Log("SongAudio: rendered " + name + " " + labels + " (" + (score.lengthMs / 1000.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)
            + " s) in " + clock.ElapsedMilliseconds + " ms");
        foreach (var piece in pieces)
        {
            if (piece.writeError == null) continue;
            Debug.LogError("SongAudio: " + piece.file + " could not be written (" + piece.writeError.Message + "); " + piece.path + " is kept in memory");
            if (piece != asked && piece.clip != null) s_Unsaved[piece.path] = piece.clip;
        }
        foreach (var piece in pieces)
        {
            if (!piece.toEncode || piece.clip == null) continue;
            if (piece != asked) s_Unsaved[piece.path] = piece.clip;
            Enqueue(new Encode(piece.file, piece.clip.file!, piece.clip, piece.path));
        }
        return asked.clip;
    }

    static void RenderAndSave(Score score, string name, Piece piece)
    {
        var mix = SongRenderer.RenderMix(score, piece.part, SongRenderer.DefaultSampleRate);
        long frames = mix.frames;
        string leaf = piece.part == null ? name : piece.part.ToString()!;
        string wav = PlayFile(piece.file);
        lock (s_TrimLock) s_Live.Add(wav);
        try
        {
            WavWriter.Write(wav, mix, SongRenderer.DefaultSampleRate);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            piece.writeError = e;
            lock (s_TrimLock) s_Live.Remove(wav);
            var pcm = mix.ToPcm16();
            var samples = new float[pcm.Length];
            for (int i = 0; i < pcm.Length; i++) samples[i] = pcm[i] / 32767f;
            piece.clip = AudioClip.Create(leaf, samples, 2, SongRenderer.DefaultSampleRate);
            return;
        }
        piece.clip = AudioClip.FromFile(leaf, wav, 2, SongRenderer.DefaultSampleRate, frames);
        piece.toEncode = true;
    }

    /// <summary>
    /// The cached clip when its file is whole: a QOA file of stereo at the render rate, exactly as long as its sample
    /// count makes it; else null, and a damaged file is logged. A hit marks the file as loaded now, for the trim.
    /// </summary>
    static AudioClip? Cached(Piece piece)
    {
        if (!File.Exists(piece.file)) return null;
        string fault;
        try
        {
            long length, samples;
            Span<byte> h = stackalloc byte[16];
            int n;
            using (var fs = new FileStream(piece.file, FileMode.Open, FileAccess.Read, FileShare.Read, 1))
            {
                length = fs.Length;
                n = fs.ReadAtLeast(h, h.Length, throwOnEndOfStream: false);
            }
            samples = n >= 8 ? BinaryPrimitives.ReadUInt32BigEndian(h[4..]) : 0;
            ulong frame = n >= 16 ? BinaryPrimitives.ReadUInt64BigEndian(h[8..]) : 0;
            if (n < h.Length) fault = "the header is cut off";
            else if (!h[..4].SequenceEqual("qoaf"u8) || frame >> 56 != 2 || ((frame >> 32) & 0xFFFFFF) != SongRenderer.DefaultSampleRate)
                fault = "not the header this game writes";
            else if (samples == 0 || QoaWriter.FileBytes(samples) != length)
                fault = "its header gives " + samples + " samples, which take " + (samples == 0 ? 0 : QoaWriter.FileBytes(samples)) + " bytes; the file has " + length;
            else
            {
                File.SetLastWriteTimeUtc(piece.file, DateTime.UtcNow);
                string leaf = piece.part?.ToString() ?? Path.GetFileName(piece.path);
                return AudioClip.FromFile(leaf, piece.file, 2, SongRenderer.DefaultSampleRate, samples);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fault = e.Message;
        }
        Debug.Log("SongAudio: the cached " + piece.file + " is damaged (" + fault + "); rendering it again");
        return null;
    }

    /// <summary>
    /// Removes this part's cache files of earlier scores or renderer versions, and temporary files that a write cut
    /// short (by a crash) left behind; a young temporary file may be another running copy's write and stays.
    /// </summary>
    static void RemoveStale(string file)
    {
        string dir = Path.GetDirectoryName(file)!;
        string leaf = Path.GetFileName(file);
        string prefix = leaf[..(leaf.Length - "0123456789abcdef".Length - Extension.Length)];
        try
        {
            foreach (string other in Directory.EnumerateFiles(dir, prefix + "*"))
            {
                string rest = Path.GetFileName(other)[prefix.Length..];
                // WAV files are the renders of earlier versions of the game.
                bool oldRender = rest.Length == 20 && (rest.EndsWith(Extension, StringComparison.Ordinal) || rest.EndsWith(".wav", StringComparison.Ordinal))
                    && IsHex(rest.AsSpan(0, 16)) && other != file;
                bool leftOver = rest.EndsWith(".tmp", StringComparison.Ordinal) && File.GetLastWriteTimeUtc(other) < DateTime.UtcNow.AddMinutes(-10);
                if (oldRender || leftOver) File.Delete(other);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log("SongAudio: old cache files in " + dir + " could not be removed: " + e.Message);
        }
    }

    static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (char c in s)
            if (!char.IsAsciiHexDigitLower(c)) return false;
        return true;
    }
}
