using System.Numerics;

namespace Singoff.Engine;

/// <summary>
/// A key of an animation state: a value at a normalised time (0 = the state's start, 1 = its end). Values between
/// keys are interpolated linearly; before the first and after the last key the nearest key holds.
/// Angle and alpha keys read <c>value.X</c>.
/// </summary>
public readonly record struct Keyframe(float time, Vector3 value)
{
    /// <summary>A key with the same value on every axis: a uniform scale, or an angle or alpha.</summary>
    public Keyframe(float time, float value) : this(time, new Vector3(value)) { }

    /// <summary>The value of a key track at normalised time <paramref name="t"/>.</summary>
    public static Vector3 Sample(Keyframe[] keys, float t)
    {
        if (t <= keys[0].time) return keys[0].value;
        for (int i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (t > b.time) continue;
            var a = keys[i - 1];
            float span = b.time - a.time;
            return span <= 0f ? b.value : Vector3.Lerp(a.value, b.value, (t - a.time) / span);
        }
        return keys[^1].value;
    }
}
