using Singoff.Engine;
using Singoff.Game.Progress;

namespace Singoff.Faults;

/// <summary>
/// The progress a save folder holds, as the game's own store loader reads it: the coins, the unlocked list and the
/// star text of every catalogue song, plus what the loader said while reading.
/// </summary>
public sealed class SavedProgress
{
    public int coins;
    public bool hasCoins;
    public string unlocked = "";
    /// <summary>Star text by store key, for the keys that hold one.</summary>
    public readonly SortedDictionary<string, string> stars = new(StringComparer.Ordinal);
    /// <summary>Every line the loader logged (a clean load logs none).</summary>
    public readonly List<string> loadLines = new();
    /// <summary>Damaged copies the loader found, or earlier starts left, in the folder (prefs.json*.damaged-*).</summary>
    public readonly List<string> damagedFiles = new();

    /// <summary>Whether the loader had to fall back, reset or move a file aside: never right after a kill.</summary>
    public string? loadFault
    {
        get
        {
            foreach (string line in loadLines)
            {
                if (line.Contains("the complete copy of an interrupted save", StringComparison.Ordinal)
                    && !line.Contains("damaged", StringComparison.Ordinal)) continue;
                return line;
            }
            return damagedFiles.Count > 0 ? "damaged copies in the folder: " + string.Join(", ", damagedFiles) : null;
        }
    }

    /// <summary>
    /// Reads the store of <paramref name="dataDir"/> from a copy of its files, so the folder stays exactly as the
    /// killed process left it for the game's next start. Resets the world before and after.
    /// </summary>
    public static SavedProgress Read(string dataDir, SongList songs, string scratchDir)
    {
        var progress = new SavedProgress();
        foreach (string file in Directory.GetFiles(dataDir, "prefs.json*"))
            if (file.Contains(".damaged-", StringComparison.Ordinal)) progress.damagedFiles.Add(Path.GetFileName(file));

        if (Directory.Exists(scratchDir)) Directory.Delete(scratchDir, true);
        Directory.CreateDirectory(scratchDir);
        foreach (string name in new[] { "prefs.json", "prefs.json.tmp", "prefs.json.bak" })
        {
            string from = Path.Combine(dataDir, name);
            if (File.Exists(from)) File.Copy(from, Path.Combine(scratchDir, name));
        }

        World.Reset();
        Debug.echoToConsole = false;
        Action<string, bool> onLine = (line, _) => { lock (progress.loadLines) progress.loadLines.Add(line.Replace(scratchDir, dataDir, StringComparison.Ordinal)); };
        Debug.LineLogged += onLine;
        try
        {
            PlayerPrefs.Open(scratchDir);
            progress.hasCoins = PlayerPrefs.HasKey(Keys.key_coin);
            progress.coins = PlayerPrefs.GetInt(Keys.key_coin, 0);
            progress.unlocked = PlayerPrefs.GetString(Keys.key_unlocked_song, "");
            foreach (string key in songs.starKeys)
            {
                if (PlayerPrefs.HasKey(key)) progress.stars[key] = PlayerPrefs.GetString(key, "<not a text>");
            }
        }
        finally
        {
            Debug.LineLogged -= onLine;
            World.Reset();
        }
        return progress;
    }
}
