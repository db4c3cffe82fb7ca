using System.Numerics;
using Bitewater.Engine;
using Bitewater.Game.Tests.Objects;

namespace Bitewater.Game.Tests.Population;

/// <summary>Builders for the population tests: graphs, ground on the game's layers, actors and spawners.</summary>
static class PopulationWorld
{
    /// <summary>A square grid of walkable nodes, <paramref name="spacing"/> apart, linked to their four neighbours; index 0 at (−half, y, −half).</summary>
    public static PointGraph Grid(int size, float spacing, float y = 0f, string name = "grid")
    {
        var g = new PointGraph(name);
        float half = (size - 1) * spacing / 2f;
        for (int z = 0; z < size; z++)
            for (int x = 0; x < size; x++)
                g.AddNode(new Vector3(x * spacing - half, y, z * spacing - half));
        for (int z = 0; z < size; z++)
            for (int x = 0; x < size; x++)
            {
                int i = z * size + x;
                if (x + 1 < size) g.Connect(i, i + 1);
                if (z + 1 < size) g.Connect(i, i + size);
            }
        return g;
    }

    /// <summary>Adds graphs to the running scene, in order (a graph's index is its place).</summary>
    public static void Graphs(params PointGraph[] graphs)
    {
        var nav = NavigationSystem.Active!;
        nav.ClearGraphs();
        foreach (var g in graphs) nav.AddGraph(g);
    }

    /// <summary>A wide floor on a layer, its top at y = 0.</summary>
    public static GameObject Floor(WorldFixture w, int layer = GameLayers.Ground, float size = 400f) => w.Spawn("Floor", g =>
    {
        g.Layer = layer;
        g.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0f, -0.5f, 0f); c.Size = new Vector3(size, 1f, size); });
    });

    /// <summary>A plain actor template: a marker with hit points, so a bite (or <see cref="DestroyableObject.Die"/>) can kill it.</summary>
    public static readonly Prefab Marker = new("Marker", () =>
    {
        var go = new GameObject("Marker");
        go.AddComponent<DestroyableObject>(d => d.hp = 1);
        return go;
    });

    /// <summary>A spawner that places actors whenever asked, anywhere in its sector.</summary>
    public static TestSpawner Spawner(WorldFixture w, Transform? center, Action<TestSpawner>? configure = null)
    {
        TestSpawner s = null!;
        w.Spawn("Spawner", g => s = g.AddComponent<TestSpawner>(sp =>
        {
            sp.zombieTemplates = [Marker];
            sp.spawnCenter = center;
            sp.graphIndex = 0;
            sp.raycastObstacles = false;
            sp.spawnableLayers = GameLayers.GroundMask;
            sp.manualSpawn = true;
            sp.maxZombieAmount = 1000;
            configure?.Invoke(sp);
        }));
        return s;
    }

    public static Transform Center(WorldFixture w, Vector3 position, float yaw = 0f)
    {
        var go = w.Spawn("Centre", position: position);
        go.Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
        return go.Transform;
    }
}

/// <summary>The spawner with its protected steps open to tests.</summary>
public sealed class TestSpawner : NavAISpawner
{
    public void TrySpawn() => Spawn();
    public void RunPass() => Process();
    public int Passes;
    protected override void Process()
    {
        Passes++;
        base.Process();
    }
}
