using System.Numerics;

namespace Bitewater.Engine;

/// <summary>
/// Puts an object under physics: gravity, forces, contacts. Its colliders (on the object and its children, up to
/// the next body) give it shape and mass distribution. After each physics step the body's pose is written to the
/// transform; a transform moved by game code teleports the body. A kinematic body moves only by
/// <see cref="MovePosition"/>, <see cref="MoveRotation"/> or its transform, and pushes dynamic bodies out of its way.
/// </summary>
public sealed class Rigidbody : Component
{
    float mass = 1f;
    float drag;
    float angularDrag = 0.05f;
    bool useGravity = true;
    bool isKinematic;
    RigidbodyConstraints constraints;

    internal PhysicsBody? body;
    /// <summary>The simulation body kept while switched off.</summary>
    internal Jitter2.Dynamics.RigidBody? parked;
    /// <summary>Its wrapper, kept with it.</summary>
    internal PhysicsBody? parkedWrapper;
    // kept while no physics body exists (object not yet live, or inactive)
    internal Vector3 pendingVelocity;
    internal Vector3 pendingAngularVelocity;
    // accumulated until the next step
    internal Vector3 force;
    internal Vector3 acceleration;
    internal Vector3 torque;
    internal Vector3 angularAcceleration;
    internal bool hasMovePosition;
    internal Vector3 movePosition;
    internal bool hasMoveRotation;
    internal Quaternion moveRotation = Quaternion.Identity;
    internal bool wakeRequested;

