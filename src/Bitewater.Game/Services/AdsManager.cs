using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>The game's ad policy: decides when an ad is asked for.</summary>
public sealed class AdsManager : Behaviour
{
}
