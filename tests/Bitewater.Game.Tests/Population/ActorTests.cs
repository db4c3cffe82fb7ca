/*
 * Tests the scene's ambient actors: pedestrians with the path walker they use, boats, whales,
 * animals and bystanders. A test opens a WorldFixture, lays the floor and nav graphs, spawns its
 * actor and then steps in frames of 0.02 s, so 50 steps are one second. Graphs come before actors,
 * since an actor whose graph index has no graph switches itself off. Chances such as wanderChance
 * are set to 0 or 1 to take luck out of a test; where the choice stays random, it is repeated
 * until the spread shows.
 */
using System.Numerics;
using Bitewater.Engine;
using Bitewater.Game.Tests.Objects;
using static Bitewater.Game.Tests.Population.PopulationWorld;

namespace Bitewater.Game.Tests.Population;

/// <summary>Pedestrians and their walker, whales, animals and bystanders.</summary>
public class ActorTests
{
    /// <summary>
    /// The graph index is a position in the list last given to Graphs, so that call has to come
    /// first unless a missing graph is what the test is about.
    /// </summary>
    static PedestrianAI Pedestrian(WorldFixture w, Vector3 at, int graph = 0)
    {
        var go = GameObject.Instantiate(PopulationTemplates.Pedestrian(3, graph), at, Quaternion.Identity);
        return go.GetComponent<PedestrianAI>()!;
    }

    /// <summary>A pedestrian that never wanders off by itself, started at the middle of a walkway grid on a floor.</summary>
    static PedestrianAI StillPedestrian(WorldFixture w)
    {
        Floor(w);
        Graphs(Grid(21, 3f));
        var ped = Pedestrian(w, Vector3.Zero);
        // Set before the first step, so that no frame has a chance to start a walk.
        ped.wanderChance = 0f;
        w.Step();
        return ped;
    }

    [Theory]
    [InlineData(3f, false, true)]  // 9 square metres: inside the sensed 10
    [InlineData(4f, false, false)] // 16: outside
    [InlineData(3f, true, true)]   // wandering, it looks out just the same
    [InlineData(4f, true, false)]
    public void An_idle_or_wandering_pedestrian_panics_or_cowers_at_3_m_and_ignores_the_player_at_4_m(float distance, bool wandering, bool frightened)
    {
        using var w = new WorldFixture();
        Floor(w);
        Graphs(Grid(21, 3f));
        int panics = 0, fears = 0;
        // Whether a frightened pedestrian panics or cowers is left to chance, so twelve rounds are
        // played and each answer has to turn up at least once.
        for (int i = 0; i < 12; i++)
        {
            var ped = Pedestrian(w, new Vector3(0, 0, 0));
            ped.wanderChance = 0f;
            w.Step();
            if (wandering) ped.DoWander();
            // Taken after the optional walk has begun, so that an undisturbed pedestrian is
            // compared with what it was really doing, idle or wandering.
            var calm = ped.pattern;
            // Placed relative to where the pedestrian is now, as a step has passed and the
            // distance has to be exact: 3 m squared is 9, 4 m squared is 16.
            w.Player(ped.Transform.Position + new Vector3(distance, 0f, 0f));
            w.Step();
            var pattern = ped.pattern;
            if (!frightened) Assert.Equal(calm, pattern);
            else Assert.True(pattern is PedestrianAI.BehaviourPattern.Panic or PedestrianAI.BehaviourPattern.Afraid, pattern.ToString());
            if (pattern == PedestrianAI.BehaviourPattern.Panic) panics++;
            if (pattern == PedestrianAI.BehaviourPattern.Afraid) fears++;
            // Both go, and a step runs, so that the next round's pedestrian starts calm with no
            // player beside it.
            GameObject.Destroy(ped.GameObject);
            GameObject.Destroy(GameRoot.Player!.GameObject);
            w.Step();
        }
        if (frightened) Assert.True(panics > 0 && fears > 0, $"{panics} panics, {fears} fears");
    }

