using System.Globalization;
using Bitewater.Engine;

namespace Bitewater.Bench;

/// <summary>
/// Applies a named render quality before the window opens (the window's multisampling is fixed at opening).
/// A name may carry changes to its level, to measure one piece at a time: "medium+scale=0.75+shadows=0+batch=0+msaa=1+soft=1+map=2048".
/// </summary>
internal static class QualityHook
{
    public static void Apply(string? quality)
    {
        if (quality is null) return;
        var parts = quality.Split('+');
        if (!RenderQuality.TryParse(parts[0], out var level)) throw new ArgumentException("no quality named " + parts[0]);
        var p = QualityProfile.For(level);
        bool batch = true;
        foreach (var change in parts.AsSpan(1))
        {
            var kv = change.Split('=');
            float v = float.Parse(kv[1], CultureInfo.InvariantCulture);
            p = kv[0] switch
            {
                "scale" => p with { RenderScale = v },
                "shadows" => p with { Shadows = v != 0 },
                "msaa" => p with { Msaa = v != 0 },
                "soft" => p with { SoftShadows = v != 0 },
                "map" => p with { ShadowMapSize = (int)v },
                "radius" => p with { ShadowRadius = v },
                "waves" => p with { WaterWaves = v != 0 },
                "detail" => p with { DetailRatio = v },
                "every" => p with { ShadowInterval = (int)v },
                "batch" => p,
                _ => throw new ArgumentException("no setting named " + kv[0]),
            };
            if (kv[0] == "batch") batch = v != 0;
        }
        RenderQuality.Set(p);
        // the stored setting must not overrule the one measured
        Bitewater.Game.LaunchSettings.KeepQuality = true;
        Bitewater.Game.MapLook.Batching = batch;
    }

    public static WindowOptions Window(WindowOptions options) => options;
}
