using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>A sound when the player bumps into this object; a bump while it still sounds is silent.</summary>
public class PlayerSound : Behaviour
{
    public AudioClip?[] clips = Array.Empty<AudioClip?>();

    AudioSource? source;

    protected override void Awake() => source = GetComponent<AudioSource>();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!source.IsAlive() || source.IsPlaying) return;
        if (collision.GameObject?.Tag != Config.PlayerTag) return;
        var list = clips ?? Array.Empty<AudioClip?>();
        var clip = list.Length > 0 ? list[Rand.Range(0, list.Length)] : source.Clip;
        if (clip is not null) source.PlayOneShot(clip);
    }
}