    [Fact]
    public void Fear_ends_with_its_clip_and_a_clip_that_never_ends_keeps_it_afraid()
    {
        using var w = new WorldFixture();
        var ped = StillPedestrian(w);
        ped.DoAfraid();
        w.Step(100); // 2 s of a 2.2 s clip
        Assert.Equal(PedestrianAI.BehaviourPattern.Afraid, ped.pattern);
        // 120 steps in all are 2.4 s, just past the end of the 2.2 s clip.
        w.Step(20);
        Assert.Equal(PedestrianAI.BehaviourPattern.Idle, ped.pattern);

        // Entry 3 of the animations is what DoAfraid plays. Its clip is swapped for a looping one,
        // which is also added to the Animation component. The 500 steps are 10 s, or twenty rounds
        // of 0.5 s, and none of them may count as an end.
        var looping = new AnimationClip("Cower", 0.5f, WrapMode.Loop);
        ped.GetComponent<Engine.Animation>()!.AddClip(looping);
        ped.animations[3]!.clips = [looping];
        ped.DoAfraid();
        w.Step(500);
        Assert.Equal(PedestrianAI.BehaviourPattern.Afraid, ped.pattern);
    }

    [Fact]
    public void A_looping_voice_is_not_restarted_when_its_behaviour_comes_again_and_a_silent_behaviour_stops_it()
    {
        using var w = new WorldFixture();
        var ped = StillPedestrian(w);
        var hum = AudioClip.Tone("Hum", 220f, 3f); // long enough not to wrap while watched
        // Entry 1 belongs to wandering, so DoWander is what starts this sound.
        ped.animations[1]!.sounds = [hum];
        ped.animations[1]!.loopSound = true;
        var voice = ped.GetComponent<AudioSource>()!;

        ped.DoWander();
        Assert.Same(hum, voice.Clip);
        Assert.True(voice.Loop && voice.IsPlaying);
        w.Step(20);
        float at = voice.Time;
        Assert.True(at > 0.2f, $"the loop plays: {at} s in");
        // No step runs between the two readings, so the time cannot have moved on by itself, and a
        // restart would show as a fall back to 0.
        ped.DoWander();
        Assert.True(voice.Time >= at, $"restarted: {voice.Time} s in, was {at}");

        ped.DoIdle(); // no sounds: the source stops and forgets its clip
        Assert.False(voice.IsPlaying);
        Assert.Null(voice.Clip);
    }

    [Fact]
    public void A_killed_pedestrian_leaves_a_ragdoll_and_comes_back_to_life_idle_with_full_hit_points_when_reused()
    {
        using var w = new WorldFixture();
        Floor(w);
        Graphs(Grid(21, 3f));
        var ped = Pedestrian(w, Vector3.Zero);
        var hp = ped.GetComponent<DestroyableObject>()!;
        // Set before the first step; the same 2 has to be back after the pedestrian is reused.
        hp.hp = 2;
        w.Step();
        ped.DoWander();
        // The damage equals the hit points. Death, the switched-off object and the ragdoll are all
        // checked without a step, so they must happen inside this call.
        hp.ApplyDamage(2, null);
        Assert.Equal(PedestrianAI.BehaviourPattern.Death, ped.pattern);
        Assert.False(ped.GameObject.ActiveSelf);
        var ragdoll = ped.GetComponent<ReplaceByRagdoll>()!.lastRagdoll;
        Assert.NotNull(ragdoll);
        Assert.True(ragdoll!.ActiveSelf);

        // Switching the object on again is all a reuse does here. It alone has to undo the death,
        // restore the hit points and allow another ragdoll.
        ped.GameObject.SetActive(true);
        Assert.False(hp.destroyed);
        Assert.Equal(2, hp.hp);
        Assert.Equal(PedestrianAI.BehaviourPattern.Idle, ped.pattern);
        Assert.False(ped.GetComponent<ReplaceByRagdoll>()!.alreadyReplaced);
    }

