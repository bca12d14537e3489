using System.Text;
using Singoff.Engine;
using Singoff.Game.Services;
using Singoff.Game.SongData;

namespace Singoff.Game.Progress;

/// <summary>
/// The keeper of the player's progress: coins, unlocked songs, the passed level, the first-win flag, the rate popup
/// answer and the stars per song and difficulty. Lasting values are read from and written to <see cref="PlayerPrefs"/>
/// on every call; only the unlocked list, the star records and the values of the current run are held here. The last one created is the instance, and it survives scene loads.
/// </summary>
public class PlayerData : Behaviour
{
    const string k_DefaultUnlocked = "tutorial";
    const int k_PassLevelAtStart = 24;
    const int k_AlwaysUnlockedSongID = 1;

    static PlayerData? m_Instance;

    static PlayerData() { World.AddResetHook(() => m_Instance = null); }

    /// <summary>The unlocked song names as stored (letter case kept), in unlock order.</summary>
    public List<string> m_UnlockedSongs = new();

    /// <summary>The week position the story screen opens at; not stored.</summary>
    public int m_SelectedWeekID = 1;

    /// <summary>Whether the rate popup has been shown during this run; not stored.</summary>
    public bool IsShowRate;

    /// <summary>The difficulty the story screen opens with; not stored.</summary>
    public SongMode m_SelectedSongMode = SongMode.NORMAL;

    // Star records by songID: the unlocked songs' from start-up, others from their first SetLevelStar.
    readonly Dictionary<int, LevelAchievement> m_LevelAchievements = new();

    /// <summary>The live keeper.</summary>
    /// <exception cref="InvalidOperationException">No PlayerData is alive.</exception>
    public static PlayerData Instance =>
        IsAlive(m_Instance) ? m_Instance! : throw new InvalidOperationException(
            "PlayerData.Instance: no PlayerData is alive; the main scene must create one after ReadData");

    // A missing catalogue is logged and the steps that need it are skipped, so the coins, the unlocked list and the
    // passed level still work rather than the whole keeper being half-made.
    protected override void Awake()
    {
        m_Instance = this;
        DontDestroyOnLoad(gameObject);
        LoadSong();
        LoadLevelAchievement();
        SetPassLevel(k_PassLevelAtStart);
        UnlockAlwaysUnlockedSong();
    }

    protected override void OnDestroy()
    {
        if (m_Instance == this) m_Instance = null;
    }

    void UnlockAlwaysUnlockedSong()
    {
        var catalogue = FindCatalogue("Awake", "song " + k_AlwaysUnlockedSongID + " is not unlocked");
        if (catalogue == null) return;
        var config = catalogue.GetSongConfig(k_AlwaysUnlockedSongID);
        if (config == null)
        {
            Debug.LogError("PlayerData.Awake (" + logName + "): the catalogue has no song numbered " + k_AlwaysUnlockedSongID
                + "; it is not unlocked");
            return;
        }
        UnlockSong(config.songName);
    }

    // ReadData offers only a throwing accessor; this start-up step must go on without it.
    ReadData? FindCatalogue(string operation, string consequence)
    {
        try
        {
            return ReadData.Instance;
        }
        catch (InvalidOperationException)
        {
            Debug.LogError("PlayerData." + operation + " (" + logName + "): no ReadData has been created, so the catalogue is unknown; "
                + consequence + ". ReadData must wake before PlayerData");
            return null;
        }
    }

    // ---- coins -------------------------------------------------------------------------------

    /// <summary>The coin balance; 0 when nothing is stored.</summary>
    public int GetCoin() => PlayerPrefs.GetInt(Keys.key_coin, 0);

    /// <summary>Stores the balance as given (negative too) and fires <see cref="EventNames.UpdateCoin"/>.</summary>
    public void SetCoin(int amount)
    {
        PlayerPrefs.SetInt(Keys.key_coin, amount);
        EventManager.TriggerEvent(EventNames.UpdateCoin);
    }

    public void AddCoin(int amount) => SetCoin(GetCoin() + amount);

    /// <summary>Takes coins off the balance with no lower bound: consuming more than the balance leaves it negative.</summary>
    public void ConsumeCoin(int amount) => SetCoin(GetCoin() - amount);

    public int GetMissingCoin(int amount) => amount - GetCoin();

    public bool IsEnoughCoin(int amount) => GetCoin() >= amount;

    // ---- unlocked songs ----------------------------------------------------------------------

    /// <summary>Appends the stored names (every comma-separated piece, empty ones too) to <see cref="m_UnlockedSongs"/>.</summary>
    public void LoadSong()
    {
        string text = PlayerPrefs.GetString(Keys.key_unlocked_song, k_DefaultUnlocked);
        m_UnlockedSongs.AddRange(text.Split(','));
    }

    /// <summary>Writes <see cref="m_UnlockedSongs"/> joined by single commas.</summary>
    public void SaveUnlockSong()
    {
        var text = new StringBuilder();
        for (int i = 0; i < m_UnlockedSongs.Count; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(m_UnlockedSongs[i]);
        }
        PlayerPrefs.SetString(Keys.key_unlocked_song, text.ToString());
    }

    /// <summary>Appends and stores the name unless the list already holds it with exactly this letter case.</summary>
    public void UnlockSong(string songName)
    {
        ArgumentNullException.ThrowIfNull(songName);
        if (m_UnlockedSongs.Contains(songName)) return;
        m_UnlockedSongs.Add(songName);
        SaveUnlockSong();
    }

