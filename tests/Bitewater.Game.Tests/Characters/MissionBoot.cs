using Bitewater.Engine;

namespace Bitewater.Game.Tests.Characters;

static class MissionBoot
{
    /// <summary>Boots the game straight into a mission, as --mission and --character do, and lets it start.</summary>
    public static void Start(GameTestHost game, GameManager.MapType mission, GameManager.PlayerType character = GameManager.PlayerType.Crocodile)
    {
        game.AllowLog(LogLevel.Warning, "Leaderboard > ApplyAchievement not implemented", "a run may complete an achievement");
        LaunchSettings.Mission = mission;
        LaunchSettings.Character = character;
        try
        {
            LaunchSettings.Install(game.Host);
            game.Host.Start(0);
            game.Step(8);
        }
        finally
        {
            LaunchSettings.Mission = GameManager.MapType.None;
            LaunchSettings.Character = GameManager.PlayerType.Crocodile;
        }
    }
}
