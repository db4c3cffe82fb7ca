using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>A bystander: a random look at its first frame, and now and then a gesture (a wave) with a sound.</summary>
public class Dude : Behaviour
{
    public const string RandomValueParameter = "RandomValue";
    /// <summary>The states of a person's animator.</summary>
    public const string IdleState = "Idle", WaveState = "Wave";

    public Animator? controller;
    public float waveChance = 0.001f;
    public Material?[] materials = [];
    public AudioClip?[] sounds = [];
    /// <summary>Gesture number set in the last frame, 0 for none.</summary>
    public int randomWave;

    AudioSource? audioSource;

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        if (materials.Length == 0) return;
        var renderer = GetComponent<MeshRenderer>() ?? GetComponentInChildren<MeshRenderer>();
        if (renderer is not null) renderer.Material = materials[Rand.Range(0, materials.Length)];
    }

    protected override void Update()
    {
        if (randomWave != 0)
        {
            randomWave = 0;
            controller?.SetInteger(RandomValueParameter, 0);
        }
        if (Rand.Value < waveChance) GenerateWave();
    }

    public void GenerateWave()
    {
        randomWave = Rand.Range(1, 6);
        controller?.SetInteger(RandomValueParameter, randomWave);
        if (sounds.Length > 0 && audioSource is not null) audioSource.PlayOneShot(sounds[Rand.Range(0, sounds.Length)]);
    }
}
