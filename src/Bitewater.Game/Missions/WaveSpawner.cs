using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Timed waves on top of the ring spawner: a whole wave is released at once, lasts a fixed time, then its
/// remains are removed and a rest follows; a horn ends the rest and the next, larger wave comes. Kills do
/// not shorten a wave: only a wave none of whose enemies found ground rests at once.
/// </summary>
public class WaveSpawner : ZombieSpawner
{
    public int waveStartSize = 5;
    public int waveIncreaseAmount = 3;
    public float waveTimeout = 60f;
    public float waveDelayTimeout = 10f;
    public int waveIndex { get; private set; }
    public float lastWaveTime;
    public bool waveSpawned;
    public int waveSize;
    public AudioClip? newWaveSound;

    AudioSource? source;

    public WaveSpawner()
    {
        checkFrequency = 1f;
        maxZombieAmount = 10;
        spawnDistanceMin = 40f;
        spawnDistanceMax = 60f;
        spawnProbability = 0.05f;
        despawnDistance = 70f;
        despawnProbability = 0.05f;
    }

    protected override void Awake() => source = GetComponent<AudioSource>();

    protected override void OnEnable() => waveSize = waveStartSize;

    /// <summary>Resting between waves: the last wave was released and nothing of it is left.</summary>
    public bool isDelayMode => waveSpawned && spawnTotal == 0;

    /// <summary>Seconds left in the wave, or in the rest after it.</summary>
    public float timeLeft
    {
        get
        {
            float total = isDelayMode ? waveTimeout + waveDelayTimeout : waveTimeout;
            return MathF.Max(0f, total - (Time.GameTime - lastWaveTime));
        }
    }

    /// <summary>0 to 1: the rest run so far while resting, otherwise the share of the wave no longer counted.</summary>
    public float waveProgress
    {
        get
        {
            if (isDelayMode)
                // a rest of no length is over as soon as it starts
                return waveDelayTimeout > 0f ? 1f - (waveTimeout + waveDelayTimeout - (Time.GameTime - lastWaveTime)) / waveDelayTimeout : 1f;
            return waveSize > 0 ? 1f - (float)spawnTotal / waveSize : 1f;
        }
    }

    protected override void Process()
    {
        if (ControlsLocked) return;
        float now = Time.GameTime;
        if (!waveSpawned)
        {
            Log.Info("WaveSpawner > spawn wave");
            SpawnWave();
            waveSpawned = true;
            lastWaveTime = now;
        }

        float elapsed = now - lastWaveTime;
        if (spawnTotal >= 1 && elapsed >= waveTimeout)
        {
            Log.Info("WaveSpawner > despawn " + spawnTotal + " enemies by timeout");
            KillWave();
        }
        if (spawnTotal == 0)
        {
            // emptied before its time (nothing found ground): the rest starts now
            if (elapsed < waveTimeout) lastWaveTime = now - waveTimeout;
            else if (elapsed >= waveTimeout + waveDelayTimeout)
            {
                waveSpawned = false;
                if (newWaveSound is not null && source.IsAlive()) source.PlayOneShot(newWaveSound);
                Captions.Say("cap.horn");
            }
        }
    }

    // each wave's enemies come on harder than the last
    protected override void Spawned(GameObject zombie) => zombie.GetComponent<Zombie>()?.ForWave(waveIndex + 1);

    public void SpawnWave()
    {
        int count = Math.Min(waveStartSize + waveIncreaseAmount * waveIndex, maxZombieAmount);
        waveSize = count;
        for (int i = 0; i < count; i++) Spawn();
        waveIndex++;
    }

    public void KillWave()
    {
        while (zombies is { Count: > 0 }) DespawnSingle(zombies[0]);
    }
}
