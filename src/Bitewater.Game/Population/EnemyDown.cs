using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// What a killed enemy leaves behind: its ragdoll from the game's pool, thrown away from the bite; it flops,
/// settles, can be kicked, and goes back to the pool once out of view.
/// </summary>
public static class EnemyDown
{
    /// <summary>Throw speed of the ragdoll, metres per second (horizontal, then upward).</summary>
    public const float PushSpeed = 7f, LiftSpeed = 4.5f;

    /// <summary>Replaces <paramref name="enemy"/> by its ragdoll, pushed along <paramref name="push"/>.</summary>
    public static GameObject? KnockOut(Zombie enemy, Vector3 push)
    {
        var template = enemy.ragdollTemplate;
        if (template is null) return null;
        var at = enemy.Transform.Position;
        var rotation = enemy.Transform.Rotation;
        var pool = GamePool.Current;
        var copy = pool is not null ? pool.Spawn(template, at, rotation) : GameObject.Instantiate(template, at, rotation);
        if (copy is null) return null;
        var ragdoll = copy.GetComponent<Ragdoll>();
        if (ragdoll is not null)
        {
            // a reused copy still carries the speed it settled with
            for (int i = 0; i < ragdoll.Bodies.Count; i++)
            {
                ragdoll.Bodies[i].Velocity = Vector3.Zero;
                ragdoll.Bodies[i].AngularVelocity = Vector3.Zero;
            }
            ragdoll.Push(push * PushSpeed + Vector3.UnitY * LiftSpeed);
        }
        return copy;
    }
}
