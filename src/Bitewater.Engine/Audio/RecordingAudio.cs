using System.Numerics;

namespace Bitewater.Engine;

public enum SoundEventKind { Started, Stopped, Ended, Stolen, Paused, Resumed, Dropped }

/// <summary>One thing that happened to a sound, as the recorder saw it (a value: keeping one makes no garbage).</summary>
public readonly record struct SoundEvent(
    SoundEventKind Kind,
    string ClipName,
    AudioClip Clip,
    int VoiceId,
    string? SourceName,
    bool IsOneShot,
    bool Loop,
    AudioGroup Group,
    Vector3 Position,
    float Volume,
    float Pitch,
    float Pan,
    int Frame,
    float GameTime);

/// <summary>
/// The headless audio backend: mixes like the device would and writes down what was started, stopped,
/// paused and where, so tests can assert on sounds.
/// </summary>
public sealed class RecordingAudio : AudioSystem
{
    readonly List<SoundEvent> events = new();
    readonly List<SoundEvent> played = new();

    /// <summary>
    /// How many events are kept (the oldest half goes when there are more); 0 keeps none. Tests keep all;
    /// a headless run of the game keeps none, so a long soak does not grow the heap.
    /// </summary>
    public int MaxKept { get; set; } = int.MaxValue;

    /// <summary>Every event in order.</summary>
    public IReadOnlyList<SoundEvent> Events => events;
    /// <summary>The sounds started, in order (with their mixed volume and pitch at the start).</summary>
    public IReadOnlyList<SoundEvent> Played => played;

    /// <summary>Started sounds of one clip.</summary>
    public List<SoundEvent> PlayedClip(string clipName) => played.FindAll(e => e.ClipName == clipName);

    /// <summary>The voice of a clip sounding now, if any.</summary>
    public AudioVoice? Sounding(string clipName)
    {
        foreach (var v in Voices)
            if (v.Clip.Name == clipName) return v;
        return null;
    }

    public void Clear()
    {
        events.Clear();
        played.Clear();
    }

    SoundEvent? Record(SoundEventKind kind, AudioVoice v)
    {
        if (MaxKept <= 0) return null;
        var e = new SoundEvent(kind, v.Clip.Name, v.Clip, v.Id, v.Source?.GameObject.Name, v.IsOneShot, v.Loop, v.Group,
            v.Position, v.Volume, v.Pitch, v.Pan, Host.Time.FrameCount, Host.Time.GameTime);
        Keep(events, e);
        return e;
    }

    void Keep(List<SoundEvent> list, SoundEvent e)
    {
        if (list.Count >= MaxKept) list.RemoveRange(0, Math.Max(1, list.Count / 2));
        list.Add(e);
    }

    protected override void VoiceStarted(AudioVoice voice)
    {
        if (Record(SoundEventKind.Started, voice) is { } e) Keep(played, e);
    }

    protected override void VoiceStopped(AudioVoice voice, AudioStopReason reason) => Record(reason switch
    {
        AudioStopReason.Ended => SoundEventKind.Ended,
        AudioStopReason.Stolen => SoundEventKind.Stolen,
        _ => SoundEventKind.Stopped,
    }, voice);

    protected override void VoicePauseChanged(AudioVoice voice) =>
        Record(voice.Paused ? SoundEventKind.Paused : SoundEventKind.Resumed, voice);

    protected override void VoiceUpdated(AudioVoice voice) { }

    protected override void VoiceDropped(AudioClip clip, AudioSource? source, Vector3 position)
    {
        if (MaxKept > 0) Keep(events, new SoundEvent(SoundEventKind.Dropped, clip.Name, clip, 0, source?.GameObject.Name, false, false,
            source?.Group ?? AudioGroup.Effects, position, 0f, 1f, 0f, Host.Time.FrameCount, Host.Time.GameTime));
    }
}
