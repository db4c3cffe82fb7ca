using System.Diagnostics;
using System.Numerics;

namespace Bitewater.Engine;

public enum PathLogMode
{
    None,
    OnlyErrors,
    /// <summary>Errors and one line per finished path.</summary>
    Normal,
}

/// <summary>
/// The path-finding system: the navigation graphs of the active scene and the queue of path searches.
/// A scene's build adds its graphs (while it builds, it already is the active scene); they are dropped
/// when another scene loads. Searches asked for during a frame are run, and their callbacks made, at the
/// start of the next frame.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    static readonly List<PointGraph> none = new();
    readonly Dictionary<Scene, List<PointGraph>> graphsByScene = new();
    // a path object can be recycled and handed out again while an old queue entry still names it:
    // the ticket tells the entries apart
    List<(NavPath path, int ticket)> queue = new();
    List<(NavPath path, int ticket)> running = new();
    int nextTicket;
    readonly Stack<NavPath> pathPool = new();
    readonly Stopwatch clock = new();

    /// <summary>The current host's system, added to the host on first use; null without a host.</summary>
    public static NavigationSystem? Active
    {
        get
        {
            var host = GameHost.Current;
            if (host is null) return null;
            return host.GetSystem<NavigationSystem>() ?? host.AddSystem(new NavigationSystem());
        }
    }

    public override int Order => -50;

    public PathLogMode PathLogging { get; set; } = PathLogMode.OnlyErrors;

    /// <summary>The graphs of the active scene, in the order they were added (a graph's index is its place here).</summary>
    public IReadOnlyList<PointGraph> Graphs => ActiveList(create: false) ?? none;
    public int GraphCount => Graphs.Count;

    /// <summary>Searches waiting for the next frame.</summary>
    public int PendingSearches => queue.Count;
    /// <summary>Recycled path objects ready for reuse.</summary>
    public int PooledPaths => pathPool.Count;

    /// <summary>Adds a graph to the active scene's list and returns its index.</summary>
    public int AddGraph(PointGraph graph)
    {
        var list = ActiveList(create: true)!;
        if (list.Contains(graph))
        {
            Log.Warning($"NavigationSystem > graph '{graph.Name}' is already listed");
            return list.IndexOf(graph);
        }
        list.Add(graph);
        return list.Count - 1;
    }

    public bool RemoveGraph(PointGraph graph) => ActiveList(create: false)?.Remove(graph) ?? false;
    public void ClearGraphs() => ActiveList(create: false)?.Clear();

    /// <summary>Graph number <paramref name="index"/>, or null when there is none.</summary>
    public PointGraph? GetGraph(int index)
    {
        var list = Graphs;
        return (uint)index < (uint)list.Count ? list[index] : null;
    }

    /// <summary>
    /// Resolves a component's authored graph index. When out of range, the component's object is
    /// deactivated and "Type > can't find nav graph #index" is logged as an error; the result is null.
    /// </summary>
    public PointGraph? BindGraph(Component owner, int graphIndex)
    {
        var graph = GetGraph(graphIndex);
        if (graph is not null) return graph;
        owner.GameObject.SetActive(false);
        Log.Error(owner.GetType().Name + " > can't find nav graph #" + graphIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return null;
    }

    /// <summary>The nearest walkable node over all graphs of the active scene.</summary>
    public NavNearest GetNearest(Vector3 position) => GetNearest(position, NavConstraint.Default, out _);

    public NavNearest GetNearest(Vector3 position, in NavConstraint constraint, out int graphIndex)
    {
        var list = Graphs;
        var best = new NavNearest(null, position, null);
        float bestSq = float.PositiveInfinity;
        graphIndex = -1;
        for (int i = 0; i < list.Count; i++)
        {
            var n = list[i].GetNearest(position, constraint);
            if (!n.Found) continue;
            float d = Vector3.DistanceSquared(n.Position, position);
            if (d < bestSq) { bestSq = d; best = n; graphIndex = i; }
        }
        return best;
    }

    // ---- searches ----

    internal NavPath Enqueue(Seeker seeker, Vector3 start, Vector3 end, int graphIndex, Action<NavPath>? callback)
    {
        var path = pathPool.Count > 0 ? pathPool.Pop() : new NavPath { pool = this };
        path.Reset();
        path.inPool = false;
        path.Seeker = seeker;
        path.StartPoint = start;
        path.EndPoint = end;
        path.graphIndex = graphIndex;
        path.callback = callback;
        path.ticket = ++nextTicket;
        queue.Add((path, path.ticket));
        return path;
    }

    internal void Cancel(NavPath path)
    {
        if (path.IsDone) return;
        path.cancelled = true;
        path.Fail("search cancelled");
        path.IsDone = true;
        path.callback = null;
        for (int i = 0; i < queue.Count; i++)
            if (queue[i].path == path) { queue.RemoveAt(i); break; }
        if (path.ClaimCount == 0) Recycle(path);
    }

    internal void Recycle(NavPath path)
    {
        if (path.inPool || path.pool != this) return;
        path.Reset();
        path.inPool = true;
        pathPool.Push(path);
    }

    protected internal override void BeginFrame()
    {
        if (queue.Count == 0) return;
        // searches asked for by these callbacks wait for the following frame
        (queue, running) = (running, queue);
        for (int i = 0; i < running.Count; i++)
        {
            var (path, ticket) = running[i];
            if (path.ticket != ticket || path.IsDone || path.inPool) continue;
            var seeker = path.Seeker;
            if (seeker is not null && (seeker.IsDestroyed || seeker.GameObject.destroyQueued))
            {
                // its object goes at the end of this frame: no answer for it
                seeker.Delivered(path);
                Cancel(path);
                continue;
            }
            Run(path);
            Deliver(path);
        }
        running.Clear();
    }

    void Run(NavPath path)
    {
        bool timing = PathLogging == PathLogMode.Normal;
        if (timing) clock.Restart();
        var list = Graphs;
        int index = path.graphIndex;
        if (index == -1)
        {
            GetNearest(path.StartPoint, NavConstraint.Default, out index);
            if (index < 0)
            {
                path.Fail(list.Count == 0 ? "no navigation graphs in this scene" : "no walkable node near the start in any graph");
                path.IsDone = true;
                return;
            }
        }
        if ((uint)index >= (uint)list.Count)
        {
            path.Fail($"no navigation graph #{index} ({list.Count} graphs)");
            path.IsDone = true;
            return;
        }
        var graph = list[index];
        path.Graph = graph;
        NavPathBuilder.Search(graph, path.StartPoint, path.EndPoint, path);
        path.IsDone = true;
        if (timing && !path.Error)
            Log.Info($"Seeker > path for '{path.Seeker?.Name}': {path.VectorPath.Count} waypoints, {path.Length:F1} m, "
                + $"{graph.LastSearchVisited} nodes searched in {clock.Elapsed.TotalMilliseconds:F2} ms");
    }

    void Deliver(NavPath path)
    {
        if (path.Error && PathLogging != PathLogMode.None)
            Log.Error($"Seeker > path failed for '{path.Seeker?.Name}': {path.ErrorLog}");
        path.Seeker?.Delivered(path);
        var callback = path.callback;
        path.callback = null;
        if (callback is not null)
        {
            try { callback(path); }
            catch (Exception e) { Log.Exception(e, $"Seeker > path callback failed on '{path.Seeker?.Name}'"); }
        }
        if (path.ClaimCount == 0) Recycle(path);
    }

    // ---- scenes ----

    List<PointGraph>? ActiveList(bool create)
    {
        var scene = Host.Scenes.ActiveScene;
        if (graphsByScene.TryGetValue(scene, out var list)) return list;
        if (!create) return null;
        list = new List<PointGraph>();
        graphsByScene[scene] = list;
        return list;
    }

    protected internal override void SceneLoaded(Scene scene)
    {
        // the graphs of scenes that are gone go with them
        List<Scene>? gone = null;
        foreach (var s in graphsByScene.Keys)
            if (!s.IsLoaded) (gone ??= new()).Add(s);
        if (gone is null) return;
        foreach (var s in gone) graphsByScene.Remove(s);
    }
}
