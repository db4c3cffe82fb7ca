using Bitewater.Engine;
using Bitewater.Game;

namespace Bitewater;

/// <summary>Builds a host for the options, runs it and reports how it ended.</summary>
public static class Launcher
{
    public static int Run(LaunchOptions options)
    {
        if (options.WriteIcon is { } iconPath) return WriteIcon(iconPath);
        RunRecording? replay = null;
        if (options.Replay is { } replayPath)
        {
            try { replay = RunRecording.Read(replayPath); }
            catch (RecordingException e)
            {
                Console.Error.WriteLine("bitewater: " + e.Message);
                return 1;
            }
            if (replay.Build != AppVersion.Full)
            {
                // another build may step the same input differently: its run is not this build's to show
                Console.Error.WriteLine($"bitewater: {replayPath} was recorded by build {replay.Build}; this is {AppVersion.Full}, which does not play it");
                return 1;
            }
            options = options with { Seed = replay.Seed, Mission = replay.Mission.ToString(), Character = replay.Character.ToString(), Autoplay = replay.Autoplay };
        }
        if (!DataFolder.Resolve(options.DataDir, out var dataDir, out var logDir, out var problem))
        {
            Console.Error.WriteLine("bitewater: " + problem);
            return 1;
        }
        if (problem is not null) Console.Error.WriteLine("bitewater: " + problem);
        foreach (var (flag, target) in (ReadOnlySpan<(string, string?)>)[("--record", options.Record), ("--screenshot", options.Screenshot)])
            if (target is not null && DataFolder.OwnFileError(flag, target, dataDir, logDir) is { } own)
            {
                Console.Error.WriteLine("bitewater: " + own);
                return CommandLine.UsageError;
            }

        var console = new ConsoleLogSink();
        Log.AddSink(console);
        FileLogSink? file = null;
        try
        {
            file = new FileLogSink(Path.Combine(logDir, Config.ProductName + ".log"), product: Config.ProductName);
            Log.AddSink(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the terminal too: the player may never look at standard output
            Log.Warning("Launcher > no log file: " + e.Message);
            Console.Error.WriteLine($"bitewater: no log file ({e.Message}); the game runs without one");
        }

        if (!Launch(options, out var launch)) return CommandLine.UsageError;
        // the first scene takes these at once: made on other cores while the host opens, they cost its thread nothing;
        // the places' sounds after them, as the maps ask for those only when one is loaded
        SoundBank.RenderInBackground(SoundBank.StartupSounds);
        // the hunter's own sounds, taken as the mission starts
        if (launch.Character == GameManager.PlayerType.Crocodile) SoundBank.RenderInBackground(CrocodileSounds.BankSounds);
        (launch.Character == GameManager.PlayerType.Crocodile ? VoiceBank.Crocodile : VoiceBank.Alien).RenderInBackground();
        AmbientBank.RenderInBackground();
        if (replay is not null) launch = RunRecorder.LaunchFor(replay, launch);
        try
        {
            // a replay starts from the preferences it recorded and leaves the player's own alone
            var data = replay is null ? dataDir : null;
            return options.Headless ? RunHeadless(options, launch, data, replay) : RunWindow(options, launch, data, replay);
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine("bitewater: " + e.Message);
            return 1;
        }
        finally
        {
            Log.RemoveSink(console);
            if (file is not null) { Log.RemoveSink(file); file.Dispose(); }
        }
    }

    static int WriteIcon(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            Console.Error.WriteLine("bitewater: --write-icon needs a file name");
            return CommandLine.UsageError;
        }
        try
        {
            if (NamedFile.IsSpecial(path)) throw new IOException("it is not a regular file");
            PngEncoder.Save(UiArt.AppIcon(256), path);
            Console.Out.WriteLine(Path.GetFullPath(path));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Console.Error.WriteLine($"bitewater: could not write the icon to '{path}': {e.Message}");
            return 1;
        }
    }

    /// <summary>What the game is asked for this launch; false (after saying why) for a mission name it does not know.</summary>
    static bool Launch(LaunchOptions options, out GameLaunch launch)
    {
        launch = GameLaunch.Default;
        var mission = GameManager.MapType.None;
        if (options.Mission is not null && !LaunchSettings.TryParseMission(options.Mission, out mission, out var error))
        {
            Console.Error.WriteLine("bitewater: " + error);
            return false;
        }
        launch = new GameLaunch
        {
            DebugOverlay = options.Debug,
            ShowScreen = options.Show,
            KeepWindow = options.Screenshot is not null || options.Fullscreen || options.Width != 1280 || options.Height != 720,
            Quality = RenderQuality.TryParse(options.Quality, out var quality) ? QualityProfile.For(quality) : null,
            ConfigUrl = options.ConfigUrl,
            Mission = mission,
            // the command line checked the name already
            Character = LaunchSettings.TryParseCharacter(options.Character, out var who, out _) ? who : GameManager.PlayerType.Crocodile,
            Autoplay = options.Autoplay,
            Language = options.Language,
            SystemLanguage = Loc.SystemLanguage(),
            // merging the still scenery into few meshes only saves draw calls: without a window nothing is drawn
            Batching = !options.Headless,
        };
        return true;
    }

