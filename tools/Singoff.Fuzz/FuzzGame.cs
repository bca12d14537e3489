using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Match;
using Singoff.Game.Platform;
using Singoff.Soak;

namespace Singoff.Fuzz;

/// <summary>
/// The real game booted headless from its first scene, with the repository's content under an optional user folder
/// whose files override single content files, and a data folder that may already hold the player's files. The
/// player has won a song before, so the menu waits instead of the tutorial. Every logged line is kept.
/// </summary>
public sealed class FuzzGame : IDisposable
{
    public readonly HeadlessHost host;
    public readonly List<string> log = new();
    readonly GameBoot m_Boot;
    readonly bool m_Echo;

    /// <param name="contentRoot">The repository's content folder.</param>
    /// <param name="userRoot">Files here override the content's; null for none.</param>
    /// <param name="dataDir">The data folder (kept by the caller); null for a fresh one that goes with the game.</param>
    /// <param name="services">How the outside services' stand-ins behave; null for no ad fill and no delays.</param>
    public FuzzGame(string contentRoot, string? userRoot = null, string? dataDir = null, LocalServiceSettings? services = null)
    {
        m_Echo = Debug.echoToConsole;
        Debug.echoToConsole = false;
        try
        {
            m_Boot = new GameBoot(contentRoot, GameBoot.SharedAudioCache, dataDir,
                services ?? new LocalServiceSettings { adFill = "nofill", dependencyDelayMs = 0, fetchDelayMs = 0 },
                onLine: (line, _) =>
                {
                    lock (log) log.Add(line);
                },
                userRoot: userRoot);
        }
        catch (InvalidOperationException e)
        {
            Debug.echoToConsole = m_Echo;
            throw new InvalidOperationException(e.Message + "\n" + Errors(), e);
        }
        host = m_Boot.host;
    }

    public SongGenerate driver => SongGenerate.Instance ?? throw new InvalidOperationException("no match driver");

    /// <summary>The lines logged so far, from <paramref name="from"/> on.</summary>
    public List<string> Lines(int from = 0)
    {
        lock (log) return log.GetRange(Math.Min(from, log.Count), Math.Max(0, log.Count - from));
    }

    public int lineCount
    {
        get { lock (log) return log.Count; }
    }

    /// <summary>The error lines so far, one per line of text.</summary>
    public string Errors()
    {
        var errors = new List<string>();
        foreach (var line in Lines())
            if (line.StartsWith("ERROR ", StringComparison.Ordinal)) errors.Add(line);
        return string.Join("\n", errors);
    }

    /// <summary>Whether some line from <paramref name="from"/> on contains <paramref name="text"/>.</summary>
    public bool Logged(string text, int from = 0)
    {
        foreach (var line in Lines(from))
            if (line.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The first error line that reports an exception (a component, a routine or a scene that threw), or null.</summary>
    public string? ExceptionLine()
    {
        foreach (var line in Lines())
            if (line.StartsWith("ERROR ", StringComparison.Ordinal) && (line.Contains("Exception in ", StringComparison.Ordinal) || line.Contains("failed to build", StringComparison.Ordinal)))
                return line;
        return null;
    }

    public void Dispose()
    {
        Debug.echoToConsole = m_Echo;
        m_Boot.Dispose();
    }
}
