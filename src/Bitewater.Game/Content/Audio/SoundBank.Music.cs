/*
 * Renders the four background music loops as sample arrays. Each renderer sizes a LoopScore from
 * its MusicInfo, walks the bars placing notes on one bus per instrument group, then mixes the
 * buses down. Reverb goes on a submix of the melodic buses, and bass and any percussion join dry
 * afterwards; the high-pass and FinishLoop come last. The renderers share no state, since each has
 * its own seed counter and NoteCache, so SoundEntry can run them lazily in any order. Chord tables
 * are indexed by bar, so they need at least as many entries as the MusicInfo has bars.
 */
using static Bitewater.Game.LoopScore;

namespace Bitewater.Game;

public static partial class SoundBank
{
    /// <summary>Sunny loop in C major: marimba arpeggios, plucked lead, round bass, soft kick, rim and shaker.</summary>
    static float[] RenderMusicDay()
    {
        var s = new LoopScore(DayInfo.Bpm, DayInfo.Bars);
        string[] chords = { "C", "G", "Am", "F", "C", "G", "F", "G", "C", "Em", "F", "C", "Am", "Dm", "G", "G" };
        // (beat in bar, note, length in beats), one line per bar; the last bar leans back into the first.
        string[] melody =
        {
            "0 E5 1|1 G5 .5|1.5 A5 .5|2 G5 1.5|3.5 E5 .5",
            "0 D5 1|1 B4 1|2 D5 .5|2.5 G5 1.5",
            "0 E5 1.5|1.5 C5 .5|2 A4 1|3 C5 1",
            "0 A4 1|1 C5 .5|1.5 F5 1.5|3 E5 .5|3.5 D5 .5",
            "0 E5 1|1 G5 1|2 C6 1.5|3.5 G5 .5",
            "0 B5 1|1 A5 .5|1.5 G5 .5|2 D5 2",
            "0 F5 1|1 E5 .5|1.5 D5 .5|2 C5 1|3 A4 1",
            "0 B4 1|1 D5 1|2 G5 2",
            "0 G5 .5|.5 E5 .5|1 G5 1|2 C6 1|3 B5 .5|3.5 A5 .5",
            "0 G5 1.5|1.5 E5 .5|2 B4 1|3 E5 1",
            "0 A5 1|1 G5 .5|1.5 F5 .5|2 C5 1|3 F5 1",
            "0 E5 2|2 G5 1|3 E5 1",
            "0 A5 1|1 E5 1|2 C5 1|3 E5 1",
            "0 F5 1|1 D5 .5|1.5 F5 .5|2 A5 2",
            "0 G5 1|1 F5 .5|1.5 D5 .5|2 B4 1|3 D5 1",
            "0 G5 2|2 D5 1|3 B4 .5|3.5 D5 .5",
        };
        // Indices into the tones array built per bar, -1 being a rest. Index 3 is in use, so that
        // array needs at least four notes.
        int[] arpA = { 0, 2, 1, 2, 3, 2, 1, -1 };
        int[] arpB = { 0, 1, 2, 3, 2, 3, 1, 2 };

        var bass = s.Bus(); var keys = s.Bus(); var lead = s.Bus(); var drums = s.Bus();
        var notes = new NoteCache();
        double beat = s.BeatSeconds;
        var kick = Instruments.Kick(0.3);
        // Counts up with each seeded note, so adding or removing one changes the seed of all that
        // follow. Bar 0 uses 100-104 for five lead notes, 105-106 for rims and 107-114 for
        // shakers; bar 1 starts at 115.
        uint seed = 100;
        for (int bar = 0; bar < s.Bars; bar++)
        {
            var chord = Chord(chords[bar]);
            double b0 = bar * 4;
            int root = AtOrAbove(chord[0], 36);
            // Gates are in seconds, hence the factor beat. The three notes end at beats 2 - 0.6 =
            // 1.4, 2.9 and 3.9, each before the next one starts.
            s.Place(bass, notes.Bass(root, beat * 1.4), b0, 1f);
            s.Place(bass, notes.Bass(root + 7, beat * 0.9), b0 + 2, 0.75f);
            s.Place(bass, notes.Bass(root + 12, beat * 0.4), b0 + 3.5, 0.5f);

            // Appends the root an octave up, so the arpeggio has a top note beyond the plain
            // chord.
            var tones = Voicing(chord, 55).Append(AtOrAbove(chord[0], 55) + 12).ToArray();
            var arp = bar < 8 ? arpA : arpB;
            for (int step = 0; step < 8; step++)
                if (arp[step] >= 0)
                    s.Place(keys, notes.Mallet(tones[arp[step]], 0.9), b0 + step * 0.5, step % 2 == 0 ? 1f : 0.75f);

            // The extra 0.35 is seconds, not beats, so a lead note is longer than its written slot
            // and overlaps the next. Each takes a new seed, which is why leads bypass the
            // NoteCache.
            foreach (var (at, note, len) in Line(melody[bar]))
                s.Place(lead, Instruments.Lead(Synth.Hz(note), len * beat + 0.35, seed++), b0 + at, 1f);

            s.Place(drums, kick, b0, 1f);
            s.Place(drums, kick, b0 + 2, 0.8f);
            // Bars 3, 7, 11 and 15 (from zero) get an extra kick that leads into the next group of
            // four.
            if (bar % 4 == 3) s.Place(drums, kick, b0 + 3.5, 0.5f);
            s.Place(drums, Instruments.Rim(seed++), b0 + 1, 0.35f);
            s.Place(drums, Instruments.Rim(seed++), b0 + 3, 0.35f);
            for (int e = 0; e < 8; e++)
                s.Place(drums, Instruments.Shaker(seed++), b0 + e * 0.5, e % 2 == 1 ? 0.5f : 0.3f);
        }

        // Keys and lead are combined first because Reverb changes its buffer in place; bass and
        // drums stay out of it.
        var melodic = Synth.Mix(s.Length, (keys, 0.4f), (lead, 0.9f));
        Synth.Reverb(melodic, 0.22f, size: 0.45f, damp: 0.45f, loop: true);
        var mix = Synth.Mix(s.Length, (bass, 0.4f), (melodic, 0.5f), (drums, 0.4f));
        Synth.HighPass(mix, 30, loop: true);
        return Synth.FinishLoop(mix, 0.14f);
    }

