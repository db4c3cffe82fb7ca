/*
 * Checks the sound bank's waveforms, lookups and WAV files. Most waveform tests receive a sound's
 * name, look its entry up again and measure the cached samples with the Synth helpers; two others
 * compare a fresh render with what the bank hands out. SeamIsSmooth is the shared measure for
 * loops, and it has a test of its own on synthetic tones so that a pass on real loops means
 * something. The remaining tests cover name lookup by material and hit kind, and the bytes that
 * export puts on disk.
 */
using Bitewater.Game;

namespace Bitewater.Game.Tests.Content;

public class SoundBankTests
{
    const int Rate = SoundBank.SampleRate;

    /// <summary>
    /// Built from the bank's own list, so a sound added there is tested without an edit here.
    /// </summary>
    public static TheoryData<string> AllSounds => new(SoundBank.All.Select(e => e.Name));
    public static TheoryData<string> Loops => new(SoundBank.All.Where(e => e.Kind == SoundKind.Loop).Select(e => e.Name));

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Every_sound_is_finite_in_range_audible_and_free_of_dc(string name)
    {
        var e = SoundBank.Entry(name);
        var x = e.Samples;
        Assert.NotEmpty(x);
        Assert.All(x, v => Assert.True(float.IsFinite(v)));
        // The ceiling leaves headroom below full scale at 1, and the floor catches a render that
        // came out nearly silent.
        Assert.InRange(Synth.Peak(x), 0.2f, 0.95f);
        Assert.True(Synth.Rms(x) > 0.02f, "too quiet: " + Synth.Rms(x));
        Assert.InRange(Synth.Mean(x), -0.005f, 0.005f);
        // A loop may start and end at a non-zero level because its end plays on into its start;
        // the seam test judges that join instead.
        if (e.Kind == SoundKind.Loop) return;

        // One-shots: no click at either end, and short.
        Assert.InRange(x[0], -0.01f, 0.01f);
        Assert.InRange(x[^1], -0.01f, 0.01f);
        float peak = Synth.Peak(x);
        // Rate / 2000 samples is half a millisecond. The attack may reach at most half the peak in
        // that time, which a waveform starting at full level would fail.
        Assert.True(Synth.Peak(x[..(Rate / 2000)]) <= 0.5f * peak, "starts too abruptly");
        // The tail rule is stricter: over the last millisecond nothing may exceed a tenth of the
        // peak.
        Assert.True(Synth.Peak(x[^(Rate / 1000)..]) <= 0.1f * peak, "ends too abruptly");
        double seconds = x.Length / (double)Rate;
        Assert.True(seconds < (e.Kind == SoundKind.Jingle ? 3.0 : 1.5), $"{seconds:F2} s is too long");
    }

