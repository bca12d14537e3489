using System.Text.Json;

namespace Singoff.Game.Services;

/// <summary>
/// Names and strings of a parsed JSON file, read without throwing: the parser lets through strings that are not valid
/// UTF-8, or whose escapes are not valid UTF-16, and they fail only when decoded. One such key or value must not cost
/// the rest of the file, so a reader skips it (null) and says where.
/// </summary>
internal static class JsonText
{
    public static string? NameOf(JsonProperty p)
    {
        try { return p.Name; }
        catch (InvalidOperationException) { return null; }
    }

    public static string? TextOf(JsonElement e)
    {
        try { return e.GetString(); }
        catch (InvalidOperationException) { return null; }
    }
}
