using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Local positions and rotations of every part of one model, starting at its rest pose. Pose functions
/// (<see cref="CrocodilePoses"/>, <see cref="PersonPoses"/>, ...) reset it and then turn pivots by a
/// rotation applied in the part's own rest axes (local rotation = rest × turn) and move pivots by an
/// offset in the parent's axes (local position = rest + offset).
/// </summary>
/// <example>
/// A clip that poses child transforms by name:
/// <code>
/// var pose = new ModelPose(design);                  // once per animated object
/// CrocodilePoses.Walk(pose, normalizedTime);       // each frame
/// pose.Apply(root);                                // writes the named children of root
/// </code>
/// </example>
public sealed class ModelPose
{
    Transform? boundRoot;
    Transform?[] bound = [];
    Vector3[] appliedPositions = [];
    Quaternion[] appliedRotations = [];

    public ModelDesign Design { get; }
    public Vector3[] Positions { get; }
    public Quaternion[] Rotations { get; }

    public ModelPose(ModelDesign design)
    {
        Design = design;
        Positions = new Vector3[design.Parts.Length];
        Rotations = new Quaternion[design.Parts.Length];
        Reset();
    }

    /// <summary>Back to the rest pose of the model.</summary>
    public void Reset()
    {
        for (int i = 0; i < Positions.Length; i++)
        {
            Positions[i] = Design.Parts[i].LocalPosition;
            Rotations[i] = Design.Parts[i].LocalRotation;
        }
    }

    /// <summary>Turns a part from its rest rotation by <paramref name="turn"/> (in the part's rest axes). Unknown names are ignored.</summary>
    public void Turn(string part, Quaternion turn)
    {
        int i = Design.IndexOf(part);
        if (i >= 0) Rotations[i] = Quaternion.Normalize(Design.Parts[i].LocalRotation * turn);
    }

    /// <summary>Turns a part from its rest rotation by Euler angles in degrees (Z, then X, then Y).</summary>
    public void Turn(string part, float x, float y, float z) => Turn(part, MathUtil.Euler(x, y, z));

    /// <summary>Moves a part's pivot from its rest position by an offset in its parent's axes.</summary>
    public void Shift(string part, Vector3 offset)
    {
        int i = Design.IndexOf(part);
        if (i >= 0) Positions[i] = Design.Parts[i].LocalPosition + offset;
    }

    public Quaternion RotationOf(string part) => Rotations[Design.IndexOf(part) is >= 0 and var i ? i : throw new KeyNotFoundException(part)];
    public Vector3 PositionOf(string part) => Positions[Design.IndexOf(part) is >= 0 and var i ? i : throw new KeyNotFoundException(part)];

    /// <summary>Moves this pose towards <paramref name="other"/> by <paramref name="weight"/> (0 keeps this, 1 takes other): cross-fades.</summary>
    public void BlendTowards(ModelPose other, float weight)
    {
        if (other.Design.Parts.Length != Positions.Length) throw new ArgumentException("poses of different models", nameof(other));
        float w = MathUtil.Clamp01(weight);
        for (int i = 0; i < Positions.Length; i++)
        {
            Positions[i] = Vector3.Lerp(Positions[i], other.Positions[i], w);
            Rotations[i] = Quaternion.Slerp(Rotations[i], other.Rotations[i], w);
        }
    }

    /// <summary>
    /// Writes the pose onto the descendants of <paramref name="root"/> named like the parts (as
    /// <see cref="ModelRig.Build"/> names them). The lookup is done once per root and then reused.
    /// The pose owns the parts it writes: a part whose value is the one this pose last wrote to the same
    /// root is not written again.
    /// </summary>
    public void Apply(Transform root)
    {
        if (!ReferenceEquals(root, boundRoot) || bound.Length != Positions.Length)
        {
            bound = new Transform?[Positions.Length];
            for (int i = 0; i < bound.Length; i++) bound[i] = root.FindDeep(Design.Parts[i].Name);
            boundRoot = root;
            // NaN never equals anything: every part is written once
            appliedPositions = new Vector3[Positions.Length];
            appliedRotations = new Quaternion[Positions.Length];
            appliedPositions.AsSpan().Fill(new Vector3(float.NaN));
        }
        // PERF: a walk moves a few limbs of twenty-odd parts; comparing against the pose's own copy of what
        // it wrote keeps the still parts' transforms (each its own object, scattered in a crowd) out of the cache
        for (int i = 0; i < bound.Length; i++)
        {
            var t = bound[i];
            if (t is null) continue;
            var p = Positions[i];
            var q = Rotations[i];
            if (p == appliedPositions[i] && q == appliedRotations[i]) continue;
            t.SetLocalPositionAndRotation(p, q);
            appliedPositions[i] = p;
            appliedRotations[i] = q;
        }
    }
}
