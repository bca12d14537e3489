/*
 * Builds a good save, damages it, and starts the game on the result to see what survives. Run
 * gives each pairing of damage kind and backup its own folder under one temporary root and passes
 * it to Case. Case gets the good bytes from WriteGoodSave, writes the damaged ones over them, then
 * calls Boot twice on the same folder and compares the loaded values through Expect. Failures are
 * gathered as text in one shared problems list rather than thrown. The preference store, scenes
 * and log are static, so cases must run one after another.
 */
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Music;
using Singoff.Game.Platform;
using Singoff.Game.Progress;
using Singoff.Game.Scenes;
using Singoff.Game.SongData;

namespace Singoff.Faults;

/// <summary>
/// Boots the real game (in this process, headless, from its first scene) on each kind of damaged save file, with and
/// without a good previous copy, twice in a row: the game must start, name the file in the log, keep every value it
/// can still read, and keep the damaged file aside once, also after the next start.
/// </summary>
public static class DamagedSaveRun
{
    /// <summary>Runs every case; returns one line per failed check (empty when all hold).</summary>
    public static List<string> Run(int seed, TextWriter log)
    {
        var problems = new List<string>();
        string root = Path.Combine(Path.GetTempPath(), "singoff-damage-" + Guid.NewGuid().ToString("N"));
        string audio = Path.Combine(root, "audio");
        Directory.CreateDirectory(audio);
        try
        {
            var weeks = new List<WeekData>();
            WeekTable.AppendTo(weeks);
            string songOne = weeks[1].songNames[0], songTwo = weeks[1].songNames[1];
            // Counts cases from 1 and feeds both the folder name and the seed: with seed 1 the
            // first case uses case-1 and seed 2. A failing case can be repeated only while the
            // order of kinds stays the same.
            int n = 0;
            foreach (string kind in SaveDamage.kinds)
            {
                foreach (bool withBackup in new[] { true, false })
                {
                    string dir = Path.Combine(root, "case-" + (++n));
                    // Case reports only by adding to the list, so an unchanged count afterwards
                    // means this case passed.
                    int before = problems.Count;
                    var clock = System.Diagnostics.Stopwatch.StartNew();
                    Case(kind, withBackup, dir, audio, songOne, songTwo, seed + n, problems);
                    log.WriteLine("damage: " + kind + (withBackup ? ", good backup" : ", no backup") + ": "
                        + (problems.Count == before ? "started, named the file, kept what it could read, kept the damaged file aside" : "FAILED")
                        + " (" + clock.ElapsedMilliseconds + " ms)");
                }
            }
        }
        finally
        {
            World.Reset();
            // A folder that can't be deleted because of an I/O error is left behind without
            // failing the run.
            try { Directory.Delete(root, true); }
            catch (IOException) { }
        }
        return problems;
    }

    static void Case(string kind, bool withBackup, string dir, string audio, string songOne, string songTwo, int seed, List<string> problems)
    {
        string label = kind + (withBackup ? " (good backup)" : " (no backup)") + ": ";
        string main = Path.Combine(dir, "prefs.json");
        // The good file is still on disk after this call, so the backup must be copied before the
        // damaged bytes overwrite it.
        byte[] good = WriteGoodSave(dir, songOne, songTwo);
        if (withBackup) File.Copy(main, main + ".bak");
        var (damaged, key) = SaveDamage.Apply(kind, good, songTwo, seed);
        File.WriteAllBytes(main, damaged);
        // Decides whether a value should be gone. With a backup nothing is lost; without one, a
        // null key means every value is lost, otherwise only the named one. If key is the coin
        // key, coins are expected to be 0 while stars and unlocks stay.
        bool Lost(string k) => !withBackup && (key == null || key == k);
        // A lost unlock list is not expected to be absent: the tutorial and songOne must be there
        // again, and only songTwo is missing.
        string unlocked = Lost(Keys.key_unlocked_song) ? "tutorial," + songOne : "tutorial," + songOne + "," + songTwo;

        // The folder is not restored between starts, so the second one runs on whatever the first
        // left and must show the same values and still a single damaged copy.
        for (int start = 1; start <= 2; start++)
        {
            string where = label + "start " + start + ": ";
            var errors = new List<string>();
            var host = new HeadlessHost(dir);
            try
            {
                Boot(host, audio, errors);
                // Only the first start has to name the file, but in both starts any error without
                // the store's prefix counts as a problem.
                if (start == 1 && !errors.Exists(e => e.Contains(main, StringComparison.Ordinal)))
                    problems.Add(where + "no error line names " + main);
                foreach (string e in errors)
                    if (!e.StartsWith("ERROR Preference store: ", StringComparison.Ordinal)) problems.Add(where + "logged " + e);
                Expect(problems, where + "coins", Lost(Keys.key_coin) ? 0 : SaveDamage.Coins, PlayerData.Instance.GetCoin());
                Expect(problems, where + "unlocked songs", unlocked, PlayerPrefs.GetString(Keys.key_unlocked_song, "absent"));
                Expect(problems, where + SaveDamage.StarKeyOne, Lost(SaveDamage.StarKeyOne) ? "absent" : SaveDamage.StarsOne, PlayerPrefs.GetString(SaveDamage.StarKeyOne, "absent"));
                Expect(problems, where + SaveDamage.StarKeyTwo, Lost(SaveDamage.StarKeyTwo) ? "absent" : SaveDamage.StarsTwo, PlayerPrefs.GetString(SaveDamage.StarKeyTwo, "absent"));
                // The pattern also matches copies made from names that extend prefs.json, such as
                // the backup, so a wrongly set aside backup would raise the count above one.
                var aside = Directory.GetFiles(dir, "prefs.json*.damaged-*");
                if (aside.Length != 1) problems.Add(where + aside.Length + " damaged copies kept aside, not one");
                else if (!File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(damaged)) problems.Add(where + aside[0] + " is not the damaged file as it was");
            }
            catch (Exception e)
            {
                // Turning the exception into a problem lets the second start and the remaining
                // cases still run.
                problems.Add(where + "the game did not start: " + e.GetType().Name + ": " + e.Message);
            }
            finally
            {
                // Quits as the game does when it closes: the store saves what changed.
                host.Dispose();
            }
        }
    }

