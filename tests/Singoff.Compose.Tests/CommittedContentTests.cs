/*
 * Composes the content afresh into a temporary folder and requires the committed scores and charts
 * to match it byte for byte, then runs the content check on the committed folder itself. xUnit
 * builds a new instance for each case, so each one composes and deletes its own folder.
 */
namespace Singoff.Compose.Tests;

[Collection("World")]
public sealed class CommittedContentTests : IDisposable
{
    readonly string m_Composed = Repo.ComposedContent();

    public void Dispose() => Directory.Delete(m_Composed, true);

    [Theory]
    [InlineData("Scores")]
    [InlineData("Data")]
    public void CommittedFilesAreExactlyWhatTheComposerMakes(string folder)
    {
        var made = Files(Path.Combine(m_Composed, folder));
        var committed = Files(Path.Combine(Repo.Content, folder));
        Assert.NotEmpty(made);
        // Names are compared first, so a missing or extra file is reported here and the lookup by
        // name below cannot miss.
        Assert.Equal(made.Keys.Order(StringComparer.Ordinal), committed.Keys.Order(StringComparer.Ordinal));
        foreach (var (name, path) in made)
            Assert.True(File.ReadAllBytes(path).AsSpan().SequenceEqual(File.ReadAllBytes(committed[name])), folder + "/" + name + " differs from what the composer makes");
    }

    [Fact]
    public void CommittedContentPassesTheCheck()
    {
        var report = ContentCheck.Run(Repo.Content);
        Assert.True(report.passed, string.Join("\n", report.failures));
        // A report without failures is not enough: it must also hold 84 rows.
        Assert.Equal(28 * 3, report.rows.Count);
    }

    static Dictionary<string, string> Files(string root)
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        // A missing folder counts as empty, so it shows up as a failed assertion rather than an
        // exception.
        if (!Directory.Exists(root)) return files;
        foreach (var path in Directory.GetFiles(root, "*", SearchOption.AllDirectories))
            files[Path.GetRelativePath(root, path).Replace('\\', '/')] = path;
        return files;
    }
}
