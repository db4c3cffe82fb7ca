/*
 * Checks the switch between the soil (day) and rock (night) themes at three levels: the switch
 * component alone, the HUD after a mission has booted, and the menu when mission cards are
 * clicked. Each level reads the atlas or background that the widgets hold afterwards.
 */
using Bitewater.Engine;
using Bitewater.Game.Tests.Objects;

namespace Bitewater.Game.Tests.Characters;

public class ThemeTests
{
    [Fact]
    public void Switching_themes_swaps_tagged_atlases_and_backgrounds_both_ways_and_leaves_the_rest()
    {
        using var world = new WorldFixture();
        // One pixel of four bytes is enough, since the test compares atlases and textures by
        // reference and does not look at their content.
        var soil = new UiAtlas("soil", UiTexture.FromPixels("s", 1, 1, new byte[4]));
        var rock = new UiAtlas("rock", UiTexture.FromPixels("r", 1, 1, new byte[4]));
        var day = UiTexture.FromPixels("day", 1, 1, new byte[4]);
        var night = UiTexture.FromPixels("night", 1, 1, new byte[4]);
        var both = world.Spawn("Both", g => { g.Tag = UiThemeSwitch.ThemeTag; g.AddComponent<Sprite>(s => s.Atlas = soil); g.AddComponent<TextureWidget>(t => t.Texture = day); });
        // Uses the same soil atlas but lacks the theme tag, so it shows that widgets are chosen by
        // tag and not by the atlas they carry.
        var plain = world.Spawn("Plain", g => g.AddComponent<Sprite>(s => s.Atlas = soil));
        var theme = world.Spawn("Theme", g => g.AddComponent<UiThemeSwitch>(t => { t.SoilAtlas = soil; t.RockAtlas = rock; t.BGDay = day; t.BGNight = night; }))
            .GetComponent<UiThemeSwitch>()!;

        theme.SwitchThemeRock();
        Assert.Same(rock, both.GetComponent<Sprite>()!.Atlas);
        Assert.Same(night, both.GetComponent<TextureWidget>()!.Texture);
        Assert.Same(soil, plain.GetComponent<Sprite>()!.Atlas);

        // Asking for rock twice must leave rock in place: the call sets a theme and does not
        // toggle it.
        theme.SwitchThemeRock();
        Assert.Same(rock, both.GetComponent<Sprite>()!.Atlas);

        theme.SwitchThemeSoil();
        Assert.Same(soil, both.GetComponent<Sprite>()!.Atlas);
        Assert.Same(day, both.GetComponent<TextureWidget>()!.Texture);
    }
}

public class ThemeInGameTests
{
    [Theory]
    [InlineData(GameManager.MapType.Map1_Night, "rock")]
    [InlineData(GameManager.MapType.Map2_Day, "soil")]
    [InlineData(GameManager.MapType.Map3_Ocean_Night, "rock")]
    public void A_maps_setup_turns_every_card_of_its_hud_to_its_theme_hidden_ones_too(GameManager.MapType mission, string atlas)
    {
        using var game = new GameTestHost();
        MissionBoot.Start(game, mission);

        // Inactive objects are included because a card hidden now would otherwise appear later in
        // the wrong theme unnoticed.
        var surfaces = GameObject.FindGameObjectsWithTag(UiThemeSwitch.ThemeTag, includeInactive: true);
        // Assert.All passes on an empty list, so this minimum keeps the check below from
        // succeeding with nothing found.
        Assert.True(surfaces.Count >= 4, "themed widgets: " + surfaces.Count);
        Assert.All(surfaces, s => Assert.Equal(atlas, s.GetComponent<Sprite>()!.Atlas!.Name));
    }
}

public class ThemeInMenuTests
{
    [Fact]
    public void A_night_card_turns_the_menu_to_stone_under_the_moon_and_a_day_card_back_to_sand()
    {
        using var m = new Bitewater.Game.Tests.UI.MenuFixture(("XP", "500"));
        m.Click("Play");
        // The widget is fetched once and kept, so the later checks also show that its texture is
        // changed in place.
        var background = m.Object("Background").GetComponent<TextureWidget>()!;
        Assert.Same(UiArt.Background, background.Texture);

        m.Click("Mission Map1_Night");
        Assert.Same(UiArt.BackgroundNight, background.Texture);
        Assert.Same(UiArt.RockAtlas, m.Object("Surface").GetComponent<Sprite>()!.Atlas);

        // Going back to a day card has to undo both changes, the background and the atlas.
        m.Click("Mission Map1_Day");
        Assert.Same(UiArt.Background, background.Texture);
        Assert.Same(UiArt.SoilAtlas, m.Object("Surface").GetComponent<Sprite>()!.Atlas);
    }
}
