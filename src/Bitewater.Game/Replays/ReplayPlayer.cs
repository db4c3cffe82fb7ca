using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Plays a recorded run in a host of its own: play and pause, 0.25× to 4×, one frame on, a seek to any
/// moment, the follow camera or a free one, the run's HUD on or off. A seek back runs the run again from
/// its start without drawing (the run is its seed and its input, so this lands on the very same state);
/// a seek forward runs on from where it is. The host is made by <c>makeHost</c>: with a window in the game,
/// headless in tests. The player's save is never touched: the host keeps the recorded preferences in memory.
/// </summary>
public sealed class ReplayPlayer : IDisposable
{
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];
    /// <summary>At most this many recorded frames are played in one shown frame (4× at a slow frame rate).</summary>
    const int MaxFramesPerShownFrame = 24;
    const float FreeCameraSpeed = 12f, LookSpeed = 90f, MouseLook = 0.2f;

    readonly Func<RunRecording, GameHost> makeHost;
    readonly double[] startOf;
    int speedIndex = 2;
    float budget;
    bool freeCamera, hudVisible = true;
    Vector3 freePosition;
    float yaw, pitch;
    Camera? freeCameraComponent;

    public RunRecording Recording { get; }
    public GameHost Host { get; private set; } = null!;
    public RunRecorder Recorder { get; private set; } = null!;
    public ReplayOverlay? Overlay { get; private set; }

    /// <summary>The last frame played (0 is the run's first); -1 before the first.</summary>
    public int Frame => Recorder.Frame;
    public int FrameCount => Recording.Frames.Count;
    public bool AtEnd => Frame + 1 >= FrameCount;
    public bool Paused { get; set; }
    public float Speed => Speeds[speedIndex];
    public bool FreeCamera => freeCamera;
    public bool HudVisible => hudVisible;
    /// <summary>Esc or the pad's B asked to leave.</summary>
    public bool Finished { get; private set; }
    /// <summary>Seconds into the run at the last frame played.</summary>
    public double Time => Frame < 0 ? 0 : startOf[Frame] + Recording.Frames[Frame].Time;
    public double Length => startOf.Length == 0 ? 0 : startOf[^1] + Recording.Frames[^1].Time;
    /// <summary>How long the last seek took, in seconds of the machine's time.</summary>
    public double LastSeekSeconds { get; private set; }
    public Vector3 FreeCameraPosition => freePosition;

    public ReplayPlayer(RunRecording recording, Func<RunRecording, GameHost> makeHost)
    {
        Recording = recording;
        this.makeHost = makeHost;
        startOf = new double[recording.Frames.Count];
        double t = 0;
        for (int i = 0; i < startOf.Length; i++) { startOf[i] = t; t += recording.Frames[i].Time; }
        Boot();
    }

    /// <summary>A host without a window for a replay (tests, benchmarks, seeking from the command line).</summary>
    public static GameHost HeadlessHost(RunRecording recording)
    {
        var host = new GameHost(new GameHostOptions { Seed = recording.Seed, Services = [RunRecorder.LaunchFor(recording)] });
        StandardSystems.AddHeadless(host);
        if (host.GetSystem<RecordingAudio>() is { } audio) audio.MaxKept = 0;
        GameScenes.AddTo(host);
        return host;
    }

    /// <summary>A fresh host at the start of the run (its map built, no recorded frame played yet).</summary>
    void Boot()
    {
        Host = makeHost(Recording);
        Recorder = RunRecorder.Replay(Host, Recording);
        LaunchSettings.Install(Host);
        Host.DrawFrames = false;
        Host.Start(0);
        while (!Recorder.Started && Host.Time.FrameCount < RunRecorder.MaxBootFrames) Host.Step(RunRecorder.BootFrameTime);
        Host.DrawFrames = true;
        if (!Recorder.Started)
        {
            Log.Error("Replay > the recorded mission never loaded: " + Recording.Mission);
            Finished = true;
            return;
        }
        Overlay = ReplayOverlay.Build(this);
        var cam = new GameObject("ReplayFreeCamera");
        freeCameraComponent = cam.AddComponent<Camera>(c => c.FieldOfView = 60f);
        cam.SetActive(false);
        GameObject.Instantiate(cam);
        ApplyCamera();
        ApplyHud();
    }

    /// <summary>One shown frame: the keys and pad of this frame, then the run played on by the real time passed at the chosen speed.</summary>
    public void Update(float realDeltaTime, InputSnapshot now, InputSnapshot before)
    {
        Host.MakeCurrent();
        HandleInput(now, before, realDeltaTime);
        if (!Finished) Advance(realDeltaTime);
    }

    /// <summary>Plays on by <paramref name="realDeltaTime"/> × the speed (nothing while paused), then draws once.</summary>
    public void Advance(float realDeltaTime)
    {
        Host.MakeCurrent();
        if (!Paused && !AtEnd)
        {
            budget = MathF.Min(budget + MathF.Max(0f, realDeltaTime) * Speed, 1f);
            Host.DrawFrames = false;
            for (int n = 0; n < MaxFramesPerShownFrame && !AtEnd; n++)
            {
                float t = Recording.Frames[Frame + 1].Time;
                if (budget < t) break;
                budget -= t;
                Host.Step(t);
            }
            Host.DrawFrames = true;
            if (AtEnd) Paused = true;
        }
        Show();
    }

    /// <summary>One recorded frame on, and pauses there.</summary>
    public void StepFrame()
    {
        Paused = true;
        if (AtEnd) return;
        Host.MakeCurrent();
        Host.DrawFrames = false;
        Host.Step(Recording.Frames[Frame + 1].Time);
        Host.DrawFrames = true;
        Show();
    }

    /// <summary>To the frame <paramref name="target"/> (clamped to the run): on from here, or again from the start when it lies behind.</summary>
    public void Seek(int target)
    {
        target = Math.Clamp(target, 0, Math.Max(0, FrameCount - 1));
        if (target == Frame) return;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        if (target < Frame)
        {
            Host.Dispose();
            Boot();
            if (Finished) return;
        }
        Host.MakeCurrent();
        Host.DrawFrames = false;
        var audio = Host.GetSystem<AudioSystem>();
        float volume = audio?.MasterVolume ?? 1f;
        if (audio is not null) audio.MasterVolume = 0f;
        while (Frame < target) Host.Step(Recording.Frames[Frame + 1].Time);
        if (audio is not null) audio.MasterVolume = volume;
        Host.DrawFrames = true;
        budget = 0f;
        LastSeekSeconds = clock.Elapsed.TotalSeconds;
        Show();
    }

    /// <summary>To the moment <paramref name="seconds"/> into the run.</summary>
    public void SeekTime(double seconds)
    {
        int i = Array.BinarySearch(startOf, seconds);
        Seek(i >= 0 ? i : Math.Max(0, ~i - 1));
    }

    public void SeekFraction(float fraction) => SeekTime(Math.Clamp(fraction, 0f, 1f) * Length);

    public void TogglePause()
    {
        if (AtEnd) { Seek(0); Paused = false; return; }
        Paused = !Paused;
    }

    public void Faster() => speedIndex = Math.Min(speedIndex + 1, Speeds.Length - 1);
    public void Slower() => speedIndex = Math.Max(speedIndex - 1, 0);

    public void SetSpeed(float speed)
    {
        int i = Array.IndexOf(Speeds, speed);
        if (i >= 0) speedIndex = i;
    }

    public void ToggleCamera()
    {
        freeCamera = !freeCamera;
        if (freeCamera && Camera.Main is { } main)
        {
            // the free camera starts where the follow camera stands, looking the same way
            freePosition = main.Transform.Position;
            var f = main.Transform.Forward;
            yaw = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
            pitch = MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * 180f / MathF.PI;
        }
        ApplyCamera();
    }

    public void ToggleHud()
    {
        hudVisible = !hudVisible;
        ApplyHud();
    }

    void ApplyCamera()
    {
        if (freeCameraComponent is not { } cam) return;
        cam.GameObject.SetActive(freeCamera);
        if (Host.GetSystem<RaylibRenderer>() is { } renderer) renderer.CameraOverride = freeCamera ? cam : null;
        PlaceFreeCamera();
    }

    void PlaceFreeCamera()
    {
        if (freeCameraComponent is not { } cam) return;
        cam.Transform.SetPositionAndRotation(freePosition, MathUtil.Euler(-pitch, yaw, 0f));
        if (Camera.Main is { } main) cam.FieldOfView = main.FieldOfView;
    }

    /// <summary>Moves the free camera: <paramref name="move"/> in its own axes (x right, y up, z forward), <paramref name="look"/> in degrees (x yaw, y pitch).</summary>
    public void MoveFreeCamera(Vector3 move, Vector2 look)
    {
        if (!freeCamera) return;
        yaw += look.X;
        pitch = Math.Clamp(pitch + look.Y, -85f, 85f);
        var rotation = MathUtil.Euler(0f, yaw, 0f);
        freePosition += Vector3.Transform(new Vector3(move.X, 0f, move.Z), rotation) + new Vector3(0f, move.Y, 0f);
        PlaceFreeCamera();
    }

    void ApplyHud()
    {
        if (Host.GetSystem<UiSystem>() is not { } ui) return;
        foreach (var root in ui.Roots)
            if (root.IsAlive() && (Overlay is null || root != Overlay.Root)) root.Hidden = !hudVisible;
    }

    void Show()
    {
        ApplyHud();
        Overlay?.Refresh();
        Host.Redraw();
    }

    static bool Pressed(InputSnapshot now, InputSnapshot before, Key k) => now.Keys[(int)k] && !before.Keys[(int)k];
    static bool Pressed(InputSnapshot now, InputSnapshot before, GamepadButton b) => now.GamepadButtons[(int)b] && !before.GamepadButtons[(int)b];
    static bool Held(InputSnapshot now, Key k) => now.Keys[(int)k];

    /// <summary>The keys and the pad drive it all; the mouse looks round with the free camera and clicks on the timeline.</summary>
    public void HandleInput(InputSnapshot now, InputSnapshot before, float realDeltaTime)
    {
        if (Pressed(now, before, Key.Escape) || Pressed(now, before, GamepadButton.B)) { Finished = true; return; }
        if (Pressed(now, before, Key.Space) || Pressed(now, before, GamepadButton.A)) TogglePause();
        if (Pressed(now, before, Key.Period) || Pressed(now, before, GamepadButton.X)) StepFrame();
        if (Pressed(now, before, Key.Comma)) { Paused = true; Seek(Frame - 1); }
        if (Pressed(now, before, Key.RightBracket) || Pressed(now, before, Key.Equal) || Pressed(now, before, GamepadButton.RightBumper)) Faster();
        if (Pressed(now, before, Key.LeftBracket) || Pressed(now, before, Key.Minus) || Pressed(now, before, GamepadButton.LeftBumper)) Slower();
        if (Pressed(now, before, Key.Right) || Pressed(now, before, GamepadButton.DPadRight)) SeekTime(Time + 5);
        if (Pressed(now, before, Key.Left) || Pressed(now, before, GamepadButton.DPadLeft)) SeekTime(Time - 5);
        if (Pressed(now, before, Key.Up) || Pressed(now, before, GamepadButton.DPadUp)) SeekTime(Time + 30);
        if (Pressed(now, before, Key.Down) || Pressed(now, before, GamepadButton.DPadDown)) SeekTime(Time - 30);
        if (Pressed(now, before, Key.Home)) Seek(0);
        if (Pressed(now, before, Key.End)) Seek(FrameCount - 1);
        for (int d = 0; d <= 9; d++)
            if (Pressed(now, before, Key.Digit0 + d)) SeekFraction(d / 10f);
        if (Pressed(now, before, Key.C) || Pressed(now, before, GamepadButton.Y)) ToggleCamera();
        if (Pressed(now, before, Key.H) || Pressed(now, before, GamepadButton.Back)) ToggleHud();

        // a click on the timeline seeks there
        if (now.MouseButtons[0] && !before.MouseButtons[0] && Overlay?.TimelineFraction(now.MousePosition) is { } at) SeekFraction(at);

        if (!freeCamera) return;
        float speed = FreeCameraSpeed * (Held(now, Key.LeftShift) || Held(now, Key.RightShift) ? 3f : 1f) * realDeltaTime;
        var move = new Vector3(
            (Held(now, Key.D) ? 1 : 0) - (Held(now, Key.A) ? 1 : 0) + Axis(now, GamepadAxis.LeftX),
            (Held(now, Key.E) ? 1 : 0) - (Held(now, Key.Q) ? 1 : 0) + Axis(now, GamepadAxis.RightTrigger) - Axis(now, GamepadAxis.LeftTrigger),
            (Held(now, Key.W) ? 1 : 0) - (Held(now, Key.S) ? 1 : 0) + Axis(now, GamepadAxis.LeftY)) * speed;
        var look = new Vector2(Axis(now, GamepadAxis.RightX), Axis(now, GamepadAxis.RightY)) * LookSpeed * realDeltaTime;
        if (now.MouseButtons[1] || now.MouseButtons[0]) look += new Vector2(now.MousePosition.X - before.MousePosition.X, before.MousePosition.Y - now.MousePosition.Y) * MouseLook;
        if (move != Vector3.Zero || look != Vector2.Zero) MoveFreeCamera(move, look);
    }

    static float Axis(InputSnapshot s, GamepadAxis a)
    {
        if (!s.GamepadConnected) return 0f;
        float v = s.GamepadAxes[(int)a];
        return MathF.Abs(v) < 0.15f ? 0f : v;
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
