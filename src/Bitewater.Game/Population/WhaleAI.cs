using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>Makes a whale circle a fixed centre, aiming 18 degrees further round each time it nears its target.</summary>
public class WhaleAI : Behaviour
{
    public const float AngleStep = 18f;

    /// <summary>Forward speed factor (the whale swims at half of it) and the arrival distance.</summary>
    public float swimSpeed = 10f;
    public float turnSpeed = 5f;
    public Transform? swimAroundPoint;
    public float swimRadius;
    public float swimAngle;
    public Vector3 targetSwimPoint;

    protected override void OnEnable()
    {
        if (swimAroundPoint is null) return;
        DetectClosestSwimPoint(Transform.Position);
    }

    /// <summary>Aims at the point of the circle nearest to <paramref name="self"/>.</summary>
    public void DetectClosestSwimPoint(Vector3 self)
    {
        if (swimAroundPoint is null) return;
        var c = swimAroundPoint.Position;
        float dx = self.X - c.X, dz = self.Z - c.Z;
        float len = MathF.Sqrt(dx * dx + dz * dz);
        // at the centre itself every point of the circle is as near: take the one along world x
        if (len < 1e-5f) { dx = 1f; dz = 0f; len = 1f; }
        targetSwimPoint = new Vector3(c.X + swimRadius * dx / len, c.Y, c.Z + swimRadius * dz / len);
        swimAngle = MathUtil.Angle(targetSwimPoint - c, Vector3.UnitZ) + 90f;
    }

    public void FindNextSwimPoint()
    {
        if (swimAroundPoint is null) return;
        var c = swimAroundPoint.Position;
        swimAngle += AngleStep;
        float a = swimAngle * MathF.PI / 180f;
        targetSwimPoint = new Vector3(c.X + swimRadius * MathF.Cos(a), targetSwimPoint.Y, c.Z + swimRadius * MathF.Sin(a));
    }

    protected override void FixedUpdate()
    {
        if (swimAroundPoint is null) return;
        float dt = Time.FixedDeltaTime;
        var position = Transform.Position;
        var toTarget = targetSwimPoint - position;
        var dir = toTarget.NormalizedOrZero();
        if (toTarget.Length() <= swimSpeed) FindNextSwimPoint();
        var flat = new Vector3(dir.X, 0f, dir.Z);
        var rotation = Transform.Rotation;
        if (flat.LengthSquared() > 1e-8f) rotation = Quaternion.Slerp(rotation, MathUtil.LookRotation(flat), MathUtil.Clamp01(dt * turnSpeed));
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Transform.SetPositionAndRotation(position + forward * swimSpeed * dt / 2f, rotation);
    }
}
