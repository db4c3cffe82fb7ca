using System.Text;

namespace Bitewater.Game;

/// <summary>How a sound is meant to be played.</summary>
public enum SoundKind
{
    /// <summary>Short one-shot; starts and ends at silence.</summary>
    Effect,
    /// <summary>Longer one-shot (fanfares, stings); starts and ends at silence.</summary>
    Jingle,
    /// <summary>Played looping; its end runs straight into its start.</summary>
    Loop,
}

/// <summary>Tempo and length of a music loop.</summary>
public sealed record MusicInfo(string Name, int Bpm, int Bars, int BeatsPerBar)
{
    public int ExpectedSamples => LoopScore.ExpectedLength(Bpm, Bars, BeatsPerBar);
}

/// <summary>One generated sound: rendered on first use and kept.</summary>
public sealed class SoundEntry
{
    readonly Lazy<float[]> cached;

    internal SoundEntry(string name, SoundKind kind, Func<float[]> render, MusicInfo? music = null)
    {
        Name = name;
        Kind = kind;
        Render = render;
        Music = music;
        cached = new Lazy<float[]>(render, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }
    public SoundKind Kind { get; }
    public MusicInfo? Music { get; }

    /// <summary>Renders afresh (for checks and tools); the game uses <see cref="Samples"/>.</summary>
    public Func<float[]> Render { get; }

    /// <summary>The shared rendered samples; callers must not change them.</summary>
    public float[] Samples => cached.Value;
}

/// <summary>
/// The game's sounds and music, synthesised in code from fixed seeds so every run sounds the same.
/// Mono float PCM in [-1, 1] at <see cref="SampleRate"/>. Each sound is rendered once, on first
/// use; the returned arrays are shared and must not be changed.
/// </summary>
public static partial class SoundBank
{
    public const int SampleRate = 22050;

    // Tempos are chosen so a sixteenth note is a whole number of samples: notes land on exact samples.
    static readonly MusicInfo DayInfo = new("MusicDay", 105, 16, 4);
    static readonly MusicInfo NightInfo = new("MusicNight", 90, 16, 4);
    static readonly MusicInfo OceanInfo = new("MusicOcean", 98, 8, 4);
    static readonly MusicInfo MenuInfo = new("MusicMenu", 90, 8, 4);

    // Declared after the tempos above: static fields of this class start in declaration order.
    static readonly SoundEntry[] entries =
    {
        new("MusicDay", SoundKind.Loop, RenderMusicDay, DayInfo),
        new("MusicNight", SoundKind.Loop, RenderMusicNight, NightInfo),
        new("MusicOcean", SoundKind.Loop, RenderMusicOcean, OceanInfo),
        new("MusicMenu", SoundKind.Loop, RenderMusicMenu, MenuInfo),
        new("FootstepSand", SoundKind.Effect, RenderFootstepSand),
        new("FootstepLoop", SoundKind.Loop, RenderFootstepLoop),
        new("SwimStroke", SoundKind.Effect, RenderSwimStroke),
        new("Bite", SoundKind.Effect, () => Bite(81, pitch: 1.0, crunch: 0.07)),
        new("BiteHigh", SoundKind.Effect, () => Bite(82, pitch: 1.15, crunch: 0.05)),
        new("BiteLow", SoundKind.Effect, () => Bite(83, pitch: 0.85, crunch: 0.1)),
        new("HitHuman", SoundKind.Effect, () => Grunt(91, pitch: 150)),
        new("HitHumanAlt", SoundKind.Effect, () => Grunt(92, pitch: 210)),
        new("VoiceScream", SoundKind.Effect, () => Grunt(93, pitch: 340)),
        new("VoiceGasp", SoundKind.Effect, () => Grunt(94, pitch: 270)),
        new("VoiceHey", SoundKind.Effect, () => Grunt(95, pitch: 230)),
        new("HitWood", SoundKind.Effect, () => Knock("Wood", 1, 101)),
        new("HitMetal", SoundKind.Effect, () => Knock("Metal", 1, 102)),
        new("HitPlastic", SoundKind.Effect, () => Knock("Plastic", 1, 103)),
        new("HitFlesh", SoundKind.Effect, () => Knock("Flesh", 1, 104)),
        new("HitSoft", SoundKind.Effect, () => Knock("Default", 1, 105)),
        new("HitBall", SoundKind.Effect, RenderHitBall),
        new("HitBoat", SoundKind.Effect, RenderHitBoat),
        new("Splash", SoundKind.Effect, () => Splash(1, 111, 0.6)),
        new("SplashAlt", SoundKind.Effect, () => Splash(1.2, 112, 0.7)),
        new("BigSplash", SoundKind.Effect, () => Splash(2.2, 113, 1.3)),
        new("Ripple", SoundKind.Effect, RenderRipple),
        new("XpPickup", SoundKind.Effect, RenderXpPickup),
        new("UiClick", SoundKind.Effect, RenderUiClick),
        new("LevelUp", SoundKind.Jingle, RenderLevelUp),
        new("MissionComplete", SoundKind.Jingle, RenderMissionComplete),
        new("FailSting", SoundKind.Jingle, RenderFailSting),
        new("CollisionWood", SoundKind.Effect, () => Knock("Wood", 0.5, 121)),
        new("CollisionMetal", SoundKind.Effect, () => Knock("Metal", 0.5, 122)),
        new("CollisionPlastic", SoundKind.Effect, () => Knock("Plastic", 0.5, 123)),
        new("CollisionFlesh", SoundKind.Effect, () => Knock("Flesh", 0.5, 124)),
        new("CollisionStone", SoundKind.Effect, () => Knock("Stone", 0.5, 125)),
        new("CollisionDefault", SoundKind.Effect, () => Knock("Default", 0.5, 126)),
    };

