namespace Bitewater.Engine;

/// <summary>
/// A sound held in memory as float PCM in [-1, 1]: mono, or stereo interleaved left/right.
/// Clips are content: build them once (usually synthesised from code) and share them. A deferred clip
/// knows its length and renders its samples when they are first needed (a run without a sound device
/// never needs them), or ahead of that with <see cref="Prepare"/>. A clip made <see cref="Later"/> takes its
/// length from its render too: the first to ask for its length or samples waits for it.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 22050;

    float[]? samples;
    Func<float[]>? render;
    readonly object renderGate = new();
    // below 0 until a clip made later is rendered
    int frames;

    public string Name { get; }
    /// <summary>1 (mono) or 2 (stereo, interleaved).</summary>
    public int Channels { get; }
    public int SampleRate { get; }
    /// <summary>Sample frames (one value per channel each).</summary>
    public int Frames => Volatile.Read(ref frames) is >= 0 and var known ? known : RenderedFrames();
    /// <summary>Length in seconds.</summary>
    public float Length => (float)Frames / SampleRate;
    public ReadOnlySpan<float> Samples => RawSamples;
    internal float[] RawSamples => Volatile.Read(ref samples) ?? Prepare();
    /// <summary>Whether the samples exist yet.</summary>
    public bool IsRendered => Volatile.Read(ref samples) is not null;

    AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        Name = name;
        this.samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        frames = samples.Length / channels;
    }

    AudioClip(string name, int frames, int channels, int sampleRate, Func<float[]> render)
    {
        Name = name;
        this.render = render;
        Channels = channels;
        SampleRate = sampleRate;
        this.frames = frames;
    }

    /// <summary>
    /// A clip of a known length whose samples <paramref name="render"/> makes on first use (from any thread;
    /// once). What it makes is fitted to the length: cut, or padded with silence. A render that fails is
    /// logged and the clip stays silent.
    /// </summary>
    public static AudioClip Deferred(string name, int frames, int channels, int sampleRate, Func<float[]> render)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(render);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip is mono (1) or stereo (2)");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "the sample rate must be positive");
        if (frames <= 0) throw new ArgumentOutOfRangeException(nameof(frames), frames, "a clip needs at least one frame");
        return new AudioClip(name, frames, channels, sampleRate, render);
    }

    /// <summary>
    /// A clip whose samples, and so its length, <paramref name="render"/> makes when the clip is first used (from
    /// any thread; once): when its samples come from elsewhere (another thread rendering them), the clip can be
    /// handed out before they exist. A render that fails or comes out empty is logged, and the clip is one
    /// frame of silence.
    /// </summary>
    public static AudioClip Later(string name, int channels, int sampleRate, Func<float[]> render)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(render);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip is mono (1) or stereo (2)");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "the sample rate must be positive");
        return new AudioClip(name, -1, channels, sampleRate, render);
    }

    int RenderedFrames()
    {
        Prepare();
        return Volatile.Read(ref frames);
    }

    /// <summary>Renders a deferred clip on the thread pool, if it has not been, so that no later caller waits on it.</summary>
    public void PrepareInBackground()
    {
        if (!IsRendered) ThreadPool.UnsafeQueueUserWorkItem(static c => c.Prepare(), this, preferLocal: false);
    }

    /// <summary>Renders a deferred clip now, if it has not been; returns its samples.</summary>
    public float[] Prepare()
    {
        if (Volatile.Read(ref samples) is { } ready) return ready;
        lock (renderGate)
        {
            if (samples is not null) return samples;
            float[] made;
            try
            {
                var raw = render!();
                // a clip made later is as long as its render, in whole frames
                made = new float[frames >= 0 ? frames * Channels : raw.Length - raw.Length % Channels];
                int n = Math.Min(raw.Length, made.Length);
                for (int i = 0; i < n; i++) made[i] = Sanitize(raw[i]);
                if (made.Length == 0) Log.Error($"AudioClip > '{Name}' came out empty; it stays silent");
            }
            catch (Exception e)
            {
                made = new float[Math.Max(frames, 0) * Channels];
                Log.Error($"AudioClip > '{Name}' could not be rendered ({e.GetType().Name}: {e.Message}); it stays silent");
            }
            if (made.Length == 0) made = new float[Channels];
            render = null;
            Volatile.Write(ref frames, made.Length / Channels);
            Volatile.Write(ref samples, made);
            return made;
        }
    }

    /// <summary>A clip over the given samples (copied); values are clamped to [-1, 1], non-finite ones become 0.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int channels = 1, int sampleRate = DefaultSampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip is mono (1) or stereo (2)");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "the sample rate must be positive");
        if (samples.Length % channels != 0) throw new ArgumentException("a stereo clip needs an even number of samples", nameof(samples));
        var copy = new float[samples.Length];
        for (int i = 0; i < copy.Length; i++) copy[i] = Sanitize(samples[i]);
        return new AudioClip(name, copy, channels, sampleRate);
    }

    /// <summary>A mono clip whose sample at time t (seconds from the start) is <paramref name="signal"/>(t).</summary>
    public static AudioClip Synthesize(string name, float seconds, int sampleRate, Func<float, float> signal)
    {
        ArgumentNullException.ThrowIfNull(signal);
        var buffer = new float[FrameCount(seconds, sampleRate)];
        for (int i = 0; i < buffer.Length; i++) buffer[i] = signal((float)i / sampleRate);
        return FromOwned(name, buffer, 1, sampleRate);
    }

    public static AudioClip Synthesize(string name, float seconds, Func<float, float> signal) =>
        Synthesize(name, seconds, DefaultSampleRate, signal);

    /// <summary>A stereo clip: <paramref name="signal"/>(t) gives the left and right samples.</summary>
    public static AudioClip SynthesizeStereo(string name, float seconds, int sampleRate, Func<float, (float Left, float Right)> signal)
    {
        ArgumentNullException.ThrowIfNull(signal);
        int frames = FrameCount(seconds, sampleRate);
        var buffer = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            var (l, r) = signal((float)i / sampleRate);
            buffer[2 * i] = l;
            buffer[2 * i + 1] = r;
        }
        return FromOwned(name, buffer, 2, sampleRate);
    }

    /// <summary>A tone of one frequency with a short fade in and out (no clicks).</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.5f, Waveform shape = Waveform.Sine, int sampleRate = DefaultSampleRate)
    {
        var osc = Synth.Oscillator(shape, frequency);
        var env = Synth.Envelope(0.005f, 0f, 1f, 0.02f, seconds);
        return Synthesize(name, seconds, sampleRate, t => osc(t) * env(t) * volume);
    }

    /// <summary>A burst of noise with a sharp attack and a decay: bites, hits, splashes, steps.</summary>
    public static AudioClip NoiseBurst(string name, float seconds, float volume = 0.5f, float decay = 8f, int seed = 1, int sampleRate = DefaultSampleRate)
    {
        var noise = Synth.Noise(seed);
        return Synthesize(name, seconds, sampleRate, t => noise(t) * Synth.Decay(t, decay, 0.002f) * volume);
    }

    static AudioClip FromOwned(string name, float[] buffer, int channels, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "the sample rate must be positive");
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Sanitize(buffer[i]);
        return new AudioClip(name, buffer, channels, sampleRate);
    }

    static int FrameCount(float seconds, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "the sample rate must be positive");
        if (!float.IsFinite(seconds) || seconds <= 0f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a clip must be longer than 0 s");
        if (seconds > 600f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a clip is at most 10 minutes long");
        return Math.Max(1, (int)MathF.Round(seconds * sampleRate));
    }

    static float Sanitize(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    public override string ToString() => Name;
}

public enum Waveform { Sine, Square, Saw, Triangle }

/// <summary>Building blocks for synthesised sounds: signals are functions of time in seconds.</summary>
public static class Synth
{
    /// <summary>Frequency in Hz of a note number (69 = A4 = 440 Hz, 60 = middle C).</summary>
    public static float NoteFrequency(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    public static Func<float, float> Oscillator(Waveform shape, float frequency) => shape switch
    {
        Waveform.Square => t => Square(t, frequency),
        Waveform.Saw => t => Saw(t, frequency),
        Waveform.Triangle => t => Triangle(t, frequency),
        _ => t => Sine(t, frequency),
    };

    public static float Sine(float t, float frequency) => MathF.Sin(2f * MathF.PI * frequency * t);
    public static float Square(float t, float frequency) => Phase(t, frequency) < 0.5f ? 1f : -1f;
    public static float Saw(float t, float frequency) => 2f * Phase(t, frequency) - 1f;
    public static float Triangle(float t, float frequency) => 1f - 4f * MathF.Abs(Phase(t, frequency) - 0.5f);

    /// <summary>A sine whose frequency glides from <paramref name="from"/> to <paramref name="to"/> over <paramref name="seconds"/> (phase kept continuous).</summary>
    public static float Sweep(float t, float from, float to, float seconds)
    {
        if (seconds <= 0f) return Sine(t, to);
        float u = Math.Clamp(t, 0f, seconds);
        // integral of the linear frequency ramp, then a constant tail
        float phase = from * u + (to - from) * u * u / (2f * seconds) + to * (t - u);
        return MathF.Sin(2f * MathF.PI * phase);
    }

    /// <summary>Deterministic white noise in [-1, 1]: the same seed and time give the same value.</summary>
    public static Func<float, float> Noise(int seed) => t => NoiseAt(seed, t);

    public static float NoiseAt(int seed, float t)
    {
        uint x = unchecked((uint)(long)MathF.Floor(t * 48000f) * 0x9E3779B1u ^ (uint)seed * 0x85EBCA77u);
        x ^= x >> 15; x *= 0x2C1B3C6Du; x ^= x >> 12; x *= 0x297A2D39u; x ^= x >> 15;
        return (x >> 8) / 8388607.5f - 1f;
    }

    /// <summary>Attack, decay, sustain, release gain over a note of <paramref name="length"/> seconds (release inside it).</summary>
    public static Func<float, float> Envelope(float attack, float decay, float sustain, float release, float length) =>
        t => EnvelopeAt(t, attack, decay, sustain, release, length);

    public static float EnvelopeAt(float t, float attack, float decay, float sustain, float release, float length)
    {
        if (t < 0f || t >= length) return 0f;
        float g;
        if (t < attack) g = t / attack;
        else if (t < attack + decay) g = 1f - (1f - sustain) * (t - attack) / decay;
        else g = sustain;
        float releaseStart = length - release;
        if (release > 0f && t > releaseStart) g *= (length - t) / release;
        return g;
    }

    /// <summary>An exponential decay e^(-rate·t) after a short linear attack.</summary>
    public static float Decay(float t, float rate, float attack = 0f)
    {
        if (t < 0f) return 0f;
        float a = attack > 0f && t < attack ? t / attack : 1f;
        return a * MathF.Exp(-rate * t);
    }

    static float Phase(float t, float frequency)
    {
        float p = t * frequency;
        return p - MathF.Floor(p);
    }
}
