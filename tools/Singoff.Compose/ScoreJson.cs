using System.Text.Json;
using System.Text.Json.Serialization;
using Singoff.Game;

namespace Singoff.Compose;

/// <summary>Scores as the synthesiser reads them: fields by their own names, enums as their names.</summary>
public static class ScoreJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public static string Write(Score score) => JsonSerializer.Serialize(score, Options) + "\n";

    /// <exception cref="InvalidDataException">The text is not a score.</exception>
    public static Score Read(string json, string where)
    {
        try
        {
            return JsonSerializer.Deserialize<Score>(json, Options) ?? throw new InvalidDataException(where + ": not a score (null)");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(where + ": not a score: " + e.Message, e);
        }
    }
}
