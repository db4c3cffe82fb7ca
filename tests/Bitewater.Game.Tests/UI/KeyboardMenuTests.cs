using Bitewater.Engine;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.UI;

/// <summary>Menus driven with the keyboard and the pad alone: the mouse never moves.</summary>
public class KeyboardMenuTests
{
    // a press and the frame after it, so the same key can go down again next time
    internal static void Key(MenuFixture m, Key k) { m.Input.Press(k); m.Step(2); }
    internal static void Pad(MenuFixture m, GamepadButton b) { m.Input.GamepadConnected = true; m.Input.PressPad(b); m.Step(2); }
    internal static UiSystem Focus => UiSystem.For(GameHost.Current)!;

    [Fact]
    public void The_keyboard_alone_walks_from_the_title_to_a_night_mission_and_starts_it()
    {
        using var m = new MenuFixture();
        Key(m, Engine.Key.Tab); // shows the focus on PLAY, the title's default
        Assert.Same(m.Button("Play"), Focus.Focused);
        Key(m, Engine.Key.Down); // to the row below, in line with PLAY
        Assert.Same(m.Button("MoreGames"), Focus.Focused);
        Key(m, Engine.Key.Up);
        Assert.Same(m.Button("Play"), Focus.Focused);
        Key(m, Engine.Key.Enter);
        Assert.Same(m.Menu.levelSelectScreen, m.Menu.currentScreen);
        // the focus follows to the new screen's default button
        Assert.Same(m.Button("Start"), Focus.Focused);

        Key(m, Engine.Key.Up); // START → the night card above it
        Assert.Same(m.Button("Mission Map1_Night"), Focus.Focused);
        Key(m, Engine.Key.Enter);
        Assert.Equal(MapType.Map1_Night, GameRoot.Game.selectedMapType);
        Key(m, Engine.Key.Down);
        Assert.Same(m.Button("Start"), Focus.Focused);
        Key(m, Engine.Key.Enter);
        Assert.Same(m.Menu.loadingScreen, m.Menu.currentScreen);
    }

    [Fact]
    public void The_pad_alone_opens_the_level_select_switches_a_tab_and_backs_out_with_B()
    {
        using var m = new MenuFixture();
        Pad(m, GamepadButton.A);
        Assert.Same(m.Menu.levelSelectScreen, m.Menu.currentScreen);
        Pad(m, GamepadButton.DPadDown); // shows the focus on START
        Assert.Same(m.Button("Start"), Focus.Focused);
        // up over the cards to the tabs, then along them
        RingTo(m, "Tab3", () => Pad(m, GamepadButton.DPadUp));
        RingTo(m, "Tab2", () => Pad(m, GamepadButton.DPadLeft));
        Pad(m, GamepadButton.A);
        Assert.True(m.Object("Page2").ActiveSelf);
        Pad(m, GamepadButton.B);
        Assert.Same(m.Menu.titleScreen, m.Menu.currentScreen);
    }

    [Fact]
    public void Alt_enter_belongs_to_the_window_and_does_not_press_play()
    {
        using var m = new MenuFixture();
        m.Input.Hold(Engine.Key.LeftAlt).Press(Engine.Key.Enter);
        m.Step(2);
        m.Input.Release(Engine.Key.LeftAlt);
        Assert.Same(m.Menu.titleScreen, m.Menu.currentScreen);
    }

    [Fact]
    public void Escape_on_the_title_asks_to_quit_escape_again_stays_and_quit_saves_and_stops_the_host()
    {
        using var m = new MenuFixture();
        Key(m, Engine.Key.Escape);
        Assert.True(m.Menu.quitPopup!.ActiveSelf);
        Key(m, Engine.Key.Escape);
        Assert.False(m.Menu.quitPopup.ActiveSelf);
        Assert.False(m.Game.Host.QuitRequested);

        m.Click("Quit");
        Assert.True(m.Menu.quitPopup.ActiveSelf);
        // the safe answer has the focus: Enter here would stay
        Key(m, Engine.Key.Tab);
        Assert.Same(m.Button("Stay"), Focus.Focused);
        Key(m, Engine.Key.Right);
        Key(m, Engine.Key.Enter);
        Assert.True(m.Game.Host.QuitRequested);
        Assert.True(m.Log.Contains("MenuState > quit"));
    }

    /// <summary>Steps the ring with <paramref name="step"/> until it is on <paramref name="name"/>; fails when it never gets there.</summary>
    static void RingTo(MenuFixture m, string name, Action step)
    {
        var seen = new List<string?> { Focus.Focused?.Name };
        for (int i = 0; i < 16 && Focus.Focused?.Name != name; i++) { step(); seen.Add(Focus.Focused?.Name); }
        Assert.True(name == Focus.Focused?.Name, string.Join(" > ", seen));
    }

