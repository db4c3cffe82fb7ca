namespace Bitewater.Game;

/// <summary>
/// Small synthesis toolkit behind the generated sounds: band-limited oscillators, seeded noise,
/// envelopes, filters, echo and reverb, and mixing. Everything is mono float PCM at
/// <see cref="SoundBank.SampleRate"/>. Buffers marked as loops are processed circularly, so
/// tails and filter states run from the end back into the start.
/// </summary>
public static class Synth
{
    public const int Rate = SoundBank.SampleRate;
    const double TwoPi = 2 * Math.PI;
    // Harmonics stay below this so nothing folds back from above Nyquist.
    const double HarmonicCeiling = Rate * 0.45;

    public static int Samples(double seconds) => Math.Max(0, (int)Math.Round(seconds * Rate));

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double Hz(double midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    // ---- oscillators (phase in cycles) ----

    public static float Sine(double phase) => (float)Math.Sin(TwoPi * phase);

    public static float Triangle(double phase, double freq, int maxHarmonics = 15) =>
        Additive(phase, freq, maxHarmonics, Shape.Triangle);

    /// <summary>Square with its edges softened (band-limited and Lanczos-smoothed), so it hums instead of buzzing.</summary>
    public static float Square(double phase, double freq, int maxHarmonics = 15) =>
        Additive(phase, freq, maxHarmonics, Shape.Square);

    public static float Saw(double phase, double freq, int maxHarmonics = 20) =>
        Additive(phase, freq, maxHarmonics, Shape.Saw);

    internal enum Shape { Saw, Square, Triangle }

    const int MaxHarmonics = 128;
    static readonly double[]?[,] harmonicTables = new double[]?[3, MaxHarmonics + 1];

    static float Additive(double phase, double freq, int maxHarmonics, Shape shape)
    {
        var amps = Harmonics(shape, freq, maxHarmonics);
        double th = TwoPi * phase;
        double twoCos = 2 * Math.Cos(th);
        double prev = 0, cur = Math.Sin(th); // sin(k·th) by the Chebyshev recurrence
        double sum = 0;
        for (int k = 0; k < amps.Length; k++)
        {
            sum += amps[k] * cur;
            double next = twoCos * cur - prev;
            prev = cur;
            cur = next;
        }
        return (float)sum;
    }

    // Fourier series of the shape, each term softened by the Lanczos factor to tame the ringing at edges.
    internal static double[] Harmonics(Shape shape, double freq, int maxHarmonics)
    {
        int n = Math.Clamp((int)(HarmonicCeiling / Math.Max(freq, 1.0)), 1, Math.Clamp(maxHarmonics, 1, MaxHarmonics));
        return harmonicTables[(int)shape, n] ??= HarmonicAmplitudes(shape, n);
    }

    static double[] HarmonicAmplitudes(Shape shape, int n)
    {
        var amps = new double[n];
        for (int k = 1; k <= n; k++)
        {
            double amp = shape switch
            {
                Shape.Saw => 2 / Math.PI / k,
                Shape.Square => (k & 1) == 1 ? 4 / Math.PI / k : 0,
                _ => (k & 1) == 1 ? (((k >> 1) & 1) == 0 ? 1.0 : -1.0) * 8 / (Math.PI * Math.PI) / (k * (double)k) : 0,
            };
            double x = Math.PI * k / (n + 1);
            amps[k - 1] = amp * Math.Sin(x) / x;
        }
        return amps;
    }

    // ---- envelopes ----

    /// <summary>Percussive envelope: a smooth rise over <paramref name="attack"/> seconds, then exponential decay with time constant <paramref name="decay"/>.</summary>
    public static float Perc(double t, double attack, double decay)
    {
        if (t < 0) return 0;
        if (t < attack) return (float)(0.5 - 0.5 * Math.Cos(Math.PI * t / attack));
        return (float)Math.Exp(-(t - attack) / decay);
    }

    /// <summary>
    /// Struck-object sound: sine partials (frequency, amplitude, decay time constant) sharing one
    /// short attack; partials too close to Nyquist are left out.
    /// </summary>
    public static float[] Partials(double seconds, double attack, params (double Hz, double Amp, double Tau)[] partials)
    {
        var buf = new float[Samples(seconds)];
        int rise = Math.Max(1, Samples(attack));
        foreach (var (hz, amp, tau) in partials)
        {
            if (hz >= HarmonicCeiling || amp == 0) continue;
            double step = TwoPi * hz / Rate, sc = Math.Cos(step), ss = Math.Sin(step);
            double c = 1, s = 0, level = amp, fall = Math.Exp(-1 / (tau * Rate));
            for (int i = 0; i < buf.Length; i++)
            {
                double env = i < rise ? 0.5 - 0.5 * Math.Cos(Math.PI * i / rise) : 1;
                buf[i] += (float)(s * level * env);
                if (i >= rise) level *= fall;
                double nc = c * sc - s * ss;
                s = s * sc + c * ss;
                c = nc;
            }
        }
        return buf;
    }

    // ---- buffers and mixing ----

    public static float[] Silence(double seconds) => new float[Samples(seconds)];

    /// <summary>Adds src × gain into dst from offset; with wrap the part past the end continues at the start.</summary>
    public static void AddInto(float[] dst, float[] src, int offset, float gain = 1f, bool wrap = false)
    {
        int n = dst.Length;
        if (n == 0) return;
        for (int i = 0; i < src.Length; i++)
        {
            int j = offset + i;
            if (wrap) j = ((j % n) + n) % n;
            else if (j < 0) continue;
            else if (j >= n) break;
            dst[j] += src[i] * gain;
        }
    }

    public static float[] Mix(int length, params (float[] Samples, float Gain)[] parts)
    {
        var dst = new float[length];
        foreach (var (s, g) in parts) AddInto(dst, s, 0, g);
        return dst;
    }

    /// <summary>Linear below the knee, then bends smoothly towards the ceiling; never exceeds it.</summary>
    public static float SoftClip(float x, float ceiling = 0.9f)
    {
        float knee = ceiling * 0.6f;
        float a = Math.Abs(x);
        if (a <= knee) return x;
        float room = ceiling - knee;
        return MathF.CopySign(knee + room * MathF.Tanh((a - knee) / room), x);
    }

    public static void SoftClip(float[] buf, float ceiling = 0.9f)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] = SoftClip(buf[i], ceiling);
    }

    public static float Peak(float[] buf)
    {
        float p = 0;
        foreach (var v in buf) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    public static float Rms(float[] buf)
    {
        if (buf.Length == 0) return 0;
        double s = 0;
        foreach (var v in buf) s += v * (double)v;
        return (float)Math.Sqrt(s / buf.Length);
    }

    public static float Mean(float[] buf)
    {
        if (buf.Length == 0) return 0;
        double s = 0;
        foreach (var v in buf) s += v;
        return (float)(s / buf.Length);
    }

    public static void Scale(float[] buf, float gain)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] *= gain;
    }

    public static void Normalize(float[] buf, float peak)
    {
        float p = Peak(buf);
        if (p > 0) Scale(buf, peak / p);
    }

    /// <summary>Subtracts the mean: the right DC fix for a loop, whose start and end must keep matching.</summary>
    public static void RemoveMean(float[] buf)
    {
        float m = Mean(buf);
        for (int i = 0; i < buf.Length; i++) buf[i] -= m;
    }

    /// <summary>Raised-cosine fade in and out, so a one-shot starts and ends at silence.</summary>
    public static void Fade(float[] buf, double inSeconds, double outSeconds)
    {
        int fi = Math.Min(Samples(inSeconds), buf.Length);
        int fo = Math.Min(Samples(outSeconds), buf.Length);
        for (int i = 0; i < fi; i++) buf[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fi));
        for (int i = 0; i < fo; i++) buf[buf.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fo));
    }

    /// <summary>
    /// Runs a stateful per-sample step over the buffer in place. For a loop the step first runs
    /// over the loop (more than once for short loops) to reach the state the end leaves behind,
    /// so the output at the start continues the end.
    /// </summary>
    public static void Process(float[] buf, bool loop, Func<float, float> step, double settleSeconds = 3)
    {
        if (loop && buf.Length > 0)
        {
            int passes = Math.Max(1, (int)Math.Ceiling(Samples(settleSeconds) / (double)buf.Length));
            for (int p = 0; p < passes; p++)
                foreach (var v in buf) step(v);
        }
        for (int i = 0; i < buf.Length; i++) buf[i] = step(buf[i]);
    }

    public static void LowPass(float[] buf, double hz, bool loop = false)
    {
        var f = OnePole.LowPass(hz);
        Process(buf, loop, x => f.Process(x));
    }

    public static void HighPass(float[] buf, double hz, bool loop = false)
    {
        var f = OnePole.HighPass(hz);
        Process(buf, loop, x => f.Process(x));
    }

    public static void Filter(float[] buf, Biquad filter, bool loop = false)
    {
        var f = filter;
        Process(buf, loop, x => f.Process(x));
    }

    /// <summary>Feedback echo; the wet signal is added to the dry one.</summary>
    public static void Echo(float[] buf, double delaySeconds, float feedback, float mix, bool loop = false, double dampHz = 3000)
    {
        var line = new float[Math.Max(1, Samples(delaySeconds))];
        int pos = 0;
        var damp = OnePole.LowPass(dampHz);
        Process(buf, loop, x =>
        {
            float d = line[pos];
            line[pos] = x + damp.Process(d) * feedback;
            pos = (pos + 1) % line.Length;
            return x + d * mix;
        }, settleSeconds: delaySeconds * 12);
    }

    /// <summary>A small room: four damped combs into two allpasses; the wet signal is added to the dry one.</summary>
    public static void Reverb(float[] buf, float mix, float size = 0.5f, float damp = 0.4f, bool loop = false)
    {
        var room = new Room(size, damp);
        Process(buf, loop, x => x + room.Wet(x) * mix);
    }

    sealed class Room
    {
        static readonly int[] CombLengths = { 558, 594, 638, 678 };
        static readonly int[] AllpassLengths = { 278, 220 };
        readonly float[][] combs = CombLengths.Select(n => new float[n]).ToArray();
        readonly int[] combPos = new int[4];
        readonly float[] combLow = new float[4];
        readonly float[][] allpasses = AllpassLengths.Select(n => new float[n]).ToArray();
        readonly int[] apPos = new int[2];
        readonly float feedback, damp;

        public Room(float size, float damp)
        {
            feedback = 0.7f + 0.25f * Math.Clamp(size, 0f, 1f);
            this.damp = damp;
        }

        public float Wet(float x)
        {
            float input = x * 0.25f, wet = 0;
            for (int c = 0; c < 4; c++)
            {
                var line = combs[c];
                int p = combPos[c];
                float y = line[p];
                combLow[c] = y * (1 - damp) + combLow[c] * damp;
                line[p] = input + combLow[c] * feedback;
                combPos[c] = ++p == line.Length ? 0 : p;
                wet += y;
            }
            for (int a = 0; a < 2; a++)
            {
                var line = allpasses[a];
                int p = apPos[a];
                float b = line[p];
                line[p] = wet + b * 0.5f;
                wet = b - wet * 0.5f;
                apPos[a] = ++p == line.Length ? 0 : p;
            }
            return wet;
        }
    }

    /// <summary>The usual finish of a one-shot: DC blocked, peak set, edges faded to silence.</summary>
    public static float[] FinishOneShot(float[] buf, float peak, double fadeIn = 0.003, double fadeOut = 0.01)
    {
        HighPass(buf, 25);
        Normalize(buf, peak);
        Fade(buf, fadeIn, fadeOut);
        return buf;
    }

    /// <summary>The usual finish of a loop: mean removed, loudness set to the RMS target, peaks bent under the ceiling.</summary>
    public static float[] FinishLoop(float[] buf, float rms, float ceiling = 0.88f)
    {
        RemoveMean(buf);
        float r = Rms(buf);
        if (r > 0) Scale(buf, rms / r);
        SoftClip(buf, ceiling);
        RemoveMean(buf);
        return buf;
    }
}