    static readonly Dictionary<string, SoundEntry> byName = entries.ToDictionary(e => e.Name, StringComparer.Ordinal);

    /// <summary>Every sound, music first.</summary>
    public static IReadOnlyList<SoundEntry> All => entries;

    /// <summary>The samples of a sound by name; an unknown name throws with the name in the message.</summary>
    public static float[] Get(string name) =>
        TryGet(name, out var s) ? s : throw new KeyNotFoundException("SoundBank > no sound named " + name);

    public static bool TryGet(string name, out float[] samples)
    {
        if (name != null && byName.TryGetValue(name, out var e)) { samples = e.Samples; return true; }
        samples = Array.Empty<float>();
        return false;
    }

    /// <summary>Whether the bank has a sound of this name (nothing is rendered to say so).</summary>
    public static bool Has(string name) => name is not null && byName.ContainsKey(name);

    public static SoundEntry Entry(string name) =>
        byName.TryGetValue(name, out var e) ? e : throw new KeyNotFoundException("SoundBank > no sound named " + name);

    // ---- music ----
    public static float[] MusicDay() => Get("MusicDay");
    public static float[] MusicNight() => Get("MusicNight");
    public static float[] MusicOcean() => Get("MusicOcean");
    public static float[] MusicMenu() => Get("MusicMenu");

    // ---- crocodile ----
    public static float[] FootstepSand() => Get("FootstepSand");
    /// <summary>Seamless walking loop for the crocodile's footstep source (its pitch follows speed).</summary>
    public static float[] FootstepLoop() => Get("FootstepLoop");
    public static float[] SwimStroke() => Get("SwimStroke");
    public static float[] Bite() => Get("Bite");
    public static float[] BiteHigh() => Get("BiteHigh");
    public static float[] BiteLow() => Get("BiteLow");

    // ---- hits ----
    public static float[] HitHuman() => Get("HitHuman");
    public static float[] HitHumanAlt() => Get("HitHumanAlt");
    public static float[] HitWood() => Get("HitWood");
    public static float[] HitMetal() => Get("HitMetal");
    public static float[] HitPlastic() => Get("HitPlastic");
    public static float[] HitFlesh() => Get("HitFlesh");
    public static float[] HitSoft() => Get("HitSoft");
    public static float[] HitBall() => Get("HitBall");
    public static float[] HitBoat() => Get("HitBoat");

    // ---- water ----
    public static float[] Splash() => Get("Splash");
    public static float[] SplashAlt() => Get("SplashAlt");
    public static float[] BigSplash() => Get("BigSplash");
    public static float[] Ripple() => Get("Ripple");

    // ---- pickups, interface, jingles ----
    public static float[] XpPickup() => Get("XpPickup");
    public static float[] UiClick() => Get("UiClick");
    public static float[] LevelUp() => Get("LevelUp");
    public static float[] MissionComplete() => Get("MissionComplete");
    public static float[] FailSting() => Get("FailSting");

