using Raylib_cs;
using Singoff.Engine;
using PadButton = Singoff.Engine.GamepadButton;
using RaylibButton = Raylib_cs.GamepadButton;

namespace Singoff.Desktop.Window;

/// <summary>
/// Raylib's gamepads 0 to 3 into the engine: each poll compares every button with the last poll and queues the
/// presses and releases. While the window is away nothing goes in, and a button still held when it comes back counts
/// only once it is let go and pressed again (as a key held across the focus does).
/// </summary>
internal static class GamepadFeed
{
    const int RaylibButtonCount = (int)RaylibButton.RightThumb + 1;
    const byte Up = 0, Told = 1, Unheard = 2;

    static readonly PadButton[] s_Table = Build();

    // Per pad and raylib button: up, held and told to the engine, or held without the engine hearing of it.
    static readonly byte[] s_State = new byte[Input.GamepadCount * RaylibButtonCount];

    static GamepadFeed() { World.AddResetHook(() => Array.Clear(s_State)); }

    /// <summary>The engine's button for raylib's; <see cref="PadButton.None"/> for one the game does not use (the guide button).</summary>
    public static PadButton FromRaylib(RaylibButton button) =>
        (uint)button < (uint)s_Table.Length ? s_Table[(int)button] : PadButton.None;

    /// <summary>Reads every pad and queues what changed since the last poll.</summary>
    public static void Poll()
    {
        bool focused = Application.isFocused;
        for (int pad = 0; pad < Input.GamepadCount; pad++)
        {
            bool available = Raylib.IsGamepadAvailable(pad);
            for (int b = 1; b < RaylibButtonCount; b++)
            {
                var code = s_Table[b];
                if (code == PadButton.None) continue;
                int slot = pad * RaylibButtonCount + b;
                byte state = s_State[slot];
                // A pad unplugged while held lets its buttons go.
                bool down = available && (Raylib.IsGamepadButtonDown(pad, (RaylibButton)b) || Raylib.IsGamepadButtonPressed(pad, (RaylibButton)b));
                if (!down)
                {
                    if (state == Told) Input.QueueButton(code, false, pad);
                    s_State[slot] = Up;
                }
                else if (!focused)
                {
                    if (state == Told) Input.QueueButton(code, false, pad);
                    s_State[slot] = Unheard;
                }
                else if (state == Up)
                {
                    Input.QueueButton(code, true, pad);
                    s_State[slot] = Told;
                }
            }
        }
    }

    static PadButton[] Build()
    {
        var table = new PadButton[RaylibButtonCount];
        Array.Fill(table, PadButton.None);
        table[(int)RaylibButton.LeftFaceLeft] = PadButton.DpadLeft;
        table[(int)RaylibButton.LeftFaceDown] = PadButton.DpadDown;
        table[(int)RaylibButton.LeftFaceUp] = PadButton.DpadUp;
        table[(int)RaylibButton.LeftFaceRight] = PadButton.DpadRight;
        table[(int)RaylibButton.RightFaceLeft] = PadButton.FaceLeft;
        table[(int)RaylibButton.RightFaceDown] = PadButton.FaceDown;
        table[(int)RaylibButton.RightFaceUp] = PadButton.FaceUp;
        table[(int)RaylibButton.RightFaceRight] = PadButton.FaceRight;
        table[(int)RaylibButton.LeftTrigger1] = PadButton.LeftShoulder;
        table[(int)RaylibButton.RightTrigger1] = PadButton.RightShoulder;
        table[(int)RaylibButton.LeftTrigger2] = PadButton.LeftTrigger;
        table[(int)RaylibButton.RightTrigger2] = PadButton.RightTrigger;
        table[(int)RaylibButton.MiddleLeft] = PadButton.Select;
        table[(int)RaylibButton.MiddleRight] = PadButton.Start;
        table[(int)RaylibButton.LeftThumb] = PadButton.LeftStick;
        table[(int)RaylibButton.RightThumb] = PadButton.RightStick;
        return table;
    }
}
