using System.Collections;

namespace Singoff.Engine;

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>Every loaded scene but the objects kept across loads is unloaded.</summary>
    Single,

    /// <summary>The scene joins the ones already loaded.</summary>
    Additive,
}

/// <summary>
/// Scenes are built by code: the game registers a builder per scene name. A builder creates the scene's objects;
/// those objects stay asleep (no Awake) until the scene activates, so the builder can set every value first.
/// A builder written as an iterator is run one step per frame by <see cref="LoadSceneAsync"/>; each
/// yielded float (0 to 1) reports how far it has got.
/// </summary>
public static class SceneManager
{
    sealed class Load
    {
        public required AsyncOperation op;
        public required Scene scene;
        public required LoadSceneMode mode;
        public IEnumerator? steps;
        public bool built;
    }

    static readonly Dictionary<string, Func<Scene, IEnumerator?>> s_Builders = new(StringComparer.Ordinal);
    static readonly List<Scene> s_Scenes = new();
    static readonly List<Load> s_Loads = new();
    static readonly List<EngineObject> s_DestroyQueue = new(64);
    static Scene s_Persistent = new("DontDestroyOnLoad", true);
    static Scene s_Active = NewDefault();
    static Scene? s_Building;

    /// <summary>Raised after a scene has activated: its objects are awake.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded;

    static Scene NewDefault()
    {
        var s = new Scene("Untitled", true);
        s_Scenes.Add(s);
        return s;
    }

    /// <summary>The scene that new objects join: the scene being built during a builder's step, else the active scene.</summary>
    internal static Scene CreationScene => s_Building ?? s_Active;

    /// <summary>Number of loaded scenes (the scene of kept objects not counted).</summary>
    public static int sceneCount => s_Scenes.Count;

    public static Scene GetActiveScene() => s_Active;

    /// <summary>The loaded scene at <paramref name="index"/> (0 to <see cref="sceneCount"/> - 1).</summary>
    public static Scene GetSceneAt(int index) => s_Scenes[index];

    /// <summary>Appends the kept objects' roots (those moved out of their scene to live on).</summary>
    internal static void GetPersistentRoots(List<GameObject> results) => s_Persistent.GetRootGameObjects(results);

    public static void SetActiveScene(Scene scene)
    {
        if (s_Scenes.Contains(scene)) s_Active = scene;
    }

    public static Scene? GetSceneByName(string name)
    {
        foreach (var s in s_Scenes) if (s.name == name) return s;
        return null;
    }

    public static bool IsRegistered(string name) => s_Builders.ContainsKey(name);

    /// <summary>Registers a scene built in one go.</summary>
    public static void Register(string name, Action<Scene> build) =>
        s_Builders[name] = scene => { build(scene); return null; };

    /// <summary>Registers a scene built in steps (an iterator; yield a float 0..1 to report progress).</summary>
    public static void Register(string name, Func<Scene, IEnumerator?> build) => s_Builders[name] = build;

