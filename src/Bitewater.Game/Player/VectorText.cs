using System.Globalization;
using System.Numerics;

namespace Bitewater.Game;

/// <summary>Vectors as the debug lines show them: components in parentheses, separated by comma and space.</summary>
public static class VectorText
{
    public static string F2(Vector3 v) =>
        string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", v.X, v.Y, v.Z);

    public static string F3(Vector3 v) =>
        string.Format(CultureInfo.InvariantCulture, "({0:F3}, {1:F3}, {2:F3})", v.X, v.Y, v.Z);

    public static string F2(Vector2 v) =>
        string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2})", v.X, v.Y);

    /// <summary>The default text: one decimal, as the engine prints a vector without a format.</summary>
    public static string Default(Vector3 v) =>
        string.Format(CultureInfo.InvariantCulture, "({0:F1}, {1:F1}, {2:F1})", v.X, v.Y, v.Z);
}
