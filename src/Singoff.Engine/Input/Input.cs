using System.Numerics;

namespace Singoff.Engine;

/// <summary>
/// Keyboard, mouse and gamepad state per frame. Hosts queue raw events between frames; each frame takes them in order.
/// A key (or a pad's button) that already changed this frame keeps its later events for the next frame, so a press and
/// a release that both happened between two frames arrive as a press (this frame) and then a release (the next).
/// <para>Gamepad buttons are asked of one pad (0 to <see cref="GamepadCount"/> - 1) or of all of them together: a
/// button of "any pad" is held while some pad holds it, goes down when the first pad presses it and up when the last
/// one lets go.</para>
/// </summary>
public static class Input
{
    const int KeyCount = 512;
    static readonly bool[] s_Held = new bool[KeyCount];
    static readonly bool[] s_Down = new bool[KeyCount];
    static readonly bool[] s_Up = new bool[KeyCount];
    static readonly bool[] s_Touched = new bool[KeyCount];
    // When each key went down this frame, on the unscaled clock; NaN for a press the host did not stamp.
    static readonly double[] s_DownAt = new double[KeyCount];
    static readonly Queue<(KeyCode key, bool down, double at)> s_Queue = new();
    static readonly List<(KeyCode key, bool down, double at)> s_Deferred = new();
    static readonly List<KeyCode> s_DownThisFrame = new();
    static readonly object s_Lock = new();

    static readonly bool[] s_MouseHeld = new bool[3];
    static readonly bool[] s_MouseDown = new bool[3];
    static readonly bool[] s_MouseUp = new bool[3];
    static readonly Queue<(int button, bool down)> s_MouseQueue = new();
    static float s_ScrollQueued;

    /// <summary>Gamepads told apart; pads are numbered from 0.</summary>
    public const int GamepadCount = 4;
    const int ButtonCount = (int)GamepadButton.RightStick + 1;
    // One slot per pad and button: pad * ButtonCount + button.
    static readonly bool[] s_PadHeld = new bool[GamepadCount * ButtonCount];
    static readonly bool[] s_PadDown = new bool[GamepadCount * ButtonCount];
    static readonly bool[] s_PadUp = new bool[GamepadCount * ButtonCount];
    static readonly bool[] s_PadTouched = new bool[GamepadCount * ButtonCount];
    static readonly bool[] s_AnyHeld = new bool[ButtonCount];
    static readonly bool[] s_AnyDown = new bool[ButtonCount];
    static readonly bool[] s_AnyUp = new bool[ButtonCount];
    static readonly Queue<(int slot, bool down)> s_PadQueue = new();
    static readonly List<(int slot, bool down)> s_PadDeferred = new();
    static readonly List<GamepadButton> s_ButtonsDownThisFrame = new();

    /// <summary>The pointer's position on the canvas, in logical pixels (origin top left).</summary>
    public static Vector2 mousePosition { get; private set; } = new(-1, -1);

    /// <summary>The wheel's movement this frame (positive: away from the user, scrolling up).</summary>
    public static float mouseScrollDelta { get; private set; }

    /// <summary>True if any key went down this frame.</summary>
    public static bool anyKeyDown => s_DownThisFrame.Count > 0;

    /// <summary>The keys that went down this frame, in the order they were pressed.</summary>
    public static IReadOnlyList<KeyCode> keysDownThisFrame => s_DownThisFrame;

    public static bool GetKeyDown(KeyCode key) => Valid(key) && s_Down[(int)key];

    public static bool GetKeyUp(KeyCode key) => Valid(key) && s_Up[(int)key];

    public static bool GetKey(KeyCode key) => Valid(key) && s_Held[(int)key];

    /// <summary>
    /// When <paramref name="key"/> went down, on the unscaled clock (<see cref="Time.unscaledTimeAsDouble"/>), in the
    /// frame it went down and when the host stamped the press; NaN otherwise.
    /// </summary>
    public static double GetKeyDownTime(KeyCode key) => Valid(key) && s_Down[(int)key] ? s_DownAt[(int)key] : double.NaN;

    public static bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && s_MouseDown[button];

    public static bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && s_MouseUp[button];

    public static bool GetMouseButton(int button) => button is >= 0 and < 3 && s_MouseHeld[button];

    static bool Valid(KeyCode key) => (uint)key < KeyCount;

