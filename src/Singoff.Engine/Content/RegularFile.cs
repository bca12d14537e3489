using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Singoff.Engine;

/// <summary>
/// Reads files the game is given (content, settings, scripts) only when they are regular files, and at most a given
/// number of bytes of them. A named pipe blocks whoever opens it until someone writes to it, a device may never end,
/// and a huge file exhausts memory: each is refused with an <see cref="IOException"/> naming the file and why. On
/// Linux the check is made before opening, and again on the opened file, which is opened without blocking, so a file
/// swapped for a pipe in between cannot hang the game either. Elsewhere the checks are those .NET offers (directories,
/// devices on Windows, link loops, the size).
/// </summary>
public static class RegularFile
{
    /// <summary>The most a small settings file (the player's settings, the services' and remote values) may hold; they are a few KB, and a hand-made one with thousands of stray entries must still be read so its problems can be named.</summary>
    public const long MaxSettingsBytes = 8 << 20;

    /// <summary>What stands at a path.</summary>
    public enum Kind
    {
        /// <summary>Nothing (or a folder on the way is missing).</summary>
        Missing,
        /// <summary>A regular file, or a link that leads to one.</summary>
        Regular,
        /// <summary>Something that is not read: a pipe, a device, a socket, a folder, a link loop or a link to nothing.</summary>
        Refused,
        /// <summary>The system would not say what is there (a folder on the way may not be searched).</summary>
        Unreadable,
    }

    /// <summary>Looks at <paramref name="path"/> without opening it; for <see cref="Kind.Refused"/>, <paramref name="what"/> says what it is.</summary>
    public static Kind Check(string path, out string what) => Check(path, out what, out _);

    /// <summary>The same, with the size of a regular file in <paramref name="size"/>.</summary>
    public static Kind Check(string path, out string what, out long size)
    {
        what = "";
        if (Linux.TryStat(path, followLinks: true, out int mode, out size, out int errno))
        {
            if (Linux.IsRegular(mode)) return Kind.Regular;
            what = Linux.Describe(mode);
            return Kind.Refused;
        }
        if (errno == Linux.Unsupported) return ManagedCheck(path, out what, out size);
        if (errno is Linux.ENOENT or Linux.ENOTDIR)
        {
            // The entry may be a link whose target is missing.
            if (!Linux.TryStat(path, followLinks: false, out _, out _, out _)) return Kind.Missing;
            what = "a link to nothing";
            return Kind.Refused;
        }
        if (errno == Linux.ELOOP)
        {
            what = "a link loop (too many levels of links)";
            return Kind.Refused;
        }
        what = Marshal.GetPInvokeErrorMessage(errno);
        return Kind.Unreadable;
    }

