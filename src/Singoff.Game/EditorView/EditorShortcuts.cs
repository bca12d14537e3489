/*
 * Holds the help text as pairs of plain strings, with no link to the code that acts on the keys.
 * Input goes from EditorScreen to EditorKeys and EditorMouse, so a shortcut changed there needs
 * its row changed here by hand, and editing a row alone rebinds nothing.
 */
namespace Singoff.Game.EditorView;

/// <summary>Every shortcut of the editor, as the help overlay (F1) lists them: the keys, then what they do.</summary>
public static class EditorShortcuts
{
    /// <summary>
    /// Where a row covers several keys, the second text follows their order: "1 2 3 4" pairs with
    /// 0.25x 0.5x 0.75x 1x, so 3 is 0.75x. Brackets give the Shift variant: the offset moves 1 ms,
    /// or 10 ms with Shift. Escape has several rows because its effect depends on state; during a
    /// test-play EditorScreen reads no other key.
    /// </summary>
    public static readonly (string keys, string does)[] All =
    [
        ("Click a lane", "place a note on the grid; drag down for a hold"),
        ("D F J K", "a note at the playhead (LEFT DOWN UP RIGHT); held while it moves on: a hold"),
        ("Click / Shift+click", "select a note / add or take it out"),
        ("Right-drag, Ctrl+drag", "box select (Shift adds)"),
        ("Right-click a note", "delete it"),
        ("Drag a selected note", "move the selection in time and lanes"),
        ("Ctrl+Up / Ctrl+Down", "move the selection a grid step"),
        ("Ctrl+Left / Ctrl+Right", "move the selection a lane"),
        ("Measure numbers, R R", "select measures (click, drag; R marks, R again selects)"),
        ("Ctrl+A, Escape", "select all, select none"),
        ("Ctrl+C, Ctrl+V", "copy, paste at the playhead"),
        ("M, Delete", "mirror, delete the selection"),
        ("Ctrl+Z, Ctrl+Y / Ctrl+Shift+Z", "undo, redo"),
        ("[ ]  Ctrl+wheel", "snap coarser, finer"),
        ("Wheel, Up, Down (held: on)", "scroll a beat, a grid step"),
        ("Page Up/Down, Home/End", "a measure, start and end"),
        ("Shift+wheel, Ctrl+ + / -", "zoom in, out"),
        ("Overview strip", "click to jump there"),
        ("T, Shift+T", "tempo change at the playhead, take it out"),
        ("+ / -  (Shift: 0.1)", "tempo in force at the playhead, 1 BPM"),
        (", / .  (Shift: 10 ms)", "offset, 1 ms"),
        ("O", "switch the turn (player/opponent) from the playhead"),
        ("Space; 1 2 3 4", "play from the playhead, stop; at 0.25x 0.5x 0.75x 1x"),
        ("N, H", "metronome, note clicks on and off"),
        ("Q; Shift+Q", "tap tempo on the beat while playing; take its tempo and offset"),
        ("F5, Shift+F5", "test-play from the playhead (Shift: autoplay); Escape comes back"),
        ("Ctrl+S", "save"),
        ("F1", "this help"),
        ("Escape", "leave (asks first with unsaved changes)"),
    ];
}
