using System.Numerics;
using Bitewater.Engine;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.Play;

/// <summary>Every part of every map the player can get to has something to bite close by.</summary>
public class ReachTests
{
    /// <summary>The time the player may spend getting from anywhere to the nearest thing to bite.</summary>
    const float MostSeconds = 15f;

    [Theory]
    [InlineData(MapType.Map1_Day)]
    [InlineData(MapType.Map1_Night)]
    [InlineData(MapType.Map2_Day)]
    [InlineData(MapType.Map2_Night)]
    [InlineData(MapType.Map3_Ocean_Day)]
    [InlineData(MapType.Map3_Ocean_Night)]
    public void No_reachable_stretch_of_a_map_is_more_than_15_s_from_something_to_bite(MapType mission)
    {
        using var game = new GameTestHost();
        Characters.MissionBoot.Start(game, mission);
        game.Step(60);
        var player = GameRoot.Player!;
        var layout = MapDefinitions.All.Single(d => d.SetupFor(mission) is not null).Layout;
        var reach = new ReachMap(layout, player.Position);
        // most of the map is open to the player: water, beaches, quays and streets
        Assert.True(reach.ReachableCells * ReachMap.Cell * ReachMap.Cell > 0.5f * (layout.BoundsMax.X - layout.BoundsMin.X) * (layout.BoundsMax.Z - layout.BoundsMin.Z) * 0.5f,
            $"only {reach.ReachableCells} cells reachable");

        var targets = GameObject.FindObjectsOfType<DestroyableObject>()
            .Where(d => !d.destroyed && d.GameObject.ActiveInHierarchy && !d.Transform.IsChildOf(player))
            .Select(d => d.Transform.Position).ToList();
        float speed = player.GetComponent<CrocodileController>()!.moveSpeed;
        var seconds = reach.SecondsToNearest(targets, speed);
        var (worst, p90) = ReachMap.Summary(seconds);
        var far = reach.ReachablePoints().Zip(seconds).OrderByDescending(x => x.Second).First();
        Assert.True(worst <= MostSeconds, $"{mission}: {worst:F1} s from anything to bite at {far.First} (p90 {p90:F1} s, {targets.Count} things)");
    }

    /// <summary>A wall between the player and the only thing to bite: the way round it counts, not the line through it.</summary>
    [Fact]
    public void Travel_goes_round_buildings_not_through_them_and_a_place_cut_off_is_not_reachable()
    {
        var ground = new GroundPiece(GroundKinds.Pavement, new Vector3(0, 1.5f, 0), new Vector3(100, 3, 100), Quaternion.Identity, Color.White);
        // a plinth 3 m higher than the ground: no way up
        var plinth = new GroundPiece(GroundKinds.Pavement, new Vector3(40, 4.5f, 40), new Vector3(10, 3, 10), Quaternion.Identity, Color.White);
        var layout = new MapLayout
        {
            Name = "Test", Seed = 1,
            BoundsMin = new Vector3(-50, -1, -50), BoundsMax = new Vector3(50, 10, 50),
            Ground = [ground, plinth],
            Sea = new WaterRegion(new Vector3(0, -10, -200), new Vector3(1, 1, 1)),
            Props = [], SeaProps = [], StandingPeople = [], StrollingPeople = [], PlayerSpawns = [],
            // a warehouse between the start and the target
            Buildings = [new Placement(ModelKinds.Warehouse, new Vector3(0, 3, 0), 0f, 0)],
            Roads = NavGraphData.Empty, Walkways = NavGraphData.Empty, Water = NavGraphData.Empty,
            SpawnAreas = [], WhaleCircles = [], Day = Map1Layout.Day, Night = Map1Layout.Night,
        };
        var reach = new ReachMap(layout, new Vector3(0, 3, -20));
        Assert.DoesNotContain(reach.ReachablePoints(), p => MathF.Abs(p.X - 40) < 4 && MathF.Abs(p.Z - 40) < 4);
        var seconds = reach.SecondsToNearest([new Vector3(0, 3, 20)], speed: 1f);
        var atStart = reach.ReachablePoints().Zip(seconds).OrderBy(x => Vector3.DistanceSquared(x.First, new Vector3(0, 3, -20))).First().Second;
        // 40 m straight through; round the warehouse's end is longer
        var half = ModelCatalog.Get(ModelKinds.Warehouse, 0).ColliderSize.X / 2;
        Assert.True(atStart > 2 * MathF.Sqrt(half * half + 20 * 20) - 2 * ReachMap.Cell, $"{atStart:F1} s: it went through the warehouse");
        Assert.True(float.IsFinite(seconds.Max()), "a reachable place has no way to the target");
    }
}
