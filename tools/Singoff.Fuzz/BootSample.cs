using Singoff.Game.Match;
using Singoff.Game.Platform;
using Singoff.Game.Screens;
using Singoff.Game.Settings;
using Singoff.Game.SongData;

namespace Singoff.Fuzz;

/// <summary>
/// "Plays on with what is valid": for a few cases of a target, spread over the run, the real game is booted with the
/// damaged file in place (a user content folder for charts and records, the data folder for the player's files). The
/// game must come up, name the damaged file in its log when it could not use it, and play a song for a few seconds:
/// the damaged chart's own song when it reads, else another after the damaged one is refused with
/// "Cannot start &lt;name&gt;: &lt;reason&gt;". No exception may be logged.
/// </summary>
public static class BootSample
{
    internal const string PlayedSong = "Bell-Cord";
    const string OtherSong = "Auction-Bell";
    const double PlaySeconds = 3;

    /// <summary>The case numbers of a sample of <paramref name="count"/> out of <paramref name="cases"/>, spread evenly.</summary>
    public static List<int> Sample(int cases, int count)
    {
        var picks = new List<int>();
        int n = Math.Min(count, cases);
        for (int k = 0; k < n; k++) picks.Add((int)((long)k * cases / n));
        return picks;
    }

    /// <summary>Boots the game on each sampled case of <paramref name="report"/>'s target and adds the boots and their failures to it.</summary>
    public static void Run(TargetReport report, string contentRoot, int cases, int count)
    {
        var seeds = SeedsOf(report.target, contentRoot);
        foreach (int n in Sample(cases, count))
        {
            var bytes = FuzzRunner.MakeCase(seeds, report.seed, n, out int file);
            string label = seeds[file].label;
            string? failure;
            try
            {
                failure = Boot(report.target, contentRoot, label, bytes);
            }
            catch (Exception e)
            {
                failure = e.GetType().Name + ": " + e.Message + " at " + FuzzRunner.FirstFrame(e);
            }
            report.boots++;
            if (failure != null) report.bootFailures.Add(new CrashRecord(n, label, failure));
        }
    }

    /// <summary>The starting files of a target, made without setting the target up.</summary>
    public static IReadOnlyList<(string label, byte[] bytes)> SeedsOf(string target, string contentRoot)
    {
        switch (target)
        {
            case "charts": return ChartTarget.LoadSeeds(contentRoot);
            case "catalogue": return CatalogueTarget.LoadSeeds(contentRoot);
            case "remote-config": return RemoteConfigTarget.LoadSeeds();
            default:
                string folder = Directory.CreateTempSubdirectory("singoff-fuzz-seeds-").FullName;
                try { return SettingsTarget.LoadSeeds(folder); }
                finally { Directory.Delete(folder, true); }
        }
    }

