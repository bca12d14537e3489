namespace Singoff.Game.Editor;

/// <summary>One line of an editor script, parsed: its verb, its numbers and lane, and where it was written.</summary>
public sealed record EditorCommand(string verb, double a, double b, int lane, string file, int line);
