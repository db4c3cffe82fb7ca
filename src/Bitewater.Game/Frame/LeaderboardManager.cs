using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>Local best scores per character and mission.</summary>
public sealed class LeaderboardManager : Behaviour
{
}
