using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The root of a ragdoll copy: its limbs are bodies side by side under it, held together by joints. Each time the
/// copy is switched on (a pooled copy reused) the limbs stand in their rest pose again.
/// </summary>
public class Ragdoll : Behaviour
{
    readonly List<Rigidbody> bodies = new();
    Vector3[] restPositions = [];
    Quaternion[] restRotations = [];

    public IReadOnlyList<Rigidbody> Bodies => bodies;

    /// <summary>The body that stands for the whole ragdoll (the hips).</summary>
    public Rigidbody? Core => bodies.Count > 0 ? bodies[0] : null;

    protected override void Awake()
    {
        bodies.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).GameObject.GetComponent<Rigidbody>() is { } rb) bodies.Add(rb);
        restPositions = new Vector3[bodies.Count];
        restRotations = new Quaternion[bodies.Count];
        for (int i = 0; i < bodies.Count; i++)
        {
            restPositions[i] = bodies[i].Transform.LocalPosition;
            restRotations[i] = bodies[i].Transform.LocalRotation;
        }
    }

    protected override void OnEnable()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var t = bodies[i].Transform;
            t.LocalPosition = restPositions[i];
            t.LocalRotation = restRotations[i];
            // a reused copy does not carry on with the speed it was put away with
            bodies[i].Velocity = Vector3.Zero;
            bodies[i].AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>An instant change of velocity for every limb, so the ragdoll flies off as one.</summary>
    public void Push(Vector3 velocityChange)
    {
        for (int i = 0; i < bodies.Count; i++) bodies[i].AddForce(velocityChange, ForceMode.VelocityChange);
    }

    /// <summary>
    /// A push meant for one body (<paramref name="body"/>, a limb of this ragdoll) carried by the whole copy: every limb
    /// takes the same velocity change, together the momentum the push gives that body. A single limb shot off at
    /// speed would pull its joints apart for a few frames and the person would seem to burst.
    /// </summary>
    public void PushThrough(Rigidbody body, Vector3 velocityChange)
    {
        float total = 0f;
        for (int i = 0; i < bodies.Count; i++) total += bodies[i].Mass;
        if (total <= 0f || !bodies.Contains(body)) { body.AddForce(velocityChange, ForceMode.VelocityChange); return; }
        Push(velocityChange * (body.Mass / total));
    }
}
