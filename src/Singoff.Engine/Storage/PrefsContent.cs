namespace Singoff.Engine;

/// <summary>The values of the preference store: one value per key, either an integer or a text.</summary>
internal sealed class PrefsContent
{
    public readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);

    public int count => ints.Count + strings.Count;
}
