/*
 * Drives a map scene through a play fixture: StartMission goes from the menu into a running
 * mission, Hit scores bites, Step and Seconds let frames pass, and the state's own menu calls
 * pause, continue, restart or leave. The tests read the outcome from the state, the game rules,
 * the scene's objects and the log. Time scale, render settings and the state instance are static,
 * so each test makes and disposes its own host. Clock sums start from one 0.25 s frame of play,
 * which leaves 89.75 of the 90 s when StartMission returns.
 */
using Bitewater.Engine;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.Play;

/// <summary>The play state of a map scene, through the menu's calls and real frames.</summary>
public class GameStateTests
{
    /// <summary>
    /// Day and night are two setups of the same map, so each row checks both halves: a setup that
    /// only switched its own things on could leave the other's showing.
    /// </summary>
    [Theory]
    [InlineData(MapType.Map1_Day, "DaySky", "day tune")]
    [InlineData(MapType.Map1_Night, "NightSky", "night tune")]
    public void Entering_a_map_sets_it_up_for_the_mission_and_starts_the_run(MapType map, string sky, string music)
    {
        using var f = new PlayFixture();
        if (map == MapType.Map1_Night) PlayerPrefsExt.SetInt(PrefKeys.Map11, 1); // opens the night mission
        f.StartMission(map);

        // The static instance and the root's current state must be one object, or callers using
        // one would act on a different state than callers using the other.
        var s = f.State;
        Assert.Same(GameState.instance, s);
        Assert.Same(s, GameRoot.instance!.currentState);
        Assert.Equal(map == MapType.Map1_Day, f.Map.DayThings.ActiveSelf);
        Assert.Equal(map == MapType.Map1_Night, f.Map.NightThings.ActiveSelf);
        Assert.Equal(sky, RenderSettings.Skybox?.Name);
        Assert.True(RenderSettings.Fog);
        Assert.Equal(map == MapType.Map1_Day ? 260f : 140f, RenderSettings.FogEndDistance);
        Assert.NotNull(GameObject.Find(map == MapType.Map1_Day ? "DayTemplate" : "NightTemplate"));
        Assert.Null(GameObject.Find(map == MapType.Map1_Day ? "NightTemplate" : "DayTemplate"));
        Assert.Equal(music, GameRoot.Sound.musicSource!.Clip?.Name);

        // the player stands on a spawn point, handed to the rules and followed by the unlocked camera
        var player = s.player!;
        // Which spawn point is picked is left open, but the position is compared exactly, which
        // holds only while nothing has moved the player.
        Assert.Contains(f.Map.Spawns, p => p.Position == player.Transform.Position);
        Assert.Same(player, f.Game.player);
        Assert.Same(player.Transform, s.vornCamera!.target);
        Assert.False(s.vornCamera.locked);
        Assert.Equal(["start"], player.GetComponent<RecordingVoice>()!.said);

        Assert.True(f.Game.gameStarted);
        Assert.False(f.Game.controlsLocked);
        Assert.True(f.Map.Hud.ActiveSelf);
        Assert.True(f.Map.Controls.ActiveSelf);
        Assert.False(f.Map.Pause.ActiveSelf);
        Assert.False(f.Map.Popup.ActiveSelf);
        Assert.True(f.Logged("GameState > GO!"));

        // what the HUD's bindings read at the start, and a frame of play later
        Assert.Equal("01:30", f.ClockAtStart);
        // One 0.25 s frame has been played: 90 - 0.25 = 89.75 s, and the text drops the fraction.
        Assert.Equal("01:29", s.timeLeft);
        Assert.Equal(1f, s.healthPercent);
        // Two decimals, because that frame also cost energy: a full store lasts 120 s, so 119.75 /
        // 120 = 0.998, which rounds to 1.00.
        Assert.Equal(1f, s.energyPercent, 2);
        Assert.Equal(1, s.level);
        Assert.Equal(f.Game.xpPercent, s.xpPercent);
    }

