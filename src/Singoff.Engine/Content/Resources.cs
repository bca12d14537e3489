namespace Singoff.Engine;

/// <summary>Resources by path (being written).</summary>
public static class Resources
{
    internal static void ResetState() { }
}
