using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// A stretch of beach beside the water with props and a few standing people, the crocodile and the
/// follow camera, driven by the keyboard (or the on-screen controls, or <c>--autoplay</c>): the whole
/// bite-score-grow loop, playable before the real maps exist. Opened by name ("sandbox"). When no root
/// object is up (the scene opened directly), it brings its own managers, which stay in this scene.
/// </summary>
public sealed class SandboxScene : SceneDefinition
{
    public const string SceneName = "sandbox";

    public override string Name => SceneName;

    /// <summary>
    /// Slick ground. Contacts take the rougher of two surfaces, and the body is carried by moves that friction
    /// would otherwise eat into (the crocodile would walk and turn slower than its stick says).
    /// </summary>
    public static readonly PhysicMaterial Sand = new("Sand") { Friction = 0.02f };

    public override void Build(Scene scene)
    {
        bool ownRoot = EnsureRoot(scene);
        var layout = SandboxLayout.Generate();
        var light = layout.Day;
        scene.BackgroundColor = light.Sky;
        // the layout's light is given at full strength; sand is bright, so it is toned down here
        RenderSettings.AmbientLight = light.Ambient * 0.78f;
        RenderSettings.Skybox = new Skybox
        {
            Name = "SandboxDay",
            ZenithColor = new Color(0.20f, 0.45f, 0.85f),
            HorizonColor = light.FogColor,
            GroundColor = light.FogColor,
            SunColor = light.SunColor,
            SunDirection = -light.SunDirection,
        };
        RenderSettings.Fog = true;
        RenderSettings.FogColor = light.FogColor;
        RenderSettings.FogStartDistance = light.FogStart;
        RenderSettings.FogEndDistance = light.FogEnd;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(light.SunDirection, Vector3.UnitZ);
        var sunLight = sun.AddComponent<Light>(l => { l.Color = light.SunColor; l.Intensity = light.SunIntensity * 0.62f; });
        scene.Add(sun);
        RenderSettings.Sun = sunLight;

        var world = new GameObject("World");
        scene.Add(world);
        foreach (var piece in layout.Ground) Ground(world.Transform, piece);

        var sea = WaterTemplates.Build(layout.Sea.Size with { Y = Config.WaterLevel - layout.Sea.Min.Y });
        sea.Transform.Position = new Vector3(layout.Sea.Center.X, 0f, layout.Sea.Center.Z);
        sea.Transform.SetParent(world.Transform, true);

        foreach (var p in layout.Props) Place(world.Transform, p);
        foreach (var p in layout.SeaProps) Place(world.Transform, p);
        // nobody walks yet: the strollers wait at their starting spots
        foreach (var p in layout.StandingPeople) Person(world.Transform, p);
        foreach (var p in layout.StrollingPeople) Person(world.Transform, p);

        var spawn = layout.PlayerSpawns.Length > 0 ? layout.PlayerSpawns[0] : new Placement(ModelKinds.Crocodile, new Vector3(0, Config.WaterLevel + 0.5f, 2.5f), 180f, 0);
        var croc = CrocodileTemplate.Build();
        croc.Transform.Position = spawn.Position + new Vector3(0f, 0.05f, 0f);
        // along the shore: the sea on one hand, the beach and its people on the other
        croc.Transform.Rotation = MathUtil.Euler(0f, 75f, 0f);
        scene.Add(croc);
        // someone a few steps ahead on open sand, so the first bite can be tried (and seen) at once
        var ahead = croc.Transform.Position + croc.Transform.Forward * 5f;
        Person(world.Transform, new Placement(ModelKinds.Person, ahead with { Y = layout.GroundHeightAt(ahead.X, ahead.Z) ?? ahead.Y }, 255f, 1));
        var setup = new GameObject("Sandbox");
        setup.AddComponent<SandboxSetup>(x => { x.player = croc.GetComponent<Player>(); x.ownRoot = ownRoot; });
        scene.Add(setup);

        var input = new GameObject("Input");
        input.AddComponent<KeyboardController>();
        scene.Add(input);
        var controls = TouchControlsTemplate.Build();
        controls.SetActive(ControlsSetting.touch && !AutoplayBot.requested);
        scene.Add(controls);

        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c => { c.FieldOfView = 55f; c.FarClip = 400f; });
        cam.AddComponent<AudioListener>();
        cam.AddComponent<VornCamera>(v =>
        {
            v.target = croc.Transform;
            // behind and a little to the side, so the head and jaws show past the body
            v.positionOffset = new Vector3(3.8f, 2.4f, -4f);
            v.lookAtOffset = new Vector3(0f, 0.6f, 0f);
            v.followSmoothing = 4f;
            v.turnSmoothing = 3f;
            v.cameraTouchTurnRatio = new Vector2(120f, 15f);
        });
        cam.Transform.Position = croc.Transform.TransformPoint(new Vector3(3.8f, 2.4f, -4f));
        cam.Transform.Rotation = MathUtil.LookRotation(croc.Transform.Position + Vector3.UnitY - cam.Transform.Position, Vector3.UnitY);
        scene.Add(cam);
    }

    /// <summary>Whether the game was started at the menu; otherwise this scene brings its own root, made as start-up makes it.</summary>
    static bool EnsureRoot(Scene scene)
    {
        if (GameRoot.instance.IsAlive()) return false;
        new StartupScene().Build(scene);
        return true;
    }

    static void Ground(Transform parent, GroundPiece piece)
    {
        var go = new GameObject("Ground " + piece.Kind, parent);
        go.Transform.Position = piece.Center;
        go.Transform.Rotation = piece.Rotation;
        go.AddComponent<BoxCollider>(c => { c.Size = piece.Size; c.Material = Sand; });
        var meshObject = new GameObject("Mesh", go.Transform);
        meshObject.Transform.LocalScale = piece.Size;
        meshObject.AddComponent<MeshRenderer>().Set(ModelObjects.MeshOf(Primitive.Box), ModelObjects.MaterialOf(piece.Color));
    }

    static void Place(Transform parent, Placement p)
    {
        GameObject go;
        var kind = Array.Find(PropTemplates.BeachKinds, k => k.Model == p.Kind);
        if (kind is not null) go = PropTemplates.BuildProp(kind, p.Variant);
        else
        {
            // scenery: drawn and solid, worth nothing
            var design = ModelCatalog.Get(p.Kind, p.Variant);
            go = ModelObjects.Build(design);
            go.AddComponent<BoxCollider>(c => { c.Center = design.ColliderCenter; c.Size = design.ColliderSize; });
        }
        go.Transform.Position = p.Position;
        go.Transform.Rotation = p.Rotation;
        go.Transform.SetParent(parent, true);
    }

    static void Person(Transform parent, Placement p)
    {
        var go = PropTemplates.BuildHuman(p.Variant);
        go.Transform.Position = p.Position;
        go.Transform.Rotation = p.Rotation;
        go.Transform.SetParent(parent, true);
    }
}

/// <summary>
/// Hands the crocodile to the rules once the root is awake. A root that the sandbox made itself is
/// switched off before its first frame, which would move on to the menu; being created is what the
/// other managers need.
/// </summary>
public sealed class SandboxSetup : Behaviour
{
    public Player? player;
    public bool ownRoot;

    protected override void Awake()
    {
        var root = GameRoot.instance;
        if (!root.IsAlive() || !root.game.IsAlive())
        {
            Log.Error("SandboxSetup > no root object: hits are not scored");
            return;
        }
        if (ownRoot) root.Enabled = false;
        if (player.IsAlive()) root.game.SetPlayer(player);
    }
}
