using System.Globalization;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The in-run banner: slides in to report a task's or an achievement's progress, completion or the next
/// task, and slides out by itself <see cref="hideTimeout"/> seconds of game time after it came in. New
/// content while it is in does not lengthen its stay. Task reports come first: an achievement report that
/// arrives while a task report is in waits until the banner has slid out, then gets its own stay.
/// </summary>
public sealed class TaskProgressUI : Behaviour
{
    public TaskListItem? taskItem;
    public float hideTimeout = 2f;
    public ProgressBar? taskProgress;
    public Label? progressCaption;
    public AudioClip? completeSound;
    public float timeShown;
    public bool isShown;
    public UiPositionTween? showTween;

    /// <summary>Achievement reports waiting for a task report to leave; the latest report of each achievement counts.</summary>
    readonly List<(Achievement Achievement, float Progress, bool Complete)> waiting = new();
    bool showingTask;
    float hiddenAt = float.NegativeInfinity;

    public int waitingReports => waiting.Count;

    public void Show()
    {
        timeShown = Time.GameTime;
        isShown = true;
        showTween?.PlayForward();
    }

    public void Hide()
    {
        isShown = false;
        hiddenAt = Time.GameTime;
        showTween?.PlayReverse();
    }

    protected override void Update()
    {
        if (isShown && Time.GameTime - timeShown >= hideTimeout) Hide();
        // a waiting report comes in once the banner is all the way out
        if (!isShown && waiting.Count > 0 && Time.GameTime - hiddenAt >= (showTween?.Duration ?? 0f))
        {
            var (a, p, complete) = waiting[0];
            waiting.RemoveAt(0);
            if (!a.IsAlive()) return;
            if (complete) ShowComplete(a);
            else ShowProgress(a, p);
        }
    }

    /// <summary>Drops waiting reports (the run is over).</summary>
    public void ClearWaiting() => waiting.Clear();

    bool Wait(Achievement a, float progress, bool complete)
    {
        if (!isShown || !showingTask || !GameObject.ActiveSelf) return false;
        for (int i = 0; i < waiting.Count; i++)
        {
            if (waiting[i].Achievement != a) continue;
            // a completion is not replaced by the progress report that led to it
            if (!waiting[i].Complete) waiting[i] = (a, progress, complete);
            return true;
        }
        waiting.Add((a, progress, complete));
        return true;
    }

    public void ShowProgress(Task task, float progress)
    {
        Log.Info(CultureInfo.InvariantCulture, $"Task Progress UI > show task progress: {task.GetStringData()}, progress: {progress:F2}");
        taskItem?.FillData(task);
        showingTask = true;
        Fill(progress, Loc.T("banner.progress"));
    }

    public void ShowComplete(Task task)
    {
        Log.Info($"Task Progress UI > show task complete: {task.GetStringData()}");
        taskItem?.FillData(task);
        showingTask = true;
        Fill(1f, Loc.T("banner.complete"));
        PlayCompleteSound();
    }

    public void ShowNext(Task task, float progress)
    {
        Log.Info($"Task Progress UI > show next task: {task.GetStringData()}");
        taskItem?.FillData(task);
        showingTask = true;
        Fill(progress, Loc.T("banner.next"));
    }

    public void ShowProgress(Achievement achievement, float progress)
    {
        if (Wait(achievement, progress, complete: false)) return;
        showingTask = false;
        Log.Info(CultureInfo.InvariantCulture, $"Task Progress UI > show achievement progress: {achievement.displayName}, progress: {progress:F2}");
        taskItem?.FillData(achievement);
        Fill(progress, Loc.T("banner.achievementProgress"));
    }

    public void ShowComplete(Achievement achievement)
    {
        if (Wait(achievement, 1f, complete: true)) return;
        showingTask = false;
        Log.Info($"Task Progress UI > show achievement complete: {achievement.displayName}");
        taskItem?.FillData(achievement);
        Fill(1f, Loc.T("banner.achievementComplete"));
        PlayCompleteSound();
    }

    void Fill(float progress, string heading)
    {
        // a report to a banner that was switched off would never be seen or slide out again
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        if (taskProgress is not null) taskProgress.Value = progress;
        if (progressCaption is not null) progressCaption.Text = heading;
        if (!isShown) Show();
    }

    void PlayCompleteSound()
    {
        if (completeSound is null) return;
        var source = GetComponent<AudioSource>();
        if (source is null) Log.Warning("Task Progress UI > no audio source for the complete sound on '" + Name + "'");
        else source.PlayOneShot(completeSound);
        Captions.Say("cap.taskDone");
    }
}
