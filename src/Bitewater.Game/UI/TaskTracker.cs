using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The HUD's list of what the current mission asks for, in every kind of mission: each task with its count
/// ("Human 3/8") and a tick once done, a task that ends the run at once marked so; for a boss mission the
/// hunt and then the escape's countdown; for free play the task and the state of the waves. It reads the
/// mission every frame and rewrites a row's text only when what it shows changes.
/// </summary>
public sealed class TaskTracker : Behaviour
{
    public Label?[] rowLabels = [];
    public GameObject?[] ticks = [];
    /// <summary>Sized to the rows shown, hidden without any.</summary>
    public Sprite? background;
    public float rowHeight = 34f, padding = 8f;
    /// <summary>The wave panel, whose spawner free play's wave row reads (optional).</summary>
    public WaveInfo? waves;


    // PERF: what each row shows, as a number; the text is made again only when it changes
    readonly long[] shownKey = new long[8];
    Mission? shownMission;
    bool shownPalette;

    protected override void OnEnable() => shownMission = null;

    // the HUD is put away in the frame the run ends: the rows show how it ended (a task that ended it, done)
    protected override void OnDisable() => Refresh();

    protected override void LateUpdate() => Refresh();

    void Refresh()
    {
        var mission = GameRoot.instance.IsAlive() ? GameRoot.Game.currentMission : null;
        // a palette changed in the settings mid-run shows at once
        bool fresh = mission != shownMission || shownPalette != GameSettings.colourBlindPalette;
        shownMission = mission;
        shownPalette = GameSettings.colourBlindPalette;
        int rows = 0;
        if (mission.IsAlive())
        {
            var tasks = mission.TaskList;
            if (mission.missionType == MissionType.FreePlay)
            {
                // PERF: the texts are made only when the row changes
                if (tasks.Length > 0 && tasks[0].IsAlive() && NeedsText(rows++, fresh, 1)) Set(rows - 1, Loc.TaskText(tasks[0]!), false);
                if (waves.IsAlive() && waves.GameObject.ActiveInHierarchy && waves.waveSpawner.IsAlive()) WaveRow(rows++, fresh, waves.waveSpawner);
            }
            else
            {
                for (int i = 0; i < tasks.Length && rows < rowLabels.Length; i++)
                {
                    if (tasks[i] is not { } task || !task.IsAlive()) continue;
                    long key = 2 + (task.complete ? -1 - task.progress : task.progress) * 4L;
                    Show(rows++, fresh, key, task, task.complete);
                }
                if (mission is BossMission boss && tasks.Length > 0 && tasks[0] is { complete: true } && rows < rowLabels.Length)
                {
                    float left = boss.missionCompleteTime > 0f ? boss.missionEndTimeout - (Time.GameTime - boss.missionCompleteTime) : boss.missionEndTimeout;
                    int s = (int)MathF.Ceiling(MathF.Max(0f, left));
                    if (NeedsText(rows++, fresh, 3 + s * 4L)) Set(rows - 1, Loc.F("hud.escape", s), false);
                }
            }
        }
        for (int i = rows; i < rowLabels.Length; i++)
        {
            if (rowLabels[i] is { } label && label.GameObject.ActiveSelf) label.GameObject.SetActive(false);
            if (i < ticks.Length && ticks[i] is { ActiveSelf: true } stale) stale.SetActive(false);
        }
        if (background is not null)
        {
            if (background.GameObject.ActiveSelf != rows > 0) background.GameObject.SetActive(rows > 0);
            var size = background.Rect.SizeDelta;
            float h = rows * rowHeight + 2 * padding;
            if (size.Y != h) background.Rect.SizeDelta = new System.Numerics.Vector2(size.X, h);
        }
    }

    void WaveRow(int row, bool fresh, WaveSpawner spawner)
    {
        bool resting = spawner.isDelayMode || spawner.waveIndex == 0;
        int n = resting ? (int)MathF.Ceiling(spawner.timeLeft) : spawner.spawnTotal;
        long key = 4 * (1 + spawner.waveIndex * 1000L + n) + (resting ? 1 : 0) * 4_000_000L;
        if (!NeedsText(row, fresh, key)) return;
        Set(row, resting ? Loc.F("hud.nextWave", n) : Loc.F("hud.wave", spawner.waveIndex, n), false);
    }

    void Show(int row, bool fresh, long key, Task task, bool done)
    {
        if (NeedsText(row, fresh, key)) Set(row, RowText(task), done);
    }

    bool NeedsText(int row, bool fresh, long key)
    {
        if (row >= rowLabels.Length || rowLabels[row] is not { } label) return false;
        if (!label.GameObject.ActiveSelf) { label.GameObject.SetActive(true); fresh = true; }
        if (!fresh && row < shownKey.Length && shownKey[row] == key) return false;
        if (row < shownKey.Length) shownKey[row] = key;
        return true;
    }

    void Set(int row, string text, bool done)
    {
        var label = rowLabels[row]!;
        label.Text = text;
        label.Color = UiPalette.Of(done ? PaletteRole.Done : PaletteRole.Open);
        if (row < ticks.Length && ticks[row] is { } tick) tick.SetActive(done);
    }

    /// <summary>"Human 3/8" for a kill task, otherwise the task's text and its count; a task that ends the run at once says so until done.</summary>
    public static string RowText(Task task)
    {
        return task.taskType == TaskType.POD && !task.complete ? Loc.F("hud.endsRun", Loc.TaskCount(task)) : Loc.TaskCount(task);
    }
}
