using System.Numerics;

namespace Bitewater.Engine;

/// <summary>A point of a navigation graph with its outgoing connections, in the order they were authored.</summary>
public sealed class NavNode
{
    NavNode[] connections = [];
    int connectionCount;

    public PointGraph Graph { get; }
    /// <summary>Position of the node in its graph's node list.</summary>
    public int Index { get; }
    public Vector3 Position { get; }
    /// <summary>Unwalkable nodes are skipped by nearest-node queries (default constraint) and path searches.</summary>
    public bool Walkable { get; set; }

    internal NavNode(PointGraph graph, int index, Vector3 position, bool walkable)
    {
        Graph = graph;
        Index = index;
        Position = position;
        Walkable = walkable;
    }

    /// <summary>The nodes this one leads to, in authored order.</summary>
    public ReadOnlySpan<NavNode> Connections => new(connections, 0, connectionCount);
    public int ConnectionCount => connectionCount;
    public NavNode GetConnection(int i) => (uint)i < (uint)connectionCount
        ? connections[i]
        : throw new ArgumentOutOfRangeException(nameof(i), $"node #{Index} has {connectionCount} connections");

    public bool IsConnectedTo(NavNode other)
    {
        for (int i = 0; i < connectionCount; i++)
            if (connections[i] == other) return true;
        return false;
    }

    internal bool AddConnection(NavNode to)
    {
        if (IsConnectedTo(to)) return false;
        if (connectionCount == connections.Length)
            Array.Resize(ref connections, Math.Max(4, connections.Length * 2));
        connections[connectionCount++] = to;
        return true;
    }

    public override string ToString() => $"node #{Index} ({Position.X:F1}, {Position.Y:F1}, {Position.Z:F1})";
}

/// <summary>
/// Which nodes a nearest-node query accepts. <c>default</c> accepts any node; <see cref="Default"/> only
/// walkable ones. A <see cref="MaxDistance"/> of 0 or less means no limit.
/// </summary>
public readonly struct NavConstraint
{
    public bool WalkableOnly { get; init; }
    public float MaxDistance { get; init; }
    /// <summary>An extra test, checked after the walkable flag.</summary>
    public Predicate<NavNode>? Filter { get; init; }

    public NavConstraint(Predicate<NavNode>? filter, bool walkableOnly = true, float maxDistance = 0f)
    {
        Filter = filter;
        WalkableOnly = walkableOnly;
        MaxDistance = maxDistance;
    }

    /// <summary>Walkable nodes at any distance.</summary>
    public static NavConstraint Default => new() { WalkableOnly = true };
    /// <summary>Every node.</summary>
    public static NavConstraint None => default;

    public bool Suitable(NavNode node) => (!WalkableOnly || node.Walkable) && (Filter is null || Filter(node));
}

/// <summary>
/// The answer of a nearest-node query: the node (null when none fits) and the clamped position, the nearest
/// point on the node's connections (or the node itself). Without a node, <see cref="Position"/> is the query point.
/// </summary>
public readonly struct NavNearest(NavNode? node, Vector3 position, NavNode? neighbor)
{
    public NavNode? Node { get; } = node;
    public Vector3 Position { get; } = position;
    /// <summary>The connection whose segment holds <see cref="Position"/>; null when it is the node's own position.</summary>
    public NavNode? Neighbor { get; } = neighbor;
    public bool Found => Node is not null;

    public override string ToString() => Node is null ? "no node" : $"{Node} at ({Position.X:F2}, {Position.Y:F2}, {Position.Z:F2})";
}

/// <summary>Authored form of a graph: nodes, then edges between node indices.</summary>
public sealed class PointGraphData
{
    public string Name { get; set; } = "graph";
    public List<NavNodeData> Nodes { get; } = new();
    public List<NavEdgeData> Edges { get; } = new();
}

public readonly record struct NavNodeData(Vector3 Position, bool Walkable = true);

/// <summary>An edge from one node index to another; two-way unless <see cref="OneWay"/>.</summary>
public readonly record struct NavEdgeData(int From, int To, bool OneWay = false);
