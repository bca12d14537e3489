using System.Numerics;
using Singoff.Engine;
using Singoff.Game.Art;
using Singoff.Game.Match;
using Singoff.Game.SongData;

namespace Singoff.Game.Scenes;

/// <summary>
/// The singers on the stage: the opponents' templates at "Characters/" + key, and the recipe the match scene also
/// uses for the player and the partner. The root keeps scale (1, 1, 1), so the driver can mirror an opponent with
/// (-1, 1, 1); the size is on the art child, which carries the sprite and the animator (an animator shows its frames
/// on its own object's renderer).
/// </summary>
public static class CharacterTemplates
{
    /// <summary>Where the driver loads an opponent's template from, before the key.</summary>
    public const string PathPrefix = "Characters/";

    /// <summary>Scale of the art child: a 512-pixel figure canvas stands about 14.8 world units tall.</summary>
    public const float ArtScale = 4.9f;

    /// <summary>Sorting order of a singer standing at the front of the stage.</summary>
    public const int SortingOrder = 2;

    /// <summary>
    /// Registers a template for every opponent of the week table but the partner, who is a scene object. A world
    /// reset forgets templates, so this runs in the first scene's build.
    /// </summary>
    public static void RegisterAll()
    {
        foreach (var boss in Opponents.BossDatas())
        {
            if (string.Equals(boss.bossPrefabName, WeekTable.PartnerKey, StringComparison.OrdinalIgnoreCase)) continue;
            Resources.RegisterTemplate(PathPrefix + boss.bossPrefabName, Template(boss.bossPrefabName));
        }
    }

    /// <summary>The opponent template of <paramref name="key"/>, in its plain look (the driver gives it its record's animations).</summary>
    public static Template Template(string key) => new(key, root => Dress(root, key, CharacterOutfit.Plain, ArtScale, SortingOrder));

    /// <summary>
    /// Makes <paramref name="root"/> the singer <paramref name="key"/>: a <see cref="Character"/> on the root, and an
    /// "Art" child scaled by <paramref name="artScale"/> with the idle pose and the look's animations.
    /// </summary>
    public static Character Dress(GameObject root, string key, CharacterOutfit outfit, float artScale, int sortingOrder)
    {
        var art = new GameObject("Art");
        art.transform.SetParent(root.transform, false);
        art.transform.localScale = new Vector3(artScale, artScale, 1f);
        var renderer = art.AddComponent<SpriteRenderer>();
        renderer.sprite = CharacterArt.Pose(key, outfit, CharacterPose.Idle);
        renderer.sortingOrder = sortingOrder;
        var animator = art.AddComponent<Animator>();
        animator.runtimeAnimatorController = CharacterAnimations.Controller(key, outfit);

        var character = root.AddComponent<Character>();
        character.m_BossName = key;
        character.m_LeftTrigger = CharacterAnimations.Left;
        character.m_DownTrigger = CharacterAnimations.Down;
        character.m_UpTrigger = CharacterAnimations.Up;
        character.m_RightTrigger = CharacterAnimations.Right;
        character.m_Animator = animator;
        return character;
    }
}
