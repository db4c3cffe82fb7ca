using System.Globalization;

namespace Bitewater.Game;

/// <summary>Seconds shown as minutes and seconds, two digits each ("mm:ss"): 125.5 s reads 02:05.</summary>
public static class ClockText
{
    /// <summary>The whole seconds the clock shows for <paramref name="t"/>; the text changes only when this does.</summary>
    public static int Shown(float t)
    {
        int m = (int)MathF.Floor(t / 60f);
        int s = (int)MathF.Floor(t - 60f * m);
        return m * 60 + s;
    }

    public static string Format(float t)
    {
        int m = (int)MathF.Floor(t / 60f);
        int s = (int)MathF.Floor(t - 60f * m);
        return string.Create(CultureInfo.InvariantCulture, $"{m:00}:{s:00}");
    }
}
