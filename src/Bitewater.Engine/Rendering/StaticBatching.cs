using System.Numerics;

namespace Bitewater.Engine;

/// <summary>
/// Merges scenery that never moves into a few big meshes, one per patch of ground and kind of surface,
/// so the town costs a handful of draw calls instead of one per part. Each part's material colour goes
/// into the vertex colours, so parts of many colours share one batch; glowing, textured, see-through and
/// water surfaces keep their own. The originals keep their objects (and colliders) but stop drawing.
/// </summary>
public static class StaticBatching
{
    /// <summary>Most vertices in one batch: 16-bit indices on the GPU.</summary>
    public const int MaxVertices = 65_000;

    readonly record struct Key(int Group, int CellX, int CellZ, Texture? Texture, Color Emission, bool DoubleSided, SurfacePattern? Pattern, float WetBelow);

    /// <summary>What a merge made: how many renderers went in, and each batch object with the group it belongs to.</summary>
    public sealed class Result
    {
        public int Merged;
        public readonly List<(int Group, GameObject Batch)> Batches = new();
    }

    /// <summary>
    /// Batches the enabled renderers under <paramref name="root"/>, in square cells of <paramref name="cellSize"/>
    /// metres. <paramref name="group"/> sorts renderers into groups that never share a batch (parts switched
    /// on together, such as a night setup's lights) and leaves out those it gives below 0. The batches go
    /// under a new child object "StaticBatches" of the root, which frees their GPU copies when destroyed.
    /// </summary>
    public static Result Combine(GameObject root, float cellSize = 50f, Func<MeshRenderer, int>? group = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        cellSize = MathF.Max(1f, cellSize);
        var groups = new Dictionary<Key, List<(MeshRenderer renderer, Material material, int subMesh)>>();
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        foreach (var r in renderers)
        {
            if (!r.Enabled || !ActiveUpTo(r.GameObject, root) || r.Mesh is not { VertexCount: > 0 } mesh) continue;
            int g = group?.Invoke(r) ?? 0;
            if (g < 0) continue;
            if (r.GetComponentInParent<Rigidbody>() is not null) continue;
            bool allBatchable = r.MaterialCount > 0;
            for (int s = 0; s < r.MaterialCount; s++)
                if (r.GetMaterial(s) is not { } m || !Batchable(m)) allBatchable = false;
            if (!allBatchable) continue;
            var centre = r.Bounds.Center;
            int cx = (int)MathF.Floor(centre.X / cellSize), cz = (int)MathF.Floor(centre.Z / cellSize);
            for (int s = 0; s < r.MaterialCount; s++)
            {
                var m = r.GetMaterial(s)!;
                var key = new Key(g, cx, cz, m.Texture, m.Emission, m.DoubleSided, m.Pattern, m.WetBelow);
                if (!groups.TryGetValue(key, out var list)) groups[key] = list = new();
                list.Add((r, m, Math.Min(s, mesh.SubMeshCount - 1)));
            }
        }

        var holder = new GameObject("StaticBatches", root.Transform);
        var owned = holder.AddComponent<OwnedMeshes>();
        var result = new Result();
        int batch = 0;
        var done = new HashSet<MeshRenderer>();
        foreach (var (key, parts) in groups)
        {
            if (parts.Count < 2) continue;
            var shared = new Material($"Batch{batch}")
            {
                Color = Color.White, Texture = key.Texture, Emission = key.Emission, DoubleSided = key.DoubleSided,
                Pattern = key.Pattern, WetBelow = key.WetBelow,
            };
            int start = 0;
            while (start < parts.Count)
            {
                int end = start, vertices = 0;
                while (end < parts.Count && (end == start || vertices + parts[end].renderer.Mesh!.VertexCount <= MaxVertices))
                    vertices += parts[end++].renderer.Mesh!.VertexCount;
                var mesh = Merge(parts, start, end, $"StaticBatch{batch}");
                var go = new GameObject(mesh.Name, holder.Transform);
                go.AddComponent<MeshRenderer>().Set(mesh, shared);
                owned.Add(mesh);
                result.Batches.Add((key.Group, go));
                batch++;
                start = end;
            }
            foreach (var p in parts) done.Add(p.renderer);
        }
        foreach (var r in done) { r.Enabled = false; result.Merged++; }
        return result;
    }

    // works while the scene is still being built, before activity is worked out
    static bool ActiveUpTo(GameObject go, GameObject root)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (!t.GameObject.ActiveSelf) return false;
            if (ReferenceEquals(t.GameObject, root)) break;
        }
        return true;
    }

    static bool Batchable(Material m) => !m.Transparent && m.Shading == Shading.Lit;

    /// <summary>The parts in world space, each part's colour times its vertex colours.</summary>
    static Mesh Merge(List<(MeshRenderer renderer, Material material, int subMesh)> parts, int start, int end, string name)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var c = new List<Color>();
        var ix = new List<int>();
        for (int p = start; p < end; p++)
        {
            var (r, material, sub) = parts[p];
            var mesh = r.Mesh!;
            var world = r.Transform.LocalToWorldMatrix;
            Matrix4x4.Invert(world, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            // a mirrored transform turns the triangles inside out: swap their order back
            bool mirrored = world.GetDeterminant() < 0f;
            int baseIndex = v.Count;
            var mv = mesh.Vertices; var mn = mesh.Normals; var muv = mesh.UVs; var mc = mesh.Colors;
            var tint = material.Color.WithAlpha(1f);
            for (int i = 0; i < mv.Length; i++)
            {
                v.Add(Vector3.Transform(mv[i], world));
                var nn = Vector3.TransformNormal(mn[i], normalMatrix);
                n.Add(nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY);
                uv.Add(muv[i]);
                c.Add(mc.IsEmpty ? tint : tint * mc[i]);
            }
            var tri = mesh.GetIndices(sub);
            for (int i = 0; i < tri.Length; i += 3)
            {
                ix.Add(baseIndex + tri[i]);
                ix.Add(baseIndex + (mirrored ? tri[i + 2] : tri[i + 1]));
                ix.Add(baseIndex + (mirrored ? tri[i + 1] : tri[i + 2]));
            }
        }
        return Mesh.FromLists(v, ix, n, c, uv, name);
    }
}