    /// <summary>
    /// Fractions are dropped, not rounded: 65.9 s reads as 01:05, and 59.99 s stays below a minute.
    /// Both fields are padded to two digits.
    /// </summary>
    [Theory]
    [InlineData(90f, "01:30")]
    [InlineData(65.9f, "01:05")]
    [InlineData(59.99f, "00:59")]
    [InlineData(0f, "00:00")]
    [InlineData(600f, "10:00")]
    public void The_clock_shows_minutes_and_seconds(float seconds, string text)
    {
        using var f = new PlayFixture();
        f.StartMission(MapType.Map1_Day);
        f.Game.timeLeft = seconds;
        Assert.Equal(text, f.State.timeLeft);
    }

    [Fact]
    public void Pausing_stops_time_and_swaps_the_hud_for_the_pause_screen_until_continue()
    {
        using var f = new PlayFixture();
        f.StartMission(MapType.Map1_Day);
        f.Seconds(5);
        // Taken before the pause and compared exactly after it: with the time scale at 0, ten
        // seconds of frames must cost neither clock nor energy. The clock stands at 89.75 - 5 =
        // 84.75 s, hence 01:24.
        float clock = f.Game.timeLeft, energy = f.Game.energy;

        f.State.OnPauseGame();
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(f.Map.Hud.ActiveSelf);
        Assert.True(f.Map.Pause.ActiveSelf);
        Assert.False(f.Map.Controls.ActiveSelf);
        f.Seconds(10);
        Assert.Equal(clock, f.Game.timeLeft);
        Assert.Equal(energy, f.Game.energy);
        Assert.Equal("01:24", f.State.timeLeft);

        f.State.OnContinueGame();
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(f.Map.Hud.ActiveSelf);
        Assert.False(f.Map.Pause.ActiveSelf);
        Assert.True(f.Map.Controls.ActiveSelf);
        f.Seconds(1);
        // The paused time is not charged on continuing. Exact comparison works here because 84.75
        // and 83.75 are both exact in a float.
        Assert.Equal(clock - 1f, f.Game.timeLeft);
    }

    [Fact]
    public void Task_progress_and_completion_reach_the_banner_and_the_next_task_follows_in_game_time()
    {
        using var f = new PlayFixture();
        f.StartMission(MapType.Map1_Day);
        var voice = f.State.player!.GetComponent<RecordingVoice>()!;

        // Two of eight people give 2 / 8 = 0.25; six more make the task complete.
        f.Hit(ScoringObjectType.Human, 2);
        Assert.True(f.Logged("Task Progress UI > show task progress: Destroy 8 Human, progress: 0.25"));
        f.Hit(ScoringObjectType.Human, 6);
        Assert.True(f.Logged("Task Progress UI > show task complete: Destroy 8 Human"));

        // the wait is the banner's timeout + 0.5 s of game time; a pause in between holds it
        f.Seconds(1.5f);
        f.State.OnPauseGame();
        f.Seconds(5);
        f.State.OnContinueGame();
        Assert.False(f.Logged("Task Progress UI > show next task"));
        // 1.5 s before the pause and 0.75 s after it make 2.25 s of game time, still too early.
        // The next 0.25 s reaches 2.5 s, and the next task is announced.
        f.Seconds(0.75f);
        Assert.False(f.Logged("Task Progress UI > show next task"));
        f.Seconds(0.25f);
        Assert.True(f.Logged("Task Progress UI > show next task: Destroy 4 Umbrella"));
        Assert.Equal(["start", "orders"], voice.said);
    }

    [Fact]
    public void Unpausing_a_regular_mission_hides_the_banner()
    {
        using var f = new PlayFixture();
        f.StartMission(MapType.Map1_Day);
        f.Hit(ScoringObjectType.Human);
        // Proves the banner was up. No frame passes from here to the last check, so it is
        // continuing that hides it, not a timeout.
        Assert.True(f.Map.Banner.isShown);
        f.State.OnPauseGame();
        f.State.OnContinueGame();
        Assert.False(f.Map.Banner.isShown);
    }

