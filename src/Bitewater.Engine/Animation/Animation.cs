namespace Bitewater.Engine;

/// <summary>Something the animation system advances once per frame in game time.</summary>
public abstract class AnimationPlayer : Behaviour
{
    /// <summary>Advances time and fires events; writes the pose only when <paramref name="pose"/> (skipped where it cannot be seen).</summary>
    internal abstract void Tick(float dt, bool pose);

    protected internal override void OnEnable()
    {
        var host = GameHost.Current;
        var sys = host?.GetSystem<AnimationSystem>();
        if (sys is not null) sys.Register(this);
        else if (host is not null && host.Services.FirstTime("Animation > no animation system"))
        {
            Log.Warning($"{GetType().Name} > this host has no animation system; nothing is animated");
        }
    }

    protected internal override void OnDisable() => GameHost.Current?.GetSystem<AnimationSystem>()?.Unregister(this);
}

/// <summary>The playback state of one clip inside an <see cref="Animation"/>.</summary>
public sealed class AnimationState
{
    internal float normalized;   // within the current pass: 0..1
    internal float eventFrom;    // events after this (same pass) have not fired yet
    internal float fadeTarget, fadeRate;
    internal bool ended;

    public string Name { get; }
    public AnimationClip Clip { get; }
    /// <summary>Playback rate (1 = the clip's own length per pass); negative values count as 0.</summary>
    public float Speed { get; set; } = 1f;
    public WrapMode WrapMode { get; set; }
    /// <summary>Playing or holding its last pose.</summary>
    public bool Enabled { get; internal set; }
    public float Weight { get; internal set; }
    public float Length => Clip.Length;

    public float NormalizedTime
    {
        get => normalized;
        set { normalized = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; eventFrom = normalized - 1e-6f; ended = false; }
    }

    public float Time { get => normalized * Clip.Length; set => NormalizedTime = value / Clip.Length; }

    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    internal void Restart()
    {
        normalized = 0f;
        eventFrom = -1e-6f;
        ended = false;
    }

    internal bool IsPlaying => Enabled && !ended;
}

/// <summary>
/// Clip animation: named clips, Play (abrupt), CrossFade (blended), per-clip speed and wrap mode.
/// Runs in game time after Update; time scale 0 freezes it.
/// </summary>
public sealed class Animation : AnimationPlayer
{
    readonly List<AnimationState> states = new();
    PoseMixer? mixer;
    EventDispatcher? events;
    HashSet<string>? warnedNames;

    /// <summary>The clip played when the component is first enabled (with <see cref="PlayAutomatically"/>).</summary>
    public AnimationClip? Clip { get; set; }
    public bool PlayAutomatically { get; set; } = true;
    public IReadOnlyList<AnimationState> States => states;

    /// <summary>True while any clip plays (a clip that has reached its end does not count).</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (var s in states)
                if (s.IsPlaying) return true;
            return false;
        }
    }

    public AnimationState? this[string name] => Find(name);

    /// <summary>Adds a clip under its own name or <paramref name="name"/>; the first clip becomes the default.</summary>
    public AnimationState AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        var existing = Find(name);
        if (existing is not null) states.Remove(existing);
        var s = new AnimationState(name, clip);
        states.Add(s);
        Clip ??= clip;
        mixer?.Bind(clip);
        return s;
    }

    public AnimationState? Find(string name)
    {
        foreach (var s in states)
            if (s.Name == name) return s;
        return null;
    }

    public bool IsPlayingClip(string name) => Find(name)?.IsPlaying ?? false;

    /// <summary>Plays a clip at full weight and stops all others; a clip already playing is not rewound.</summary>
    public bool Play(string name)
    {
        var target = Resolve(name);
        if (target is null) return false;
        foreach (var s in states)
            if (s != target) StopState(s);
        if (!target.IsPlaying) target.Restart();
        target.Enabled = true;
        target.Weight = 1f;
        target.fadeTarget = 1f;
        target.fadeRate = 0f;
        return true;
    }

    /// <summary>Plays the default clip.</summary>
    public bool Play() => Clip is not null && Play(Find(Clip.Name)?.Name ?? Clip.Name);

    /// <summary>Fades a clip in and all others out over <paramref name="fadeLength"/> seconds; a clip already playing continues.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        var target = Resolve(name);
        if (target is null) return false;
        if (!float.IsFinite(fadeLength) || fadeLength <= 0f) return Play(name);
        float rate = 1f / fadeLength;
        foreach (var s in states)
        {
            if (s == target || !s.Enabled) continue;
            s.fadeTarget = 0f;
            s.fadeRate = rate;
        }
        if (!target.IsPlaying)
        {
            target.Restart();
            if (!target.Enabled) target.Weight = 0f;
        }
        target.Enabled = true;
        target.fadeTarget = 1f;
        target.fadeRate = rate;
        return true;
    }

    /// <summary>Starts a clip again from its beginning.</summary>
    public void Rewind(string name) => Find(name)?.Restart();

    /// <summary>Stops every clip; the rig goes back to its rest pose at the next frame.</summary>
    public void Stop()
    {
        foreach (var s in states) StopState(s);
    }

    public void Stop(string name)
    {
        var s = Find(name);
        if (s is not null) StopState(s);
    }

    static void StopState(AnimationState s)
    {
        s.Enabled = false;
        s.Weight = 0f;
        s.fadeRate = 0f;
        s.Restart();
    }

    AnimationState? Resolve(string name)
    {
        var s = Find(name);
        if (s is null && (warnedNames ??= new()).Add(name))
            Log.Warning($"Animation > '{Name}' has no clip named '{name}'");
        return s;
    }

    protected internal override void Start()
    {
        if (PlayAutomatically && Clip is not null && !IsPlaying) Play();
    }

    internal override void Tick(float dt, bool pose)
    {
        if (dt <= 0f || IsDestroyed) return;
        if (mixer is null)
        {
            mixer = new PoseMixer(Transform, GameObject.Name);
            events = new EventDispatcher(GameObject, nameof(Animation));
            foreach (var s in states) mixer.Bind(s.Clip);
        }
        int count = states.Count;
        for (int i = 0; i < count && i < states.Count; i++)
        {
            var s = states[i];
            if (!s.Enabled) continue;
            if (s.fadeRate > 0f)
            {
                s.Weight = MathUtil.MoveTowards(s.Weight, s.fadeTarget, s.fadeRate * dt);
                if (s.Weight == s.fadeTarget) s.fadeRate = 0f;
                if (s.Weight <= 0f && s.fadeTarget <= 0f) { StopState(s); continue; }
            }
            if (s.ended) continue;
            float from = s.eventFrom;
            float to = s.normalized + dt * Math.Max(0f, s.Speed) / s.Clip.Length;
            bool loop = s.WrapMode == WrapMode.Loop;
            if (loop)
            {
                float passes = MathF.Floor(to);
                s.normalized = to - passes;
                s.eventFrom = s.normalized;
            }
            else if (to >= 1f)
            {
                s.normalized = 1f;
                s.eventFrom = 1f;
                s.ended = true;
            }
            else
            {
                s.normalized = to;
                s.eventFrom = to;
            }
            // receivers may play or stop clips; the new state above is already in place
            events!.FireRange(s.Clip, from, to, loop);
            if (s.ended && s.WrapMode == WrapMode.Once && s.Enabled)
            {
                s.Enabled = false;
                s.Weight = 0f;
            }
        }

        if (!pose) return;
        mixer.Begin();
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s.Enabled && s.Weight > 0f) mixer.Add(s.Clip, s.normalized, s.Weight);
        }
        mixer.Apply();
    }
}
