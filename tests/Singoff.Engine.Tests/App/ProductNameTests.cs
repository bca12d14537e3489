/*
 * Checks that the product name decides the data folder's name and, in lower case, the stem of the
 * log and lock files, and that an unusable name is refused. The name is process-wide state, so the
 * class runs in the World collection and Dispose puts the earlier name back.
 */
namespace Singoff.Engine.Tests.App;

[Collection("World")]
public sealed class ProductNameTests : IDisposable
{
    readonly string m_Before = Application.productName;
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "product-name-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Debug.CloseLogFile();
        Application.productName = m_Before;
        // The refusal cases never create the folder.
        if (Directory.Exists(m_Dir)) Directory.Delete(m_Dir, true);
    }

    [Theory]
    [InlineData("Tunebox", "tunebox")]
    [InlineData("Rhythm Yard", "rhythm yard")]
    public void TheDataFolderLogAndLockFollowTheNameTheGameGives(string name, string stem)
    {
        Application.productName = name;
        bool echo = Debug.echoToConsole;
        Debug.echoToConsole = false;
        try
        {
            Debug.OpenLogFile(m_Dir);
            Debug.Log("a line");
            Debug.CloseLogFile();
            // Taken and released at once: the lock file stays behind, and its name is what counts.
            using (DataFolderLock.TryTake(m_Dir, out _)) { }
        }
        finally { Debug.echoToConsole = echo; }

        Assert.Equal(name, Path.GetFileName(Application.DefaultDataPath()));
        // Ordinal order puts ".lock" before ".log", as 'c' sorts before 'g'.
        Assert.Equal([stem + ".lock", stem + ".log"], Directory.GetFiles(m_Dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData(" padded")]
    public void ANameThatCannotNameAFolderIsRefusedAndTheOldOneKept(string name)
    {
        // A known good name first, so the last assertion can tell that the refused one changed
        // nothing.
        Application.productName = "Tunebox";

        var e = Assert.Throws<ArgumentException>(() => Application.productName = name);

        Assert.Contains("cannot name a folder", e.Message);
        Assert.Equal("Tunebox", Application.productName);
    }
}