    [Fact]
    public void Achievements_reach_the_banner_even_when_it_was_switched_off()
    {
        using var f = new PlayFixture();
        f.StartMission(MapType.Map1_Day);
        // With the whole object off, showing a report has to activate it first.
        f.Map.Banner.GameObject.SetActive(false);
        // a sofa is no task here; one of the five for "Couch Potato" is a fifth of the way, a milestone
        f.Hit(ScoringObjectType.Sofa);
        Assert.True(f.Map.Banner.GameObject.ActiveSelf);
        Assert.True(f.Logged("Task Progress UI > show achievement progress: Couch Potato"));
        // Lets the sofa's report leave the banner, so the next hit finds it free.
        f.Host.StepSeconds(3f);
        f.Hit(ScoringObjectType.Human); // "First Bite" is one human; its report waits for the task report to leave
        Assert.False(f.Logged("Task Progress UI > show achievement complete: First Bite"));
        Assert.True(f.Logged("Task Progress UI > show task progress: "));
        f.Host.StepSeconds(3f);
        Assert.True(f.Logged("Task Progress UI > show achievement complete: First Bite"));
    }

    [Fact]
    public void Winning_stops_time_shows_the_popup_and_the_next_mission_loads_through_the_menus_calls()
    {
        using var f = new PlayFixture();
        f.StartMission(MapType.Map1_Day);
        var ends = new List<(int, EndGameType)>();
        f.Game.onGameEnd += (score, type) => ends.Add((score, type));

        // These hits finish the mission's tasks, and the win is reported with 3; a run lost with
        // no task done reports 0. The list also catches an end that is reported twice.
        f.Hit(ScoringObjectType.Human, 8);
        f.Hit(ScoringObjectType.Umbrella, 4);
        f.Hit(ScoringObjectType.Sunbed, 3);
        f.Step();

        Assert.Equal([(3, EndGameType.Win)], ends);
        Assert.True(f.Logged("GameState > game ended"));
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(f.Map.Popup.ActiveSelf);
        Assert.False(f.Map.Hud.ActiveSelf);
        Assert.False(f.Map.Controls.ActiveSelf);
        Assert.True(f.Game.controlsLocked);
        Assert.True(f.State.vornCamera!.locked);
        // the last task's next-task wait is cancelled with the run
        f.Seconds(3);
        Assert.False(f.Logged("Task Progress UI > show next task"));

        int builds = f.Map.Builds;
        // One call both selects the night mission, opened by the run just played, and loads its
        // map. The build count rises by exactly one, the mission starts without StartMission, and
        // time runs again after the win had stopped it.
        f.State.OnLoadNextMission();
        f.Step(2);
        Assert.Equal(MapType.Map1_Night, f.Game.selectedMapType);
        Assert.Equal(builds + 1, f.Map.Builds);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(f.Game.gameStarted);
        Assert.Equal(MapType.Map1_Night, f.Game.currentMission!.missionKey);
        Assert.True(f.Map.NightThings.ActiveSelf);
    }

    [Fact]
    public void With_no_open_next_mission_the_popup_stays()
    {
        using var f = new PlayFixture();
        f.StartMission(MapType.Map1_Day);
        // Too little energy for one more frame, so the next step loses the run without playing it
        // out.
        f.Game.energy = 0.1f;
        f.Step();
        Assert.True(f.Map.Popup.ActiveSelf);

        // a lost first run stores "played", which opens the night mission; lock it again by level
        var night = f.Game.FindMissionWithKey(MapType.Map1_Night)!;
        // A run starts at level 1, so 99 closes the mission. ProcessMissionState works the lock
        // out again and has to follow the change.
        night.minimumLevel = 99;
        f.Game.ProcessMissionState();
        int builds = f.Map.Builds;
        f.State.OnLoadNextMission();
        f.Step(2);
        Assert.Equal(builds, f.Map.Builds);
        Assert.Equal(MapType.Map1_Day, f.Game.selectedMapType);
        Assert.True(f.Map.Popup.ActiveSelf);
    }

