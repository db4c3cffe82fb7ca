using System.Numerics;

namespace Bitewater.Engine;

/// <summary>
/// Triangles with per-vertex positions, unit normals, texture coordinates and optional colours,
/// split into sub-meshes (one per material slot). Front faces: cross(b − a, c − a) points out of the
/// surface, which is clockwise as seen from the front in this left-handed world.
/// Meshes are meant to be shared: the renderer uploads each one once and keeps it on the GPU.
/// </summary>
public sealed partial class Mesh
{
    static int nextId;

    Vector3[] vertices;
    Vector3[] normals;
    Vector2[] uvs;
    Color[]? colors;
    int[][] subMeshes;

    public string Name { get; set; }
    internal int Id { get; } = Interlocked.Increment(ref nextId);
    /// <summary>Bumped by every change, so the renderer knows to upload again.</summary>
    internal int Version { get; private set; }
    /// <summary>The renderer's upload of this mesh (opaque to everything else).</summary>
    internal object? GpuHandle;

    /// <summary>
    /// The same shape with fewer triangles, drawn instead of this one for a model at its coarse level
    /// (<see cref="LodGroup"/>); null draws this mesh at every level.
    /// </summary>
    public Mesh? Coarse { get; set; }

    /// <summary>
    /// Frees the GPU copy at the renderer's next frame (a mesh made for one map goes when the map goes);
    /// drawing the mesh again uploads it afresh.
    /// </summary>
    public void ReleaseGpu()
    {
        if (GpuHandle is IGpuResource r) GpuReleases.Add(r);
        GpuHandle = null;
    }

    public ReadOnlySpan<Vector3> Vertices => vertices;
    public ReadOnlySpan<Vector3> Normals => normals;
    public ReadOnlySpan<Vector2> UVs => uvs;
    /// <summary>Per-vertex colours, or empty when the mesh has none (white).</summary>
    public ReadOnlySpan<Color> Colors => colors;
    public bool HasColors => colors is not null;
    public int VertexCount => vertices.Length;
    public int SubMeshCount => subMeshes.Length;
    public int TriangleCount { get; private set; }
    public Bounds Bounds { get; private set; }

    public ReadOnlySpan<int> GetIndices(int subMesh) => subMeshes[subMesh];

    Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, Color[]? colors, int[][] subMeshes)
    {
        Name = name;
        this.vertices = vertices;
        this.normals = normals;
        this.uvs = uvs;
        this.colors = colors;
        this.subMeshes = subMeshes;
        Refresh();
    }

    /// <summary>
    /// A mesh from lists. Missing normals are computed (smooth, area-weighted); given normals are
    /// scaled to unit length. Throws on lists that do not fit together.
    /// </summary>
    public static Mesh FromLists(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices,
        IReadOnlyList<Vector3>? normals = null, IReadOnlyList<Color>? colors = null,
        IReadOnlyList<Vector2>? uvs = null, string name = "Mesh") =>
        FromSubMeshes(vertices, [indices], normals, colors, uvs, name);

    /// <summary>As <see cref="FromLists"/>, with one index list per sub-mesh.</summary>
    public static Mesh FromSubMeshes(IReadOnlyList<Vector3> vertices, IReadOnlyList<IReadOnlyList<int>> subMeshIndices,
        IReadOnlyList<Vector3>? normals = null, IReadOnlyList<Color>? colors = null,
        IReadOnlyList<Vector2>? uvs = null, string name = "Mesh")
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(subMeshIndices);
        int n = vertices.Count;
        if (subMeshIndices.Count == 0) throw new ArgumentException("a mesh needs at least one index list", nameof(subMeshIndices));
        if (normals is not null && normals.Count != n) throw new ArgumentException($"{normals.Count} normals for {n} vertices", nameof(normals));
        if (colors is not null && colors.Count != n) throw new ArgumentException($"{colors.Count} colours for {n} vertices", nameof(colors));
        if (uvs is not null && uvs.Count != n) throw new ArgumentException($"{uvs.Count} texture coordinates for {n} vertices", nameof(uvs));

        var v = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            v[i] = vertices[i];
            if (!MathUtil.IsFinite(v[i])) throw new ArgumentException($"vertex {i} is not a finite point", nameof(vertices));
        }
        var subs = new int[subMeshIndices.Count][];
        for (int s = 0; s < subs.Length; s++)
        {
            var list = subMeshIndices[s] ?? throw new ArgumentException($"index list {s} is missing", nameof(subMeshIndices));
            if (list.Count % 3 != 0) throw new ArgumentException($"index list {s} has {list.Count} entries, not a multiple of 3", nameof(subMeshIndices));
            var ix = new int[list.Count];
            for (int i = 0; i < ix.Length; i++)
            {
                int k = list[i];
                if ((uint)k >= (uint)n) throw new ArgumentException($"index {k} (list {s}, entry {i}) is outside the {n} vertices", nameof(subMeshIndices));
                ix[i] = k;
            }
            subs[s] = ix;
        }

        Vector3[] nn;
        if (normals is null) nn = ComputeNormals(v, subs);
        else
        {
            nn = new Vector3[n];
            for (int i = 0; i < n; i++)
            {
                var d = normals[i];
                float len = d.Length();
                if (!float.IsFinite(len) || len < 1e-12f) throw new ArgumentException($"normal {i} has no direction", nameof(normals));
                nn[i] = d / len;
            }
        }
        var uv = new Vector2[n];
        if (uvs is not null) for (int i = 0; i < n; i++) uv[i] = uvs[i];
        Color[]? cc = null;
        if (colors is not null)
        {
            cc = new Color[n];
            for (int i = 0; i < n; i++) cc[i] = colors[i];
        }
        return new Mesh(name, v, nn, uv, cc, subs);
    }

    /// <summary>Gives every vertex one colour (null takes the colours away).</summary>
    public void SetColors(Color? color)
    {
        if (color is { } c)
        {
            colors ??= new Color[vertices.Length];
            Array.Fill(colors, c);
        }
        else colors = null;
        Version++;
    }

    public void SetColors(IReadOnlyList<Color> perVertex)
    {
        if (perVertex.Count != vertices.Length) throw new ArgumentException($"{perVertex.Count} colours for {vertices.Length} vertices", nameof(perVertex));
        colors = new Color[vertices.Length];
        for (int i = 0; i < colors.Length; i++) colors[i] = perVertex[i];
        Version++;
    }

    /// <summary>Recomputes smooth normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        normals = ComputeNormals(vertices, subMeshes);
        Version++;
    }

    void Refresh()
    {
        int tris = 0;
        foreach (var s in subMeshes) tris += s.Length / 3;
        TriangleCount = tris;
        if (vertices.Length == 0) { Bounds = default; }
        else
        {
            Vector3 min = vertices[0], max = vertices[0];
            foreach (var p in vertices) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            Bounds = Bounds.FromMinMax(min, max);
        }
        Version++;
    }

    static Vector3[] ComputeNormals(Vector3[] v, int[][] subs)
    {
        var acc = new Vector3[v.Length];
        foreach (var ix in subs)
            for (int i = 0; i < ix.Length; i += 3)
            {
                int a = ix[i], b = ix[i + 1], c = ix[i + 2];
                // unnormalised cross: larger triangles weigh more
                var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
                acc[a] += n; acc[b] += n; acc[c] += n;
            }
        for (int i = 0; i < acc.Length; i++)
        {
            float len = acc[i].Length();
            // a vertex on no (or only degenerate) triangles still needs a unit normal
            acc[i] = len > 1e-12f ? acc[i] / len : Vector3.UnitY;
        }
        return acc;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