    // As a player's next start: the store opened from the folder, the first scene loaded, frames stepped until the
    // main scene is up.
    static void Boot(HeadlessHost host, string audio, List<string> errors)
    {
        string dir = host.dataDir;
        Debug.echoToConsole = false;
        // Attached before the store is opened, so that errors logged during opening are caught.
        // The lock keeps the list intact if lines arrive from several threads.
        Debug.LineLogged += (line, error) =>
        {
            if (error) lock (errors) errors.Add(line);
        };
        string cache = Path.Combine(dir, SongAudio.CacheFolder);
        // The link needs its parent folder to exist; on the second start the link is already there
        // and is kept.
        Directory.CreateDirectory(Path.GetDirectoryName(cache)!);
        // The menu's music is rendered once for all the cases.
        if (!Directory.Exists(cache)) Directory.CreateSymbolicLink(cache, audio);
        Platforms.settings = new LocalServiceSettings { adFill = "nofill" };
        Resources.Configure(SongList.ContentRoot, null);
        PlayerPrefs.Open(dir);
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.DefaultScene);
        // Gives up after 600 frames; Case catches the exception and reports that the game did not
        // start.
        if (!host.Until(() => SceneManager.GetSceneByName(MainScene.Name)?.isLoaded == true, 600))
            throw new InvalidOperationException("the main scene did not load within 600 frames");
        host.Frames(2);
        _ = PlayerData.Instance;
    }

    /// <summary>
    /// Writes through the game's own store, so the bytes have the format the game really reads. The
    /// values set here are the ones Case later expects, so change both together. World is reset on
    /// both sides to keep this store apart from the starts under test.
    /// </summary>
    static byte[] WriteGoodSave(string dir, string songOne, string songTwo)
    {
        World.Reset();
        Debug.echoToConsole = false;
        Directory.CreateDirectory(dir);
        PlayerPrefs.Open(dir);
        PlayerPrefs.SetInt(Keys.key_coin, SaveDamage.Coins);
        PlayerPrefs.SetInt(Keys.key_first_match_pass, 1);
        PlayerPrefs.SetInt(Keys.key_passed_song, 24);
        PlayerPrefs.SetString(Keys.key_unlocked_song, "tutorial," + songOne + "," + songTwo);
        PlayerPrefs.SetString(SaveDamage.StarKeyOne, SaveDamage.StarsOne);
        PlayerPrefs.SetString(SaveDamage.StarKeyTwo, SaveDamage.StarsTwo);
        PlayerPrefs.Save();
        World.Reset();
        return File.ReadAllBytes(Path.Combine(dir, "prefs.json"));
    }

    /// <summary>
    /// Uses default equality, so strings must match exactly, including the order of songs in the
    /// unlock list. Expected 3 and actual 0 adds "... is 0, expected 3".
    /// </summary>
    static void Expect<T>(List<string> problems, string what, T expected, T actual)
    {
        if (!EqualityComparer<T>.Default.Equals(expected, actual)) problems.Add(what + " is " + actual + ", expected " + expected);
    }
}
