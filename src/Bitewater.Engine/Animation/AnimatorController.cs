namespace Bitewater.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public enum ConditionMode { Greater, Less, Equals, NotEqual, True, False }

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, int Index, float DefaultFloat, int DefaultInt, bool DefaultBool);

/// <summary>One test of a transition on a parameter (True on a trigger means "the trigger is set").</summary>
public readonly record struct AnimatorCondition(AnimatorParameter Parameter, ConditionMode Mode, float Threshold);

/// <summary>A state: a clip (or none), a speed, and its outgoing transitions.</summary>
public sealed class AnimatorState
{
    readonly AnimatorController controller;
    internal readonly List<AnimatorTransition> transitions = new();

    public string Name { get; }
    public int Index { get; }
    public AnimationClip? Clip { get; }
    public float Speed { get; set; } = 1f;
    /// <summary>A float parameter that multiplies the speed (walk clips that follow the stick).</summary>
    public AnimatorParameter? SpeedParameter { get; private set; }
    /// <summary>Whether the state repeats its clip; otherwise it holds the last pose. Defaults to the clip's wrap mode.</summary>
    public bool Loop { get; set; }
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;
    /// <summary>Seconds per pass (1 s for a state without a clip).</summary>
    public float Length => Clip?.Length ?? 1f;

    internal AnimatorState(AnimatorController controller, string name, int index, AnimationClip? clip, float speed)
    {
        this.controller = controller;
        Name = name;
        Index = index;
        Clip = clip;
        Speed = speed;
        Loop = clip?.WrapMode == WrapMode.Loop;
    }

    public AnimatorState SpeedFrom(string floatParameter)
    {
        SpeedParameter = controller.Require(floatParameter, AnimatorParameterType.Float);
        return this;
    }

    /// <summary>A transition from this state to another (added earlier).</summary>
    public AnimatorTransition To(string stateName) => controller.AddTransition(Name, stateName);
}

/// <summary>
/// A move from one state (or from any state) to another. It fires when all its conditions hold and,
/// with an exit time, once the state has played that far (normalised; below 1 on a looping state it is
/// met at that point of each pass). It cross-fades over <see cref="Duration"/> seconds and consumes
/// the triggers it tests.
/// </summary>
public sealed class AnimatorTransition
{
    readonly AnimatorController controller;
    internal readonly List<AnimatorCondition> conditions = new();

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    public float Duration { get; set; } = 0.1f;
    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1f;
    /// <summary>Only for transitions from any state: may it restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    internal AnimatorTransition(AnimatorController controller, AnimatorState? from, AnimatorState to)
    {
        this.controller = controller;
        From = from;
        To = to;
    }

    /// <summary>A bool parameter is true, or a trigger is set.</summary>
    public AnimatorTransition When(string parameter)
    {
        var p = controller.Require(parameter, null);
        if (p.Type is not (AnimatorParameterType.Bool or AnimatorParameterType.Trigger))
            throw new ArgumentException($"parameter '{parameter}' is a {p.Type}; When needs a bool or a trigger", nameof(parameter));
        return Add(p, ConditionMode.True, 0f);
    }

    /// <summary>A bool parameter is false.</summary>
    public AnimatorTransition WhenNot(string parameter) => Add(controller.Require(parameter, AnimatorParameterType.Bool), ConditionMode.False, 0f);

    public AnimatorTransition WhenGreater(string parameter, float threshold) => Add(Numeric(parameter), ConditionMode.Greater, threshold);
    public AnimatorTransition WhenLess(string parameter, float threshold) => Add(Numeric(parameter), ConditionMode.Less, threshold);
    public AnimatorTransition WhenEquals(string parameter, int value) => Add(controller.Require(parameter, AnimatorParameterType.Int), ConditionMode.Equals, value);
    public AnimatorTransition WhenNotEqual(string parameter, int value) => Add(controller.Require(parameter, AnimatorParameterType.Int), ConditionMode.NotEqual, value);

    /// <summary>Waits until the state has played to this normalised time.</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f) throw new ArgumentOutOfRangeException(nameof(normalizedTime));
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    /// <summary>Cross-fade length in seconds (0: a cut).</summary>
    public AnimatorTransition Fade(float seconds)
    {
        Duration = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return this;
    }