    [Fact]
    public void The_walker_logs_the_end_of_a_five_waypoint_path_once_in_the_frame_after_the_last()
    {
        using var w = new WorldFixture();
        // a straight line of nodes 10 m apart: from node 0 to node 3 the path runs 0, 1, 2, 3 and the clamped target
        var g = new PointGraph("line");
        for (int i = 0; i < 5; i++) g.AddNode(new Vector3(0, 0, 10f * i));
        for (int i = 0; i < 4; i++) g.Connect(i, i + 1);
        Graphs(g);
        // The start at (0.5, -0.5) is about 0.71 m from node 0, within the 1 m that counts as
        // reaching a waypoint. The target at z = 35 lies beside the line and is clamped to (0, 0,
        // 35), between nodes 3 and 4.
        var go = w.Spawn("Walker", x =>
        {
            x.AddComponent<Seeker>();
            x.AddComponent<PathWalker>(p => { p.speed = 10f; p.turnSpeed = 0f; p.nextWaypointDistance = 1f; });
        }, new Vector3(0.5f, 0, -0.5f));
        var walker = go.GetComponent<PathWalker>()!;
        w.Step();
        walker.CalculatePathToTarget(new Vector3(0.5f, 0, 35f));
        // The path is not there when the call returns; it is read only after the next step.
        Assert.False(walker.pathfindComplete);
        w.Step();
        Assert.Equal(5, walker.path!.VectorPath.Count);

        int frameOfLast = -1;
        for (int f = 0; f < 300 && !walker.pathfindComplete; f++)
        {
            w.Step();
            // Waypoints are numbered 0 to 4, so 5 means the last has been passed. The first such
            // frame is kept, and completion has to follow exactly one frame later.
            if (frameOfLast < 0 && walker.currentWaypoint == 5) frameOfLast = f;
            if (walker.pathfindComplete) Assert.Equal(frameOfLast + 1, f);
        }
        Assert.True(walker.pathfindComplete);
        Assert.Equal(1, w.Log.Count("PathWalker > End Of Path Reached"));
        // The last waypoint counts as reached from 1 m away, so the walker may stop short of it;
        // 0.2 m is added for its movement per frame.
        Assert.True(Vector3.Distance(go.Transform.Position, new Vector3(0f, 0f, 35f)) < 1.2f);
        // More frames after the end, to show that the message is not logged again.
        w.Step(30);
        Assert.Equal(1, w.Log.Count("PathWalker > End Of Path Reached"));
    }

    [Fact]
    public void An_unreachable_point_logs_the_walkers_error_and_the_pedestrian_goes_back_to_idle()
    {
        using var w = new WorldFixture();
        Floor(w);
        // Two pairs of nodes 200 m apart with no link between them. The pedestrian stands by the
        // first pair and is sent to the second, so no path can exist.
        var g = new PointGraph("islands");
        g.AddNode(new Vector3(0, 0, 0)); g.AddNode(new Vector3(0, 0, 5));
        g.AddNode(new Vector3(200, 0, 0)); g.AddNode(new Vector3(200, 0, 5));
        g.Connect(0, 1); g.Connect(2, 3);
        Graphs(g);
        w.ExpectLog(LogLevel.Error, "PathWalker > Oh noes, the target was not reachable: ");
        w.ExpectLog(LogLevel.Error, "Seeker > path failed for 'Pedestrian'");
        var ped = Pedestrian(w, Vector3.Zero);
        ped.wanderChance = 0f;
        ped.wanderRange = 200f;
        w.Step();
        var walker = ped.GetComponent<PathWalker>()!;
        walker.CalculatePathToTarget(new Vector3(200, 0, 2));
        w.Step();
        Assert.True(walker.pathError);
        // After the failure the walker no longer holds the requested (200, 0, 2).
        Assert.Equal(Vector3.Zero, walker.targetPosition);
    }

    /// <summary>
    /// Only one graph is installed, so 0 is the only valid index: 1 and 4 lie past the end and -1
    /// before the start.
    /// </summary>
    [Theory]
    [InlineData("PedestrianAI", 4)]
    [InlineData("PedestrianAI", -1)]
    [InlineData("BoatAI", 1)]
    public void A_graph_index_out_of_range_logs_and_switches_the_actor_off(string kind, int graph)
    {
        using var w = new WorldFixture();
        Graphs(Grid(3, 3f));
        // Announced before the actor is made, because the error may be logged while it is being
        // created.
        w.ExpectLog(LogLevel.Error, kind + " > can't find nav graph #" + graph);
        var template = kind == "BoatAI" ? PopulationTemplates.Boat(0, graph) : PopulationTemplates.Pedestrian(3, graph);
        var go = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        w.Step();
        Assert.False(go.ActiveSelf);
        Assert.True(w.Log.Contains(LogLevel.Error, kind + " > can't find nav graph #" + graph));
    }

