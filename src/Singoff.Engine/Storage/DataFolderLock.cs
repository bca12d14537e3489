using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Singoff.Engine;

/// <summary>
/// One copy of the game per data folder: an exclusive lock on the product's lock file (<c>name.lock</c>, see
/// <see cref="FileName"/>) held for the whole run (an open shared with nobody, which .NET takes as an exclusive
/// <c>flock</c> on Unix). The system drops the lock when the process ends, however it ends, so a killed run leaves no
/// stale lock behind. The file itself stays and holds the process id of its last holder, which a second copy names
/// in its message.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name: <see cref="Application.fileStem"/> and ".lock".</summary>
    public static string FileName => Application.fileStem + ".lock";

    FileStream? m_Stream;

    DataFolderLock(string path, FileStream? stream, string? problem)
    {
        this.path = path;
        m_Stream = stream;
        this.problem = problem;
    }

    /// <summary>The lock file.</summary>
    public string path { get; }

    /// <summary>Whether this process holds the lock (false only when the folder could hold no lock file, see <see cref="problem"/>).</summary>
    public bool held => m_Stream != null;

    /// <summary>Why no lock file could be made or opened (a folder that cannot be written, say), or null.</summary>
    public string? problem { get; }

    /// <summary>
    /// Takes the lock of <paramref name="dataDir"/> (made if missing). Returns null when another process holds it, with
    /// its process id in <paramref name="holder"/> when the lock file names one. A folder where no lock file can be made
    /// gives a lock that is not <see cref="held"/>: the run goes on (it cannot save there anyway) and says why.
    /// </summary>
    public static DataFolderLock? TryTake(string dataDir, out int? holder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        holder = null;
        string path = Path.Combine(Path.GetFullPath(dataDir), FileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // A link could point at any file of the user's: it is neither locked, truncated nor written through.
            SafeFile.PutLinkAside(path);
            var stream = new FileStream(path, SafeFile.PrivateOptions(FileMode.OpenOrCreate, FileAccess.ReadWrite));
            WriteProcessId(stream);
            return new DataFolderLock(path, stream, null);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            holder = ReadProcessId(path);
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            // A read-only file or folder: a lock on a read-only open still keeps a second copy out.
            if (!File.Exists(path)) return new DataFolderLock(path, null, e.Message);
            try
            {
                return new DataFolderLock(path, new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None), null);
            }
            catch (IOException again) when (IsHeldElsewhere(again))
            {
                holder = ReadProcessId(path);
                return null;
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                return new DataFolderLock(path, null, again.Message);
            }
        }
        catch (IOException e)
        {
            return new DataFolderLock(path, null, e.Message);
        }
    }

    /// <summary>Lets the lock go. The file stays: removing it would let a copy that opened it just before hold a lock nobody else sees.</summary>
    public void Dispose()
    {
        m_Stream?.Dispose();
        m_Stream = null;
    }

    static void WriteProcessId(FileStream stream)
    {
        stream.SetLength(0);
        stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
        stream.Flush();
    }

    // The open refused because another open holds the lock (EWOULDBLOCK on Unix, a sharing or lock violation on Windows).
    static bool IsHeldElsewhere(IOException e)
    {
        if (e is FileNotFoundException or DirectoryNotFoundException or PathTooLongException) return false;
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is 32 or 33;
        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }

    /// <summary>The process id the lock file holds, or null when it cannot be read or holds none.</summary>
    /// <remarks>
    /// .NET's own open takes a shared lock that the holder's exclusive one refuses; a plain open(2) reads past it, the
    /// lock being advisory. Windows refuses every other open of a file shared with nobody, so there the id is not known.
    /// </remarks>
    static int? ReadProcessId(string path)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            int fd = NativeOpen(path, 0);
            if (fd < 0) return null;
            using var handle = new SafeFileHandle(fd, ownsHandle: true);
            var buffer = new byte[32];
            int count = RandomAccess.Read(handle, buffer, 0);
            string text = Encoding.ASCII.GetString(buffer, 0, count).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) && pid > 0 ? pid : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int NativeOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
