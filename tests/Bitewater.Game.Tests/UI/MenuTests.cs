/*
 * Drives the main menu the way a player would: clicks, keys and pad presses go in through a
 * MenuFixture, frames are stepped, and the visible screens, the log and the stored preferences are
 * checked. Each test builds its own fixture, which starts on the title screen, and finds controls
 * by object name. The chosen map and player live in the static GameRoot.Game, so the tests read
 * and change them there. A scene load brings a new menu, so FindMenu has to run before m.Menu is
 * used again.
 */
using Bitewater.Engine;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.UI;

public class MenuTests
{
    [Fact]
    public void A_mouse_run_from_the_title_picks_map_1_by_day_and_loads_its_scene_after_the_loading_screen_was_drawn()
    {
        using var m = new MenuFixture();
        Assert.Same(m.Menu.titleScreen, m.Menu.currentScreen);
        Assert.True(m.Menu.titleScreen!.ActiveSelf);
        Assert.False(m.Menu.levelSelectScreen!.ActiveSelf);
        Assert.False(m.Menu.genericBackButton!.ActiveSelf);

        m.Click("Play");
        Assert.Same(m.Menu.levelSelectScreen, m.Menu.currentScreen);
        Assert.False(m.Menu.titleScreen.ActiveSelf);
        Assert.True(m.Menu.genericBackButton.ActiveSelf);

        m.Click("Tab1");
        m.Click("Mission Map1_Day");
        Assert.Equal(MapType.Map1_Day, GameRoot.Game.selectedMapType);
        Assert.True(m.Log.Contains("GameManager > selected map type: Map1_Day"));

        m.Click("Start");
        Assert.Same(m.Menu.loadingScreen, m.Menu.currentScreen);
        Assert.False(m.Menu.genericBackButton.ActiveSelf);
        // Start only switches to the loading screen. The level load must not have begun in the
        // same moment, or the player would never see that screen drawn, so scene 1 is still the
        // active one.
        Assert.False(m.Log.Contains("MenuState > game level loading"));
        Assert.Equal(1, m.Game.Host.Scenes.ActiveScene.BuildIndex);

        m.Step(5);
        // A count of exactly one also shows that the frames stepped on the loading screen do not
        // start the load again.
        Assert.Equal(1, m.Log.Count("MenuState > game level loading"));
        int loading = m.Log.IndexOf("MenuState > game level loading");
        Assert.True(m.Log.IndexOf("GameManager > LoadGameLevel for mission: Map1_Day") > loading);
        Assert.Equal(2, m.Game.Host.Scenes.ActiveScene.BuildIndex);
        Assert.Empty(m.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void Enter_and_the_pad_confirm_play_and_start_and_the_first_visit_starts_on_the_first_mission()
    {
        using var m = new MenuFixture();
        m.Press(Key.Enter);
        Assert.Same(m.Menu.levelSelectScreen, m.Menu.currentScreen);
        // No mission was clicked here, so Map1_Day can only have been chosen by entering the level
        // select.
        Assert.Equal(MapType.Map1_Day, GameRoot.Game.selectedMapType);

        m.Input.GamepadConnected = true;
        m.Input.PressPad(GamepadButton.A);
        // The scripted pad press takes effect in a stepped frame, so the screen is checked only
        // after this step.
        m.Step();
        Assert.Same(m.Menu.loadingScreen, m.Menu.currentScreen);
    }

    [Fact]
    public void Escape_closes_the_topmost_panel_first_and_then_leaves_the_level_select()
    {
        using var m = new MenuFixture();
        // The popup lies over the title without replacing it as currentScreen, so the first Escape
        // has to close the popup and leave the screen alone.
        m.Click("ProEdition");
        Assert.True(m.Menu.proVersionPopup!.ActiveSelf);
        m.Press(Key.Escape);
        Assert.False(m.Menu.proVersionPopup.ActiveSelf);
        Assert.Same(m.Menu.titleScreen, m.Menu.currentScreen);

        m.Press(Key.Escape); // nothing left to close on the title
        Assert.Same(m.Menu.titleScreen, m.Menu.currentScreen);

        m.Click("Play");
        m.Press(Key.Escape);
        Assert.Same(m.Menu.titleScreen, m.Menu.currentScreen);
        Assert.False(m.Menu.genericBackButton!.ActiveSelf);

        // The second way out: the back button must end in the same state as Escape did above.
        m.Click("Play");
        m.Click("genericBackButton");
        Assert.Same(m.Menu.titleScreen, m.Menu.currentScreen);
        Assert.False(m.Menu.levelSelectScreen!.ActiveSelf);
    }

    [Fact]
    public void The_side_panels_open_and_close_by_their_own_buttons()
    {
        using var m = new MenuFixture();
        m.Click("MoreGames");
        Assert.True(m.Menu.moreGamesPanel!.ActiveSelf);
        Assert.True(m.Menu.moreGamesWidgetPanel!.ActiveSelf);
        Assert.False(m.Menu.mainMenuPanel!.ActiveSelf);
        // The privacy panel has a child named Close as well, so the button is searched for inside
        // its own panel instead of by name alone.
        m.Click(m.Menu.moreGamesWidgetPanel.Transform.FindDeep("Close")!.GameObject.GetComponent<Button>()!);
        Assert.False(m.Menu.moreGamesPanel.ActiveSelf);
        Assert.False(m.Menu.moreGamesWidgetPanel.ActiveSelf);
        Assert.True(m.Menu.mainMenuPanel.ActiveSelf);

        m.Click("Privacy");
        Assert.True(m.Menu.privacyPanel!.ActiveSelf);
        // the panel lies over the title: the play button below it takes no click
        m.Click("Play");
        Assert.Same(m.Menu.titleScreen, m.Menu.currentScreen);
        m.Click(m.Menu.privacyPanel.Transform.FindDeep("Close")!.GameObject.GetComponent<Button>()!);
        Assert.False(m.Menu.privacyPanel.ActiveSelf);
    }

    [Fact]
    public void The_music_switch_goes_through_the_sound_manager_stores_its_state_and_shows_it()
    {
        using var m = new MenuFixture();
        var caption = m.Object("Music").Transform.Find("Caption")!.GameObject.GetComponent<Label>()!;
        var sound = GameRoot.Sound;
        Assert.Equal("Music: On", caption.Text);
        // Nothing was stored beforehand, yet the preference already reads as the text "True" once
        // the menu is up.
        Assert.Equal("True", m.Game.Stored(PrefKeys.Music));
        Assert.True(sound.musicSource!.IsPlaying);

        m.Click("Music");
        // One click has to change four things together: the stored text, the manager's flag, the
        // playing source and the caption.
        Assert.Equal("False", m.Game.Stored(PrefKeys.Music));
        Assert.False(sound.isMusicEnabled);
        Assert.False(sound.musicSource.IsPlaying);
        Assert.Equal("Music: Off", caption.Text);

        m.Click("Music");
        Assert.Equal("True", m.Game.Stored(PrefKeys.Music));
        Assert.True(sound.isMusicEnabled);
        Assert.Equal("Music: On", caption.Text);
    }

    [Fact]
    public void A_stored_music_off_shows_as_off()
    {
        // The pair is given to the fixture as a stored preference, so the caption must be right
        // without any click.
        using var m = new MenuFixture(("Music", "False"));
        Assert.Equal("Music: Off", m.Object("Music").Transform.Find("Caption")!.GameObject.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Coming_back_to_the_menu_shows_the_title_and_selects_the_crocodile_again()
    {
        using var m = new MenuFixture();
        m.Click("Play");
        // The check at the end tells something only because this value is not the crocodile; the
        // menu has to overwrite it on entry.
        GameRoot.Game.selectedPlayerType = (PlayerType)7;
        SceneManager.LoadScene(Config.MenuLevelIndex);
        m.Step(2);
        // The reload leaves m.Menu pointing at the menu from before, so it is looked up again once
        // two frames have let the new one start.
        m.FindMenu();
        Assert.Same(m.Menu.titleScreen, m.Menu.currentScreen);
        Assert.False(m.Menu.levelSelectScreen!.ActiveSelf);
        Assert.Equal(PlayerType.Crocodile, GameRoot.Game.selectedPlayerType);
        // One enter comes from the fixture's own start and one from the reload, which makes two.
        Assert.Equal(2, m.Log.Count("MenuState > enter"));
    }

    [Fact]
    public void Changing_to_the_screen_already_shown_keeps_it_shown_and_current()
    {
        using var m = new MenuFixture();
        // Old and new screen are the same object here. A change that showed the new screen first
        // and then hid the old one would leave nothing visible.
        m.Menu.ChangeScreen(m.Menu.titleScreen);
        Assert.True(m.Menu.titleScreen!.ActiveSelf);
        Assert.Same(m.Menu.titleScreen, m.Menu.currentScreen);
    }

    [Fact]
    public void Start_takes_no_press_until_a_mission_is_chosen()
    {
        using var m = new MenuFixture();
        m.Menu.ShowLevelSelect();
        // This has to follow ShowLevelSelect, because the first visit picks a mission by itself
        // and would replace None. The step then lets the Start button catch up.
        GameRoot.Game.SelectMap(MapType.None);
        m.Step();
        Assert.False(m.Button("Start").Interactable);
        // A click on a button that is not interactable must do nothing, so the level select stays
        // current.
        m.Click("Start");
        Assert.Same(m.Menu.levelSelectScreen, m.Menu.currentScreen);
        m.Click("Mission Map1_Night");
        Assert.True(m.Button("Start").Interactable);
    }

    [Fact]
    public void The_platform_services_without_a_connection_only_say_so()
    {
        using var m = new MenuFixture();
        // Both warnings are announced before the calls that raise them.
        m.ExpectLog(LogLevel.Warning, "Leaderboard > show leaderboard not implemented");
        m.ExpectLog(LogLevel.Warning, "Leaderboard > ShowAchievementUI not implemented");
        m.Menu.OnHighscorePressed();
        m.Menu.ShowAchievementUI();
        Assert.True(m.Log.Contains(LogLevel.Warning, "Leaderboard > show leaderboard not implemented"));
        Assert.True(m.Log.Contains(LogLevel.Warning, "Leaderboard > ShowAchievementUI not implemented"));
    }
}
