using System.Globalization;
using System.Text;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>Every persisted game value; the names are the stored keys, the order is the loading order.</summary>
public enum PrefKeys
{
    Music,
    Highscore,
    BestTime,
    FreePlay1, FreePlay2, FreePlay3,
    Achievement1, Achievement2, Achievement3, Achievement4, Achievement5, Achievement6,
    Achievement7, Achievement8, Achievement9, Achievement10, Achievement11, Achievement12,
    XP,
    Map11, Map12, Map21, Map22, Map31, Map32,
    // best points of a run on each map (kept apart from the missions' results, which are star counts)
    Best11, Best12, Best21, Best22, Best31, Best32,
    // the second hunter's best scores, overall and per map (stored by name: new keys go last)
    HighscoreAlien,
    AlienMap11, AlienMap12, AlienMap21, AlienMap22, AlienMap31, AlienMap32,
}

public delegate void PrefChanged(PrefKeys key, string newValue);

/// <summary>
/// The typed preferences: a cache of the stored texts in front of the engine's store. Every write goes
/// through to disk at once and is announced on <see cref="onPrefChanged"/>.
/// </summary>
public static class PlayerPrefsExt
{
    static readonly PrefKeys[] allKeys = Enum.GetValues<PrefKeys>();
    static readonly string[] keyNames = Array.ConvertAll(allKeys, k => k.ToString());

    /// <summary>The cache and its listeners: a service of each host.</summary>
    sealed class Cache
    {
        public readonly Dictionary<PrefKeys, string> values = new();
        public PrefChanged? changed;
    }

    // without a host nothing is kept
    static Cache C => GameHost.Current?.Services.GetOrAdd<Cache>() ?? new Cache();
    static Dictionary<PrefKeys, string> values => C.values;

    /// <summary>Raised after a preference of the running host changed.</summary>
    public static event PrefChanged? onPrefChanged { add => C.changed += value; remove => C.changed -= value; }

    /// <summary>The cache as it stands (read-only view, for tools and tests).</summary>
    public static IReadOnlyDictionary<PrefKeys, string> Values => values;

    public static void LoadPrefs()
    {
        values.Clear();
        var text = new StringBuilder("PlayerPrefsExt > loading prefs\n");
        for (int i = 0; i < allKeys.Length; i++)
        {
            var key = allKeys[i];
            var name = keyNames[i];
            if (!Prefs.HasKey(name)) continue;
            // an entry written as an integer by an older build still counts, as its digits
            string value = GameHost.Current!.Preferences.TryGetString(name, out var s)
                ? s
                : Prefs.GetInt(name).ToString(CultureInfo.InvariantCulture);
            values[key] = value;
            text.Append('\t').Append(name).Append(" => ").Append(value).Append('\n');
            C.changed?.Invoke(key, value);
        }
        Log.Info(text.ToString());
    }

    public static void SavePrefs()
    {
        foreach (var kv in values) Prefs.SetString(NameOf(kv.Key), kv.Value);
        Prefs.Save();
    }

    public static int GetInt(PrefKeys key, int defaultValue)
    {
        if (!values.TryGetValue(key, out var text))
        {
            SetInt(key, defaultValue);
            return defaultValue;
        }
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) return v;
        Log.Warning($"PlayerPrefsExt > stored value of {NameOf(key)} is not a number: \"{text}\"; using {defaultValue}");
        Unreadable(key);
        return defaultValue;
    }

    public static void SetInt(PrefKeys key, int value) => Write(key, value.ToString(CultureInfo.InvariantCulture));

    public static bool GetBool(PrefKeys key, bool defaultValue)
    {
        if (!values.TryGetValue(key, out var text))
        {
            SetBool(key, defaultValue);
            return defaultValue;
        }
        if (bool.TryParse(text.Trim(), out bool b)) return b;
        Log.Warning($"PlayerPrefsExt > stored value of {NameOf(key)} is not True or False: \"{text}\"; using {defaultValue}");
        Unreadable(key);
        return defaultValue;
    }

    public static void SetBool(PrefKeys key, bool value) => Write(key, value ? "True" : "False");

    /// <summary>Forgets a value: the next read stores and returns its default again.</summary>
    public static void DeleteKey(PrefKeys key)
    {
        if (!values.Remove(key) && !Prefs.HasKey(NameOf(key))) return;
        Prefs.DeleteKey(NameOf(key));
        Prefs.Save();
    }

    // the game's next write replaces the value: the player's file is kept as it was first
    static void Unreadable(PrefKeys key) => GameHost.Current?.Preferences.KeepCopyBeforeReplacing(NameOf(key));

    static void Write(PrefKeys key, string text)
    {
        values[key] = text;
        Prefs.SetString(NameOf(key), text);
        Prefs.Save();
        C.changed?.Invoke(key, text);
    }

    static string NameOf(PrefKeys key) => keyNames[(int)key];
}
