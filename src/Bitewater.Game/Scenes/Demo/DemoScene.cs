using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// A look at the drawing: every procedural mesh kind lit by a low sun on a shore, a field of trees
/// fading into the fog, lamps that glow, a see-through sea and a slowly circling camera.
/// In the middle of the ring a crocodile snaps its jaws; in the lower left a panel holds a label, a
/// progress bar and a button that reacts to the mouse.
/// </summary>
public sealed class DemoScene : SceneDefinition
{
    public const string SceneName = "demo";
    public override string Name => SceneName;

    public override void Build(Scene scene)
    {
        var fog = new Color(0.72f, 0.80f, 0.88f);
        scene.BackgroundColor = fog;
        var settings = RenderSettings.Of(scene);
        settings.Skybox = new Skybox
        {
            Name = "DemoDay",
            ZenithColor = new Color(0.18f, 0.40f, 0.82f),
            HorizonColor = new Color(0.78f, 0.86f, 0.94f),
            GroundColor = new Color(0.42f, 0.44f, 0.40f),
            SunColor = new Color(1f, 0.93f, 0.75f),
            SunSize = 2.2f,
        };
        settings.AmbientLight = new Color(0.34f, 0.37f, 0.44f);
        settings.Fog = true;
        settings.FogColor = fog;
        settings.FogStartDistance = 20f;
        settings.FogEndDistance = 95f;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(38f, -35f, 0f);
        settings.Sun = sun.AddComponent<Light>(l => { l.Color = new Color(1f, 0.95f, 0.85f); l.Intensity = 1.05f; });
        scene.Add(sun);

        // land towards the camera, the sea beyond the shore line at z = 12
        var sand = new Material("Sand", new Color(0.80f, 0.74f, 0.55f));
        var grass = new Material("Grass", Color.White)
        {
            Texture = Texture.Checker(64, 32, new Color(0.36f, 0.58f, 0.30f), new Color(0.32f, 0.53f, 0.27f), "GrassTiles"),
        };
        var seabed = new Material("Seabed", new Color(0.55f, 0.52f, 0.38f));
        Add(scene, "Land", Mesh.Plane(260f, 130f, 26), grass, new Vector3(0, 0, -62f));
        Add(scene, "Beach", Mesh.Box(new Vector3(260f, 0.4f, 10f)), sand, new Vector3(0, -0.17f, 8f));
        Add(scene, "Shelf", Mesh.Box(new Vector3(260f, 0.4f, 12f)), sand, new Vector3(0, -1.0f, 17f), MathUtil.Euler(8f, 0, 0));
        Add(scene, "Seabed", Mesh.Plane(260f, 130f, 13), seabed, new Vector3(0, -1.9f, 86f));
        var water = new Material("Water", new Color(0.12f, 0.42f, 0.62f, 0.58f)) { Transparent = true, DoubleSided = true };
        Add(scene, "Sea", Mesh.Plane(260f, 140f, 1), water, new Vector3(0, -0.35f, 82f));

        // one of each mesh kind on a ring; the right-hand side of the first view is the +X side
        var shapes = new (string name, Mesh mesh, Color color, float lift)[]
        {
            ("Box", Mesh.Box(1.6f), new Color(0.85f, 0.22f, 0.18f), 0.8f),
            ("Sphere", Mesh.Sphere(0.9f, 32, 20), new Color(0.95f, 0.75f, 0.20f), 0.9f),
            ("Cylinder", Mesh.Cylinder(0.7f, 2.0f, 28), new Color(0.25f, 0.65f, 0.35f), 1.0f),
            ("Cone", Mesh.Cone(0.9f, 2.0f, 28), new Color(0.30f, 0.45f, 0.85f), 1.0f),
            ("Capsule", Mesh.Capsule(0.6f, 2.2f, 24, 8), new Color(0.70f, 0.35f, 0.80f), 1.1f),
            ("Gem", Gem(), Color.White, 1.1f),
        };
        for (int i = 0; i < shapes.Length; i++)
        {
            float a = MathF.PI * (0.15f + 0.7f * i / (shapes.Length - 1)); // a half ring behind the middle
            var at = new Vector3(-MathF.Cos(a) * 7f, 0, MathF.Sin(a) * 5f);
            var (name, mesh, color, lift) = shapes[i];
            var go = Add(scene, name, mesh, new Material(name, color), at + new Vector3(0, lift, 0));
            go.Transform.Rotation = MathUtil.Euler(0, i * 25f, 0);
        }

        // a buoy riding half under the surface, to show the sea is see-through
        Add(scene, "Buoy", Mesh.Sphere(1.2f, 24, 16), new Material("Buoy", new Color(0.95f, 0.45f, 0.10f)), new Vector3(5f, -0.5f, 22f));
        Add(scene, "Pier", Mesh.Box(new Vector3(2.5f, 0.3f, 16f)), new Material("Wood", new Color(0.50f, 0.36f, 0.24f)), new Vector3(-9f, 0.1f, 20f));

        // lamps along the path: posts share one mesh and one material (drawn as one batch)
        var post = Mesh.Cylinder(0.09f, 3f, 10, "LampPost");
        var bulb = Mesh.Sphere(0.26f, 12, 8, "LampBulb");
        var iron = new Material("Iron", new Color(0.18f, 0.18f, 0.20f));
        var glow = new Material("LampGlow", new Color(1f, 0.9f, 0.6f)) { Emission = new Color(0.9f, 0.75f, 0.4f) };
        for (int i = 0; i < 8; i++)
        {
            float x = -21f + i * 6f;
            Add(scene, "LampPost", post, iron, new Vector3(x, 1.5f, 10.5f));
            Add(scene, "LampBulb", bulb, glow, new Vector3(x, 3.1f, 10.5f));
        }

        // trees scattered far and wide, so the fog has something to swallow
        var rnd = new RandomSource(7);
        var crown = Mesh.Cone(1.3f, 3.2f, 12, "TreeCrown");
        var trunk = Mesh.Cylinder(0.22f, 1.4f, 8, "TreeTrunk");
        var leaves = new Material("Leaves", new Color(0.16f, 0.42f, 0.20f));
        var bark = new Material("Bark", new Color(0.40f, 0.28f, 0.18f));
        for (int i = 0; i < 140; i++)
        {
            var p = new Vector3(rnd.Range(-110f, 110f), 0, rnd.Range(-120f, 4f));
            if (MathF.Abs(p.X) < 14f && p.Z > -14f) continue; // keep the middle clear
            float s = rnd.Range(0.8f, 1.5f);
            Add(scene, "TreeTrunk", trunk, bark, p + new Vector3(0, 0.7f * s, 0)).Transform.LocalScale = new Vector3(s);
            Add(scene, "TreeCrown", crown, leaves, p + new Vector3(0, (1.4f + 1.6f) * s, 0)).Transform.LocalScale = new Vector3(s);
        }

        scene.Add(JawFigure(new System.Numerics.Vector3(0, 0, 3f)));
        scene.Add(Panel());

        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c => { c.FieldOfView = 55f; c.NearClip = 0.3f; c.FarClip = 400f; });
        cam.AddComponent<DemoOrbit>();
        scene.Add(cam);
    }

    /// <summary>The crocodile model, snapping its jaws on a loop (a procedural clip).</summary>
    static GameObject JawFigure(Vector3 at)
    {
        var design = ModelCatalog.Get(ModelKinds.Crocodile, 0);
        var croc = ModelObjects.Build(design);
        croc.Transform.LocalPosition = at;
        croc.Transform.LocalScale = new Vector3(2.4f);
        croc.Transform.LocalRotation = MathUtil.Euler(0, 235f, 0);
        var pose = new ModelPose(design);
        var chomp = new AnimationClip("chomp", 1.1f).PoseFunction((root, u, _) =>
        {
            CrocodilePoses.BiteHigh(pose, u);
            pose.Apply(root);
        });
        croc.AddComponent<Engine.Animation>(a => { a.AddClip(chomp); a.Clip = chomp; a.PlayAutomatically = true; });
        return croc;
    }

    /// <summary>A panel with a label, a progress bar that fills and a button that counts its clicks.</summary>
    static GameObject Panel()
    {
        var root = UiRoot.Create("DemoUI");
        var panel = Ui.Panel(root.Transform, "Panel", UiAnchor.BottomLeft, new Vector2(24, -24), new Vector2(380, 190), Color.FromHex("#10242ED9"), 18);
        Ui.Label(panel.Transform, "Title", "Bitewater engine demo", 28, UiAnchor.StretchTop, new Vector2(0, 16), new Vector2(-32, 36), TextAlign.Center);
        var bar = Ui.ProgressBar(panel.Transform, "Progress", UiAnchor.StretchTop, new Vector2(0, 70), new Vector2(-48, 22), 0f);
        var label = Ui.Label(panel.Transform, "Count", "Chomps: 0", 20, UiAnchor.StretchTop, new Vector2(0, 100), new Vector2(-32, 26), TextAlign.Center);
        var demo = root.GameObject.AddComponent<DemoPanel>(d => { d.bar = bar; d.label = label; });
        Ui.Button(panel.Transform, "Chomp", "Chomp!", UiAnchor.Bottom, new Vector2(0, -18), new Vector2(180, 48), demo.Count);
        return root.GameObject;
    }

    static GameObject Add(Scene scene, string name, Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null)
    {
        var go = MeshObjects.Create(name, mesh, material);
        go.Transform.LocalPosition = position;
        if (rotation is { } r) go.Transform.LocalRotation = r;
        return scene.Add(go);
    }

    /// <summary>A mesh from plain lists: a double pyramid with a colour per corner.</summary>
    static Mesh Gem()
    {
        Vector3[] v = [new(0, 1.1f, 0), new(0.8f, 0, 0), new(0, 0, 0.8f), new(-0.8f, 0, 0), new(0, 0, -0.8f), new(0, -1.1f, 0)];
        Color[] c = [new(1f, 1f, 1f), new(0.9f, 0.2f, 0.3f), new(0.2f, 0.8f, 0.4f), new(0.2f, 0.4f, 0.95f), new(0.95f, 0.8f, 0.2f), new(0.3f, 0.3f, 0.3f)];
        // outward winding: cross(b − a, c − a) points away from the centre
        int[] ix = [0, 1, 4, 0, 4, 3, 0, 3, 2, 0, 2, 1, 5, 4, 1, 5, 3, 4, 5, 2, 3, 5, 1, 2];
        return Mesh.FromLists(v, ix, colors: c, name: "Gem");
    }
}

