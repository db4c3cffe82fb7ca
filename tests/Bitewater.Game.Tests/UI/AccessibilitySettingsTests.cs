using Bitewater.Engine;
using static Bitewater.Game.Tests.UI.SettingsTests;

namespace Bitewater.Game.Tests.UI;

public class AccessibilitySettingsTests
{
    [Fact]
    public void Every_accessibility_setting_starts_at_its_default_is_set_from_the_screen_and_comes_back_at_the_next_launch()
    {
        (string, string)[] stored;
        using (var m = new MenuFixture())
        {
            Assert.Equal((false, "100", "standard", "full", "full", "full", "press", false, "en"),
                (GameSettings.captions, GameSettings.textSize, GameSettings.palette, GameSettings.cameraShake, GameSettings.hitStop,
                    GameSettings.flashes, GameSettings.biteMode, GameSettings.relaxed, GameSettings.language));
            m.Click("Settings");
            var s = m.Menu.settingsScreen!;
            s.ShowPage(SettingsCatalog.AccessPage);
            m.Click((Button)s.ControlAt(0)); // captions on
            m.Click((Button)s.ControlAt(1)); // text 125 %
            m.Click((Button)s.ControlAt(1)); // 150 %
            m.Click((Button)s.ControlAt(2)); // colour-blind palette
            m.Click((Button)s.ControlAt(3)); // shake reduced
            m.Click((Button)s.ControlAt(4)); m.Click((Button)s.ControlAt(4)); // hit-stop off
            m.Click((Button)s.ControlAt(5)); // flashes reduced
            m.Click((Button)s.ControlAt(6)); // relaxed
            s.ShowPage(SettingsCatalog.ControlsPage);
            m.Click((Button)s.ControlAt(3)); m.Click((Button)s.ControlAt(3)); // bite: toggle
            Assert.Equal(1.5f, m.Game.Host.GetSystem<UiSystem>()!.TextScale);
            Assert.Equal(UiPalette.Of(PaletteRole.Focus, true), m.Game.Host.GetSystem<UiSystem>()!.FocusColor);
            stored = StoredTexts(m.Game.Host);
        }
        using var again = new MenuFixture(stored);
        Assert.Equal((true, "150", "colourblind", "reduced", "off", "reduced", "toggle", true),
            (GameSettings.captions, GameSettings.textSize, GameSettings.palette, GameSettings.cameraShake, GameSettings.hitStop,
                GameSettings.flashes, GameSettings.biteMode, GameSettings.relaxed));
        Assert.Equal(1.5f, again.Game.Host.GetSystem<UiSystem>()!.TextScale);
        Assert.Equal(0f, GameSettings.EffectScale(GameSettings.hitStop));
    }

    [Theory]
    [InlineData(GameSettings.TextSizeKey, "200")]
    [InlineData(GameSettings.PaletteKey, "neon")]
    [InlineData(GameSettings.CameraShakeKey, "some")]
    [InlineData(GameSettings.BiteModeKey, "mash")]
    [InlineData(GameSettings.CaptionsKey, "perhaps")]
    [InlineData(GameSettings.LanguageKey, "fr")]
    public void A_damaged_accessibility_or_language_setting_falls_back_with_a_warning(string key, string text)
    {
        TestLog.Expect(LogLevel.Warning, "stored value of " + key + " is damaged");
        using var m = new MenuFixture((key, text));
        Assert.Equal((false, "100", "standard", "full", "press", "en"),
            (GameSettings.captions, GameSettings.textSize, GameSettings.palette, GameSettings.cameraShake, GameSettings.biteMode, GameSettings.language));
    }

    [Fact]
    public void A_stored_language_is_used_and_a_change_builds_the_menu_again_with_the_settings_still_open()
    {
        using var m = new MenuFixture((GameSettings.LanguageKey, "de"));
        Assert.Equal("SPIELEN", UiStyle.Caption(m.Button("Play")).Text);
        m.Click("Settings");
        var s = m.Menu.settingsScreen!;
        var language = (Button)s.ControlAt(7);
        Assert.Equal("<  Deutsch  >", UiStyle.Caption(language).Text);
        m.Click(language); // → Español
        m.Step(2);
        m.FindMenu();
        Assert.Equal("es", m.Game.Host.Preferences.GetString(GameSettings.LanguageKey));
        Assert.Equal("JUGAR", UiStyle.Caption(m.Button("Play")).Text);
        Assert.True(m.Menu.settingsScreen!.isOpen);
        Assert.Equal(SettingsCatalog.DisplayPage, m.Menu.settingsScreen.pageIndex);
        Assert.Equal("Ajustes", m.Object("settingsScreen").Transform.FindDeep("Title")!.GameObject.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_language_from_the_command_line_holds_for_the_launch_over_the_stored_one_and_is_not_stored()
    {
        using var game = new GameTestHost(launch: new GameLaunch { Language = "es", SystemLanguage = "de" });
        game.Host.Preferences.SetString(GameSettings.LanguageKey, "en");
        game.Boot();
        Assert.Equal("es", GameSettings.language);
        Assert.Equal("JUGAR", Loc.T("title.play"));
        Assert.Equal("en", game.Host.Preferences.GetString(GameSettings.LanguageKey));
    }

    [Fact]
    public void Without_a_stored_language_the_systems_is_used()
    {
        using var game = new GameTestHost(launch: new GameLaunch { SystemLanguage = "de" }).Boot();
        Assert.Equal("de", GameSettings.language);
        Assert.False(game.Host.Preferences.HasKey(GameSettings.LanguageKey));
    }

    [Theory]
    [InlineData("de_DE.UTF-8", "de")]
    [InlineData("es_MX.UTF-8", "es")]
    [InlineData("fr_FR.UTF-8", "en")]
    [InlineData("C", "en")]
    public void The_system_language_is_used_when_it_is_one_of_the_games(string lang, string expected)
    {
        // an environment of its own: the process's is shared by the tests running beside this one
        Assert.Equal(expected, Loc.SystemLanguage(name => name == "LANG" ? lang : null));
    }
}