    /// <summary>Builds and activates a scene at once.</summary>
    public static Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var load = BeginLoad(name, mode);
        while (!load.built) BuildStep(load);
        if (load.op.error == null) Activate(load);
        return load.scene;
    }

    /// <summary>Starts building a scene over the next frames; see <see cref="AsyncOperation"/>.</summary>
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var load = BeginLoad(name, mode);
        s_Loads.Add(load);
        return load.op;
    }

    static Load BeginLoad(string name, LoadSceneMode mode)
    {
        if (!s_Builders.TryGetValue(name, out _))
            throw new ArgumentException("Scene '" + name + "' is not registered", nameof(name));
        var scene = new Scene(name, false);
        s_Scenes.Add(scene);
        return new Load { op = new AsyncOperation(name), scene = scene, mode = mode };
    }

    /// <summary>Advances pending asynchronous loads: one build step each, then activation when allowed.</summary>
    internal static void StepLoads()
    {
        for (int i = 0; i < s_Loads.Count; i++)
        {
            var load = s_Loads[i];
            if (!load.built) BuildStep(load);
            else if (load.op.allowSceneActivation && load.op.error == null) Activate(load);
            if (load.op.isDone) s_Loads.RemoveAt(i--);
        }
    }

    static void BuildStep(Load load)
    {
        var prev = s_Building;
        s_Building = load.scene;
        try
        {
            if (load.steps == null && !load.built)
            {
                load.steps = s_Builders[load.scene.name](load.scene);
                if (load.steps == null) { load.built = true; load.op.progress = 0.9f; return; }
            }
            if (load.steps!.MoveNext())
            {
                if (load.steps.Current is float f) load.op.progress = Math.Clamp(f, 0f, 1f) * 0.9f;
            }
            else
            {
                load.built = true;
                load.op.progress = 0.9f;
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e, "Scene '" + load.scene.name + "' failed to build");
            load.built = true;
            load.op.error = e;
            load.op.isDone = true;
            s_Building = prev;
            UnloadScene(load.scene);
            load.op.RaiseCompleted();
            return;
        }
        finally
        {
            s_Building = prev;
        }
    }

    static readonly List<GameObject> s_Wake = new();

    static void Activate(Load load)
    {
        if (load.mode == LoadSceneMode.Single)
        {
            for (int i = s_Scenes.Count - 1; i >= 0; i--)
                if (s_Scenes[i] != load.scene) UnloadScene(s_Scenes[i]);
            s_Active = load.scene;
        }
        var scene = load.scene;
        scene.m_Activated = true;
        s_Wake.Clear();
        s_Wake.AddRange(scene.m_Roots);
        foreach (var go in s_Wake)
            if (!go.m_Destroyed && go.m_Scene == scene) go.RefreshTreeLive();
        s_Wake.Clear();
        load.op.progress = 1f;
        load.op.isDone = true;
        try { sceneLoaded?.Invoke(scene, load.mode); }
        catch (Exception e) { Debug.LogException(e, "Exception in sceneLoaded handler for " + scene.name); }
        load.op.RaiseCompleted();
    }

    /// <summary>Destroys every object of a loaded scene and forgets it.</summary>
    public static void UnloadScene(Scene scene)
    {
        if (!s_Scenes.Remove(scene)) return;
        var roots = scene.m_Roots.ToArray();
        foreach (var go in roots) DestroyNow(go);
        scene.m_Roots.Clear();
        if (s_Active == scene) s_Active = s_Scenes.Count > 0 ? s_Scenes[0] : NewDefault();
    }

    internal static void MoveToPersistent(GameObject root)
    {
        if (root.m_Scene == s_Persistent) return;
        root.m_Scene.RemoveRoot(root);
        s_Persistent.AddRoot(root);
        root.transform.SetSceneRecursive(s_Persistent);
    }

    // ---- destruction ------------------------------------------------------------------------

    internal static void QueueDestroy(EngineObject obj)
    {
        if (obj is GameObject go)
        {
            if (go.m_DestroyQueued) return;
            go.m_DestroyQueued = true;
        }
        else if (obj is Transform t)
        {
            Debug.Log("Destroying a Transform is not allowed; destroy its object instead: " + t.gameObject.name);
            return;
        }
        s_DestroyQueue.Add(obj);
    }

    internal static void FlushDestroys()
    {
        // Index loop: OnDestroy handlers may destroy more.
        for (int i = 0; i < s_DestroyQueue.Count; i++) DestroyNow(s_DestroyQueue[i]);
        s_DestroyQueue.Clear();
    }

    internal static void DestroyNow(EngineObject obj)
    {
        if (obj.m_Destroyed) return;
        if (obj is GameObject go)
        {
            var tr = go.transform;
            while (tr.childCount > 0)
            {
                var child = tr.GetChild(tr.childCount - 1);
                DestroyNow(child.gameObject);
                tr.DetachChildForDestroy(child);
            }
            go.m_Live = false;
            for (int i = go.m_Components.Count - 1; i >= 0; i--)
            {
                var c = go.m_Components[i];
                if (c.m_Destroyed) continue;
                c.OnRemoved();
                c.m_Destroyed = true;
            }
            go.m_Destroyed = true;
            Routines.StopAllFor(go);
            var parent = tr.parent;
            if (parent != null) parent.DetachChildForDestroy(tr);
            else go.m_Scene.RemoveRoot(go);
        }
        else if (obj is Component c && c is not Transform)
        {
            c.OnRemoved();
            c.m_Destroyed = true;
            c.gameObject.RemoveComponent(c);
        }
    }

    // ---- lookups ---------------------------------------------------------------------------

    static readonly List<Scene> s_All = new();

    static List<Scene> AllScenes()
    {
        s_All.Clear();
        s_All.Add(s_Persistent);
        s_All.AddRange(s_Scenes);
        return s_All;
    }

    internal static T? FindObjectOfType<T>() where T : class
    {
        foreach (var s in AllScenes())
            foreach (var root in s.m_Roots)
            {
                var found = root.GetComponentInChildren<T>(false);
                if (found != null && (found is not Component c || c.gameObject.m_Live)) return found;
            }
        return null;
    }

    internal static void FindObjectsOfType<T>(List<T> results) where T : class
    {
        foreach (var s in AllScenes())
            foreach (var root in s.m_Roots)
                root.GetComponentsInChildren(results, false);
    }

    internal static GameObject? FindByName(string name)
    {
        foreach (var s in AllScenes())
            foreach (var root in s.m_Roots)
            {
                var found = FindIn(root, name);
                if (found != null) return found;
            }
        return null;
    }

    static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.activeInHierarchy) return null;
        if (go.name == name) return go;
        var tr = go.transform;
        for (int i = 0; i < tr.childCount; i++)
        {
            var f = FindIn(tr.GetChild(i).gameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Counts the objects in every loaded scene (children included), for diagnostics and tests.</summary>
    public static int CountObjects()
    {
        int n = 0;
        foreach (var s in AllScenes())
            foreach (var root in s.m_Roots) n += CountTree(root);
        return n;
    }

    static int CountTree(GameObject go)
    {
        int n = 1;
        var tr = go.transform;
        for (int i = 0; i < tr.childCount; i++) n += CountTree(tr.GetChild(i).gameObject);
        return n;
    }

    internal static void ResetState()
    {
        s_Loads.Clear();
        s_DestroyQueue.Clear();
        s_Scenes.Clear();
        s_Persistent = new Scene("DontDestroyOnLoad", true);
        s_Building = null;
        s_Active = NewDefault();
        sceneLoaded = null;
        FrameLoop.ResetState();
    }
}
