using System.Text.Json.Serialization;

namespace Singoff.Game.Music;

/// <summary>Compiled JSON mapping of the score model (fields by their own names, enums as their names), so the first read costs no reflection.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true, PropertyNameCaseInsensitive = true,
    AllowTrailingCommas = true, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip)]
[JsonSerializable(typeof(Score))]
internal sealed partial class ScoreJsonContext : JsonSerializerContext
{
}
