using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Bitewater.Engine;

/// <summary>Reads the save file, keeping every entry it can read and naming the ones it can't.</summary>
static class PreferenceFile
{
    /// <summary>Fills the maps from the file's bytes; returns what could not be read (empty when all was well).</summary>
    public static List<string> Read(byte[] bytes, Dictionary<string, int> ints, Dictionary<string, string> texts)
    {
        var problems = new List<string>();
        var utf8 = ToUtf8(bytes, problems);
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read()) { problems.Add("the file is empty"); return problems; }
            if (reader.TokenType != JsonTokenType.StartObject) { problems.Add("the top level is not an object"); return problems; }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool isInts = reader.ValueTextEquals("ints"u8), isTexts = reader.ValueTextEquals("texts"u8);
                bool isVersion = reader.ValueTextEquals("version"u8);
                string? name = isInts || isTexts || isVersion ? null : TryString(ref reader);
                reader.Read();
                if (!isInts && !isTexts)
                {
                    // a hand edit outside the two maps ("XP" at the top) would be dropped by the next save: keep a copy and say so
                    if (!isVersion) problems.Add($"'{name ?? "?"}' at the top level is neither in ints nor in texts");
                    reader.Skip();
                    continue;
                }
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    problems.Add($"'{(isInts ? "ints" : "texts")}' is not an object");
                    reader.Skip();
                    continue;
                }
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    string? key = TryString(ref reader);
                    reader.Read();
                    if (key is null) { problems.Add("an entry's name is not valid text"); reader.Skip(); continue; }
                    var problem = isInts ? ReadInt(ref reader, key, ints, texts) : ReadText(ref reader, key, ints, texts);
                    if (problem is not null) { problems.Add(problem); reader.Skip(); }
                }
            }
        }
        catch (JsonException e)
        {
            problems.Add($"the file is broken after byte {reader.BytesConsumed} ({e.Message})");
        }
        return problems;
    }

    static string? ReadInt(ref Utf8JsonReader reader, string key, Dictionary<string, int> ints, Dictionary<string, string> texts)
    {
        int value;
        switch (reader.TokenType)
        {
            case JsonTokenType.Number when reader.TryGetInt32(out value):
                break;
            case JsonTokenType.String when int.TryParse(TryString(ref reader), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value):
                break;
            default:
                return $"'{key}' is not a 32-bit integer ({Shown(ref reader)})";
        }
        texts.Remove(key);
        ints[key] = value;
        return null;
    }

    static string? ReadText(ref Utf8JsonReader reader, string key, Dictionary<string, int> ints, Dictionary<string, string> texts)
    {
        string? value = reader.TokenType switch
        {
            JsonTokenType.String => TryString(ref reader),
            // a hand edit like "XP": 500 means the text "500"
            JsonTokenType.Number => Encoding.UTF8.GetString(reader.ValueSpan),
            JsonTokenType.True => "True",
            JsonTokenType.False => "False",
            _ => null,
        };
        if (value is null) return $"'{key}' is not a text ({Shown(ref reader)})";
        ints.Remove(key);
        texts[key] = value;
        return null;
    }

    /// <summary>The string value, or null when it is not valid text (bad UTF-8, an unpaired surrogate escape).</summary>
    static string? TryString(ref Utf8JsonReader reader)
    {
        try { return reader.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    static string Shown(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.Number => Encoding.UTF8.GetString(reader.ValueSpan),
        JsonTokenType.String => "text that is not valid or not a number",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "a list",
        JsonTokenType.Null => "null",
        _ => reader.TokenType.ToString().ToLowerInvariant(),
    };

    /// <summary>Drops a UTF-8 byte-order mark and turns UTF-16 (with its mark) into UTF-8.</summary>
    static byte[] ToUtf8(byte[] bytes, List<string> problems)
    {
        if (bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) return bytes[3..];
        Encoding? wide = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]) ? Encoding.Unicode
            : bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]) ? Encoding.BigEndianUnicode
            : null;
        if (wide is null) return bytes;
        var text = wide.GetString(bytes, 2, bytes.Length - 2);
        if (text.Contains('\uFFFD')) problems.Add("the UTF-16 text holds invalid characters");
        return Encoding.UTF8.GetBytes(text);
    }
}
