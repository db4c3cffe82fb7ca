/*
 * Drives runs through GameFixture, whose step is a quarter of a second, and checks the clock,
 * energy, pause, scoring and mission order. A typical test installs missions, attaches listeners,
 * calls Play, causes hits and steps on to the frame where the rules act. UseMissions has to come
 * before the run starts, because the start looks up the mission for the selected map. Results are
 * checked both on the live game and in the stored preferences, since a run writes to them at its
 * start and at its end.
 */
using Bitewater.Engine;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.Frame;

/// <summary>The clock, energy and the ways a run ends, driven frame by frame.</summary>
public class RunRulesTests
{
    /// <summary>
    /// The standard mission here: three humans and two umbrellas. Tests that need it finished must
    /// cause exactly those hits.
    /// </summary>
    static Mission RegularOn(GameFixture f, MapType map = MapType.Map1_Day, PrefKeys key = PrefKeys.Map11) =>
        f.Mission(map, key, f.Kill(ScoringObjectType.Human, 3), f.Kill(ScoringObjectType.Umbrella, 2));

    [Fact]
    public void Start_sets_up_the_run_and_the_clock_floors_at_zero_while_the_run_goes_on()
    {
        using var f = new GameFixture();
        f.UseMissions(RegularOn(f));
        // A leftover value, to prove that the start refills energy instead of carrying it over.
        f.Game.energy = 3f;
        f.Play(MapType.Map1_Day);

        Assert.True(f.Game.gameStarted);
        Assert.False(f.Game.gameEnded);
        // Later tests build on these two numbers: 90 seconds on the clock and 120 energy, both
        // draining by one a second.
        Assert.Equal(90f, f.Game.timeLeft);
        Assert.Equal(120f, f.Game.energy);
        Assert.Same(f.Game.missions[0], f.Game.currentMission);

        f.Step(4 * 95); // 95 s: past the clock, short of running out of energy
        Assert.Equal(0f, f.Game.timeLeft);
        // Elapsed time runs on past the clock, and energy is 120 - 95 = 25. A quarter is exact in
        // binary, so the sums can be compared without a tolerance.
        Assert.Equal(95f, f.Game.elapsedTime);
        Assert.Equal(25f, f.Game.energy);
        // An expired clock does not end the run; only energy, health or a finished mission does so
        // in these tests.
        Assert.True(f.Game.gameStarted);
    }

    [Theory]
    [InlineData(null, "1")]   // first run: marked as played
    [InlineData("0", "1")]
    [InlineData("3", "3")]    // a best score is never lowered by playing again
    [InlineData("junk", "1")] // an unreadable score counts as 0
    public void A_stored_score_survives_the_start_and_a_lost_run(string? before, string after)
    {
        // Null stands for a key that is not stored at all, as opposed to one that is stored and
        // unreadable.
        using var f = before is null ? new GameFixture() : new GameFixture(("Map11", before));
        if (before == "junk") f.ExpectLog(LogLevel.Warning, "PlayerPrefsExt > stored value of Map11 is not a number: \"junk\"");
        f.UseMissions(RegularOn(f));
        var ends = f.RecordEnds();

        f.Play(MapType.Map1_Day);
        // Checked before the run ends: playing is recorded at the start, so quitting midway still
        // counts.
        Assert.Equal(after, f.Stored(PrefKeys.Map11));
        // Less than one frame's drain of 0.25, so the next step runs it out.
        f.Game.energy = 0.1f;
        f.Step();

        Assert.Equal([(0, EndGameType.Die)], ends);
        Assert.Equal(after, f.Stored(PrefKeys.Map11));
        Assert.Equal(int.Parse(after), f.Game.currentMission!.score);
    }

    [Theory]
    [InlineData(MissionType.Regular, false, EndGameType.Die, 0)]
    [InlineData(MissionType.Regular, true, EndGameType.Die, 0)]
    [InlineData(MissionType.FreePlay, false, EndGameType.FreePlay, 1)]
    [InlineData(MissionType.FreePlay, true, EndGameType.FreePlay, 1)]
    public void Running_out_of_energy_or_health_ends_free_play_as_played_and_other_missions_as_lost(
        MissionType kind, bool byHealth, EndGameType expected, int expectedScore)
    {
        using var f = new GameFixture();
        // Both kinds use the same map and key, so the mission type alone accounts for a different
        // ending.
        Mission mission = kind == MissionType.FreePlay
            ? f.Mission<FreePlayMission>(MapType.Map2_Night, PrefKeys.FreePlay1, f.Make<FreeplayTask>("survive", t => t.amount = 1))
            : RegularOn(f, MapType.Map2_Night, PrefKeys.FreePlay1);
        f.UseMissions(mission);
        var ends = f.RecordEnds();
        var player = f.Make<Player>("player", p => p.maxHealth = 10); // health starts full at the first frame
        f.Game.SetPlayer(player);
        player.health = 10;

        f.Play(MapType.Map2_Night);
        f.Hit(ScoringObjectType.Human, 2); // free play earns 2, yet only "played" is kept
        f.Step(4);
        // One second with both supplies above zero must not end anything.
        Assert.Empty(ends);
        if (byHealth) player.health = 0;
        else f.Game.energy = 0.2f;
        f.Step();

        Assert.Equal([(expectedScore, expected)], ends);
        Assert.False(f.Game.gameStarted);
        Assert.True(f.Game.gameEnded);
        // The same "1" for both kinds: the lost run keeps the mark made at its start, and free
        // play records only that it was played.
        Assert.Equal("1", f.Stored(PrefKeys.FreePlay1));
        f.Step(8);
        // Energy or health is still at zero through these two seconds, yet the end is not
        // announced again.
        Assert.Single(ends);
    }

