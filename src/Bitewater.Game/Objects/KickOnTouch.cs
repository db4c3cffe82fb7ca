/*
 * On a collision that passes the tag filter, takes the angle between a fixed reference and the
 * other object's rotation, and applies the authored force turned by it.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>Pushes its own body when a tagged object runs into it, turned the way the other object faces.</summary>
public class KickOnTouch : Behaviour
{
    static readonly Quaternion Reference = MathUtil.Euler(1f, 0f, 0f);

    public Vector3 force;
    public ForceMode forceMode = ForceMode.VelocityChange;
    public string[] tagFilter = { Config.PlayerTag };

    Rigidbody? body;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (body is null || !ProcessTagFilter(collision.GameObject.Tag)) return;
        float a = MathUtil.Angle(Reference, collision.Transform.Rotation);
        // Turning about the vertical axis leaves the force's Y and length alone: (0, 2, 5) still
        // lifts by 2 at any angle.
        body.AddForce(Vector3.Transform(force, MathUtil.AngleAxis(a, Vector3.UnitY)), forceMode);
    }

    public bool ProcessTagFilter(string targetTag)
    {
        // Matching is exact, case included; an empty filter matches nothing, so nothing pushes the
        // body.
        for (int i = 0; i < tagFilter.Length; i++)
            if (string.Equals(tagFilter[i], targetTag, StringComparison.Ordinal)) return true;
        return false;
    }
}
