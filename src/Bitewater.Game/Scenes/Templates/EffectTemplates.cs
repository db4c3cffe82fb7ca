using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Short effects: the puffs shown when something is hit, the splash of a body falling into the water and
/// the ripple ring around a floating body. Hit effects go back to the pool by themselves; the water
/// returns its splashes and removes its ripples.
/// </summary>
public static class EffectTemplates
{
    /// <summary>How long a hit effect stays out before it goes back to the pool.</summary>
    public const float HitEffectLifetime = 0.8f;

    /// <summary>Bits of wood, cloth and sand flying off a prop.</summary>
    public static readonly Prefab HitEffect = new("HitEffect", () => Burst("HitEffect",
        [new Color(1f, 0.93f, 0.62f), new Color(0.92f, 0.76f, 0.45f), Color.White, new Color(0.6f, 0.42f, 0.25f)], pieces: 12, size: 0.13f, speed: 4f));

    /// <summary>A red and white burst for a person or an animal that is bitten.</summary>
    public static readonly Prefab BiteEffect = new("BiteEffect", () => Burst("BiteEffect",
        [new Color(0.86f, 0.1f, 0.12f), new Color(1f, 0.95f, 0.9f), new Color(0.62f, 0.05f, 0.08f), new Color(1f, 0.8f, 0.3f)], pieces: 14, size: 0.12f, speed: 5f));

    /// <summary>Drops thrown up where a body falls into the water, with a white disc on the surface.</summary>
    public static readonly Prefab Splash = new("Splash", BuildSplash);

    /// <summary>The splash of a whale's back breaking the surface: the splash, bigger.</summary>
    public static readonly Prefab WhaleSplash = new("WhaleSplash", () =>
    {
        var splash = BuildSplash();
        splash.Name = "WhaleSplash";
        splash.Transform.LocalScale = new Vector3(2.4f);
        return splash;
    });

    /// <summary>A whale's breath: a tall plume of spray that rises, spreads and falls back.</summary>
    public static readonly Prefab Spout = new("Spout", BuildSpout);

    /// <summary>A thin ring on the water that slowly spreads.</summary>
    public static readonly Prefab Ripple = new("Ripple", BuildRipple);

    internal static GameObject Burst(string name, Color[] colors, int pieces, float size, float speed)
    {
        var root = new GameObject(name);
        for (int i = 0; i < pieces; i++)
        {
            // spread evenly round, tilted upward, so the puff reads from any side
            float angle = i * MathF.Tau / pieces;
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(angle), 0.8f + 0.4f * (i % 2), MathF.Sin(angle)));
            var piece = new GameObject("Piece" + i, root.Transform);
            piece.Transform.LocalPosition = dir * 0.15f;
            piece.Transform.LocalRotation = MathUtil.Euler(angle * 57f, angle * 31f, 0f);
            // mixed sizes read as a burst rather than a ring of equal blocks
            piece.Transform.LocalScale = new Vector3(size * (0.6f + 0.8f * ((i * 7) % 5) / 4f));
            piece.AddComponent<MeshRenderer>().Set(ModelObjects.MeshOf(i % 3 == 0 ? Primitive.Box : Primitive.Sphere),
                ModelObjects.MaterialOf(colors[i % colors.Length]));
        }
        root.AddComponent<EffectBurst>(b => { b.duration = 0.6f; b.speed = speed; b.gravity = 7f; });
        root.AddComponent<DespawnAfterTimeout>(d => d.despawnTimeout = HitEffectLifetime);
        return root;
    }

    static readonly Color Foam = new(0.92f, 0.97f, 1f, 0.85f);

    static GameObject BuildSplash()
    {
        var root = new GameObject("Splash");
        const int drops = 10;
        for (int i = 0; i < drops; i++)
        {
            float angle = i * MathF.Tau / drops;
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(angle) * 0.6f, 1f + 0.3f * (i % 3), MathF.Sin(angle) * 0.6f));
            var drop = new GameObject("Drop" + i, root.Transform);
            drop.Transform.LocalPosition = dir * 0.2f;
            drop.Transform.LocalScale = new Vector3(0.22f);
            drop.AddComponent<MeshRenderer>().Set(ModelObjects.MeshOf(Primitive.Sphere), ModelObjects.MaterialOf(Foam, alpha: Foam.A));
        }
        var disc = new GameObject("Foam", root.Transform);
        disc.Transform.LocalScale = new Vector3(1.6f, 0.02f, 1.6f);
        disc.AddComponent<MeshRenderer>().Set(ModelObjects.MeshOf(Primitive.Cylinder), ModelObjects.MaterialOf(Foam, alpha: Foam.A));
        root.AddComponent<EffectBurst>(b => { b.duration = 1.2f; b.speed = 4.5f; b.gravity = 9.81f; b.growth = 1.6f; });
        return root;
    }

    static GameObject BuildSpout()
    {
        var root = new GameObject("Spout");
        const int drops = 12;
        var spray = new Color(0.92f, 0.96f, 1f, 0.7f);
        for (int i = 0; i < drops; i++)
        {
            // nearly straight up, a little splayed: a column that opens at the top
            float angle = i * MathF.Tau / drops;
            float splay = 0.08f + 0.1f * (i % 3);
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(angle) * splay, 1f, MathF.Sin(angle) * splay));
            var drop = new GameObject("Spray" + i, root.Transform);
            drop.Transform.LocalPosition = dir * (0.2f + 0.15f * (i % 4));
            drop.Transform.LocalScale = new Vector3(0.45f + 0.1f * (i % 3));
            drop.AddComponent<MeshRenderer>().Set(ModelObjects.MeshOf(Primitive.Sphere), ModelObjects.MaterialOf(spray, alpha: spray.A));
        }
        root.AddComponent<EffectBurst>(b => { b.duration = 1.8f; b.speed = 7f; b.gravity = 6f; b.growth = 1.8f; });
        return root;
    }

    static GameObject BuildRipple()
    {
        var root = new GameObject("Ripple");
        const int beads = 16;
        var white = new Color(0.95f, 0.98f, 1f, 0.7f);
        for (int i = 0; i < beads; i++)
        {
            float angle = i * MathF.Tau / beads;
            var bead = new GameObject("Ring" + i, root.Transform);
            bead.Transform.LocalPosition = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 0.9f;
            bead.Transform.LocalRotation = MathUtil.Euler(0f, -angle * 180f / MathF.PI, 0f);
            bead.Transform.LocalScale = new Vector3(0.08f, 0.02f, 0.4f);
            bead.AddComponent<MeshRenderer>().Set(ModelObjects.MeshOf(Primitive.Box), ModelObjects.MaterialOf(white, alpha: white.A));
        }
        // the ring spreads and thins over the two seconds it is shown
        root.AddComponent<EffectBurst>(b => { b.duration = 2f; b.speed = 0.25f; b.gravity = 0f; b.growth = 1.8f; });
        return root;
    }
}