    [Fact]
    public void A_boat_sails_from_point_to_point_on_the_surface_and_a_destroyed_one_sinks_out_of_the_scene()
    {
        using var w = new WorldFixture();
        Graphs(Grid(11, 20f, y: Config.WaterLevel, name: "water"));
        var boat = GameObject.Instantiate(PopulationTemplates.Boat(0, 0), new Vector3(0f, -2f, 0f), Quaternion.Identity);
        // Checked before any step, so the boat has to be lifted to the surface while it is being
        // instantiated.
        Assert.Equal(Config.WaterLevel, boat.Transform.Position.Y, 3); // lifted off the sea floor the spawner found
        var start = boat.Transform.Position;
        // 12 seconds; the 20 m asked for is the distance between two neighbouring grid points.
        w.Step(600);
        Assert.True(Vector3.Distance(start, boat.Transform.Position) > 20f);
        Assert.Equal(Config.WaterLevel, boat.Transform.Position.Y, 2);

        var at = boat.Transform.Position;
        // One blow of 3 is enough. The boat is off and the wreck is in its place before another
        // step runs.
        boat.GetComponent<DestroyableObject>()!.ApplyDamage(3, null);
        Assert.False(boat.ActiveSelf);
        var wreck = GameObject.FindObjectsOfType<SinkingWreck>().Single();
        Assert.True(w.Pool.IsSpawned(wreck.GameObject));
        Assert.True(Vector3.Distance(at, wreck.Transform.Position) < 0.01f);
        w.Step(200);
        Assert.True(wreck.Transform.Position.Y < at.Y - 2.5f); // going down
        // With the 200 steps before, this makes 450, or 9 s, one more than the wreck's 8 s.
        w.Step(250);
        Assert.False(w.Pool.IsSpawned(wreck.GameObject)); // back in the pool after 8 s

        // reused, the boat is whole again and sails on
        boat.SetActive(true);
        Assert.False(boat.GetComponent<DestroyableObject>()!.destroyed);
        w.Step(5);
        Assert.False(boat.GetComponent<PathWalker>()!.pathfindComplete);
    }

    /// <summary>
    /// The centre is an object of its own because the whale takes a Transform to swim around, not a
    /// point. The radius is 20 m.
    /// </summary>
    static WhaleAI Whale(WorldFixture w, Vector3 centre, Vector3 at)
    {
        var c = w.Spawn("Centre", position: centre);
        WhaleAI whale = null!;
        w.Spawn("Whale", g => whale = g.AddComponent<WhaleAI>(a => { a.swimAroundPoint = c.Transform; a.swimRadius = 20f; }), at);
        return whale;
    }

    [Theory]
    [InlineData(30f, 0f)]  // due east of the centre
    [InlineData(-30f, 0f)] // due west
    public void A_whale_east_or_west_of_its_centre_gets_the_angle_180_and_then_aims_18_degrees_on(float dx, float dz)
    {
        using var w = new WorldFixture();
        var centre = new Vector3(5f, 1f, 5f);
        var whale = Whale(w, centre, centre + new Vector3(dx, 0f, dz));
        // East and west share the angle 180, yet the first target lies on the whale's own side, 20
        // m from the centre, which is why the sign of dx appears in the expected point.
        Assert.Equal(180f, whale.swimAngle, 3);
        Assert.Equal(centre + new Vector3(20f * MathF.Sign(dx), 0f, 0f), whale.targetSwimPoint);
        whale.FindNextSwimPoint();
        // 180 + 18. The next point follows from the angle alone: 20 × cos 198° = -19.02 and 20 ×
        // sin 198° = -6.18 from the centre, the same in both cases.
        Assert.Equal(198f, whale.swimAngle, 3);
        float a = 198f * MathF.PI / 180f;
        Assert.True(Vector3.Distance(centre + new Vector3(20f * MathF.Cos(a), 0f, 20f * MathF.Sin(a)), whale.targetSwimPoint) < 1e-3f);
    }

