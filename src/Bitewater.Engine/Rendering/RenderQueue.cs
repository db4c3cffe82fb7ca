using System.Numerics;

namespace Bitewater.Engine;

/// <summary>One mesh part to draw with one material.</summary>
public struct DrawItem
{
    public MeshRenderer Renderer;
    public Mesh Mesh;
    public int SubMesh;
    public Material Material;
    public Matrix4x4 World;
    /// <summary>Squared distance from the eye to the centre of the renderer's bounds.</summary>
    public float DistanceSq;
    internal int sequence;
    /// <summary>Sorts surfaces that can share a draw in any colour next to each other (see <see cref="Material.TintClass"/>).</summary>
    internal int tintKey;
}

/// <summary>
/// The frame's draw lists for one view: what survives culling, opaque items grouped by mesh and
/// material (so repeats can be drawn together), transparent items back to front.
/// Lists are reused from frame to frame; building allocates nothing once they have grown.
/// </summary>
public sealed class RenderQueue
{
    DrawItem[] opaque = new DrawItem[256];
    DrawItem[] transparent = new DrawItem[64];
    DrawItem[] scratch = new DrawItem[256];
    static int viewStamps;

    public int OpaqueCount { get; private set; }
    public int TransparentCount { get; private set; }
    /// <summary>Renderers looked at and renderers dropped by culling in the last build.</summary>
    public int Considered { get; private set; }
    public int Culled { get; private set; }

    public ReadOnlySpan<DrawItem> Opaque => opaque.AsSpan(0, OpaqueCount);
    public ReadOnlySpan<DrawItem> Transparent => transparent.AsSpan(0, TransparentCount);

    public void Clear()
    {
        // drop the references so destroyed objects are not kept alive
        Array.Clear(opaque, 0, OpaqueCount);
        Array.Clear(transparent, 0, TransparentCount);
        OpaqueCount = TransparentCount = Considered = Culled = 0;
    }

    /// <summary>
    /// Culls and sorts the renderers for the view; anything beyond <paramref name="maxDistance"/> is left out,
    /// and so is anything whose bounding radius is below <paramref name="detailRatio"/> times its distance
    /// (too small on screen to matter: a chair leg far down the beach). A model whose radius is below
    /// <paramref name="coarseRatio"/> times its distance is drawn at its coarse level (<see cref="LodGroup"/>).
    /// </summary>
    /// <param name="calmWater">The sea has no waves: what is <see cref="MeshRenderer.HiddenWhenCalm"/> is left out.</param>
    public void Build(in ViewVolume view, IReadOnlyList<MeshRenderer> renderers, float maxDistance = float.PositiveInfinity, float detailRatio = 0f,
        float coarseRatio = 0f, bool calmWater = false)
    {
        float detailSq = detailRatio * detailRatio;
        Clear();
        int sequence = 0;
        int stamp = Interlocked.Increment(ref viewStamps);
        for (int r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            if (renderer.IsDestroyed || renderer.Mesh is not { } mesh || mesh.VertexCount == 0 || renderer.MaterialCount == 0) continue;
            Considered++;
            if (calmWater && renderer.HiddenWhenCalm) { Culled++; continue; }
            var (centre, radius) = renderer.WorldSphere(mesh);
            if (!view.Intersects(centre, radius, maxDistance)) { Culled++; continue; }
            var world = renderer.Transform.LocalToWorldMatrix;
            float distSq = Vector3.DistanceSquared(centre, view.Position);
            if (radius * radius < detailSq * distSq) { Culled++; continue; }
            if (renderer.lodGroup is { IsDestroyed: false } group && group.CoarseFor(view.Position, coarseRatio, stamp))
            {
                if (renderer.Detail) { Culled++; continue; }
                if (mesh.Coarse is { VertexCount: > 0 } coarse) mesh = coarse;
            }
            int lastSub = mesh.SubMeshCount - 1;
            for (int slot = 0; slot < renderer.MaterialCount; slot++)
            {
                if (renderer.GetMaterial(slot) is not { } material) continue;
                var item = new DrawItem
                {
                    Renderer = renderer,
                    Mesh = mesh,
                    SubMesh = Math.Min(slot, lastSub),
                    Material = material,
                    World = world,
                    DistanceSq = distSq,
                    sequence = sequence++,
                    tintKey = TintKey(material),
                };
                if (material.Transparent) Push(ref transparent, TransparentCount++, item);
                else Push(ref opaque, OpaqueCount++, item);
            }
        }
        StableSort(opaque.AsSpan(0, OpaqueCount), new OpaqueOrder());
        StableSort(transparent.AsSpan(0, TransparentCount), new BackToFront());
    }

    /// <summary>
    /// The opaque shadow casters inside the shadow map's box (or in front of it, towards the light),
    /// grouped by mesh so repeats go in one call. Transparent surfaces cast nothing.
    /// </summary>
    /// <summary>Parts smaller than this (bounding radius, metres) are left out of the shadow map, unless told otherwise.</summary>
    public const float MinCasterRadius = 0.12f;

