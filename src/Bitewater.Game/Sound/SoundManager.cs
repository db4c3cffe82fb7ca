using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Music and effect sounds for the whole run, on the root object: one looping music source, collision
/// sounds chosen by physics material (at most <see cref="Config.MaxSoundsPerFrame"/> a frame), per-kind
/// hit sounds and splashes (rate-limited by <see cref="minSoundTimeout"/>). Music on or off is the
/// <see cref="PrefKeys.Music"/> preference.
/// </summary>
public sealed class SoundManager : Behaviour
{
    /// <summary>A collision sound for colliders whose material name contains <see cref="material"/>'s name.</summary>
    public sealed class MaterialSound
    {
        public PhysicMaterial? material;
        public AudioClip? sound;
    }

    /// <summary>The hit sounds of one scoring-object kind; one is picked at random per hit.</summary>
    public sealed class ScoringObjectSounds
    {
        public ScoringObjectType scoringObject;
        public AudioClip?[] sounds = Array.Empty<AudioClip?>();
    }

    public MaterialSound?[] soundBinding = Array.Empty<MaterialSound?>();
    public AudioClip? defaultCollisionSound;
    public int soundsThisFrame;
    bool isMusicOn;
    public AudioClip?[] musicClips = Array.Empty<AudioClip?>();
    /// <summary>The menu's own loop, apart from the maps' playlist.</summary>
    public AudioClip? menuMusic;
    public bool musicAutoPlay;
    public int currentMusicTrack;
    public float minSoundTimeout = 0.1f;
    public float lastSoundTime;
    public bool muteMusic;
    public float musicVolume = 1f;
    public ScoringObjectSounds?[] scoringObjectBinding = Array.Empty<ScoringObjectSounds?>();

    public bool isMusicEnabled => isMusicOn;

    /// <summary>The looping music source on this object.</summary>
    public AudioSource? musicSource { get; private set; }

    GameManager? subscribedGame;
    SceneManager? subscribedScenes;
    bool started;

    protected override void Awake()
    {
        musicSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        musicSource.Group = AudioGroup.Music;
        musicSource.SpatialBlend = 0f;
        musicSource.Loop = true;
    }

    // The creation steps wait for the first frame: the root, created after this manager on the same
    // object, loads the stored preferences in its own creation step.
    protected override void Start()
    {
        if (started) return;
        started = true;
        isMusicOn = PlayerPrefsExt.GetBool(PrefKeys.Music, true) && !muteMusic;
        Log.Info("SoundManager > music is " + (isMusicOn ? "True" : "False"));
        PlayerPrefsExt.onPrefChanged += HandleonPrefChanged;
        if (!isMusicOn) StopMusic();
        if (musicAutoPlay) PlayMusic();

        subscribedGame = GameRoot.instance.IsAlive() ? GameRoot.instance.game : GetComponent<GameManager>();
        if (subscribedGame is not null) subscribedGame.onHitScoringObject += HandleonHitScoringObject;
        else Log.Warning("SoundManager > no game rules found; hit sounds are off");

        subscribedScenes = GameHost.Current?.Scenes;
        if (subscribedScenes is not null) subscribedScenes.SceneLoaded += HandleSceneLoaded;
    }

    // The manager lives as long as the process in the game; a test host ends sooner, and the preference
    // event is static, so a gone manager must not keep hearing it.
    protected override void OnDestroy()
    {
        PlayerPrefsExt.onPrefChanged -= HandleonPrefChanged;
        if (subscribedGame is not null) subscribedGame.onHitScoringObject -= HandleonHitScoringObject;
        if (subscribedScenes is not null) subscribedScenes.SceneLoaded -= HandleSceneLoaded;
        subscribedGame = null;
        subscribedScenes = null;
    }

    protected override void Update() => soundsThisFrame = 0;

    // ---- effects ----

    public void GenerateSoundForCollider(Collider? collider, Vector3 contactPoint)
    {
        if (soundsThisFrame >= Config.MaxSoundsPerFrame) return;
        var material = collider is null || collider.IsDestroyed ? null : collider.Material;
        var clip = material is null ? defaultCollisionSound : GetSoundForMaterial(material);
        if (clip is null) return;
        Log.Info($"SoundManager > Generate sound for {material?.Name ?? "null"}, sound: {clip} at {contactPoint}");
        AudioSource.PlayClipAtPoint(clip, contactPoint);
        soundsThisFrame++;
    }