    [Fact]
    public void Energy_running_out_in_the_frame_the_mission_is_done_ends_once_as_a_win()
    {
        using var f = new GameFixture();
        f.UseMissions(RegularOn(f));
        var ends = f.RecordEnds();
        f.Play(MapType.Map1_Day);
        f.Hit(ScoringObjectType.Human, 3);
        f.Hit(ScoringObjectType.Umbrella, 2);
        // All tasks are met by now, and this makes the coming frame run out of energy as well, so
        // both endings compete.
        f.Game.energy = 0.1f;

        f.Step();

        // Zero shows that the drain did happen in this frame, so the win was not simply decided
        // earlier.
        Assert.Equal(0f, f.Game.energy);
        // The win takes precedence, and no second end follows for the lost energy.
        Assert.Equal([(2, EndGameType.Win)], ends);
        Assert.Equal("2", f.Stored(PrefKeys.Map11));
        Assert.Equal(1, f.Log.Count("GameManager > EndGame with result: Win"));
    }

    [Fact]
    public void Humans_refill_energy_in_single_precision_steps_up_to_the_cap()
    {
        using var f = new GameFixture();
        f.UseMissions(RegularOn(f));
        f.Play(MapType.Map1_Day);
        f.Game.energy = 0f;

        f.Hit(ScoringObjectType.Human);
        // A float result, slightly below 9.6. The comparison is exact, so moving the sum to double
        // or reordering it can fail here.
        Assert.Equal(9.5999994f, f.Game.energy);
        f.Hit(ScoringObjectType.Human, 9);
        // Ten separate additions, with rounding carried along: 95.999992 rather than 96.
        Assert.Equal(95.999992f, f.Game.energy);
        f.Hit(ScoringObjectType.Human, 30);
        // Thirty more humans would bring about 288, so this shows the cap of 120.
        Assert.Equal(120f, f.Game.energy);
        f.Hit(ScoringObjectType.Umbrella, 5); // only humans feed
        Assert.Equal(120f, f.Game.energy);
    }

    [Fact]
    public void Hits_after_the_end_are_ignored()
    {
        using var f = new GameFixture(("XP", "5"));
        f.UseMissions(RegularOn(f));
        f.UseAchievements(f.Achievement(PrefKeys.Achievement1, 3, ScoringObjectType.Human));
        f.Play(MapType.Map1_Day);
        f.Game.EndGame(EndGameType.Die);
        int hits = 0;
        // Listeners are attached after the end, so anything they count comes from the late hits
        // alone.
        f.Game.onHitScoringObject += (_, _) => hits++;
        f.Game.onAchievementChange += _ => hits++;
        f.Game.energy = 50f;

        f.Hit(ScoringObjectType.Human);
        f.Hit(ScoringObjectType.XP);
        // Destroying an object is a separate way in from hitting it, and needs the same guard.
        f.Game.DestroyedScoringObject(GameFixture.Thing(ScoringObjectType.Human));

        Assert.Equal(0, hits);
        Assert.Equal(50f, f.Game.energy);
        Assert.Equal(5, f.Game.xp);
        Assert.Equal(0, f.Game.achievements[0]!.progress);
    }