    [Fact]
    public void The_titles_settings_achievements_and_more_games_open_and_close_by_keyboard_and_by_pad_alone()
    {
        using var m = new MenuFixture();
        // keyboard: Tab walks the ring, Enter presses, Escape goes back
        RingTo(m, "Settings", () => Key(m, Engine.Key.Tab));
        Key(m, Engine.Key.Enter);
        Assert.True(m.Menu.settingsScreen!.isOpen);
        Key(m, Engine.Key.Escape);
        Assert.False(m.Menu.settingsScreen.isOpen);
        Assert.Equal("Settings", Focus.Focused?.Name); // the ring comes back to the button that opened it
        RingTo(m, "Achievements", () => Key(m, Engine.Key.Tab));
        Key(m, Engine.Key.Enter);
        Assert.True(m.Menu.achievementsScreen!.isOpen);
        Key(m, Engine.Key.Escape);
        Assert.False(m.Menu.achievementsScreen.isOpen);
        RingTo(m, "MoreGames", () => Key(m, Engine.Key.Tab));
        Key(m, Engine.Key.Enter);
        Assert.True(m.Menu.moreGamesPanel!.ActiveSelf);
        Key(m, Engine.Key.Escape);
        Assert.False(m.Menu.moreGamesPanel.ActiveSelf);

        // pad: the d-pad walks it, A presses, B goes back
        // down from More Games to the second row, then along it
        Pad(m, GamepadButton.DPadDown);
        RingTo(m, "Settings", () => Pad(m, GamepadButton.DPadLeft));
        Pad(m, GamepadButton.A);
        Assert.True(m.Menu.settingsScreen.isOpen);
        Pad(m, GamepadButton.B);
        Assert.False(m.Menu.settingsScreen.isOpen);
        RingTo(m, "Achievements", () => Pad(m, GamepadButton.DPadRight));
        Pad(m, GamepadButton.A);
        Assert.True(m.Menu.achievementsScreen.isOpen);
        Pad(m, GamepadButton.B);
        Assert.False(m.Menu.achievementsScreen.isOpen);
        Assert.Equal("Achievements", Focus.Focused?.Name);
        Assert.Same(m.Menu.titleScreen, m.Menu.currentScreen);
        Assert.False(m.Menu.quitPopup!.ActiveSelf);
        m.ExpectLog(LogLevel.Warning, "Leaderboard > ShowAchievementUI not implemented");
    }

    [Fact]
    public void A_popup_keeps_the_keyboard_inside_it()
    {
        using var m = new MenuFixture();
        m.Click("MoreGames");
        Key(m, Engine.Key.Tab);
        Assert.Equal("Close", Focus.Focused!.Name);
        Key(m, Engine.Key.Enter); // PLAY under the popup does not answer Enter
        Assert.Same(m.Menu.titleScreen, m.Menu.currentScreen);
        Assert.False(m.Menu.moreGamesPanel!.ActiveSelf);
    }
}

public class LevelSelectProgressTests
{
    [Fact]
    public void Switching_the_map_tab_selects_that_maps_first_mission_so_start_loads_it()
    {
        using var m = new MenuFixture();
        m.Click("Play");
        m.Click("Mission Map1_Night");
        m.Click("Tab2");
        Assert.Equal(MapType.Map2_Day, GameRoot.Game.selectedMapType);
        m.Click("Tab1"); // back: the first mission of map 1, not the night one chosen before
        Assert.Equal(MapType.Map1_Day, GameRoot.Game.selectedMapType);
    }

