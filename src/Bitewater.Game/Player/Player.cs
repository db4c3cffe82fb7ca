using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>The player of a run. Only the health that the rules of a run read lives here so far.</summary>
public class Player : Behaviour
{
    /// <summary>Current health; the run ends when it reaches 0.</summary>
    public int health { get; set; }
}
