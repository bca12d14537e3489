namespace Singoff.Engine;

/// <summary>
/// Gamepad buttons by place, not by label: the face buttons are named by where they sit (FaceDown is A on one layout,
/// Cross on another). The d-pad and the face buttons run left, down, up, right, the order of the lanes.
/// </summary>
public enum GamepadButton
{
    /// <summary>No button (a button the host does not know).</summary>
    None = -1,
    DpadLeft = 0,
    DpadDown = 1,
    DpadUp = 2,
    DpadRight = 3,
    /// <summary>X / Square.</summary>
    FaceLeft = 4,
    /// <summary>A / Cross.</summary>
    FaceDown = 5,
    /// <summary>Y / Triangle.</summary>
    FaceUp = 6,
    /// <summary>B / Circle.</summary>
    FaceRight = 7,
    LeftShoulder = 8,
    RightShoulder = 9,
    LeftTrigger = 10,
    RightTrigger = 11,
    /// <summary>Back / Select / Share.</summary>
    Select = 12,
    /// <summary>Start / Options / Menu.</summary>
    Start = 13,
    LeftStick = 14,
    RightStick = 15,
}
