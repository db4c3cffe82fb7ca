/*
 * Checks on a bare world where the nav-graph spawner places actors, how it parks and reuses them,
 * and when its passes run. Each test lays a floor, loads a node grid and builds a spawner, then
 * takes a step so the spawner can set itself up; the graph must be loaded before that step, since
 * it is looked up then by index. After that most tests call TrySpawn, SpawnAt or Despawn directly,
 * while the timing test lets the clock drive the passes. Placed actors are in Live and parked ones
 * in the pool.
 */
using System.Numerics;
using Bitewater.Engine;
using Bitewater.Game.Tests.Objects;
using static Bitewater.Game.Tests.Population.PopulationWorld;

namespace Bitewater.Game.Tests.Population;

public class SpawnerTests
{
    /// <summary>The bearing of each actor from the centre's facing, in degrees 0..180.</summary>
    static List<float> Bearings(NavAISpawner s, Transform center)
    {
        // The centre takes on the actor's height before the subtraction, so the angle is measured
        // flat. An actor must not stand exactly on the centre, where there is no direction to
        // normalise.
        var list = new List<float>();
        foreach (var go in s.Live)
            list.Add(MathUtil.Angle(center.Forward, Vector3.Normalize(go.Transform.Position - center.Position with { Y = go.Transform.Position.Y })));
        return list;
    }

    /// <summary>
    /// The closed angle on either side of ahead is 90 × (1 − heading): 0 gives 90, 0.3 gives 63 and
    /// 1 gives 0. At −1 it reaches 180 and nothing is left open, so that row's angles go unused.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0, 180)]   // off
    [InlineData(0f, 90, 180)]   // the rear half only
    [InlineData(0.3f, 63, 180)] // anything but 63 degrees either side of ahead
    [InlineData(1f, 0, 180)]    // the whole circle
    public void Spawns_land_only_in_the_sector_the_heading_leaves_open(float heading, float minAngle, float maxAngle)
    {
        using var w = new WorldFixture();
        Floor(w);
        // 61 nodes 2 m apart reach 60 m each way, well past the 30 m outer edge of the ring.
        Graphs(Grid(61, 2f));
        var center = Center(w, Vector3.Zero, yaw: 30f);
        var s = Spawner(w, center, sp => { sp.spawnHeading = heading; sp.spawnDistanceMin = 20f; sp.spawnDistanceMax = 30f; });
        w.Step();
        for (int i = 0; i < 300; i++) s.TrySpawn();

        var bearings = Bearings(s, center);
        if (heading <= -1f) { Assert.Empty(bearings); return; }
        // Guards the checks below, which would pass on an empty list.
        Assert.True(bearings.Count > 250, $"{bearings.Count} of 300 attempts placed");
        // the nearest node moves a point by up to 1.4 m at 20 m or more: about 4 degrees
        Assert.All(bearings, b => Assert.InRange(b, minAngle - 4.5f, maxAngle));
        // The range alone would also accept actors that all stand behind, so the full circle has
        // to show one ahead.
        if (heading >= 1f) Assert.Contains(bearings, b => b < 20f);
        // The ring of 20 to 30 m, widened by 1.5 m for the shift to the nearest node.
        Assert.All(s.Live, go => Assert.InRange(Vector3.Distance(go.Transform.Position with { Y = 0 }, Vector3.Zero), 18.5f, 31.5f));
    }

    [Fact]
    public void Placement_needs_a_sight_blocker_and_ground_on_a_spawnable_layer()
    {
        using var w = new WorldFixture();
        Floor(w, layer: GameLayers.Road);
        Graphs(Grid(41, 2f));
        var center = Center(w, Vector3.Zero);
        var onRoad = Spawner(w, center, sp => sp.spawnableLayers = GameLayers.RoadMask);
        // Keeps the helper's ground mask, which the road floor does not match, so each attempt
        // fails.
        var onSand = Spawner(w, center);
        var behindWalls = Spawner(w, center, sp => { sp.raycastObstacles = true; sp.obstacleLayers = LayerMask.Of(Layers.Default); sp.spawnableLayers = GameLayers.RoadMask; });
        w.Step();
        for (int i = 0; i < 50; i++) { onRoad.TrySpawn(); onSand.TrySpawn(); behindWalls.TrySpawn(); }
        Assert.True(onRoad.spawnTotal > 40);
        Assert.Equal(0, onSand.spawnTotal);
        Assert.Equal(0, behindWalls.spawnTotal); // in open view

        // four walls round the centre hide every spawn point
        foreach (var (pos, size) in new[] { (new Vector3(0, 2, 10), new Vector3(22, 4, 1)), (new Vector3(0, 2, -10), new Vector3(22, 4, 1)),
                     (new Vector3(10, 2, 0), new Vector3(1, 4, 22)), (new Vector3(-10, 2, 0), new Vector3(1, 4, 22)) })
            w.Spawn("Wall", g => g.AddComponent<BoxCollider>(c => c.Size = size), pos);
        // Gives the new walls a frame in the world before sight is tested against them. They stand
        // 10 m out, and their length of 22 m closes the corners.
        w.Step();
        for (int i = 0; i < 50; i++) behindWalls.TrySpawn();
        Assert.True(behindWalls.spawnTotal > 40);
    }

