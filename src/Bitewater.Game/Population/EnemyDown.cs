using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// What a killed enemy leaves behind: a loose copy of its body from the game's pool, thrown away from the
/// bite, that tumbles, settles and goes back to the pool a few seconds later.
/// </summary>
public static class EnemyDown
{
    /// <summary>Throw speed of the loose body, metres per second (horizontal, then upward).</summary>
    public const float PushSpeed = 7f, LiftSpeed = 4.5f;

    /// <summary>Replaces <paramref name="enemy"/> by its knocked-out body, pushed along <paramref name="push"/>.</summary>
    public static GameObject? KnockOut(Zombie enemy, Vector3 push)
    {
        var template = enemy.knockedOutTemplate;
        if (template is null) return null;
        var at = enemy.Transform.Position;
        var rotation = enemy.Transform.Rotation;
        var pool = GamePool.Current;
        var copy = pool is not null ? pool.Spawn(template, at, rotation) : GameObject.Instantiate(template, at, rotation);
        if (copy is null) return null;
        var body = copy.GetComponent<Rigidbody>();
        if (body is not null)
        {
            // a reused body still carries the speed it settled with
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.AddForce(push * PushSpeed + Vector3.UnitY * LiftSpeed, ForceMode.VelocityChange);
            body.AddTorque(Vector3.Cross(Vector3.UnitY, push) * 6f, ForceMode.VelocityChange);
        }
        return copy;
    }
}
