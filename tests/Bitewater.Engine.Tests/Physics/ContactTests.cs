/*
 * Checks which contact callbacks objects receive, how often and in what order, and how bodies and
 * shapes survive being moved, switched off, resized or destroyed. Most tests put a ContactLog on
 * one or both sides, change something between calls to Steps, and compare the recorded lines with
 * the exact list expected, so a duplicate or missing callback fails. Volume supplies the trigger
 * slab that many of them share. SharedLog instead gathers the callbacks of several objects into
 * one list, which makes the order between objects visible.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>A static trigger slab from y = 1 to y = 3.</summary>
    static GameObject Volume(PhysicsHost p, string name = "water") => p.Spawn(name, new Vector3(0, 2, 0), g =>
    {
        g.AddComponent<BoxCollider>(b => { b.Size = new Vector3(10, 2, 10); b.IsTrigger = true; });
        g.AddComponent<ContactLog>();
    });

    /// <summary>
    /// The ball starts at y = 5 above a slab that ends at y = 1, with no ground below, so it
    /// crosses the whole slab. The overlap count must return to zero at the end, or a finished pair
    /// would still be held.
    /// </summary>
    [Fact]
    public void A_ball_falling_through_a_trigger_enters_and_leaves_it_once_each_on_both_sides()
    {
        using var p = new PhysicsHost();
        var volume = Volume(p);
        var ball = p.Ball("ball", new Vector3(0, 5, 0), extra: g => g.AddComponent<ContactLog>());
        p.Steps(100);
        var v = volume.GetComponent<ContactLog>()!;
        var b = ball.GetComponent<ContactLog>()!;
        Assert.Equal(["enter ball", "exit ball"], v.Lines);
        Assert.Equal(["enter water", "exit water"], b.Lines);
        Assert.True(ball.Transform.Position.Y < 0f, "a trigger does not stop what passes through");
        Assert.Equal(0, p.World.TriggerOverlapCount);
    }

    [Fact]
    public void Contacts_reach_disabled_behaviours_and_the_bodys_object_of_a_child_collider()
    {
        using var p = new PhysicsHost();
        var volume = Volume(p);
        // Disabled before the first step, yet the log must still receive its line: contact
        // callbacks do not depend on Enabled.
        volume.GetComponent<ContactLog>()!.Enabled = false;
        ContactLog childLog = null!;
        var body = p.Spawn("body", new Vector3(0, 6, 0), g =>
        {
            g.AddComponent<Rigidbody>();
            g.AddComponent<ContactLog>();
            // The child has a collider but no Rigidbody, so it belongs to the parent's body. The
            // volume is told of the collider, hence the name \"paw\" and not \"body\", while the
            // parent and the child both hear about the water.
            var child = new GameObject("paw", g.Transform);
            child.AddComponent<SphereCollider>();
            childLog = child.AddComponent<ContactLog>();
        });
        p.Steps(40);
        Assert.Contains("enter paw", volume.GetComponent<ContactLog>()!.Lines);
        Assert.Contains("enter water", body.GetComponent<ContactLog>()!.Lines);
        Assert.Contains("enter water", childLog.Lines);
    }

    /// <summary>
    /// Ways for an overlap to end without the two shapes moving apart. DestroyCollider is handled
    /// by the default branch of the switch below.
    /// </summary>
    public enum Removal { Destroy, Deactivate, DisableCollider, DestroyCollider }

    [Theory]
    [InlineData(Removal.Destroy)]
    [InlineData(Removal.Deactivate)]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DestroyCollider)]
    public void An_object_that_goes_away_inside_a_trigger_sends_the_exit(Removal how)
    {
        using var p = new PhysicsHost();
        var volume = Volume(p);
        // Weightless at the middle of the slab, the ball stays inside by itself, so only the
        // removal can cause the exit.
        var ball = p.Ball("ball", new Vector3(0, 2, 0), extra: g => g.GetComponent<Rigidbody>()!.UseGravity = false);
        FloatProbe probe = ball.AddComponent<FloatProbe>();
        p.Steps(3);
        var log = volume.GetComponent<ContactLog>()!;
        Assert.Equal(["enter ball"], log.Lines);
        switch (how)
        {
            case Removal.Destroy: GameObject.Destroy(ball); break;
            case Removal.Deactivate: ball.SetActive(false); break;
            case Removal.DisableCollider: ball.GetComponent<SphereCollider>()!.Enabled = false; break;
            default: GameObject.Destroy(ball.GetComponent<SphereCollider>()); break;
        }
        p.Steps(3);
        Assert.Equal(["enter ball", "exit ball"], log.Lines);
        // the leaving side hears it too, before it is gone
        Assert.Equal(1, probe.Exits);
        Assert.Equal(0, p.World.TriggerOverlapCount);
    }

    /// <summary>
    /// Counts exits on the leaving object. The test keeps its own reference, so the count can still
    /// be read after the ball has been destroyed.
    /// </summary>
    sealed class FloatProbe : Behaviour
    {
        public int Exits;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_stays_inside_until_it_moves_out()
    {
        using var p = new PhysicsHost();
        p.Ground();
        var volume = p.Spawn("zone", new Vector3(0, 1, 0), g =>
        {
            g.AddComponent<BoxCollider>(b => { b.Size = new Vector3(4, 2, 4); b.IsTrigger = true; });
            g.AddComponent<ContactLog>();
        });
        var box = p.Box("box", new Vector3(0, 0.5f, 0));
        var rb = box.GetComponent<Rigidbody>()!;
        // 400 steps give the box time to settle and fall asleep, which the next line confirms. The
        // log must still hold only the enter, so sleep does not count as leaving.
        p.Steps(400);
        Assert.True(rb.IsSleeping);
        var log = volume.GetComponent<ContactLog>()!;
        Assert.Equal(["enter box"], log.Lines);
        rb.AddForce(new Vector3(0, 0, 0.01f), ForceMode.VelocityChange); // wakes it without leaving
        p.Steps(3);
        Assert.Equal(["enter box"], log.Lines);
        // The zone reaches only to x = 2, so this jump takes the box out without passing the edge
        // step by step. The exit has to come from comparing overlaps, not from a crossing.
        box.Transform.Position = new Vector3(10, 0.5f, 0);
        p.Steps(2);
        Assert.Equal(["enter box", "exit box"], log.Lines);
    }

    /// <summary>
    /// Neither side is moved by forces here, a pairing that a simulation may skip, yet the trigger
    /// must report it. The car travels 40 * 0.5 = 20 units from x = -8 to 12, while the slab covers
    /// x = -5 to 5, so it both enters and leaves.
    /// </summary>
    [Fact]
    public void A_kinematic_body_entering_a_static_trigger_is_reported()
    {
        using var p = new PhysicsHost();
        var volume = Volume(p);
        var mover = p.Box("car", new Vector3(-8, 2, 0), extra: g => g.GetComponent<Rigidbody>()!.IsKinematic = true);
        var rb = mover.GetComponent<Rigidbody>()!;
        for (int i = 0; i < 40; i++)
        {
            rb.MovePosition(mover.Transform.Position + new Vector3(0.5f, 0, 0));
            p.Steps(1);
        }
        Assert.Equal(["enter car", "exit car"], volume.GetComponent<ContactLog>()!.Lines);
    }

    [Fact]
    public void A_kinematic_body_walked_by_its_transform_enters_and_leaves_a_trigger_and_queries_find_it_where_it_is()
    {
        // moved as path tweens move people: the transform is set between steps, the body follows at the next step
        using var p = new PhysicsHost();
        var volume = Volume(p);
        var walker = p.Box("walker", new Vector3(-8, 2, 0), extra: g => g.GetComponent<Rigidbody>()!.IsKinematic = true);
        var hits = new List<Collider>();
        for (int i = 0; i < 40; i++)
        {
            walker.Transform.Position += new Vector3(0.5f, 0, 0);
            p.Steps(1);
            // The small radius finds the walker only if its collider has followed the transform in
            // the step just run. Triggers are left out, so the water cannot appear among the hits.
            Engine.Physics.OverlapSphere(walker.Transform.Position, 0.1f, LayerMask.Everything, hits, includeTriggers: false);
            Assert.Contains(hits, c => c.Name == "walker");
        }
        Assert.Equal(["enter walker", "exit walker"], volume.GetComponent<ContactLog>()!.Lines);
        // Steps of 0.5 add up without rounding in a float, so the exact value -8 + 40 * 0.5 = 12
        // also shows that physics did not push the walker off its path.
        Assert.Equal(new Vector3(12, 2, 0), walker.Transform.Position);
    }

    [Fact]
    public void A_collider_switched_to_trigger_stops_colliding_and_starts_overlapping()
    {
        using var p = new PhysicsHost();
        p.Ground();
        var ball = p.Ball("pickup", new Vector3(0, 0.5f, 0));
        var zone = Volume(p, "zone");
        zone.Transform.Position = new Vector3(0, -1, 0); // reaches up to y = 0
        p.Steps(30);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        // The ball is resting on the ground at this point. As a trigger it keeps its falling body
        // but loses its support, so it sinks into the zone below.
        ball.GetComponent<SphereCollider>()!.IsTrigger = true;
        p.Steps(20);
        Assert.True(ball.Transform.Position.Y < 0.3f, "the ground no longer holds a trigger");
        Assert.Contains("enter pickup", zone.GetComponent<ContactLog>()!.Lines);
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other_and_raise_nothing()
    {
        using var p = new PhysicsHost();
        var ground = p.Ground(layer: 8);
        ground.AddComponent<ContactLog>();
        var ghost = p.Ball("ghost", new Vector3(0, 2, 0), extra: g => g.Layer = 9);
        var solid = p.Ball("solid", new Vector3(3, 2, 0));
        // Set as (8, 9) and read back as (9, 8), because the rule holds for the pair in either
        // order. The solid ball is on another layer and shows that the ground itself still
        // collides and reports.
        p.World.IgnoreLayerCollision(8, 9);
        Assert.True(p.World.GetIgnoreLayerCollision(9, 8));
        p.Steps(60);
        Assert.True(ghost.Transform.Position.Y < -1f);
        Assert.InRange(solid.Transform.Position.Y, 0.4f, 0.6f);
        Assert.Equal(["hit solid"], ground.GetComponent<ContactLog>()!.Lines);
    }

    [Fact]
    public void A_layer_changed_at_run_time_applies_to_the_next_step()
    {
        using var p = new PhysicsHost();
        p.Ground(layer: 8);
        p.World.IgnoreLayerCollision(8, 9);
        var ghost = p.Ball("ghost", new Vector3(0, 3, 0), extra: g => g.Layer = 9);
        var solid = p.Ball("solid", new Vector3(3, 3, 0));
        // Few enough steps that neither ball has reached the ground, which the next line confirms,
        // so the layers change before any contact exists.
        p.Steps(10);
        Assert.True(ghost.Transform.Position.Y > 1.5f && solid.Transform.Position.Y > 1.5f, "both still in the air");
        // in mid-air the ghost becomes solid and the solid a ghost
        ghost.Layer = 0;
        solid.Layer = 9;
        p.Steps(60);
        Assert.True(ghost.Transform.Position.Y is > 0.4f and < 0.6f, $"the ghost turned solid lands: y {ghost.Transform.Position.Y}");
        Assert.True(solid.Transform.Position.Y < -1f, $"the solid turned ghost falls through: y {solid.Transform.Position.Y}");

        // a still, weightless ghost sunk into the ground is pushed out once it turns solid
        var still = p.Ball("still", new Vector3(-3, 0.4f, 0), extra: g =>
        {
            g.Layer = 9;
            g.GetComponent<Rigidbody>()!.UseGravity = false;
        });
        p.Steps(10);
        // The centre at 0.4 with a rest height of 0.5 leaves the ball 0.1 deep in the ground.
        // Nothing moves it, so the layer change alone must make the simulation look for the pair
        // again. Passing 0.45 means that at least half of the depth is gone.
        still.Layer = 0;
        p.Steps(60);
        Assert.True(still.Transform.Position.Y > 0.45f, $"the ground pushes it out: y {still.Transform.Position.Y}");
    }

    [Fact]
    public void A_layer_rule_lifted_while_two_shapes_touch_lets_them_collide_at_once()
    {
        using var p = new PhysicsHost();
        p.Ground(layer: 8);
        p.World.IgnoreLayerCollision(8, 9);
        // a weightless ball sunk a little into the ground, still: nothing moves it until the rule is lifted
        var ball = p.Ball("ball", new Vector3(0, 0.4f, 0), extra: g =>
        {
            g.Layer = 9;
            g.GetComponent<Rigidbody>()!.UseGravity = false;
        });
        p.Steps(10);
        Assert.Equal(0.4f, ball.Transform.Position.Y, 3);
        // Neither object is touched here, only the world's rule, so lifting it must bring back
        // pairs that were filtered out earlier, even between shapes that have not moved.
        p.World.IgnoreLayerCollision(8, 9, ignore: false);
        p.Steps(60);
        Assert.True(ball.Transform.Position.Y > 0.45f, $"the ground pushes it out: y {ball.Transform.Position.Y}");
    }

    [Fact]
    public void A_kinematic_body_let_go_on_the_ground_lands_on_it()
    {
        using var p = new PhysicsHost();
        var ground = p.Ground();
        ground.AddComponent<ContactLog>();
        // kinematic and static shapes make no pair while the box is held, so letting go must find the ground again
        var box = p.Box("box", new Vector3(0, 0.5f, 0), extra: g => g.GetComponent<Rigidbody>()!.IsKinematic = true);
        p.Steps(30);
        // An empty log confirms that the held box made no contact, so the single hit expected at
        // the end can only come from the release.
        Assert.Empty(ground.GetComponent<ContactLog>()!.Lines);
        box.GetComponent<Rigidbody>()!.IsKinematic = false;
        p.Steps(60);
        Assert.True(box.Transform.Position.Y is > 0.45f and < 0.55f, $"the ground holds it: y {box.Transform.Position.Y}");
        Assert.Equal(["hit box"], ground.GetComponent<ContactLog>()!.Lines);
    }

    /// <summary>
    /// Covers a box with a Rigidbody and a prop with only a collider, whose body hangs on the
    /// collider itself. Both must keep the same body object through an off and on cycle, and both
    /// must give it up when destroyed while inactive.
    /// </summary>
    [Fact]
    public void An_object_switched_off_and_on_gets_its_own_body_back_and_one_destroyed_while_off_lets_it_go()
    {
        using var p = new PhysicsHost();
        var ground = p.Ground();
        ground.AddComponent<ContactLog>();
        var box = p.Box("box", new Vector3(0, 0.5f, 0));
        var prop = p.Spawn("prop", new Vector3(5, 0.5f, 0), g => g.AddComponent<BoxCollider>());
        p.Steps(30);
        // Taken with the ground, box and prop all active. The count must stay the same while two
        // of them are off, and drop by two only after they are destroyed.
        int bodies = p.World.SimulationBodyCount;
        var boxBody = box.GetComponent<Rigidbody>()!.body;
        var propBody = prop.GetComponent<Collider>()!.body;
        box.SetActive(false);
        prop.SetActive(false);
        p.Steps(5);
        // kept, static and shapeless, for the same components
        Assert.Equal(bodies, p.World.SimulationBodyCount);
        Assert.True(Engine.Physics.Raycast(new Vector3(5, 3, 0), -Vector3.UnitY, out var below, 10f) && below.Collider.Name == "ground", "a switched-off prop is not hit");
        box.Transform.Position = new Vector3(0, 2, 0);
        box.SetActive(true);
        prop.SetActive(true);
        p.Steps(60);
        Assert.Equal(bodies, p.World.SimulationBodyCount);
        // the same wrappers too, nothing made anew
        Assert.Same(boxBody, box.GetComponent<Rigidbody>()!.body);
        Assert.Same(propBody, prop.GetComponent<Collider>()!.body);
        Assert.True(box.Transform.Position.Y is > 0.45f and < 0.55f, $"it lands on the ground again: y {box.Transform.Position.Y}");
        // One hit from before the box was switched off and one from landing again after it was
        // moved to y = 2. Coming back on starts a new contact rather than continuing the old one.
        Assert.Equal(["hit box", "hit box"], ground.GetComponent<ContactLog>()!.Lines);
        Assert.True(Engine.Physics.Raycast(new Vector3(5, 3, 0), -Vector3.UnitY, out var hit, 10f) && hit.Collider.Name == "prop");
        box.SetActive(false);
        prop.SetActive(false);
        GameObject.Destroy(box);
        GameObject.Destroy(prop);
        // Destruction takes effect in a step, so the count is read only after one has run.
        p.Steps(1);
        Assert.Equal(bodies - 2, p.World.SimulationBodyCount);
    }

    [Fact]
    public void A_collider_set_before_its_Rigidbody_on_the_object_belongs_to_that_body_from_the_first_step_each_time_it_comes_on()
    {
        using var p = new PhysicsHost();
        p.Ground();
        p.Steps(1);
        int bodies = p.World.SimulationBodyCount;
        // The collider comes first on purpose: it must not keep a static body of its own once the
        // Rigidbody is there.
        var crate = p.Spawn("crate", new Vector3(0, 3, 0), g =>
        {
            g.AddComponent<BoxCollider>();
            g.AddComponent<Rigidbody>();
        });
        var collider = crate.GetComponent<Collider>()!;
        // Round 0 checks the crate as it was spawned, and round 1 checks it after the switch off
        // and on at the end of round 0. A second body left behind by the collider would give
        // bodies + 2. The round is part of the compared pair so that a failure shows which pass it
        // was.
        for (int round = 0; round < 2; round++)
        {
            Assert.Same(crate.GetComponent<Rigidbody>()!.body, collider.body);
            p.Steps(90);
            Assert.Equal((round, bodies + 1), (round, p.World.SimulationBodyCount)); // one body, kept while off
            Assert.True(crate.Transform.Position.Y is > 0.45f and < 0.55f, $"it falls and lands as one body: y {crate.Transform.Position.Y}");
            crate.SetActive(false);
            crate.Transform.Position = new Vector3(0, 3, 0);
            crate.SetActive(true);
        }
    }

    [Fact]
    public void An_object_back_on_unchanged_gets_its_shapes_back_and_one_resized_while_off_gets_new_ones()
    {
        using var p = new PhysicsHost();
        p.Ground();
        var box = p.Box("box", new Vector3(0, 0.5f, 0));
        var prop = p.Spawn("prop", new Vector3(5, 0.5f, 0), g => g.AddComponent<BoxCollider>());
        p.Steps(2);
        // Single also asserts that a box collider consists of exactly one shape. The references
        // are kept to tell a reused shape from an equal new one.
        var boxShape = box.GetComponent<Collider>()!.ShapeObjects.Single();
        var propShape = prop.GetComponent<Collider>()!.ShapeObjects.Single();
        box.SetActive(false);
        prop.SetActive(false);
        p.Steps(2);
        // A new position alone does not alter the geometry, so the shape must be reused even
        // though the box returns somewhere else.
        box.Transform.Position = new Vector3(0, 2, 0);
        box.SetActive(true);
        prop.SetActive(true);
        p.Steps(60);
        Assert.Same(boxShape, box.GetComponent<Collider>()!.ShapeObjects.Single());
        Assert.Same(propShape, prop.GetComponent<Collider>()!.ShapeObjects.Single());
        Assert.True(box.Transform.Position.Y is > 0.45f and < 0.55f, $"it lands on the ground again: y {box.Transform.Position.Y}");

        box.SetActive(false);
        // The size changes while the collider is inactive, so the difference must be noticed when
        // it comes back on. A box 2 high rests with its centre at 1, where the old shape would
        // settle at 0.5.
        box.GetComponent<BoxCollider>()!.Size = new Vector3(2, 2, 2);
        box.Transform.Position = new Vector3(0, 3, 0);
        box.SetActive(true);
        p.Steps(90);
        Assert.NotSame(boxShape, box.GetComponent<Collider>()!.ShapeObjects.Single());
        Assert.True(box.Transform.Position.Y is > 0.95f and < 1.05f, $"it lands as the larger box: y {box.Transform.Position.Y}");
        Assert.True(Engine.Physics.Raycast(new Vector3(5, 3, 0), -Vector3.UnitY, out var hit, 10f) && hit.Collider.Name == "prop");
    }

    /// <summary>
    /// The ball destroys itself from inside the enter callback. The volume must still receive both
    /// the enter and the matching exit, and nothing may be logged as an error.
    /// </summary>
    [Fact]
    public void A_callback_that_destroys_its_object_ends_cleanly()
    {
        using var p = new PhysicsHost();
        var volume = Volume(p);
        var ball = p.Ball("ball", new Vector3(0, 5, 0));
        ball.AddComponent<DestroyOnEnter>();
        p.Steps(60);
        Assert.True(ball.IsDestroyed);
        Assert.Equal(["enter ball", "exit ball"], volume.GetComponent<ContactLog>()!.Lines);
        Assert.Empty(p.Log.Lines(LogLevel.Error));
    }

    sealed class DestroyOnEnter : Behaviour
    {
        /// <summary>
        /// The argument is this component's own object, so the destruction is requested while
        /// contacts are still being delivered.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => GameObject.Destroy(GameObject);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_still_run()
    {
        using var p = new PhysicsHost();
        p.ExpectLog(LogLevel.Error, "Thrower > OnTriggerEnter failed on 'water'");
        var volume = Volume(p);
        // Added after the ContactLog that Volume creates, on the same object. The exit line in the
        // log shows that the exception did not stop later callbacks.
        volume.AddComponent<Thrower>();
        var log = volume.GetComponent<ContactLog>()!;
        p.Ball("ball", new Vector3(0, 5, 0));
        p.Steps(60);
        Assert.Equal(["enter ball", "exit ball"], log.Lines);
        Assert.True(p.Log.Contains(LogLevel.Error, "Thrower > OnTriggerEnter failed on 'water'"));
    }

    sealed class Thrower : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    /// <summary>Writes every contact callback into one list shared by several objects.</summary>
    sealed class SharedLog : Behaviour
    {
        /// <summary>
        /// Has to be set right after AddComponent, before any step can deliver a contact, since the
        /// callbacks use it without a null check. Each line starts with the receiver's name, so the
        /// test can pick out one receiver and still see its order.
        /// </summary>
        public List<string> Into = null!;
        protected internal override void OnTriggerEnter(Collider other) => Into.Add(Name + " enter " + other.Name);
        protected internal override void OnTriggerExit(Collider other) => Into.Add(Name + " exit " + other.Name);
        protected internal override void OnCollisionEnter(Collision collision) => Into.Add(Name + " hit " + collision.Collider.Name);
    }

    // The simulation finds new pairs in hash order, and its hashing is seeded afresh in every process: without
    // a fixed order two runs of one seed heard the same step's contacts in different orders and parted ways.
    [Fact]
    public void Contacts_of_one_step_arrive_in_the_order_the_colliders_were_made()
    {
        using var p = new PhysicsHost();
        var lines = new List<string>();
        p.Ground().AddComponent<SharedLog>().Into = lines;
        p.Spawn("water", new Vector3(0, 2, 0), g =>
        {
            // The slab is 20 wide, so it covers all twelve balls, which reach x = 8.25 at most.
            // They fall from the same height and therefore arrive in the same step.
            g.AddComponent<BoxCollider>(b => { b.Size = new Vector3(20, 2, 4); b.IsTrigger = true; });
            g.AddComponent<SharedLog>().Into = lines;
        });
        var names = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            // laid out in another order than made, so neither space nor the tree hands out the order by chance
            float x = ((i * 5) % 12 - 5.5f) * 1.5f;
            names.Add(p.Ball("ball" + i, new Vector3(x, 5, 0), radius: 0.4f).Name);
        }
        p.Steps(100);
        Assert.Equal(names.Select(n => "water enter " + n), lines.Where(l => l.StartsWith("water enter")));
        Assert.Equal(names.Select(n => "water exit " + n), lines.Where(l => l.StartsWith("water exit")));
        Assert.Equal(names.Select(n => "ground hit " + n), lines.Where(l => l.StartsWith("ground hit")));

        // a collider going away ends its overlaps in the same fixed order
        lines.Clear();
        var volumes = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            // Steps of 2.4 radians scatter the cells around a circle: cell 1 lies at about 138
            // degrees, cell 2 at 275 and cell 3 at 53. Creation order thus differs from the order
            // around the circle.
            var angle = i * 2.4f;
            var v = p.Spawn("cell" + i, new Vector3(MathF.Cos(angle) * 0.8f, 10, MathF.Sin(angle) * 0.8f), g =>
            {
                g.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1, 1, 1); b.IsTrigger = true; });
                g.AddComponent<SharedLog>().Into = lines;
            });
            volumes.Add(v.Name);
        }
        // With a radius of 1.5 the ball reaches all the cells, whose centres are 0.8 away, and
        // without gravity it stays among them until destroyed. It carries no SharedLog, so only
        // the cells write.
        var big = p.Ball("big", new Vector3(0, 10, 0), radius: 1.5f, extra: g => g.GetComponent<Rigidbody>()!.UseGravity = false);
        p.Steps(2);
        // The whole list is compared without a filter, so the balls already lying on the ground
        // must not add new lines either.
        Assert.Equal(volumes.Select(n => n + " enter big"), lines);
        lines.Clear();
        GameObject.Destroy(big);
        p.Steps(1);
        Assert.Equal(volumes.Select(n => n + " exit big"), lines);
    }
}
