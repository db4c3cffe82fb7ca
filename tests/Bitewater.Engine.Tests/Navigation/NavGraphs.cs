using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Navigation;

/// <summary>Small graphs for the navigation tests.</summary>
static class NavGraphs
{
    /// <summary>A w×h grid with the given spacing, 4-connected both ways; node index = z * w + x.</summary>
    public static PointGraph Grid(int w, int h, float spacing = 1f, Func<int, int, bool>? walkable = null)
    {
        var g = new PointGraph("grid");
        for (int z = 0; z < h; z++)
            for (int x = 0; x < w; x++)
                g.AddNode(new Vector3(x * spacing, 0, z * spacing), walkable?.Invoke(x, z) ?? true);
        for (int z = 0; z < h; z++)
            for (int x = 0; x < w; x++)
            {
                if (x + 1 < w) g.Connect(z * w + x, z * w + x + 1);
                if (z + 1 < h) g.Connect(z * w + x, (z + 1) * w + x);
            }
        return g;
    }

    /// <summary>Random points over a square, each joined to its nearest neighbours (some edges one-way); some nodes unwalkable.</summary>
    public static PointGraph Random(int count, float size, int seed, float unwalkableShare = 0.2f, int neighbours = 0)
    {
        var rng = new System.Random(seed);
        var g = new PointGraph("random");
        for (int i = 0; i < count; i++)
            g.AddNode(new Vector3((float)rng.NextDouble() * size, (float)rng.NextDouble() * 4f, (float)rng.NextDouble() * size),
                rng.NextDouble() >= unwalkableShare);
        if (neighbours == 0) return g;
        var order = new int[count];
        for (int i = 0; i < count; i++)
        {
            for (int j = 0; j < count; j++) order[j] = j;
            var p = g[i].Position;
            Array.Sort(order, (a, b) => Vector3.DistanceSquared(g[a].Position, p).CompareTo(Vector3.DistanceSquared(g[b].Position, p)));
            for (int k = 1; k <= neighbours; k++) g.Connect(i, order[k], rng.NextDouble() < 0.8);
        }
        return g;
    }
}
