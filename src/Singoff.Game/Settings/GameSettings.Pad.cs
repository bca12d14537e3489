using System.Text.Json;
using Singoff.Engine;
using Singoff.Game.Services;
using Singoff.Game.SongData;

namespace Singoff.Game.Settings;

// The gamepad's lane buttons: "padButtons" in the file, a list of button names per lane, read like the keys.
public sealed partial class GameSettings
{
    static readonly GamepadButton[][] s_DefaultPadButtons =
    {
        new[] { GamepadButton.DpadLeft, GamepadButton.FaceLeft },
        new[] { GamepadButton.DpadDown, GamepadButton.FaceDown },
        new[] { GamepadButton.DpadUp, GamepadButton.FaceUp },
        new[] { GamepadButton.DpadRight, GamepadButton.FaceRight },
    };

    // Start pauses and None is no button: neither can play a lane.
    static readonly Dictionary<string, GamepadButton> s_PadButtonNames = PadButtonNames();

    /// <summary>
    /// The gamepad buttons of each lane, indexed by <see cref="NotePos"/>, up to <see cref="PadButtonsPerLane"/>
    /// each: by default the d-pad direction and the face button in the lane's place.
    /// </summary>
    public GamepadButton[][] padButtons = DefaultPadButtons();

    /// <summary>The default pad buttons of every lane.</summary>
    public static GamepadButton[][] DefaultPadButtons() => CopyLanes(s_DefaultPadButtons);

    /// <summary>Pad button <paramref name="slot"/> of <paramref name="lane"/>; <see cref="GamepadButton.None"/> past its last.</summary>
    public GamepadButton PadButton(NotePos lane, int slot)
    {
        int i = (int)lane;
        if (padButtons == null || i < 0 || i >= padButtons.Length || padButtons[i] == null || slot < 0 || slot >= padButtons[i].Length)
            return GamepadButton.None;
        return padButtons[i][slot];
    }

    // A lane with a bad entry keeps its default buttons whole: half a list the player did not write would surprise more.
    void ReadPadButtons(JsonElement element, ProblemLog problems) =>
        ForEachLane(element, "padButtons", "pad buttons", problems, (index, place, value) =>
        {
            string fallback = "; using " + PadNames(s_DefaultPadButtons[index]);
            if (value.ValueKind != JsonValueKind.Array)
            {
                problems.Log("lanes that are not lists", place + ": not a list of button names" + fallback);
                padButtons[index] = (GamepadButton[])s_DefaultPadButtons[index].Clone();
                return;
            }
            var buttons = new List<GamepadButton>(PadButtonsPerLane);
            string? problem = null;
            int n = 0;
            foreach (var entry in value.EnumerateArray())
            {
                string at = place + "[" + n++ + "]";
                if (problem != null) continue;
                string? text = entry.ValueKind == JsonValueKind.String ? JsonText.TextOf(entry) : null;
                if (entry.ValueKind != JsonValueKind.String) problem = at + ": not a button name";
                else if (text == null || !s_PadButtonNames.TryGetValue(text, out var button))
                    problem = at + ": unknown button " + (text != null ? LogText.Quote(text) : "(not valid text)");
                else if (buttons.Count == PadButtonsPerLane) problem = place + ": a lane takes at most " + PadButtonsPerLane + " buttons";
                else if (!buttons.Contains(button)) buttons.Add(button);
            }
            if (problem != null)
            {
                problems.Log("bad pad buttons", problem + fallback);
                padButtons[index] = (GamepadButton[])s_DefaultPadButtons[index].Clone();
            }
            else padButtons[index] = buttons.ToArray();
        });

    void NormalizePadButtons()
    {
        if (padButtons == null || padButtons.Length != LaneCount)
        {
            var fixedButtons = DefaultPadButtons();
            for (int i = 0; padButtons != null && i < Math.Min(padButtons.Length, LaneCount); i++)
                if (padButtons[i] != null) fixedButtons[i] = padButtons[i];
            padButtons = fixedButtons;
        }
        for (int i = 0; i < LaneCount; i++)
        {
            var lane = padButtons[i];
            if (lane == null) padButtons[i] = (GamepadButton[])s_DefaultPadButtons[i].Clone();
            else if (lane.Length > PadButtonsPerLane || Array.Exists(lane, b => !s_PadButtonNames.ContainsValue(b)))
            {
                var kept = Array.FindAll(lane, b => s_PadButtonNames.ContainsValue(b));
                padButtons[i] = kept.Length > PadButtonsPerLane ? kept[..PadButtonsPerLane] : kept;
            }
        }
    }

    void WritePadButtons(Utf8JsonWriter w)
    {
        w.WriteStartObject("padButtons");
        for (int lane = 0; lane < LaneCount; lane++)
        {
            w.WriteStartArray(LaneNames[lane]);
            foreach (var button in padButtons[lane]) w.WriteStringValue(button.ToString());
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    static string PadNames(GamepadButton[] buttons) => buttons.Length == 0 ? "no buttons" : string.Join(", ", buttons);

    static Dictionary<string, GamepadButton> PadButtonNames()
    {
        var names = new Dictionary<string, GamepadButton>(StringComparer.OrdinalIgnoreCase);
        foreach (var button in Enum.GetValues<GamepadButton>())
            if (button is not (GamepadButton.None or GamepadButton.Start)) names.TryAdd(button.ToString(), button);
        return names;
    }
}
