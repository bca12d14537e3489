using System.Numerics;

namespace Singoff.Engine;

/// <summary>
/// Position, rotation (degrees about the z axis: the world is 2D) and scale of an object,
/// relative to its parent. World values are composed through the parents on demand.
/// </summary>
public sealed class Transform : Component
{
    Vector3 m_LocalPosition;
    float m_LocalAngle;
    Vector3 m_LocalScale = Vector3.One;
    Transform? m_Parent;
    readonly List<Transform> m_Children = new(0);

    public Vector3 localPosition
    {
        get => m_LocalPosition;
        set => m_LocalPosition = value;
    }

    /// <summary>World position.</summary>
    public Vector3 position
    {
        get => m_Parent == null ? m_LocalPosition : m_Parent.TransformPoint(m_LocalPosition);
        set => m_LocalPosition = m_Parent == null ? value : m_Parent.InverseTransformPoint(value);
    }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float localAngle
    {
        get => m_LocalAngle;
        set => m_LocalAngle = value;
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float angle
    {
        get => m_Parent == null ? m_LocalAngle : m_Parent.angle + m_LocalAngle;
        set => m_LocalAngle = m_Parent == null ? value : value - m_Parent.angle;
    }

    /// <summary>Rotation as Euler angles (only z is used in this 2D world).</summary>
    public Vector3 localEulerAngles
    {
        get => new(0f, 0f, m_LocalAngle);
        set => m_LocalAngle = value.Z;
    }

    public Vector3 eulerAngles
    {
        get => new(0f, 0f, angle);
        set => angle = value.Z;
    }

    public Vector3 localScale
    {
        get => m_LocalScale;
        set => m_LocalScale = value;
    }

    /// <summary>The scale in the world: the product of all scales up the hierarchy.</summary>
    public Vector3 lossyScale => m_Parent == null ? m_LocalScale : m_Parent.lossyScale * m_LocalScale;

    public Transform? parent
    {
        get => m_Parent;
        set => SetParent(value, true);
    }

    /// <summary>The topmost transform of the hierarchy.</summary>
    public Transform root
    {
        get
        {
            var t = this;
            while (t.m_Parent != null) t = t.m_Parent;
            return t;
        }
    }

    public int childCount => m_Children.Count;

    public Transform GetChild(int index) => m_Children[index];

    /// <summary>The direct child with this name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current!.m_Children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public int GetSiblingIndex() => m_Parent == null ? gameObject.scene.RootIndex(gameObject) : m_Parent.m_Children.IndexOf(this);

    /// <summary>Moves this transform to the end of its parent's children (drawn last, on top, in the UI).</summary>
    public void SetAsLastSibling()
    {
        if (m_Parent == null) return;
        m_Parent.m_Children.Remove(this);
        m_Parent.m_Children.Add(this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetSiblingIndex(int index)
    {
        if (m_Parent == null) return;
        m_Parent.m_Children.Remove(this);
        m_Parent.m_Children.Insert(Math.Clamp(index, 0, m_Parent.m_Children.Count), this);
    }

    /// <summary>
    /// Reparents this transform. With <paramref name="worldPositionStays"/> the world position,
    /// rotation and scale are kept; otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == m_Parent) return;
        for (var p = newParent; p != null; p = p.m_Parent)
            if (p == this) throw new InvalidOperationException("Cannot parent " + gameObject.name + " under its own child");
        Vector3 worldPos = position;
        float worldAngle = angle;
        Vector3 worldScale = lossyScale;
        var go = gameObject;
        if (m_Parent != null) m_Parent.m_Children.Remove(this);
        else go.scene.RemoveRoot(go);
        m_Parent = newParent;
        if (newParent != null)
        {
            newParent.m_Children.Add(this);
            var scene = newParent.gameObject.scene;
            if (go.scene != scene) SetSceneRecursive(scene);
        }
        else go.scene.AddRoot(go);
        if (worldPositionStays)
        {
            position = worldPos;
            angle = worldAngle;
            var ps = newParent?.lossyScale ?? Vector3.One;
            m_LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        go.RefreshHierarchy();
    }

    static float Div(float a, float b) => b == 0f ? a : a / b;

    internal void SetSceneRecursive(Scene scene)
    {
        gameObject.m_Scene = scene;
        foreach (var c in m_Children) c.SetSceneRecursive(scene);
        gameObject.RefreshLive();
    }

    internal void DetachChildForDestroy(Transform child) => m_Children.Remove(child);

    /// <summary>Turns a point local to this transform into a world point.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var s = m_LocalScale;
        float x = local.X * s.X, y = local.Y * s.Y;
        if (m_LocalAngle != 0f)
        {
            float r = m_LocalAngle * (MathF.PI / 180f);
            float cos = MathF.Cos(r), sin = MathF.Sin(r);
            (x, y) = (x * cos - y * sin, x * sin + y * cos);
        }
        var p = new Vector3(m_LocalPosition.X + x, m_LocalPosition.Y + y, m_LocalPosition.Z + local.Z * s.Z);
        return m_Parent == null ? p : m_Parent.TransformPoint(p);
    }

    /// <summary>Turns a world point into a point local to this transform.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = m_Parent == null ? world : m_Parent.InverseTransformPoint(world);
        float x = p.X - m_LocalPosition.X, y = p.Y - m_LocalPosition.Y;
        if (m_LocalAngle != 0f)
        {
            float r = -m_LocalAngle * (MathF.PI / 180f);
            float cos = MathF.Cos(r), sin = MathF.Sin(r);
            (x, y) = (x * cos - y * sin, x * sin + y * cos);
        }
        var s = m_LocalScale;
        return new Vector3(Div(x, s.X), Div(y, s.Y), Div(p.Z - m_LocalPosition.Z, s.Z));
    }

    /// <summary>Moves the transform by a world offset.</summary>
    public void Translate(Vector3 offset) => position += offset;

    /// <summary>Turns the transform by an angle in degrees about z.</summary>
    public void Rotate(float degrees) => m_LocalAngle += degrees;
}
