namespace Singoff.Game.Import;

/// <summary>What could not be read of a chart file: the file as named to the reader, the line (1-based) where known, and why.</summary>
public sealed record ImportError(string file, int? line, string message)
{
    public override string ToString() => file + (line is int l ? ", line " + l : "") + ": " + message;
}
