using System.Numerics;

namespace Bitewater.Engine;

/// <summary>
/// Asks the navigation system for paths on behalf of one object. A search starts now and its callback
/// comes on the main thread at the start of the next frame. Starting a new search cancels the one
/// still waiting (its callback never comes), and so does destroying the object.
/// </summary>
public sealed class Seeker : Component
{
    NavPath? pending;

    /// <summary>Graph to search; -1 takes the graph whose walkable node is nearest to the start.</summary>
    public int GraphIndex { get; set; } = -1;

    /// <summary>The search waiting for its answer, if any.</summary>
    public NavPath? PendingPath => pending;
    public bool IsDone => pending is null;

    /// <summary>
    /// Starts a search from <paramref name="start"/> to <paramref name="end"/>. The returned path is
    /// pending; <paramref name="callback"/> receives it when done. Claim it there to keep it.
    /// </summary>
    public NavPath StartPath(Vector3 start, Vector3 end, Action<NavPath>? callback)
    {
        var nav = NavigationSystem.Active;
        if (nav is null)
        {
            // no host: answer at once, with an error, rather than never
            var orphan = new NavPath { Seeker = this, StartPoint = start, EndPoint = end };
            orphan.Fail("no navigation system is running");
            orphan.IsDone = true;
            Log.Error($"Seeker > path failed for '{Name}': {orphan.ErrorLog}");
            return orphan;
        }
        CancelCurrentPath();
        var path = nav.Enqueue(this, start, end, GraphIndex, callback);
        pending = path;
        return path;
    }

    /// <summary>Drops the waiting search, if any; its callback will not come.</summary>
    public void CancelCurrentPath()
    {
        if (pending is null) return;
        var p = pending;
        pending = null;
        NavigationSystem.Active?.Cancel(p);
    }

    internal void Delivered(NavPath path)
    {
        if (pending == path) pending = null;
    }

    protected internal override void OnDestroy() => CancelCurrentPath();
}
