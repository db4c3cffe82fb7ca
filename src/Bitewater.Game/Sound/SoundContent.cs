using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The sound manager's authored content, made from the synthesised sound bank: the music playlist, a
/// collision sound per physics material, hit sounds per scoring kind, and the splashes for the water.
/// A sound the bank lacks is logged and left out; one whose render fails is logged when it is first played and
/// stays silent. The rest still plays.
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
            var names = SoundBank.HitSoundNamesFor(kind.ToString());
            var clips = new AudioClip?[names.Length];
            for (int i = 0; i < names.Length; i++)
            {
                var name = names[i];
                clips[i] = AudioClip.Later(kind + " hit " + (i + 1), 1, SoundBank.SampleRate, () => SoundBank.Get(name));
            }
            PrepareInBackground(clips);
            return hitsMade[key] = clips;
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
            clip?.PrepareInBackground();
    }

    /// <summary>
    /// A bank sound as a clip, or null (logged) when the bank has no such sound. The clip is handed out at once and
    /// takes its samples when first played: the launch renders these sounds on other cores meanwhile, and the
    /// start-up scene does not wait for them. One whose render fails is logged then and stays silent.
    /// </summary>
    public static AudioClip? Get(string name)
    {
        lock (made)
        {
            if (made.TryGetValue(name, out var clip)) return clip;
            if (SoundBank.Has(name))
            {
                clip = AudioClip.Later(name, 1, SoundBank.SampleRate, () => SoundBank.Get(name));
                // taken in as soon as the bank has it, off the main thread: else its first play copies it in mid-run
                clip.PrepareInBackground();
            }
            else Log.Error("SoundContent > no sound named " + name + "; it stays silent");
            made[name] = clip;
            return clip;
        }
    }
}
