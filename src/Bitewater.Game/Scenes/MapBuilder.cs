using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Turns a <see cref="MapDefinition"/> into a map scene: ground, sea, props, buildings, people, spawn
/// points, the navigation graphs, a light and a sky per setup, the night lights, the camera, the map's
/// population and scene objects, the in-run UI and the play state. Every map scene gets the HUD, the
/// pause screen and the result popup, whatever its definition lacks, so every run has a way out.
/// </summary>
public static class MapBuilder
{
    /// <summary>Graph indices of every map, as the actors' authored <c>graphIndex</c> names them.</summary>
    public const int RoadsGraph = 0, WalkwaysGraph = 1, WaterGraph = 2;

    static readonly Color LampPoolColor = new(1f, 0.82f, 0.45f);
    static readonly Color MoonBlue = new(0.6f, 0.7f, 1f);
    static readonly Color NightTint = new(0.72f, 0.82f, 1.05f);

    /// <summary>What a build made, for the scene's play state and for tests.</summary>
    public sealed class Built
    {
        public GameState State = null!;
        public GameUi Ui = null!;
        /// <summary>Objects switched on by day setups and by night setups.</summary>
        public readonly List<GameObject> DayElements = new();
        public readonly List<GameObject> NightElements = new();
        /// <summary>Objects switched on for one mission only (entries with <see cref="MapEntry.OnlyFor"/>).</summary>
        public readonly Dictionary<GameManager.MapType, List<GameObject>> MissionElements = new();
        public readonly List<Transform> SpawnPoints = new();
        /// <summary>The light of each setup, in the definition's order.</summary>
        public GameObject[] Lights = [];
        public int ScoringObjects;
        public int Renderers;
    }

