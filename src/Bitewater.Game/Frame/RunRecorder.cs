using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Records runs or plays one back. A run begins when a map scene is built: the recorder draws the run's
/// seed, reseeds the host and starts its clock again, so a run plays the same whether it came first in a
/// fresh game or after an hour in the menus; a replay boots into the mission and does the same at the same
/// moment. It runs after every behaviour's FixedUpdate and before the physics step: recording, it keeps
/// what the input sources (or the bot) left in <see cref="VirtualInput"/>; replaying, it puts the recorded
/// input there instead, and each frame runs at the time scale it was recorded at (pauses, ads and all).
/// Either way it notes the hits, the start press and the result, so a replay can be held against its recording.
/// </summary>
public sealed class RunRecorder : EngineSystem
{
    readonly RunRecording? playing;
    readonly string? firstRunPath;
    readonly ReplayLibrary? library;
    readonly string build;
    RunRecordingWriter? writer;
    GameManager? game;
    GameState? state;
    bool characterNoted, pointsNoted, firstRunDone;
    int firstFrame = -1, frame = -1, stepInFrame;
    bool drifted;

    /// <summary>Why the replay stopped following its recording (more physics steps in a frame than recorded); null while it follows.</summary>
    public string? Drift { get; private set; }

    /// <summary>What this run did (hits, start press, result), as it happened; frames count from the run's start.</summary>
    public RunRecording Seen { get; private set; }

    public bool Replaying => playing is not null;

    /// <summary>The recorded run has begun (its map is built); before that a replay boots at the usual frame time.</summary>
    public bool Started => firstFrame >= 0;

    /// <summary>The frame of the run now (0 is its first), -1 before it began.</summary>
    public int Frame => Started ? frame : -1;

    /// <summary>The replay has played every recorded frame.</summary>
    public bool ReplayDone => playing is not null && Started && frame + 1 >= playing.Frames.Count;

    /// <summary>A run recorded into the library was filed there (its file name), once it ended.</summary>
    public event Action<string, RunRecording>? onRunFiled;

    // just before the physics step (which is at 100), after the behaviours' FixedUpdate
    public override int Order => 99;

    RunRecorder(RunRecording? playing, string? firstRunPath, ReplayLibrary? library, string build)
    {
        this.playing = playing;
        this.firstRunPath = firstRunPath;
        this.library = library;
        this.build = build;
        Seen = new RunRecording { Mission = playing?.Mission ?? GameManager.MapType.None, Seed = playing?.Seed ?? 0 };
    }