    [Fact]
    public void Start_up_sounds_rendered_side_by_side_on_the_pool_are_the_sounds_a_single_thread_renders()
    {
        var names = SoundBank.StartupSounds.ToArray();
        Assert.Contains("CollisionDefault", names);
        Assert.Contains("HitHuman", names);
        Assert.Equal(names.Length, names.Distinct().Count());
        // The unknown name goes in with the real ones to show that it neither throws out of this
        // call nor spoils the sounds rendered beside it.
        SoundBank.RenderInBackground(names.Append("NoSuchSound"));
        foreach (var name in names)
            Assert.Equal(SoundBank.Entry(name).Render(), SoundBank.Get(name));
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_run_from_their_end_into_their_start_without_a_jump(string name)
    {
        var x = SoundBank.Entry(name).Samples;
        Assert.True(SeamIsSmooth(x), "audible seam at the loop point");
    }

    [Fact]
    public void Seam_check_tells_a_whole_cycle_loop_from_a_cut_one()
    {
        // The array is one second long, so a whole-number frequency closes on itself. At 441.3 Hz
        // the tone stops about 0.3 of a cycle in, with its last sample just under 0.5 while the
        // first is 0, a step far larger than its usual ones.
        static float[] Tone(double hz) => Enumerable.Range(0, Rate).Select(i => 0.5f * MathF.Sin((float)(2 * Math.PI * hz * i / Rate))).ToArray();
        Assert.True(SeamIsSmooth(Tone(441)));    // exactly 441 cycles in the second
        Assert.False(SeamIsSmooth(Tone(441.3))); // ends part-way through a cycle
    }

    [Theory]
    [InlineData("MusicDay", 100, 115)]
    [InlineData("MusicNight", 60, 99)]
    [InlineData("MusicOcean", 60, 120)]
    [InlineData("MusicMenu", 60, 120)]
    public void Music_lasts_whole_bars_at_its_tempo_and_sits_at_a_comfortable_level(string name, int minBpm, int maxBpm)
    {
        var e = SoundBank.Entry(name);
        var info = e.Music!;
        Assert.InRange(info.Bpm, minBpm, maxBpm);
        Assert.InRange(info.Bars, 8, 16);
        // Beats times seconds per beat times the sample rate: 8 bars of 4 beats at 120 BPM would
        // be 16 seconds of samples. A length off by more than rounding would make the music drift
        // from its bar line at each repeat.
        double expected = info.Bars * info.BeatsPerBar * 60.0 / info.Bpm * Rate;
        Assert.Equal(expected, e.Samples.Length, 0);
        Assert.True(Synth.Peak(e.Samples) <= 0.9f);
        Assert.InRange(Synth.Rms(e.Samples), 0.06f, 0.25f);
    }

    [Fact]
    public void Night_music_is_slower_than_day_music()
    {
        Assert.True(SoundBank.Entry("MusicNight").Music!.Bpm < SoundBank.Entry("MusicDay").Music!.Bpm);
    }

    [TakesSeconds]
    [Fact]
    public void Rendering_is_deterministic_cached_and_every_sound_is_its_own()
    {
        // Length, loudness and the sample a third of the way in serve as a fingerprint, compared
        // exactly. Two entries wired to the same generator would collide on all three.
        var seen = new Dictionary<(int, float, float), string>();
        // a second, separate render of each: the cached copy was the first (the sounds render side by side)
        var entries = SoundBank.All.ToArray();
        var renders = new float[entries.Length][];
        // Each iteration writes only its own slot, so the array needs no lock.
        Parallel.For(0, entries.Length, i => renders[i] = entries[i].Render());
        for (int i = 0; i < entries.Length; i++)
        {
            var (e, first) = (entries[i], renders[i]);
            Assert.True(first.AsSpan().SequenceEqual(e.Samples), e.Name + " differs between renders");
            // Identity, not equality: the entry and the lookup must share one cached array.
            Assert.Same(e.Samples, SoundBank.Get(e.Name));
            var key = (first.Length, Synth.Rms(first), first[first.Length / 3]);
            Assert.False(seen.TryGetValue(key, out var other), $"{e.Name} is the same sound as {other}");
            seen[key] = e.Name;
        }
    }

    /// <summary>
    /// The match is on part of the name and ignores case, so "Wood (Instance)" finds wood and
    /// "plastic" finds CollisionPlastic. A name with no listed material, or null, falls back to the
    /// default sound instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("Metal", "CollisionMetal")]
    [InlineData("Wood (Instance)", "CollisionWood")]
    [InlineData("plastic", "CollisionPlastic")]
    [InlineData("StoneFlesh", "CollisionFlesh")] // first listed material that the name contains wins
    [InlineData("Rubber", "CollisionDefault")]
    [InlineData("", "CollisionDefault")]
    [InlineData(null, "CollisionDefault")]
    public void Collision_sound_follows_the_material_name(string? material, string expected)
    {
        Assert.Same(SoundBank.Get(expected), SoundBank.Collision(material));
    }

    [Fact]
    public void Hit_sounds_cover_every_kind_and_unknown_kinds_get_none()
    {
        Assert.All(SoundBank.HitKinds, k => Assert.NotEmpty(SoundBank.HitSoundsFor(k)));
        Assert.All(Enum.GetValues<ScoringObjectType>(), k => Assert.NotEmpty(SoundBank.HitSoundsFor(k)));
        Assert.Equal(new[] { SoundBank.HitHuman(), SoundBank.HitHumanAlt() }, SoundBank.HitSoundsFor("Human"));
        // Three ways to miss: an unknown hit kind yields an empty list, Get throws, and TryGet
        // returns false.
        Assert.Empty(SoundBank.HitSoundsFor("Dragon"));
        Assert.Throws<KeyNotFoundException>(() => SoundBank.Get("NoSuchSound"));
        Assert.False(SoundBank.TryGet("NoSuchSound", out _));
    }

    [Fact]
    public void Wav_holds_16_bit_mono_pcm_with_clamped_samples()
    {
        using var dir = new TempDir();
        var path = dir.File("t.wav");
        SoundBank.WriteWav(path, new[] { 0f, 0.5f, -1f, 2f, float.NaN });
        var bytes = File.ReadAllBytes(path);
        // A 44-byte header, then five samples of two bytes.
        Assert.Equal(44 + 10, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size field leaves out the first eight bytes, so it reads 46 in this 54-byte
        // file.
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 20));   // PCM
        Assert.Equal(1, BitConverter.ToInt16(bytes, 22));   // mono
        Assert.Equal(Rate, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        Assert.Equal(10, BitConverter.ToInt32(bytes, 40));
        var samples = Enumerable.Range(0, 5).Select(i => BitConverter.ToInt16(bytes, 44 + 2 * i)).ToArray();
        // The scale is 32767 on both sides: 0.5 gives 16383.5, rounded to 16384, and -1 gives
        // -32767 rather than -32768. The 2 is clamped to full scale and NaN becomes silence.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767, 0 }, samples);
    }

    [Fact]
    public void Export_writes_one_wav_per_sound_into_a_new_directory()
    {
        using var dir = new TempDir();
        // Only the parent exists at this point, so the export has to create the directory itself.
        var target = Path.Combine(dir.Path, "sounds");
        var paths = SoundBank.ExportAll(target);
        Assert.Equal(SoundBank.All.Count, paths.Count);
        var day = Path.Combine(target, "MusicDay.wav");
        Assert.Contains(day, paths);
        Assert.Equal(44 + 2L * SoundBank.MusicDay().Length, new FileInfo(day).Length);
    }

    /// <summary>
    /// The step from the last sample to the first, and the change of slope there, must look like
    /// the loop's ordinary sample-to-sample motion rather than a click.
    /// </summary>
    static bool SeamIsSmooth(float[] x)
    {
        int n = x.Length;
        double d1 = 0, d2 = 0;
        // The indices wrap round, so n steps and n bends are summed, the ones across the seam
        // included.
        for (int i = 0; i < n; i++)
        {
            double a = x[(i + 1) % n] - x[i];
            double b = x[(i + 2) % n] - 2 * x[(i + 1) % n] + x[i];
            d1 += a * a;
            d2 += b * b;
        }
        double stepRms = Math.Sqrt(d1 / n), curveRms = Math.Sqrt(d2 / n);
        double jump = Math.Abs(x[0] - x[n - 1]);
        // The slope into the first sample minus the slope just before it. A loop can meet at equal
        // levels and still click if its direction breaks here.
        double bend = Math.Abs((x[0] - x[n - 1]) - (x[n - 1] - x[n - 2]));
        // Both limits scale with the loop's own motion, so a bright loop may step further than a
        // slow one. The comparison is inclusive, so a constant signal, where all four values are
        // 0, passes.
        return jump <= 3 * stepRms && bend <= 3 * curveRms;
    }
}