/// <summary>Fills the demo's progress bar on a loop and counts clicks of its button.</summary>
public sealed class DemoPanel : Behaviour
{
    public ProgressBar? bar;
    public Label? label;
    public int clicks;

    public void Count()
    {
        clicks++;
        if (label is not null) label.Text = "Chomps: " + clicks;
    }

    protected override void Update()
    {
        if (bar is not null) bar.Value = MathUtil.Repeat(Time.GameTime * 0.2f, 1f);
    }
}

/// <summary>Circles the camera slowly around the middle of the demo, looking at it.</summary>
public sealed class DemoOrbit : Behaviour
{
    public Vector3 Center { get; set; } = new(0, 1.2f, 3f);
    public float Radius { get; set; } = 20f;
    public float Height { get; set; } = 6.5f;
    public float DegreesPerSecond { get; set; } = 6f;
    /// <summary>0 puts the camera on the −Z side looking along +Z (so +X is to the right).</summary>
    public float Angle { get; set; }

    protected override void Awake() => Place();

    protected override void Update()
    {
        Angle += DegreesPerSecond * Time.DeltaTime;
        Place();
    }

    void Place()
    {
        float a = Angle * MathUtil.Deg2Rad;
        var t = Transform;
        t.Position = Center + new Vector3(-MathF.Sin(a) * Radius, Height, -MathF.Cos(a) * Radius);
        t.LookAt(Center);
    }
}
