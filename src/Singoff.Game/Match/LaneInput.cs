using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Settings;
using Singoff.Game.SongData;

namespace Singoff.Game.Match;

/// <summary>
/// The one place where devices become <see cref="LaneAction"/>s. Each lane is down while any of its sources holds it:
/// its two keys, its gamepad buttons (from the settings), a mouse press on its column, or the input script. Only the
/// first source to go down is a press, and only the last to let go a release. Escape and the pad's Start are pause.
/// <para>Devices are taken once per frame, by the first reader to call <see cref="Poll"/> (the lane buttons and the
/// HUD call it in their Update). Pause comes first, so a pause it opens already takes that frame's lane presses.
/// While the game stands still, a screen is up, or a screen closed this frame (its last press was the screen's), no
/// lane goes down; releases still go through, so a lane held into the pause is not left held after it. Pause is never
/// held back. Script events (<see cref="Feed(NotePos, bool, double)"/>) arrive when the script plays them; they stand for the player's hands
/// and so are not held back either, and the script's clock stands still while the game is paused.</para>
/// <para>Every action is handed to the listeners as it happens and kept in <see cref="frameActions"/> until the next
/// frame's poll. Nothing here allocates once the lists have grown.</para>
/// </summary>
public static class LaneInput
{
    /// <summary>Gamepad buttons a lane takes at most (the settings file's limit).</summary>
    public const int MaxPadButtons = GameSettings.PadButtonsPerLane;

    const int Lanes = GameSettings.LaneCount;
    const int MainKeyBit = 1, AltKeyBit = 2, MouseBit = 4, ScriptBit = 8, FirstPadBit = 16;
    const int EscapeBit = 1, StartBit = 2;

    static readonly KeyCode[] s_MainKeys = new KeyCode[Lanes];
    static readonly KeyCode[] s_AltKeys = new KeyCode[Lanes];
    static readonly Image?[] s_Columns = new Image?[Lanes];
    static readonly GamepadButton[] s_Pad = new GamepadButton[Lanes * MaxPadButtons];
    static readonly int[] s_Held = new int[Lanes];
    static int s_PauseHeld;
    static int s_PadRevision = -1;
    static int s_PolledFrame = -1;
    static int s_ActionsFrame = -1;
    static readonly List<LaneActionEvent> s_Frame = new(16);
    // Remade when someone listens or stops, so that raising an action allocates nothing and a listener may stop
    // listening while it hears.
    static Action<LaneActionEvent>[] s_Listeners = Array.Empty<Action<LaneActionEvent>>();

    static LaneInput()
    {
        Reset();
        World.AddResetHook(Reset);
    }

    static void Reset()
    {
        Array.Fill(s_MainKeys, KeyCode.None);
        Array.Fill(s_AltKeys, KeyCode.None);
        Array.Clear(s_Columns);
        Array.Fill(s_Pad, GamepadButton.None);
        Array.Clear(s_Held);
        s_PauseHeld = 0;
        s_PadRevision = -1;
        s_PolledFrame = -1;
        s_ActionsFrame = -1;
        s_Frame.Clear();
        s_Listeners = Array.Empty<Action<LaneActionEvent>>();
    }

    /// <summary>This frame's actions so far, in the order they arrived.</summary>
    public static IReadOnlyList<LaneActionEvent> frameActions =>
        s_ActionsFrame == Time.frameCount ? s_Frame : Array.Empty<LaneActionEvent>();

    /// <summary>Whether <paramref name="lane"/> is down.</summary>
    public static bool IsHeld(NotePos lane) => (uint)lane < Lanes && s_Held[(int)lane] != 0;

    /// <summary>Hears every action as it arrives. Listening twice with one delegate hears twice.</summary>
    public static void Listen(Action<LaneActionEvent> listener)
    {
        var list = new List<Action<LaneActionEvent>>(s_Listeners) { listener };
        s_Listeners = list.ToArray();
    }

    /// <summary>Stops one listening of <paramref name="listener"/>.</summary>
    public static void Unlisten(Action<LaneActionEvent> listener)
    {
        var list = new List<Action<LaneActionEvent>>(s_Listeners);
        if (list.Remove(listener)) s_Listeners = list.ToArray();
    }