    [Fact]
    public void Running_out_of_energy_ends_the_run_as_lost()
    {
        using var f = new PlayFixture();
        f.StartMission(MapType.Map1_Day);
        var ends = new List<(int, EndGameType)>();
        f.Game.onGameEnd += (score, type) => ends.Add((score, type));

        // 0.25 + 119.5 = 119.75 s of the 120 s the energy lasts. The 90 s clock has long stopped
        // at 00:00, yet the run goes on: an empty clock does not end it, empty energy does.
        f.Seconds(119.5f); // the first frame of play took 0.25
        Assert.Empty(ends);
        Assert.Equal("00:00", f.State.timeLeft);
        f.Seconds(0.25f);

        Assert.Equal([(0, EndGameType.Die)], ends);
        Assert.True(f.Map.Popup.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, f.State.energyPercent);
    }

    [Fact]
    public void Restart_reloads_the_map_for_a_fresh_run()
    {
        using var f = new PlayFixture();
        f.StartMission(MapType.Map1_Day);
        f.Hit(ScoringObjectType.Human, 3);
        f.Seconds(10);
        f.State.OnPauseGame();
        // Kept now, because f.State gives the new scene's state after the reload.
        var first = f.State;

        // Restarting while paused and three people into a task gives time scale, pause flag and
        // progress each an old value that has to be reset.
        f.Reload(f.State.OnRestartLevel);
        Assert.NotSame(first, f.State);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(f.Game.gamePaused);
        Assert.Equal("01:30", f.ClockAtStart);
        Assert.Equal(0, f.Game.currentMission!.tasks[0]!.progress);
        Assert.True(f.Map.Hud.ActiveSelf);
        Assert.False(f.Map.Pause.ActiveSelf);

        // the old state's handlers went with it: one hit, one banner line
        int before = f.CountLogged("show task progress: Destroy 8 Human, progress: 0.12");
        // One person of eight is 0.125, logged as 0.12. The first run may have logged the same
        // line, so the increase is checked, not the total; a handler left on the old state would
        // add a second line.
        f.Hit(ScoringObjectType.Human);
        Assert.Equal(before + 1, f.CountLogged("show task progress: Destroy 8 Human, progress: 0.12"));
    }

    [Fact]
    public void Return_to_menu_loads_the_menu_with_time_running()
    {
        using var f = new PlayFixture();
        f.StartMission(MapType.Map1_Day);
        // Leaving from the pause gives the time check its meaning: the scale is 0 when the menu is
        // called for and has to be back at 1 there.
        f.State.OnPauseGame();
        f.State.OnReturnToMenu();
        f.Step(2);

        Assert.Equal(Config.MenuLevelIndex, f.Host.Scenes.ActiveScene.BuildIndex);
        Assert.IsType<MenuState>(GameRoot.instance!.currentState);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(f.Game.gameStarted);
        Assert.Null(GameState.instance);
    }

    [Fact]
    public void Free_play_adds_no_task_relays_and_unpausing_keeps_the_banner()
    {
        using var f = new PlayFixture();
        var freePlay = f.Game.FindMissionWithKey(MapType.Map2_Night)!;
        // Opens free play by hand: no level demanded and the Map21 key set, then
        // ProcessMissionState works out the lock, all before StartMission.
        freePlay.minimumLevel = 0;
        PlayerPrefsExt.SetInt(PrefKeys.Map21, 1);
        f.Game.ProcessMissionState();
        // the free-play map is the test map too; give it a setup of its own
        f.Map.Configure = s => s.mapSetup[0]!.mapType = MapType.Map2_Night;
        f.StartMission(MapType.Map2_Night);
        Assert.True(f.Game.gameStarted);

        f.Hit(ScoringObjectType.Human);
        // With no task report, the banner is up for the achievement alone, and continuing must
        // leave it there, unlike in a regular mission.
        Assert.False(f.Logged("show task progress"));
        Assert.True(f.Map.Banner.isShown); // the achievement was shown
        f.State.OnPauseGame();
        f.State.OnContinueGame();
        Assert.True(f.Map.Banner.isShown);
    }

