/*
 * Applies animation clips to an object: PoseMixer turns channel samples into transform values, and
 * EventDispatcher calls the methods that clip events name. The mixer runs in rounds: Begin clears
 * the sums, each Add puts in one weighted clip, and Apply divides the sums by their weight, writes
 * the transforms and then runs the clips' pose functions. Bind links a clip's channels to entries
 * in the shared target list, so clips that animate the same property add into one entry. The
 * dispatcher works on its own: FireRange picks the events a time step has passed and Fire finds
 * matching methods by reflection, through a cache that all dispatchers share.
 */
using System.Numerics;
using System.Reflection;

namespace Bitewater.Engine;

/// <summary>
/// Blends the poses of several clips onto one object's transforms. Each animated (transform, property)
/// keeps the value it had when first bound as its rest value: weights below 1 blend towards it, and a
/// property that no clip poses any more goes back to it.
/// </summary>
internal sealed class PoseMixer(Transform root, string owner)
{
    /// <summary>
    /// A mutable struct kept in a list, so the code edits entries through span references; a change
    /// to an entry read from the list indexer would be lost on a copy.
    /// </summary>
    struct Target
    {
        public Transform Transform;
        public AnimatedProperty Property;
        public Vector3 RestVector;
        public Quaternion RestRotation;
        public Vector3 SumVector;
        public Quaternion SumRotation;
        /// <summary>
        /// Sum of the weights added this round. It may exceed 1, in which case the result is a
        /// plain weighted average with no share of the rest value.
        /// </summary>
        public float Weight;
        /// <summary>
        /// Not cleared by Begin: Apply needs it to see that a property was posed last round and is
        /// not now.
        /// </summary>
        public bool WasPosed;
    }

    struct PendingPose
    {
        public AnimationClip Clip;
        public float Time, Weight;
    }

    readonly List<Target> targets = new();
    /// <summary>
    /// Maps channel index to target index, with -1 for a path that was not found. Targets are never
    /// removed, because that would shift the indices stored here.
    /// </summary>
    readonly Dictionary<AnimationClip, int[]> bindings = new(ReferenceEqualityComparer.Instance);
    PendingPose[] pending = new PendingPose[4];
    int pendingCount;

    /// <summary>
    /// Runs once per clip, so a path that is missing now stays unbound even if the child is added
    /// later. Rest values are read here, from whatever the transforms hold at this moment.
    /// </summary>
    public void Bind(AnimationClip clip)
    {
        if (bindings.ContainsKey(clip)) return;
        var channels = clip.Channels;
        var map = new int[channels.Count];
        for (int i = 0; i < channels.Count; i++)
        {
            var ch = channels[i];
            var t = FindPath(root, ch.Path);
            if (t is null)
            {
                Log.Warning($"Animation > '{owner}': clip '{clip.Name}' poses '{ch.Path}', which is not found under the object");
                map[i] = -1;
                continue;
            }
            map[i] = TargetIndex(t, ch.Property);
        }
        bindings[clip] = map;
    }

    /// <summary>
    /// Returning the existing entry matters beyond sharing sums: a clip bound while another one is
    /// posing the property must not take that posed value as its rest value.
    /// </summary>
    int TargetIndex(Transform t, AnimatedProperty p)
    {
        for (int i = 0; i < targets.Count; i++)
            if (targets[i].Transform == t && targets[i].Property == p) return i;
        targets.Add(new Target
        {
            Transform = t,
            Property = p,
            RestVector = p == AnimatedProperty.Scale ? t.LocalScale : t.LocalPosition,
            RestRotation = t.LocalRotation,
        });
        return targets.Count - 1;
    }

    static Transform? FindPath(Transform root, string path)
    {
        if (path.Length == 0) return root;
        var t = root;
        int start = 0;
        // The <= lets a path ending in a slash take one more step: "Body/" then looks for a child
        // with an empty name under Body, instead of stopping at Body.
        while (t is not null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var name = path.AsSpan(start, end - start);
            Transform? next = null;
            for (int i = 0; i < t.ChildCount; i++)
                if (name.SequenceEqual(t.GetChild(i).GameObject.Name)) { next = t.GetChild(i); break; }
            t = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return t;
    }

    public void Begin()
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(targets);
        for (int i = 0; i < span.Length; i++)
        {
            span[i].SumVector = Vector3.Zero;
            // All zeros, not the identity rotation, which would count as an extra sample in the
            // sum.
            span[i].SumRotation = default;
            span[i].Weight = 0f;
        }
        pendingCount = 0;
    }

