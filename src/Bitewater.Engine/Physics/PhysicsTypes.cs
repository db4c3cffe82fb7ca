using System.Numerics;

namespace Bitewater.Engine;

/// <summary>How a force given to a body is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force (newtons) over the coming physics step; depends on mass.</summary>
    Force,
    /// <summary>A continuous acceleration over the coming physics step; ignores mass.</summary>
    Acceleration,
    /// <summary>An instant impulse (newton-seconds); depends on mass.</summary>
    Impulse,
    /// <summary>An instant change of velocity; ignores mass.</summary>
    VelocityChange,
}

/// <summary>World axes along or about which a body may not move.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Surface properties of colliders; one instance is shared by every collider that uses it.</summary>
public sealed class PhysicMaterial
{
    float friction = 0.6f;
    float bounciness;

    public PhysicMaterial(string name = "Default") => Name = name;

    public string Name { get; set; }

    /// <summary>Coefficient of friction, 0 or more.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Log.Error($"PhysicMaterial > ignored friction {value} on '{Name}'"); return; }
            if (friction != value) { friction = value; Version++; }
        }
    }

    /// <summary>Restitution from 0 (no bounce) to 1 (fully elastic).</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            if (!float.IsFinite(value)) { Log.Error($"PhysicMaterial > ignored bounciness {value} on '{Name}'"); return; }
            value = Math.Clamp(value, 0f, 1f);
            if (bounciness != value) { bounciness = value; Version++; }
        }
    }

    /// <summary>
    /// How this surface's friction combines with another's. A material that names a rule wins over one left at
    /// <see cref="PhysicMaterialCombine.Default"/>; of two named rules the later in the list wins (so a ground that
    /// asks for <see cref="PhysicMaterialCombine.Maximum"/> keeps its grip under a slick body that asks for the minimum).
    /// </summary>
    public PhysicMaterialCombine FrictionCombine
    {
        get => frictionCombine;
        set { if (frictionCombine != value) { frictionCombine = value; Version++; } }
    }
    PhysicMaterialCombine frictionCombine;

    /// <summary>
    /// Steepest face, in degrees from level, on which <see cref="FrictionCombine"/> holds; a steeper one (the side of
    /// a step) combines as <see cref="PhysicMaterialCombine.Default"/>. A ground that grips where things stand on it
    /// can so be slick where they brush its edges.
    /// </summary>
    public float CombineUpToSlope { get; set; } = 90f;

    internal int Version { get; private set; }

    /// <summary>
    /// The friction of a contact between two surfaces (null: a collider without a material, friction 0.6) whose
    /// face lies <paramref name="slope"/> degrees from level.
    /// </summary>
    public static float CombineFriction(PhysicMaterial? a, PhysicMaterial? b, float slope = 0f)
    {
        float fa = a?.Friction ?? PhysicsWorld.DefaultFriction, fb = b?.Friction ?? PhysicsWorld.DefaultFriction;
        var rule = (PhysicMaterialCombine)Math.Max((int)RuleAt(a, slope), (int)RuleAt(b, slope));
        return rule switch
        {
            PhysicMaterialCombine.Average => (fa + fb) * 0.5f,
            PhysicMaterialCombine.Minimum => MathF.Min(fa, fb),
            PhysicMaterialCombine.Multiply => fa * fb,
            // the simulation's own rule: the rougher surface
            _ => MathF.Max(fa, fb),
        };
    }

    static PhysicMaterialCombine RuleAt(PhysicMaterial? m, float slope) =>
        m is null || slope > m.CombineUpToSlope ? PhysicMaterialCombine.Default : m.FrictionCombine;

    internal bool NamesARule => FrictionCombine != PhysicMaterialCombine.Default;

    public override string ToString() => Name;
}

/// <summary>How the friction of two surfaces in contact combines; later values win over earlier ones.</summary>
public enum PhysicMaterialCombine
{
    /// <summary>No rule of its own: the other surface's rule, or the larger of the two when neither names one.</summary>
    Default,
    Average,
    Minimum,
    Multiply,
    Maximum,
}

/// <summary>One point of a contact: where it is and the surface normal pointing toward the receiving collider.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>
/// A collision as seen by one of the two colliders. The engine reuses these objects: read what you need
/// during the callback and copy it if you keep it.
/// </summary>
public sealed class Collision
{
    readonly List<ContactPoint> contacts = new(4);

    /// <summary>The collider that was hit (the other one).</summary>
    public Collider Collider { get; private set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>The body the other collider belongs to; null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; private set; }
    /// <summary>The receiver's velocity relative to the other body's, at the moment of impact.</summary>
    public Vector3 RelativeVelocity { get; private set; }
    public IReadOnlyList<ContactPoint> Contacts => contacts;
    public int ContactCount => contacts.Count;
    public ContactPoint GetContact(int index) => contacts[index];

    internal void Set(Collider other, Vector3 relativeVelocity)
    {
        Collider = other;
        Rigidbody = other.AttachedRigidbody;
        RelativeVelocity = relativeVelocity;
        contacts.Clear();
    }

    internal void AddContact(ContactPoint p) => contacts.Add(p);
}

/// <summary>The first thing a ray met.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform Transform => Collider.Transform;
}
