namespace Singoff.Engine;

/// <summary>A loaded (or loading) scene: a name and its root objects in creation order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> m_Roots = new();
    internal bool m_Activated;

    internal Scene(string name, bool activated)
    {
        this.name = name;
        m_Activated = activated;
    }

    public string name { get; }

    /// <summary>True once the scene's objects have been activated (woken).</summary>
    public bool isLoaded => m_Activated;

    public int rootCount => m_Roots.Count;

    /// <summary>Appends the root objects to <paramref name="results"/>.</summary>
    public void GetRootGameObjects(List<GameObject> results) => results.AddRange(m_Roots);

    internal void AddRoot(GameObject go) => m_Roots.Add(go);

    internal void RemoveRoot(GameObject go) => m_Roots.Remove(go);

    internal int RootIndex(GameObject go) => m_Roots.IndexOf(go);

    public override string ToString() => "Scene " + name;
}
