using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Bitewater.Engine;

/// <summary>
/// The physics service of a host: one simulation world, stepped once per fixed step (single-threaded, so runs
/// repeat exactly), followed by the contact callbacks. Components reach it through <see cref="Physics"/>.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    internal const float DefaultFriction = 0.6f;

    readonly World world = new();
    readonly List<PhysicsBody> bodies = new();
    /// <summary>
    /// Holds bodies that have a Rigidbody as Owner, which is why the step loops may use Owner
    /// without a null check; staticBodies holds the ones without.
    /// </summary>
    readonly List<PhysicsBody> staticBodies = new();
    readonly List<PhysicsBody> buildQueue = new();
    /// <summary>
    /// Shared by AddRigidbody and RemoveRigidbody, so nothing called from their loops may use it.
    /// </summary>
    readonly List<Collider> colliderScratch = new();
    /// <summary>
    /// Bit b of entry a means that layers a and b ignore each other. The table is kept symmetric,
    /// so FilterPair looks up one direction only.
    /// </summary>
    readonly uint[] ignoredLayers = new uint[Layers.Count];
    Vector3 gravity = new(0f, -9.81f, 0f);
    int nextColliderId;
    bool disposed;

    public PhysicsWorld()
    {
        world.BroadPhaseFilter = new PairFilter(this);
        treeFilter = TreeFilter;
        world.DynamicTree.Filter = treeFilter;
        world.AllowDeactivation = true;
        // contacts and constraints solved in a repeatable order: even single-threaded, the regular solve gives
        // two processes slightly different runs from one seed and one input (bench physics reports the cost)
        world.SolveMode = SolveMode.Deterministic;
        rayPre = RayPreFilter;
        rayPost = RayPostFilter;
    }

    /// <summary>Runs after the other systems' fixed-step work.</summary>
    public override int Order => 100;

    internal World Jitter => world;

    /// <summary>Counts the fixed steps taken; stamps what happened in which step.</summary>
    internal int StepIndex { get; private set; }

    /// <summary>Time spent inside Jitter2's steps, our callbacks included, in <see cref="System.Diagnostics.Stopwatch"/> ticks (benchmarks set it against the frame).</summary>
    public long SolverTicks { get; private set; }

    /// <summary>
    /// Times our own callbacks inside the step (the pair filter, new contacts) into <see cref="CallbackTicks"/>, so that
    /// a benchmark can tell Jitter2's work from ours. Off in the game: two clock reads a pair are not free.
    /// </summary>
    public bool TimeCallbacks { get; set; }

    /// <summary>With <see cref="TimeCallbacks"/>: ticks spent in our callbacks during steps, and how many calls.</summary>
    public long CallbackTicks { get; private set; }
    public long CallbackCalls { get; private set; }

    /// <summary>Bodies (re)built and taken out of the simulation so far (benchmarks tell spikes by them).</summary>
    public long BodiesBuilt { get; private set; }
    public long BodiesRemoved { get; private set; }

    /// <summary>Jitter2's own share of <see cref="SolverTicks"/> (all of it unless <see cref="TimeCallbacks"/> is on).</summary>
    public long LibraryTicks => SolverTicks - CallbackTicks;

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            if (!MathUtil.IsFinite(value)) { Log.Error("Physics > ignored a non-finite gravity"); return; }
            gravity = value;
        }
    }

    /// <summary>Bodies in the simulation itself, those kept for switched-off components included (tests).</summary>
    internal int SimulationBodyCount => world.RigidBodies.Count;

    /// <summary>Number of bodies with a <see cref="Rigidbody"/>, and of static colliders.</summary>
    public int RigidbodyCount => bodies.Count;
    public int StaticColliderCount => staticBodies.Count;

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= Layers.Count || (uint)b >= Layers.Count)
        {
            Log.Error($"Physics > no layer pair ({a}, {b}); layers are 0 to {Layers.Count - 1}");
            return;
        }
        if (GetIgnoreLayerCollision(a, b) == ignore) return;
        if (ignore) { ignoredLayers[a] |= 1u << b; ignoredLayers[b] |= 1u << a; }
        else { ignoredLayers[a] &= ~(1u << b); ignoredLayers[b] &= ~(1u << a); }
        // pairs the broad phase turned away under the old rule are looked for again: setting the filter rebuilds them
        if (!disposed) world.DynamicTree.Filter = treeFilter;
    }

    readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> treeFilter;

    /// <summary>A collider's layer or its body's motion changed: its shapes' pairs are looked for again.</summary>
    internal void RefindPairs(Collider c)
    {
        if (disposed) return;
        for (int i = 0; i < c.shapes.Count; i++)
            if (c.shapes[i].RigidBody is not null) world.DynamicTree.Update(c.shapes[i]);
    }

    public bool GetIgnoreLayerCollision(int a, int b) =>
        (uint)a < Layers.Count && (uint)b < Layers.Count && (ignoredLayers[a] & (1u << b)) != 0;

    /// <summary>
    /// Returns null without a current host, silently, or without this system, with one logged
    /// error; callers must allow for null.
    /// </summary>
    internal static PhysicsWorld? Find()
    {
        var host = GameHost.Current;
        if (host is null) return null;
        var w = host.GetSystem<PhysicsWorld>();
        if (w is null) WarnMissing();
        return w;
    }

    static void WarnMissing()
    {
        if (GameHost.Current is not { } host || !host.Services.FirstTime("Physics > no PhysicsWorld")) return;
        Log.Error("Physics > the host has no PhysicsWorld system; colliders and bodies do nothing");
    }

    // ---- membership ----

    internal static Rigidbody? FindAttachedRigidbody(Collider c)
    {
        // Starts at the collider's own object, so a Rigidbody there wins over one on a parent. A
        // destroyed one is passed over and the walk goes on upwards.
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    internal void AddCollider(Collider c)
    {
        if (c.registered || disposed) return;
        c.registered = true;
        // Ids start at 1 because 0 means none given yet. A collider keeps its id when removed and
        // added again.
        if (c.id == 0) c.id = ++nextColliderId;
        Attach(c);
    }

    void Attach(Collider c)
    {
        var rb = FindAttachedRigidbody(c);
        if (c.AlwaysStatic && rb is not null)
        {
            Log.Warning($"{c.GetType().Name} > '{c.Name}' stays static although it sits under the Rigidbody of '{rb.Name}'");
            rb = null;
        }
        PhysicsBody body;
        if (rb?.body is { } owned) body = owned;
        // PERF: its Rigidbody comes on later in this same switch-on (it sits after the collider on the object) and
        // takes the collider then; a static body made now would be thrown away at once
        else if (rb is not null && !rb.enabledCalled && rb.WantsEnabled && !disposed) return;
        else
        {
            body = TakeWrapper(ref c.parkedWrapper, null) ?? new PhysicsBody(this, null);
            staticBodies.Add(body);
        }
        body.Colliders.Add(c);
        c.body = body;
        body.MarkDirty();
    }

    /// <summary>Takes a collider out of its body; without <paramref name="keepBody"/> an emptied static body goes too.</summary>
    void Detach(Collider c, bool switchedOff = false)
    {
        var body = c.body;
        if (body is null) return;
        body.RemoveShapesOf(c);
        body.Colliders.Remove(c);
        c.body = null;
        if (body.IsStatic)
        {
            staticBodies.Remove(body);
            DestroyBody(body, switchedOff ? c : null);
        }
        else body.MarkDirty();
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.registered) return;
        var rbObject = c.body?.Owner?.GameObject;
        Detach(c, switchedOff: true);
        c.registered = false;
        if (!disposed) SendExitsFor(c, rbObject);
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.body is not null || disposed) return;
        var body = TakeWrapper(ref rb.parkedWrapper, rb) ?? new PhysicsBody(this, rb);
        rb.body = body;
        bodies.Add(body);
        // colliders already on, here or below, that belong to this body now
        colliderScratch.Clear();
        rb.GameObject.GetComponentsInChildren(colliderScratch);
        foreach (var c in colliderScratch)
        {
            if (!c.registered || c.AlwaysStatic || c.body == body || FindAttachedRigidbody(c) != rb) continue;
            Detach(c);
            body.Colliders.Add(c);
            c.body = body;
        }
        colliderScratch.Clear();
        body.MarkDirty();
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var body = rb.body;
        if (body is null) return;
        rb.body = null;
        bodies.Remove(body);
        colliderScratch.Clear();
        colliderScratch.AddRange(body.Colliders);
        foreach (var c in colliderScratch) body.RemoveShapesOf(c);
        body.Colliders.Clear();
        DestroyBody(body, rb);
        rb.pendingVelocity = rb.pendingAngularVelocity = Vector3.Zero;
        rb.ClearAccumulators();
        // colliders that stay on fall to the next body up, or become static
        foreach (var c in colliderScratch)
        {
            c.body = null;
            if (c.registered) Attach(c);
        }
        colliderScratch.Clear();
    }

    /// <summary>
    /// Takes a body out of the simulation. One whose component only switched off (<paramref name="switchedOff"/>: a
    /// pooled object put away) keeps its simulation body, static and shapeless, for when that same component comes
    /// back. PERF: taking a body out of Jitter2 and making another was most of the frames that spiked. Only the same
    /// component takes it back, so a run does not depend on what an earlier scene left behind.
    /// </summary>
    void DestroyBody(PhysicsBody body, Component? switchedOff = null)
    {
        buildQueue.Remove(body);
        body.Dirty = false;
        if (body.Jitter is not { } jb || disposed) return;
        body.ReleaseJitter();
        body.Jitter = null;
        BodiesRemoved++;
        if (switchedOff is not null && jb.Shapes.Count == 0)
        {
            KeepJointsOf(body);
            if (jb.MotionType != MotionType.Static)
            {
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                jb.MotionType = MotionType.Static;
            }
            if (switchedOff is Rigidbody rb) { ReleaseParked(rb); rb.parked = jb; rb.parkedWrapper = body; }
            else if (switchedOff is Collider c) { ReleaseParked(c); c.parked = jb; c.parkedWrapper = body; }
            return;
        }
        DropJointsOf(body);
        world.Remove(jb);
    }

    /// <summary>The simulation body a switched-off component kept, taken back (null if it kept none).</summary>
    internal RigidBody? TakeParked(PhysicsBody body)
    {
        RigidBody? jb;
        if (body.Owner is { } rb) { jb = rb.parked; rb.parked = null; }
        else if (body.Colliders.Count == 1) { jb = body.Colliders[0].parked; body.Colliders[0].parked = null; }
        else jb = null;
        return jb;
    }

    /// <summary>The wrapper a switched-off component kept with its body, made as new (null if none, or another world's).</summary>
    PhysicsBody? TakeWrapper(ref PhysicsBody? kept, Rigidbody? owner)
    {
        var body = kept;
        kept = null;
        return body is not null && body.World == this && body.Owner == owner ? body.Renew() : null;
    }

    /// <summary>A component that kept a simulation body is destroyed: the body goes.</summary>
    internal void ReleaseParked(Component owner)
    {
        RigidBody? jb = null;
        if (owner is Rigidbody rb) { jb = rb.parked; rb.parked = null; rb.parkedWrapper = null; }
        else if (owner is Collider c) { jb = c.parked; c.parked = null; c.parkedWrapper = null; }
        if (jb is not null && !disposed) world.Remove(jb);
    }

    internal void QueueBuild(PhysicsBody body) => buildQueue.Add(body);

    /// <summary>Builds what is waiting (bodies, joints) without stepping, for objects made ahead of play.</summary>
    internal void Prepare()
    {
        if (disposed) return;
        Flush();
        ConnectJoints();
    }

    /// <summary>Builds the bodies whose colliders changed, so that steps and queries see them.</summary>
    internal void Flush()
    {
        if (buildQueue.Count == 0) return;
        for (int i = 0; i < buildQueue.Count; i++)
        {
            var b = buildQueue[i];
            if (!b.Dirty) continue;
            BodiesBuilt++;
            try { b.Build(); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                Log.Exception(e, $"Physics > could not build the body of '{(b.Owner?.Name ?? b.Colliders[0].Name)}'");
            }
        }
        buildQueue.Clear();
    }

    // ---- the step ----

    protected internal override void FixedStep(float dt)
    {
        if (disposed || !float.IsFinite(dt) || dt <= 0f) return;
        StepIndex++;
        Flush();
        PrepareBodies(dt);
        PrepareStatics();
        ConnectJoints();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        world.Step(dt, false);
        SolverTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        FinishBodies();
        CollectTriggerExits();
        DispatchEvents();
    }

    /// <summary>Pushes transform changes made by game code to the simulation.</summary>
    public void SyncTransforms()
    {
        // New bodies need their simulation body first, as SyncBody returns at once without one.
        // Bodies that SyncBody marks dirty are built by the Flush that ends PrepareStatics.
        Flush();
        for (int i = 0; i < bodies.Count; i++) SyncBody(bodies[i]);
        PrepareStatics();
        Flush();
    }

    void SyncBody(PhysicsBody body, bool beforeStep = false)
    {
        if (body.Jitter is not { } jb) return;
        var t = body.Frame;
        bool moved = t.Version != body.SyncedVersion;
        if (body.CollidersChanged()) { body.MarkDirty(); return; }
        if (!moved) return;
        var rot = t.Rotation;
        var pos = t.Position + Vector3.Transform(body.Com, rot);
        // PERF: an awake kinematic body moved by game code (walkers on their paths) takes its new pose as
        // data; the step about to run refits its proxy in the broad phase, where a setter would take it out
        // of the tree and put it back, pairs and all, every step
        if (beforeStep && jb.IsActive && jb.MotionType == MotionType.Kinematic) PlaceBeforeStep(jb, pos, rot);
        else PlaceBody(jb, pos, rot);
        body.SyncedVersion = t.Version;
        body.MovedStep = StepIndex;
    }

    /// <summary>What the pose setters do besides the broad phase: contacts rebuilt, the body kept awake.</summary>
    void PlaceBeforeStep(RigidBody jb, Vector3 position, Quaternion rotation)
    {
        ref var data = ref jb.Data;
        data.Position = position;
        data.Orientation = rotation;
        jb.ClearContactCache();
        jb.SetActivationState(true);
    }

    /// <summary>
    /// Moves a body to a pose with one update of the broad phase: each of Jitter2's pose setters updates it on
    /// its own, so the position goes into the body data and only the orientation goes through its setter.
    /// </summary>
    internal static void PlaceBody(RigidBody jb, Vector3 position, Quaternion rotation)
    {
        jb.Data.Position = position;
        jb.Orientation = rotation;
    }

    void PrepareBodies(float dt)
    {
        for (int i = 0; i < bodies.Count; i++) SyncBody(bodies[i], beforeStep: true);
        Flush();
        var g = gravity;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            var rb = body.Owner!;
            var jb = body.Jitter;
            if (jb is null) { rb.ClearAccumulators(); continue; }
            body.ActiveAtDetect = jb.IsActive;
            body.ApplyMaterial();
            if (body.NamesFrictionRule && body.ActiveAtDetect) RefreshFriction(jb);
            if (rb.Drag != body.DampDrag || rb.AngularDrag != body.DampAngularDrag || dt != body.DampDt)
            {
                body.DampDrag = rb.Drag;
                body.DampAngularDrag = rb.AngularDrag;
                body.DampDt = dt;
                jb.Damping = (1f - MathF.Exp(-rb.Drag * dt), 1f - MathF.Exp(-rb.AngularDrag * dt));
            }

            Vector3 move = Vector3.Zero, turn = Vector3.Zero;
            if (rb.hasMovePosition || rb.hasMoveRotation) MoveVelocities(body, jb, dt, out move, out turn);
            body.AppliedMove = move;
            body.AppliedTurn = turn;

            if (rb.IsKinematic)
            {
                if ((Vector3)jb.Velocity != move) jb.Velocity = move;
                if ((Vector3)jb.AngularVelocity != turn) jb.AngularVelocity = turn;
                if (rb.wakeRequested && !body.ActiveAtDetect) jb.SetActivationState(true);
                rb.ClearAccumulators();
                continue;
            }

            bool wake = rb.wakeRequested;
            if (!body.ActiveAtDetect && !wake) continue;
            Vector3 v = jb.Velocity;
            v += (rb.force / rb.Mass + rb.acceleration) * dt + move;
            if (rb.UseGravity) v += g * dt;
            Vector3 w = jb.AngularVelocity;
            if (rb.torque != Vector3.Zero) w += body.InverseInertiaTimes(rb.torque) * dt;
            w += rb.angularAcceleration * dt + turn;
            // written straight into the body data: the setters would count gravity as motion and keep the body awake
            ref var data = ref jb.Data;
            var allowed = data.AllowedMotion;
            data.Velocity = Restrict(v, allowed, MotionAxes.LinearX, MotionAxes.LinearY, MotionAxes.LinearZ);
            data.AngularVelocity = Restrict(w, allowed, MotionAxes.AngularX, MotionAxes.AngularY, MotionAxes.AngularZ);
            if (wake && !body.ActiveAtDetect) jb.SetActivationState(true);
            rb.ClearAccumulators();
        }
    }

    /// <summary>
    /// Works on world axes: with only the Y flag missing, (1, 2, 3) becomes (1, 0, 3).
    /// </summary>
    static Vector3 Restrict(Vector3 v, MotionAxes allowed, MotionAxes x, MotionAxes y, MotionAxes z)
    {
        if (allowed == MotionAxes.All) return v;
        if ((allowed & x) == 0) v.X = 0f;
        if ((allowed & y) == 0) v.Y = 0f;
        if ((allowed & z) == 0) v.Z = 0f;
        return v;
    }

    /// <summary>The velocities that carry the body to its move targets within one step.</summary>
    static void MoveVelocities(PhysicsBody body, RigidBody jb, float dt, out Vector3 move, out Vector3 turn)
    {
        var rb = body.Owner!;
        Quaternion current = jb.Orientation;
        var targetRot = rb.hasMoveRotation ? rb.moveRotation : current;
        turn = Vector3.Zero;
        if (rb.hasMoveRotation)
        {
            // The world-space turn that leads from current to target. A quaternion and its
            // negative are the same rotation, so a positive W picks the shorter way: 270 degrees
            // becomes 90 the other way.
            var delta = Quaternion.Normalize(targetRot * Quaternion.Inverse(current));
            if (delta.W < 0f) delta = -delta;
            float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
            if (sinHalf > 1e-7f)
            {
                // Dividing by sinHalf gives the unit axis; the check above keeps that from being a
                // division by almost zero. A quarter turn has sinHalf and W of 0.707, so the angle
                // is 1.571, and at dt 0.02 the speed is 78.5 radians per second.
                float angle = 2f * MathF.Atan2(sinHalf, delta.W);
                turn = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
            }
        }
        move = Vector3.Zero;
        if (rb.hasMovePosition)
        {
            // The requested position is the frame's origin, so the centre of mass is aimed at
            // using the rotation the body will have at the end of the step.
            var targetCom = rb.movePosition + Vector3.Transform(body.Com, targetRot);
            move = (targetCom - (Vector3)jb.Position) / dt;
        }
        else if (rb.hasMoveRotation && body.Com != Vector3.Zero)
        {
            // turning about the frame's origin, not the centre of mass
            var origin = (Vector3)jb.Position - Vector3.Transform(body.Com, current);
            // With the origin at zero, Com (1, 0, 0) and a quarter turn about Y, the centre goes
            // to (0, 0, -1), so the move is (-1, 0, -1) / dt.
            move = (origin + Vector3.Transform(body.Com, targetRot) - (Vector3)jb.Position) / dt;
        }
    }

    void PrepareStatics()
    {
        for (int i = 0; i < staticBodies.Count; i++)
        {
            var body = staticBodies[i];
            if (body.Jitter is not { } jb || body.Colliders.Count == 0) continue;
            var t = body.Frame;
            if (t.Version == body.SyncedVersion) continue;
            if (body.CollidersChanged()) { body.MarkDirty(); continue; }
            PlaceBody(jb, t.Position, t.Rotation);
            body.SyncedVersion = t.Version;
            body.MovedStep = StepIndex;
        }
        Flush();
    }

    void FinishBodies()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            var jb = body.Jitter;
            if (jb is null) continue;
            var rb = body.Owner!;
            bool moved = body.AppliedMove != Vector3.Zero || body.AppliedTurn != Vector3.Zero;
            if (moved && !rb.IsKinematic)
            {
                jb.Velocity = Settle(jb.Velocity, body.AppliedMove);
                jb.AngularVelocity = Settle(jb.AngularVelocity, body.AppliedTurn);
            }
            if (!jb.IsActive)
            {
                // fell asleep before the solver ran: drop the gravity given to it for this step
                if (body.ActiveAtDetect)
                {
                    ref var data = ref jb.Data;
                    data.Velocity = JVector.Zero;
                    data.AngularVelocity = JVector.Zero;
                }
                if (!moved && body.MovedStep != StepIndex) continue;
            }
            // a kinematic body without velocities is where it was put: nothing to write back
            else if (rb.IsKinematic && !moved && (Vector3)jb.Velocity == Vector3.Zero && (Vector3)jb.AngularVelocity == Vector3.Zero) continue;
            Vector3 pos = jb.Position;
            Quaternion rot = jb.Orientation;
            if (!MathUtil.IsFinite(pos) || !MathUtil.IsFinite(rot))
            {
                Log.Error($"Physics > the body of '{rb.Name}' left the finite world; it is put back and stopped");
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                var t0 = body.Frame;
                PlaceBody(jb, t0.Position + Vector3.Transform(body.Com, t0.Rotation), t0.Rotation);
                continue;
            }
            rot = Quaternion.Normalize(rot);
            body.Frame.SetPositionAndRotation(pos - Vector3.Transform(body.Com, rot), rot);
            body.RecordSyncedVersions();
        }
    }

    /// <summary>
    /// Takes a move's velocity back out after the step. What the move lost against an obstacle is not turned into a
    /// velocity of its own: the body just stops there. The obstacle's push back lies along its surface's normal, which
    /// need not be the move's line (a wall met at a slant), so it is taken out along its own direction, as far as the
    /// move pressed that way; a push the move cannot account for (a knock from the side) stays.
    /// </summary>
    internal static Vector3 Settle(Vector3 velocity, Vector3 move)
    {
        var rest = velocity - move;
        float length = rest.Length();
        if (length < 1e-9f || move.LengthSquared() < 1e-18f) return rest;
        var dir = rest / length;
        float pressed = -Vector3.Dot(move, dir);
        if (pressed > 0f) rest -= dir * MathF.Min(length, pressed);
        return rest;
    }

    protected internal override void Shutdown()
    {
        if (disposed) return;
        // Set first, so that colliders and bodies removed later skip their calls into the disposed
        // world.
        disposed = true;
        world.Dispose();
    }

    /// <summary>Layers and triggers, before the exact test; the only callback inside the simulation step.</summary>
    sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (!owner.TimeCallbacks) return owner.FilterPair(proxyA, proxyB);
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            bool keep = owner.FilterPair(proxyA, proxyB);
            owner.CountCallback(start);
            return keep;
        }
    }

    internal void CountCallback(long start)
    {
        CallbackTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        CallbackCalls++;
    }

    bool LayersIgnored(uint wa, uint wb) =>
        ((wa | wb) & ShapeWord.NoLayer) == 0 && (ignoredLayers[wa & ShapeWord.LayerMask] & (1u << (int)(wb & ShapeWord.LayerMask))) != 0;

    /// <summary>
    /// The broad phase's own test, when two boxes first overlap: shapes of one body, layers that pass through each
    /// other, and two solids that nothing pushes (static or kinematic) never become a pair. PERF: a pair turned away here costs nothing in later steps, where a pair let through
    /// is kept and filtered again every step; a crowd on ground it ignores made that grow with the square of its size.
    /// </summary>
    bool TreeFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is RigidBodyShape a && proxyB is RigidBodyShape b && a.RigidBody == b.RigidBody) return false;
        uint wa = ShapeWord.Of(proxyA), wb = ShapeWord.Of(proxyB);
        if ((wa & wb & ShapeWord.Ours) == 0) return true;
        // walkers beside walls: kinematic and static solids never touch in the simulation; a trigger still counts,
        // unless both sides are static (a body of water over the sea floor)
        if ((wa & wb & ShapeWord.Static) != 0) return false;
        if ((wa & wb & ShapeWord.Unpushed) != 0 && ((wa | wb) & ShapeWord.Trigger) == 0) return false;
        return !LayersIgnored(wa, wb);
    }

    bool FilterPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // PERF: the common pair is decided from the two shapes' words alone (see ShapeWord); a pair found before its
        // layer changed is still turned away here until the body's rebuild takes it out of the broad phase
        uint wa = ShapeWord.Of(proxyA), wb = ShapeWord.Of(proxyB);
        if ((wa & wb & ShapeWord.Ours) == 0) return true;
        if (LayersIgnored(wa, wb)) return false;
        if (((wa | wb) & (ShapeWord.Trigger | ShapeWord.Jointed)) == 0) return true;
        var ca = ((IOwnedShape)proxyA).Owner;
        var cb = ((IOwnedShape)proxyB).Owner;
        if (!ca.IsTrigger && !cb.IsTrigger) return ca.body is not { } ja || cb.body is not { } jb || !ja.IsJoinedTo(jb);
        // a trigger never collides: record the overlap and stop here
        var ba = ca.body;
        var bb = cb.body;
        if (ba is null || bb is null || (ba.IsStatic && bb.IsStatic)) return false;
        ulong key = PairKey(ca, cb);
        ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(triggerPairs, key);
        bool known = !Unsafe.IsNullRef(ref pair);
        if (known && pair.LastSeen == StepIndex) return false;
        var shapeA = (RigidBodyShape)proxyA;
        var shapeB = (RigidBodyShape)proxyB;
        var rA = shapeA.RigidBody;
        var rB = shapeB.RigidBody;
        bool overlap = StillBoxOverlap(ca, shapeB, rB) ?? StillBoxOverlap(cb, shapeA, rA)
            ?? NarrowPhase.Overlap(shapeA, shapeB, rA.Orientation, rB.Orientation, rA.Position, rB.Position);
        if (!overlap) return false;
        if (known) pair.LastSeen = StepIndex;
        else
        {
            triggerPairs.Add(key, new TriggerPair(ca, cb, StepIndex));
            events.Add(new ContactEvent(ContactKind.TriggerEnter, ca, cb, key));
        }
        return false;
    }

    /// <summary>
    /// Whether a convex shape overlaps <paramref name="box"/>, a static, unturned trigger box (a body of water), when
    /// the shape's exact bounds settle it; null leaves it to the exact test. PERF: everything afloat sits in such a box
    /// every step, mostly well inside it across and along and through its surface up and down: bounds inside the box
    /// on two axes and meeting it on the third mean the shape, being convex and so unbroken between its extremes,
    /// reaches into the box.
    /// </summary>
    static bool? StillBoxOverlap(Collider box, RigidBodyShape other, RigidBody body)
    {
        if (box is not BoxCollider || box.body is not { IsStatic: true } || MathF.Abs(box.Transform.Rotation.W) < 1f - 1e-6f) return null;
        var b = box.ComputeBounds();
        Vector3 bMin = b.Min, bMax = b.Max;
        // the shape's exact extent along each world axis, from its support points
        Quaternion q = body.Orientation;
        Vector3 p = body.Position;
        var toLocal = Quaternion.Conjugate(q);
        int inside = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            var e = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
            JVector d = Vector3.Transform(e, toLocal), nd = -d;
            other.SupportMap(in d, out JVector hi);
            other.SupportMap(in nd, out JVector lo);
            float max = Component(p, axis) + Vector3.Dot(d, hi), min = Component(p, axis) + Vector3.Dot(d, lo);
            float boxMin = Component(bMin, axis), boxMax = Component(bMax, axis);
            if (max < boxMin || min > boxMax) return false;
            if (min >= boxMin && max <= boxMax) inside++;
        }
        return inside >= 2 ? true : null;
    }

    /// <summary>Puts <paramref name="other"/>'s body at a pose and answers the still-box shortcut beside the exact test (tests).</summary>
    internal static (bool? shortcut, bool exact) CompareStillBox(BoxCollider box, Collider other, Vector3 position, Quaternion rotation)
    {
        var body = other.body!.Jitter!;
        PlaceBody(body, position, rotation);
        var shape = other.shapes[0];
        var water = box.shapes[0];
        var still = water.RigidBody;
        return (StillBoxOverlap(box, shape, body), NarrowPhase.Overlap(water, shape, still.Orientation, body.Orientation, still.Position, body.Position));
    }

    static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    static ulong PairKey(Collider a, Collider b)
    {
        // The smaller id goes into the upper half, so the order of the arguments does not matter:
        // ids 7 and 3 give (3 << 32) | 7 either way.
        uint x = (uint)a.id, y = (uint)b.id;
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }
}
