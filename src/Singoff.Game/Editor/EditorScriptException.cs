namespace Singoff.Game.Editor;

/// <summary>A line of an editor script that cannot be run; the message starts with the file and the line.</summary>
public sealed class EditorScriptException(string message) : Exception(message);
