using System.Numerics;

namespace Bitewater.Game;

/// <summary>
/// Where a player can get to on a map and how far each of those places is from something to bite: a
/// grid of 2 m cells over the layout, passable where there is water to swim or open ground to walk
/// (not inside a building), with a step between cells no higher than the crocodile climbs. Cells are
/// reachable when joined to the start. Distances run round buildings and walls, not through them.
/// </summary>
public sealed class ReachMap
{
    public const float Cell = 2f;
    /// <summary>The highest step between neighbouring cells that can be walked or swum up.</summary>
    public const float MaxStep = 0.6f;
    /// <summary>How close the jaws need to be.</summary>
    public const float BiteReach = 1.5f;

    readonly MapLayout layout;
    readonly int cols, rows;
    readonly float x0, z0;
    readonly float[] height;
    readonly bool[] reachable;

    public ReachMap(MapLayout layout, Vector3 start)
    {
        this.layout = layout;
        x0 = layout.BoundsMin.X + Cell / 2;
        z0 = layout.BoundsMin.Z + Cell / 2;
        cols = (int)((layout.BoundsMax.X - layout.BoundsMin.X) / Cell);
        rows = (int)((layout.BoundsMax.Z - layout.BoundsMin.Z) / Cell);
        height = new float[cols * rows];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
                height[r * cols + c] = SurfaceAt(x0 + c * Cell, z0 + r * Cell);

        reachable = new bool[cols * rows];
        int first = Snap(start);
        if (first < 0) return;
        var stack = new Stack<int>();
        stack.Push(first);
        reachable[first] = true;
        while (stack.Count > 0)
        {
            int i = stack.Pop();
            foreach (var (j, _) in Neighbours(i))
                if (!reachable[j]) { reachable[j] = true; stack.Push(j); }
        }
    }

    /// <summary>How many cells the player can reach.</summary>
    public int ReachableCells => reachable.Count(r => r);

    /// <summary>The centre of every reachable cell.</summary>
    public IEnumerable<Vector3> ReachablePoints()
    {
        for (int i = 0; i < reachable.Length; i++)
            if (reachable[i]) yield return Centre(i);
    }

    /// <summary>
    /// Seconds of travel at <paramref name="speed"/> from each reachable cell to the nearest of
    /// <paramref name="targets"/> (within bite reach); infinity where none can be reached.
    /// </summary>
    public float[] SecondsToNearest(IEnumerable<Vector3> targets, float speed)
    {
        var dist = new float[cols * rows];
        Array.Fill(dist, float.PositiveInfinity);
        var queue = new PriorityQueue<int, float>();
        foreach (var t in targets)
        {
            int i = Snap(t);
            if (i < 0 || !reachable[i]) continue;
            float d = MathF.Max(0f, Vector2.Distance(new Vector2(t.X, t.Z), Flat(Centre(i))) - BiteReach);
            if (d < dist[i]) { dist[i] = d; queue.Enqueue(i, d); }
        }
        while (queue.TryDequeue(out int i, out float d))
        {
            if (d > dist[i]) continue;
            foreach (var (j, step) in Neighbours(i))
            {
                float nd = d + step;
                if (nd < dist[j]) { dist[j] = nd; queue.Enqueue(j, nd); }
            }
        }
        var seconds = new List<float>();
        for (int i = 0; i < dist.Length; i++)
            if (reachable[i]) seconds.Add(dist[i] / speed);
        return seconds.ToArray();
    }

    /// <summary>The worst and the 90th percentile of a set of travel times.</summary>
    public static (float Worst, float P90) Summary(float[] seconds)
    {
        if (seconds.Length == 0) return (float.PositiveInfinity, float.PositiveInfinity);
        var sorted = (float[])seconds.Clone();
        Array.Sort(sorted);
        return (sorted[^1], sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.9f))]);
    }

    /// <summary>The height a swimmer or walker is at over (x, z); NaN where nobody can be.</summary>
    float SurfaceAt(float x, float z)
    {
        var ground = layout.GroundHeightAt(x, z);
        if (layout.Sea.ContainsXZ(x, z) && (ground is null || ground < layout.Sea.SurfaceY)) return layout.Sea.SurfaceY;
        if (ground is not { } h) return float.NaN;
        return layout.IsInsideBuilding(new Vector3(x, h, z), 0.6f) ? float.NaN : h;
    }

    Vector3 Centre(int i) => new(x0 + i % cols * Cell, height[i], z0 + i / cols * Cell);

    static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    /// <summary>The passable cell at or nearest to a point (within three cells), or −1.</summary>
    int Snap(Vector3 p)
    {
        int c = (int)MathF.Round((p.X - x0) / Cell), r = (int)MathF.Round((p.Z - z0) / Cell);
        int best = -1;
        float bestSq = float.MaxValue;
        for (int dr = -3; dr <= 3; dr++)
            for (int dc = -3; dc <= 3; dc++)
            {
                int cc = c + dc, rr = r + dr;
                if (cc < 0 || rr < 0 || cc >= cols || rr >= rows) continue;
                int i = rr * cols + cc;
                if (float.IsNaN(height[i])) continue;
                float d = Vector2.DistanceSquared(Flat(Centre(i)), Flat(p));
                if (d < bestSq) { bestSq = d; best = i; }
            }
        return best;
    }

    static readonly (int Dc, int Dr, float Length)[] Steps =
    [
        (1, 0, Cell), (-1, 0, Cell), (0, 1, Cell), (0, -1, Cell),
        (1, 1, Cell * 1.41421356f), (1, -1, Cell * 1.41421356f), (-1, 1, Cell * 1.41421356f), (-1, -1, Cell * 1.41421356f),
    ];

    IEnumerable<(int Cell, float Length)> Neighbours(int i)
    {
        int c = i % cols, r = i / cols;
        foreach (var (dc, dr, length) in Steps)
        {
            int cc = c + dc, rr = r + dr;
            if (cc < 0 || rr < 0 || cc >= cols || rr >= rows) continue;
            int j = rr * cols + cc;
            // a diagonal may not cut the corner of a wall
            if (dc != 0 && dr != 0 && (float.IsNaN(height[r * cols + cc]) || float.IsNaN(height[rr * cols + c]))) continue;
            if (MathF.Abs(height[j] - height[i]) <= MaxStep) yield return (j, length);
        }
    }
}
