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

    /// <summary>Writes <paramref name="bytes"/> as the file's new copy, keeping the old one as its backup. Creates the folder if it is gone; throws on I/O failure.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string tmp = TmpPath(path);
        using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            // The renames below may reach the disk before the data: without this a power cut could leave an empty file.
            stream.Flush(flushToDisk: true);
        }
        if (File.Exists(path)) File.Move(path, BakPath(path), overwrite: true);
        File.Move(tmp, path, overwrite: true);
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
        string stem = path + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = stem;
        for (int i = 2; File.Exists(target) || Directory.Exists(target); i++)
            target = stem + "-" + i.ToString(CultureInfo.InvariantCulture);
        return target;
    }
}
