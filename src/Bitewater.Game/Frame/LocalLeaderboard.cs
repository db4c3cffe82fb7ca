using System.Globalization;
using System.Text;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>One kept run of a mission on the local leaderboard.</summary>
public sealed record LeaderboardRun(int Score, int Hits, float Seconds, GameManager.PlayerType Character, DateTime DateUtc, GameManager.EndGameType Result)
{
    /// <summary>The file name (in the replays folder) of this run's recording; empty when it has none.</summary>
    public string Replay { get; init; } = "";
}

/// <summary>
/// The best runs of each mission, kept in the save as one text per mission ("Leaderboard.Map1_Day"):
/// one line per run, fields split by ';'. A line that can't be read is left out and the others stand.
/// </summary>
public static class LocalLeaderboard
{
    /// <summary>How many runs each mission keeps.</summary>
    public const int RunsPerMission = 5;
    public const string KeyPrefix = "Leaderboard.";

    public static string KeyOf(GameManager.MapType mission) => KeyPrefix + mission;

    /// <summary>The kept runs of a mission, best first.</summary>
    public static List<LeaderboardRun> Runs(GameManager.MapType mission)
    {
        var list = new List<LeaderboardRun>();
        var text = Prefs.GetString(KeyOf(mission), "");
        if (text.Length == 0) return list;
        int bad = 0;
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (TryParse(line, out var run)) list.Add(run);
            else bad++;
        }
        if (bad > 0) Log.Warning($"Leaderboard > {bad} kept run(s) of {mission} could not be read and are left out");
        list.Sort(Better);
        if (list.Count > RunsPerMission) list.RemoveRange(RunsPerMission, list.Count - RunsPerMission);
        return list;
    }

    /// <summary>
    /// Keeps the run when it is among the mission's best: the run as kept (its time to the hundredth, its
    /// date to the second) and its place (0 is the best); null when it is not among them.
    /// </summary>
    public static (LeaderboardRun Run, int Place)? Add(GameManager.MapType mission, LeaderboardRun run)
    {
        if (mission == GameManager.MapType.None) return null;
        var d = run.DateUtc.ToUniversalTime();
        run = run with
        {
            Seconds = MathF.Round(run.Seconds, 2),
            DateUtc = new DateTime(d.Year, d.Month, d.Day, d.Hour, d.Minute, d.Second, DateTimeKind.Utc),
            Replay = ReplayName(run.Replay),
        };
        var list = Runs(mission);
        list.Add(run);
        list.Sort(Better);
        int place = list.IndexOf(run);
        if (place >= RunsPerMission) return null;
        if (list.Count > RunsPerMission) list.RemoveRange(RunsPerMission, list.Count - RunsPerMission);
        Store(mission, list);
        return (run, place);
    }

    /// <summary>Names the replay of a kept run (once its recording is filed).</summary>
    public static void LinkReplay(GameManager.MapType mission, LeaderboardRun run, string replayFile)
    {
        var list = Runs(mission);
        int i = list.IndexOf(run);
        if (i < 0) return;
        list[i] = run with { Replay = replayFile };
        Store(mission, list);
    }

    static void Store(GameManager.MapType mission, List<LeaderboardRun> list)
    {
        var sb = new StringBuilder();
        foreach (var r in list) sb.Append(Format(r)).Append('\n');
        Prefs.SetString(KeyOf(mission), sb.ToString());
        Prefs.Save();
    }

    /// <summary>Higher score first; on a tie the shorter run, then the earlier one.</summary>
    static int Better(LeaderboardRun a, LeaderboardRun b)
    {
        int c = b.Score.CompareTo(a.Score);
        if (c != 0) return c;
        c = a.Seconds.CompareTo(b.Seconds);
        return c != 0 ? c : a.DateUtc.CompareTo(b.DateUtc);
    }

    static string Format(LeaderboardRun r) => string.Join(';',
        r.Score.ToString(CultureInfo.InvariantCulture),
        r.Hits.ToString(CultureInfo.InvariantCulture),
        r.Seconds.ToString("0.##", CultureInfo.InvariantCulture),
        r.Character.ToString(),
        r.DateUtc.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture),
        r.Result.ToString(),
        // a file name of the replays folder only: nothing else may be named here
        ReplayName(r.Replay));

    static string ReplayName(string name) =>
        name.Length > 0 && name.Length <= 128 && Path.GetFileName(name) == name && name.IndexOfAny([';', '\n', '\r']) < 0 ? name : "";

    static bool TryParse(string line, out LeaderboardRun run)
    {
        run = null!;
        var f = line.Split(';');
        if (f.Length < 6) return false;
        if (!int.TryParse(f[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int score) || score < 0) return false;
        if (!int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int hits) || hits < 0) return false;
        if (!float.TryParse(f[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) || !float.IsFinite(seconds) || seconds < 0f) return false;
        if (!Enum.TryParse(f[3], out GameManager.PlayerType who) || !Enum.IsDefined(who) || int.TryParse(f[3], out _)) return false;
        if (!DateTime.TryParseExact(f[4], "yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date)) return false;
        if (!Enum.TryParse(f[5], out GameManager.EndGameType result) || !Enum.IsDefined(result) || int.TryParse(f[5], out _)) return false;
        run = new LeaderboardRun(score, hits, seconds, who, date, result) { Replay = f.Length > 6 ? ReplayName(f[6]) : "" };
        return true;
    }
}
