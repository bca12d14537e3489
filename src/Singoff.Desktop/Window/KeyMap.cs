using Singoff.Engine;

namespace Singoff.Desktop.Window;

/// <summary>Raylib key numbers to engine keys. The engine's numbers are raylib's, so this only drops keys the engine lacks.</summary>
internal static class KeyMap
{
    static readonly KeyCode[] s_Table = Build();

    public static KeyCode FromRaylib(int key) => (uint)key < (uint)s_Table.Length ? s_Table[key] : KeyCode.None;

    static KeyCode[] Build()
    {
        var table = new KeyCode[512];
        foreach (var k in Enum.GetValues<KeyCode>())
            if ((int)k > 0 && (int)k < table.Length) table[(int)k] = k;
        return table;
    }
}
