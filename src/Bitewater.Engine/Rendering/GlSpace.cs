using System.Numerics;

namespace Bitewater.Engine;

/// <summary>
/// The step from the engine's left-handed world (+Z forward) to OpenGL's right-handed one (−Z
/// forward): every world position has its z negated. The mirror leaves the picture as it was (what
/// lies to the right stays right) but turns clockwise triangles anticlockwise, so uploaded meshes
/// swap the last two indices of each triangle. Matrices here are row-vector (System.Numerics);
/// Raylib takes their transposes.
/// </summary>
internal static class GlSpace
{
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>Which index goes up at position i: a, b, c of each triangle becomes a, c, b.</summary>
    public static int UploadOrder(int i) => (i % 3) switch { 1 => i + 1, 2 => i - 1, _ => i };

    /// <summary>Object space to GL world.</summary>
    public static Matrix4x4 Model(in Matrix4x4 localToWorld) => localToWorld * Mirror;

    /// <summary>GL world to GL eye space for the view's camera.</summary>
    public static Matrix4x4 View(in ViewVolume view)
    {
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(view.Rotation) * Matrix4x4.CreateTranslation(view.Position);
        Matrix4x4.Invert(cameraToWorld, out var worldToCamera);
        return Mirror * worldToCamera * Mirror;
    }

    /// <summary>The usual GL perspective (depth to −1..1), row-vector form.</summary>
    public static Matrix4x4 Projection(in ViewVolume view)
    {
        float f = 1f / MathF.Tan(view.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float n = view.Near, fa = view.Far;
        return new Matrix4x4(
            f / view.Aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (fa + n) / (n - fa), -1,
            0, 0, 2f * fa * n / (n - fa), 0);
    }

    /// <summary>Where a point of a mesh lands in normalised device coordinates (x, y in −1..1 on screen).</summary>
    public static Vector3 ToNdc(Vector3 local, in Matrix4x4 model, in ViewVolume view)
    {
        var clip = Vector4.Transform(new Vector4(local, 1f), model * View(view) * Projection(view));
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }
}
