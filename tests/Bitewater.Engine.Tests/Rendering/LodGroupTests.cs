/*
 * Tests how a RenderQueue picks between full and coarse versions of a model that has a LodGroup.
 * Model builds a three-part object, Build chooses the level from radius over distance and leaves
 * it in the group's Coarse flag, and BuildForShadow then draws by that level. Drawn reads one
 * model's entries back from the queue.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Rendering;

public class LodGroupTests
{
    static readonly Mesh Fine = Mesh.Sphere(0.5f, 12, 8, "Fine");
    static readonly Mesh Rough = Mesh.Sphere(0.5f, 6, 3, "Rough");

    /// <summary>
    /// Links the twin before any test runs. Body and Eye share the Fine mesh, so the link serves
    /// both, while Box has none and keeps its own mesh at either level.
    /// </summary>
    static LodGroupTests() => Fine.Coarse = Rough;

    /// <summary>A model of radius 1 with a body (fine sphere with a coarse twin), a box that has no twin and a small detail part.</summary>
    static GameObject Model(TestHost t, string name, Vector3 at, Material look)
    {
        var go = t.Spawn(name, root =>
        {
            root.AddComponent<LodGroup>(g => g.Radius = 1f);
            var body = new GameObject("Body", root.Transform);
            body.AddComponent<MeshRenderer>().Set(Fine, look);
            var box = new GameObject("Box", root.Transform);
            box.AddComponent<MeshRenderer>().Set(Mesh.Box(0.5f, "Box"), look);
            var eye = new GameObject("Eye", root.Transform);
            eye.Transform.LocalPosition = new Vector3(0.2f, 0.3f, 0.4f);
            eye.AddComponent<MeshRenderer>(r => { r.Set(Fine, look); r.Detail = true; });
        });
        // The root is moved after its parts are attached, so they travel with it and Eye keeps its
        // local offset.
        go.Transform.Position = at;
        return go;
    }

    /// <summary>
    /// Picks entries by the name of the renderer's parent, so renderers in the queue need a parent
    /// here. Sorting by part name keeps the tests independent of draw order.
    /// </summary>
    static (string Name, Mesh Mesh, Matrix4x4 World, Material Material)[] Drawn(RenderQueue q, string model) =>
        q.Opaque.ToArray().Where(i => i.Renderer.Transform.Parent!.GameObject.Name == model)
            .Select(i => (i.Renderer.Name, i.Mesh, i.World, i.Material)).OrderBy(x => x.Name).ToArray();

    [Fact]
    public void A_far_model_draws_its_coarse_meshes_without_its_detail_parts_and_a_near_one_in_full()
    {
        using var t = new TestHost();
        var look = new Material("Look", Color.Red);
        Model(t, "Near", new Vector3(0, 0, 8), look);
        var far = Model(t, "Far", new Vector3(0, 0, 40), look);
        var view = new ViewVolume(Vector3.Zero, Quaternion.Identity, 55f, 0.3f, 500f, 1280, 720);
        var q = new RenderQueue();
        // radius 1 at 8 m is 1/8 of the distance, at 40 m 1/40: coarse below 1/20
        q.Build(view, RenderWorld.Current.Renderers, coarseRatio: 0.05f);

        var nearParts = Drawn(q, "Near");
        Assert.Equal(["Body", "Box", "Eye"], nearParts.Select(d => d.Name));
        Assert.Same(Fine, nearParts[0].Mesh);
        Assert.Same(Fine, nearParts[2].Mesh);
        var farParts = Drawn(q, "Far");
        Assert.Equal(["Body", "Box"], farParts.Select(d => d.Name));
        Assert.Same(Rough, farParts[0].Mesh);
        Assert.Equal("Box", farParts[1].Mesh.Name);
        Assert.True(far.GetComponent<LodGroup>()!.Coarse);

        // without a ratio everything is drawn in full, far or near
        q.Build(view, RenderWorld.Current.Renderers);
        Assert.Equal(["Body", "Box", "Eye"], Drawn(q, "Far").Select(d => d.Name));
        Assert.Same(Fine, Drawn(q, "Far")[0].Mesh);
    }

    [Fact]
    public void A_model_at_the_threshold_does_not_flicker_and_its_shadow_follows_its_level()
    {
        using var t = new TestHost();
        var model = Model(t, "M", new Vector3(0, 0, 21), new Material("Look"));
        var group = model.GetComponent<LodGroup>()!;
        var view = new ViewVolume(Vector3.Zero, Quaternion.Identity, 55f, 0.3f, 500f, 1280, 720);
        var q = new RenderQueue();
        // The answer depends on the level left by the previous call, so the order of distances
        // matters.
        bool CoarseAt(float z)
        {
            model.Transform.Position = new Vector3(0, 0, z);
            q.Build(view, RenderWorld.Current.Renderers, coarseRatio: 0.05f);
            return group.Coarse;
        }
        // coarse past 20 m; back in full only once it comes 15 % nearer than that
        Assert.Equal([true, true, false, false, true], new[] { 21f, 18f, 17f, 19.5f, 20.5f }.Select(CoarseAt));

        var shadows = new RenderQueue();
        // The model now stands at z 20.5. A radius of 20 around that point still takes it in when
        // it moves to z 10 below.
        var fit = ShadowFit.Around(model.Transform.Position, new Vector3(0.3f, -1f, 0.2f), 20f, 1024);
        // No coarse ratio is passed, so the level comes from the last Build. A minimum caster
        // radius of 0 rules out size as the reason Eye is missing.
        shadows.BuildForShadow(fit, RenderWorld.Current.Renderers, minCasterRadius: 0f);
        Assert.Equal(["Body", "Box"], shadows.Opaque.ToArray().Select(i => i.Renderer.Name).Order());
        Assert.Contains(shadows.Opaque.ToArray(), i => ReferenceEquals(i.Mesh, Rough));
        CoarseAt(10f);
        shadows.BuildForShadow(fit, RenderWorld.Current.Renderers, minCasterRadius: 0f);
        Assert.Equal(["Body", "Box", "Eye"], shadows.Opaque.ToArray().Select(i => i.Renderer.Name).Order());
    }
}
