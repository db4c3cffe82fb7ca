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

/// <summary>The HUD clock's look: the digits large, the overtime word smaller and in gold, so it fits its panel.</summary>
public sealed class ClockFit : Bitewater.Engine.Behaviour
{
    public Bitewater.Engine.Label? label;
    public float digitsSize = 44f, wordSize = 30f;
    public Bitewater.Engine.Color wordColor = UiArt.Gold;
    Bitewater.Engine.Color digitsColor;
    Bitewater.Engine.TextVerticalAlign digitsAlign;
    bool word, started;

    protected override void LateUpdate()
    {
        if (label is null) return;
        if (!started) { started = true; digitsColor = label.Color; digitsAlign = label.VerticalAlign; }
        bool now = label.Text == Loc.T(GameState.OvertimeText);
        if (now == word) return;
        word = now;
        label.FontSize = now ? wordSize : digitsSize;
        label.Color = now ? wordColor : digitsColor;
        // the smaller word sits in the middle of the panel the digits fill
        label.VerticalAlign = now ? Bitewater.Engine.TextVerticalAlign.Middle : digitsAlign;
    }
}
