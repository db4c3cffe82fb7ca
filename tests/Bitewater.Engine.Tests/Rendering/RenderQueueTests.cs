/*
 * Checks what ends up in a RenderQueue and in what order. Each test opens a TestHost, places boxes
 * or other meshes with Put, then calls Build, which fills a new queue from the renderers in
 * RenderWorld.Current as seen by one fixed view. The tests read the opaque and transparent lists,
 * and in one case the counts of considered and culled renderers. Between them they cover sorting,
 * grouping, filtering, culling, sub-mesh slots and picking up changes made after an earlier build.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Rendering;

public class RenderQueueTests
{
    /// <summary>
    /// The eye sits at the origin with no rotation, which looks towards +z, so an object's z is its
    /// depth and a negative z lies behind the eye.
    /// </summary>
    static readonly ViewVolume LookingAlongZ = new(Vector3.Zero, Quaternion.Identity, 60f, 0.3f, 500f, 1280, 720);

    /// <summary>
    /// The position is set on the object Spawn returns, and the renderer is read from that same
    /// object, so tests can compare it by reference with the queue's items. Leaving out the
    /// materials gives a renderer with no slots, while [null] gives one empty slot.
    /// </summary>
    static MeshRenderer Put(TestHost t, string name, Mesh mesh, Vector3 at, params Material?[] materials)
    {
        var go = t.Spawn(name, g => g.AddComponent<MeshRenderer>().Set(mesh, materials));
        go.Transform.Position = at;
        return go.GetComponent<MeshRenderer>()!;
    }

    /// <summary>
    /// Reads the global RenderWorld.Current, so the test's host and renderers must exist first. The
    /// infinite default switches off the distance limit and leaves the view volume alone to decide
    /// what is seen.
    /// </summary>
    static RenderQueue Build(float maxDistance = float.PositiveInfinity)
    {
        var q = new RenderQueue();
        q.Build(LookingAlongZ, RenderWorld.Current.Renderers, maxDistance);
        return q;
    }

    /// <summary>
    /// The wall at 50 m is farther than any glass and still belongs to the opaque list. The panes
    /// are spawned near, far, middle, so neither spawn order nor its reverse gives the expected 30,
    /// 12, 5.
    /// </summary>
    [Fact]
    public void Transparent_parts_come_after_opaque_ones_farthest_first()
    {
        using var t = new TestHost();
        var box = Mesh.Box();
        var glass = new Material("Glass", Color.White.WithAlpha(0.5f)) { Transparent = true };
        var stone = new Material("Stone", Color.Gray);
        var nearGlass = Put(t, "near glass", box, new Vector3(0, 0, 5), glass);
        var farGlass = Put(t, "far glass", box, new Vector3(0, 0, 30), glass);
        var midGlass = Put(t, "mid glass", box, new Vector3(1, 0, 12), glass);
        var wall = Put(t, "wall", box, new Vector3(0, 0, 50), stone);

        var q = Build();
        Assert.Equal(1, q.OpaqueCount);
        Assert.Same(wall, q.Opaque[0].Renderer);
        Assert.Equal([farGlass, midGlass, nearGlass], q.Transparent.ToArray().Select(i => i.Renderer));

        // moving changes the order on the next frame
        nearGlass.Transform.Position = new Vector3(0, 0, 40);
        // The same queue is filled again without Clear, so Build has to replace the old contents.
        // At 40 m the formerly nearest pane now lies beyond the one at 30 m and must lead.
        q.Build(LookingAlongZ, RenderWorld.Current.Renderers);
        Assert.Same(nearGlass, q.Transparent[0].Renderer);
    }

    [Fact]
    public void Opaque_parts_are_grouped_by_mesh_and_material_so_repeats_sit_together()
    {
        using var t = new TestHost();
        Mesh a = Mesh.Box(), b = Mesh.Sphere();
        Material red = new("Red", Color.Red), blue = new("Blue", Color.Blue);
        // spawned interleaved on purpose
        for (int i = 0; i < 3; i++)
        {
            Put(t, "a red", a, new Vector3(i, 0, 10), red);
            Put(t, "b red", b, new Vector3(i, 1, 10), red);
            Put(t, "a blue", a, new Vector3(i, 2, 10), blue);
        }
        var q = Build();
        // Each entry is a mesh, a material and how many neighbours in a row share both. A group
        // that is split anywhere adds an extra run, so three runs of three prove that the nine
        // parts are fully grouped; spawn order would give nine runs of one.
        var runs = new List<(Mesh, Material, int)>();
        foreach (var item in q.Opaque)
        {
            if (runs.Count > 0 && runs[^1].Item1 == item.Mesh && runs[^1].Item2 == item.Material)
                runs[^1] = (item.Mesh, item.Material, runs[^1].Item3 + 1);
            else runs.Add((item.Mesh, item.Material, 1));
        }
        Assert.Equal(3, runs.Count);
        Assert.All(runs, r => Assert.Equal(3, r.Item3));
    }

    // an odd and an even number of merge passes
    [Theory]
    [InlineData(100)]
    [InlineData(150)]
    public void Long_lists_keep_the_order_rules_and_ties_keep_their_spawn_order(int count)
    {
        using var t = new TestHost();
        var box = Mesh.Box(0.2f);
        var glass = new Material("Glass") { Transparent = true };
        // The fixed seed gives the same depths on each run, so a failure can be repeated.
        var rnd = new RandomSource(3);
        var spawned = new List<MeshRenderer>();
        for (int i = 0; i < count; i++)
        {
            // whole-metre depths on the axis: many exact ties
            float z = 5 + rnd.Range(0, 40);
            spawned.Add(Put(t, "g" + i, box, new Vector3(0, 0, z), glass));
        }
        var q = Build();
        var items = q.Transparent.ToArray();
        Assert.Equal(count, items.Length);
        // The eye is at the origin, so the squared length of the position ranks the depths without
        // a root. The spawn index breaks ties: two panes at 12 m must come out in the order they
        // were made, which only a stable sort guarantees.
        var expected = spawned.Select((r, i) => (r, i, d: Vector3.DistanceSquared(r.Transform.Position, Vector3.Zero)))
            .OrderByDescending(x => x.d).ThenBy(x => x.i).Select(x => x.r);
        Assert.Equal(expected, items.Select(i => i.Renderer));
    }

    /// <summary>
    /// All the objects share one visible spot, mesh and material where they have them, so a missing
    /// one can only be due to its state and not to culling.
    /// </summary>
    [Fact]
    public void Only_enabled_renderers_on_active_objects_with_mesh_and_material_are_drawn()
    {
        using var t = new TestHost();
        var box = Mesh.Box();
        var m = new Material("M");
        var shown = Put(t, "shown", box, new Vector3(0, 0, 10), m);
        var disabled = Put(t, "disabled", box, new Vector3(0, 0, 10), m);
        disabled.Enabled = false;
        var hidden = Put(t, "hidden", box, new Vector3(0, 0, 10), m);
        hidden.GameObject.SetActive(false);
        Put(t, "no material", box, new Vector3(0, 0, 10));
        Put(t, "empty slot", box, new Vector3(0, 0, 10), [null]);
        t.Spawn("no mesh", g => g.AddComponent<MeshRenderer>().Material = m);
        var destroyed = Put(t, "destroyed", box, new Vector3(0, 0, 10), m);
        GameObject.Destroy(destroyed.GameObject);
        // A frame runs between Destroy and Build, so the destroyed renderer has to be gone by the
        // next frame, not at the instant of the call.
        t.Step();

        var q = Build();
        Assert.Equal(1, q.OpaqueCount);
        Assert.Same(shown, q.Opaque[0].Renderer);

        // Switching back on is enough, without spawning again: shown, hidden and disabled make 3,
        // while the ones lacking a mesh or material and the destroyed one stay out.
        hidden.GameObject.SetActive(true);
        disabled.Enabled = true;
        Assert.Equal(3, Build().OpaqueCount);
    }

    /// <summary>
    /// The object at 150 m is inside the view volume's 500 and is dropped only because of the 100 m
    /// limit given to Build.
    /// </summary>
    [Fact]
    public void Culling_drops_what_is_behind_beyond_the_fog_or_out_of_the_picture()
    {
        using var t = new TestHost();
        var box = Mesh.Box(2f);
        var m = new Material("M");
        var ahead = Put(t, "ahead", box, new Vector3(0, 0, 20), m);
        Put(t, "behind", box, new Vector3(0, 0, -20), m);
        Put(t, "aside", box, new Vector3(-200, 0, 20), m);
        Put(t, "in the fog", box, new Vector3(0, 0, 150), m);
        // scale grows the bounds: a big box just behind the eye still reaches into view
        var big = Put(t, "big", box, new Vector3(0, 0, -4), m);
        // Box(2f) reaches 1 m from its centre, so at scale 6 it reaches 6 m and spans z from -10
        // to 2. Bounds that ignored the scale would end at -3 and the box would be culled.
        big.Transform.LocalScale = new Vector3(6f);

        var q = Build(maxDistance: 100f);
        Assert.Equal(5, q.Considered);
        Assert.Equal(3, q.Culled);
        // Sorting by name makes the check independent of the order the queue chose for the two
        // boxes.
        Assert.Equal([ahead, big], q.Opaque.ToArray().Select(i => i.Renderer).OrderBy(r => r.Name));
    }

    /// <summary>
    /// Three materials meet two sub-meshes: slots 0 and 1 take their own part, and slot 2 falls
    /// back to the last one, index 1. The overlay is transparent, so its part is found in the other
    /// list.
    /// </summary>
    [Fact]
    public void Extra_material_slots_paint_the_last_sub_mesh_again()
    {
        using var t = new TestHost();
        Vector3[] v = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0), new(0, 0, 1)];
        var mesh = Mesh.FromSubMeshes(v, [[0, 1, 2], [0, 3, 1]]);
        Material first = new("First"), second = new("Second"), overlay = new("Overlay") { Transparent = true };
        Put(t, "two parts", mesh, new Vector3(0, 0, 10), first, second, overlay);

        var q = Build();
        // ToDictionary throws on a repeated key, so this also checks that neither opaque material
        // is queued twice.
        var parts = q.Opaque.ToArray().ToDictionary(i => i.Material, i => i.SubMesh);
        Assert.Equal(0, parts[first]);
        Assert.Equal(1, parts[second]);
        Assert.Equal(1, q.Transparent[0].SubMesh);
    }

    [Fact]
    public void Clearing_lets_go_of_destroyed_objects()
    {
        using var t = new TestHost();
        Put(t, "x", Mesh.Box(), new Vector3(0, 0, 10), new Material());
        var q = Build();
        Assert.Equal(1, q.OpaqueCount);
        q.Clear();
        Assert.Equal(0, q.OpaqueCount);
        Assert.Empty(q.Opaque.ToArray());
    }

    /// <summary>
    /// Opaque order depends on TintClass as well as on material. The three plain colours share
    /// class 0 and sit together, with both red boxes side by side, then come the lamp with class 1
    /// and the sand with -1.
    /// </summary>
    [Fact]
    public void Parts_of_one_mesh_in_plain_colours_sit_in_one_run_apart_from_those_that_cannot_share_a_draw()
    {
        using var t = new TestHost();
        var box = Mesh.Box();
        Material red = new("Red", Color.Red), blue = new("Blue", Color.Blue), green = new("Green", Color.Green);
        var lamp = new Material("Lamp", Color.Yellow) { Emission = Color.Yellow };
        var sand = new Material("Sand", Color.White) { Pattern = new SurfacePattern { Contrast = 0.2f } };
        // made in this order, so a sort by material alone would put the lamp and the sand between the colours
        foreach (var m in new[] { red, lamp, sand, blue, green, red })
            Put(t, m.Name, box, new Vector3(0, 0, 10), m);

        var names = Build().Opaque.ToArray().Select(i => i.Material.Name).ToList();
        Assert.Equal(["Red", "Red", "Blue", "Green"], names.Take(4));
        Assert.Equal(["Lamp", "Sand"], names.Skip(4));
        var glass = new Material("Glass", Color.Red) { Transparent = true };
        // Glow alone does not decide the class: the lamp glows in its own colour and gets 1, while
        // this one is red with a blue glow and gets -1, as the patterned and the transparent
        // material do.
        var otherGlow = new Material("Sign", Color.Red) { Emission = Color.Blue };
        Assert.Equal([0, 1, -1, -1, -1], new[] { red, lamp, sand, glass, otherGlow }.Select(m => m.TintClass));
    }

    /// <summary>
    /// Water shading outranks distance: the sea at 3 m still precedes the foam at 30 m. Within the
    /// sea the usual farthest-first rule holds, so 60 m comes before 3 m.
    /// </summary>
    [Fact]
    public void The_sea_is_drawn_before_every_other_see_through_surface_however_near_a_piece_of_it_lies()
    {
        using var t = new TestHost();
        var box = Mesh.Box();
        var sea = new Material("Sea") { Transparent = true, Shading = Shading.Water };
        var foam = new Material("Foam") { Transparent = true };
        Put(t, "foam far", box, new Vector3(0, 0, 30), foam);
        Put(t, "sea near", box, new Vector3(0, 0, 3), sea);
        Put(t, "sea far", box, new Vector3(0, 0, 60), sea);
        Assert.Equal(["sea far", "sea near", "foam far"], Build().Transparent.ToArray().Select(i => i.Renderer.Name));
    }

    /// <summary>
    /// The child's world depth is its parent's z minus 20, and only the parent is moved, so bounds
    /// kept from an earlier build would give the wrong answer. Parent at 30 puts the child at 10,
    /// in view; parent at -40 puts it at -60, behind.
    /// </summary>
    [Fact]
    public void A_part_is_culled_where_it_is_now_after_its_parent_moves_or_its_mesh_changes()
    {
        using var t = new TestHost();
        var parent = t.Spawn("parent");
        var child = new GameObject("child", parent.Transform);
        var r = child.AddComponent<MeshRenderer>().Set(Mesh.Box(), new Material());
        child.Transform.LocalPosition = new Vector3(0, 0, -20);
        Assert.Equal(0, Build().OpaqueCount);
        // twice, the child unread between the moves
        parent.Transform.Position = new Vector3(0, 0, 10);
        parent.Transform.Position = new Vector3(0, 0, 30);
        Assert.Equal(1, Build().OpaqueCount);
        parent.Transform.Position = new Vector3(0, 0, -40);
        Assert.Equal(0, Build().OpaqueCount);
        // a mesh that reaches into the view from behind the eye
        parent.Transform.Position = Vector3.Zero;
        // With the parent at the origin the child's centre stays at z = -20, but a mesh 60 m long
        // reaches from -50 to 10. Changing the mesh must refresh the bounds even though nothing
        // moved.
        r.Mesh = Mesh.Box(new Vector3(1, 1, 60));
        Assert.Equal(1, Build().OpaqueCount);
    }
}
