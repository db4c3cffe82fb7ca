// TEMPORARY: stand-ins for types that land with other branches; removed when they do.
using Bitewater.Engine;

namespace Bitewater.Game
{
    public class VornCamera : Behaviour
    {
        public Transform? target;
        public bool locked { get; set; }
        public void Lock() { Log.Info("VornCamera > lock"); locked = true; }
        public void Unlock() { Log.Info("VornCamera > unlock"); locked = false; }
    }

    public sealed class MissionInfoUI : Behaviour
    {
        public Mission? filled;
        public void FillData(Mission? mission) => filled = mission;
    }

    public sealed class TaskProgressUI : Behaviour
    {
        public float hideTimeout = 2f;
        public float timeShown;
        public bool isShown;
        public void Show() { timeShown = Time.GameTime; isShown = true; }
        public void Hide() { isShown = false; }
        protected override void Update() { if (isShown && Time.GameTime - timeShown >= hideTimeout) Hide(); }
        void Fill() { if (!GameObject.ActiveSelf) GameObject.SetActive(true); if (!isShown) Show(); }
        public void ShowProgress(Task task, float progress) { Log.Info("Task Progress UI > show task progress: " + task.GetStringData() + ", progress: " + progress.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)); Fill(); }
        public void ShowComplete(Task task) { Log.Info("Task Progress UI > show task complete: " + task.GetStringData()); Fill(); }
        public void ShowNext(Task task, float progress) { Log.Info("Task Progress UI > show next task: " + task.GetStringData()); Fill(); }
        public void ShowProgress(Achievement achievement, float progress) { Log.Info("Task Progress UI > show achievement progress: " + achievement.displayName); Fill(); }
        public void ShowComplete(Achievement achievement) { Log.Info("Task Progress UI > show achievement complete: " + achievement.displayName); Fill(); }
    }
}
