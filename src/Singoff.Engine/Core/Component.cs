namespace Singoff.Engine;

/// <summary>A part attached to a <see cref="GameObject"/>. Behaviours are the components with callbacks.</summary>
public abstract class Component : EngineObject
{
    GameObject? m_GameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject => m_GameObject ?? throw new InvalidOperationException(GetType().Name + " is not attached to an object");

    /// <summary>The transform of the object this component is attached to.</summary>
    public Transform transform => gameObject.transform;

    /// <summary>The object's tag.</summary>
    public string tag => gameObject.tag;

    internal void Attach(GameObject go)
    {
        m_GameObject = go;
        name = go.name;
    }

    /// <summary>"Object/Component", the name used in logs.</summary>
    public string logName => (m_GameObject?.name ?? "?") + "/" + GetType().Name;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    /// <summary>Called when the component is removed or its object destroyed, before it is detached.</summary>
    internal virtual void OnRemoved() { }

    /// <summary>Called by the engine when the object's live state changes (active in a loaded scene).</summary>
    internal virtual void OnLiveChanged(bool live) { }
}
