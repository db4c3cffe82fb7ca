/*
 * Checks how a character's best scores, overall and per map, are found through the list of
 * highscore bindings. Each test fills a GameFixture with stored texts by key, replaces the
 * bindings or keeps the fixture's own, and then asks f.Scores. Bindings are searched in list
 * order.
 */
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.Frame;

/// <summary>Best scores per character and per map, through the bindings.</summary>
public class BestScoreTests
{
    /// <summary>
    /// Builds a crocodile binding: one key holds the overall best, and each pair ties a map to the
    /// key its score is stored under.
    /// </summary>
    static PlayerHighscoreBinding Binding(PrefKeys key, params (MapType map, PrefKeys key)[] maps) => new()
    {
        playerType = PlayerType.Crocodile,
        linkedPrefKey = key,
        missionScores = maps.Select(m => new MissionHighscoreBinding { mapType = m.map, prefKey = m.key }).ToArray(),
    };

    [Fact]
    public void A_character_without_a_binding_scores_zero_and_nothing_is_stored()
    {
        using var f = new GameFixture(("Map11", "2"));
        // The list holds a null entry rather than being empty, so the lookup also has to step over
        // nulls.
        f.Scores.highscoreBinding = [null];

        Assert.Equal(0, f.Scores.GetBestCharacterScore(PlayerType.Crocodile));
        Assert.Equal(0, f.Scores.GetBestCharacterMapScore(PlayerType.Crocodile, MapType.Map1_Day));
        // Reading a preference would cache and store its default, so a lookup without a binding
        // must not read one.
        Assert.False(PlayerPrefsExt.Values.ContainsKey(PrefKeys.Highscore));
        Assert.Null(f.Stored(PrefKeys.Highscore));
    }

    [Theory]
    [InlineData(MapType.Map1_Day, 5)]   // the first binding has it
    [InlineData(MapType.Map2_Day, 7)]   // only the second has it
    [InlineData(MapType.Map1_Night, 0)] // neither
    public void With_two_bindings_the_first_decides_and_maps_fall_through_to_the_later(MapType map, int expected)
    {
        using var f = new GameFixture(("Highscore", "11"), ("BestTime", "22"), ("Map11", "5"), ("Map12", "9"), ("Map21", "7"));
        // Both bindings are for the crocodile and both list Map1_Day, under keys holding 5 and 9,
        // so the order alone decides.
        f.Scores.highscoreBinding =
        [
            Binding(PrefKeys.Highscore, (MapType.Map1_Day, PrefKeys.Map11)),
            Binding(PrefKeys.BestTime, (MapType.Map1_Day, PrefKeys.Map12), (MapType.Map2_Day, PrefKeys.Map21)),
        ];

        Assert.Equal(11, f.Scores.GetBestCharacterScore(PlayerType.Crocodile));
        Assert.Equal(expected, f.Scores.GetBestCharacterMapScore(PlayerType.Crocodile, map));
    }

    [Fact]
    public void The_crocodiles_map_scores_are_its_missions_results()
    {
        using var f = new GameFixture(("Map11", "3"), ("FreePlay1", "1"), ("Map32", "3"));
        var s = f.Scores;

        Assert.Equal(3, s.GetBestCharacterMapScore(PlayerType.Crocodile, MapType.Map1_Day));
        Assert.Equal(1, s.GetBestCharacterMapScore(PlayerType.Crocodile, MapType.Map2_Night));
        Assert.Equal(3, s.GetBestCharacterMapScore(PlayerType.Crocodile, MapType.Map3_Ocean_Night));
        // Compares with the missions' own scores, so the two views of a result cannot drift apart.
        foreach (var m in f.Game.missions)
            Assert.Equal(m!.score, s.GetBestCharacterMapScore(PlayerType.Crocodile, m.missionKey));
        Assert.Equal(Config.LeaderboardIOSID, s.highscoreBinding[0]!.leaderboardId);
    }
}