    /// <summary>The gamepad buttons that went down this frame on any pad, in the order they were pressed.</summary>
    public static IReadOnlyList<GamepadButton> buttonsDownThisFrame => s_ButtonsDownThisFrame;

    /// <summary>True in the frame <paramref name="button"/> went down on a pad while no other pad held it.</summary>
    public static bool GetButtonDown(GamepadButton button) => Valid(button) && s_AnyDown[(int)button];

    /// <summary>True in the frame the last pad holding <paramref name="button"/> let it go.</summary>
    public static bool GetButtonUp(GamepadButton button) => Valid(button) && s_AnyUp[(int)button];

    /// <summary>True while any pad holds <paramref name="button"/>.</summary>
    public static bool GetButton(GamepadButton button) => Valid(button) && s_AnyHeld[(int)button];

    /// <summary>True in the frame <paramref name="button"/> of pad <paramref name="pad"/> went down.</summary>
    public static bool GetButtonDown(GamepadButton button, int pad) => Slot(button, pad) is int i && s_PadDown[i];

    /// <summary>True in the frame <paramref name="button"/> of pad <paramref name="pad"/> came up.</summary>
    public static bool GetButtonUp(GamepadButton button, int pad) => Slot(button, pad) is int i && s_PadUp[i];

    /// <summary>True while pad <paramref name="pad"/> holds <paramref name="button"/>.</summary>
    public static bool GetButton(GamepadButton button, int pad) => Slot(button, pad) is int i && s_PadHeld[i];

    static bool Valid(GamepadButton button) => (uint)button < ButtonCount;

    static int? Slot(GamepadButton button, int pad) =>
        Valid(button) && (uint)pad < GamepadCount ? pad * ButtonCount + (int)button : null;

    // ---- host side ---------------------------------------------------------------------------

    /// <summary>Queues a key event for the next frame (host or test).</summary>
    public static void QueueKey(KeyCode key, bool down) => QueueKey(key, down, double.NaN);

    /// <summary>
    /// Queues a key event for the next frame that happened at <paramref name="at"/> on the unscaled clock (see
    /// <see cref="GetKeyDownTime"/>): the host read it later than it happened, and a press is judged by when it was made.
    /// </summary>
    public static void QueueKey(KeyCode key, bool down, double at)
    {
        if (!Valid(key) || key == KeyCode.None) return;
        lock (s_Lock) s_Queue.Enqueue((key, down, at));
    }

    /// <summary>Queues a press or release of <paramref name="button"/> on pad <paramref name="pad"/> for the next frame (host or test).</summary>
    public static void QueueButton(GamepadButton button, bool down, int pad = 0)
    {
        if (Slot(button, pad) is not int slot) return;
        lock (s_Lock) s_PadQueue.Enqueue((slot, down));
    }

    public static void QueueMouseButton(int button, bool down)
    {
        if (button is < 0 or >= 3) return;
        lock (s_Lock) s_MouseQueue.Enqueue((button, down));
    }

    /// <summary>Sets where the pointer is, in canvas pixels.</summary>
    public static void SetMousePosition(Vector2 position) => mousePosition = position;

    public static void QueueScroll(float amount)
    {
        lock (s_Lock) s_ScrollQueued += amount;
    }

    /// <summary>True while key events wait to be taken by a frame.</summary>
    public static bool hasPendingEvents
    {
        get
        {
            lock (s_Lock)
                return s_Queue.Count > 0 || s_Deferred.Count > 0 || s_MouseQueue.Count > 0 || s_PadQueue.Count > 0 || s_PadDeferred.Count > 0;
        }
    }

