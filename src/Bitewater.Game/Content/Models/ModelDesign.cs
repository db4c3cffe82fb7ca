using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// A model as a list of parts, parents before children, in metres. The model root sits on the ground
/// (y = 0 is where it stands or, for boats and sea animals, the water surface) and faces +Z, with +X to
/// its right and +Y up.
/// </summary>
/// <remarks>
/// <see cref="ColliderCenter"/> and <see cref="ColliderSize"/> suggest one box collider in model space;
/// by default it is the rest pose's bounds, some models give a tighter one (an umbrella only its pole).
/// </remarks>
public sealed class ModelDesign
{
    readonly Dictionary<string, int> index;
    readonly int[] parentIndex;

    public string Name { get; }
    public ModelPart[] Parts { get; }
    public Vector3 ColliderCenter { get; }
    public Vector3 ColliderSize { get; }

    public ModelDesign(string name, ModelPart[] parts, Vector3 colliderCenter, Vector3 colliderSize)
    {
        Name = name;
        Parts = parts;
        ColliderCenter = colliderCenter;
        ColliderSize = colliderSize;
        index = new Dictionary<string, int>(parts.Length, StringComparer.Ordinal);
        parentIndex = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            index.TryAdd(parts[i].Name, i);
            parentIndex[i] = parts[i].Parent is { } p && index.TryGetValue(p, out int pi) && pi < i ? pi : -1;
        }
    }

    /// <summary>A model whose collider is the bounds of its rest pose.</summary>
    public static ModelDesign WithBoundsCollider(string name, ModelPart[] parts)
    {
        var probe = new ModelDesign(name, parts, Vector3.Zero, Vector3.One);
        var (min, max) = probe.Bounds();
        return new ModelDesign(name, parts, (min + max) * 0.5f, max - min);
    }

    /// <summary>Index of the part with that name, or −1.</summary>
    public int IndexOf(string name) => index.TryGetValue(name, out int i) ? i : -1;

    public bool Has(string name) => index.ContainsKey(name);

    public ModelPart this[string name] =>
        index.TryGetValue(name, out int i) ? Parts[i] : throw new KeyNotFoundException($"{Name} has no part '{name}'");

    /// <summary>Index of a part's parent, or −1 for a part on the model root.</summary>
    public int ParentOf(int part) => parentIndex[part];

    /// <summary>A part's pivot in model space, in the rest pose or in <paramref name="pose"/>.</summary>
    public Matrix4x4 PivotToModel(int part, ModelPose? pose = null)
    {
        var m = Matrix4x4.Identity;
        for (int i = part; i >= 0; i = parentIndex[i])
        {
            var (pos, rot) = pose is null ? (Parts[i].LocalPosition, Parts[i].LocalRotation) : (pose.Positions[i], pose.Rotations[i]);
            m *= Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
        }
        return m;
    }

    /// <summary>A part's unit shape in model space.</summary>
    public Matrix4x4 MeshToModel(int part, ModelPose? pose = null) => Parts[part].MeshMatrix * PivotToModel(part, pose);

    /// <summary>A point given in a part's pivot axes, in model space (for example a jaw tip).</summary>
    public Vector3 PointToModel(string part, Vector3 local, ModelPose? pose = null) =>
        Vector3.Transform(local, PivotToModel(IndexOf(part) is >= 0 and var i ? i : throw new KeyNotFoundException(part), pose));

    /// <summary>Axis-aligned bounds of all shapes (their unit cubes, so round shapes are a little generous).</summary>
    public (Vector3 Min, Vector3 Max) Bounds(ModelPose? pose = null)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < Parts.Length; i++)
        {
            var m = MeshToModel(i, pose);
            bool flat = Parts[i].Shape == Primitive.Plane;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? -0.5f : 0.5f, flat ? 0f : (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        return Parts.Length == 0 ? (Vector3.Zero, Vector3.Zero) : (min, max);
    }

    /// <summary>Parts smaller than this share of the model's largest side are detail (see <see cref="IsDetail"/>).</summary>
    public const float DetailShare = 0.07f;

    /// <summary>
    /// Whether a part is left out when the model is drawn coarse: one marked <see cref="ModelPart.Detail"/> that is under
    /// twice <see cref="DetailShare"/> of the model (a bigger one would change its outline as it switches), or one
    /// smaller than <see cref="DetailShare"/> of the model that neither glows, nor is a night light, nor carries other
    /// parts (eyes, buttons, hands; a boat's lamps stay, they are what a player sees of it at night).
    /// </summary>
    public bool IsDetail(int part) => (detail ??= FindDetail())[part];

    bool[]? detail;

    bool[] FindDetail()
    {
        var (min, max) = Bounds();
        var size = max - min;
        float model = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        // a part others hang from holds the model together: it is never taken for detail by its size
        var carries = new bool[Parts.Length];
        for (int i = 0; i < Parts.Length; i++)
            if (parentIndex[i] >= 0) carries[parentIndex[i]] = true;
        var found = new bool[Parts.Length];
        for (int i = 0; i < found.Length; i++)
        {
            var p = Parts[i];
            float own = MathF.Max(p.Scale.X, MathF.Max(p.Scale.Y, p.Scale.Z));
            // a piece marked as detail still stays if it is big enough to change the outline (a sun hat's brim)
            found[i] = (p.Detail && own < 2f * DetailShare * model) || (!p.Emissive && !p.NightLight && !carries[i] && own < DetailShare * model);
        }
        return found;
    }

    /// <summary>Where the model's middle is and how far its farthest corner lies from it, in the rest pose.</summary>
    public (Vector3 Center, float Radius) Sphere()
    {
        if (sphere is { } known) return known.Value;
        var (min, max) = Bounds();
        var found = ((min + max) * 0.5f, (max - min).Length() * 0.5f);
        // a design never changes once built: worked out once for every copy of the model (a box, so two threads
        // building copies at once see all of it or none)
        sphere = new System.Runtime.CompilerServices.StrongBox<(Vector3, float)>(found);
        return found;
    }

    System.Runtime.CompilerServices.StrongBox<(Vector3, float)>? sphere;

    /// <summary>
    /// What is wrong with the part list, empty when nothing: duplicate or empty names, parents that are
    /// missing or listed after their child, values that are not finite, sizes that are not positive,
    /// opacity outside 0..1.
    /// </summary>
    public List<string> Validate()
    {
        var problems = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in Parts)
        {
            if (string.IsNullOrWhiteSpace(p.Name)) problems.Add($"{Name}: a part has no name");
            else if (!seen.Add(p.Name)) problems.Add($"{Name}: duplicate part '{p.Name}'");
            if (p.Parent is not null && !seen.Contains(p.Parent))
                problems.Add($"{Name}: '{p.Name}' names parent '{p.Parent}', which is missing or comes later");
            if (p.Parent == p.Name) problems.Add($"{Name}: '{p.Name}' is its own parent");
            if (!MathUtil.IsFinite(p.LocalPosition) || !MathUtil.IsFinite(p.LocalRotation) || !MathUtil.IsFinite(p.Scale) || !MathUtil.IsFinite(p.MeshOffset))
                problems.Add($"{Name}: '{p.Name}' has a value that is not finite");
            else if (MathF.Abs(p.LocalRotation.Length() - 1f) > 1e-3f)
                problems.Add($"{Name}: '{p.Name}' has a rotation that is not of unit length");
            bool flat = p.Shape == Primitive.Plane;
            if (!(p.Scale.X > 0) || !(p.Scale.Z > 0) || (!flat && !(p.Scale.Y > 0)))
                problems.Add($"{Name}: '{p.Name}' has a size that is not positive: {p.Scale}");
            if (!(p.Alpha >= 0f && p.Alpha <= 1f)) problems.Add($"{Name}: '{p.Name}' has opacity {p.Alpha}");
        }
        if (!MathUtil.IsFinite(ColliderCenter) || !(ColliderSize.X > 0 && ColliderSize.Y > 0 && ColliderSize.Z > 0))
            problems.Add($"{Name}: collider {ColliderCenter} {ColliderSize} is not a positive box");
        return problems;
    }

    /// <summary>The same model with its night lights on (lit windows, lamp bulbs): they become emissive.</summary>
    public ModelDesign ForNight()
    {
        var parts = new ModelPart[Parts.Length];
        for (int i = 0; i < parts.Length; i++)
            parts[i] = Parts[i].NightLight ? Parts[i] with { Emissive = true, Color = Palette.NightGlow(Parts[i].Color) } : Parts[i];
        return new ModelDesign(Name, parts, ColliderCenter, ColliderSize);
    }

    public override string ToString() => $"{Name} ({Parts.Length} parts)";
}
