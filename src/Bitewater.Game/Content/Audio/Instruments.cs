namespace Bitewater.Game;

/// <summary>Single notes and drum hits for the music, each a fresh buffer that starts and ends at silence.</summary>
internal static class Instruments
{
    static float[] Render(double seconds, Func<double, float> sample)
    {
        var buf = new float[Synth.Samples(seconds)];
        for (int i = 0; i < buf.Length; i++) buf[i] = sample(i / (double)Synth.Rate);
        Synth.Fade(buf, 0.0015, 0.02);
        return buf;
    }

    /// <summary>Marimba-like bar: fundamental plus the tuned 4th and 10th partials, which die fast.</summary>
    public static float[] Mallet(double freq, double seconds, float brightness = 1f)
    {
        double tau = Math.Clamp(0.45 * Math.Sqrt(262 / freq), 0.12, 0.7);
        double len = Math.Min(seconds, tau * 6);
        var buf = Synth.Partials(len, 0.0015, (freq, 1, tau), (freq * 3.99, 0.3 * brightness, tau * 0.18), (freq * 9.9, 0.1 * brightness, tau * 0.06));
        Synth.Fade(buf, 0.0015, 0.02);
        return buf;
    }

    /// <summary>Plucked string (Karplus-Strong); the seed colours the pick so repeated notes differ slightly.</summary>
    public static float[] Pluck(double freq, double seconds, uint seed, double ringSeconds = 1.2, double brightness = 0.6)
    {
        var y = new float[Synth.Samples(seconds)];
        double delay = Synth.Rate / freq - 0.5; // the averaging in the loop adds half a sample
        int period = (int)Math.Ceiling(delay);
        double gain = Math.Pow(10, -3 / (ringSeconds * freq));
        var noise = new Noise(seed);
        // The pick is the shape of a string pulled aside near one end (rich in low harmonics, which
        // ring on) plus a little filtered noise for the grain, so the attack does not click.
        var grit = OnePole.LowPass(500 + 4000 * brightness);
        var soften = OnePole.LowPass(1500 + 4000 * brightness);
        double at = 0.3 * period;
        for (int n = 0; n < y.Length; n++)
        {
            float excite = 0;
            if (n < period)
            {
                double shape = n < at ? n / at : (period - n) / (period - at);
                excite = soften.Process((float)(shape - 0.5) + 0.35f * (float)brightness * grit.Process(noise.Next()));
            }
            double fb = 0;
            double pos = n - delay;
            if (pos >= 1)
            {
                int i = (int)pos;
                double frac = pos - i;
                double d0 = y[i] * (1 - frac) + y[i + 1 < n ? i + 1 : i] * frac;
                double d1 = y[i - 1] * (1 - frac) + y[i] * frac;
                fb = gain * 0.5 * (d0 + d1);
            }
            y[n] = (float)(excite + fb);
        }
        Synth.HighPass(y, 40);
        // Level by the body of the note, not by its pick.
        var body = y.AsSpan(Math.Min(y.Length, Synth.Samples(0.02)), Math.Max(0, Math.Min(y.Length, Synth.Samples(0.12)) - Synth.Samples(0.02))).ToArray();
        float r = Synth.Rms(body);
        if (r > 0) Synth.Scale(y, 0.35f / r);
        Synth.Fade(y, 0.002, 0.03);
        return y;
    }

    /// <summary>Lead voice: a plucked string over a soft triangle that gives the note its body.</summary>
    public static float[] Lead(double freq, double seconds, uint seed)
    {
        var pluck = Pluck(freq, seconds, seed, ringSeconds: 1.4, brightness: 0.6);
        for (int i = 0; i < pluck.Length; i++)
        {
            double t = i / (double)Synth.Rate;
            pluck[i] += 0.45f * Synth.Triangle(freq * t, freq, 7) * Synth.Perc(t, 0.004, 0.35);
        }
        Synth.Fade(pluck, 0.002, 0.03);
        return pluck;
    }