    static readonly (string Kind, string[] Sounds)[] hitsByKind =
    {
        ("Human", new[] { "HitHuman", "HitHumanAlt" }),
        ("Umbrella", new[] { "HitPlastic" }),
        ("Ball", new[] { "HitBall" }),
        ("Shark", new[] { "HitFlesh", "Splash" }),
        ("Sofa", new[] { "HitSoft" }),
        ("Sunbed", new[] { "HitPlastic", "HitWood" }),
        ("Chair", new[] { "HitWood" }),
        ("Crate", new[] { "HitWood" }),
        ("Table", new[] { "HitWood" }),
        ("Crocodile", new[] { "HitFlesh" }),
        ("Boat", new[] { "HitBoat" }),
        ("Whale", new[] { "BigSplash", "SplashAlt" }),
        ("Misc", new[] { "HitWood", "HitMetal" }),
        ("XP", new[] { "XpPickup" }),
        ("Car", new[] { "HitMetal" }),
    };

    /// <summary>Names of the scoring-object kinds that have hit sounds.</summary>
    public static IEnumerable<string> HitKinds => hitsByKind.Select(h => h.Kind);

    /// <summary>The hit sounds for a scoring-object kind by its name ("Human", "Boat", ...); unknown kinds get none.</summary>
    public static float[][] HitSoundsFor(string kind) => HitSoundNamesFor(kind).Select(Get).ToArray();

    /// <summary>The names of a kind's hit sounds, in order; unknown kinds have none.</summary>
    public static string[] HitSoundNamesFor(string kind)
    {
        foreach (var (k, sounds) in hitsByKind)
            if (string.Equals(k, kind, StringComparison.OrdinalIgnoreCase)) return sounds;
        return [];
    }

    public static float[][] HitSoundsFor(ScoringObjectType kind) => HitSoundsFor(kind.ToString());

    /// <summary>The sounds the sound manager's content takes at start-up: collision and hit sounds.</summary>
    public static IEnumerable<string> StartupSounds =>
        CollisionMaterials.Select(m => "Collision" + m).Append("CollisionDefault").Concat(hitsByKind.SelectMany(h => h.Sounds)).Distinct();

    /// <summary>
    /// Renders these sounds side by side on the thread pool, so the first <see cref="Get"/> of each finds it
    /// made or waits for it. A render that fails here fails again for the caller, which says so.
    /// </summary>
    public static void RenderInBackground(IEnumerable<string> names)
    {
        foreach (var name in names)
            if (byName.TryGetValue(name, out var e))
                ThreadPool.UnsafeQueueUserWorkItem(static e =>
                {
                    try { _ = e.Samples; }
                    catch (Exception) { /* the cached failure is logged where the sound is asked for */ }
                }, e, preferLocal: false);
    }

    /// <summary>Physics material names that have their own collision sound, in match order.</summary>
    public static readonly IReadOnlyList<string> CollisionMaterials = new[] { "Wood", "Metal", "Plastic", "Flesh", "Stone" };

    /// <summary>
    /// Collision sound for a physics material name. Runtime copies of a material carry a suffix,
    /// so the first known name contained in it wins; no match (or no name) gives the default knock.
    /// </summary>
    public static float[] Collision(string? materialName)
    {
        if (!string.IsNullOrEmpty(materialName))
            foreach (var m in CollisionMaterials)
                if (materialName.Contains(m, StringComparison.OrdinalIgnoreCase)) return Get("Collision" + m);
        return Get("CollisionDefault");
    }

    // ---- files ----

    /// <summary>Writes the samples as a 16-bit PCM mono WAV at <see cref="SampleRate"/>; values outside [-1, 1] are clamped.</summary>
    public static void WriteWav(string path, float[] samples)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(samples);
        int dataBytes = samples.Length * 2;
        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);              // format chunk size
        w.Write((short)1);        // PCM
        w.Write((short)1);        // mono
        w.Write(SampleRate);
        w.Write(SampleRate * 2);  // bytes per second
        w.Write((short)2);        // block align
        w.Write((short)16);       // bits per sample
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples)
        {
            float v = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
            w.Write((short)Math.Round(v * 32767));
        }
    }

    /// <summary>Developer aid: writes every sound as Name.wav into the directory (created if missing); returns the paths.</summary>
    public static IReadOnlyList<string> ExportAll(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        Directory.CreateDirectory(directory);
        var paths = new List<string>();
        foreach (var e in entries)
        {
            var path = Path.Combine(directory, e.Name + ".wav");
            WriteWav(path, e.Samples);
            paths.Add(path);
        }
        return paths;
    }
}
