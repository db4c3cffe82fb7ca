using System.Globalization;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>A mission on the level-select screen: its name, played or new, and a press selects its map.</summary>
public sealed class MissionButton : Behaviour
{
    public GameManager.MapType missionKey;
    public GameObject? lockIcon;
    public Label? lockLabel;
    public GameObject? completeLabel;
    public GameObject? newLabel;
    public Label? levelName;
    public Mission? linkedMission;
    /// <summary>Lit for the stars the mission has earned (optional).</summary>
    public GameObject?[] stars = Array.Empty<GameObject?>();
    /// <summary>Says what a mission's lock means (a suggestion); its object is hidden while the mission is open (optional).</summary>
    public Label? lockNote;
    /// <summary>The best points of the chosen hunter on this mission (optional; hidden before the first points).</summary>
    public Label? bestLabel;
    int shownBest = -1;
    GameManager.PlayerType bestFor;

    protected override void OnEnable()
    {
        if (!linkedMission.IsAlive())
        {
            linkedMission = GameRoot.instance.IsAlive() ? GameRoot.Game.FindMissionWithKey(missionKey) : null;
            if (linkedMission is null)
            {
                Log.Warning("MissionButton > linked mission not found: " + missionKey);
                GameObject.SetActive(false);
                return;
            }
        }
        if (levelName is not null) levelName.Text = Loc.MissionName(linkedMission);
        if (linkedMission.hasPlayed) CompleteState();
        else UnlockedState();
        ShowProgress(linkedMission);
        shownBest = -1;
        ShowBest();
    }

    // the hunter can change while the cards are shown, and each has its own best
    protected override void Update() => ShowBest();

    void ShowBest()
    {
        if (bestLabel is null || !GameRoot.instance.IsAlive() || !GameRoot.Scores.IsAlive()) return;
        var hunter = GameRoot.Game.selectedPlayerType;
        if (shownBest >= 0 && hunter == bestFor) return;
        bestFor = hunter;
        int best = GameRoot.Scores.GetBestCharacterMapScore(hunter, missionKey);
        if (best == shownBest) return;
        shownBest = best;
        bestLabel.GameObject.SetActive(best > 0);
        bestLabel.Text = Loc.F("select.cardBest", best);
    }

    /// <summary>The stars earned and, for a locked mission, what opens it. The button stays pressable either way.</summary>
    public void ShowProgress(Mission mission)
    {
        int earned = MissionProgress.Stars(mission);
        var note = MissionProgress.LockText(mission);
        for (int i = 0; i < stars.Length; i++) stars[i]?.SetActive(i < earned);
        // the lock note takes the stars' place
        if (stars.Length > 0 && stars[0]?.Transform.Parent?.Parent?.GameObject is { } row) row.SetActive(note.Length == 0);
        if (lockNote is null) return;
        var holder = lockNote.Transform.Parent?.GameObject ?? lockNote.GameObject;
        holder.SetActive(note.Length > 0);
        lockNote.Text = note;
    }

    public void CompleteState()
    {
        lockIcon?.SetActive(false);
        lockLabel?.GameObject.SetActive(false);
        completeLabel?.SetActive(true);
        newLabel?.SetActive(false);
        SetButtonEnabled();
    }

    public void UnlockedState()
    {
        lockIcon?.SetActive(false);
        lockLabel?.GameObject.SetActive(false);
        completeLabel?.SetActive(false);
        newLabel?.SetActive(true);
        SetButtonEnabled();
    }

    void SetButtonEnabled()
    {
        if (GetComponent<Button>() is { } button) button.Interactable = true;
    }

    public void OnClick()
    {
        if (GameRoot.instance.IsAlive()) GameRoot.Game.SelectMap(missionKey);
    }
}

/// <summary>What the player has made of a mission, for the cards and the briefing.</summary>
public static class MissionProgress
{
    /// <summary>
    /// Won: a regular mission's stored result counts its tasks done and a win does them all; a boss win
    /// stores 3. A stored 1 of an unfinished run only marks the mission played.
    /// </summary>
    public static bool Won(Mission m) => m.missionType switch
    {
        MissionType.Regular => m.TaskList.Length > 0 && m.score >= m.TaskList.Length,
        MissionType.Boss => m.score >= 3,
        _ => false,
    };

    public static int Stars(Mission m) => Won(m) ? Math.Min(3, m.score) : 0;

    /// <summary>
    /// "" for an open mission, else what its lock means. A lock never keeps a mission from being played (its
    /// START plays it); it only keeps the result screen from offering it as the next one, so it reads as advice.
    /// </summary>
    public static string LockText(Mission m)
    {
        if (!m.isLocked) return "";
        var game = GameRoot.instance.IsAlive() ? GameRoot.Game : null;
        var linked = game?.FindMissionWithKey(m.linkedMissionKey);
        if (linked is not null && linked.score <= 0) return Loc.F("select.suggestedAfter", Loc.MissionName(linked));
        if (m.minimumLevel > 0) return Loc.F("select.suggestedLevel", Math.Max(1, m.minimumLevel - 1));
        return "";
    }
}

/// <summary>Pages of mission buttons, one per map, switched by tab buttons.</summary>
public sealed class MissionTabs : Behaviour
{
    public GameObject?[] pages = Array.Empty<GameObject?>();
    public GameObject? shownPage;

