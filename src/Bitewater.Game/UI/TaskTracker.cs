using System.Globalization;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The HUD's list of the current mission's tasks, each with its count ("Human 3/8") and a tick once
/// done. It reads the tasks every frame and rewrites a row's text only when its count changes.
/// </summary>
public sealed class TaskTracker : Behaviour
{
    public Label?[] rowLabels = [];
    public GameObject?[] ticks = [];
    /// <summary>Sized to the rows shown, hidden without any.</summary>
    public Sprite? background;
    public float rowHeight = 34f, padding = 8f;

    readonly int[] shownProgress = new int[8];
    Mission? shownMission;

    protected override void OnEnable() => shownMission = null;

    protected override void LateUpdate()
    {
        var mission = GameRoot.instance.IsAlive() ? GameRoot.Game.currentMission : null;
        bool fresh = mission != shownMission;
        shownMission = mission;
        var tasks = mission.IsAlive() && mission.missionType == MissionType.Regular ? mission.TaskList : [];
        int rows = Math.Min(tasks.Length, rowLabels.Length);
        if (background is not null)
        {
            if (background.GameObject.ActiveSelf != rows > 0) background.GameObject.SetActive(rows > 0);
            var size = background.Rect.SizeDelta;
            float h = rows * rowHeight + 2 * padding;
            if (size.Y != h) background.Rect.SizeDelta = new System.Numerics.Vector2(size.X, h);
        }
        for (int i = 0; i < rowLabels.Length; i++)
        {
            var label = rowLabels[i];
            if (label is null) continue;
            var task = i < tasks.Length && tasks[i].IsAlive() ? tasks[i] : null;
            bool on = task is not null;
            if (label.GameObject.ActiveSelf != on) label.GameObject.SetActive(on);
            if (task is null)
            {
                if (i < ticks.Length && ticks[i] is { ActiveSelf: true } stale) stale.SetActive(false);
                continue;
            }
            int key = task.complete ? -1 - task.progress : task.progress;
            if (!fresh && i < shownProgress.Length && shownProgress[i] == key) continue;
            if (i < shownProgress.Length) shownProgress[i] = key;
            label.Text = RowText(task);
            label.Color = UiPalette.Of(task.complete ? PaletteRole.Done : PaletteRole.Open);
            if (i < ticks.Length && ticks[i] is { } tick) tick.SetActive(task.complete);
        }
    }

    /// <summary>"Human 3/8" for a kill task, otherwise the task's text and its count.</summary>
    public static string RowText(Task task)
    {
        return Loc.TaskCount(task);
    }
}
