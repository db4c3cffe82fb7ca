using System.Numerics;

namespace Bitewater.Engine;

// The procedural shapes: centred on the origin, Y up, sized like the usual engine primitives
// (unit cube, sphere of diameter 1, cylinder and capsule 2 high and 0.5 in radius, 10 × 10 plane).
public sealed partial class Mesh
{
    public static Mesh Box(float size = 1f, string name = "Box") => Box(new Vector3(size), name);

    public static Mesh Box(Vector3 size, string name = "Box")
    {
        RequirePositive(size.X, nameof(size)); RequirePositive(size.Y, nameof(size)); RequirePositive(size.Z, nameof(size));
        var b = new ShapeBuilder();
        var h = size * 0.5f;
        Span<Vector3> faces = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in faces)
        {
            // u × v = n, so the quad below winds outwards
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var hu = u * h; var hv = v * h;
            int i0 = b.Add(c - hu - hv, n, new Vector2(0, 0));
            int i1 = b.Add(c + hu - hv, n, new Vector2(1, 0));
            int i2 = b.Add(c + hu + hv, n, new Vector2(1, 1));
            int i3 = b.Add(c - hu + hv, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
        return b.Build(name);
    }

    /// <summary>A flat grid in the XZ plane facing up (+Y).</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1, string name = "Plane")
    {
        RequirePositive(width, nameof(width)); RequirePositive(depth, nameof(depth));
        subdivisions = Math.Clamp(subdivisions, 1, 250);
        var b = new ShapeBuilder();
        int row = subdivisions + 1;
        for (int z = 0; z <= subdivisions; z++)
            for (int x = 0; x <= subdivisions; x++)
            {
                float fx = x / (float)subdivisions, fz = z / (float)subdivisions;
                b.Add(new Vector3((fx - 0.5f) * width, 0, (fz - 0.5f) * depth), Vector3.UnitY, new Vector2(fx, fz));
            }
        for (int z = 0; z < subdivisions; z++)
            for (int x = 0; x < subdivisions; x++)
            {
                int i = z * row + x;
                b.QuadOutward(i, i + 1, i + row + 1, i + row);
            }
        return b.Build(name);
    }

    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16, string name = "Sphere")
    {
        RequirePositive(radius, nameof(radius));
        segments = Math.Clamp(segments, 3, 256);
        rings = Math.Clamp(rings, 2, 256);
        var b = new ShapeBuilder();
        Lathe(b, segments, rings, i =>
        {
            float theta = MathF.PI * i / rings;
            var n = new Vector2(MathF.Sin(theta), MathF.Cos(theta));
            return (n * radius, n, 1f - i / (float)rings);
        });
        return b.Build(name);
    }

