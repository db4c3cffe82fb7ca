using Bitewater.Engine;

namespace Bitewater.Game.Tests.Characters;

static class MissionBoot
{
    /// <summary>Boots the game straight into a mission, as --mission and --character do, and lets it start.</summary>
    public static void Start(GameTestHost game, GameManager.MapType mission, GameManager.PlayerType character = GameManager.PlayerType.Crocodile)
    {
        game.AllowLog(LogLevel.Warning, "Leaderboard > ApplyAchievement not implemented", "a run may complete an achievement");
        // the host has not started: its launch options still take the mission
        var launch = game.Host.Services.Find<GameLaunch>() ?? GameLaunch.Default;
        game.Host.Services.Set(launch with { Mission = mission, Character = character });
        LaunchSettings.Install(game.Host);
        game.Host.Start(0);
        game.Step(8);
        // a mission held at its briefing (free play, the boss hunt) starts as the player's START does
        if (GameRoot.Game.controlsLocked && GameState.instance is { missionListUI: { } list } state && list.GameObject.ActiveInHierarchy)
        {
            state.OnMissionStart();
            game.Step(1);
        }
    }
}
