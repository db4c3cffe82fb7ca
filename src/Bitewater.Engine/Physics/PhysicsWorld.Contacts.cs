using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;

namespace Bitewater.Engine;

public sealed partial class PhysicsWorld
{
    enum ContactKind : byte { TriggerEnter, TriggerExit, CollisionEnter }

    struct TriggerPair(Collider a, Collider b, int lastSeen)
    {
        public readonly Collider A = a;
        public readonly Collider B = b;
        /// <summary>
        /// Step index at which the overlap was last reported; CollectTriggerExits compares it with
        /// the current one.
        /// </summary>
        public int LastSeen = lastSeen;
        public bool Entered;
    }

    struct ContactEvent(ContactKind kind, Collider a, Collider b, ulong key)
    {
        public readonly ContactKind Kind = kind;
        public readonly Collider A = a;
        public readonly Collider B = b;
        public readonly ulong Key = key;
        public GameObject? RbObjectA;
        public GameObject? RbObjectB;
        /// <summary>A's velocity relative to B's.</summary>
        public Vector3 RelativeVelocity;
        /// <summary>Points from A toward B.</summary>
        public Vector3 Normal;
        public int PointCount;
        public Vector3 P0, P1, P2, P3;
        /// <summary>The simulation's shape ids of a collision: two contacts of one collider pair (mesh triangles) told apart.</summary>
        public ulong Shape1, Shape2;
    }

    /// <summary>
    /// The simulation finds new pairs in the order of a hash set whose hashing is seeded afresh in every process,
    /// so one step's events come out in a different order from run to run. Sorted by the colliders' ids (given
    /// in creation order by this world) they reach the game in the same order every time; exits come last.
    /// </summary>
    static readonly Comparison<ContactEvent> eventOrder = static (x, y) =>
    {
        int c = (x.Kind == ContactKind.TriggerExit).CompareTo(y.Kind == ContactKind.TriggerExit);
        if (c == 0) c = x.Key.CompareTo(y.Key);
        if (c == 0) c = x.Kind.CompareTo(y.Kind);
        if (c == 0) c = x.Shape1.CompareTo(y.Shape1);
        if (c == 0) c = x.Shape2.CompareTo(y.Shape2);
        return c;
    };

    readonly Dictionary<ulong, TriggerPair> triggerPairs = new(256);
    readonly List<ContactEvent> events = new(256);
    readonly List<ContactEvent> removalEvents = new(32);
    readonly List<ulong> staleKeys = new(32);
    readonly Collision collisionA = new();
    readonly Collision collisionB = new();

    /// <summary>Pairs of colliders that overlap as trigger and other, for tests and diagnostics.</summary>
    public int TriggerOverlapCount => triggerPairs.Count;

    /// <summary>
    /// Sets a contact's friction from the two colliders' materials, their combine rules and the slope of the face they
    /// meet on (the simulation only knows one friction per body, and takes the larger of the two). Runs when the
    /// contact begins, before the solver first uses it, and before each step for a body whose material names a rule.
    /// </summary>
    internal static void CombineFriction(Arbiter arbiter)
    {
        if (arbiter.Body1.Tag is not PhysicsBody p1 || arbiter.Body2.Tag is not PhysicsBody p2) return;
        ref ContactData data = ref arbiter.Handle.Data;
        var ma = p1.FindCollider(data.Key.Key1)?.Material ?? p1.AppliedMaterial;
        var mb = p2.FindCollider(data.Key.Key2)?.Material ?? p2.AppliedMaterial;
        // the usual case, left as the simulation set it
        if (!(ma?.NamesARule ?? false) && !(mb?.NamesARule ?? false)) return;
        data.Friction = PhysicMaterial.CombineFriction(ma, mb, Slope(ref data));
    }

    /// <summary>Degrees from level of the face a contact lies on (0 without contact points).</summary>
    static float Slope(ref ContactData data)
    {
        uint mask = data.UsageMask;
        Vector3 n;
        if ((mask & ContactData.MaskContact0) != 0) n = data.Contact0.Normal;
        else if ((mask & ContactData.MaskContact1) != 0) n = data.Contact1.Normal;
        else if ((mask & ContactData.MaskContact2) != 0) n = data.Contact2.Normal;
        else if ((mask & ContactData.MaskContact3) != 0) n = data.Contact3.Normal;
        else return 0f;
        return MathF.Acos(Math.Clamp(MathF.Abs(n.Y), 0f, 1f)) * (180f / MathF.PI);
    }

