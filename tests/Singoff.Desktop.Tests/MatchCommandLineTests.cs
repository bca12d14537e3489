/*
 * Covers the command-line options that start a match, on two levels. Most tests call
 * CommandLine.Parse directly and look at its options or its error text, and one passes parsed
 * options on to CommandLine.Validate for the scene rule. The rest start the executable, to see
 * that a refusal reaches the player as exit code 2 with the reason on standard error, including
 * refusals that depend on the script file itself.
 */
using Singoff.Game.SongData;

namespace Singoff.Desktop.Tests;

public class MatchCommandLineTests
{
    /// <summary>
    /// A value may follow its option as the next argument or after an equals sign, and mode names
    /// are accepted in any of the casings used here.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--play", "Tutorial" }, "Tutorial", null, SongMode.NORMAL, false)]
    [InlineData(new[] { "--play=Bell-Cord", "--mode", "hard", "--autoplay" }, "Bell-Cord", null, SongMode.HARD, true)]
    [InlineData(new[] { "--week", "1" }, null, 1, SongMode.NORMAL, false)]
    [InlineData(new[] { "--headless", "--week=9", "--mode=CRAZY" }, null, 9, SongMode.CRAZY, false)]
    [InlineData(new[] { "--mode", "Normal", "--week", "4", "--autoplay" }, null, 4, SongMode.NORMAL, true)]
    public void AMatchIsAskedForByNameOrWeek(string[] args, string? play, int? week, SongMode mode, bool autoplay)
    {
        var r = CommandLine.Parse(args);
        Assert.True(r.ok, r.error);
        var o = r.options!;
        Assert.Equal(play, o.play);
        Assert.Equal(week, o.week);
        // The mode can be null, which is read here as NORMAL; rows without --mode therefore do not
        // tell a null from an explicit NORMAL.
        Assert.Equal(mode, o.mode ?? SongMode.NORMAL);
        Assert.Equal(autoplay, o.autoplay);
    }

    /// <summary>
    /// An end or rate left out stays null, so it can be told from a given one. The second row
    /// starts at 0, which must count as a given --from.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--play", "A", "--practice", "--from", "12.5" }, 12.5, null, null)]
    [InlineData(new[] { "--play", "A", "--practice", "--from=0", "--to", "30", "--rate", "1.45" }, 0.0, 30.0, 1.45)]
    public void APracticeIsAskedForWithItsRangeAndRate(string[] args, double from, double? to, double? rate)
    {
        var r = CommandLine.Parse(args);
        Assert.True(r.ok, r.error);
        Assert.Equal((true, from, to, rate), (r.options!.practice, r.options.from, r.options.to, r.options.rate));
    }

    /// <summary>
    /// Unlike --mode and --input-script, --autoplay is accepted without --play or --week, and must
    /// not fill in either of them.
    /// </summary>
    [Fact]
    public void AutoplayAloneServesTheMatchTheGameStartsItself()
    {
        var r = CommandLine.Parse(["--headless", "--autoplay", "--seconds", "120"]);
        Assert.True(r.ok, r.error);
        Assert.True(r.options!.autoplay);
        Assert.Null(r.options.play);
        Assert.Null(r.options.week);
    }

    /// <summary>
    /// Parsing keeps both values as plain text: the space in the script name survives, and the dash
    /// is passed on unchanged.
    /// </summary>
    [Fact]
    public void ScriptAndReportAreTakenAsGivenAndADashMeansStandardOutput()
    {
        var o = CommandLine.Parse(["--headless", "--play", "Tutorial", "--input-script", "my script.txt", "--report", "-"]).options!;
        Assert.Equal("my script.txt", o.inputScript);
        Assert.Equal("-", o.report);
        Assert.Equal("out/r.json", CommandLine.Parse(["--report=out/r.json"]).options!.report); // no match: a report of nothing
    }

