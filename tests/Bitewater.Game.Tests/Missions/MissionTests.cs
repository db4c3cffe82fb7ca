/*
 * Checks tasks and missions in a headless game: counting hits, captions, winning, saving scores
 * and unlocking. Each test boots its own fixture, and those about missions install them with
 * UseMissions, which also refreshes their scores and locks. Tests of a run then call Play, send
 * hits and step frames. Hits advance tasks at once, while the end of a run is checked after a
 * frame has been stepped, with RecordEnds attached before Play so that no end is missed.
 */
using Bitewater.Engine;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.Missions;

/// <summary>Tasks, the three kinds of mission, stored scores and unlocking.</summary>
public class MissionTests
{
    [Fact]
    public void A_kill_task_counts_its_kind_reports_each_step_and_completes_once()
    {
        using var f = new GameFixture();
        var task = f.Kill(ScoringObjectType.Human, 3);
        f.UseMissions(f.Mission(MapType.Map1_Day, PrefKeys.Map11, task));
        var events = new List<string>();
        task.onTaskProgress += (t, p, n) => events.Add($"progress {p}/{n}");
        task.onTaskComplete += (t, p, n) => events.Add($"complete {p}/{n}");
        f.Play(MapType.Map1_Day);

        // Umbrella hits are not the task's kind and must leave no event. The fourth Human hit goes
        // past the amount of 3 and adds nothing, and the completion comes after the last progress
        // step.
        f.Hit(ScoringObjectType.Umbrella, 2);
        f.Hit(ScoringObjectType.Human, 4);

        Assert.Equal(["progress 1/3", "progress 2/3", "progress 3/3", "complete 3/3"], events);
        Assert.Equal(3, task.progress);
        Assert.True(task.complete);
    }

    [Fact]
    public void Starting_a_new_run_restarts_tasks_and_never_counts_a_hit_twice()
    {
        using var f = new GameFixture();
        var task = f.Kill(ScoringObjectType.Human, 3);
        f.UseMissions(f.Mission(MapType.Map1_Day, PrefKeys.Map11, task));
        f.Play(MapType.Map1_Day);
        f.Hit(ScoringObjectType.Human, 3);
        Assert.True(task.complete);

        f.Play(MapType.Map1_Day); // started again without an end in between
        Assert.False(task.complete);
        // One hit must read exactly 1: kept progress would not have gone back below 3, and a task
        // still listening from the first run as well would count the hit twice.
        f.Hit(ScoringObjectType.Human);

        Assert.Equal(1, task.progress);
    }

    [Fact]
    public void A_cleared_task_stops_counting_and_keeps_its_completion()
    {
        using var f = new GameFixture();
        var done = f.Kill(ScoringObjectType.Human, 1);
        var open = f.Kill(ScoringObjectType.Boat, 2);
        var mission = f.Mission(MapType.Map1_Day, PrefKeys.Map11, done, open);
        f.UseMissions(mission);
        f.Play(MapType.Map1_Day);
        f.Hit(ScoringObjectType.Human);
        Assert.Same(open, mission.GetNextTask());

        // Two Boat hits would finish the open task if it were still listening, so its progress of
        // 0 shows that clearing cuts it off. The finished task is not reset by this.
        mission.ClearMission();
        f.Hit(ScoringObjectType.Boat, 2);

        Assert.True(done.complete);
        Assert.Equal(0, open.progress);
    }

    /// <summary>
    /// Selects which task class a row builds, since attribute arguments must be constants and
    /// cannot hold task objects.
    /// </summary>
    public enum Caption { Kill, Find, Freeplay }

