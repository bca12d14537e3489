using System.Globalization;

namespace Singoff.Desktop.Tests;

/// <summary>
/// Hands out virtual display numbers that no other window run is starting on at the same time. xvfb-run's -a looks
/// for a number whose X lock file is absent, so two runs looking at once pick the same number and one of them fails.
/// Each number given out here is held by an exclusive lock on a file of its own for the rest of the test process, so
/// window tests running side by side, in this process or in another test process, never share one; the X server's
/// own lock files are passed over too, for programs that do not take part.
/// </summary>
public static class DisplayNumbers
{
    static readonly string s_Dir = Path.Combine(Path.GetTempPath(), "singoff-test-displays");
    static readonly List<FileStream> s_Held = new();
    static readonly object s_Gate = new();

    /// <summary>Where xvfb-run's own search starts.</summary>
    public const int Default = 99;

    /// <summary>A display number from <paramref name="from"/> up that is free and now held by this process.</summary>
    public static int Reserve(int from)
    {
        lock (s_Gate)
        {
            Directory.CreateDirectory(s_Dir);
            for (int n = from; n < from + 5000; n++)
            {
                if (File.Exists("/tmp/.X" + n.ToString(CultureInfo.InvariantCulture) + "-lock")) continue;
                if (TryHold(n) is not { } held) continue;
                s_Held.Add(held);
                return n;
            }
            throw new InvalidOperationException("no free display number from " + from + " up (locks in " + s_Dir + ")");
        }
    }

    static FileStream? TryHold(int n)
    {
        try
        {
            // FileShare.None takes an exclusive advisory lock, released when this process ends however it ends.
            return new FileStream(Path.Combine(s_Dir, n.ToString(CultureInfo.InvariantCulture) + ".lock"), FileMode.OpenOrCreate,
                FileAccess.ReadWrite, FileShare.None);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Held by another process, or a lock file of another user's: either way not ours to use.
            return null;
        }
    }
}
