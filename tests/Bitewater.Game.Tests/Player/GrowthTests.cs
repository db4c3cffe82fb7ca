/*
 * Checks how the player's level turns into the crocodile's speed and size. The first and last
 * tests call ProcessPlayerLevel directly with a chosen level; the middle one raises the level
 * through the game's XP and also watches the spawn pool, where the level-up effect is borrowed and
 * returned. The crocodile is stepped once before it is examined, so that its components have
 * started.
 */
using System.Numerics;
using Bitewater.Engine;
using Bitewater.Game;

namespace Bitewater.Game.Tests.PlayerControl;

public class GrowthTests
{
    /// <summary>
    /// Over 20 levels speed grows from 5 to 7 and scale from 0.5 to 2, that is 0.1 and 0.075 a
    /// level. The line is not clamped: level 30 gives 0.5 + 30 × 0.075 = 2.75.
    /// </summary>
    [Theory]
    [InlineData(0, 5.00f, 0.50f, "CrocodileUpgrade > level: 0, speed: 5.00, scale: 0.50")]
    [InlineData(10, 6.00f, 1.25f, "CrocodileUpgrade > level: 10, speed: 6.00, scale: 1.25")]
    [InlineData(20, 7.00f, 2.00f, "CrocodileUpgrade > level: 20, speed: 7.00, scale: 2.00")]
    [InlineData(30, 8.00f, 2.75f, "CrocodileUpgrade > level: 30, speed: 8.00, scale: 2.75")] // past the top the line goes on
    public void The_level_sets_speed_and_size_along_one_line(int level, float speed, float scale, string line)
    {
        using var world = new CrocWorld(keyboard: false);
        var croc = world.Crocodile();
        world.Step();
        croc.GetComponent<CrocodileUpgrade>()!.ProcessPlayerLevel(level, false);
        Assert.Equal(speed, croc.GetComponent<CrocodileController>()!.moveSpeed, 4);
        Assert.Equal(new Vector3(scale), croc.Transform.LocalScale);
        Assert.True(world.Log.Contains(line));
    }

    [Fact]
    public void A_fresh_player_starts_small_and_each_level_up_grows_it_with_the_effect()
    {
        using var world = new CrocWorld(keyboard: false);
        var croc = world.Crocodile();
        world.Step();
        Assert.Equal(new Vector3(0.5f), croc.Transform.LocalScale); // applied when enabled, without the effect
        var pool = world.Game.defaultSpawnPool!;
        Assert.Equal(0, pool.SpawnedCount);

        world.Game.IncreaseXP(10); // level 1
        // One level on the line: 0.5 + 0.075 = 0.575, and the speed becomes 5 + 0.1 = 5.1.
        Assert.Equal(new Vector3(0.575f), croc.Transform.LocalScale);
        Assert.Equal(5.1f, croc.GetComponent<CrocodileController>()!.moveSpeed, 4);
        Assert.Equal(1, pool.SpawnedCount);
        // Converts the effect's duration into steps; the cast cuts off a fraction, and the five
        // extra steps leave time for the return to the pool.
        world.Step((int)(LevelUpEffect.Duration / CrocWorld.Dt) + 5);
        Assert.Equal(0, pool.SpawnedCount); // the sparkle went back to the pool

        // switched off, it no longer follows the level
        croc.GetComponent<CrocodileUpgrade>()!.Enabled = false;
        world.Game.IncreaseXP(10);
        Assert.Equal(new Vector3(0.575f), croc.Transform.LocalScale);
    }

    [Fact]
    public void A_zero_grow_level_keeps_the_minimum_instead_of_dividing_by_zero()
    {
        using var world = new CrocWorld(keyboard: false);
        var croc = world.Crocodile();
        world.Step();
        var upgrade = croc.GetComponent<CrocodileUpgrade>()!;
        // The growth share divides the level by this field, so 4 / 0 would make speed and scale
        // infinite; the starting values are expected instead.
        upgrade.maxGrowLevel = 0;
        upgrade.ProcessPlayerLevel(4, false);
        Assert.Equal(new Vector3(0.5f), croc.Transform.LocalScale);
        Assert.Equal(5f, croc.GetComponent<CrocodileController>()!.moveSpeed);
    }
}