/// <summary>Deterministic white noise (xorshift32): the same seed gives the same sound every run.</summary>
public sealed class Noise
{
    uint state;

    public Noise(uint seed) { state = seed == 0 ? 0x9E3779B9u : seed; }

    /// <summary>Uniform in [-1, 1).</summary>
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Value() => (Next() + 1) * 0.5;

    public double Range(double min, double max) => min + (max - min) * Value();
}

/// <summary>Attack, decay, sustain, release; the gate is how long the note is held.</summary>
public readonly record struct Adsr(double Attack, double Decay, double Sustain, double Release)
{
    public double Length(double gate) => gate + Release;

    public float At(double t, double gate)
    {
        if (t < 0) return 0;
        if (t < gate) return Held(t);
        double r = (t - gate) / Math.Max(Release, 1e-6);
        if (r >= 1) return 0;
        return (float)(Held(gate) * (1 - r) * (1 - r));
    }

    float Held(double t)
    {
        if (t < Attack) return (float)(0.5 - 0.5 * Math.Cos(Math.PI * t / Attack));
        double d = t - Attack;
        return (float)(Sustain + (1 - Sustain) * Math.Exp(-d / Math.Max(Decay, 1e-6)));
    }
}

/// <summary>One-pole low- or high-pass; cheap and gentle (6 dB per octave).</summary>
public struct OnePole
{
    float a, z;
    bool high;

