using System.Numerics;

namespace Bitewater.Engine;

/// <summary>Volume groups under the master volume.</summary>
public enum AudioGroup { Effects, Music }

/// <summary>
/// One sounding instance of a clip: a source's clip, one of its one-shots, or a one-shot at a point.
/// A voice that has stopped is reused for a later sound (its <see cref="Id"/> is new then).
/// </summary>
public sealed class AudioVoice
{
    public int Id { get; internal set; }
    public AudioClip Clip { get; internal set; } = null!;
    /// <summary>The source it belongs to; null for a one-shot at a point.</summary>
    public AudioSource? Source { get; internal set; }
    public bool IsOneShot { get; internal set; }
    public bool Loop { get; internal set; }
    public AudioGroup Group { get; internal set; }
    /// <summary>Seconds into the clip.</summary>
    public float Time { get; internal set; }
    /// <summary>Where it sounds from (the source's position, or the point).</summary>
    public Vector3 Position { get; internal set; }
    /// <summary>Mixed gain: source volume × one-shot scale × group × master × distance.</summary>
    public float Volume { get; internal set; }
    public float Pitch { get; internal set; } = 1f;
    /// <summary>-1 left, 0 centre, +1 right.</summary>
    public float Pan { get; internal set; }
    /// <summary>Paused by the game (Pause) or held while game time stands still.</summary>
    public bool Paused { get; internal set; }

    internal float VolumeScale = 1f;
    internal float SpatialBlend;
    internal float MinDistance = 1f, MaxDistance = 500f;
    internal bool UserPaused;
    internal bool HoldsWithGame;
    internal int StartFrame;
    internal bool Finished;
    /// <summary>Whatever the backend keeps per voice.</summary>
    internal object? BackendData;

    /// <summary>Every field as a new voice has it, for a voice taken again from the free list.</summary>
    internal void Reset()
    {
        Id = 0;
        Clip = null!;
        Source = null;
        IsOneShot = Loop = Paused = UserPaused = HoldsWithGame = Finished = false;
        Group = AudioGroup.Effects;
        Time = Volume = Pan = SpatialBlend = 0f;
        Position = default;
        Pitch = VolumeScale = 1f;
        MinDistance = 1f;
        MaxDistance = 500f;
        StartFrame = 0;
        BackendData = null;
    }
}

/// <summary>
/// The audio mixer: keeps the sounding voices, advances them in real time, mixes volume groups,
/// distance to the listener and pan, and hands the result to a backend (device or recorder).
/// While game time stands still (time scale 0) effect sounds that were already playing are held;
/// music, and sounds started during the pause, keep playing.
/// </summary>
public abstract class AudioSystem : EngineSystem
{
    public const int DefaultMaxVoices = 32;

    readonly List<AudioVoice> voices = new();
    // PERF: stopped voices are taken again, so a sound's start makes no garbage
    readonly Stack<AudioVoice> freeVoices = new();
    readonly List<AudioListener> listeners = new();
    int nextVoiceId = 1;
    float master = 1f, music = 1f, effects = 1f;
    bool warnedNoListener;

    public override int Order => 1000;

    /// <summary>Most voices sounding at once; a new one-shot beyond it replaces the oldest one-shot.</summary>
    public int MaxVoices { get; set; } = DefaultMaxVoices;
    public IReadOnlyList<AudioVoice> Voices => voices;
    /// <summary>The listener that 3D sounds are heard from: the one enabled last.</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[^1] : null;

    public float MasterVolume { get => master; set => master = Clamp(value); }

    public float GetVolume(AudioGroup group) => group == AudioGroup.Music ? music : effects;

    public void SetVolume(AudioGroup group, float volume)
    {
        if (group == AudioGroup.Music) music = Clamp(volume);
        else effects = Clamp(volume);
    }

    static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    // ---- backend hooks ----

    /// <summary>A voice starts; its mix values are set.</summary>
    protected abstract void VoiceStarted(AudioVoice voice);
    /// <summary>A voice stops for good (stopped, ended, stolen or its source went away).</summary>
    protected abstract void VoiceStopped(AudioVoice voice, AudioStopReason reason);
    /// <summary>Its pause state changed (<see cref="AudioVoice.Paused"/>).</summary>
    protected abstract void VoicePauseChanged(AudioVoice voice);
    /// <summary>Once per frame for every sounding voice, after mixing.</summary>
    protected abstract void VoiceUpdated(AudioVoice voice);
    /// <summary>A voice could not start (limit reached by looping voices).</summary>
    protected virtual void VoiceDropped(AudioClip clip, AudioSource? source, Vector3 position) { }

    // ---- used by sources and listeners ----

