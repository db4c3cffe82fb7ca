using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Now and then a whale comes up to breathe: its back breaks the surface in a splash and a spout of spray
/// goes up from the blowhole, seen from far off. The rhythm is the whale's own (no draw from the game's
/// random numbers, so a run's hits do not depend on it).
/// </summary>
public class WhaleBlow : Behaviour
{
    /// <summary>Seconds between breaths, before each whale's own offset.</summary>
    public float interval = 9f;
    /// <summary>Where the blowhole is, in the whale's own space (metres, before its scale).</summary>
    public Vector3 blowhole = new(0f, 1.1f, 2.9f);

    float next;

    protected override void OnEnable()
    {
        // whales do not all breathe together: the first breath waits a share of the interval set by where it starts
        var p = Transform.Position;
        float phase = MathUtil.Repeat(p.X * 0.37f + p.Z * 0.61f, 1f);
        next = Time.GameTime + 2f + phase * interval;
    }

    protected override void Update()
    {
        float now = Time.GameTime;
        if (now < next) return;
        next = now + interval;
        Blow();
    }

    /// <summary>The splash and the spout, now.</summary>
    public void Blow()
    {
        var pool = GamePool.Current;
        if (pool is null) return;
        var top = Transform.TransformPoint(blowhole);
        var surface = new Vector3(top.X, Config.WaterLevel, top.Z);
        if (pool.Spawn(EffectTemplates.WhaleSplash, surface, Quaternion.Identity) is { } splash) pool.Despawn(splash, 2f);
        if (pool.Spawn(EffectTemplates.Spout, top, Quaternion.Identity) is { } spout) pool.Despawn(spout, 2.5f);
        Blown++;
    }

    /// <summary>Breaths taken (for tests).</summary>
    public int Blown { get; private set; }
}
