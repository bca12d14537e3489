using System.Globalization;
using Singoff.Engine;
using Singoff.Game.SongData;

namespace Singoff.Game.Import;

/// <summary>
/// Finds the players' song folders: every folder directly under a root is one song, with one audio file and one or
/// more chart files (.sm, .ssc, .osu, .qua, or Singoff's own .json), and optionally its settings file
/// (<see cref="SongFolderSettings"/>). Files are read only when they are regular files that stay inside their
/// song folder (links are followed and checked), and the audio is only looked at through its header, so a scan is
/// cheap; it is a plain method, for the caller to run on the thread it chooses. A folder with a file written in the
/// last <see cref="settleTime"/> is being copied in: it is left out quietly, and a later scan finds it.
/// </summary>
public sealed class SongLibrary
{
    /// <summary>The most a chart file may hold; a long chart is a few hundred KB.</summary>
    public const long MaxChartBytes = 16 << 20;

    /// <summary>The folder under the data folder that holds song folders.</summary>
    public const string DataFolderName = "Songs";

    static readonly string[] s_AudioExtensions = [".ogg", ".mp3", ".wav", ".flac"];

    /// <summary>How long a file must have been left alone before its folder is read.</summary>
    public TimeSpan settleTime = TimeSpan.FromSeconds(2);

    /// <summary>The clock the settle time is measured on.</summary>
    public Func<DateTime> utcNow = () => DateTime.UtcNow;

