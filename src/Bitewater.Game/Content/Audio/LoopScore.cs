namespace Bitewater.Game;

/// <summary>
/// A music loop being written: beats map to samples, and every note is added with wrap-around,
/// so a note (or its tail) that runs past the last bar sounds at the start of the loop, exactly
/// as it would when the loop plays again.
/// </summary>
internal sealed class LoopScore
{
    public readonly int Bpm, Bars, BeatsPerBar, Length;
    readonly double samplesPerBeat;

    public LoopScore(int bpm, int bars, int beatsPerBar = 4)
    {
        Bpm = bpm;
        Bars = bars;
        BeatsPerBar = beatsPerBar;
        samplesPerBeat = SoundBank.SampleRate * 60.0 / bpm;
        Length = ExpectedLength(bpm, bars, beatsPerBar);
    }

    public static int ExpectedLength(int bpm, int bars, int beatsPerBar) =>
        (int)Math.Round(bars * beatsPerBar * SoundBank.SampleRate * 60.0 / bpm);

    public double BeatSeconds => 60.0 / Bpm;
    public int Beats => Bars * BeatsPerBar;

    public float[] Bus() => new float[Length];

    public void Place(float[] bus, float[] note, double beat, float gain = 1f) =>
        Synth.AddInto(bus, note, (int)Math.Round(beat * samplesPerBeat), gain, wrap: true);

    // ---- note names and chords ----

    /// <summary>MIDI number of a name such as "C4", "F#3" or "Bb5".</summary>
    public static int Note(string name)
    {
        int pc = PitchClass(name, out int used);
        int octave = int.Parse(name.AsSpan(used), System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + pc;
    }

    static int PitchClass(string name, out int used)
    {
        int pc = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException("not a note: " + name),
        };
        used = 1;
        if (name.Length > 1 && name[1] == '#') { pc++; used = 2; }
        else if (name.Length > 1 && name[1] == 'b') { pc--; used = 2; }
        return (pc + 12) % 12;
    }

    /// <summary>Pitch classes of a chord symbol: "C", "Am", "Bb", "E7".</summary>
    public static int[] Chord(string symbol)
    {
        int root = PitchClass(symbol, out int used);
        string quality = symbol[used..];
        int[] intervals = quality switch
        {
            "m" => new[] { 0, 3, 7 },
            "7" => new[] { 0, 4, 7, 10 },
            "sus4" => new[] { 0, 5, 7 },
            _ => new[] { 0, 4, 7 },
        };
        return intervals.Select(i => (root + i) % 12).ToArray();
    }

    /// <summary>The lowest MIDI note of a pitch class at or above <paramref name="floor"/>.</summary>
    public static int AtOrAbove(int pitchClass, int floor)
    {
        int n = floor + ((pitchClass - floor) % 12 + 12) % 12;
        return n;
    }

    /// <summary>Chord tones as a rising line from the root placed at or above <paramref name="floor"/>.</summary>
    public static int[] Voicing(int[] chord, int floor)
    {
        int root = AtOrAbove(chord[0], floor);
        var notes = new List<int> { root };
        for (int i = 1; i < chord.Length; i++) notes.Add(AtOrAbove(chord[i], root + 1));
        return notes.ToArray();
    }
}
