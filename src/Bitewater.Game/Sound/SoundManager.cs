using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>Music and collision sounds for the whole run.</summary>
public sealed class SoundManager : Behaviour
{
}
