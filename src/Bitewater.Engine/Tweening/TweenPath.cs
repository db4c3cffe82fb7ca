using System.Numerics;

namespace Bitewater.Engine;

/// <summary>An authored route for path tweens: an ordered list of world points.</summary>
public sealed class TweenPath : Component
{
    public List<Vector3> Points { get; } = new();
    public int Count => Points.Count;

    /// <summary>Sum of the straight distances between consecutive points.</summary>
    public float Length => Polyline.Length(Points);
}

internal static class Polyline
{
    /// <summary>Sum of the straight distances between consecutive points.</summary>
    public static float Length(List<Vector3> points)
    {
        float sum = 0f;
        for (int i = 1; i < points.Count; i++) sum += Vector3.Distance(points[i - 1], points[i]);
        return sum;
    }
}
