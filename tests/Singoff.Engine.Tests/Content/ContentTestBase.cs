using System.Text;
using Singoff.Engine.Headless;

namespace Singoff.Engine.Tests.Content;

/// <summary>A fresh world with a built-in and a user content folder in a temporary data folder, and the log captured.</summary>
public abstract class ContentTestBase : IDisposable
{
    protected readonly HeadlessHost host;
    protected readonly string builtIn;
    protected readonly string user;
    protected readonly List<string> log = new();

    protected ContentTestBase()
    {
        host = new HeadlessHost();
        builtIn = Path.Combine(host.dataDir, "content");
        user = Path.Combine(host.dataDir, "user");
        Directory.CreateDirectory(builtIn);
        Directory.CreateDirectory(user);
        Debug.LineLogged += (line, _) => { lock (log) log.Add(line); };
        Resources.Configure(builtIn, user);
    }

    /// <summary>Writes a file under a root; returns its full path.</summary>
    protected static string Write(string root, string relative, byte[] bytes)
    {
        string full = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    protected static string Write(string root, string relative, string text) => Write(root, relative, Encoding.UTF8.GetBytes(text));

    public void Dispose() => host.Dispose();
}
