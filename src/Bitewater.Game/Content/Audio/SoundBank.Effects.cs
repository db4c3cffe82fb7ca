/*
 * Synthesises the game's sound effects as float sample buffers: steps, bites, knocks, splashes,
 * interface sounds and short jingles. Small generators (a gliding sine, filtered noise, decaying
 * partials) each render one layer through Render; a recipe then mixes equal-length layers with
 * Sum, or places them at sample offsets with Synth.AddInto. One-shots finish in
 * Synth.FinishOneShot, which takes their level and fades, while the walking loop is levelled
 * without fades. Oscillator phase, noise and filter state sit in locals captured by the sample
 * callbacks, so the callbacks depend on being run sample by sample in time order.
 */
namespace Bitewater.Game;

public static partial class SoundBank
{
    /// <summary>
    /// Calls the callback once per sample in rising time order, which the callers rely on to
    /// advance phases and filters. Unlike the Render in Instruments it applies no fade, so edges
    /// are left to the finishing step of the recipe.
    /// </summary>
    static float[] Render(double seconds, Func<double, float> sample)
    {
        var buf = new float[Synth.Samples(seconds)];
        for (int i = 0; i < buf.Length; i++) buf[i] = sample(i / (double)Synth.Rate);
        return buf;
    }

    /// <summary>Sine whose pitch glides exponentially from <paramref name="from"/> to <paramref name="to"/>.</summary>
    static float[] Thump(double seconds, double from, double to, double glide, double decay, double attack = 0.003)
    {
        // Phase counts cycles and grows by the current pitch over the sample rate; multiplying a
        // changing pitch by t would bend the glide. The gap to the end pitch shrinks to 37% per
        // glide time: 95 to 52 Hz with glide 0.02 is at about 68 Hz after 0.02 s.
        double phase = 0;
        return Render(seconds, t =>
        {
            phase += (to + (from - to) * Math.Exp(-t / glide)) / Synth.Rate;
            return Synth.Sine(phase) * Synth.Perc(t, attack, decay);
        });
    }

    /// <summary>Noise through a filter under a percussive envelope, starting at <paramref name="delay"/>.</summary>
    static float[] NoiseBurst(double seconds, uint seed, Biquad filter, double attack, double decay, double delay = 0)
    {
        var noise = new Noise(seed);
        var f = filter;
        // Delay shifts the envelope alone: noise and filter run from the first sample, and Perc
        // receives negative times until the delay has passed.
        return Render(seconds, t => f.Process(noise.Next()) * Synth.Perc(t - delay, attack, decay));
    }

    /// <summary>Struck object as a handful of decaying partials (frequency, amplitude, time constant).</summary>
    static float[] Modes(double seconds, params (double Hz, double Amp, double Tau)[] modes) => Synth.Partials(seconds, 0.001, modes);

    /// <summary>
    /// Callers render their parts for the same duration as the sum, so the layers line up from
    /// sample zero. Copies that start later are placed with Synth.AddInto instead.
    /// </summary>
    static float[] Sum(double seconds, params (float[] Samples, float Gain)[] parts) => Synth.Mix(Synth.Samples(seconds), parts);

    // ---- crocodile ----

    /// <summary>One soft step on sand: a low padded thud with a little grainy crunch.</summary>
    static float[] Footstep(uint seed, double weight = 1)
    {
        // Weight raises the starting pitch of the thud, not its loudness: 1.1 starts at 104.5 Hz
        // and still lands on 52. The draws from rng happen in a fixed order (sand band, then band,
        // start and gain for each grain), so adding or moving one changes the sound of the draws
        // after it.
        var rng = new Noise(seed);
        double len = 0.2;
        var thud = Thump(len, 95 * weight, 52, 0.02, 0.045, 0.005);
        var sand = NoiseBurst(len, seed + 1, Biquad.BandPass(900 + rng.Range(-150, 150), 0.8), 0.006, 0.028);
        var grains = new float[Synth.Samples(len)];
        // Grains start by 0.07 s and last 0.012 s, so they are over by about 0.082 s, well inside
        // the 0.2 s step. Seeds from seed + 10 up keep their noise apart from the sand, which uses
        // seed + 1.
        for (int g = 0; g < 7; g++)
        {
            var grain = NoiseBurst(0.012, seed + 10 + (uint)g, Biquad.BandPass(rng.Range(1800, 3200), 2), 0.0005, 0.002);
            Synth.AddInto(grains, grain, Synth.Samples(rng.Range(0.004, 0.07)), (float)rng.Range(0.2, 0.5));
        }
        var step = Sum(len, (thud, 1f), (sand, 0.9f), (grains, 0.35f));
        Synth.LowPass(step, 4000);
        return Synth.FinishOneShot(step, 0.6f, fadeIn: 0.004);
    }

