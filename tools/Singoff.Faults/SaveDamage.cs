using System.Text;
using System.Text.Json.Nodes;
using Singoff.Game.Progress;

namespace Singoff.Faults;

/// <summary>
/// The ways a save file is damaged: over the whole file (garbage, cut short, a section of the wrong kind), which no
/// reader can use, or in one entry (a value of the wrong type), which leaves the other entries readable.
/// </summary>
public static class SaveDamage
{
    public const int Coins = 4321;
    public const string StarsOne = "1,0,1", StarsTwo = "0,1,0";

    public static readonly string[] kinds =
    {
        "garbage", "empty", "cut after one byte", "cut in the middle", "cut before the last brace", "a section that is a list",
        "a text where the coins are", "a huge number of coins", "an object where the unlocked list is", "a list where a star text is",
    };

    public static string StarKeyOne => LevelAchievement.KeyOf(1);
    public static string StarKeyTwo => LevelAchievement.KeyOf(2);

    /// <summary>The damaged bytes, and the one key the damage makes unreadable (null: the whole file).</summary>
    public static (byte[] bytes, string? key) Apply(string kind, byte[] good, string songTwo, int seed)
    {
        string text = Encoding.UTF8.GetString(good);
        return kind switch
        {
            "garbage" => (Garbage(good.Length, seed), null),
            "empty" => ([], null),
            "cut after one byte" => (good[..1], null),
            "cut in the middle" => (good[..(good.Length / 2)], null),
            "cut before the last brace" => (Encoding.UTF8.GetBytes(text.TrimEnd()[..^1]), null),
            "a section that is a list" => (Edit(text, root => root["strings"] = new JsonArray(1, 2)), null),
            "a text where the coins are" => (Edit(text, root => root["ints"]![Keys.key_coin] = Coins + " coins"), Keys.key_coin),
            "a huge number of coins" => (Edit(text, root => root["ints"]![Keys.key_coin] = JsonNode.Parse("123456789012345678901234567890")), Keys.key_coin),
            "an object where the unlocked list is" => (Edit(text, root => root["strings"]![Keys.key_unlocked_song] = new JsonObject { ["songs"] = songTwo }), Keys.key_unlocked_song),
            "a list where a star text is" => (Edit(text, root => root["strings"]![StarKeyTwo] = new JsonArray(0, 1, 0)), StarKeyTwo),
            _ => throw new ArgumentException("no damage called " + kind, nameof(kind)),
        };
    }

    static byte[] Garbage(int length, int seed)
    {
        var bytes = new byte[Math.Max(length, 16)];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    static byte[] Edit(string text, Action<JsonObject> change)
    {
        var root = JsonNode.Parse(text)!.AsObject();
        change(root);
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }
}
