using System.Runtime.InteropServices;
using Singoff.Engine;

namespace Singoff.Desktop.Window;

/// <summary>
/// Keeps the C heap's large blocks mapped on their own, so that what the graphics driver and the sound library free
/// goes back to the system. glibc raises its threshold for that to the size of each large block freed (up to 32 MB),
/// after which texture and stream buffers of that size come from the heap, where freed ones stay resident between
/// the blocks still in use: under a software GL driver every texture is such a block.
/// </summary>
internal static partial class NativeHeap
{
    // glibc's mallopt parameter for the size from which a block gets a mapping of its own.
    const int MmapThreshold = -3;
    const int ThresholdBytes = 128 * 1024;

    /// <summary>Fixes the threshold at glibc's starting value, before the window and the sound device allocate.</summary>
    public static void KeepLargeBlocksMapped()
    {
        if (!OperatingSystem.IsLinux()) return;
        // An environment setting of the threshold is the user's to make.
        if (Environment.GetEnvironmentVariable("MALLOC_MMAP_THRESHOLD_") != null) return;
        try
        {
            if (MallOpt(MmapThreshold, ThresholdBytes) == 0) Debug.Log("Memory: the C heap's threshold for mapped blocks could not be set");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its own allocator's ways stand.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);
}
