using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>The crocodile's clips, made once from the game's synthesised sound bank: the footstep loop and the snap of the jaws.</summary>
public static class CrocodileSounds
{
    static readonly Lazy<AudioClip> footsteps = new(() => Clip("FootstepLoop"));
    static readonly Lazy<AudioClip> bite = new(() => Clip("Bite"));

    /// <summary>Padded steps, made to loop without a seam.</summary>
    public static AudioClip Footsteps => footsteps.Value;

    /// <summary>The jaws snapping shut.</summary>
    public static AudioClip Bite => bite.Value;

    static AudioClip Clip(string name) => AudioClip.FromSamples("Croc" + name, SoundBank.Get(name), 1, SoundBank.SampleRate);
}
