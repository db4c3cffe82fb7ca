/*
 * Plays whole missions with the bot and compares the hits they record, to show that nothing
 * outside a run changes it. BotRun is the shared piece: it builds a host, steps it for a fixed
 * number of frames and returns what the recorder saw. The first class runs two missions alone,
 * then both at once on two threads held together by a barrier, and expects the same recordings.
 * The second reuses BotRun to compare one mission with and without batching.
 */
using Bitewater.Engine;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.Play;

/// <summary>Two games in one process keep to themselves: each host has its own root, managers, input and settings.</summary>
[TakesSeconds]
public class SideBySideHostsTests
{
    const int Frames = 900;

    /// <summary>A bot run of <paramref name="map"/>; with <paramref name="inStep"/>, every frame waits for the other run's.</summary>
    internal static RunRecording BotRun(MapType map, int seed, Barrier? inStep, bool batching = true)
    {
        // However the run ends, the finally below takes it out of the barrier; otherwise a run
        // that threw would leave the other thread waiting in SignalAndWait for good.
        try
        {
            using var dir = new TempDir();
            using var game = new GameTestHost(seed: seed, launch: new GameLaunch { Autoplay = true, Mission = map, Batching = batching });
            game.AllowLog(LogLevel.Warning, "Leaderboard > ApplyAchievement not implemented", "the desktop has no platform leaderboard");
            var recorder = RunRecorder.Record(game.Host, dir.File("run.rec"), "test");
            LaunchSettings.Install(game.Host);
            game.Host.Start(0);
            for (int i = 0; i < Frames; i++)
            {
                // Both runs enter frame i together, so their steps overlap in time instead of one
                // run finishing before the other is under way.
                inStep?.SignalAndWait();
                game.Step();
            }
            Assert.Equal(map, GameRoot.Game.selectedMapType);
            recorder.Finish();
            return recorder.Seen;
        }
        finally { inStep?.RemoveParticipant(); }
    }

    [Fact]
    public void Two_hosts_stepping_two_missions_on_two_threads_land_the_same_hits_frame_by_frame_as_each_alone()
    {
        var harbourAlone = BotRun(MapType.Map1_Day, 4, null);
        var promenadeAlone = BotRun(MapType.Map2_Day, 7, null);
        Assert.True(harbourAlone.Hits.Count >= 3 && promenadeAlone.Hits.Count >= 3,
            $"too few hits to compare: {harbourAlone.Describe()} / {promenadeAlone.Describe()}");
        // the two runs differ, so a host that read the other's state would show it
        Assert.NotEqual(harbourAlone.Hits, promenadeAlone.Hits);

        RunRecording? harbour = null, promenade = null;
        Exception? failed = null;
        using var inStep = new Barrier(2);
        var threads = new[]
        {
            new Thread(() => Catch(() => harbour = BotRun(MapType.Map1_Day, 4, inStep))),
            new Thread(() => Catch(() => promenade = BotRun(MapType.Map2_Day, 7, inStep))),
        };
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        // Comes before the comparisons because a failed run leaves harbour or promenade null.
        if (failed is not null) throw new Xunit.Sdk.XunitException("a host failed on its thread: " + failed);

        Assert.Null(harbourAlone.FirstDifference(harbour!));
        Assert.Null(promenadeAlone.FirstDifference(promenade!));
        Assert.Equal(harbourAlone.Hits, harbour!.Hits);
        Assert.Equal(promenadeAlone.Hits, promenade!.Hits);
        Assert.Null(GameHost.Current);

        void Catch(Action run)
        {
            // An exception that escaped a thread would end the test process. Only the first is
            // kept: CompareExchange writes while failed is still null.
            try { run(); }
            catch (Exception e) { Interlocked.CompareExchange(ref failed, e, null); }
        }
    }
}

/// <summary>A headless process merges no scenery (nothing is drawn): the run must not depend on it.</summary>
public class UnmergedSceneryTests
{
    [Fact]
    public void A_run_with_the_scenery_left_unmerged_lands_the_same_hits_in_the_same_frames()
    {
        var merged = SideBySideHostsTests.BotRun(MapType.Map1_Day, 4, null);
        var unmerged = SideBySideHostsTests.BotRun(MapType.Map1_Day, 4, null, batching: false);
        // Two empty recordings would also be equal, so a minimum of hits is asked for first.
        Assert.True(merged.Hits.Count >= 3, "too few hits to compare: " + merged.Describe());
        Assert.Null(merged.FirstDifference(unmerged));
        Assert.Equal(merged.Hits, unmerged.Hits);
    }
}
