using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Singoff.Engine;

namespace Singoff.Desktop;

/// <summary>
/// Standard output kept for a report alone (--report -): everything else the process prints goes to standard error,
/// also what native libraries print (raylib's trace lines go to the C runtime's stdout, which Console.SetOut does not
/// reach).
/// </summary>
internal static class ReportOutput
{
    const int StdoutFd = 1, StderrFd = 2;

    [DllImport("libc", EntryPoint = "dup", SetLastError = true)]
    static extern int Dup(int fd);

    [DllImport("libc", EntryPoint = "dup2", SetLastError = true)]
    static extern int Dup2(int fd, int fd2);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    static extern int Close(int fd);

    /// <summary>Points standard output at standard error and returns a writer to the original standard output.</summary>
    public static TextWriter Take()
    {
        var managed = Console.Out;
        Console.SetOut(Console.Error);
        // Windows' C runtime keeps its own handle: there only managed writes are moved, which covers the headless host.
        if (OperatingSystem.IsWindows()) return managed;
        int saved;
        try
        {
            saved = Dup(StdoutFd);
            if (saved < 0) return managed;
            if (Dup2(StderrFd, StdoutFd) < 0)
            {
                Close(saved);
                return managed;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return managed;
        }
        // Not a FileStream: that would write at a position of its own, and a shell writing to the same file after the
        // game (`(echo A; game --report -; echo B) > out`) would write over the report.
        var stream = new AppendStream(new SafeFileHandle(saved, ownsHandle: true));
        return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }
}
