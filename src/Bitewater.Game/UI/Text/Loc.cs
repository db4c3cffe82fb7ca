using System.Globalization;
using System.Text;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Every text the player reads comes from here: the string table (<see cref="LocTable"/>) in the language of
/// the settings, and numbers and dates in that language's way. Log lines are not texts for the player and stay
/// in English.
/// </summary>
public static partial class Loc
{
    /// <summary>The languages offered, as stored and as typed on the command line.</summary>
    public static readonly string[] Languages = ["en", "de", "es"];
    /// <summary>What each language calls itself, for the settings.</summary>
    public static readonly string[] LanguageNames = ["English", "Deutsch", "Español"];

    /// <summary>
    /// A test-only language: every text is the English one between ⟦ and ⟧, so a test can find any text on
    /// screen that did not come through the table.
    /// </summary>
    public const string Pseudo = "qps";
    public const char PseudoOpen = '⟦', PseudoClose = '⟧';

    // the game runs without the system's culture data (invariant globalisation), so each language's way with
    // numbers and dates is written down here
    static readonly CultureInfo[] cultures = [MakeCulture(",", ".", "dd/MM/yyyy"), MakeCulture(".", ",", "dd.MM.yyyy"), MakeCulture(".", ",", "dd/MM/yyyy")];

    static CultureInfo MakeCulture(string group, string decimals, string date)
    {
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        c.NumberFormat.NumberGroupSeparator = group;
        c.NumberFormat.NumberDecimalSeparator = decimals;
        c.NumberFormat.PercentGroupSeparator = group;
        c.NumberFormat.PercentDecimalSeparator = decimals;
        c.DateTimeFormat.ShortDatePattern = date;
        c.DateTimeFormat.ShortTimePattern = "HH:mm";
        return CultureInfo.ReadOnly(c);
    }

    /// <summary>The language in use ("en", "de", "es").</summary>
    public static string language => GameSettings.language;

    static int Index => GameSettings.language switch { "de" => 1, "es" => 2, _ => 0 };
    static bool IsPseudo => GameSettings.language == Pseudo;

    /// <summary>The culture numbers and dates are written in.</summary>
    public static CultureInfo Culture => cultures[Index];

    /// <summary>The language to start in when the player has chosen none: the system's, if it is one of ours.</summary>
    public static string FromCulture(CultureInfo? culture)
    {
        for (var c = culture; c is not null && c.Name.Length > 0; c = c.Parent)
            if (Array.IndexOf(Languages, c.TwoLetterISOLanguageName) >= 0) return c.TwoLetterISOLanguageName;
        return "en";
    }

    /// <summary>The language of the system from the usual environment (LC_ALL, LC_MESSAGES, LANG) or the UI culture.</summary>
    public static string SystemLanguage() => SystemLanguage(Environment.GetEnvironmentVariable);

    /// <summary>The same, with the environment read through <paramref name="variable"/>.</summary>
    public static string SystemLanguage(Func<string, string?> variable)
    {
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var v = variable(name);
            if (string.IsNullOrEmpty(v)) continue;
            // "de_DE.UTF-8" → "de"; "C" and "POSIX" say nothing about a language
            var code = v.Split('_', '.', '@', '-')[0].ToLowerInvariant();
            return Array.IndexOf(Languages, code) >= 0 ? code : "en";
        }
        return FromCulture(CultureInfo.CurrentUICulture);
    }

    /// <summary>The text of <paramref name="key"/> in the current language.</summary>
    public static string T(string key)
    {
        if (!LocTable.Entries.TryGetValue(key, out var texts))
        {
            Log.Warning("Loc > no text for " + key);
            return key;
        }
        return IsPseudo ? PseudoOpen + texts[0] + PseudoClose : texts[Index];
    }

    /// <summary>The text of <paramref name="key"/> with its {0}, {1}... filled in the current language's way.</summary>
    public static string F(string key, params object?[] args)
    {
        if (!LocTable.Entries.TryGetValue(key, out var texts))
        {
            Log.Warning("Loc > no text for " + key);
            return key;
        }
        var text = string.Format(Culture, IsPseudo ? texts[0] : texts[Index], args);
        return IsPseudo ? PseudoOpen + text + PseudoClose : text;
    }

    /// <summary>Whether the table has a text for <paramref name="key"/>.</summary>
    public static bool Has(string key) => LocTable.Entries.ContainsKey(key);

    /// <summary>A whole number with the language's thousands separators (12,345 / 12.345).</summary>
    public static string Number(long n) => n.ToString("N0", Culture);

    /// <summary>A date the language's short way (04/01/2027, 04.01.2027, 04/01/2027).</summary>
    public static string Date(DateTime when) => when.ToString("d", Culture);

    /// <summary>A date and time the language's short way.</summary>
    public static string DateTime(DateTime when) => when.ToString("g", Culture);

    /// <summary>Every character the texts of every language use, and those the game draws besides (arrows, marks).</summary>
    public static int[] Codepoints()
    {
        var set = new SortedSet<int>();
        // Latin-1 and Latin Extended-A: names typed by players and the accents of nearby languages
        for (int c = 32; c < 0x180; c++) if (c < 0x7F || c >= 0xA0) set.Add(c);
        foreach (var c in "—–…‘’“”„‚•←↑→↓↖↗↘↙▲▼◀▶✓✗★☆€") set.Add(c);
        foreach (var texts in LocTable.Entries.Values)
            foreach (var t in texts) AddAll(set, t);
        return set.ToArray();
    }

    static void AddAll(SortedSet<int> set, string text)
    {
        foreach (var r in text.EnumerateRunes())
            if (!Rune.IsControl(r)) set.Add(r.Value);
    }
}
