namespace Singoff.Game.Platform;

/// <summary>The install-attribution tracker.</summary>
public interface IAttributionTracker
{
    void SendEvent(string name, IReadOnlyDictionary<string, string> values);

    /// <summary>Writes out whatever is buffered (the game is quitting).</summary>
    void Flush();
}
