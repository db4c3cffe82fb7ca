using System.Numerics;

namespace Bitewater.Engine;

/// <summary>
/// A perspective view fixed at one moment: camera pose, vertical field of view, clip distances and
/// picture size. All projection maths of the engine lives here, in world terms (left-handed,
/// camera looks along its +Z, +X to the right). Screen points are window pixels from the top-left
/// corner with y downward, as <see cref="Input.MousePosition"/> and the UI use; viewport points are
/// the same divided by the picture size (0..1); their z is the depth in front of the camera.
/// </summary>
public readonly struct ViewVolume
{
    public readonly Vector3 Position;
    public readonly Quaternion Rotation;
    public readonly float FieldOfView, Near, Far;
    public readonly int Width, Height;
    readonly Quaternion inverse;
    readonly float tanY, tanX;
    // unit normals of the four side planes, in camera space (pointing out of the volume)
    readonly Vector3 right, left, top, bottom;

    public ViewVolume(Vector3 position, Quaternion rotation, float fieldOfView, float near, float far, int width, int height)
    {
        Position = position;
        Rotation = Quaternion.Normalize(rotation);
        FieldOfView = Math.Clamp(fieldOfView, 0.01f, 179f);
        Near = MathF.Max(near, 1e-4f);
        Far = MathF.Max(far, Near + 1e-3f);
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        inverse = Quaternion.Conjugate(Rotation);
        tanY = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        tanX = tanY * Aspect;
        right = Vector3.Normalize(new Vector3(1, 0, -tanX));
        left = Vector3.Normalize(new Vector3(-1, 0, -tanX));
        top = Vector3.Normalize(new Vector3(0, 1, -tanY));
        bottom = Vector3.Normalize(new Vector3(0, -1, -tanY));
    }

    public float Aspect => Width / (float)Height;
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>A world point in camera terms: x right, y up, z straight ahead.</summary>
    public Vector3 WorldToCamera(Vector3 world) => Vector3.Transform(world - Position, inverse);

    public Vector3 CameraToWorld(Vector3 local) => Position + Vector3.Transform(local, Rotation);

    /// <summary>(0,0) top left, (1,1) bottom right, z = depth. Points behind the camera come out mirrored with a negative z.</summary>
    public Vector3 WorldToViewport(Vector3 world)
    {
        var c = WorldToCamera(world);
        float z = MathF.Abs(c.Z) < 1e-6f ? MathF.CopySign(1e-6f, c.Z) : c.Z;
        return new Vector3(0.5f + 0.5f * c.X / (z * tanX), 0.5f - 0.5f * c.Y / (z * tanY), c.Z);
    }

    public Vector3 WorldToScreen(Vector3 world)
    {
        var v = WorldToViewport(world);
        return new Vector3(v.X * Width, v.Y * Height, v.Z);
    }

    /// <summary>The world point at viewport (x, y) and depth z.</summary>
    public Vector3 ViewportToWorld(Vector3 viewport)
    {
        float d = viewport.Z;
        return CameraToWorld(new Vector3((viewport.X * 2f - 1f) * tanX * d, (1f - viewport.Y * 2f) * tanY * d, d));
    }

    public Vector3 ScreenToWorld(Vector3 screen) => ViewportToWorld(new Vector3(screen.X / Width, screen.Y / Height, screen.Z));

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportRay(Vector2 viewport)
    {
        var local = new Vector3((viewport.X * 2f - 1f) * tanX, (1f - viewport.Y * 2f) * tanY, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, Rotation));
        return new Ray(CameraToWorld(local * Near), dir);
    }

    public Ray ScreenRay(Vector2 screen) => ViewportRay(new Vector2(screen.X / Width, screen.Y / Height));

    /// <summary>
    /// Whether any part of a sphere can be seen: inside the side planes, past the near plane, before
    /// the far plane, and nearer than <paramref name="maxDistance"/> (fog end) from the eye.
    /// </summary>
    public bool Intersects(Vector3 center, float radius, float maxDistance = float.PositiveInfinity)
    {
        var c = WorldToCamera(center);
        if (c.Z + radius < Near || c.Z - radius > Far) return false;
        if (c.LengthSquared() > (maxDistance + radius) * (maxDistance + radius)) return false;
        if (Vector3.Dot(right, c) > radius || Vector3.Dot(left, c) > radius) return false;
        if (Vector3.Dot(top, c) > radius || Vector3.Dot(bottom, c) > radius) return false;
        return true;
    }
}
