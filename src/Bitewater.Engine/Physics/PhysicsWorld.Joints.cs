using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Bitewater.Engine;

public sealed partial class PhysicsWorld
{
    readonly List<CharacterJoint> joints = new();
    int unconnectedJoints;

    /// <summary>Joints that are on, connected or waiting for their bodies.</summary>
    public int JointCount => joints.Count;

    internal void AddJoint(CharacterJoint joint)
    {
        if (joint.registered || disposed) return;
        joint.registered = true;
        joints.Add(joint);
        unconnectedJoints++;
    }

    internal void RemoveJoint(CharacterJoint joint)
    {
        if (!joint.registered) return;
        joint.registered = false;
        joints.Remove(joint);
        if (joint.socket is null) unconnectedJoints--;
        Disconnect(joint, removeConstraints: !disposed);
    }

    void Disconnect(CharacterJoint joint, bool removeConstraints)
    {
        if (joint.socket is null) return;
        if (removeConstraints)
        {
            world.Remove(joint.socket);
            if (joint.cone is not null) world.Remove(joint.cone);
            if (joint.twist is not null) world.Remove(joint.twist);
        }
        joint.socket = null;
        joint.cone = null;
        joint.twist = null;
        joint.bodyA?.Joined.Remove(joint.bodyB!);
        joint.bodyB?.Joined.Remove(joint.bodyA!);
        joint.bodyA?.RefreshWords();
        joint.bodyB?.RefreshWords();
        joint.bodyA = joint.bodyB = null;
    }

    /// <summary>A body leaves the world: the world drops its constraints with it, the joints wait for it to come back.</summary>
    void DropJointsOf(PhysicsBody body)
    {
        if (body.Joined.Count == 0) return;
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.socket is null || (j.bodyA != body && j.bodyB != body)) continue;
            Disconnect(j, removeConstraints: false);
            unconnectedJoints++;
        }
    }

    /// <summary>
    /// A jointed body is put away with its component (a pooled ragdoll switched off): its joints' constraints are
    /// switched off and kept with the simulation bodies; the joints wait for the bodies to come back.
    /// </summary>
    void KeepJointsOf(PhysicsBody body)
    {
        if (body.Joined.Count == 0) return;
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.socket is null || (j.bodyA != body && j.bodyB != body)) continue;
            ForgetKept(j);
            j.keptSocket = j.socket;
            j.keptCone = j.cone;
            j.keptTwist = j.twist;
            j.socket.IsEnabled = false;
            if (j.cone is not null) j.cone.IsEnabled = false;
            if (j.twist is not null) j.twist.IsEnabled = false;
            Disconnect(j, removeConstraints: false);
            unconnectedJoints++;
        }
    }

    /// <summary>Takes a joint's kept constraints out of the simulation (those that are still in it).</summary>
    void ForgetKept(CharacterJoint j)
    {
        if (!disposed)
        {
            if (j.keptSocket is { IsValid: true } s) world.Remove(s);
            if (j.keptCone is { IsValid: true } c) world.Remove(c);
            if (j.keptTwist is { IsValid: true } t) world.Remove(t);
        }
        j.keptSocket = null;
        j.keptCone = null;
        j.keptTwist = null;
    }

    /// <summary>A kept constraint of this joint between these two bodies, switched on again; null when there is none.</summary>
    static T? Revive<T>(ref T? kept, RigidBody a, RigidBody b) where T : Constraint
    {
        var c = kept;
        kept = null;
        if (c is null || !c.IsValid || c.Body1 != a || c.Body2 != b) return null;
        c.ResetWarmStart();
        c.IsEnabled = true;
        return c;
    }

    /// <summary>Makes the joints whose two bodies both exist now.</summary>
    void ConnectJoints()
    {
        if (unconnectedJoints == 0) return;
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.socket is not null) continue;
            var a = j.GameObject.GetComponent<Rigidbody>()?.body;
            var b = j.ConnectedBody?.body;
            if (a?.Jitter is not { } ja || b?.Jitter is not { } jb || a == b) continue;
            var t = j.Transform;
            var anchor = t.TransformPoint(j.Anchor);
            if (!MathUtil.IsFinite(anchor)) { Log.Error($"CharacterJoint > '{j.Name}' has an anchor that is not finite"); continue; }
            // the same two bodies back (a pooled ragdoll): its kept constraints, made again from the poses of now
            j.socket = Revive(ref j.keptSocket, ja, jb) ?? world.CreateConstraint<BallSocket>(ja, jb);
            j.socket.Initialize(anchor);
            var cone = Revive(ref j.keptCone, ja, jb);
            var twist = Revive(ref j.keptTwist, ja, jb);
            if (j.Axis.LengthSquared() > 1e-12f)
            {
                var axis = Vector3.Normalize(t.TransformDirection(j.Axis));
                if (j.SwingLimit > 0f)
                {
                    j.cone = cone ?? world.CreateConstraint<ConeLimit>(ja, jb);
                    j.cone.Initialize(axis, AngularLimit.FromDegree(0f, j.SwingLimit));
                    cone = null;
                }
                if (j.TwistLimit > 0f)
                {
                    j.twist = twist ?? world.CreateConstraint<TwistAngle>(ja, jb);
                    j.twist.Initialize(axis, axis, AngularLimit.FromDegree(-j.TwistLimit, j.TwistLimit));
                    twist = null;
                }
            }
            // limits no longer wanted
            if (cone is not null) world.Remove(cone);
            if (twist is not null) world.Remove(twist);
            j.bodyA = a;
            j.bodyB = b;
            a.Joined.Add(b);
            b.Joined.Add(a);
            a.RefreshWords();
            b.RefreshWords();
            unconnectedJoints--;
            ja.SetActivationState(true);
            jb.SetActivationState(true);
        }
    }
}
