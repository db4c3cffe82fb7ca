using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The things of the waterfront worth points: beach furniture and balls that score when the crocodile
/// knocks into them, furniture and people that score when they are bitten to pieces, the shark of the
/// ocean, and the experience ball they leave behind.
/// </summary>
public static class PropTemplates
{
    /// <summary>Surface materials; the sound manager picks collision sounds by their names.</summary>
    public static readonly PhysicMaterial Wood = new("Wood");
    public static readonly PhysicMaterial Cloth = new("Cloth");
    public static readonly PhysicMaterial Plastic = new("Plastic") { Bounciness = 0.3f };
    public static readonly PhysicMaterial Rubber = new("Rubber") { Bounciness = 0.7f, Friction = 0.4f };
    public static readonly PhysicMaterial Flesh = new("Flesh");
    public static readonly PhysicMaterial Metal = new("Metal");

    /// <summary>How one kind of prop is set up.</summary>
    /// <param name="Hp">0: scores on touch; above 0: must be bitten that many times and scores when destroyed.</param>
    public sealed record PropKind(string Model, ScoringObjectType Type, float Mass, PhysicMaterial Material, int Hp = 0);

    public static readonly PropKind UmbrellaKind = new(ModelKinds.Umbrella, ScoringObjectType.Umbrella, 6f, Cloth);
    public static readonly PropKind BallKind = new(ModelKinds.Ball, ScoringObjectType.Ball, 0.4f, Rubber);
    public static readonly PropKind SofaKind = new(ModelKinds.Sofa, ScoringObjectType.Sofa, 35f, Cloth, Hp: 2);
    public static readonly PropKind SunbedKind = new(ModelKinds.Sunbed, ScoringObjectType.Sunbed, 10f, Plastic);
    public static readonly PropKind ChairKind = new(ModelKinds.Chair, ScoringObjectType.Chair, 4f, Plastic);
    public static readonly PropKind CrateKind = new(ModelKinds.Crate, ScoringObjectType.Crate, 15f, Wood, Hp: 1);
    public static readonly PropKind TableKind = new(ModelKinds.Table, ScoringObjectType.Table, 9f, Wood);

    public static readonly Prefab Umbrella = PrefabOf(UmbrellaKind);
    public static readonly Prefab Ball = PrefabOf(BallKind);
    public static readonly Prefab Sofa = PrefabOf(SofaKind);
    public static readonly Prefab Sunbed = PrefabOf(SunbedKind);
    public static readonly Prefab Chair = PrefabOf(ChairKind);
    public static readonly Prefab Crate = PrefabOf(CrateKind);
    public static readonly Prefab Table = PrefabOf(TableKind);

    /// <summary>Every beach prop, for scenes that scatter them.</summary>
    public static readonly PropKind[] BeachKinds = [UmbrellaKind, BallKind, SofaKind, SunbedKind, ChairKind, CrateKind, TableKind];

    /// <summary>A person standing on the spot, bitten once to score.</summary>
    public static readonly Prefab Human = new("Human", () => BuildHuman(0));

    /// <summary>A shark riding the surface of the ocean; three bites.</summary>
    public static readonly Prefab Shark = new("Shark", BuildShark);

    /// <summary>The experience pickup: bursts out, hangs in the air, homes in on the player.</summary>
    public static readonly Prefab XPBall = new("XPBall", BuildXPBall);

    /// <summary>
    /// The scoring object for a placement of a map layout, detached and posed: beach props, people and sharks.
    /// Null for kinds that score nothing (trees, lamps, buildings, vehicles are someone else's).
    /// </summary>
    public static GameObject? ForPlacement(Placement placement)
    {
        GameObject? go = placement.Kind switch
        {
            ModelKinds.Person => BuildHuman(placement.Variant),
            ModelKinds.Shark => BuildShark(),
            _ => Array.Find(BeachKinds, k => k.Model == placement.Kind) is { } kind ? BuildProp(kind, placement.Variant) : null,
        };
        if (go is null) return null;
        go.Transform.SetPositionAndRotation(placement.Position, placement.Rotation);
        return go;
    }

    static Prefab PrefabOf(PropKind kind) => new(kind.Model, () => BuildProp(kind, 0));

