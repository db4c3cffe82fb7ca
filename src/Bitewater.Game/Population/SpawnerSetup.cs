using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// One ambient spawner of a map, as data: the graph it fills, its templates, how many and how often, and where
/// its first actors stand when the map opens. <see cref="ToEntry"/> makes the map entry that builds it.
/// </summary>
public sealed record SpawnerSetup(string Name, int GraphIndex, Prefab?[] Templates)
{
    public int MaxActors { get; init; } = 10;
    public float CheckFrequency { get; init; } = 1f;
    public float SpawnProbability { get; init; } = 0.05f;
    public float DespawnProbability { get; init; } = 0.05f;
    public float SpawnDistanceMin { get; init; } = 40f;
    public float SpawnDistanceMax { get; init; } = 60f;
    public float DespawnDistance { get; init; } = 70f;
    public float SpawnHeading { get; init; } = 0.3f;
    public float DespawnHeading { get; init; } = -0.2f;
    public LayerMask SpawnableLayers { get; init; } = LayerMask.Everything;
    public LayerMask ObstacleLayers { get; init; } = GameLayers.ObstacleMask;
    public bool RaycastObstacles { get; init; } = true;
    /// <summary>Make every copy when the map opens, so none is made during play.</summary>
    public bool Prewarm { get; init; } = true;
    /// <summary>Where actors already stand when the map opens (at most <see cref="MaxActors"/> of them).</summary>
    public Func<MapLayout, IEnumerable<Vector3>>? InitialPositions { get; init; }

    public MapEntry ToEntry() => new(Name, context => Build(context.Layout));

    /// <summary>The spawner object, detached.</summary>
    public GameObject Build(MapLayout? layout)
    {
        var go = new GameObject(Name);
        go.AddComponent<NavAISpawner>(s =>
        {
            s.graphIndex = GraphIndex;
            s.zombieTemplates = Templates;
            s.maxZombieAmount = MaxActors;
            s.checkFrequency = CheckFrequency;
            s.spawnProbability = SpawnProbability;
            s.despawnProbability = DespawnProbability;
            s.spawnDistanceMin = SpawnDistanceMin;
            s.spawnDistanceMax = SpawnDistanceMax;
            s.despawnDistance = DespawnDistance;
            s.spawnHeading = SpawnHeading;
            s.despawnHeading = DespawnHeading;
            s.spawnableLayers = SpawnableLayers;
            s.obstacleLayers = ObstacleLayers;
            s.raycastObstacles = RaycastObstacles;
            s.prewarm = Prewarm;
            if (layout is not null && InitialPositions is not null) s.initialPositions = [.. InitialPositions(layout)];
        });
        return go;
    }
}

/// <summary>The ambient population that waterfront maps share: people, cars, boats, crabs and whales.</summary>
public static class Populations
{
    /// <summary>Looks of people and cars the crowds pick from.</summary>
    public const int PersonLooks = 12, CarLooks = 8, BoatLooks = 6, CrabLooks = 3;

    public static SpawnerSetup Pedestrians(int graph) => new("Pedestrians", graph, PopulationTemplates.Pedestrians(PersonLooks, graph))
    {
        MaxActors = 40,
        CheckFrequency = 0.5f,
        SpawnProbability = 0.6f,
        DespawnProbability = 0.1f,
        SpawnableLayers = GameLayers.GroundMask,
        InitialPositions = layout => Positions(layout.StrollingPeople),
    };

    public static SpawnerSetup Cars(int graph) => new("Cars", graph, PopulationTemplates.Cars(CarLooks, graph))
    {
        MaxActors = 14,
        CheckFrequency = 0.5f,
        SpawnProbability = 0.5f,
        DespawnProbability = 0.1f,
        SpawnHeading = 1f,
        DespawnDistance = 90f,
        SpawnableLayers = GameLayers.RoadMask,
        InitialPositions = layout => EveryNth(layout.Roads.Nodes, 5),
    };

    /// <summary>
    /// Cars of a beach town whose roads lie in open view, where nothing may be placed: the cars the map opens with
    /// are kept driving round the town and parked only far off or well behind.
    /// </summary>
    public static SpawnerSetup TownCars(int graph) => Cars(graph) with
    {
        DespawnDistance = 150f,
        DespawnHeading = -0.6f,
        InitialPositions = layout => EveryNth(layout.Roads.Nodes, 3),
    };

    /// <summary>Boats out at sea: nothing hides them there, so they come over the horizon.</summary>
    public static SpawnerSetup Boats(int graph) => new("Boats", graph, PopulationTemplates.Boats(BoatLooks, graph))
    {
        MaxActors = 8,
        SpawnProbability = 0.3f,
        SpawnDistanceMin = 50f,
        SpawnDistanceMax = 90f,
        DespawnDistance = 120f,
        SpawnHeading = 1f,
        RaycastObstacles = false,
        SpawnableLayers = GameLayers.SeabedMask,
        InitialPositions = layout => EveryNth(layout.Water.Nodes, 9),
    };

    /// <summary>Crabs on the beach paths; no graph search, they just scuttle.</summary>
    public static SpawnerSetup Crabs(int walkways) => new("Crabs", walkways, PopulationTemplates.Crabs(CrabLooks))
    {
        MaxActors = 10,
        SpawnProbability = 0.3f,
        SpawnDistanceMin = 25f,
        SpawnDistanceMax = 45f,
        DespawnDistance = 55f,
        SpawnHeading = 1f,
        RaycastObstacles = false,
        SpawnableLayers = GameLayers.GroundMask,
        InitialPositions = layout => EveryNth(Beach(layout.Walkways.Nodes), 4),
    };

    /// <summary>The whales of the layout's circles (or of <paramref name="circles"/>), each with the centre it swims about.</summary>
    public static MapEntry Whales(SwimCircle[]? circles = null, string name = "Whales") => new(name, context =>
    {
        var root = new GameObject(name);
        circles ??= context.Layout.WhaleCircles;
        for (int i = 0; i < circles.Length; i++)
        {
            var centre = new GameObject("WhaleCentre " + (i + 1), root.Transform);
            centre.Transform.Position = circles[i].Center;
            var whale = PopulationTemplates.Whale(centre.Transform, circles[i].Radius);
            // starts on its circle, due east of the centre
            whale.Transform.SetParent(root.Transform, false);
            whale.Transform.Position = circles[i].Center + new Vector3(circles[i].Radius, 0f, 0f);
        }
        return root;
    });

    /// <summary>Every spawner of a map with roads, walkways and water graphs at the standard indices.</summary>
    public static MapEntry[] Waterfront() =>
    [
        Pedestrians(MapBuilder.WalkwaysGraph).ToEntry(),
        TownCars(MapBuilder.RoadsGraph).ToEntry(),
        Boats(MapBuilder.WaterGraph).ToEntry(),
        Crabs(MapBuilder.WalkwaysGraph).ToEntry(),
        Whales(),
    ];

    static IEnumerable<Vector3> Positions(Placement[] placements)
    {
        foreach (var p in placements) yield return p.Position;
    }

    static IEnumerable<Vector3> EveryNth(Vector3[] points, int n)
    {
        for (int i = 0; i < points.Length; i += n) yield return points[i];
    }

    /// <summary>Walkway nodes on the sand (below the promenade's height).</summary>
    static Vector3[] Beach(Vector3[] nodes)
    {
        var list = new List<Vector3>();
        foreach (var n in nodes)
            if (n.Y < Map1Layout.LandHeight - 0.05f) list.Add(n);
        return list.ToArray();
    }
}