    /// <summary>
    /// Gives <paramref name="lane"/> its keys and the column whose box takes its mouse presses. A key that is replaced
    /// while it holds the lane lets go of it: its release would never be seen.
    /// </summary>
    public static void Bind(NotePos lane, KeyCode main, KeyCode alt, Image? column)
    {
        if ((uint)lane >= Lanes) return;
        int i = (int)lane;
        s_Columns[i] = column;
        if (main == s_MainKeys[i] && alt == s_AltKeys[i]) return;
        int drop = (main != s_MainKeys[i] ? MainKeyBit : 0) | (alt != s_AltKeys[i] ? AltKeyBit : 0);
        s_MainKeys[i] = main;
        s_AltKeys[i] = alt;
        Drop(i, drop);
    }

    /// <summary>Whether <paramref name="button"/> plays a lane in the settings in force.</summary>
    public static bool IsLaneButton(GamepadButton button)
    {
        TakePadButtons();
        return button != GamepadButton.None && Array.IndexOf(s_Pad, button) >= 0;
    }

    /// <summary>A press (<paramref name="down"/>) or release of <paramref name="lane"/> by the input script, now.</summary>
    public static void Feed(NotePos lane, bool down) => Feed(lane, down, Time.timeAsDouble);

    /// <summary>
    /// A press (<paramref name="down"/>) or release of <paramref name="lane"/> by the input script or a replay, made
    /// at game time <paramref name="at"/> (at most now), which it is judged by.
    /// </summary>
    public static void Feed(NotePos lane, bool down, double at)
    {
        if ((uint)lane >= Lanes) return;
        int i = (int)lane;
        int before = s_Held[i];
        s_Held[i] = down ? before | ScriptBit : before & ~ScriptBit;
        if (before == 0 && s_Held[i] != 0) Raise((LaneAction)i, true, at);
        else if (before != 0 && s_Held[i] == 0) Raise((LaneAction)i, false, at);
    }

    /// <summary>Takes this frame's devices, unless a reader already did this frame.</summary>
    public static void Poll()
    {
        if (s_PolledFrame == Time.frameCount) return;
        // Frames nobody read (between matches, say) hid their releases: what is no longer held lets go quietly, as
        // whoever heard the press is gone.
        if (s_PolledFrame >= 0 && s_PolledFrame != Time.frameCount - 1) ForgetReleased();
        s_PolledFrame = Time.frameCount;
        TakePadButtons();
        TakePause();
        bool taken = IsInputTaken();
        for (int i = 0; i < Lanes; i++) TakeLane(i, taken);
    }

    static void TakePause()
    {
        int before = s_PauseHeld;
        if (Input.GetKeyDown(KeyCode.Escape)) s_PauseHeld |= EscapeBit;
        if (Input.GetButtonDown(GamepadButton.Start)) s_PauseHeld |= StartBit;
        if (before == 0 && s_PauseHeld != 0) Raise(LaneAction.Pause, true);
        int held = s_PauseHeld;
        if (Input.GetKeyUp(KeyCode.Escape)) s_PauseHeld &= ~EscapeBit;
        if (Input.GetButtonUp(GamepadButton.Start)) s_PauseHeld &= ~StartBit;
        if (held != 0 && s_PauseHeld == 0) Raise(LaneAction.Pause, false);
    }

    static void TakeLane(int i, bool taken)
    {
        int before = s_Held[i];
        var main = s_MainKeys[i];
        var alt = s_AltKeys[i] == main ? KeyCode.None : s_AltKeys[i];
        if (!taken)
        {
            if (Input.GetKeyDown(main)) s_Held[i] |= MainKeyBit;
            if (alt != KeyCode.None && Input.GetKeyDown(alt)) s_Held[i] |= AltKeyBit;
            if (Input.GetMouseButtonDown(0) && OnColumn(s_Columns[i])) s_Held[i] |= MouseBit;
            for (int p = 0; p < MaxPadButtons; p++)
                if (Input.GetButtonDown(s_Pad[i * MaxPadButtons + p])) s_Held[i] |= FirstPadBit << p;
            if (before == 0 && s_Held[i] != 0) Raise((LaneAction)i, true, DevicePressAt(main, alt));
        }
        int held = s_Held[i];
        if (Input.GetKeyUp(main)) s_Held[i] &= ~MainKeyBit;
        if (alt != KeyCode.None && Input.GetKeyUp(alt)) s_Held[i] &= ~AltKeyBit;
        if (Input.GetMouseButtonUp(0)) s_Held[i] &= ~MouseBit;
        for (int p = 0; p < MaxPadButtons; p++)
            if (Input.GetButtonUp(s_Pad[i * MaxPadButtons + p])) s_Held[i] &= ~(FirstPadBit << p);
        if (held != 0 && s_Held[i] == 0) Raise((LaneAction)i, false);
    }

