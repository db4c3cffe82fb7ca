using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>Sails a boat from one random point of its water graph to the next for ever; destroyed, it sinks out of the scene.</summary>
public class BoatAI : Behaviour
{
    public PathWalker? pathWalker;
    public float swimRange = 100f;
    public float swimSpeed = 20f;
    public int graphIndex;
    public PointGraph? linkedGraph;
    public DestroyableObject? destroyable;
    /// <summary>What is left where the boat went down: a copy that sinks and goes back to the pool.</summary>
    public Prefab? wreckTemplate;

    DestroyableObject.SimpleDelegate? onDestroyed;

    protected override void Awake() => onDestroyed = HandleonObjectDestroyed;

    protected override void Start()
    {
        pathWalker = GetComponent<PathWalker>();
        pathWalker?.SetUp();
        if (linkedGraph is null)
        {
            linkedGraph = NavigationSystem.Active?.GetGraph(graphIndex);
            if (linkedGraph is null)
            {
                GameObject.SetActive(false);
                Log.Error("BoatAI > can't find nav graph #" + graphIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            }
        }
        if (pathWalker?.seeker is { } seeker) seeker.GraphIndex = graphIndex;
        DoWander();
    }

    protected override void OnEnable()
    {
        // a boat rides the surface wherever it was put down (a spawner puts it on the sea floor below)
        var p = Transform.Position;
        if (p.Y < Config.WaterLevel) Transform.Position = new Vector3(p.X, Config.WaterLevel, p.Z);

        destroyable = GetComponent<DestroyableObject>();
        if (destroyable is null) return;
        destroyable.onObjectDestroyed -= onDestroyed;
        destroyable.onObjectDestroyed += onDestroyed;
        destroyable.Resurrect();
    }

    protected override void OnDisable()
    {
        if (destroyable is not null) destroyable.onObjectDestroyed -= onDestroyed;
    }

    protected override void Update()
    {
        if (pathWalker is not null && pathWalker.pathfindComplete) DoWander();
    }

    public void HandleonObjectDestroyed(DestroyableObject obj, GameObject? source) => DoDeath();

    public void DoWander()
    {
        if (pathWalker is null) return;
        pathWalker.CalculatePathToTarget(GetRandomWalkPoint());
        pathWalker.speed = swimSpeed;
    }

    public void DoDeath()
    {
        pathWalker?.ClearPath();
        if (wreckTemplate is not null && GamePool.Current is { } pool) pool.Spawn(wreckTemplate, Transform.Position, Transform.Rotation);
        GameObject.SetActive(false);
    }

    public Vector3 GetRandomWalkPoint()
    {
        int k = Rand.Range(0, 360);
        return GetNearestNodePosition(Transform.Position + new Vector3(MathF.Cos(k) * swimRange, 0f, MathF.Sin(k) * swimRange));
    }

    public Vector3 GetNearestNodePosition(Vector3 targetPosition) =>
        linkedGraph is null ? targetPosition : linkedGraph.GetNearest(targetPosition, NavConstraint.Default).Position;
}
