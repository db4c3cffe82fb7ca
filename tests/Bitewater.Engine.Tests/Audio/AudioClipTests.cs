/*
 * Checks how AudioClip gets its samples: rendered on first need with a length promised beforehand
 * (Deferred) or taken from the render (Later), or synthesised at once from a function. All of them
 * must give samples within −1 to 1 with NaN turned to silence, and a render that fails must leave
 * a silent clip and a logged error, not an exception for the caller. The renders count their own
 * calls, as several threads may ask for the same clip.
 */
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void A_deferred_clip_knows_its_length_and_renders_once_when_first_needed()
    {
        int renders = 0;
        // Promises 100 frames at 1000 per second, 0.1 s, but renders three samples. Interlocked
        // keeps the count exact should two threads ever render at once.
        var clip = AudioClip.Deferred("loop", 100, 1, 1000, () => { Interlocked.Increment(ref renders); return [2f, -0.5f, float.NaN]; });
        Assert.Equal(100, clip.Frames);
        Assert.Equal(0.1f, clip.Length, 5);
        Assert.False(clip.IsRendered);
        // Asking for the frames and the length must not have set off the render.
        Assert.Equal(0, renders);

        // fitted to the length it promised: clamped, cleaned, padded with silence
        Parallel.For(0, 8, _ => clip.Prepare());
        Assert.Equal(1, renders);
        Assert.True(clip.IsRendered);
        Assert.Equal(100, clip.Samples.Length);
        Assert.Equal([1f, -0.5f, 0f, 0f], clip.Samples[..4].ToArray());

        // Too long instead of too short: 2 frames of 2 channels are 4 samples, so the last two of
        // six are dropped.
        var cut = AudioClip.Deferred("cut", 2, 2, 1000, () => [0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f]);
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f], cut.Samples.ToArray());
    }

    [Fact]
    public void A_deferred_clip_that_fails_to_render_is_logged_and_silent()
    {
        Bitewater.Tests.TestLog.Expect(LogLevel.Error, "AudioClip > 'broken' could not be rendered (InvalidOperationException: synth fault)");
        var clip = AudioClip.Deferred("broken", 10, 1, 1000, () => throw new InvalidOperationException("synth fault"));
        Assert.All(clip.Samples.ToArray(), v => Assert.Equal(0f, v));
        // The promised length holds even after a failure, so code that relied on it still finds
        // ten samples.
        Assert.Equal(10, clip.Samples.Length);
    }

    [Fact]
    public void A_clip_made_later_takes_its_length_from_its_one_render_whoever_asks_first()
    {
        int renders = 0;
        // The sleep keeps the first render busy long enough for other threads to arrive during it.
        // Five samples in stereo make two whole frames.
        var clip = AudioClip.Later("hit", 2, 1000, () => { Interlocked.Increment(ref renders); Thread.Sleep(5); return [2f, 0.5f, float.NaN, -0.25f, 0.75f]; });
        Assert.False(clip.IsRendered);
        Assert.Equal(0, renders);
        // the length waits for the render; an odd sample of a stereo render is left off
        var lengths = new int[8];
        // Half of the threads ask for the length and half for the samples, since either may be the
        // first to cause the render.
        Parallel.For(0, 8, i => lengths[i] = i % 2 == 0 ? clip.Frames : clip.Samples.Length / 2);
        Assert.All(lengths, n => Assert.Equal(2, n));
        Assert.Equal(1, renders);
        Assert.Equal(0.002f, clip.Length, 5);
        Assert.Equal([1f, 0.5f, 0f, -0.25f], clip.Samples.ToArray());
    }

    [Theory]
    [InlineData("broken", "AudioClip > 'broken' could not be rendered (InvalidOperationException: synth fault)")]
    [InlineData("empty", "AudioClip > 'empty' came out empty; it stays silent")]
    public void A_clip_made_later_whose_render_fails_or_is_empty_is_logged_and_one_frame_of_silence(string name, string error)
    {
        Bitewater.Tests.TestLog.Expect(LogLevel.Error, error);
        // The capture lets the test prove that the error was written; the expectation above keeps
        // that error from failing the test.
        using var log = Log.Capture();
        var clip = AudioClip.Later(name, 1, 1000, () => name == "empty" ? [] : throw new InvalidOperationException("synth fault"));
        Assert.Equal(1, clip.Frames);
        Assert.Equal([0f], clip.Samples.ToArray());
        Assert.True(log.Contains(LogLevel.Error, error));
    }

    [Fact]
    public void Synthesised_clips_have_the_asked_length_and_clamped_deterministic_samples()
    {
        // Gives both kinds of bad sample: 3 in the first half must be cut to 1, and NaN in the
        // second must become 0. 0.5 s at 8000 per second is 4000 frames.
        var loud = AudioClip.Synthesize("loud", 0.5f, 8000, t => t < 0.25f ? 3f : float.NaN);
        Assert.Equal(4000, loud.Frames);
        Assert.Equal(0.5f, loud.Length, 5);
        Assert.Equal(1f, loud.Samples[0]);
        Assert.Equal(0f, loud.Samples[^1]);

        var a = AudioClip.NoiseBurst("hit", 0.1f, seed: 7);
        var b = AudioClip.NoiseBurst("hit", 0.1f, seed: 7);
        // The same seed must give the same noise, sample for sample.
        Assert.True(a.Samples.SequenceEqual(b.Samples));
        // Two silent clips would be equal as well, so some sample has to be clearly heard.
        Assert.Contains(a.Samples.ToArray(), v => MathF.Abs(v) > 0.05f);

        var stereo = AudioClip.SynthesizeStereo("wide", 0.01f, 1000, t => (0.5f, -0.5f));
        Assert.Equal(2, stereo.Channels);
        Assert.Equal(10, stereo.Frames);
        // Stereo samples lie interleaved, so the first two are the two channels of frame 0.
        Assert.Equal([0.5f, -0.5f], stereo.Samples[..2].ToArray());
    }

    [Fact]
    public void A_tone_starts_and_ends_silent_and_a_sweep_glides_without_jumps()
    {
        var tone = AudioClip.Tone("beep", 440f, 0.2f, 0.5f);
        // Starting and ending near zero avoids a click where the sound meets silence.
        Assert.Equal(0f, tone.Samples[0]);
        Assert.True(MathF.Abs(tone.Samples[^1]) < 0.01f);
        Assert.True(tone.Samples.ToArray().Max() <= 0.5f + 1e-4f);

        var sweep = AudioClip.Synthesize("glide", 0.3f, 22050, t => Synth.Sweep(t, 800f, 100f, 0.3f));
        float maxStep = 0f;
        for (int i = 1; i < sweep.Frames; i++) maxStep = MathF.Max(maxStep, MathF.Abs(sweep.Samples[i] - sweep.Samples[i - 1]));
        // A sine of height 1 at 800 Hz and 22050 samples a second moves at most 2π × 800 / 22050 =
        // 0.228 per sample, just under the limit.
        Assert.True(maxStep < 0.25f); // a phase jump would show as a step close to 2
    }

    /// <summary>
    /// NaN has a row of its own because it compares false with everything, so a plain check for
    /// zero or less would let it through. In the last rows the sample count does not divide into
    /// whole frames.
    /// </summary>
    public static TheoryData<Action> BadClips => new()
    {
        () => AudioClip.Synthesize("x", 0f, t => 0f),
        () => AudioClip.Synthesize("x", float.NaN, t => 0f),
        () => AudioClip.Synthesize("x", 1f, 0, t => 0f),
        () => AudioClip.Synthesize("", 1f, t => 0f),
        () => AudioClip.FromSamples("x", new float[3], channels: 2),
        () => AudioClip.FromSamples("x", new float[4], channels: 3),
    };

    [Theory]
    [MemberData(nameof(BadClips))]
    public void Bad_clip_parameters_are_refused_with_a_clear_error(Action build) =>
        Assert.ThrowsAny<ArgumentException>(build);
}
