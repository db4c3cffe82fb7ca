using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Bitewater.Engine;

/// <summary>
/// One physics body: a <see cref="Rigidbody"/> with the colliders that belong to it, or a single static collider.
/// The physics body sits at the centre of mass; <see cref="Com"/> is where that lies in the frame's own axes.
/// </summary>
internal sealed class PhysicsBody
{
    public readonly PhysicsWorld World;
    public readonly Rigidbody? Owner;
    public readonly List<Collider> Colliders = new(1);
    public RigidBody? Jitter;
    public Vector3 Com;
    public bool Dirty;
    public bool MaterialDirty = true;
    public int SyncedVersion = -1;
    public int MovedStep = -1;
    public bool ActiveAtDetect;
    public PhysicMaterial? AppliedMaterial;
    public int AppliedMaterialVersion = -1;
    public float DampDrag = -1f, DampAngularDrag = -1f, DampDt = -1f;
    public Vector3 AppliedMove, AppliedTurn;
    /// <summary>A collider's material names a friction rule: its contacts' friction is set again before each step.</summary>
    public bool NamesFrictionRule;
    /// <summary>Bodies held to this one by a joint: they do not collide with it.</summary>
    public readonly List<PhysicsBody> Joined = new(0);
    readonly Action<Arbiter> beginCollide;

    // PERF: reused per thread (hosts on several threads build bodies at once)
    [ThreadStatic] static List<(Collider c, RigidBodyShape raw, Vector3 pos, Quaternion rot)>? buildScratchOfThread;
    [ThreadStatic] static List<RigidBodyShape>? shapeScratchOfThread;
    static List<(Collider c, RigidBodyShape raw, Vector3 pos, Quaternion rot)> buildScratch => buildScratchOfThread ??= new();
    static List<RigidBodyShape> shapeScratch => shapeScratchOfThread ??= new();

    public PhysicsBody(PhysicsWorld world, Rigidbody? owner)
    {
        World = world;
        Owner = owner;
        beginCollide = OnBeginCollide;
    }

    public bool IsStatic => Owner is null;

    /// <summary>
    /// The wrapper of a component switched off and on again, made as new. PERF: a pooled object coming back reuses
    /// it (and its collision handler) with its kept simulation body instead of allocating both again.
    /// </summary>
    public PhysicsBody Renew()
    {
        Colliders.Clear();
        Joined.Clear();
        Jitter = null;
        Com = Vector3.Zero;
        Dirty = false;
        MaterialDirty = true;
        SyncedVersion = -1;
        MovedStep = -1;
        ActiveAtDetect = false;
        AppliedMaterial = null;
        AppliedMaterialVersion = -1;
        DampDrag = DampAngularDrag = DampDt = -1f;
        AppliedMove = AppliedTurn = Vector3.Zero;
        NamesFrictionRule = false;
        return this;
    }

    /// <summary>Lets go of the simulation body before it is removed or kept for the component's return.</summary>
    public void ReleaseJitter()
    {
        if (Jitter is not { } jb) return;
        jb.BeginCollide -= beginCollide;
        jb.Tag = null;
    }

    public bool IsJoinedTo(PhysicsBody other)
    {
        for (int i = 0; i < Joined.Count; i++)
            if (Joined[i] == other) return true;
        return false;
    }

    /// <summary>Writes the pair filter's word again on every shape of the body (a joint came or went).</summary>
    public void RefreshWords()
    {
        for (int i = 0; i < Colliders.Count; i++) Colliders[i].RefreshWords();
    }

    /// <summary>The transform whose pose is the body's frame.</summary>
    public Transform Frame => Owner?.Transform ?? Colliders[0].Transform;

    public void MarkDirty()
    {
        if (Dirty) return;
        Dirty = true;
        World.QueueBuild(this);
    }

    public void MarkMaterialDirty() => MaterialDirty = true;

    void OnBeginCollide(Arbiter arbiter)
    {
        // both bodies raise the event; the first one records it
        if (arbiter.Body1 != Jitter) return;
        PhysicsWorld.CombineFriction(arbiter);
        if (!World.TimeCallbacks) { World.RecordCollision(arbiter); return; }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        World.RecordCollision(arbiter);
        World.CountCallback(start);
    }

    public Collider? FindCollider(ulong shapeId)
    {
        // With a single collider the id is not compared, so any id yields that collider; with
        // several, an unknown id yields null.
        if (Colliders.Count == 1) return Colliders[0];
        for (int i = 0; i < Colliders.Count; i++)
        {
            var shapes = Colliders[i].shapes;
            for (int s = 0; s < shapes.Count; s++)
                if (shapes[s].ShapeId == shapeId) return Colliders[i];
        }
        return null;
    }

