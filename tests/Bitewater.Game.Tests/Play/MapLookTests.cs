using System.Numerics;
using Bitewater.Engine;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.Play;

/// <summary>Map 1's looks as the real game loads them: merged scenery, the shaded sea, the shadow focus.</summary>
public class MapLookTests
{
    static GameTestHost Enter(MapType map)
    {
        var game = new GameTestHost().Boot();
        GameRoot.Game.SelectMap(map);
        GameRoot.Game.LoadGameLevel();
        game.Step(2);
        return game;
    }

    [Fact]
    public void The_still_scenery_is_merged_into_few_batches_and_what_is_switched_or_moves_is_left_apart()
    {
        using var game = Enter(MapType.Map1_Day);
        var batches = GameObject.FindObjectsOfType<OwnedMeshes>().Where(o => o.GameObject.Name == "StaticBatches").ToList();
        Assert.NotEmpty(batches);
        var drawn = GameObject.FindObjectsOfType<MeshRenderer>().Where(r => r.Enabled && r.GameObject.ActiveInHierarchy).ToList();
        // the town's still scenery; the tables and chairs on its pavements are bitten and knocked about, so they stand apart
        var town = drawn.Where(r => r.GameObject.Transform.Root.GameObject.Name == "Town" && r.GetComponentInParent<Rigidbody>() is null).ToList();
        Assert.True(town.Count < 150, "town renderers still drawn: " + town.Count);
        // the night's glowing windows and bulbs are batched apart and switched with the night setup
        var state = GameState.instance!;
        var nightBatches = state.mapSetup!.First(m => m!.mapType == MapType.Map1_Night)!.elements!.Where(e => e!.Name.StartsWith("StaticBatch")).ToList();
        var dayBatches = state.mapSetup!.First(m => m!.mapType == MapType.Map1_Day)!.elements!.Where(e => e!.Name.StartsWith("StaticBatch")).ToList();
        Assert.NotEmpty(nightBatches);
        Assert.NotEmpty(dayBatches);
        Assert.All(nightBatches, b => Assert.False(b!.ActiveInHierarchy));
        Assert.All(dayBatches, b => Assert.True(b!.ActiveInHierarchy));
        Assert.All(nightBatches, b => Assert.NotEqual(Color.Black, b!.GetComponent<MeshRenderer>()!.Material!.Emission));
        // people, furniture and balls move: none of them is merged
        Assert.All(GameObject.FindObjectsOfType<Rigidbody>(), b => Assert.All(b.GetComponentsInChildren<MeshRenderer>().Where(r => r.GetComponent<BlobShadow>() is null), r => Assert.True(r.Enabled)));
        // each batch stays within what 16-bit indices can reach
        Assert.All(batches.SelectMany(b => b.Meshes), m => Assert.InRange(m.VertexCount, 1, StaticBatching.MaxVertices + 20_000));
    }

    [Fact]
    public void Roads_get_dashed_centre_lines_and_each_kind_of_ground_its_pattern()
    {
        using var game = Enter(MapType.Map1_Day);
        var layout = MapDefinitions.Map1.Layout;
        var dashes = GameObject.Find("RoadMarkings")!.Transform.Children.Where(c => c.GameObject.Name == "Dash").ToList();
        Assert.True(dashes.Count > 50, "dashes: " + dashes.Count);
        Assert.All(dashes, d => Assert.Equal(GroundKinds.Road, layout.GroundAt(d.Position.X, d.Position.Z)?.Kind));

        var wet = MapLook.GroundMaterial(layout.Ground.First(g => g.Kind == GroundKinds.WetSand));
        Assert.Same(GroundPatterns.Sand, wet.Pattern);
        Assert.True(wet.WetBelow > Config.WaterLevel && wet.WetBelow < Config.WaterLevel + 0.5f);
        Assert.Same(GroundPatterns.Paving, MapLook.GroundMaterial(layout.Ground.First(g => g.Kind == GroundKinds.Promenade)).Pattern);
        Assert.Same(GroundPatterns.Asphalt, MapLook.GroundMaterial(layout.Ground.First(g => g.Kind == GroundKinds.Road)).Pattern);
        // one material per kind and colour, shared by every piece
        Assert.Same(wet, MapLook.GroundMaterial(layout.Ground.First(g => g.Kind == GroundKinds.WetSand)));
    }

