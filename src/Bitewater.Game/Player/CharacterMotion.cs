using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>What the player's characters share in moving their bodies.</summary>
public static class CharacterMotion
{
    /// <summary>Drops the body's spin about the vertical: a character turns by its stick, never by what it brushed.</summary>
    public static void ClearSpin(Rigidbody body)
    {
        var w = body.AngularVelocity;
        if (w.Y != 0f) body.AngularVelocity = new Vector3(w.X, 0f, w.Z);
    }

    /// <summary>
    /// How far up a body heading along <paramref name="forward"/> must go to step onto the ground just ahead of its
    /// front (a terrace of a shore, a kerb), or 0 when there is none within <paramref name="maxStep"/> of its feet:
    /// a box body cannot ride up a step by itself. Looks at the two front corners and the middle.
    /// </summary>
    public static float StepUp(Bounds body, Vector3 center, Vector3 forward, float halfLength, float halfWidth, float maxStep, LayerMask ground)
    {
        float feet = body.Min.Y;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        float best = 0f;
        for (int i = -1; i <= 1; i++)
        {
            var ahead = center + forward * (halfLength + 0.15f) + right * (i * halfWidth * 0.8f);
            var from = new Vector3(ahead.X, feet + maxStep + 0.05f, ahead.Z);
            if (!Physics.Raycast(from, -Vector3.UnitY, out var hit, maxStep + 0.05f, ground)) continue;
            float rise = hit.Point.Y - feet;
            // the ground under the front is not a step; a face too steep to stand on is not one either
            if (rise > 0.03f && rise <= maxStep && hit.Normal.Y > 0.7f) best = MathF.Max(best, rise);
        }
        return best;
    }

    /// <summary>Most degrees a contact may have turned the body within a step and still be undone.</summary>
    const float NudgeDegrees = 20f;

    /// <summary>
    /// The rotation a turn of <paramref name="degrees"/> about the body's own up axis leads to. It turns from the
    /// rotation the last step asked for, so a push against a wall at a slant, which twists the body within the step,
    /// does not change where the character heads; a rotation set from outside (a respawn) is taken up as it is.
    /// </summary>
    public static Quaternion Turn(ref Quaternion? held, Quaternion current, float degrees)
    {
        var from = current;
        if (held is { } h)
        {
            float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(h), Quaternion.Normalize(current))));
            if (2f * MathF.Acos(dot) * (180f / MathF.PI) < NudgeDegrees) from = h;
        }
        var next = Quaternion.Normalize(from * MathUtil.Euler(0f, degrees, 0f));
        held = next;
        return next;
    }
}
