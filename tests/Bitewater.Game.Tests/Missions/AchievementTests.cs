/*
 * Drives achievements through a headless game and checks how hits advance them, what reaches the
 * preference store and the log, and which list entries stay out of play. Each test boots its own
 * fixture with one mission installed and hands its achievements to UseAchievements, which loads
 * them. Tests that count hits then start a run with Play and send Hit, attaching any event
 * handlers before the run starts. The assertions read the achievement's own state, the text stored
 * under its linked key and the captured log lines.
 */
using Bitewater.Engine;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.Missions;

/// <summary>Per-game counting, stored completion, and the authored list's faults.</summary>
public class AchievementTests
{
    /// <summary>
    /// The installed mission asks for 99 Misc hits, a kind the tests here never hit, so the mission
    /// cannot be won while achievements are being counted. A mission without tasks would not do, as
    /// it is won at once.
    /// </summary>
    static GameFixture Booted(params (string, string)[] stored)
    {
        var f = new GameFixture(stored);
        f.UseMissions(f.Mission(MapType.Map1_Day, PrefKeys.Map11, f.Kill(ScoringObjectType.Misc, 99)));
        return f;
    }

    [Fact]
    public void Progress_starts_again_every_game()
    {
        using var f = Booted();
        var a = f.Achievement(PrefKeys.Achievement2, 5, ScoringObjectType.Human);
        f.UseAchievements(a);

        f.Play(MapType.Map1_Day);
        f.Hit(ScoringObjectType.Human, 4);
        Assert.Equal(4, a.progress);
        f.Game.EndGame(EndGameType.Die);
        f.Play(MapType.Map1_Day);
        // Carried-over progress would make this 8 hits against a count of 5, so staying incomplete
        // shows that the second run began from 0.
        f.Hit(ScoringObjectType.Human, 4);

        Assert.False(a.complete);
        // Stored gives null for a missing key, so this also checks that an entry was written for
        // the unfinished achievement.
        Assert.Equal("False", f.Stored(PrefKeys.Achievement2));
    }

    [Fact]
    public void Completion_is_stored_announced_once_and_loaded_as_complete_in_later_games()
    {
        using var f = Booted();
        // The warning is the trace left by passing the completion on to the leaderboard, which
        // happens here because the test attaches a completion handler.
        f.ExpectLog(LogLevel.Warning, "Leaderboard > ApplyAchievement not implemented");
        var a = f.Achievement(PrefKeys.Achievement7, 2, ScoringObjectType.Boat);
        f.UseAchievements(a);
        var changes = new List<int>();
        var completes = new List<Achievement>();
        f.Game.onAchievementChange += x => changes.Add(x.progress);
        f.Game.onAchievementComplete += completes.Add;

        f.Play(MapType.Map1_Day);
        // The third hit goes past the count of 2 and must raise neither another change nor a
        // second completion.
        f.Hit(ScoringObjectType.Boat, 3);

        Assert.Equal([1, 2], changes);
        Assert.Equal([a], completes);
        Assert.Equal("True", f.Stored(PrefKeys.Achievement7));
        Assert.True(f.Log.Contains(LogLevel.Warning, "Leaderboard > ApplyAchievement not implemented"));

        f.Game.EndGame(EndGameType.Die);
        f.Play(MapType.Map1_Day);
        // A stored completion loads with progress equal to the count, not 0, so the extra hit
        // below has nothing to advance and raises no change.
        Assert.Equal(2, a.progress);
        Assert.True(f.Log.Contains("Achievement > Achievement7 is complete"));
        f.Hit(ScoringObjectType.Boat);
        Assert.Equal(2, changes.Count);
    }

    [Fact]
    public void Without_a_completion_listener_the_platform_is_not_told()
    {
        // No handler is attached to onAchievementComplete here. The completion is still stored,
        // but the leaderboard call depends on that event having a listener.
        using var f = Booted();
        f.UseAchievements(f.Achievement(PrefKeys.Achievement1, 1, ScoringObjectType.Human));
        f.Play(MapType.Map1_Day);

        f.Hit(ScoringObjectType.Human);

        Assert.Equal("True", f.Stored(PrefKeys.Achievement1));
        Assert.False(f.Log.Contains("Leaderboard > ApplyAchievement"));
    }

    [Theory]
    [InlineData(new[] { ScoringObjectType.Boat }, 1)]
    [InlineData(new[] { ScoringObjectType.Boat, ScoringObjectType.Boat }, 2)]
    [InlineData(new[] { ScoringObjectType.Boat, ScoringObjectType.Whale, ScoringObjectType.Boat }, 2)]
    [InlineData(new[] { ScoringObjectType.Whale }, 0)]
    public void Each_listing_of_the_kind_steps_once_per_hit(ScoringObjectType[] kinds, int perHit)
    {
        // Every matching entry in the list adds one step with its own change event: Boat, Whale,
        // Boat gives 2 per hit, so two hits make 4. The count of 10 lies above that largest total,
        // so completion never cuts the stepping short.
        using var f = Booted();
        var a = f.Achievement(PrefKeys.Achievement11, 10, kinds);
        f.UseAchievements(a);
        int changes = 0;
        f.Game.onAchievementChange += _ => changes++;
        f.Play(MapType.Map1_Day);

        f.Hit(ScoringObjectType.Boat, 2);

        Assert.Equal(2 * perHit, a.progress);
        Assert.Equal(2 * perHit, changes);
    }