    /// <summary>
    /// The error is compared whole, so the wording is part of the contract. A following option is
    /// not swallowed as a value (--play --autoplay), while -1 after --from is, and then fails the
    /// range check. Limits are tried just outside: weeks 0 and 10, an end equal to its start, and
    /// 0.72, which lies between the steps 0.70 and 0.75.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--play", "Tutorial", "--week", "1" }, "--play and --week cannot be used together")]
    [InlineData(new[] { "--week", "0" }, "--week: must be 1 to 9 (got 0)")]
    [InlineData(new[] { "--week", "10" }, "--week: must be 1 to 9 (got 10)")]
    [InlineData(new[] { "--week", "two" }, "--week: 'two' is not a whole number")]
    [InlineData(new[] { "--play", "Tutorial", "--mode", "easy" }, "--mode: 'easy' is not normal, hard or crazy")]
    [InlineData(new[] { "--mode", "hard" }, "--mode needs --play or --week")]
    [InlineData(new[] { "--input-script", "s.txt" }, "--input-script needs --play or --week")]
    [InlineData(new[] { "--week", "1", "--chart", "Hard" }, "--chart needs --play, --edit or --edit-new")]
    [InlineData(new[] { "--play" }, "--play needs a value")]
    [InlineData(new[] { "--play", "--autoplay" }, "--play needs a value")]
    [InlineData(new[] { "--play", "A", "--autoplay=yes" }, "--autoplay takes no value")]
    [InlineData(new[] { "--report", "a", "--report", "b" }, "--report is given twice")]
    [InlineData(new[] { "--practice", "--from", "10" }, "--practice needs --play")]
    [InlineData(new[] { "--play", "A", "--practice" }, "--practice needs --from")]
    [InlineData(new[] { "--play", "A", "--from", "10" }, "--from needs --practice")]
    [InlineData(new[] { "--play", "A", "--rate", "0.75" }, "--rate needs --practice")]
    [InlineData(new[] { "--play", "A", "--practice", "--from", "10", "--to", "10" }, "--to must be after --from")]
    [InlineData(new[] { "--play", "A", "--practice", "--from", "-1" }, "--from: must be 0 to 86400 s (got -1)")]
    [InlineData(new[] { "--play", "A", "--practice", "--from", "1", "--rate", "0.72" }, "--rate: must be 0.5 to 1.5 in steps of 0.05 (got 0.72)")]
    [InlineData(new[] { "--play", "A", "--practice", "--from", "1", "--rate", "2" }, "--rate: must be 0.5 to 1.5 in steps of 0.05 (got 2)")]
    [InlineData(new[] { "--play", "A", "--practice", "--from", "1", "--rate", "fast" }, "--rate: must be 0.5 to 1.5 in steps of 0.05 (got fast)")]
    public void BadMatchOptionsGiveAOneLineReason(string[] args, string expected)
    {
        var r = CommandLine.Parse(args);
        Assert.False(r.ok);
        Assert.Equal(expected, r.error);
    }

    [Fact]
    public void AMatchNeedsTheGamesOwnScenes()
    {
        // Parse accepts this pair; the conflict only comes out in Validate. Both checks handed to
        // it answer true, so they cannot be the source of the error.
        var o = CommandLine.Parse(["--week", "2", "--scene", "engine-check"]).options!;
        Assert.Equal("--week starts from the game's own scenes; it cannot be used with --scene engine-check",
            CommandLine.Validate(o, _ => true, _ => true));
        // Naming the game's default scene outright is no conflict, and null means accepted.
        o = CommandLine.Parse(["--play", "Tutorial", "--scene", Singoff.Game.Scenes.GameScenes.DefaultScene]).options!;
        Assert.Null(CommandLine.Validate(o, _ => true, _ => true));
    }

    /// <summary>
    /// The last two rows get past the parser and fail on the file. /dev/zero can be opened but
    /// never ends, so it has to be refused by its kind: reading to the end would hang the run.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--play", "Tutorial", "--week", "3" }, "--play and --week cannot be used together")]
    [InlineData(new[] { "--headless", "--week", "12" }, "--week: must be 1 to 9")]
    [InlineData(new[] { "--headless", "--week", "1", "--mode", "insane" }, "--mode: 'insane' is not normal, hard or crazy")]
    [InlineData(new[] { "--headless", "--play", "Tutorial", "--input-script", "/no/such/script.txt" }, "--input-script: cannot read /no/such/script.txt")]
    [InlineData(new[] { "--headless", "--play", "Tutorial", "--input-script", "/dev/zero" }, "--input-script: cannot read /dev/zero: not a regular file (a character device)")]
    public void TheProgramRefusesThemWithCode2AndTheUsage(string[] args, string expected)
    {
        var r = DesktopProcess.Run(args);
        Assert.Equal(2, r.exitCode);
        Assert.Contains(expected, r.stderr);
        Assert.Contains("Usage:", r.stderr);
        // The reason and the usage go to standard error only, leaving standard output empty for
        // whoever reads a report from it.
        Assert.Equal("", r.stdout);
    }

    [Fact]
    public void AScriptPastItsSizeLimitIsAUsageErrorNamingTheFileAndItsSize()
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            // 16 << 20 is 16,777,216 bytes, so one more is the smallest length over the limit and
            // gives the 16,777,217 in the expected message.
            string script = Path.Combine(dir, "script.txt");
            // Sparse: no disk is spent on it.
            using (var f = new FileStream(script, FileMode.CreateNew)) f.SetLength((16 << 20) + 1);
            var r = DesktopProcess.Run(["--headless", "--play", "Tutorial", "--input-script", script, "--data-dir", dir]);
            Assert.Equal(2, r.exitCode);
            Assert.Contains("--input-script: cannot read " + script + ": 16,777,217 bytes, more than the 16 MB such a file may hold", r.stderr);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ABadScriptLineIsAUsageErrorNamingTheFileAndTheLine()
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            string script = Path.Combine(dir, "script.txt");
            // The comment line counts too, which puts the bad line at 3. Its time and lane are
            // well formed, so only the word between them can be the cause.
            File.WriteAllText(script, "# presses\n1 down LEFT\n1.5 sideways LEFT\n");
            var r = DesktopProcess.Run(["--headless", "--play", "Tutorial", "--input-script", script, "--data-dir", dir]);
            Assert.Equal(2, r.exitCode);
            Assert.Contains(script + ":3: expected SECONDS down|up LANE", r.stderr);
        }
        finally { Directory.Delete(dir, true); }
    }
}
