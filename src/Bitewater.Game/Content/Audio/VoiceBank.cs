using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The characters' voice lines, synthesised when first played (or ahead, on other cores, with
/// <see cref="Lines.RenderInBackground"/>): the crocodile growls and rumbles, Zibb the alien chirps. A line is a
/// few syllables, each a pitch glide under its own envelope.
/// </summary>
public static class VoiceBank
{
    /// <summary>One syllable: where it starts (s), how long it lasts, the pitch it glides between, its loudness.</summary>
    readonly record struct Syllable(double At, double Length, double FromHz, double ToHz, float Gain = 1f);

    enum Timbre { Growl, Chirp }

    /// <summary>The lines of one character, keyed like the voice component's fields.</summary>
    public sealed class Lines(string owner, Func<string, AudioClip> make)
    {
        readonly Dictionary<string, AudioClip> made = new(StringComparer.Ordinal);
        public string Owner { get; } = owner;
        public AudioClip this[string line]
        {
            get
            {
                lock (made)
                {
                    if (!made.TryGetValue(line, out var clip)) made[line] = clip = make(line);
                    return clip;
                }
            }
        }

        /// <summary>Renders every line on the thread pool, so the first play of each finds it made.</summary>
        public void RenderInBackground()
        {
            foreach (var line in LineNames)
                this[line].PrepareInBackground();
        }
    }

    public static readonly Lines Crocodile = new("Croc", line => Clip("CrocVoice" + line, Timbre.Growl, CrocLine(line)));
    public static readonly Lines Alien = new("Zibb", line => Clip("ZibbVoice" + line, Timbre.Chirp, AlienLine(line)));

    /// <summary>The names of every line a voice has.</summary>
    public static readonly string[] LineNames = ["ReadyMission", "OrdersReceived", "Powerup", "LowHealth", "WhenHit", "Idle", "FreePlayAttack", "Reload"];

    static Syllable[] CrocLine(string line) => line switch
    {
        "ReadyMission" => [new(0, 0.9, 55, 85, 1f), new(0.75, 0.35, 90, 60, 0.8f)],
        "OrdersReceived" => [new(0, 0.18, 80, 70), new(0.25, 0.2, 85, 65)],
        "Powerup" => [new(0, 0.5, 70, 120, 0.8f), new(0.45, 0.3, 120, 140, 0.6f)],
        "LowHealth" => [new(0, 0.7, 70, 45, 0.7f)],
        "WhenHit" => [new(0, 0.16, 110, 70)],
        "Idle" => [new(0, 1.1, 90, 50, 0.7f)],
        "FreePlayAttack" => [new(0, 1.2, 60, 110, 1f)],
        "Reload" => [new(0, 0.08, 150, 120), new(0.12, 0.08, 150, 120)],
        _ => throw new ArgumentException("no voice line " + line, nameof(line)),
    };

    static Syllable[] AlienLine(string line) => line switch
    {
        "ReadyMission" => [new(0, 0.12, 700, 1100), new(0.16, 0.12, 800, 1200), new(0.34, 0.3, 900, 1500)],
        "OrdersReceived" => [new(0, 0.1, 1000, 900), new(0.14, 0.14, 900, 1200)],
        "Powerup" => [new(0, 0.4, 600, 1800, 0.8f)],
        "LowHealth" => [new(0, 0.5, 900, 400, 0.7f)],
        "WhenHit" => [new(0, 0.12, 1500, 700)],
        "Idle" => [new(0, 0.1, 800, 900), new(0.3, 0.1, 800, 700), new(0.6, 0.25, 700, 1000)],
        "FreePlayAttack" => [new(0, 0.15, 1200, 1600), new(0.18, 0.15, 1200, 1600), new(0.36, 0.4, 1600, 900)],
        "Reload" => [new(0, 0.06, 2000, 2200), new(0.09, 0.06, 2000, 2400)],
        _ => throw new ArgumentException("no voice line " + line, nameof(line)),
    };

    // the clip at once, its samples when first played: a character is built without waiting for its voice
    static AudioClip Clip(string name, Timbre timbre, Syllable[] syllables) =>
        AudioClip.Later(name, 1, Synth.Rate, () => Render(name, timbre, syllables));

    static float[] Render(string name, Timbre timbre, Syllable[] syllables)
    {
        double length = 0;
        foreach (var s in syllables) length = Math.Max(length, s.At + s.Length);
        var buf = new float[Synth.Samples(length + 0.05)];
        uint seed = (uint)name.Length * 7919u + (uint)syllables.Length;
        foreach (var s in syllables) Speak(buf, s, timbre, seed++);
        if (timbre == Timbre.Growl) Synth.LowPass(buf, 1800);
        return Synth.FinishOneShot(buf, 0.7f, fadeIn: 0.01, fadeOut: 0.04);
    }

    static void Speak(float[] buf, Syllable s, Timbre timbre, uint seed)
    {
        var noise = new Noise(seed);
        var rasp = Biquad.BandPass(timbre == Timbre.Growl ? 300 : 2500, 1.2);
        double phase = 0, wobble = 0;
        int start = Synth.Samples(s.At), count = Synth.Samples(s.Length);
        for (int i = 0; i < count && start + i < buf.Length; i++)
        {
            double t = i / (double)Synth.Rate, k = t / s.Length;
            double hz = s.FromHz * Math.Pow(s.ToHz / s.FromHz, k);
            phase += hz / Synth.Rate;
            // rises fast, holds, falls away: a syllable rather than a beep
            float env = (float)(Math.Min(1, t / 0.02) * Math.Min(1, (s.Length - t) / 0.06)) * s.Gain;
            float v;
            if (timbre == Timbre.Growl)
            {
                // a saw voice roughened by a slow flutter and breathy noise: a throaty rumble
                wobble += 23.0 / Synth.Rate;
                float flutter = 0.75f + 0.25f * Synth.Sine(wobble);
                v = (Synth.Saw(phase, hz) * 0.6f + rasp.Process(noise.Next()) * 0.8f) * flutter;
            }
            else
            {
                // a square chirp with a quick vibrato, ringing against a fifth above
                wobble += 31.0 / Synth.Rate;
                v = Synth.Square(phase + 0.004 * Synth.Sine(wobble), hz) * 0.45f + Synth.Sine(phase * 1.5) * 0.35f + rasp.Process(noise.Next()) * 0.1f;
            }
            buf[start + i] += v * Math.Max(0f, env);
        }
    }
}
