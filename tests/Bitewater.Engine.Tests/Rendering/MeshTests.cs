/*
 * Checks the meshes that Mesh builds, both the ready-made shapes and those from caller lists. The
 * shape tests share a list of names, which Make turns into meshes of known size, and test geometry
 * that rendering relies on: unit normals, outward winding, centring and extents. The remaining
 * tests cover vertex and triangle counts, normals that are computed or normalised, refusal of bad
 * input, the Version number that changes when mesh data does, and how Bounds reacts to a matrix.
 * No host is needed, as the tests work on plain data.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// A name added here also needs a case in Make, or the tests that use the list throw, and
    /// should get a size row in the extents test.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "sphere", "cylinder", "cone", "capsule", "plane", "flat capsule" };

    // segment counts are multiples of 4 so the rings reach their full width on both axes
    static Mesh Make(string kind) => kind switch
    {
        "box" => Mesh.Box(new Vector3(2, 4, 6)),
        "sphere" => Mesh.Sphere(1.5f, 12, 8),
        "cylinder" => Mesh.Cylinder(0.5f, 2f, 12),
        "cone" => Mesh.Cone(1f, 3f, 12),
        "capsule" => Mesh.Capsule(0.5f, 3f, 12, 4),
        "plane" => Mesh.Plane(10f, 4f, 3),
        "flat capsule" => Mesh.Capsule(1f, 0.5f, 8, 3), // shorter than its caps: becomes a sphere
        _ => throw new ArgumentException(kind),
    };

    [Theory, MemberData(nameof(Shapes))]
    public void Every_shape_has_unit_normals_and_outward_front_faces(string kind)
    {
        var m = Make(kind);
        Assert.Equal(m.VertexCount, m.Normals.Length);
        foreach (var n in m.Normals) Assert.InRange(n.Length(), 0.9999f, 1.0001f);

        // Serves as a point inside the shape, from which outward can be judged for any triangle.
        var centre = m.Bounds.Center;
        var v = m.Vertices;
        var ix = m.GetIndices(0);
        Assert.Equal(0, ix.Length % 3);
        for (int i = 0; i < ix.Length; i += 3)
        {
            var (a, b, c) = (v[ix[i]], v[ix[i + 1]], v[ix[i + 2]]);
            // The corner order sets the direction: (0,0,0), (0,0,1), (1,0,0) gives +Y, so that
            // order is the front as seen from above.
            var face = Vector3.Cross(b - a, c - a);
            // Must come before the direction checks, because a triangle without area has a zero
            // cross product and no side to face.
            Assert.True(face.LengthSquared() > 0, $"{kind}: degenerate triangle at {i}");
            // every shape is convex: a front face looks away from the middle (a plane looks up)
            var away = kind == "plane" ? Vector3.UnitY : (a + b + c) / 3f - centre;
            Assert.True(Vector3.Dot(face, away) > 0, $"{kind}: triangle {i / 3} faces inwards");
            // Sums the three corner normals, since on rounded shapes they differ from the flat
            // face. They need to agree on the side, not match exactly.
            Assert.True(Vector3.Dot(face, m.Normals[ix[i]] + m.Normals[ix[i + 1]] + m.Normals[ix[i + 2]]) > 0,
                $"{kind}: triangle {i / 3} disagrees with its normals");
        }
    }

    [Theory]
    [InlineData("box", 1f, 2f, 3f)]
    [InlineData("sphere", 1.5f, 1.5f, 1.5f)]
    [InlineData("cylinder", 0.5f, 1f, 0.5f)]
    [InlineData("cone", 1f, 1.5f, 1f)]
    [InlineData("capsule", 0.5f, 1.5f, 0.5f)]
    [InlineData("plane", 5f, 0f, 2f)]
    [InlineData("flat capsule", 1f, 1f, 1f)]
    public void Shapes_are_centred_and_as_big_as_asked(string kind, float ex, float ey, float ez)
    {
        // Extents are half sizes: the 2 x 4 x 6 box gives (1, 2, 3). The capsule's height of 3
        // includes its caps, giving 1.5, and the flat one grows to its radius of 1 on all axes.
        var b = Make(kind).Bounds;
        Assert.True(b.Center.Length() < 1e-4f, $"{kind} centre {b.Center}");
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), b.Extents) < 1e-3f, $"{kind} extents {b.Extents}");
    }

    [Fact]
    public void Counts_follow_the_subdivisions()
    {
        var box = Mesh.Box();
        // Six faces with 4 corners and 2 triangles each; corners are not shared between faces, so
        // each face keeps its flat normal.
        Assert.Equal((24, 12), (box.VertexCount, box.TriangleCount));
        var plane = Mesh.Plane(1, 1, 4);
        // 4 subdivisions make 5 x 5 vertices and 4 x 4 quads of 2 triangles.
        Assert.Equal((25, 32), (plane.VertexCount, plane.TriangleCount));
        // pole quads collapse to one triangle each
        var sphere = Mesh.Sphere(1, 8, 6);
        // 6 bands have 7 rows of vertices, and 8 segments need 9 columns because the seam is
        // doubled. The 4 middle bands give 4 * 8 * 2 = 64 triangles and the 2 pole bands 2 * 8 =
        // 16, 80 in all.
        Assert.Equal((7 * 9, 2 * 8 * 5), (sphere.VertexCount, sphere.TriangleCount));
    }

    [Fact]
    public void From_lists_computes_missing_normals_and_normalises_given_ones()
    {
        Vector3[] v = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 0)];
        var computed = Mesh.FromLists(v, [0, 1, 2]);
        foreach (var n in computed.Normals) Assert.Equal(Vector3.UnitY, n);

        var given = Mesh.FromLists(v, [0, 1, 2], normals: [new(0, 5, 0), new(0, 0, 2), new(3, 4, 0)], colors: [Color.Red, Color.Green, Color.Blue]);
        // (3, 4, 0) has length 5, so dividing by it gives (0.6, 0.8, 0).
        Assert.Equal(new Vector3(0.6f, 0.8f, 0), given.Normals[2]);
        Assert.True(given.HasColors);
        Assert.Equal(Color.Green, given.Colors[1]);
        Assert.False(computed.HasColors);
    }

    [Fact]
    public void A_vertex_on_no_triangle_still_gets_a_unit_normal()
    {
        // Vertex 3 gets no share from any face, and normalising a zero sum would give NaN. The
        // test asks for unit length but leaves the direction open.
        var m = Mesh.FromLists([new(0, 0, 0), new(0, 0, 1), new(1, 0, 0), new(9, 9, 9)], [0, 1, 2]);
        Assert.Equal(1f, m.Normals[3].Length(), 4);
    }

    /// <summary>
    /// The builders are wrapped in actions so that they throw inside the test, not while the rows
    /// are being made.
    /// </summary>
    public static TheoryData<string, Action> BadLists => new()
    {
        { "index past the end", () => Mesh.FromLists([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 3]) },
        { "negative index", () => Mesh.FromLists([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, -1, 2]) },
        { "not whole triangles", () => Mesh.FromLists([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1]) },
        { "normal count", () => Mesh.FromLists([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2], normals: [Vector3.UnitY]) },
        { "zero normal", () => Mesh.FromLists([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2], normals: [Vector3.UnitY, Vector3.Zero, Vector3.UnitY]) },
        { "colour count", () => Mesh.FromLists([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2], colors: [Color.Red]) },
        { "NaN vertex", () => Mesh.FromLists([new(float.NaN, 0, 0), Vector3.UnitX, Vector3.UnitY], [0, 1, 2]) },
        { "no index lists", () => Mesh.FromSubMeshes([Vector3.Zero], []) },
        { "zero size box", () => Mesh.Box(new Vector3(1, 0, 1)) },
        { "negative radius", () => Mesh.Sphere(-1f) },
    };

    [Theory, MemberData(nameof(BadLists))]
    public void Lists_that_do_not_fit_are_refused_with_a_clear_error(string why, Action build)
    {
        // ThrowsAny also accepts types derived from ArgumentException, such as
        // ArgumentOutOfRangeException.
        var e = Assert.ThrowsAny<ArgumentException>(build);
        Assert.False(string.IsNullOrWhiteSpace(e.Message), why);
    }

    [Fact]
    public void Changing_colours_or_normals_marks_the_mesh_for_upload_again()
    {
        var m = Mesh.Box();
        int v0 = m.Version;
        m.SetColors(Color.Red);
        Assert.True(m.HasColors && m.Colors[5] == Color.Red);
        Assert.NotEqual(v0, m.Version);
        // Read again after the colour change, so that the normals have to move the version by
        // themselves.
        int v1 = m.Version;
        m.RecalculateNormals();
        Assert.NotEqual(v1, m.Version);
        m.SetColors((Color?)null);
        Assert.False(m.HasColors);
    }

    [Fact]
    public void Bounds_follow_rotation_and_scale()
    {
        var b = new Bounds(new Vector3(1, 0, 0), size: new Vector3(2, 4, 6));
        // Applied left to right: scale, turn, move. The half sizes (1, 2, 3) double to (2, 4, 6),
        // and the quarter turn about up swaps x and z to give (6, 4, 2).
        var m = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(0, 90, 0)) * Matrix4x4.CreateTranslation(0, 10, 0);
        var t = b.Transformed(m);
        Assert.True(Vector3.Distance(new Vector3(6, 4, 2), t.Extents) < 1e-4f, t.Extents.ToString());
        // the centre (1, 0, 0) scaled and turned a quarter about up lands on −Z
        Assert.True(Vector3.Distance(new Vector3(0, 10, -2), t.Center) < 1e-4f, t.Center.ToString());
    }
}
