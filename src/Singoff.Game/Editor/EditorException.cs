namespace Singoff.Game.Editor;

/// <summary>An editor operation that cannot be done, or a chart or script the editor cannot use; the message says why.</summary>
public sealed class EditorException(string message, Exception? inner = null) : Exception(message, inner);
