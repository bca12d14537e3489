using System.Numerics;

namespace Singoff.Game.Art;

/// <summary>How a mouth is drawn.</summary>
internal enum MouthShape { Smile, Open, Wide, Oh, Grimace }

/// <summary>
/// The joint angles and face of one pose. Angles are degrees: a limb at 0 hangs straight down, 90 points forward
/// (right, where every figure faces), 180 straight up, -90 backwards; lean and head tilt turn clockwise.
/// </summary>
internal struct PoseRig
{
    public float lean, hipDx, hipDy, lift, stance, headTilt;
    public float nearShoulder, nearElbow, farShoulder, farElbow;
    public MouthShape mouth;
    public bool squint;
    public Vector2 gaze;

    /// <summary>Brow lift in pixels; negative frowns.</summary>
    public float brow;

    /// <summary>Extra turn of held props, degrees.</summary>
    public float propTilt;

    /// <summary>0 closed to 1 wide open: the bellows of an accordion.</summary>
    public float squeeze;

    public bool singing, hit;
}

/// <summary>The pose table every figure shares; looks add their own props and clothes on top.</summary>
internal static class CharacterPoses
{
    /// <summary>The rig of <paramref name="pose"/>; frame 1 of <see cref="CharacterPose.Idle"/> is the breath between.</summary>
    public static PoseRig Rig(CharacterPose pose, int frame = 0) => pose switch
    {
        CharacterPose.Idle when frame == 1 => new PoseRig
        {
            hipDy = 4f, stance = 8f, headTilt = 3f, nearShoulder = 10f, nearElbow = 46f, farShoulder = -2f, farElbow = 108f,
            mouth = MouthShape.Smile, gaze = new Vector2(0.4f, 0.1f), squeeze = 0.35f,
        },
        CharacterPose.Idle => new PoseRig
        {
            stance = 8f, headTilt = 1f, nearShoulder = 14f, nearElbow = 40f, farShoulder = -5f, farElbow = 115f,
            mouth = MouthShape.Smile, gaze = new Vector2(0.4f, 0f), squeeze = 0.55f,
        },
        CharacterPose.Left => new PoseRig
        {
            lean = -9f, hipDx = -10f, stance = 20f, headTilt = -8f, nearShoulder = -98f, nearElbow = -14f, farShoulder = 16f, farElbow = 74f,
            mouth = MouthShape.Open, gaze = new Vector2(-1f, -0.1f), brow = 3f, propTilt = -22f, squeeze = 1f, singing = true,
        },
        CharacterPose.Right => new PoseRig
        {
            lean = 10f, hipDx = 10f, stance = 18f, headTilt = 7f, nearShoulder = 96f, nearElbow = 10f, farShoulder = 50f, farElbow = 44f,
            mouth = MouthShape.Open, gaze = new Vector2(1f, 0f), brow = 3f, propTilt = 22f, squeeze = 0.15f, singing = true,
        },
        CharacterPose.Up => new PoseRig
        {
            lean = -3f, hipDy = -10f, lift = 10f, stance = 6f, headTilt = -14f, nearShoulder = 196f, nearElbow = -8f, farShoulder = 64f, farElbow = 60f,
            mouth = MouthShape.Wide, gaze = new Vector2(0.4f, -1f), brow = 5f, propTilt = -10f, squeeze = 0.8f, singing = true,
        },
        CharacterPose.Down => new PoseRig
        {
            lean = 12f, hipDy = 26f, stance = 30f, headTilt = 13f, nearShoulder = 26f, nearElbow = -22f, farShoulder = 40f, farElbow = 40f,
            mouth = MouthShape.Oh, gaze = new Vector2(0.4f, 1f), brow = -2f, propTilt = 16f, squeeze = 0.3f, singing = true,
        },
        CharacterPose.GetHit => new PoseRig
        {
            lean = -15f, hipDx = -16f, stance = 16f, headTilt = -16f, nearShoulder = -140f, nearElbow = -36f, farShoulder = -50f, farElbow = -40f,
            mouth = MouthShape.Grimace, squint = true, brow = 4f, propTilt = -36f, squeeze = 0.6f, hit = true,
        },
        _ => throw new ArgumentOutOfRangeException(nameof(pose), pose, "not a character pose"),
    };
}
