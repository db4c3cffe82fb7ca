/*
 * Tests the traffic cars: how one is seated on a road, picks its next crossing, keeps its lane,
 * stops at a dead end, is flung by the player and is used again. Graphs must be installed before a
 * car is made, because seating and the first choice of road happen while it is spawned or switched
 * on, before any step. The tests therefore seed Rand just before spawning and read the result at
 * once. Steps are 0.02 s, and an accelerationSpeed of 0 holds a car at its seat.
 */
using System.Numerics;
using Bitewater.Engine;
using Bitewater.Game.Tests.Objects;
using static Bitewater.Game.Tests.Population.PopulationWorld;

namespace Bitewater.Game.Tests.Population;

public class CarTests
{
    /// <summary>
    /// The offset for a car facing +Z, 2 m to its right. It is turned with the road: heading east
    /// (+X), it becomes (0, 0, -2).
    /// </summary>
    static readonly Vector3 Lane = new(2f, 0f, 0f);

    /// <summary>
    /// Builds a car in code: a solid box, a slightly larger trigger on a child to sense touches,
    /// and a kinematic body. The configure action runs after the defaults, so a test can override
    /// them, and its values are in place before the car takes its seat.
    /// </summary>
    static CarAI Car(WorldFixture w, Vector3 position, Action<CarAI>? configure = null)
    {
        CarAI car = null!;
        w.Spawn("Car", g =>
        {
            g.Layer = GameLayers.Walkers;
            g.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.8f, 1.2f, 4f));
            var sensor = new GameObject("Sensor", g.Transform) { Layer = GameLayers.Walkers };
            sensor.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2.4f, 1.4f, 4.6f); c.IsTrigger = true; });
            g.AddComponent<Rigidbody>(rb => { rb.IsKinematic = true; rb.Mass = 900f; });
            car = g.AddComponent<CarAI>(c => { c.roadLaneOffset = Lane; c.accelerationSpeed = 8f; configure?.Invoke(c); });
        }, position);
        return car;
    }

    /// <summary>Nine crossings 40 m apart: every node has an onward road whichever way a car comes in.</summary>
    static PointGraph Town() => Grid(3, 40f, name: "roads");

    [Fact]
    public void Seated_on_the_nearest_road_between_ten_and_ninety_percent_of_the_way_with_the_lane_offset()
    {
        using var w = new WorldFixture();
        var roads = Town();
        Graphs(roads);
        // The corner at (-40, 0, -40), from which roads lead only to node 1 in the east and node 3
        // in the north. The car is spawned 2.5 m from it so that this is the nearest node.
        var start = roads[0].Position;
        // Both the road and the place along it are random, so several seeds are tried.
        for (int seed = 0; seed < 16; seed++)
        {
            Rand.Seed(seed);
            var car = Car(w, start + new Vector3(-2f, 0f, -1.5f), c => c.accelerationSpeed = 0f);
            var facing = car.Transform.Forward;
            // the first road is one of the corner's two, both leading away from it
            var ride = facing.X > 0.99f ? roads[1].Position : roads[3].Position;
            Assert.True(MathF.Abs(facing.X) > 0.999f || MathF.Abs(facing.Z) > 0.999f);
            var lane = Vector3.Transform(Lane, MathUtil.LookRotation(facing));
            var from = start + lane;
            var to = ride + lane;
            var p = car.Transform.Position;
            // The distance along the lane as a share of the road's length: on 40 m, 0.1 to 0.9
            // means 4 m to 36 m from the corner. The limits are widened a little for rounding.
            float along = Vector3.Dot(p - from, facing) / Vector3.Distance(from, to);
            Assert.InRange(along, 0.0999f, 0.9001f);
            // Compares the car with its own projection onto the lane, which leaves only the
            // sideways error.
            Assert.True(Vector3.Distance(p, from + facing * Vector3.Dot(p - from, facing)) < 1e-3f, $"off the lane at {p}");
            GameObject.Destroy(car.GameObject);
            w.Step();
        }
    }

    [Fact]
    public void A_straight_keeps_the_corner_point_on_one_lane_and_a_right_angle_adds_the_second_segments_lane()
    {
        using var w = new WorldFixture();
        var roads = Town();
        Graphs(roads);
        bool sawStraight = false, sawTurn = false;
        // Stops as soon as both cases have been seen. If 40 seeds do not bring them, the assertion
        // after the loop fails.
        for (int seed = 0; seed < 40 && !(sawStraight && sawTurn); seed++)
        {
            Rand.Seed(seed);
            // on the road from node 1 (0, −40) northwards to node 4 (0, 0), the middle crossing
            var car = Car(w, new Vector3(0f, 0f, -39f), c => c.accelerationSpeed = 0f);
            // Only cars heading north from node 1 are of use; others are removed and the next seed
            // is tried.
            if (Vector3.Dot(car.Transform.Forward, Vector3.UnitZ) < 0.99f) { GameObject.Destroy(car.GameObject); w.Step(); continue; }
            var ride = roads[4].Position;
            // Nodes are numbered row by row, three to a row, so node 7 at (0, 0, 40) lies straight
            // on from node 4.
            if (car.nextNode!.Index == 7)
            {
                sawStraight = true;
                Assert.Equal(ride + Lane, car.ridePosition);
                Assert.Equal(roads[7].Position + Lane, car.nextPosition);
            }
            else
            {
                sawTurn = true;
                // turning east the lane lies to the south (−Z), turning west to the north; the corner carries both
                var d = Vector3.Normalize(car.nextNode.Position - ride);
                // For a turn east this is (0, 0, -2). With the first lane of (2, 0, 0) the corner
                // point becomes (2, 0, -2), and the next point is (40, 0, -2).
                var second = Vector3.Transform(Lane, MathUtil.LookRotation(d));
                Assert.True(Vector3.Distance(ride + Lane + second, car.ridePosition) < 1e-4f);
                Assert.True(Vector3.Distance(car.nextNode.Position + second, car.nextPosition) < 1e-4f);
            }
            GameObject.Destroy(car.GameObject);
            w.Step();
        }
        Assert.True(sawStraight && sawTurn);
    }

    [Fact]
    public void Onward_roads_more_than_120_degrees_behind_are_never_chosen_and_a_single_one_always_is()
    {
        using var w = new WorldFixture();
        w.AllowLog(LogLevel.Warning, "CarAI > no road to drive on", "the little graph ends ahead");
        // 0 → 1, and from 1 on to 2 ahead, or back to 3 near the start (behind the middle of the last segment)
        var g = new PointGraph("roads");
        // Links run one way, so node 1 leads only to 2 and 3. Seen from the middle of the first
        // road, (0, 0, 20), node 2 is dead ahead, while node 3 at (1, 0, 2) is about 177 degrees
        // off, well past 120. Only node 2 is left, whatever the seed.
        g.AddNode(new Vector3(0, 0, 0));
        g.AddNode(new Vector3(0, 0, 40));
        g.AddNode(new Vector3(0, 0, 80));
        g.AddNode(new Vector3(1, 0, 2));
        g.Connect(0, 1); g.Connect(1, 2); g.Connect(1, 3); g.Connect(2, 1);
        Graphs(g);
        for (int seed = 0; seed < 30; seed++)
        {
            Rand.Seed(seed);
            var car = Car(w, new Vector3(0f, 0f, 1f));
            Assert.Equal(2, car.nextNode!.Index);
            GameObject.Destroy(car.GameObject);
        }
        w.Step();
    }

    [Fact]
    public void It_drives_its_lane_round_the_town_for_as_long_as_it_likes()
    {
        using var w = new WorldFixture();
        var roads = Town();
        Graphs(roads);
        var car = Car(w, new Vector3(0f, 0f, -39f));
        // The largest error in keeping the lane. The smaller of the two distances to the grid
        // lines is how far the car is from its street's centre, and 2 m is where it should be: at
        // (2, 20) the error is 0.
        float worst = 0f;
        var visited = new HashSet<(int, int)>();
        for (int i = 0; i < 3000; i++)
        {
            w.Step();
            var p = car.Transform.Position;
            // distance to the nearest street's centre line
            float dx = MathF.Abs(p.X - 40f * MathF.Round(p.X / 40f)), dz = MathF.Abs(p.Z - 40f * MathF.Round(p.Z / 40f));
            // between crossings (corners are cut, as the car turns towards its next point from 10 m out)
            if (i > 100 && MathF.Max(dx, dz) > 15f) worst = MathF.Max(worst, MathF.Abs(MathF.Min(dx, dz) - Lane.X));
            // Rounded to the nearest crossing, so each entry stands for one of the nine blocks,
            // with -1, 0 and 1 on each axis.
            visited.Add(((int)MathF.Round(p.X / 40f), (int)MathF.Round(p.Z / 40f)));
        }
        Assert.True(car.aiEnabled);
        Assert.True(visited.Count >= 5, $"visited {visited.Count} blocks");
        Assert.InRange(worst, 0f, 3f); // settles on its lane after each corner, never off its street
    }

    [Fact]
    public void A_dead_end_stops_the_car_with_a_warning()
    {
        using var w = new WorldFixture();
        var g = new PointGraph("roads");
        g.AddNode(new Vector3(0, 0, 0));
        g.AddNode(new Vector3(0, 0, 40));
        g.AddNode(new Vector3(0, 0, 80));
        // The links run one way and none leaves node 2, not even back to node 1.
        g.Connect(0, 1); g.Connect(1, 2);
        Graphs(g);
        w.ExpectLog(LogLevel.Warning, "CarAI > no road to drive on from node #2");
        var car = Car(w, new Vector3(0f, 0f, 1f));
        // 12 seconds at 8 m/s would cover 96 m, more than the 80 m of road, so the car has had
        // time to reach the end.
        w.Step(600);
        Assert.False(car.aiEnabled);
        var stopped = car.Transform.Position;
        w.Step(10);
        Assert.Equal(stopped, car.Transform.Position);
    }

    [Fact]
    public void The_players_touch_stops_it_for_good_and_flings_it_away_from_the_player()
    {
        using var w = new WorldFixture();
        Floor(w);
        Graphs(Town());
        var car = Car(w, new Vector3(-40f, 0.6f, -20f), c => c.accelerationSpeed = 0f);
        w.Step();
        var rb = car.GetComponent<Rigidbody>()!;
        // Kept from before the touch, because the car starts to spin once it is hit, while the
        // expected velocity follows the direction it had then.
        var right = car.Transform.Right;
        // the player comes up on the car's left
        var player = w.Player(car.Transform.Position - right * 5f);
        var body = player.GetComponent<Rigidbody>()!;
        // The player starts 5 m away and moves 0.1 m at a time, so 60 tries cover up to 6 m and
        // the touch has to come within them.
        Assert.True(w.StepUntil(() =>
        {
            body.MovePosition(player.Transform.Position + right * 0.1f);
            return !car.aiEnabled;
        }, 60));

        // The body is no longer kinematic, so physics moves it from here on. Coming from the left,
        // the player sends it to the right at the full push power, with a spin of half that about
        // the same axis.
        Assert.False(rb.IsKinematic);
        Assert.True(Vector3.Distance(rb.Velocity, right * Config.CarPushPower) < 1e-3f, $"velocity {rb.Velocity}");
        Assert.True(Vector3.Distance(rb.AngularVelocity, right * Config.CarPushPower * 0.5f) < 1e-3f, $"spin {rb.AngularVelocity}");
        w.Step(150);
        Assert.False(car.aiEnabled);
        Assert.InRange(car.Transform.Position.Y, -0.5f, 3f); // left to physics, it came down on the ground
    }

    [Fact]
    public void A_knocked_car_parked_waits_at_the_origin_and_reused_elsewhere_drives_upright_from_the_road_nearest_its_new_place()
    {
        using var w = new WorldFixture();
        Floor(w);
        var roads = Town();
        Graphs(roads);
        var car = Car(w, new Vector3(-40f, 0.6f, -20f), c => c.accelerationSpeed = 0f);
        w.Step();
        var rb = car.GetComponent<Rigidbody>()!;
        var player = w.Player(car.Transform.Position - car.Transform.Right * 5f);
        var body = player.GetComponent<Rigidbody>()!;
        Assert.True(w.StepUntil(() =>
        {
            body.MovePosition(player.Transform.Position + car.Transform.Right * 0.1f);
            return !car.aiEnabled;
        }, 60));
        // Removed so that the player cannot touch the car again when it is reused.
        GameObject.Destroy(player.GameObject);
        w.Step(60); // tumbling under physics

        // Switching the car off clears its place and its target at once, without a step.
        car.GameObject.SetActive(false);
        Assert.Equal(Vector3.Zero, car.Transform.Position);
        Assert.Equal(Vector3.Zero, car.ridePosition);

        // the spawner puts it down next to the eastern street
        var place = new Vector3(41f, 0f, 18f);
        var seatedOn = roads.GetNearest(place).Position;
        // The new place is set before the car is switched on, because seating starts from wherever
        // the car stands at that moment.
        car.Transform.Position = place;
        car.GameObject.SetActive(true);
        Assert.True(car.aiEnabled);
        // The push had handed the body to physics; driving needs it kinematic again. The upright
        // check matters too, as the car was tumbling when it was parked.
        Assert.True(rb.IsKinematic);
        Assert.Equal(GameLayers.Walkers, car.GameObject.Layer);
        var facing = car.Transform.Forward;
        Assert.True(car.Transform.Up.Y > 0.999f, $"tilted: up {car.Transform.Up}");
        // from the nearest point of the road towards the crossing it faces, in its lane
        var ahead = roads.Nodes.Where(n => Vector3.Dot(Vector3.Normalize(n.Position - seatedOn), facing) > 0.999f)
            .MinBy(n => Vector3.Distance(n.Position, seatedOn))!;
        var lane = Vector3.Transform(Lane, MathUtil.LookRotation(facing));
        var p = car.Transform.Position;
        // Measured from the nearest point of the road to the crossing ahead, with the lane added
        // to the start so that only the distance along the road counts.
        float along = Vector3.Dot(p - (seatedOn + lane), facing) / Vector3.Distance(seatedOn, ahead.Position);
        Assert.InRange(along, 0.0999f, 0.9001f);
        Assert.True(Vector3.Distance(p, seatedOn + lane + facing * Vector3.Dot(p - seatedOn - lane, facing)) < 1e-3f, $"off the lane at {p}");

        car.accelerationSpeed = 8f;
        var seat = car.Transform.Position;
        // One second at 8 m/s; the lower limit leaves room for a corner, where the straight
        // distance is shorter than the way driven.
        w.Step(50);
        Assert.InRange(Vector3.Distance(seat, car.Transform.Position), 7f, 8.5f); // driving again at its speed
    }

    [Fact]
    public void A_knocked_cars_hazard_lights_blink_for_four_seconds_and_a_reused_car_starts_dark()
    {
        using var w = new WorldFixture();
        Graphs(Town());
        // The template is used in place of the Car helper, because the test needs the child named
        // Hazard, which the helper does not build.
        var car = GameObject.Instantiate(PopulationTemplates.Car(0, 0), new Vector3(-40f, 0f, -20f), Quaternion.Identity).GetComponent<CarAI>()!;
        car.accelerationSpeed = 0f;
        w.Step();
        var hazard = car.Transform.Find("Hazard")!.GameObject;
        Assert.False(hazard.ActiveSelf);
        var player = w.Player(car.Transform.Position - car.Transform.Right * 5f);
        var body = player.GetComponent<Rigidbody>()!;
        Assert.True(w.StepUntil(() =>
        {
            body.MovePosition(player.Transform.Position + car.Transform.Right * 0.1f);
            return hazard.ActiveSelf;
        }, 60));
        GameObject.Destroy(player.GameObject);
        // 3.8 s, just inside the four seconds; the next 15 steps bring it to 4.1 s, just past
        // them.
        w.Step(190);
        Assert.True(hazard.ActiveSelf);
        w.Step(15);
        Assert.False(hazard.ActiveSelf);

        car.GameObject.SetActive(false);
        // Lit by hand while the car is parked, so that only switching the car on again can be what
        // puts it out.
        hazard.SetActive(true);
        car.GameObject.SetActive(true);
        Assert.False(hazard.ActiveSelf);
    }

    [Fact]
    public void The_debug_line_is_written_every_driving_frame_and_not_after_the_push()
    {
        using var w = new WorldFixture();
        Graphs(Town());
        var hud = DebugHUD.instance!;
        var car = Car(w, new Vector3(0f, 0f, -39f), c => c.debugOutput = true);
        w.Step();
        Assert.Matches(@"^Target: \(-?\d+\.\d, -?\d+\.\d, -?\d+\.\d\), DST: \d+\.\d, angle: .+, SPD: \d+\.\d$", hud.debugCategories["Car"]);
        // The entry stays in the dictionary until someone removes it, so it is taken out to prove
        // that the next frame writes it anew.
        hud.debugCategories.Remove("Car");
        w.Step();
        Assert.True(hud.debugCategories.ContainsKey("Car"));
        // Driving is switched off directly, without a collision, since this flag is what the push
        // clears.
        car.aiEnabled = false;
        hud.debugCategories.Remove("Car");
        w.Step(3);
        Assert.False(hud.debugCategories.ContainsKey("Car"));
    }

    [Fact]
    public void An_index_out_of_range_logs_the_error_and_switches_the_car_off()
    {
        using var w = new WorldFixture();
        Graphs(Town());
        w.ExpectLog(LogLevel.Error, "CarAI > can't find nav graph #2");
        // Town is the only graph installed, so index 2 is past the end. The car is already off
        // when the helper returns, with no step needed.
        var car = Car(w, Vector3.Zero, c => c.graphIndex = 2);
        Assert.False(car.GameObject.ActiveSelf);
    }
}
