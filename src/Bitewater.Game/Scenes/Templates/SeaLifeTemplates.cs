using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Swimmers on fixed loops: sharks patrolling just under the surface, their dorsal fins cutting the water
/// (three bites), and young whales circling close in (four bites). They swim on kinematic bodies, so a
/// ram pushes the crocodile aside.
/// </summary>
public static class SeaLifeTemplates
{
    public const int SharkHp = 3, YoungWhaleHp = 4;
    public const float SharkSpeed = 3.2f, YoungWhaleSpeed = 2.2f;

    /// <summary>A shark on <paramref name="loop"/>, starting at point <paramref name="startPoint"/> and heading for the next.</summary>
    public static GameObject Shark(Vector3[] loop, int startPoint) =>
        Swimmer(ModelKinds.Shark, ScoringObjectType.Shark, SharkHp, 250f, ["Body", "Tail", "TailFin", "FinL", "FinR"], 1.1f, SeaLifePoses.SharkSwim,
            loop, startPoint, SharkSpeed, 60f, wakeBehind: 0.2f, wakeWidth: 1.6f);

    /// <summary>A young whale, slower and softer than the grown ones, swimming round <paramref name="circle"/>.</summary>
    public static GameObject Whale(SwimCircle circle, int startPoint)
    {
        const int points = 16;
        var loop = new Vector3[points];
        for (int i = 0; i < points; i++)
        {
            float a = i * MathF.Tau / points;
            loop[i] = circle.Center + new Vector3(circle.Radius * MathF.Cos(a), 0f, circle.Radius * MathF.Sin(a));
        }
        return Swimmer(ModelKinds.Whale, ScoringObjectType.Whale, YoungWhaleHp, 20000f, ["Body", "Tail", "Fluke", "FlipperL", "FlipperR"], 3.2f, SeaLifePoses.WhaleSwim,
            loop, startPoint, YoungWhaleSpeed, 25f, wakeBehind: 1.5f, wakeWidth: 3.4f);
    }

    /// <summary>One young whale on each circle, spread round them.</summary>
    public static GameObject Whales(SwimCircle[] circles, string name)
    {
        var group = new GameObject(name);
        for (int i = 0; i < circles.Length; i++) Whale(circles[i], i * 5).Transform.SetParent(group.Transform, false);
        return group;
    }

    static GameObject Swimmer(string kind, ScoringObjectType type, int hp, float mass, string[] swimParts, float strokeSeconds, Action<ModelPose, float> stroke,
        Vector3[] loop, int startPoint, float speed, float turnSpeed, float wakeBehind, float wakeWidth)
    {
        var design = ModelCatalog.Get(kind);
        var go = ModelObjects.Build(design);
        go.Name = kind;
        go.AddComponent<BoxCollider>(c =>
        {
            c.Center = design.ColliderCenter;
            c.Size = design.ColliderSize;
            c.Material = PropTemplates.Flesh;
        });
        go.AddComponent<Rigidbody>(rb => { rb.Mass = mass; rb.IsKinematic = true; rb.UseGravity = false; });
        var swim = PoseClips.Make(design, swimParts, "Swim", strokeSeconds, WrapMode.Loop, stroke);
        go.AddComponent<Engine.Animation>(a => { a.AddClip(swim); a.Clip = swim; });
        go.AddComponent<DestroyableObject>(d => d.hp = hp);
        go.AddComponent<ScoringObject>(s =>
        {
            s.objectType = type;
            s.hitEffect = EffectTemplates.BiteEffect;
            s.effectOffset = new Vector3(0f, design.ColliderCenter.Y + design.ColliderSize.Y * 0.5f, 0f);
            s.destroyOnActivate = true;
        });

        var at = loop[startPoint % loop.Length];
        var ahead = loop[(startPoint + 1) % loop.Length];
        var dir = new Vector3(ahead.X - at.X, 0f, ahead.Z - at.Z);
        go.Transform.SetPositionAndRotation(at, dir.LengthSquared() > 1e-6f ? MathUtil.LookRotation(Vector3.Normalize(dir)) : Quaternion.Identity);
        go.AddComponent<SwimPatrol>(p =>
        {
            p.points = loop;
            p.speed = speed;
            p.turnSpeed = turnSpeed;
        });
        // the water parts behind what cuts it, so a fin reads from afar and by night
        go.AddComponent<Wake>(w =>
        {
            w.swimsWithin = 1.2f;
            w.seenWithin = 60f;
            w.behind = wakeBehind;
            w.startWidth = wakeWidth * 0.3f;
            w.endWidth = wakeWidth;
        });
        return go;
    }

    /// <summary>The sharks of a layout: <paramref name="perPatrol"/> on each of its loops, spread round it.</summary>
    public static GameObject Sharks(MapLayout map, int perPatrol)
    {
        var group = new GameObject("Sharks");
        foreach (var loop in map.SharkPatrols)
            for (int k = 0; k < perPatrol && loop.Length >= 2; k++)
                Shark(loop, k * loop.Length / perPatrol).Transform.SetParent(group.Transform, false);
        return group;
    }
}
