using System.Text.RegularExpressions;
using RegexMatch = System.Text.RegularExpressions.Match;

namespace Singoff.Game.Tests.Architecture;

/// <summary>
/// Which folder of a project reads which, from the source files: every folder is the namespace Project.Folder, so a
/// file reaches another folder only through a using (plain, static or alias), a fully qualified name or a name
/// qualified from the parent namespace (Screens.PanelIngame), and each of those is written in the file. The types of
/// the project's root namespace need none of that in a folder below, so their names count as reading the root.
/// Comments and string literals are left out first.
/// </summary>
internal sealed partial class FolderGraph
{
    /// <summary>For each folder, the folders it reads, each with the files that do.</summary>
    public readonly SortedDictionary<string, SortedDictionary<string, SortedSet<string>>> edges = new(StringComparer.Ordinal);

    /// <summary>The name the files directly in the project folder go by.</summary>
    public const string Root = "(root)";

    readonly Regex m_Qualified;
    readonly string[] m_Folders;
    readonly Regex? m_RootTypes;

    /// <param name="project">The project's namespace (Singoff.Game).</param>
    /// <param name="folders">Its folders.</param>
    /// <param name="rootTypes">The types declared in its root namespace.</param>
    public FolderGraph(string project, string[] folders, IReadOnlyCollection<string> rootTypes)
    {
        m_Qualified = new Regex(@"(?<![\w.])(?:global::)?" + Regex.Escape(project) + @"\.(\w+)");
        m_Folders = folders;
        if (rootTypes.Count > 0) m_RootTypes = new Regex(@"(?<![\w.])(?:" + string.Join("|", rootTypes) + @")\b");
    }

    public static FolderGraph FromFolder(string dir, string project)
    {
        var folders = Directory.GetDirectories(dir).Select(Path.GetFileName).OfType<string>()
            .Where(n => n != "bin" && n != "obj").ToArray();
        var rootFiles = Directory.GetFiles(dir, "*.cs");
        var rootTypes = rootFiles.SelectMany(f => Declared().Matches(CodeOnly(File.ReadAllText(f)))).Select(m => m.Groups[1].Value)
            .ToHashSet(StringComparer.Ordinal);
        var graph = new FolderGraph(project, folders, rootTypes);
        foreach (string file in rootFiles) graph.Add(Root, Path.GetFileName(file), File.ReadAllText(file));
        foreach (string folder in folders)
        {
            graph.edges[folder] = new(StringComparer.Ordinal);
            foreach (string file in Directory.EnumerateFiles(Path.Combine(dir, folder), "*.cs", SearchOption.AllDirectories))
                graph.Add(folder, Path.GetFileName(file), File.ReadAllText(file));
        }
        return graph;
    }

    /// <summary>Adds what <paramref name="source"/>, a file of <paramref name="folder"/>, reads of the others.</summary>
    public void Add(string folder, string file, string source)
    {
        if (!edges.TryGetValue(folder, out var reads)) edges[folder] = reads = new(StringComparer.Ordinal);
        string code = CodeOnly(source);
        foreach (RegexMatch m in m_Qualified.Matches(code))
            Note(reads, m_Folders.Contains(m.Groups[1].Value) ? m.Groups[1].Value : Root, folder, file);
        foreach (RegexMatch m in FromParent().Matches(code))
            if (m_Folders.Contains(m.Groups[1].Value)) Note(reads, m.Groups[1].Value, folder, file);
        if (folder != Root && m_RootTypes != null && m_RootTypes.IsMatch(code)) Note(reads, Root, folder, file);
    }

    static void Note(SortedDictionary<string, SortedSet<string>> reads, string target, string folder, string file)
    {
        if (target == folder) return;
        if (!reads.TryGetValue(target, out var files)) reads[target] = files = new(StringComparer.Ordinal);
        files.Add(file);
    }

    /// <summary>The first cycle found as "A -> B (file) -> A (file)", or null when the folders form none.</summary>
    public string? FindCycle()
    {
        var state = new Dictionary<string, int>(StringComparer.Ordinal); // 1: on the path, 2: done
        var path = new List<string>();
        foreach (string start in edges.Keys)
        {
            string? found = Visit(start, state, path);
            if (found != null) return found;
        }
        return null;
    }

    string? Visit(string folder, Dictionary<string, int> state, List<string> path)
    {
        state.TryGetValue(folder, out int s);
        if (s == 2) return null;
        if (s == 1) return Describe(path.GetRange(path.IndexOf(folder), path.Count - path.IndexOf(folder)), folder);
        state[folder] = 1;
        path.Add(folder);
        if (edges.TryGetValue(folder, out var reads))
            foreach (string next in reads.Keys)
            {
                string? found = Visit(next, state, path);
                if (found != null) return found;
            }
        path.RemoveAt(path.Count - 1);
        state[folder] = 2;
        return null;
    }

    string Describe(List<string> loop, string back)
    {
        var text = new System.Text.StringBuilder(loop[0]);
        for (int i = 0; i < loop.Count; i++)
        {
            string from = loop[i], to = i + 1 < loop.Count ? loop[i + 1] : back;
            text.Append(" -> ").Append(to).Append(" (").Append(string.Join(", ", edges[from][to])).Append(')');
        }
        return text.ToString();
    }

    static string CodeOnly(string source)
    {
        string s = RawStrings().Replace(source, "\"\"");
        s = VerbatimStrings().Replace(s, "\"\"");
        s = Strings().Replace(s, "\"\"");
        s = Chars().Replace(s, "' '");
        s = BlockComments().Replace(s, " ");
        return LineComments().Replace(s, "");
    }

    [GeneratedRegex(@"^[ \t]*(?:(?:public|internal|private|protected|static|sealed|abstract|partial|readonly|ref|unsafe|file)\s+)*(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?|delegate\s+\S+)\s+(\w+)", RegexOptions.Multiline)]
    private static partial Regex Declared();

    // A name that starts from the parent namespace: a folder name followed by a type or namespace name.
    [GeneratedRegex(@"(?<![\w.])(\w+)\.[A-Z]")]
    private static partial Regex FromParent();

    [GeneratedRegex("\"\"\"[\\s\\S]*?\"\"\"")]
    private static partial Regex RawStrings();

    [GeneratedRegex("@\"(?:\"\"|[^\"])*\"")]
    private static partial Regex VerbatimStrings();

    [GeneratedRegex("\"(?:\\\\.|[^\"\\\\\\n])*\"")]
    private static partial Regex Strings();

    [GeneratedRegex(@"'(?:\\.|[^'\\\n])'")]
    private static partial Regex Chars();

    [GeneratedRegex(@"/\*[\s\S]*?\*/")]
    private static partial Regex BlockComments();

    [GeneratedRegex(@"//[^\n]*")]
    private static partial Regex LineComments();
}
