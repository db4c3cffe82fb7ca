using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Keeps a walker whose body never collides (a trigger on a kinematic body, like a ghoul) off the player's body:
/// it stands beside the crocodile, never inside it.
/// </summary>
public static class BodyClearance
{
    /// <summary>
    /// Where a walker of <paramref name="radius"/> at <paramref name="position"/> stands clear of <paramref name="body"/>:
    /// moved straight out through the nearest side on the ground plane, its height kept. Unchanged when it is
    /// already clear, or well above or below the body.
    /// </summary>
    public static Vector3 PushedOff(Collider? body, Vector3 position, float radius)
    {
        if (!body.IsAlive() || !body.Enabled) return position;
        var bounds = body.Bounds;
        if (position.Y > bounds.Max.Y + 0.5f || position.Y < bounds.Min.Y - 2.5f) return position;
        if (body is not BoxCollider box) return OutOfCircle(bounds, position, radius);

        // the box's own axes: a long crocodile turned 45° is not its axis-aligned bounds
        var t = box.Transform;
        var scale = t.LossyScale;
        var center = t.TransformPoint(box.Center);
        var right = Flat(t.Right);
        var forward = Flat(t.Forward);
        float hx = MathF.Abs(box.Size.X * scale.X) * 0.5f + radius;
        float hz = MathF.Abs(box.Size.Z * scale.Z) * 0.5f + radius;
        var d = position - center;
        float x = Vector3.Dot(d, right), z = Vector3.Dot(d, forward);
        float inX = hx - MathF.Abs(x), inZ = hz - MathF.Abs(z);
        if (inX <= 0f || inZ <= 0f) return position;
        if (inX < inZ) x = x < 0f ? -hx : hx;
        else z = z < 0f ? -hz : hz;
        var flat = center + right * x + forward * z;
        return new Vector3(flat.X, position.Y, flat.Z);
    }

    static Vector3 OutOfCircle(Bounds bounds, Vector3 position, float radius)
    {
        var d = new Vector3(position.X - bounds.Center.X, 0f, position.Z - bounds.Center.Z);
        float reach = MathF.Max(bounds.Extents.X, bounds.Extents.Z) + radius;
        float length = d.Length();
        if (length >= reach) return position;
        var away = length > 1e-4f ? d / length : Vector3.UnitX;
        return new Vector3(bounds.Center.X + away.X * reach, position.Y, bounds.Center.Z + away.Z * reach);
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }
}
