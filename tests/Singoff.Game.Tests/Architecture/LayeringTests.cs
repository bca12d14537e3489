using Singoff.Engine;
using Singoff.Game.Match;

namespace Singoff.Game.Tests.Architecture;

/// <summary>
/// The layers hold: the folders of the game and of the desktop host read each other one way only, the engine knows
/// nothing of the game, and neither the engine nor the game touches Raylib. The folder graph comes from the source (the using lines are the
/// layout a reader sees, and folders are namespaces of one assembly); what an assembly references comes from its
/// metadata, which no spelling in the source can hide.
/// </summary>
public class LayeringTests
{
    static readonly string[] s_Folders =
        { "Ads", "Analytics", "Art", "Match", "Music", "Platform", "Progress", "Scenes", "Screens", "Services", "Settings", "SongData" };

    [Theory]
    [InlineData("Singoff.Game", "Scenes", "Match")]
    [InlineData("Singoff.Desktop", FolderGraph.Root, "Window")]
    public void FoldersFormNoCycle(string project, string knownFrom, string knownTo)
    {
        string dir = Path.Combine(Path.GetDirectoryName(RepoContent.Root())!, "src", project);
        var graph = FolderGraph.FromFolder(dir, project);

        // The scan sees a way the folders are known to lean, or a broken scan would pass.
        Assert.Contains(knownTo, graph.edges[knownFrom].Keys);
        string? cycle = graph.FindCycle();
        Assert.True(cycle == null, project + "'s folders form a cycle: " + cycle);
    }

    [Theory]
    [InlineData("using Singoff.Game.Screens;")]
    [InlineData("using static Singoff.Game.Screens.UiKit;")]
    [InlineData("using Hud = Singoff.Game.Screens.PanelIngame;")]
    [InlineData("class A { void F() => global::Singoff.Game.Screens.PopupMessage.Show(\"\"); }")]
    [InlineData("class A { void F() => Screens.PopupMessage.Show(\"\"); }")]
    public void EveryWayToNameAFolderIsAnEdge(string line)
    {
        var graph = new FolderGraph("Singoff.Game", s_Folders, Array.Empty<string>());
        graph.Add("Screens", "PanelIngame.cs", "namespace Singoff.Game.Screens;\nclass B { Singoff.Game.Match.SongGenerate? d; }");
        graph.Add("Match", "SongGenerate.cs", line + "\nnamespace Singoff.Game.Match;");

        Assert.Equal("Match -> Screens (SongGenerate.cs) -> Match (PanelIngame.cs)", graph.FindCycle());
    }

    [Fact]
    public void RootTypeNamedInAFolderIsAnEdge()
    {
        var graph = new FolderGraph("Singoff.Desktop", new[] { "Window" }, new[] { "RunLimit" });
        graph.Add(FolderGraph.Root, "Program.cs", "using Singoff.Desktop.Window;\nnamespace Singoff.Desktop;");
        graph.Add("Window", "RaylibHost.cs", "namespace Singoff.Desktop.Window;\nclass H { RunLimit? m_Limit; }");

        Assert.Equal("(root) -> Window (Program.cs) -> (root) (RaylibHost.cs)", graph.FindCycle());
    }

    [Theory]
    [InlineData("// using Singoff.Game.Screens;")]
    [InlineData("/// <summary>Shown by Screens.PanelIngame.</summary>")]
    [InlineData("class A { string s = \"Singoff.Game.Screens.PanelIngame\"; }")]
    public void CommentsAndTextAreNoEdge(string line)
    {
        var graph = new FolderGraph("Singoff.Game", s_Folders, Array.Empty<string>());
        graph.Add("Match", "SongGenerate.cs", line + "\nnamespace Singoff.Game.Match;");

        Assert.Empty(graph.edges["Match"]);
    }

    [Theory]
    [InlineData("Singoff.Engine", "Singoff.Game")]
    [InlineData("Singoff.Engine", "Singoff.Desktop")]
    [InlineData("Singoff.Engine", "Raylib-cs")]
    [InlineData("Singoff.Game", "Singoff.Desktop")]
    [InlineData("Singoff.Game", "Raylib-cs")]
    public void LowerLayerDoesNotReference(string assembly, string forbidden)
    {
        var loaded = assembly == "Singoff.Engine" ? typeof(GameObject).Assembly : typeof(SongGenerate).Assembly;
        Assert.Equal(assembly, loaded.GetName().Name);

        Assert.DoesNotContain(forbidden, loaded.GetReferencedAssemblies().Select(a => a.Name));
    }
}
