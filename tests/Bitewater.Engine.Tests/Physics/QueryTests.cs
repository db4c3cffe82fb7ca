/*
 * Checks what ray casts and sphere overlaps find, in which order, and how layers, triggers and bad
 * input change the result. StaticBox or the PhysicsHost builders place colliders, and the queries
 * go through the static Engine.Physics. A collider can be found as soon as it is spawned, but a
 * later change to its transform shows only after a step, a SyncTransforms call or with
 * AutoSyncTransforms on. Expected distances follow from unit boxes, whose faces lie 0.5 from their
 * centres.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Adds no Rigidbody, which is why a hit on such a box reports a null one.
    /// </summary>
    static GameObject StaticBox(PhysicsHost p, string name, Vector3 at, int layer = 0, bool trigger = false, Vector3? size = null) =>
        p.Spawn(name, at, g =>
        {
            g.Layer = layer;
            g.AddComponent<BoxCollider>(b => { b.IsTrigger = trigger; b.Size = size ?? Vector3.One; });
        });

    [Fact]
    public void A_ray_reports_the_nearest_hit_with_point_normal_and_distance()
    {
        using var p = new PhysicsHost();
        // The far box is made first, so a ray that returned the first collider made would fail
        // here.
        StaticBox(p, "far", new Vector3(0, 0, 10));
        var near = StaticBox(p, "near", new Vector3(0, 0, 5));
        // The direction has length 3, yet the distance comes back in world units: the near face is
        // at 5 - 0.5 = 4.5.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 3), out var hit));
        Assert.Same(near.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(4.5f, hit.Point.Z, 3);
        Assert.True(Vector3.Dot(hit.Normal, -Vector3.UnitZ) > 0.999f, $"normal {hit.Normal}");
        Assert.Null(hit.Rigidbody);
        // A reach of 4 ends short of the face at 4.5, and the next ray points away from both
        // boxes.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4f));
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ));
    }

    [Fact]
    public void A_ray_skips_masked_layers_and_triggers_unless_asked()
    {
        using var p = new PhysicsHost();
        // Four boxes stand in line, the first three each left out for a different reason, so the
        // name of the hit tells which filters were at work.
        StaticBox(p, "trigger", new Vector3(0, 0, 2), trigger: true);
        StaticBox(p, "masked", new Vector3(0, 0, 4), layer: 8);
        StaticBox(p, "ignore", new Vector3(0, 0, 6), layer: Layers.IgnoreRaycast);
        StaticBox(p, "wall", new Vector3(0, 0, 8));
        var dir = Vector3.UnitZ;
        // Triggers are skipped by default, bit 8 is cleared here, and the default mask leaves out
        // the IgnoreRaycast layer, so only the wall remains.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, dir, out var hit, 100f, Engine.Physics.DefaultRaycastLayers.Value & ~(1 << 8)));
        Assert.Equal("wall", hit.Collider.Name);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, dir, out hit, 100f, LayerMask.Everything, includeTriggers: true));
        Assert.Equal("trigger", hit.Collider.Name);
        // The default mask does contain layer 8, so this time the second box stops the ray.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, dir, out hit));
        Assert.Equal("masked", hit.Collider.Name);
        // A mask of this one layer makes the ray pass the nearer box on layer 8 and hit a box that
        // the default mask hides.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, dir, 100f, LayerMask.Of(Layers.IgnoreRaycast), out hit));
        Assert.Equal("ignore", hit.Collider.Name);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_passes_out_of_it()
    {
        using var p = new PhysicsHost();
        // The box spans -1 to 1 around the ray's start, and its far face at z = 1 must not count
        // as a hit.
        StaticBox(p, "around", Vector3.Zero, size: new Vector3(2, 2, 2));
        StaticBox(p, "ahead", new Vector3(0, 0, 5));
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("ahead", hit.Collider.Name);
    }

    [Fact]
    public void A_ray_down_lands_on_a_mesh_and_on_a_scaled_turned_box()
    {
        using var p = new PhysicsHost();
        p.Spawn("terrain", new Vector3(0, 1, 0), g =>
        {
            var m = g.AddComponent<MeshCollider>();
            // Both triangles are wound so that the cross product of their edges points up,
            // matching the upward normal checked below. The vertices are local: y = 0 here is y =
            // 1 in the world.
            m.SetMesh([new(-10, 0, -10), new(10, 0, -10), new(10, 0, 10), new(-10, 0, 10)], [0, 2, 1, 0, 3, 2]);
        });
        Assert.True(Engine.Physics.Raycast(new Vector3(3, 50, 2), -Vector3.UnitY, out var hit, 1000f, LayerMask.Everything));
        Assert.Equal("terrain", hit.Collider.Name);
        Assert.Equal(1f, hit.Point.Y, 3);
        Assert.True(hit.Normal.Y > 0.999f);

        var box = StaticBox(p, "crate", new Vector3(30, 0, 0));
        box.Transform.LocalScale = new Vector3(1, 4, 1);
        box.Transform.Rotation = MathUtil.Euler(new Vector3(0, 45, 0));
        // Scale and rotation changed after the spawn, so a step is needed before the rays can see
        // them. A unit box scaled by 4 has its top at y = 2.
        p.Steps(1);
        Assert.True(Engine.Physics.Raycast(new Vector3(30, 10, 0), -Vector3.UnitY, out hit));
        Assert.Equal(2f, hit.Point.Y, 3);
        // the turned box is wider along x: its corner reaches sqrt(0.5) from the centre
        Assert.True(Engine.Physics.Raycast(new Vector3(30.65f, 10, 0), -Vector3.UnitY, out _));
        // The corner reaches 0.707, between the two offsets of 0.65 and 0.75; an unturned box
        // would end at 0.5 and fail the first check.
        Assert.False(Engine.Physics.Raycast(new Vector3(30.75f, 10, 0), -Vector3.UnitY, out _));
    }

    [Fact]
    public void A_sphere_overlap_is_exact_not_by_bounds()
    {
        using var p = new PhysicsHost();
        StaticBox(p, "box", Vector3.Zero);
        var results = new List<Collider>();
        // a ball near the corner: the boxes around both overlap, the shapes do not
        Assert.Equal(0, Engine.Physics.OverlapSphere(new Vector3(1.2f, 1.2f, 1.2f), 1f, LayerMask.Everything, results));
        // The face at x = 0.5 is 0.7 away, within the radius of 1. The corner above was 0.7 away
        // on each axis, or 1.21 in all.
        Assert.Equal(1, Engine.Physics.OverlapSphere(new Vector3(1.2f, 0, 0), 1f, LayerMask.Everything, results));
        Assert.Equal("box", results[0].Name);
        // Now the face is 1.1 away. The list still held the box from the call before, so finding
        // it empty shows that each query clears it.
        Assert.Equal(0, Engine.Physics.OverlapSphere(new Vector3(1.6f, 0, 0), 1f, LayerMask.Everything, results));
        Assert.Empty(results);
    }

    [Fact]
    public void A_sphere_overlap_lists_each_collider_once_and_respects_mask_and_triggers()
    {
        using var p = new PhysicsHost();
        // One body with three colliders must be listed three times, once for each collider.
        p.Spawn("sofa", new Vector3(0, 0, 0), g =>
        {
            g.AddComponent<BoxCollider>(b => b.Center = new Vector3(-0.5f, 0, 0));
            g.AddComponent<BoxCollider>(b => b.Center = new Vector3(0.5f, 0, 0));
            g.AddComponent<SphereCollider>();
            g.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        });
        // Object at -50 and vertices at 49 put the surface at y = -1, inside the query's radius.
        // The sphere can touch both triangles, but the mesh may be listed only once.
        p.Spawn("ground", new Vector3(0, -50, 0), g =>
        {
            var m = g.AddComponent<MeshCollider>();
            m.SetMesh([new(-99, 49, -99), new(99, 49, -99), new(99, 49, 99), new(-99, 49, 99)], [0, 2, 1, 0, 3, 2]);
        });
        StaticBox(p, "zone", Vector3.Zero, trigger: true, size: new Vector3(5, 5, 5));
        StaticBox(p, "other layer", Vector3.Zero, layer: 8);
        var results = new List<Collider>();
        // Unlike a ray cast, an overlap includes triggers unless told otherwise, so "zone" is in
        // the result.
        Engine.Physics.OverlapSphere(Vector3.Zero, 1.5f, ~(1 << 8), results);
        // Names are sorted here because this test is about which colliders are found, not their
        // order.
        Assert.Equal(["ground", "sofa", "sofa", "sofa", "zone"], results.Select(c => c.Name).Order());
        Assert.Equal(5, results.Distinct().Count());
        Engine.Physics.OverlapSphere(Vector3.Zero, 1.5f, ~(1 << 8), results, includeTriggers: false);
        Assert.Equal(4, results.Count);

        // More than two colliders match, so the returned count is what was written to the array
        // and not the number of matches.
        var array = new Collider[2];
        Assert.Equal(2, Engine.Physics.OverlapSphereNonAlloc(Vector3.Zero, 1.5f, array));
        Assert.All(array, Assert.NotNull);
    }

    // the tree's shape depends on the order bodies woke and slept, which is not the same from process to process;
    // a bite that takes the first crates found must take the same ones every run of a seed
    [Fact]
    public void A_sphere_overlap_lists_the_colliders_in_the_order_they_were_made_and_keeps_the_first_made_when_cut()
    {
        using var p = new PhysicsHost();
        var made = new List<string>();
        for (int i = 0; i < 16; i++)
        {
            // laid out in another order than made
            float angle = (i * 7 % 16) * MathF.Tau / 16f;
            // As 7 and 16 share no factor, each of the 16 places on the ring is used once: crates
            // 0, 1, 2, 3 go to places 0, 7, 14, 5.
            var at = new Vector3(MathF.Cos(angle) * 2f, 0.5f, MathF.Sin(angle) * 2f);
            made.Add(p.Box("crate" + i, at, extra: g => g.GetComponent<Rigidbody>()!.UseGravity = false).Name);
        }
        p.Steps(3);
        var results = new List<Collider>();
        Engine.Physics.OverlapSphere(new Vector3(0, 0.5f, 0), 3f, LayerMask.Everything, results);
        Assert.Equal(made, results.Select(c => c.Name));

        var array = new Collider[4];
        // The four kept are crates 0 to 3, though they lie scattered round the ring and are no
        // nearer to the centre than the rest.
        Assert.Equal(4, Engine.Physics.OverlapSphereNonAlloc(new Vector3(0, 0.5f, 0), 3f, array));
        Assert.Equal(made.Take(4), array.Select(c => c.Name));
    }

    [Fact]
    public void Queries_see_a_collider_as_soon_as_it_is_enabled_and_lose_it_when_disabled()
    {
        using var p = new PhysicsHost();
        var box = StaticBox(p, "box", new Vector3(0, 0, 3));
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        // No step runs between these changes and the rays, so switching a collider must take
        // effect at once.
        box.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        box.GetComponent<BoxCollider>()!.Enabled = true;
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void Queries_follow_moved_transforms_after_a_step_or_a_sync()
    {
        using var p = new PhysicsHost();
        var box = StaticBox(p, "box", new Vector3(0, 0, 3));
        box.Transform.Position = new Vector3(0, 0, 6);
        // The box was moved after its spawn, and without this call the ray could still meet it at
        // its old place.
        Engine.Physics.SyncTransforms();
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(5.5f, hit.Distance, 3);
        // From here a query picks up moved transforms by itself, so the next move needs neither a
        // step nor a sync.
        p.World.AutoSyncTransforms = true;
        box.Transform.Position = new Vector3(0, 0, 9);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(8.5f, hit.Distance, 3);
    }

    [Fact]
    public void Bad_query_input_is_logged_and_finds_nothing()
    {
        using var p = new PhysicsHost();
        p.ExpectLog(LogLevel.Error, "Physics > ignored a ray cast with a zero direction");
        p.ExpectLog(LogLevel.Error, "Physics > ignored a ray cast with a non-finite origin");
        p.ExpectLog(LogLevel.Error, "Physics > ignored a sphere query at <0, 0, 0> with radius -1");
        StaticBox(p, "box", Vector3.Zero);
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 5, 0), Vector3.Zero));
        Assert.False(Engine.Physics.Raycast(new Vector3(float.NaN, 5, 0), -Vector3.UnitY));
        Assert.Empty(Engine.Physics.OverlapSphere(Vector3.Zero, -1f));
        // A radius of 0 finds nothing even at the centre of the box, but adds no "ignored" line:
        // four bad calls, three errors.
        Assert.Empty(Engine.Physics.OverlapSphere(Vector3.Zero, 0f));
        Assert.Equal(3, p.Log.Lines(LogLevel.Error).Count(l => l.StartsWith("Physics > ignored")));
    }
}