    /// <param name="withPlay">false builds the world only: no play state, UI, input or follow camera (for a look at the map).</param>
    public static Built Build(Scene scene, MapDefinition definition, bool withPlay = true)
    {
        var built = new Built();
        MapLayout? map = null;
        try { map = definition.Layout; }
        catch (Exception e)
        {
            // a broken layout still makes a scene with a way out: the UI, the state, an empty world
            Log.Error("MapBuilder > " + definition.Name + " has no layout: " + e.Message);
        }

        var scenery = new List<GameObject>();
        var groups = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        GameObject Group(string name)
        {
            if (!groups.TryGetValue(name, out var go)) groups[name] = go = Root(scene, name);
            return go;
        }

        GameLayers.ApplyCollisionRules();
        if (map is not null)
        {
            scene.BackgroundColor = definition.Setups.Length > 0 ? definition.Setups[0].Lighting.Sky : map.Day.Sky;
            scenery.Add(BuildGround(scene, map));
            scenery.Add(MapLook.RoadMarkings(scene, map));
            BuildEdges(scene, map);
            // the sea is shaded by the depth of the ground under it: shallows and foam at the shore
            var sea = WaterTemplates.Build(map.Sea, groundHeight: map.GroundHeightAt);
            scene.Add(sea);
            if (sea.Transform.Find("Surface")?.GameObject.GetComponentsInChildren<MeshRenderer>() is [{ Material: { } dayWater }, ..] surface)
            {
                var nightSea = new GameObject("NightSea");
                nightSea.SetActive(false);
                nightSea.AddComponent<SwapMaterial>(m => { m.targets = surface; m.material = WaterTemplates.NightMaterial(dayWater); });
                scene.Add(nightSea);
                built.NightElements.Add(nightSea);
            }

            foreach (var p in map.Props)
            {
                Place(p, Group(definition.GroupOf(p)), built);
                if (Array.IndexOf(definition.LampKinds, p.Kind) >= 0) LampPool(p, Group("NightLights"), built, map);
            }
            foreach (var p in map.SeaProps) Place(p, Group(definition.GroupOf(p)), built);
            foreach (var p in map.Buildings) Place(p, Group(definition.GroupOf(p)), built);
            foreach (var p in map.StandingPeople) Bystander(p, Group("People"), built);
            // a map with its own population places its walkers through its pedestrian spawner
            if (definition.Population.Length == 0)
                foreach (var p in map.StrollingPeople) Stroller(p, Group("People"), built, map);

            var spawns = Root(scene, "SpawnPoints");
            for (int i = 0; i < map.PlayerSpawns.Length; i++)
            {
                var s = Facing(definition, map.PlayerSpawns[i]);
                var point = new GameObject("Spawn " + (i + 1), spawns.Transform);
                point.Transform.SetPositionAndRotation(s.Position + new Vector3(0f, 0.05f, 0f), s.Rotation);
                built.SpawnPoints.Add(point.Transform);
            }
            AddGraphs(map);
        }
        if (built.SpawnPoints.Count == 0) Log.Error("MapBuilder > " + definition.Name + " has no spawn points");

        var lights = BuildLights(scene, definition, built);
        built.Lights = lights;
        var camera = withPlay ? BuildCamera(scene, definition, map) : null;

        var context = new MapBuildContext { Scene = scene, Definition = definition, SpawnPoints = built.SpawnPoints };
        foreach (var entry in definition.Population) AddEntry(entry, context, built);
        foreach (var entry in definition.SceneObjects) AddEntry(entry, context, built);

        // still scenery in few draw calls; people walk, and anything with a body is left out anyway
        foreach (var (name, group) in groups)
            if (name != "People") scenery.Add(group);
        MapLook.BatchScenery(scenery, built.DayElements, built.NightElements);
        if (!withPlay) return built;

        var stateObject = new GameObject("GameState");
        var state = built.State = stateObject.AddComponent<GameState>();
        state.stateType = StateEnum.GameState;
        state.spawnPoints = built.SpawnPoints.ToArray();
        state.playerTemplates = PlayerTemplates(definition);
        state.defaultPlayerType = GameManager.PlayerType.Crocodile;
        state.vornCamera = camera;
        state.skies = new GameState.SkySetup?[definition.Setups.Length];
        state.mapSetup = new GameState.MapSpecficElements?[definition.Setups.Length];
        for (int i = 0; i < definition.Setups.Length; i++)
        {
            var setup = definition.Setups[i];
            state.skies[i] = Sky(setup.Lighting);
            var elements = new List<GameObject>(setup.Lighting.Night ? built.NightElements : built.DayElements) { lights[i] };
            if (built.MissionElements.TryGetValue(setup.MapType, out var own)) elements.AddRange(own);
            state.mapSetup[i] = new GameState.MapSpecficElements
            {
                mapType = setup.MapType,
                elements = elements.ToArray(),
                skySetup = i,
                templates = setup.Templates,
                stock = setup.Stock,
                reserve = setup.Reserve,
                musicTrackIndex = setup.MusicTrack,
            };
        }
        if (definition.Setups.Length > 0) state.defaultMapType = definition.Setups[0].MapType;
        else Log.Error("MapBuilder > " + definition.Name + " has no setups");

        var ui = built.Ui = GameUiTemplates.Build(state);
        // each setup switches the HUD to its theme when it is applied: stone by night, sand by day
        for (int i = 0; i < definition.Setups.Length; i++)
        {
            if (state.mapSetup[i] is not { } setup) continue;
            bool night = definition.Setups[i].Lighting.Night;
            var themeObject = new GameObject(night ? "RockTheme" : "SoilTheme");
            themeObject.SetActive(false);
            themeObject.AddComponent<UiEventOnEnable>().onEnable.AddBinding(ui.theme, night ? static t => t.SwitchThemeRock() : static t => t.SwitchThemeSoil());
            scene.Add(themeObject);
            setup.elements = [.. setup.elements, themeObject];
        }
        state.hudScreen = ui.hudScreen;
        state.pauseScreen = ui.pauseScreen;
        state.controlsGroup = ui.controlsGroup;
        state.endGamePopup = ui.endGamePopup;
        state.missionListUI = ui.missionListUI;
        state.taskProgressUI = ui.taskProgressUI;
        scene.Add(ui.root);

        // keys always steer; the on-screen stick and buttons only when touch controls are chosen
        var input = new GameObject("Input");
        input.AddComponent<KeyboardController>();
        scene.Add(input);
        if (!AutoplayBot.requested)
        {
            var touch = TouchControlsTemplate.Build();
            scene.Add(touch);
            state.controlsGroup = touch;
        }

        // the state goes in last: when it is created, everything it switches and aims at is there
        scene.Add(stateObject);
        return built;
    }