    /// <summary>One boot on a damaged file; null when the game held, else what went wrong.</summary>
    public static string? Boot(string target, string contentRoot, string label, byte[] bytes)
    {
        string userRoot = Directory.CreateTempSubdirectory("singoff-fuzz-user-").FullName;
        string dataDir = Directory.CreateTempSubdirectory("singoff-fuzz-data-").FullName;
        try
        {
            string damaged;
            if (target is "charts" or "catalogue") damaged = Path.Combine(userRoot, label + ".json");
            else damaged = Path.Combine(dataDir, label);
            Directory.CreateDirectory(Path.GetDirectoryName(damaged)!);
            File.WriteAllBytes(damaged, bytes);
            var services = new LocalServiceSettings { adFill = "nofill", dependencyDelayMs = 0, fetchDelayMs = 0, fetchOutcome = "success" };
            using var game = new FuzzGame(contentRoot, userRoot, dataDir, services);
            return target switch
            {
                "charts" => Chart(game, label, damaged),
                "catalogue" => Record(game, label, damaged),
                "remote-config" => Remote(game, damaged),
                _ => Settings(game, damaged),
            } ?? game.ExceptionLine();
        }
        finally
        {
            try { Directory.Delete(userRoot, true); } catch (IOException) { }
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    static string? Chart(FuzzGame game, string label, string damaged)
    {
        var (song, mode) = ChartTarget.SongOf(label);
        ChartException? broken = null;
        try
        {
            ReadData.Instance.GetSongFromData(song, mode);
        }
        catch (ChartException e)
        {
            broken = e;
        }
        if (broken == null)
        {
            string? refused = MatchStarter.StartSong(song, mode);
            if (refused == null) return Play(game, song, mode, started: true);
            if (!refused.StartsWith("Cannot start ", StringComparison.Ordinal)) return "a readable chart was refused without the refusal line: " + refused;
        }
        else
        {
            string? refused = MatchStarter.StartSong(song, mode);
            string expected = SongGenerate.CannotStart(song, broken.Message);
            if (refused != expected) return "the broken chart's start gave \"" + refused + "\", not \"" + expected + "\"";
            if (!game.Logged(expected)) return "the refusal was not logged";
            if (!expected.Contains(label, StringComparison.Ordinal) || !expected.Contains(damaged, StringComparison.Ordinal)) return "the refusal names neither the chart nor its file: " + expected;
        }
        PopupMessage.Instance?.Close();
        return Play(game, song == PlayedSong ? OtherSong : PlayedSong, SongMode.CRAZY, started: false);
    }

    static string? Record(FuzzGame game, string label, string damaged)
    {
        string song = label[(label.LastIndexOf('/') + 1)..];
        bool ready = game.Logged("Init Data success");
        string errors = game.Errors();
        if (!ready && !errors.Contains(damaged, StringComparison.Ordinal) && !errors.Contains("\"" + song + "\"", StringComparison.Ordinal))
            return "the catalogue did not load and the log names neither " + damaged + " nor its song:\n" + errors;
        return Play(game, song == PlayedSong ? OtherSong : PlayedSong, SongMode.CRAZY, started: false);
    }

    static string? Remote(FuzzGame game, string damaged)
    {
        // The fetch completes on a worker thread and is told on a later frame.
        for (int i = 0; i < 600 && !game.Logged("Fetch ") && !game.Logged("Remote data loaded"); i++) game.host.Frame();
        if (!game.Logged("Fetch ")) return "no fetch outcome was logged";
        string errors = game.Errors();
        foreach (var line in errors.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            if (line.StartsWith("ERROR " + Path.GetDirectoryName(damaged), StringComparison.Ordinal) && !line.StartsWith("ERROR " + damaged, StringComparison.Ordinal))
                return "a line about another file: " + line;
        if (game.Logged("Fetch encountered an error.") && !errors.Contains(damaged, StringComparison.Ordinal))
            return "the fetch failed and the log does not name " + damaged;
        return Play(game, PlayedSong, SongMode.CRAZY, started: false);
    }

    static string? Settings(FuzzGame game, string damaged)
    {
        var settings = GameSettings.Current;
        var reread = GameSettings.Read(damaged);
        if (reread.readProblem != null && !game.Logged(GameSettings.FileName + ": ")) return "the damaged settings were not reported";
        if (settings.musicVolume != reread.musicVolume || settings.updateRate != reread.updateRate) return "the game's settings differ from the file's";
        return Play(game, PlayedSong, SongMode.CRAZY, started: false);
    }

    /// <summary>Plays <paramref name="song"/> (started here unless <paramref name="started"/>) until its music has run a few seconds; null when it did.</summary>
    internal static string? Play(FuzzGame game, string song, SongMode mode, bool started)
    {
        var driver = game.driver;
        driver.IsActiveAutoPlay = true;
        if (!started)
        {
            string? refused = MatchStarter.StartSong(song, mode);
            if (refused != null) return "the valid song would not start: " + refused;
        }
        PanelMenu.Instance?.Hide();
        double travel = SongGenerate.GetDelayTime(mode);
        int frames = (int)((travel + PlaySeconds) / game.host.step);
        for (int i = 0; i < frames; i++)
        {
            game.host.Frame();
            if (game.ExceptionLine() is { } thrown) return "while playing " + song + ": " + thrown;
        }
        if (!driver.IsStartGame || !driver.IsStartCountTime) return song + " was not playing " + PlaySeconds + " s after its music was due";
        if (!string.Equals(driver.m_Session.song, song, StringComparison.Ordinal)) return "the match playing is " + driver.m_Session.song + ", not " + song;
        return null;
    }
}
