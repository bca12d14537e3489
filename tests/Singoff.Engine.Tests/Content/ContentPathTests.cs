/*
 * Checks which content paths Resources accepts and which it refuses with a ContentPathException.
 * The first two tests concern the text of a path, the last two where symbolic links really lead on
 * disk. Files and links are laid out under the built-in and user roots or in a folder beside them,
 * then asked for by a path relative to the root, without its extension.
 */
namespace Singoff.Engine.Tests.Content;

[Collection("World")]
public sealed class ContentPathTests : ContentTestBase
{
    /// <summary>
    /// A ".." segment is refused wherever it stands, even in "a/../b", which would come back inside
    /// the root.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("..", "\"..\" segment")]
    [InlineData("../x", "\"..\" segment")]
    [InlineData("a/../../x", "\"..\" segment")]
    [InlineData("a/../b", "\"..\" segment")]
    [InlineData("a/..", "\"..\" segment")]
    [InlineData("./..", "\"..\" segment")]
    [InlineData("/etc/passwd", "absolute")]
    [InlineData("\\\\server\\share\\x", "absolute")]
    [InlineData("C:/x", "':'")]
    [InlineData("C:x", "':'")]
    [InlineData("Data/x.json:stream", "':'")]
    [InlineData("a\\b", "backslash")]
    [InlineData("a\\..\\..\\x", "backslash")]
    [InlineData("a//b", "empty segment")]
    [InlineData("a/", "empty segment")]
    [InlineData("a/\0b", "NUL")]
    [InlineData("a\tb", "control character")]
    [InlineData("a\nb", "control character")]
    public void PathsThatCouldLeaveTheRootAreRefused(string path, string reason)
    {
        Write(builtIn, "x.json", "{}");
        // Every entry point must apply the same rule, including RegisterTemplate, which is handed
        // a template and not a file.
        foreach (var load in new Action[]
        {
            () => Resources.LoadText(path),
            () => Resources.LoadAudioClip(path),
            () => Resources.LoadSprite(path),
            () => Resources.LoadTemplate(path),
            () => Resources.RegisterTemplate(path, new Template("t", _ => { })),
            () => Resources.ResolveFile(path, ".json"),
        })
        {
            var e = Assert.Throws<ContentPathException>(load);
            // The exception carries the path unchanged, but its message must not contain a raw NUL
            // character.
            Assert.Equal(path, e.path);
            Assert.Contains(reason, e.Message);
            Assert.DoesNotContain('\0', e.Message);
        }
    }

    /// <summary>
    /// Single "." segments drop out of the result. Dots within a name are allowed: "...dots" begins
    /// with two dots but is not a ".." segment.
    /// </summary>
    [Theory]
    [InlineData("./Data/song", "Data/song.json")]
    [InlineData("Data/./song", "Data/song.json")]
    [InlineData("Data/v1.2 final/song-hard", "Data/v1.2 final/song-hard.json")]
    [InlineData("Data/...dots", "Data/...dots.json")]
    public void PlainRelativePathsResolveInsideTheRoot(string path, string file)
    {
        string full = Write(builtIn, file, "{}");
        Assert.Equal(full, Resources.ResolveFile(path, ".json"));
        Assert.Equal("{}", Resources.LoadText(path)!.text);
    }

    [Fact]
    public void LinksWhoseTargetLeavesTheRootAreRefused()
    {
        string outside = Path.Combine(host.dataDir, "outside");
        Write(outside, "secret.json", "secret");
        Write(outside, "deep/er/x.json", "deep");
        File.CreateSymbolicLink(Path.Combine(builtIn, "file.json"), Path.Combine(outside, "secret.json"));
        File.CreateSymbolicLink(Path.Combine(builtIn, "relative.json"), "../outside/secret.json");
        Directory.CreateSymbolicLink(Path.Combine(builtIn, "dir"), outside);
        // Lexically "inner/../secret.json" stays in the root; the file system climbs from where "inner" really points.
        Directory.CreateSymbolicLink(Path.Combine(builtIn, "inner"), Path.Combine(outside, "deep", "er"));
        // Collapsing the link's text would lead to this decoy inside the root and let "climb"
        // through. Following "inner" first leads to outside/deep, so the path has to be refused.
        Write(builtIn, "secret.json", "decoy");
        File.CreateSymbolicLink(Path.Combine(builtIn, "climb.json"), "inner/../secret.json");
        // Creates the Data folder that the next link is placed in; that link shows the user root
        // is guarded too.
        Write(user, "Data/x.json", "user");
        File.CreateSymbolicLink(Path.Combine(user, "Data", "leak.json"), Path.Combine(outside, "secret.json"));

        foreach (var path in new[] { "file", "relative", "dir/secret", "dir/deep/er/x", "inner/x", "climb", "Data/leak" })
        {
            var e = Assert.Throws<ContentPathException>(() => Resources.LoadText(path));
            Assert.Contains("link", e.reason);
        }
    }

    [Fact]
    public void LinksInsideTheRootAndALinkedRootAreFollowed()
    {
        Write(builtIn, "Data/real.json", "real");
        File.CreateSymbolicLink(Path.Combine(builtIn, "alias.json"), "Data/real.json");
        Directory.CreateSymbolicLink(Path.Combine(builtIn, "Shortcut"), Path.Combine(builtIn, "Data"));
        string linkedRoot = Path.Combine(host.dataDir, "linked-content");
        Directory.CreateSymbolicLink(linkedRoot, builtIn);
        // Shortcut points into builtIn while the root is now linked-content, so the root's own
        // link has to be followed before the two are compared.
        Resources.Configure(linkedRoot, null);

        Assert.Equal("real", Resources.LoadText("alias")!.text);
        Assert.Equal("real", Resources.LoadText("Shortcut/real")!.text);
        // The returned path keeps the root as configured, not the folder it links to.
        Assert.Equal(Path.Combine(linkedRoot, "Data", "real.json"), Resources.ResolveFile("Data/real", ".json"));
    }
}
