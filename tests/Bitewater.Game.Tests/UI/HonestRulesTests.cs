/*
 * Checks the wording the player reads against the state of the rules behind it. Some tests build
 * small missions over the in-run UI, some enter a real map through MapSceneHost, some open
 * briefings and cards in the menu, and the achievement tests need only the rules. The usual path
 * is to start a run or open a screen, change the state by hits, damage or the clock, step so that
 * the labels catch up, and compare their text. TouchLayoutTests applies the same approach to the
 * on-screen controls, loading a level once for each hunter.
 */
using System.Numerics;
using Bitewater.Engine;
using Bitewater.Game.Tests.Play;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.UI;

/// <summary>What the HUD and the briefings tell the player: every mission's list, the points, the clock past zero, the rules.</summary>
public class HonestRulesTests
{
    [Fact]
    public void The_hud_lists_the_boss_hunt_then_counts_down_the_escape_and_a_task_that_ends_the_run_says_so_until_done()
    {
        var (m, ui, _) = InRun.Start();
        // The second name exists only so that using disposes of the fixture when the test ends.
        using var _m = m;
        var f = m.Game;
        var whales = f.Kill(ScoringObjectType.Whale, 2);
        var boss = f.Mission<BossMission>(MapType.Map3_Ocean_Night, PrefKeys.Map32, whales);
        // The escape lasts 10 seconds from the end of the hunt, which is where the countdown below
        // starts.
        boss.missionEndTimeout = 10f;
        var boats = f.Kill(ScoringObjectType.Boat, 5);
        // The task type makes this whale decisive: its row warns that it ends the run, and one hit
        // wins while the boats still stand at 0 of 5.
        var whale = f.Kill(ScoringObjectType.Whale, 1, TaskType.POD);
        var open = f.Mission(MapType.Map3_Ocean_Day, PrefKeys.Map31, boats, whale);
        // The fixture's mission list is replaced, so Play finds these two missions for their maps.
        f.UseMissions(open, boss);
        var rows = ui.taskTracker.rowLabels;

        f.Play(MapType.Map3_Ocean_Night);
        m.Step();
        Assert.True(rows[0]!.GameObject.ActiveInHierarchy);
        Assert.Equal("Whales 0/2", rows[0]!.Text);
        Assert.False(rows[1]!.GameObject.ActiveSelf);
        f.Hit(ScoringObjectType.Whale, 2);
        m.Step(); // the boss rules stamp the time the hunt was done
        m.Step();
        Assert.Equal("Whales 2/2", rows[0]!.Text);
        Assert.True(ui.taskTracker.ticks[0]!.ActiveSelf);
        Assert.Equal("Get away! 10 s", rows[1]!.Text);
        m.Step(8); // two seconds
        // Eight steps of a quarter second are 2 seconds, and 10 - 2 leaves 8.
        Assert.Equal("Get away! 8 s", rows[1]!.Text);

        // The boss run is closed before the next map is played, so its rows give way to the new
        // mission's tasks.
        f.Game.EndGame(EndGameType.Reset);
        f.Play(MapType.Map3_Ocean_Day);
        m.Step();
        Assert.Equal(["Boats 0/5", "Whale 0/1 · ends the run"], rows.Take(2).Select(l => l!.Text));
        f.Hit(ScoringObjectType.Whale);
        m.Step(); // the whale wins at once
        Assert.False(f.Game.gameStarted);
        // the HUD's row and the result popup show the task that ended the run as done
        Assert.Equal("Whale 1/1", rows[1]!.Text);
        Assert.True(ui.taskTracker.ticks[1]!.ActiveSelf);
        // The popup lists the unfinished task as well, with the count it had when the run ended.
        Assert.Equal("Boats 0/5  ·  Whale 1/1", ui.endGameUI.tasksLabel!.Text);
    }

    [Fact]
    public void A_whale_that_ends_open_water_leaves_its_hud_row_done()
    {
        using var map = MapSceneHost.Enter(MapType.Map3_Ocean_Day);
        map.AllowLog(LogLevel.Warning, "Leaderboard > ApplyAchievement not implemented", "a run may complete an achievement");
        map.Step(2);
        var tracker = map.Find<TaskTracker>();
        Assert.Equal("Whale 0/1 · ends the run", tracker.rowLabels[2]!.Text);
        // Only a whale with a DestroyableObject will do, because the kill goes through its hit
        // points.
        var whale = GameObject.FindObjectsOfType<ScoringObject>().First(s => s.objectType == ScoringObjectType.Whale && s.GetComponent<DestroyableObject>() is not null);
        var d = whale.GetComponent<DestroyableObject>()!;
        // Damage equal to the whole of hp kills in one blow, which fills the 0 of 1 task and ends
        // the run.
        d.ApplyDamage(d.hp, GameRoot.Player!.GameObject);
        map.Step(2);
        Assert.False(GameRoot.Game.gameStarted);
        Assert.False(GameState.instance!.hudScreen!.ActiveInHierarchy);
        // The HUD is already hidden here, so the tracker must write its final count no later than
        // the end of the run.
        Assert.Equal("Whale 1/1", tracker.rowLabels[2]!.Text);
    }