    static GameState.PlayerBinding?[] PlayerTemplates(MapDefinition definition)
    {
        var list = new GameState.PlayerBinding?[definition.Players.Length];
        for (int i = 0; i < list.Length; i++)
            list[i] = new GameState.PlayerBinding { playerType = definition.Players[i].Type, template = definition.Players[i].Template };
        return list;
    }

    static void AddEntry(MapEntry entry, MapBuildContext context, Built built)
    {
        GameObject? go;
        try { go = entry.Build(context); }
        catch (Exception e)
        {
            Log.Error("MapBuilder > " + context.Definition.Name + " could not build " + entry.Name + ": " + e.Message);
            return;
        }
        if (go is null) return;
        if (entry.OnlyFor.Length > 0)
        {
            // switched on by its missions' setups only
            go.SetActive(false);
            foreach (var mapType in entry.OnlyFor)
            {
                if (!built.MissionElements.TryGetValue(mapType, out var list)) built.MissionElements[mapType] = list = new();
                list.Add(go);
            }
        }
        if (go.Transform.Parent is null) context.Scene.Add(go);
    }

    static GameObject Root(Scene scene, string name)
    {
        var go = new GameObject(name);
        scene.Add(go);
        return go;
    }

    static Placement Facing(MapDefinition definition, Placement spawn) =>
        definition.SpawnYaw is { } yaw ? spawn with { YawDegrees = yaw } : spawn;

    // ---- ground ----

    /// <summary>
    /// The map's ground: it grips what stands on it whatever that asks for, so the slick player's body holds on a
    /// slope and stops after a knock; the side of a step or a shelf is a wall, and the body slides along it.
    /// </summary>
    public static readonly PhysicMaterial Ground = new("Ground")
    {
        Friction = 0.6f,
        FrictionCombine = PhysicMaterialCombine.Maximum,
        CombineUpToSlope = 50f,
    };

    static GameObject BuildGround(Scene scene, MapLayout map)
    {
        var ground = Root(scene, "Ground");
        var box = ModelObjects.MeshOf(Primitive.Box);
        foreach (var piece in map.Ground)
        {
            var go = new GameObject(piece.Kind, ground.Transform) { Layer = GameLayers.ForGround(piece.Kind) };
            go.Transform.SetPositionAndRotation(piece.Center, piece.Rotation);
            go.AddComponent<BoxCollider>(c => { c.Size = piece.Size; c.Material = Ground; });
            var look = new GameObject(piece.Kind + ModelRig.MeshSuffix, go.Transform);
            look.Transform.LocalScale = piece.Size;
            var r = look.AddComponent<MeshRenderer>().Set(box, MapLook.GroundMaterial(piece));
            // the sea bed far out: a calm sea covers it wherever it lies
            r.HiddenWhenCalm = piece.Center.Y + piece.Size.Y * 0.5f <= map.Sea.SurfaceY - MapLook.DeepBed;
        }
        return ground;
    }

    /// <summary>Unseen walls round the playable box, so nothing walks or is knocked off the edge of the world.</summary>
    static void BuildEdges(Scene scene, MapLayout map)
    {
        var edges = Root(scene, "Edges");
        var min = map.BoundsMin;
        var max = map.BoundsMax;
        var center = (min + max) * 0.5f;
        var size = max - min;
        const float thick = 2f;
        (Vector3 at, Vector3 extent)[] walls =
        [
            (new(min.X - thick / 2, center.Y, center.Z), new(thick, size.Y, size.Z + 2 * thick)),
            (new(max.X + thick / 2, center.Y, center.Z), new(thick, size.Y, size.Z + 2 * thick)),
            (new(center.X, center.Y, min.Z - thick / 2), new(size.X, size.Y, thick)),
            (new(center.X, center.Y, max.Z + thick / 2), new(size.X, size.Y, thick)),
        ];
        foreach (var (at, extent) in walls)
        {
            var wall = new GameObject("Edge", edges.Transform);
            wall.Transform.Position = at;
            wall.AddComponent<BoxCollider>(c => c.Size = extent);
        }
    }

