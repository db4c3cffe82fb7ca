using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>Spins its object steadily about one axis.</summary>
public class ObjectRotator : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float speed = 1f;
    public Vector3 axis = Vector3.UnitZ;
    public Space rotationSpace = Space.Self;

    protected override void Update()
    {
        if (axis.LengthSquared() == 0f) return; // no axis, nothing to spin about
        Transform.Rotate(axis, speed * Time.DeltaTime, rotationSpace);
    }
}
