using System.Globalization;
using Singoff.Engine;
using Singoff.Game.Progress;

namespace Singoff.Faults;

/// <summary>
/// Two copies of the real game started at the same moment on one data folder, round after round, each playing a song
/// of its own to its win: no progress stored before may be lost, the star of every copy that played must be stored,
/// and a copy that the other kept out must say so, exit with its own code and write nothing. The copy kept out then
/// plays again alone, as a player would once the other copy is closed, and its star is stored too.
/// </summary>
public static class TwoCopiesRun
{
    const string StarLine = "SaveData ";
    const string ResultLine = "Headless: the result screen is open";
    const string InUse = "is in use by another copy of Singoff";

    static readonly TimeSpan s_RunTimeout = TimeSpan.FromMinutes(3);

    /// <summary>Plays <paramref name="rounds"/> rounds; returns one line per failed check (empty when all hold).</summary>
    public static List<string> Run(int seed, int rounds, TextWriter log, out int keptOut)
    {
        var problems = new List<string>();
        keptOut = 0;
        var rng = new Random(seed);
        var songs = SongList.Read(SongList.ContentRoot);
        string dataDir = Path.Combine(Path.GetTempPath(), "singoff-copies-" + Guid.NewGuid().ToString("N"));
        string scratch = dataDir + ".read";
        try
        {
            var oracle = Seed(dataDir);
            // Songs that no round has played yet, so that each star a copy earns is new and its loss would show.
            var fresh = new List<string>();
            foreach (string name in songs.names)
                if (!name.Equals("tutorial", StringComparison.OrdinalIgnoreCase)) fresh.Add(name);
            for (int round = 1; round <= rounds && fresh.Count >= 2; round++)
            {
                string first = Take(fresh, rng), second = Take(fresh, rng);
                var runs = new[] { Start(dataDir, first), Start(dataDir, second) };
                Task.WaitAll(runs);
                string where = "round " + round.ToString(CultureInfo.InvariantCulture) + " (" + first + " and " + second + ")";
                var played = new List<(string key, string text)>();
                var again = new List<string>();
                for (int i = 0; i < runs.Length; i++)
                {
                    string song = i == 0 ? first : second;
                    var run = runs[i].Result;
                    if (Refused(run, where + ", " + song, problems)) again.Add(song);
                    else if (Played(run, where + ", " + song, problems) is { } star) played.Add(star);
                }
                keptOut += again.Count;
                Verify(oracle, songs, dataDir, scratch, played, where, problems);
                foreach (string song in again)
                {
                    var run = Start(dataDir, song).Result;
                    var alone = new List<(string key, string text)>();
                    if (Played(run, where + ", " + song + " played again alone", problems) is { } star) alone.Add(star);
                    Verify(oracle, songs, dataDir, scratch, alone, where + ", " + song + " played again alone", problems);
                }
                log.WriteLine("copies: " + where + ": " + (again.Count == 0 ? "both played (their runs did not overlap)" : again.Count + " kept out, played again alone")
                    + "; " + oracle.starCount + " stars stored");
            }
        }
        finally
        {
            World.Reset();
            KillLoop.TryDelete(scratch);
            KillLoop.TryDelete(dataDir);
        }
        if (keptOut == 0) problems.Add("no round had its two copies running at once; nothing was proven");
        return problems;
    }

    static string Take(List<string> songs, Random rng)
    {
        int i = rng.Next(songs.Count);
        string name = songs[i];
        songs.RemoveAt(i);
        return name;
    }

    static Task<GameRunResult> Start(string dataDir, string song) => Task.Run(() =>
        GameProcess.Run(["--headless", "--data-dir", dataDir, "--play", song, "--mode", "normal", "--autoplay"], null, s_RunTimeout));

    // Progress the copies never write (coins, the tutorial's unlock), so that there is something to lose.
    static ProgressOracle Seed(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        World.Reset();
        Debug.echoToConsole = false;
        PlayerPrefs.Open(dataDir);
        PlayerPrefs.SetInt(Keys.key_coin, 4321);
        PlayerPrefs.SetInt(Keys.key_first_match_pass, 1);
        PlayerPrefs.SetString(Keys.key_unlocked_song, "tutorial");
        PlayerPrefs.Save();
        World.Reset();
        return new ProgressOracle(4321, ["tutorial"], new Dictionary<string, string>());
    }

    // A copy kept out: the code that says so, the reason on standard error, and no play at all.
    static bool Refused(GameRunResult run, string where, List<string> problems)
    {
        if (run.exitCode != Singoff.Desktop.Program.ExitDataFolderInUse) return false;
        if (!run.errors.Exists(l => l.Contains(InUse, StringComparison.Ordinal))) problems.Add(where + ": kept out without saying why on standard error");
        if (run.Logged(StarLine)) problems.Add(where + ": kept out, yet it stored a star");
        return true;
    }

    // A copy that played: its win and the star it wrote, as (key, text).
    static (string key, string text)? Played(GameRunResult run, string where, List<string> problems)
    {
        if (run.exitCode != 0)
        {
            problems.Add(where + ": exit code " + run.exitCode + (run.errors.Count > 0 ? ": " + run.errors[^1] : ""));
            return null;
        }
        if (!run.Logged(ResultLine) || run.Last(StarLine) is not { } star)
        {
            problems.Add(where + ": played, but logged no star and no result screen");
            return null;
        }
        // "SaveData 10=1,0,0---key=key_star_10"
        int eq = star.IndexOf('='), sep = star.IndexOf("---key=", StringComparison.Ordinal);
        if (eq < 0 || sep < eq)
        {
            problems.Add(where + ": cannot read the star line \"" + star + "\"");
            return null;
        }
        return (star[(sep + 7)..], star[(eq + 1)..sep]);
    }

    static void Verify(ProgressOracle oracle, SongList songs, string dataDir, string scratch, List<(string key, string text)> played,
        string where, List<string> problems)
    {
        var progress = SavedProgress.Read(dataDir, songs, scratch);
        if (progress.loadFault is { } fault) problems.Add(where + ": the store did not load cleanly: " + fault);
        var lost = oracle.Check(progress, null);
        foreach (var star in played)
            foreach (string p in oracle.Check(progress, star))
                if (!lost.Contains(p)) lost.Add(p);
        foreach (string p in lost) problems.Add(where + ": " + p);
        oracle.Accept(progress, replace: lost.Count > 0);
    }
}