    /// <summary>
    /// A kill task names its amount only above 1: 12 gives "Destroy 12 Human", while 1 and 0 leave
    /// the number out. The other two captions are fixed texts that use neither target nor amount.
    /// </summary>
    [Theory]
    [InlineData(Caption.Kill, ScoringObjectType.Human, 1, "Destroy Human")]
    [InlineData(Caption.Kill, ScoringObjectType.Human, 12, "Destroy 12 Human")]
    [InlineData(Caption.Kill, ScoringObjectType.Boat, 2, "Destroy 2 Boat")]
    [InlineData(Caption.Kill, ScoringObjectType.Whale, 0, "Destroy Whale")]
    [InlineData(Caption.Find, ScoringObjectType.Human, 5, "Generic task")]
    [InlineData(Caption.Freeplay, ScoringObjectType.Human, 1, "Survive and destroy all")]
    public void Tasks_caption_themselves(Caption kind, ScoringObjectType target, int amount, string expected)
    {
        using var f = new GameFixture();
        Task task = kind switch
        {
            Caption.Kill => f.Kill(target, amount),
            Caption.Find => f.Make<FindTask>("find", t => t.amount = amount),
            _ => f.Make<FreeplayTask>("free", t => t.amount = amount),
        };

        Assert.Equal(expected, task.GetStringData());
    }

    [Theory]
    [InlineData(new[] { 0, 0, 0 }, new[] { 1, 1, 0 }, false, 2)] // two of three done
    [InlineData(new[] { 0, 0, 0 }, new[] { 1, 1, 1 }, true, 3)]
    [InlineData(new[] { 0, 2, 0 }, new[] { 0, 1, 0 }, true, 1)]  // a done POD task wins on its own
    [InlineData(new[] { 2, 0, 0 }, new[] { 0, 1, 1 }, false, 2)] // an open POD task blocks like any other
    [InlineData(new int[0], new int[0], true, 0)]                // nothing to do: won at once
    public void A_regular_mission_is_won_by_all_tasks_or_one_POD_and_scores_its_done_tasks(
        int[] types, int[] done, bool won, int score)
    {
        using var f = new GameFixture();
        var kinds = new[] { ScoringObjectType.Human, ScoringObjectType.Chair, ScoringObjectType.Table };
        var tasks = new Task?[types.Length];
        // Each task gets its own kind, so the two hits that finish one cannot advance another. The
        // type numbers are cast to TaskType, where 2 is the POD type named in the rows.
        for (int i = 0; i < types.Length; i++) tasks[i] = f.Kill(kinds[i], 2, (TaskType)types[i]);
        var mission = f.Mission(MapType.Map1_Day, PrefKeys.Map11, tasks);
        f.UseMissions(mission);
        var ends = f.RecordEnds();
        f.Play(MapType.Map1_Day);
        for (int i = 0; i < done.Length; i++)
            if (done[i] == 1) f.Hit(kinds[i], 2);

        // Asked directly before any frame runs, so the mission's own verdict is checked apart from
        // the run end that the next step brings.
        Assert.Equal(won, mission.UpdateMission());
        Assert.Equal(score, mission.CalculateMissionScore());
        f.Step();
        Assert.Equal(won ? [(score, EndGameType.Win)] : [], ends);
        // The stored score is at least 1 once a run has started: the empty mission scores 0 but
        // stores 1. An open run with two tasks done also still reads 1, so its score is not saved
        // while it goes on.
        Assert.Equal(won ? Math.Max(score, 1).ToString() : "1", f.Stored(PrefKeys.Map11));
    }

    [Fact]
    public void An_empty_task_slot_is_reported_and_the_run_plays_on()
    {
        using var f = new GameFixture();
        f.ExpectLog(LogLevel.Error, "task slot 0 is empty, skipped");
        var task = f.Kill(ScoringObjectType.Human, 1);
        var mission = f.Mission(MapType.Map1_Day, PrefKeys.Map11, null, task);
        f.UseMissions(mission);
        var ends = f.RecordEnds();

        f.Play(MapType.Map1_Day);
        // The empty slot must not count as a finished task, or the run could end in these two
        // frames. The one real task then decides the win, with a score of 1.
        f.Step(2);
        Assert.Empty(ends);
        f.Hit(ScoringObjectType.Human);
        f.Step();

        Assert.True(f.Log.Contains(LogLevel.Error, "Mission > 'mission Map1_Day' (Map1_Day, \"Map1_Day\"): task slot 0 is empty, skipped"));
        Assert.Equal([(1, EndGameType.Win)], ends);
        Assert.DoesNotContain(f.Log.Lines(LogLevel.Error), l => l.Contains("failed"));
    }

