namespace Singoff.Engine;

/// <summary>
/// A scene object: a name, a tag, a transform and a list of components. Objects are active
/// by themselves (<see cref="activeSelf"/>) and in the hierarchy (<see cref="activeInHierarchy"/>:
/// this and every parent active). A component's callbacks run only while its object is live:
/// active in the hierarchy of a loaded scene and not still being built.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> m_Components = new(4);
    bool m_ActiveSelf = true;
    internal bool m_ActiveInHierarchy = true;
    internal bool m_Live;
    internal bool m_UnderConstruction;
    internal bool m_DestroyQueued;
    internal Scene m_Scene;

    /// <summary>The object's tag, compared by triggers and game code ("Untagged" by default).</summary>
    public string tag = "Untagged";

    /// <summary>Creates an object at the root of the scene being built, or of the active scene.</summary>
    public GameObject(string name = "GameObject")
    {
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        m_Components.Add(transform);
        m_Scene = SceneManager.CreationScene;
        m_UnderConstruction = Template.s_BuildDepth > 0;
        m_Scene.AddRoot(this);
        if (m_UnderConstruction) Template.s_Built.Add(this);
        RefreshLive();
    }

    /// <summary>Creates an object with components of the given types already added.</summary>
    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var t in components) AddComponent(t);
    }

    public Transform transform { get; }

    /// <summary>The scene the object belongs to.</summary>
    public Scene scene => m_Scene;

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => m_ActiveSelf;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool activeInHierarchy => m_ActiveInHierarchy && !m_Destroyed;

    /// <summary>Activates or deactivates the object; children follow in the hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (m_Destroyed || m_ActiveSelf == value) return;
        m_ActiveSelf = value;
        RefreshHierarchy();
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>Adds a component. On a live object its Awake and OnEnable run before this returns.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddExisting(c);
        return c;
    }

    /// <summary>Adds a component of a type known only at run time (it needs a public parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException("Not an addable component type: " + type.FullName, nameof(type));
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException("Cannot create " + type.FullName));
        AddExisting(c);
        return c;
    }

    void AddExisting(Component c)
    {
        if (m_Destroyed) throw new InvalidOperationException("AddComponent on destroyed object " + name);
        c.Attach(this);
        m_Components.Add(c);
        if (m_Live) c.OnLiveChanged(true);
    }

    public T? GetComponent<T>() where T : class
    {
        var list = m_Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].m_Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Appends the components of type <typeparamref name="T"/> on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in m_Components)
            if (c is T t && !c.m_Destroyed) results.Add(t);
    }

    /// <summary>First component of type <typeparamref name="T"/> on this object or its children (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var tr = transform;
        for (int i = 0; i < tr.childCount; i++)
        {
            var found = tr.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> on this object and its children.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        var tr = transform;
        for (int i = 0; i < tr.childCount; i++)
            tr.GetChild(i).gameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The first active object with this name in any loaded scene, or null.</summary>
    public static GameObject? Find(string name) => SceneManager.FindByName(name);

    /// <summary>Recomputes the hierarchy flag for this object and its children, after SetActive or a parent change.</summary>
    internal void RefreshHierarchy()
    {
        var parent = transform.parent;
        bool inHierarchy = m_ActiveSelf && (parent == null || parent.gameObject.m_ActiveInHierarchy);
        m_ActiveInHierarchy = inHierarchy;
        // Parents go live before their children, and are the last to leave (children first).
        if (inHierarchy) RefreshLive();
        var tr = transform;
        for (int i = 0; i < tr.childCount; i++) tr.GetChild(i).gameObject.RefreshHierarchy();
        if (!inHierarchy) RefreshLive();
    }

    /// <summary>Brings the object's live flag in line with its state, running enable or disable callbacks.</summary>
    internal void RefreshLive()
    {
        bool live = m_ActiveInHierarchy && !m_Destroyed && !m_UnderConstruction && m_Scene.m_Activated;
        if (live == m_Live) return;
        m_Live = live;
        // Components added during a callback join at the end; index loop sees them too.
        for (int i = 0; i < m_Components.Count; i++)
        {
            var c = m_Components[i];
            if (!c.m_Destroyed) c.OnLiveChanged(live);
            if (m_Live != live) return; // a callback toggled the object again; that call finished the work
        }
        if (!live) Routines.StopAllFor(this);
    }

    /// <summary>Brings this object and its children live after construction or scene activation.</summary>
    internal void RefreshTreeLive()
    {
        RefreshLive();
        var tr = transform;
        for (int i = 0; i < tr.childCount; i++) tr.GetChild(i).gameObject.RefreshTreeLive();
    }

    internal void RemoveComponent(Component c)
    {
        m_Components.Remove(c);
    }
}