    [Fact]
    public void Missing_spawn_points_or_player_template_are_reported_and_the_run_starts_without_a_player()
    {
        using var f = new PlayFixture(s => s.spawnPoints = []);
        // The lines are announced before the runs that write them; the template error comes only
        // with the second run below.
        f.ExpectLog(LogLevel.Error, "GameState > spawn points not set");
        f.ExpectLog(LogLevel.Warning, "VornCamera > player not found");
        f.ExpectLog(LogLevel.Error, "GameState > no player template for player type Crocodile");
        f.StartMission(MapType.Map1_Day);
        Assert.True(f.Log.Contains(LogLevel.Error, "GameState > spawn points not set"));
        Assert.Null(f.State.player);
        Assert.True(f.Game.gameStarted);
        Assert.Equal(0f, f.State.healthPercent);

        // Configure acts on a scene as it is built, so this takes effect with the restart and not
        // in the run already going.
        f.Map.Configure = s => s.playerTemplates = [];
        f.Reload(f.State.OnRestartLevel);
        Assert.True(f.Log.Contains(LogLevel.Error, "GameState > no player template for player type Crocodile"));
        Assert.Null(f.State.player);
        Assert.True(f.Game.gameStarted);
        Assert.Equal("01:30", f.ClockAtStart);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void An_invalid_sky_index_is_reported_and_only_the_elements_are_switched_on(int index)
    {
        using var f = new PlayFixture(s => s.mapSetup[0]!.skySetup = index);
        f.ExpectLog(LogLevel.Error, "GameState > invalid sky setup index: " + index);
        // The skybox is static and could hold an earlier value; cleared first, it shows that the
        // bad index assigned nothing.
        RenderSettings.Skybox = null;
        f.StartMission(MapType.Map1_Day);

        Assert.True(f.Log.Contains(LogLevel.Error, "GameState > invalid sky setup index: " + index));
        Assert.True(f.Map.DayThings.ActiveSelf);
        Assert.Null(RenderSettings.Skybox);
        Assert.Null(GameObject.Find("DayTemplate"));
        // no track of the map's own; the mission start plays the playlist's next one
        Assert.True(f.Game.gameStarted);
        Assert.NotNull(f.State.player);
    }

    [Fact]
    public void A_map_opened_without_the_root_and_with_the_check_off_uses_its_defaults()
    {
        // The bare host is used because the fixture enters a map through the menu, with the root
        // present.
        using var game = new GameTestHost();
        var map = new TestMap
        {
            Configure = s =>
            {
                // Without a root there is no selected mission to name the map, so the default
                // decides. Night is chosen so that simply taking the day setup would show.
                s.disableGameRootCheck = true;
                s.defaultMapType = MapType.Map1_Night;
            },
        };
        game.Host.Scenes.AddToBuild(new LambdaScene("Lonely", map.Build));
        game.Host.Start("Lonely");
        game.Step(3);

        Assert.True(map.NightThings.ActiveSelf);
        Assert.False(map.DayThings.ActiveSelf);
        Assert.NotNull(map.State.player);
        Assert.False(map.State.isActive); // never entered without the root
        // With no running game to read, the clock falls back to zero.
        Assert.Equal("00:00", map.State.timeLeft);
        Assert.Equal("Lonely", game.Host.Scenes.ActiveScene.Name);
    }
}
