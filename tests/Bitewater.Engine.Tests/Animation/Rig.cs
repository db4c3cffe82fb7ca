/*
 * Builds a small animated object for animation tests and records the events its clips fire. Spawn
 * assembles the hierarchy while it is still detached, lets the caller add components, and then
 * instantiates it. Open and Sway make clips that address the children by path, so the names "Jaw"
 * and "Tail/Tip" must match those given in Spawn. A test reads the outcome from JawAngle, the
 * transforms or the probe's Calls.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Animation;

/// <summary>A crocodile-shaped object: a jaw, and a tail with a tip.</summary>
sealed class Rig
{
    public GameObject Root = null!;
    public Transform Jaw = null!, Tail = null!, Tip = null!;
    public EventProbe Probe = null!;

    public static Rig Spawn(TestHost t, Action<GameObject>? add = null)
    {
        var r = new Rig();
        r.Root = new GameObject("Croc");
        r.Jaw = new GameObject("Jaw", r.Root.Transform).Transform;
        r.Tail = new GameObject("Tail", r.Root.Transform).Transform;
        r.Tail.LocalPosition = new Vector3(0, 0, -1);
        r.Tip = new GameObject("Tip", r.Tail).Transform;
        r.Probe = r.Root.AddComponent<EventProbe>();
        // Runs before Instantiate, so the caller's components are in place when the creation
        // callbacks run.
        add?.Invoke(r.Root);
        GameObject.Instantiate(r.Root);
        return r;
    }

    /// <summary>Jaw angle about X in degrees.</summary>
    public float JawAngle
    {
        get
        {
            var q = Jaw.LocalRotation;
            // Half the angle has sine |xyz| and cosine |W|: at 40 degrees these are sin 20 and cos
            // 20. Taking |W| gives q and -q the same result, so the answer is unsigned, 0 to 180.
            return 2f * MathF.Atan2(new Vector3(q.X, q.Y, q.Z).Length(), MathF.Abs(q.W)) * 180f / MathF.PI;
        }
    }

    /// <summary>Opens the jaw 0 → 40 degrees over the clip.</summary>
    public static AnimationClip Open(string name = "open", float length = 1f, WrapMode wrap = WrapMode.Loop, Interpolation i = Interpolation.Linear) =>
        new AnimationClip(name, length, wrap).EulerCurve("Jaw", i, new(0f, Vector3.Zero), new(1f, new Vector3(40, 0, 0)));

    /// <summary>Moves the tail tip 0 → 2 along X over the clip.</summary>
    public static AnimationClip Sway(string name = "sway", float length = 1f, WrapMode wrap = WrapMode.Loop) =>
        new AnimationClip(name, length, wrap).PositionCurve("Tail/Tip", Interpolation.Linear, new(0f, Vector3.Zero), new(1f, new Vector3(2, 0, 0)));
}

/// <summary>Receives animation events (public and private, with and without arguments).</summary>
sealed class EventProbe : Behaviour
{
    public readonly List<string> Calls = new();
    public Action<string>? OnCall;

    public void OnBiteHigh() => Note("OnBiteHigh");
    void OnBiteLow() => Note("OnBiteLow");
    void Step(string foot) => Note("Step:" + foot);
    /// <summary>
    /// The invariant culture keeps the decimal point the same on machines with other regional
    /// settings.
    /// </summary>
    void Bump(float power) => Note("Bump:" + power.ToString(System.Globalization.CultureInfo.InvariantCulture));
    void Wave(int n) => Note("Wave:" + n);

    void Note(string s)
    {
        Calls.Add(s);
        OnCall?.Invoke(s);
    }
}