    [Fact]
    public void Free_play_lists_its_task_and_its_waves()
    {
        using var map = MapSceneHost.Enter(MapType.Map2_Night);
        map.AllowLog(LogLevel.Warning, "Leaderboard > ApplyAchievement not implemented", "a run may complete an achievement");
        var state = GameState.instance!;
        // Leaves the briefing; until this call the controls are locked and the clock stands still.
        state.OnMissionStart();
        map.Step(2);
        var tracker = map.Find<TaskTracker>();
        var rows = tracker.rowLabels;
        Assert.Equal("Survive and destroy all", rows[0]!.Text);
        map.Step(120); // the first wave rises
        var waves = GameObject.FindObjectOfType<WaveSpawner>()!;
        Assert.True(waves.waveIndex >= 1);
        // After 120 steps the spawner may be between waves or in one, so the expected text is
        // built from its live state. The wait is rounded up: 3.2 seconds left reads as 4 s, and 0
        // appears only when the wait is over.
        string expected = waves.isDelayMode ? $"Next wave in {(int)MathF.Ceiling(waves.timeLeft)} s" : $"Wave {waves.waveIndex}: {waves.spawnTotal} ghouls";
        Assert.Equal(expected, rows[1]!.Text);
    }

    [Fact]
    public void The_hud_shows_the_runs_points_and_overtime_once_the_clock_is_out_while_the_run_goes_on()
    {
        using var map = MapSceneHost.Enter(MapType.Map1_Day);
        map.AllowLog(LogLevel.Warning, "Leaderboard > ApplyAchievement not implemented", "a run may complete an achievement");
        var hud = GameState.instance!.hudScreen!;
        Label HudLabel(string name) => hud.Transform.FindDeep(name)!.GameObject.GetComponent<Label>()!;
        var umbrella = new GameObject("Umbrella").AddComponent<ScoringObject>(s => s.objectType = ScoringObjectType.Umbrella);
        GameRoot.Game.HitScoringObject(umbrella);
        // The same umbrella is hit twice and scores each time, which gives 2 points at 1 apiece.
        GameRoot.Game.HitScoringObject(umbrella);
        map.Step();
        Assert.Equal(GameRoot.Game.runPoints.ToString(System.Globalization.CultureInfo.InvariantCulture), HudLabel("points").Text);
        Assert.Equal(2, GameRoot.Game.runPoints);

        // Only half a second is left, so forty steps run the clock out without playing a full
        // mission.
        GameRoot.Game.timeLeft = 0.5f;
        map.Step(40);
        Assert.True(GameRoot.Game.gameStarted);
        Assert.Equal("00:00", GameState.instance.timeLeft); // the rules' clock text stays
        // Two texts exist for one clock: the play state keeps 00:00 while the HUD label replaces
        // it with a word.
        Assert.Equal("Overtime", HudLabel("timeLeft").Text);
    }

    [Fact]
    public void Briefings_say_what_the_clock_means_and_which_task_ends_the_mission_at_once()
    {
        using var m = new MenuFixture();
        m.Click("Play");
        // The ocean missions sit on the third tab, so it is opened before their buttons are
        // clicked.
        m.Click("Tab3");
        m.Click("Mission Map3_Ocean_Day");
        m.Step();
        var briefing = m.Object("Briefing").GetComponent<MissionInfoUI>()!;
        Assert.Equal("Destroy whale (ends the mission at once)", briefing.tasks[2]!.captionLabel!.Text);
        Assert.Contains("ends the mission at once", briefing.rulesLabel!.Text);
        Assert.Contains("lasts as long as your energy", briefing.rulesLabel.Text);

        m.Click("Mission Map3_Ocean_Night");
        m.Step();
        // The same briefing object is refilled for the second mission, so the labels fetched above
        // must now show its rules.
        Assert.Contains("get away: you win 10 s later", briefing.rulesLabel.Text);
    }

