/*
 * Answers ray casts and sphere overlaps against the simulation's broad-phase tree. A query
 * validates its input, brings queued bodies up to date through BeforeQuery, stores its layer mask
 * and trigger choice in fields, then searches the tree. The ray filters and Collect read those
 * fields through Accepts, so queries share state and must run one at a time. Both overlap methods
 * let Collect fill a shared list, then copy it out and clear it.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Bitewater.Engine;

public sealed partial class PhysicsWorld
{
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    readonly List<IDynamicTreeProxy> candidates = new(64);
    int queryMask;
    bool queryTriggers;
    /// <summary>
    /// Goes up by one per sphere search; a collider carrying the current number is already in the
    /// results, so one made of several shapes is listed once.
    /// </summary>
    int queryStamp;

    /// <summary>When set, every query first pushes transform changes made since the last step to the simulation.</summary>
    public bool AutoSyncTransforms { get; set; }

    /// <summary>
    /// The unsigned cast makes a negative layer huge, so one range test rejects both ends. It must
    /// precede the shift, which uses only the low five bits: layer 33 would otherwise test bit 1.
    /// </summary>
    bool Accepts(Collider c) =>
        c.registered && (queryTriggers || !c.IsTrigger) && (uint)c.GameObject.Layer < Layers.Count && (queryMask & (1 << c.GameObject.Layer)) != 0;

    bool RayPreFilter(IDynamicTreeProxy proxy) => proxy is IOwnedShape s && Accepts(s.Owner);

    // a ray that starts inside a shape does not hit it
    static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 1e-6f || ((Vector3)result.Normal).LengthSquared() > 1e-12f;

    /// <summary>
    /// Flush only builds queued bodies, so with AutoSyncTransforms off a collider moved since the
    /// last step is still found at its old pose.
    /// </summary>
    void BeforeQuery()
    {
        if (AutoSyncTransforms) SyncTransforms();
        else Flush();
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask layerMask, bool includeTriggers)
    {
        hit = default;
        if (disposed) return false;
        if (!MathUtil.IsFinite(origin) || !MathUtil.IsFinite(direction) || float.IsNaN(maxDistance))
        {
            Log.Error("Physics > ignored a ray cast with a non-finite origin, direction or length");
            return false;
        }
        float len = direction.Length();
        if (len < 1e-12f)
        {
            Log.Error("Physics > ignored a ray cast with a zero direction");
            return false;
        }
        // A NaN length would slip past this comparison, which is why it is rejected above.
        if (maxDistance <= 0f) return false;
        BeforeQuery();
        // With a unit direction, lambda is a distance in world units: direction (0, 0, 5) and a
        // surface 3 away give Distance 3, not 0.6.
        var dir = direction / len;
        queryMask = layerMask.Value;
        queryTriggers = includeTriggers;
        float limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!world.DynamicTree.RayCast(origin, dir, limit, rayPre, rayPost, out var proxy, out var normal, out float lambda)
            || proxy is not IOwnedShape owned)
            return false;
        var n = (Vector3)normal;
        float nl = n.Length();
        hit = new RaycastHit
        {
            Point = origin + dir * lambda,
            Normal = nl > 1e-12f ? n / nl : -dir,
            Distance = lambda,
            Collider = owned.Owner,
        };
        return true;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders that overlap the ball; returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, LayerMask layerMask, bool includeTriggers)
    {
        results.Clear();
        if (!ValidSphere(center, radius)) return 0;
        BeforeQuery();
        Collect(center, radius, layerMask, includeTriggers);
        foreach (var c in candidateColliders) results.Add(c);
        candidateColliders.Clear();
        return results.Count;
    }

    /// <summary>As <see cref="OverlapSphere(Vector3, float, List{Collider}, LayerMask, bool)"/>, into an array; extra colliders are left out.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, LayerMask layerMask, bool includeTriggers)
    {
        if (!ValidSphere(center, radius)) return 0;
        BeforeQuery();
        Collect(center, radius, layerMask, includeTriggers);
        // Collect has already sorted by id, so a short array keeps the colliders made first. Slots
        // past the returned count keep their old contents.
        int n = Math.Min(results.Length, candidateColliders.Count);
        for (int i = 0; i < n; i++) results[i] = candidateColliders[i];
        candidateColliders.Clear();
        return n;
    }

    readonly List<Collider> candidateColliders = new(32);
    // the tree's shape follows the order bodies woke and slept, which follows the simulation's pair order, which
    // differs from process to process: in the order the colliders were made, one seed finds them alike every run
    static readonly Comparison<Collider> madeFirst = static (a, b) => a.id.CompareTo(b.id);

    bool ValidSphere(Vector3 center, float radius)
    {
        if (disposed) return false;
        if (MathUtil.IsFinite(center) && float.IsFinite(radius) && radius >= 0f) return true;
        Log.Error($"Physics > ignored a sphere query at {center} with radius {radius}");
        return false;
    }

    void Collect(Vector3 center, float radius, LayerMask layerMask, bool includeTriggers)
    {
        candidateColliders.Clear();
        // A zero radius passes ValidSphere but finds nothing, without an error.
        if (radius <= 0f) return;
        queryMask = layerMask.Value;
        queryTriggers = includeTriggers;
        int stamp = ++queryStamp;
        candidates.Clear();
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        world.DynamicTree.Query(candidates, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        JVector c = center;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape shape || shape is not IOwnedShape owned) continue;
            var collider = owned.Owner;
            if (collider.queryStamp == stamp || !Accepts(collider)) continue;
            var jb = shape.RigidBody;
            if (jb is null) continue;
            // The box query is only a coarse pass: at radius 2 a box corner lies about 3.46 from
            // the centre, so each shape needs this exact test.
            if (!NarrowPhase.Overlap(sphere, shape, JQuaternion.Identity, jb.Orientation, c, jb.Position)) continue;
            // Stamped only on a hit, so a collider whose first shape misses can still be found
            // through another.
            collider.queryStamp = stamp;
            candidateColliders.Add(collider);
        }
        candidates.Clear();
        if (candidateColliders.Count > 1) candidateColliders.Sort(madeFirst);
    }
}
