using System.Globalization;

namespace Singoff.Desktop.Tests;

/// <summary>
/// Bounds how many game windows this test process runs at once. A window under Mesa's software GL draws on several
/// cores; window tests run side by side with no bound starve one another, and a starved window's updates come late
/// enough to miss notes and close requests. Each run holds a slot from its start to its end, so test classes run in
/// parallel while the machine keeps up. SINGOFF_TEST_WINDOWS sets the count; by default one for every four cores, at least one: with three for every eight,
/// a machine also loaded by other work starved the timing tests (a close request, a track's end) now and then.
/// <para>
/// A quiet run (<see cref="TakeQuiet"/>) is one whose measure breaks when other windows draw beside it: a sound recorded
/// as one unbroken tone, the music's offset from the countdown, the song clock's drift from its stream. A quiet run
/// draws with no other window of this process up (the sync and the preview-sound runs side by side both failed on a
/// loaded machine); one that is waiting goes before the ordinary runs that have not started yet, so the quiet runs do
/// not wait for every other window test to end.
/// </para>
/// </summary>
public static class WindowSlots
{
    static readonly int s_Count = Count();
    static readonly object s_Gate = new();
    static int s_Ordinary, s_Quiet, s_QuietWaiting;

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
    public static IDisposable Take() => Take(quiet: false);

    /// <summary>Waits until no other window of this process draws, unless this flow holds a slot already; disposing the
    /// result gives it back.</summary>
    public static IDisposable TakeQuiet() => Take(quiet: true);

    static Slot Take(bool quiet)
    {
        if (s_Holding.Value) return new Slot(owns: false, quiet);
        lock (s_Gate)
        {
            if (quiet)
            {
                s_QuietWaiting++;
                while (s_Ordinary > 0 || s_Quiet > 0) Monitor.Wait(s_Gate);
                s_QuietWaiting--;
                s_Quiet++;
            }
            else
            {
                while (s_Quiet > 0 || s_QuietWaiting > 0 || s_Ordinary >= s_Count) Monitor.Wait(s_Gate);
                s_Ordinary++;
            }
        }
        s_Holding.Value = true;
        return new Slot(owns: true, quiet);
    }

    sealed class Slot(bool owns, bool quiet) : IDisposable
    {
        int m_Released = owns ? 0 : 1;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref m_Released, 1) != 0) return;
            s_Holding.Value = false;
            lock (s_Gate)
            {
                if (quiet) s_Quiet--;
                else s_Ordinary--;
                Monitor.PulseAll(s_Gate);
            }
        }
    }
}
