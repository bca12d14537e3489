namespace Singoff.Engine.UI;

/// <summary>Pointer and keyboard handling of the UI (being written).</summary>
public static class EventSystem
{
    internal static void ProcessFrame() { }

    internal static void ResetState() { }
}
