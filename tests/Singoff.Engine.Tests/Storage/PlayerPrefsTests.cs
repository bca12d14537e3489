/*
 * Exercises the saved preferences through their normal life: set, save, reopen, delete and switch
 * folder. The store is static, so the base class resets the world around each test and supplies a
 * folder of its own, the main file path and the captured log. A typical test opens the folder,
 * changes values and saves, then calls Reopen, which drops memory so that later reads can only
 * come from disk.
 */
namespace Singoff.Engine.Tests.Storage;

[Collection("World")]
public sealed class PlayerPrefsTests : StoreTestBase
{
    /// <summary>
    /// Covers both ends of the int range, and keys with characters that a file format or path could
    /// trip over.
    /// </summary>
    static readonly (string key, int value)[] s_Ints =
    [
        ("zero", 0), ("coins", 1234), ("negative", -7), ("min", int.MinValue), ("max", int.MaxValue), ("", 5), ("with space/and.dot", 9),
    ];

    /// <summary>
    /// Quotes, backslashes, control characters and text outside ASCII have to come back unchanged
    /// from the JSON file, in keys as well as values.
    /// </summary>
    static readonly (string key, string value)[] s_Strings =
    [
        ("empty", ""), ("name", "Ann"), ("accents", "é ü 漢字 🎤"), ("escapes", "quote \" backslash \\ tab \t new\nline"), ("clé", "<&>"),
    ];

    [Fact]
    public void ValuesSurviveAFreshOpen()
    {
        PlayerPrefs.Open(dir);
        foreach (var (key, value) in s_Ints) PlayerPrefs.SetInt(key, value);
        foreach (var (key, value) in s_Strings) PlayerPrefs.SetString(key, value);
        Assert.True(PlayerPrefs.isDirty);
        PlayerPrefs.Save();
        Assert.False(PlayerPrefs.isDirty);
        Assert.Equal(mainPath, PlayerPrefs.filePath);

        // Clearing memory first proves that the values read below come from the file.
        FreshWorld();
        Assert.False(PlayerPrefs.HasKey("coins"));
        PlayerPrefs.Open(dir);

        // The defaults differ from the stored values, so a lost key cannot pass. With the plain
        // default of 0, a missing "zero" would go unnoticed.
        foreach (var (key, value) in s_Ints) Assert.Equal(value, PlayerPrefs.GetInt(key, 42));
        foreach (var (key, value) in s_Strings) Assert.Equal(value, PlayerPrefs.GetString(key, "default"));
        Assert.False(PlayerPrefs.isDirty);
        Assert.Empty(log);
    }

    [Fact]
    public void ReadingAKeyAsTheOtherTypeGivesTheDefault()
    {
        PlayerPrefs.Open(dir);
        PlayerPrefs.SetInt("a", 5);
        PlayerPrefs.SetString("b", "text");
        // A key holds one type at a time: setting the text replaces the int 1, so GetInt below
        // gives its default 3.
        PlayerPrefs.SetInt("flip", 1);
        PlayerPrefs.SetString("flip", "now a text");
        PlayerPrefs.Save();
        Reopen();

        Assert.Equal("fallback", PlayerPrefs.GetString("a", "fallback"));
        Assert.Equal(-1, PlayerPrefs.GetInt("b", -1));
        Assert.Equal(3, PlayerPrefs.GetInt("flip", 3));
        Assert.Equal("now a text", PlayerPrefs.GetString("flip"));
        Assert.True(PlayerPrefs.HasKey("flip"));
        Assert.Equal(0, PlayerPrefs.GetInt("absent"));
        Assert.Equal("", PlayerPrefs.GetString("absent"));
    }

