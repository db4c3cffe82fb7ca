using Bitewater.Engine;
using Bitewater.Game.Tests.Objects;

namespace Bitewater.Game.Tests.Characters;

public class ThemeTests
{
    [Fact]
    public void Switching_themes_swaps_tagged_atlases_and_backgrounds_both_ways_and_leaves_the_rest()
    {
        using var world = new WorldFixture();
        var soil = new UiAtlas("soil", UiTexture.FromPixels("s", 1, 1, new byte[4]));
        var rock = new UiAtlas("rock", UiTexture.FromPixels("r", 1, 1, new byte[4]));
        var day = UiTexture.FromPixels("day", 1, 1, new byte[4]);
        var night = UiTexture.FromPixels("night", 1, 1, new byte[4]);
        var both = world.Spawn("Both", g => { g.Tag = UiThemeSwitch.ThemeTag; g.AddComponent<Sprite>(s => s.Atlas = soil); g.AddComponent<TextureWidget>(t => t.Texture = day); });
        var plain = world.Spawn("Plain", g => g.AddComponent<Sprite>(s => s.Atlas = soil));
        var theme = world.Spawn("Theme", g => g.AddComponent<UiThemeSwitch>(t => { t.SoilAtlas = soil; t.RockAtlas = rock; t.BGDay = day; t.BGNight = night; }))
            .GetComponent<UiThemeSwitch>()!;

        theme.SwitchThemeRock();
        Assert.Same(rock, both.GetComponent<Sprite>()!.Atlas);
        Assert.Same(night, both.GetComponent<TextureWidget>()!.Texture);
        Assert.Same(soil, plain.GetComponent<Sprite>()!.Atlas);

        theme.SwitchThemeRock();
        Assert.Same(rock, both.GetComponent<Sprite>()!.Atlas);

        theme.SwitchThemeSoil();
        Assert.Same(soil, both.GetComponent<Sprite>()!.Atlas);
        Assert.Same(day, both.GetComponent<TextureWidget>()!.Texture);
    }
}
