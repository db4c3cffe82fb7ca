namespace Bitewater.Engine;

/// <summary>What the game may change about its window at run time (settings screens); absent when headless.</summary>
public interface IWindowControl
{
    bool Fullscreen { get; set; }
    /// <summary>Client size in pixels; ignored while in full screen.</summary>
    void SetSize(int width, int height);
    bool VSync { get; set; }
    /// <summary>Most frames a second (0: as fast as it goes).</summary>
    int FrameCap { get; set; }
    /// <summary>The window has the keyboard focus.</summary>
    bool Focused { get; }
    /// <summary>The graphics driver's name for what draws the window (OpenGL's renderer string); "" when unknown.</summary>
    string RendererName { get; }
}
