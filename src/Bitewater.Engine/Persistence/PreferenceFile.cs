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
        if (utf8.AsSpan().Trim(" \t\r\n"u8).IsEmpty) { problems.Add("the file is empty"); return problems; }
        // a syntax error ends a reader: reading starts again at the next entry, inside the map the error was in
        int from = 0;
        ReadOnlySpan<byte> prefix = [];
        for (int restarts = 0; ; restarts++)
        {
            byte[] segment = [.. prefix, .. utf8.AsSpan(from)];
            var broken = ReadSegment(segment, from == 0, problems, ints, texts);
            if (broken is not { } b) return problems;
            int at = Math.Max(0, from + b.Offset - prefix.Length);
            problems.Add($"the file is broken after byte {at} ({b.Message})");
            if (restarts >= MaxRestarts || NextEntry(utf8, at) is not { } next) return problems;
            from = next;
            prefix = IsBlockName(utf8.AsSpan(next)) ? "{"u8 : b.InTexts ? "{\"texts\":{"u8 : "{\"ints\":{"u8;
        }
    }

    // each restart reads the rest of the file again: a file of nothing but errors must still load quickly
    const int MaxRestarts = 200;

    readonly record struct Broken(int Offset, string Message, bool InTexts);

    /// <summary>Reads one stretch of the file; where it breaks, the offset and which map the reader was in.</summary>
    static Broken? ReadSegment(byte[] utf8, bool whole, List<string> problems, Dictionary<string, int> ints, Dictionary<string, string> texts)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        bool inTexts = false;
        try
        {
            if (!reader.Read()) { problems.Add("the file is empty"); return null; }
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                if (whole) problems.Add("the top level is not an object");
                return null;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                // compared as read text: a name that is not valid text (an unpaired surrogate escape) is just a bad name
                string? name = TryString(ref reader);
                bool isInts = name == "ints", isTexts = name == "texts";
                reader.Read();
                if (!isInts && !isTexts)
                {
                    // a hand edit outside the two maps ("XP" at the top) would be dropped by the next save: keep a copy and say so
                    if (name is null) problems.Add("a name at the top level is not valid text");
                    else if (name != "version") problems.Add($"'{name}' at the top level is neither in ints nor in texts");
                    reader.Skip();
                    continue;
                }
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    problems.Add($"'{name}' is not an object");
                    reader.Skip();
                    continue;
                }
                inTexts = isTexts;
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    string? key = TryString(ref reader);
                    reader.Read();
                    if (key is null) { problems.Add("an entry's name is not valid text"); reader.Skip(); continue; }
                    if (ints.ContainsKey(key) || texts.ContainsKey(key)) problems.Add($"'{key}' is given more than once; the later value is kept");
                    var problem = isInts ? ReadInt(ref reader, key, ints, texts) : ReadText(ref reader, key, ints, texts);
                    if (problem is not null) { problems.Add(problem); reader.Skip(); }
                }
                inTexts = false;
            }
        }
        catch (JsonException e)
        {
            return new Broken((int)reader.BytesConsumed, e.Message, inTexts);
        }
        return null;
    }

    /// <summary>
    /// Where the next entry may start after a break at <paramref name="at"/>: a quote that begins a line (the game
    /// writes one entry a line) or follows a comma, past the token that broke.
    /// </summary>
    static int? NextEntry(byte[] utf8, int at)
    {
        int i = at;
        while (i < utf8.Length && utf8[i] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') i++;
        for (i++; i < utf8.Length; i++)
        {
            if (utf8[i] != '"') continue;
            int j = i - 1;
            while (j >= 0 && utf8[j] is (byte)' ' or (byte)'\t' or (byte)'\r') j--;
            if (j < 0 || utf8[j] is (byte)'\n' or (byte)',' or (byte)'{') return i;
        }
        return null;
    }

    /// <summary>The bytes start with "ints" or "texts" and a colon: the next entry is a whole map.</summary>
    static bool IsBlockName(ReadOnlySpan<byte> rest)
    {
        foreach (var name in (ReadOnlySpan<string>)["\"ints\"", "\"texts\""])
        {
            var bytes = Encoding.ASCII.GetBytes(name);
            if (!rest.StartsWith(bytes)) continue;
            var after = rest[bytes.Length..].TrimStart(" \t\r\n"u8);
            if (!after.IsEmpty && after[0] == ':') return true;
        }
        return false;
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