    /// <summary>A capsule along Y; <paramref name="height"/> includes both caps (at least 2 × radius).</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8, string name = "Capsule")
    {
        RequirePositive(radius, nameof(radius));
        height = MathF.Max(height, 2f * radius);
        segments = Math.Clamp(segments, 3, 256);
        capRings = Math.Clamp(capRings, 1, 128);
        float half = height * 0.5f - radius;
        var b = new ShapeBuilder();
        // rings 0..capRings: top cap down to its equator; capRings+1..2·capRings+1: bottom cap
        int total = 2 * capRings + 1;
        Lathe(b, segments, total, i =>
        {
            bool top = i <= capRings;
            int k = top ? i : i - 1;
            float theta = MathF.PI * 0.5f * k / capRings;
            var n = new Vector2(MathF.Sin(theta), MathF.Cos(theta));
            var p = n * radius + new Vector2(0, top ? half : -half);
            return (p, n, (p.Y + height * 0.5f) / height);
        });
        return b.Build(name);
    }

    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24, string name = "Cylinder")
    {
        RequirePositive(radius, nameof(radius)); RequirePositive(height, nameof(height));
        segments = Math.Clamp(segments, 3, 256);
        var b = new ShapeBuilder();
        float h = height * 0.5f;
        Lathe(b, segments, 1, i => (new Vector2(radius, i == 0 ? h : -h), Vector2.UnitX, i));
        Cap(b, segments, radius, h, up: true);
        Cap(b, segments, radius, -h, up: false);
        return b.Build(name);
    }

    /// <summary>A cone along Y: base of <paramref name="radius"/> at −height/2, tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24, string name = "Cone")
    {
        RequirePositive(radius, nameof(radius)); RequirePositive(height, nameof(height));
        segments = Math.Clamp(segments, 3, 256);
        var b = new ShapeBuilder();
        float h = height * 0.5f;
        var slant = Vector2.Normalize(new Vector2(height, radius));
        // the tip is one vertex per segment so each side keeps its own normal
        Lathe(b, segments, 1, i => (i == 0 ? new Vector2(0, h) : new Vector2(radius, -h), slant, i));
        Cap(b, segments, radius, -h, up: false);
        return b.Build(name);
    }

    /// <summary>
    /// Sweeps a profile around Y. The profile gives, per ring 0..rings (top to bottom), the point
    /// (distance from the axis, height), its normal in the same terms and the texture v.
    /// </summary>
    static void Lathe(ShapeBuilder b, int segments, int rings, Func<int, (Vector2 p, Vector2 n, float v)> profile)
    {
        int start = b.Count;
        int row = segments + 1; // the seam is doubled for the texture coordinates
        for (int i = 0; i <= rings; i++)
        {
            var (p, n, tv) = profile(i);
            for (int j = 0; j <= segments; j++)
            {
                float phi = MathF.Tau * j / segments;
                float c = MathF.Cos(phi), s = MathF.Sin(phi);
                var pos = new Vector3(p.X * c, p.Y, p.X * s);
                var nor = new Vector3(n.X * c, n.Y, n.X * s);
                if (p.X == 0f)
                {
                    // a point on the axis: aim its normal at the middle of its segment
                    float mid = MathF.Tau * (j + 0.5f) / segments;
                    nor = new Vector3(n.X * MathF.Cos(mid), n.Y, n.X * MathF.Sin(mid));
                }
                b.Add(pos, nor, new Vector2(j / (float)segments, tv));
            }
        }
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = start + i * row + j;
                b.QuadOutward(a, a + 1, a + row + 1, a + row);
            }
    }

    static void Cap(ShapeBuilder b, int segments, float radius, float y, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.Count;
        for (int j = 0; j <= segments; j++)
        {
            float phi = MathF.Tau * j / segments;
            float c = MathF.Cos(phi), s = MathF.Sin(phi);
            b.Add(new Vector3(radius * c, y, radius * s), n, new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * s));
        }
        for (int j = 0; j < segments; j++) b.TriangleOutward(centre, first + j, first + j + 1);
    }

    static void RequirePositive(float v, string name)
    {
        if (!(v > 0f) || !float.IsFinite(v)) throw new ArgumentOutOfRangeException(name, v, "must be a positive size");
    }

    /// <summary>Collects vertices and triangles; the outward helpers pick the winding from the normals.</summary>
    sealed class ShapeBuilder
    {
        readonly List<Vector3> v = new();
        readonly List<Vector3> n = new();
        readonly List<Vector2> uv = new();
        readonly List<int> ix = new();

        public int Count => v.Count;

        public int Add(Vector3 p, Vector3 normal, Vector2 t)
        {
            v.Add(p); n.Add(Vector3.Normalize(normal)); uv.Add(t);
            return v.Count - 1;
        }

        /// <summary>a, b, c as given: the caller vouches for the winding.</summary>
        public void Quad(int a, int b, int c, int d)
        {
            ix.Add(a); ix.Add(b); ix.Add(c);
            ix.Add(a); ix.Add(c); ix.Add(d);
        }

        public void QuadOutward(int a, int b, int c, int d)
        {
            TriangleOutward(a, b, c);
            TriangleOutward(a, c, d);
        }

        /// <summary>Adds the triangle wound so its face normal agrees with its vertex normals; drops slivers at poles.</summary>
        public void TriangleOutward(int a, int b, int c)
        {
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (face.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(face, n[a] + n[b] + n[c]) < 0f) (b, c) = (c, b);
            ix.Add(a); ix.Add(b); ix.Add(c);
        }

        public Mesh Build(string name) => new(name, v.ToArray(), n.ToArray(), uv.ToArray(), null, [ix.ToArray()]);
    }
}
