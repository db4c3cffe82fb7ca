/*
 * Drives the game end to end through a private Run helper that wraps MenuFixture and holds the
 * lookups the tests share. A test normally calls StartFromMenu, which clicks through to a mission
 * and hands over to UntilMapLoaded; only then is State usable, since it throws while no map is
 * loaded. From there the tests send mouse, key or gamepad input, step frames, and check
 * GameManager, the screens and the UI focus. NextMission and Restart bring in a new GameState, so
 * those tests call UntilMapLoaded again and compare the old state with the new one.
 */
using Bitewater.Engine;
using Bitewater.Game.Tests.UI;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.Play;

/// <summary>
/// Whole runs on the real map 1, from the start-up scene through the menu's buttons into play, to the
/// result popup and on: mouse clicks and keys only, frames of a quarter second.
/// </summary>
public class MissionRunTests
{
    /// <summary>
    /// Disposing a Run disposes its MenuFixture, so a test holds it in a using declaration and gets
    /// a fresh game. State is looked up on each access because a map load replaces the GameState;
    /// keep a local copy only to compare instances.
    /// </summary>
    sealed class Run : IDisposable
    {
        public readonly MenuFixture M = new();
        public string? ClockAtStart;

        public GameState State => GameObject.FindObjectOfType<GameState>() ?? throw new InvalidOperationException("not in a map");
        public GameManager Game => GameRoot.Game;

        /// <summary>Steps until a map's play state exists, then watches its mission start.</summary>
        public void UntilMapLoaded()
        {
            // Gives the load up to 40 frames, ten seconds of game time, after which State throws
            // rather than the loop hanging. The loop stops at the first GameState it finds, so
            // after NextMission or Restart the previous one must already be gone.
            for (int i = 0; i < 40 && GameObject.FindObjectOfType<GameState>() is null; i++) M.Step();
            var state = State;
            ClockAtStart = null;
            // Hooked up before the next step because that step starts the mission. The clock text
            // is stored inside the event, as reading it after the step could give a time that has
            // already moved on from 01:30.
            state.onMissionStartPressed += () => ClockAtStart = state.timeLeft;
            M.Step();
            Assert.True(state.isActive);
        }

        public void StartFromMenu(string mission)
        {
            M.Click("Play");
            M.Click("Tab1");
            M.Click("Mission " + mission);
            M.Click("Start");
            UntilMapLoaded();
        }

        /// <summary>
        /// Searches below the given screen only, so buttons sharing a name on different screens,
        /// such as Menu on the pause screen and on the popup, are not mixed up. A missing button
        /// throws with its name.
        /// </summary>
        public Button Button(GameObject? screen, string name) =>
            screen!.Transform.FindDeep(name)?.GameObject.GetComponent<Button>() ?? throw new InvalidOperationException("no button " + name);

        public Label Label(GameObject? screen, string name) =>
            screen!.Transform.FindDeep(name)?.GameObject.GetComponent<Label>() ?? throw new InvalidOperationException("no label " + name);

        /// <summary>
        /// The crocodile gets at the map's own scoring things of the kinds the mission asks for, one a frame,
        /// until its tasks are done: people are bitten (destroyed), furniture is knocked into.
        /// </summary>
        public void BiteThroughTheTasks()
        {
            // The player's own collider is passed as the one that hit, as if the body had run into
            // the furniture.
            var player = State.player!;
            var body = player.GetComponentInChildren<Collider>()!;
            foreach (var task in Game.currentMission!.tasks)
            {
                // Handles kill tasks only; a mission with another kind of task would fail here
                // with an invalid cast.
                var kill = (KillTask)task!;
                // The list is fixed before the first bite because biting changes which objects
                // count as activated. Take caps it at the amount asked for, so the equality check
                // below fails only when the map has too few targets.
                var targets = GameObject.FindObjectsOfType<ScoringObject>()
                    .Where(s => s.objectType == kill.scoringObjectTarget && !s.activated).Take(kill.amount).ToList();
                Assert.True(targets.Count == kill.amount, $"the map has {targets.Count} of {kill.amount} {kill.scoringObjectTarget}");
                foreach (var target in targets)
                {
                    // The run can end before the last target is reached, and biting on after that
                    // would act on a finished game, so the whole method returns.
                    if (!Game.gameStarted) return;
                    // Damage equal to the remaining hp finishes a target in one hit, which keeps
                    // the pace at one target a frame.
                    if (target.GetComponent<DestroyableObject>() is { } d) d.ApplyDamage(d.hp, player.GameObject);
                    else target.ActivateScoringObject(body, target.Transform.Position);
                    M.Step();
                }
            }
        }

        public void Dispose() => M.Dispose();
    }

