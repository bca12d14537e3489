namespace Singoff.Compose.Tests;

/// <summary>The repository the tests run in, found by walking up to the solution file.</summary>
static class Repo
{
    static readonly Lazy<string> s_Root = new(FindRoot);

    public static string Root => s_Root.Value;

    public static string Content => Path.Combine(Root, "content");

    static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Singoff.sln"))) return dir.FullName;
        throw new InvalidOperationException("no Singoff.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>A fresh temporary folder holding the composer's output and a copy of the catalogue.</summary>
    public static string ComposedContent()
    {
        string dir = Path.Combine(Path.GetTempPath(), "singoff-compose-" + Guid.NewGuid().ToString("N"));
        ContentWriter.Write(dir);
        string catalogue = Path.Combine(dir, "Catalogue");
        Directory.CreateDirectory(catalogue);
        foreach (var file in Directory.GetFiles(Path.Combine(Content, "Catalogue"), "*.json"))
            File.Copy(file, Path.Combine(catalogue, Path.GetFileName(file)));
        return dir;
    }
}