    /// <summary>Dark loop in A minor: slow pads, a soft heartbeat pulse, sparse echoing bells, long bass.</summary>
    static float[] RenderMusicNight()
    {
        var s = new LoopScore(NightInfo.Bpm, NightInfo.Bars);
        string[] chords = { "Am", "Am", "F", "F", "Dm", "Dm", "E", "E", "Am", "Am", "F", "F", "Dm", "G", "E", "E" };
        // Bell figure per bar as steps of the chord's tones (high octave); -1 rests.
        int[][] bells = { new[] { 0, -1, 2, 1 }, new[] { 2, -1, 1, -1 }, new[] { 1, -1, 2, 0 }, new[] { 2, 1, -1, -1 } };

        var pads = s.Bus(); var bass = s.Bus(); var bell = s.Bus(); var pulse = s.Bus();
        var notes = new NoteCache();
        double beat = s.BeatSeconds;
        var kick = Instruments.Kick(0.4);
        uint seed = 300;
        for (int bar = 0; bar < s.Bars; bar++)
        {
            var chord = Chord(chords[bar]);
            double b0 = bar * 4;
            // Testing bar 0 first avoids reading chords[-1]. A chord held over several bars gets
            // one long pad instead of a new attack per bar.
            bool newChord = bar == 0 || chords[bar] != chords[bar - 1];
            if (newChord)
            {
                // Counts how many bars the chord lasts, stopping at the end of the loop. Am at bar
                // 0 gives 2, so the pad is asked for 8 beats less 0.3 s, about 5.03 s at 90 BPM;
                // Dm at bar 12 gives 1.
                int bars = 1;
                while (bar + bars < s.Bars && chords[bar + bars] == chords[bar]) bars++;
                foreach (var n in Voicing(chord, 55))
                    s.Place(pads, Instruments.Pad(Synth.Hz(n), bars * 4 * beat - 0.3, attack: 1.1, release: 1.6, cutoff: 1100), b0, 1f);
            }
            int root = AtOrAbove(chord[0], 33);
            // Bass restarts in each bar even while the pad holds. Its 3.2-beat gate runs slightly
            // past the fifth entering at beat 3.
            s.Place(bass, notes.Bass(root, beat * 3.2), b0, 1f);
            s.Place(bass, notes.Bass(root + 7, beat * 0.7), b0 + 3, 0.45f);

            var high = Voicing(chord, 69);
            var fig = bells[bar % bells.Length];
            // Odd bars shift the figure by half a beat: bar 1 has steps 0 and 2 sounding, which
            // land on beats 4.5 and 6.5 of the loop.
            for (int step = 0; step < fig.Length; step++)
                if (fig[step] >= 0)
                    s.Place(bell, Instruments.Bell(Synth.Hz(high[fig[step]]), 1.6), b0 + step + 0.5 * (bar % 2), 1f);

            s.Place(pulse, kick, b0, 1f);
            s.Place(pulse, kick, b0 + 2, 0.6f);
            s.Place(pulse, Instruments.Brush(seed++), b0 + 1, 0.5f);
            s.Place(pulse, Instruments.Brush(seed++), b0 + 3, 0.5f);
        }

        // Must run before the mix below, so that only the bells echo and the repeats then pass
        // through the reverb. At 90 BPM the 0.75-beat spacing is 0.5 s.
        Synth.Echo(bell, beat * 0.75, 0.4f, 0.5f, loop: true, dampHz: 2500);
        var space = Synth.Mix(s.Length, (pads, 0.55f), (bell, 0.3f));
        Synth.Reverb(space, 0.35f, size: 0.8f, damp: 0.5f, loop: true);
        var mix = Synth.Mix(s.Length, (space, 1f), (bass, 0.45f), (pulse, 0.35f));
        Synth.HighPass(mix, 30, loop: true);
        return Synth.FinishLoop(mix, 0.12f);
    }

