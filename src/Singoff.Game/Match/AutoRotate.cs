using System.Numerics;
using Singoff.Engine;

namespace Singoff.Game.Match;

/// <summary>A decoration that spins by <see cref="rotation"/> × <see cref="speed"/> degrees per second of game time.</summary>
public class AutoRotate : Behaviour
{
    /// <summary>Euler angles in degrees per second per unit of <see cref="speed"/>.</summary>
    public Vector3 rotation;
    public float speed = 1f;
    public Space space = Space.Self;

    protected override void Update()
    {
        // The world is flat: only the turn about z shows, and about z the object's axes and the world's agree.
        float degrees = rotation.Z * speed * Time.deltaTime;
        if (degrees != 0f) transform.Rotate(degrees);
    }
}
