using System.Numerics;

namespace Bitewater.Engine;

public enum Space { Self, World }

/// <summary>Position, rotation and scale of an object, relative to its parent.</summary>
public sealed class Transform : Component
{
    /// <summary>
    /// Code that writes these local fields directly must call MarkDirty afterwards, or world reads
    /// return the old pose.
    /// </summary>
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    readonly List<Transform> children = new();

    // world pose cache, rebuilt on demand after a change above or here
    bool dirty = true;
    // every child is dirty: only a child's refresh makes it clean, and that clears this (a child joins dirty)
    bool childrenDirty;
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;
    public Transform Root => parent is null ? this : parent.Root;

    /// <summary>
    /// Changes when this transform or one above it changes: a reader that saw one value and sees another
    /// knows the world pose moved. Several changes between two readings may count once.
    /// </summary>
    public int Version
    {
        get { Refresh(); return version; }
    }

    int version;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { if (Guard(value, nameof(LocalPosition)) && value != localPosition) { localPosition = value; MarkDirty(); } }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            if (!Guard(value, nameof(LocalRotation))) return;
            var q = Quaternion.Normalize(value);
            if (q != localRotation) { localRotation = q; MarkDirty(); }
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { if (Guard(value, nameof(LocalScale)) && value != localScale) { localScale = value; MarkDirty(); } }
    }

    /// <summary>
    /// Derived from the quaternion, so reading may not return what was set: x = 100 reads back as
    /// about (80, 180, 180), the same rotation.
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return localToWorld.Translation; }
        set
        {
            if (!Guard(value, nameof(Position))) return;
            SetLocal(LocalFromWorld(value), localRotation);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            if (!Guard(value, nameof(Rotation))) return;
            SetLocal(localPosition, LocalFromWorld(value));
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>The world scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return localToWorld; } }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            // PERF: the children of a still parent (a map's crowd under its group) move every frame, and each
            // move asks for the parent's inverse; a change marks the transform dirty, and that counts its version on
            if (inverse is { } known && known.Version == version) return known.Matrix;
            var m = Matrix4x4.Invert(localToWorld, out var inv) ? inv : Matrix4x4.Identity;
            inverse ??= new InverseCache();
            inverse.Matrix = m;
            inverse.Version = version;
            return m;
        }
    }

    sealed class InverseCache
    {
        public Matrix4x4 Matrix;
        public int Version;
    }

    InverseCache? inverse;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        // A near-zero vector resets the world rotation to identity, unlike LookAt, which leaves it
        // alone.
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Sets the world position and rotation as one change (one walk of the children).</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        bool posOk = Guard(position, nameof(Position)), rotOk = Guard(rotation, nameof(Rotation));
        SetLocal(posOk ? LocalFromWorld(position) : localPosition, rotOk ? LocalFromWorld(rotation) : localRotation);
    }

    /// <summary>Sets the local position and rotation as one change (poses write every part this way).</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // PERF: poses write every part every frame, most of them unchanged
        if (position == localPosition && rotation == localRotation) return;
        bool posOk = Guard(position, nameof(LocalPosition)), rotOk = Guard(rotation, nameof(LocalRotation));
        SetLocal(posOk ? position : localPosition, rotOk ? Quaternion.Normalize(rotation) : localRotation);
    }

    Vector3 LocalFromWorld(Vector3 position) => parent is null ? position : parent.InverseTransformPoint(position);

    Quaternion LocalFromWorld(Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        return parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * q);
    }

    void SetLocal(Vector3 position, Quaternion rotation)
    {
        if (position == localPosition && rotation == localRotation) return;
        localPosition = position;
        localRotation = rotation;
        MarkDirty();
    }

    /// <summary>
    /// Points take scale, rotation and position; directions only rotation; vectors scale and
    /// rotation. For an unrotated object at (10, 0, 0) with scale 2, (1, 0, 0) becomes x = 12, 1
    /// and 2 respectively.
    /// </summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);

    /// <summary>
    /// Self space applies rotation but not scale, so the distance moved in the world is the length
    /// of delta.
    /// </summary>
    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(delta) : delta;

    /// <summary>Turns by Euler angles in degrees, about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = MathUtil.Euler(eulerDegrees);
        // The right-hand factor acts first: q on the right turns about the object's own axes, q on
        // the left about the world's.
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(float x, float y, float z, Space space = Space.Self) => Rotate(new Vector3(x, y, z), space);

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = MathUtil.AngleAxis(degrees, axis);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = MathUtil.AngleAxis(degrees, axis);
        // Orbiting the origin from (0, 0, 5) by 90 degrees about +Y leads to (5, 0, 0). The same
        // turn is then applied to the rotation, so the object keeps its facing relative to the
        // point.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var d = target - Position;
        // A target at the object's own position gives no direction, so the rotation is kept.
        if (d.LengthSquared() > 1e-12f) Rotation = MathUtil.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world pose is kept;
    /// otherwise the local values are kept and the world pose follows the new parent.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // Walks up from the new parent, which also catches parenting to itself. A cycle would make
        // MarkDirty and Refresh recurse without end.
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) { Log.Error($"Transform > can't parent '{GameObject.Name}' under its own child"); return; }

        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        // Must be read before the links change, since these getters go through the old parent.
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        parent?.children.Remove(this);
        parent = newParent;
        // The transform becomes the last sibling under its new parent.
        parent?.children.Add(this);

        if (worldPositionStays)
        {
            if (parent is null) { localPosition = pos; localRotation = rot; localScale = scale; }
            else
            {
                localPosition = parent.InverseTransformPoint(pos);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                var ps = parent.LossyScale;
                // World scale 2 under a parent of scale 4 gives local scale 0.5.
                localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
        }
        // Needed in both modes: either the local fields were written directly, or they now sit
        // under a different parent.
        MarkDirty();
        // Comes last, so the object is told only once links and local values are final.
        GameObject.OnParentChanged();
    }

    /// <summary>
    /// A near-zero parent scale can't be divided out, so the wanted scale is stored as it is.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    /// <summary>
    /// Searches direct children only, by exact name.
    /// </summary>
    public Transform? Find(string childName)
    {
        foreach (var c in children)
            if (c.GameObject.Name == childName) return c;
        return null;
    }

    /// <summary>Finds a descendant by name, depth first.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in children)
        {
            if (c.GameObject.Name == childName) return c;
            // A child's whole subtree is searched before its next sibling, so a deep match under
            // the first child beats a direct second child.
            var deeper = c.FindDeep(childName);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    /// <summary>
    /// A transform counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.parent)
            if (p == other) return true;
        return false;
    }

    /// <summary>
    /// Roots have no sibling list here and return 0.
    /// </summary>
    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? 0;

    // A dirty transform has dirty children all the way down (a refresh cleans the parents first), and
    // nobody has read its Version since it changed (the getter refreshes): there is nothing to walk.
    void MarkDirty()
    {
        if (dirty) return;
        dirty = true;
        version++;
        // PERF: a walker's body is read every frame and its limbs never (headless, or far away): its children
        // stay dirty, and looking at each of them again costs a cache miss apiece in a crowd
        if (childrenDirty) return;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
        childrenDirty = true;
    }

    void Refresh()
    {
        if (!dirty) return;
        if (parent is not null) parent.childrenDirty = false;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        dirty = false;
    }

    bool Guard(Vector3 v, string what)
    {
        if (MathUtil.IsFinite(v)) return true;
        Log.Error($"Transform > ignored a non-finite {what} on '{GameObject?.Name}'");
        return false;
    }

    bool Guard(Quaternion q, string what)
    {
        // A near-zero quaternion is finite but has no direction to normalise, so it is refused as
        // well.
        if (MathUtil.IsFinite(q) && q.LengthSquared() > 1e-12f) return true;
        Log.Error($"Transform > ignored an invalid {what} on '{GameObject?.Name}'");
        return false;
    }
}