    /// <summary>Open-sea loop in D major: rolling marimba, airy pad, wave swells and a light shaker.</summary>
    static float[] RenderMusicOcean()
    {
        var s = new LoopScore(OceanInfo.Bpm, OceanInfo.Bars);
        string[] chords = { "D", "G", "Bm", "A", "D", "G", "Em", "A" };
        int[] arp = { 0, 1, 2, 3, 2, 1, 2, 1 };

        var keys = s.Bus(); var pads = s.Bus(); var bass = s.Bus(); var drums = s.Bus();
        var notes = new NoteCache();
        double beat = s.BeatSeconds;
        var kick = Instruments.Kick(0.3);
        uint seed = 500;
        for (int bar = 0; bar < s.Bars; bar++)
        {
            var chord = Chord(chords[bar]);
            double b0 = bar * 4;
            var tones = Voicing(chord, 57).Append(AtOrAbove(chord[0], 57) + 12).ToArray();
            for (int step = 0; step < 8; step++)
                s.Place(keys, notes.Mallet(tones[arp[step]], 0.9), b0 + step * 0.5, step % 2 == 0 ? 1f : 0.7f);
            foreach (var n in Voicing(chord, 62))
                s.Place(pads, Instruments.Pad(Synth.Hz(n), 4 * beat - 0.4, attack: 0.7, release: 1.2, cutoff: 900), b0, 1f);
            int root = AtOrAbove(chord[0], 38);
            s.Place(bass, notes.Bass(root, beat * 1.8), b0, 1f);
            // Enters on the off-beat at 2.5 and its gate closes at 3.8, clear of the next bar's
            // root.
            s.Place(bass, notes.Bass(root, beat * 1.3), b0 + 2.5, 0.7f);
            s.Place(drums, kick, b0, 1f);
            for (int e = 0; e < 8; e++)
                s.Place(drums, Instruments.Shaker(seed++, 0.03), b0 + e * 0.5, e % 2 == 1 ? 0.45f : 0.25f);
        }

        // Waves: low noise swelling twice every four bars; the swell period divides the loop.
        var waves = s.Bus();
        var noise = new Noise(77);
        // Eight beats, about 4.9 s at 98 BPM. The squared sine below repeats once per swell, so
        // the 32-beat loop holds exactly four and the envelope is zero at both ends. An odd bar
        // count would break that match at the seam.
        double swell = 2 * 4 * beat;
        for (int i = 0; i < waves.Length; i++)
        {
            double t = i / (double)Synth.Rate;
            double env = Math.Pow(Math.Sin(Math.PI * t / swell), 2);
            // Gain moves between 0.15 and 1, so the sea never falls silent between swells.
            waves[i] = noise.Next() * (float)(0.15 + 0.85 * env);
        }
        // Together with the high-pass this keeps roughly the 120-700 Hz band. Both filters work in
        // place on the bus.
        Synth.Filter(waves, Biquad.LowPass(700, 0.5), loop: true);
        Synth.HighPass(waves, 120, loop: true);

        var space = Synth.Mix(s.Length, (keys, 0.55f), (pads, 0.35f));
        Synth.Reverb(space, 0.3f, size: 0.6f, damp: 0.4f, loop: true);
        var mix = Synth.Mix(s.Length, (space, 1f), (bass, 0.45f), (drums, 0.35f), (waves, 0.9f));
        Synth.HighPass(mix, 30, loop: true);
        return Synth.FinishLoop(mix, 0.13f);
    }

