using System.Runtime.InteropServices;
using Singoff.Game.Match;
using Singoff.Game.Platform;
using Singoff.Game.SongData;

namespace Singoff.Fuzz;

/// <summary>
/// What a damaged byte stream cannot reach: something other than a small regular file where a target's file belongs
/// (a named pipe, a folder, a link loop, a sparse file far larger than the game reads). For each, the real game is
/// booted with it in place, on a thread of its own under a time limit (a pipe that is opened blocks until someone
/// writes to it). The game must come up, name the file in its log, and play a song: the file's own when it is a chart
/// (the game's own chart stands in for a refused override), else another.
/// </summary>
public static class OddFiles
{
    public const string NamedPipe = "named pipe", Folder = "folder", LinkLoop = "link loop", HugeFile = "huge sparse file";

    /// <summary>Far past every limit the game reads to (16 MB for content and scripts, 8 MB for settings), and sparse, so it costs no disk.</summary>
    public const long HugeBytes = 1L << 30;

    /// <summary>The kinds this system can make (no named pipes on Windows).</summary>
    public static IReadOnlyList<string> Kinds { get; } = OperatingSystem.IsWindows()
        ? new[] { Folder, LinkLoop, HugeFile }
        : new[] { NamedPipe, Folder, LinkLoop, HugeFile };

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    /// <summary>Puts a <paramref name="kind"/> at <paramref name="path"/> (its folder is made).</summary>
    public static void Make(string kind, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case NamedPipe:
                if (mkfifo(path, Convert.ToUInt32("644", 8)) != 0)
                    throw new IOException(path + ": mkfifo failed: " + Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
                break;
            case Folder:
                Directory.CreateDirectory(path);
                break;
            case LinkLoop:
                File.CreateSymbolicLink(path, Path.GetFileName(path) + ".other");
                File.CreateSymbolicLink(path + ".other", Path.GetFileName(path));
                break;
            case HugeFile:
                using (var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write)) stream.SetLength(HugeBytes);
                break;
            default:
                throw new ArgumentException("unknown kind " + kind, nameof(kind));
        }
    }

    /// <summary>Boots the game once per kind for <paramref name="report"/>'s target and adds the boots and their failures to it; a boot that runs past <paramref name="limit"/> is a hang and ends the run.</summary>
    public static void Run(TargetReport report, string contentRoot, TimeSpan limit)
    {
        string label = BootSample.SeedsOf(report.target, contentRoot)[0].label;
        foreach (var kind in Kinds)
        {
            string? failure = "did not finish";
            var worker = new Thread(() =>
            {
                try { failure = Boot(report.target, contentRoot, label, kind); }
                catch (Exception e) { failure = e.GetType().Name + ": " + e.Message + " at " + FuzzRunner.FirstFrame(e); }
            }, 64 * 1024 * 1024) { IsBackground = true, Name = "fuzz " + report.target + " " + kind };
            worker.Start();
            report.oddFileBoots++;
            if (!worker.Join(limit))
            {
                report.hung = true;
                report.oddFileFailures.Add(new CrashRecord(-1, kind + " at " + label, "ran past " + limit.TotalSeconds + " s: hang"));
                // The stuck thread still holds the game's world: nothing after it can be trusted.
                return;
            }
            if (failure != null) report.oddFileFailures.Add(new CrashRecord(-1, kind + " at " + label, failure));
        }
    }

    /// <summary>One boot with a <paramref name="kind"/> in the place of <paramref name="label"/>'s file; null when the game held, else what went wrong.</summary>
    public static string? Boot(string target, string contentRoot, string label, string kind)
    {
        string userRoot = Directory.CreateTempSubdirectory("singoff-fuzz-user-").FullName;
        string dataDir = Directory.CreateTempSubdirectory("singoff-fuzz-data-").FullName;
        try
        {
            string place = target is "charts" or "catalogue" ? Path.Combine(userRoot, label + ".json") : Path.Combine(dataDir, label);
            Make(kind, place);
            var services = new LocalServiceSettings { adFill = "nofill", dependencyDelayMs = 0, fetchDelayMs = 0, fetchOutcome = "success" };
            using var game = new FuzzGame(contentRoot, userRoot, dataDir, services);
            string song = BootSample.PlayedSong;
            var mode = SongMode.CRAZY;
            if (target == "charts") (song, mode) = ChartTarget.SongOf(label);
            else if (target == "remote-config")
            {
                // The fetch completes on a worker thread and is told on a later frame.
                for (int i = 0; i < 600 && !game.Logged("Fetch "); i++) game.host.Frame();
            }
            if (target == "charts" && MatchStarter.StartSong(song, mode) is { } refused) return "the game's own chart did not stand in: " + refused;
            if (!game.Logged(place)) return "the log does not name " + place + ":\n" + game.Errors();
            return BootSample.Play(game, song, mode, started: target == "charts") ?? game.ExceptionLine();
        }
        finally
        {
            try { Directory.Delete(userRoot, true); } catch (IOException) { }
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}