    /// <summary>
    /// Every song folder under the roots, in the roots' order and, within a root, by folder name. A root that does not
    /// exist holds no songs.
    /// </summary>
    public List<UserSong> Scan(IEnumerable<string> roots)
    {
        var songs = new List<UserSong>();
        foreach (string root in roots)
        {
            if (!Directory.Exists(root)) continue;
            string[] folders;
            try { folders = Directory.GetDirectories(root); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError("Songs: " + root + " cannot be listed: " + e.Message);
                continue;
            }
            Array.Sort(folders, StringComparer.Ordinal);
            string label = Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)));
            foreach (string folder in folders)
            {
                var song = ScanFolder(folder, label);
                if (song != null) songs.Add(song);
            }
        }
        return songs;
    }

    /// <summary>
    /// One song folder; null while it is being copied in. <paramref name="label"/> starts the file names in messages
    /// ("Songs/My Song/chart.sm").
    /// </summary>
    public UserSong? ScanFolder(string folder, string label)
    {
        string full = Path.GetFullPath(folder);
        var song = new UserSong { name = Path.GetFileName(Path.TrimEndingDirectorySeparator(full)), folder = full };
        string shown = label + "/" + song.name;
        string[] files;
        try { files = Directory.GetFiles(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            song.errors.Add(new ImportError(shown, null, "cannot be listed: " + e.Message));
            return song;
        }
        Array.Sort(files, StringComparer.Ordinal);
        if (BeingCopied(files)) return null;
        string? real = FolderLinks.RealPath(full);
        if (real == null)
        {
            song.errors.Add(new ImportError(shown, null, "its path cannot be resolved"));
            return song;
        }

        var audioFiles = new List<string>();
        string? namedAudio = null, namedBy = null;
        foreach (string path in files)
        {
            string file = Path.GetFileName(path);
            string ext = Path.GetExtension(file).ToLowerInvariant();
            if (Array.IndexOf(s_AudioExtensions, ext) >= 0) { audioFiles.Add(file); continue; }
            bool settings = string.Equals(file, OwnChartFile.SettingsFile, StringComparison.OrdinalIgnoreCase);
            if (!settings && !IsChartFile(file)) continue;
            string shownFile = shown + "/" + file;
            if (!Inside(real, path, shownFile, song)) continue;
            byte[] bytes;
            try { bytes = RegularFile.ReadAllBytes(path, settings ? SongFolderSettings.MaxBytes : MaxChartBytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                song.errors.Add(new ImportError(shownFile, null, Unprefixed(e.Message, path)));
                continue;
            }
            if (settings)
            {
                SongFolderSettings.Read(bytes, shownFile, song);
                continue;
            }
            Song? own = null;
            var read = ext switch
            {
                ".osu" => OsuReader.Read(bytes, shownFile),
                ".qua" => QuaverReader.Read(bytes, shownFile),
                ".json" => OwnChartFile.Read(bytes, shownFile, file, out own),
                _ => StepManiaReader.Read(bytes, shownFile),
            };
            song.errors.AddRange(read.errors);
            foreach (var chart in read.charts) song.charts.Add(new UserChart(file, read.format, chart) { ownChart = own });
            if (song.title.Length == 0) { song.title = read.title; song.artist = read.artist; }
            song.previewStartMs ??= read.previewStartMs;
            song.previewLengthMs ??= read.previewLengthMs;
            if (namedAudio == null && read.audio != null) { namedAudio = read.audio; namedBy = shownFile; }
        }
        if (song.title.Length == 0) song.title = song.name;
        if (!HasChartFile(files)) song.errors.Add(new ImportError(shown, null, "no chart file (.sm, .ssc, .osu, .qua or Singoff's own .json)"));

        ChooseAudio(song, real, shown, namedAudio, namedBy, audioFiles);
        if (song.lengthSeconds is double length) DropChartsPastTheEnd(song, shown, length);
        return song;
    }

    /// <summary>
    /// The full path of <paramref name="song"/>'s audio file, checked again as the scan checked it (inside the song
    /// folder, links followed); null with the reason when it is not there to play.
    /// </summary>
    public static string? TrackFile(UserSong song, out string? problem)
    {
        problem = null;
        if (song.audio == null)
        {
            problem = "no audio file to play" + (song.errors.Count > 0 ? " (" + song.errors[0] + ")" : "");
            return null;
        }
        string name = song.audio.Replace('\\', '/');
        string? real = FolderLinks.RealPath(song.folder);
        string path = Path.GetFullPath(Path.Combine(song.folder, name));
        string? target = FolderLinks.RealPath(path);
        if (Path.IsPathRooted(name) || name.Split('/').Contains("..") || real == null || target == null
            || !target.StartsWith(Path.TrimEndingDirectorySeparator(real) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            problem = "the audio file \"" + song.audio + "\" is not inside the song folder " + song.folder;
            return null;
        }
        return path;
    }

    bool BeingCopied(string[] files)
    {
        DateTime now = utcNow();
        foreach (string path in files)
        {
            DateTime written;
            try { written = File.GetLastWriteTimeUtc(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            if (now - written < settleTime) return true;
        }
        return false;
    }

    static bool HasChartFile(string[] files)
    {
        foreach (string path in files)
            if (IsChartFile(Path.GetFileName(path))) return true;
        return false;
    }

    static bool IsChartFile(string file) =>
        Path.GetExtension(file).ToLowerInvariant() is ".sm" or ".ssc" or ".osu" or ".qua" || OwnChartFile.IsChartFile(file);

    static void ChooseAudio(UserSong song, string real, string shown, string? named, string? namedBy, List<string> audioFiles)
    {
        string? chosen;
        if (named != null)
        {
            string name = named.Replace('\\', '/');
            if (Path.IsPathRooted(name) || name.Split('/').Contains(".."))
            {
                song.errors.Add(new ImportError(namedBy!, null, "audio file \"" + named + "\" is outside the song folder; only files inside it are read"));
                return;
            }
            chosen = name;
            // Charts made on systems that ignore case often name the file in another case.
            if (!File.Exists(Path.Combine(song.folder, name)))
                foreach (string file in audioFiles)
                    if (string.Equals(file, name, StringComparison.OrdinalIgnoreCase)) chosen = file;
        }
        else if (audioFiles.Count == 1) chosen = audioFiles[0];
        else
        {
            song.errors.Add(new ImportError(shown, null, audioFiles.Count == 0
                ? "no audio file (.ogg, .mp3, .wav or .flac)"
                : "several audio files and no chart names one of them"));
            return;
        }

        string path = Path.Combine(song.folder, chosen);
        string shownFile = shown + "/" + chosen;
        var kind = RegularFile.Check(path, out _);
        if (kind == RegularFile.Kind.Missing)
        {
            song.errors.Add(new ImportError(namedBy ?? shown, null, "audio file \"" + chosen + "\" is missing"));
            return;
        }
        if (!Inside(real, path, shownFile, song)) return;
        try
        {
            var info = SoundFileInfo.ReadPlayable(path);
            song.audio = chosen;
            song.lengthSeconds = info.playedLength;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            song.errors.Add(new ImportError(shownFile, null, Unprefixed(e.Message, path)));
        }
    }

    static void DropChartsPastTheEnd(UserSong song, string shown, double lengthSeconds)
    {
        double endMs = lengthSeconds * 1000;
        for (int i = song.charts.Count - 1; i >= 0; i--)
        {
            var c = song.charts[i];
            if (c.lastNoteMs <= endMs) continue;
            song.errors.Add(new ImportError(shown + "/" + c.file, null, "chart \"" + c.chart.name + "\": notes past the end of the track (the last ends at "
                + Seconds(c.lastNoteMs / 1000) + " s, the track lasts " + Seconds(lengthSeconds) + " s)"));
            song.charts.RemoveAt(i);
        }
    }

    /// <summary>Whether <paramref name="path"/>, links followed, lies in the folder whose real path is <paramref name="real"/>; if not, says so.</summary>
    static bool Inside(string real, string path, string shownFile, UserSong song)
    {
        string? target = FolderLinks.RealPath(path);
        if (target != null && target.StartsWith(Path.TrimEndingDirectorySeparator(real) + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return true;
        song.errors.Add(new ImportError(shownFile, null, target == null
            ? "a link that cannot be followed; not read"
            : "leads outside the song folder (a link); only files inside it are read"));
        return false;
    }

    // The engine's messages start with the full path; the song's messages name the file from the songs root.
    static string Unprefixed(string message, string path) =>
        message.StartsWith(path + ": ", StringComparison.Ordinal) ? message[(path.Length + 2)..] : message;

    static string Seconds(double s) => s.ToString("0.###", CultureInfo.InvariantCulture);
}
