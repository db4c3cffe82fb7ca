using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Walks a small creature round a closed loop of waypoints: it turns on the spot towards the next point,
/// then walks straight to it. Once its body is no longer kinematic (it was knocked loose), the walker
/// leaves and physics has the creature.
/// </summary>
public class SpiderController : Behaviour
{
    public Transform?[] walkPoints = Array.Empty<Transform?>();
    public float walkSpeed = 5f;
    public float turnSpeed = 10f;
    public int targetPointIndex;
    public Transform? targetPoint;

    Rigidbody? body;

    protected override void Start()
    {
        if ((walkPoints?.Length ?? 0) < 2)
        {
            Log.Warning("SpiderController > need at least 2 points to play");
            GameObject.Destroy(GameObject);
            return;
        }
        body = GetComponent<Rigidbody>();
        targetPoint = walkPoints![targetPointIndex];
    }

    protected override void Update()
    {
        if (body.IsAlive() && !body.IsKinematic)
        {
            // knocked loose: from now on the creature is a plain physics body
            GameObject.Destroy(this);
            Enabled = false;
            return;
        }
        if (!targetPoint.IsAlive()) return;
        float dt = Time.DeltaTime;
        var to = targetPoint.Position - Transform.Position;
        if (to.LengthSquared() < 1e-12f) { Advance(); return; }
        var d = Vector3.Normalize(to);
        float a = MathUtil.Angle(d, Transform.Forward);
        if (a > 0.1f)
        {
            Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, MathUtil.LookRotation(d), turnSpeed * dt);
            return;
        }
        Transform.Position += Transform.Forward * (walkSpeed * dt);
        if (Vector3.Distance(Transform.Position, targetPoint.Position) < walkSpeed * Time.FixedDeltaTime) Advance();
    }

    void Advance()
    {
        targetPointIndex = (targetPointIndex + 1) % walkPoints.Length;
        targetPoint = walkPoints[targetPointIndex];
    }
}
