using System.Text.Json;

namespace Singoff.Game.SongData;

/// <summary>The catalogue record of one song, read from one JSON object per text resource.</summary>
public class SongConfig
{
    static readonly JsonSerializerOptions s_Json = new() { IncludeFields = true };

    /// <summary>Position in the week-ordered catalogue, from 0; assigned at start-up.</summary>
    public int songID;

    /// <summary>Id of the week that lists the song; assigned at start-up.</summary>
    public int weekID;

    /// <summary>The song's name; it also selects the song's chart and audio.</summary>
    public string songName = "";

    /// <summary>Key of the opponent's presentation record.</summary>
    public string bossName = "";

    /// <summary>
    /// Maps one JSON object onto a record. "songName" and "bossName" are required (a record without them would be
    /// unreachable or faceless later); "songID" and "weekID" may be left out.
    /// </summary>
    /// <exception cref="JsonException">Malformed JSON, a value of the wrong type, or a required key missing or empty.</exception>
    public static SongConfig FromJsonString(string json)
    {
        var config = JsonSerializer.Deserialize<SongConfig>(json, s_Json)
            ?? throw new JsonException("the record is null, not an object");
        if (string.IsNullOrWhiteSpace(config.songName)) throw new JsonException("\"songName\" is missing or empty");
        if (string.IsNullOrWhiteSpace(config.bossName)) throw new JsonException("\"bossName\" is missing or empty");
        return config;
    }

    /// <summary>One JSON object with the keys "songID", "weekID", "songName" and "bossName".</summary>
    public string ToJsonString() => JsonSerializer.Serialize(this, s_Json);

    public override string ToString() => songName + " (song " + songID + ", week " + weekID + ", " + bossName + ")";
}
