using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Swims (or sails) its object round a closed loop of points for ever, at a steady speed, turning
/// smoothly towards the next point; a kinematic body is moved through the physics step so it pushes
/// what it meets. It starts towards the point of the loop nearest to where it is placed.
/// </summary>
public sealed class SwimPatrol : Behaviour
{
    public Vector3[] points = Array.Empty<Vector3>();
    /// <summary>Metres per second.</summary>
    public float speed = 3f;
    /// <summary>Degrees per second.</summary>
    public float turnSpeed = 45f;
    /// <summary>How near a point counts as reached.</summary>
    public float arriveDistance = 3f;

    Rigidbody? body;
    int next = -1;

    public int NextPoint => next;

    protected override void Start()
    {
        body = GetComponent<Rigidbody>();
        if (points.Length < 2)
        {
            Log.Warning("SwimPatrol > " + Name + " has no loop to swim");
            Enabled = false;
            return;
        }
        next = Nearest(Transform.Position);
    }

    int Nearest(Vector3 p)
    {
        int best = 0;
        float bestSq = float.MaxValue;
        for (int i = 0; i < points.Length; i++)
        {
            float d = Vector3.DistanceSquared(Flat(points[i]), Flat(p));
            if (d < bestSq) { bestSq = d; best = i; }
        }
        return best;
    }

    protected override void FixedUpdate()
    {
        if (next < 0) return;
        float dt = Time.FixedDeltaTime;
        var position = Transform.Position;
        var to = Flat(points[next] - position);
        if (to.LengthSquared() <= arriveDistance * arriveDistance)
        {
            next = (next + 1) % points.Length;
            to = Flat(points[next] - position);
        }

        var rotation = Transform.Rotation;
        if (to.LengthSquared() > 1e-6f)
        {
            var want = MathUtil.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
            float angle = MathUtil.Angle(rotation, want);
            float t = angle <= 1e-3f ? 1f : MathF.Min(1f, turnSpeed * dt / angle);
            rotation = Quaternion.Slerp(rotation, want, t);
        }
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var step = Flat(forward) * (speed * dt);
        // keep to the loop's height: sharks stay under the surface, boats on it
        var target = new Vector3(position.X + step.X, points[next].Y, position.Z + step.Z);

        if (body.IsAlive() && body.IsKinematic)
        {
            body.MovePosition(target);
            body.MoveRotation(rotation);
        }
        else Transform.SetPositionAndRotation(target, rotation);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
