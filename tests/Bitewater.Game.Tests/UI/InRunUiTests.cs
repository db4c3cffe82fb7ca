/*
 * Checks the banner, the end popup and the task tracker that the player sees during and after a
 * run. InRun.Start boots the menu fixture, builds the UI over a RunSource that counts the calls
 * its buttons make, and hands all three to the test. A test then either calls the banner or popup
 * directly, or drives the rules through Play, Hit and EndGame and reads what the UI shows. Game
 * time advances a quarter second per step, so the expected times are written as step counts.
 */
using System.Numerics;
using Bitewater.Engine;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.UI;

/// <summary>The in-run UI built over a stand-in play state, in the booted game.</summary>
static class InRun
{
    /// <summary>
    /// The source is made before the UI because Build ties the UI to it, and the step after
    /// Instantiate lets the new objects start before a test touches them. Pairs in stored become
    /// the saved preferences. The caller owns the fixture and must dispose of it.
    /// </summary>
    public static (MenuFixture m, GameUi ui, RunSource source) Start(params (string key, string value)[] stored)
    {
        var m = new MenuFixture(stored);
        var source = m.Game.Make<RunSource>("run");
        var ui = GameUiTemplates.Build(source);
        GameObject.Instantiate(ui.root);
        m.Step();
        return (m, ui, source);
    }
}

public class TaskBannerTests
{
    static (MenuFixture m, GameUi ui, KillTask task) Run()
    {
        var (m, ui, _) = InRun.Start();
        // The task belongs to no running mission; it only gives the banner something to report.
        return (m, ui, m.Game.Kill(ScoringObjectType.Human, 8));
    }

    /// <summary>
    /// The slide moves the anchored position: x is 0 when the banner is in and 920 when it is out,
    /// with y unchanged.
    /// </summary>
    static Vector2 BannerAt(GameUi ui) => ui.taskProgressUI.GetComponent<UiRect>()!.AnchoredPosition;

    [Fact]
    public void A_second_report_within_the_timeout_shows_its_content_but_the_banner_leaves_on_the_first_ones_time()
    {
        var (m, ui, task) = Run();
        using var _ = m;
        var banner = ui.taskProgressUI;
        banner.ShowProgress(task, 0.25f);
        Assert.True(banner.isShown);
        float shownAt = banner.timeShown;
        m.Step(4); // 1 s
        // The second report replaces the content but leaves timeShown alone, so a stream of
        // reports can't keep the banner up for ever.
        banner.ShowProgress(task, 0.5f);
        Assert.Equal(shownAt, banner.timeShown);
        Assert.Equal(0.5f, banner.taskProgress!.Value);
        m.Step(3); // 1.75 s after the first
        Assert.True(banner.isShown);
        Assert.Equal(new Vector2(0, 104), BannerAt(ui));
        m.Step(); // 2 s
        // isShown drops as the slide begins, not when it ends, so the position needs the further
        // steps below before it is checked.
        Assert.False(banner.isShown);
        m.Step(4);
        Assert.Equal(new Vector2(920, 104), BannerAt(ui)); // out to the right, clear of the clock

        // a report after it slid out brings it back with a fresh timeout
        banner.ShowNext(task, 0.75f);
        Assert.True(banner.isShown);
        // Once the banner has left, a report restarts the time: seven steps are 1.75 seconds and
        // the eighth reaches the 2 second limit.
        Assert.Equal(Time.GameTime, banner.timeShown);
        m.Step(7);
        Assert.True(banner.isShown);
        m.Step();
        Assert.False(banner.isShown);
    }

    [Fact]
    public void While_time_stands_still_the_banner_stays_in()
    {
        var (m, ui, task) = Run();
        using var _ = m;
        ui.taskProgressUI.ShowProgress(task, 0.1f);
        m.Step(4);
        // One second is used up before time stops. The forty frozen steps add nothing, and four
        // more running ones complete the 2 seconds.
        Time.TimeScale = 0f;
        m.Step(40);
        Assert.True(ui.taskProgressUI.isShown);
        Time.TimeScale = 1f;
        m.Step(4);
        Assert.False(ui.taskProgressUI.isShown);
    }

