namespace Singoff.Engine.Tests.Storage;

/// <summary>Save files that are symbolic links, and the access rights of the files a save makes.</summary>
[Collection("World")]
public sealed class PrefsLinkTests : StoreTestBase
{
    const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    readonly string m_Outside = Path.Combine(Path.GetTempPath(), "singoff-outside-" + Guid.NewGuid().ToString("N"));

    // A file of the save format elsewhere: the store must neither show its values nor change it.
    const string OtherFile = "{\"format\": 1, \"ints\": {\"secret\": 42}, \"strings\": {}}\n";

    [Theory]
    [InlineData("prefs.json", 5)]
    [InlineData("prefs.json.bak", 9)]
    [InlineData("prefs.json.tmp", 9)]
    public void ALinkedSaveFileIsNeitherReadThroughNorWrittenAndIsKeptAside(string linked, int coinsAfterOpen)
    {
        PlayerPrefs.Open(dir);
        PlayerPrefs.SetInt("coins", 5);
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("coins", 9);
        PlayerPrefs.Save();
        Directory.CreateDirectory(m_Outside);
        string other = Path.Combine(m_Outside, "other.json");
        File.WriteAllText(other, OtherFile);
        string link = Path.Combine(dir, linked);
        File.Delete(link);
        File.CreateSymbolicLink(link, other);

        Reopen();
        Assert.False(PlayerPrefs.HasKey("secret"));
        Assert.Equal(coinsAfterOpen, PlayerPrefs.GetInt("coins"));
        PlayerPrefs.SetInt("coins", 11);
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("coins", 12);
        PlayerPrefs.Save();

        Assert.Equal(OtherFile, File.ReadAllText(other));
        Assert.Contains(Errors(), e => e.Contains(link, StringComparison.Ordinal) && e.Contains("symbolic link", StringComparison.Ordinal));
        // The link itself is kept, under a name of its own, still pointing where it did.
        string kept = Assert.Single(Directory.GetFiles(dir), f => new FileInfo(f).LinkTarget != null);
        Assert.Contains(".damaged-", kept);
        Assert.Equal(other, new FileInfo(kept).LinkTarget);
        Assert.Null(new FileInfo(mainPath).LinkTarget);
        Reopen();
        Assert.Equal(12, PlayerPrefs.GetInt("coins"));
        Assert.False(PlayerPrefs.HasKey("secret"));
    }

    [Fact]
    public void SaveFilesAreReadableByTheUserOnly()
    {
        if (OperatingSystem.IsWindows()) return;
        // A store saved by an older build, readable by everyone.
        Directory.CreateDirectory(dir);
        File.WriteAllText(mainPath, "{\"format\": 1, \"ints\": {\"coins\": 3}}\n");
        File.SetUnixFileMode(mainPath, UserOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        PlayerPrefs.Open(dir);
        PlayerPrefs.SetInt("coins", 4);
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("coins", 5);
        PlayerPrefs.Save();
        using var folderLock = DataFolderLock.TryTake(dir, out _);

        foreach (string file in new[] { mainPath, mainPath + ".bak", Path.Combine(dir, DataFolderLock.FileName) })
            Assert.True(File.GetUnixFileMode(file) == UserOnly, file + " is " + File.GetUnixFileMode(file));
    }

    protected override void CleanUp()
    {
        if (Directory.Exists(m_Outside)) Directory.Delete(m_Outside, recursive: true);
    }
}