    [Fact]
    public void A_hit_announces_its_score_and_an_XP_pickup_adds_one_stored_point()
    {
        // One point short of the first level at 10, so a single pickup has to change the level.
        using var f = new GameFixture(("XP", "9"));
        f.UseMissions(RegularOn(f));
        var heard = new List<(string, int)>();
        f.Game.onHitScoringObject += (o, s) => heard.Add((o.Name, s));
        int levelChanges = 0;
        f.Game.onPlayerLevelChanged += () => levelChanges++;
        f.Play(MapType.Map1_Day);

        f.Hit(ScoringObjectType.Boat);
        f.Hit(ScoringObjectType.XP);

        // The pickup is announced like any other object, with its score, besides adding to
        // experience.
        Assert.Equal([("Boat", 1), ("XP", 1)], heard);
        Assert.Equal(10, f.Game.xp);
        // Written at once, not only when the run ends.
        Assert.Equal("10", f.Stored(PrefKeys.XP));
        Assert.Equal(1, f.Game.level);
        Assert.Equal(1, levelChanges);
        Assert.True(f.Log.Contains("GameManager > hit scoring object: Boat"));
    }

    [Fact]
    public void A_map_without_a_mission_does_not_start_and_switches_the_rules_off()
    {
        using var f = new GameFixture();
        f.ExpectLog(LogLevel.Error, "GameManager > mission for map type Map3_Ocean_Night not found");
        f.UseMissions(RegularOn(f));

        f.Play(MapType.Map3_Ocean_Night);

        Assert.False(f.Game.gameStarted);
        Assert.Null(f.Game.currentMission);
        // The rules' object is deactivated, so its frame updates stop as well.
        Assert.False(f.Game.GameObject.ActiveSelf);
        Assert.True(f.Log.Contains(LogLevel.Error, "GameManager > mission for map type Map3_Ocean_Night not found"));
    }

    /// <summary>
    /// The situations a pause request can meet. Ended and AlreadyPaused are built on top of a
    /// started run.
    /// </summary>
    public enum PauseCase { Running, Ended, AlreadyPaused, NeverStarted }

    [Theory]
    [InlineData(PauseCase.Running, true)]
    [InlineData(PauseCase.Ended, false)]
    [InlineData(PauseCase.AlreadyPaused, false)]
    [InlineData(PauseCase.NeverStarted, false)]
    public void Pause_only_takes_a_running_run(PauseCase state, bool pauses)
    {
        using var f = new GameFixture();
        f.UseMissions(RegularOn(f));
        if (state != PauseCase.NeverStarted) f.Play(MapType.Map1_Day);
        if (state == PauseCase.Ended) f.Game.EndGame(EndGameType.Die);
        // Done before the listener is attached, so this first pause is not counted.
        if (state == PauseCase.AlreadyPaused) f.Game.PauseGame();
        int events = 0;
        f.Game.onGamePaused += () => events++;

        f.Game.PauseGame();

        Assert.Equal(pauses ? 1 : 0, events);
        Assert.Equal(pauses || state == PauseCase.AlreadyPaused, f.Game.gamePaused);
        // Time stands still exactly when the game is paused; a refused request must not stop it,
        // or the end screen would freeze.
        Assert.Equal(pauses || state == PauseCase.AlreadyPaused ? 0f : 1f, Time.TimeScale);
    }

    [Fact]
    public void A_paused_run_stands_still_and_unpausing_resumes_it()
    {
        using var f = new GameFixture();
        f.UseMissions(RegularOn(f));
        int unpaused = 0;
        f.Game.onGameUnpaused += () => unpaused++;
        f.Game.UnpauseGame(); // not paused: nothing
        Assert.Equal(0, unpaused);

        f.Play(MapType.Map1_Day);
        f.Step(4);
        f.Game.PauseGame();
        // Ten seconds' worth of frames. Clock and energy must still show only the one second
        // played before the pause.
        f.Step(40);
        Assert.Equal(89f, f.Game.timeLeft);
        Assert.Equal(119f, f.Game.energy);

        f.Game.UnpauseGame();
        Assert.Equal(1, unpaused);
        Assert.False(f.Game.gamePaused);
        Assert.Equal(1f, Time.TimeScale);
        // One more second takes the clock from 89 to 88, with nothing caught up from the pause.
        f.Step(4);
        Assert.Equal(88f, f.Game.timeLeft);
    }

    /// <summary>
    /// Day and night versions share a scene, so the map type and not the scene tells them apart.
    /// None falls back to the scene of the first map, with a warning.
    /// </summary>
    [Theory]
    [InlineData(MapType.None, 2)]
    [InlineData(MapType.Map1_Day, 2)]
    [InlineData(MapType.Map1_Night, 2)]
    [InlineData(MapType.Map2_Day, 3)]
    [InlineData(MapType.Map2_Night, 3)]
    [InlineData(MapType.Map3_Ocean_Day, 4)]
    [InlineData(MapType.Map3_Ocean_Night, 4)]
    public void The_selected_map_loads_its_scene(MapType map, int sceneIndex)
    {
        using var f = new GameFixture();
        if (map == MapType.None) f.ExpectLog(LogLevel.Warning, "GameState > no map setup for None");
        f.Game.SelectMap(map);
        f.Game.LoadGameLevel();
        // The load takes effect in the next frame, so the active scene is read only after a step.
        f.Step();

        Assert.Equal(sceneIndex, f.Host.Scenes.ActiveScene.BuildIndex);
        Assert.True(f.Log.Contains("GameManager > LoadGameLevel for mission: " + map));
    }

