using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Switches the UI between its two looks: rock (night) and soil (day). Every object tagged
/// <see cref="ThemeTag"/> gets the theme's atlas on its sprite and the theme's background on its texture widget.
/// </summary>
public class UiThemeSwitch : Behaviour
{
    /// <summary>The tag every themed widget carries.</summary>
    public const string ThemeTag = "UITheme";

    public UiAtlas? SoilAtlas, RockAtlas;
    public UiTexture? BGDay, BGNight;

    public void SwitchThemeRock() => Apply(RockAtlas, BGNight);

    public void SwitchThemeSoil() => Apply(SoilAtlas, BGDay);

    /// <summary>The switch of the game's own art: the soil and rock atlases and the day and night backdrops.</summary>
    public static void UseGameArt(UiThemeSwitch s)
    {
        s.SoilAtlas = UiArt.SoilAtlas;
        s.RockAtlas = UiArt.RockAtlas;
        s.BGDay = UiArt.Background;
        s.BGNight = UiArt.BackgroundNight;
    }

    static void Apply(UiAtlas? atlas, UiTexture? background)
    {
        // hidden screens too, so a pause card opened later shows the same theme
        foreach (var go in GameObject.FindGameObjectsWithTag(ThemeTag, includeInactive: true))
        {
            if (go.GetComponent<Sprite>() is { } sprite) sprite.Atlas = atlas;
            if (go.GetComponent<TextureWidget>() is { } texture) texture.Texture = background;
        }
    }
}

/// <summary>Raises its event whenever its object is switched on (a map's day or night setup, for instance).</summary>
public sealed class UiEventOnEnable : Behaviour
{
    public readonly UiEvent onEnable = new();

    protected override void OnEnable() => onEnable.Invoke();
}