    [Fact]
    public void Destroyed_actors_are_parked_at_once_and_reused_first_switched_off_ones_at_the_next_sweep()
    {
        using var w = new WorldFixture();
        Floor(w);
        Graphs(Grid(11, 2f));
        // 200 m from the actors, so distance would count against them in the sweep; the
        // probability of 0 set later is what spares the active ones.
        var center = Center(w, new Vector3(0f, 0f, -200f));
        var s = Spawner(w, center);
        w.Step();
        s.SpawnAt(new Vector3(1, 0, 1));
        s.SpawnAt(new Vector3(2, 0, 2));
        s.SpawnAt(new Vector3(3, 0, 3));
        Assert.Equal(3, s.spawnTotal);

        var bitten = s.Live[1];
        bitten.GetComponent<DestroyableObject>()!.Die(null);
        Assert.Equal(2, s.spawnTotal);
        Assert.False(bitten.ActiveSelf);
        Assert.Same(s.Transform, bitten.Transform.Parent);

        s.SpawnAt(new Vector3(5, 0, 5));
        // The parked copy is taken before a new one is made, and it joins at the end of the list.
        Assert.Same(bitten, s.Live[^1]);
        Assert.True(bitten.ActiveSelf);
        Assert.Null(bitten.Transform.Parent);
        Assert.Equal(new Vector3(5, 0, 5), bitten.Transform.Position);

        var switchedOff = s.Live[0];
        switchedOff.SetActive(false);
        s.despawnProbability = 0f; // the draw and the distance play no part for these
        s.Despawn();
        Assert.Equal(2, s.spawnTotal);
        // The copy on top of the pool is the next to be reused.
        Assert.Same(switchedOff, s.pool.Peek());
        Assert.Equal(s.zombies.Count, s.spawnTotal);
        // three copies were ever made
        Assert.Equal(3, s.zombies.Count + s.pool.Count);
    }

    [Fact]
    public void The_sweep_parks_far_and_behind_actors_by_chance_and_leaves_near_ones()
    {
        using var w = new WorldFixture();
        Floor(w);
        Graphs(Grid(11, 2f));
        var center = Center(w, Vector3.Zero);
        var s = Spawner(w, center, sp => sp.despawnProbability = 1f);
        w.Step();
        s.SpawnAt(new Vector3(0, 0, 75));   // ahead but past the despawn distance
        s.SpawnAt(new Vector3(0, 0, -45));  // behind, past the near bound
        s.SpawnAt(new Vector3(0, 0, -30));  // behind but near
        s.SpawnAt(new Vector3(50, 0, 10));  // off to the side, not behind
        // Picked out before the sweep, while the indices still follow the order of spawning.
        var near = s.Live[2];
        var side = s.Live[3];
        s.Despawn();
        Assert.Equal(2, s.spawnTotal);
        Assert.Contains(near, s.Live);
        // At about 51 m this one is farther off than the actor 45 m behind, yet it stays, since
        // its bearing is about 79 degrees from ahead.
        Assert.Contains(side, s.Live);
    }

    [Fact]
    public void Passes_run_once_more_than_the_check_time_has_passed_and_never_while_controls_are_locked()
    {
        using var w = new WorldFixture();
        Floor(w);
        Graphs(Grid(11, 2f));
        var s = Spawner(w, Center(w, Vector3.Zero), sp => { sp.manualSpawn = false; sp.spawnProbability = 0f; });
        w.Game.UnlockControls();
        w.Step(); // first frame: set-up
        // 50 steps make one second, and the wait has to be exceeded, not just met; the single step
        // after it tips it over.
        w.Step(50); // exactly one second: not yet
        Assert.Equal(0, s.Passes);
        w.Step();
        Assert.Equal(1, s.Passes);

        w.Game.LockControls();
        w.Step(200);
        Assert.Equal(1, s.Passes);
        w.Game.UnlockControls();
        // The wait ran out during the lock, so the first step after it runs a pass at once.
        w.Step();
        Assert.Equal(2, s.Passes);

        // a full spawner still sweeps
        s.maxZombieAmount = 0;
        // A sure draw shows that the cap of 0 is what prevents spawning. 60 steps are 1.2 s,
        // enough for one pass.
        s.spawnProbability = 1f;
        w.Step(60);
        Assert.Equal(3, s.Passes);
        Assert.Equal(0, s.spawnTotal);
    }

    [Fact]
    public void Bad_set_up_switches_the_spawner_off_or_spawns_nothing_with_one_line()
    {
        using var w = new WorldFixture();
        Floor(w);
        Graphs(Grid(5, 2f));
        // The expected lines are announced before the step that sets the spawners up.
        w.ExpectLog(LogLevel.Error, "NavAISpawner > can't find nav graph #3");
        w.ExpectLog(LogLevel.Warning, "has no template to spawn");
        var lost = Spawner(w, Center(w, Vector3.Zero), sp => sp.graphIndex = 3);
        var empty = Spawner(w, Center(w, Vector3.Zero), sp => sp.zombieTemplates = []);
        w.Step();
        Assert.False(lost.GameObject.ActiveSelf);
        empty.SpawnAt(Vector3.Zero);
        // The second attempt is there to show that the warning is not repeated.
        empty.SpawnAt(Vector3.Zero);
        Assert.Equal(0, empty.spawnTotal);
        Assert.Equal(1, w.Log.Count("has no template to spawn"));
    }
}
