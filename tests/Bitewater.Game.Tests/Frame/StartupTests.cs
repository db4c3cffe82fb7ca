/*
 * Boots the real start-up scene and checks the missions and achievements authored in it, instead
 * of replacing them with test ones. Some tests read the lists as data: order, links, keys and task
 * types. Others seed stored preferences or play the first mission, to see that scores and XP open
 * the chain as intended. A change to the authored content may need matching changes to the numbers
 * here.
 */
using Bitewater.Engine;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.Frame;

/// <summary>The start-up scene's authored progression, as the game boots with it.</summary>
public class StartupTests
{
    /// <summary>
    /// The order the authored missions must have. The chain test compares the list with it, and
    /// each entry after the first must link to the one before.
    /// </summary>
    static readonly MapType[] MenuOrder =
    [
        MapType.Map1_Day, MapType.Map1_Night, MapType.Map2_Day,
        MapType.Map2_Night, MapType.Map3_Ocean_Day, MapType.Map3_Ocean_Night,
    ];

    [Fact]
    public void Booting_loads_every_mission_and_achievement_and_moves_on_to_the_menu()
    {
        using var f = new GameFixture();

        foreach (var map in MenuOrder) Assert.Equal(1, f.Log.Count($"GameManager > mission {map} "));
        // The text after the number matters: without " is uncomplete", the search for Achievement1
        // would also find Achievement10 to Achievement12.
        for (int i = 1; i <= 12; i++) Assert.Equal(1, f.Log.Count($"Achievement > Achievement{i} is uncomplete"));
        Assert.Empty(f.Log.Lines(LogLevel.Error));
        Assert.Equal(1, f.Host.Scenes.ActiveScene.BuildIndex);
        Assert.False(f.Game.missions[0]!.isLocked);
        // With nothing stored, each mission after the first waits for one that has not been
        // played.
        Assert.All(f.Game.missions.Skip(1), m => Assert.True(m!.isLocked));
    }

    [Fact]
    public void The_authored_missions_form_one_chain_in_menu_order()
    {
        using var f = new GameFixture();
        var missions = f.Game.missions;

        Assert.Equal(MenuOrder, missions.Select(m => m!.missionKey));
        Assert.Equal(MapType.None, missions[0]!.linkedMissionKey);
        for (int i = 1; i < missions.Length; i++) Assert.Equal(missions[i - 1]!.missionKey, missions[i]!.linkedMissionKey);
        // Scores are stored by preference key, so two missions with the same key would overwrite
        // each other's result.
        Assert.Equal(missions.Length, missions.Select(m => m!.prefKey).Distinct().Count());
        Assert.Contains(missions, m => m is BossMission { missionEndTimeout: > 0 } && m.missionType == MissionType.Boss);
        foreach (var m in missions)
        {
            Assert.False(string.IsNullOrEmpty(m!.label));
            Assert.All(m.tasks, t => Assert.True(t.IsAlive()));
            // Free play must have its own mission class and exactly one survival task, while the
            // other missions consist of kill tasks. The key prefix must agree with the kind.
            if (m.missionType == MissionType.FreePlay)
            {
                Assert.IsType<FreePlayMission>(m);
                Assert.StartsWith("FreePlay", m.prefKey.ToString());
                Assert.IsType<FreeplayTask>(Assert.Single(m.tasks));
            }
            else
            {
                Assert.StartsWith("Map", m.prefKey.ToString());
                Assert.All(m.tasks, t => Assert.IsType<KillTask>(t));
            }
        }
        Assert.Contains(missions, m => m!.missionType == MissionType.FreePlay);
    }

    [Fact]
    public void The_authored_achievements_each_have_their_own_kind_key_and_identifiers()
    {
        using var f = new GameFixture();
        var list = f.Game.achievements.Select(a => a!).ToList();

        Assert.Equal(12, list.Count);
        // Type and key must both follow list order: entry 4 has type 4 and the key Achievement1 +
        // 4, which is Achievement5.
        Assert.Equal(Enumerable.Range(0, 12), list.Select(a => (int)a.type));
        Assert.Equal(Enumerable.Range(0, 12).Select(i => PrefKeys.Achievement1 + i), list.Select(a => a.linkedPrefKey));
        Assert.Equal(12, list.Select(a => a.displayName).Distinct().Count());
        // Two identifiers for each of 12 achievements give 24, and none may repeat, not even
        // between the two editions.
        Assert.Equal(24, list.SelectMany(a => new[] { a.iOSIDFree, a.iOSIDPro }).Distinct().Count());
        Assert.All(list, a => Assert.True(a.count > 0 && a.scoringObjects.Length > 0));
    }

    [Fact]
    public void Progress_from_an_earlier_session_opens_the_chain_as_far_as_the_level_allows()
    {
        // everything up to free play played; 25 XP is level index 2
        using var f = new GameFixture(("Map11", "3"), ("Map12", "1"), ("Map21", "2"), ("FreePlay1", "1"), ("XP", "25"), ("Achievement5", "True"));
        var locked = f.Game.missions.Select(m => m!.isLocked).ToArray();

        // free play opens at index 2; the ocean by day needs index 3, by night its day mission played
        Assert.Equal([false, false, false, false, true, true], locked);
        Assert.Equal(2, f.Game.level);
        Assert.True(f.Game.achievements[4]!.complete);
        Assert.True(f.Log.Contains("Achievement > Achievement5 is complete"));

        // From Map1_Night the next entry is Map2_Day, which is open because Map12 has a stored
        // score.
        f.Game.currentMission = f.Game.missions[1];
        Assert.Equal(MapType.Map2_Day, f.Game.GetNextMission());
    }

    [Fact]
    public void Winning_the_first_authored_mission_opens_the_second_at_once()
    {
        using var f = new GameFixture();
        var ends = f.RecordEnds();
        f.Play(MapType.Map1_Day);
        // These hits meet the mission's three tasks in full, which gives the score of 3.
        f.Hit(ScoringObjectType.Human, 8);
        f.Hit(ScoringObjectType.Umbrella, 4);
        f.Hit(ScoringObjectType.Sunbed, 3);
        f.Step();

        Assert.Equal([(3, EndGameType.Win)], ends);
        Assert.Equal("3", f.Stored(PrefKeys.Map11));
        // No reboot or manual refresh comes between, so the end of the run itself must have
        // updated the locks.
        Assert.Equal(MapType.Map1_Night, f.Game.GetNextMission());
        Assert.True(f.Game.achievements[0]!.complete); // First Bite
    }
}
