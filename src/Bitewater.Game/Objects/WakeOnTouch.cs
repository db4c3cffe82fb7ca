using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>A prop that stands still (kinematic, maybe animated) until it is touched, then falls under physics.</summary>
public class WakeOnTouch : Behaviour
{
    public bool activated;
    public Rigidbody?[] activateChildren = [];

    Rigidbody? body;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void OnEnable() => activated = false;

    // contacts reach a disabled component too: this one must look at its own flag
    protected override void OnCollisionEnter(Collision collision)
    {
        if (!Enabled || activated) return;
        if (!collision.GameObject.CompareTag(Config.PlayerTag) && collision.RelativeVelocity.Length() <= Config.MinCollisionPowerForNonPlayerObject) return;

        if (body is not null)
        {
            body.IsKinematic = false;
            body.UseGravity = true;
        }
        activated = true;
        GetComponent<Engine.Animation>()?.Stop();
        if (GetComponent<Animator>() is { } animator)
        {
            animator.Stop();
            animator.Enabled = false;
            var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position;
            body?.AddExplosionForce(100f, point, 1f, -0.5f);
        }
        for (int i = 0; i < activateChildren.Length; i++)
        {
            if (activateChildren[i] is not { } child || child.IsDestroyed) continue;
            child.IsKinematic = false;
            child.UseGravity = true;
        }
    }
}
