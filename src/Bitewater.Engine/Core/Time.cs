namespace Bitewater.Engine;

/// <summary>The clock of one host: game time (scaled), unscaled time and real time.</summary>
public sealed class TimeState
{
    public float GameTime { get; internal set; }
    public float FrameDelta { get; internal set; }
    public float UnscaledTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float FixedTime { get; internal set; }
    /// <summary>A longer frame (a hitch, a breakpoint) counts as this long.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public int MaxFixedStepsPerFrame { get; set; } = 8;
    public int FrameCount { get; internal set; }
    public double RealtimeSinceStartup { get; internal set; }
    /// <summary>Real seconds since the previous frame began: the clock's in a window, the frame time headless.</summary>
    public float RealDeltaTime { get; internal set; }
    public bool InFixedStep { get; internal set; }

    float timeScale = 1f;
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }
}

/// <summary>Static view of the running host's clock.</summary>
public static class Time
{
    static readonly TimeState idle = new();
    static TimeState State => GameHost.Current?.Time ?? idle;

    /// <summary>Game seconds since start-up; stands still while the time scale is 0.</summary>
    public static float GameTime => State.GameTime;
    /// <summary>Game seconds of this frame; inside a fixed step, the fixed step.</summary>
    public static float DeltaTime => State.InFixedStep ? State.FixedDeltaTime * (State.TimeScale > 0 ? 1 : 0) : State.FrameDelta;
    public static float UnscaledTime => State.UnscaledTime;
    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => State.FixedDeltaTime; set => State.FixedDeltaTime = value; }
    public static float FixedTime => State.FixedTime;
    public static float TimeScale { get => State.TimeScale; set => State.TimeScale = value; }
    public static int FrameCount => State.FrameCount;
    public static float RealtimeSinceStartup => (float)State.RealtimeSinceStartup;
    /// <summary>Real seconds the last frame took, whatever frame time the game was given.</summary>
    public static float RealDeltaTime => State.RealDeltaTime;
}
