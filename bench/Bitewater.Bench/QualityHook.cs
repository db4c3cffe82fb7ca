using System.Globalization;
using Bitewater.Engine;
using Bitewater.Game;

namespace Bitewater.Bench;

/// <summary>
/// Puts a named render quality into the launch options (the window's multisampling is fixed at opening).
/// A name may carry changes to its level, to measure one piece at a time: "medium+scale=0.75+shadows=0+batch=0+msaa=1+soft=1+map=2048".
/// </summary>
internal static class QualityHook
{
    public static GameLaunch Apply(GameLaunch launch, string? quality)
    {
        if (quality is null) return launch;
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
                "coarse" => p with { CoarseRatio = v },
                "casters" => p with { MinCasterRadius = v },
                "batch" => p,
                _ => throw new ArgumentException("no setting named " + kv[0]),
            };
            if (kv[0] == "batch") batch = v != 0;
        }
        // a quality in the launch options holds over the stored setting
        return launch with { Quality = p, Batching = batch };
    }

    /// <summary>Whether the window opens with multisampling for these options.</summary>
    public static bool Msaa(GameLaunch launch) => (launch.Quality ?? QualityProfile.For(RenderQuality.DefaultLevel)).Msaa;
}
