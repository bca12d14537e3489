/*
 * Holds KeyMap.FromRaylib to the rule that an engine key and its raylib key share one number, then
 * pins keys whose names differ and keys that have no engine counterpart.
 */
using Raylib_cs;
using Singoff.Desktop.Window;
using Singoff.Engine;

namespace Singoff.Desktop.Tests;

public class KeyMapTests
{
    [Fact]
    public void EveryEngineKeyIsTheRaylibKeyOfTheSameNumber()
    {
        foreach (var k in Enum.GetValues<KeyCode>())
        {
            // None stands for no key, so it needs no raylib partner.
            if (k == KeyCode.None) continue;
            // Checked first, so that a number raylib lacks is reported by key name and value.
            Assert.True(Enum.IsDefined((KeyboardKey)(int)k), k + " (" + (int)k + ") is not a raylib key");
            Assert.Equal(k, KeyMap.FromRaylib((int)k));
        }
    }

    [Theory]
    [InlineData(KeyboardKey.Enter, KeyCode.Return)]
    [InlineData(KeyboardKey.Grave, KeyCode.BackQuote)]
    [InlineData(KeyboardKey.KpEnter, KeyCode.KeypadEnter)]
    [InlineData(KeyboardKey.KeyboardMenu, KeyCode.Menu)]
    [InlineData(KeyboardKey.Back, KeyCode.None)] // phone keys the engine does not know
    [InlineData(KeyboardKey.VolumeUp, KeyCode.None)]
    [InlineData((KeyboardKey)9999, KeyCode.None)]
    public void RaylibKeysMapToEngineKeys(KeyboardKey raylib, KeyCode expected) => Assert.Equal(expected, KeyMap.FromRaylib((int)raylib));
}
