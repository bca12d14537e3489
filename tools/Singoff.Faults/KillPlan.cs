namespace Singoff.Faults;

/// <summary>When to kill a run: <see cref="delay"/> after the <see cref="occurrence"/>-th log line starting with <see cref="anchor"/>.</summary>
public sealed class KillPlan
{
    public string moment = "";
    public string anchor = "";
    public int occurrence = 1;
    public TimeSpan delay;

    public override string ToString() => moment + " (" + delay.TotalMilliseconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)
        + " ms after \"" + anchor + "\"" + (occurrence > 1 ? " #" + occurrence : "") + ")";
}