    /// <summary>
    /// Records this host's runs: the first into <paramref name="path"/> (when given), every one into the
    /// <paramref name="library"/> (when given).
    /// </summary>
    public static RunRecorder Record(GameHost host, string? path, string build, ReplayLibrary? library = null)
    {
        // a recording that can't be written says so now, not when the run begins
        if (path is not null)
        {
            if (NamedFile.IsSpecial(path)) throw new IOException("it is not a regular file");
            using (new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { }
        }
        var recorder = new RunRecorder(null, path, library, build);
        host.AddSystem(recorder);
        return recorder;
    }

    /// <summary>Plays <paramref name="recording"/> on this host: its preferences are loaded now (and again when its run begins), its input each physics step.</summary>
    public static RunRecorder Replay(GameHost host, RunRecording recording)
    {
        LoadPreferences(host, recording);
        var recorder = new RunRecorder(recording, null, null, recording.Build);
        host.AddSystem(recorder);
        return recorder;
    }

    /// <summary>The launch a replay of <paramref name="recording"/> boots with: straight into its mission, with its character and bots.</summary>
    public static GameLaunch LaunchFor(RunRecording recording, GameLaunch? launch = null) => (launch ?? GameLaunch.Default) with
    {
        Mission = recording.Mission,
        Character = recording.Character,
        Autoplay = recording.Autoplay,
        FollowPointer = (recording.Drivers & RunRecording.Driver.FollowPointer) != 0,
        BlindPointerBot = (recording.Drivers & RunRecording.Driver.BlindPointer) != 0,
        // the player's window stays as it is; no screen of the menu opens, no ads load
        KeepWindow = true,
        ShowScreen = null,
        ConfigUrl = null,
        Replay = true,
    };

    static void LoadPreferences(GameHost host, RunRecording recording)
    {
        var store = host.Preferences;
        store.DeleteAll();
        foreach (var p in recording.Preferences)
        {
            if (p.Number is { } n) store.SetInt(p.Key, n);
            else store.SetString(p.Key, p.Text ?? "");
        }
    }

    /// <summary>The frame time of a replay's boot into its mission (the run's own frames have theirs).</summary>
    public const float BootFrameTime = 1f / 60f;
    /// <summary>A replay whose mission never loads gives up after this many frames.</summary>
    public const int MaxBootFrames = 600;

    /// <summary>The time of a recorded frame (0 is the run's first).</summary>
    public float FrameTime(int index) => playing!.Frames[index].Time;

    protected override void Attached() => Host.Scenes.SceneBuilding += HandleSceneBuilding;

    void HandleSceneBuilding(int index)
    {
        bool map = index >= 0 && index < Host.Scenes.BuildList.Count && Host.Scenes.BuildList[index] is MapScene;
        if (playing is not null)
        {
            // a replay is one run: its mission's first map load begins it
            if (!map || Started) return;
            LoadPreferences(Host, playing);
            PlayerPrefsExt.LoadPrefs();
            Begin(playing.Seed);
            Host.Time.TimeScale = playing.Frames.Count > 0 ? playing.Frames[0].Scale : 1f;
            return;
        }
        EndRun();
        if (!map) return;
        if (firstRunPath is null && library is null) return;
        int seed = NewRunSeed(Host);
        var header = new RunRecording
        {
            Build = build,
            Mission = GameRoot.instance.IsAlive() ? GameRoot.Game.selectedMapType : LaunchSettings.Current.Mission,
            Seed = seed,
            Drivers = Drivers(LaunchSettings.Current),
            StartedUtc = DateTime.UtcNow,
        };
        var store = Host.Preferences;
        foreach (var key in store.Keys.Order(StringComparer.Ordinal))
            header.Preferences.Add(store.TryGetString(key, out var text) ? new(key, null, text) : new(key, store.GetInt(key), null));
        string? path = !firstRunDone && firstRunPath is not null ? firstRunPath : library?.NewRecordingPath();
        firstRunDone = true;
        if (path is null) return;
        try { writer = new RunRecordingWriter(path, header); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Recorder > can't record this run into {path}: {e.Message}");
            writer = null;
        }
        Seen = new RunRecording { Build = build, Mission = header.Mission, Seed = seed, Drivers = header.Drivers, StartedUtc = header.StartedUtc };
        Begin(seed);
    }

    static RunRecording.Driver Drivers(GameLaunch launch) =>
        (launch.Autoplay ? RunRecording.Driver.Autoplay : 0)
        | (launch.FollowPointer ? RunRecording.Driver.FollowPointer : 0)
        | (launch.BlindPointerBot ? RunRecording.Driver.BlindPointer : 0);

    /// <summary>A fresh seed for a run, from the session's own random numbers.</summary>
    public static int NewRunSeed(GameHost host) => (int)(host.Random.NextUInt() & 0x7FFFFFFF);

    /// <summary>
    /// What makes a run the same in a fresh game as after an hour of others: no copies parked by earlier
    /// runs (a fresh game makes new ones), idle input, the run's own random numbers and a clock from 0.
    /// </summary>
    public static void StartRun(GameHost host, int seed)
    {
        GamePool.Current?.Clear();
        VirtualInput.instance.Clear();
        host.Random.Reseed(seed);
        host.RestartClock();
    }

    /// <summary>The run begins with the next frame: the same random numbers and clock as any run of this seed.</summary>
    void Begin(int seed)
    {
        StartRun(Host, seed);
        firstFrame = Host.Time.FrameCount + 1;
        LastFiled = null;
        frame = -1;
        characterNoted = pointsNoted = false;
        if (playing is null) Seen.Hits.Clear();
    }

    /// <summary>The run ended (its map was left, or the game closed): the recording is finished and, for the library, filed.</summary>
    void EndRun()
    {
        if (writer is null) return;
        LastFiled = null;
        var w = writer;
        writer = null;
        NotePoints(w);
        w.Finish();
        RecordingFailed |= w.Failed;
        if (library is null || w.Failed) return;
        // a run that never got going (left at its briefing) is not worth keeping
        if (Seen.StartFrame < 0 && !characterNoted)
        {
            library.Discard(w.Path);
            return;
        }
        // the file the command line named stays where it is: the library keeps a copy
        string kept = w.Path;
        if (kept == firstRunPath)
        {
            if (library.NewRecordingPath() is not { } copy) return;
            try { System.IO.File.Copy(kept, copy); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Recorder > can't keep a copy of {kept}: {e.Message}");
                return;
            }
            kept = copy;
        }
        var filed = LastFiled = library.File(kept, Seen);
        if (filed is null) return;
        // the leaderboard's entry for this run points at its replay
        if (Seen.Outcome is not null && GameRoot.instance.IsAlive() && GameRoot.Game.lastRun is { } onBoard && GameRoot.Game.selectedMapType == Seen.Mission)
            LocalLeaderboard.LinkReplay(Seen.Mission, onBoard, filed);
        onRunFiled?.Invoke(filed, Seen);
    }

    /// <summary>The file name (in the library) of the run that ended last, once filed; null while a run goes on or when it was not kept.</summary>
    public string? LastFiled { get; private set; }

    /// <summary>The library this recorder keeps runs in; null when it keeps none.</summary>
    public ReplayLibrary? Library => library;

    void NotePoints(RunRecordingWriter w)
    {
        if (pointsNoted || !game.IsAlive()) return;
        pointsNoted = true;
        Seen.Points = game.runPoints;
        w.Summary(game.runPoints);
    }

    protected override void BeginFrame()
    {
        if (!Started) return;
        frame = Host.Time.FrameCount - firstFrame;
        stepInFrame = 0;
        writer?.Frame(Host.Time.UnscaledDeltaTime, Host.Time.TimeScale);
    }

    // the game's root and play state only change with a scene: they are looked up then, not every frame
    protected override void SceneLoaded(Scene scene) => Watch();

    protected override void FixedStep(float dt)
    {
        if (!Started) return;
        var input = VirtualInput.instance;
        if (writer is not null)
        {
            writer.Step(new RunRecording.Step(input.axisData[(int)VirtualInput.Axis.Horizontal], input.axisData[(int)VirtualInput.Axis.Vertical],
                input.buttonData[(int)VirtualInput.Button.Fire], input.buttonData[(int)VirtualInput.Button.Jump]));
            return;
        }
        if (playing is null || drifted) return;
        if (frame >= playing.Frames.Count || stepInFrame >= playing.Frames[frame].Steps)
        {
            Parted($"frame {frame} takes more physics steps than were recorded");
            return;
        }
        var s = playing.Steps[playing.Frames[frame].FirstStep + stepInFrame++];
        VirtualInput.SetAxis(VirtualInput.Axis.Horizontal, s.Horizontal);
        VirtualInput.SetAxis(VirtualInput.Axis.Vertical, s.Vertical);
        VirtualInput.SetButton(VirtualInput.Button.Fire, s.Fire);
        VirtualInput.SetButton(VirtualInput.Button.Jump, s.Jump);
    }

    protected override void AfterUpdate()
    {
        if (!Started) return;
        // a player's START at the briefing; a recorded bot presses it again by itself
        if (playing is { Autoplay: false } && playing.StartFrame == frame && GameState.instance.IsAlive() && Seen.StartFrame < 0)
            GameState.instance.OnMissionStart();
    }

    protected override void EndFrame()
    {
        if (!Started) return;
        if (!characterNoted && game.IsAlive() && game.gameStarted)
        {
            characterNoted = true;
            Seen.Character = game.selectedPlayerType;
            writer?.Character(game.selectedPlayerType);
        }
        // a run is over at its result: the popup that follows is not part of it
        if (writer is not null && Seen.Outcome is not null) EndRun();
        // the next frame runs at the scale it was recorded at
        if (playing is not null && !drifted && frame + 1 < playing.Frames.Count) Host.Time.TimeScale = playing.Frames[frame + 1].Scale;
    }

    /// <summary>Follows the game's events across scene loads.</summary>
    void Watch()
    {
        var g = GameRoot.instance.IsAlive() ? GameRoot.instance.game : null;
        if (g != game)
        {
            if (game.IsAlive())
            {
                game.onHitScoringObject -= HandleonHitScoringObject;
                game.onGameEnd -= HandleonGameEnd;
            }
            game = g.IsAlive() ? g : null;
            if (game is not null)
            {
                game.onHitScoringObject += HandleonHitScoringObject;
                game.onGameEnd += HandleonGameEnd;
            }
        }
        var st = GameState.instance.IsAlive() ? GameState.instance : null;
        if (st != state)
        {
            if (state.IsAlive()) state.onMissionStartPressed -= HandleonMissionStartPressed;
            state = st;
            if (state is not null) state.onMissionStartPressed += HandleonMissionStartPressed;
        }
    }

    void HandleonHitScoringObject(ScoringObject objectRef, int score)
    {
        if (!Started) return;
        var hit = new RunRecording.Hit(frame, objectRef.objectType);
        Seen.Hits.Add(hit);
        writer?.Hit(hit);
    }

    void HandleonGameEnd(int finalScore, GameManager.EndGameType endGameType)
    {
        if (!Started || Seen.Outcome is not null) return;
        var result = new RunRecording.Result(frame, finalScore, endGameType);
        Seen.Outcome = result;
        writer?.Outcome(result);
        if (writer is not null) NotePoints(writer);
        else if (game.IsAlive()) Seen.Points = game.runPoints;
    }

    void HandleonMissionStartPressed()
    {
        if (!Started || Seen.StartFrame >= 0) return;
        Seen.StartFrame = frame;
        writer?.Start(frame);
    }

    void Parted(string what)
    {
        drifted = true;
        Drift = what;
        Log.Error("Replay > the run left its recording: " + what);
    }

    /// <summary>Ends the run being recorded: the trailer is written and the file is whole (and filed).</summary>
    public void Finish() => EndRun();

    /// <summary>A write of the recording failed (it was logged): the file reads as cut short.</summary>
    public bool RecordingFailed { get; private set; }

    protected override void Shutdown()
    {
        EndRun();
        Host.Scenes.SceneBuilding -= HandleSceneBuilding;
        if (game.IsAlive())
        {
            game.onHitScoringObject -= HandleonHitScoringObject;
            game.onGameEnd -= HandleonGameEnd;
        }
        if (state.IsAlive()) state.onMissionStartPressed -= HandleonMissionStartPressed;
    }
}
