using System.Numerics;
using Singoff.Engine;

namespace Singoff.Game.Services;

/// <summary>
/// A growable list of UI items made from one template under one parent. Items are never removed; the owning screen
/// shows or hides them.
/// </summary>
public class MiniPool<T> : List<T> where T : Component
{
    /// <summary>What a new item is copied from.</summary>
    public Template? prefab;

    /// <summary>Where new items are placed (the scene root when null).</summary>
    public Transform? parent;

    /// <summary>Stores the template and parent, then grows to at least <paramref name="amount"/> items.</summary>
    public void Init(int amount, Template prefab, Transform? parent)
    {
        this.prefab = prefab;
        this.parent = parent;
        Init(amount);
    }

    /// <summary>Grows to at least <paramref name="amount"/> items with the stored template and parent.</summary>
    public void Init(int amount)
    {
        while (Count < amount) AddNewItem();
    }

    /// <summary>Copies the template under the parent at scale 1 and appends its <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidOperationException">No template is set, or its copy has no <typeparamref name="T"/>.</exception>
    public T AddNewItem()
    {
        if (prefab == null)
            throw new InvalidOperationException("MiniPool<" + typeof(T).Name + ">.AddNewItem: no template set");
        var go = EngineObject.Instantiate(prefab, parent);
        go.transform.localScale = Vector3.One;
        var item = go.GetComponent<T>();
        if (item == null)
        {
            EngineObject.DestroyImmediate(go);
            throw new InvalidOperationException("MiniPool<" + typeof(T).Name + ">.AddNewItem: template \"" + prefab.name +
                "\" has no " + typeof(T).Name + " on its root");
        }
        Add(item);
        return item;
    }
}
