/*
 * Checks that the window mode and frame limiter travel as names between settings.json and
 * GameSettings. The theory writes a file with one setting into a headless host's data folder,
 * loads it, saves it again, then compares the value in memory, the value on disk and the logged
 * complaints with what the case expects. Letter case is ignored, but a trailing space, a
 * comma-separated list or a number is refused and the default is used.
 */
using System.Text.Json;
using Singoff.Engine.Headless;
using Singoff.Game.Settings;
using Singoff.Game.Tests.SongData;

namespace Singoff.Game.Tests.Settings;

[Collection("World")]
public class HostSettingNameTests
{
    [Theory]
    [InlineData("windowMode", "\"fullscreen\"", "fullscreen", null)]
    [InlineData("windowMode", "\"BORDERLESS\"", "borderless", null)]
    [InlineData("windowMode", "\"windowed\"", "windowed", null)]
    [InlineData("frameLimiter", "\"Unlimited\"", "unlimited", null)]
    [InlineData("frameLimiter", "\"double\"", "double", null)]
    [InlineData("frameLimiter", "\"vsync\"", "vsync", null)]
    // A number names no value, even one the enum has.
    [InlineData("windowMode", "\"2\"", "windowed", "windowMode: not one of windowed, borderless, fullscreen; using windowed")]
    [InlineData("windowMode", "2", "windowed", "windowMode: not one of windowed, borderless, fullscreen; using windowed")]
    [InlineData("frameLimiter", "\"vsync \"", "vsync", "frameLimiter: not one of vsync, double, unlimited; using vsync")]
    [InlineData("frameLimiter", "\"Double, Unlimited\"", "vsync", "frameLimiter: not one of vsync, double, unlimited; using vsync")]
    public void HostSettingsAreReadAndSavedByName(string name, string json, string saved, string? problem)
    {
        using var host = new HeadlessHost();
        string file = Path.Combine(host.dataDir, GameSettings.FileName);
        File.WriteAllText(file, "{ \"" + name + "\": " + json + " }");
        // Capture has to follow the host, whose reset drops earlier log listeners, and come before
        // Load so that its complaints are caught.
        var log = CatalogueFixtures.CaptureLog();

        var settings = GameSettings.Load();
        string read = name == "windowMode"
            ? SettingNames<WindowMode>.NameOf(settings.windowMode)
            : SettingNames<FrameLimiter>.NameOf(settings.frameLimiter);
        Assert.True(settings.Save());

        Assert.Equal(saved, read);
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        // Save writes the lower-case name whatever the file held: "BORDERLESS" becomes
        // "borderless", and a refused "2" becomes "windowed".
        Assert.Equal(saved, doc.RootElement.GetProperty(name).GetString());
        var problems = log.Where(l => l.StartsWith(GameSettings.FileName + ": ", StringComparison.Ordinal)).ToList();
        Assert.Equal(problem == null ? [] : [GameSettings.FileName + ": " + problem], problems);
    }
}