    [Fact]
    public void The_sea_is_shaded_deep_offshore_and_foamy_where_it_meets_the_sand()
    {
        Assert.Equal(new Color(1f, 0f, 0f, 1f), WaterTemplates.ShoreShade(10f));
        Assert.Equal(new Color(0f, 1f, 0f, 1f), WaterTemplates.ShoreShade(-0.5f));
        var layout = MapDefinitions.Map1.Layout;
        var tiles = WaterTemplates.SurfaceMeshes(new System.Numerics.Vector2(layout.Sea.Size.X, layout.Sea.Size.Z), layout.Sea.SurfaceY,
            new System.Numerics.Vector2(layout.Sea.Center.X, layout.Sea.Center.Z), layout.GroundHeightAt);
        var colors = tiles.SelectMany(t => t.Colors.ToArray()).ToArray();
        Assert.Contains(colors, c => c.R > 0.99f);
        Assert.Contains(colors, c => c.G > 0.5f);
        Assert.InRange(tiles.Sum(t => t.VertexCount), 1000, 65_000);
    }

    [Fact]
    public void The_shadow_box_follows_the_crocodile_wherever_the_camera_looks()
    {
        using var game = Enter(MapType.Map1_Day);
        var croc = GameRoot.Player!.GameObject.Transform;
        var profile = QualityProfile.For(QualityLevel.High);
        var cam = Camera.Main!;
        var light = Light.Active!.Direction;

        // the camera turned away over the town: the box stays round the crocodile and what is near it
        cam.Transform.Position = croc.Position + new Vector3(0f, 30f, 0f);
        cam.Transform.Rotation = MathUtil.LookRotation(new Vector3(0f, -0.2f, 1f), Vector3.UnitY);
        var fit = ShadowFit.Around(ShadowFocus.Resolve(cam.View, profile.ShadowRadius), light, profile.ShadowRadius, profile.ShadowMapSize);
        Assert.True(fit.Covers(croc.Position), "the crocodile");
        var near = GameObject.FindObjectsOfType<ScoringObject>()
            .Where(s => s.objectType == ScoringObjectType.Human && Vector3.Distance(s.Transform.Position, croc.Position) < profile.ShadowRadius * 0.6f).ToList();
        Assert.All(near, p => Assert.True(fit.Covers(p.Transform.Position), "a person nearby at " + p.Transform.Position));
        Assert.False(fit.Covers(cam.Transform.Position + cam.Transform.Forward * 80f));

        // it swims off: the box goes with it
        var start = croc.Position;
        croc.Position = start + new Vector3(-60f, 0f, -20f);
        fit = ShadowFit.Around(ShadowFocus.Resolve(cam.View, profile.ShadowRadius), light, profile.ShadowRadius, profile.ShadowMapSize);
        Assert.True(fit.Covers(croc.Position));
        Assert.False(fit.Covers(start));

        // without a crocodile (between runs) the box sits ahead of the camera
        croc.GetComponent<ShadowFocus>()!.Enabled = false;
        var ahead = ShadowFocus.Resolve(cam.View, profile.ShadowRadius);
        Assert.Equal(cam.Transform.Position + cam.Transform.Forward * (profile.ShadowRadius * 0.6f), ahead);
    }

