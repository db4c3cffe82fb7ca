using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>An ambient voice: a random line at creation and then every <see cref="frequency"/> seconds.</summary>
public class PlayerZibb : Behaviour
{
    public AudioClip?[] sounds = Array.Empty<AudioClip?>();
    /// <summary>Seconds between two lines.</summary>
    public float frequency = 30f;
    public float delayTime;

    AudioSource? source;

    protected override void Awake()
    {
        source = GetComponent<AudioSource>();
        PlayClip();
    }

    protected override void Update()
    {
        delayTime += Time.DeltaTime;
        if (delayTime >= frequency) PlayClip();
    }

    void PlayClip()
    {
        if ((sounds?.Length ?? 0) == 0) return;
        delayTime = 0f;
        var clip = sounds![Rand.Range(0, sounds.Length)];
        if (source.IsAlive()) source.PlayOneShot(clip);
    }
}
