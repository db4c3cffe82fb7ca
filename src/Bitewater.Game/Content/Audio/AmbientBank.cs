using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>Sounds of the places, synthesised on first use: gulls, a ship's horn, café chatter, a foghorn, a ball's boing.</summary>
public static class AmbientBank
{
    static readonly Lazy<AudioClip> gull = new(() => Make("AmbientGull", Gull(3)));
    static readonly Lazy<AudioClip> gull2 = new(() => Make("AmbientGull2", Gull(2)));
    static readonly Lazy<AudioClip> horn = new(() => Make("AmbientShipHorn", Horn(82, 1.8)));
    static readonly Lazy<AudioClip> foghorn = new(() => Make("AmbientFoghorn", Horn(55, 2.6)));
    static readonly Lazy<AudioClip> chatter = new(() => Make("AmbientChatter", RenderChatter(17u)));
    static readonly Lazy<AudioClip> boing = new(() => Make("TouchBoing", RenderBoing()));

    public static AudioClip[] Gulls => [gull.Value, gull2.Value];
    public static AudioClip ShipHorn => horn.Value;
    public static AudioClip Foghorn => foghorn.Value;
    public static AudioClip Chatter => chatter.Value;
    public static AudioClip Boing => boing.Value;

    /// <summary>
    /// Renders every sound of the bank side by side on the thread pool, from launch: a map takes most of them
    /// when it is built. The first use of each finds it made or waits for it.
    /// </summary>
    public static void RenderInBackground()
    {
        foreach (var clip in (Lazy<AudioClip>[])[foghorn, horn, chatter, gull, gull2, boing])
            ThreadPool.UnsafeQueueUserWorkItem(static c =>
            {
                try { _ = c.Value; }
                catch (Exception) { /* the cached failure is thrown again where the sound is asked for */ }
            }, clip, preferLocal: false);
    }

    static AudioClip Make(string name, float[] samples) =>
        AudioClip.FromSamples(name, Synth.FinishOneShot(samples, 0.6f, fadeIn: 0.01, fadeOut: 0.05), 1, Synth.Rate);

    /// <summary>A gull's cry: a few falling, nasal squeals.</summary>
    static float[] Gull(int calls)
    {
        var buf = new float[Synth.Samples(0.32 * calls + 0.2)];
        for (int c = 0; c < calls; c++)
        {
            double phase = 0, len = 0.22;
            int start = Synth.Samples(c * 0.32);
            for (int i = 0; i < Synth.Samples(len) && start + i < buf.Length; i++)
            {
                double t = i / (double)Synth.Rate, hz = 1900 - 900 * (t / len) + (c % 2) * 150;
                phase += hz / Synth.Rate;
                float env = (float)(Math.Min(1, t / 0.015) * Math.Exp(-t / 0.12));
                buf[start + i] += (Synth.Saw(phase, hz, 8) * 0.5f + Synth.Sine(phase * 2) * 0.2f) * env;
            }
        }
        Synth.Filter(buf, Biquad.BandPass(1600, 1.1));
        return buf;
    }

    /// <summary>A long low horn: a few detuned saws on one note, swelling in and dying away.</summary>
    static float[] Horn(double midi, double seconds)
    {
        double hz = Synth.Hz(midi);
        var buf = new float[Synth.Samples(seconds + 0.4)];
        double p1 = 0, p2 = 0, p3 = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)Synth.Rate;
            p1 += hz / Synth.Rate; p2 += hz * 1.004 / Synth.Rate; p3 += hz * 2.003 / Synth.Rate;
            float env = (float)(Math.Min(1, t / 0.25) * Math.Clamp((seconds + 0.3 - t) / 0.5, 0, 1));
            buf[i] = (Synth.Saw(p1, hz) * 0.4f + Synth.Saw(p2, hz) * 0.35f + Synth.Saw(p3, hz * 2) * 0.15f) * env;
        }
        Synth.LowPass(buf, 900);
        Synth.Reverb(buf, 0.3f, 0.7f);
        return buf;
    }

    /// <summary>Voices at café tables: murmured syllables at random pitches, a clink of cups.</summary>
    static float[] RenderChatter(uint seed)
    {
        var rng = new Noise(seed);
        var buf = new float[Synth.Samples(2.5)];
        for (int s = 0; s < 14; s++)
        {
            double at = rng.Range(0, 2.2), len = rng.Range(0.08, 0.2), hz = rng.Range(140, 260);
            double phase = 0;
            int start = Synth.Samples(at);
            for (int i = 0; i < Synth.Samples(len) && start + i < buf.Length; i++)
            {
                double t = i / (double)Synth.Rate;
                phase += hz * (1 + 0.1 * Math.Sin(t * 20)) / Synth.Rate;
                float env = (float)Math.Sin(Math.PI * t / len);
                buf[start + i] += Synth.Saw(phase, hz, 10) * 0.25f * env;
            }
        }
        var clink = Synth.Partials(0.3, 0.001, (2600, 0.5, 0.08), (4100, 0.3, 0.05));
        Synth.AddInto(buf, clink, Synth.Samples(1.3), 0.5f);
        Synth.Filter(buf, Biquad.BandPass(700, 0.6));
        return buf;
    }

    /// <summary>A rubber boing: a pitch that bounces down.</summary>
    static float[] RenderBoing()
    {
        double phase = 0;
        var buf = new float[Synth.Samples(0.45)];
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)Synth.Rate, hz = 180 + 260 * Math.Exp(-t / 0.06) + 30 * Math.Sin(t * 60);
            phase += hz / Synth.Rate;
            buf[i] = Synth.Sine(phase) * (float)Math.Exp(-t / 0.14);
        }
        return buf;
    }
}
