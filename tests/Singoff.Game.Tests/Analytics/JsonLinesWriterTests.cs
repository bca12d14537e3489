/*
 * Checks the line-per-record JSON journals that the local analytics service and the local
 * attribution tracker write under a data folder. Each test sends events through one or both
 * services, forces the buffered records out with Flush or by disposing the host, then parses the
 * file back with ReadLines. Between them the tests cover text escaping, completeness and order
 * under concurrent callers, a folder that cannot be created, a folder deleted between writes, and
 * the write-out on host disposal.
 */
using System.Text;
using System.Text.Json;
using Singoff.Engine.Headless;
using Singoff.Game.Platform;

namespace Singoff.Game.Tests.Analytics;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// the host and the static Platforms services are shared by the whole process.
/// </summary>
[Collection("World")]
public class JsonLinesWriterTests
{
    /// <summary>
    /// Parsing doubles as the validity check, since a line that is not one complete JSON value
    /// throws. Clone detaches each element from its JsonDocument, so it can be used after the
    /// document is gone.
    /// </summary>
    static JsonElement[] ReadLines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray();

    // What survives UTF-8: lone surrogates become U+FFFD, everything else comes back as written.
    static string Survivor(string text) => Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));

    [Theory]
    [InlineData("quote \" and back\\slash")]
    [InlineData("line\nbreak\r\ttab")]
    [InlineData("\u0000nul and \u001f unit separator")]
    [InlineData("lone \ud800 high and \udc00 low surrogate")]
    [InlineData("accents é ü, a note 🎵, </script>")]
    [InlineData("")]
    public void AnyTextGivesValidJsonThatReadsBack(string text)
    {
        // Both services write into the host's data folder but to separate files, so one run can
        // check the two journals side by side.
        using var host = new HeadlessHost();
        var analytics = new LocalAnalyticsService(host.dataDir);
        var tracker = new LocalAttributionTracker(host.dataDir);

        analytics.LogEvent(text, new[] { new AnalyticsParameter(text, text) });
        // JSON has no number literal for NaN, so this value is expected back as the string "NaN",
        // whereas the 12L of the next call must stay a number.
        analytics.LogEvent(text, text, double.NaN);
        analytics.LogEvent(text, text, 12L);
        analytics.LogEvent(text);
        analytics.SetUserProperty(text, text);
        tracker.SendEvent(text, new Dictionary<string, string> { [text] = text, ["version"] = "1.2.3" });
        // The files are read only after both flushes; the assertions below rely on the records
        // having reached the disk by then.
        analytics.Flush();
        tracker.Flush();

        // The same text serves as event name, parameter key and parameter value, so one expected
        // string checks escaping in all three places.
        string expected = Survivor(text);
        var events = ReadLines(analytics.path);
        // Four LogEvent calls and one SetUserProperty make five lines. The count also catches an
        // unescaped line break, which would split a record in two.
        Assert.Equal(5, events.Length);
        foreach (var e in events)
        {
            // GetDateTime yields the Utc kind only when the written time ends in Z; a time without
            // a zone comes back as Unspecified.
            Assert.Equal(DateTimeKind.Utc, e.GetProperty("time").GetDateTime().Kind);
            Assert.Equal(expected, e.GetProperty("name").GetString());
        }
        Assert.Equal(expected, events[0].GetProperty("parameters").GetProperty(expected).GetString());
        Assert.Equal("NaN", events[1].GetProperty("parameters").GetProperty(expected).GetString());
        Assert.Equal(12, events[2].GetProperty("parameters").GetProperty(expected).GetInt64());
        // An event logged without parameters must still carry an empty "parameters" object,
        // because GetProperty throws when the property is missing.
        Assert.Empty(events[3].GetProperty("parameters").EnumerateObject());
        Assert.Equal(("user_property", expected), (events[4].GetProperty("kind").GetString(), events[4].GetProperty("value").GetString()));

        var sent = Assert.Single(ReadLines(tracker.path));
        Assert.Equal(expected, sent.GetProperty("name").GetString());
        Assert.Equal(expected, sent.GetProperty("values").GetProperty(expected).GetString());
        Assert.Equal("1.2.3", sent.GetProperty("values").GetProperty("version").GetString());
    }

    [Theory]
    [InlineData("analytics")]
    [InlineData("attribution")]
    public void ManyEventsFromSeveralThreadsAreAllWrittenInOrderByFlush(string journal)
    {
        using var host = new HeadlessHost();
        var analytics = new LocalAnalyticsService(host.dataDir);
        var tracker = new LocalAttributionTracker(host.dataDir);
        // 4 callers with 1500 events each make the 6000 lines counted below.
        const int threads = 4, perThread = 1500;

        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            for (int i = 0; i < perThread; i++)
            {
                // The name carries caller and sequence number, so "2:37" reads back as the pair
                // [2, 37] and order can be checked per caller.
                string n = t + ":" + i;
                if (journal == "analytics") analytics.LogEvent(n);
                else tracker.SendEvent(n, new Dictionary<string, string>());
            }
        });
        analytics.Flush();
        tracker.Flush();

        var names = ReadLines(journal == "analytics" ? analytics.path : tracker.path)
            .Select(e => e.GetProperty("name").GetString()!.Split(':').Select(int.Parse).ToArray())
            .ToArray();
        Assert.Equal(threads * perThread, names.Length);
        // Order is defined only within one caller, as the callers may interleave freely. Filtering
        // on t and comparing with 0 to 1499 exposes a lost, repeated or swapped event without
        // depending on that interleaving.
        for (int t = 0; t < threads; t++)
            Assert.Equal(Enumerable.Range(0, perThread), names.Where(n => n[0] == t).Select(n => n[1]));
    }

    [Theory]
    [InlineData("analytics")]
    [InlineData("attribution")]
    public void AnUnusableFolderIsReportedOnceAndNothingIsThrown(string journal)
    {
        using var host = new HeadlessHost();
        var log = new LogCapture();
        // A regular file where the folder should be: the folder can never be made.
        string blocker = Path.Combine(host.dataDir, "blocker");
        File.WriteAllText(blocker, "not a folder");
        string dataDir = Path.Combine(blocker, "data");
        IAnalyticsService analytics = new LocalAnalyticsService(dataDir);
        IAttributionTracker tracker = new LocalAttributionTracker(dataDir);

        // Three rounds of 20 events, each ended by a flush, give the failure many chances to
        // repeat, so a report per event or per flush would push the count above one.
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < 20; i++)
            {
                if (journal == "analytics") analytics.LogEvent("level_start");
                else tracker.SendEvent("af_inters_displayed", new Dictionary<string, string>());
            }
            analytics.Flush();
            tracker.Flush();
        }

        // Searching for the full path of the journal under test keeps reports about the other
        // service's file out of the count.
        Assert.Equal(1, log.Count(Path.Combine(dataDir, journal + ".jsonl")));
    }

    [Fact]
    public void AFolderRemovedWhileRunningIsMadeAgain()
    {
        using var host = new HeadlessHost();
        string dataDir = Path.Combine(host.dataDir, "journals");
        var analytics = new LocalAnalyticsService(dataDir);
        analytics.LogEvent("first");
        analytics.Flush();
        // The flush before this put "first" on disk, so it disappears with the folder, and the
        // recreated file must hold "second" alone.
        Directory.Delete(dataDir, recursive: true);

        analytics.LogEvent("second");
        analytics.Flush();

        Assert.Equal("second", Assert.Single(ReadLines(analytics.path)).GetProperty("name").GetString());
    }

    [Fact]
    public void AWorldResetWritesOutWhatThePlatformsBuffered()
    {
        // The test picks the folder itself because it reads the journal after the host is
        // disposed, and it removes the folder in the finally block.
        string dataDir = Path.Combine(Path.GetTempPath(), "singoff-journal-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Nothing here calls Flush. Disposing the host at the end of this block is what must
            // write out the events, so the file has to be read after the block, not inside it.
            using (var host = new HeadlessHost(dataDir))
            {
                for (int i = 0; i < 500; i++)
                    Platforms.attribution.SendEvent("e" + i, new Dictionary<string, string>());
            }

            var lines = ReadLines(Path.Combine(dataDir, LocalAttributionTracker.FileName));
            Assert.Equal(500, lines.Length);
            // Names run from e0 to e499, so finding e499 last shows that the tail of the buffer
            // was written too.
            Assert.Equal("e499", lines[^1].GetProperty("name").GetString());
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
