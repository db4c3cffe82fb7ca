using System.Numerics;

namespace Bitewater.Engine;

/// <summary>
/// Plays clips from an object: one main clip (Play, Stop, Pause, UnPause, looping) and any number of
/// overlapping one-shots. Volume, pitch and position changes apply at the end of the frame.
/// A source that is disabled, deactivated or destroyed falls silent.
/// </summary>
public sealed class AudioSource : Behaviour
{
    AudioClip? clip;
    AudioVoice? main;
    readonly List<AudioVoice> oneShots = new();
    float volume = 1f, pitch = 1f, spatialBlend, pendingTime;

    /// <summary>The main clip; changing it stops the main clip playing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            StopMain();
            clip = value;
            pendingTime = 0f;
        }
    }

    public bool Loop { get; set; }
    public bool Mute { get; set; }
    /// <summary>Starts the main clip when the source is first enabled.</summary>
    public bool PlayOnAwake { get; set; }
    public AudioGroup Group { get; set; } = AudioGroup.Effects;
    /// <summary>Distance (world units) inside which a 3D sound plays at full volume.</summary>
    public float MinDistance { get; set; } = 1f;
    /// <summary>Distance beyond which a 3D sound is silent.</summary>
    public float MaxDistance { get; set; } = 500f;

    /// <summary>0..1.</summary>
    public float Volume { get => volume; set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }

    /// <summary>Playback rate, 1 = normal; kept within 0.01..3.</summary>
    public float Pitch { get => pitch; set => pitch = float.IsFinite(value) ? value : 1f; }

    /// <summary>0 = plain 2D sound, 1 = fully 3D (attenuated by distance to the listener and panned).</summary>
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }

    internal float EffectivePitch => Math.Clamp(pitch, 0.01f, 3f);

    /// <summary>
    /// True while the main clip or any one-shot of this source plays and was not paused with
    /// <see cref="Pause"/>; a sound held while game time stands still still counts as playing.
    /// </summary>
    public bool IsPlaying
    {
        get
        {
            if (main is { UserPaused: false }) return true;
            foreach (var v in oneShots)
                if (!v.UserPaused) return true;
            return false;
        }
    }

    /// <summary>Seconds into the main clip; setting it seeks (or sets where the next Play starts).</summary>
    public float Time
    {
        get => main?.Time ?? pendingTime;
        set
        {
            float t = float.IsFinite(value) ? Math.Clamp(value, 0f, clip?.Length ?? 0f) : 0f;
            if (main is not null)
            {
                // the device cannot seek a running voice: restart it from there
                var sys = System;
                bool wasPaused = main.UserPaused;
                StopMain();
                if (sys is not null && clip is not null && IsActiveAndEnabled)
                {
                    main = sys.Start(clip, this, false, Loop, 1f, Transform.Position, t);
                    if (main is not null && wasPaused) sys.SetUserPaused(main, true);
                }
            }
            else pendingTime = t;
        }
    }

    static AudioSystem? System
    {
        get
        {
            var host = GameHost.Current;
            var sys = host?.GetSystem<AudioSystem>();
            if (sys is null && host is not null && host.Services.FirstTime("AudioSource > no audio system"))
            {
                Log.Warning("AudioSource > this host has no audio system; sounds are not played");
            }
            return sys;
        }
    }

    /// <summary>Plays the main clip from its start; a paused clip resumes where it was.</summary>
    public void Play()
    {
        if (main is { UserPaused: true }) { UnPause(); return; }
        if (clip is null || !IsActiveAndEnabled) return;
        StopMain();
        var sys = System;
        if (sys is null) return;
        main = sys.Start(clip, this, false, Loop, 1f, Transform.Position, pendingTime);
        pendingTime = 0f;
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        StopMain();
        pendingTime = 0f;
        var sys = GameHost.Current?.GetSystem<AudioSystem>();
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            if (i >= oneShots.Count) continue;
            var v = oneShots[i];
            if (sys is not null) sys.Stop(v, AudioStopReason.Stopped);
            else oneShots.RemoveAt(i);
        }
    }

    /// <summary>Holds the main clip and the one-shots where they are.</summary>
    public void Pause() => SetPaused(true);

    public void UnPause() => SetPaused(false);

    /// <summary>Plays a clip once over whatever the source plays, at its volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !IsActiveAndEnabled) return;
        var v = System?.Start(oneShot, this, true, false, volumeScale, Transform.Position);
        if (v is not null) oneShots.Add(v);
    }

    /// <summary>Plays a clip once at a world position, fully 3D, heard from the listener (fire and forget).</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) return;
        System?.Start(clip, null, true, false, volume, position);
    }

    void SetPaused(bool paused)
    {
        var sys = GameHost.Current?.GetSystem<AudioSystem>();
        if (sys is null) return;
        if (main is not null) sys.SetUserPaused(main, paused);
        foreach (var v in oneShots) sys.SetUserPaused(v, paused);
    }

    void StopMain()
    {
        if (main is null) return;
        var v = main;
        main = null;
        var sys = GameHost.Current?.GetSystem<AudioSystem>();
        sys?.Stop(v, AudioStopReason.Stopped);
    }

    internal void Forget(AudioVoice v)
    {
        if (ReferenceEquals(main, v)) main = null;
        else oneShots.Remove(v);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();
    protected internal override void OnDestroy() => Stop();
}

/// <summary>Where 3D sounds are heard from; normally on the main camera. The one enabled last is used.</summary>
public sealed class AudioListener : Behaviour
{
    protected internal override void OnEnable() => GameHost.Current?.GetSystem<AudioSystem>()?.AddListener(this);
    protected internal override void OnDisable() => GameHost.Current?.GetSystem<AudioSystem>()?.RemoveListener(this);
}
