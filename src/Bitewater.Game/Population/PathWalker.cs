using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Walks its object along a path asked of the path-finding system: one request per destination, then the
/// body is stepped from waypoint to waypoint, turning towards each. Pedestrians and boats use it.
/// </summary>
public class PathWalker : Behaviour
{
    /// <summary>Destination of the current path; zero means no target.</summary>
    public Vector3 targetPosition;
    public Seeker? seeker;
    public NavPath? path;
    public float speed = 100f;
    public float nextWaypointDistance = 3f;
    public int currentWaypoint;
    public bool pathError;
    public bool pathComplete;
    /// <summary>Rate at which the heading turns towards the waypoint; 0 or less turns at once.</summary>
    public float turnSpeed = 1f;

    Action<NavPath>? onPathComplete;
    BodyStepper stepper;
    bool setUp;

    /// <summary>The last path was walked to its end, failed or was cleared.</summary>
    public bool pathfindComplete => pathError || pathComplete;

    protected override void Awake()
    {
        onPathComplete = OnPathComplete;
        stepper = new BodyStepper(this);
    }

    protected override void Start() => SetUp();

    /// <summary>The first-frame set-up, also run early by an owner that needs the seeker sooner.</summary>
    public void SetUp()
    {
        if (setUp) return;
        setUp = true;
        seeker = GetComponent<Seeker>();
    }

    public void CalculatePathToTarget(Vector3 position)
    {
        pathError = false;
        pathComplete = false;
        SetUp();
        if (seeker is null)
        {
            Log.Error("PathWalker > no seeker on " + Name);
            pathError = true;
            return;
        }
        seeker.StartPath(Transform.Position, position, onPathComplete);
        targetPosition = position;
    }

    public void OnPathComplete(NavPath p)
    {
        p.Claim(this);
        if (!p.Error)
        {
            if (path is not null && path != p) path.Release(this);
            path = p;
            currentWaypoint = 0;
            pathError = false;
            pathComplete = false;
        }
        else
        {
            p.Release(this);
            path = null;
            Log.Error("PathWalker > Oh noes, the target was not reachable: " + p.ErrorLog);
            pathError = true;
            targetPosition = Vector3.Zero;
        }
    }

    protected override void Update()
    {
        if (targetPosition == Vector3.Zero || path is null) return;
        var points = path.VectorPath;
        int count = points.Count;
        if (currentWaypoint > count) return;
        if (currentWaypoint == count)
        {
            Log.Info("PathWalker > End Of Path Reached");
            path.Release(this);
            path = null;
            pathComplete = true;
            currentWaypoint++;
            return;
        }

        var position = stepper.Position;
        var waypoint = points[currentWaypoint];
        var to = waypoint - position;
        var dir = to.NormalizedOrZero();
        float dt = Time.DeltaTime;
        if (turnSpeed > 0f) dir = Vector3.Lerp(stepper.Forward, dir, MathUtil.Clamp01(dt * turnSpeed));
        var flat = new Vector3(dir.X, 0f, dir.Z);
        // the turn eases the heading only: the height keeps to the line between the waypoints, so a walker
        // going up or down a slope stays on it instead of lagging into the ground
        float along = flat.Length() * speed * dt, left = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        var next = position + flat * speed * dt + new Vector3(0f, left > 1e-4f ? to.Y * MathF.Min(1f, along / left) : to.Y, 0f);
        var facing = flat.LengthSquared() > 1e-8f ? MathUtil.LookRotation(flat) : stepper.Rotation;
        stepper.Move(next, facing);
        if (Vector3.DistanceSquared(next, waypoint) < nextWaypointDistance * nextWaypointDistance) currentWaypoint++;
    }

    public void ClearPath()
    {
        if (path is not null) path.Release(this);
        path = null;
        seeker?.CancelCurrentPath();
        targetPosition = Vector3.Zero;
        pathComplete = true;
    }

    protected override void OnDestroy()
    {
        if (path is not null) path.Release(this);
        path = null;
    }
}
