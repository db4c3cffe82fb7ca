using Bitewater.Engine;
using Xunit.Abstractions;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.Play;

/// <summary>The frame loop of a run makes no garbage of its own once the run has settled.</summary>
public class SteadyStateAllocationTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(MapType.Map1_Day)]
    [InlineData(MapType.Map2_Day)]
    [InlineData(MapType.Map3_Ocean_Night)]
    public void A_settled_run_with_the_bot_allocates_nothing_in_most_frames(MapType map)
    {
        using var game = new GameTestHost(launch: new GameLaunch { Autoplay = true, Mission = map });
        game.AllowLog(LogLevel.Warning, "Leaderboard > ApplyAchievement not implemented", "the desktop has no platform leaderboard");
        var bytes = new long[600];
        LaunchSettings.Install(game.Host);
        game.Host.Start(0);
        game.Step(600);
        Assert.True(GameRoot.Game.gameStarted);
        // what the test keeps is not the game's garbage: the recorder's note of every sound and the copy of
        // every info line (the game's own sinks write lines without a string) are off while frames are
        // measured; warnings are still watched
        game.Host.GetSystem<RecordingAudio>()!.MaxKept = 0;
        Log.RemoveSink(game.Log);
        try
        {
            for (int i = 0; i < bytes.Length; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                game.Step();
                bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
        finally { Log.AddSink(game.Log); }
        Assert.True(GameRoot.Game.gameStarted, "the run ended while measured");

        // The bot bites and rams all the time, and each hit, sound, spawn and despawn may allocate, as may the
        // clock's text once a second; so single frames are the blocks, and garbage made every frame or every
        // other frame moves the median and the share of clean frames, while events do not.
        int clean = bytes.Count(b => b == 0);
        var sorted = bytes.Order().ToArray();
        output.WriteLine($"{clean} of {bytes.Length} frames clean; median {sorted[bytes.Length / 2]} B, mean {bytes.Average():F0} B, max {sorted[^1]} B");
        Assert.Equal(0, sorted[bytes.Length / 2]);
        // reached: 513-542 clean frames and a mean of 52-73 B on these maps, with what play makes built at the load
        // (the bounds leave room for a little more play in the measured stretch, not for garbage made every few
        // frames nor for copies built in play again). The main thread alone: the other tests running beside this
        // one allocate on the process's other threads.
        Assert.True(clean >= bytes.Length * 4 / 5, $"only {clean} of {bytes.Length} frames allocated nothing");
        Assert.True(bytes.Average() <= 120, $"a mean of {bytes.Average():F0} B per frame");
    }
}