    static float[] RenderFootstepSand() => Footstep(11);

    /// <summary>Walking on land, looped: four paws a second, the pairs slightly uneven as in a crawl.</summary>
    static float[] RenderFootstepLoop()
    {
        // Exactly one second of samples, so the pattern repeats once a second. The starts below
        // give gaps of 0.23, 0.27, 0.24 and, across the seam, 0.26 s; move a paw and two gaps
        // change.
        var loop = new float[Synth.Rate];
        (double At, float Gain, uint Seed, double Weight)[] paws =
        {
            (0.00, 1f, 21, 1.0), (0.23, 0.75f, 22, 1.1), (0.50, 0.92f, 23, 0.95), (0.74, 0.7f, 24, 1.05),
        };
        // The last paw starts at 0.74 s and its 0.2 s end inside the loop. Wrapping matters for a
        // start later than 0.80 s, whose tail then sounds at the beginning of the loop.
        foreach (var (at, gain, seed, weight) in paws) Synth.AddInto(loop, Footstep(seed, weight), Synth.Samples(at), gain, wrap: true);
        // No FinishOneShot here, since fading the ends would leave a dip at the seam on every
        // pass. The mean goes first because removing it shifts the peaks that Normalize then sets.
        Synth.RemoveMean(loop);
        Synth.Normalize(loop, 0.6f);
        return loop;
    }

    /// <summary>Paddle stroke: a rising and falling swoosh of water with a few bubbles.</summary>
    static float[] RenderSwimStroke()
    {
        double len = 0.55;
        var noise = new Noise(31);
        var bp = Biquad.BandPass(350, 1.2);
        var swoosh = Render(len, t =>
        {
            double x = Math.Clamp(t / 0.45, 0, 1);
            // The 0.8 stops the sine short of its return to zero: the band climbs from 350 to 1150
            // Hz at about 0.28 s, then sinks to about 820 Hz at 0.45 s and stays there.
            bp.Retune(350 + 800 * Math.Sin(Math.PI * x * 0.8), 1.2);
            // Both pieces equal 1 at 0.12 s, so the swell passes into the decay without a jump.
            // Change the 0.12 in all its places together.
            double env = t < 0.12 ? Math.Sin(Math.PI / 2 * t / 0.12) : Math.Exp(-(t - 0.12) / 0.1);
            return bp.Process(noise.Next()) * (float)env;
        });
        var bubbles = Bubbles(len, 32, count: 5, from: 0.08, to: 0.35, minHz: 500, maxHz: 1100);
        var stroke = Sum(len, (swoosh, 1f), (bubbles, 0.25f));
        Synth.LowPass(stroke, 3500);
        return Synth.FinishOneShot(stroke, 0.55f, fadeIn: 0.01);
    }

    /// <summary>Water drops and bubbles: short sine chirps rising in pitch, quieter as they come later.</summary>
    static float[] Bubbles(double seconds, uint seed, int count, double from, double to, double minHz, double maxHz)
    {
        var rng = new Noise(seed);
        var buf = new float[Synth.Samples(seconds)];
        for (int b = 0; b < count; b++)
        {
            double at = rng.Range(from, to);
            double hz = rng.Range(minHz, maxHz);
            double dur = rng.Range(0.015, 0.035);
            double phase = 0;
            var drop = Render(dur * 3, t =>
            {
                // Pitch climbs in a straight line to 1.6 times its start over dur, then holds: 500
                // Hz becomes 800 Hz. The drop is rendered for three times dur to leave room for
                // its decay.
                phase += hz * (1 + 0.6 * Math.Min(t / dur, 1)) / Synth.Rate;
                return Synth.Sine(phase) * Synth.Perc(t, 0.001, dur * 0.5);
            });
            // Runs from 1 for a drop at the start of the window to 0.4 at its end. The lower bound
            // on the divisor avoids dividing by zero when from equals to.
            float fall = (float)(1 - 0.6 * (at - from) / Math.Max(to - from, 1e-3));
            Synth.AddInto(buf, drop, Synth.Samples(at), fall * (float)rng.Range(0.5, 1));
        }
        return buf;
    }

