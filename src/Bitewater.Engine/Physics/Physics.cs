using System.Numerics;

namespace Bitewater.Engine;

/// <summary>Queries and settings of the current host's <see cref="PhysicsWorld"/>.</summary>
public static class Physics
{
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public static readonly LayerMask DefaultRaycastLayers = new(~(1 << Layers.IgnoreRaycast));

    static PhysicsWorld? World => PhysicsWorld.Find();

    public static Vector3 Gravity
    {
        get => World?.Gravity ?? new Vector3(0f, -9.81f, 0f);
        set { if (World is { } w) w.Gravity = value; }
    }

    /// <summary>When set, queries see transforms moved since the last physics step; otherwise call <see cref="SyncTransforms"/>.</summary>
    public static bool AutoSyncTransforms
    {
        get => World?.AutoSyncTransforms ?? false;
        set { if (World is { } w) w.AutoSyncTransforms = value; }
    }

    public static void SyncTransforms() => World?.SyncTransforms();

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => World?.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World?.GetIgnoreLayerCollision(layerA, layerB) ?? false;

    /// <summary>The first collider along the ray within <paramref name="maxDistance"/>; a ray that starts inside a collider passes out of it.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        LayerMask? layerMask = null, bool includeTriggers = false)
    {
        hit = default;
        return World?.Raycast(origin, direction, out hit, maxDistance, layerMask ?? DefaultRaycastLayers, includeTriggers) ?? false;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask layerMask, out RaycastHit hit, bool includeTriggers = false)
    {
        hit = default;
        return World?.Raycast(origin, direction, out hit, maxDistance, layerMask, includeTriggers) ?? false;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, LayerMask? layerMask = null,
        bool includeTriggers = false) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, includeTriggers);

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every collider that overlaps the ball, exactly (not by
    /// bounds), each once; no allocation once the list has grown. Triggers count unless <paramref name="includeTriggers"/> is false.
    /// </summary>
    public static int OverlapSphere(Vector3 center, float radius, LayerMask layerMask, List<Collider> results, bool includeTriggers = true)
    {
        if (World is { } w) return w.OverlapSphere(center, radius, results, layerMask, includeTriggers);
        results.Clear();
        return 0;
    }

    /// <summary>As the list form, into a caller's array; returns how many were written (at most its length).</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, LayerMask? layerMask = null, bool includeTriggers = true) =>
        World?.OverlapSphere(center, radius, results, layerMask ?? LayerMask.Everything, includeTriggers) ?? 0;

    /// <summary>A new array of the colliders overlapping the ball (allocates; per-frame code uses the list or array forms).</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, LayerMask? layerMask = null, bool includeTriggers = true)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, layerMask ?? LayerMask.Everything, list, includeTriggers);
        return list.ToArray();
    }
}