    public void BuildForShadow(in ShadowFit fit, IReadOnlyList<MeshRenderer> renderers, float minCasterRadius = MinCasterRadius)
    {
        Clear();
        int sequence = 0;
        float r0 = fit.Radius;
        for (int r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            if (renderer.IsDestroyed || renderer.Mesh is not { } mesh || mesh.VertexCount == 0 || renderer.MaterialCount == 0) continue;
            Considered++;
            var world = renderer.Transform.LocalToWorldMatrix;
            var b = mesh.Bounds;
            var c = Vector3.Transform(Vector3.Transform(b.Center, world), fit.WorldToLight);
            float radius = b.Extents.Length() * MaxScale(world);
            // specks (eyes, buttons, bulbs) cast nothing anyone could see
            if (radius < minCasterRadius) { Culled++; continue; }
            if (MathF.Abs(c.X) > r0 + radius || MathF.Abs(c.Y) > r0 + radius || c.Z < -ShadowFit.CasterReach - radius || c.Z > r0 + radius)
            {
                Culled++;
                continue;
            }
            // at the level the view chose for it, so a shadow matches what casts it
            if (renderer.lodGroup is { IsDestroyed: false, Coarse: true })
            {
                if (renderer.Detail) { Culled++; continue; }
                if (mesh.Coarse is { VertexCount: > 0 } coarse) mesh = coarse;
            }
            int lastSub = mesh.SubMeshCount - 1;
            for (int slot = 0; slot < renderer.MaterialCount; slot++)
            {
                if (renderer.GetMaterial(slot) is not { } material || material.Transparent || !material.CastsShadows) continue;
                Push(ref opaque, OpaqueCount++, new DrawItem
                {
                    Renderer = renderer,
                    Mesh = mesh,
                    SubMesh = Math.Min(slot, lastSub),
                    Material = material,
                    World = world,
                    sequence = sequence++,
                });
            }
        }
        StableSort(opaque.AsSpan(0, OpaqueCount), new OpaqueOrder());
    }

    // PERF: Span.Sort with a comparer makes a delegate per call; this merge sort reuses one buffer
    void StableSort<TOrder>(Span<DrawItem> items, TOrder order) where TOrder : struct, IComparer<DrawItem>
    {
        int n = items.Length;
        if (n < 2) return;
        if (scratch.Length < n) scratch = new DrawItem[Math.Max(n, scratch.Length * 2)];
        const int Run = 16;
        for (int lo = 0; lo < n; lo += Run)
        {
            int hi = Math.Min(lo + Run, n);
            for (int i = lo + 1; i < hi; i++)
            {
                var x = items[i];
                int j = i - 1;
                while (j >= lo && order.Compare(items[j], x) > 0) { items[j + 1] = items[j]; j--; }
                items[j + 1] = x;
            }
        }
        var from = items;
        var to = scratch.AsSpan(0, n);
        bool inScratch = false;
        for (int width = Run; width < n; width *= 2)
        {
            for (int lo = 0; lo < n; lo += 2 * width)
            {
                int mid = Math.Min(lo + width, n), hi = Math.Min(lo + 2 * width, n);
                int a = lo, b = mid, k = lo;
                while (a < mid && b < hi) to[k++] = order.Compare(from[b], from[a]) < 0 ? from[b++] : from[a++];
                while (a < mid) to[k++] = from[a++];
                while (b < hi) to[k++] = from[b++];
            }
            var t = from; from = to; to = t;
            inScratch = !inScratch;
        }
        if (inScratch) from.CopyTo(items);
        Array.Clear(scratch, 0, n);
    }

    static void Push(ref DrawItem[] list, int at, in DrawItem item)
    {
        if (at == list.Length) Array.Resize(ref list, list.Length * 2);
        list[at] = item;
    }

    internal static float MaxScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    static int TintKey(Material m) => m.TintClass is >= 0 and var t ? t * 2 + (m.DoubleSided ? 1 : 0) : int.MaxValue;

    // grouped by mesh, part and material, those that can share a draw in any colour side by side; the sequence
    // keeps the order stable
    struct OpaqueOrder : IComparer<DrawItem>
    {
        public readonly int Compare(DrawItem a, DrawItem b)
        {
            int c = a.Mesh.Id.CompareTo(b.Mesh.Id);
            if (c != 0) return c;
            c = a.SubMesh.CompareTo(b.SubMesh);
            if (c != 0) return c;
            c = a.tintKey.CompareTo(b.tintKey);
            if (c != 0) return c;
            c = a.Material.Id.CompareTo(b.Material.Id);
            return c != 0 ? c : a.sequence.CompareTo(b.sequence);
        }
    }

    // the sea first (a surface in pieces: a piece under the eye must not cover a wake or a boat's glass further off),
    // then farthest first so nearer glass blends over what lies behind it
    struct BackToFront : IComparer<DrawItem>
    {
        public readonly int Compare(DrawItem a, DrawItem b)
        {
            int c = (b.Material.Shading == Shading.Water).CompareTo(a.Material.Shading == Shading.Water);
            if (c != 0) return c;
            c = b.DistanceSq.CompareTo(a.DistanceSq);
            return c != 0 ? c : a.sequence.CompareTo(b.sequence);
        }
    }
}
