namespace Bitewater.Game;

public enum TaskType
{
    Kill = 0,
    Find = 1,
    /// <summary>A task that wins its mission on its own once complete.</summary>
    POD = 2,
}
