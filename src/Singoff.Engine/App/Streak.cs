namespace Singoff.Engine;

/// <summary>
/// Counts an outcome that comes again and again in a row (a retried load that never fills) and says when it is
/// worth a log line: the first time, then the 10th, 100th, 1000th... So a retry every few seconds for hours costs a
/// handful of lines, and the log still shows that it goes on and for how long.
/// </summary>
public sealed class Streak
{
    /// <summary>Outcomes in a row so far; 0 when the streak is not running.</summary>
    public int count { get; private set; }

    /// <summary>Whether a streak is running (its chatter may be left out of the log).</summary>
    public bool running => count > 0;

    /// <summary>Counts one more; true when this one is to be logged (1, 10, 100, ...).</summary>
    public bool Add()
    {
        count++;
        int n = count;
        while (n % 10 == 0) n /= 10;
        return n == 1;
    }

    /// <summary>Ends the streak; returns how long it was.</summary>
    public int End()
    {
        int n = count;
        count = 0;
        return n;
    }
}