    /// <summary>One prop of a kind in one of its looks.</summary>
    public static GameObject BuildProp(PropKind kind, int variant)
    {
        var design = ModelCatalog.Get(kind.Model, variant);
        var go = ModelObjects.Build(design);
        go.AddComponent<BoxCollider>(c =>
        {
            c.Center = design.ColliderCenter;
            c.Size = design.ColliderSize;
            c.Material = kind.Material;
        });
        go.AddComponent<Rigidbody>(rb =>
        {
            rb.Mass = kind.Mass;
            rb.AngularDrag = 0.5f;
        });
        bool bitten = kind.Hp > 0;
        if (bitten) go.AddComponent<DestroyableObject>(d => d.hp = kind.Hp);
        go.AddComponent<ScoringObject>(s =>
        {
            s.objectType = kind.Type;
            s.hitEffect = EffectTemplates.HitEffect;
            s.effectOffset = new Vector3(0f, design.ColliderCenter.Y, 0f);
            // a prop that was bitten to pieces goes; one that was knocked over stays where it fell
            s.destroyOnActivate = bitten;
        });
        if (!bitten) WorldReactions.ForKnockedProp(go);
        // a ball flies off the way the crocodile was going
        if (kind == BallKind)
        {
            go.AddComponent<KickOnTouch>(k => k.force = new Vector3(0f, 3f, 6f));
            // and says boing when the player bumps it
            go.AddComponent<AudioSource>(a => { a.SpatialBlend = 1f; a.Volume = 0.6f; });
            go.AddComponent<PlayerSound>(p => p.clips = [AmbientBank.Boing]);
        }
        return go;
    }

    /// <summary>A standing person in one of the looks.</summary>
    public static GameObject BuildHuman(int variant)
    {
        var design = ModelCatalog.Get(ModelKinds.Person, variant);
        var go = ModelObjects.Build(design);
        go.Name = "Human";
        go.AddComponent<CapsuleCollider>(c =>
        {
            c.Center = new Vector3(0f, 0.88f, 0f);
            c.Radius = 0.3f;
            c.Height = 1.76f;
            c.Material = Flesh;
        });
        // stands its ground: the crocodile has to bite, not push
        go.AddComponent<Rigidbody>(rb => { rb.Mass = 70f; rb.IsKinematic = true; });
        go.AddComponent<DestroyableObject>(d => d.hp = 1);
        go.AddComponent<ScoringObject>(s =>
        {
            s.objectType = ScoringObjectType.Human;
            s.hitEffect = EffectTemplates.BiteEffect;
            s.effectOffset = new Vector3(0f, 1f, 0f);
            s.destroyOnActivate = true;
        });
        return go;
    }

    static GameObject BuildShark()
    {
        var design = ModelCatalog.Get(ModelKinds.Shark);
        var go = ModelObjects.Build(design);
        go.AddComponent<BoxCollider>(c =>
        {
            c.Center = design.ColliderCenter;
            c.Size = design.ColliderSize;
            c.Material = Flesh;
        });
        go.AddComponent<Rigidbody>(rb => { rb.Mass = 250f; rb.AngularDrag = 2f; });
        // lifted a little above its centre of mass (the collider's centre), so it rides level with the
        // dorsal fin out of the water instead of tipping over
        go.AddComponent<FloatInWater>(f =>
        {
            f.buoyancyCenterOffset = design.ColliderCenter + new Vector3(0f, 0.3f, 0f);
            f.leftRightOffsetStrength = 0.02f; // its fins make it wide: the default lever would roll it hard
        });
        go.AddComponent<DestroyableObject>(d => d.hp = 3);
        go.AddComponent<ScoringObject>(s =>
        {
            s.objectType = ScoringObjectType.Shark;
            s.hitEffect = EffectTemplates.BiteEffect;
            s.destroyOnActivate = true;
        });
        return go;
    }

    public const float XPBallRadius = 0.22f;

    static readonly Color XPGlow = new(0.55f, 1f, 0.35f);

    static GameObject BuildXPBall()
    {
        var go = new GameObject("XPBall");
        var ball = new GameObject("Glow", go.Transform);
        ball.Transform.LocalScale = new Vector3(XPBallRadius * 2f);
        ball.AddComponent<MeshRenderer>().Set(ModelObjects.MeshOf(Primitive.Sphere), ModelObjects.MaterialOf(XPGlow, emissive: true));
        // a shine on the side that faces the camera (the ball turns to it)
        var shine = new GameObject("Shine", go.Transform);
        shine.Transform.LocalScale = new Vector3(XPBallRadius * 0.45f);
        shine.Transform.LocalPosition = new Vector3(-0.3f, 0.35f, 0.8f) * XPBallRadius;
        shine.AddComponent<MeshRenderer>().Set(ModelObjects.MeshOf(Primitive.Sphere), ModelObjects.MaterialOf(Color.White, emissive: true));

        go.AddComponent<SphereCollider>(c => { c.Radius = XPBallRadius; c.Material = Rubber; });
        go.AddComponent<Rigidbody>(rb => rb.Mass = 0.1f);
        go.AddComponent<ScoringObject>(s =>
        {
            s.objectType = ScoringObjectType.XP;
            s.destroyOnActivate = true; // collected: back to the pool
        });
        go.AddComponent<XPBall>(x =>
        {
            x.lifeTime = 12f; // long enough to be found and collected
            x.randomDirection = new Vector3(35f, 0f, 35f);
            x.randomForce = 7f;
        });
        return go;
    }
}