    /// <summary>Removes a collider's shapes from the physics body at once.</summary>
    public void RemoveShapesOf(Collider c)
    {
        if (c.shapes.Count == 0) return; // nothing built since the last removal: what is spare stays spare
        var jb = Jitter;
        bool spare = c.builtVersion >= 0;
        if (jb is not null)
        {
            foreach (var s in c.shapes)
                if (s.RigidBody == jb) jb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c.spareShapes.Clear();
        foreach (var s in c.shapes)
            if (s.RigidBody is not null) spare = false; // still held by a body this one is not: not ours to put back
        if (spare)
        {
            c.spareShapes.AddRange(c.shapes);
            c.spareVersion = c.builtVersion;
            c.spareScale = c.cachedScale;
            c.sparePosition = c.cachedRelPosition;
            c.spareRotation = c.cachedRelRotation;
            c.spareCom = c.builtCom;
        }
        c.builtVersion = -1;
        c.shapes.Clear();
    }

    /// <summary>(Re)creates the physics body's shapes from the colliders and places it at the frame's pose.</summary>
    public void Build()
    {
        Dirty = false;
        var world = World.Jitter;
        if (Colliders.Count == 0 && IsStatic) return;
        if (Jitter is null)
        {
            Jitter = World.TakeParked(this) ?? world.CreateRigidBody();
            Jitter.Tag = this;
            Jitter.AffectedByGravity = false; // gravity is applied before each step, so that it acts at once
            Jitter.BeginCollide += beginCollide;
            // a kept body waits static
            var motion = IsStatic ? MotionType.Static : MotionType.Dynamic;
            if (Jitter.MotionType != motion) Jitter.MotionType = motion;
        }
        var jb = Jitter;
        foreach (var c in Colliders) RemoveShapesOf(c);

        var frame = Frame;
        var framePos = frame.Position;
        var frameRot = frame.Rotation;
        var inv = Quaternion.Inverse(frameRot);
        buildScratch.Clear();
        float totalMass = 0f;
        var weighted = Vector3.Zero;
        bool reuse = Colliders.Count > 0;
        foreach (var c in Colliders)
        {
            var t = c.Transform;
            c.syncedVersion = t.Version;
            c.cachedScale = t.LossyScale;
            c.cachedRelPosition = t == frame ? Vector3.Zero : Vector3.Transform(t.Position - framePos, inv);
            c.cachedRelRotation = t == frame ? Quaternion.Identity : Quaternion.Normalize(inv * t.Rotation);
            reuse &= c.SpareFits() && c.spareCom == Colliders[0].spareCom;
        }
        // every collider as it was when its shapes were taken out: they go back, keeping their ids (and so the
        // order in which the broad phase pairs them)
        if (reuse)
        {
            Com = Colliders[0].spareCom;
            foreach (var c in Colliders)
            {
                c.rejected = false;
                foreach (var shape in c.spareShapes)
                {
                    jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
                    c.shapes.Add(shape);
                    ((IOwnedShape)shape).Word = ShapeWord.For(c);
                }
                c.spareShapes.Clear();
                c.builtVersion = c.geometryVersion;
                c.builtCom = Com;
            }
        }
        else foreach (var c in Colliders)
        {
            c.spareShapes.Clear();
            c.rejected = true;
            if (!Collider.ValidScale(c.cachedScale))
            {
                Log.Error($"{c.Describe()}: the object's scale {c.cachedScale} is zero or not finite");
                continue;
            }
            shapeScratch.Clear();
            if (!c.BuildShapes(c.cachedScale, shapeScratch, out var lp, out var lr)) continue;
            c.rejected = false;
            var pos = c.cachedRelPosition + Vector3.Transform(lp, c.cachedRelRotation);
            var rot = Quaternion.Normalize(c.cachedRelRotation * lr);
            foreach (var raw in shapeScratch)
            {
                buildScratch.Add((c, raw, pos, rot));
                if (IsStatic) continue;
                raw.CalculateMassInertia(out _, out JVector com, out float m);
                totalMass += m;
                weighted += (pos + Vector3.Transform((Vector3)com, rot)) * m;
            }
        }
        if (!reuse) Com = !IsStatic && totalMass > 0f ? weighted / totalMass : Vector3.Zero;
        foreach (var (c, raw, pos, rot) in buildScratch)
        {
            var offset = pos - Com;
            RigidBodyShape shape = raw;
            if (offset.LengthSquared() > 1e-12f || MathF.Abs(rot.W) < 1f - 1e-6f)
                shape = new OwnedTransformed(c, raw, offset, JMatrix.CreateFromQuaternion(rot));
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.shapes.Add(shape);
            ((IOwnedShape)shape).Word = ShapeWord.For(c);
            c.builtVersion = c.geometryVersion;
            c.builtCom = Com;
        }
        buildScratch.Clear();
        shapeScratch.Clear();

        PhysicsWorld.PlaceBody(jb, framePos + Vector3.Transform(Com, frameRot), frameRot);
        SyncedVersion = frame.Version;
        MovedStep = World.StepIndex;
        MaterialDirty = true;
        ApplyMaterial();
        if (Owner is { } rb)
        {
            ApplyMass();
            ApplyMotionType();
            ApplyConstraints();
            if (rb.pendingVelocity != Vector3.Zero) { jb.Velocity += rb.pendingVelocity; rb.pendingVelocity = Vector3.Zero; }
            if (rb.pendingAngularVelocity != Vector3.Zero) { jb.AngularVelocity += rb.pendingAngularVelocity; rb.pendingAngularVelocity = Vector3.Zero; }
            jb.SetActivationState(true);
        }
    }

    public void ApplyMass()
    {
        if (Jitter is null || Owner is null) return;
        // Jitter scales the inertia of the attached shapes to this mass, so the shapes must be
        // added first. A refused mass is logged and Build carries on.
        try { Jitter.SetMassInertia(Owner.Mass); }
        catch (ArgumentException e) { Log.Error($"Rigidbody > can't set the mass of '{Owner.Name}': {e.Message}"); }
    }

    public void ApplyMotionType()
    {
        if (Jitter is null || Owner is null) return;
        var wanted = Owner.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Jitter.MotionType == wanted) return;
        Jitter.MotionType = wanted;
        // a body that starts or stops being pushed meets the kinematic and static shapes around it anew
        for (int i = 0; i < Colliders.Count; i++)
        {
            Colliders[i].RefreshWords();
            World.RefindPairs(Colliders[i]);
        }
        if (wanted == MotionType.Kinematic)
        {
            Jitter.Velocity = JVector.Zero;
            Jitter.AngularVelocity = JVector.Zero;
        }
        Jitter.SetActivationState(true);
    }