    [Fact]
    public void The_boss_hunt_waits_at_its_briefing_with_its_task_and_rules_until_start()
    {
        using var map = MapSceneHost.Enter(MapType.Map3_Ocean_Night);
        var state = GameState.instance!;
        var list = state.missionListUI!;
        Assert.True(list.GameObject.ActiveInHierarchy);
        Assert.True(GameRoot.Game.controlsLocked);
        Assert.Equal("Destroy 3 whales", list.tasks[0]!.captionLabel!.Text);
        Assert.StartsWith("After the last whale", list.rulesLabel!.Text);
        // The clock is noted before the thirty steps; an equal value afterwards shows that reading
        // the briefing costs no play time.
        float clock = GameRoot.Game.timeLeft;
        map.Step(30);
        Assert.Equal(clock, GameRoot.Game.timeLeft);

        state.OnMissionStart();
        map.Step(2);
        // Start does two things at once: it closes the list and gives the controls back.
        Assert.False(list.GameObject.ActiveInHierarchy);
        Assert.False(GameRoot.Game.controlsLocked);
        Assert.Equal("Whales 0/3", map.Find<TaskTracker>().rowLabels[0]!.Text);
    }

    /// <summary>
    /// A banner is due when a step carries the progress into a new tenth. With 25 to do, 2 is 8%
    /// and 3 is 12%, so the third step crosses 10% and the second doesn't. With 5 to do, a single
    /// step is already 20%. No progress, completion and a count of 0 give no banner.
    /// </summary>
    [Theory]
    [InlineData(1, 100, false)]
    [InlineData(9, 100, false)]
    [InlineData(10, 100, true)]
    [InlineData(11, 100, false)]
    [InlineData(90, 100, true)]
    [InlineData(100, 100, false)] // completion has its own banner
    [InlineData(1, 5, true)]
    [InlineData(2, 25, false)]
    [InlineData(3, 25, true)]
    [InlineData(1, 1, false)]
    [InlineData(0, 10, false)]
    [InlineData(1, 0, false)]
    public void Achievement_banners_come_at_each_tenth_of_the_way(int progress, int count, bool shown) =>
        Assert.Equal(shown, GameState.IsMilestone(progress, count));

    [Fact]
    public void A_hundred_step_achievement_shows_nine_progress_banners_and_its_completion()
    {
        using var f = new PlayFixture();
        var frenzy = f.Game.achievements.First(a => a!.displayName == "Feeding Frenzy")!;
        f.StartMission(MapType.Map1_Day);
        // Cleared after the mission has started, so the counts below cover only the hundred hits.
        f.Log.Clear();
        for (int i = 0; i < 100; i++) f.Game.HitScoringObject(GameFixture.Thing(ScoringObjectType.Misc));
        Assert.True(frenzy.complete);
        // Hits 10, 20 and so on up to 90 make nine banners; the hundredth reports completion
        // instead. The name in the filter keeps out other achievements that the same hits advance.
        Assert.Equal(9, f.Log.Lines(LogLevel.Info).Count(l => l.Contains("show achievement progress: Feeding Frenzy")));
        Assert.Single(f.Log.Lines(LogLevel.Info), l => l.Contains("show achievement complete: Feeding Frenzy"));
    }

    [Fact]
    public void Achievements_say_what_they_ask_for()
    {
        using var f = new GameFixture();
        // The lookup goes by display name, and First throws if an achievement is renamed, so the
        // test fails rather than passing unnoticed.
        string Asks(string name) => AchievementText.Asks(f.Game.achievements.First(a => a!.displayName == name)!);
        // A count of 1 takes the singular; the next case takes the plural of the same word.
        Assert.Equal("Hit 1 person", Asks("First Bite"));
        Assert.Equal("Hit 25 people", Asks("Lunch Rush"));
        Assert.Equal("Hit 15 umbrellas, sunbeds, chairs or tables", Asks("Beach Bully"));
        Assert.Equal("Hit 20 boats, sharks or whales (a whale counts 2)", Asks("Ocean Sweep"));
        Assert.Equal("Hit 50 XP", Asks("Shiny Hoarder"));
        Assert.Equal("Hit 100 things of any kind", Asks("Feeding Frenzy"));
    }