    [Theory]
    [InlineData(null, 2, "2")]
    [InlineData("1", 2, "2")]
    [InlineData("3", 2, "3")]
    [InlineData("2", 2, "2")]
    [InlineData("junk", 2, "2")] // an unreadable score reads as 0
    public void Saving_a_score_keeps_the_best(string? stored, int offered, string kept)
    {
        // The store is keyed by the enum member's name, so the text Map21 is the entry that
        // PrefKeys.Map21 reads. It has to be there before the game boots.
        using var f = stored is null ? new GameFixture() : new GameFixture(("Map21", stored));
        if (stored == "junk") f.ExpectLog(LogLevel.Warning, "PlayerPrefsExt > stored value of Map21 is not a number: \"junk\"");
        var mission = f.Mission(MapType.Map2_Day, PrefKeys.Map21);
        f.UseMissions(mission);

        // The higher of the stored and offered scores is kept: 3 survives an offer of 2, while 1,
        // junk or no entry gives way to it.
        mission.SaveScore(offered);

        Assert.Equal(kept, f.Stored(PrefKeys.Map21));
        Assert.Equal(int.Parse(kept), mission.score);
    }

    [Fact]
    public void An_unreadable_stored_score_loads_as_zero_with_a_warning()
    {
        using var f = new GameFixture(("Map11", "three"));
        f.ExpectLog(LogLevel.Warning, "stored value of Map11 is not a number: \"three\"");
        var mission = f.Mission(MapType.Map1_Day, PrefKeys.Map11);
        f.UseMissions(mission);

        Assert.Equal(0, mission.score);
        // A score of 0 means not played, so an unreadable entry also makes the mission count as
        // unplayed.
        Assert.False(mission.hasPlayed);
        Assert.True(f.Log.Contains(LogLevel.Warning, "stored value of Map11 is not a number"));
    }

    /// <summary>
    /// A mission is open when its linked mission, if the list has one, has a score above 0 and the
    /// level is at least the minimum less two. A minimum of 5 opens at level 3, so the row with
    /// level 2 stays locked although its prerequisite was played.
    /// </summary>
    [Theory]
    [InlineData(MapType.None, null, 0, 0, false)]
    [InlineData(MapType.Map2_Night, null, 0, 0, false)] // a key no mission has is no prerequisite
    [InlineData(MapType.Map1_Day, "0", 0, 20, true)]    // prerequisite unplayed: locked at any level
    [InlineData(MapType.Map1_Day, "1", 0, 0, false)]
    [InlineData(MapType.None, null, 4, 1, true)]
    [InlineData(MapType.None, null, 4, 2, false)]       // open two levels early
    [InlineData(MapType.None, null, 5, 3, false)]
    [InlineData(MapType.Map1_Day, "2", 5, 2, true)]
    [InlineData(MapType.None, null, -3, 0, false)]
    public void Unlocking_needs_the_linked_mission_played_and_the_level_less_two(
        MapType linked, string? linkedStored, int minimumLevel, int level, bool locked)
    {
        using var f = linkedStored is null ? new GameFixture() : new GameFixture(("Map11", linkedStored));
        var first = f.Mission(MapType.Map1_Day, PrefKeys.Map11);
        var mission = f.Mission(MapType.Map1_Night, PrefKeys.Map12);
        mission.linkedMissionKey = linked;
        mission.minimumLevel = minimumLevel;
        f.Game.level = level;

        // The prerequisite goes first because its stored score must be loaded by the time the
        // second mission's lock is worked out.
        f.UseMissions(first, mission);

        Assert.Equal(locked, mission.isLocked);
    }