    /// <summary>Mass in kilograms; positive.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { Log.Error($"Rigidbody > ignored mass {value} on '{Name}': must be positive"); return; }
            mass = value;
            body?.ApplyMass();
        }
    }

    /// <summary>Linear drag per second: speed falls by the factor e^(−drag·t) without other forces.</summary>
    public float Drag
    {
        get => drag;
        set { if (ValidDrag(value, nameof(Drag))) drag = value; }
    }

    /// <summary>Angular drag per second, as <see cref="Drag"/> for turning.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { if (ValidDrag(value, nameof(AngularDrag))) angularDrag = value; }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { if (useGravity != value) { useGravity = value; wakeRequested = true; } }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            body?.ApplyMotionType();
            wakeRequested = true;
        }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            if (constraints == value) return;
            constraints = value;
            body?.ApplyConstraints();
        }
    }

    public Vector3 Velocity
    {
        get => body?.Jitter is { } jb ? jb.Velocity : pendingVelocity;
        set
        {
            if (!Finite(value, nameof(Velocity))) return;
            if (body?.Jitter is { } jb) { jb.Velocity = value; jb.SetActivationState(true); }
            else pendingVelocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => body?.Jitter is { } jb ? jb.AngularVelocity : pendingAngularVelocity;
        set
        {
            if (!Finite(value, nameof(AngularVelocity))) return;
            if (body?.Jitter is { } jb) { jb.AngularVelocity = value; jb.SetActivationState(true); }
            else pendingAngularVelocity = value;
        }
    }

    /// <summary>The centre of mass in world space (the volume-weighted centre of the colliders).</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            body?.World.Flush();
            return body?.Jitter is { } jb ? jb.Position : Transform.Position;
        }
    }

    /// <summary>True while the body rests and is not simulated; contacts and triggers still work.</summary>
    public bool IsSleeping => body?.Jitter is { } jb && !jb.IsActive && !wakeRequested;

    public void Sleep()
    {
        wakeRequested = false;
        body?.Jitter?.SetActivationState(false);
    }

    public void WakeUp()
    {
        wakeRequested = true;
        body?.Jitter?.SetActivationState(true);
    }

    /// <summary>The velocity of the body at a world point (linear plus the part from turning).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    public void AddForce(Vector3 value, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !Finite(value, "force")) return;
        switch (mode)
        {
            case ForceMode.Force: force += value; break;
            case ForceMode.Acceleration: acceleration += value; break;
            case ForceMode.Impulse: ChangeVelocity(value / mass); break;
            default: ChangeVelocity(value); break;
        }
        wakeRequested = true;
    }

    /// <summary>A force at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 value, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !Finite(value, "force") || !Finite(position, "force position")) return;
        // acceleration and velocity change act like force and impulse on a body of this mass
        if (mode == ForceMode.Acceleration) { value *= mass; mode = ForceMode.Force; }
        else if (mode == ForceMode.VelocityChange) { value *= mass; mode = ForceMode.Impulse; }
        var arm = Vector3.Cross(position - WorldCenterOfMass, value);
        if (mode == ForceMode.Force)
        {
            force += value;
            torque += arm;
        }
        else
        {
            ChangeVelocity(value / mass);
            if (body?.Jitter is { } jb) jb.AngularVelocity += body.InverseInertiaTimes(arm);
        }
        wakeRequested = true;
    }

    /// <summary>A torque about world axes; with acceleration and velocity change it ignores the mass distribution.</summary>
    public void AddTorque(Vector3 value, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !Finite(value, "torque")) return;
        switch (mode)
        {
            case ForceMode.Force: torque += value; break;
            case ForceMode.Acceleration: angularAcceleration += value; break;
            case ForceMode.Impulse:
                if (body?.Jitter is { } jb) jb.AngularVelocity += body.InverseInertiaTimes(value);
                break;
            default: ChangeAngularVelocity(value); break;
        }
        wakeRequested = true;
    }

    /// <summary>
    /// A push away from <paramref name="explosionPosition"/>, falling off linearly to nothing at
    /// <paramref name="explosionRadius"/> (measured to the nearest point of the body's collider bounds; a radius of 0
    /// pushes at full strength at any distance). The push acts along the line from the explosion, lowered by
    /// <paramref name="upwardsModifier"/>, to the centre of mass.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        if (!float.IsFinite(explosionForce) || !float.IsFinite(explosionRadius) || !float.IsFinite(upwardsModifier)
            || explosionRadius < 0f || !Finite(explosionPosition, "explosion position"))
        {
            Log.Error($"Rigidbody > ignored an explosion with force {explosionForce}, radius {explosionRadius} on '{Name}'");
            return;
        }
        var com = WorldCenterOfMass;
        var nearest = body?.ClosestPointOnBounds(explosionPosition) ?? com;
        float distance = Vector3.Distance(nearest, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (distance > explosionRadius) return;
            falloff = 1f - distance / explosionRadius;
        }
        var from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var dir = com - from;
        float len = dir.Length();
        if (len < 1e-6f) return;
        AddForce(dir / len * (explosionForce * falloff), mode);
    }

    /// <summary>Moves the body to <paramref name="position"/> during the next step (the last call before the step wins),
    /// pushing what is in the way.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Finite(position, "move position")) return;
        movePosition = position;
        hasMovePosition = true;
        wakeRequested = true;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> during the next step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!MathUtil.IsFinite(rotation) || rotation.LengthSquared() < 1e-12f)
        {
            Log.Error($"Rigidbody > ignored an invalid move rotation on '{Name}'");
            return;
        }
        moveRotation = Quaternion.Normalize(rotation);
        hasMoveRotation = true;
        wakeRequested = true;
    }

    protected internal override void OnEnable() => PhysicsWorld.Find()?.AddRigidbody(this);

    protected internal override void OnDisable()
    {
        if (body is not null) PhysicsWorld.Find()?.RemoveRigidbody(this);
    }

    protected internal override void OnDestroy()
    {
        if (parked is not null) PhysicsWorld.Find()?.ReleaseParked(this);
    }

    void ChangeVelocity(Vector3 dv)
    {
        if (body?.Jitter is { } jb) jb.Velocity += dv;
        else pendingVelocity += dv;
    }

    void ChangeAngularVelocity(Vector3 dw)
    {
        if (body?.Jitter is { } jb) jb.AngularVelocity += dw;
        else pendingAngularVelocity += dw;
    }

    internal void ClearAccumulators()
    {
        force = acceleration = torque = angularAcceleration = Vector3.Zero;
        hasMovePosition = hasMoveRotation = false;
        wakeRequested = false;
    }

    bool ValidDrag(float value, string what)
    {
        if (float.IsFinite(value) && value >= 0f) return true;
        Log.Error($"Rigidbody > ignored {what} {value} on '{Name}': must be 0 or more");
        return false;
    }

    bool Finite(Vector3 v, string what)
    {
        if (MathUtil.IsFinite(v)) return true;
        Log.Error($"Rigidbody > ignored a non-finite {what} on '{Name}'");
        return false;
    }
}
