/*
 * Puts missions and their tasks on screen. Each time a mission button is enabled it resolves its
 * mission through GameRoot and shows either the played or the new state; a press hands its map key
 * back to the game. The tabs keep one page visible at a time and remember which. The briefing
 * walks its fixed rows and either has a row fill itself from the matching task or switches that
 * row off.
 */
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

    /// <summary>
    /// Keeps an assigned mission while it is alive and looks one up by key otherwise. With no game
    /// or no match the button hides itself and returns, so the code below can rely on a mission.
    /// The played flag is read on each enabling, not cached.
    /// </summary>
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
        if (levelName is not null) levelName.Text = linkedMission!.label;
        if (linkedMission!.hasPlayed) CompleteState();
        else UnlockedState();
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
        // The unsigned cast covers both ends in one test: -1 becomes 4294967295 and fails like an
        // index past the end. A null array counts as length 0.
        if ((uint)index >= (uint)(pages?.Length ?? 0))
        {
            Log.Warning($"MissionTabs > no page {index + 1}");
            return;
        }
        ChangePage(pages![index]);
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
        // Sets every bound icon on or off, so a row filled again does not keep the previous task's
        // icon.
        foreach (var b in icons ?? Array.Empty<TaskIconBinding?>())
            b?.icon?.SetActive(b.taskType == task.taskType);
        if (captionLabel is not null) captionLabel.Text = task.GetStringData();
    }

    public void FillData(Achievement achievement)
    {
        achievementIcon?.SetActive(true);
        if (captionLabel is not null)
            captionLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1} of {2}", achievement.displayName, achievement.progress, achievement.count);
    }
}

/// <summary>The mission briefing: one row per task of the mission.</summary>
public sealed class MissionInfoUI : Behaviour
{
    public TaskListItem?[] tasks = Array.Empty<TaskListItem?>();

    public void FillData(Mission? mission)
    {
        var rows = tasks ?? Array.Empty<TaskListItem?>();
        var list = mission?.TaskList ?? Array.Empty<Task?>();
        // Rows and tasks pair up by index: with five rows and three tasks, rows 3 and 4 are
        // switched off. A null mission switches off all rows, and tasks beyond the last row are
        // not shown.
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            if (row is null) continue;
            if (i < list.Length && list[i].IsAlive()) row.FillData(list[i]!);
            else row.GameObject.SetActive(false);
        }
    }
}
