using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The night fight's templates: the harbour ghouls (three looks) and the ragdolls they leave, the puffs
/// they rise and vanish in, and the three spoils with the beacon that marks a waiting spoil from afar.
/// </summary>
public static class WaveTemplates
{
    public static readonly PhysicMaterial GhoulFlesh = new("Flesh");

    /// <summary>The ghoul's ragdoll, one per look, pooled.</summary>
    public static readonly Prefab[] Ragdolls = MakeLooks("GhoulRagdoll", v => PopulationTemplates.BuildRagdoll(ZombieModel.Create(v)));

    /// <summary>The ghouls, one per look.</summary>
    public static readonly Prefab[] Ghouls = MakeLooks("Ghoul", BuildGhoul);

    /// <summary>Dark earth and green sparks where a ghoul climbs out.</summary>
    public static readonly Prefab RiseEffect = new("GhoulRise", () => EffectTemplates.Burst("GhoulRise",
        [new Color(0.3f, 0.24f, 0.18f), new Color(0.45f, 0.85f, 0.35f), new Color(0.2f, 0.3f, 0.2f)], pieces: 10, size: 0.26f, speed: 3f));

    /// <summary>A grey-violet puff where a ghoul left over from a wave goes.</summary>
    public static readonly Prefab VanishEffect = new("GhoulVanish", () => EffectTemplates.Burst("GhoulVanish",
        [new Color(0.55f, 0.5f, 0.65f), new Color(0.8f, 0.8f, 0.85f)], pieces: 8, size: 0.3f, speed: 2.2f));

    /// <summary>Sparkles where a spoil is taken.</summary>
    public static readonly Prefab TakeEffect = new("SpoilTaken", () => EffectTemplates.Burst("SpoilTaken",
        [new Color(1f, 0.9f, 0.4f), Color.White, new Color(0.5f, 1f, 0.8f)], pieces: 12, size: 0.22f, speed: 5f));

    /// <summary>The blast of the mine.</summary>
    public static readonly Prefab BlastEffect = new("SpoilBlast", () => EffectTemplates.Burst("SpoilBlast",
        [new Color(1f, 0.55f, 0.1f), new Color(1f, 0.9f, 0.4f), new Color(0.3f, 0.3f, 0.3f)], pieces: 16, size: 0.7f, speed: 12f));

    public static readonly Prefab HealSpoil = new("SpoilHP", () => BuildSpoil("SpoilHP", GameManager.SpoilType.HP));
    public static readonly Prefab EnergySpoil = new("SpoilAmmo", () => BuildSpoil("SpoilAmmo", GameManager.SpoilType.Ammo));
    public static readonly Prefab NukeSpoil = new("SpoilNuke", () => BuildSpoil("SpoilNuke", GameManager.SpoilType.Nuke));

    /// <summary>Every spoil, for spawners that pick among them.</summary>
    public static readonly Prefab[] Spoils = [HealSpoil, EnergySpoil, NukeSpoil];

    static Prefab[] MakeLooks(string name, Func<int, GameObject> build)
    {
        var list = new Prefab[ZombieModel.VariantCount];
        for (int i = 0; i < list.Length; i++)
        {
            int v = i;
            list[i] = new Prefab(name + v, () => build(v));
        }
        return list;
    }

    static GameObject BuildGhoul(int variant)
    {
        var go = ModelObjects.Build(ZombieModel.Create(variant));
        go.Name = "Ghoul";
        // a walker: kept out of ground contacts, it finds its footing by ray
        go.Layer = GameLayers.Walkers;
        go.AddComponent<CapsuleCollider>(c =>
        {
            c.Center = new Vector3(0f, 0.85f, 0.05f);
            c.Radius = 0.32f;
            c.Height = 1.7f;
            c.Material = GhoulFlesh;
            // jaws and blasts find it, but it never shoves the crocodile: a walking body pressed against the
            // low crocodile from above would push it down through the ground
            c.IsTrigger = true;
        });
        // it walks by its own steps; the crocodile has to bite, not push
        go.AddComponent<Rigidbody>(rb => { rb.Mass = 70f; rb.IsKinematic = true; });
        go.AddComponent<AudioSource>(a => { a.SpatialBlend = 0.8f; a.Volume = 0.8f; });
        go.AddComponent<DestroyableObject>(d => d.hp = 1);
        go.AddComponent<ScoringObject>(s =>
        {
            // it was a person once: eaten, it feeds the crocodile like one
            s.objectType = ScoringObjectType.Human;
            s.hitEffect = EffectTemplates.BiteEffect;
            s.effectOffset = new Vector3(0f, 1f, 0f);
            s.destroyOnActivate = true;
        });
        go.AddComponent<Zombie>(z =>
        {
            z.strikeSound = WaveSounds.Strike;
            z.ragdollTemplate = Ragdolls[variant];
        });
        return go;
    }

    // ---- spoils ----

    static GameObject BuildSpoil(string name, GameManager.SpoilType type)
    {
        var go = new GameObject(name);
        var look = new GameObject("Look", go.Transform);
        look.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        switch (type)
        {
            case GameManager.SpoilType.HP: FirstAidLook(look.Transform); break;
            case GameManager.SpoilType.Ammo: FishLook(look.Transform); break;
            default: MineLook(look.Transform); break;
        }
        look.AddComponent<ObjectRotator>(r => { r.axis = Vector3.UnitY; r.speed = 90f; r.rotationSpace = Space.World; });
        go.AddComponent<SphereCollider>(c => { c.Center = new Vector3(0f, 1f, 0f); c.Radius = 1.1f; c.IsTrigger = true; });
        go.AddComponent<ScoringObject>(s =>
        {
            s.objectType = ScoringObjectType.Misc;
            s.destroyOnActivate = true;
        });
        go.AddComponent<Spoil>(s =>
        {
            s.spoilType = type;
            s.takeSound = type switch
            {
                GameManager.SpoilType.HP => WaveSounds.Heal,
                GameManager.SpoilType.Ammo => WaveSounds.Energy,
                _ => WaveSounds.Nuke,
            };
            s.takeEffect = type == GameManager.SpoilType.Nuke ? BlastEffect : TakeEffect;
        });
        return go;
    }