    [Fact]
    public void Menu_to_a_won_mission_then_the_next_mission_and_back_to_the_menu()
    {
        using var r = new Run();
        r.M.ExpectLog(LogLevel.Warning, "Leaderboard > ApplyAchievement not implemented", "the desktop has no platform leaderboard");
        r.StartFromMenu("Map1_Day");

        Assert.Equal(Config.GameLevelIndexMap1, r.M.Game.Host.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(MapType.Map1_Day, r.Game.currentMission!.missionKey);
        Assert.Equal("01:30", r.ClockAtStart);
        var hud = r.State.hudScreen;
        Assert.True(hud!.ActiveInHierarchy);
        Assert.Equal(r.State.timeLeft, r.Label(hud, "timeLeft").Text);
        Assert.Equal("Lv 1", r.Label(hud.Transform.FindDeep("LevelBadge")!.GameObject, "Text").Text);
        Assert.NotNull(r.State.player);

        var audio = r.M.Game.Host.GetSystem<RecordingAudio>()!;
        // Cleared so that the hit sounds checked below can only come from the biting, not from the
        // menu or the map start. Either of the two clips will do.
        audio.Clear();
        r.BiteThroughTheTasks();
        Assert.NotEmpty(audio.PlayedClip("Human hit 1").Concat(audio.PlayedClip("Human hit 2")));
        var popup = r.State.endGamePopup!;
        Assert.True(popup.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("Mission success, you're a hero!", r.Label(popup, "Result").Text);
        for (int i = 1; i <= 3; i++) Assert.True(popup.Transform.FindDeep("Star" + i)!.GameObject.ActiveSelf);
        // The stored value must agree with the three lit stars on the popup.
        Assert.Equal("3", r.M.Game.Stored(PrefKeys.Map11));
        var next = r.Button(popup, "NextMission");
        Assert.True(next.Interactable);

        // Kept before the click so that the check after loading can tell a new GameState from a
        // leftover one.
        var first = r.State;
        r.M.Click(next);
        r.UntilMapLoaded();
        Assert.NotSame(first, r.State);
        Assert.Equal(MapType.Map1_Night, r.Game.currentMission!.missionKey);
        Assert.Equal("MusicNight", GameRoot.Sound.musicSource!.Clip?.Name);
        Assert.Equal(1f, Time.TimeScale);

        r.M.Press(Key.Escape);
        Assert.True(r.State.pauseScreen!.ActiveInHierarchy);
        r.M.Click(r.Button(r.State.pauseScreen, "Menu"));
        r.M.Step(2);
        Assert.Equal(Config.MenuLevelIndex, r.M.Game.Host.Scenes.ActiveScene.BuildIndex);
        Assert.IsType<MenuState>(GameRoot.instance!.currentState);
        // Leaving through the pause screen must undo its stopped time, or the menu would stand
        // still.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(r.M.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_run_that_burns_all_its_energy_ends_lost_and_the_popup_leads_back_to_the_menu()
    {
        using var r = new Run();
        r.StartFromMenu("Map1_Day");
        // 476 frames of 0.25 s make 119 s, with the run still going; the next four frames reach
        // 120 s, by which time it must be over. The run therefore outlasts the 01:30 the clock
        // starts with, and the result is a death by energy.
        r.M.Step(4 * 119);
        Assert.True(r.Game.gameStarted);
        r.M.Step(4);

        var popup = r.State.endGamePopup!;
        Assert.True(popup.ActiveInHierarchy);
        Assert.False(r.State.hudScreen!.ActiveInHierarchy);
        Assert.Equal("You died, please try again", r.Label(popup, "Result").Text);
        for (int i = 1; i <= 3; i++) Assert.False(popup.Transform.FindDeep("Star" + i)!.GameObject.ActiveSelf);
        // losing still counts as played, which opens the night mission
        Assert.True(r.Button(popup, "NextMission").Interactable);

        r.M.Click(r.Button(popup, "Menu"));
        r.M.Step(2);
        Assert.Equal(Config.MenuLevelIndex, r.M.Game.Host.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Escape_pauses_with_time_standing_still_and_restart_begins_the_mission_afresh()
    {
        using var r = new Run();
        r.StartFromMenu("Map1_Day");
        r.M.Step(20);

        r.M.Press(Key.Escape);
        float clock = r.Game.timeLeft;
        Assert.True(r.Game.gamePaused);
        Assert.True(r.State.pauseScreen!.ActiveInHierarchy);
        Assert.False(r.State.hudScreen!.ActiveInHierarchy);
        // Forty frames would take ten seconds off a running clock, so exact equality shows that
        // paused frames cost nothing.
        r.M.Step(40);
        Assert.Equal(clock, r.Game.timeLeft);

        r.M.Press(Key.Escape);
        Assert.False(r.Game.gamePaused);
        Assert.True(r.State.hudScreen.ActiveInHierarchy);
        // Read again after resuming, then four frames of 0.25 s must take off one second. Three
        // decimals allow for float rounding.
        clock = r.Game.timeLeft;
        r.M.Step(4);
        Assert.Equal(clock - 1f, r.Game.timeLeft, 3);

        // Restart is pressed while paused, so the fresh mission must also clear the pause flag and
        // set the time scale back to 1.
        r.M.Press(Key.Escape);
        var paused = r.State;
        r.M.Click(r.Button(r.State.pauseScreen, "Restart"));
        r.UntilMapLoaded();
        Assert.NotSame(paused, r.State);
        Assert.Equal("01:30", r.ClockAtStart);
        Assert.False(r.Game.gamePaused);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Two frames follow the key so that its effect on screens and focus is in place before the
    /// next check.
    /// </summary>
    static void Tap(Run r, Key k) { r.M.Input.Press(k); r.M.Step(2); }
    static UiSystem Focus => UiSystem.For(GameHost.Current)!;

    [Fact]
    public void The_pause_screen_and_its_settings_by_keyboard_alone_and_arrows_steer_in_play_without_touching_the_hud()
    {
        using var r = new Run();
        r.StartFromMenu("Map1_Day");
        r.M.Step(8);
        Tap(r, Key.Down); // steering: no HUD button takes the focus
        Assert.Null(Focus.Focused);

        Tap(r, Key.Escape);
        Assert.True(r.Game.gamePaused);
        // opened by a key: the ring is on Continue at once, and the first arrow moves it
        Assert.Same(r.Button(r.State.pauseScreen, "Continue"), Focus.Focused);
        Assert.True(Focus.FocusVisible);
        // Settings lies two moves below Continue, so this pair of presses depends on the order of
        // the pause screen's buttons.
        Tap(r, Key.Down);
        Tap(r, Key.Down);
        Assert.Same(r.Button(r.State.pauseScreen, "Settings"), Focus.Focused);
        Tap(r, Key.Enter);
        var settings = GameObject.FindObjectOfType<SettingsScreen>()!;
        Assert.True(settings.isOpen);
        Assert.Same(settings.ControlAt(0), Focus.Focused); // the first row takes the focus
        Tap(r, Key.Escape); // closes the settings only
        Assert.False(settings.isOpen);
        Assert.True(r.Game.gamePaused);
        Tap(r, Key.Escape); // and then continues the run
        Assert.False(r.Game.gamePaused);
    }

    [Fact]
    public void The_pause_screen_and_its_settings_by_pad_alone()
    {
        using var r = new Run();
        r.StartFromMenu("Map1_Day");
        r.M.Step(8);
        r.M.Input.GamepadConnected = true;
        // Gamepad counterpart of Tap, with the same two frames after the press.
        void Pad(GamepadButton b) { r.M.Input.PressPad(b); r.M.Step(2); }

        Pad(GamepadButton.Start);
        Assert.True(r.Game.gamePaused);
        Pad(GamepadButton.DPadDown); // shows the ring on the pause screen's default
        // Moves down until the ring reaches Settings, so the test does not depend on how many
        // buttons lie between. The limit of six turns a missing button into a failed check instead
        // of an endless loop.
        for (int i = 0; i < 6 && Focus.Focused != r.Button(r.State.pauseScreen, "Settings"); i++) Pad(GamepadButton.DPadDown);
        Assert.Same(r.Button(r.State.pauseScreen, "Settings"), Focus.Focused);
        Pad(GamepadButton.A);
        var settings = GameObject.FindObjectOfType<SettingsScreen>()!;
        Assert.True(settings.isOpen);
        Pad(GamepadButton.B); // closes the settings only, the ring back on their button
        Assert.False(settings.isOpen);
        Assert.True(r.Game.gamePaused);
        Assert.Same(r.Button(r.State.pauseScreen, "Settings"), Focus.Focused);
        Pad(GamepadButton.Start); // and the run goes on
        Assert.False(r.Game.gamePaused);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_the_run_and_the_pause_screen_is_there_on_return()
    {
        using var r = new Run();
        r.StartFromMenu("Map1_Day");
        r.M.Step(4);
        r.M.Game.Host.SetApplicationPaused(true);
        r.M.Step();
        Assert.True(r.Game.gamePaused);
        Assert.True(r.M.Log.Contains("GameState > paused: the window lost the focus"));
        // Getting the window back must not resume the run by itself; the player finds it still
        // paused.
        r.M.Game.Host.SetApplicationPaused(false);
        r.M.Step();
        Assert.True(r.Game.gamePaused);
        Assert.True(r.State.pauseScreen!.ActiveInHierarchy);
    }

    [Fact]
    public void The_result_popup_by_pad_alone_leads_back_to_the_menu()
    {
        using var r = new Run();
        r.StartFromMenu("Map1_Day");
        // Ends the run directly instead of burning energy for two minutes, since only the popup's
        // navigation is tested here. NextMission can take the focus because a lost run leaves it
        // enabled.
        r.Game.EndGame(EndGameType.Die);
        r.M.Step();
        r.M.Input.GamepadConnected = true;
        r.M.Input.PressPad(GamepadButton.DPadRight); // shows the focus on the popup's default: next mission
        r.M.Step(2);
        Assert.Same(r.Button(r.State.endGamePopup, "NextMission"), Focus.Focused);
        r.M.Input.PressPad(GamepadButton.DPadRight);
        r.M.Step(2);
        Assert.Same(r.Button(r.State.endGamePopup, "Menu"), Focus.Focused);
        r.M.Input.PressPad(GamepadButton.A);
        r.M.Step(3);
        // The menu scene has been loaded anew, so the fixture looks up its menu again before Menu
        // is read.
        r.M.FindMenu();
        Assert.Same(r.M.Menu.titleScreen, r.M.Menu.currentScreen);
    }
}