    /// <summary>Unlocks the catalogue song numbered <paramref name="songID"/>.</summary>
    /// <exception cref="InvalidOperationException">No ReadData, or no record with that number.</exception>
    public void UnlockSong(int songID)
    {
        var config = ReadData.Instance.GetSongConfig(songID)
            ?? throw new InvalidOperationException("PlayerData.UnlockSong(" + songID + "): the catalogue has no song numbered " + songID);
        UnlockSong(config.songName);
    }

    /// <summary>Whether any unlocked entry equals the name when both are lower-cased.</summary>
    public bool IsUnlockSong(string songName)
    {
        if (songName == null) return false;
        string wanted = songName.ToLowerInvariant();
        for (int i = 0; i < m_UnlockedSongs.Count; i++)
            if (string.Equals(m_UnlockedSongs[i].ToLowerInvariant(), wanted, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// The position of the first entry equal to the name when both are lower-cased, as <see cref="IsUnlockSong"/>
    /// compares them, or -1. The stored entries keep their capitals; only the comparison ignores them.
    /// </summary>
    public int GetUnlockSongID(string songName)
    {
        if (songName == null) return -1;
        string wanted = songName.ToLowerInvariant();
        for (int i = 0; i < m_UnlockedSongs.Count; i++)
            if (string.Equals(m_UnlockedSongs[i].ToLowerInvariant(), wanted, StringComparison.Ordinal)) return i;
        return -1;
    }

    public int GetUnlockCost(int songID) => 500 * songID + 2000;

    public bool IsGoodToUnlockSong(int songID) => true;

    // ---- passed level ------------------------------------------------------------------------

    public int GetPassLevel() => PlayerPrefs.GetInt(Keys.key_passed_song, 0);

    public void SetPassLevel(int level) => PlayerPrefs.SetInt(Keys.key_passed_song, level);

    public bool IsPassLevel(int songID) => songID < GetPassLevel();

    public void LevelUp() => SetPassLevel(GetPassLevel() + 1);

    // ---- first match -------------------------------------------------------------------------

    /// <summary>True until a single-song match has been won.</summary>
    public bool IsFirstMatch() => PlayerPrefs.GetInt(Keys.key_first_match_pass, 0) == 0;

    public void SetFirstMatchPass() => PlayerPrefs.SetInt(Keys.key_first_match_pass, 1);

    // ---- selection of this run ---------------------------------------------------------------

    public int GetSelectedWeek() => m_SelectedWeekID;

    public SongMode GetSongMode() => m_SelectedSongMode;

    public void SetSongMode(SongMode songMode) => m_SelectedSongMode = songMode;

    // ---- rate popup --------------------------------------------------------------------------

    /// <summary>The stored answer: 0 not answered, 1 rated, 2 declined.</summary>
    public int GetRateGameState() => PlayerPrefs.GetInt(Keys.key_rate, 0);

    public void SetRateGameState(int state) => PlayerPrefs.SetInt(Keys.key_rate, state);

    /// <summary>Marks the popup as shown for the rest of this run.</summary>
    public void ShowRate() => IsShowRate = true;

    /// <summary>True only while the player has never answered and the popup has not been shown in this run.</summary>
    public bool IsGoodToShowRateGame() => GetRateGameState() == 0 && !IsShowRate;

    // ---- stars -------------------------------------------------------------------------------

    /// <summary>
    /// Loads the star record of every unlocked song that the catalogue knows (names compared ignoring letter case),
    /// replacing earlier records of the same number. Unknown names are skipped; without a catalogue nothing is loaded.
    /// </summary>
    public void LoadLevelAchievement()
    {
        var catalogue = FindCatalogue("LoadLevelAchievement", "the star records of the unlocked songs are not loaded");
        if (catalogue == null) return;
        for (int i = 0; i < m_UnlockedSongs.Count; i++)
        {
            var config = catalogue.GetSongConfig(m_UnlockedSongs[i]);
            if (config == null) continue;
            var record = new LevelAchievement();
            record.LoadData(config.songID);
            m_LevelAchievements[config.songID] = record;
        }
    }

    /// <summary>The song's record, or null.</summary>
    public LevelAchievement? GetLevelAchievement(int songID) =>
        m_LevelAchievements.TryGetValue(songID, out var record) ? record : null;

    /// <summary>The star of one difficulty; 0 without a record.</summary>
    public int GetLevelStar(int songID, SongMode songMode) =>
        m_LevelAchievements.TryGetValue(songID, out var record) ? record.GetStarFromMode(songMode) : 0;

    /// <summary>
    /// Sets one difficulty's star and stores the whole record. A song without a record in memory (one not unlocked at
    /// start-up) gets its record read from the store first, so the stars it already holds are written back, not zeroed.
    /// </summary>
    public void SetLevelStar(int songID, int star, SongMode songMode)
    {
        if (!m_LevelAchievements.TryGetValue(songID, out var record))
        {
            record = new LevelAchievement();
            record.LoadData(songID);
            m_LevelAchievements.Add(songID, record);
        }
        record.SetStarToMode(star, songMode);
        record.SaveData();
    }

    /// <summary>A new list of the song's stars, at least one per difficulty; [0, 0, 0] without a record.</summary>
    public List<int> GetLevelStars(int songID) =>
        m_LevelAchievements.TryGetValue(songID, out var record) ? record.GetStars() : new List<int> { 0, 0, 0 };

    /// <summary>
    /// How many difficulties of the song carry a star above 0 (0 to 3). Extra values a damaged save may hold belong
    /// to no difficulty and are not counted.
    /// </summary>
    public int GetLevelStar(int songID)
    {
        if (!m_LevelAchievements.TryGetValue(songID, out var record)) return 0;
        int count = 0;
        for (int mode = 0; mode < LevelAchievement.ModeCount; mode++)
            if (record.GetStarFromMode((SongMode)mode) > 0) count++;
        return count;
    }
}