    [Fact]
    public void A_double_listed_kind_stops_stepping_at_the_count()
    {
        using var f = Booted();
        var a = f.Achievement(PrefKeys.Achievement11, 3, ScoringObjectType.Whale, ScoringObjectType.Whale);
        f.UseAchievements(a);
        f.Play(MapType.Map1_Day);

        // Two hits on a kind listed twice offer four steps against a count of 3, so the limit must
        // hold between the two listings of the second hit, not just between hits.
        f.Hit(ScoringObjectType.Whale, 2);

        Assert.Equal(3, a.progress);
        Assert.True(a.complete);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_count_of_zero_or_less_is_complete_from_the_start_yet_never_stored(int count)
    {
        // Progress 0 already meets a count of 0 or -2, so complete reads true without a hit. No
        // step is ever taken, and so no event is raised and the stored text stays False.
        using var f = Booted();
        var a = f.Achievement(PrefKeys.Achievement4, count, ScoringObjectType.Sofa);
        f.UseAchievements(a);
        int events = 0;
        f.Game.onAchievementChange += _ => events++;
        f.Game.onAchievementComplete += _ => events++;
        f.Play(MapType.Map1_Day);

        f.Hit(ScoringObjectType.Sofa, 3);

        Assert.Equal(0, a.progress);
        Assert.True(a.complete);
        Assert.Equal(0, events);
        Assert.Equal("False", f.Stored(PrefKeys.Achievement4));
        Assert.True(f.Log.Contains("Achievement > Achievement4 is uncomplete"));
    }

    [Theory]
    [InlineData("free.Achievement5", true)]
    [InlineData("pro.Achievement5", true)]
    [InlineData("free.Achievement6", false)]
    [InlineData("", false)] // the default edition identifiers are empty: an empty one must not match them
    public void Marking_by_either_identifier_completes_and_stores(string id, bool completes)
    {
        using var f = Booted();
        if (id.Length == 0) f.ExpectLog(LogLevel.Warning, "GameManager > mark achievement complete: empty identifier ignored");
        var a = f.Achievement(PrefKeys.Achievement5, 4, ScoringObjectType.Ball);
        // This entry has no identifiers set, so marking with an empty text must not complete it by
        // matching empty against empty.
        var blank = f.Make<Achievement>("no ids", x =>
        {
            x.linkedPrefKey = PrefKeys.Achievement9;
            x.count = 2;
        });
        f.UseAchievements(a, blank);

        // No run has been started: marking works on the loaded list and stores the result straight
        // away.
        f.Game.MarkAchievementComplete(id);

        Assert.Equal(completes, a.complete);
        Assert.Equal(completes ? "True" : "False", f.Stored(PrefKeys.Achievement5));
        Assert.False(blank.complete);
    }

    [Fact]
    public void A_shared_key_or_an_empty_entry_is_reported_and_left_out_of_play()
    {
        using var f = Booted();
        f.ExpectLog(LogLevel.Error, "entry 1 is empty, skipped");
        f.ExpectLog(LogLevel.Error, "achievement 'twin' (Achievement8, \"Copycat\") shares the key Achievement3");
        var first = f.Achievement(PrefKeys.Achievement3, 2, ScoringObjectType.Chair);
        // The twin would be completed by the single Shark hit below if it were in play, while the
        // first holder of the key needs Chair hits. A True under the shared key could therefore
        // come only from the twin.
        var twin = f.Make<Achievement>("twin", a =>
        {
            a.displayName = "Copycat";
            a.type = AchievementType.Achievement8;
            a.linkedPrefKey = PrefKeys.Achievement3;
            a.count = 1;
            a.scoringObjects = [ScoringObjectType.Shark];
        });
        // Stands after both bad entries and wants the same hit as the twin, which shows that
        // skipping an entry does not stop the rest of the list from loading.
        var last = f.Achievement(PrefKeys.Achievement10, 1, ScoringObjectType.Shark);
        // Drops what was logged during boot and setup, so the final count of Achievement8 lines
        // covers only the list installed next.
        f.Log.Clear();

        f.UseAchievements(first, null, twin, last);
        f.Play(MapType.Map1_Day);
        f.Hit(ScoringObjectType.Shark);

        Assert.True(f.Log.Contains(LogLevel.Error, "GameManager > achievement list of 'GameRoot': entry 1 is empty, skipped"));
        Assert.True(f.Log.Contains(LogLevel.Error,
            "GameManager > achievement 'twin' (Achievement8, \"Copycat\") shares the key Achievement3 with 'achievement Achievement3' (Achievement3, \"Test Achievement3\"), skipped"));
        Assert.Equal(0, twin.progress);
        Assert.Equal("False", f.Stored(PrefKeys.Achievement3));
        Assert.True(last.complete);
        Assert.Equal(0, f.Log.Count("Achievement > Achievement8")); // never loaded either
    }
}
