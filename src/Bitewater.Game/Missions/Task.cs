using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>One goal of a mission: counts up to <see cref="amount"/> and completes once.</summary>
public class Task : Behaviour
{
    public delegate void ProgressEventDelegate(Task task, int progress, int total);

    public event ProgressEventDelegate? onTaskProgress;
    public event ProgressEventDelegate? onTaskComplete;

    public TaskType taskType;
    public int amount;

    public int progress { get; private set; }
    public bool complete { get; private set; }

    public virtual void Activate()
    {
        complete = false;
        progress = 0;
    }

    public virtual void Deactivate() { }

    public virtual string GetStringData() => "Generic task";

    protected void UpdateProgress(int newProgress)
    {
        if (complete) return;
        progress = newProgress;
        onTaskProgress?.Invoke(this, newProgress, amount);
        // a progress handler may have restarted the task, so look again
        if (progress >= amount)
        {
            progress = amount;
            complete = true;
            onTaskComplete?.Invoke(this, amount, amount);
        }
    }
}
