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
        }
    }

    /// <summary>An instant change of velocity for every limb, so the ragdoll flies off as one.</summary>
    public void Push(Vector3 velocityChange)
    {
        for (int i = 0; i < bodies.Count; i++) bodies[i].AddForce(velocityChange, ForceMode.VelocityChange);
    }
}
