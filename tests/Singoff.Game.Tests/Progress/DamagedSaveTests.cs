using System.Text;
using System.Text.Json.Nodes;
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Match;
using Singoff.Game.Progress;
using Singoff.Game.SongData;
using Singoff.Game.Tests.EndToEnd;
using Singoff.Game.Tests.SongData;

namespace Singoff.Game.Tests.Progress;

/// <summary>
/// The real game started on a save file that is garbage, cut short or holds values of the wrong type, with and
/// without a good previous copy: it starts, names the file in the log, keeps every value it can still read, and keeps
/// the damaged file aside, also after the next start.
/// </summary>
[Collection("World")]
public class DamagedSaveTests
{
    const int Coins = 4321;
    const string StarsOne = "1,0,1", StarsTwo = "0,1,0";

    static string SongOne => ProgressFixtures.SongOne;
    static string SongTwo => CatalogueFixtures.Weeks()[1].songNames[1];
    static string Unlocked => "tutorial," + SongOne + "," + SongTwo;
    static string StarKeyOne => LevelAchievement.KeyOf(1);
    static string StarKeyTwo => LevelAchievement.KeyOf(2);

    /// <summary>Damage by name: the damaged bytes, and the one key it makes unreadable (null: the whole file).</summary>
    static (byte[] bytes, string? key) Damage(string kind, byte[] good)
    {
        string text = Encoding.UTF8.GetString(good);
        return kind switch
        {
            "garbage" => (Garbage(good.Length), null),
            "empty" => ([], null),
            "cut after one byte" => (good[..1], null),
            "cut in the middle" => (good[..(good.Length / 2)], null),
            "cut before the last brace" => (Encoding.UTF8.GetBytes(text.TrimEnd()[..^1]), null),
            "a section that is a list" => (Edit(text, root => root["strings"] = new JsonArray(1, 2)), null),
            "a text where the coins are" => (Edit(text, root => root["ints"]![Keys.key_coin] = "4321 coins"), Keys.key_coin),
            "a huge number of coins" => (Encoding.UTF8.GetBytes(text.Replace("\"" + Keys.key_coin + "\": " + Coins,
                "\"" + Keys.key_coin + "\": 123456789012345678901234567890", StringComparison.Ordinal)), Keys.key_coin),
            "an object where the unlocked list is" => (Edit(text, root => root["strings"]![Keys.key_unlocked_song] = new JsonObject { ["songs"] = SongTwo }), Keys.key_unlocked_song),
            "a list where a star text is" => (Edit(text, root => root["strings"]![StarKeyTwo] = new JsonArray(0, 1, 0)), StarKeyTwo),
            _ => throw new ArgumentException(kind),
        };
    }