    /// <summary>Round bass: a sine with a little of its second and third harmonic so small speakers still carry it.</summary>
    public static float[] Bass(double freq, double gate)
    {
        var env = new Adsr(0.008, 0.3, 0.55, 0.12);
        return Render(env.Length(gate), t =>
            env.At(t, gate) * (Synth.Sine(freq * t) + 0.22f * Synth.Sine(2 * freq * t) + 0.07f * Synth.Sine(3 * freq * t)));
    }

    /// <summary>Warm pad: three slightly detuned soft saws through a low-pass, slow to rise and fall.</summary>
    public static float[] Pad(double freq, double gate, double attack = 0.9, double release = 1.4, double cutoff = 1400)
    {
        var env = new Adsr(attack, 1.0, 0.8, release);
        var voices = new[]
        {
            Oscillator.Saw(freq, 0, 10),
            Oscillator.Saw(freq * Math.Pow(2, 7 / 1200.0), 0.31, 10),
            Oscillator.Saw(freq * Math.Pow(2, -6 / 1200.0), 0.67, 10),
        };
        var buf = Render(env.Length(gate), t =>
        {
            float v = voices[0].Next() + voices[1].Next() + voices[2].Next();
            return env.At(t, gate) * v / 3f;
        });
        Synth.Filter(buf, Biquad.LowPass(cutoff, 0.6));
        return buf;
    }

    /// <summary>Soft glassy bell: sine partials of a struck bar, high ones short.</summary>
    public static float[] Bell(double freq, double seconds)
    {
        double k = seconds / 0.8; // longer bells ring proportionally longer
        var buf = Synth.Partials(seconds, 0.002,
            (freq, 1, 0.6 * k), (freq * 2.76, 0.35, 0.18 * k), (freq * 5.40, 0.14, 0.07 * k), (freq * 8.93, 0.06, 0.035 * k));
        Synth.Fade(buf, 0.002, 0.02);
        return buf;
    }

    /// <summary>Mellow brass: a soft saw whose low-pass opens with the envelope, with a late vibrato.</summary>
    public static float[] Brass(double freq, double gate)
    {
        var env = new Adsr(0.035, 0.15, 0.75, 0.15);
        double phase = 0;
        var lp = Biquad.LowPass(800, 0.7);
        var buf = Render(env.Length(gate), t =>
        {
            double vib = t > 0.18 ? 1 + 0.004 * Math.Sin(2 * Math.PI * 5.2 * t) * Math.Min(1, (t - 0.18) * 4) : 1;
            phase += freq * vib / Synth.Rate;
            float e = env.At(t, gate);
            lp.Retune(500 + 2200 * e, 0.7);
            return e * lp.Process(Synth.Saw(phase, freq, 14));
        });
        return buf;
    }

    /// <summary>Soft kick: a sine falling from ~110 Hz to 50 Hz.</summary>
    public static float[] Kick(double seconds = 0.35)
    {
        double phase = 0;
        return Render(seconds, t =>
        {
            phase += (48 + 62 * Math.Exp(-t / 0.03)) / Synth.Rate;
            return Synth.Sine(phase) * Synth.Perc(t, 0.002, 0.11);
        });
    }

    /// <summary>Shaker: high band of noise, short.</summary>
    public static float[] Shaker(uint seed, double decay = 0.035)
    {
        var noise = new Noise(seed);
        var hp = Biquad.HighPass(4500, 0.7);
        var lp = OnePole.LowPass(9000);
        return Render(decay * 5, t => lp.Process(hp.Process(noise.Next())) * Synth.Perc(t, 0.006, decay));
    }

    /// <summary>Soft rim: a hollow woody tick.</summary>
    public static float[] Rim(uint seed)
    {
        var noise = new Noise(seed);
        var bp = Biquad.BandPass(1700, 2.5);
        return Render(0.12, t =>
            bp.Process(noise.Next()) * 1.6f * Synth.Perc(t, 0.001, 0.02) + 0.5f * Synth.Sine(720 * t) * Synth.Perc(t, 0.001, 0.012));
    }

    /// <summary>Brush: a soft swish of mid noise for slow music.</summary>
    public static float[] Brush(uint seed)
    {
        var noise = new Noise(seed);
        var bp = Biquad.BandPass(2600, 0.8);
        return Render(0.35, t => bp.Process(noise.Next()) * Synth.Perc(t, 0.03, 0.07));
    }
}