    /// <summary>Jaw snap: two quick tooth clacks, then a low crunch.</summary>
    static float[] Bite(uint seed, double pitch, double crunch)
    {
        // Pitch scales the filters, partials and thump but leaves the timing alone; crunch is the
        // decay, in seconds, of the crushing noise.
        double len = 0.35;
        var clack = Sum(0.05,
            (NoiseBurst(0.05, seed, Biquad.BandPass(3000 * pitch, 1.5), 0.0008, 0.006), 1f),
            (Modes(0.05, (1800 * pitch, 1, 0.008), (2900 * pitch, 0.4, 0.005)), 0.5f));
        var snap = new float[Synth.Samples(len)];
        Synth.AddInto(snap, clack, 0, 1f);
        Synth.AddInto(snap, clack, Synth.Samples(0.012), 0.45f);

        var noise = new Noise(seed + 1);
        // A separate stream decides the crackles, so changing how often they occur leaves the hiss
        // from the other stream as it was.
        var crackle = new Noise(seed + 2);
        var lp = Biquad.LowPass(700 * pitch, 0.8);
        float grain = 0;
        var crush = Render(len, t =>
        {
            if (crackle.Value() < 0.015) grain = 1; // sparse crackles inside the crunch
            // Each crackle halves in about 46 samples. A new one resets the level to 1 rather than
            // adding to it, so the noise gain stays between 0.5 and about 1.5 however closely they
            // fall.
            grain *= 0.985f;
            return lp.Process(noise.Next()) * (0.5f + grain) * Synth.Perc(t - 0.01, 0.005, crunch);
        });
        var thump = Thump(len, 130 * pitch, 68 * pitch, 0.02, 0.05);
        var bite = Sum(len, (snap, 0.8f), (crush, 1.3f), (thump, 0.8f));
        Synth.LowPass(bite, 6000);
        return Synth.FinishOneShot(bite, 0.8f, fadeIn: 0.002);
    }

    // ---- hits on scoring objects ----

    /// <summary>A wordless grunt: a voiced source through sliding vowel formants, over a soft body thud.</summary>
    static float[] Grunt(uint seed, double pitch)
    {
        double len = 0.42;
        double phase = 0;
        var noise = new Noise(seed);
        var f1 = Biquad.BandPass(500, 5);
        var f2 = Biquad.BandPass(1050, 7);
        var f3 = Biquad.BandPass(2500, 9);
        var voice = Render(len, t =>
        {
            // Pitch rises 10% in the first 0.05 s, then falls to 0.65 of the start by 0.35 s: 100
            // Hz goes to 110 and then 65. Both branches give 1.1 at 0.05 s, so there is no step.
            double contour = t < 0.05 ? 1 + 0.1 * t / 0.05 : 1.1 - 0.45 * Math.Min((t - 0.05) / 0.3, 1);
            double hz = pitch * contour * (1 + 0.012 * Math.Sin(2 * Math.PI * 6 * t));
            phase += hz / Synth.Rate;
            float source = Synth.Saw(phase, hz, 40) + 0.15f * noise.Next();
            double x = Math.Min(t / 0.3, 1); // "uh" closing towards "oo"
            // The two lower formants slide from 560 to 340 Hz and from 1100 to 800 Hz over 0.3 s,
            // while the third stays put. Retuning comes before Process, so the frequencies set at
            // construction shape no sample.
            f1.Retune(560 - 220 * x, 5);
            f2.Retune(1100 - 300 * x, 7);
            // The second factor closes the voice in a straight line from 0.3 to 0.4 s, so it is
            // silent before the 0.42 s buffer ends.
            float env = Synth.Perc(t, 0.018, 0.09) * (float)(t < 0.3 ? 1 : Math.Max(0, 1 - (t - 0.3) / 0.1));
            return env * (f1.Process(source) + 0.55f * f2.Process(source) + 0.15f * f3.Process(source));
        });
        var thud = Thump(len, 120, 60, 0.02, 0.04);
        var grunt = Sum(len, (voice, 1f), (thud, 0.35f));
        Synth.LowPass(grunt, 4500);
        return Synth.FinishOneShot(grunt, 0.7f, fadeIn: 0.004, fadeOut: 0.03);
    }

