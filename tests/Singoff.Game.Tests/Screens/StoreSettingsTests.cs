/*
 * Checks how StoreSettings.Load finds the rate link: it reads Settings/store.json under the
 * content root given to Resources.Configure and falls back to DefaultLinkRate, logging one line,
 * when the file yields no text for the link. One test feeds it files written to a temp folder, the
 * other the repository's own content.
 */
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Screens;

namespace Singoff.Game.Tests.Screens;

[Collection("World")]
public class StoreSettingsTests
{
    const string Default = StoreSettings.DefaultLinkRate;

    /// <summary>
    /// A null file means that none is written, and a null line that nothing may be logged. The ftp
    /// link is reported but still returned as it stands, not replaced by the default.
    /// </summary>
    [Theory]
    [InlineData("{\"linkRate\": \"https://store.example/app/singoff\"}", "https://store.example/app/singoff", null)]
    [InlineData(null, Default, "Settings/store: no store settings file")]
    [InlineData("{\"linkRate\": ", Default, "store.json: not valid JSON at line 1")]
    [InlineData("[\"https://store.example\"]", Default, "store.json: the top level is not an object")]
    [InlineData("{\"link\": \"https://store.example\"}", Default, "store.json: no \"linkRate\"")]
    [InlineData("{\"linkRate\": 42}", Default, "store.json: \"linkRate\" is not a text")]
    [InlineData("{\"linkRate\": \"ftp://store.example/app\"}", "ftp://store.example/app", "store.json: linkRate \"ftp://store.example/app\" is not an http or https link")]
    public void TheLinkComesFromTheSettingsFileWithADefaultAndOneLineWhenItCannot(string? file, string link, string? line)
    {
        using var host = new HeadlessHost();
        string root = Path.Combine(host.dataDir, "content");
        // The folder is made even when no file follows, so the null case tests a missing file and
        // not a missing folder.
        Directory.CreateDirectory(Path.Combine(root, "Settings"));
        if (file != null) File.WriteAllText(Path.Combine(root, "Settings", "store.json"), file);
        Resources.Configure(root, null);
        var lines = new List<string>();
        // Subscribed before Load, whose messages are what the test collects.
        Debug.LineLogged += (l, _) => lines.Add(l);

        var settings = StoreSettings.Load();

        Assert.Equal(link, settings.linkRate);
        if (line == null) Assert.Empty(lines);
        else Assert.Contains(line, Assert.Single(lines));
    }

    [Fact]
    public void TheShippedSettingIsAWebLink()
    {
        using var host = new HeadlessHost();
        Resources.Configure(RepoContent.Root(), null);
        Assert.True(Application.IsWebLink(StoreSettings.Load().linkRate));
    }
}
