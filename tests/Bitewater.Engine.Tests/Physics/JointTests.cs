/*
 * Drives a CharacterJoint through a real physics world to check that it holds a body, limits its
 * swing and twist, and lets go and reconnects as objects are switched off, back on or destroyed.
 * Pendulum builds the scene the tests share, and TopEnd tells where the jointed end of the bar is
 * now, to compare with where the anchor should be. Each test runs a step or two before it reads
 * IsConnected or gives the bar a velocity. The limit tests run a free and a limited pendulum side
 * by side, so the limit is what separates the two results.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Physics;

public class JointTests
{
    /// <summary>A kinematic block held at (0, 5, 0) and a 1 m bar hanging from its underside by a joint.</summary>
    static (GameObject top, GameObject bar, CharacterJoint joint) Pendulum(PhysicsHost p, float swing, Action<GameObject>? extra = null)
    {
        var top = p.Box("top", new Vector3(0, 5, 0), extra: g => g.GetComponent<Rigidbody>()!.IsKinematic = true);
        // The bar is 1 m tall and centred at y = 4, so its top end is at 4.5, exactly the
        // underside of the unit block centred at y = 5.
        var bar = p.Box("bar", new Vector3(0, 4, 0), size: new Vector3(0.2f, 1f, 0.2f), extra: g =>
        {
            g.AddComponent<CharacterJoint>(j =>
            {
                j.ConnectedBody = top.GetComponent<Rigidbody>();
                j.Anchor = new Vector3(0, 0.5f, 0); // the bar's top end
                j.Axis = Vector3.UnitY;
                // Passing 0 leaves the swing unlimited: the swing test expects such a bar to pass
                // 60 degrees.
                j.SwingLimit = swing;
            });
            extra?.Invoke(g);
        });
        return (top, bar, bar.GetComponent<CharacterJoint>()!);
    }

    /// <summary>
    /// Goes through the bar's transform, so the result is right however far the bar has swung or
    /// turned.
    /// </summary>
    static Vector3 TopEnd(GameObject bar) => bar.Transform.TransformPoint(new Vector3(0, 0.5f, 0));

    [Fact]
    public void A_joined_body_hangs_from_its_anchor_instead_of_falling_and_never_collides_with_its_partner()
    {
        using var p = new PhysicsHost();
        var (_, bar, joint) = Pendulum(p, 0f, g => g.AddComponent<ContactLog>());
        p.Steps(1);
        Assert.True(joint.IsConnected);
        // The sideways kick makes the joint hold against a swing as well as against gravity.
        bar.GetComponent<Rigidbody>()!.Velocity = new Vector3(3f, 0f, 0f);
        p.Steps(150);

        Assert.True(Vector3.Distance(TopEnd(bar), new Vector3(0, 4.5f, 0)) < 0.05f, $"top end at {TopEnd(bar)}");
        Assert.True(bar.Transform.Position.Y > 3.4f);
        // the bar's top end sits against the block's underside the whole time
        Assert.Equal(0, bar.GetComponent<ContactLog>()!.Count("hit top"));
    }

    [Fact]
    public void A_swing_limit_keeps_the_bar_close_to_its_cone_which_is_soft()
    {
        using var p = new PhysicsHost();
        var (_, free, _) = Pendulum(p, 0f);
        var (top2, held, _) = Pendulum(p, 30f);
        // Both pendulums are built in the same place, so this pair moves 10 m aside before the
        // first step. Block and bar move by the same amount, which keeps the anchor at the block's
        // underside.
        top2.Transform.Position = new Vector3(10, 5, 0);
        held.Transform.Position = new Vector3(10, 4, 0);
        p.Steps(1);
        free.GetComponent<Rigidbody>()!.Velocity = new Vector3(8f, 0f, 0f);
        held.GetComponent<Rigidbody>()!.Velocity = new Vector3(8f, 0f, 0f);

        float freeMax = 0f, heldMax = 0f;
        // The peak over two seconds is kept, since the bar swings back and its last angle alone
        // could be small.
        for (int i = 0; i < 100; i++)
        {
            p.Steps(1);
            freeMax = MathF.Max(freeMax, Angle(free));
            heldMax = MathF.Max(heldMax, Angle(held));
        }
        Assert.True(freeMax > 60f, $"free swing {freeMax}");
        // The 15 degrees above the limit of 30 are the room a soft limit needs.
        Assert.True(heldMax < 45f, $"held swing {heldMax}");

        // Rounding can push the dot product just past 1, where Acos gives NaN; the clamp prevents
        // that.
        static float Angle(GameObject bar) =>
            MathF.Acos(Math.Clamp(Vector3.Dot(bar.Transform.Up, Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;
    }

    [Fact]
    public void A_twist_limit_holds_the_bar_from_spinning_about_its_axis()
    {
        using var p = new PhysicsHost();
        var (_, free, _) = Pendulum(p, 0f);
        var (top2, held, joint) = Pendulum(p, 0f);
        joint.TwistLimit = 20f;
        top2.Transform.Position = new Vector3(10, 5, 0);
        held.Transform.Position = new Vector3(10, 4, 0);
        p.Steps(1);
        free.GetComponent<Rigidbody>()!.AngularVelocity = new Vector3(0f, 6f, 0f);
        held.GetComponent<Rigidbody>()!.AngularVelocity = new Vector3(0f, 6f, 0f);
        p.Steps(40);
        // Flattening the right vector onto the ground plane keeps a tilt of the bar from being
        // counted as twist.
        static float Twist(GameObject bar) => MathF.Abs(MathUtil.SignedAngle(Vector3.UnitX, bar.Transform.Right with { Y = 0 }, Vector3.UnitY));
        // Unhindered, 6 rad/s for 0.8 s is 4.8 rad, or 275 degrees, which this measure folds back
        // to 85. A free bar may therefore show a small angle while still turning, so its remaining
        // spin counts as proof too.
        Assert.True(Twist(free) > 60f || free.GetComponent<Rigidbody>()!.AngularVelocity.Y > 3f, $"free twist {Twist(free)}");
        Assert.True(Twist(held) < 30f, $"held twist {Twist(held)}");
    }

    [Fact]
    public void A_joint_lets_go_with_its_body_and_takes_hold_again_when_the_body_comes_back()
    {
        using var p = new PhysicsHost();
        var (_, bar, joint) = Pendulum(p, 45f);
        p.Steps(2);
        Assert.True(joint.IsConnected);

        bar.SetActive(false);
        p.Steps(1);
        Assert.False(joint.IsConnected);
        Assert.Equal(0, p.World.JointCount); // listed only while its object is on

        bar.Transform.Position = new Vector3(0, 4, 0);
        bar.Transform.Rotation = Quaternion.Identity;
        bar.SetActive(true);
        // In these 1.2 s an unheld bar would fall about 7 m, so the distance check below proves
        // the joint holds again.
        p.Steps(60);
        Assert.True(joint.IsConnected);
        Assert.True(Vector3.Distance(TopEnd(bar), new Vector3(0, 4.5f, 0)) < 0.05f);

        GameObject.Destroy(bar);
        p.Steps(1);
        Assert.Equal(0, p.World.JointCount);
        Assert.Empty(p.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_jointed_pair_put_away_together_keeps_its_bodies_and_joint_and_holds_where_it_comes_back_and_destroyed_lets_them_go()
    {
        using var p = new PhysicsHost();
        p.Steps(1);
        // Counted before the pendulum exists, so the later checks need only the difference it
        // makes.
        int bodies = p.World.SimulationBodyCount;
        var (top, bar, joint) = Pendulum(p, 45f);
        // As a child of the block, the bar is switched off, moved and destroyed along with it.
        bar.Transform.SetParent(top.Transform, true);
        p.Steps(2);
        var socket = joint.SocketObject;
        Assert.NotNull(socket);

        // a pooled ragdoll put away: the whole tree goes off at once
        top.SetActive(false);
        p.Steps(1);
        Assert.False(joint.IsConnected);
        // Block and bar each keep their simulation body while switched off.
        Assert.Equal(bodies + 2, p.World.SimulationBodyCount);

        // Moved while off, so the joint must hold at the new place, x = 10, and not at the old
        // one.
        top.Transform.Position = new Vector3(10, 5, 0);
        top.SetActive(true);
        p.Steps(60);
        Assert.True(joint.IsConnected);
        // The same socket object shows that the joint was kept and not built anew.
        Assert.Same(socket, joint.SocketObject);
        Assert.True(Vector3.Distance(TopEnd(bar), new Vector3(10, 4.5f, 0)) < 0.05f, $"top end at {TopEnd(bar)}");
        Assert.Equal(bodies + 2, p.World.SimulationBodyCount);

        // Destroying the pair while it is already off must still release the bodies it kept, back
        // to the first count.
        top.SetActive(false);
        p.Steps(1);
        GameObject.Destroy(top);
        p.Steps(1);
        Assert.Equal(bodies, p.World.SimulationBodyCount);
        Assert.Equal(0, p.World.JointCount);
        Assert.Empty(p.Log.Lines(LogLevel.Error));
    }
}
