using System.Globalization;

namespace Singoff.Engine;

/// <summary>
/// A file written so that a crash at any moment leaves a complete copy: the new bytes go to <c>NAME.tmp</c>, are flushed
/// to the disk, the current file becomes <c>NAME.bak</c> and the temporary file takes its place. A damaged file is put
/// aside under a dated name rather than overwritten.
/// </summary>
public static class SafeFile
{
    /// <summary>Where <see cref="Write"/> puts the new bytes before they take the file's place.</summary>
    public static string TmpPath(string path) => path + ".tmp";

    /// <summary>Where <see cref="Write"/> keeps the previous copy.</summary>
    public static string BakPath(string path) => path + ".bak";

    /// <summary>
    /// Writes <paramref name="bytes"/> as the file's new copy, keeping the old one as its backup. Creates the folder if it
    /// is gone; throws on I/O failure. The new file is readable by the user only. A symbolic link found in the place of the
    /// temporary file or the backup is moved aside (see <see cref="PutLinkAside"/>), never written through or replaced.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string tmp = TmpPath(path), bak = BakPath(path);
        PutLinkAside(tmp);
        PutLinkAside(bak);
        // A new file, so that it takes the private mode below and not the one an older temporary file had.
        if (File.Exists(tmp)) File.Delete(tmp);
        using (var stream = new FileStream(tmp, PrivateOptions(FileMode.CreateNew, FileAccess.Write)))
        {
            stream.Write(bytes);
            // The renames below may reach the disk before the data: without this a power cut could leave an empty file.
            stream.Flush(flushToDisk: true);
        }
        if (File.Exists(path) || IsLink(path)) File.Move(path, bak, overwrite: true);
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>
    /// Options that open a file shared with nobody and, when <paramref name="mode"/> creates it, make it readable and
    /// writable by the user only (on Unix; Windows keeps the folder's access rules).
    /// </summary>
    public static FileStreamOptions PrivateOptions(FileMode mode, FileAccess access)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = FileShare.None };
        if (!OperatingSystem.IsWindows() && mode is FileMode.CreateNew or FileMode.Create or FileMode.OpenOrCreate)
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return options;
    }

    /// <summary>Whether <paramref name="path"/> is a symbolic link (also one whose target is gone).</summary>
    public static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;

    /// <summary>
    /// Renames a symbolic link at <paramref name="path"/> aside (the link itself, its target untouched), with an error line
    /// in the log, and returns the new name; null when no link is there. A save file that is a link could point at any file
    /// of the user's: writing through it would change that file, renaming over it would lose the link.
    /// </summary>
    public static string? PutLinkAside(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not { } target) return null;
        string aside = MoveAside(path);
        Debug.LogError(path + " is a symbolic link (to " + target + "); save files are never written through a link, so it was moved aside to " + aside);
        return aside;
    }

    /// <summary>Renames a damaged file to <c>NAME.damaged-yyyyMMdd-HHmmss</c> (never over another) and returns the new path.</summary>
    public static string MoveAside(string path)
    {
        string target = AsideName(path);
        File.Move(path, target, overwrite: false);
        return target;
    }

    /// <summary>A dated name beside <paramref name="path"/> for a damaged copy, taken by no file yet.</summary>
    public static string AsideName(string path)
    {
#pragma warning disable RS0030 // A dated name in the player's own time, so they can tell when the copy was set aside.
        string stem = path + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        string target = stem;
        for (int i = 2; File.Exists(target) || Directory.Exists(target); i++)
            target = stem + "-" + i.ToString(CultureInfo.InvariantCulture);
        return target;
    }
}
