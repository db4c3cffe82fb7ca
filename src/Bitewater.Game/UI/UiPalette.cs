using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The colours that tell something apart: the bars, the task states, the focus ring. The pointer is gold with a
/// dark rim in both palettes (yellow is the hue both red-green deficiencies keep) and marked by its shape and
/// distance; the mission cards' markers carry their words (PLAYED, NEW) and stars.
/// </summary>
public enum PaletteRole { Health, Energy, Xp, Done, Open, Focus }

/// <summary>
/// The colours of <see cref="PaletteRole"/> in the palette of the settings. The colour-blind palette takes the
/// Okabe–Ito colours, which stay apart under protanopia and deuteranopia by their lightness as much as by their hue;
/// shapes and words tell the same things too (icons on the bars, ticks on done tasks, the lock's text), so colour
/// is never the only sign.
/// </summary>
public static class UiPalette
{
    static readonly Color[] standard =
    [
        UiArt.Coral,                // health
        UiArt.Sunset,               // energy
        Color.FromHex("#5FE3D6"),   // experience
        Color.FromHex("#9BE8A8"),   // done
        Color.White,                // open
        Color.FromHex("#FFD84D"),   // focus
    ];

    static readonly Color[] colourBlind =
    [
        Color.FromHex("#D55E00"),   // vermillion
        Color.FromHex("#F0E442"),   // yellow
        Color.FromHex("#56B4E9"),   // sky blue
        Color.FromHex("#56B4E9"),   // sky blue: done
        Color.White,
        Color.FromHex("#F0E442"),   // yellow: focus, inside its dark ring
    ];

    /// <summary>The colour of a role in the palette in use.</summary>
    public static Color Of(PaletteRole role) => Of(role, GameSettings.colourBlindPalette);

    public static Color Of(PaletteRole role, bool colourBlindPalette) => (colourBlindPalette ? colourBlind : standard)[(int)role];

    public static Color Health => Of(PaletteRole.Health);
    public static Color Energy => Of(PaletteRole.Energy);
    public static Color Xp => Of(PaletteRole.Xp);
    public static Color Focus => Of(PaletteRole.Focus);
}

/// <summary>Keeps a bar's fill, a sprite or a label in its role's colour, also when the palette changes mid-run.</summary>
public sealed class PaletteTint : Behaviour
{
    public PaletteRole role;

    protected override void OnEnable()
    {
        Apply();
        GameSettings.onSettingChanged += HandleonSettingChanged;
    }

    protected override void OnDisable() => GameSettings.onSettingChanged -= HandleonSettingChanged;

    void HandleonSettingChanged(string key)
    {
        if (key == GameSettings.PaletteKey) Apply();
    }

    public void Apply()
    {
        var c = UiPalette.Of(role);
        if (GetComponent<ProgressBar>() is { } bar) bar.FillColor = c;
        else if (GetComponent<Sprite>() is { } sprite) sprite.Color = c;
        else if (GetComponent<Label>() is { } label) label.Color = c;
    }
}
