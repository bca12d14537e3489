namespace Singoff.Desktop.Awake;

/// <summary>
/// One of the system's ways of keeping the display on. <see cref="Hold"/> and <see cref="Release"/> come in turn from
/// the frame loop's thread; a way that turns out to be missing says so once in the log and does nothing afterwards.
/// </summary>
internal interface IAwakeHold : IDisposable
{
    /// <summary>What the log calls it.</summary>
    string name { get; }

    /// <summary>Keeps the display from blanking until <see cref="Release"/>.</summary>
    void Hold();

    /// <summary>Lets the display blank again as the system's settings say.</summary>
    void Release();
}
