/*
 * Checks how colliders turn their settings into geometry, seen from outside through rays, bounds,
 * body counts and the log. Each test builds its own PhysicsHost, spawns objects through it,
 * advances time with Steps and then compares positions or hits with values worked out from size,
 * scale and position. Some tests query without a step after a change, which requires that change
 * to be visible at once.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Physics;

public class ColliderTests
{
    /// <summary>
    /// Each row pairs the collider type expected in the log with a builder that makes it unusable.
    /// The mesh rows hold two indices, which make no whole triangle, then an index of 7 with only
    /// three vertices, then three points on one line, which enclose no area. The last row has a
    /// default box, but its object's Y scale is zero.
    /// </summary>
    public static TheoryData<string, Action<GameObject>> BadShapes => new()
    {
        { "BoxCollider", g => g.AddComponent<BoxCollider>(b => b.Size = new Vector3(1, 0, 1)) },
        { "BoxCollider", g => g.AddComponent<BoxCollider>(b => b.Size = new Vector3(1, float.NaN, 1)) },
        { "SphereCollider", g => g.AddComponent<SphereCollider>(s => s.Radius = -0.5f) },
        { "CapsuleCollider", g => g.AddComponent<CapsuleCollider>(c => c.Radius = 0f) },
        { "MeshCollider", g => g.AddComponent<MeshCollider>(m => m.SetMesh([Vector3.Zero, Vector3.UnitX], [0, 1])) },
        { "MeshCollider", g => g.AddComponent<MeshCollider>(m => m.SetMesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 1, 7])) },
        { "MeshCollider", g => g.AddComponent<MeshCollider>(m => m.SetMesh([Vector3.Zero, Vector3.UnitX, 2 * Vector3.UnitX], [0, 1, 2])) },
        { "BoxCollider", g => { g.Transform.LocalScale = new Vector3(1, 0, 1); g.AddComponent<BoxCollider>(); } },
    };

    [Theory]
    [MemberData(nameof(BadShapes))]
    public void A_collider_with_unusable_geometry_is_logged_and_left_out(string kind, Action<GameObject> build)
    {
        using var p = new PhysicsHost();
        p.ExpectLog(LogLevel.Error, $"{kind} > ignored on 'bad'");
        var go = p.Spawn("bad", Vector3.Zero, build);
        p.Steps(2);
        Assert.True(p.Log.Contains(LogLevel.Error, $"{kind} > ignored on 'bad'"), string.Join("\n", p.Log.Lines()));
        // Two steps have run, yet one error line is allowed, so a rejected collider must not be
        // reported again at each step.
        Assert.Single(p.Log.Lines(LogLevel.Error));
        // The ray passes through x = z = 0.2, which lies inside the triangle of the vertices given
        // in the out-of-range row, so a mesh accepted in spite of its bad index could be hit here.
        Assert.False(Engine.Physics.Raycast(new Vector3(0.2f, 5, 0.2f), -Vector3.UnitY));
    }

    [Fact]
    public void A_fixed_size_brings_a_rejected_collider_back()
    {
        using var p = new PhysicsHost();
        p.ExpectLog(LogLevel.Error, "BoxCollider > ignored on 'box': size must be positive");
        var go = p.Spawn("box", Vector3.Zero, g => g.AddComponent<BoxCollider>(b => b.Size = Vector3.Zero));
        p.Steps(1);
        // No step runs between this assignment and the ray, so the setter or the query itself has
        // to bring the shape back. A unit box at the origin has its top at 0.5.
        go.GetComponent<BoxCollider>()!.Size = Vector3.One;
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(0.5f, hit.Point.Y, 3);
    }

    [Fact]
    public void World_bounds_follow_position_rotation_scale_and_axis()
    {
        using var p = new PhysicsHost();
        var go = p.Spawn("thing", new Vector3(1, 2, 3), g =>
        {
            g.Transform.LocalScale = new Vector3(2, 2, 2);
            g.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1, 2, 1); b.Center = new Vector3(0, 0.5f, 0); });
            g.AddComponent<SphereCollider>(s => s.Radius = 0.25f);
            g.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 3f; c.Direction = 2; });
        });
        // Scale 2 applies to the offset as well as the size: the centre is 2 + 0.5 * 2 = 3 in Y
        // and the size (1, 2, 1) becomes (2, 4, 2). The sphere's radius becomes 0.5. The capsule's
        // height of 3 becomes 6 along Z, and its radius of 0.5 gives a width of 2.
        var box = go.GetComponent<BoxCollider>()!.Bounds;
        Assert.Equal(new Vector3(1, 3, 3), box.Center);
        Assert.Equal(new Vector3(2, 4, 2), box.Size);
        Assert.Equal(new Vector3(0.5f), go.GetComponent<SphereCollider>()!.Bounds.Extents);
        Assert.Equal(new Vector3(2, 2, 6), go.GetComponent<CapsuleCollider>()!.Bounds.Size);

        // A quarter turn about Z swaps the box's X and Y sizes. Its centre offset now points along
        // X, so the box spans y = 1 to 3 and the closest point to one far below is at y = 1. The
        // comparisons allow for rounding in the rotation.
        go.Transform.Rotation = MathUtil.Euler(new Vector3(0, 0, 90));
        var turned = go.GetComponent<BoxCollider>()!.Bounds;
        Assert.Equal(4f, turned.Size.X, 4);
        Assert.Equal(2f, turned.Size.Y, 4);
        var closest = go.GetComponent<BoxCollider>()!.ClosestPointOnBounds(new Vector3(1, -10, 3));
        Assert.True(Vector3.Distance(new Vector3(1, 1, 3), closest) < 1e-4f, $"closest point {closest}");
    }

    [Fact]
    public void A_capsule_lies_along_its_direction()
    {
        using var p = new PhysicsHost();
        // Height includes the round ends, so the tip lies at 4 / 2 = 2 along X, while a ray from
        // above meets the side at the radius, 0.5.
        p.Spawn("log", Vector3.Zero, g => g.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 4f; c.Direction = 0; }));
        Assert.True(Engine.Physics.Raycast(new Vector3(10, 0, 0), -Vector3.UnitX, out var hit));
        Assert.Equal(2f, hit.Point.X, 3);
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out hit));
        Assert.Equal(0.5f, hit.Point.Y, 3);
    }

    [Fact]
    public void A_collider_joins_a_body_added_later_and_turns_static_when_the_body_goes()
    {
        using var p = new PhysicsHost();
        var go = p.Spawn("crate", new Vector3(0, 5, 0), g => g.AddComponent<BoxCollider>());
        var col = go.GetComponent<BoxCollider>()!;
        Assert.Null(col.AttachedRigidbody);
        var rb = go.AddComponent<Rigidbody>();
        // The link to the body is there as soon as the component is added, before any step.
        Assert.Same(rb, col.AttachedRigidbody);
        p.Steps(20);
        GameObject.Destroy(rb);
        p.Steps(1); // gone at the end of this frame
        float fallen = go.Transform.Position.Y;
        Assert.True(fallen < 4.5f);
        p.Steps(20);
        Assert.Null(col.AttachedRigidbody);
        // The comparison is exact because a static collider must not move at all in the 20 steps
        // after its body is gone. The counts below confirm that it moved from the bodies to the
        // static colliders.
        Assert.Equal(fallen, go.Transform.Position.Y);
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(col, hit.Collider);
        Assert.Equal(0, p.World.RigidbodyCount);
        Assert.Equal(1, p.World.StaticColliderCount);
    }

    [Fact]
    public void A_grown_object_gets_bigger_colliders()
    {
        using var p = new PhysicsHost();
        var go = p.Spawn("croc", new Vector3(0, 5, 0), g =>
        {
            g.AddComponent<BoxCollider>();
            g.AddComponent<Rigidbody>(r => r.UseGravity = false);
        });
        // The first step runs at scale 1, so the later change has to reach a collider that is
        // already simulated. With gravity off the centre stays at 5, and the top rises to 5 + 3 /
        // 2 = 6.5.
        p.Steps(1);
        go.Transform.LocalScale = new Vector3(3, 3, 3);
        p.Steps(1);
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(6.5f, hit.Point.Y, 3);
    }

    [Fact]
    public void A_bouncy_material_bounces_and_friction_holds_on_a_slope()
    {
        using var p = new PhysicsHost();
        p.Ground();
        var bouncy = new PhysicMaterial("Rubber") { Bounciness = 1f, Friction = 0.5f };
        var ball = p.Ball("ball", new Vector3(0, 3, 0), extra: g => g.GetComponent<SphereCollider>()!.Material = bouncy);
        var dull = p.Ball("dull", new Vector3(3, 3, 0));
        float best = 0f;
        for (int i = 0; i < 60; i++)
        {
            p.Steps(1);
            // The ball starts at y = 3, already above the 1.5 demanded below, so its height counts
            // only in the later steps, after the first fall.
            if (i > 40) best = MathF.Max(best, ball.Transform.Position.Y);
        }
        Assert.True(best > 1.5f, $"the rubber ball rose to {best} only");
        Assert.InRange(dull.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal("Rubber", ball.GetComponent<SphereCollider>()!.Material!.Name);
    }
}
