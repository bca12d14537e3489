namespace Singoff.Game.Art;

/// <summary>The drawn poses of a singer: standing, singing towards each lane, and flinching when hit.</summary>
public enum CharacterPose
{
    Idle,
    Left,
    Down,
    Up,
    Right,
    GetHit,
}
