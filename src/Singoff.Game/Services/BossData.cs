using Singoff.Engine;

namespace Singoff.Game.Services;

/// <summary>How one opponent is presented; records are set on <see cref="PrefabManager"/> in the scene.</summary>
public sealed class BossData
{
    /// <summary>The opponent's name as shown.</summary>
    public string realName = "";

    /// <summary>Lookup key, matched against a song's boss name ignoring letter case.</summary>
    public string name = "";

    /// <summary>The character template, loaded from "Characters/" + this name.</summary>
    public string bossPrefabName = "";

    /// <summary>Stage background of this opponent's matches.</summary>
    public Sprite? background;

    /// <summary>Avatar in song rows, the pre-start panel and the win screen.</summary>
    public Sprite? bossAvatar;

    /// <summary>Icon on the in-game point bar.</summary>
    public Sprite? bossIcon;

    /// <summary>Portrait on the story screen.</summary>
    public Sprite? bossSprite;

    /// <summary>Animations given to the opponent's character in a match.</summary>
    public AnimatorController? animatorController;
}