    /// <summary>Materials that collide and get hit; each is one knock at a given strength (1 for a scoring hit).</summary>
    static float[] Knock(string material, double strength, uint seed)
    {
        // Strength 1 gives 0.8 and strength 0 gives 0.45. For wood and metal it also sets the
        // share of the low thump, and for metal the length; the other materials change in level
        // alone.
        float peak = (float)(0.45 + 0.35 * strength);
        float[] k;
        switch (material)
        {
            case "Wood":
            {
                // Gives 210, 240 or 270 Hz. Seeds that differ by a multiple of three share a pitch
                // and differ in their noise.
                double f = 210 + 30 * (seed % 3);
                double len = 0.3;
                k = Sum(len,
                    (Modes(len, (f, 1, 0.05), (f * 2.1, 0.6, 0.03), (f * 3.4, 0.35, 0.02), (f * 5.6, 0.15, 0.012)), 1f),
                    (NoiseBurst(len, seed, Biquad.BandPass(1500, 1), 0.001, 0.008), 0.8f),
                    (Thump(len, 110, 70, 0.02, 0.04), (float)(0.6 * strength)));
                break;
            }
            case "Metal":
            {
                // Rings for 0.5 s at strength 0 and 1 s at strength 1. The partials at 420 and
                // about 421.7 Hz beat against each other roughly 1.7 times a second, which makes
                // the ring shimmer.
                double len = 0.5 + 0.5 * strength, f = 420;
                k = Sum(len,
                    (Modes(len, (f, 1, 0.35), (f * 1.004, 0.7, 0.3), (f * 2.32, 0.6, 0.25), (f * 3.76, 0.35, 0.18),
                        (f * 5.14, 0.2, 0.12), (f * 6.9, 0.1, 0.08), (f * 8.4, 0.06, 0.05)), 1f),
                    (NoiseBurst(len, seed, Biquad.HighPass(2000), 0.0008, 0.01), 0.6f),
                    (Thump(len, 150, 90, 0.02, 0.05), (float)(0.5 * strength)));
                Synth.LowPass(k, 5000);
                break;
            }
            case "Plastic":
            {
                double len = 0.22, f = 650;
                k = Sum(len,
                    (Modes(len, (f, 1, 0.025), (f * 1.7, 0.6, 0.018), (f * 2.9, 0.3, 0.01)), 1f),
                    (NoiseBurst(len, seed, Biquad.BandPass(2200, 2), 0.0008, 0.01), 0.7f));
                break;
            }
            case "Flesh":
            {
                double len = 0.28;
                k = Sum(len,
                    (Thump(len, 110, 60, 0.02, 0.05), 1f),
                    (NoiseBurst(len, seed, Biquad.LowPass(500), 0.002, 0.03), 1.2f),
                    (NoiseBurst(len, seed + 1, Biquad.BandPass(1200, 0.8), 0.001, 0.012), 0.5f));
                break;
            }
            case "Stone":
            {
                double len = 0.22;
                k = Sum(len,
                    (Modes(len, (900, 1, 0.02), (1650, 0.6, 0.012), (2730, 0.35, 0.008)), 0.8f),
                    (NoiseBurst(len, seed, Biquad.BandPass(2500, 1.2), 0.0008, 0.006), 0.9f),
                    (Thump(len, 100, 70, 0.01, 0.02), 0.8f));
                break;
            }
            // Takes any name not matched above, including null or one in different case, so an
            // unknown material still makes a dull knock instead of failing.
            default:
            {
                double len = 0.22;
                k = Sum(len,
                    (Thump(len, 140, 80, 0.02, 0.04), 1f),
                    (NoiseBurst(len, seed, Biquad.LowPass(1200), 0.001, 0.015), 0.9f));
                break;
            }
        }
        return Synth.FinishOneShot(k, peak);
    }

    /// <summary>Ball: a rubbery pop and two smaller bounces.</summary>
    static float[] RenderHitBall()
    {
        double len = 0.6;
        var pop = Sum(0.2,
            (Thump(0.2, 210, 170, 0.03, 0.05, 0.002), 1f),
            (Modes(0.2, (420, 0.5, 0.03)), 1f),
            (NoiseBurst(0.2, 41, Biquad.BandPass(1800, 1.5), 0.0008, 0.006), 0.4f));
        // One pop is reused at falling gains, and the gaps shrink from 0.22 to 0.14 s as a bounce
        // dies down. The last copy ends at 0.56 s, inside the 0.6 s buffer.
        var ball = new float[Synth.Samples(len)];
        Synth.AddInto(ball, pop, 0, 1f);
        Synth.AddInto(ball, pop, Synth.Samples(0.22), 0.45f);
        Synth.AddInto(ball, pop, Synth.Samples(0.36), 0.2f);
        return Synth.FinishOneShot(ball, 0.7f);
    }