    /// <summary>Calm menu loop in F major: plucked arpeggios over a soft pad and bass, no drums.</summary>
    static float[] RenderMusicMenu()
    {
        var s = new LoopScore(MenuInfo.Bpm, MenuInfo.Bars);
        string[] chords = { "F", "Dm", "Bb", "C", "F", "Dm", "Gm", "C" };
        int[] arp = { 0, 1, 2, 3, 1, 2, 3, 2 };

        var pluck = s.Bus(); var pads = s.Bus(); var bass = s.Bus();
        var notes = new NoteCache();
        double beat = s.BeatSeconds;
        uint seed = 700;
        for (int bar = 0; bar < s.Bars; bar++)
        {
            var chord = Chord(chords[bar]);
            double b0 = bar * 4;
            var tones = Voicing(chord, 60).Append(AtOrAbove(chord[0], 60) + 12).ToArray();
            // Eight plucks a bar, each with its own seed, so repeated pitches still differ and
            // cannot be cached. Only the first step of the bar is accented.
            for (int step = 0; step < 8; step++)
                s.Place(pluck, Instruments.Pluck(Synth.Hz(tones[arp[step]]), 1.2, seed++, ringSeconds: 1.6, brightness: 0.4),
                    b0 + step * 0.5, step == 0 ? 1f : 0.7f);
            foreach (var n in Voicing(chord, 53))
                s.Place(pads, Instruments.Pad(Synth.Hz(n), 4 * beat - 0.5, attack: 0.9, release: 1.4, cutoff: 900), b0, 1f);
            s.Place(bass, notes.Bass(AtOrAbove(chord[0], 36), beat * 3.4), b0, 1f);
        }

        var space = Synth.Mix(s.Length, (pluck, 0.8f), (pads, 0.4f));
        Synth.Reverb(space, 0.3f, size: 0.7f, damp: 0.5f, loop: true);
        var mix = Synth.Mix(s.Length, (space, 1f), (bass, 0.4f));
        Synth.HighPass(mix, 30, loop: true);
        return Synth.FinishLoop(mix, 0.11f);
    }

    /// <summary>Parses "beat note length|..." into notes.</summary>
    static IEnumerable<(double At, int Note, double Length)> Line(string bar)
    {
        // Keeps ".5" parsing the same on machines whose locale uses a decimal comma.
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        foreach (var item in bar.Split('|'))
        {
            // "1.5 A5 .5" yields (1.5, Note("A5"), 0.5). An item with fewer than three fields
            // throws, and only when the caller's foreach reaches it, as this is an iterator.
            var p = item.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            yield return (double.Parse(p[0], inv), Note(p[1]), double.Parse(p[2], inv));
        }
    }

    /// <summary>Mallet and bass notes repeat a lot; render each pitch and length once per track.</summary>
    sealed class NoteCache
    {
        /// <summary>
        /// The char keeps a mallet and a bass note of equal pitch and length apart. Lengths match
        /// as exact doubles, which works because repeats come from the same expression.
        /// </summary>
        readonly Dictionary<(char, int, double), float[]> notes = new();

        public float[] Mallet(int note, double seconds) => Get('m', note, seconds, () => Instruments.Mallet(Synth.Hz(note), seconds));
        public float[] Bass(int note, double gate) => Get('b', note, gate, () => Instruments.Bass(Synth.Hz(note), gate));

        float[] Get(char kind, int note, double len, Func<float[]> make)
        {
            // Renders only on a miss. Later calls get the same array instance, so whoever receives
            // it must not write to it.
            if (!notes.TryGetValue((kind, note, len), out var n)) notes[(kind, note, len)] = n = make();
            return n;
        }
    }
}