    internal AudioVoice? Start(AudioClip clip, AudioSource? source, bool oneShot, bool loop, float volumeScale, Vector3 position, float time = 0f)
    {
        if (!MakeRoom())
        {
            Log.Warning($"Audio > voice limit of {MaxVoices} reached by looping sounds; '{clip.Name}' not played");
            VoiceDropped(clip, source, position);
            return null;
        }
        AudioVoice v;
        if (freeVoices.Count > 0)
        {
            v = freeVoices.Pop();
            v.Reset();
        }
        else v = new AudioVoice();
        v.Id = nextVoiceId++;
        v.Clip = clip;
        v.Source = source;
        v.IsOneShot = oneShot;
        v.Loop = loop;
        v.VolumeScale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f;
        v.Time = float.IsFinite(time) ? Math.Clamp(time, 0f, clip.Length) : 0f;
        v.Position = position;
        v.StartFrame = Host.Time.FrameCount;
        v.Group = source?.Group ?? AudioGroup.Effects;
        // a sound started while the game stands still belongs to the pause screen, so it plays on
        v.HoldsWithGame = v.Group == AudioGroup.Effects && Host.Time.TimeScale > 0f;
        if (source is null) { v.SpatialBlend = 1f; v.MinDistance = 1f; v.MaxDistance = 500f; v.Pitch = 1f; }
        voices.Add(v);
        Mix(v);
        VoiceStarted(v);
        return v;
    }

    internal void Stop(AudioVoice v, AudioStopReason reason)
    {
        if (v.Finished) return;
        v.Finished = true;
        voices.Remove(v);
        VoiceStopped(v, reason);
        v.Source?.Forget(v);
        v.BackendData = null;
        freeVoices.Push(v);
    }

    internal void SetUserPaused(AudioVoice v, bool paused)
    {
        if (v.Finished || v.UserPaused == paused) return;
        v.UserPaused = paused;
        RefreshPause(v, Host.Time.TimeScale == 0f);
    }

    internal void AddListener(AudioListener l) { listeners.Remove(l); listeners.Add(l); }
    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    bool MakeRoom()
    {
        int limit = Math.Max(1, MaxVoices);
        while (voices.Count >= limit)
        {
            AudioVoice? oldest = null;
            foreach (var v in voices)
                if (!v.Loop) { oldest = v; break; }
            if (oldest is null) return false;
            Stop(oldest, AudioStopReason.Stolen);
        }
        return true;
    }

    void RefreshPause(AudioVoice v, bool gameStopped)
    {
        bool paused = v.UserPaused || (gameStopped && v.HoldsWithGame);
        if (paused == v.Paused) return;
        v.Paused = paused;
        VoicePauseChanged(v);
    }

    /// <summary>Advances and mixes every voice once per frame, after cameras (listeners) have moved.</summary>
    protected internal override void AfterLateUpdate()
    {
        var time = Host.Time;
        float dt = time.UnscaledDeltaTime;
        bool gameStopped = time.TimeScale == 0f;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (i >= voices.Count) continue;
            var v = voices[i];
            var src = v.Source;
            if (src is not null && (src.IsDestroyed || !src.IsActiveAndEnabled))
            {
                Stop(v, AudioStopReason.SourceGone);
                continue;
            }
            RefreshPause(v, gameStopped);
            if (src is not null && !v.IsOneShot) v.Loop = src.Loop;
            if (!v.Paused && v.StartFrame != time.FrameCount)
            {
                float pitch = src?.EffectivePitch ?? 1f;
                v.Time += dt * pitch;
                float length = v.Clip.Length;
                if (v.Time >= length)
                {
                    if (v.Loop && length > 0f) v.Time %= length;
                    else
                    {
                        v.Time = length;
                        Stop(v, AudioStopReason.Ended);
                        continue;
                    }
                }
            }
            Mix(v);
            VoiceUpdated(v);
        }
    }

    void Mix(AudioVoice v)
    {
        var src = v.Source;
        float gain = v.VolumeScale * master * GetVolume(v.Group);
        if (src is not null)
        {
            gain *= src.Mute ? 0f : src.Volume;
            v.Pitch = src.EffectivePitch;
            v.SpatialBlend = src.SpatialBlend;
            v.MinDistance = src.MinDistance;
            v.MaxDistance = src.MaxDistance;
            if (!src.IsDestroyed) v.Position = src.Transform.Position;
        }
        float pan = 0f;
        if (v.SpatialBlend > 0f)
        {
            var listener = Listener;
            if (listener is null || listener.IsDestroyed)
            {
                if (!warnedNoListener)
                {
                    warnedNoListener = true;
                    Log.Info("Audio > no audio listener in the scene; 3D sounds play at full volume");
                }
            }
            else
            {
                var lt = listener.Transform;
                var offset = v.Position - lt.Position;
                float distance = offset.Length();
                float atten = Attenuation(distance, v.MinDistance, v.MaxDistance);
                gain *= 1f + (atten - 1f) * v.SpatialBlend;
                if (distance > 1e-4f) pan = Vector3.Dot(offset / distance, lt.Right) * v.SpatialBlend;
            }
        }
        v.Volume = Math.Clamp(gain, 0f, 1f);
        v.Pan = Math.Clamp(pan, -1f, 1f);
    }

    /// <summary>Inverse-distance roll-off: full volume inside <paramref name="min"/>, min/distance beyond, silent past <paramref name="max"/>.</summary>
    public static float Attenuation(float distance, float min, float max)
    {
        min = Math.Max(min, 1e-3f);
        if (distance <= min) return 1f;
        if (distance > max) return 0f;
        return min / distance;
    }

    protected internal override void Shutdown()
    {
        for (int i = voices.Count - 1; i >= 0; i--) Stop(voices[i], AudioStopReason.Stopped);
    }
}

public enum AudioStopReason { Stopped, Ended, Stolen, SourceGone }
