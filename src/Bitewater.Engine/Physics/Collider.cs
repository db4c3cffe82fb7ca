using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Bitewater.Engine;

/// <summary>
/// The shape of an object for physics. A collider belongs to the nearest <see cref="Rigidbody"/> on its object or
/// above it (several colliders make one compound body); without one it is static. The transform's scale applies
/// to its sizes.
/// </summary>
public abstract class Collider : Component
{
    bool enabled = true;
    bool isTrigger;
    PhysicMaterial? material;

    // ---- engine bookkeeping ----
    internal PhysicsBody? body;
    /// <summary>The static simulation body kept while switched off.</summary>
    internal Jitter2.Dynamics.RigidBody? parked;
    /// <summary>Its wrapper, kept with it.</summary>
    internal PhysicsBody? parkedWrapper;
    internal readonly List<RigidBodyShape> shapes = new(1);
    /// <summary>The simulation shapes now, as plain objects (for tests, which do not see the physics library).</summary>
    internal IReadOnlyList<object> ShapeObjects => shapes;
    internal int id;
    internal bool registered;
    internal int syncedVersion = -1;
    internal Vector3 cachedScale;
    internal Vector3 cachedRelPosition;
    internal Quaternion cachedRelRotation = Quaternion.Identity;
    internal int queryStamp;
    /// <summary>The last build rejected the geometry: no shape exists.</summary>
    internal bool rejected;
    /// <summary>Counts changes of sizes, centre and trigger flag.</summary>
    internal int geometryVersion;
    /// <summary>
    /// The shapes taken out of the body last, with what they were built for (geometry, scale, place in the body, the
    /// body's centre of mass): a body rebuilt with all of it unchanged (a pooled object back on) puts them back
    /// instead of making new ones. PERF: new shapes were most of what switching a pooled object on allocated.
    /// </summary>
    internal readonly List<RigidBodyShape> spareShapes = new(1);
    internal int spareVersion = -1;
    internal Vector3 spareScale, sparePosition, spareCom;
    internal Quaternion spareRotation;
    /// <summary>The geometry version, scale, place and centre of mass the shapes in <see cref="shapes"/> were built for.</summary>
    internal int builtVersion = -1;
    internal Vector3 builtCom;

    /// <summary>An off collider takes no part in physics; its trigger contacts end.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!enabledCalled) return;
            if (value) PhysicsWorld.Find()?.AddCollider(this);
            else PhysicsWorld.Find()?.RemoveCollider(this);
        }
    }

    /// <summary>A trigger reports overlaps (trigger enter and exit) instead of colliding.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            GeometryChanged();
        }
    }

    /// <summary>The shared surface material; null uses the engine's default.</summary>
    public PhysicMaterial? Material
    {
        get => material;
        set
        {
            if (material == value) return;
            material = value;
            body?.MarkMaterialDirty();
        }
    }

    /// <summary>The body this collider is part of; null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => registered ? body?.Owner : PhysicsWorld.FindAttachedRigidbody(this);

    /// <summary>The layer of the collider's object.</summary>
    public int Layer => GameObject.Layer;

    /// <summary>The world-space box around the collider, from its current transform.</summary>
    public Bounds Bounds => ComputeBounds();

    /// <summary>The point of <see cref="Bounds"/> nearest to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => ComputeBounds().ClosestPoint(position);

    protected internal override void OnEnable()
    {
        if (enabled) PhysicsWorld.Find()?.AddCollider(this);
    }

    protected internal override void OnDisable()
    {
        if (registered) PhysicsWorld.Find()?.RemoveCollider(this);
    }

    protected internal override void OnDestroy()
    {
        if (parked is not null) PhysicsWorld.Find()?.ReleaseParked(this);
    }

    /// <summary>The object's layer changed: pairs the broad phase turned away under the old one must be looked for again.</summary>
    internal void LayerChanged()
    {
        RefreshWords();
        if (shapes.Count > 0) body?.World.RefindPairs(this);
    }

    /// <summary>Writes the pair filter's word again on the collider's shapes (its object's layer or its body's joints changed).</summary>
    internal void RefreshWords()
    {
        if (shapes.Count == 0) return;
        uint w = ShapeWord.For(this);
        for (int i = 0; i < shapes.Count; i++) ((IOwnedShape)shapes[i]).Word = w;
    }

    /// <summary>Sizes, centre or trigger flag changed: the body rebuilds its shapes before the next step or query.</summary>
    protected void GeometryChanged()
    {
        geometryVersion++;
        body?.MarkDirty();
    }

    /// <summary>Whether the spare shapes fit the geometry, scale and place in the body this collider has now.</summary>
    internal bool SpareFits() =>
        spareShapes.Count > 0 && spareVersion == geometryVersion && spareScale == cachedScale
        && sparePosition == cachedRelPosition && spareRotation == cachedRelRotation;

    /// <summary>Builds the collider's shape(s) for the given world scale, in the collider's own frame.</summary>
    /// <returns>False (after logging why) when the geometry cannot be used.</returns>
    internal abstract bool BuildShapes(Vector3 scale, List<RigidBodyShape> into, out Vector3 localPosition, out Quaternion localRotation);

    internal abstract Bounds ComputeBounds();

    internal virtual bool AlwaysStatic => false;

    internal string Describe() => $"{GetType().Name} > ignored on '{Name}'";

    internal static bool ValidScale(Vector3 s) => MathUtil.IsFinite(s) && s.X != 0f && s.Y != 0f && s.Z != 0f;

    internal static Bounds BoxBounds(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var e = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        return new Bounds { Center = center, Extents = e };
    }
}

