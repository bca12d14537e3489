using System.Numerics;

namespace Singoff.Engine;

/// <summary>
/// Base of everything that lives in a scene (objects and their components): a name, an id,
/// and the static helpers to create, copy, keep and destroy objects.
/// </summary>
public abstract class EngineObject
{
    static int s_NextId;

    /// <summary>The object's name, shown in logs.</summary>
    public string name = "";

    internal bool m_Destroyed;

    protected EngineObject()
    {
        instanceId = Interlocked.Increment(ref s_NextId);
    }

    /// <summary>A number unique to this object in the process.</summary>
    public int instanceId { get; }

    /// <summary>True once the object has been destroyed (its callbacks no longer run).</summary>
    public bool isDestroyed => m_Destroyed;

    /// <summary>True for a live reference: not null and not destroyed.</summary>
    public static bool IsAlive(EngineObject? obj) => obj != null && !obj.m_Destroyed;

    /// <summary>
    /// Destroys an object (with its children) or a component at the end of the current frame,
    /// or after <paramref name="delay"/> seconds of scaled time.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj == null || obj.m_Destroyed) return;
        if (delay > 0f) Routines.ScheduleDestroy(obj, delay);
        else SceneManager.QueueDestroy(obj);
    }

    /// <summary>Destroys at once, without waiting for the end of the frame.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj == null || obj.m_Destroyed) return;
        SceneManager.DestroyNow(obj);
    }

    /// <summary>Creates a new object from a template, at the root of the current scene or under <paramref name="parent"/>.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null) =>
        template.Create(parent, null, 0f);

    /// <summary>Creates a new object from a template at a world position and rotation (degrees about z).</summary>
    public static GameObject Instantiate(Template template, Vector3 position, float rotation, Transform? parent = null) =>
        template.Create(parent, position, rotation);

    /// <summary>Keeps the object's root (and so the object) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        GameObject? go = obj switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go == null || go.m_Destroyed) return;
        SceneManager.MoveToPersistent(go.transform.root.gameObject);
    }

    /// <summary>The first live component of type <typeparamref name="T"/> on an active object, or null.</summary>
    public static T? FindObjectOfType<T>() where T : class => SceneManager.FindObjectOfType<T>();

    /// <summary>Appends every component of type <typeparamref name="T"/> on active objects to <paramref name="results"/>.</summary>
    public static void FindObjectsOfType<T>(List<T> results) where T : class => SceneManager.FindObjectsOfType(results);

    public override string ToString() => name + " (" + GetType().Name + ")";
}