    /// <summary>The friction of every contact of a body whose material names a rule, for the coming step.</summary>
    static void RefreshFriction(Jitter2.Dynamics.RigidBody jb)
    {
        foreach (var arbiter in jb.Contacts) CombineFriction(arbiter);
    }

    /// <summary>A new contact between two solid colliders: taken before the solver runs, at the moment of impact.</summary>
    internal void RecordCollision(Arbiter arbiter)
    {
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        if (b1.Tag is not PhysicsBody p1 || b2.Tag is not PhysicsBody p2) return;
        ref ContactData data = ref arbiter.Handle.Data;
        var ca = p1.FindCollider(data.Key.Key1);
        var cb = p2.FindCollider(data.Key.Key2);
        if (ca is null || cb is null) return;
        var e = new ContactEvent(ContactKind.CollisionEnter, ca, cb, PairKey(ca, cb))
        {
            RelativeVelocity = (Vector3)b1.Velocity - (Vector3)b2.Velocity,
            Shape1 = data.Key.Key1,
            Shape2 = data.Key.Key2,
        };
        Vector3 pos1 = b1.Position;
        uint mask = data.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) AddPoint(ref e, pos1 + (Vector3)data.Contact0.RelativePosition1, data.Contact0.Normal);
        if ((mask & ContactData.MaskContact1) != 0) AddPoint(ref e, pos1 + (Vector3)data.Contact1.RelativePosition1, data.Contact1.Normal);
        if ((mask & ContactData.MaskContact2) != 0) AddPoint(ref e, pos1 + (Vector3)data.Contact2.RelativePosition1, data.Contact2.Normal);
        if ((mask & ContactData.MaskContact3) != 0) AddPoint(ref e, pos1 + (Vector3)data.Contact3.RelativePosition1, data.Contact3.Normal);
        events.Add(e);
    }

    static void AddPoint(ref ContactEvent e, Vector3 p, Vector3 normal)
    {
        // The first point's normal stands for the whole contact; SendCollision gives it to every
        // point.
        if (e.PointCount == 0) e.Normal = normal;
        switch (e.PointCount++)
        {
            case 0: e.P0 = p; break;
            case 1: e.P1 = p; break;
            case 2: e.P2 = p; break;
            default: e.P3 = p; break;
        }
    }

    /// <summary>
    /// Pairs not seen in this step have parted, unless both sides rested during the pair search: the simulation
    /// stops reporting pairs of sleeping and static bodies, which still overlap.
    /// </summary>
    void CollectTriggerExits()
    {
        staleKeys.Clear();
        foreach (var (key, pair) in triggerPairs)
        {
            if (pair.LastSeen == StepIndex) continue;
            // A pair last seen in step 41 is kept in step 42 if both sides rest, but ends if
            // either one is awake or was just moved.
            if (Resting(pair.A) && Resting(pair.B)) continue;
            staleKeys.Add(key);
        }
        foreach (var key in staleKeys)
        {
            triggerPairs.Remove(key, out var pair);
            // A pair that never entered goes without an exit; an enter event still queued for it
            // finds no pair in DispatchEvents and is skipped.
            if (pair.Entered) events.Add(new ContactEvent(ContactKind.TriggerExit, pair.A, pair.B, key));
        }
        staleKeys.Clear();
    }

    bool Resting(Collider c)
    {
        var body = c.body;
        // Being placed in this step counts as movement even for a static body, so a static
        // collider that was moved away can end its overlaps.
        if (body is null || body.MovedStep == StepIndex) return false;
        return body.IsStatic || !body.ActiveAtDetect;
    }

    void DispatchEvents()
    {
        if (events.Count > 1) events.Sort(eventOrder);
        // callbacks may switch objects off, which removes pairs and sends exits of their own
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case ContactKind.TriggerEnter:
                {
                    if (!triggerPairs.TryGetValue(e.Key, out var pair) || pair.Entered) break;
                    pair.Entered = true;
                    triggerPairs[e.Key] = pair;
                    var ra = e.A.body?.Owner?.GameObject;
                    var rbB = e.B.body?.Owner?.GameObject;
                    SendTrigger(e.A, ra, e.B, true);
                    SendTrigger(e.B, rbB, e.A, true);
                    break;
                }
                case ContactKind.TriggerExit:
                    SendTrigger(e.A, e.A.body?.Owner?.GameObject, e.B, false);
                    SendTrigger(e.B, e.B.body?.Owner?.GameObject, e.A, false);
                    break;
                default:
                    if (!e.A.registered || !e.B.registered) break;
                    SendCollision(e, true);
                    if (!e.A.registered || !e.B.registered) break;
                    SendCollision(e, false);
                    break;
            }
        }
        events.Clear();
    }

    /// <summary>A collider that stops taking part ends its trigger overlaps now, while its object still exists.</summary>
    void SendExitsFor(Collider c, GameObject? rbObject)
    {
        if (triggerPairs.Count == 0) return;
        int start = removalEvents.Count;
        foreach (var (key, pair) in triggerPairs)
        {
            if (pair.A != c && pair.B != c) continue;
            if (pair.Entered)
            {
                var e = new ContactEvent(ContactKind.TriggerExit, pair.A, pair.B, key);
                if (pair.A == c) e.RbObjectA = rbObject; else e.RbObjectB = rbObject;
                removalEvents.Add(e);
            }
            staleKeys.Add(key);
        }
        foreach (var key in staleKeys) triggerPairs.Remove(key);
        staleKeys.Clear();
        int end = removalEvents.Count;
        if (end - start > 1) CollectionsMarshal.AsSpan(removalEvents).Slice(start, end - start).Sort(eventOrder);
        // nested removals append after 'end' and take their own entries back off
        for (int i = start; i < end; i++)
        {
            var e = removalEvents[i];
            SendTrigger(e.A, e.A == c ? e.RbObjectA : e.A.body?.Owner?.GameObject, e.B, false);
            SendTrigger(e.B, e.B == c ? e.RbObjectB : e.B.body?.Owner?.GameObject, e.A, false);
        }
        removalEvents.RemoveRange(start, removalEvents.Count - start);
    }

    static void SendTrigger(Collider self, GameObject? rbObject, Collider other, bool enter)
    {
        var go = self.GameObject;
        CallTrigger(go, other, enter);
        // The Rigidbody's object is called as well, unless it is the collider's own, which would
        // hear the event twice.
        if (rbObject is not null && rbObject != go) CallTrigger(rbObject, other, enter);
    }

    static void CallTrigger(GameObject go, Collider other, bool enter)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Count and state are read on every turn, so a behaviour destroyed by an earlier
            // callback is passed over.
            if (comps[i] is not Behaviour b || !b.awoken || b.IsDestroyed) continue;
            // Caught per behaviour, so one failing callback does not keep the others from being
            // called.
            try
            {
                if (enter) b.OnTriggerEnter(other);
                else b.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{b.GetType().Name} > {(enter ? "OnTriggerEnter" : "OnTriggerExit")} failed on '{b.Name}'");
            }
        }
    }

    void SendCollision(in ContactEvent e, bool toA)
    {
        var self = toA ? e.A : e.B;
        var other = toA ? e.B : e.A;
        var c = toA ? collisionA : collisionB;
        // Stored as A minus B and negated for B: if A hits a still B at (5, 0, 0), A receives (5,
        // 0, 0) and B receives (-5, 0, 0). Set also clears the contacts left from the last use.
        c.Set(other, toA ? e.RelativeVelocity : -e.RelativeVelocity);
        // the normal points from the other collider toward the receiver
        var n = toA ? -e.Normal : e.Normal;
        if (e.PointCount > 0) c.AddContact(new ContactPoint(e.P0, n));
        if (e.PointCount > 1) c.AddContact(new ContactPoint(e.P1, n));
        if (e.PointCount > 2) c.AddContact(new ContactPoint(e.P2, n));
        if (e.PointCount > 3) c.AddContact(new ContactPoint(e.P3, n));
        var go = self.GameObject;
        CallCollision(go, c);
        // Read after the first calls, so it reflects any change they made to the collider's body.
        var rbObject = self.body?.Owner?.GameObject;
        if (rbObject is not null && rbObject != go) CallCollision(rbObject, c);
    }

    static void CallCollision(GameObject go, Collision collision)
    {
        // All receivers on this object get the same Collision instance, filled once by
        // SendCollision.
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.awoken || b.IsDestroyed) continue;
            try { b.OnCollisionEnter(collision); }
            catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name} > OnCollisionEnter failed on '{b.Name}'"); }
        }
    }
}
