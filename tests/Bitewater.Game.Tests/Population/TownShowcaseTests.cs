/*
 * Opens each of the three town scenes in a full game host with seed 2, steps 240 frames, and then
 * searches the live objects for four stocked spawners, a driving car and a pedestrian shaken out
 * of idling.
 */
using Bitewater.Engine;

namespace Bitewater.Game.Tests.Population;

public class TownShowcaseTests
{
    [Theory]
    [InlineData("town")]
    [InlineData("town-night")]
    [InlineData("town-sea")]
    public void The_town_opens_without_a_run_and_its_crowd_lives_round_the_camera(string scene)
    {
        using var game = new GameTestHost(seed: 2);
        game.Host.Start(scene);
        game.Step(240);
        var spawners = GameObject.FindObjectsOfType<NavAISpawner>();
        // Sorting the names makes the order of the search irrelevant, while a missing or
        // additional spawner still fails.
        Assert.Equal(["Boats", "Cars", "Crabs", "Pedestrians"], spawners.Select(s => s.Name).Order());
        Assert.All(spawners, s => Assert.True(s.spawnTotal > 0, s.Name + " is empty"));
        Assert.Contains(GameObject.FindObjectsOfType<CarAI>(), c => c.aiEnabled);
        // the stand-in crocodile went through the crowd
        Assert.Contains(GameObject.FindObjectsOfType<PedestrianAI>(includeInactive: true), p => p.pattern != PedestrianAI.BehaviourPattern.Idle);
    }
}