    /// <summary>
    /// Hiding comes before showing, so passing the page already shown leaves it visible. Null hides
    /// the current page and leaves none shown.
    /// </summary>
    public void ChangePage(GameObject? page)
    {
        shownPage?.SetActive(false);
        page?.SetActive(true);
        shownPage = page;
    }

    public void ShowPageMap1() => ShowPage(0);
    public void ShowPageMap2() => ShowPage(1);
    /// <summary>The ocean's page, for a menu that lists all three maps.</summary>
    public void ShowPageMap3() => ShowPage(2);

    void ShowPage(int index)
    {
        if ((uint)index >= (uint)(pages?.Length ?? 0))
        {
            Log.Warning($"MissionTabs > no page {index + 1}");
            return;
        }
        ChangePage(pages![index]);
        // the new page's first mission is chosen, so START never loads a mission of a page no longer shown
        var page = pages[index];
        var first = page?.GetComponentInChildren<MissionButton>();
        if (page is not null && first is not null && GameRoot.instance.IsAlive() && !OnPage(page, GameRoot.Game.selectedMapType))
            GameRoot.Game.SelectMap(first.missionKey);
    }

    static bool OnPage(GameObject page, GameManager.MapType key)
    {
        foreach (var b in page.GetComponentsInChildren<MissionButton>())
            if (b.missionKey == key) return true;
        return false;
    }
}

/// <summary>Which icon stands for a kind of task.</summary>
public sealed class TaskIconBinding
{
    public TaskType taskType;
    public GameObject? icon;
}

/// <summary>One row of a task list: a task with its kind's icon, or an achievement with its progress.</summary>
public sealed class TaskListItem : Behaviour
{
    public Label? captionLabel;
    public TaskIconBinding?[] icons = Array.Empty<TaskIconBinding?>();
    public GameObject? achievementIcon;

    public void FillData(Task task)
    {
        achievementIcon?.SetActive(false);
        foreach (var b in icons ?? Array.Empty<TaskIconBinding?>())
            b?.icon?.SetActive(b.taskType == task.taskType);
        if (captionLabel is not null) captionLabel.Text = Loc.TaskText(task);
    }

    /// <summary>Marks the task done: the star of the run's task list in place of the kind's icon.</summary>
    public void MarkDone()
    {
        foreach (var b in icons ?? Array.Empty<TaskIconBinding?>()) b?.icon?.SetActive(false);
        achievementIcon?.SetActive(true);
    }

    public void FillData(Achievement achievement)
    {
        achievementIcon?.SetActive(true);
        if (captionLabel is not null)
            captionLabel.Text = Loc.F("task.achievement", Loc.AchievementName(achievement), Loc.Number(achievement.progress), Loc.Number(achievement.count));
    }
}

/// <summary>The mission briefing: one row per task of the mission, and the rules that are easy to miss.</summary>
public sealed class MissionInfoUI : Behaviour
{
    public TaskListItem?[] tasks = Array.Empty<TaskListItem?>();
    /// <summary>Where the mission's rules go (optional): how long the run lasts, what ends it.</summary>
    public Label? rulesLabel;
    /// <summary>The rules sit this far under the last task shown (the in-run card), instead of where they were built.</summary>
    public float rulesGap = float.NaN;

    public void FillData(Mission? mission)
    {
        var rows = tasks ?? Array.Empty<TaskListItem?>();
        var list = mission?.TaskList ?? Array.Empty<Task?>();
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            if (row is null) continue;
            if (i < list.Length && list[i] is { } entry && entry.IsAlive())
            {
                row.FillData(entry);
                if (row.captionLabel is not null) row.captionLabel.Text = MissionNotes.TaskCaption(entry);
            }
            else row.GameObject.SetActive(false);
        }
        if (rulesLabel is null) return;
        rulesLabel.Text = mission is null ? "" : MissionNotes.Rules(mission);
        if (float.IsNaN(rulesGap)) return;
        float bottom = 0f;
        foreach (var row in rows)
            if (row is not null && row.GameObject.ActiveSelf && row.GetComponent<UiRect>() is { } r) bottom = MathF.Max(bottom, r.AnchoredPosition.Y + r.SizeDelta.Y);
        var at = rulesLabel.Rect.AnchoredPosition;
        rulesLabel.Rect.AnchoredPosition = new System.Numerics.Vector2(at.X, bottom + rulesGap);
    }
}

/// <summary>The rules of a mission that its task list alone does not tell, as the briefings say them.</summary>
public static class MissionNotes
{
    /// <summary>The task's caption, with a note when finishing it ends the mission at once.</summary>
    public static string TaskCaption(Task task) => task.taskType == TaskType.POD ? Loc.F("brief.endsAtOnce", Loc.TaskText(task)) : Loc.TaskText(task);

    public static string Rules(Mission mission)
    {
        switch (mission.missionType)
        {
            case MissionType.FreePlay: return Loc.T("brief.freePlay");
            case MissionType.Boss:
                float seconds = mission is BossMission b ? b.missionEndTimeout : 0f;
                return Loc.F("brief.boss", (int)MathF.Round(seconds));
            default:
                foreach (var t in mission.TaskList)
                    if (t is { taskType: TaskType.POD }) return Loc.T("brief.pod") + Loc.T("brief.clock");
                return Loc.T("brief.clock");
        }
    }
}
