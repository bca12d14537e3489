namespace Singoff.Engine.Tests.Storage;

/// <summary>A fresh world, a fresh data folder and the log lines of each test.</summary>
public abstract class StoreTestBase : IDisposable
{
    protected readonly string dir = Path.Combine(Path.GetTempPath(), "singoff-prefs-" + Guid.NewGuid().ToString("N"));
    protected readonly List<(string line, bool isError)> log = new();
    readonly bool m_Echo;

    protected StoreTestBase()
    {
        m_Echo = Debug.echoToConsole;
        Debug.echoToConsole = false;
        FreshWorld();
    }

    protected string mainPath => Path.Combine(dir, "prefs.json");

    /// <summary>Resets the world (which drops log listeners) and listens again.</summary>
    protected void FreshWorld()
    {
        World.Reset();
        Debug.LineLogged += (line, isError) =>
        {
            lock (log) log.Add((line, isError));
        };
    }

    /// <summary>Forgets the store in memory and opens it again from the folder, as a new run of the game would.</summary>
    protected void Reopen()
    {
        FreshWorld();
        PlayerPrefs.Open(dir);
    }

    protected string[] Errors()
    {
        lock (log) return log.Where(l => l.isError).Select(l => l.line).ToArray();
    }

    protected string[] DamagedFiles() =>
        Directory.Exists(dir) ? Directory.GetFiles(dir, "*.damaged-*") : [];

    /// <summary>Removes what a test made besides the data folder.</summary>
    protected virtual void CleanUp()
    {
    }

    public void Dispose()
    {
        CleanUp();
        World.Reset();
        Debug.echoToConsole = m_Echo;
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is no failure of the test.
        }
        GC.SuppressFinalize(this);
    }
}