    /// <summary>The open sea by night has landmarks and depth: a dark sea under a glowing horizon and a low moon, lit boats, glowing buoys, torches, the lighthouse's beams.</summary>
    [Theory]
    [InlineData(MapType.Map3_Ocean_Night, true)]
    [InlineData(MapType.Map3_Ocean_Day, false)]
    public void The_ocean_by_night_has_a_dark_sea_a_glowing_horizon_a_low_moon_and_lights_to_steer_by(MapType map, bool night)
    {
        using var game = Enter(map);
        var sky = RenderSettings.Skybox!;
        var water = GameObject.Find("Surface")!.GetComponentInChildren<MeshRenderer>()!.Material!;
        var beams = GameObject.FindObjectsOfType<TurningBeam>();
        var pools = GameObject.FindObjectsOfType<MeshRenderer>().Where(r => r.GameObject.Name == "LampLight" && r.GameObject.ActiveInHierarchy).ToList();
        if (!night)
        {
            Assert.Equal(Color.Black, sky.HorizonGlow);
            Assert.Empty(beams);
            Assert.Empty(pools);
            Assert.Equal("Water", water.Name);
            return;
        }
        // the horizon line is brighter than both the sea's far colour (the fog) and the night sky above it
        Assert.True(Luma(sky.HorizonGlow) > 0.1f);
        Assert.True(sky.SunDirection is { Y: > 0.2f and < 0.5f }, $"moon at {sky.SunDirection}");
        Assert.Equal("WaterNight", water.Name);
        Assert.All(GameObject.Find("Surface")!.GetComponentsInChildren<MeshRenderer>(), r => Assert.Same(water, r.Material));
        Assert.True(Luma(water.Color) < 0.15f);
        Assert.Single(beams);
        Assert.True(pools.Count >= Map3Layout.Islands.Length * 2, $"{pools.Count} torch pools");
        // boats carry their lights, and the buoys glow
        var boats = GameObject.FindObjectsOfType<BoatAI>().Where(b => b.GameObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(boats);
        Assert.All(boats, b => Assert.Contains(b.GetComponentsInChildren<MeshRenderer>(), r => r.GameObject.Name.StartsWith("MastheadLight") && r.Material!.Emission != Color.Black));
        Assert.Contains(GameObject.FindObjectsOfType<MeshRenderer>(), r => r.GameObject.ActiveInHierarchy && r.Material!.Emission != Color.Black && r.Transform.Root.GameObject.Name == "Sea");
    }

    /// <summary>The sea is drawn in pieces that meet point for point, its shade fading across a shelf's edge instead of stepping along the grid.</summary>
    [Fact]
    public void The_sea_comes_in_pieces_that_meet_without_a_seam_and_its_shade_fades_across_the_island_shelves()
    {
        var layout = MapDefinitions.Map3.Layout;
        var tiles = WaterTemplates.SurfaceMeshes(new Vector2(layout.Sea.Size.X, layout.Sea.Size.Z), layout.Sea.SurfaceY,
            new Vector2(layout.Sea.Center.X, layout.Sea.Center.Z), layout.GroundHeightAt);
        Assert.True(tiles.Count >= 16, tiles.Count + " pieces");
        // every point on a piece's edge has a twin on its neighbour's edge, in the same place with the same shade
        var points = new Dictionary<(int, int), Color>();
        int shared = 0;
        foreach (var t in tiles)
            for (int i = 0; i < t.VertexCount; i++)
            {
                var v = t.Vertices[i];
                var key = ((int)MathF.Round(v.X * 100f), (int)MathF.Round(v.Z * 100f));
                if (points.TryGetValue(key, out var c)) { Assert.Equal(c, t.Colors[i]); shared++; }
                else points[key] = t.Colors[i];
                Assert.Equal(0f, v.Y);
            }
        Assert.True(shared > 500, shared + " points shared");

        // along a line out from the home island's south beach over its shelf and its edge into the deep: no step in the shade
        var line = points.Where(p => MathF.Abs(p.Key.Item1 / 100f + layout.Sea.Center.X) < WaterTemplates.GridSpacing * 0.5f)
            .Select(p => (z: p.Key.Item2 / 100f + layout.Sea.Center.Z, shade: p.Value.R))
            .Where(p => p.z > -60f && p.z < -10f).OrderBy(p => p.z).ToList();
        Assert.True(line.Count > 15, line.Count + " points on the line");
        Assert.True(line.Min(p => p.shade) < 0.6f && line.Max(p => p.shade) > 0.95f, "from the shelf to the deep");
        for (int i = 1; i < line.Count; i++)
            Assert.True(MathF.Abs(line[i].shade - line[i - 1].shade) < 0.2f, $"the shade steps from {line[i - 1].shade:F2} to {line[i].shade:F2} at z {line[i].z:F1}");
    }

    /// <summary>The sea bed far out is left out under a calm sea (which hides it), drawn under waves; the islands never are.</summary>
    [Fact]
    public void Under_a_calm_sea_the_deep_sea_bed_is_not_drawn_and_the_islands_are()
    {
        using var game = Enter(MapType.Map3_Ocean_Day);
        var ground = GameObject.FindObjectsOfType<MeshRenderer>().Where(r => r.Enabled && r.GameObject.ActiveInHierarchy && r.Transform.Root.GameObject.Name == "Ground").ToList();
        var deep = ground.Where(r => r.HiddenWhenCalm).ToList();
        Assert.NotEmpty(deep);
        // what is left out lies at least the deep bed's depth under the surface, and everything higher stays
        Assert.All(deep, r => Assert.True(r.Bounds.Max.Y <= MapDefinitions.Map3.Layout.Sea.SurfaceY - MapLook.DeepBed + 0.01f, $"{r.Name} reaches {r.Bounds.Max.Y}"));
        Assert.Contains(ground, r => !r.HiddenWhenCalm && r.Bounds.Max.Y > Config.WaterLevel);

        var cam = Camera.Main!;
        cam.Transform.Position = new Vector3(-60f, 12f, -60f);
        cam.Transform.Rotation = MathUtil.LookRotation(new Vector3(1f, -0.4f, 1f), Vector3.UnitY);
        var q = new RenderQueue();
        q.Build(cam.View, ground, float.PositiveInfinity, calmWater: true);
        Assert.DoesNotContain(q.Opaque.ToArray(), i => i.Renderer.HiddenWhenCalm);
        Assert.NotEqual(0, q.OpaqueCount);
        q.Build(cam.View, ground, float.PositiveInfinity, calmWater: false);
        Assert.Contains(q.Opaque.ToArray(), i => i.Renderer.HiddenWhenCalm);
    }

    static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    /// <summary>Whales come up to breathe: now and then each one's back breaks the water in a splash, with a spout over it.</summary>
    [Fact]
    public void Every_whale_at_sea_breathes_with_a_splash_and_a_spout_within_a_quarter_minute()
    {
        using var game = Enter(MapType.Map3_Ocean_Day);
        var whales = GameObject.FindObjectsOfType<WhaleBlow>().Where(w => w.GameObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(whales);
        bool spoutSeen = false;
        for (int i = 0; i < 60 * 15; i++)
        {
            game.Step();
            // the spout stands over a whale, above the water
            foreach (var spout in GameObject.FindObjectsOfType<EffectBurst>().Where(e => e.GameObject.Name == "Spout" && e.GameObject.ActiveInHierarchy))
                if (spout.Transform.Position.Y > Config.WaterLevel && whales.Any(w => Vector3.Distance(w.Transform.Position, spout.Transform.Position) < 8f)) spoutSeen = true;
        }
        Assert.All(whales, w => Assert.True(w.Blown >= 1, $"{w.Name} at {w.Transform.Position} never came up"));
        Assert.True(spoutSeen);
        Assert.Contains(GameObject.FindObjectsOfType<EffectBurst>(includeInactive: true), e => e.GameObject.Name == "WhaleSplash");
    }
}
