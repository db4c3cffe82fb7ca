using System.Numerics;

namespace Bitewater.Engine;

public enum WrapMode
{
    /// <summary>Starts again at the end.</summary>
    Loop,
    /// <summary>Plays once and stops; its pose leaves the rig.</summary>
    Once,
    /// <summary>Plays once and holds its last pose (but no longer counts as playing).</summary>
    Clamp,
}

public enum Interpolation
{
    Linear,
    /// <summary>Eases out of and into each key (no overshoot).</summary>
    Smooth,
    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}

public enum AnimatedProperty { Position, Rotation, Scale }

/// <summary>A key of a curve: a value at a normalised clip time (0 = start, 1 = end).</summary>
public readonly record struct Key<T>(float Time, T Value);

/// <summary>
/// A procedural animation: channels that pose child transforms (found by a name path relative to the
/// animated object, "" for the object itself) as functions of normalised time, keyframed or in code,
/// plus events at normalised times. Clips are content; one clip serves any number of objects.
/// </summary>
public sealed class AnimationClip
{
    readonly List<Channel> channels = new();
    readonly List<Action<Transform, float, float>> poseFunctions = new();
    readonly List<AnimationEvent> events = new();

    public string Name { get; }
    /// <summary>Seconds for one pass at speed 1.</summary>
    public float Length { get; }
    public WrapMode WrapMode { get; set; }
    public IReadOnlyList<AnimationEvent> Events => events;
    internal IReadOnlyList<Channel> Channels => channels;
    internal IReadOnlyList<Action<Transform, float, float>> PoseFunctions => poseFunctions;

