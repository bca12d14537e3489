namespace Singoff.Desktop;

/// <summary>The outcome of <see cref="CommandLine.Parse"/>: the options, or a one-line message saying what is wrong.</summary>
public sealed class ParsedCommandLine
{
    public CommandLineOptions? options;
    public string? error;

    public bool ok => error == null && options != null;
}
