using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Turns model designs into drawable object trees. Every part of every model shares one mesh per
/// primitive and one material per look, so a whole town draws in a few batches.
/// </summary>
public static class ModelObjects
{
    static readonly Dictionary<Primitive, Mesh> meshes = new();
    static readonly Dictionary<(Color color, bool emissive, float alpha), Material> materials = new();

    /// <summary>A detached object tree of the design with a renderer on every part's mesh object.</summary>
    public static GameObject Build(ModelDesign design) => ModelRig.Build(design, Decorate);

    /// <summary>The model of a catalogue kind, at night with its night lights on.</summary>
    public static GameObject Build(string kind, int variant = 0, bool night = false)
    {
        var design = ModelCatalog.Get(kind, variant);
        return Build(night ? design.ForNight() : design);
    }

    static void Decorate(GameObject meshObject, ModelPart part) =>
        meshObject.AddComponent<MeshRenderer>().Set(MeshOf(part.Shape), MaterialOf(part));

    /// <summary>The shared unit mesh of a primitive (centred, fitting the unit cube).</summary>
    public static Mesh MeshOf(Primitive shape)
    {
        lock (meshes)
        {
            if (meshes.TryGetValue(shape, out var m)) return m;
            m = shape switch
            {
                Primitive.Box => Mesh.Box(1f, "UnitBox"),
                // low-poly on purpose: the look is faceted, and a software renderer pays for every vertex
                Primitive.Sphere => Mesh.Sphere(0.5f, 12, 8, "UnitSphere"),
                Primitive.Cylinder => Mesh.Cylinder(0.5f, 1f, 12, "UnitCylinder"),
                Primitive.Cone => Mesh.Cone(0.5f, 1f, 12, "UnitCone"),
                Primitive.Capsule => Mesh.Capsule(0.5f, 1f, 10, 3, "UnitCapsule"),
                _ => Mesh.Plane(1f, 1f, 1, "UnitPlane"),
            };
            meshes[shape] = m;
            return m;
        }
    }

    /// <summary>The shared material of a part's look (colour, glow, opacity).</summary>
    public static Material MaterialOf(ModelPart part) => MaterialOf(part.Color, part.Emissive, part.Alpha);

    public static Material MaterialOf(Color color, bool emissive = false, float alpha = 1f)
    {
        var key = (color, emissive, alpha);
        lock (materials)
        {
            if (materials.TryGetValue(key, out var m)) return m;
            m = new Material("Model " + materials.Count, color.WithAlpha(1f));
            if (emissive) m.Emission = color;
            if (alpha < 1f) { m.Transparent = true; m.Alpha = alpha; }
            materials[key] = m;
            return m;
        }
    }
}
