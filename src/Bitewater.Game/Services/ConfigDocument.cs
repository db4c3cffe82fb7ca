using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tovu;

public enum ConfigValueType { String, Int, Float, Bool }

/// <summary>One value of a configuration document.</summary>
public readonly record struct ConfigValue(ConfigValueType Type, string Text, double Number, bool Flag)
{
    public static ConfigValue Of(string s) => new(ConfigValueType.String, s, 0, false);
    public static ConfigValue Of(int i) => new(ConfigValueType.Int, "", i, false);
    public static ConfigValue Of(double d) => new(ConfigValueType.Float, "", d, false);
    public static ConfigValue Of(bool b) => new(ConfigValueType.Bool, "", 0, b);
}

/// <summary>
/// A remote configuration document: one flat JSON object of key → string, number or boolean, checked
/// against the keys the game knows. What can't be used is left out (its default applies) and described
/// in <see cref="Problems"/>; a document that is not such an object at all is refused whole.
/// </summary>
public sealed class ConfigDocument
{
    public const int MaxBytes = 64 * 1024;
    public const int MaxTextLength = 2048;

    public IReadOnlyDictionary<string, ConfigValue> Values => values;
    public IReadOnlyList<string> Problems => problems;

    readonly Dictionary<string, ConfigValue> values = new(StringComparer.Ordinal);
    readonly List<string> problems = new();

    public static ConfigDocument Empty => new();

    /// <summary>Reads a document; null (with the reason) when it can't be read as one flat object.</summary>
    public static ConfigDocument? Parse(ReadOnlySpan<byte> utf8, IReadOnlyDictionary<string, ConfigValueType> schema, out string error)
    {
        error = "";
        if (utf8.Length > MaxBytes) { error = $"it is larger than {MaxBytes} bytes"; return null; }
        JsonDocument json;
        try
        {
            // a byte-order mark is allowed, nothing else before the object
            if (utf8.Length >= 3 && utf8[0] == 0xEF && utf8[1] == 0xBB && utf8[2] == 0xBF) utf8 = utf8[3..];
            json = JsonDocument.Parse(utf8.ToArray(), new JsonDocumentOptions { MaxDepth = 4 });
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or ArgumentException)
        {
            error = "it is not valid JSON in UTF-8 (" + FirstLine(e.Message) + ")";
            return null;
        }
        using (json)
        {
            if (json.RootElement.ValueKind != JsonValueKind.Object) { error = "its top level is not an object"; return null; }
            var doc = new ConfigDocument();
            try
            {
                foreach (var p in json.RootElement.EnumerateObject())
                {
                    if (!schema.TryGetValue(p.Name, out var type)) { doc.problems.Add("unknown key '" + Clip(p.Name) + "'"); continue; }
                    if (TryRead(p.Value, type, out var value)) doc.values[p.Name] = value;
                    else doc.problems.Add("'" + p.Name + "' should be " + Describe(type));
                }
            }
            catch (InvalidOperationException e)
            {
                // text that is not UTF-8 shows up only when it is read
                error = "it is not valid JSON in UTF-8 (" + FirstLine(e.Message) + ")";
                return null;
            }
            return doc;
        }
    }

    static bool TryRead(JsonElement e, ConfigValueType type, out ConfigValue value)
    {
        value = default;
        switch (type)
        {
            case ConfigValueType.String:
                if (e.ValueKind != JsonValueKind.String) return false;
                var s = e.GetString()!;
                if (s.Length > MaxTextLength) return false;
                value = ConfigValue.Of(s);
                return true;
            case ConfigValueType.Int:
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int i)) return false;
                value = ConfigValue.Of(i);
                return true;
            case ConfigValueType.Float:
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d)) return false;
                value = ConfigValue.Of(d);
                return true;
            default:
                if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
                value = ConfigValue.Of(e.GetBoolean());
                return true;
        }
    }

    static string Describe(ConfigValueType t) => t switch
    {
        ConfigValueType.String => "a text of at most " + MaxTextLength + " characters",
        ConfigValueType.Int => "a whole number",
        ConfigValueType.Float => "a number",
        _ => "true or false",
    };

    static string FirstLine(string s) { int n = s.IndexOf('\n'); return n < 0 ? s : s[..n]; }

    static string Clip(string s)
    {
        var b = new StringBuilder();
        foreach (char c in s.Length > 60 ? s[..60] : s) b.Append(char.IsControl(c) ? '?' : c);
        return b.ToString();
    }

    /// <summary>The usable values as a document again (what the cache keeps).</summary>
    public byte[] ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var kv in values.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                var v = kv.Value;
                switch (v.Type)
                {
                    case ConfigValueType.String: w.WriteString(kv.Key, v.Text); break;
                    case ConfigValueType.Bool: w.WriteBoolean(kv.Key, v.Flag); break;
                    case ConfigValueType.Int: w.WriteNumber(kv.Key, (int)v.Number); break;
                    default: w.WriteNumber(kv.Key, v.Number); break;
                }
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>The problems as one sentence for the log (the first few, then how many more).</summary>
    public string DescribeProblems()
    {
        const int shown = 5;
        var b = new StringBuilder();
        for (int i = 0; i < problems.Count && i < shown; i++)
        {
            if (i > 0) b.Append("; ");
            b.Append(problems[i]);
        }
        if (problems.Count > shown) b.Append("; and ").Append((problems.Count - shown).ToString(CultureInfo.InvariantCulture)).Append(" more");
        return b.ToString();
    }
}
