namespace Bitewater.Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on an object: parameter values, the current state, the
/// transition in progress (a cross-fade), clip events. One transition at most starts per frame; while a
/// transition runs, no other is tested. Runs in game time after Update; time scale 0 freezes it.
/// </summary>
public sealed class Animator : AnimationPlayer
{
    struct Slot
    {
        public AnimatorState State;
        public float Normalized;   // unwrapped: 2.25 = a quarter into the third pass
        public float Previous;     // before this frame's advance
        public float EventFrom;

        public Slot(AnimatorState state, float normalized)
        {
            State = state;
            Normalized = normalized;
            Previous = normalized;
            EventFrom = normalized - 1e-6f;
        }

        public readonly float Sample => State.Loop ? Normalized - MathF.Floor(Normalized) : Math.Min(Normalized, 1f);
    }

    AnimatorController? controller;
    float[] floats = [];
    int[] ints = [];   // ints, bools and triggers (0 / 1)
    Slot active, next;
    bool hasState, inTransition;
    float transitionDuration, transitionProgress;
    PoseMixer? mixer;
    EventDispatcher? events;
    Dictionary<string, Warned>? warned;

    [Flags]
    enum Warned { State = 1, Parameter = 2, Type = 4, Controller = 8 }

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            mixer?.RestoreAll();
            controller = value;
            floats = [];
            ints = [];
            hasState = inTransition = false;
            mixer = null;
            EnsureParameters();
        }
    }

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    public bool IsInTransition => inTransition;
    /// <summary>The state playing (during a transition: the one being left).</summary>
    public string? CurrentStateName => hasState ? active.State.Name : controller?.DefaultState?.Name;
    /// <summary>The state a transition leads to, during a transition.</summary>
    public string? NextStateName => inTransition ? next.State.Name : null;
    /// <summary>Normalised time of the current state, counting passes (1.5 = half into the second pass).</summary>
    public float CurrentNormalizedTime => hasState ? active.Normalized : 0f;
    public bool IsInState(string name) => CurrentStateName == name;

    // ---- parameters ----

    public void SetFloat(string name, float value)
    {
        var p = Param(name, AnimatorParameterType.Float);
        if (p is not null) floats[p.Index] = float.IsFinite(value) ? value : 0f;
    }

    public float GetFloat(string name) => Param(name, AnimatorParameterType.Float) is { } p ? floats[p.Index] : 0f;

    public void SetInteger(string name, int value)
    {
        var p = Param(name, AnimatorParameterType.Int);
        if (p is not null) ints[p.Index] = value;
    }

    public int GetInteger(string name) => Param(name, AnimatorParameterType.Int) is { } p ? ints[p.Index] : 0;

    public void SetBool(string name, bool value)
    {
        var p = Param(name, AnimatorParameterType.Bool);
        if (p is not null) ints[p.Index] = value ? 1 : 0;
    }

    public bool GetBool(string name) => Param(name, AnimatorParameterType.Bool) is { } p && ints[p.Index] != 0;

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires (or it is reset).</summary>
    public void SetTrigger(string name)
    {
        var p = Param(name, AnimatorParameterType.Trigger);
        if (p is not null) ints[p.Index] = 1;
    }

    public void ResetTrigger(string name)
    {
        var p = Param(name, AnimatorParameterType.Trigger);
        if (p is not null) ints[p.Index] = 0;
    }

    public bool GetTrigger(string name) => Param(name, AnimatorParameterType.Trigger) is { } p && ints[p.Index] != 0;

    // ---- playback ----

    /// <summary>Jumps to a state at once (no blend), cancelling any transition.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var s = FindState(stateName);
        if (s is null) return;
        active = new Slot(s, float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) : 0f);
        hasState = true;
        inTransition = false;
    }

    /// <summary>Blends to a state over <paramref name="seconds"/>, from whatever plays now.</summary>
    public void CrossFade(string stateName, float seconds)
    {
        var s = FindState(stateName);
        if (s is null) return;
        if (!hasState) { Play(stateName); return; }
        Begin(s, seconds);
    }

    /// <summary>Stops the machine: back to the entry state and the rest pose, and disabled until enabled again.</summary>
    public void Stop()
    {
        mixer?.RestoreAll();
        hasState = inTransition = false;
        Enabled = false;
    }

    AnimatorState? FindState(string name)
    {
        var s = controller?.FindState(name);
        if (s is null && FirstWarning(Warned.State, name)) Log.Warning($"Animator > '{Name}' has no state named '{name}'");
        return s;
    }

    AnimatorParameter? Param(string name, AnimatorParameterType type)
    {
        if (controller is null)
        {
            if (FirstWarning(Warned.Controller, "")) Log.Warning($"Animator > '{Name}' has no controller");
            return null;
        }
        EnsureParameters();
        var p = controller.GetParameter(name);
        if (p is null)
        {
            if (FirstWarning(Warned.Parameter, name)) Log.Warning($"Animator > '{Name}': parameter '{name}' does not exist");
            return null;
        }
        if (p.Type != type)
        {
            if (FirstWarning(Warned.Type, name)) Log.Warning($"Animator > '{Name}': parameter '{name}' is a {p.Type}, not a {type}");
            return null;
        }
        return p;
    }

    // PERF: the text is built only for the first warning, so a per-frame call with a bad name stays free
    bool FirstWarning(Warned kind, string name)
    {
        warned ??= new(StringComparer.Ordinal);
        warned.TryGetValue(name, out var seen);
        if ((seen & kind) != 0) return false;
        warned[name] = seen | kind;
        return true;
    }

    void EnsureParameters()
    {
        if (controller is null || floats.Length == controller.Parameters.Count) return;
        controller.Lock();
        var ps = controller.Parameters;
        floats = new float[ps.Count];
        ints = new int[ps.Count];
        foreach (var p in ps)
        {
            floats[p.Index] = p.DefaultFloat;
            ints[p.Index] = p.Type == AnimatorParameterType.Bool ? (p.DefaultBool ? 1 : 0) : p.DefaultInt;
        }
    }

    void Begin(AnimatorState to, float duration)
    {
        if (!(duration > 0f))
        {
            active = new Slot(to, 0f);
            inTransition = false;
            return;
        }
        next = new Slot(to, 0f);
        inTransition = true;
        transitionDuration = duration;
        transitionProgress = 0f;
    }

    internal override void Tick(float dt, bool pose)
    {
        if (dt <= 0f || controller is null || IsDestroyed) return;
        if (mixer is null)
        {
            EnsureParameters();
            mixer = new PoseMixer(Transform, GameObject.Name);
            events = new EventDispatcher(GameObject, nameof(Animator));
            foreach (var s in controller.States)
                if (s.Clip is not null) mixer.Bind(s.Clip);
        }
        if (!hasState)
        {
            if (controller.DefaultState is not { } entry) return;
            active = new Slot(entry, 0f);
            hasState = true;
        }

        float step = dt * (float.IsFinite(Speed) ? Math.Max(0f, Speed) : 0f);
        // receivers of events may change the machine; each advance finishes writing before it fires them
        Advance(ref active, step, inTransition ? 1f - transitionProgress : 1f);
        if (inTransition)
        {
            Advance(ref next, step, transitionProgress);
            if (inTransition)
            {
                transitionProgress += dt / transitionDuration;
                if (transitionProgress >= 1f)
                {
                    active = next;
                    inTransition = false;
                }
            }
        }
        if (!inTransition && hasState) Evaluate();

        if (!pose) return;
        mixer.Begin();
        if (hasState)
        {
            float wNext = inTransition ? Math.Clamp(transitionProgress, 0f, 1f) : 0f;
            if (active.State.Clip is { } a) mixer.Add(a, active.Sample, 1f - wNext);
            if (inTransition && next.State.Clip is { } b) mixer.Add(b, next.Sample, wNext);
        }
        mixer.Apply();
    }

    void Advance(ref Slot s, float step, float weight)
    {
        var st = s.State;
        float speed = st.Speed;
        if (st.SpeedParameter is { } sp) speed *= floats[sp.Index];
        float delta = step * Math.Max(0f, speed) / st.Length;
        s.Previous = s.Normalized;
        s.Normalized += delta;
        float from = s.EventFrom, to = s.Normalized;
        s.EventFrom = to;
        if (weight > 0f && st.Clip is { } clip) events!.FireRange(clip, from, to, st.Loop);
    }

    void Evaluate()
    {
        var any = controller!.anyState;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.To == active.State && !t.CanTransitionToSelf) continue;
            if (Ready(t)) { Fire(t); return; }
        }
        var own = active.State.transitions;
        for (int i = 0; i < own.Count; i++)
            if (Ready(own[i])) { Fire(own[i]); return; }
    }

    bool Ready(AnimatorTransition t)
    {
        if (t.HasExitTime && !ExitReached(t.ExitTime)) return false;
        var cs = t.conditions;
        for (int i = 0; i < cs.Count; i++)
            if (!Holds(cs[i])) return false;
        return true;
    }

    bool ExitReached(float exit)
    {
        if (!active.State.Loop || exit >= 1f) return active.Normalized >= exit;
        // on a looping state an exit time below 1 is met where each pass crosses it
        return MathF.Floor(active.Normalized - exit) > MathF.Floor(active.Previous - exit);
    }

    bool Holds(in AnimatorCondition c)
    {
        var p = c.Parameter;
        switch (p.Type)
        {
            case AnimatorParameterType.Float:
                float f = floats[p.Index];
                return c.Mode == ConditionMode.Greater ? f > c.Threshold : c.Mode == ConditionMode.Less && f < c.Threshold;
            case AnimatorParameterType.Int:
                int v = ints[p.Index];
                return c.Mode switch
                {
                    ConditionMode.Greater => v > c.Threshold,
                    ConditionMode.Less => v < c.Threshold,
                    ConditionMode.Equals => v == (int)c.Threshold,
                    ConditionMode.NotEqual => v != (int)c.Threshold,
                    _ => false,
                };
            default: // bool, trigger
                bool set = ints[p.Index] != 0;
                return c.Mode == ConditionMode.False ? !set : set;
        }
    }

    void Fire(AnimatorTransition t)
    {
        var cs = t.conditions;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i].Parameter.Type == AnimatorParameterType.Trigger) ints[cs[i].Parameter.Index] = 0;
        Begin(t.To, t.Duration);
    }
}
