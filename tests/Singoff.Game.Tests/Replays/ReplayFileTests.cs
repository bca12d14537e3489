/*
 * Checks the replay format and the store that keeps replays on disk. A file is a JSON header ended
 * by a line feed, followed by the events as bytes. Most tests start from the bytes that
 * ReplayFile.Write makes of Sample(), change them, and pass them to ReplayFile.Read, which must
 * return a replay or throw a FormatException that starts with the file name. The last test goes
 * through ReplayStore and checks its limit for each chart.
 */
using System.Text;
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Replays;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.Replays;

/// <summary>The replay file read back as written, damaged ones refused with their place, and the store's limit.</summary>
[Collection("World")]
public class ReplayFileTests
{
    static Replay Sample()
    {
        // The judgement counts all differ, so two fields swapped in writing or reading would show,
        // and the scroll values differ from those a header without them gives.
        var replay = new Replay
        {
            song = "Ropeknot", chartKey = "Ropeknot/HARD", mode = SongMode.HARD, chartHash = "00ff", audioOffsetMs = -12, visualOffsetMs = 30,
            ghostTapping = true, updateRate = 240, gameVersion = "0.0.7", outcome = "lost", date = new DateTime(2026, 5, 4, 3, 2, 1, DateTimeKind.Utc),
            perfect = 1, great = 2, cool = 3, bad = 4, miss = 5, scrollSpeed = 2.5f, fallTimeMs = 900, upscroll = true,
        };
        // The times cover the awkward cases: below zero, two presses at the same moment, whose
        // order must hold, and a gap of nearly an hour. None has more than six decimals, as the
        // file keeps microseconds.
        replay.events.Add(new ReplayEvent(-0.25, NotePos.RIGHT, true));
        replay.events.Add(new ReplayEvent(-0.2, NotePos.RIGHT, false));
        replay.events.Add(new ReplayEvent(12.345678, NotePos.LEFT, true));
        replay.events.Add(new ReplayEvent(12.345678, NotePos.UP, true));
        replay.events.Add(new ReplayEvent(3600.5, NotePos.DOWN, false));
        return replay;
    }

    [Fact]
    public void AReplayReadsBackAsItWasWritten()
    {
        var written = Sample();
        var read = ReplayFile.Read(ReplayFile.Write(written), "r.replay");

        // The strict comparison walks the public members, events included, and also fails on
        // members that one side lacks.
        Assert.Equivalent(written, read, strict: true);
    }

    [Fact]
    public void AReplayWrittenBeforeTheScrollSpeedWasKeptPlaysAtTheDifficultysOwnFallAndDownscroll()
    {
        // The leading comma is removed with the three fields, so the header stays valid JSON.
        byte[] bytes = Swap(ReplayFile.Write(Sample()), ",\"scrollSpeed\":2.5,\"fallTimeMs\":900,\"scrollDirection\":\"up\"", "");
        // Swap changes nothing when its text is not found, so this proves that the fields are
        // really gone.
        Assert.DoesNotContain("scroll", Encoding.UTF8.GetString(bytes));

        var read = ReplayFile.Read(bytes, "r.replay");

        Assert.Equal((1f, (int?)null, false), (read.scrollSpeed, read.fallTimeMs, read.upscroll));
        Assert.Equal(Sample().events.Count, read.events.Count);
    }

    /// <summary>
    /// Each row holds a name for the case, the damage done to a good file, and a part of the
    /// expected message. Events are numbered from 1: Sample() has five, so a cut at the end is
    /// reported in event 5 and an added one is event 6. The texts stop at "(byte " to leave the
    /// exact position open.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damages => new()
    {
        { "cut in the middle of an event", b => b[..^2], "r.replay: event 5 (byte " },
        { "an event too many", b => [.. b, 0x08], "bytes follow the last of the 5 events" },
        { "no header line", b => Encoding.UTF8.GetBytes("hello"), "r.replay: header: no line feed" },
        { "a header that is not JSON", b => [.. Encoding.UTF8.GetBytes("{\"format\":1,\n"), .. b], "r.replay: header: byte " },
        { "a format of the future", b => Swap(b, "\"format\":1", "\"format\":2"), "r.replay: header: format 2 is not one this version reads" },
        { "a difficulty that is none", b => Swap(b, "\"HARD\"", "\"EASY\""), "r.replay: header: difficulty: \"EASY\"" },
        { "a scroll speed that is none", b => Swap(b, "\"scrollSpeed\":2.5", "\"scrollSpeed\":-1"), "r.replay: header: scrollSpeed: not a number above 0" },
        { "a scroll direction that is none", b => Swap(b, "\"up\"", "\"sideways\""), "r.replay: header: scrollDirection: not \"down\" or \"up\"" },
        { "a version of the future", b => Swap(b, "\"version\":\"0.0.7\"", "\"version\":\"99.0.0\""),
            "r.replay: header: recorded by version 99.0.0, newer than this game's " + Application.version + "; the replay cannot be watched" },
        { "a later build of this version", b => Swap(b, "\"version\":\"0.0.7\"", "\"version\":\"" + Application.version + ".1\""), "newer than this game's" },
        { "a version that is none", b => Swap(b, "\"version\":\"0.0.7\"", "\"version\":\"banana\""),
            "r.replay: header: version: \"banana\" is not a version of this game; the replay cannot be watched" },
        { "a format in a text", b => Swap(b, "\"format\":1", "\"format\":\"1\""), "r.replay: header: format: missing or not a whole number" },
        { "a time going back", _ => ReplayFile.Write(GoingBack()), "r.replay: event 6 (byte " },
    };

