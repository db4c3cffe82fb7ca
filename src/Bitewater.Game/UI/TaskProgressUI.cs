using System.Globalization;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The in-run banner: slides in to report a task's or an achievement's progress, completion or the next
/// task, and slides out by itself <see cref="hideTimeout"/> seconds of game time after it came in. New
/// content while it is in does not lengthen its stay.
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

    public void Show()
    {
        timeShown = Time.GameTime;
        isShown = true;
        showTween?.PlayForward();
    }

    public void Hide()
    {
        isShown = false;
        showTween?.PlayReverse();
    }

    protected override void Update()
    {
        if (isShown && Time.GameTime - timeShown >= hideTimeout) Hide();
    }

    public void ShowProgress(Task task, float progress)
    {
        Log.Info(CultureInfo.InvariantCulture, $"Task Progress UI > show task progress: {task.GetStringData()}, progress: {progress:F2}");
        taskItem?.FillData(task);
        Fill(progress, "Task progress");
    }

    public void ShowComplete(Task task)
    {
        Log.Info($"Task Progress UI > show task complete: {task.GetStringData()}");
        taskItem?.FillData(task);
        Fill(1f, "Task Complete!");
        PlayCompleteSound();
    }

    public void ShowNext(Task task, float progress)
    {
        Log.Info($"Task Progress UI > show next task: {task.GetStringData()}");
        taskItem?.FillData(task);
        Fill(progress, "Next task");
    }

    public void ShowProgress(Achievement achievement, float progress)
    {
        Log.Info(CultureInfo.InvariantCulture, $"Task Progress UI > show achievement progress: {achievement.displayName}, progress: {progress:F2}");
        taskItem?.FillData(achievement);
        Fill(progress, "Achievement progress");
    }

    public void ShowComplete(Achievement achievement)
    {
        Log.Info($"Task Progress UI > show achievement complete: {achievement.displayName}");
        taskItem?.FillData(achievement);
        Fill(1f, "Achievement Complete!");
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
    }
}
