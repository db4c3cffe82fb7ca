using Raylib_cs;

namespace Bitewater.Engine;

/// <summary>
/// The sound-card backend over Raylib. One-shots play as aliases of one uploaded sound per clip;
/// looping voices (and voices that start part-way in) are streams fed from the clip's samples, so loops
/// have no gap. Without an audio device it logs one line and runs silent.
/// </summary>
public sealed unsafe class RaylibAudio : AudioSystem
{
    /// <summary>
    /// Frames per stream refill; at 44100 Hz, 4096 frames last about 93 ms, so a refill has to come
    /// round within that order of time.
    /// </summary>
    const int StreamFrames = 4096;

    readonly Func<bool> openDevice;
    /// <summary>
    /// Keyed by clip identity. A null value marks a clip whose upload failed, so it is neither
    /// retried nor warned about again.
    /// </summary>
    readonly Dictionary<AudioClip, ClipSound> clipSounds = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Idle streams by format key; a stream is in here only while no voice holds it.
    /// </summary>
    readonly Dictionary<int, Stack<AudioStream>> freeStreams = new();
    readonly List<AudioStream> allStreams = new();
    /// <summary>
    /// Interleaved samples for one refill, with room for two channels. The voices can share it
    /// because each refill is handed to Raylib before the next is built.
    /// </summary>
    readonly float[] scratch = new float[StreamFrames * 2];
    bool ready;

    /// <summary>Whether a device is open (false: silent).</summary>
    public bool DeviceReady => ready;

    public RaylibAudio() : this(OpenRaylibDevice) { }

    /// <summary>Plays through the device another host opened (it stays open when this host ends).</summary>
    public static RaylibAudio SharingDevice() => new(static () => Raylib.IsAudioDeviceReady()) { ownsDevice = false };

    bool ownsDevice = true;

    /// <summary>For tests: <paramref name="openDevice"/> opens the device and says whether it is usable.</summary>
    internal RaylibAudio(Func<bool> openDevice) => this.openDevice = openDevice;

    static bool OpenRaylibDevice()
    {
        QuietSoundLibrary();
        // the device's own warning would repeat the one line the game logs when there is no device
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try { Raylib.InitAudioDevice(); }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        return Raylib.IsAudioDeviceReady();
    }

    static bool quieted;

