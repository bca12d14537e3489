using System.Numerics;

namespace Singoff.Engine;

/// <summary>
/// Keyboard and mouse state per frame. Hosts queue raw events between frames; each frame takes them in order.
/// A key that already changed this frame keeps its later events for the next frame, so a press and a release that
/// both happened between two frames arrive as a press (this frame) and then a release (the next).
/// </summary>
public static class Input
{
    const int KeyCount = 512;
    static readonly bool[] s_Held = new bool[KeyCount];
    static readonly bool[] s_Down = new bool[KeyCount];
    static readonly bool[] s_Up = new bool[KeyCount];
    static readonly bool[] s_Touched = new bool[KeyCount];
    static readonly Queue<(KeyCode key, bool down)> s_Queue = new();
    static readonly List<(KeyCode key, bool down)> s_Deferred = new();
    static readonly List<KeyCode> s_DownThisFrame = new();
    static readonly object s_Lock = new();

    static readonly bool[] s_MouseHeld = new bool[3];
    static readonly bool[] s_MouseDown = new bool[3];
    static readonly bool[] s_MouseUp = new bool[3];
    static readonly Queue<(int button, bool down)> s_MouseQueue = new();
    static float s_ScrollQueued;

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

    public static bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && s_MouseDown[button];

    public static bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && s_MouseUp[button];

    public static bool GetMouseButton(int button) => button is >= 0 and < 3 && s_MouseHeld[button];

    static bool Valid(KeyCode key) => (uint)key < KeyCount;

    // ---- host side ---------------------------------------------------------------------------

    /// <summary>Queues a key event for the next frame (host or test).</summary>
    public static void QueueKey(KeyCode key, bool down)
    {
        if (!Valid(key) || key == KeyCode.None) return;
        lock (s_Lock) s_Queue.Enqueue((key, down));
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
        get { lock (s_Lock) return s_Queue.Count > 0 || s_Deferred.Count > 0 || s_MouseQueue.Count > 0; }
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
                var (key, down) = s_Queue.Dequeue();
                int k = (int)key;
                if (s_Touched[k]) { s_Deferred.Add((key, down)); continue; }
                if (down == s_Held[k]) continue; // a repeat or a stray release: no change
                s_Touched[k] = true;
                s_Held[k] = down;
                if (down) { s_Down[k] = true; s_DownThisFrame.Add(key); }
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
        }
    }

    /// <summary>Releases every held key and button (the window lost the focus: its releases will never come).</summary>
    public static void ReleaseAll()
    {
        for (int k = 0; k < KeyCount; k++) if (s_Held[k]) QueueKey((KeyCode)k, false);
        for (int b = 0; b < 3; b++) if (s_MouseHeld[b]) QueueMouseButton(b, false);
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
            mousePosition = new Vector2(-1, -1);
        }
    }
}
