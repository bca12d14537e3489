namespace Singoff.Engine;

/// <summary>Checks content paths and turns them into files inside a root, refusing anything that could leave it.</summary>
internal static class ContentPath
{
    const int MaxLinkHops = 40;

    static StringComparison PathComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>Throws <see cref="ContentPathException"/> unless the path is a plain relative '/'-separated path.</summary>
    public static void Validate(string? path)
    {
        if (string.IsNullOrEmpty(path)) throw new ContentPathException(path ?? "", "the path is empty");
        foreach (char c in path)
        {
            if (c == '\0') throw new ContentPathException(path, "it contains a NUL character");
            if (char.IsControl(c)) throw new ContentPathException(path, "it contains a control character");
        }
        if (path[0] == '/' || path[0] == '\\') throw new ContentPathException(path, "it is absolute (starts with a separator)");
        if (path.Contains(':')) throw new ContentPathException(path, "it contains ':' (a drive letter or stream name)");
        if (path.Contains('\\')) throw new ContentPathException(path, "it contains a backslash; content paths use '/'");
        int start = 0;
        while (true)
        {
            int end = path.IndexOf('/', start);
            if (end < 0) end = path.Length;
            int len = end - start;
            if (len == 0) throw new ContentPathException(path, "it has an empty segment");
            if (len == 2 && path[start] == '.' && path[start + 1] == '.') throw new ContentPathException(path, "it has a \"..\" segment");
            if (end == path.Length) break;
            start = end + 1;
        }
    }

    /// <summary>The root as a full path without a trailing separator.</summary>
    public static string NormaliseRoot(string root) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));

    /// <summary>
    /// The full path of <paramref name="path"/> + <paramref name="extension"/> under <paramref name="root"/> when a
    /// regular file of at most <paramref name="maxBytes"/> is there, else null; when something else is there (a pipe, a
    /// device, a folder, a link loop, a larger file), <paramref name="refused"/> says so, naming it. The path must have
    /// passed <see cref="Validate"/>; a file that lies outside the root after combining or after following links is
    /// refused with <see cref="ContentPathException"/>.
    /// </summary>
    public static string? FindFile(string root, string path, string extension, long maxBytes, out string? refused)
    {
        refused = null;
        string full = Path.GetFullPath(Path.Combine(root, path.Replace('/', Path.DirectorySeparatorChar) + extension));
        if (!IsInside(full, root))
            throw new ContentPathException(path, "it resolves to " + full + ", outside " + root);
        var kind = RegularFile.Check(full, out string what, out long size);
        if (kind == RegularFile.Kind.Missing) return null;
        // A link leading out of the root is refused as such even when what it leads to is no regular file.
        string real;
        try { real = RealPath(full); }
        catch (Exception e) when (kind != RegularFile.Kind.Regular && e is IOException or UnauthorizedAccessException)
        {
            refused = RegularFile.Refusal(full, what, kind);
            return null;
        }
        string realRoot = RealPath(root);
        if (!IsInside(real, realRoot))
            throw new ContentPathException(path, "it is a link to " + real + ", outside " + root);
        if (kind != RegularFile.Kind.Regular) refused = RegularFile.Refusal(full, what, kind);
        else if (size > maxBytes) refused = RegularFile.TooLargeMessage(full, size, maxBytes);
        else return full;
        return null;
    }

    static bool IsInside(string full, string root)
    {
        string prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, PathComparison);
    }

    /// <summary>
    /// Follows every link along the path, one segment at a time, the way the file system does (a ".." inside a link
    /// target climbs from where the link really points, not from its lexical place).
    /// </summary>
    internal static string RealPath(string fullPath)
    {
        string current = Path.GetPathRoot(fullPath) ?? "";
        // Segments still to walk, last one first, so a link's target can be pushed in front of the rest.
        var pending = new List<string>();
        PushSegments(pending, fullPath.Substring(current.Length));
        int hops = 0;
        while (pending.Count > 0)
        {
            string seg = pending[^1];
            pending.RemoveAt(pending.Count - 1);
            if (seg == ".") continue;
            if (seg == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            string next = Path.Combine(current, seg);
            string? target = new FileInfo(next).LinkTarget;
            if (target == null)
            {
                current = next;
                continue;
            }
            if (++hops > MaxLinkHops) throw new IOException(fullPath + ": too many levels of links");
            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target) ?? current;
                target = target.Substring(current.Length);
            }
            PushSegments(pending, target);
        }
        return current;
    }

    static void PushSegments(List<string> pending, string relative)
    {
        var parts = relative.Split(new[] { '/', Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar }, StringSplitOptions.RemoveEmptyEntries);
        for (int i = parts.Length - 1; i >= 0; i--) pending.Add(parts[i]);
    }
}
