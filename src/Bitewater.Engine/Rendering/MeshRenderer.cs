using System.Numerics;

namespace Bitewater.Engine;

/// <summary>
/// Draws a mesh at its object's transform. Material slot i paints sub-mesh i; slots past the last
/// sub-mesh paint the last one again (an overlay). A slot left empty is skipped.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    static readonly Material[] none = [];

    Material?[] materials = none;
    internal int worldSlot = -1;

    public Mesh? Mesh { get; set; }

    /// <summary>A small part (an eye, a hand, a buckle) that its model leaves out when drawn coarse (<see cref="LodGroup"/>).</summary>
    public bool Detail { get; set; }

    /// <summary>
    /// Lies so deep under the sea that a calm sea (a quality without waves, whose deep water lets nothing through)
    /// hides it everywhere: then it is not drawn at all (the sea bed far out; a software renderer pays for every pixel
    /// it rasterises, hidden or not).
    /// </summary>
    public bool HiddenWhenCalm { get; set; }

    /// <summary>The model's level of detail this part follows, if any.</summary>
    public LodGroup? LodGroup => lodGroup;

    internal LodGroup? lodGroup;

    // PERF: the world sphere of the drawn mesh, kept while neither the transform nor the mesh changes: most of a
    // map stands still, and most of it is culled every frame without its matrix being needed
    Mesh? sphereMesh;
    int sphereTransform = -1, sphereMeshVersion = -1;
    Vector3 sphereCentre;
    float sphereRadius;

    internal (Vector3 Centre, float Radius) WorldSphere(Mesh mesh)
    {
        int version = Transform.Version;
        if (version != sphereTransform || !ReferenceEquals(mesh, sphereMesh) || mesh.Version != sphereMeshVersion)
        {
            var world = Transform.LocalToWorldMatrix;
            var b = mesh.Bounds;
            sphereCentre = Vector3.Transform(b.Center, world);
            sphereRadius = b.Extents.Length() * RenderQueue.MaxScale(world);
            sphereTransform = version;
            sphereMesh = mesh;
            sphereMeshVersion = mesh.Version;
        }
        return (sphereCentre, sphereRadius);
    }

    /// <summary>The first material slot; setting it keeps the other slots.</summary>
    public Material? Material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (materials.Length == 0) materials = new Material?[1];
            materials[0] = value;
        }
    }

    /// <summary>A copy of the material slots; assigning copies the given list in.</summary>
    public Material?[] Materials
    {
        get => (Material?[])materials.Clone();
        set => materials = value is null || value.Length == 0 ? none : (Material?[])value.Clone();
    }

    public int MaterialCount => materials.Length;
    public Material? GetMaterial(int slot) => (uint)slot < (uint)materials.Length ? materials[slot] : null;

    public void SetMaterial(int slot, Material? material)
    {
        if ((uint)slot >= (uint)materials.Length)
            throw new ArgumentOutOfRangeException(nameof(slot), $"material slot {slot} of {materials.Length}");
        materials[slot] = material;
    }

    /// <summary>The world-space box around the drawn mesh (empty at the object's position without a mesh).</summary>
    public Bounds Bounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            return Mesh is { } mesh ? mesh.Bounds.Transformed(m) : new Bounds(m.Translation, Vector3.Zero);
        }
    }

    protected internal override void OnEnable()
    {
        // a part moved under another model (or out of one) follows that model's level
        if (!lodGroup.IsAlive() || !Transform.IsChildOf(lodGroup.Transform)) lodGroup = GetComponentInParent<LodGroup>();
        RenderWorld.Current.Add(this);
    }
    protected internal override void OnDisable() => RenderWorld.Current.Remove(this);

    /// <summary>Sets mesh and materials in one go (for building objects).</summary>
    public MeshRenderer Set(Mesh mesh, params Material?[] slots)
    {
        Mesh = mesh;
        Materials = slots;
        return this;
    }
}

public static class MeshObjects
{
    /// <summary>A new detached object with a renderer for the mesh and materials.</summary>
    public static GameObject Create(string name, Mesh mesh, params Material?[] materials)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshRenderer>().Set(mesh, materials);
        return go;
    }
}
