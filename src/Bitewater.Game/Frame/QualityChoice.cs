using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The graphics quality a launch starts at when the player has not chosen one: low on a software rasteriser
/// (the slowest machine the game is meant for, where only low holds 60 frames a second), high with a graphics
/// card. <see cref="QualityProbe"/> then steps a hardware choice down while the frame rate stays short.
/// </summary>
public static class QualityChoice
{
    /// <summary>Words in the renderer strings of drivers that draw on the CPU.</summary>
    static readonly string[] SoftwareMarks = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "lavapipe", "microsoft basic render", "gdi generic"];

    public static bool IsSoftware(string renderer)
    {
        foreach (var mark in SoftwareMarks)
            if (renderer.Contains(mark, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The level for a window drawn by <paramref name="renderer"/>, and why, as the log says it.</summary>
    public static (QualityLevel Level, string Why) ForRenderer(string renderer) =>
        string.IsNullOrWhiteSpace(renderer) ? (QualityLevel.Low, "renderer unknown")
        : IsSoftware(renderer) ? (QualityLevel.Low, "software renderer")
        : (QualityLevel.High, "hardware renderer");

    /// <summary>The log line of a choice: "Graphics > quality low (software renderer)".</summary>
    public static string Line(QualityLevel level, string why) => $"Graphics > quality {RenderQuality.Name(level)} ({why})";
}

/// <summary>
/// Watches the real frame rate for the first seconds of a launch whose quality was chosen for the player, and
/// steps the quality down a level while it stays below the target, until it holds or is low.
/// </summary>
public class QualityProbe : Behaviour
{
    /// <summary>Frames a second the choice must hold.</summary>
    public float targetFps = 60f;
    /// <summary>A level holds when the median frame keeps this share of the target (a 60 Hz v-sync measures just under 60).</summary>
    public float margin = 0.9f;
    /// <summary>Seconds skipped after a start or a change (loading, the first frames of a scene), then seconds measured.</summary>
    public float settleSeconds = 2f, measureSeconds = 4f;

    readonly List<float> frames = new();
    float settled;

    protected override void Update()
    {
        // the player chose a level in the settings meanwhile: theirs stands
        if (!GameSettings.qualityChosenForPlayer) { Enabled = false; return; }
        float dt = Time.RealDeltaTime;
        if (dt <= 0f) return;
        // a frame far longer than any measured one is a load or a stall, not the picture's cost
        if (dt > 0.5f) { settled = 0f; frames.Clear(); return; }
        if (settled < settleSeconds) { settled += dt; return; }
        frames.Add(dt);
        float total = 0f;
        foreach (var f in frames) total += f;
        if (total < measureSeconds) return;

        frames.Sort();
        float fps = 1f / frames[frames.Count / 2];
        var level = RenderQuality.Level;
        frames.Clear();
        settled = 0f;
        if (fps >= targetFps * margin || level == QualityLevel.Low)
        {
            Enabled = false;
            return;
        }
        StepDown(level, fps);
    }

    void StepDown(QualityLevel level, float fps)
    {
        var lower = (QualityLevel)((int)level - 1);
        Log.Info(QualityChoice.Line(lower, $"{RenderQuality.Name(level)} ran at {fps:0} FPS, below {targetFps:0}"));
        GameSettings.UseQuality(lower);
        if (lower == QualityLevel.Low) Enabled = false;
    }
}
