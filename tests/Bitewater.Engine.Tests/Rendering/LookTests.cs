/*
 * Tests parts of rendering that can be checked without drawing a frame: the fit of the shadow box,
 * quality settings, merging of still meshes, the queue of GPU copies waiting to be freed, and the
 * dropping of small distant parts. Most tests work on plain values or a TestHost of their own. The
 * GPU queue is shared by the whole process, so the tests that count it drain it first.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Rendering;

/// <summary>The shadow map's box, the quality levels and the merging of still scenery.</summary>
// two cases count the process's one list of GPU copies to free
[CasesOneAtATime]
public class LookTests
{
    /// <summary>
    /// Points the way the light travels, downwards, so subtracting it from a position moves towards
    /// the light.
    /// </summary>
    static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.35f, -0.85f, 0.4f));

    [Theory]
    [InlineData(0f, 3f, 0f, 24f)]
    [InlineData(120f, 3f, -40f, 34f)]
    [InlineData(-75.3f, 2.1f, 12.8f, 24f)]
    public void The_shadow_box_covers_the_ground_around_the_player_and_what_stands_on_it(float x, float y, float z, float radius)
    {
        var focus = new Vector3(x, y, z);
        var fit = ShadowFit.Around(focus, Sun, radius, 1024);
        // the ground all round, people and roofs near the player
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16;
            // Sixteen points at 0.7 of the radius, which is 16.8 for a radius of 24. The box is
            // turned to the light, so several directions are tried, at ground level and 12 above.
            var ring = focus + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (radius * 0.7f);
            Assert.True(fit.Covers(ring), $"ground at {ring}");
            Assert.True(fit.Covers(ring + Vector3.UnitY * 12f), $"roof over {ring}");
        }
        Assert.True(fit.Covers(focus));
        // far away it does not reach
        Assert.False(fit.Covers(focus + new Vector3(radius * 2.5f, 0, 0)));
        // the box is deeper towards the light, so a tall caster up-sun still lands in it
        Assert.True(fit.Covers(focus - Sun * (ShadowFit.CasterReach * 0.9f)));
    }

    [Fact]
    public void The_shadow_box_moves_in_whole_texels_so_edges_do_not_crawl()
    {
        var a = ShadowFit.Around(new Vector3(10f, 3f, 5f), Sun, 24f, 1024);
        // A box 48 wide over 1024 texels gives 0.046875 per texel. The focus is then moved by a
        // hundredth of that, far less than one step of the grid.
        float texel = 2f * 24f / 1024;
        var b = ShadowFit.Around(new Vector3(10f, 3f, 5f) + Vector3.UnitX * (texel * 0.01f), Sun, 24f, 1024);
        // Mapping the same world point through both boxes leaves just the shift of the box, as a
        // fraction of the map; times 1024 it is in texels. Zero or a whole number passes, while a
        // fraction would make shadow edges shimmer.
        var moved = a.ToMap(Vector3.Zero) - b.ToMap(Vector3.Zero);
        float texelsX = moved.X * 1024, texelsY = moved.Y * 1024;
        Assert.True(MathF.Abs(texelsX - MathF.Round(texelsX)) < 1e-2f && MathF.Abs(texelsY - MathF.Round(texelsY)) < 1e-2f, $"moved by {texelsX}, {texelsY} texels");
        // a light straight down still makes a box (no degenerate up axis)
        var down = ShadowFit.Around(Vector3.Zero, -Vector3.UnitY, 10f, 512);
        Assert.True(down.Covers(new Vector3(5f, 0, -5f)));
    }

    [Theory]
    [InlineData("low", QualityLevel.Low, true)]
    [InlineData(" High ", QualityLevel.High, true)]
    [InlineData("MEDIUM", QualityLevel.Medium, true)]
    [InlineData("ultra", RenderQuality.DefaultLevel, false)]
    [InlineData(null, RenderQuality.DefaultLevel, false)]
    public void Quality_names_parse_in_any_case(string? text, QualityLevel expected, bool ok)
    {
        Assert.Equal(ok, RenderQuality.TryParse(text, out var level));
        // The out value is checked on failure too: an unknown or null name returns false but still
        // yields the default level.
        Assert.Equal(expected, level);
    }

    [Fact]
    public void Low_draws_no_shadows_or_multisampling_and_only_high_multisamples()
    {
        Assert.False(QualityProfile.Low.Shadows);
        Assert.False(QualityProfile.Low.Msaa);
        Assert.False(QualityProfile.Medium.Msaa);
        Assert.True(QualityProfile.High.Msaa && QualityProfile.High.Shadows);
        Assert.True(QualityProfile.Low.RenderScale < 1f);
        var seen = new List<QualityLevel>();
        using (new TestHost())
        {
            RenderQuality.Changed += p => seen.Add(p.Level);
            RenderQuality.Set(QualityLevel.High);
            // Setting the level it already has must not raise Changed again, so the list holds a
            // single entry.
            RenderQuality.Set(QualityLevel.High);
            Assert.Equal(QualityLevel.High, RenderQuality.Level);
        }
        Assert.Equal([QualityLevel.High], seen);
        // the level is the host's: the next one starts from the default
        using (new TestHost()) Assert.Equal(RenderQuality.DefaultLevel, RenderQuality.Level);
    }

    static GameObject Part(Transform parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = at;
        go.AddComponent<MeshRenderer>().Set(mesh, material);
        return go;
    }

    [Fact]
    public void Still_parts_of_many_colours_merge_into_one_batch_per_cell_and_the_rest_keep_drawing()
    {
        using var t = new TestHost();
        var box = Mesh.Box();
        var red = new Material("Red", new Color(1, 0, 0));
        var blue = new Material("Blue", new Color(0, 0, 1));
        var glass = new Material("Glass", new Color(1, 1, 1, 0.5f)) { Transparent = true };
        var glow = new Material("Glow", Color.White) { Emission = new Color(1, 1, 0) };
        var root = t.Spawn("Town");
        var a = Part(root.Transform, "A", box, red, new Vector3(1, 0, 1));
        var b = Part(root.Transform, "B", box, blue, new Vector3(3, 0, 1));
        var c = Part(root.Transform, "C", box, red, new Vector3(5, 0, 2));
        var far = Part(root.Transform, "Far", box, red, new Vector3(200, 0, 2));
        var window = Part(root.Transform, "Window", box, glass, new Vector3(2, 0, 2));
        var lamp1 = Part(root.Transform, "Lamp1", box, glow, new Vector3(2, 3, 2));
        var lamp2 = Part(root.Transform, "Lamp2", box, glow, new Vector3(4, 3, 2));
        // Shares mesh, material and neighbourhood with A, so the Rigidbody added below is what
        // keeps it out of the batch.
        var moving = Part(root.Transform, "Ball", box, red, new Vector3(2, 1, 1));
        // a body marks what moves; this host has no physics to move it
        Bitewater.Tests.TestLog.Expect(LogLevel.Error, "the host has no PhysicsWorld system");
        moving.AddComponent<Rigidbody>();

        // With cells of 50, A, B and C fall together while Far, at x 200, is alone in its cell.
        // The callback gives lamps group 1 and the rest group 0, so lamps get a batch of their
        // own.
        var result = StaticBatching.Combine(root, 50f, r => r.GameObject.Name.StartsWith("Lamp") ? 1 : 0);

        // Three plain boxes and two lamps make five merged parts in two batches.
        Assert.Equal(5, result.Merged);
        Assert.Equal(2, result.Batches.Count);
        var plain = result.Batches.Single(x => x.Group == 0).Batch.GetComponent<MeshRenderer>()!;
        Assert.Equal(3 * box.VertexCount, plain.Mesh!.VertexCount);
        // each part's colour lives on in its vertices; the batch's material is white
        Assert.Contains(new Color(0, 0, 1), plain.Mesh.Colors.ToArray());
        Assert.Equal(Color.White, plain.Material!.Color);
        Assert.Equal(new Color(1, 1, 0), result.Batches.Single(x => x.Group == 1).Batch.GetComponent<MeshRenderer>()!.Material!.Emission);
        // merged parts stop drawing; a lone part, glass and a body that moves go on as they were
        Assert.False(a.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(b.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(far.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(window.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(moving.GetComponent<MeshRenderer>()!.Enabled);
        // in world space: the batch's box spans the parts where they stand
        Assert.Equal(0.5f, plain.Mesh.Bounds.Min.X, 3);
        Assert.Equal(5.5f, plain.Mesh.Bounds.Max.X, 3);
    }

    /// <summary>
    /// Stands in for a mesh's GPU copy and counts its unloads, so both a missed and a repeated one
    /// would show.
    /// </summary>
    sealed class FakeUpload : IGpuResource
    {
        public int Unloads;
        public void Unload() => Unloads++;
    }

    [Fact]
    public void Meshes_made_for_a_scene_give_their_GPU_copies_back_when_it_goes()
    {
        using var t = new TestHost();
        var mesh = Mesh.Box();
        var upload = new FakeUpload();
        mesh.GpuHandle = upload;
        var go = t.Spawn("Sea", g => g.AddComponent<OwnedMeshes>().Add(mesh));
        // Empties the shared queue without unloading what is in it, so the count of 1 below can
        // come from this mesh alone.
        GpuReleases.Drain(static _ => { });
        GameObject.Destroy(go);
        t.Step();
        Assert.Null(mesh.GpuHandle);
        // After the step the handle has moved from the mesh to the queue but is not unloaded yet;
        // that happens when Drain passes it to the callback.
        Assert.Equal(1, GpuReleases.Pending);
        GpuReleases.Drain(r => r.Unload());
        Assert.Equal(1, upload.Unloads);
        Assert.Equal(0, GpuReleases.Pending);
    }

    [Fact]
    public void A_renderer_that_ends_frees_what_other_hosts_released_rather_than_dropping_it()
    {
        // a replay's renderer ends while meshes the game under it gave up are still waiting for a frame
        GpuReleases.Drain(static _ => { });
        var fromTheGame = new FakeUpload();
        GpuReleases.Add(fromTheGame);
        var replays = new RaylibRenderer();
        // Shutdown has to unload what is waiting in the shared queue, including entries this
        // renderer did not add, since clearing them unfreed would leak them.
        replays.Shutdown();
        Assert.Equal(1, fromTheGame.Unloads);
        Assert.Equal(0, GpuReleases.Pending);
    }
}

/// <summary>
/// Checks the detailRatio argument of RenderQueue.Build with one box mesh at two sizes and two
/// distances, so that neither size nor distance alone explains what is dropped.
/// </summary>
public class DetailCullingTests
{
    [Fact]
    public void Parts_too_small_for_their_distance_are_left_out_and_big_ones_stay()
    {
        using var t = new TestHost();
        var box = Mesh.Box();
        var m = new Material("M");
        var near = t.Spawn("NearSmall", g => g.AddComponent<MeshRenderer>().Set(box, m));
        near.Transform.Position = new System.Numerics.Vector3(0, 0, 10);
        near.Transform.LocalScale = new System.Numerics.Vector3(0.2f);
        var far = t.Spawn("FarSmall", g => g.AddComponent<MeshRenderer>().Set(box, m));
        far.Transform.Position = new System.Numerics.Vector3(0, 0, 150);
        far.Transform.LocalScale = new System.Numerics.Vector3(0.2f);
        var farBig = t.Spawn("FarBig", g => g.AddComponent<MeshRenderer>().Set(box, m));
        farBig.Transform.Position = new System.Numerics.Vector3(0, 0, 150);
        farBig.Transform.LocalScale = new System.Numerics.Vector3(4f);
        var view = new ViewVolume(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, 55f, 0.3f, 1000f, 1280, 720);
        var queue = new RenderQueue();

        // Taking scale over distance as a rough measure, NearSmall is 0.2 / 10 = 0.02 and FarBig 4
        // / 150 = 0.027, both well above 0.0025. FarSmall is 0.2 / 150 = 0.0013 and falls below
        // it.
        queue.Build(view, RenderWorld.Current.Renderers, detailRatio: 0.0025f);
        // Sorting on the name's start puts NearSmall first, so the queue's own order does not
        // matter.
        Assert.Equal(["NearSmall", "FarBig"], queue.Opaque.ToArray().Select(i => i.Renderer.Name).OrderByDescending(n => n.StartsWith("Near")));
        // Without a ratio all three are queued, which shows that FarSmall was in view and had been
        // dropped for its size.
        queue.Build(view, RenderWorld.Current.Renderers);
        Assert.Equal(3, queue.OpaqueCount);
    }
}