    static void Part(Transform parent, string name, Primitive shape, Vector3 at, Vector3 size, Color color, bool glow = false, Quaternion? rotation = null)
    {
        var p = new GameObject(name, parent);
        p.Transform.LocalPosition = at;
        p.Transform.LocalScale = size;
        if (rotation is { } r) p.Transform.LocalRotation = r;
        p.AddComponent<MeshRenderer>().Set(ModelObjects.MeshOf(shape), ModelObjects.MaterialOf(color, emissive: glow));
    }

    static void FirstAidLook(Transform t)
    {
        Part(t, "Case", Primitive.Box, Vector3.Zero, new Vector3(0.8f, 0.6f, 0.35f), new Color(0.97f, 0.97f, 0.95f));
        Part(t, "CrossUp", Primitive.Box, new Vector3(0f, 0f, 0.18f), new Vector3(0.14f, 0.42f, 0.02f), new Color(0.9f, 0.12f, 0.15f), glow: true);
        Part(t, "CrossSide", Primitive.Box, new Vector3(0f, 0f, 0.18f), new Vector3(0.42f, 0.14f, 0.02f), new Color(0.9f, 0.12f, 0.15f), glow: true);
        Part(t, "CrossUpBack", Primitive.Box, new Vector3(0f, 0f, -0.18f), new Vector3(0.14f, 0.42f, 0.02f), new Color(0.9f, 0.12f, 0.15f), glow: true);
        Part(t, "CrossSideBack", Primitive.Box, new Vector3(0f, 0f, -0.18f), new Vector3(0.42f, 0.14f, 0.02f), new Color(0.9f, 0.12f, 0.15f), glow: true);
        Part(t, "Handle", Primitive.Box, new Vector3(0f, 0.36f, 0f), new Vector3(0.3f, 0.08f, 0.08f), new Color(0.3f, 0.3f, 0.32f));
    }

    static void FishLook(Transform t)
    {
        var gold = new Color(1f, 0.78f, 0.2f);
        Part(t, "Body", Primitive.Sphere, Vector3.Zero, new Vector3(0.32f, 0.42f, 0.9f), gold, glow: true);
        Part(t, "Tail", Primitive.Cone, new Vector3(0f, 0f, -0.55f), new Vector3(0.08f, 0.45f, 0.35f), gold * 0.85f, glow: true, MathUtil.Euler(-90f, 0f, 0f));
        Part(t, "Fin", Primitive.Cone, new Vector3(0f, 0.22f, 0f), new Vector3(0.05f, 0.2f, 0.25f), gold * 0.85f, glow: true);
        Part(t, "EyeL", Primitive.Sphere, new Vector3(-0.14f, 0.06f, 0.3f), new Vector3(0.07f), Palette.Pupil);
        Part(t, "EyeR", Primitive.Sphere, new Vector3(0.14f, 0.06f, 0.3f), new Vector3(0.07f), Palette.Pupil);
    }

    static void MineLook(Transform t)
    {
        var iron = new Color(0.2f, 0.22f, 0.25f);
        Part(t, "Shell", Primitive.Sphere, Vector3.Zero, new Vector3(0.75f), iron);
        for (int i = 0; i < 6; i++)
        {
            var dir = i switch { 0 => Vector3.UnitX, 1 => -Vector3.UnitX, 2 => Vector3.UnitY, 3 => -Vector3.UnitY, 4 => Vector3.UnitZ, _ => -Vector3.UnitZ };
            // the spike's cylinder stands along its own y axis: turn y onto the direction
            var rot = MathUtil.FromToRotation(Vector3.UnitY, dir);
            Part(t, "Spike" + i, Primitive.Cylinder, dir * 0.42f, new Vector3(0.08f, 0.2f, 0.08f), iron * 1.3f, rotation: rot);
        }
        Part(t, "Light", Primitive.Sphere, new Vector3(0f, 0.36f, 0.12f), new Vector3(0.12f), new Color(1f, 0.2f, 0.1f), glow: true);
    }

    /// <summary>
    /// The marker over a spoil point: a tall soft column of light seen from across the map and a glowing
    /// ring on the ground. A scene object, shown by its spawner while a spoil waits.
    /// </summary>
    public static GameObject BuildBeacon(string name, Color color)
    {
        var go = new GameObject(name);
        var column = new GameObject("Column", go.Transform);
        column.Transform.LocalPosition = new Vector3(0f, 9f, 0f);
        column.Transform.LocalScale = new Vector3(0.9f, 18f, 0.9f);
        column.AddComponent<MeshRenderer>().Set(ModelObjects.MeshOf(Primitive.Cylinder), ModelObjects.MaterialOf(color, emissive: true, alpha: 0.3f));
        var ring = new GameObject("Ring", go.Transform);
        ring.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
        ring.Transform.LocalScale = new Vector3(3f, 0.03f, 3f);
        ring.AddComponent<MeshRenderer>().Set(ModelObjects.MeshOf(Primitive.Cylinder), ModelObjects.MaterialOf(color, emissive: true, alpha: 0.45f));
        return go;
    }
}
