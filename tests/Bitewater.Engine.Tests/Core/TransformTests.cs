/*
 * Checks the Transform hierarchy: directions, parenting, conversion between local and world poses,
 * and the Version number that tells a reader whether a world pose has changed. World values are
 * brought up to date when read, so the tests mix moves and readings on purpose. One long random
 * walk compares a whole tree with poses worked out separately from the local values. Most of these
 * objects need no host, as poses work on detached objects too.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, because rotations leave small rounding errors in the floats.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void A_positive_turn_about_up_turns_forward_towards_right()
    {
        var go = new GameObject();
        // Angles are in degrees. A turn of 90 about Y takes +Z to +X and +X to -Z.
        go.Transform.Rotate(0, 90, 0);
        Near(Vector3.UnitX, go.Transform.Forward);
        Near(-Vector3.UnitZ, go.Transform.Right);
    }

    [Fact]
    public void Children_follow_the_parent_and_reparenting_keeps_or_drops_the_world_pose()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        var child = new GameObject("c");
        child.Transform.Position = new Vector3(10, 0, 1);

        // The child sits at (0, 0, 1) from the parent in world space. Undoing the parent's 90
        // degree turn takes +Z to -X, so the local position becomes (-1, 0, 0).
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Near(new Vector3(10, 0, 1), child.Transform.Position);
        Near(new Vector3(-1, 0, 0), child.Transform.LocalPosition);

        var other = new GameObject("o");
        other.Transform.LocalPosition = new Vector3(0, 0, 2);
        // The local (0, 0, 2) is kept and read in the parent's space: the turn makes it (2, 0, 0),
        // and adding the parent's (10, 0, 0) gives (12, 0, 0).
        other.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Near(new Vector3(12, 0, 0), other.Transform.Position);

        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), other.Transform.Position);
    }

    [Fact]
    public void Look_at_and_euler_round_trip()
    {
        var go = new GameObject();
        go.Transform.LookAt(new Vector3(0, 0, -5));
        Near(-Vector3.UnitZ, go.Transform.Forward);
        var q = MathUtil.Euler(20, 45, 10);
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        // Compares the rotations and not their angles, since different sets of Euler angles can
        // describe the same turn.
        Assert.True(MathUtil.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void Non_finite_values_are_refused_with_an_error()
    {
        using var log = Log.Capture();
        TestLog.Expect(LogLevel.Error, "Transform > ignored a non-finite Position on 'x'");
        var go = new GameObject("x");
        // The write is dropped whole, so Position stays at zero; a stored NaN would spread to
        // every child's world pose.
        go.Transform.Position = new Vector3(float.NaN, 0, 0);
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        Assert.True(log.Contains(LogLevel.Error, "non-finite Position"));
    }

    [Fact]
    public void A_child_reports_every_move_of_its_parents_between_two_readings()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.Transform);
        var leaf = new GameObject("leaf", mid.Transform).Transform;
        // Only whether two readings differ matters here, not the number itself.
        int seen = leaf.Version;

        // two moves with no reading in between: the second walk stops at the dirty child, still one change seen
        root.Transform.Position = new Vector3(1, 0, 0);
        root.Transform.Position = new Vector3(2, 0, 0);
        Assert.NotEqual(seen, leaf.Version);
        seen = leaf.Version;
        Assert.Equal(seen, leaf.Version);

        // a reading of the parent alone cleans the parent, not the child below it
        root.Transform.Position = new Vector3(3, 0, 0);
        _ = mid.Transform.Position;
        root.Transform.Position = new Vector3(4, 0, 0);
        Assert.NotEqual(seen, leaf.Version);
        // mid and leaf have no offset of their own, so leaf lands exactly where root is.
        Near(new Vector3(4, 0, 0), leaf.Position);

        // writing what is already there is no change
        seen = leaf.Version;
        root.Transform.Position = new Vector3(4, 0, 0);
        leaf.LocalRotation = Quaternion.Identity;
        Assert.Equal(seen, leaf.Version);
    }

    [Fact]
    public void World_poses_stay_right_through_any_order_of_moves_world_moves_and_readings_in_a_tree()
    {
        // a tree: 0 the root; 1 and 2 under it; 3 under 1; 4 and 5 under 3; 6 under 2
        int[] parentOf = [-1, 0, 0, 1, 3, 3, 2];
        // Each parent has a lower index than its children, so nodes[parentOf[i]] is already filled
        // when node i is made.
        var nodes = new Transform[parentOf.Length];
        for (int i = 0; i < nodes.Length; i++)
            nodes[i] = new GameObject("n" + i, parentOf[i] < 0 ? null : nodes[parentOf[i]]).Transform;
        Matrix4x4 Expected(int i)
        {
            var t = nodes[i];
            // Numerics matrices act on row vectors, so scale comes first, then rotation, then
            // translation, and the parent's matrix is multiplied on the right. This reads local
            // values only and so does not depend on the cached world pose under test.
            var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
            return parentOf[i] < 0 ? local : local * Expected(parentOf[i]);
        }
        // The fixed seed repeats the same walk in every run, so a failure can be reproduced.
        var rng = new System.Random(7);
        // Gives values from -2 up to 2, so R() * 90 spans -180 to 180 degrees.
        float R() => (float)rng.NextDouble() * 4f - 2f;
        var versions = new int[nodes.Length];
        for (int i = 0; i < nodes.Length; i++) versions[i] = nodes[i].Version;
        // The test's own model of what Version must report: true for a node once it or an ancestor
        // has moved since that node's Version was last read.
        var movedSinceRead = new bool[nodes.Length];
        for (int step = 0; step < 3000; step++)
        {
            int i = rng.Next(nodes.Length);
            switch (rng.Next(4))
            {
                case 0: nodes[i].LocalPosition = new Vector3(R(), R(), R()); break;
                case 1: nodes[i].LocalRotation = MathUtil.Euler(R() * 90, R() * 90, R() * 90); break;
                case 2:
                    // a world pose goes through the parent's inverse, which must follow the parent's moves
                    var world = new Vector3(R(), R(), R());
                    nodes[i].SetPositionAndRotation(world, MathUtil.Euler(0, R() * 90, 0));
                    // Reads Position but not Version, so the node still counts as moved in the
                    // model.
                    Near(world, nodes[i].Position, 1e-3f);
                    break;
                default:
                    // a reading: right where the locals put it, and its version moved exactly when it or one above it did
                    var expected = Expected(i);
                    Near(expected.Translation, nodes[i].Position, 1e-3f);
                    int version = nodes[i].Version;
                    // Checks both directions: a missed change and a change reported without a move
                    // both fail.
                    Assert.Equal(movedSinceRead[i], version != versions[i]);
                    versions[i] = version;
                    movedSinceRead[i] = false;
                    // A reading moves nothing, so it skips the marking below. That loop climbs
                    // from each node towards the root: after a move of node 3 it marks 3, 4 and 5.
                    continue;
            }
            // a move of i is a change for i and everything below it, until each of them is read
            for (int k = 0; k < nodes.Length; k++)
                for (int p = k; p >= 0; p = parentOf[p])
                    if (p == i) { movedSinceRead[k] = true; break; }
        }
    }

    [Fact]
    public void Position_and_rotation_set_together_land_where_separate_setters_do()
    {
        var parent = new GameObject("p");
        parent.Transform.SetPositionAndRotation(new Vector3(3, 1, -2), MathUtil.Euler(10, 70, 0));
        // With the parent scaled by 2, the conversion from world to local must undo scale as well
        // as turn and offset.
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var a = new GameObject("a", parent.Transform).Transform;
        var b = new GameObject("b", parent.Transform).Transform;
        var pos = new Vector3(-1, 4, 6);
        var rot = MathUtil.Euler(0, -30, 15);

        a.Position = pos;
        a.Rotation = rot;
        b.SetPositionAndRotation(pos, rot);
        // Compared without a tolerance, so both ways must arrive at the very same floats.
        Assert.Equal(a.LocalPosition, b.LocalPosition);
        Assert.Equal(a.LocalRotation, b.LocalRotation);

        // The quaternion has length 2 and is stored normalised, as (0, 0, 1, 0).
        b.SetLocalPositionAndRotation(new Vector3(1, 2, 3), new Quaternion(0, 0, 2, 0));
        Assert.Equal(new Vector3(1, 2, 3), b.LocalPosition);
        Assert.Equal(new Quaternion(0, 0, 1, 0), b.LocalRotation);
    }
}