/// <summary>A box, <see cref="Size"/> edge lengths around <see cref="Center"/> (both in the object's own axes).</summary>
public sealed class BoxCollider : Collider
{
    Vector3 center;
    Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; GeometryChanged(); } }
    public Vector3 Size { get => size; set { size = value; GeometryChanged(); } }

    internal override bool BuildShapes(Vector3 scale, List<RigidBodyShape> into, out Vector3 localPosition, out Quaternion localRotation)
    {
        localPosition = center * scale;
        localRotation = Quaternion.Identity;
        var s = Vector3.Abs(size * scale);
        if (!MathUtil.IsFinite(s) || !MathUtil.IsFinite(localPosition) || s.X <= 0f || s.Y <= 0f || s.Z <= 0f)
        {
            Log.Error($"{Describe()}: size must be positive and finite, got {size} at scale {scale}");
            return false;
        }
        into.Add(new OwnedBox(this, s));
        return true;
    }

    internal override Bounds ComputeBounds()
    {
        var t = Transform;
        var scale = t.LossyScale;
        return BoxBounds(t.TransformPoint(center), t.Rotation, Vector3.Abs(size * scale) * 0.5f);
    }
}

/// <summary>A ball of <see cref="Radius"/> around <see cref="Center"/>; the largest scale axis scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; GeometryChanged(); } }
    public float Radius { get => radius; set { radius = value; GeometryChanged(); } }

    internal override bool BuildShapes(Vector3 scale, List<RigidBodyShape> into, out Vector3 localPosition, out Quaternion localRotation)
    {
        localPosition = center * scale;
        localRotation = Quaternion.Identity;
        float r = radius * MaxAbs(scale);
        if (!float.IsFinite(r) || r <= 0f || !MathUtil.IsFinite(localPosition))
        {
            Log.Error($"{Describe()}: radius must be positive and finite, got {radius} at scale {scale}");
            return false;
        }
        into.Add(new OwnedSphere(this, r));
        return true;
    }

    internal override Bounds ComputeBounds()
    {
        var t = Transform;
        float r = MathF.Abs(radius) * MaxAbs(t.LossyScale);
        return new Bounds { Center = t.TransformPoint(center), Extents = new Vector3(r) };
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>
/// A capsule along one of the object's axes (<see cref="Direction"/>: 0 = X, 1 = Y, 2 = Z); <see cref="Height"/>
/// is the full length including both caps.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;
    float height = 2f;
    int direction = 1;

    public Vector3 Center { get => center; set { center = value; GeometryChanged(); } }
    public float Radius { get => radius; set { radius = value; GeometryChanged(); } }
    public float Height { get => height; set { height = value; GeometryChanged(); } }

    public int Direction
    {
        get => direction;
        set
        {
            if ((uint)value > 2) { Log.Error($"CapsuleCollider > direction must be 0, 1 or 2, got {value} on '{Name}'"); return; }
            direction = value;
            GeometryChanged();
        }
    }

    void Scaled(Vector3 scale, out float r, out float halfSegment)
    {
        var a = Vector3.Abs(scale);
        float along = direction == 0 ? a.X : direction == 1 ? a.Y : a.Z;
        float across = direction == 0 ? MathF.Max(a.Y, a.Z) : direction == 1 ? MathF.Max(a.X, a.Z) : MathF.Max(a.X, a.Y);
        r = radius * across;
        halfSegment = MathF.Max(0f, height * along * 0.5f - r);
    }

    internal override bool BuildShapes(Vector3 scale, List<RigidBodyShape> into, out Vector3 localPosition, out Quaternion localRotation)
    {
        localPosition = center * scale;
        // the physics capsule lies along Y
        localRotation = direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        Scaled(scale, out float r, out float half);
        if (!float.IsFinite(r) || r <= 0f || !float.IsFinite(height) || height < 0f || !MathUtil.IsFinite(localPosition))
        {
            Log.Error($"{Describe()}: radius must be positive and height not negative, got radius {radius}, height {height} at scale {scale}");
            return false;
        }
        into.Add(half > 1e-5f ? new OwnedCapsule(this, r, half * 2f) : new OwnedSphere(this, r));
        return true;
    }

    internal override Bounds ComputeBounds()
    {
        var t = Transform;
        Scaled(t.LossyScale, out float r, out float half);
        r = MathF.Abs(r);
        var axis = direction == 0 ? Vector3.UnitX : direction == 1 ? Vector3.UnitY : Vector3.UnitZ;
        var worldAxis = Vector3.Transform(axis, t.Rotation) * half;
        var c = t.TransformPoint(center);
        return new Bounds { Center = c, Extents = Vector3.Abs(worldAxis) + new Vector3(r) };
    }
}

