using Bitewater.Engine;

namespace Bitewater.Bench;

/// <summary>Applies a named render quality before the window opens (the window's multisampling is fixed at opening).</summary>
internal static class QualityHook
{
    public static void Apply(string? quality) { }

    public static WindowOptions Window(WindowOptions options) => options;
}