    public void ApplyConstraints()
    {
        if (Jitter is null || Owner is null) return;
        var c = Owner.Constraints;
        // Starts with all six axes free and takes away each frozen one; FreezeRotation, for
        // example, leaves just the three linear axes.
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        if (Jitter.AllowedMotion != axes) Jitter.AllowedMotion = axes;
    }

    /// <summary>Friction and bounce come from the first collider that has a material.</summary>
    public void ApplyMaterial()
    {
        var jb = Jitter;
        if (jb is null) return;
        PhysicMaterial? m = null;
        for (int i = 0; i < Colliders.Count && m is null; i++) m = Colliders[i].Material;
        int version = m?.Version ?? 0;
        if (!MaterialDirty && m == AppliedMaterial && version == AppliedMaterialVersion) return;
        MaterialDirty = false;
        AppliedMaterial = m;
        AppliedMaterialVersion = version;
        jb.Friction = m?.Friction ?? PhysicsWorld.DefaultFriction;
        jb.Restitution = m?.Bounciness ?? 0f;
        NamesFrictionRule = false;
        for (int i = 0; i < Colliders.Count; i++) NamesFrictionRule |= Colliders[i].Material?.NamesARule ?? false;
    }

    /// <summary>World inverse inertia applied to a torque-like vector.</summary>
    public Vector3 InverseInertiaTimes(Vector3 v)
    {
        if (Jitter is null) return Vector3.Zero;
        return JVector.Transform((JVector)v, Jitter.Data.InverseInertiaWorld);
    }

    public Vector3 ClosestPointOnBounds(Vector3 point)
    {
        // Merges the colliders' bounds into one box, so a point in the gap between two colliders
        // can count as inside. With no usable collider the answer is the centre of mass, or the
        // frame's position before the first build.
        bool any = false;
        Bounds b = default;
        foreach (var c in Colliders)
        {
            if (c.rejected) continue;
            var cb = c.ComputeBounds();
            if (!any) { b = cb; any = true; }
            else b.Encapsulate(cb);
        }
        return any ? b.ClosestPoint(point) : (Jitter is { } jb ? jb.Position : Frame.Position);
    }

    /// <summary>Has a collider moved or been scaled relative to the frame since the last build?</summary>
    public bool CollidersChanged()
    {
        var frame = Frame;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            var t = c.Transform;
            if (t.Version == c.syncedVersion) continue;
            // Recorded before the comparison, so an unchanged version skips the work next time. A
            // true result must therefore be acted on at once, since a second call may return
            // false.
            c.syncedVersion = t.Version;
            if (t.LossyScale != c.cachedScale) return true;
            // The frame's own collider has a fixed zero offset, so only its scale can matter.
            if (t == frame) continue;
            var inv = Quaternion.Inverse(frame.Rotation);
            var relPos = Vector3.Transform(t.Position - frame.Position, inv);
            var relRot = inv * t.Rotation;
            // Compares poses relative to the frame, so moving the whole object by 5 units changes
            // nothing here. The squared limit 1e-10 allows a drift of 1e-5 units.
            if (Vector3.DistanceSquared(relPos, c.cachedRelPosition) > 1e-10f) return true;
            if (MathF.Abs(Quaternion.Dot(relRot, c.cachedRelRotation)) < 1f - 1e-7f) return true;
        }
        return false;
    }

    /// <summary>
    /// Accepts the current transforms as already matched without rebuilding, so CollidersChanged
    /// skips them until their versions change again.
    /// </summary>
    public void RecordSyncedVersions()
    {
        SyncedVersion = Frame.Version;
        for (int i = 0; i < Colliders.Count; i++) Colliders[i].syncedVersion = Colliders[i].Transform.Version;
    }
}
