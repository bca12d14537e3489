namespace Singoff.Fuzz;

/// <summary>The repository's content folder, found by walking up from the program to Singoff.sln.</summary>
public static class ContentFolder
{
    public static string Find()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Singoff.sln"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("No folder holding Singoff.sln above " + AppContext.BaseDirectory + "; give --content DIR");
    }
}