    // ---- things placed on the map ----

    static void Place(Placement p, GameObject parent, Built built)
    {
        // furniture, balls, people and sharks score; the rest is scenery
        var scoring = PropTemplates.ForPlacement(p);
        if (scoring is not null)
        {
            scoring.Transform.SetParent(parent.Transform, true);
            built.ScoringObjects++;
            return;
        }

        var design = ModelCatalog.Get(p.Kind, p.Variant);
        var go = ModelRig.Build(design, (mesh, part) => Decorate(mesh, part, built));
        go.Name = p.Kind;
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.SetPositionAndRotation(p.Position, p.Rotation);
        // scenery stands still: one box for the whole model
        go.AddComponent<BoxCollider>(c =>
        {
            c.Center = design.ColliderCenter;
            c.Size = design.ColliderSize;
        });
        WorldReactions.ForScenery(go, p.Kind);
    }

    /// <summary>A bystander who stays where the layout put them and now and then waves.</summary>
    static void Bystander(Placement p, GameObject parent, Built built)
    {
        var person = PopulationTemplates.Bystander(p.Variant).Build();
        person.Transform.SetPositionAndRotation(p.Position, p.Rotation);
        person.Transform.SetParent(parent.Transform, true);
        built.ScoringObjects++;
    }

    /// <summary>A person walking a short loop along the walkway it starts on; one with no room for a loop stands.</summary>
    static void Stroller(Placement p, GameObject parent, Built built, MapLayout map)
    {
        var person = PropTemplates.BuildHuman(p.Variant);
        person.Transform.SetPositionAndRotation(p.Position, p.Rotation);
        if (!StrollRoute.Attach(person, map, p.Variant)) Log.Warning($"MapBuilder > no walking loop at {p.Position}; the stroller stands");
        person.Transform.SetParent(parent.Transform, true);
        built.ScoringObjects++;
    }

    /// <summary>
    /// The renderer of one part. A night light gets a glowing twin beside it: the plain part belongs to
    /// the day setups, the twin to the night setups, so each setup switches on its own.
    /// </summary>
    static void Decorate(GameObject mesh, ModelPart part, Built built)
    {
        var shape = ModelObjects.MeshOf(part.Shape);
        mesh.AddComponent<MeshRenderer>().Set(shape, ModelObjects.MaterialOf(part));
        built.Renderers++;
        if (!part.NightLight) return;

        var lit = new GameObject(part.Name + "_Lit", mesh.Transform.Parent);
        lit.Transform.LocalPosition = mesh.Transform.LocalPosition;
        lit.Transform.LocalRotation = mesh.Transform.LocalRotation;
        lit.Transform.LocalScale = mesh.Transform.LocalScale;
        lit.AddComponent<MeshRenderer>().Set(shape, ModelObjects.MaterialOf(Palette.NightGlow(part.Color), emissive: true, part.Alpha));
        built.Renderers++;
        built.DayElements.Add(mesh);
        built.NightElements.Add(lit);
    }

