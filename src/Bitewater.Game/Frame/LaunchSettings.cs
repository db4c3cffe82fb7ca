namespace Bitewater.Game;

/// <summary>What the command line asked of the game for this process (set once at launch).</summary>
public static class LaunchSettings
{
    /// <summary>Show the developer overlay from the start (F3 toggles it either way).</summary>
    public static bool DebugOverlay { get; set; }
}
