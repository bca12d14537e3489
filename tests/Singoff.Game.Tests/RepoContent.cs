namespace Singoff.Game.Tests;

/// <summary>The repository's own content folder, found by walking up from the test assembly to Singoff.sln.</summary>
internal static class RepoContent
{
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Singoff.sln"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("No folder holding Singoff.sln above " + AppContext.BaseDirectory);
    }
}
