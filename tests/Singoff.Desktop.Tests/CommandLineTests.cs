/*
 * Checks how command-line arguments become options or a refusal, from the parser up to the running
 * program. CommandLine.Parse is called in this process and returns a result whose ok flag tells
 * whether options or error holds the answer. CommandLine.Validate then takes parsed options with
 * two callbacks, one answering for scene names and one for folders, and returns null or a reason.
 * The last tests start the real executable through DesktopProcess and read its exit code and both
 * output streams. No test leaves state for another.
 */
namespace Singoff.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// A null in a row means the option stays unset after parsing; only the step has a value of its
    /// own, 1/60 s, when not given. Zero is kept apart from unset: "--frames=0" must give 0, not
    /// null. The rows use both spellings, "--name value" and "--name=value".
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, null, null, 1.0 / 60.0, null, null)]
    [InlineData(new[] { "--headless", "--frames", "120" }, true, 120, null, 1.0 / 60.0, null, null)]
    [InlineData(new[] { "--headless", "--seconds", "2.5", "--step", "0.01" }, true, null, 2.5, 0.01, null, null)]
    [InlineData(new[] { "--frames=0", "--fps=0" }, false, 0, null, 1.0 / 60.0, 0, null)]
    [InlineData(new[] { "--fps", "144", "--scene", "engine-check" }, false, null, null, 1.0 / 60.0, 144, "engine-check")]
    // The ends of each range.
    [InlineData(new[] { "--step", "0.0001", "--seconds", "86400", "--fps", "4000" }, false, null, 86400.0, 0.0001, 4000, null)]
    [InlineData(new[] { "--step", "1", "--seconds", "0", "--frames", "2147483647" }, false, 2147483647, 0.0, 1.0, null, null)]
    public void GoodArgumentsGiveTheirOptions(string[] args, bool headless, int? frames, double? seconds, double step, int? fps, string? scene)
    {
        var r = CommandLine.Parse(args);
        // The parser's reason is the assertion's message, so a row that is wrongly refused shows
        // why. It also has to come before options is read, which is taken as non-null from here
        // on.
        Assert.True(r.ok, r.error);
        var o = r.options!;
        Assert.Equal(headless, o.headless);
        Assert.Equal(frames, o.frames);
        Assert.Equal(seconds, o.seconds);
        // Compared to 12 decimal places because 1/60 has no exact binary form.
        Assert.Equal(step, o.step, 12);
        Assert.Equal(fps, o.fps);
        Assert.Equal(scene, o.scene);
    }

    /// <summary>
    /// Parse does not look at the disk: none of these paths has to exist, and each comes back
    /// unchanged, space included. Whether the content folder is there is asked later, by Validate.
    /// </summary>
    [Fact]
    public void FoldersAndScreenshotAreTakenAsGiven()
    {
        var o = CommandLine.Parse(["--data-dir", "/tmp/a b", "--content-dir", "mods", "--screenshot", "out/shot.png"]).options!;
        Assert.Equal("/tmp/a b", o.dataDir);
        Assert.Equal("mods", o.contentDir);
        Assert.Equal("out/shot.png", o.screenshot);
        Assert.True(CommandLine.Parse(["--help"]).options!.help);
        // Unlike --frames, which is refused when given twice, --songs-dir may be repeated. Its
        // values gather in the order given, whichever spelling each one uses.
        var songs = CommandLine.Parse(["--songs-dir", "a", "--list-songs", "--songs-dir=b c"]).options!;
        Assert.Equal(["a", "b c"], songs.songsDirs);
        Assert.True(songs.listSongs);
        Assert.True(CommandLine.Parse(["--version"]).options!.version);
    }

    /// <summary>
    /// Malformed text and numbers out of range get different messages. "1.5" is not a whole number,
    /// but 99999999999999999999 is one, so it fails on the range although it fits no integer type,
    /// and is echoed as typed. In the same way 1e999 is out of range while NaN is no number at all.
    /// After --frames, "--headless" counts as the next option and the value as missing, whereas
    /// "-5" is taken as the value and then fails the range.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "stray" }, "unexpected argument 'stray'")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "--headless" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "ten" }, "--frames: 'ten' is not a whole number")]
    [InlineData(new[] { "--frames", "-5" }, "--frames: must be 0 to 2147483647 (got -5)")]
    [InlineData(new[] { "--frames", "1.5" }, "not a whole number")]
    [InlineData(new[] { "--frames", "99999999999999999999" }, "--frames: must be 0 to 2147483647 (got 99999999999999999999)")]
    [InlineData(new[] { "--seconds", "soon" }, "--seconds: 'soon' is not a number of seconds")]
    [InlineData(new[] { "--seconds", "-1" }, "--seconds: must be 0 to 86400 s (got -1)")]
    [InlineData(new[] { "--seconds", "1e308" }, "--seconds: must be 0 to 86400 s (got 1e308)")]
    [InlineData(new[] { "--seconds", "Infinity" }, "--seconds: must be 0 to 86400 s")]
    [InlineData(new[] { "--seconds", "NaN" }, "--seconds: 'NaN' is not a number of seconds")]
    [InlineData(new[] { "--step", "0" }, "--step: must be 0.0001 to 1 s (got 0)")]
    [InlineData(new[] { "--step", "-0.5" }, "--step: must be 0.0001 to 1 s")]
    [InlineData(new[] { "--step", "1e-9" }, "--step: must be 0.0001 to 1 s (got 1e-9)")]
    [InlineData(new[] { "--step", "10" }, "--step: must be 0.0001 to 1 s (got 10)")]
    [InlineData(new[] { "--step", "1e300" }, "--step: must be 0.0001 to 1 s")]
    [InlineData(new[] { "--step", "1e308" }, "--step: must be 0.0001 to 1 s")]
    [InlineData(new[] { "--step", "1e999" }, "--step: must be 0.0001 to 1 s")]
    [InlineData(new[] { "--step", "NaN" }, "not a number of seconds")]
    [InlineData(new[] { "--fps", "-1" }, "--fps: must be 0 to 4000 (got -1)")]
    [InlineData(new[] { "--fps", "4001" }, "--fps: must be 0 to 4000 (got 4001)")]
    [InlineData(new[] { "--fps", "2147483648" }, "--fps: must be 0 to 4000")]
    [InlineData(new[] { "--data-dir=" }, "--data-dir needs a value")]
    [InlineData(new[] { "--headless=yes" }, "--headless takes no value")]
    [InlineData(new[] { "--frames", "1", "--frames", "2" }, "--frames is given twice")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs the window")]
    [InlineData(new[] { "--edit", "Tutorial", "--week", "1" }, "cannot be used with --play, --week, --replay or --practice")]
    [InlineData(new[] { "--editor-script", "s.txt" }, "--editor-script needs --edit or --edit-new")]
    [InlineData(new[] { "--edit", "A", "--edit-new", "b.ogg", "--editor-script", "s.txt" }, "--edit and --edit-new cannot be used together")]
    [InlineData(new[] { "--edit", "A", "--chart", "expert", "--editor-script", "s.txt" }, "--chart: 'expert' is not normal, hard or crazy")]
    [InlineData(new[] { "--edit", "A", "--play", "A", "--editor-script", "s.txt" }, "cannot be used with --play, --week, --replay or --practice")]
    [InlineData(new[] { "--playlist", "p.txt", "--play", "Tutorial" }, "--playlist names its own songs; it cannot be used with --play, --week, --replay or --practice")]
    [InlineData(new[] { "--playlist", "p.txt", "--week", "1" }, "--playlist names its own songs")]
    // Outside text is shown escaped: a terminal's escape sequence or a direction override does nothing to the message.
    [InlineData(new[] { "--frames", "\u001b[2J\u001b]0;x\u0007" }, "--frames: '\\x1B[2J\\x1B]0;x\\x07' is not a whole number")]
    [InlineData(new[] { "--bogus\u202E" }, "unknown option '--bogus\\u{202E}'")]
    [InlineData(new[] { "it's\nhere" }, "unexpected argument 'it\\'s\\nhere'")]
    public void BadArgumentsGiveAOneLineReason(string[] args, string expected)
    {
        var r = CommandLine.Parse(args);
        Assert.False(r.ok);
        // Only a fragment has to match, so a row can leave out the part of the message it is not
        // about.
        Assert.Contains(expected, r.error);
        // Holds even for the argument with a line break in it: the message shows that as a
        // backslash and an n.
        Assert.DoesNotContain('\n', r.error!);
    }

    /// <summary>
    /// Parse accepts any scene name and any folder; these refusals come from Validate alone.
    /// </summary>
    [Fact]
    public void UnknownSceneAndMissingContentFolderAreRefused()
    {
        var o = CommandLine.Parse(["--scene", "nowhere"]).options!;
        // The folder callback says yes to everything, so the scene name is the only possible cause
        // of the error.
        string? error = CommandLine.Validate(o, name => name == "engine-check", _ => true);
        Assert.Contains("no scene named 'nowhere'", error);
        Assert.Contains("engine-check", error); // the known ones are listed

        o = CommandLine.Parse(["--content-dir", "/no/such/folder"]).options!;
        // The other way round: every scene is accepted and the real disk is asked about the
        // folder.
        Assert.Contains("--content-dir: folder not found", CommandLine.Validate(o, _ => true, Directory.Exists));
        // An empty command line checked against the real scene list and the real disk has to pass,
        // so the defaults themselves must be valid.
        Assert.Null(CommandLine.Validate(CommandLine.Parse([]).options!, name => Singoff.Game.Scenes.GameScenes.all.Contains(name), Directory.Exists));
    }

    /// <summary>
    /// Rows refused by Parse and rows refused by Validate must look the same from outside: code 2,
    /// with the reason and the usage on standard error.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "abc" }, "--frames: 'abc' is not a whole number")]
    [InlineData(new[] { "--headless", "--scene", "nowhere" }, "no scene named 'nowhere'")]
    [InlineData(new[] { "--headless", "--scene", "MainScene" }, "no scene named 'MainScene'")]
    [InlineData(new[] { "--headless", "--content-dir", "/no/such/folder" }, "folder not found")]
    [InlineData(new[] { "--headless", "--step", "1e300" }, "--step: must be 0.0001 to 1 s")]
    public void TheProgramExitsWithCode2AndTheUsage(string[] args, string expected)
    {
        var r = DesktopProcess.Run(args);
        Assert.Equal(2, r.exitCode);
        Assert.Contains(expected, r.stderr);
        Assert.Contains("Usage:", r.stderr);
        // Whoever pipes the program's output must not receive the error text in it.
        Assert.Equal("", r.stdout);
    }

    /// <summary>
    /// Usage that was asked for is a success and goes to standard output, whereas after a bad
    /// argument it goes to standard error with code 2.
    /// </summary>
    [Fact]
    public void HelpAndVersionPrintToStandardOutput()
    {
        var help = DesktopProcess.Run(["--help"]);
        Assert.Equal(0, help.exitCode);
        Assert.StartsWith("Usage:", help.stdout);
        Assert.Contains("--screenshot FILE", help.stdout);

        var version = DesktopProcess.Run(["--version"]);
        Assert.Equal(0, version.exitCode);
        // The expected number is read from the engine loaded in this process, so a new version
        // needs no change here. Trim drops the line ending.
        Assert.Equal("Singoff " + Singoff.Engine.Application.version, version.stdout.Trim());
    }
}
