using Singoff.Engine;

namespace Singoff.Game.Settings;

/// <summary>
/// The problems found reading one file, logged as they come, up to <see cref="PerKind"/> of each kind; the rest of a
/// kind are counted and said in one line by <see cref="Finish"/>. A file with a hundred thousand bad entries costs a
/// few lines at every start, not a hundred thousand.
/// </summary>
internal sealed class ProblemLog
{
    public const int PerKind = 3;

    readonly string m_File;
    // In the order the kinds first came, so the summary lines read in the order of the file.
    readonly List<(string kind, int count)> m_Kinds = new();

    public ProblemLog(string file) => m_File = file;

    /// <summary>Logs "file: message" unless <see cref="PerKind"/> problems of <paramref name="kind"/> have been logged.</summary>
    /// <param name="kind">What the problems of this kind are, in the plural, for the summary ("entries with no such lane").</param>
    /// <param name="message">The problem, after the file's name: the place in the file and what was done.</param>
    public void Log(string kind, string message)
    {
        int i = m_Kinds.FindIndex(k => k.kind == kind);
        if (i < 0)
        {
            i = m_Kinds.Count;
            m_Kinds.Add((kind, 0));
        }
        int count = m_Kinds[i].count + 1;
        m_Kinds[i] = (kind, count);
        if (count <= PerKind) Debug.Log(m_File + ": " + message);
    }

    /// <summary>One line per kind that had more than <see cref="PerKind"/>: how many more were left out.</summary>
    public void Finish()
    {
        foreach (var (kind, count) in m_Kinds)
            if (count > PerKind)
                Debug.Log(m_File + ": " + (count - PerKind) + " more " + kind + " (" + count + " in all): handled as above, not listed one by one");
        m_Kinds.Clear();
    }
}