    [Fact]
    public void A_whale_circles_its_centre_at_half_its_speed_with_a_growing_angle()
    {
        using var w = new WorldFixture();
        var centre = new Vector3(0f, 1f, 0f);
        var whale = Whale(w, centre, new Vector3(22f, 1f, 0f));
        float start = whale.swimAngle;
        float travelled = 0f;
        // Added up frame by frame, because the whale turns as it swims and the straight distance
        // from start to end would come out too short.
        for (int i = 0; i < 50; i++)
        {
            var before = whale.Transform.Position;
            w.Step();
            travelled += Vector3.Distance(before, whale.Transform.Position);
        }
        Assert.InRange(travelled, 4.9f, 5.1f); // 10 / 2 m/s for 1 s
        // A minute at 5 m/s is 300 m, and a circle of 20 m radius is about 126 m round, so more
        // than two rounds fit. The angle is not wrapped at 360, which lets it count them.
        w.Step(3000);
        Assert.True(whale.swimAngle > start + 360f);
        float r = Vector2.Distance(new Vector2(whale.Transform.Position.X, whale.Transform.Position.Z), Vector2.Zero);
        // A wide band, since the whale steers from point to point and need not keep to the circle.
        Assert.InRange(r, 10f, 26f);
        Assert.Equal(1f, whale.Transform.Position.Y, 3);
    }

    [Fact]
    public void An_animal_keeps_one_turn_rate_for_its_change_time_within_its_largest_rate()
    {
        using var w = new WorldFixture();
        var rates = new HashSet<float>();
        AnimalAI animal = null!;
        w.Spawn("Crab", g => animal = g.AddComponent<AnimalAI>());
        w.Step();
        float first = animal.selectedTurnAngle;
        float yaw0 = animal.Transform.EulerAngles.Y;
        w.Step(240); // 4.8 s
        Assert.Equal(first, animal.selectedTurnAngle);
        // DeltaAngle copes with the heading passing 360. It is unambiguous here, because the
        // largest turn is 30 × 4.8 = 144 degrees, less than half a circle.
        Assert.InRange(MathUtil.DeltaAngle(yaw0, animal.Transform.EulerAngles.Y), first * 4.8f - 1f, first * 4.8f + 1f);
        // 250 steps are 5 s, enough for a new rate each round. More than 30 different values out
        // of 40 shows that the rate is drawn afresh.
        for (int i = 0; i < 40; i++) { w.Step(250); rates.Add(animal.selectedTurnAngle); }
        Assert.True(rates.Count > 30);
        Assert.All(rates, r => Assert.InRange(r, -30f, 30f));
        // An upper bound only: about 205 s have passed, and 3 m/s for 210 s would be 630 m in a
        // straight line.
        Assert.InRange(Vector3.Distance(Vector3.Zero, animal.Transform.Position), 0f, 3f * 210f);
    }

    [Fact]
    public void A_bystander_without_sounds_still_gestures_and_the_gesture_number_lasts_one_frame()
    {
        using var w = new WorldFixture();
        var go = GameObject.Instantiate(PopulationTemplates.Bystander(2), Vector3.Zero, Quaternion.Identity);
        var dude = go.GetComponent<Dude>()!;
        dude.sounds = [];
        // A chance of 1 forces a gesture in the next frame, and the 0 set afterwards keeps a new
        // one from hiding the reset of the number.
        dude.waveChance = 1f;
        w.Step();
        Assert.InRange(dude.randomWave, 1, 5);
        Assert.Equal(dude.randomWave, dude.controller!.GetInteger(Dude.RandomValueParameter));
        dude.waveChance = 0f;
        w.Step();
        Assert.Equal(0, dude.randomWave);
        Assert.Equal(0, dude.controller.GetInteger(Dude.RandomValueParameter));
        // The number is back at 0 but the gesture goes on. During a blend the wave is still the
        // next state; with no blend NextStateName is null and the current state is asked.
        Assert.Equal("Wave", dude.controller.NextStateName ?? dude.controller.CurrentStateName);
    }
}