    [Fact]
    public void Restart_reloads_the_map_and_clears_the_pause()
    {
        using var f = new GameFixture();
        f.Game.SelectMap(MapType.Map2_Day);
        f.Game.LoadGameLevel();
        f.Step();
        f.UseMissions(RegularOn(f, MapType.Map2_Day, PrefKeys.Map21));
        f.Game.StartGame();
        f.Game.PauseGame();
        // Kept for comparison: a restart has to produce a new scene object under the same build
        // index.
        var scene = f.Host.Scenes.ActiveScene;

        f.Game.RestartGame();
        f.Step();

        Assert.NotSame(scene, f.Host.Scenes.ActiveScene);
        Assert.Equal(3, f.Host.Scenes.ActiveScene.BuildIndex);
        Assert.False(f.Game.gamePaused);
        // The restart happens from a pause, and a time scale left at 0 would freeze the new run.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Returning_to_the_menu_from_a_paused_run_stops_it_and_the_next_run_counts_each_hit_once()
    {
        using var f = new GameFixture();
        var task = f.Kill(ScoringObjectType.Human, 5);
        f.UseMissions(f.Mission(MapType.Map1_Day, PrefKeys.Map11, task));
        var ends = f.RecordEnds();
        f.Play(MapType.Map1_Day);
        f.Hit(ScoringObjectType.Human);
        f.Game.PauseGame();

        f.Game.ResetGame();
        // 130 seconds against 120 energy: a run still active behind the menu would end in this
        // time and be recorded.
        f.Step(4 * 130); // longer than a full energy bar lasts
        Assert.Equal(1, f.Host.Scenes.ActiveScene.BuildIndex);
        Assert.False(f.Game.gameStarted);
        Assert.False(f.Game.gamePaused);
        Assert.Empty(ends);

        f.Play(MapType.Map1_Day);
        f.Hit(ScoringObjectType.Human);
        // One, not two: progress from the abandoned run is cleared, and the task is not left
        // listening twice.
        Assert.Equal(1, task.progress);
    }

    /// <summary>
    /// The following entry counts only if the mission it is linked to has been played. From entry
    /// 0, the next is linked to Map1_Day, stored as "1", so it is open.
    /// </summary>
    [Theory]
    [InlineData(0, MapType.Map1_Night)]
    [InlineData(2, MapType.None)] // last in the list
    [InlineData(1, MapType.None)] // the next one is locked
    public void The_next_mission_is_the_following_entry_when_it_is_open(int current, MapType expected)
    {
        using var f = new GameFixture(("Map11", "1"));
        var list = new Mission?[]
        {
            f.Mission(MapType.Map1_Day, PrefKeys.Map11),
            f.Mission(MapType.Map1_Night, PrefKeys.Map12),
            f.Mission(MapType.Map2_Day, PrefKeys.Map21),
        };
        list[1]!.linkedMissionKey = MapType.Map1_Day;
        list[2]!.linkedMissionKey = MapType.Map1_Night; // Map12 never played: locked
        f.UseMissions(list);
        Assert.Equal(MapType.None, f.Game.GetNextMission()); // no run yet

        // Set directly instead of playing, since only the position in the list matters here.
        f.Game.currentMission = list[current];

        Assert.Equal(expected, f.Game.GetNextMission());
    }

    [Fact]
    public void An_empty_mission_entry_is_reported_and_skipped()
    {
        using var f = new GameFixture();
        f.ExpectLog(LogLevel.Error, "GameManager > mission list of 'GameRoot': entry 1 is empty, skipped");
        var first = f.Mission(MapType.Map1_Day, PrefKeys.Map11);
        var third = f.Mission(MapType.Map2_Day, PrefKeys.Map21);
        // Removes what the boot logged about its own missions, so the checks below can only match
        // the list set next.
        f.Log.Clear();

        f.UseMissions(first, null, third);
        f.Game.currentMission = first;

        Assert.True(f.Log.Contains(LogLevel.Error, "GameManager > mission list of 'GameRoot': entry 1 is empty, skipped"));
        Assert.True(f.Log.Contains("GameManager > mission Map2_Day"));
        // The search passes over the empty entry to the third, which has no link set here and is
        // therefore open.
        Assert.Equal(MapType.Map2_Day, f.Game.GetNextMission());
        Assert.Same(third, f.Game.FindMissionWithKey(MapType.Map2_Day));
    }
}