    /// <summary>A soft disc of lamplight on the ground under a lamp, on at night.</summary>
    static void LampPool(Placement lamp, GameObject parent, Built built, MapLayout map)
    {
        float ground = map.GroundHeightAt(lamp.Position.X, lamp.Position.Z) ?? lamp.Position.Y;
        var pool = new GameObject("LampLight", parent.Transform);
        // a street lamp's head reaches out over the pavement; a torch burns straight above its foot
        float reach = lamp.Kind == ModelKinds.StreetLamp ? 0.9f : 0f;
        pool.Transform.Position = new Vector3(lamp.Position.X, ground + 0.03f, lamp.Position.Z) + lamp.Forward * reach;
        float size = lamp.Kind == ModelKinds.StreetLamp ? 8f : 5f;
        pool.Transform.LocalScale = new Vector3(size, 1f, size);
        pool.AddComponent<MeshRenderer>().Set(GlowDisc.Value, PoolMaterial.Value);
        built.Renderers++;
        built.NightElements.Add(pool);
    }

    /// <summary>
    /// A flat disc of unit diameter whose vertex alpha falls from full at the centre to nothing at the rim, smoothly:
    /// the pool of light under a lamp, without an edge.
    /// </summary>
    static readonly Lazy<Material> PoolMaterial = new(() =>
    {
        var m = ModelObjects.MaterialOf(LampPoolColor, emissive: true, alpha: 0.42f);
        return new Material("LampPool", m.Color) { Emission = m.Emission, Transparent = true, Alpha = m.Alpha, DoubleSided = true };
    });

    static readonly Lazy<Mesh> GlowDisc = new(() =>
    {
        const int segments = 20;
        float[] radii = [0f, 0.12f, 0.25f, 0.38f, 0.5f];
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var indices = new List<int>();
        vertices.Add(Vector3.Zero);
        colors.Add(Color.White);
        for (int ring = 1; ring < radii.Length; ring++)
        {
            float t = radii[ring] / 0.5f;
            // a soft falloff: bright in the middle, fading like lamplight does
            float a = MathF.Pow(1f - t * t, 2f);
            for (int k = 0; k < segments; k++)
            {
                float angle = k * MathF.Tau / segments;
                vertices.Add(new Vector3(MathF.Cos(angle) * radii[ring], 0f, MathF.Sin(angle) * radii[ring]));
                colors.Add(Color.White.WithAlpha(a));
            }
        }
        for (int k = 0; k < segments; k++) { indices.Add(0); indices.Add(1 + (k + 1) % segments); indices.Add(1 + k); }
        for (int ring = 1; ring + 1 < radii.Length; ring++)
        {
            int inner = 1 + (ring - 1) * segments, outer = inner + segments;
            for (int k = 0; k < segments; k++)
            {
                int k1 = (k + 1) % segments;
                indices.AddRange([inner + k, inner + k1, outer + k1, inner + k, outer + k1, outer + k]);
            }
        }
        var normals = Enumerable.Repeat(Vector3.UnitY, vertices.Count).ToList();
        return Mesh.FromLists(vertices, indices, normals, colors, name: "GlowDisc");
    });

    // ---- graphs, light, sky, camera ----

    static void AddGraphs(MapLayout map)
    {
        var nav = NavigationSystem.Active;
        if (nav is null) return;
        nav.ClearGraphs();
        foreach (var data in new[] { map.Roads, map.Walkways, map.Water })
            nav.AddGraph(PointGraph.FromEdges(data.Name, data.Nodes, data.Edges));
    }

    /// <summary>One light per setup: the sun by day, the moon by night.</summary>
    static GameObject[] BuildLights(Scene scene, MapDefinition definition, Built built)
    {
        var lights = new GameObject[definition.Setups.Length];
        for (int i = 0; i < lights.Length; i++)
        {
            var lighting = definition.Setups[i].Lighting;
            lights[i] = LightObject(scene, lighting.Night ? "Moon" : "Sun", lighting);
        }
        return lights;
    }