    static Replay GoingBack()
    {
        var replay = Sample();
        // This event at 1 s follows one at 3600.5 s. Write accepts the wrong order and Read
        // refuses it; equal times are allowed, as Sample() shows.
        replay.events.Add(new ReplayEvent(1.0, NotePos.UP, false));
        return replay;
    }

    static byte[] Swap(byte[] bytes, string from, string to)
    {
        // The first line feed ends the header. The bytes from there on are copied untouched, since
        // they are not text and decoding them as UTF-8 could alter them.
        int end = Array.IndexOf(bytes, (byte)'\n');
        string header = Encoding.UTF8.GetString(bytes, 0, end).Replace(from, to, StringComparison.Ordinal);
        return [.. Encoding.UTF8.GetBytes(header), .. bytes[end..]];
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedReplayIsRefusedWithItsPlace(string what, Func<byte[], byte[]> damage, string message)
    {
        // The damage is done outside Assert.Throws, so an exception from Write or Swap cannot pass
        // for a refusal.
        var bytes = damage(ReplayFile.Write(Sample()));

        var e = Assert.Throws<FormatException>(() => ReplayFile.Read(bytes, "r.replay"));
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), what + ": " + e.Message);
    }

    [Fact]
    public void AReplayOfThisVersionOrAnEarlierOneIsRead()
    {
        // A version may have two parts or a suffix: "-dev" after the current version does not
        // count as newer, whereas ".1" after it does.
        foreach (string version in new[] { Application.version, "0.0.1", "0.1", Application.version + "-dev" })
        {
            var replay = Sample();
            replay.gameVersion = version;
            Assert.Equal(version, ReplayFile.Read(ReplayFile.Write(replay), "r.replay").gameVersion);
        }
    }

    // Every cut, and every byte of the file replaced by a few others: refused with a place or read, never anything else.
    [Fact]
    public void ACutOrChangedFileIsEitherReadOrRefusedWithAFormatError()
    {
        byte[] good = ReplayFile.Write(Sample());
        var damaged = new List<byte[]>();
        // The cuts run from the empty file to one missing just its last byte. With the nine
        // replacement values below, that makes ten damaged files for each byte of the good one.
        for (int n = 0; n < good.Length; n++) damaged.Add(good[..n]);
        foreach (byte b in new byte[] { 0x00, 0x22, 0x2C, 0x30, 0x5B, 0x7B, 0x7D, 0x80, 0xFF })
        {
            for (int i = 0; i < good.Length; i++)
            {
                var copy = (byte[])good.Clone();
                copy[i] = b;
                damaged.Add(copy);
            }
        }
        foreach (var bytes in damaged)
        {
            // A changed file may still be valid, for instance with another letter in the song
            // name, so a successful read is accepted. An exception of another type escapes and
            // fails the test.
            try { ReplayFile.Read(bytes, "r.replay"); }
            catch (FormatException e) { Assert.StartsWith("r.replay: ", e.Message); }
        }
    }

    [Fact]
    public void TheStoreKeepsTheLastFiftyOfAChart()
    {
        using var host = new HeadlessHost();
        var start = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var other = Sample();
        other.chartKey = "Ropeknot/NORMAL";
        // A replay of another chart is saved first; the many saves below must not push it out.
        ReplayStore.Save(other);
        for (int i = 0; i < ReplayStore.Kept + 3; i++)
        {
            var replay = Sample();
            // Dates a minute apart give the replays a definite order.
            replay.date = start.AddMinutes(i);
            replay.outcome = "play " + i;
            ReplayStore.Save(replay);
        }

        var kept = ReplayStore.List("Ropeknot/HARD");
        Assert.Equal(ReplayStore.Kept, kept.Count);
        // The list runs from newest to oldest. Three more than the limit were saved, so plays 0, 1
        // and 2 are gone and play 3 is the last.
        Assert.Equal("play " + (ReplayStore.Kept + 2), ReplayStore.Load(kept[0]).outcome);
        Assert.Equal("play 3", ReplayStore.Load(kept[^1]).outcome);
        Assert.Single(ReplayStore.List("Ropeknot/NORMAL"));
    }
}
