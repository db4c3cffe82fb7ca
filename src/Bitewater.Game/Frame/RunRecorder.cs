using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Records a run or plays one back. It runs after every behaviour's FixedUpdate and before the physics
/// step: recording, it keeps what the input sources (or the bot) left in <see cref="VirtualInput"/>;
/// replaying, it puts the recorded input there instead, which is what the player reads in the frame step.
/// Either way it notes the hits, the start press and the result, so a replay can be held against its recording.
/// </summary>
public sealed class RunRecorder : EngineSystem
{
    readonly RunRecordingWriter? writer;
    readonly RunRecording? playing;
    GameManager? game;
    GameState? state;
    bool characterNoted;
    int frame = -1, stepInFrame;
    bool drifted;

    /// <summary>Why the replay stopped following its recording (more physics steps in a frame than recorded); null while it follows.</summary>
    public string? Drift { get; private set; }

    /// <summary>What this run did (hits, start press, result), as it happened.</summary>
    public RunRecording Seen { get; }

    public bool Replaying => playing is not null;

    /// <summary>The replay has played every recorded frame.</summary>
    public bool ReplayDone => playing is not null && frame + 1 >= playing.Frames.Count;

    // just before the physics step (which is at 100), after the behaviours' FixedUpdate
    public override int Order => 99;

    RunRecorder(RunRecordingWriter? writer, RunRecording? playing, RunRecording seen)
    {
        this.writer = writer;
        this.playing = playing;
        Seen = seen;
    }

    /// <summary>Records this host's run into <paramref name="path"/>, starting from its preferences as they are now.</summary>
    public static RunRecorder Record(GameHost host, string path, string build, GameManager.MapType mission, bool autoplay)
    {
        var header = new RunRecording { Build = build, Mission = mission, Seed = host.Options.Seed, Autoplay = autoplay };
        var store = host.Preferences;
        foreach (var key in store.Keys.Order(StringComparer.Ordinal))
            header.Preferences.Add(store.TryGetString(key, out var text) ? new(key, null, text) : new(key, store.GetInt(key), null));
        var recorder = new RunRecorder(new RunRecordingWriter(path, header), null, new RunRecording { Mission = mission, Seed = header.Seed });
        host.AddSystem(recorder);
        return recorder;
    }

    /// <summary>Plays <paramref name="recording"/> on this host: its preferences are loaded now, its input each physics step.</summary>
    public static RunRecorder Replay(GameHost host, RunRecording recording)
    {
        var store = host.Preferences;
        store.DeleteAll();
        foreach (var p in recording.Preferences)
        {
            if (p.Number is { } n) store.SetInt(p.Key, n);
            else store.SetString(p.Key, p.Text ?? "");
        }
        var recorder = new RunRecorder(null, recording, new RunRecording { Mission = recording.Mission, Seed = recording.Seed });
        host.AddSystem(recorder);
        return recorder;
    }

    /// <summary>The time of each recorded frame, for the loop that plays them.</summary>
    public float FrameTime(int index) => playing!.Frames[index].Time;

    protected override void BeginFrame()
    {
        frame = Host.Time.FrameCount - 1;
        stepInFrame = 0;
        writer?.Frame(Host.Time.UnscaledDeltaTime);
        Watch();
    }

    protected override void FixedStep(float dt)
    {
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
        // a player's START at the briefing; a recorded bot presses it again by itself
        if (playing is { Autoplay: false } && playing.StartFrame == frame && GameState.instance.IsAlive() && Seen.StartFrame < 0)
            GameState.instance.OnMissionStart();
    }

    protected override void EndFrame()
    {
        Watch();
        if (!characterNoted && game.IsAlive() && game.gameStarted)
        {
            characterNoted = true;
            Seen.Character = game.selectedPlayerType;
            writer?.Character(game.selectedPlayerType);
        }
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
        var hit = new RunRecording.Hit(frame, objectRef.objectType);
        Seen.Hits.Add(hit);
        writer?.Hit(hit);
    }

    void HandleonGameEnd(int finalScore, GameManager.EndGameType endGameType)
    {
        if (Seen.Outcome is not null) return;
        var result = new RunRecording.Result(frame, finalScore, endGameType);
        Seen.Outcome = result;
        writer?.Outcome(result);
    }

    void HandleonMissionStartPressed()
    {
        if (Seen.StartFrame >= 0) return;
        Seen.StartFrame = frame;
        writer?.Start(frame);
    }

    void Parted(string what)
    {
        drifted = true;
        Drift = what;
        Log.Error("Replay > the run left its recording: " + what);
    }

    /// <summary>Ends a recording: the trailer is written and the file is whole.</summary>
    public void Finish() => writer?.Finish();

    /// <summary>A write of the recording failed (it was logged): the file reads as cut short.</summary>
    public bool RecordingFailed => writer is { Failed: true };

    protected override void Shutdown()
    {
        if (game.IsAlive())
        {
            game.onHitScoringObject -= HandleonHitScoringObject;
            game.onGameEnd -= HandleonGameEnd;
        }
        if (state.IsAlive()) state.onMissionStartPressed -= HandleonMissionStartPressed;
    }
}