    public AnimatorTransition ToSelf(bool allowed = true)
    {
        CanTransitionToSelf = allowed;
        return this;
    }

    AnimatorParameter Numeric(string parameter)
    {
        var p = controller.Require(parameter, null);
        if (p.Type is not (AnimatorParameterType.Float or AnimatorParameterType.Int))
            throw new ArgumentException($"parameter '{parameter}' is a {p.Type}; comparisons need a float or an int", nameof(parameter));
        return p;
    }

    AnimatorTransition Add(AnimatorParameter p, ConditionMode mode, float threshold)
    {
        controller.EnsureEditable();
        conditions.Add(new AnimatorCondition(p, mode, threshold));
        return this;
    }

    public override string ToString() => $"{From?.Name ?? "Any"} -> {To.Name}";
}

/// <summary>
/// A parameter state machine built in code: parameters first, then states (the first is the entry
/// state), then transitions. One controller can drive any number of <see cref="Animator"/>s; it cannot
/// be changed once an animator uses it.
/// </summary>
public sealed class AnimatorController(string name)
{
    readonly List<AnimatorParameter> parameters = new();
    readonly Dictionary<string, AnimatorParameter> byName = new();
    readonly List<AnimatorState> states = new();
    internal readonly List<AnimatorTransition> anyState = new();
    bool locked;

    public string Name { get; } = name;
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;
    public AnimatorState? DefaultState { get; set; }

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue, 0, false);
    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, 0f, defaultValue, false);
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, 0f, 0, defaultValue);
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f, 0, false);

    public AnimatorParameter? GetParameter(string name) => byName.GetValueOrDefault(name);

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        EnsureEditable();
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindState(name) is not null) throw new ArgumentException($"state '{name}' already exists", nameof(name));
        var s = new AnimatorState(this, name, states.Count, clip, speed);
        states.Add(s);
        DefaultState ??= s;
        return s;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in states)
            if (s.Name == name) return s;
        return null;
    }

    public AnimatorTransition AddTransition(string from, string to)
    {
        EnsureEditable();
        var a = FindState(from) ?? throw new ArgumentException($"no state '{from}'", nameof(from));
        var b = FindState(to) ?? throw new ArgumentException($"no state '{to}'", nameof(to));
        var t = new AnimatorTransition(this, a, b);
        a.transitions.Add(t);
        return t;
    }

    /// <summary>A transition tested from every state, before the state's own transitions.</summary>
    public AnimatorTransition AddAnyStateTransition(string to)
    {
        EnsureEditable();
        var b = FindState(to) ?? throw new ArgumentException($"no state '{to}'", nameof(to));
        var t = new AnimatorTransition(this, null, b);
        anyState.Add(t);
        return t;
    }

    AnimatorController AddParameter(string name, AnimatorParameterType type, float f, int i, bool b)
    {
        EnsureEditable();
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (byName.ContainsKey(name)) throw new ArgumentException($"parameter '{name}' already exists", nameof(name));
        var p = new AnimatorParameter(name, type, parameters.Count, f, i, b);
        parameters.Add(p);
        byName[name] = p;
        return this;
    }

    internal AnimatorParameter Require(string name, AnimatorParameterType? type)
    {
        if (!byName.TryGetValue(name, out var p)) throw new ArgumentException($"no parameter '{name}'; declare parameters before transitions", nameof(name));
        if (type is { } t && p.Type != t) throw new ArgumentException($"parameter '{name}' is a {p.Type}, not a {t}", nameof(name));
        return p;
    }

    internal void EnsureEditable()
    {
        if (locked) throw new InvalidOperationException($"animator controller '{Name}' is in use and can no longer be changed");
    }

    /// <summary>Checks the machine once, when the first animator starts using it.</summary>
    internal void Lock()
    {
        if (locked) return;
        locked = true;
        foreach (var s in states)
            foreach (var t in s.transitions) CheckFires(t);
        foreach (var t in anyState) CheckFires(t);
    }

    static void CheckFires(AnimatorTransition t)
    {
        if (t.conditions.Count > 0 || t.HasExitTime) return;
        // it would fire every frame; treat it as "at the end of the state"
        Log.Warning($"AnimatorController > transition {t} has neither conditions nor an exit time; it fires at the end of the state");
        t.HasExitTime = true;
        t.ExitTime = 1f;
    }
}