    public static OnePole LowPass(double hz) { var f = new OnePole(); f.SetCutoff(hz); return f; }
    public static OnePole HighPass(double hz) { var f = new OnePole { high = true }; f.SetCutoff(hz); return f; }

    public void SetCutoff(double hz) => a = (float)Math.Exp(-2 * Math.PI * Math.Clamp(hz, 1, Synth.Rate * 0.49) / Synth.Rate);

    public float Process(float x)
    {
        z = (1 - a) * x + a * z;
        return high ? x - z : z;
    }
}

/// <summary>Second-order filter (the usual cookbook forms), for resonances such as vowel formants and splashes.</summary>
public struct Biquad
{
    float b0, b1, b2, a1, a2, z1, z2;
    Kind kind;

    public static Biquad BandPass(double hz, double q) => Make(hz, q, Kind.BandPass);
    public static Biquad LowPass(double hz, double q = 0.707) => Make(hz, q, Kind.LowPass);
    public static Biquad HighPass(double hz, double q = 0.707) => Make(hz, q, Kind.HighPass);

    enum Kind { BandPass, LowPass, HighPass }

    static Biquad Make(double hz, double q, Kind kind)
    {
        var f = new Biquad();
        f.Set(hz, q, kind);
        return f;
    }

    /// <summary>Moves the filter to a new frequency without losing its state (for sweeps).</summary>
    public void Retune(double hz, double q) => Set(hz, q, kind);

