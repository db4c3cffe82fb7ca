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

    static void Apply(UiAtlas? atlas, UiTexture? background)
    {
        foreach (var go in GameObject.FindGameObjectsWithTag(ThemeTag))
        {
            if (go.GetComponent<Sprite>() is { } sprite) sprite.Atlas = atlas;
            if (go.GetComponent<TextureWidget>() is { } texture) texture.Texture = background;
        }
    }
}
