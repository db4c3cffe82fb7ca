using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Best scores per character and per character and map, read from the preferences. The platform
/// leaderboard and achievement services are not available here: their entry points only say so.
/// </summary>
public sealed class LeaderboardManager : Behaviour
{
    public bool resetScoresOnLaunch;
    public PlayerHighscoreBinding?[] highscoreBinding = Array.Empty<PlayerHighscoreBinding?>();

    /// <summary>The stored best score of the first binding of this character; 0 (and nothing stored) without one.</summary>
    public int GetBestCharacterScore(GameManager.PlayerType playerType)
    {
        var list = highscoreBinding ?? Array.Empty<PlayerHighscoreBinding?>();
        for (int i = 0; i < list.Length; i++)
        {
            var b = list[i];
            if (b is not null && b.playerType == playerType) return PlayerPrefsExt.GetInt(b.linkedPrefKey, 0);
        }
        return 0;
    }

    /// <summary>The first per-map binding for this map among all bindings of the character, in order.</summary>
    public int GetBestCharacterMapScore(GameManager.PlayerType playerType, GameManager.MapType mapType)
    {
        var list = highscoreBinding ?? Array.Empty<PlayerHighscoreBinding?>();
        for (int i = 0; i < list.Length; i++)
        {
            var b = list[i];
            if (b is null || b.playerType != playerType || b.missionScores is null) continue;
            foreach (var m in b.missionScores)
                if (m is not null && m.mapType == mapType) return PlayerPrefsExt.GetInt(m.prefKey, 0);
        }
        return 0;
    }

    /// <summary>
    /// Stores a run's points as the character's best score, and as its best on the map, where they beat
    /// what is stored (first bindings, as the reads use). Returns whether the character's best was beaten.
    /// </summary>
    public bool RecordRunScore(GameManager.PlayerType playerType, GameManager.MapType mapType, int points)
    {
        var list = highscoreBinding ?? Array.Empty<PlayerHighscoreBinding?>();
        bool characterDone = false, mapDone = false, beaten = false;
        foreach (var b in list)
        {
            if (b is null || b.playerType != playerType) continue;
            if (!characterDone)
            {
                characterDone = true;
                beaten = Beat(b.linkedPrefKey, points, "best score of " + playerType);
            }
            foreach (var m in b.missionScores ?? Array.Empty<MissionHighscoreBinding?>())
            {
                if (mapDone || m is null || m.mapType != mapType) continue;
                mapDone = true;
                Beat(m.prefKey, points, "best score of " + playerType + " on " + mapType);
            }
        }
        return beaten;
    }

    static bool Beat(PrefKeys key, int points, string what)
    {
        if (points <= PlayerPrefsExt.GetInt(key, 0)) return false;
        PlayerPrefsExt.SetInt(key, points);
        Log.Info("Leaderboard > new " + what + ": " + points);
        return true;
    }

    public static void ShowLeaderboardUI() => Log.Warning("Leaderboard > show leaderboard not implemented");

    public void ShowAchievementUI() => Log.Warning("Leaderboard > ShowAchievementUI not implemented");

    public void ApplyAchievement(string achievementId) => Log.Warning("Leaderboard > ApplyAchievement not implemented");
}

/// <summary>Where one character's best scores are stored.</summary>
public sealed class PlayerHighscoreBinding
{
    public GameManager.PlayerType playerType;
    public PrefKeys linkedPrefKey;
    public string leadeboardId_Free = "";
    public string leaderboardId_Pro = "";
    public MissionHighscoreBinding?[] missionScores = Array.Empty<MissionHighscoreBinding?>();

    /// <summary>The identifier of the edition this build is.</summary>
    public string leaderboardId => GameEdition.Pro ? leaderboardId_Pro : leadeboardId_Free;
}

/// <summary>Where one character's best score on one map is stored.</summary>
public sealed class MissionHighscoreBinding
{
    public GameManager.MapType mapType;
    public PrefKeys prefKey;
}