    /// <summary>Boat hull: a hollow low boom and the slosh of water against it.</summary>
    static float[] RenderHitBoat()
    {
        double len = 0.85;
        var hull = Sum(len,
            (Modes(len, (75, 1, 0.18), (160, 0.7, 0.1), (262, 0.4, 0.06), (410, 0.15, 0.04)), 1f),
            (NoiseBurst(len, 51, Biquad.LowPass(400), 0.002, 0.03), 0.8f),
            (NoiseBurst(len, 52, Biquad.BandPass(600, 0.9), 0.03, 0.15, delay: 0.03), 0.5f));
        return Synth.FinishOneShot(hull, 0.8f, fadeOut: 0.03);
    }

    // ---- water ----

    /// <summary>Splash: an impact, a burst of spray and falling droplets; size stretches all three.</summary>
    static float[] Splash(double size, uint seed, double len)
    {
        // Size stretches the decays and the spray sweep but not the buffer, so a larger size needs
        // a larger len to hold its tail.
        var impact = Sum(len,
            (NoiseBurst(len, seed, Biquad.LowPass(800), 0.003, 0.03 * size), 1f),
            (Thump(len, 80, 50, 0.03, 0.06 * size), (float)(0.5 * size)));
        var noise = new Noise(seed + 1);
        var bp = Biquad.BandPass(1200, 0.8);
        var spray = Render(len, t =>
        {
            // The sweep lasts 0.4 s times size, so size must be above zero. At size 1 the band
            // rises from 1200 to 2500 Hz at 0.2 s and is back at 0.4 s.
            double x = Math.Min(t / (0.4 * size), 1);
            bp.Retune(1200 + 1300 * Math.Sin(Math.PI * x), 0.8);
            return bp.Process(noise.Next()) * Synth.Perc(t - 0.01, 0.02, 0.15 * size);
        });
        // The count is cut to a whole number, so size 0.55 gives 5 drops. Drops last up to 0.105
        // s, so the final fifth of the buffer holds the latest one when len is at least 0.525 s.
        var drops = Bubbles(len, seed + 2, count: (int)(10 * size), from: 0.05, to: len * 0.8, minHz: 700, maxHz: 2200);
        var splash = Sum(len, (impact, 1f), (spray, 1f), (drops, 0.2f));
        Synth.LowPass(splash, 4500);
        return Synth.FinishOneShot(splash, (float)Math.Min(0.85, 0.55 + 0.12 * size), fadeOut: 0.04);
    }

    /// <summary>Ripple: a faint lap of water and a few drops.</summary>
    static float[] RenderRipple()
    {
        double len = 0.7;
        var noise = new Noise(61);
        var lp = Biquad.LowPass(900, 0.7);
        // The squared half sine swells to its peak at 0.3 s and leaves and meets silence with no
        // slope. From 0.6 s on the lap is silent and just the drops may still sound.
        var lap = Render(len, t => lp.Process(noise.Next()) * (float)Math.Pow(Math.Sin(Math.PI * Math.Min(t / 0.6, 1)), 2));
        var drops = Bubbles(len, 62, count: 4, from: 0.1, to: 0.5, minHz: 600, maxHz: 1300);
        var ripple = Sum(len, (lap, 1f), (drops, 0.4f));
        return Synth.FinishOneShot(ripple, 0.35f, fadeIn: 0.01, fadeOut: 0.05);
    }

    // ---- pickups, interface and jingles ----

    /// <summary>Experience pickup: two bright bell notes rising a fifth.</summary>
    static float[] RenderXpPickup()
    {
        // The second bell ends at 0.525 s, which leaves a little room for the echo; it works in
        // place and cannot lengthen the buffer.
        double len = 0.6;
        var chime = new float[Synth.Samples(len)];
        Synth.AddInto(chime, Instruments.Bell(Synth.Hz(88), 0.45), 0, 0.8f);               // E6
        Synth.AddInto(chime, Instruments.Bell(Synth.Hz(95), 0.45), Synth.Samples(0.075), 1f); // B6
        Synth.Echo(chime, 0.09, 0.25f, 0.3f);
        return Synth.FinishOneShot(chime, 0.6f, fadeIn: 0.002, fadeOut: 0.04);
    }