    [Fact]
    public void A_prerequisite_later_in_the_list_is_seen_with_its_earlier_score()
    {
        using var f = new GameFixture();
        var later = f.Mission(MapType.Map1_Day, PrefKeys.Map11);
        var early = f.Mission(MapType.Map1_Night, PrefKeys.Map12);
        early.linkedMissionKey = MapType.Map1_Day;
        // Missions are handled in list order, each lock using the scores known at that moment, so
        // a prerequisite placed later is seen one pass behind.
        f.UseMissions(early, later);
        Assert.True(early.isLocked);

        later.SaveScore(1);
        later.score = 0; // as on a fresh start: the pass loads it only after the mission that needs it
        f.Game.ProcessMissionState();
        Assert.True(early.isLocked);
        // The previous pass loaded the stored 1 after the early mission's lock had been set, so
        // only this second pass sees it and unlocks.
        f.Game.ProcessMissionState();
        Assert.False(early.isLocked);
    }

    [Fact]
    public void A_boss_mission_is_won_a_timeout_of_game_time_after_its_first_task()
    {
        using var f = new GameFixture();
        var boss = f.Kill(ScoringObjectType.Whale, 1);
        var side = f.Kill(ScoringObjectType.Shark, 5); // later tasks do not count
        var mission = f.Mission<BossMission>(MapType.Map3_Ocean_Night, PrefKeys.Map32, boss, side);
        mission.missionEndTimeout = 5f;
        f.UseMissions(mission);
        var ends = f.RecordEnds();
        f.Play(MapType.Map3_Ocean_Night);
        // Eighty quarter-second frames make 20 seconds, four times the timeout, to show that the
        // countdown does not begin before the first task is done.
        f.Step(4 * 20);
        Assert.Equal(0f, mission.missionCompleteTime);

        f.Hit(ScoringObjectType.Whale);
        // The hit completes the task, and the frame after it stamps the game time from which the
        // timeout runs.
        f.Step();
        float stamp = Time.GameTime;
        Assert.Equal(stamp, mission.missionCompleteTime);

        f.Game.PauseGame();
        f.Step(4 * 10); // real time passes, game time does not
        f.Game.UnpauseGame();
        // Nineteen frames are 4.75 seconds, just short of the timeout of 5, and the next frame
        // reaches it exactly. Had the paused 10 seconds counted, the run would have ended already.
        f.Step(19);
        Assert.Empty(ends);
        f.Step();

        Assert.Equal(stamp + 5f, Time.GameTime);
        // The boss win scores 3 although one task was done and the side task is still open, so the
        // score is not a count of finished tasks as in a regular mission.
        Assert.Equal([(3, EndGameType.Win)], ends);
        Assert.Equal("3", f.Stored(PrefKeys.Map32));
        // The stamp is back at 0 after the win, the same value it holds while no countdown is
        // running.
        Assert.Equal(0f, mission.missionCompleteTime);
    }

    [Fact]
    public void A_free_play_mission_adds_up_what_is_earned_and_never_ends_by_its_task()
    {
        using var f = new GameFixture();
        // With an amount of 1 this would be quick to finish if hits or frames counted towards a
        // win; three hits and eight frames must still bring no end.
        var survive = f.Make<FreeplayTask>("survive", t => t.amount = 1);
        var mission = f.Mission<FreePlayMission>(MapType.Map2_Night, PrefKeys.FreePlay1, survive);
        f.UseMissions(mission);
        var ends = f.RecordEnds();
        f.Play(MapType.Map2_Night);

        f.Hit(ScoringObjectType.Human);
        f.Hit(ScoringObjectType.Boat);
        f.Hit(ScoringObjectType.Sofa);
        f.Step(8);

        Assert.Empty(ends);
        Assert.Equal(3, mission.CalculateMissionScore());
        var lines = f.Log.Lines().Where(l => l.StartsWith("Free Play Mission > ")).ToList();
        // Each line shows the total before the new point is added, so the third reads 2 while the
        // mission score is already 3.
        Assert.Equal(["Free Play Mission > earned 1 total 0", "Free Play Mission > earned 1 total 1", "Free Play Mission > earned 1 total 2"], lines);

        mission.ClearMission();
        // After clearing, hits earn nothing more but the total of 3 stays readable; starting the
        // mission again sets it back to 0.
        f.Hit(ScoringObjectType.Human);
        Assert.Equal(3, mission.earnedScore);
        mission.StartMission();
        Assert.Equal(0, mission.earnedScore);
    }
}