    /// <summary>Adds a clip sampled at a normalised time (0..1) with a blend weight.</summary>
    public void Add(AnimationClip clip, float normalizedTime, float weight)
    {
        if (weight <= 0f) return;
        if (!bindings.TryGetValue(clip, out var map)) { Bind(clip); map = bindings[clip]; }
        var channels = clip.Channels;
        // Taken after Bind, which can grow the list and move its storage; an earlier span would
        // write to the old array.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(targets);
        for (int i = 0; i < map.Length; i++)
        {
            int ti = map[i];
            if (ti < 0) continue;
            ref var tg = ref span[ti];
            var ch = channels[i];
            if (ch.Property == AnimatedProperty.Rotation)
            {
                var q = ch.SampleRotation(normalizedTime);
                // keep all samples in one hemisphere so the weighted sum does not cancel out
                if (tg.Weight > 0f && Quaternion.Dot(tg.SumRotation, q) < 0f) q = -q;
                tg.SumRotation += q * weight;
            }
            else tg.SumVector += ch.SampleVector(normalizedTime) * weight;
            // Raised after the hemisphere check, so the first rotation sample is taken as it is
            // and later ones are aligned to the sum.
            tg.Weight += weight;
        }
        if (clip.PoseFunctions.Count > 0)
        {
            if (pendingCount == pending.Length) Array.Resize(ref pending, pending.Length * 2);
            pending[pendingCount++] = new PendingPose { Clip = clip, Time = normalizedTime, Weight = weight };
        }
    }

    public void Apply()
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(targets);
        for (int i = 0; i < span.Length; i++)
        {
            ref var tg = ref span[i];
            var t = tg.Transform;
            // Destroyed transforms are skipped but keep their entry, since bindings refer to it by
            // index.
            if (t.IsDestroyed) continue;
            if (tg.Weight <= 0f)
            {
                // Restores only in the first round without a pose; after that the property is left
                // alone, so other code can set it.
                if (tg.WasPosed) Restore(ref tg);
                tg.WasPosed = false;
                continue;
            }
            tg.WasPosed = true;
            float w = tg.Weight;
            if (tg.Property == AnimatedProperty.Rotation)
            {
                // Normalising removes the length the weights gave the sum; the total weight comes
                // back in as the Slerp amount.
                var q = Quaternion.Normalize(tg.SumRotation);
                if (w < 1f) q = Quaternion.Slerp(tg.RestRotation, q, w);
                t.LocalRotation = q;
            }
            else
            {
                // Positions 2 and 4 at weight 0.25 each sum to 1.5; divided by 0.5 that is 3, and
                // with a rest value of 0 the Lerp gives 1.5.
                var v = tg.SumVector / w;
                if (w < 1f) v = Vector3.Lerp(tg.RestVector, v, w);
                if (tg.Property == AnimatedProperty.Position) t.LocalPosition = v;
                else t.LocalScale = v;
            }
        }
        // Pose functions run after all channels are written, in the order the clips were added, so
        // they can read or override the blended pose. Transforms changed only by them have no rest
        // value here and are not restored.
        for (int i = 0; i < pendingCount; i++)
        {
            var p = pending[i];
            var fns = p.Clip.PoseFunctions;
            for (int f = 0; f < fns.Count; f++)
            {
                try { fns[f](root, p.Time, p.Weight); }
                catch (Exception e) { Log.Exception(e, $"Animation > pose function of clip '{p.Clip.Name}' on '{owner}' failed"); }
            }
            // Drops the reference, as the array is reused and would otherwise keep the clip alive.
            pending[i].Clip = null!;
        }
        pendingCount = 0;
    }

    /// <summary>Puts every posed property back to its rest value.</summary>
    public void RestoreAll()
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(targets);
        for (int i = 0; i < span.Length; i++)
        {
            if (span[i].WasPosed && !span[i].Transform.IsDestroyed) Restore(ref span[i]);
            span[i].WasPosed = false;
        }
    }

    /// <summary>
    /// Does not check for a destroyed transform; callers must do so first.
    /// </summary>
    static void Restore(ref Target tg)
    {
        switch (tg.Property)
        {
            case AnimatedProperty.Rotation: tg.Transform.LocalRotation = tg.RestRotation; break;
            case AnimatedProperty.Position: tg.Transform.LocalPosition = tg.RestVector; break;
            default: tg.Transform.LocalScale = tg.RestVector; break;
        }
    }
}

/// <summary>Calls animation events on the behaviours of the animated object.</summary>
internal sealed class EventDispatcher(GameObject target, string component)
{
    /// <summary>
    /// Null is stored too, so a type without a matching method is searched only once. The argument
    /// kind is part of the key because it decides which overload is chosen.
    /// </summary>
    static readonly Dictionary<(Type, string, EventArgument), Invoker?> cache = new();
    readonly List<Behaviour> receivers = new();
    HashSet<string>? warned;