    static GameHost OpenHost(LaunchOptions options, GameLaunch launch, string? dataDir, IFramePresenter? window)
    {
        var host = DataFolder.OpenHost(new GameHostOptions { ProductName = Config.ProductName, Seed = options.Seed, DataDirectory = dataDir, Presenter = window, Services = [launch] });
        if (launch.Quality is { } quality) RenderQuality.Set(quality);
        return host;
    }

    static int RunHeadless(LaunchOptions options, GameLaunch launch, string? dataDir, RunRecording? replay)
    {
        using var host = OpenHost(options, launch, dataDir, null);
        using var signals = new QuitSignals(host);
        StandardSystems.AddHeadless(host);
        // nobody reads the sounds of a headless run: keeping them would grow a long soak's heap
        if (host.GetSystem<RecordingAudio>() is { } audio) audio.MaxKept = 0;
        var recorder = Recorder(host, options, replay);
        if (recorder is null && options.Record is not null) return 1;
        var stats = FrameStats(host, options);
        if (Boot(host, options, launch) is int booted and not 0) return booted;
        if (replay is not null) PlayBack(host, recorder!);
        else host.Run(options.Frames);
        Log.Info($"Launcher > ran {host.Time.FrameCount} frames headless" + signals.Describe());
        int exit = Saved(host, Conclude(recorder, replay, options));
        return stats is null || stats.Write() ? exit : Math.Max(exit, 1);
    }

    /// <summary>
    /// The run's last state on disk, or said on stderr: a run whose progress could not be kept (a full disk)
    /// does not end as if all were well.
    /// </summary>
    static int Saved(GameHost host, int exit)
    {
        var prefs = host.Preferences;
        prefs.SaveIfChanged();
        if (!prefs.SavesToDisk || prefs.Flush()) return exit;
        Console.Error.WriteLine($"bitewater: the last state of this run could not be saved ({prefs.LastSaveError}); {prefs.FilePath} holds the last save that worked");
        return exit == 0 ? 1 : exit;
    }