    [Fact]
    public void DeletedKeysStayDeleted()
    {
        PlayerPrefs.Open(dir);
        PlayerPrefs.SetInt("keep", 1);
        PlayerPrefs.SetInt("drop", 2);
        PlayerPrefs.SetString("dropText", "x");
        PlayerPrefs.Save();
        // Deleting a stored key has to mark the store dirty, or the next Save would skip the write
        // and the key would return on reopening.
        PlayerPrefs.DeleteKey("drop");
        PlayerPrefs.DeleteKey("dropText");
        PlayerPrefs.Save();
        Reopen();
        Assert.True(PlayerPrefs.HasKey("keep"));
        Assert.False(PlayerPrefs.HasKey("drop"));
        Assert.False(PlayerPrefs.HasKey("dropText"));

        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        Reopen();
        Assert.False(PlayerPrefs.HasKey("keep"));
        Assert.False(PlayerPrefs.isDirty);
    }

    [Fact]
    public void SaveWritesOnlyWhenSomethingChanged()
    {
        PlayerPrefs.Open(dir);
        // Nothing has changed since Open, so Save must not even create the file.
        PlayerPrefs.Save();
        Assert.False(File.Exists(mainPath));

        PlayerPrefs.SetInt("level", 3);
        PlayerPrefs.Save();
        DateTime written = File.GetLastWriteTimeUtc(mainPath);
        // Moving the timestamp back an hour makes a rewrite show, even one that follows within the
        // clock's resolution.
        File.SetLastWriteTimeUtc(mainPath, written.AddHours(-1));

        // Setting the value already held and deleting an unknown key both count as no change.
        PlayerPrefs.SetInt("level", 3);
        PlayerPrefs.DeleteKey("never set");
        Assert.False(PlayerPrefs.isDirty);
        PlayerPrefs.Save();
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(mainPath));
    }

    [Fact]
    public void SaveKeepsThePreviousCopyAsBackup()
    {
        PlayerPrefs.Open(dir);
        PlayerPrefs.SetInt("level", 1);
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("level", 2);
        PlayerPrefs.Save();

        Assert.False(File.Exists(mainPath + ".tmp"));
        // The backup is copied in as the main file of another folder, so the normal loader reads
        // it. It must hold level 1, the state before the last save.
        string other = Path.Combine(dir, "backup-only");
        Directory.CreateDirectory(other);
        File.Copy(mainPath + ".bak", Path.Combine(other, "prefs.json"));
        FreshWorld();
        PlayerPrefs.Open(other);
        Assert.Equal(1, PlayerPrefs.GetInt("level"));
    }

    [Fact]
    public void BeforeOpenTheStoreLivesInMemoryOnly()
    {
        PlayerPrefs.SetInt("coins", 3);
        // Without a folder Save has nowhere to write, so the value stays in memory and the store
        // stays dirty.
        PlayerPrefs.Save();
        Assert.Null(PlayerPrefs.filePath);
        Assert.True(PlayerPrefs.isDirty);
        Assert.Equal(3, PlayerPrefs.GetInt("coins"));
        Assert.False(Directory.Exists(dir));

        // Opening replaces what memory held with what the folder holds, and says so.
        PlayerPrefs.Open(dir);
        Assert.False(PlayerPrefs.HasKey("coins"));
        Assert.False(PlayerPrefs.isDirty);
        Assert.Contains("drops the unsaved values set before the store was opened", Assert.Single(Errors()));
    }

    [Fact]
    public void ResetForgetsValuesWithoutWriting()
    {
        PlayerPrefs.Open(dir);
        PlayerPrefs.SetInt("coins", 3);
        // Reset discards the unsaved value. The folder is still absent afterwards, so neither Open
        // nor SetInt creates it.
        World.Reset();
        Assert.Null(PlayerPrefs.filePath);
        Assert.False(PlayerPrefs.isDirty);
        Assert.False(PlayerPrefs.HasKey("coins"));
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void OpeningAnotherFolderSavesTheOpenOneFirst()
    {
        PlayerPrefs.Open(dir);
        PlayerPrefs.SetInt("coins", 8);
        // The 8 was never saved explicitly. Open must write it to the first folder before
        // switching, and must not carry it into the second.
        PlayerPrefs.Open(Path.Combine(dir, "second"));
        Assert.False(PlayerPrefs.HasKey("coins"));
        Reopen();
        Assert.Equal(8, PlayerPrefs.GetInt("coins"));
    }
}
