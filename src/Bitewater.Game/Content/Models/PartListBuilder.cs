/*
 * Collects the parts of one model in call order and hands them over as a design. Calls chain, and
 * both Build overloads end the chain by copying the list into an array. Add a parent before its
 * children, because ModelRig.Build looks up the parent's pivot among those it has already made.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>Terse part lists for the model factories.</summary>
internal sealed class PartListBuilder
{
    readonly List<ModelPart> parts = new();

    /// <param name="euler">Rest rotation as Euler angles in degrees (Z, then X, then Y).</param>
    public PartListBuilder Add(string name, Primitive shape, Vector3 position, Vector3 scale, Color color,
        string? parent = null, Vector3 euler = default, Vector3 mesh = default, bool emissive = false,
        float alpha = 1f, bool nightLight = false, bool detail = false)
    {
        var rotation = euler == Vector3.Zero ? Quaternion.Identity : MathUtil.Euler(euler);
        parts.Add(new ModelPart(name, shape, position, rotation, scale, color, parent, emissive, alpha, mesh, nightLight, detail));
        return this;
    }

    /// <summary>A left/right pair: "{name}L" at −x and "{name}R" at +x, mirrored (yaw and roll flip sign).</summary>
    public PartListBuilder Pair(string name, Primitive shape, Vector3 rightPosition, Vector3 scale, Color color,
        string? parent = null, Vector3 rightEuler = default, Vector3 rightMesh = default, bool emissive = false,
        float alpha = 1f, bool nightLight = false, bool parentIsPaired = false, bool detail = false)
    {
        static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);
        // A reflection across x = 0 keeps pitch and reverses yaw and roll: (10, 20, 30) on the
        // right becomes (10, -20, -30) on the left.
        var leftEuler = new Vector3(rightEuler.X, -rightEuler.Y, -rightEuler.Z);
        // With a paired parent each side hangs from its own: "Hand" on "Arm" gives HandL under
        // ArmL.
        Add(name + "L", shape, Mirror(rightPosition), scale, color, parentIsPaired ? parent + "L" : parent, leftEuler, Mirror(rightMesh), emissive, alpha, nightLight, detail);
        Add(name + "R", shape, rightPosition, scale, color, parentIsPaired ? parent + "R" : parent, rightEuler, rightMesh, emissive, alpha, nightLight, detail);
        return this;
    }

    public ModelDesign Build(string name) => ModelDesign.WithBoundsCollider(name, parts.ToArray());

    /// <summary>
    /// Takes the collider as given, whatever the parts' extent: PersonModel's centre 0.88 and
    /// height 1.76 span y = 0 to 1.76 for every look.
    /// </summary>
    public ModelDesign Build(string name, Vector3 colliderCenter, Vector3 colliderSize) =>
        new(name, parts.ToArray(), colliderCenter, colliderSize);
}
