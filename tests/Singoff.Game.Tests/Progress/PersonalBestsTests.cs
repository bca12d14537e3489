using Singoff.Engine;
using Singoff.Game.Progress;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.Progress;

/// <summary>The bests file on its own: what a play records, what a later start reads back, and what a damaged file leaves.</summary>
[Collection("World")]
public sealed class PersonalBestsTests : IDisposable
{
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "singoff-bests-" + Guid.NewGuid().ToString("N"));
    readonly List<string> m_Errors = new(), m_Lines = new();
    readonly Action<string, bool> m_OnLine;

    public PersonalBestsTests()
    {
        Directory.CreateDirectory(m_Dir);
        m_OnLine = (line, error) =>
        {
            m_Lines.Add(line);
            if (error) m_Errors.Add(line);
        };
        Debug.LineLogged += m_OnLine;
    }

    public void Dispose()
    {
        Debug.LineLogged -= m_OnLine;
        Directory.Delete(m_Dir, true);
    }

    string File_ => Path.Combine(m_Dir, PersonalBests.FileName);

    static readonly string Key = PersonalBests.BuiltInKey("Orbit-Waltz", SongMode.HARD);

    static PlayRecord Play(int hundredths, Grade grade, int combo, int day) => new()
    {
        date = new DateTime(2027, 1, day, 12, 0, 0, DateTimeKind.Utc),
        accuracyHundredths = hundredths, grade = grade, maxCombo = combo,
        perfect = 10, great = 2, cool = 1, bad = 0, miss = day % 2, won = day % 3 != 0,
    };

    [Fact]
    public void EachBestIsTheHighestOfItsOwnAndAReopenedFileHoldsThemAndTheHistory()
    {
        var store = PersonalBests.Open(File_);
        // (play, sets a best): first play; lower everything; higher combo only; higher accuracy and grade.
        var plays = new[] { (Play(9012, Grade.S, 40, 1), true), (Play(8000, Grade.A, 12, 2), false),
            (Play(8500, Grade.A, 77, 3), true), (Play(9650, Grade.SS, 30, 4), true), (Play(9650, Grade.SS, 77, 5), false) };
        foreach (var (play, best) in plays) Assert.Equal(best, store.Record(Key, play));

        var again = PersonalBests.Open(File_).Get(Key)!;
        Assert.Equal((9650, Grade.SS, 77, plays[3].Item1.date), (again.accuracyHundredths, again.grade, again.maxCombo, again.date));
        Assert.Equal(plays.Select(p => (p.Item1.date, p.Item1.accuracyHundredths, p.Item1.miss, p.Item1.won)),
            again.plays.Select(p => (p.date, p.accuracyHundredths, p.miss, p.won)));
        Assert.Null(PersonalBests.Open(File_).Get(PersonalBests.BuiltInKey("Orbit-Waltz", SongMode.CRAZY)));
        Assert.Empty(m_Errors);
    }

    [Fact]
    public void TheHistoryKeepsTheLastHundredPlays()
    {
        var store = PersonalBests.Open(File_);
        for (int i = 0; i < 130; i++) store.Record(Key, Play(5000 + i, Grade.D, i, 1 + i % 28));

        var plays = PersonalBests.Open(File_).Get(Key)!.plays;
        Assert.Equal(PersonalBests.HistoryLength, plays.Count);
        Assert.Equal((5030, 5129), (plays[0].accuracyHundredths, plays[^1].accuracyHundredths));
    }

    [Theory]
    // The last good copy is the one before the last play: it holds the first chart only.
    [InlineData("garbage", true, 1)]
    [InlineData("cut", true, 1)]
    [InlineData("wrong format", true, 1)]
    [InlineData("garbage", false, 0)]     // no good copy: the bests start empty
    [InlineData("one bad chart", true, 1)] // the file is read without it
    public void ADamagedFileIsKeptAsideAndTheLastGoodCopyRead(string damage, bool goodBackup, int expectedCharts)
    {
        var store = PersonalBests.Open(File_);
        store.Record(Key, Play(9000, Grade.S, 50, 1));
        store.Record("user:folder/chart", Play(7000, Grade.B, 5, 2));
        string good = File.ReadAllText(File_);
        if (!goodBackup) File.Delete(SafeFile.BakPath(File_));
        string bad = damage switch
        {
            "garbage" => "\u0001\u0002 not json",
            "cut" => good[..(good.Length / 2)],
            "wrong format" => good.Replace("\"format\": 1", "\"format\": 7", StringComparison.Ordinal),
            _ => good.Replace("\"grade\": \"B\"", "\"grade\": \"Z\"", StringComparison.Ordinal),
        };
        File.WriteAllText(File_, bad);

        var reopened = PersonalBests.Open(File_);

        // The damaged text is still there to be read by a person, under a dated name.
        var aside = Directory.GetFiles(m_Dir, PersonalBests.FileName + ".damaged-*");
        Assert.Equal(bad, File.ReadAllText(Assert.Single(aside)));
        Assert.Contains(m_Lines, l => l.Contains(PersonalBests.FileName + ": ", StringComparison.Ordinal) && l.Contains(Path.GetFileName(aside[0]), StringComparison.Ordinal));
        int charts = (reopened.Get(Key) != null ? 1 : 0) + (reopened.Get("user:folder/chart") != null ? 1 : 0);
        Assert.Equal(expectedCharts, charts);
        if (charts > 0) Assert.Equal(9000, reopened.Get(Key)!.accuracyHundredths);

        // A save afterwards writes a good file and leaves the copy aside alone.
        reopened.Record(Key, Play(9100, Grade.S, 51, 3));
        Assert.Null(reopened.saveProblem);
        Assert.Equal(9100, PersonalBests.Open(File_).Get(Key)!.accuracyHundredths);
        Assert.Single(Directory.GetFiles(m_Dir, PersonalBests.FileName + ".damaged-*"));
    }
}
