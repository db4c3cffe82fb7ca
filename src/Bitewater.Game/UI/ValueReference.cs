using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Names one readable field or property of a component, the way authored screens point a label or a bar
/// at a value. The member is looked up once; a property of a number, bool or text is then read through a delegate
/// bound to its getter, so reading it each frame neither reflects nor boxes; the formatted text is rebuilt only
/// when the value changes.
/// </summary>
public sealed class ValueReference
{
    public Component? target;
    public string member = "";

    ValueReader? reader;
    Component? resolvedFor;
    string resolvedMember = "";
    bool reported;

    public ValueReference() { }

    public ValueReference(Component? target, string member)
    {
        this.target = target;
        this.member = member ?? "";
    }

    /// <summary>The target is set and alive and names a member that can be read.</summary>
    public bool IsValid => Resolve(null);

    /// <summary>The current value formatted into <paramref name="format"/>; null when it cannot be read.</summary>
    public string? Format(string format, string owner)
    {
        if (!Resolve(owner)) return null;
        try { return reader!.Format(format); }
        catch (FormatException) { Report(owner, $"the format \"{format}\" does not fit {Describe()}"); }
        catch (Exception e) { Report(owner, $"reading {Describe()} failed: {e.Message}"); }
        return null;
    }

    /// <summary>The current value as a float (numbers and bools convert); false when it cannot be read.</summary>
    public bool TryReadFloat(out float value, string owner)
    {
        value = 0f;
        if (!Resolve(owner)) return false;
        try
        {
            if (reader!.TryReadFloat(out value)) return true;
            Report(owner, $"{Describe()} is a {reader.ValueType.Name}, not a number");
        }
        catch (Exception e) { Report(owner, $"reading {Describe()} failed: {e.Message}"); }
        return false;
    }

    public override string ToString() => Describe();

    string Describe() => (target is null ? "(no target)" : target.GetType().Name) + "." + member;

    bool Resolve(string? owner)
    {
        if (!target.IsAlive())
        {
            reader = null;
            if (owner is not null) Report(owner, $"the source of {Describe()} is missing");
            return false;
        }
        if (reader is not null && ReferenceEquals(resolvedFor, target) && resolvedMember == member) return true;
        resolvedFor = target;
        resolvedMember = member;
        reader = ValueReader.For(target!, member);
        if (reader is null && owner is not null) Report(owner, $"{target.GetType().Name} has no readable field or property '{member}'");
        else if (reader is not null) reported = false;
        return reader is not null;
    }

    void Report(string owner, string text)
    {
        if (reported) return;
        reported = true;
        Log.Error(owner + " > " + text);
    }
}

/// <summary>Reads one member of one object.</summary>
abstract class ValueReader
{
    public abstract Type ValueType { get; }
    public abstract string Format(string format);
    public abstract bool TryReadFloat(out float value);

    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    // No code is generated here (the published build has no compiler to run it): a getter becomes a delegate bound
    // to the target; a field, or a property of another type, is read by reflection and boxed at each read.
    public static ValueReader? For(object target, string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var type = target.GetType();
        var property = type.GetProperty(name, Flags);
        if (property is { CanRead: true } && property.GetIndexParameters().Length == 0)
        {
            var getter = property.GetMethod!;
            var valueType = property.PropertyType;
            if (valueType == typeof(float)) return new ValueReader<float>(getter.CreateDelegate<Func<float>>(target));
            if (valueType == typeof(int)) return new ValueReader<int>(getter.CreateDelegate<Func<int>>(target));
            if (valueType == typeof(string)) return new ValueReader<string>(getter.CreateDelegate<Func<string>>(target));
            if (valueType == typeof(bool)) return new ValueReader<bool>(getter.CreateDelegate<Func<bool>>(target));
            if (valueType == typeof(double)) return new ValueReader<double>(getter.CreateDelegate<Func<double>>(target));
            if (valueType == typeof(long)) return new ValueReader<long>(getter.CreateDelegate<Func<long>>(target));
            return new BoxedReader(valueType, () => property.GetValue(target));
        }
        if (type.GetField(name, Flags) is { } field) return new BoxedReader(field.FieldType, () => field.GetValue(target));
        return null;
    }
}

/// <summary>A member read as an object: numbers and bools still convert for bars.</summary>
sealed class BoxedReader(Type valueType, Func<object?> get) : ValueReader
{
    object? last;
    string? lastFormat;
    string text = "";

    public override Type ValueType => valueType;

    public override string Format(string format)
    {
        var v = get();
        if (lastFormat is not null && ReferenceEquals(lastFormat, format) && Equals(v, last)) return text;
        last = v;
        lastFormat = format;
        text = string.Format(Loc.Culture, format, v);
        return text;
    }

    public override bool TryReadFloat(out float value)
    {
        switch (get())
        {
            case float f: value = f; return true;
            case double d: value = (float)d; return true;
            case int i: value = i; return true;
            case long l: value = l; return true;
            case bool b: value = b ? 1f : 0f; return true;
            default: value = 0f; return false;
        }
    }
}

sealed class ValueReader<T>(Func<T> get) : ValueReader
{
    static readonly EqualityComparer<T> comparer = EqualityComparer<T>.Default;
    T last = default!;
    string? lastFormat;
    string text = "";

    public override Type ValueType => typeof(T);

    public override string Format(string format)
    {
        var v = get();
        if (lastFormat is not null && ReferenceEquals(lastFormat, format) && comparer.Equals(v, last)) return text;
        last = v;
        lastFormat = format;
        text = string.Format(Loc.Culture, format, v);
        return text;
    }

    public override bool TryReadFloat(out float value)
    {
        // type tests on T fold away per instantiation: no boxing on the per-frame path
        var v = get();
        if (typeof(T) == typeof(float)) { value = Unsafe.As<T, float>(ref v); return true; }
        if (typeof(T) == typeof(double)) { value = (float)Unsafe.As<T, double>(ref v); return true; }
        if (typeof(T) == typeof(int)) { value = Unsafe.As<T, int>(ref v); return true; }
        if (typeof(T) == typeof(long)) { value = Unsafe.As<T, long>(ref v); return true; }
        if (typeof(T) == typeof(bool)) { value = Unsafe.As<T, bool>(ref v) ? 1f : 0f; return true; }
        value = 0f;
        return false;
    }
}
