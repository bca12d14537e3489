/*
 * Checks that the preferences survive damaged files, interrupted saves and disk errors. Tests put
 * the main file, its ".bak" copy and its ".tmp" copy into a chosen state, open the store, and
 * compare the loaded values, the files left behind and the logged errors. Most then save and
 * reopen, to show that the store works normally after the recovery. The log belongs to the test
 * object and is not cleared by Reopen, so error counts cover the whole test.
 */
using System.Text;

namespace Singoff.Engine.Tests.Storage;

[Collection("World")]
public sealed class PrefsRecoveryTests : StoreTestBase
{
    static readonly (string label, byte[] bytes, string reason)[] s_Damage =
    [
        ("garbage bytes", [0x00, 0xFF, 0x13, 0x37, 0x80, 0x0A], "line 1, byte 1"),
        ("truncated JSON", Utf8("{\n  \"format\": 1,\n  \"ints\": {\n    \"coins\": 9,\n    \"le"), "line 5"),
        ("empty file", [], "empty"),
        ("array at the top", Utf8("[1, 2, 3]"), "the top level is an array"),
        ("no format", Utf8("{\"ints\": {\"coins\": 9}}"), "no \"format\""),
        ("newer format", Utf8("{\"format\": 2, \"ints\": {\"coins\": 9}}"), "format 2"),
        ("ints not an object", Utf8("{\"format\": 1, \"ints\": \"coins=9\"}"), "\"ints\" is a text"),
        ("strings not an object", Utf8("{\"format\": 1, \"strings\": [\"Ann\"]}"), "\"strings\" is an array"),
    ];

    /// <summary>
    /// Pairs each of the 8 kinds of damage with 3 backup states, giving 24 cases. Only the label is
    /// passed on; the test looks it up with Single, so labels must be unique.
    /// </summary>
    public static TheoryData<string, string> DamageAndBackup()
    {
        var data = new TheoryData<string, string>();
        foreach (var damage in s_Damage)
        foreach (string backup in new[] { "good", "none", "damaged" })
            data.Add(damage.label, backup);
        return data;
    }

    [Theory]
    [MemberData(nameof(DamageAndBackup))]
    public void DamagedFileIsMovedAsideAndTheLastGoodCopyLoads(string damageLabel, string backup)
    {
        var (_, damage, reason) = s_Damage.Single(d => d.label == damageLabel);
        PlayerPrefs.Open(dir);
        // Two saves are needed: the second turns the first state, coins 5, into the backup and
        // leaves 9 in the main file. A recovered 5 therefore proves that the backup was read, and
        // a 9 would mean values leaked from the damaged file.
        PlayerPrefs.SetInt("coins", 5);
        PlayerPrefs.SetString("name", "Ann");
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("coins", 9);
        PlayerPrefs.Save();
        string bak = mainPath + ".bak";
        byte[] damagedBackup = Utf8("{\"format\": 1, \"ints\": {\"coins\": ");
        if (backup == "none") File.Delete(bak);
        if (backup == "damaged") File.WriteAllBytes(bak, damagedBackup);
        File.WriteAllBytes(mainPath, damage);

        Reopen();

        bool fromBackup = backup == "good";
        Assert.Equal(fromBackup ? 5 : 0, PlayerPrefs.GetInt("coins"));
        Assert.Equal(fromBackup ? "Ann" : "", PlayerPrefs.GetString("name"));
        // Values taken from the backup are not in a main file yet, so the store must count as
        // unsaved. An empty start has nothing to write.
        Assert.Equal(fromBackup, PlayerPrefs.isDirty);

        // The damaged bytes are kept unchanged under a new name, and no main file exists until the
        // next save.
        string mainAside = Assert.Single(Directory.GetFiles(dir, "prefs.json.damaged-*"));
        Assert.Equal(damage, File.ReadAllBytes(mainAside));
        Assert.False(File.Exists(mainPath));
        string line = Assert.Single(Errors());
        Assert.Contains(mainPath + " is damaged (", line);
        Assert.Contains(reason, line);
        Assert.Contains("moved aside to " + mainAside, line);
        if (fromBackup) Assert.EndsWith("loaded the last good copy " + bak, line);
        else Assert.EndsWith("starting from empty preferences", line);
        if (backup == "damaged")
        {
            string bakAside = Assert.Single(Directory.GetFiles(dir, "prefs.json.bak.damaged-*"));
            Assert.Equal(damagedBackup, File.ReadAllBytes(bakAside));
            Assert.Contains(bak + " is damaged too", line);
        }

        // The recovered state becomes the current file again at the next save.
        PlayerPrefs.SetInt("level", 2);
        PlayerPrefs.Save();
        Reopen();
        Assert.Equal(fromBackup ? 5 : 0, PlayerPrefs.GetInt("coins"));
        Assert.Equal(2, PlayerPrefs.GetInt("level"));
        // Still only the error from the first reopening: the second one read a good file and added
        // none.
        Assert.Single(Errors());
    }