    /// <summary>
    /// Gives ALSA an error handler that drops its messages: without a sound card it prints some thirty lines to
    /// stderr while the device is looked for, burying the game's own. Standard error itself is left alone.
    /// </summary>
    static void QuietSoundLibrary()
    {
        if (quieted || !OperatingSystem.IsLinux()) return;
        quieted = true;
        // loaded here and kept: the audio backend opens the same library, and the handler must outlive it
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler)(&DropAlsaMessage);
    }

    // the handler is variadic in C; the fixed arguments come first in the same registers, and the rest are not read
    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    static void DropAlsaMessage(nint file, int line, nint function, int error, nint format) { }

    sealed class ClipSound
    {
        public Sound Master;
        public readonly Stack<Sound> FreeAliases = new();
        public readonly List<Sound> AllAliases = new();
    }

    sealed class VoiceSound
    {
        public ClipSound? Owner;
        public Sound Alias;
        public bool IsStream;
        public AudioStream Stream;
        public int StreamKey;
        public int NextFrame;
        public float Volume = -1f, Pitch = -1f, Pan = -2f;

        public void Reset()
        {
            Owner = null;
            Alias = default;
            IsStream = false;
            Stream = default;
            StreamKey = NextFrame = 0;
            Volume = Pitch = -1f;
            Pan = -2f;
        }
    }

    // PERF: the per-voice state of stopped voices is taken again
    readonly Stack<VoiceSound> freeVoiceSounds = new();

    protected internal override void Attached()
    {
        // Only failures to load the native library count as "no audio"; any other exception passes
        // on to the caller.
        try { ready = openDevice(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            ready = false;
            Log.Info("Audio > the audio library could not be loaded (" + e.Message + "); the game runs silent");
            return;
        }
        // Set before any stream is loaded, since the default applies to streams created afterwards
        // and Feed writes exactly this many frames per update.
        if (!ready) Log.Info("Audio > no audio device could be opened; the game runs silent");
        else Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
    }

    protected override void VoiceStarted(AudioVoice voice)
    {
        if (!ready) return;
        var vs = freeVoiceSounds.Count > 0 ? freeVoiceSounds.Pop() : new VoiceSound();
        vs.Reset();
        voice.BackendData = vs;
        var clip = voice.Clip;
        if (voice.Loop || voice.Time > 0f)
        {
            vs.IsStream = true;
            vs.StreamKey = clip.SampleRate * 4 + clip.Channels;
            vs.Stream = RentStream(clip, vs.StreamKey);
            vs.NextFrame = Math.Min((int)(voice.Time * clip.SampleRate), clip.Frames);
            Apply(vs, voice);
            Feed(vs, voice);
            Raylib.PlayAudioStream(vs.Stream);
        }
        else
        {
            var cs = Upload(clip);
            if (cs is null) { voice.BackendData = null; freeVoiceSounds.Push(vs); return; }
            vs.Owner = cs;
            vs.Alias = cs.FreeAliases.Count > 0 ? cs.FreeAliases.Pop() : NewAlias(cs);
            Apply(vs, voice);
            Raylib.PlaySound(vs.Alias);
        }
    }

    protected override void VoiceStopped(AudioVoice voice, AudioStopReason reason)
    {
        if (!ready || voice.BackendData is not VoiceSound vs) return;
        if (vs.IsStream)
        {
            Raylib.StopAudioStream(vs.Stream);
            if (!freeStreams.TryGetValue(vs.StreamKey, out var stack)) freeStreams[vs.StreamKey] = stack = new();
            stack.Push(vs.Stream);
        }
        else if (vs.Owner is not null)
        {
            Raylib.StopSound(vs.Alias);
            vs.Owner.FreeAliases.Push(vs.Alias);
        }
        freeVoiceSounds.Push(vs);
    }

    protected override void VoicePauseChanged(AudioVoice voice)
    {
        if (!ready || voice.BackendData is not VoiceSound vs) return;
        if (vs.IsStream)
        {
            if (voice.Paused) Raylib.PauseAudioStream(vs.Stream);
            else Raylib.ResumeAudioStream(vs.Stream);
        }
        else if (vs.Owner is not null)
        {
            if (voice.Paused) Raylib.PauseSound(vs.Alias);
            else Raylib.ResumeSound(vs.Alias);
        }
    }

    protected override void VoiceUpdated(AudioVoice voice)
    {
        if (!ready || voice.BackendData is not VoiceSound vs) return;
        Apply(vs, voice);
        // Streams are topped up each frame. For an alias, Paused is tested first because a paused
        // sound also reports as not playing and would be restarted.
        if (vs.IsStream) Feed(vs, voice);
        else if (vs.Owner is not null && voice.Loop && !voice.Paused && !Raylib.IsSoundPlaying(vs.Alias))
            Raylib.PlaySound(vs.Alias); // looping switched on after the start: re-trigger
    }

    /// <summary>
    /// Sends only the values that differ from those last sent, sparing native calls for a steady
    /// voice. A voice pan of 0.5 (half right) becomes 0.25.
    /// </summary>
    void Apply(VoiceSound vs, AudioVoice v)
    {
        // Raylib 5.5 pan: 1 = left, 0.5 = centre, 0 = right
        float pan = 0.5f - 0.5f * v.Pan;
        if (vs.IsStream)
        {
            if (vs.Volume != v.Volume) Raylib.SetAudioStreamVolume(vs.Stream, v.Volume);
            if (vs.Pitch != v.Pitch) Raylib.SetAudioStreamPitch(vs.Stream, v.Pitch);
            if (vs.Pan != pan) Raylib.SetAudioStreamPan(vs.Stream, pan);
        }
        else
        {
            if (vs.Volume != v.Volume) Raylib.SetSoundVolume(vs.Alias, v.Volume);
            if (vs.Pitch != v.Pitch) Raylib.SetSoundPitch(vs.Alias, v.Pitch);
            if (vs.Pan != pan) Raylib.SetSoundPan(vs.Alias, pan);
        }
        vs.Volume = v.Volume; vs.Pitch = v.Pitch; vs.Pan = pan;
    }

    /// <summary>Refills every sub-buffer the device has played, wrapping for loops and padding with silence after the end.</summary>
    void Feed(VoiceSound vs, AudioVoice v)
    {
        var clip = v.Clip;
        var data = clip.RawSamples;
        int ch = clip.Channels, frames = clip.Frames;
        int guard = 0;
        // The guard limits one call to four refills, so the loop ends even if the device keeps
        // asking.
        while (Raylib.IsAudioStreamProcessed(vs.Stream) && guard++ < 4)
        {
            int o = 0;
            for (int i = 0; i < StreamFrames; i++)
            {
                // NextFrame runs ahead of what is heard, so reaching the end here does not stop
                // the voice; the mixer does that from its own clock, and silence fills the gap. An
                // empty looping clip also gets silence instead of spinning.
                if (vs.NextFrame >= frames)
                {
                    if (v.Loop && frames > 0) vs.NextFrame = 0;
                    else { for (int c = 0; c < ch; c++) scratch[o++] = 0f; continue; }
                }
                int s = vs.NextFrame * ch;
                for (int c = 0; c < ch; c++) scratch[o++] = data[s + c];
                vs.NextFrame++;
            }
            fixed (float* p = scratch) Raylib.UpdateAudioStream(vs.Stream, p, StreamFrames);
        }
    }

    AudioStream RentStream(AudioClip clip, int key)
    {
        if (freeStreams.TryGetValue(key, out var stack) && stack.Count > 0) return stack.Pop();
        var s = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, (uint)clip.Channels);
        allStreams.Add(s);
        return s;
    }

    ClipSound? Upload(AudioClip clip)
    {
        if (clipSounds.TryGetValue(clip, out var cs)) return cs;
        Sound sound;
        fixed (float* p = clip.RawSamples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Frames, // frames in Raylib 5.5
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = p,
            };
            sound = Raylib.LoadSoundFromWave(wave); // copies and converts the samples
        }
        if (!Raylib.IsSoundValid(sound))
        {
            Log.Warning($"Audio > clip '{clip.Name}' could not be loaded on the device");
            clipSounds[clip] = null!;
            return null;
        }
        cs = new ClipSound { Master = sound };
        clipSounds[clip] = cs;
        return cs;
    }

    static Sound NewAlias(ClipSound cs)
    {
        // An alias shares the master's sample data but plays on its own, which lets one clip
        // overlap itself.
        var alias = Raylib.LoadSoundAlias(cs.Master);
        cs.AllAliases.Add(alias);
        return alias;
    }

    protected internal override void Shutdown()
    {
        base.Shutdown();
        if (!ready) return;
        foreach (var cs in clipSounds.Values)
        {
            if (cs is null) continue;
            foreach (var a in cs.AllAliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(cs.Master);
        }
        clipSounds.Clear();
        foreach (var s in allStreams) Raylib.UnloadAudioStream(s);
        allStreams.Clear();
        freeStreams.Clear();
        if (ownsDevice) Raylib.CloseAudioDevice();
        ready = false;
    }
}
