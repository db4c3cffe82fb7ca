using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The sound manager's authored content, made from the synthesised sound bank: the music playlist, a
/// collision sound per physics material, hit sounds per scoring kind, and the splashes for the water.
/// A sound that cannot be made is logged and left out (silence), the rest still plays.
/// </summary>
public static class SoundContent
{
    /// <summary>Playlist indices that map setups name.</summary>
    public const int DayTrack = 0, NightTrack = 1, OceanTrack = 2;

    static readonly string[] musicNames = ["MusicDay", "MusicNight", "MusicOcean"];

    // PERF: clips are made once per process and shared by every root (tests build many)
    static readonly Dictionary<string, AudioClip?> made = new(StringComparer.Ordinal);

    public static void Configure(SoundManager sound)
    {
        var music = new AudioClip?[musicNames.Length];
        for (int i = 0; i < music.Length; i++) music[i] = Music(musicNames[i]);
        sound.musicClips = music;
        sound.menuMusic = Music("MusicMenu");
        // the loops take a while to render: they wait for the first play, which never comes without a
        // sound device; with one they render side by side in the background from the start
        if (GameHost.Current is { IsHeadless: false }) PrepareInBackground([.. music, sound.menuMusic]);
        sound.musicVolume = 0.7f;

        var bindings = new List<SoundManager.MaterialSound?>();
        foreach (var name in SoundBank.CollisionMaterials)
            bindings.Add(new SoundManager.MaterialSound { material = new PhysicMaterial(name), sound = Get("Collision" + name) });
        sound.soundBinding = bindings.ToArray();
        sound.defaultCollisionSound = Get("CollisionDefault");

        var kinds = Enum.GetValues<ScoringObjectType>();
        var hits = new List<SoundManager.ScoringObjectSounds?>();
        foreach (var kind in kinds)
        {
            var clips = HitSounds(kind);
            if (clips.Length > 0) hits.Add(new SoundManager.ScoringObjectSounds { scoringObject = kind, sounds = clips });
        }
        sound.scoringObjectBinding = hits.ToArray();
    }

    static AudioClip?[] HitSounds(ScoringObjectType kind)
    {
        string key = "hits of " + kind;
        lock (hitsMade)
        {
            if (hitsMade.TryGetValue(key, out var known)) return known;
            float[][] samples;
            try { samples = SoundBank.HitSoundsFor(kind); }
            catch (Exception e)
            {
                Log.Error("SoundContent > hit sounds of " + kind + " could not be made (" + e.Message + "); they stay silent");
                samples = [];
            }
            var clips = new List<AudioClip?>();
            for (int i = 0; i < samples.Length; i++)
            {
                var s = samples[i];
                if (Make(kind + " hit " + (i + 1), () => s) is { } c) clips.Add(c);
            }
            return hitsMade[key] = clips.ToArray();
        }
    }

    static readonly Dictionary<string, AudioClip?[]> hitsMade = new(StringComparer.Ordinal);

    /// <summary>A music loop as a deferred clip: its length is known from its tempo, its samples come when first played.</summary>
    static AudioClip? Music(string name)
    {
        lock (made)
        {
            if (made.TryGetValue(name, out var clip)) return clip;
            if (SoundBank.All.FirstOrDefault(e => e.Name == name)?.Music is { } info)
                clip = AudioClip.Deferred(name, info.ExpectedSamples, 1, SoundBank.SampleRate, () => SoundBank.Get(name));
            else Log.Error("SoundContent > no music loop named " + name + "; it stays silent");
            made[name] = clip;
            return clip;
        }
    }

    static void PrepareInBackground(AudioClip?[] clips)
    {
        foreach (var clip in clips)
            if (clip is { IsRendered: false }) ThreadPool.UnsafeQueueUserWorkItem(static c => c.Prepare(), clip, preferLocal: false);
    }

    /// <summary>A bank sound as a clip, or null (logged) when it cannot be made.</summary>
    public static AudioClip? Get(string name)
    {
        lock (made)
        {
            if (made.TryGetValue(name, out var clip)) return clip;
            clip = Make(name, () => SoundBank.Get(name));
            made[name] = clip;
            return clip;
        }
    }

    /// <summary>Renders one sound into a clip; a failure is logged and gives null.</summary>
    public static AudioClip? Make(string name, Func<float[]> render)
    {
        try
        {
            var samples = render();
            if (samples is null || samples.Length == 0)
            {
                Log.Error("SoundContent > sound " + name + " came out empty; it stays silent");
                return null;
            }
            return AudioClip.FromSamples(name, samples, 1, SoundBank.SampleRate);
        }
        catch (Exception e)
        {
            Log.Error("SoundContent > sound " + name + " could not be made (" + e.GetType().Name + ": " + e.Message + "); it stays silent");
            return null;
        }
    }
}