    public AnimationClip(string name, float length, WrapMode wrapMode = WrapMode.Loop)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(length) || length <= 0f) throw new ArgumentOutOfRangeException(nameof(length), length, "a clip must be longer than 0 s");
        Name = name;
        Length = length;
        WrapMode = wrapMode;
    }

    public AnimationClip PositionCurve(string path, Interpolation interpolation, params Key<Vector3>[] keys) =>
        AddVectorCurve(path, AnimatedProperty.Position, interpolation, keys);

    public AnimationClip ScaleCurve(string path, Interpolation interpolation, params Key<Vector3>[] keys) =>
        AddVectorCurve(path, AnimatedProperty.Scale, interpolation, keys);

    public AnimationClip RotationCurve(string path, Interpolation interpolation, params Key<Quaternion>[] keys)
    {
        var sorted = SortedKeys(keys, nameof(keys));
        channels.Add(new Channel(path ?? "", AnimatedProperty.Rotation, interpolation, null, sorted, null, null));
        return this;
    }

    /// <summary>A rotation curve with keys as Euler angles in degrees (local rotation).</summary>
    public AnimationClip EulerCurve(string path, Interpolation interpolation, params Key<Vector3>[] keys)
    {
        var q = new Key<Quaternion>[keys.Length];
        for (int i = 0; i < keys.Length; i++) q[i] = new Key<Quaternion>(keys[i].Time, MathUtil.Euler(keys[i].Value));
        return RotationCurve(path, interpolation, q);
    }

    /// <summary>A local position or scale computed in code from normalised time.</summary>
    public AnimationClip VectorFunction(string path, AnimatedProperty property, Func<float, Vector3> function)
    {
        ArgumentNullException.ThrowIfNull(function);
        if (property == AnimatedProperty.Rotation) throw new ArgumentException("use RotationFunction for rotations", nameof(property));
        channels.Add(new Channel(path ?? "", property, Interpolation.Linear, null, null, function, null));
        return this;
    }

    /// <summary>A local rotation computed in code from normalised time.</summary>
    public AnimationClip RotationFunction(string path, Func<float, Quaternion> function)
    {
        ArgumentNullException.ThrowIfNull(function);
        channels.Add(new Channel(path ?? "", AnimatedProperty.Rotation, Interpolation.Linear, null, null, null, function));
        return this;
    }

    /// <summary>
    /// Free-form posing: called every frame with the animated object, the normalised time and the clip's
    /// blend weight, after the channels are applied. It must blend its own result in by the weight.
    /// </summary>
    public AnimationClip PoseFunction(Action<Transform, float, float> pose)
    {
        ArgumentNullException.ThrowIfNull(pose);
        poseFunctions.Add(pose);
        return this;
    }

    /// <summary>Calls a method named <paramref name="function"/> (no argument) on the object's behaviours at a normalised time.</summary>
    public AnimationClip Event(float normalizedTime, string function) => AddEvent(new AnimationEvent(normalizedTime, function, EventArgument.None, null, 0f, 0));
    public AnimationClip Event(float normalizedTime, string function, string argument) => AddEvent(new AnimationEvent(normalizedTime, function, EventArgument.String, argument, 0f, 0));
    public AnimationClip Event(float normalizedTime, string function, float argument) => AddEvent(new AnimationEvent(normalizedTime, function, EventArgument.Float, null, argument, 0));
    public AnimationClip Event(float normalizedTime, string function, int argument) => AddEvent(new AnimationEvent(normalizedTime, function, EventArgument.Int, null, 0f, argument));

    AnimationClip AddEvent(AnimationEvent e)
    {
        ArgumentException.ThrowIfNullOrEmpty(e.Function);
        if (!float.IsFinite(e.Time) || e.Time < 0f || e.Time > 1f)
            throw new ArgumentOutOfRangeException(nameof(e.Time), e.Time, "an event's time is normalised, 0..1");
        int at = events.Count;
        while (at > 0 && events[at - 1].Time > e.Time) at--;
        events.Insert(at, e);
        return this;
    }

    AnimationClip AddVectorCurve(string path, AnimatedProperty property, Interpolation interpolation, Key<Vector3>[] keys)
    {
        var sorted = SortedKeys(keys, nameof(keys));
        channels.Add(new Channel(path ?? "", property, interpolation, sorted, null, null, null));
        return this;
    }

    static Key<T>[] SortedKeys<T>(Key<T>[] keys, string name)
    {
        if (keys is null || keys.Length == 0) throw new ArgumentException("a curve needs at least one key", name);
        foreach (var k in keys)
            if (!float.IsFinite(k.Time) || k.Time < 0f || k.Time > 1f)
                throw new ArgumentOutOfRangeException(name, k.Time, "key times are normalised, 0..1");
        var copy = (Key<T>[])keys.Clone();
        Array.Sort(copy, (a, b) => a.Time.CompareTo(b.Time));
        return copy;
    }

    public override string ToString() => Name;

    internal sealed class Channel(string path, AnimatedProperty property, Interpolation interpolation,
        Key<Vector3>[]? vectorKeys, Key<Quaternion>[]? rotationKeys, Func<float, Vector3>? vectorFunction, Func<float, Quaternion>? rotationFunction)
    {
        public readonly string Path = path;
        public readonly AnimatedProperty Property = property;

        public Vector3 SampleVector(float t)
        {
            if (vectorFunction is not null) return vectorFunction(t);
            var keys = vectorKeys!;
            int i = Segment(keys, t, out float u);
            if (i < 0) return keys[0].Value;
            if (i >= keys.Length - 1) return keys[^1].Value;
            return Vector3.Lerp(keys[i].Value, keys[i + 1].Value, Ease(u));
        }

        public Quaternion SampleRotation(float t)
        {
            if (rotationFunction is not null) return rotationFunction(t);
            var keys = rotationKeys!;
            int i = Segment(keys, t, out float u);
            if (i < 0) return keys[0].Value;
            if (i >= keys.Length - 1) return keys[^1].Value;
            return Quaternion.Slerp(keys[i].Value, keys[i + 1].Value, Ease(u));
        }

        float Ease(float u) => interpolation switch
        {
            Interpolation.Smooth => u * u * (3f - 2f * u),
            Interpolation.Step => 0f,
            _ => u,
        };

        /// <summary>Index of the key at or before t and the fraction towards the next one.</summary>
        static int Segment<T>(Key<T>[] keys, float t, out float u)
        {
            u = 0f;
            if (t <= keys[0].Time) return -1;
            int last = keys.Length - 1;
            if (t >= keys[last].Time) return last;
            int lo = 0, hi = last;
            while (hi - lo > 1)
            {
                int mid = (lo + hi) >> 1;
                if (keys[mid].Time <= t) lo = mid; else hi = mid;
            }
            float span = keys[hi].Time - keys[lo].Time;
            u = span > 0f ? (t - keys[lo].Time) / span : 0f;
            return lo;
        }
    }
}

public enum EventArgument { None, String, Float, Int }

/// <summary>A call at a normalised clip time to a method of the animated object's behaviours.</summary>
public sealed record AnimationEvent(float Time, string Function, EventArgument Argument, string? StringArgument, float FloatArgument, int IntArgument)
{
    /// <summary>The argument as the receiver's method is handed it, boxed once here rather than at every call.</summary>
    internal object? BoxedArgument { get; } = Argument switch
    {
        EventArgument.String => StringArgument,
        EventArgument.Float => FloatArgument,
        EventArgument.Int => IntArgument,
        _ => null,
    };
}
