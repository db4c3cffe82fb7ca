using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Bitewater.Engine;

/// <summary>
/// Joins the body on this object to <see cref="ConnectedBody"/> at a shared point, like a shoulder or a neck: the
/// two may turn freely about the point, and <see cref="SwingLimit"/> keeps this body's <see cref="Axis"/> within a
/// cone around where it pointed when the joint was made, and <see cref="TwistLimit"/> its turn about that axis. Joined bodies do not collide with each other. The joint is
/// made at the first physics step in which both bodies exist, from their poses at that moment; it goes with either
/// body and comes back when both are on again.
/// </summary>
public sealed class CharacterJoint : Component
{
    float swingLimit = 60f;

    internal BallSocket? socket;
    internal ConeLimit? cone;
    internal TwistAngle? twist;
    internal PhysicsBody? bodyA, bodyB;
    internal bool registered;
    /// <summary>
    /// The constraints of a joint whose bodies were put away together (a pooled ragdoll switched off), switched off
    /// and kept in the simulation with those bodies, for when they come back. PERF: making them again was most of
    /// what a ragdoll's return allocated.
    /// </summary>
    internal BallSocket? keptSocket;
    internal ConeLimit? keptCone;
    internal TwistAngle? keptTwist;

    /// <summary>The body this one hangs from; a joint without one does nothing.</summary>
    public Rigidbody? ConnectedBody { get; set; }

    /// <summary>The shared point, in this object's own axes.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>The direction that the swing limit holds, in this object's own axes.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitY;

    /// <summary>Largest swing in degrees away from the starting direction; 0 or less leaves the swing free.</summary>
    public float SwingLimit
    {
        get => swingLimit;
        set
        {
            if (!float.IsFinite(value)) { Log.Error($"CharacterJoint > ignored swing limit {value} on '{Name}'"); return; }
            swingLimit = Math.Min(value, 180f);
        }
    }

    float twistLimit;

    /// <summary>Largest twist in degrees either way about <see cref="Axis"/>; 0 or less leaves the twist free.</summary>
    public float TwistLimit
    {
        get => twistLimit;
        set
        {
            if (!float.IsFinite(value)) { Log.Error($"CharacterJoint > ignored twist limit {value} on '{Name}'"); return; }
            twistLimit = Math.Min(value, 180f);
        }
    }

    /// <summary>The constraint that holds the point now, as a plain object (for tests, which do not see the physics library).</summary>
    internal object? SocketObject => socket;

    /// <summary>Whether the joint holds the two bodies now.</summary>
    public bool IsConnected => socket is not null;

    protected internal override void OnEnable() => PhysicsWorld.Find()?.AddJoint(this);

    protected internal override void OnDisable() => PhysicsWorld.Find()?.RemoveJoint(this);
}