    /// <summary>
    /// Opens <paramref name="path"/> for reading.
    /// </summary>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="IOException">It is not a regular file, or it is larger than <paramref name="maxBytes"/>; the message names it.</exception>
    public static FileStream OpenRead(string path, long maxBytes, int bufferSize = 4096, FileOptions options = FileOptions.None)
    {
        var kind = Check(path, out string what);
        if (kind == Kind.Missing) throw new FileNotFoundException(path + ": no such file", path);
        if (kind == Kind.Refused) throw NotRegular(path, what);
        if (kind == Kind.Unreadable) throw new UnauthorizedAccessException(Refusal(path, what, kind));
        var handle = OperatingSystem.IsLinux() ? Linux.OpenWithoutBlocking(path) : File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, options);
        try
        {
            long size = RandomAccess.GetLength(handle);
            if (size > maxBytes) throw TooLarge(path, size, maxBytes);
            return new FileStream(handle, FileAccess.Read, bufferSize);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>The whole of <paramref name="path"/>, which must be a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="IOException">It is not a regular file, is larger than the limit (or grew past it while read), or cannot be read.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var stream = OpenRead(path, maxBytes, bufferSize: 1);
        var buffer = new byte[(int)Math.Min(stream.Length, maxBytes) + 1];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes) throw TooLarge(path, total, maxBytes);
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
            }
            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        Array.Resize(ref buffer, total);
        return buffer;
    }

    /// <summary>The same as text, decoded as <see cref="File.ReadAllText(string)"/> does (UTF-8 unless a byte order mark says otherwise).</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        using var reader = new StreamReader(new MemoryStream(ReadAllBytes(path, maxBytes)), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>A size for messages: "16 MB", "512 KB", "300 bytes".</summary>
    public static string Size(long bytes)
    {
        if (bytes >= 1 << 20 && bytes % (1 << 20) == 0) return (bytes >> 20).ToString(CultureInfo.InvariantCulture) + " MB";
        if (bytes >= 1 << 10 && bytes % (1 << 10) == 0) return (bytes >> 10).ToString(CultureInfo.InvariantCulture) + " KB";
        return bytes.ToString("N0", CultureInfo.InvariantCulture) + " bytes";
    }

    static IOException NotRegular(string path, string what) => new(Refusal(path, what));

    /// <summary>The message for a path <see cref="Check(string, out string)"/> found to be <paramref name="kind"/>, which it described as <paramref name="what"/>.</summary>
    internal static string Refusal(string path, string what, Kind kind = Kind.Refused) =>
        kind == Kind.Unreadable ? path + ": cannot be looked at (" + what + ")" : path + ": not a regular file (" + what + "); only regular files are read";

    static IOException TooLarge(string path, long size, long maxBytes) => new(TooLargeMessage(path, size, maxBytes));

    /// <summary>The message for a file of <paramref name="size"/> bytes over the limit.</summary>
    internal static string TooLargeMessage(string path, long size, long maxBytes) =>
        path + ": " + size.ToString("N0", CultureInfo.InvariantCulture) + " bytes, more than the " + Size(maxBytes) + " such a file may hold";

    static Kind ManagedCheck(string path, out string what, out long size)
    {
        what = "";
        size = 0;
        var info = new FileInfo(path);
        if (Directory.Exists(path))
        {
            what = "a folder";
            return Kind.Refused;
        }
        if (!info.Exists)
        {
            if (info.LinkTarget == null) return Kind.Missing;
            try { info.ResolveLinkTarget(returnFinalTarget: true); }
            catch (IOException)
            {
                what = "a link loop (too many levels of links)";
                return Kind.Refused;
            }
            what = "a link to nothing";
            return Kind.Refused;
        }
        if ((info.Attributes & FileAttributes.Device) != 0)
        {
            what = "a device";
            return Kind.Refused;
        }
        size = info.Length;
        return Kind.Regular;
    }

    /// <summary>The Linux calls: statx, whose record is the same on every architecture, and a non-blocking open.</summary>
    static class Linux
    {
        public const int EPERM = 1, ENOENT = 2, EACCES = 13, ENOTDIR = 20, ELOOP = 40, ENOSYS = 38;
        /// <summary>Not an errno: statx is not there or not allowed.</summary>
        public const int Unsupported = -1;

        const int AT_FDCWD = -100, AT_SYMLINK_NOFOLLOW = 0x100, AT_EMPTY_PATH = 0x1000;
        const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;
        const int O_RDONLY = 0, O_NOCTTY = 0x100, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
        const int F_GETFL = 3, F_SETFL = 4;
        const int S_IFMT = 0xF000, S_IFREG = 0x8000;
        // struct statx: stx_mode is a 16-bit field at byte 28, stx_size a 64-bit one at byte 40, of 256.
        const int StatxSize = 256, ModeOffset = 28, SizeOffset = 40;

        // No statx: another system, an old C library or kernel, or a sandbox that denies it (EPERM, which stat itself
        // never gives). The non-blocking open still keeps a pipe from hanging the game; it then reads as empty.
        static bool s_Missing = !OperatingSystem.IsLinux();

        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        static extern int statx(int dirfd, string path, int flags, uint mask, byte[] buffer);

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        static extern int open(string path, int flags, int mode);

        [DllImport("libc", EntryPoint = "fcntl", SetLastError = true)]
        static extern int fcntl(int fd, int command, int argument);

        public static bool TryStat(string path, bool followLinks, out int mode, out long size, out int errno)
        {
            mode = 0;
            size = 0;
            errno = Unsupported;
            if (s_Missing) return false;
            var buffer = new byte[StatxSize];
            int r;
            try { r = statx(AT_FDCWD, path, followLinks ? 0 : AT_SYMLINK_NOFOLLOW, STATX_TYPE | STATX_SIZE, buffer); }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                s_Missing = true;
                return false;
            }
            if (r != 0)
            {
                errno = Marshal.GetLastPInvokeError();
                if (errno is ENOSYS or EPERM)
                {
                    s_Missing = true;
                    errno = Unsupported;
                }
                return false;
            }
            mode = BitConverter.ToUInt16(buffer, ModeOffset);
            size = BitConverter.ToInt64(buffer, SizeOffset);
            return true;
        }

        public static bool IsRegular(int mode) => (mode & S_IFMT) == S_IFREG;

        public static string Describe(int mode) => (mode & S_IFMT) switch
        {
            0x1000 => "a named pipe",
            0x2000 => "a character device",
            0x4000 => "a folder",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "of file type 0x" + (mode & S_IFMT).ToString("X4", CultureInfo.InvariantCulture),
        };

        /// <summary>Opens without waiting for a pipe's writer, checks what was opened is still a regular file, then reads it blocking as usual.</summary>
        public static SafeFileHandle OpenWithoutBlocking(string path)
        {
            int fd = open(path, O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC, 0);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                string message = path + ": " + Marshal.GetPInvokeErrorMessage(errno);
                if (errno is ENOENT or ENOTDIR) throw new FileNotFoundException(message, path);
                if (errno == EACCES) throw new UnauthorizedAccessException(message);
                throw new IOException(message);
            }
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            var buffer = new byte[StatxSize];
            if (!s_Missing && statx(fd, "", AT_EMPTY_PATH, STATX_TYPE, buffer) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno is ENOSYS or EPERM) s_Missing = true;
                else
                {
                    handle.Dispose();
                    throw new IOException(path + ": " + Marshal.GetPInvokeErrorMessage(errno));
                }
            }
            int mode = s_Missing ? S_IFREG : BitConverter.ToUInt16(buffer, ModeOffset);
            if (!IsRegular(mode))
            {
                // Swapped since it was looked at.
                handle.Dispose();
                throw NotRegular(path, Describe(mode));
            }
            int flags = fcntl(fd, F_GETFL, 0);
            if (flags >= 0) fcntl(fd, F_SETFL, flags & ~O_NONBLOCK);
            return handle;
        }
    }
}
