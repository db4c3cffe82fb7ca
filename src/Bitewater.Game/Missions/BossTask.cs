using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>Marks a boss mission's object; it has no behaviour of its own.</summary>
public class BossTask : Behaviour
{
}
