using Singoff.Engine;

namespace Singoff.Game.Screens;

/// <summary>How the settings screen names a key: as it is printed on the keyboard where that is short.</summary>
public static class KeyLabels
{
    /// <summary>The key's short name ("Left", "D", "1", "Num 4", "Enter"); "none" for <see cref="KeyCode.None"/>.</summary>
    public static string Name(KeyCode key) => key switch
    {
        KeyCode.None => "none",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.Return => "Enter",
        KeyCode.Apostrophe => "'",
        KeyCode.Comma => ",",
        KeyCode.Minus => "-",
        KeyCode.Period => ".",
        KeyCode.Slash => "/",
        KeyCode.Semicolon => ";",
        KeyCode.Equals => "=",
        KeyCode.LeftBracket => "[",
        KeyCode.Backslash => "\\",
        KeyCode.RightBracket => "]",
        KeyCode.BackQuote => "`",
        KeyCode.PageUp => "Page Up",
        KeyCode.PageDown => "Page Down",
        KeyCode.CapsLock => "Caps Lock",
        KeyCode.KeypadPeriod => "Num .",
        KeyCode.KeypadDivide => "Num /",
        KeyCode.KeypadMultiply => "Num *",
        KeyCode.KeypadMinus => "Num -",
        KeyCode.KeypadPlus => "Num +",
        KeyCode.KeypadEnter => "Num Enter",
        KeyCode.KeypadEquals => "Num =",
        KeyCode.LeftShift => "L Shift",
        KeyCode.RightShift => "R Shift",
        KeyCode.LeftControl => "L Ctrl",
        KeyCode.RightControl => "R Ctrl",
        KeyCode.LeftAlt => "L Alt",
        KeyCode.RightAlt => "R Alt",
        KeyCode.LeftSuper => "L Super",
        KeyCode.RightSuper => "R Super",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => "Num " + (char)('0' + (key - KeyCode.Keypad0)),
        _ => key.ToString(),
    };
}
