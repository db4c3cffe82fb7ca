using System.Numerics;

namespace Bitewater.Engine;

/// <summary>
/// The result of a path search: an error flag and text, or the node path and its world waypoints.
/// Paths from a <see cref="Seeker"/> are pooled: whoever keeps one past its callback claims it and releases
/// it when done; an unclaimed path is recycled right after its callback, a claimed one when the last holder
/// releases it. Do not read a path after it was recycled.
/// </summary>
public sealed class NavPath
{
    internal readonly List<Vector3> vectorPath = new();
    internal readonly List<NavNode> nodePath = new();
    readonly List<object> claims = new();

    internal NavigationSystem? pool;   // set for pooled paths
    internal bool inPool;
    internal bool cancelled;
    internal Action<NavPath>? callback;
    internal int graphIndex;
    internal int ticket;

    public Vector3 StartPoint { get; internal set; }
    public Vector3 EndPoint { get; internal set; }
    /// <summary>The graph that was searched; null when none could be chosen.</summary>
    public PointGraph? Graph { get; internal set; }
    public Seeker? Seeker { get; internal set; }

    /// <summary>The search has run (or failed, or was cancelled).</summary>
    public bool IsDone { get; internal set; }
    public bool Error { get; private set; }
    /// <summary>Why the search failed; empty without an error.</summary>
    public string ErrorLog { get; private set; } = "";
    public bool Cancelled => cancelled;

    /// <summary>World waypoints: from the start's clamped point along the nodes to the target's clamped point.</summary>
    public IReadOnlyList<Vector3> VectorPath => vectorPath;
    /// <summary>The nodes from the start's nearest node to the target's.</summary>
    public IReadOnlyList<NavNode> NodePath => nodePath;
    public int ClaimCount => claims.Count;

    /// <summary>Length of the waypoint line in metres.</summary>
    public float Length => Polyline.Length(vectorPath);

    /// <summary>Keeps the path from being recycled until <paramref name="owner"/> releases it.</summary>
    public void Claim(object owner)
    {
        if (owner is null) { Log.Error("NavPath > claim without an owner"); return; }
        if (inPool)
        {
            Log.Error($"NavPath > claim by {owner} on a path that was already recycled");
            return;
        }
        if (claims.Contains(owner))
        {
            Log.Warning($"NavPath > {owner} claimed the same path twice; one release will free it");
            return;
        }
        claims.Add(owner);
    }

    /// <summary>Gives up <paramref name="owner"/>'s hold; the last release of a finished path recycles it.</summary>
    public void Release(object owner)
    {
        if (owner is null) { Log.Error("NavPath > release without an owner"); return; }
        if (!claims.Remove(owner))
        {
            Log.Error($"NavPath > release by {owner}, which does not hold the path");
            return;
        }
        if (claims.Count == 0 && IsDone) pool?.Recycle(this);
    }

    internal void Fail(string text)
    {
        Error = true;
        ErrorLog = text;
        vectorPath.Clear();
        nodePath.Clear();
    }

    internal void Reset()
    {
        vectorPath.Clear();
        nodePath.Clear();
        claims.Clear();
        Error = false;
        ErrorLog = "";
        IsDone = false;
        cancelled = false;
        callback = null;
        Graph = null;
        Seeker = null;
        StartPoint = EndPoint = default;
        graphIndex = -1;
    }

    public override string ToString() =>
        !IsDone ? "path (pending)" : Error ? "path error: " + ErrorLog : $"path of {vectorPath.Count} waypoints, {Length:F1} m";
}
