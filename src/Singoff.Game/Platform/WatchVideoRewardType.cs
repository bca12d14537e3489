namespace Singoff.Game.Platform;

/// <summary>What a rewarded advertisement pays for; the value name travels with the reward analytics event.</summary>
public enum WatchVideoRewardType
{
    NONE = 0,
    X3_COIN = 1,
    ADD_COIN = 2,
    UNLOCK_SONG = 3,
}