    static GameObject LightObject(Scene scene, string name, MapLighting lighting)
    {
        var go = new GameObject(name);
        go.Transform.Rotation = MathUtil.LookRotation(lighting.SunDirection, MathF.Abs(lighting.SunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        go.AddComponent<Light>(l =>
        {
            // with the ambient light added on top, the full sun would wash the sand out; the moon is cold and blue
            l.Color = lighting.Night ? Color.Lerp(lighting.SunColor, MoonBlue, 0.5f) : lighting.SunColor;
            l.Intensity = lighting.SunIntensity * (lighting.Night ? 1.3f : 0.62f);
        });
        scene.Add(go);
        return go;
    }

    static readonly Color MoonlitHaze = new(0.16f, 0.19f, 0.3f);

    /// <summary>Towards the moon: opposite the light's way across the ground, 20° over the horizon.</summary>
    static Vector3 MoonInSky(Vector3 lightDirection)
    {
        var flat = new Vector3(-lightDirection.X, 0f, -lightDirection.Z);
        if (flat.LengthSquared() < 1e-6f) flat = Vector3.UnitZ;
        return Vector3.Normalize(Vector3.Normalize(flat) * MathF.Cos(20f * MathUtil.Deg2Rad) + Vector3.UnitY * MathF.Sin(20f * MathUtil.Deg2Rad));
    }

    /// <summary>The sky and fog of one setup: the sky fades into the fog at the horizon.</summary>
    public static GameState.SkySetup Sky(MapLighting lighting) => new()
    {
        skyBoxMaterial = new Skybox
        {
            Name = lighting.Name + "Sky",
            ZenithColor = lighting.Night ? Color.Lerp(lighting.Sky, Color.Black, 0.35f) : Color.Lerp(lighting.Sky, new Color(0.2f, 0.45f, 0.9f), 0.35f),
            HorizonColor = lighting.FogColor,
            GroundColor = lighting.FogColor,
            SunColor = lighting.Night ? new Color(0.92f, 0.94f, 1f) : new Color(1f, 0.96f, 0.82f),
            SunSize = lighting.Night ? 2.2f : 2.8f,
            // the moon hangs low over the sea where the player sees it, on the side its light comes from
            SunDirection = lighting.Night ? MoonInSky(lighting.SunDirection) : null,
            HorizonGlow = lighting.Night ? MoonlitHaze : Color.Black,
        },
        fogColor = lighting.FogColor,
        ambientLight = lighting.Night ? lighting.Ambient * NightTint : lighting.Ambient * 0.78f,
        linearFogStart = lighting.FogStart,
        linearFogEnd = lighting.FogEnd,
    };

    /// <summary>Behind the crocodile, a touch to its right so the head and jaws show past the body, and high enough to see over it.</summary>
    public static readonly Vector3 CameraOffset = new(0.6f, 2.5f, -5.2f);

    static VornCamera BuildCamera(Scene scene, MapDefinition definition, MapLayout? map)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var spawn = map is { PlayerSpawns.Length: > 0 } ? Facing(definition, map.PlayerSpawns[0]) : new Placement(ModelKinds.Crocodile, new Vector3(0, 3, 3), 75f, 0);
        // where the follow camera starts: behind the first spawn point, until it takes up its target
        go.Transform.Position = spawn.Position + Vector3.Transform(CameraOffset, spawn.Rotation);
        go.Transform.Rotation = MathUtil.LookRotation(spawn.Position + Vector3.UnitY - go.Transform.Position, Vector3.UnitY);
        go.AddComponent<Camera>(c => { c.FieldOfView = 55f; c.FarClip = 400f; });
        go.AddComponent<AudioListener>();
        var follow = go.AddComponent<VornCamera>(v =>
        {
            v.positionOffset = CameraOffset;
            v.lookAtOffset = new Vector3(0f, 0.8f, 0f);
            v.followSmoothing = 3f;
            v.turnSmoothing = 40f;
            v.cameraTouchTurnRatio = new Vector2(120f, 15f);
            v.avoidObstacles = true;
            v.hideBlockers = true;
            v.maxOffCentreAngle = 18f;
            v.followAboutTarget = true;
            v.followTurnRate = 20f;
            // tuned for the crocodile's 120°/s; Zibb's quicker turn is followed as much quicker
            v.followTurnReference = 120f;
            v.maxFollowTurnSpeed = 400f;
            v.heightSmoothing = 6f;
            v.minDistance = 2.8f;
        });
        scene.Add(go);
        return follow;
    }
}