    internal static void BeginFrame()
    {
        Array.Clear(s_Down);
        Array.Clear(s_Up);
        Array.Clear(s_Touched);
        Array.Clear(s_MouseDown);
        Array.Clear(s_MouseUp);
        s_DownThisFrame.Clear();
        lock (s_Lock)
        {
            // Deferred events from last frame come first, then the new ones, in order.
            for (int i = 0; i < s_Deferred.Count; i++) s_Queue.Enqueue(s_Deferred[i]);
            s_Deferred.Clear();
            int n = s_Queue.Count;
            for (int i = 0; i < n; i++)
            {
                var (key, down, at) = s_Queue.Dequeue();
                int k = (int)key;
                if (s_Touched[k]) { s_Deferred.Add((key, down, at)); continue; }
                if (down == s_Held[k]) continue; // a repeat or a stray release: no change
                s_Touched[k] = true;
                s_Held[k] = down;
                if (down) { s_Down[k] = true; s_DownAt[k] = at; s_DownThisFrame.Add(key); }
                else s_Up[k] = true;
            }
            int m = s_MouseQueue.Count;
            Span<bool> touched = stackalloc bool[3];
            for (int i = 0; i < m; i++)
            {
                var (b, down) = s_MouseQueue.Dequeue();
                if (touched[b]) { s_MouseQueue.Enqueue((b, down)); continue; }
                if (down == s_MouseHeld[b]) continue;
                touched[b] = true;
                s_MouseHeld[b] = down;
                if (down) s_MouseDown[b] = true; else s_MouseUp[b] = true;
            }
            mouseScrollDelta = s_ScrollQueued;
            s_ScrollQueued = 0;
            TakeButtons();
        }
    }

    // Same rule as the keys, per pad; then the pads are folded into "any pad".
    static void TakeButtons()
    {
        Array.Clear(s_PadDown);
        Array.Clear(s_PadUp);
        Array.Clear(s_PadTouched);
        Array.Clear(s_AnyDown);
        Array.Clear(s_AnyUp);
        s_ButtonsDownThisFrame.Clear();
        for (int i = 0; i < s_PadDeferred.Count; i++) s_PadQueue.Enqueue(s_PadDeferred[i]);
        s_PadDeferred.Clear();
        int n = s_PadQueue.Count;
        for (int i = 0; i < n; i++)
        {
            var (slot, down) = s_PadQueue.Dequeue();
            if (s_PadTouched[slot]) { s_PadDeferred.Add((slot, down)); continue; }
            if (down == s_PadHeld[slot]) continue;
            s_PadTouched[slot] = true;
            s_PadHeld[slot] = down;
            if (!down)
            {
                s_PadUp[slot] = true;
                continue;
            }
            s_PadDown[slot] = true;
            // s_AnyHeld is still last frame's here. A pad that went down this frame holds through it (its release
            // waits a frame), so the button is held at the end of the frame too.
            int b = slot % ButtonCount;
            if (!s_AnyHeld[b] && !s_AnyDown[b])
            {
                s_AnyDown[b] = true;
                s_ButtonsDownThisFrame.Add((GamepadButton)b);
            }
        }
        for (int b = 0; b < ButtonCount; b++)
        {
            bool held = false;
            for (int pad = 0; pad < GamepadCount && !held; pad++) held = s_PadHeld[pad * ButtonCount + b];
            if (s_AnyHeld[b] && !held) s_AnyUp[b] = true;
            s_AnyHeld[b] = held;
        }
    }

    /// <summary>Releases every held key, mouse button and gamepad button (the window lost the focus: its releases will never come).</summary>
    public static void ReleaseAll()
    {
        for (int k = 0; k < KeyCount; k++) if (s_Held[k]) QueueKey((KeyCode)k, false);
        for (int b = 0; b < 3; b++) if (s_MouseHeld[b]) QueueMouseButton(b, false);
        lock (s_Lock)
            for (int slot = 0; slot < s_PadHeld.Length; slot++)
                if (s_PadHeld[slot]) s_PadQueue.Enqueue((slot, false));
    }

    internal static void ResetState()
    {
        lock (s_Lock)
        {
            Array.Clear(s_Held);
            Array.Clear(s_Down);
            Array.Clear(s_Up);
            Array.Clear(s_Touched);
            Array.Clear(s_MouseHeld);
            Array.Clear(s_MouseDown);
            Array.Clear(s_MouseUp);
            s_Queue.Clear();
            s_Deferred.Clear();
            s_MouseQueue.Clear();
            s_DownThisFrame.Clear();
            s_ScrollQueued = 0;
            mouseScrollDelta = 0;
            Array.Clear(s_PadHeld);
            Array.Clear(s_PadDown);
            Array.Clear(s_PadUp);
            Array.Clear(s_PadTouched);
            Array.Clear(s_AnyHeld);
            Array.Clear(s_AnyDown);
            Array.Clear(s_AnyUp);
            s_PadQueue.Clear();
            s_PadDeferred.Clear();
            s_ButtonsDownThisFrame.Clear();
            mousePosition = new Vector2(-1, -1);
        }
    }
}
