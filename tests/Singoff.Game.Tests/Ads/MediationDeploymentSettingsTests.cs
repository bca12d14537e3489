/*
 * Checks how the ad settings are read from Settings/ads.json, how damaged input falls back to
 * empty values, and that the log names the problem without showing a secret. LoadFrom writes the
 * given text into a temporary content root, points Resources at it and returns the settings with
 * the captured log lines. Values lists the settings in one fixed order for comparison. The last
 * test loads the repository's own content instead.
 */
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Ads;

namespace Singoff.Game.Tests.Ads;

[Collection("World")]
public class MediationDeploymentSettingsTests
{
    /// <summary>
    /// Shared by the secret test values, so a single search of the log finds a leak of whichever
    /// setting.
    /// </summary>
    const string Secret = "SECRET-ad-setting-";

    /// <summary>
    /// Null writes no file and leaves the Settings folder empty, which is the missing-file case.
    /// The folder is deleted even when loading throws, and before the caller sees the settings, so
    /// Load must have read everything by then.
    /// </summary>
    static (AdDeploymentSettings settings, List<string> lines) LoadFrom(string? fileText)
    {
        string root = Path.Combine(Path.GetTempPath(), "singoff-ads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Settings"));
        if (fileText != null) File.WriteAllText(Path.Combine(root, "Settings", "ads.json"), fileText);
        var lines = new List<string>();
        try
        {
            Resources.Configure(root, null);
            Debug.LineLogged += (line, _) => lines.Add(line);
            return (AdDeploymentSettings.Load(), lines);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    static string[] Values(AdDeploymentSettings s) =>
        [s.sdkKey, s.interstitialAdUnitId, s.rewardedAdUnitId, s.bannerAdUnitId, s.appOpenAdUnitId];

    [Fact]
    public void ValuesAreReadButNeverLogged()
    {
        using var host = new HeadlessHost();
        var (settings, lines) = LoadFrom("{ \"sdkKey\": \"" + Secret + "key\", \"interstitialAdUnitId\": \"" + Secret + "inter\", " +
            "\"rewardedAdUnitId\": \"" + Secret + "reward\", \"bannerAdUnitId\": \"" + Secret + "banner\", \"appOpenAdUnitId\": \"\" }");

        Assert.Equal(new[] { Secret + "key", Secret + "inter", Secret + "reward", Secret + "banner", "" }, Values(settings));
        Assert.Contains(lines, l => l.Contains("ads.json", StringComparison.Ordinal) && l.Contains("sdkKey set") && l.Contains("appOpenAdUnitId empty"));
        Assert.DoesNotContain(lines, l => l.Contains(Secret, StringComparison.Ordinal));
    }

    /// <summary>
    /// In the second row sdkKey is complete before the text breaks off, yet it is dropped with the
    /// rest: a damaged file yields no partial settings. The third row is valid JSON of the wrong
    /// shape.
    /// </summary>
    [Theory]
    [InlineData(null, "Settings/ads")]
    [InlineData("{ \"sdkKey\": \"SECRET-ad-setting-key\", ", "ads.json: not valid JSON at line 1")]
    [InlineData("[\"SECRET-ad-setting-key\"]", "ads.json: the top level is not an object")]
    public void MissingOrDamagedFileGivesEmptyValuesAndNamesTheFile(string? fileText, string named)
    {
        using var host = new HeadlessHost();
        var (settings, lines) = LoadFrom(fileText);

        Assert.All(Values(settings), v => Assert.Equal("", v));
        Assert.Contains(lines, l => l.Contains(named, StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains(Secret, StringComparison.Ordinal));
    }

    [Fact]
    public void ASettingThatIsNotATextIsLeftEmpty()
    {
        using var host = new HeadlessHost();
        // The number is not converted to text, and its rejection does not spoil the other entries:
        // bannerAdUnitId is still read as "b".
        var (settings, lines) = LoadFrom("{ \"sdkKey\": 12345, \"bannerAdUnitId\": \"b\", \"extra\": true }");

        Assert.Equal(new[] { "", "", "", "b", "" }, Values(settings));
        Assert.Contains(lines, l => l.EndsWith("\"sdkKey\" is not a text; left empty", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("\"extra\" is not an ad setting; ignored", StringComparison.Ordinal));
    }

    [Fact]
    public void TheShippedFileHoldsEveryKeyEmpty()
    {
        using var host = new HeadlessHost();
        Resources.Configure(RepoContent.Root(), null);
        var lines = new List<string>();
        Debug.LineLogged += (line, _) => lines.Add(line);

        var settings = AdDeploymentSettings.Load();

        Assert.All(Values(settings), v => Assert.Equal("", v));
        // The complaints about invalid JSON, a wrong type and an unknown key all contain "not", so
        // this one word rules them out together.
        Assert.DoesNotContain(lines, l => l.Contains("not", StringComparison.Ordinal));
    }
}