    /// <summary>Level up: a quick rising arpeggio landing on a ringing major chord.</summary>
    static float[] RenderLevelUp()
    {
        double len = 1.9;
        var jingle = new float[Synth.Samples(len)];
        int[] run = { 72, 76, 79, 84 };
        for (int i = 0; i < run.Length; i++)
        {
            Synth.AddInto(jingle, Instruments.Mallet(Synth.Hz(run[i]), 0.6), Synth.Samples(0.09 * i), 0.7f);
            Synth.AddInto(jingle, Instruments.Bell(Synth.Hz(run[i] + 12), 0.5), Synth.Samples(0.09 * i), 0.25f);
        }
        int chordAt = Synth.Samples(0.4);
        foreach (var n in new[] { 72, 76, 79, 84 })
        {
            Synth.AddInto(jingle, Instruments.Bell(Synth.Hz(n + 12), 1.3), chordAt, 0.3f);
            // The short attack replaces the default 0.9 s, which would still be rising when the
            // 0.5 s gate closes.
            Synth.AddInto(jingle, Instruments.Pad(Synth.Hz(n), 0.5, attack: 0.05, release: 0.8, cutoff: 2000), chordAt, 0.35f);
        }
        Synth.Reverb(jingle, 0.3f, size: 0.5f);
        return Synth.FinishOneShot(jingle, 0.75f, fadeIn: 0.002, fadeOut: 0.15);
    }

    /// <summary>Interface click: a tiny, dry tick.</summary>
    static float[] RenderUiClick()
    {
        // Five time constants of the slower partial (0.01 s), by which it has fallen below 1%, so
        // the buffer can be this short.
        double len = 0.05;
        var click = Sum(len,
            (Modes(len, (1500, 1, 0.006), (750, 0.5, 0.01)), 1f),
            (NoiseBurst(len, 71, Biquad.HighPass(3000), 0.0003, 0.002), 0.2f));
        return Synth.FinishOneShot(click, 0.45f, fadeIn: 0.0015, fadeOut: 0.008);
    }

    /// <summary>Mission complete: three short brass notes and a held major chord with a drum and a sparkle.</summary>
    static float[] RenderMissionComplete()
    {
        double len = 2.0;
        var fanfare = new float[Synth.Samples(len)];
        foreach (var at in new[] { 0.0, 0.15, 0.3 })
            Synth.AddInto(fanfare, Instruments.Brass(Synth.Hz(67), 0.11), Synth.Samples(at), 0.8f); // G4
        // The next step of the 0.15 s grid set by the three short notes, so the chord lands on the
        // beat.
        int hold = Synth.Samples(0.45);
        foreach (var (n, g) in new[] { (72, 1f), (76, 0.6f), (79, 0.5f) })
            Synth.AddInto(fanfare, Instruments.Brass(Synth.Hz(n), 0.75), hold, g);
        Synth.AddInto(fanfare, Instruments.Kick(0.5), hold, 0.8f);
        Synth.AddInto(fanfare, Instruments.Bell(Synth.Hz(96), 1.0), hold, 0.2f);
        Synth.Reverb(fanfare, 0.3f, size: 0.55f);
        return Synth.FinishOneShot(fanfare, 0.75f, fadeIn: 0.003, fadeOut: 0.2);
    }

    /// <summary>Fail: a muted brass line sliding down a semitone at a time, the last note held and wavering.</summary>
    static float[] RenderFailSting()
    {
        double len = 2.1;
        var sting = new float[Synth.Samples(len)];
        int[] line = { 67, 66, 65 };
        for (int i = 0; i < line.Length; i++)
            Synth.AddInto(sting, Instruments.Brass(Synth.Hz(line[i]), 0.22), Synth.Samples(0.3 * i), 0.8f);
        // Continues the line on its 0.3 s grid (3 × 0.3) and one semitone lower. Brass vibrato
        // begins 0.18 s into a note and reaches full depth at 0.43 s, so this long note wavers
        // while the 0.22 s ones hardly do.
        Synth.AddInto(sting, Instruments.Brass(Synth.Hz(64), 0.9), Synth.Samples(0.9), 0.85f);
        Synth.AddInto(sting, Instruments.Pad(Synth.Hz(40), 1.2, attack: 0.3, release: 0.5, cutoff: 500), Synth.Samples(0.9), 0.5f);
        // Filtering before the reverb means the tail is built from the muted sound as well.
        Synth.LowPass(sting, 2500);
        Synth.Reverb(sting, 0.25f, size: 0.5f);
        return Synth.FinishOneShot(sting, 0.55f, fadeIn: 0.003, fadeOut: 0.15);
    }
}
