using Singoff.Engine;
using Singoff.Game.Services;

namespace Singoff.Game.Match;

/// <summary>
/// A short-lived pooled visual (the lane flashes, the hit burst). Whoever spawns it never gives it back, so it
/// counts its own life down in scaled time (a paused game keeps it showing) and returns itself to its pool.
/// </summary>
public class Effect : Behaviour
{
    /// <summary>Seconds each activation lasts.</summary>
    public float m_DefaultLifeTime = 2f;

    /// <summary>Seconds left in the current activation.</summary>
    public float m_LifeTime = 3f;

    Transform? m_Transform;

    /// <summary>The object's transform, looked up once.</summary>
    public Transform Transform => m_Transform ??= transform;

    /// <summary>Gives the current activation <paramref name="lifeTime"/> seconds; the next one starts from the default again.</summary>
    public virtual void Setup(float lifeTime) => m_LifeTime = lifeTime;

    protected override void OnEnable() => m_LifeTime = m_DefaultLifeTime;

    protected override void Update() => OnRunning();

    protected virtual void OnRunning()
    {
        m_LifeTime -= Time.deltaTime;
        if (m_LifeTime <= 0f) Deactive();
    }

    /// <summary>Returns the effect to its pool; an effect that is already inactive is left alone, so it never goes back twice.</summary>
    public void Deactive()
    {
        if (!gameObject.activeInHierarchy) return;
        var prefabs = PrefabManager.Instance;
        if (prefabs != null) prefabs.DespawnPool(gameObject);
        else SimplePool.Despawn(gameObject);
    }
}
