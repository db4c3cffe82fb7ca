using System.Globalization;

namespace Bitewater.Game;

/// <summary>The game's own things by name: kinds hit, tasks, missions, maps, achievements.</summary>
public static partial class Loc
{
    /// <summary>The kind's name, one of it or many.</summary>
    public static string KindName(ScoringObjectType kind, bool many = false)
    {
        var key = "kind." + kind.ToString();
        if (many) key += ".many";
        return Has(key) ? T(key) : T("kind.hit");
    }

    /// <summary>What a task asks, as the briefing and the banner show it.</summary>
    public static string TaskText(Task task) => task switch
    {
        FreeplayTask => T("task.survive"),
        KillTask k when k.amount >= 2 => F("task.destroyMany", Number(k.amount), KindName(k.scoringObjectTarget, true)),
        KillTask k => F("task.destroyOne", KindName(k.scoringObjectTarget)),
        _ => T("task.generic"),
    };

    /// <summary>A task's row in the HUD's list: what, and how far ("People 3/8").</summary>
    public static string TaskCount(Task task)
    {
        string what = task is KillTask k ? Capitalise(KindName(k.scoringObjectTarget, k.amount != 1)) : TaskText(task);
        return F("task.count", what, Number(Math.Min(task.progress, task.amount)), Number(task.amount));
    }

    public static string MissionName(Mission? m)
    {
        if (m is null) return T("select.pick");
        var key = "mission." + m.missionKey.ToString();
        return Has(key) ? T(key) : m.label;
    }

    public static string MapName(int number) => number is >= 1 and <= 3
        ? T("map." + number.ToString(CultureInfo.InvariantCulture)) : F("map.other", number);

    public static string TimeOfDay(GameManager.MapType key) => MapNames.TimeOfDay(key) switch
    {
        "Day" => T("select.day"),
        "Night" => T("select.night"),
        _ => "",
    };

    public static string AchievementName(Achievement a)
    {
        var id = a.iOSIDFree;
        int dot = id.LastIndexOf('.');
        var key = "ach." + (dot >= 0 ? id[(dot + 1)..] : id);
        return Has(key) ? T(key) : a.displayName;
    }

    /// <summary>The first letter in capitals, the language's way.</summary>
    public static string Capitalise(string text) =>
        text.Length == 0 || char.IsUpper(text[0]) ? text : char.ToUpper(text[0], Culture) + text[1..];
}