    public AudioClip? GetSoundForMaterial(PhysicMaterial? material)
    {
        if (material is null) return defaultCollisionSound;
        string name = material.Name ?? "";
        var list = soundBinding ?? Array.Empty<MaterialSound?>();
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i] is not { material: { } bound } entry) continue;
            if (name.Contains(bound.Name ?? "", StringComparison.Ordinal)) return entry.sound;
        }
        return defaultCollisionSound;
    }

    public void PlaySoundLimited(AudioClip? clip, Vector3 position)
    {
        float now = Time.GameTime;
        if (!(now > lastSoundTime + minSoundTimeout)) return;
        AudioSource.PlayClipAtPoint(clip, position);
        lastSoundTime = now;
    }

    void HandleonHitScoringObject(ScoringObject objectRef, int score)
    {
        if (!objectRef.IsAlive()) return;
        var list = scoringObjectBinding ?? Array.Empty<ScoringObjectSounds?>();
        for (int i = 0; i < list.Length; i++)
        {
            var entry = list[i];
            if (entry is null || entry.scoringObject != objectRef.objectType) continue;
            var sounds = entry.sounds;
            if (sounds is null || sounds.Length == 0) return;
            var clip = sounds[Rand.Range(0, sounds.Length)];
            // heard where the player is; without one, where the hit was
            var at = GameRoot.instance.IsAlive() && GameRoot.Player is { } p ? p.Position : objectRef.Transform.Position;
            PlaySoundLimited(clip, at);
            return;
        }
    }

    // ---- music ----

    public void PlayMusic()
    {
        var list = musicClips;
        if (list is null || list.Length == 0 || !isMusicOn) return;
        if (currentMusicTrack < 0 || currentMusicTrack >= list.Length) currentMusicTrack = 0;
        var track = list[currentMusicTrack];
        currentMusicTrack = (currentMusicTrack + 1) % list.Length;
        PlayMusicTrack(track);
    }

    public void PlayMusic(int trackIndex)
    {
        var list = musicClips;
        if (list is null || list.Length == 0 || !isMusicOn) return;
        if (trackIndex < 0 || trackIndex >= list.Length)
        {
            Log.Warning("SoundManager > track with index " + trackIndex + " not found");
            return;
        }
        currentMusicTrack = trackIndex;
        PlayMusicTrack(list[trackIndex]);
    }

    /// <summary>The menu's music; with music switched off whatever still plays stops.</summary>
    public void PlayMenuMusic()
    {
        if (!isMusicOn || menuMusic is null) { StopMusic(); return; }
        PlayMusicTrack(menuMusic);
    }

    void PlayMusicTrack(AudioClip? track)
    {
        Log.Info("Sound > play music " + (track?.Name ?? "null"));
        var source = musicSource;
        if (source is null || source.IsDestroyed) return;
        if (track is null)
        {
            // a track that could not be made: silence rather than the previous map's music
            Log.Error("SoundManager > music track is missing; playing silence");
            StopMusic();
            return;
        }
        if (ReferenceEquals(source.Clip, track)) return;
        source.Stop();
        source.Clip = track;
        source.Loop = true;
        source.Volume = musicVolume;
        source.Play();
    }

    public void StopMusic()
    {
        var source = musicSource;
        if (source is null || source.IsDestroyed) return;
        source.Stop();
        source.Clip = null;
    }

    public void SwitchMusicState()
    {
        isMusicOn = !isMusicOn;
        PlayerPrefsExt.SetBool(PrefKeys.Music, isMusicOn);
    }

    public void UpdateMusicState()
    {
        if (!isMusicOn) StopMusic();
    }

    void HandleonPrefChanged(PrefKeys key, string newValue)
    {
        if (key != PrefKeys.Music) return;
        // the store writes "True" / "False"; anything else reads as off, as a failed parse would
        isMusicOn = bool.TryParse(newValue?.Trim(), out bool on) && on;
        if (!isMusicOn) StopMusic();
        else if (GameRoot.instance.IsAlive() && GameRoot.instance.sound == this && GameRoot.instance.currentState is MenuState) PlayMenuMusic();
    }

    void HandleSceneLoaded(Scene scene) => UpdateMusicState();
}
