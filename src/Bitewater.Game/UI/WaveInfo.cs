using System.Globalization;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The wave panel of wave missions: the wave number or a prepare notice, the time left in the wave or rest,
/// and the wave's progress, read from the wave spawner ten times a second of game time.
/// </summary>
public class WaveInfo : Behaviour
{
    public Label? waveCaption;
    public Label? timerLabel;
    public ProgressBar? waveProgress;
    public WaveSpawner? waveSpawner;
    public float updateInterval = 0.1f;
    public float lastUpdateTime = float.NegativeInfinity;

    // keys of the string table
    public const string PrepareText = "wave.prepare";
    public const string TimerFormat = "wave.timer";

    // PERF: texts are rebuilt only when what they show changes
    int shownWave = -1;
    string waveText = "";
    int shownSeconds = -1;
    string timerText = "";

    protected override void Update()
    {
        float now = Time.GameTime;
        if (now - lastUpdateTime < updateInterval) return;
        var spawner = waveSpawner;
        if (!spawner.IsAlive()) return;

        if (waveCaption.IsAlive()) waveCaption.Text = spawner.isDelayMode ? Loc.T(PrepareText) : WaveText(spawner.waveIndex);
        if (timerLabel.IsAlive()) timerLabel.Text = TimerText(spawner.timeLeft);
        if (waveProgress.IsAlive()) waveProgress.Value = spawner.waveProgress;
        lastUpdateTime = now;
    }

    string WaveText(int index)
    {
        if (index != shownWave)
        {
            shownWave = index;
            waveText = Loc.F("wave.number", index);
        }
        return waveText;
    }

    string TimerText(float seconds)
    {
        int whole = ClockText.Shown(seconds);
        if (whole != shownSeconds)
        {
            shownSeconds = whole;
            timerText = Loc.F(TimerFormat, ClockText.Format(seconds));
        }
        return timerText;
    }
}
