using Singoff.Engine;

namespace Singoff.Game.Art;

/// <summary>
/// An animator controller per character and outfit: a breathing "Idle" loop, the four singing states "Left", "Down",
/// "Up", "Right" and the flinch "GetHit", each reached from any state by the trigger of the same name (so a
/// character's lane triggers are simply the lane names) and each going back to Idle when it ends. Controllers hold
/// no per-object state, so one per look is made and shared.
/// </summary>
public static class CharacterAnimations
{
    public const string Idle = "Idle";
    public const string Left = "Left";
    public const string Down = "Down";
    public const string Up = "Up";
    public const string Right = "Right";
    public const string GetHit = "GetHit";

    /// <summary>Seconds a singing pose is held before the idle loop comes back.</summary>
    public const float SingLength = 0.5f;

    /// <summary>Seconds the flinch lasts.</summary>
    public const float HitLength = 0.45f;

    static readonly Dictionary<string, AnimatorController> s_Controllers = new(StringComparer.Ordinal);
    static readonly object s_Lock = new();

    /// <summary>The state (and trigger) name of a pose.</summary>
    public static string StateOf(CharacterPose pose) => pose switch
    {
        CharacterPose.Idle => Idle,
        CharacterPose.Left => Left,
        CharacterPose.Down => Down,
        CharacterPose.Up => Up,
        CharacterPose.Right => Right,
        CharacterPose.GetHit => GetHit,
        _ => throw new ArgumentOutOfRangeException(nameof(pose), pose, "not a character pose"),
    };

    /// <summary>The shared controller of <paramref name="key"/> in <paramref name="outfit"/>.</summary>
    /// <exception cref="ArgumentException">Not a character key.</exception>
    public static AnimatorController Controller(string key, CharacterOutfit outfit = CharacterOutfit.Plain)
    {
        var worn = CharacterArt.HasThemedOutfit(key) ? outfit : CharacterOutfit.Plain;
        string name = key + "/" + worn;
        lock (s_Lock)
        {
            if (s_Controllers.TryGetValue(name, out var known)) return known;
            var c = Build(name, key, worn);
            s_Controllers[name] = c;
            return c;
        }
    }

    static AnimatorController Build(string name, string key, CharacterOutfit outfit)
    {
        var c = new AnimatorController(name) { defaultState = Idle };
        var idle = c.AddState(Idle, loop: true);
        idle.frames = CharacterArt.IdleFrames(key, outfit);
        idle.frameRate = 2.5f;
        foreach (var pose in new[] { CharacterPose.Left, CharacterPose.Down, CharacterPose.Up, CharacterPose.Right, CharacterPose.GetHit })
        {
            string state = StateOf(pose);
            var s = c.AddState(state, pose == CharacterPose.GetHit ? HitLength : SingLength);
            s.frames = new[] { CharacterArt.Pose(key, outfit, pose) };
            s.next = Idle;
            c.AddAnyStateTransition(state, state);
        }
        c.Validate();
        return c;
    }
}
