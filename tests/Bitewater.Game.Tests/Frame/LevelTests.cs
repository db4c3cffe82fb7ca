/*
 * Pins down how experience turns into a level, the next threshold and the progress between them,
 * and when a level change is announced. The table tests set experience directly on a booted game,
 * while the event tests add points or start from a stored value. StoredExperienceTests covers the
 * limits applied to a value read from the save.
 */
using Bitewater.Engine;
using Bitewater.Game;

namespace Bitewater.Game.Tests.Frame;

public class LevelTests
{
    /// <summary>
    /// A threshold belongs to the level it opens, so 10 points is already level 1 at 0 progress.
    /// Progress is measured from the previous threshold: 1234 lies between 1200 and 1300, which
    /// gives 0.34.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 0f)]
    [InlineData(9, 0, 10, 0.9f)]
    [InlineData(10, 1, 20, 0f)]
    [InlineData(19, 1, 20, 0.9f)]
    [InlineData(20, 2, 50, 0f)]
    [InlineData(50, 3, 100, 0f)]
    [InlineData(100, 4, 200, 0f)]
    [InlineData(199, 4, 200, 0.99f)]
    [InlineData(200, 5, 300, 0f)]
    [InlineData(299, 5, 300, 0.99f)]
    [InlineData(300, 6, 400, 0f)]
    [InlineData(1234, 15, 1300, 0.34f)]
    public void Experience_gives_level_next_threshold_and_progress(int xp, int level, int next, float percent)
    {
        using var game = new GameTestHost().Boot();
        var gm = GameRoot.Game;
        gm.xp = xp;
        gm.UpdateLevel();
        Assert.Equal(level, gm.level);
        Assert.Equal(next, gm.xpNext);
        Assert.Equal(percent, gm.xpPercent, 3);
    }

    /// <summary>
    /// Level -1 answers 0, the lower end of level 0's span. Above the table the step stays 100, so
    /// level 15 needs 200 + 11 * 100 = 1300.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 10)]
    [InlineData(4, 200)]
    [InlineData(5, 300)]
    [InlineData(15, 1300)]
    public void Thresholds_extend_the_table_by_its_last_step(int level, int xp)
    {
        using var game = new GameTestHost().Boot();
        Assert.Equal(xp, GameRoot.Game.GetXPPerLevel(level));
    }

    [Fact]
    public void Level_events_fire_once_per_change_not_per_point()
    {
        using var game = new GameTestHost().Boot();
        var gm = GameRoot.Game;
        int events = 0;
        gm.onPlayerLevelChanged += () => events++;
        gm.IncreaseXP(5);
        Assert.Equal(0, events);
        gm.IncreaseXP(4);
        Assert.Equal(0, events);
        gm.IncreaseXP(1); // 10: level 1
        Assert.Equal(1, events);
        gm.IncreaseXP(40); // 50: two levels at once, one event
        Assert.Equal(2, events);
        Assert.Equal(3, gm.level);
        Assert.Equal(50, PlayerPrefsExt.GetInt(PrefKeys.XP, 0));
    }

    [Fact]
    public void A_stored_high_experience_raises_one_level_event_at_the_first_frame()
    {
        using var game = new GameTestHost();
        // Written before the host starts, because the game takes its experience from the store
        // while starting.
        Engine.Prefs.SetString("XP", "250");
        game.Host.Start(0);
        var gm = GameRoot.Game;
        int events = 0;
        // Subscribed after the start but before the first frame; the event has to wait for that
        // frame to be heard here.
        gm.onPlayerLevelChanged += () => events++;
        game.Step(1);
        Assert.Equal(1, events);
        Assert.Equal(5, gm.level);
    }
}

public class StoredExperienceTests
{
    /// <summary>
    /// 9700 is the last accepted value and must pass without a warning. It is the threshold that
    /// opens level 100, hence the upper bound on the level below.
    /// </summary>
    [Theory]
    [InlineData("2147483647", true)]
    [InlineData("-5", true)]
    [InlineData("9701", true)]
    [InlineData("9700", false)]
    [InlineData("300", false)]
    public void Experience_from_the_save_is_held_to_sane_bounds_with_a_warning(string stored, bool outOfRange)
    {
        using var game = new GameTestHost();
        if (outOfRange) game.ExpectLog(LogLevel.Warning, $"GameManager > stored experience {stored} is out of range");
        Prefs.SetString("XP", stored);
        game.Boot();
        var gm = GameRoot.Game;
        // The nearest bound replaces a bad value: -5 becomes 0 and 9701 becomes 9700.
        int expected = Math.Clamp(int.Parse(stored), 0, GameManager.MaxStoredXP);
        Assert.Equal(expected, gm.xp);
        Assert.Equal(9700, GameManager.MaxStoredXP);
        Assert.InRange(gm.level, 0, 100);
    }
}
