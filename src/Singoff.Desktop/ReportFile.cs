using System.Runtime.InteropServices;
using System.Text;

namespace Singoff.Desktop;

/// <summary>
/// Where a --report path leads and how the report gets there. A regular file (or a path with nothing at it) is
/// replaced whole: the report goes to a new temporary file in the same folder, renamed over it, so a reader never
/// sees half a report. A symbolic link is followed, and its final target is what gets written (the link stays). A
/// named pipe or a character device (/dev/null, a terminal) is written in place: renaming a file over it would put a
/// regular file where the device was. Anything else (a folder, a block device, a socket) is refused. --save-replay's
/// file follows the same rules.
/// </summary>
internal static class ReportFile
{
    enum Kind { Missing, Regular, Folder, Pipe, CharacterDevice, Other }

    /// <summary>
    /// A message when the report could not be written to <paramref name="path"/>, found out before the run: a folder
    /// that is missing or refuses a new file, a device that cannot be opened, a kind of file that is never written.
    /// </summary>
    public static string? Check(string path, string option = "--report")
    {
        string? problem = Resolve(path, out string target, out var kind);
        if (problem != null) return Cannot(option, path, problem);
        try
        {
            switch (kind)
            {
                case Kind.Pipe:
                    return null; // opening it waits for a reader: that is for the end of the run
                case Kind.CharacterDevice:
                    using (OpenInPlace(target)) return null;
                default:
                    string? dir = Path.GetDirectoryName(target);
                    if (dir != null && !Directory.Exists(dir)) return Cannot(option, path, "folder not found: " + dir);
                    // A folder that takes a new file takes the report's temporary file.
                    try
                    {
                        using (NewTemporary(target, out _, FileOptions.DeleteOnClose)) return null;
                    }
                    catch (UnauthorizedAccessException)
                    {
                        return Cannot(option, path, "no permission to create a file in " + dir);
                    }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Cannot(option, path, e.Message);
        }
    }

    /// <summary>Writes <paramref name="text"/> where <paramref name="path"/> leads; a one-line message when it could not.</summary>
    public static string? Write(string path, string text) => Write(path, Encoding.UTF8.GetBytes(text));

    /// <summary>Writes <paramref name="bytes"/> where <paramref name="path"/> leads; a one-line message, naming <paramref name="option"/>, when it could not.</summary>
    public static string? Write(string path, byte[] bytes, string option = "--report")
    {
        string? problem = Resolve(path, out string target, out var kind);
        if (problem != null) return Cannot(option, path, problem);
        string? tmp = null;
        try
        {
            if (kind is Kind.Pipe or Kind.CharacterDevice)
            {
                using var device = OpenInPlace(target);
                device.Write(bytes);
                return null;
            }
            using (var f = NewTemporary(target, out tmp, FileOptions.None))
            {
                f.Write(bytes);
                f.Flush(true);
            }
            File.Move(tmp, target, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            if (tmp != null)
            {
                try { File.Delete(tmp); }
                catch (Exception x) when (x is IOException or UnauthorizedAccessException) { /* the message below is what matters */ }
            }
            return Cannot(option, path, e.Message);
        }
    }

    static string Cannot(string option, string path, string why) => option + ": cannot write " + path + ": " + why;

    /// <summary>The full path that gets written (a link's final target) and what is there; a reason when it is never written.</summary>
    static string? Resolve(string path, out string target, out Kind kind)
    {
        kind = Kind.Other;
        try
        {
            target = Path.GetFullPath(path);
            if (new FileInfo(target).LinkTarget != null && File.ResolveLinkTarget(target, returnFinalTarget: true) is { } final)
                target = final.FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            target = path;
            return "a symbolic link that cannot be followed: " + e.Message;
        }
        kind = KindOf(target);
        return kind switch
        {
            Kind.Folder => "it is a folder",
            Kind.Other => "it is not a regular file, a named pipe or a character device",
            _ => null,
        };
    }

    // Not renamed over, not truncated: a device or a pipe takes the bytes as they come.
    static FileStream OpenInPlace(string target) => new(target, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1);

    static FileStream NewTemporary(string target, out string tmp, FileOptions options)
    {
        // A name of its own, created new: never a file (or a planted link) that was already there.
        tmp = target + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        return new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, options);
    }

    static Kind KindOf(string target)
    {
        if (Directory.Exists(target)) return Kind.Folder;
        if (!File.Exists(target)) return Kind.Missing;
        if (OperatingSystem.IsWindows()) return Kind.Regular;
        var status = new byte[512]; // larger than the runtime's status record in any version
        try
        {
            if (NativeStat(target, status) != 0) return Kind.Regular; // gone meanwhile: the write says what went wrong
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Kind.Regular;
        }
        // The runtime's record starts with its flags and then the mode, in the runtime's own file-type constants.
        return (BitConverter.ToInt32(status, 4) & 0xF000) switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Folder,
            0x1000 => Kind.Pipe,
            0x2000 => Kind.CharacterDevice,
            _ => Kind.Other,
        };
    }

    // The .NET runtime's own stat shim, shipped with every runtime on Unix: the C library's struct stat differs
    // between architectures, this record does not.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    static extern int NativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);
}
