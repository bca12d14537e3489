using Singoff.Engine;

namespace Singoff.Game.Tests.Services;

/// <summary>A component on test templates: counts its wake-ups and says which template built it.</summary>
public sealed class PoolProbe : Behaviour
{
    public string source = "";
    public int enables;
    public int disables;

    protected override void OnEnable() => enables++;

    protected override void OnDisable() => disables++;

    public static Template Make(string name, string? source = null) =>
        new(name, root => root.AddComponent<PoolProbe>().source = source ?? name);
}
