using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The crocodile's clips, made once from the game's synthesised sound bank: the footstep loop and the snap of the
/// jaws. They take their samples when first played (the launch renders them on other cores meanwhile), so the
/// crocodile is built without waiting for them.
/// </summary>
public static class CrocodileSounds
{
    /// <summary>The bank's sounds these clips play.</summary>
    public static readonly string[] BankSounds = ["FootstepLoop", "Bite"];

    static readonly AudioClip footsteps = Clip("FootstepLoop");
    static readonly AudioClip bite = Clip("Bite");

    /// <summary>Padded steps, made to loop without a seam.</summary>
    public static AudioClip Footsteps => footsteps;

    /// <summary>The jaws snapping shut.</summary>
    public static AudioClip Bite => bite;

    static AudioClip Clip(string name)
    {
        var clip = AudioClip.Later("Croc" + name, 1, SoundBank.SampleRate, () => SoundBank.Get(name));
        // taken in off the main thread as soon as the bank has it, not copied in by its first play mid-run
        clip.PrepareInBackground();
        return clip;
    }
}
