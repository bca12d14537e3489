namespace Singoff.Engine;

/// <summary>The values of the preference store: one value per key, either an integer or a text.</summary>
internal sealed class PrefsContent
{
    public readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);

    /// <summary>Keys the file held with a value of the wrong type, which were left out.</summary>
    public readonly List<string> skippedKeys = new();

    public int count => ints.Count + strings.Count;
}
