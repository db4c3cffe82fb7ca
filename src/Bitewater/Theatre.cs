using Bitewater.Engine;
using Bitewater.Game;

namespace Bitewater;

/// <summary>
/// Shows a kept run in the game's window: the player's game stands still and silent under it, a host of
/// its own plays the run (its save is the recording's, in memory), and the game goes on where it was.
/// </summary>
static class Theatre
{
    public static void Watch(GameHost game, RaylibWindow window, string path, string? dataDir)
    {
        RunRecording recording;
        try { recording = RunRecording.Read(path); }
        catch (RecordingException e)
        {
            Log.Warning("Replays > " + e.Message);
            return;
        }
        if (recording.Build != AppVersion.Full)
        {
            Log.Warning($"Replays > {Path.GetFileName(path)} was recorded by build {recording.Build}; this is {AppVersion.Full}, which does not play it");
            return;
        }
        var launch = game.Services.Find<GameLaunch>() ?? GameLaunch.Default;
        var quality = RenderQuality.Current;
        var services = game.GetSystem<PlatformServices>();
        var hold = new object();
        services?.Hold(hold);
        try
        {
            using var player = new ReplayPlayer(recording, r => MakeHost(r, window, dataDir, launch, quality));
            var input = new RaylibInput();
            var now = new InputSnapshot();
            var before = new InputSnapshot();
            // the press that asked for the replay is not a key of the replay's
            input.Poll(now);
            while (!player.Finished && !window.CloseRequested && !game.QuitRequested)
            {
                float dt = window.NextFrameTime();
                before.CopyFrom(now);
                now.Clear();
                input.Poll(now);
                player.Update(dt, now, before);
            }
            Log.Info($"Replays > watched {Path.GetFileName(path)} to {player.Time:0.0} s of {player.Length:0.0} s");
        }
        finally
        {
            game.MakeCurrent();
            services?.Release(hold);
            // the Esc (or B) that left the replay does not also go back a screen in the game
            game.GetSystem<InputSystem>()?.Settle();
            // a replay's host frees what it made on the GPU: these stay flat however many are watched
            Log.Info($"Replays > after the replay the GPU holds {GpuLedger.Describe()}; process memory {Environment.WorkingSet / (1 << 20)} MB");
        }
    }

    static GameHost MakeHost(RunRecording recording, RaylibWindow window, string? dataDir, GameLaunch launch, QualityProfile quality)
    {
        var host = new GameHost(new GameHostOptions
        {
            Seed = recording.Seed,
            Presenter = new SharedWindow(window),
            Services = [RunRecorder.LaunchFor(recording, launch) with { Quality = quality }],
        });
        RenderQuality.Set(quality);
        StandardSystems.AddCommon(host);
        host.AddSystem(new PlatformServices(new RecordingAddressOpener()));
        host.AddSystem(RaylibAudio.SharingDevice());
        // the run's input is the recording's: the keys and pad drive the replay, not the crocodile
        host.AddSystem(new InputSystem(new ScriptedInput()));
        host.AddSystem(new UiSystem(new RaylibUiPainter()));
        host.AddSystem(new RaylibRenderer(window) { ScreenshotFolder = dataDir });
        GameScenes.AddTo(host);
        return host;
    }

    /// <summary>The game's window, drawn into by the replay's host, which leaves it open when it ends.</summary>
    sealed class SharedWindow(RaylibWindow window) : IFramePresenter
    {
        public bool CloseRequested => window.CloseRequested;
        public float NextFrameTime() => window.NextFrameTime();
        public void BeginDraw(Scene scene) => window.BeginDraw(scene);
        public void EndDraw() => window.EndDraw();
        public void Dispose() { }
    }
}