    [Fact]
    public void Cards_show_the_stars_of_a_won_mission_what_a_lock_advises_and_the_briefing_ticks_a_won_missions_tasks()
    {
        using var m = new MenuFixture((nameof(PrefKeys.Map11), "3"), (nameof(PrefKeys.Map12), "1"));
        m.Click("Play");
        var day = m.Button("Mission Map1_Day").GetComponent<MissionButton>()!;
        Assert.Equal([true, true, true], day.stars.Select(s => s!.ActiveSelf));
        var night = m.Button("Mission Map1_Night").GetComponent<MissionButton>()!;
        Assert.All(night.stars, s => Assert.False(s!.ActiveSelf)); // played, not won
        Assert.False(night.lockNote!.Transform.Parent!.GameObject.ActiveSelf);

        m.Click("Tab2");
        var harbour = m.Button("Mission Map2_Day").GetComponent<MissionButton>()!;
        // a lock only keeps it from being offered as the next mission: the card says it as advice, never "Locked"
        Assert.Equal("Suggested from level 2", harbour.lockNote!.Text);
        Assert.True(harbour.lockNote.Transform.Parent!.GameObject.ActiveSelf);
        Assert.True(m.Button("Mission Map2_Day").Interactable); // still pressable

        m.Click("Tab1");
        m.Step();
        var rows = m.Object("Briefing").GetComponent<MissionInfoUI>()!.tasks;
        Assert.All(rows, r => Assert.EndsWith("✓ done", r!.captionLabel!.Text));
        Assert.All(rows, r => Assert.True(r!.achievementIcon!.ActiveSelf && !r.icons[0]!.icon!.ActiveSelf, "ticked with the star, not the kind's mark"));
        // an unwon mission's rows show their kinds again
        m.Click("Mission Map1_Night");
        m.Step();
        Assert.All(rows.Where(r => r!.GameObject.ActiveSelf), r => Assert.False(r!.achievementIcon!.ActiveSelf));
    }

    [Fact]
    public void The_menu_plays_its_own_music()
    {
        using var m = new MenuFixture();
        m.Step();
        Assert.Same(GameRoot.Sound.menuMusic, GameRoot.Sound.musicSource!.Clip);
        Assert.True(GameRoot.Sound.musicSource.IsPlaying);
    }
}

/// <summary>Popups and dialogs under the keyboard: where the focus starts, and that the first arrow moves it.</summary>
public class DialogFocusTests
{
    static void Key(GameTestHost game, Key k) { Input.System!.Scripted!.Press(k); game.Step(2); }
    static UiSystem Focus => UiSystem.For(GameHost.Current)!;

    [Fact]
    public void Escape_in_a_run_shows_the_pause_ring_at_once_and_the_first_arrow_moves_it()
    {
        using var map = Play.MapSceneHost.Enter(MapType.Map1_Day);
        var state = GameState.instance!;
        Key(map, Engine.Key.Escape);
        Assert.True(state.pauseScreen!.ActiveInHierarchy);
        Assert.True(Focus.FocusVisible);
        Assert.Equal("Continue", Focus.Focused?.Name);
        Key(map, Engine.Key.Down);
        Assert.Equal("Restart", Focus.Focused?.Name);
        Key(map, Engine.Key.Enter);
        map.Step(2);
        // Restart loads the map again: a new play state, and the run going on from the start
        Assert.NotSame(state, GameState.instance);
        Assert.False(GameRoot.Game.gamePaused);
    }

    [Fact]
    public void Escape_on_the_title_shows_the_quit_dialogs_ring_on_stay_and_right_then_enter_quits()
    {
        using var m = new MenuFixture();
        KeyboardMenuTests.Key(m, Engine.Key.Escape);
        Assert.True(m.Menu.quitPopup!.ActiveSelf);
        Assert.True(KeyboardMenuTests.Focus.FocusVisible);
        Assert.Same(m.Button("Stay"), KeyboardMenuTests.Focus.Focused);
        KeyboardMenuTests.Key(m, Engine.Key.Right);
        // the dialog's own quit button, right of Stay
        var quit = KeyboardMenuTests.Focus.Focused!;
        Assert.NotSame(m.Button("Stay"), quit);
        bool inPopup = false;
        for (var t = quit.Transform; t is not null; t = t.Parent) inPopup |= t.GameObject == m.Menu.quitPopup;
        Assert.True(inPopup, quit.Name + " is not the quit dialog's");
        KeyboardMenuTests.Key(m, Engine.Key.Enter);
        Assert.True(m.Game.Host.QuitRequested);
    }

    [Fact]
    public void An_ad_never_starts_with_the_focus_on_its_store_button_and_enter_opens_no_page()
    {
        using var f = new Services.ServicesFixture();
        f.StartAds();
        // the keyboard was in use when the ad came (the player pressed Escape and chose the menu)
        Key(f.Game, Engine.Key.Tab);
        var overlay = AdOverlay.Shared;
        Assert.True(Tovu.AdsManager.ShowInterstitial());
        f.Step(2);
        Assert.True(overlay.IsPresenting);
        Assert.NotSame(overlay.GetButton, Focus.Focused);
        Key(f.Game, Engine.Key.Enter);
        Assert.Empty(f.Opened.Opened);
        // once the close button comes, the focus takes it
        f.Step((int)(overlay.closeDelay * 60) + 5);
        Assert.Same(overlay.CloseButton, Focus.Focused);
        Key(f.Game, Engine.Key.Enter);
        Assert.False(overlay.IsPresenting);
        Assert.Empty(f.Opened.Opened);
    }
}
