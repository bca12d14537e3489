namespace Singoff.Engine;

/// <summary>
/// Sprites to have drawable before they are first shown. A window host makes a sprite's texture the first time it is
/// drawn, which for a vector drawing means rasterising it: a match's characters, notes and effects at once, or an
/// animation's frames one by one as they come up, would each hold a frame back in the middle of play. A caller about
/// to need them (the match, before its countdown) adds them here; the host makes the waiting ones before its next
/// draw. Headless nobody draws, <see cref="active"/> is false and nothing is kept.
/// </summary>
public static class SpriteWarmup
{
    static readonly List<Sprite> s_Waiting = new(256);
    static readonly HashSet<Sprite> s_Queued = new();
    static readonly List<GameObject> s_Roots = new(64);
    static readonly List<SpriteRenderer> s_Renderers = new(256);
    static readonly List<UI.Image> s_Images = new(256);
    static readonly List<Animator> s_Animators = new(32);

    static SpriteWarmup() { World.AddResetHook(Clear); }

    /// <summary>Set by a host that draws (a world reset clears it): sprites added are kept until it makes them.</summary>
    public static bool active { get; set; }

    /// <summary>Sprites added and not yet taken by the host.</summary>
    public static int waiting => s_Waiting.Count;

    /// <summary>
    /// The sprites waiting are all a match will show (<see cref="AddLoadedScenes"/>): the host may let go of the
    /// textures of any others that are not on screen.
    /// </summary>
    public static bool replacesOthers { get; private set; }

    /// <summary>Adds a sprite (once); ignored when nothing draws.</summary>
    public static void Add(Sprite? sprite)
    {
        if (!active || sprite == null || !s_Queued.Add(sprite)) return;
        s_Waiting.Add(sprite);
    }

    /// <summary>
    /// Adds every sprite the loaded scenes can show soon: the sprite renderers', hidden ones included (pooled notes and
    /// effects), and the shown objects' images and animators' frames (the poses to come). Hidden screens and
    /// characters are left out: they are not part of the match, and under software GL each texture is the process's
    /// own memory (taking them in made a match's peak some 90 MB higher).
    /// </summary>
    public static void AddLoadedScenes()
    {
        if (!active) return;
        replacesOthers = true;
        s_Roots.Clear();
        SceneManager.GetPersistentRoots(s_Roots);
        for (int i = 0; i < SceneManager.sceneCount; i++) SceneManager.GetSceneAt(i).GetRootGameObjects(s_Roots);
        for (int i = 0; i < s_Roots.Count; i++) AddHierarchy(s_Roots[i]);
        s_Roots.Clear();
    }

    /// <summary>Adds what <paramref name="root"/> and its children can show soon (see <see cref="AddLoadedScenes"/>).</summary>
    public static void AddHierarchy(GameObject root)
    {
        if (!active) return;
        s_Renderers.Clear();
        s_Images.Clear();
        s_Animators.Clear();
        root.GetComponentsInChildren(s_Renderers, includeInactive: true);
        root.GetComponentsInChildren(s_Images, includeInactive: false);
        root.GetComponentsInChildren(s_Animators, includeInactive: false);
        foreach (var r in s_Renderers) Add(r.sprite);
        foreach (var image in s_Images) Add(image.sprite);
        foreach (var animator in s_Animators)
        {
            if (animator.runtimeAnimatorController is not { } controller) continue;
            foreach (var state in controller.states)
                if (state.frames != null)
                    foreach (var frame in state.frames) Add(frame);
        }
        s_Renderers.Clear();
        s_Images.Clear();
        s_Animators.Clear();
    }

    /// <summary>Takes the next sprite to have made, for the host; false when none waits (the list is then done).</summary>
    public static bool TryTake(out Sprite sprite)
    {
        if (s_Waiting.Count > 0)
        {
            sprite = s_Waiting[^1];
            s_Waiting.RemoveAt(s_Waiting.Count - 1);
            s_Queued.Remove(sprite);
            return true;
        }
        replacesOthers = false;
        sprite = null!;
        return false;
    }

    static void Clear()
    {
        active = false;
        replacesOthers = false;
        s_Waiting.Clear();
        s_Queued.Clear();
    }
}