    static void ForgetReleased()
    {
        if (!Input.GetKey(KeyCode.Escape)) s_PauseHeld &= ~EscapeBit;
        if (!Input.GetButton(GamepadButton.Start)) s_PauseHeld &= ~StartBit;
        for (int i = 0; i < Lanes; i++)
        {
            if (!Input.GetKey(s_MainKeys[i])) s_Held[i] &= ~MainKeyBit;
            if (!Input.GetKey(s_AltKeys[i])) s_Held[i] &= ~AltKeyBit;
            if (!Input.GetMouseButton(0)) s_Held[i] &= ~MouseBit;
            for (int p = 0; p < MaxPadButtons; p++)
                if (!Input.GetButton(s_Pad[i * MaxPadButtons + p])) s_Held[i] &= ~(FirstPadBit << p);
        }
    }

    static bool IsInputTaken()
    {
        if (Time.timeScale == 0f) return true;
        // A replay plays the lanes: the watcher's hands do not.
        if (SongGenerate.Instance?.IsWatchingReplay == true) return true;
        // The press that closed a screen (A on Resume, B as its cancel) was the screen's, though it ends before Update.
        return MatchScreens.Current?.TakesLaneInput == true;
    }

    static bool OnColumn(Image? column) =>
        column != null && column.isActiveAndEnabled && column.rectTransform.Contains(Input.mousePosition);

    // The pad's lane buttons follow the settings; a button that changes while it holds its lane lets go of it.
    static void TakePadButtons()
    {
        if (s_PadRevision == GameSettings.revision) return;
        var settings = GameSettings.Current;
        s_PadRevision = GameSettings.revision;
        for (int i = 0; i < Lanes; i++)
        {
            int drop = 0;
            for (int p = 0; p < MaxPadButtons; p++)
            {
                var button = settings.PadButton((NotePos)i, p);
                int slot = i * MaxPadButtons + p;
                if (s_Pad[slot] == button) continue;
                s_Pad[slot] = button;
                drop |= FirstPadBit << p;
            }
            Drop(i, drop);
        }
    }

    static void Drop(int lane, int bits)
    {
        if ((s_Held[lane] & bits) == 0) return;
        s_Held[lane] &= ~bits;
        if (s_Held[lane] == 0) Raise((LaneAction)lane, false);
    }

    // A device's action came between the last poll and this one.
    static void Raise(LaneAction action, bool pressed) => Raise(action, pressed, Time.timeAsDouble - Time.deltaTime);

    /// <summary>
    /// When a lane's device press happened, in game time: the host's stamp of the earlier of its two keys where it took
    /// one (the host reads input late while it draws), else the start of this frame. A stamp is never later than now,
    /// and never further back than <see cref="MaxStampAge"/> before this frame (a stamp from a broken clock).
    /// </summary>
    static double DevicePressAt(KeyCode main, KeyCode alt)
    {
        double stamp = Input.GetKeyDownTime(main);
        if (alt != KeyCode.None)
        {
            double other = Input.GetKeyDownTime(alt);
            if (double.IsNaN(stamp) || other < stamp) stamp = other;
        }
        double now = Time.timeAsDouble, frameStart = now - Time.deltaTime;
        if (double.IsNaN(stamp)) return frameStart;
        double at = now - (Time.unscaledTimeAsDouble - stamp) * Time.timeScale;
        return Math.Clamp(at, frameStart - MaxStampAge, now);
    }

    /// <summary>Seconds before its frame that a stamped press may lie (one held back a frame by a release lies up to a frame before).</summary>
    const double MaxStampAge = 0.25;

    static void Raise(LaneAction action, bool pressed, double at)
    {
        var e = new LaneActionEvent(action, pressed, Time.timeAsDouble, Time.frameCount, at);
        if (s_ActionsFrame != e.frame) s_Frame.Clear();
        s_ActionsFrame = e.frame;
        s_Frame.Add(e);
        var listeners = s_Listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](e); }
            catch (Exception ex) { Debug.LogException(ex, "Lane action " + e); }
        }
    }
}