    [Fact]
    public void Each_report_logs_and_heads_the_banner_and_completions_chime_once()
    {
        var (m, ui, task) = Run();
        using var _ = m;
        var banner = ui.taskProgressUI;
        var achievement = m.Game.Achievement(PrefKeys.Achievement2, 4, ScoringObjectType.Ball);
        var audio = m.Game.Host.GetSystem<RecordingAudio>()!;
        var caption = banner.taskItem!.captionLabel!;

        banner.ShowProgress(task, 0.375f);
        // The log rounds 0.375 to two places and keeps the type name, while the label below uses
        // the player's word for it.
        Assert.True(m.Log.Contains("Task Progress UI > show task progress: Destroy 8 Human, progress: 0.38"));
        Assert.Equal("Task progress", banner.progressCaption!.Text);
        Assert.Equal("Destroy 8 people", caption.Text);

        banner.ShowComplete(task);
        Assert.True(m.Log.Contains("Task Progress UI > show task complete: Destroy 8 Human"));
        // Completion takes no progress argument; the bar is filled to 1 whatever it showed before.
        Assert.Equal(("Task Complete!", 1f), (banner.progressCaption.Text, banner.taskProgress!.Value));

        banner.ShowNext(task, 0f);
        Assert.True(m.Log.Contains("Task Progress UI > show next task: Destroy 8 Human"));
        Assert.Equal("Next task", banner.progressCaption.Text);

        // an achievement waits while a task report is in, then gets a stay of its own
        banner.ShowProgress(achievement, 0.5f);
        // A report of the other kind is queued rather than shown, so the caption still belongs to
        // the task.
        Assert.Equal(1, banner.waitingReports);
        Assert.Equal("Next task", banner.progressCaption.Text);
        // Eight steps use up the stay and four the slide. The stay counts from the first report,
        // as no step has run since.
        m.Step(12); // two seconds and the slide out
        Assert.True(m.Log.Contains("Task Progress UI > show achievement progress: Test Achievement2, progress: 0.50"));
        Assert.True(banner.isShown);
        Assert.Equal("Achievement progress", banner.progressCaption.Text);
        Assert.Equal("Test Achievement2 0 of 4", caption.Text);

        // The banner is already showing an achievement, so this report replaces it at once instead
        // of waiting.
        banner.ShowComplete(achievement);
        Assert.True(m.Log.Contains("Task Progress UI > show achievement complete: Test Achievement2"));
        Assert.Equal("Achievement Complete!", banner.progressCaption.Text);
        m.Step();
        // Two chimes for two completions, one task and one achievement; the progress and next
        // reports are silent.
        Assert.Equal(2, audio.PlayedClip("task-complete").Count);
    }

    [Fact]
    public void A_report_to_a_switched_off_banner_switches_it_on()
    {
        var (m, ui, task) = Run();
        using var _ = m;
        // A switched-off object gets no updates and could neither slide in nor time out, so the
        // report itself must switch it on. It then leaves after the usual eight steps.
        ui.taskProgressUI.GameObject.SetActive(false);
        ui.taskProgressUI.ShowProgress(task, 0.5f);
        Assert.True(ui.taskProgressUI.GameObject.ActiveSelf);
        m.Step(8);
        Assert.False(ui.taskProgressUI.isShown);
    }
}

public class EndPopupTests
{
    static (MenuFixture m, GameUi ui, RunSource source) Popup() => InRun.Start();

    static bool[] Lit(GameUi ui) => ui.endGameUI.stars.Select(s => s!.ActiveSelf).ToArray();

