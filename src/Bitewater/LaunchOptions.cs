namespace Bitewater;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    /// <summary>Frames to run before exiting; 0 runs until the window closes (a headless run needs a count).</summary>
    public int Frames { get; init; }
    public int Seed { get; init; }
    /// <summary>Seconds of game time per frame in a window, whatever the clock says; 0 follows the clock.</summary>
    public float FrameTime { get; init; }
    public string? DataDir { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string? Screenshot { get; init; }
    public string? Scene { get; init; }
    public bool Autoplay { get; init; }
    public string? Mission { get; init; }
    public string? Character { get; init; }
    public string? ConfigUrl { get; init; }
    public bool Debug { get; init; }
    /// <summary>A menu screen to open at start (see <c>--show</c>).</summary>
    public string? Show { get; init; }
    /// <summary>"low", "medium" or "high"; null keeps the stored setting.</summary>
    public string? Quality { get; init; }
    /// <summary>The language for this launch ("en", "de", "es"); null: the stored one.</summary>
    public string? Language { get; init; }
    /// <summary>Record the run to this file (needs a mission).</summary>
    public string? Record { get; init; }
    /// <summary>Play the run recorded in this file and check it ends as recorded.</summary>
    public string? Replay { get; init; }
    /// <summary>Write each frame's time to this file when the run ends (benchmarks).</summary>
    public string? FrameStats { get; init; }
    /// <summary>Write the icon PNG here and exit, without starting the game.</summary>
    public string? WriteIcon { get; init; }
}
