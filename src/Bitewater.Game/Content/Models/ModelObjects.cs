using System.Numerics;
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

    /// <summary>
    /// A detached object tree of the design with a renderer on every part's mesh object, and a level of detail
    /// for the whole model: far off, its parts draw coarser shapes and its detail parts are left out.
    /// </summary>
    public static GameObject Build(ModelDesign design)
    {
        int part = 0;
        var root = ModelRig.Build(design, (mesh, p) =>
        {
            var r = mesh.AddComponent<MeshRenderer>().Set(MeshOf(p.Shape), MaterialOf(p));
            r.Detail = design.IsDetail(part++);
        });
        var (center, radius) = design.Sphere();
        root.AddComponent<LodGroup>(g => { g.Center = center; g.Radius = radius; });
        return root;
    }

    /// <summary>The model of a catalogue kind, at night with its night lights on.</summary>
    public static GameObject Build(string kind, int variant = 0, bool night = false)
    {
        var design = ModelCatalog.Get(kind, variant);
        return Build(night ? design.ForNight() : design);
    }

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
                Primitive.Wedge => UnitWedge(),
                _ => Mesh.Plane(1f, 1f, 1, "UnitPlane"),
            };
            // what a model far off draws: the same shape in about half the triangles, its eight sides pushed out a
            // little so it is as wide on average as the rounder one and does not thin as it switches
            const float r = 0.5f / 0.9745f;
            m.Coarse = shape switch
            {
                Primitive.Sphere => Mesh.Sphere(r, 8, 6, "UnitSphereCoarse"),
                Primitive.Cylinder => Mesh.Cylinder(r, 1f, 8, "UnitCylinderCoarse"),
                Primitive.Cone => Mesh.Cone(r, 1f, 8, "UnitConeCoarse"),
                Primitive.Capsule => Mesh.Capsule(r, 1f, 8, 2, "UnitCapsuleCoarse"),
                _ => null,
            };
            meshes[shape] = m;
            return m;
        }
    }

    /// <summary>The ramp of <see cref="Primitive.Wedge"/>: five flat faces, each with its own normals.</summary>
    static Mesh UnitWedge()
    {
        const float h = 0.5f;
        // the side triangle's corners (y, z): back-bottom, front-bottom, back-top
        ReadOnlySpan<Vector2> t = [new(-h, -h), new(-h, h), new(h, -h)];
        var v = new List<Vector3>(18);
        var ix = new List<int>(24);
        void Face(Vector3 outward, params Vector3[] corners)
        {
            int start = v.Count;
            v.AddRange(corners);
            for (int k = 1; k + 1 < corners.Length; k++)
            {
                // wound so that the face looks outwards, as the engine's shapes are
                var n = Vector3.Cross(corners[k] - corners[0], corners[k + 1] - corners[0]);
                if (Vector3.Dot(n, outward) >= 0) ix.AddRange([start, start + k, start + k + 1]);
                else ix.AddRange([start, start + k + 1, start + k]);
            }
        }
        Vector3 P(float x, Vector2 yz) => new(x, yz.X, yz.Y);
        Face(-Vector3.UnitX, P(-h, t[0]), P(-h, t[1]), P(-h, t[2]));
        Face(Vector3.UnitX, P(h, t[0]), P(h, t[1]), P(h, t[2]));
        Face(-Vector3.UnitY, P(-h, t[0]), P(h, t[0]), P(h, t[1]), P(-h, t[1]));
        Face(-Vector3.UnitZ, P(-h, t[0]), P(h, t[0]), P(h, t[2]), P(-h, t[2]));
        Face(Vector3.Normalize(new Vector3(0, 1, 1)), P(-h, t[1]), P(h, t[1]), P(h, t[2]), P(-h, t[2]));
        var normals = new Vector3[v.Count];
        for (int f = 0; f < ix.Count; f += 3)
        {
            var n = Vector3.Normalize(Vector3.Cross(v[ix[f + 1]] - v[ix[f]], v[ix[f + 2]] - v[ix[f]]));
            normals[ix[f]] = normals[ix[f + 1]] = normals[ix[f + 2]] = n;
        }
        return Mesh.FromLists(v, ix, normals, name: "UnitWedge");
    }

    /// <summary>Triangles a model draws at full detail: its parts' shared meshes summed.</summary>
    public static int TriangleCount(ModelDesign design)
    {
        int n = 0;
        foreach (var p in design.Parts) n += MeshOf(p.Shape).TriangleCount;
        return n;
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
