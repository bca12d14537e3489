using System.Numerics;

namespace Singoff.Engine;

/// <summary>
/// An object template: a named recipe that builds an object (with children and components) and can be copied any
/// number of times with <see cref="EngineObject.Instantiate(Template, Transform?)"/>. Every copy is built afresh by
/// the recipe, so copies share nothing. The copy's objects wake (Awake, OnEnable) only after the whole recipe has
/// run, so the recipe sets every value first, as a scene file would.
/// </summary>
public sealed class Template
{
    internal static int s_BuildDepth;
    internal static readonly List<GameObject> s_Built = new();

    readonly Action<GameObject> m_Build;

    /// <param name="name">The template's name; copies are named after it.</param>
    /// <param name="build">Fills the new root object: components, values, children.</param>
    public Template(string name, Action<GameObject> build)
    {
        this.name = name;
        m_Build = build;
    }

    public string name { get; }

    internal GameObject Create(Transform? parent, Vector3? position, float angle)
    {
        int mark = s_Built.Count;
        s_BuildDepth++;
        GameObject root;
        try
        {
            root = new GameObject(name + "(Clone)");
            if (parent != null) root.transform.SetParent(parent, false);
            m_Build(root);
            if (position.HasValue)
            {
                root.transform.position = position.Value;
                root.transform.angle = angle;
            }
        }
        catch
        {
            s_BuildDepth--;
            for (int i = s_Built.Count - 1; i >= mark; i--) SceneManager.DestroyNow(s_Built[i]);
            s_Built.RemoveRange(mark, s_Built.Count - mark);
            throw;
        }
        s_BuildDepth--;
        // A copy made inside another recipe wakes together with the outer copy.
        if (s_BuildDepth > 0) return root;
        for (int i = mark; i < s_Built.Count; i++) s_Built[i].m_UnderConstruction = false;
        for (int i = mark; i < s_Built.Count; i++)
            if (!s_Built[i].m_Destroyed) s_Built[i].RefreshLive();
        s_Built.RemoveRange(mark, s_Built.Count - mark);
        return root;
    }

    public override string ToString() => "Template " + name;
}