    /// <summary>Fires the events of a clip whose times fall in (from, to], in unwrapped normalised time.</summary>
    public void FireRange(AnimationClip clip, float from, float to, bool loop)
    {
        var events = clip.Events;
        // Written as a negation so that NaN times also end here, along with steps that stand still
        // or go backwards.
        if (events.Count == 0 || !(to > from)) return;
        if (!loop)
        {
            for (int i = 0; i < events.Count; i++)
                if (events[i].Time > from && events[i].Time <= to) Fire(clip, events[i]);
            return;
        }
        // an event at 1 belongs to the end of a pass, never to the moment the clip starts
        int first = Math.Max(0, (int)MathF.Floor(from)), last = (int)MathF.Floor(to);
        // Keeps the latest passes: a step from 0 to 40 starts at pass 24.
        if (last - first > 16) first = last - 16; // a huge step should not flood the receivers
        // For a step from 0.9 to 2.1, an event at 0.5 is tried at 0.5, 1.5 and 2.5, and fires
        // once, at 1.5.
        for (int k = first; k <= last; k++)
            for (int i = 0; i < events.Count; i++)
            {
                float t = k + events[i].Time;
                if (t > from && t <= to) Fire(clip, events[i]);
            }
    }

    public void Fire(AnimationClip clip, AnimationEvent e)
    {
        // Checked for each event, since a receiver of an earlier one may have destroyed the
        // object.
        if (target.IsDestroyed) return;
        receivers.Clear();
        target.GetComponents(receivers);
        bool found = false;
        for (int i = 0; i < receivers.Count; i++)
        {
            var b = receivers[i];
            var invoke = Lookup(b.GetType(), e.Function, e.Argument);
            if (invoke is null) continue;
            // Set before the enabled check, so a disabled receiver is skipped without a warning
            // that none exists.
            found = true;
            if (!b.IsActiveAndEnabled) continue;
            try { invoke.Call(b, e); }
            catch (Exception ex) { Log.Exception(ex, $"{component} > event '{e.Function}' of clip '{clip.Name}' on '{target.Name}' failed"); }
        }
        receivers.Clear();
        if (!found && (warned ??= new()).Add(e.Function))
            Log.Warning($"{component} > '{target.Name}' has no receiver for event '{e.Function}' of clip '{clip.Name}'");
    }

    static Invoker? Lookup(Type type, string name, EventArgument arg)
    {
        var key = (type, name, arg);
        lock (cache)
        {
            if (cache.TryGetValue(key, out var inv)) return inv;
            inv = Build(type, name, arg);
            cache[key] = inv;
            return inv;
        }
    }

    static Invoker? Build(Type type, string name, EventArgument arg)
    {
        var wanted = arg switch
        {
            EventArgument.String => typeof(string),
            EventArgument.Float => typeof(float),
            EventArgument.Int => typeof(int),
            _ => null,
        };
        MethodInfo? exact = null, noArgs = null, other = null;
        // Walks the base types by hand because reflection on a derived type does not return
        // private methods of its bases. With ??= the most derived match of each kind wins, yet an
        // exact match in a base still beats a method without arguments in the derived type.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) noArgs ??= m;
                else if (ps.Length == 1)
                {
                    var pt = ps[0].ParameterType;
                    if (pt == wanted) exact ??= m;
                    else if (pt == typeof(string) || pt == typeof(float) || pt == typeof(int)) other ??= m;
                }
            }
        }
        // the event's own argument type first, then no argument, then another simple argument (given its default)
        var method = exact ?? noArgs ?? other;
        if (method is null) return null;

        var parameters = method.GetParameters();
        var invoker = MethodInvoker.Create(method);
        if (parameters.Length == 0) return new Invoker(invoker, Passes.Nothing, null);
        var takes = parameters[0].ParameterType;
        if (takes == wanted) return new Invoker(invoker, Passes.EventArgument, null);
        // another simple argument than the event's: its default
        return new Invoker(invoker, Passes.Default, takes == typeof(float) ? 0f : takes == typeof(int) ? 0 : null);
    }

    /// <summary>
    /// Settled once when the invoker is built, so a call needs no look at parameter types.
    /// </summary>
    enum Passes { Nothing, EventArgument, Default }

    /// <summary>
    /// One event method, called through reflection's invoker: no code is generated for it (so it also runs where no
    /// code can be compiled at run time), and with the event's argument boxed once a call allocates nothing.
    /// </summary>
    sealed class Invoker(MethodInvoker method, Passes passes, object? fallback)
    {
        public void Call(Behaviour receiver, AnimationEvent e)
        {
            switch (passes)
            {
                case Passes.Nothing: method.Invoke(receiver); break;
                case Passes.EventArgument: method.Invoke(receiver, e.BoxedArgument); break;
                default: method.Invoke(receiver, fallback); break;
            }
        }
    }
}
