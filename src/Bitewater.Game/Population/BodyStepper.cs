using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Moves an actor by position and rotation steps of its physics body, made each frame. A frame step asks the
/// body to be somewhere by the next physics step; when two frames come before one physics step the second
/// continues from where the first asked to be, so the actor keeps its speed whatever the frame rate. Without
/// a body the transform is set straight away.
/// </summary>
public struct BodyStepper
{
    Rigidbody? body;
    Transform transform;
    Vector3 pendingPosition;
    Quaternion pendingRotation;
    float pendingStepTime;
    bool pending;

    public BodyStepper(Component owner)
    {
        transform = owner.Transform;
        body = owner.GetComponent<Rigidbody>();
        pendingRotation = Quaternion.Identity;
    }

    /// <summary>Where the actor is, or will be at the next physics step.</summary>
    public readonly Vector3 Position => IsPending ? pendingPosition : transform.Position;
    public readonly Quaternion Rotation => IsPending ? pendingRotation : transform.Rotation;
    public readonly Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    readonly bool IsPending => pending && pendingStepTime == Time.FixedTime && body is not null && !body.IsDestroyed;

    public void Move(Vector3 position, Quaternion rotation)
    {
        if (body is null || body.IsDestroyed)
        {
            transform.SetPositionAndRotation(position, rotation);
            pending = false;
            return;
        }
        body.MovePosition(position);
        body.MoveRotation(rotation);
        pendingPosition = position;
        pendingRotation = rotation;
        pendingStepTime = Time.FixedTime;
        pending = true;
    }

    /// <summary>Forgets a step not yet taken (the actor was placed somewhere else).</summary>
    public void Reset() => pending = false;
}
