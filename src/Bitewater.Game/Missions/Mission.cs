using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// What the player picks before a run: one per map and time of day. A regular mission is won when its
/// tasks are done, or at once when a task marked POD is done. Its best score is stored under
/// <see cref="prefKey"/>; it unlocks once the mission it is linked to has been played.
/// </summary>
public class Mission : Behaviour
{
    public string label = "";
    public PrefKeys prefKey;
    public GameManager.MapType missionKey;
    /// <summary>The mission to play first; None, or a key no mission has, means none.</summary>
    public GameManager.MapType linkedMissionKey;
    public Task?[] tasks = Array.Empty<Task?>();

    /// <summary>The tasks, or none when the field was left null.</summary>
    internal Task?[] TaskList => tasks ?? Array.Empty<Task?>();
    public bool isLocked = true;
    public int score { get; set; }
    public MissionType missionType;
    /// <summary>Level requirement; 0 or less means none.</summary>
    public int minimumLevel;

    public bool hasPlayed => PlayerPrefsExt.GetInt(prefKey, 0) > 0;

    public virtual void StartMission()
    {
        var list = TaskList;
        for (int i = 0; i < list.Length; i++)
        {
            var task = list[i];
            if (!task.IsAlive())
            {
                Log.Error($"Mission > {Describe()}: task slot {i} is empty, skipped");
                continue;
            }
            task.Activate();
        }
    }

    /// <summary>Called every frame of a run; true means the mission is won now.</summary>
    public virtual bool UpdateMission()
    {
        bool all = true;
        bool pod = false;
        var list = TaskList;
        for (int i = 0; i < list.Length; i++)
        {
            var task = list[i];
            if (!task.IsAlive()) continue;
            if (!task.complete) all = false;
            else if (task.taskType == TaskType.POD) pod = true;
        }
        return all || pod;
    }

    public virtual void ClearMission()
    {
        var list = TaskList;
        for (int i = 0; i < list.Length; i++)
        {
            var task = list[i];
            if (task.IsAlive()) task.Deactivate();
        }
    }

    /// <summary>One point per complete task, whatever its amount.</summary>
    public virtual int CalculateMissionScore()
    {
        int n = 0;
        var list = TaskList;
        for (int i = 0; i < list.Length; i++)
            if (list[i] is { } task && task.IsAlive() && task.complete) n++;
        return n;
    }

    /// <summary>The first task not yet complete, in display order.</summary>
    public Task? GetNextTask()
    {
        var list = TaskList;
        for (int i = 0; i < list.Length; i++)
            if (list[i] is { } task && task.IsAlive() && !task.complete) return task;
        return null;
    }

    /// <summary>Keeps the best: stores <paramref name="newScore"/> only when it beats the stored value.</summary>
    public void SaveScore(int newScore)
    {
        int stored = PlayerPrefsExt.GetInt(prefKey, 0);
        if (stored >= newScore) return;
        PlayerPrefsExt.SetInt(prefKey, newScore);
        score = newScore;
    }

    public void LoadScore() => score = PlayerPrefsExt.GetInt(prefKey, 0);

    public void CheckLocked()
    {
        isLocked = true;
        var game = GameRoot.instance.IsAlive() ? GameRoot.instance.game : null;
        var linked = game?.FindMissionWithKey(linkedMissionKey);
        if (linked is not null && linked.score <= 0) return;
        isLocked = false;
        // the requirement is met two levels early: minimum 5 opens at level index 3
        if (minimumLevel > 0) isLocked = (game?.level ?? 0) < minimumLevel - 2;
    }

    internal string Describe() => $"'{Name}' ({missionKey}, \"{label}\")";
}
