namespace Singoff.Compose;

/// <summary>Each singer's register (MIDI pitches), after the voices the catalogue gives them.</summary>
public static class Singers
{
    static readonly Dictionary<string, (int low, int high)> s_Ranges = new(StringComparer.Ordinal)
    {
        ["Tibo"] = (62, 77),    // bright, quick
        ["Lirra"] = (55, 70),   // warm alto
        ["Grumm"] = (40, 56),   // booming bass
        ["Scalla"] = (59, 74),  // rapid patter
        ["Wickett"] = (52, 67), // breathy tenor
        ["Tramma"] = (50, 65),  // clanging
        ["Pendra"] = (67, 82),  // strict soprano
        ["Fernly"] = (60, 74),  // soft
        ["Anvara"] = (45, 60),  // heavy
        ["Quasa"] = (64, 80),   // airy
        ["Vellamy"] = (57, 81), // grand, the widest
    };

    /// <exception cref="KeyNotFoundException">The key names no singer.</exception>
    public static (int low, int high) RangeOf(string key) =>
        s_Ranges.TryGetValue(key, out var range) ? range : throw new KeyNotFoundException("no voice range for the character \"" + key + "\"");

    public static int CenterOf(string key)
    {
        var (low, high) = RangeOf(key);
        return (low + high) / 2;
    }
}
