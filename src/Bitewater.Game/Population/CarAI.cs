using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Drives an ambient car from node to node of a road graph, always towards one point and knowing the one after
/// it, keeping to a lane by an offset in each road segment's own frame. At each node it takes a random onward
/// road that does not turn back. When the player touches it, it stops driving for good and is flung away.
/// </summary>
public class CarAI : Behaviour
{
    public bool debugOutput;
    public Vector3 ridePosition;
    public Vector3 nextPosition;
    public NavNode? nextNode;
    public int graphIndex;
    public PointGraph? linkedGraph;
    /// <summary>Lane offset in a segment's frame: x to the right of travel, y up, z along it.</summary>
    public Vector3 roadLaneOffset;
    public float nodePickChance = 0.5f;
    public float nodeApproachDistanceSq = 100f;
    public float accelerationSpeed = 1f;
    public float turnSmoothing = 2f;
    public bool aiEnabled = true;

    BodyStepper stepper;
    Rigidbody? body;
    int drivingLayer;

    protected override void Awake()
    {
        stepper = new BodyStepper(this);
        body = GetComponent<Rigidbody>();
        drivingLayer = GameObject.Layer;
    }

    protected override void OnEnable()
    {
        if (linkedGraph is null)
        {
            linkedGraph = NavigationSystem.Active?.GetGraph(graphIndex);
            if (linkedGraph is null)
            {
                GameObject.SetActive(false);
                Log.Error("CarAI > can't find nav graph #" + graphIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            }
        }
        // a car that was knocked about drives again as it was made
        GameObject.Layer = drivingLayer;
        if (body is not null) body.IsKinematic = true;
        stepper.Reset();
        aiEnabled = true;
        AlignCar();
    }

    protected override void OnDisable()
    {
        Transform.Position = Vector3.Zero;
        ridePosition = Vector3.Zero;
    }

    /// <summary>Seats the car on the nearest road and chooses its first two targets.</summary>
    public void AlignCar()
    {
        var p = GetNearestNodePosition(Transform.Position, out var n);
        var r = n is null ? null : Choose(n, Vector3.Zero, Vector3.Zero, test: false);
        if (n is null || r is null) { Stop(n); return; }

        var facing = (r.Position - p).NormalizedOrZero();
        var rotation = facing == Vector3.Zero ? Transform.Rotation : MathUtil.LookRotation(facing);
        var seat = p + Vector3.Transform(roadLaneOffset, rotation);
        ridePosition = r.Position + Vector3.Transform(roadLaneOffset, rotation);
        seat = Vector3.Lerp(seat, ridePosition, Rand.Range(0.1f, 0.9f));
        Transform.SetPositionAndRotation(seat, rotation);

        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        nextNode = Choose(r, ridePosition, forward, test: true);
        if (nextNode is null) { Stop(r); return; }
        var d = (nextNode.Position - r.Position).NormalizedOrZero();
        nextPosition = nextNode.Position + LaneOffset(d);
        if (Vector3.Dot(forward, d) < 0.5f) ridePosition += LaneOffset(d);
    }

    /// <summary>Moves on one node: the next point becomes the target and a new one is chosen after it.</summary>
    public void ReCalculateRoute()
    {
        var rp = ridePosition;
        var np = nextPosition;
        var nn = nextNode;
        if (nn is null) { Stop(null); return; }
        var middle = (rp + np) * 0.5f;
        var f = (np - rp).NormalizedOrZero();
        var t = Choose(nn, middle, f, test: true);
        if (t is null) { Stop(nn); return; }
        nextNode = t;
        var d = (t.Position - nn.Position).NormalizedOrZero();
        nextPosition = t.Position + LaneOffset(d);
        ridePosition = np;
        if (Vector3.Dot(d, f) < 0.5f) ridePosition += LaneOffset(d);
    }

    protected override void Update()
    {
        if (!aiEnabled) return;
        float dt = Time.DeltaTime;
        var position = stepper.Position;
        var rotation = stepper.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var moved = position + forward * accelerationSpeed * dt;
        float distSq = Vector3.DistanceSquared(position, ridePosition);
        var toTarget = (ridePosition - position).NormalizedOrZero();
        if (toTarget != Vector3.Zero)
        {
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            rotation = Quaternion.Slerp(rotation, MathUtil.LookRotation(toTarget, up), MathUtil.Clamp01(turnSmoothing * dt));
        }
        stepper.Move(moved, rotation);
        if (distSq < nodeApproachDistanceSq) ReCalculateRoute();

        if (debugOutput)
        {
            float angle = AngleSigned(forward, toTarget, Vector3.Transform(Vector3.UnitY, rotation));
            float speed = body is not null ? body.Velocity.Length() : accelerationSpeed;
            DebugHUD.Log("Car", "Target: " + VectorText.Default(ridePosition) + ", DST: " + distSq.ToString("F1", System.Globalization.CultureInfo.InvariantCulture)
                + ", angle: " + angle.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", SPD: " + speed.ToString("F1", System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    // contacts reach a parked or stopped car too, as the push does not look at the car's state
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.IsAlive() || other.Tag != Config.PlayerTag) return;
        aiEnabled = false;
        var push = (Transform.Position - other.Transform.Position).NormalizedOrZero() * Config.CarPushPower;
        // from here on the car is left to physics: a body that falls, rolls and lands on the ground
        GameObject.Layer = Layers.Default;
        if (body is null) return;
        body.IsKinematic = false;
        body.AddForce(push, ForceMode.VelocityChange);
        body.AddTorque(push * 0.5f, ForceMode.VelocityChange);
    }

    public Vector3 GetNearestNodePosition(Vector3 targetPosition, out NavNode? node)
    {
        var nearest = linkedGraph?.GetNearest(targetPosition, NavConstraint.Default) ?? default;
        node = nearest.Node;
        return nearest.Found ? nearest.Position : targetPosition;
    }

    public static float AngleSigned(Vector3 v1, Vector3 v2, Vector3 n) =>
        MathF.Atan2(Vector3.Dot(n, Vector3.Cross(v1, v2)), Vector3.Dot(v1, v2)) * 57.29578f;

    public void DisableAI() => aiEnabled = false;

    public void HandleonDeath(GameObject? target) => aiEnabled = false;

    /// <summary>
    /// The connection of <paramref name="node"/> to drive on: the first eligible one, replaced by each later eligible
    /// one with the pick chance. With the test on, a connection more than 120 degrees behind <paramref name="facing"/>
    /// seen from <paramref name="from"/> is not eligible. Null when none is.
    /// </summary>
    NavNode? Choose(NavNode node, Vector3 from, Vector3 facing, bool test)
    {
        NavNode? chosen = null;
        var connections = node.Connections;
        for (int i = 0; i < connections.Length; i++)
        {
            var c = connections[i];
            if (test && Vector3.Dot(facing, (c.Position - from).NormalizedOrZero()) < -0.5f) continue;
            if (chosen is null) chosen = c;
            else if (Rand.Value < nodePickChance) chosen = c;
        }
        return chosen;
    }

    Vector3 LaneOffset(Vector3 segmentDirection) =>
        segmentDirection == Vector3.Zero ? Vector3.Zero : Vector3.Transform(roadLaneOffset, MathUtil.LookRotation(segmentDirection));

    /// <summary>A dead end or a graph without roads near the car: it stops where it is rather than drive nowhere.</summary>
    void Stop(NavNode? at)
    {
        aiEnabled = false;
        Log.Warning("CarAI > no road to drive on from " + (at?.ToString() ?? "here") + "; " + Name + " stops");
    }
}