    /// <summary>
    /// The score is the number of stars, capped at three: 7 lights the same three as 3. A death
    /// shows the star row with none lit.
    /// </summary>
    [Theory]
    [InlineData(EndGameType.Win, 1, 1, EndGameUI.WinOneStar)]
    [InlineData(EndGameType.Win, 2, 2, EndGameUI.WinTwoStars)]
    [InlineData(EndGameType.Win, 3, 3, EndGameUI.WinThreeStars)]
    [InlineData(EndGameType.Win, 7, 3, EndGameUI.WinThreeStars)]
    [InlineData(EndGameType.Die, 0, 0, EndGameUI.DiedText)]
    public void Wins_and_deaths_light_the_stars_and_say_how_it_went(EndGameType type, int score, int lit, string text)
    {
        var (m, ui, _) = Popup();
        using var _m = m;
        var popup = ui.endGameUI;
        popup.ShowResult(type, score);
        Assert.True(ui.endGamePopup.ActiveSelf);
        // The stars fill from the first one on: with lit at 2 the expected row is true, true,
        // false.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < lit), Lit(ui));
        // The constants are text keys, so both sides are compared after translation.
        Assert.Equal(Loc.T(text), popup.resultLabel!.Text);
        Assert.True(popup.starsContainer!.ActiveSelf);
        Assert.False(popup.scoreLabel!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_win_without_points_keeps_the_text_and_a_reset_changes_only_the_text()
    {
        var (m, ui, _) = Popup();
        using var _m = m;
        var popup = ui.endGameUI;
        popup.ShowResult(EndGameType.FreePlay, 10);
        // No win text exists for zero stars, so the free play line from the call before stays,
        // while the stars are still cleared.
        popup.ShowResult(EndGameType.Win, 0);
        Assert.Equal(Loc.T(EndGameUI.FreePlayText), popup.resultLabel!.Text);
        Assert.Equal([false, false, false], Lit(ui));

        popup.ShowResult(EndGameType.FreePlay, 5);
        // Free play comes first to leave its score visible and its stars hidden; the reset must
        // leave both as they are.
        popup.ShowResult(EndGameType.Reset, 2);
        Assert.Equal(Loc.T(EndGameUI.ResetText), popup.resultLabel.Text);
        Assert.True(popup.scoreLabel!.GameObject.ActiveSelf);
        Assert.False(popup.starsContainer!.ActiveSelf);
        Assert.False(popup.nextMissionButton!.Interactable);
    }

    [Fact]
    public void Free_play_shows_the_points_and_never_offers_a_next_mission()
    {
        var (m, ui, _) = Popup();
        using var _m = m;
        // A current mission is set, so the disabled button comes from the free play result and not
        // from a missing mission.
        GameRoot.Game.currentMission = GameRoot.Game.missions[0];
        ui.endGameUI.ShowResult(EndGameType.FreePlay, 1234567);
        Assert.Equal("1,234,567", ui.endGameUI.scoreLabel!.Text);
        Assert.True(ui.endGameUI.scoreLabel.GameObject.ActiveSelf);
        Assert.False(ui.endGameUI.starsContainer!.ActiveSelf);
        Assert.Equal(Loc.T(EndGameUI.FreePlayText), ui.endGameUI.resultLabel!.Text);
        Assert.False(ui.nextMissionButton.Interactable);
    }

    [Fact]
    public void A_death_still_offers_the_next_mission_when_it_is_open()
    {
        // the first mission played before: the second is open
        var (m, ui, _) = InRun.Start(("Map11", "1"));
        using var _m = m;
        // The end comes through the rules here rather than a direct ShowResult, so the popup is
        // opened by the game itself.
        m.Game.Play(MapType.Map1_Day);
        GameRoot.Game.EndGame(EndGameType.Die);
        Assert.True(ui.endGamePopup.ActiveSelf);
        Assert.Equal(Loc.T(EndGameUI.DiedText), ui.endGameUI.resultLabel!.Text);
        Assert.True(ui.nextMissionButton.Interactable);

        // on the night mission, the next one waits for a higher level
        m.Game.Play(MapType.Map1_Night);
        GameRoot.Game.EndGame(EndGameType.Die);
        Assert.False(ui.nextMissionButton.Interactable);
    }

    [Fact]
    public void The_end_of_a_run_fills_the_popup_and_free_play_shows_the_points_earned()
    {
        var (m, ui, _) = Popup();
        using var _m = m;
        var free = m.Game.Mission<FreePlayMission>(MapType.Map2_Night, PrefKeys.FreePlay2, m.Game.Make<FreeplayTask>("survive", t => t.amount = 1));
        m.Game.UseMissions(free);
        m.Game.Play(MapType.Map2_Night);
        m.Game.Hit(ScoringObjectType.Human, 3);
        m.Game.Hit(ScoringObjectType.Crate, 2);
        // Running out of energy ends the run on the next step, with no call to EndGame.
        GameRoot.Game.energy = 0f;
        m.Step();
        Assert.True(ui.endGamePopup.ActiveSelf);
        // Three people and two crates at one point each make 5. The mission's own key below stores
        // 1, not the points.
        Assert.Equal("5", ui.endGameUI.scoreLabel!.Text);
        Assert.Equal("1", m.Game.Stored(PrefKeys.FreePlay2));
    }

    [Fact]
    public void The_in_run_buttons_call_the_play_states_handlers_by_name()
    {
        var (m, ui, source) = Popup();
        using var _m = m;
        m.Game.Play(MapType.Map1_Day);
        var input = m.Input;

        input.Press(Key.Escape);
        m.Step();
        Assert.True(GameRoot.Game.gamePaused);
        // The test swaps the screens by hand, so that the second Escape reaches the pause screen.
        // The step after the swap also lets the key come up, without which the next press would
        // not be a new one.
        ui.hudScreen.SetActive(false);
        ui.pauseScreen.SetActive(true);
        m.Step();
        input.Press(Key.Escape);
        m.Step();
        Assert.False(GameRoot.Game.gamePaused);

        ui.pauseRestartButton.Click();
        ui.pauseMenuButton.Click();
        // The later clicks go through screen positions, so the pause screen is taken away before
        // it can catch them.
        ui.pauseScreen.SetActive(false);
        ui.endGameUI.ShowResult(EndGameType.Win, 3);
        // Switched on by force, so the click counts whatever the mission list would allow.
        ui.nextMissionButton.Interactable = true;
        m.Step();
        input.Click(ui.endRestartButton.Rect.ScreenRect.Center);
        m.Step(2);
        input.Click(ui.nextMissionButton.Rect.ScreenRect.Center);
        m.Step(2);
        input.Click(ui.endMenuButton.Rect.ScreenRect.Center);
        m.Step(2);
        // Restart and menu are each reached from both the pause screen and the popup, and next
        // only from the popup. Handlers are found by name, so the compiler can't catch a renamed
        // one; these counts do.
        Assert.Equal((2, 2, 1), (source.restarts, source.menus, source.nexts));
        Assert.Empty(m.Log.Lines(LogLevel.Error));
    }
}

public class ProgressOnScreenTests
{
    [Fact]
    public void The_hud_tracker_counts_each_task_and_ticks_it_when_done_and_the_popup_shows_the_runs_numbers()
    {
        var (m, ui, _) = InRun.Start();
        using var _m = m;
        m.Game.Play(MapType.Map1_Day);
        m.Step();
        var rows = ui.taskTracker.rowLabels;
        Assert.Equal(["People 0/8", "Umbrellas 0/4", "Sunbeds 0/3"], rows.Take(3).Select(l => l!.Text));
        // This mission has three tasks, so the fourth row is hidden rather than left blank.
        Assert.False(rows[3]!.GameObject.ActiveSelf);

        m.Game.Hit(ScoringObjectType.Human, 3);
        m.Step();
        Assert.Equal("People 3/8", rows[0]!.Text);
        // The tick waits for the full count: 3 of 8 leaves it off, and 4 of 4 on the next row
        // turns it on.
        Assert.False(ui.taskTracker.ticks[0]!.ActiveSelf);
        m.Game.Hit(ScoringObjectType.Umbrella, 4);
        m.Step();
        Assert.Equal("Umbrellas 4/4", rows[1]!.Text);
        Assert.True(ui.taskTracker.ticks[1]!.ActiveSelf);

        m.Game.Game.IncreaseXP(5);
        m.Step(4); // a second of play
        m.Game.Game.EndGame(EndGameType.Die);
        // Points are worked out from the score table, so changing what an object is worth doesn't
        // break the test; the hits are simply 3 + 4.
        int points = 3 * ScoringObject.GetScoreForObject(ScoringObjectType.Human) + 4 * ScoringObject.GetScoreForObject(ScoringObjectType.Umbrella);
        var stats = ui.endGameUI.statsLabel!.Text;
        // The last digit of the time is left open, so a step more or less doesn't matter as long
        // as the run stays under ten seconds.
        Assert.StartsWith($"Hits 7  ·  Points {points:N0}  ·  XP +5  ·  Time 00:0", stats);
    }
}
