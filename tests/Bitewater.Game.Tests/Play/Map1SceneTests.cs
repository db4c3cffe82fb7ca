/*
 * Loads map 1 by day or night through MapSceneHost.Enter and compares the live scene with
 * MapDefinitions.Map1.Layout, the data it should match. The first two tests look at the scene as
 * loaded: lights, sky, music, shared meshes, spawn points and sea. The last two step the game for
 * 15 and 30 seconds and check that the spawned pedestrians and cars keep moving and stay on their
 * ground.
 */
using System.Numerics;
using Bitewater.Engine;
using static Bitewater.Game.GameManager;
using static Bitewater.Game.Tests.Play.MapSceneHost;

namespace Bitewater.Game.Tests.Play;

/// <summary>Map 1 as the real game loads it: the town, the sea and the two setups.</summary>
public class Map1SceneTests
{
    [Theory]
    [InlineData(MapType.Map1_Day, "MusicDay", 260f)]
    [InlineData(MapType.Map1_Night, "MusicNight", 140f)]
    public void Each_setup_switches_on_its_own_light_sky_fog_and_music(MapType map, string music, float fogEnd)
    {
        using var game = Enter(map);
        bool night = map == MapType.Map1_Night;

        Assert.Equal(Config.GameLevelIndexMap1, game.Host.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(!night, On("Sun"));
        Assert.Equal(night, On("Moon"));
        Assert.Equal(night ? "NightSky" : "DaySky", RenderSettings.Skybox?.Name);
        Assert.True(RenderSettings.Fog);
        Assert.Equal(fogEnd, RenderSettings.FogEndDistance);
        Assert.Equal(music, GameRoot.Sound.musicSource!.Clip?.Name);

        // lamps and windows: the plain parts by day, their glowing twins by night
        var bulbs = GameObject.FindObjectsOfType<MeshRenderer>(true).Where(r => r.GameObject.Name.StartsWith("Bulb")).ToList();
        Assert.NotEmpty(bulbs);
        // Inactive bulbs are in the list too, so both twins are checked: "Bulb_Lit" is active only
        // at night, every other bulb only by day.
        Assert.All(bulbs, r => Assert.Equal(r.GameObject.Name == "Bulb_Lit" ? night : !night, r.GameObject.ActiveInHierarchy));
        Assert.All(bulbs.Where(r => r.GameObject.Name == "Bulb_Lit"), r => Assert.NotEqual(Color.Black, r.Material!.Emission));
        var pools = GameObject.FindObjectsOfType<MeshRenderer>(true).Count(r => r.GameObject.Name == "LampLight" && r.GameObject.ActiveInHierarchy);
        // By night each street lamp in the layout has one active pool of light; by day none may be
        // active.
        Assert.Equal(night ? MapDefinitions.Map1.Layout.Props.Count(p => p.Kind == ModelKinds.StreetLamp) : 0, pools);
    }

    [Fact]
    public void The_town_shares_meshes_and_materials_and_has_its_spawn_points_graphs_and_sea()
    {
        using var game = Enter(MapType.Map1_Day);
        var layout = MapDefinitions.Map1.Layout;

        // the merged scenery's batches are meshes of their own; the parts they were made of share
        var batched = GameObject.FindObjectsOfType<OwnedMeshes>(true).SelectMany(o => o.Meshes).ToHashSet();
        var renderers = GameObject.FindObjectsOfType<MeshRenderer>(true).Where(r => !batched.Contains(r.Mesh!)).ToList();
        Assert.True(renderers.Count > 2000, "renderers: " + renderers.Count);
        // Batches were taken out above because each has a mesh of its own and would swell this
        // count.
        Assert.True(renderers.Select(r => r.Mesh).Distinct().Count() <= 12);
        Assert.True(renderers.Select(r => r.Material).Distinct().Count() < 400);

        var state = GameState.instance!;
        Assert.Equal(layout.PlayerSpawns.Length, state.spawnPoints.Length);
        Assert.All(state.spawnPoints, p => Assert.True(layout.IsDryLand(p!.Position.X, p.Position.Z)));

        var nav = game.Host.GetSystem<NavigationSystem>()!;
        Assert.Equal(["Roads", "Walkways", "Water"], nav.Graphs.Select(g => g.Name));

        var sea = GameObject.FindWithTag(Config.WaterTag)!;
        var volume = sea.GetComponent<BoxCollider>()!;
        Assert.True(volume.IsTrigger);
        // The trigger's top face has to lie at the water level, to three decimals, whatever the
        // depth of the box.
        Assert.Equal(Config.WaterLevel, volume.Bounds.Max.Y, 3);
        // Ground has one child for each ground piece in the layout; the batches' holder sits
        // beside them and is left out.
        Assert.Equal(layout.Ground.Length, GameObject.Find("Ground")!.Transform.Children.Count(c => c.GameObject.Name != "StaticBatches"));
    }

    [Fact]
    public void The_strolling_people_are_spawned_pedestrians_that_wander_on_dry_land_with_the_walk_pose()
    {
        using var game = Enter(MapType.Map1_Day);
        var layout = MapDefinitions.Map1.Layout;
        var spawner = GameObject.FindObjectsOfType<NavAISpawner>().Single(s => s.Name == "Pedestrians");
        var walkers = spawner.Live.Select(go => go.Transform).ToList();
        Assert.Equal(layout.StrollingPeople.Length, walkers.Count);
        Assert.All(walkers, t => Assert.NotNull(t.GetComponent<PedestrianAI>()));

        // Kept in the same order as walkers, because the distance check at the end pairs the two
        // lists by index.
        var start = walkers.Select(t => t.Position).ToList();
        bool legsMoved = false;
        // 900 frames are 15 seconds. Position is checked on every frame, so even a short step into
        // the sea or a building fails.
        for (int frame = 0; frame < 900; frame++)
        {
            game.Step();
            // People destroyed or switched off on the way are skipped, as they have no walk left
            // to judge.
            foreach (var t in walkers.Where(t => t.IsAlive() && t.GameObject.ActiveInHierarchy))
            {
                var p = t.Position;
                Assert.True(layout.IsDryLand(p.X, p.Z) && !layout.IsInsideBuilding(p), $"{t.Name} off dry land at {p}");
                Assert.True(MathF.Abs(p.Y - layout.GroundHeightAt(p.X, p.Z)!.Value) <= 0.4f, $"{t.Name} at {p}, ground {layout.GroundHeightAt(p.X, p.Z)}"); // the walkways run straight between their nodes over the sloping beach
                // A turned leg counts only while the person wanders, so a pose from another
                // behaviour cannot satisfy the check.
                if (t.GetComponent<PedestrianAI>()!.pattern == PedestrianAI.BehaviourPattern.Wander
                    && t.FindDeep("LegL")!.LocalRotation != Quaternion.Identity) legsMoved = true;
            }
        }
        // Measured in a straight line from the start, so someone who walked a loop may not count.
        // Half is enough, rounded down: 3 of 7.
        int moved = walkers.Where((t, i) => Vector3.Distance(start[i], t.Position) > 3f).Count();
        Assert.True(moved >= walkers.Count / 2, $"{moved} of {walkers.Count} walked somewhere");
        Assert.True(legsMoved);
    }

    [Fact]
    public void The_town_keeps_its_traffic_driving_on_the_road_surface_though_no_new_car_can_be_placed_in_open_view()
    {
        using var game = Enter(MapType.Map1_Day);
        var layout = MapDefinitions.Map1.Layout;
        var spawner = GameObject.FindObjectsOfType<NavAISpawner>().Single(s => s.Name == "Cars");
        // The spawner must already be full when the level opens, since it cannot place new cars in
        // open view later.
        Assert.Equal(spawner.maxZombieAmount, spawner.spawnTotal);
        game.Step(60 * 30); // half a minute of the player standing on the beach
        var cars = spawner.Live.Select(go => go.GetComponent<CarAI>()!).ToList();
        // Cars that stopped for good would not be replaced, so the number still driving shows
        // whether traffic lasts.
        Assert.True(cars.Count(c => c.aiEnabled) >= 10, $"{cars.Count(c => c.aiEnabled)} cars driving");
        // GroundHeightAt is null off the layout's ground, so a car that left it fails here as well
        // as one floating or sunk by more than 0.3.
        Assert.All(cars, c => Assert.InRange(c.Transform.Position.Y - layout.GroundHeightAt(c.Transform.Position.X, c.Transform.Position.Z)!.Value, -0.3f, 0.3f));
    }
}