    /// <summary>The recorder a --record or --replay run needs; null (after saying why) when the recording can't be written.</summary>
    static RunRecorder? Recorder(GameHost host, LaunchOptions options, RunRecording? replay)
    {
        if (replay is not null) return RunRecorder.Replay(host, replay);
        // every run is kept in the replays folder; --record names a file for the first one as well
        var library = ReplayLibrary.For(host, AppVersion.Full);
        var path = options.Record;
        if (path is null && library is null) return null;
        try { return RunRecorder.Record(host, path, AppVersion.Full, library); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"bitewater: can't write the recording {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Steps the recorded frames with their recorded times, until they run out or the game is closed.</summary>
    static void PlayBack(GameHost host, RunRecorder recorder)
    {
        // the boot into the mission, then the run's own frames
        while (!recorder.Started && host.Time.FrameCount < RunRecorder.MaxBootFrames)
        {
            if (host.QuitRequested || (host.Presenter?.CloseRequested ?? false)) return;
            host.Step(RunRecorder.BootFrameTime);
        }
        for (int i = 0; recorder.Started && !recorder.ReplayDone; i++)
        {
            if (host.QuitRequested || (host.Presenter?.CloseRequested ?? false)) break;
            host.Step(recorder.FrameTime(i));
        }
    }

    /// <summary>Finishes a recording, or holds a replay against its recording: 1 when it parted from it.</summary>
    static int Conclude(RunRecorder? recorder, RunRecording? replay, LaunchOptions options)
    {
        if (recorder is null) return 0;
        if (replay is null)
        {
            recorder.Finish();
            if (recorder.RecordingFailed)
            {
                Console.Error.WriteLine(options.Record is { } named
                    ? $"bitewater: the recording {named} could not be written whole (see the log)"
                    : "bitewater: the replay of this run could not be written whole (see the log)");
                return 1;
            }
            if (options.Record is not null) Log.Info($"Recorder > recorded {options.Record}: {recorder.Seen.Describe()}");
            return 0;
        }
        if (!recorder.ReplayDone)
        {
            Log.Info($"Replay > stopped before the end of {options.Replay}");
            return 0;
        }
        if ((recorder.Drift ?? replay.FirstDifference(recorder.Seen)) is { } difference)
        {
            Log.Error($"Replay > the run differs from its recording at {difference}");
            return 1;
        }
        Log.Info($"Replay > the run matched its recording: {recorder.Seen.Describe()}");
        return 0;
    }

    static int RunWindow(LaunchOptions options, GameLaunch launch, string? dataDir, RunRecording? replay)
    {
        // painted while the window opens
        var icon = UiArt.AppIcon(64);
        icon.PaintInBackground();
        UiArt.PaintTitleArtInBackground();
        var window = RaylibWindow.Open(new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            Title = "Bitewater " + AppVersion.Short,
            ClassName = Config.ProductName,
            Icon = icon,
            // a screenshot run should not wait on the display's refresh
            VSync = options.Screenshot is null,
            // fixed when the window opens
            Msaa = (launch.Quality ?? QualityProfile.For(RenderQuality.DefaultLevel)).Msaa,
        }, out var error);
        if (window is null)
        {
            Console.Error.WriteLine("bitewater: " + error);
            return 1;
        }
        using var host = OpenHost(options, launch, dataDir, window);
        using var signals = new QuitSignals(host);
        window.DisplayLost = () =>
        {
            Log.Info($"Launcher > closed after {host.Time.FrameCount} frames: the display went away");
            var saved = Saved(host, 0) == 0;
            Console.Error.WriteLine(saved ? "bitewater: the display went away; the game saved and closed" : "bitewater: the display went away");
        };
        StandardSystems.AddWindow(host, window);
        // every character of every language's texts, so a change of language needs no new font
        if (host.GetSystem<UiSystem>()?.Painter is RaylibUiPainter painter) painter.Codepoints = Loc.Codepoints();
        var recorder = Recorder(host, options, replay);
        if (recorder is null && options.Record is not null) return 1;
        if (Boot(host, options, launch) is int booted and not 0) return booted;
        if (replay is not null)
        {
            PlayBack(host, recorder!);
            return Saved(host, Conclude(recorder, replay, options));
        }
        if (options.Screenshot is not null)
        {
            host.Run(Math.Max(0, options.Frames - 1), options.FrameTime);
            window.RequestScreenshot(options.Screenshot);
            host.Run(1, options.FrameTime);
            int recorded = Conclude(recorder, null, options);
            if (window.LastScreenshot is null)
            {
                Console.Error.WriteLine($"bitewater: could not write the screenshot {options.Screenshot}: {window.LastScreenshotError ?? "no frame was drawn"}");
                return Saved(host, 1);
            }
            return Saved(host, recorded);
        }
        var stats = FrameStats(host, options);
        int frames = options.Frames > 0 ? options.Frames : -1;
        for (int n = 0; frames < 0 || n < frames; n++)
        {
            if (host.QuitRequested || window.CloseRequested) break;
            host.Run(1, options.FrameTime);
            // a screen asked to watch a kept run: it plays between two frames of the game
            if (ReplayTheatre.Take(host) is { } watch) Theatre.Watch(host, window, watch, dataDir);
        }
        Log.Info($"Launcher > closed after {host.Time.FrameCount} frames" + signals.Describe());
        int exit = Saved(host, Conclude(recorder, null, options));
        return stats is null || stats.Write() ? exit : Math.Max(exit, 1);
    }

    static FrameStatsFile? FrameStats(GameHost host, LaunchOptions options) =>
        options.FrameStats is { } path ? host.AddSystem(new FrameStatsFile(path, options.Frames)) : null;

    /// <summary>Starts the first scene; 0, or the usage error when the command line named a scene there is not.</summary>
    static int Boot(GameHost host, LaunchOptions options, GameLaunch launch)
    {
        GameScenes.AddTo(host);
        if (launch.Mission != GameManager.MapType.None) LaunchSettings.Install(host);
        if (options.Scene is null)
        {
            host.Start(0);
            return 0;
        }
        if (host.Scenes.IndexOf(options.Scene) < 0)
        {
            var names = string.Join(", ", host.Scenes.BuildList.Select(s => s.Name));
            Console.Error.WriteLine($"bitewater: --scene: no scene named '{CommandLine.Clipped(options.Scene)}' (scenes: {names})");
            return CommandLine.UsageError;
        }
        host.Start(options.Scene);
        return 0;
    }
}
