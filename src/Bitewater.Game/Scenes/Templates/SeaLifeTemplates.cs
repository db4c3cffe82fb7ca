using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The moving scoring things of the sea: sharks patrolling loops under the surface, boats sailing loops
/// on it and whales circling, each bitten several times to score. They swim on kinematic bodies, so a
/// ram pushes the crocodile aside rather than the other way round.
/// </summary>
public static class SeaLifeTemplates
{
    public const int SharkHp = 3, BoatHp = 3, WhaleHp = 4;
    public const float SharkSpeed = 3.2f, BoatSpeed = 3.6f, WhaleSpeed = 2.2f;

    /// <summary>A shark swimming a loop: its dorsal fin cuts the surface.</summary>
    public static GameObject Shark(Vector3[] loop, int startPoint)
    {
        var go = Swimmer(ModelKinds.Shark, 0, ScoringObjectType.Shark, SharkHp, 250f, EffectTemplates.BiteEffect);
        Patrol(go, loop, startPoint, SharkSpeed, 60f);
        return go;
    }

    /// <summary>A motor boat or a sailing boat on a loop of the water.</summary>
    public static GameObject Boat(string kind, int variant, Vector3[] loop, int startPoint)
    {
        var go = Swimmer(kind, variant, ScoringObjectType.Boat, BoatHp, 600f, EffectTemplates.HitEffect, PropTemplates.Wood);
        Patrol(go, loop, startPoint, BoatSpeed, 30f);
        return go;
    }

    /// <summary>A whale round its circle, its back above the water.</summary>
    public static GameObject Whale(SwimCircle circle, int points, int startPoint)
    {
        var go = Swimmer(ModelKinds.Whale, 0, ScoringObjectType.Whale, WhaleHp, 20000f, EffectTemplates.BiteEffect);
        var loop = new Vector3[points];
        for (int i = 0; i < points; i++)
        {
            float a = i * MathF.Tau / points;
            loop[i] = circle.Center + new Vector3(circle.Radius * MathF.Cos(a), 0f, circle.Radius * MathF.Sin(a));
        }
        Patrol(go, loop, startPoint, WhaleSpeed, 25f);
        return go;
    }

    /// <summary>The sharks of a layout: <paramref name="perPatrol"/> on each loop, spread round it.</summary>
    public static GameObject Sharks(MapLayout map, int perPatrol) => Group("Sharks", map.SharkPatrols, perPatrol,
        (loop, start, _) => Shark(loop, start));

    /// <summary>The sailing boats of a layout, motor boats and sailing boats in turn.</summary>
    public static GameObject Boats(MapLayout map, int perRoute) => Group("Boats", map.BoatRoutes, perRoute,
        (loop, start, n) => Boat(n % 2 == 0 ? ModelKinds.MotorBoat : ModelKinds.Sailboat, n, loop, start));

    /// <summary>One whale on each of the circles (the layout's own by default).</summary>
    public static GameObject Whales(MapLayout map, SwimCircle[]? circles = null, string name = "Whales")
    {
        var group = new GameObject(name);
        var list = circles ?? map.WhaleCircles;
        for (int i = 0; i < list.Length; i++)
            Whale(list[i], 16, (i * 5) % 16).Transform.SetParent(group.Transform, false);
        return group;
    }

    static GameObject Group(string name, Vector3[][] loops, int each, Func<Vector3[], int, int, GameObject> make)
    {
        var group = new GameObject(name);
        int n = 0;
        foreach (var loop in loops)
            for (int k = 0; k < each && loop.Length >= 2; k++)
                make(loop, k * loop.Length / each, n++).Transform.SetParent(group.Transform, false);
        return group;
    }

    static void Patrol(GameObject go, Vector3[] loop, int startPoint, float speed, float turnSpeed)
    {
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
    }

    static GameObject Swimmer(string kind, int variant, ScoringObjectType type, int hp, float mass, Prefab hitEffect, PhysicMaterial? material = null)
    {
        var design = ModelCatalog.Get(kind, variant);
        var go = ModelObjects.Build(design);
        go.Name = kind;
        go.AddComponent<BoxCollider>(c =>
        {
            c.Center = design.ColliderCenter;
            c.Size = design.ColliderSize;
            c.Material = material ?? PropTemplates.Flesh;
        });
        go.AddComponent<Rigidbody>(rb => { rb.Mass = mass; rb.IsKinematic = true; });
        go.AddComponent<DestroyableObject>(d => d.hp = hp);
        go.AddComponent<ScoringObject>(s =>
        {
            s.objectType = type;
            s.hitEffect = hitEffect;
            s.effectOffset = new Vector3(0f, design.ColliderCenter.Y + design.ColliderSize.Y * 0.5f, 0f);
            s.destroyOnActivate = true;
        });
        return go;
    }
}