    void Set(double hz, double q, Kind kind)
    {
        this.kind = kind;
        double w = 2 * Math.PI * Math.Clamp(hz, 10, Synth.Rate * 0.49) / Synth.Rate;
        double alpha = Math.Sin(w) / (2 * Math.Max(q, 0.05));
        double cos = Math.Cos(w), a0 = 1 + alpha;
        double nb0, nb1, nb2;
        switch (kind)
        {
            case Kind.BandPass: nb0 = alpha; nb1 = 0; nb2 = -alpha; break;
            case Kind.LowPass: nb0 = (1 - cos) / 2; nb1 = 1 - cos; nb2 = (1 - cos) / 2; break;
            default: nb0 = (1 + cos) / 2; nb1 = -(1 + cos); nb2 = (1 + cos) / 2; break;
        }
        b0 = (float)(nb0 / a0); b1 = (float)(nb1 / a0); b2 = (float)(nb2 / a0);
        a1 = (float)(-2 * cos / a0); a2 = (float)((1 - alpha) / a0);
    }

    public float Process(float x)
    {
        float y = b0 * x + z1;
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }
}

/// <summary>
/// Running band-limited oscillator for long notes: steps its phase by rotation instead of calling
/// sine and cosine each sample, which matters for pads that run for seconds.
/// </summary>
public struct Oscillator
{
    readonly double[] amps;
    readonly double stepCos, stepSin;
    double c, s;
    int sinceNormalise;

    public static Oscillator Saw(double freq, double phase = 0, int maxHarmonics = 20) => new(Synth.Shape.Saw, freq, phase, maxHarmonics);
    public static Oscillator Triangle(double freq, double phase = 0, int maxHarmonics = 15) => new(Synth.Shape.Triangle, freq, phase, maxHarmonics);
    public static Oscillator Square(double freq, double phase = 0, int maxHarmonics = 15) => new(Synth.Shape.Square, freq, phase, maxHarmonics);

    Oscillator(Synth.Shape shape, double freq, double phase, int maxHarmonics)
    {
        amps = Synth.Harmonics(shape, freq, maxHarmonics);
        double step = 2 * Math.PI * freq / Synth.Rate;
        stepCos = Math.Cos(step);
        stepSin = Math.Sin(step);
        c = Math.Cos(2 * Math.PI * phase);
        s = Math.Sin(2 * Math.PI * phase);
        sinceNormalise = 0;
    }

    public float Next()
    {
        double twoCos = 2 * c, prev = 0, cur = s, sum = 0;
        foreach (var a in amps)
        {
            sum += a * cur;
            double next = twoCos * cur - prev;
            prev = cur;
            cur = next;
        }
        double nc = c * stepCos - s * stepSin;
        s = s * stepCos + c * stepSin;
        c = nc;
        if (++sinceNormalise == 4096)
        {
            double r = 1 / Math.Sqrt(c * c + s * s);
            c *= r;
            s *= r;
            sinceNormalise = 0;
        }
        return (float)sum;
    }
}
