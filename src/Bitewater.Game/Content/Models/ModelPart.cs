using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The unit shapes that models are built from. Every shape is centred on its own origin and fits the
/// unit cube [-0.5, 0.5]³ before <see cref="ModelPart.Scale"/> is applied:
/// <list type="bullet">
/// <item><see cref="Box"/>: 1 × 1 × 1.</item>
/// <item><see cref="Sphere"/>: diameter 1 (a scale of (2, 1, 1) gives an ellipsoid 2 m long in X).</item>
/// <item><see cref="Cylinder"/>: diameter 1 across X and Z, height 1 along +Y, caps at y = ±0.5.</item>
/// <item><see cref="Cone"/>: base disc of diameter 1 at y = −0.5, apex at y = +0.5 (a mesh built with its
/// base at 0 must be moved down by half its height).</item>
/// <item><see cref="Capsule"/>: total height 1 along +Y including both round caps, diameter 1 across X and Z;
/// scale Y is the total height and scale X (= Z) the diameter.</item>
/// <item><see cref="Plane"/>: a 1 × 1 square in XZ at y = 0, facing +Y (scale Y is ignored).</item>
/// <item><see cref="Wedge"/>: a ramp, the unit cube cut along one diagonal: its side (YZ) is the right
/// triangle with the full bottom edge (y = −0.5), the full back edge (z = −0.5) and the slope from the top
/// at the back to the bottom at the front, the same across X. A fin as it stands (the slope its leading
/// edge), or half a pointed bow when rolled onto its side. Eight triangles.</item>
/// </list>
/// </summary>
public enum Primitive { Box, Sphere, Cylinder, Cone, Capsule, Plane, Wedge }

/// <summary>
/// One piece of a model: a named pivot placed relative to its parent's pivot, carrying one coloured shape.
/// <para>
/// The pivot is what animates: <see cref="LocalPosition"/> and <see cref="LocalRotation"/> are relative to
/// the parent part's pivot (or to the model root when <see cref="Parent"/> is null), never scaled by the
/// parent's shape. The shape hangs off the pivot: it is the unit <see cref="Shape"/> scaled by
/// <see cref="Scale"/> and centred at <see cref="MeshOffset"/> (metres, in the pivot's own axes). A leg
/// therefore has its pivot at the hip and a mesh offset half a leg down, so turning the pivot swings it.
/// </para>
/// <para>
/// In the engine: one object per part named <see cref="Name"/> (local position and rotation as here,
/// scale 1) with a child object at <see cref="MeshOffset"/> whose local scale is <see cref="Scale"/> and
/// which carries the renderer. <see cref="ModelRig.Build"/> makes exactly that tree.
/// </para>
/// </summary>
/// <param name="Name">Unique within its model; pose functions and the animation find the part by it.</param>
/// <param name="Emissive">The material glows with <see cref="Color"/> (lamps, lights, lit windows).</param>
/// <param name="Alpha">Opacity of the material; below 1 it is drawn as transparent (glass, sails).</param>
/// <param name="NightLight">A light that is only on at night: <see cref="ModelDesign.ForNight"/> turns it on.</param>
/// <param name="Detail">A small finishing piece (a hat's band, sunglasses, a fin's tip): the model still reads
/// without it, so its coarse level of detail leaves it out (<see cref="ModelDesign.IsDetail"/> also counts small
/// parts that do not glow). No pivot a pose or ragdoll uses is ever detail.</param>
public sealed record ModelPart(
    string Name,
    Primitive Shape,
    Vector3 LocalPosition,
    Quaternion LocalRotation,
    Vector3 Scale,
    Color Color,
    string? Parent,
    bool Emissive = false,
    float Alpha = 1f,
    Vector3 MeshOffset = default,
    bool NightLight = false,
    bool Detail = false)
{
    /// <summary>The unit shape relative to this part's pivot.</summary>
    public Matrix4x4 MeshMatrix => Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateTranslation(MeshOffset);
}
