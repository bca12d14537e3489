using Singoff.Fuzz;

namespace Singoff.Game.Tests.Fuzz;

/// <summary>
/// A short fuzz run per kind of file the game reads: damaged copies of the real files go through the game's own
/// loaders (no crash, no hang, every refusal says where), and a few boots of the real game on a damaged file still
/// play a song. The full run is the Singoff.Fuzz program.
/// </summary>
[Collection("World")]
public sealed class FuzzRunTests
{
    const int Seed = 20261223;

    [Theory]
    [InlineData("charts", 1500)]
    [InlineData("catalogue", 10_000)]
    [InlineData("remote-config", 2500)]
    [InlineData("settings", 2500)]
    [InlineData("osu", 3000)]
    [InlineData("qua", 3000)]
    [InlineData("sm", 3000)]
    public void DamagedFilesAreReadOrRefusedWithTheirPlace(string target, int cases)
    {
        string content = RepoContent.Root();

        var report = FuzzRunner.Run(target, () => FuzzProgram.Make(target, content), cases, Seed, TimeSpan.FromSeconds(30));

        Assert.True(report.passed, Figures(report));
        Assert.Equal(cases, report.cases);
        // Both outcomes well represented, or the damage is not reaching the loader's paths.
        Assert.InRange(report.accepted, cases / 50, cases - cases / 10);
        Assert.InRange(report.rejected, cases / 10, cases - cases / 50);
    }

    [Theory]
    [InlineData("charts")]
    [InlineData("catalogue")]
    [InlineData("remote-config")]
    [InlineData("settings")]
    public void GamePlaysOnWithADamagedFile(string target)
    {
        var report = new TargetReport { target = target, seed = Seed };

        BootSample.Run(report, RepoContent.Root(), cases: 10_000, count: 2);

        Assert.Equal(2, report.boots);
        Assert.True(report.passed, Figures(report));
    }

    [Theory]
    [InlineData("charts")]
    [InlineData("catalogue")]
    [InlineData("remote-config")]
    [InlineData("settings")]
    public void APipeAFolderALinkLoopOrAHugeFileInTheFilesPlaceIsNamedAndTheGamePlaysOn(string target)
    {
        var report = new TargetReport { target = target, seed = Seed };

        OddFiles.Run(report, RepoContent.Root(), FuzzProgram.OddFileLimit);

        Assert.Equal(OddFiles.Kinds.Count, report.oddFileBoots);
        Assert.True(report.passed, Figures(report));
    }

    static string Figures(TargetReport report)
    {
        var text = new StringWriter();
        FuzzProgram.Print(report, text);
        return text.ToString();
    }
}