    [Fact]
    public void WrongTypedEntriesAreSkippedAndTheRestKept()
    {
        Directory.CreateDirectory(dir);
        // "huge" is 4294967296, above the int limit of 2147483647. "broken" is half of a surrogate
        // pair, which is no valid text. "both" appears under each type, and the int is the one
        // that is kept.
        File.WriteAllText(mainPath, """
            {
              "format": 1,
              "ints": { "coins": 12, "object": {"x": 1}, "fraction": 2.5, "huge": 4294967296, "quoted": "7", "nothing": null, "level": 3, "both": 4 },
              "strings": { "name": "Ann", "number": 5, "list": ["a"], "both": "x", "broken": "\ud800", "city": "Lyon" }
            }
            """);
        byte[] original = File.ReadAllBytes(mainPath);

        PlayerPrefs.Open(dir);

        Assert.Equal(12, PlayerPrefs.GetInt("coins"));
        Assert.Equal(3, PlayerPrefs.GetInt("level"));
        Assert.Equal(4, PlayerPrefs.GetInt("both"));
        Assert.Equal("Ann", PlayerPrefs.GetString("name"));
        Assert.Equal("Lyon", PlayerPrefs.GetString("city"));
        string[] skipped = ["object", "fraction", "huge", "quoted", "nothing", "number", "list", "both", "broken"];
        foreach (string key in skipped)
        {
            // "both" is reported for its text entry but still exists as the int 4, so it is left
            // out of this check.
            if (key != "both") Assert.False(PlayerPrefs.HasKey(key), key);
            Assert.Single(Errors(), e => e.Contains(mainPath) && e.Contains("[\"" + key + "\"]"));
        }
        // One error for each skipped entry, nine in all, and none for the good ones.
        Assert.Equal(skipped.Length, Errors().Length);
        // Skipping entries loses data, so the file as it was must be kept aside, byte for byte.
        Assert.Equal(original, File.ReadAllBytes(Assert.Single(DamagedFiles())));
        Assert.False(PlayerPrefs.isDirty);
    }

    // States are written as a save would leave them: -1 means no such file, a partial copy is cut mid-way.
    [Theory]
    [InlineData("first start", -1, -1, false, -1, 0)]
    [InlineData("killed writing the first save", -1, 1, false, -1, 0)]
    [InlineData("killed writing the temporary file", 2, 3, false, 1, 2)]
    [InlineData("killed after flushing the temporary file", 2, 3, true, 1, 2)]
    [InlineData("killed between the two renames", -1, 3, true, 2, 3)]
    [InlineData("killed writing after a recovery from the backup", -1, 3, false, 2, 2)]
    public void KilledSaveLeavesALoadableState(string moment, int main, int tmp, bool tmpComplete, int bak, int expected)
    {
        // An existing main file wins, even over a complete newer temporary copy: main 2 with
        // temporary 3 loads 2. Without a main file, a complete temporary copy comes next, so
        // temporary 3 beats backup 2. A partial one is passed over for the backup, or for an empty
        // store when there is none.
        Directory.CreateDirectory(dir);
        if (main >= 0) File.WriteAllText(mainPath, State(main));
        // Twenty characters end just after the quote that opens "ints", so the partial copy is not
        // valid JSON.
        if (tmp >= 0) File.WriteAllText(mainPath + ".tmp", tmpComplete ? State(tmp) : State(tmp)[..20]);
        if (bak >= 0) File.WriteAllText(mainPath + ".bak", State(bak));

        PlayerPrefs.Open(dir);

        Assert.True(expected == PlayerPrefs.GetInt("n"), moment);
        Assert.Empty(Errors());
        Assert.Empty(DamagedFiles());
        if (main < 0 && tmp >= 0 && tmpComplete)
        {
            // The interrupted save is finished: the complete temporary copy became the current file.
            Assert.Equal(State(tmp), File.ReadAllText(mainPath));
            Assert.False(File.Exists(mainPath + ".tmp"));
            Assert.Equal(State(bak), File.ReadAllText(mainPath + ".bak"));
        }

        // Whatever the kill left behind, including a stale temporary file, must not get in the way
        // of the next save.
        PlayerPrefs.SetInt("n", expected + 1);
        PlayerPrefs.Save();
        Reopen();
        Assert.Equal(expected + 1, PlayerPrefs.GetInt("n"));
        Assert.Empty(Errors());
    }

    [Fact]
    public void SaveRecreatesADeletedDataFolder()
    {
        PlayerPrefs.Open(dir);
        PlayerPrefs.SetInt("coins", 1);
        PlayerPrefs.Save();
        Directory.Delete(dir, recursive: true);

        // A changed value is needed here, since Save writes nothing while the store is clean.
        PlayerPrefs.SetInt("coins", 2);
        PlayerPrefs.Save();

        Assert.False(PlayerPrefs.isDirty);
        Reopen();
        Assert.Equal(2, PlayerPrefs.GetInt("coins"));
        Assert.Empty(Errors());
    }

    [Fact]
    public void DiskErrorKeepsValuesInMemoryAndTheStoreDirty()
    {
        string blocked = Path.Combine(dir, "data");
        PlayerPrefs.Open(blocked);
        PlayerPrefs.SetInt("coins", 4);
        // A plain file where the data folder should be: every save fails with an I/O error.
        Directory.CreateDirectory(dir);
        File.WriteAllText(blocked, "not a folder");

        // Two saves fail but only one error is expected below, so a repeated failure must not fill
        // the log.
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("coins", 5);
        PlayerPrefs.Save();

        Assert.True(PlayerPrefs.isDirty);
        Assert.Equal(5, PlayerPrefs.GetInt("coins"));
        string line = Assert.Single(Errors());
        Assert.Contains("could not save " + Path.Combine(blocked, "prefs.json"), line);
        Assert.Contains("IOException", line);

        // No value is set after the obstacle is gone: Save writes because the failed attempts left
        // the store dirty.
        File.Delete(blocked);
        PlayerPrefs.Save();
        Assert.False(PlayerPrefs.isDirty);
        // Reopen would open the parent folder, so the reset and the opening are done separately
        // here.
        FreshWorld();
        PlayerPrefs.Open(blocked);
        Assert.Equal(5, PlayerPrefs.GetInt("coins"));
    }

    /// <summary>
    /// A complete preferences file whose only entry is the int "n", which tells the states apart.
    /// </summary>
    static string State(int n) => "{\n  \"format\": 1,\n  \"ints\": {\n    \"n\": " + n + "\n  },\n  \"strings\": {}\n}\n";

    static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