    public static TheoryData<string, bool> Cases()
    {
        var data = new TheoryData<string, bool>();
        foreach (string kind in new[] { "garbage", "empty", "cut after one byte", "cut in the middle", "cut before the last brace",
                     "a section that is a list", "a text where the coins are", "a huge number of coins",
                     "an object where the unlocked list is", "a list where a star text is" })
        {
            data.Add(kind, true);
            data.Add(kind, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void GameStartsNamesTheFileAndKeepsWhatItCanRead(string kind, bool withBackup)
    {
        string dir = GameRun.NewDataDir();
        try
        {
            string main = Path.Combine(dir, "prefs.json");
            byte[] good = WriteGoodSave(dir);
            if (withBackup) File.Copy(main, main + ".bak");
            var (damaged, key) = Damage(kind, good);
            File.WriteAllBytes(main, damaged);
            // Whatever was not readable in the file and has no good copy to come from is gone; the rest must be there.
            bool lost(string k) => !withBackup && (key == null || key == k);

            using (var run = GameRun.NextStart(dir))
            {
                Assert.Contains(run.errors, e => e.Contains(main, StringComparison.Ordinal));
                Assert.All(run.errors, e => Assert.StartsWith("ERROR Preference store: ", e));
                Assert.Equal(lost(Keys.key_coin) ? 0 : Coins, PlayerData.Instance.GetCoin());
                Assert.Equal(lost(Keys.key_unlocked_song) ? "tutorial," + SongOne : Unlocked, PlayerPrefs.GetString(Keys.key_unlocked_song));
                Assert.Equal(lost(StarKeyOne) ? "absent" : StarsOne, PlayerPrefs.GetString(StarKeyOne, "absent"));
                Assert.Equal(lost(StarKeyTwo) ? "absent" : StarsTwo, PlayerPrefs.GetString(StarKeyTwo, "absent"));
                Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(Aside(dir))));
            }

            // The next start finds what the first one saved (or the same file, if it saved nothing), and the damaged
            // copy is still there, once.
            using (var run = GameRun.NextStart(dir))
            {
                Assert.All(run.errors, e => Assert.StartsWith("ERROR Preference store: " + main + ": ", e));
                Assert.Equal(lost(Keys.key_coin) ? 0 : Coins, PlayerData.Instance.GetCoin());
                if (!lost(Keys.key_unlocked_song) && !lost(StarKeyTwo))
                    Assert.Equal(new List<int> { 0, 1, 0 }, PlayerData.Instance.GetLevelStars(2));
                if (!lost(StarKeyOne))
                    Assert.Equal(new List<int> { 1, 0, 1 }, PlayerData.Instance.GetLevelStars(1));
                Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(Aside(dir))));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AFileLeftAsItIsIsNotCopiedAgainAtEveryStart()
    {
        string dir = GameRun.NewDataDir();
        try
        {
            string main = Path.Combine(dir, "prefs.json");
            var (damaged, _) = Damage("a text where the coins are", WriteGoodSave(dir));
            for (int start = 0; start < 3; start++)
            {
                // A start that saves nothing leaves the damaged file in its place.
                File.WriteAllBytes(main, damaged);
                using var run = GameRun.NextStart(dir);
                Assert.Single(run.errors);
            }
            Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(Aside(dir))));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void WinningASongTheDamagedListLeftOutKeepsItsOtherStars()
    {
        string dir = GameRun.NewDataDir();
        try
        {
            var (damaged, _) = Damage("an object where the unlocked list is", WriteGoodSave(dir));
            File.WriteAllBytes(Path.Combine(dir, "prefs.json"), damaged);
            using var run = GameRun.NextStart(dir);
            Assert.False(PlayerData.Instance.IsUnlockSong(SongTwo));

            run.StartSong(SongTwo, SongMode.NORMAL, autoplay: true);
            run.RunToResult(GameRun.SongFrames(GameRun.Chart(SongTwo, SongMode.NORMAL), SongMode.NORMAL));

            Assert.Equal(MatchSession.Won, run.session.outcome);
            Assert.Equal("1,1,0", PlayerPrefs.GetString(StarKeyTwo));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // The progress of a player who has won before, written by the store itself so the file has the real format.
    static byte[] WriteGoodSave(string dir)
    {
        using (new HeadlessHost(dir))
        {
            PlayerPrefs.Open(dir);
            PlayerPrefs.SetInt(Keys.key_coin, Coins);
            PlayerPrefs.SetInt(Keys.key_first_match_pass, 1);
            PlayerPrefs.SetInt(Keys.key_passed_song, 24);
            PlayerPrefs.SetString(Keys.key_unlocked_song, Unlocked);
            PlayerPrefs.SetString(StarKeyOne, StarsOne);
            PlayerPrefs.SetString(StarKeyTwo, StarsTwo);
            PlayerPrefs.Save();
        }
        return File.ReadAllBytes(Path.Combine(dir, "prefs.json"));
    }

    static string[] Aside(string dir) => Directory.GetFiles(dir, "prefs.json*.damaged-*");

    static byte[] Garbage(int length)
    {
        var bytes = new byte[length];
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    static byte[] Edit(string text, Action<JsonObject> change)
    {
        var root = JsonNode.Parse(text)!.AsObject();
        change(root);
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }
}
