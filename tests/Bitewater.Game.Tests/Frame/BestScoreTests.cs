/*
 * Seeds stored preferences through the fixture, asks the score keeper for a best score, and
 * compares the answer with what the bindings should select. Two tests replace the binding list to
 * exercise the lookup alone. The last keeps the fixture's own bindings and plays two runs to the
 * end, since ending a run is what writes the scores that are read back.
 */
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.Frame;

/// <summary>Best scores per character and per map, through the bindings.</summary>
public class BestScoreTests
{
    /// <summary>
    /// Builds a binding for the crocodile only, with its overall score under one key and each
    /// listed map under its own.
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
        // The list holds a single null entry, which the lookup has to step over rather than fail
        // on.
        f.Scores.highscoreBinding = [null];

        Assert.Equal(0, f.Scores.GetBestCharacterScore(PlayerType.Crocodile));
        Assert.Equal(0, f.Scores.GetBestCharacterMapScore(PlayerType.Crocodile, MapType.Map1_Day));
        // Asking for a score must not leave a default behind, neither in the cached values nor in
        // the store.
        Assert.False(PlayerPrefsExt.Values.ContainsKey(PrefKeys.Highscore));
        Assert.Null(f.Stored(PrefKeys.Highscore));
    }

    [Theory]
    [InlineData(MapType.Map1_Day, 5)]   // the first binding has it
    [InlineData(MapType.Map2_Day, 7)]   // only the second has it
    [InlineData(MapType.Map1_Night, 0)] // neither
    public void With_two_bindings_the_first_decides_and_maps_fall_through_to_the_later(MapType map, int expected)
    {
        // The values differ so that a wrong pick shows: if the later binding won, the character
        // would score 22 and Map1_Day 9 instead of 11 and 5.
        using var f = new GameFixture(("Highscore", "11"), ("BestTime", "22"), ("Map11", "5"), ("Map12", "9"), ("Map21", "7"));
        f.Scores.highscoreBinding =
        [
            Binding(PrefKeys.Highscore, (MapType.Map1_Day, PrefKeys.Map11)),
            Binding(PrefKeys.BestTime, (MapType.Map1_Day, PrefKeys.Map12), (MapType.Map2_Day, PrefKeys.Map21)),
        ];

        Assert.Equal(11, f.Scores.GetBestCharacterScore(PlayerType.Crocodile));
        Assert.Equal(expected, f.Scores.GetBestCharacterMapScore(PlayerType.Crocodile, map));
    }

    [Fact]
    public void A_run_that_beats_the_best_writes_its_points_as_the_characters_and_the_maps_best_and_a_weaker_run_leaves_them()
    {
        using var f = new GameFixture(("Highscore", "10"), ("Best12", "40"));
        // Taken from the score table, so the expectations below follow a change in a human's
        // worth.
        int human = ScoringObject.GetScoreForObject(ScoringObjectType.Human);
        f.Play(MapType.Map1_Day);
        f.Hit(ScoringObjectType.Human, 3);
        Assert.Equal((3, 3 * human), (f.Game.runHits, f.Game.runPoints));
        f.Game.EndGame(EndGameType.Die);
        // The stored 10 stands if three humans are worth less than that.
        Assert.Equal(Math.Max(10, 3 * human), f.Scores.GetBestCharacterScore(PlayerType.Crocodile));
        Assert.Equal(3 * human, f.Scores.GetBestCharacterMapScore(PlayerType.Crocodile, MapType.Map1_Day));
        // the mission's own result (its stars) is not a score and stays apart
        Assert.Equal("1", f.Stored(PrefKeys.Map11));

        f.Play(MapType.Map1_Night);
        f.Hit(ScoringObjectType.Human, 1);
        f.Game.EndGame(EndGameType.Die);
        // The weaker run on the night map must leave the stored 40 alone, and the character's best
        // as the first run left it.
        Assert.Equal(40, f.Scores.GetBestCharacterMapScore(PlayerType.Crocodile, MapType.Map1_Night));
        Assert.Equal(Math.Max(10, 3 * human), f.Scores.GetBestCharacterScore(PlayerType.Crocodile));
        Assert.Equal(Config.LeaderboardIOSID, f.Scores.highscoreBinding[0]!.leaderboardId);
    }
}
