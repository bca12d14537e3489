using System.Globalization;

namespace Singoff.Desktop.Tests;

/// <summary>
/// Bounds how many game windows this test process runs at once. A window under Mesa's software GL draws on several
/// cores; window tests run side by side with no bound starve one another, and a starved window's updates come late
/// enough to miss notes and close requests. Each run holds a slot from its start to its end, so test classes run in
/// parallel while the machine keeps up. SINGOFF_TEST_WINDOWS sets the count; by default one for every four cores, at least one: with three for every eight,
/// a machine also loaded by other work starved the timing tests (a close request, a track's end) now and then.
/// </summary>
public static class WindowSlots
{
    static readonly SemaphoreSlim s_Slots = new(Count(), Count());

    static int Count()
    {
        if (int.TryParse(Environment.GetEnvironmentVariable("SINGOFF_TEST_WINDOWS"), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0)
            return n;
        return Math.Max(1, Environment.ProcessorCount / 4);
    }

    // Set in the flow that holds a slot (and the tasks it starts), so a test that times its run from before the start
    // takes the slot first and the run inside takes none of its own.
    static readonly AsyncLocal<bool> s_Holding = new();

    /// <summary>Waits for a slot, unless this flow holds one already; disposing the result gives it back.</summary>
    public static IDisposable Take()
    {
        if (s_Holding.Value) return new Slot(owns: false);
        s_Slots.Wait();
        s_Holding.Value = true;
        return new Slot(owns: true);
    }

    sealed class Slot(bool owns) : IDisposable
    {
        int m_Released = owns ? 0 : 1;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref m_Released, 1) != 0) return;
            s_Holding.Value = false;
            s_Slots.Release();
        }
    }
}
