using Singoff.Engine;

namespace Singoff.Game.Services;

/// <summary>The shared start of the guarded process-wide services.</summary>
public static class Singleton
{
    /// <summary>
    /// Claims <paramref name="slot"/> for <paramref name="self"/> and keeps its object across scene loads, unless a
    /// live instance holds the slot already: then the newcomer destroys its own object at once and false is returned.
    /// </summary>
    public static bool ClaimGuarded<T>(ref T? slot, T self) where T : Behaviour
    {
        if (EngineObject.IsAlive(slot) && slot != self)
        {
            EngineObject.DestroyImmediate(self.gameObject);
            return false;
        }
        slot = self;
        EngineObject.DontDestroyOnLoad(self.gameObject);
        return true;
    }
}