    [Fact]
    public void Mission_cards_never_say_locked_and_show_the_hunters_best_points_on_the_mission()
    {
        // The stored key is spelled like the member, so nameof keeps the two together when it is
        // renamed.
        using var m = new MenuFixture((nameof(PrefKeys.Best11), "37"));
        m.Click("Play");
        var day = m.Button("Mission Map1_Day").GetComponent<MissionButton>()!;
        Assert.True(day.bestLabel!.GameObject.ActiveSelf);
        Assert.Equal("Best 37", day.bestLabel.Text);
        var night = m.Button("Mission Map1_Night").GetComponent<MissionButton>()!;
        // With no best score stored the label is hidden instead of showing a zero.
        Assert.False(night.bestLabel!.GameObject.ActiveSelf);
        // the night mission's prerequisite is unplayed: advice, and START still plays it
        Assert.Equal("Suggested after Breakfast on the Boardwalk", night.lockNote!.Text);
        // The whole card is scanned, not only the note, and case is ignored. Labels that are
        // switched off are passed over because the player can't see them.
        foreach (var label in m.Object("MissionCard").GetComponentsInChildren<Label>())
            if (label.GameObject.ActiveInHierarchy) Assert.DoesNotContain("Locked", label.Text, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void The_first_xp_drop_of_a_run_says_what_the_balls_are_once()
    {
        using var map = MapSceneHost.Enter(MapType.Map1_Day);
        var feedback = map.Find<HitFeedback>();
        Assert.False(feedback.XPHintShown);
        var at = GameRoot.Player!.Position + GameRoot.Player.Forward * 4f;
        GameRoot.Game.GenerateXPDrop(2, at);
        Assert.True(feedback.XPHintShown);
        Assert.Equal("Pick up XP!", feedback.LastPopup!.Text);
        // No step runs between the two counts, so an old popup can't expire and hide the arrival
        // of a new one.
        int live = feedback.LivePopups;
        GameRoot.Game.GenerateXPDrop(1, at);
        Assert.Equal(live, feedback.LivePopups);
    }

    [Fact]
    public void The_title_mascot_sits_clear_of_every_button()
    {
        using var m = new MenuFixture();
        m.Step();
        var title = m.Object("titleScreen");
        var mascot = title.Transform.FindDeep("Crocodile")!.GameObject.GetComponent<UiRect>()!.CanvasRect;
        foreach (var button in title.GetComponentsInChildren<Button>())
        {
            if (!button.GameObject.ActiveInHierarchy) continue;
            var r = button.Rect.CanvasRect;
            // Two rectangles overlap only if each begins before the other ends, on both axes. The
            // comparisons are strict, so edges that merely touch count as clear: a mascot ending
            // at x = 300 beside a button starting at 300 passes.
            Assert.False(mascot.Left < r.Right && mascot.Right > r.Left && mascot.Top < r.Bottom && mascot.Bottom > r.Top, $"the mascot {mascot} is under {button.Name} {r}");
        }
    }

    [Fact]
    public void The_video_bonus_says_what_it_gives_and_its_card_leaves_the_experience_line_clear()
    {
        using var m = new MenuFixture();
        var card = m.Object("VideoBonus");
        // The expected text comes from the same text key as the label, so rewording it doesn't
        // break the test.
        Assert.Equal(Loc.T("title.videoGives"), card.Transform.FindDeep("Gives")!.GameObject.GetComponent<Label>()!.Text);
        var c = card.GetComponent<UiRect>()!.CanvasRect;
        var e = m.Object("Experience").GetComponent<UiRect>()!.CanvasRect;
        // The overlap rule used for the mascot, here between the bonus card and the experience
        // line.
        Assert.False(c.Left < e.Right && c.Right > e.Left && c.Top < e.Bottom && c.Bottom > e.Top, $"the card {c} covers the experience line {e}");
    }
}

public class TouchLayoutTests
{
    [Theory]
    [InlineData(GameManager.PlayerType.Crocodile, false)]
    [InlineData(GameManager.PlayerType.Alien, true)]
    public void The_touch_layout_has_a_jump_button_only_for_a_hunter_who_jumps(GameManager.PlayerType hunter, bool jump)
    {
        // The level is loaded in the booted game because the touch controls are looked up in the
        // running scene, not built by the test.
        using var game = new GameTestHost().Boot();
        // Hunter and map are selected before the level loads, since the layout depends on who
        // plays.
        GameRoot.Game.SelectCharacter(hunter);
        GameRoot.Game.SelectMap(MapType.Map1_Day);
        GameRoot.Game.LoadGameLevel();
        game.Step(3);
        var controls = GameObject.FindObjectOfType<ShownForJumpers>()!;
        // The component stays findable for both hunters; only the object it refers to is switched
        // off.
        Assert.Equal(jump, controls.shown!.ActiveSelf);
        // Biting is common to both hunters, which shows that the jump button alone is hidden and
        // not the whole layout.
        Assert.True(controls.Transform.FindDeep("Bite")!.GameObject.ActiveSelf);
    }
}
