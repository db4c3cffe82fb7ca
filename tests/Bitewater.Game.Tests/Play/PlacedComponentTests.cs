using System.Numerics;
using Bitewater.Engine;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.Play;

/// <summary>A census of the components the running game places: what a player meets in each mission and in the menu.</summary>
public static class ComponentCensus
{
    /// <summary>How many components of each type the loaded scenes hold (switched-off objects too).</summary>
    public static Dictionary<Type, int> Take()
    {
        var counts = new Dictionary<Type, int>();
        foreach (var c in GameObject.FindObjectsOfType<Component>(includeInactive: true))
            counts[c.GetType()] = counts.GetValueOrDefault(c.GetType()) + 1;
        return counts;
    }

    public static int Of<T>(this Dictionary<Type, int> census) => census.GetValueOrDefault(typeof(T));
}

public class PathFollowerPlacementTests
{
    public static TheoryData<MapType> Missions => new(LeaderboardScreen.Missions);

    [Theory]
    [MemberData(nameof(Missions))]
    public void Every_mission_has_path_followers_that_start_and_move_along_their_routes(MapType mission)
    {
        using var game = MapSceneHost.Enter(mission);
        // a mission that opens on its briefing waits for START with the world still
        if (Time.TimeScale == 0f) GameState.instance!.OnMissionStart();
        Assert.True(ComponentCensus.Take().Of<TweenPathFollower>() >= 2);
        var followers = GameObject.FindObjectsOfType<TweenPathFollower>();
        Assert.True(followers.Count >= 2, $"{followers.Count} followers switched on in {mission}");
        var start = followers.Select(f => f.Transform.Position).ToArray();
        game.Step(300); // five seconds: the tour boat eases out of its stop
        for (int i = 0; i < followers.Count; i++)
        {
            var f = followers[i];
            if (!f.IsAlive() || !f.GameObject.ActiveInHierarchy) continue; // bitten on the way
            Assert.NotNull(f.Tween);
            Assert.True(f.TripDuration() > 1f, $"{f.Name}: a round of {f.TripDuration()} s");
            Assert.True(Vector3.Distance(start[i], f.Transform.Position) > 0.5f, $"{f.Name} stayed at {start[i]}");
        }
    }

    [Fact]
    public void The_maps_use_both_timings_and_each_route_stays_where_its_mover_belongs()
    {
        var kinds = new HashSet<TweenPathFollower.FollowType>();
        foreach (var (definition, entries) in new[] { (MapDefinitions.Map1, MapRoutes.Map1), (MapDefinitions.Map2, MapRoutes.Map2), (MapDefinitions.Map3, MapRoutes.Map3) })
        {
            var layout = definition.Layout;
            using var host = new GameTestHost();
            var context = new MapBuildContext { Scene = null!, Definition = definition, SpawnPoints = [] };
            foreach (var entry in entries)
            {
                var go = entry.Build(context)!;
                foreach (var f in go.GetComponentsInChildren<TweenPathFollower>(true))
                {
                    kinds.Add(f.followType);
                    var points = f.pathRef!.Points;
                    Assert.Equal(points[0], points[^1]); // a closed round: each trip starts where the last ended
                    for (int i = 0; i + 1 < points.Count; i++)
                        for (float u = 0f; u <= 1f; u += 0.1f)
                        {
                            var p = Vector3.Lerp(points[i], points[i + 1], u);
                            float? ground = layout.GroundHeightAt(p.X, p.Z);
                            if (f.GetComponent<ScoringObject>() is not null)
                            {
                                // a jogger: on dry, open ground, feet on it
                                Assert.True(layout.IsDryLand(p.X, p.Z) && !layout.IsInsideBuilding(p, 0.5f), $"{go.Name} leaves the ground at {p}");
                                Assert.InRange(p.Y - ground!.Value, -0.3f, 0.3f);
                            }
                            else if (p.Y <= Config.WaterLevel + 0.01f)
                                Assert.True(ground is null || ground < Config.WaterLevel - 1f, $"{f.Name} runs aground at {p}");
                            else
                                Assert.True(ground is null || p.Y - ground > 4f, $"{f.Name} flies into the ground at {p}");
                        }
                }
            }
        }
        Assert.Equal([TweenPathFollower.FollowType.Speed, TweenPathFollower.FollowType.Time], kinds.Order());
    }
}
