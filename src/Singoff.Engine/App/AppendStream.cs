using System.Runtime.InteropServices;
using System.Security.AccessControl;
using Microsoft.Win32.SafeHandles;

namespace Singoff.Engine;

/// <summary>
/// A write-only stream that keeps no position of its own. Opened on a path, every write lands at the file's end as
/// the system sees it at that moment (O_APPEND; on Windows append-only rights), so two processes writing one log
/// both keep every line. Made on a descriptor, writes go at the descriptor's offset, which it shares with whoever
/// else holds it: after a shell's <c>echo HEADER &gt; out.txt</c>, what this writes follows HEADER, and what the shell
/// writes next follows this. A <see cref="FileStream"/> would write at a position it keeps for itself instead.
/// </summary>
public sealed class AppendStream : Stream
{
    readonly SafeFileHandle? m_Handle;
    // Where the system has no descriptor writes (Windows): a file stream opened with append-only rights.
    readonly FileStream? m_Fallback;

    /// <summary>Writes to <paramref name="handle"/> at its shared offset (Unix); takes ownership of the handle.</summary>
    public AppendStream(SafeFileHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (OperatingSystem.IsWindows()) m_Fallback = new FileStream(handle, FileAccess.Write, 1);
        else m_Handle = handle;
    }

    AppendStream(FileStream fallback) => m_Fallback = fallback;

    /// <summary>Opens <paramref name="path"/> for appending, creating it when missing.</summary>
    /// <exception cref="IOException">The file cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">Access is denied.</exception>
    public static AppendStream Open(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            var fs = new FileInfo(path).Create(FileMode.Append, FileSystemRights.AppendData | FileSystemRights.Synchronize,
                FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None, null);
            return new AppendStream(fs);
        }
        if (!UnixFlags.Known) return new AppendStream(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1));
        int fd = UnixOpen(path, UnixFlags.WriteOnly | UnixFlags.Create | UnixFlags.Append | UnixFlags.CloseOnExec, 0x1B6 /* 0666, less the umask */);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string message = path + ": " + Marshal.GetPInvokeErrorMessage(errno);
            if (errno is 1 or 13) throw new UnauthorizedAccessException(message); // EPERM, EACCES
            throw new IOException(message);
        }
        return new AppendStream(new SafeFileHandle(fd, ownsHandle: true));
    }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => m_Fallback?.CanWrite ?? !m_Handle!.IsClosed;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override void Flush() => m_Fallback?.Flush();
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    /// <summary>Writes all of <paramref name="buffer"/>, in as many system writes as it takes.</summary>
    /// <exception cref="IOException">The system refused the write (a full disk, a closed descriptor).</exception>
    public override void Write(ReadOnlySpan<byte> buffer)
    {
        if (m_Fallback != null)
        {
            m_Fallback.Write(buffer);
            return;
        }
        ObjectDisposedException.ThrowIf(m_Handle!.IsClosed, this);
        while (buffer.Length > 0)
        {
            nint n = UnixWrite(m_Handle, ref MemoryMarshal.GetReference(buffer), buffer.Length);
            if (n < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == UnixFlags.Interrupted) continue;
                throw new IOException(Marshal.GetPInvokeErrorMessage(errno), errno);
            }
            buffer = buffer[(int)n..];
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            m_Fallback?.Dispose();
            m_Handle?.Dispose();
        }
        base.Dispose(disposing);
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int UnixOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    static extern nint UnixWrite(SafeFileHandle fd, ref byte buffer, nint count);

    /// <summary>The open flags, which differ between Linux and macOS; elsewhere the stream falls back to a FileStream.</summary>
    static class UnixFlags
    {
        // open() takes its mode as a variadic argument, which Apple's arm64 calls pass differently: a FileStream there.
        public static readonly bool Known = OperatingSystem.IsLinux()
            || (OperatingSystem.IsMacOS() && RuntimeInformation.ProcessArchitecture != Architecture.Arm64);
        public const int WriteOnly = 1;
        public static readonly int Create = OperatingSystem.IsMacOS() ? 0x200 : 0x40;
        public static readonly int Append = OperatingSystem.IsMacOS() ? 0x8 : 0x400;
        public static readonly int CloseOnExec = OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;
        public const int Interrupted = 4; // EINTR
    }
}
