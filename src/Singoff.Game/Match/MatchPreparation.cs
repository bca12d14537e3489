namespace Singoff.Game.Match;

/// <summary>
/// The work a match waits for before its countdown rather than during it, set by the layer that owns the work (the
/// scenes install the song cache's here).
/// </summary>
public static class MatchPreparation
{
    static MatchPreparation() { Engine.World.AddResetHook(() => settleAudio = null); }

    /// <summary>
    /// Waits for the sound work a first play left behind (cache files still being written from a render's buffers)
    /// and tells whether a render ran since the last call: the collection before the countdown then also compacts the
    /// large objects and gives the freed memory back. Null: nothing to wait for.
    /// </summary>
    public static Func<bool>? settleAudio;

    /// <summary>The most a countdown waits for the textures of its match to be made (<see cref="Engine.SpriteWarmup"/>).</summary>
    public const double MaxWarmupSeconds = 3.0;
}
