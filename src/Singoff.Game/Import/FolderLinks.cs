namespace Singoff.Game.Import;

/// <summary>Paths with every link on the way followed, so that a file can be checked to lie inside a folder.</summary>
static class FolderLinks
{
    const int MaxLinks = 40;

    /// <summary>The absolute path with no link in it; null for a link loop or one that cannot be read. A missing last part is kept as it is.</summary>
    public static string? RealPath(string path)
    {
        int links = 0;
        return Resolve(Path.GetFullPath(path), ref links);
    }

    static string? Resolve(string full, ref int links)
    {
        string root = Path.GetPathRoot(full) ?? "";
        string current = root;
        foreach (string part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            string next = Path.Combine(current, part);
            string? target;
            try { target = new FileInfo(next).LinkTarget; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
            if (target != null)
            {
                if (++links > MaxLinks) return null;
                string? resolved = Resolve(Path.GetFullPath(target, current), ref links);
                if (resolved == null) return null;
                next = resolved;
            }
            current = next;
        }
        return current;
    }
}
