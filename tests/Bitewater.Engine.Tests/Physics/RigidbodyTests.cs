/*
 * Checks how a Rigidbody falls, rests, sleeps, takes forces and drag, and follows moves asked of
 * it or made straight on its transform. Each test spawns bodies through PhysicsHost, gives them a
 * velocity, force or target, runs a set number of steps and compares the result with a value
 * worked out by hand. Weightless switches gravity off where it would disturb that value. Forces
 * and moves act when the world steps, so their effect is read after Steps.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_box_dropped_on_the_ground_comes_to_rest_on_top_of_it()
    {
        using var p = new PhysicsHost();
        p.Ground();
        var box = p.Box("box", new Vector3(0, 2, 0));
        // The fall of 1.5 m takes about 0.55 s; the rest of the 3 s lets the box settle and fall
        // asleep.
        p.Steps(150);
        var rb = box.GetComponent<Rigidbody>()!;
        // At rest the centre is half a box above the ground, at 0.5; the range leaves room for a
        // little sinking.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);
        Assert.InRange(MathF.Abs(box.Transform.Position.X) + MathF.Abs(box.Transform.Position.Z), 0f, 0.01f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
        Assert.True(rb.IsSleeping);
        Assert.Empty(p.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_falling_ball_hits_the_ground_with_the_speed_gravity_gave_it()
    {
        using var p = new PhysicsHost();
        var ground = p.Ground();
        var groundLog = ground.AddComponent<ContactLog>();
        // The ball's underside starts 5 m up, so it lands after about 1 s, or 50 of the 100 steps,
        // at nearly 10 m/s.
        var ball = p.Ball("ball", new Vector3(0, 5.5f, 0), extra: g => g.AddComponent<ContactLog>());
        var ballLog = ball.GetComponent<ContactLog>()!;
        float start = Time.FixedTime;
        p.Steps(100);

        // Single also demands that the ball does not bounce into a second hit.
        var hit = Assert.Single(ballLog.Collisions);
        Assert.Same(ground.GetComponent<BoxCollider>(), hit.other);
        // ContactLog stamps the same clock, so this is the time of fall up to the contact,
        // whichever step it came in.
        float t = hit.time - start;
        float expected = 9.81f * t;
        Assert.InRange(hit.relativeVelocity.Length(), expected * 0.95f, expected * 1.05f);
        // Each side gets its own velocity minus the other's, and a normal that points toward
        // itself. The ground's values checked below are therefore the opposite of these.
        Assert.True(hit.relativeVelocity.Y < 0f, "the ball moves down relative to the ground");
        Assert.True(Vector3.Dot(hit.first.Normal, Vector3.UnitY) > 0.99f, $"normal toward the ball: {hit.first.Normal}");
        Assert.InRange(hit.first.Point.Y, -0.1f, 0.1f);
        // the ground sees the same contact from its side
        var other = Assert.Single(groundLog.Collisions);
        Assert.Equal(-hit.relativeVelocity, other.relativeVelocity);
        Assert.True(other.first.Normal.Y < -0.99f);
    }

    [Theory]
    [InlineData(ForceMode.VelocityChange)]
    [InlineData(ForceMode.Acceleration)]
    public void Mass_independent_modes_give_light_and_heavy_bodies_the_same_speed(ForceMode mode)
    {
        using var p = new PhysicsHost();
        var light = p.Ball("light", new Vector3(-5, 10, 0), mass: 1f, extra: Weightless).GetComponent<Rigidbody>()!;
        var heavy = p.Ball("heavy", new Vector3(5, 10, 0), mass: 50f, extra: Weightless).GetComponent<Rigidbody>()!;
        light.AddForce(new Vector3(0, 0, 4), mode);
        heavy.AddForce(new Vector3(0, 0, 4), mode);
        p.Steps(1);
        // A velocity change gives the full 4 at once, while an acceleration of 4 acts for one step
        // of 0.02 s and gives 0.08.
        float expected = mode == ForceMode.VelocityChange ? 4f : 4f * PhysicsHost.Dt;
        Assert.Equal(expected, light.Velocity.Z, 3);
        Assert.Equal(expected, heavy.Velocity.Z, 3);
    }

    [Theory]
    [InlineData(ForceMode.Impulse)]
    [InlineData(ForceMode.Force)]
    public void Mass_dependent_modes_move_a_heavier_body_less(ForceMode mode)
    {
        using var p = new PhysicsHost();
        var light = p.Ball("light", new Vector3(-5, 10, 0), mass: 1f, extra: Weightless).GetComponent<Rigidbody>()!;
        var heavy = p.Ball("heavy", new Vector3(5, 10, 0), mass: 4f, extra: Weightless).GetComponent<Rigidbody>()!;
        light.AddForce(new Vector3(8, 0, 0), mode);
        heavy.AddForce(new Vector3(8, 0, 0), mode);
        p.Steps(1);
        // For mass 1 the impulse gives 8 and the force 8 * 0.02 = 0.16. The heavy body, of mass 4,
        // gets a quarter: 2 or 0.04.
        float expected = mode == ForceMode.Impulse ? 8f : 8f * PhysicsHost.Dt;
        Assert.Equal(expected, light.Velocity.X, 3);
        Assert.Equal(expected / 4f, heavy.Velocity.X, 3);
    }

    [Fact]
    public void An_explosion_in_velocity_change_mode_ignores_mass_and_fades_with_distance()
    {
        using var p = new PhysicsHost();
        var near = p.Ball("near", new Vector3(2, 0, 0), mass: 1f, extra: Weightless).GetComponent<Rigidbody>()!;
        var heavyNear = p.Ball("heavy", new Vector3(0, 0, 2), mass: 30f, extra: Weightless).GetComponent<Rigidbody>()!;
        var far = p.Ball("far", new Vector3(-20, 0, 0), extra: Weightless).GetComponent<Rigidbody>()!;
        foreach (var rb in new[] { near, heavyNear, far })
            rb.AddExplosionForce(10f, Vector3.Zero, 6f, 0f, ForceMode.VelocityChange);
        p.Steps(1);
        // the nearest point of each ball's bounds is 1.5 from the centre: falloff 1 - 1.5 / 6
        Assert.Equal(7.5f, near.Velocity.X, 2);
        Assert.Equal(7.5f, heavyNear.Velocity.Z, 2);
        Assert.Equal(0f, near.Velocity.Y, 3);
        // Its nearest point is 19.5 away, beyond the radius of 6, so not even a trace of velocity
        // is allowed.
        Assert.Equal(Vector3.Zero, far.Velocity);
    }

    [Fact]
    public void An_upwards_modifier_lifts_what_the_explosion_pushes()
    {
        using var p = new PhysicsHost();
        var rb = p.Ball("b", new Vector3(3, 0, 0), extra: Weightless).GetComponent<Rigidbody>()!;
        // A radius of 0 means no falloff: the full 10 reaches a ball 3 m away. Shifted down by 3,
        // the push points along (3, 3, 0), about 7.07 on each axis.
        rb.AddExplosionForce(10f, Vector3.Zero, 0f, 3f, ForceMode.VelocityChange);
        p.Steps(1);
        // the explosion seems to come from (0, -3, 0): equal parts sideways and up
        Assert.Equal(rb.Velocity.X, rb.Velocity.Y, 3);
        Assert.Equal(10f, rb.Velocity.Length(), 2);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.005f)]
    public void Drag_halves_the_speed_in_ln2_over_drag_seconds_whatever_the_step(float step)
    {
        using var p = new PhysicsHost();
        // This no longer matches PhysicsHost.Dt, so the test steps the host with its own frame
        // time further down.
        Time.FixedDeltaTime = step;
        var rb = p.Ball("b", new Vector3(0, 10, 0), extra: g =>
        {
            Weightless(g);
            g.GetComponent<Rigidbody>()!.Drag = 2f;
        }).GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(10, 0, 0);
        // Speed falls as e^(-drag * t), so it halves after ln 2 / 2 = 0.347 s: 17 steps of 0.02 s
        // or 69 of 0.005 s. Rounding to whole steps is why the range is not tighter.
        float half = MathF.Log(2f) / 2f;
        int steps = (int)MathF.Round(half / step);
        p.Host.StepFrames(steps, step);
        Assert.InRange(rb.Velocity.X, 4.9f, 5.1f);
    }

    [Fact]
    public void Angular_drag_slows_spinning_the_same_way()
    {
        using var p = new PhysicsHost();
        var rb = p.Ball("b", new Vector3(0, 10, 0), extra: Weightless).GetComponent<Rigidbody>()!;
        rb.AngularDrag = 1f;
        rb.AngularVelocity = new Vector3(0, 4, 0);
        // With a drag of 1 the half-life is 0.693 s, rounded to 35 steps, which leaves 4 *
        // e^(-0.7) = 1.99.
        p.Steps((int)MathF.Round(MathF.Log(2f) / PhysicsHost.Dt));
        Assert.InRange(rb.AngularVelocity.Y, 1.95f, 2.05f);
    }

    [Fact]
    public void A_kinematic_body_moved_by_position_reaches_its_target_and_pushes_a_box_aside()
    {
        using var p = new PhysicsHost();
        p.Ground();
        var pusher = p.Box("pusher", new Vector3(-3, 0.5f, 0), extra: g => g.GetComponent<Rigidbody>()!.IsKinematic = true);
        var box = p.Box("box", new Vector3(0, 0.5f, 0));
        var rb = pusher.GetComponent<Rigidbody>()!;
        p.Steps(20);
        Assert.Equal(-3f, pusher.Transform.Position.X, 3); // no gravity on a kinematic body
        for (int i = 0; i < 100; i++)
        {
            // The target is always one step's travel from the current position, which makes 4 m/s:
            // 100 moves of 0.08 m lead from -3 to 5.
            rb.MovePosition(pusher.Transform.Position + new Vector3(4f * PhysicsHost.Dt, 0, 0));
            p.Steps(1);
        }
        Assert.Equal(5f, pusher.Transform.Position.X, 2);
        // The pusher's front ends at 5.5, so a box pushed ahead of it has its centre at 6 or
        // beyond; 5.9 leaves a small margin.
        Assert.True(box.Transform.Position.X > 5.9f, $"the box stayed at {box.Transform.Position}");
        p.Steps(5);
        Assert.Equal(5f, pusher.Transform.Position.X, 2); // no move asked: it stays
    }

    [Fact]
    public void A_dynamic_body_moved_by_position_walks_at_the_asked_speed_and_stops_at_a_wall()
    {
        using var p = new PhysicsHost();
        p.Ground();
        p.Spawn("wall", new Vector3(6, 1, 0), g => g.AddComponent<BoxCollider>(b => b.Size = new Vector3(1, 2, 10)));
        // Rotation is frozen so that friction at its base and the wall cannot tip the walker over.
        var walker = p.Box("walker", new Vector3(0, 0.5f, 0), extra: g => g.GetComponent<Rigidbody>()!.Constraints = RigidbodyConstraints.FreezeRotation);
        var rb = walker.GetComponent<Rigidbody>()!;
        p.Steps(10);
        // Measured after ten steps on the ground, so settling does not count as walking.
        float x0 = walker.Transform.Position.X;
        // 50 moves of 0.1 m make 5 m, which brings the front of the box just up to the wall.
        for (int i = 0; i < 50; i++)
        {
            rb.MovePosition(walker.Transform.Position + new Vector3(5f * PhysicsHost.Dt, 0, 0));
            p.Steps(1);
        }
        // ground friction costs the walker a little of each step
        Assert.InRange(walker.Transform.Position.X - x0, 4.85f, 5.01f);
        // These moves ask for another 5 m, into the wall, and must gain almost nothing.
        for (int i = 0; i < 50; i++)
        {
            rb.MovePosition(walker.Transform.Position + new Vector3(5f * PhysicsHost.Dt, 0, 0));
            p.Steps(1);
        }
        Assert.InRange(walker.Transform.Position.X, 4.9f, 5.05f); // the wall's face is at 5.5, half a box away
        p.Steps(10);
        // The moves have ended, so neither the walking speed nor a push back from the wall may
        // remain.
        Assert.True(MathF.Abs(rb.Velocity.X) < 0.1f, $"the wall left it with velocity {rb.Velocity}");
    }

    [Fact]
    public void Move_rotation_turns_the_body_within_one_step()
    {
        using var p = new PhysicsHost();
        var go = p.Box("b", new Vector3(0, 5, 0), extra: Weightless);
        var rb = go.GetComponent<Rigidbody>()!;
        var target = MathUtil.Euler(new Vector3(0, 90, 0));
        rb.MoveRotation(target);
        p.Steps(1);
        // A quaternion and its negative are the same rotation, so only the size of the dot product
        // matters.
        Assert.True(MathF.Abs(Quaternion.Dot(go.Transform.Rotation, target)) > 0.9999f);
        // A turn of 90 degrees in one step is very fast; these steps show that none of that spin
        // stays with the body.
        p.Steps(3);
        Assert.True(MathF.Abs(Quaternion.Dot(go.Transform.Rotation, target)) > 0.9999f, "the turn went on after the step");
    }

    [Fact]
    public void Frozen_rotation_keeps_a_body_upright_when_it_is_hit_off_centre()
    {
        using var p = new PhysicsHost();
        var rb = p.Box("b", new Vector3(0, 5, 0), extra: Weightless).GetComponent<Rigidbody>()!;
        rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        // The impulse acts at (0.5, 0.5, 0) from the centre, giving a torque of (2.5, -2.5, 0).
        // The constraints must cancel its X part and leave the Y part.
        rb.AddForceAtPosition(new Vector3(0, 0, 5), new Vector3(0.5f, 5.5f, 0), ForceMode.Impulse);
        p.Steps(10);
        var av = rb.AngularVelocity;
        Assert.Equal(0f, av.X, 5);
        Assert.Equal(0f, av.Z, 5);
        Assert.True(MathF.Abs(av.Y) > 0.1f, "turning about the vertical stays free");
        Assert.True(Vector3.Dot(rb.Transform.Up, Vector3.UnitY) > 0.9999f);
    }

    [Fact]
    public void A_transform_moved_by_game_code_teleports_the_body_and_keeps_its_velocity()
    {
        using var p = new PhysicsHost();
        var go = p.Ball("b", new Vector3(0, 5, 0), extra: Weightless);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(1, 0, 0);
        p.Steps(5);
        go.Transform.Position = new Vector3(100, 5, 0);
        p.Steps(1);
        // The step after the teleport still carries the ball on at 1 m/s, so it ends at 100.02 and
        // not at 100.
        Assert.Equal(100f + PhysicsHost.Dt, go.Transform.Position.X, 3);
        Assert.Equal(1f, rb.Velocity.X, 4);
        // A ball with a centred collider has its centre of mass at its origin, so a body left
        // behind at the old place would show here.
        Assert.Equal(rb.WorldCenterOfMass, go.Transform.Position);
    }

    [Fact]
    public void The_centre_of_mass_follows_offset_and_child_colliders()
    {
        using var p = new PhysicsHost();
        var go = p.Spawn("body", new Vector3(0, 10, 0), g =>
        {
            // This box at x = 2 and the equal child at x = -2 balance each other, which keeps the
            // centre of mass at x = 0.
            g.AddComponent<BoxCollider>(b => b.Center = new Vector3(2, 0, 0));
            var child = new GameObject("child", g.Transform);
            child.Transform.LocalPosition = new Vector3(-2, 0, 0);
            child.AddComponent<BoxCollider>();
            var heavy = new GameObject("heavy", g.Transform);
            heavy.Transform.LocalPosition = new Vector3(0, 0, 4);
            heavy.AddComponent<BoxCollider>(b => b.Size = new Vector3(2, 1, 1));
            // Without angular drag the spin below keeps its rate, so the angle turned can be
            // worked out exactly.
            g.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.AngularDrag = 0f; });
        });
        var rb = go.GetComponent<Rigidbody>()!;
        // volumes 1, 1 and 2: the centre lies a half of the way to the heavy box
        var com = rb.WorldCenterOfMass;
        Assert.Equal(0f, com.X, 4);
        Assert.Equal(2f, com.Z, 4);
        Assert.Equal(10f, com.Y, 4);
        // Colliders on child objects belong to the Rigidbody on the root, which is why they count
        // toward its mass centre.
        Assert.All(go.GetComponentsInChildren<Collider>(), c => Assert.Same(rb, c.AttachedRigidbody));
        // spinning about the centre of mass moves the transform's origin around it
        rb.AngularVelocity = new Vector3(0, MathF.PI, 0);
        // Pi rad/s for one second is half a turn. The origin starts 2 m from the centre at z = 2
        // and ends on its other side, at z = 4.
        p.Steps(50);
        Assert.Equal(0f, go.Transform.Position.X, 2);
        Assert.Equal(4f, go.Transform.Position.Z, 2);
    }

    [Fact]
    public void A_sleeping_body_wakes_when_pushed()
    {
        using var p = new PhysicsHost();
        p.Ground();
        var rb = p.Box("box", new Vector3(0, 0.5f, 0)).GetComponent<Rigidbody>()!;
        p.Steps(150);
        Assert.True(rb.IsSleeping);
        rb.AddForce(new Vector3(3, 0, 0), ForceMode.VelocityChange);
        // Checked before any step: the call to AddForce itself wakes the body.
        Assert.False(rb.IsSleeping);
        p.Steps(1);
        // Friction takes part of the 3 m/s within the step. Without it the box would move 0.06 m,
        // so 0.03 leaves room for the loss.
        Assert.True(rb.Velocity.X > 2f);
        Assert.True(rb.Transform.Position.X > 0.03f);
    }

    [Fact]
    public void Bad_values_are_logged_and_ignored()
    {
        using var p = new PhysicsHost();
        // One expected message for each of the five bad calls below, in the same order.
        foreach (var what in (string[])["mass -1", "Drag NaN", "a non-finite force", "a non-finite move position", "a non-finite Velocity"])
            p.ExpectLog(LogLevel.Error, "Rigidbody > ignored " + what);
        var go = p.Ball("b", new Vector3(0, 5, 0), extra: Weightless);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.Mass = -1f;
        rb.Drag = float.NaN;
        rb.AddForce(new Vector3(float.NaN, 0, 0), ForceMode.VelocityChange);
        rb.MovePosition(new Vector3(float.PositiveInfinity, 0, 0));
        rb.Velocity = new Vector3(0, float.NaN, 0);
        // These steps would spread a NaN into the position if one had got through. With no gravity
        // and no velocity the ball must stay exactly where it was.
        p.Steps(3);
        // The values from before the bad calls remain: the mass of 1 given by Ball, and a drag of
        // 0.
        Assert.Equal(1f, rb.Mass);
        Assert.Equal(0f, rb.Drag);
        Assert.Equal(new Vector3(0, 5, 0), go.Transform.Position);
        Assert.Equal(5, p.Log.Lines(LogLevel.Error).Count(l => l.StartsWith("Rigidbody > ignored")));
    }

    /// <summary>
    /// Passed as the extra callback of Box or Ball, which runs after the Rigidbody is added;
    /// without one the lookup would give null and throw.
    /// </summary>
    static void Weightless(GameObject g) => g.GetComponent<Rigidbody>()!.UseGravity = false;
}