/// <summary>
/// A static triangle mesh (ground, quays, terrain), given as vertices in the object's own space and three indices
/// per triangle. It never moves with a body: under a <see cref="Rigidbody"/> it stays static.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] vertices = [];
    int[] indices = [];
    Bounds localBounds;

    public IReadOnlyList<Vector3> Vertices => vertices;
    public IReadOnlyList<int> Indices => indices;

    /// <summary>Sets the mesh; the arrays are copied.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> meshVertices, ReadOnlySpan<int> triangleIndices)
    {
        vertices = meshVertices.ToArray();
        indices = triangleIndices.ToArray();
        localBounds = default;
        if (vertices.Length > 0)
        {
            var lo = vertices[0];
            var hi = vertices[0];
            foreach (var v in vertices) { lo = Vector3.Min(lo, v); hi = Vector3.Max(hi, v); }
            localBounds = Bounds.FromMinMax(lo, hi);
        }
        GeometryChanged();
    }

    internal override bool AlwaysStatic => true;

    internal override bool BuildShapes(Vector3 scale, List<RigidBodyShape> into, out Vector3 localPosition, out Quaternion localRotation)
    {
        localPosition = Vector3.Zero;
        localRotation = Quaternion.Identity;
        if (vertices.Length < 3 || indices.Length < 3 || indices.Length % 3 != 0)
        {
            Log.Error($"{Describe()}: the mesh needs at least one triangle (three indices each), got {vertices.Length} vertices and {indices.Length} indices");
            return false;
        }
        var scaled = new Jitter2.LinearMath.JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i] * scale;
            if (!MathUtil.IsFinite(v)) { Log.Error($"{Describe()}: vertex {i} is not finite"); return false; }
            scaled[i] = v;
        }
        foreach (int index in indices)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                Log.Error($"{Describe()}: index {index} is outside the {vertices.Length} vertices");
                return false;
            }
        }
        TriangleMesh mesh;
        try { mesh = new TriangleMesh(scaled, indices, true); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"{Describe()}: {e.Message}");
            return false;
        }
        int count = mesh.Indices.Length;
        if (count == 0)
        {
            Log.Error($"{Describe()}: every triangle of the mesh is degenerate");
            return false;
        }
        for (int i = 0; i < count; i++) into.Add(new OwnedTriangle(this, mesh, i));
        return true;
    }

    internal override Bounds ComputeBounds()
    {
        if (vertices.Length == 0) return new Bounds { Center = Transform.Position };
        var m = Transform.LocalToWorldMatrix;
        // the corners of the local box are enough for a box that contains every vertex
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        var min = localBounds.Min;
        var max = localBounds.Max;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var w = Vector3.Transform(corner, m);
            lo = Vector3.Min(lo, w);
            hi = Vector3.Max(hi, w);
        }
        return Bounds.FromMinMax(lo, hi);
    }
}
