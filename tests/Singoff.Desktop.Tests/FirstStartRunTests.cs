using System.Text.Json;
using System.Text.Json.Nodes;

namespace Singoff.Desktop.Tests;

/// <summary>The executable's very first start, headless: the game plays its tutorial by itself and saves the win.</summary>
[Trait("Category", "Match")]
public class FirstStartRunTests
{
    [Fact]
    public void AFirstStartOnAutoplayWinsTheTutorialAndSavesTheFirstWin()
    {
        string dir = DesktopProcess.TempDir();
        try
        {
            // No services.json: the stand-ins fill every ad, as a player's first start would see them.
            var r = DesktopProcess.Run(["--headless", "--data-dir", dir, "--autoplay", "--seconds", "120"]);
            Assert.True(r.exitCode == 0, "exit " + r.exitCode + ": " + r.stderr);
            var log = File.ReadAllLines(Path.Combine(dir, "singoff.log"));
            Assert.DoesNotContain(log, l => l.Contains("ERROR"));

            using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
            var ints = prefs.RootElement.GetProperty("ints");
            Assert.Equal(1, ints.GetProperty("key_first_match").GetInt32());
            // The tutorial is song 0; its NORMAL star is the first of the three.
            Assert.Equal("1,0,0", prefs.RootElement.GetProperty("strings").GetProperty("key_star_0").GetString());

            // The one match of the run was the tutorial (level 0), started and completed.
            var levels = File.ReadAllLines(Path.Combine(dir, "analytics.jsonl"))
                .Select(l => JsonNode.Parse(l)!)
                .Where(e => ((string)e["name"]!).StartsWith("level_", StringComparison.Ordinal))
                .Select(e => (string)e["name"]! + " " + (string)e["parameters"]!["level"]!)
                .ToArray();
            Assert.Equal(["level_start 0", "level_complete 0"], levels);
        }
        finally { Directory.Delete(dir, true); }
    }
}
