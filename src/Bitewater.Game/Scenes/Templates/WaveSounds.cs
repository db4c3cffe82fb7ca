using Bitewater.Engine;
using S = Bitewater.Engine.Synth;

namespace Bitewater.Game;

/// <summary>The sounds of the night's fights, each made once on first use: the ghoul's strike, the harbour
/// horn that calls the next wave and the three spoils.</summary>
public static class WaveSounds
{
    // a rising major arpeggio; declared first, the heal clip reads it
    static readonly int[] HealNotes = [72, 76, 79, 84];

    static readonly Lazy<AudioClip> strike = new(() => AudioClip.Synthesize("GhoulStrike", 0.55f, t =>
    {
        // a gurgling growl over a dull slap
        float growl = 0.5f * S.Saw(t, 92f + 14f * S.Sine(t, 9f)) + 0.3f * S.Sine(t, 61f);
        float slap = S.NoiseAt(31, t) * S.Decay(t, 38f, 0.002f);
        return 0.45f * growl * S.EnvelopeAt(t, 0.03f, 0.2f, 0.6f, 0.2f, 0.55f) + 0.5f * slap;
    }));

    static readonly Lazy<AudioClip> horn = new(() => AudioClip.Synthesize("HarbourHorn", 1.4f, t =>
    {
        // two low notes a fifth apart, like a ship's horn across the water
        float tone = 0.55f * S.Saw(t, 110f) + 0.35f * S.Saw(t, 164.8f) + 0.25f * S.Sine(t, 55f);
        return 0.32f * tone * S.EnvelopeAt(t, 0.12f, 0.3f, 0.85f, 0.4f, 1.4f);
    }));

    static readonly Lazy<AudioClip> heal = new(() => AudioClip.Synthesize("SpoilHeal", 0.6f, t =>
    {
        int step = Math.Min((int)(t / 0.12f), HealNotes.Length - 1);
        return 0.3f * S.Sine(t, S.NoteFrequency(HealNotes[step])) * S.Decay(t - step * 0.12f, 7f, 0.004f);
    }));

    static readonly Lazy<AudioClip> energy = new(() => AudioClip.Synthesize("SpoilEnergy", 0.45f, t =>
        0.35f * S.Sweep(t, 300f, 1200f, 0.3f) * S.EnvelopeAt(t, 0.01f, 0.1f, 0.7f, 0.15f, 0.45f)));

    static readonly Lazy<AudioClip> nuke = new(() => AudioClip.Synthesize("SpoilNuke", 1.2f, t =>
    {
        float rumble = S.Sweep(t, 140f, 35f, 0.9f) * S.Decay(t, 3.2f, 0.005f);
        float crack = S.NoiseAt(77, t) * S.Decay(t, 9f, 0.002f);
        return 0.55f * rumble + 0.45f * crack;
    }));

    /// <summary>A ghoul landing a blow.</summary>
    public static AudioClip Strike => strike.Value;

    /// <summary>The rest is over: the next wave is coming.</summary>
    public static AudioClip Horn => horn.Value;

    public static AudioClip Heal => heal.Value;
    public static AudioClip Energy => energy.Value;
    public static AudioClip Nuke => nuke.Value;
}
