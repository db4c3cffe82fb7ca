/*
 * Builds the game's fixed content once at set-up and hands it to two managers: missions and
 * achievements go to GameManager, best-score bindings to LeaderboardManager. Missions and
 * achievements are components on GameObjects made under the given root, while the bindings are
 * plain objects with no place in the scene. A mission starts as a call to Regular, FreePlay or
 * Boss, which picks the component to add and passes the rest to Configure. Its goals travel as
 * TaskRecipe values, because they are written out as arguments before the mission object that will
 * hold them exists. Achievements have no such second stage and are filled in by Achieve in one go.
 */
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The authored progression: the six missions in menu order, the twelve achievements and the
/// crocodile's best-score bindings. Everything is built under the root object, so it lives as long
/// as the managers that list it.
/// </summary>
public static class ProgressionContent
{
    /// <summary>
    /// Achieve joins this directly to the short id, so the trailing dot has to stay: "first_bite"
    /// becomes "bitewater.achievement.first_bite" here and "bitewater.pro.achievement.first_bite"
    /// with the other prefix.
    /// </summary>
    const string IdPrefixFree = "bitewater.achievement.";
    const string IdPrefixPro = "bitewater.pro.achievement.";

    /// <summary>
    /// Call it once per root, with both managers already created. The three steps don't depend on
    /// each other, but each call makes new holder objects and replaces the managers' lists, and
    /// nothing here removes holders made earlier.
    /// </summary>
    public static void Build(GameObject root, GameManager game, LeaderboardManager scores)
    {
        game.missions = BuildMissions(new GameObject("Missions", root.Transform));
        game.achievements = BuildAchievements(new GameObject("Achievements", root.Transform));
        scores.highscoreBinding = BuildBestScores();
    }

    /// <summary>
    /// Each entry names the map of the entry above it as its link, and the first has None.
    /// Inserting, moving or removing a mission therefore means changing the link of the one that
    /// follows. "Promenade Panic", for example, is Map2_Day, links to Map1_Night and asks for level
    /// 3. The entries are evaluated from top to bottom, so the objects are also created in menu
    /// order.
    /// </summary>
    static Mission?[] BuildMissions(GameObject parent)
    {
        // The chain runs down the menu. Any run stores a score of at least 1, so playing a mission opens
        // the next one; the level gates (open two levels early) keep the later maps for grown crocodiles.
        return
        [
            Regular(parent, GameManager.MapType.Map1_Day, PrefKeys.Map11, "Breakfast on the Boardwalk",
                GameManager.MapType.None, minimumLevel: 0,
                Kill(ScoringObjectType.Human, 8),
                Kill(ScoringObjectType.Umbrella, 4),
                Kill(ScoringObjectType.Sunbed, 3)),
            Regular(parent, GameManager.MapType.Map1_Night, PrefKeys.Map12, "Moonlight Snack",
                GameManager.MapType.Map1_Day, minimumLevel: 0,
                Kill(ScoringObjectType.Human, 12),
                Kill(ScoringObjectType.Chair, 6),
                Kill(ScoringObjectType.Table, 4)),
            Regular(parent, GameManager.MapType.Map2_Day, PrefKeys.Map21, "Promenade Panic",
                GameManager.MapType.Map1_Night, minimumLevel: 3,
                Kill(ScoringObjectType.Human, 15),
                Kill(ScoringObjectType.Sofa, 4),
                Kill(ScoringObjectType.Crate, 6)),
            FreePlay(parent, GameManager.MapType.Map2_Night, PrefKeys.FreePlay1, "Midnight Feast",
                GameManager.MapType.Map2_Day, minimumLevel: 4),
            Regular(parent, GameManager.MapType.Map3_Ocean_Day, PrefKeys.Map31, "Open Water",
                GameManager.MapType.Map2_Night, minimumLevel: 5,
                Kill(ScoringObjectType.Boat, 5),
                Kill(ScoringObjectType.Shark, 3),
                // catching a whale ends the hunt at once, for fewer points than clearing the list
                Kill(ScoringObjectType.Whale, 1, TaskType.POD)),
            Boss(parent, GameManager.MapType.Map3_Ocean_Night, PrefKeys.Map32, "Leviathan",
                GameManager.MapType.Map3_Ocean_Day, minimumLevel: 6, escapeSeconds: 10f,
                Kill(ScoringObjectType.Whale, 3)),
        ];
    }

    /// <summary>
    /// The number in the type and in the pref key match on each row, so a new row needs a fresh
    /// pair of both as well as an id of its own. The trailing kinds are what counts towards the
    /// target: "Beach Bully" reaches 15 with umbrellas, sunbeds, chairs and tables together.
    /// </summary>
    static Achievement?[] BuildAchievements(GameObject parent)
    {
        // Thirteen kinds, each listed once. XP is left out, so shiny pickups count for "Shiny
        // Hoarder" but not for "Feeding Frenzy"; a new scoring kind has to be added here by hand
        // to count.
        var everything = new[]
        {
            ScoringObjectType.Human, ScoringObjectType.Umbrella, ScoringObjectType.Ball, ScoringObjectType.Shark,
            ScoringObjectType.Sofa, ScoringObjectType.Sunbed, ScoringObjectType.Chair, ScoringObjectType.Crate,
            ScoringObjectType.Table, ScoringObjectType.Crocodile, ScoringObjectType.Boat, ScoringObjectType.Whale,
            ScoringObjectType.Misc,
        };
        return
        [
            Achieve(parent, AchievementType.Achievement1, PrefKeys.Achievement1, "First Bite", "first_bite", 1, ScoringObjectType.Human),
            Achieve(parent, AchievementType.Achievement2, PrefKeys.Achievement2, "Lunch Rush", "lunch_rush", 25, ScoringObjectType.Human),
            Achieve(parent, AchievementType.Achievement3, PrefKeys.Achievement3, "Beach Bully", "beach_bully", 15,
                ScoringObjectType.Umbrella, ScoringObjectType.Sunbed, ScoringObjectType.Chair, ScoringObjectType.Table),
            Achieve(parent, AchievementType.Achievement4, PrefKeys.Achievement4, "Couch Potato", "couch_potato", 5, ScoringObjectType.Sofa),
            Achieve(parent, AchievementType.Achievement5, PrefKeys.Achievement5, "Own Goal", "own_goal", 5, ScoringObjectType.Ball),
            Achieve(parent, AchievementType.Achievement6, PrefKeys.Achievement6, "Crate Expectations", "crate_expectations", 10, ScoringObjectType.Crate),
            Achieve(parent, AchievementType.Achievement7, PrefKeys.Achievement7, "Shipwrecker", "shipwrecker", 10, ScoringObjectType.Boat),
            Achieve(parent, AchievementType.Achievement8, PrefKeys.Achievement8, "Jaws Who?", "jaws_who", 5, ScoringObjectType.Shark),
            Achieve(parent, AchievementType.Achievement9, PrefKeys.Achievement9, "Whale of a Time", "whale_of_a_time", 3, ScoringObjectType.Whale),
            Achieve(parent, AchievementType.Achievement10, PrefKeys.Achievement10, "Shiny Hoarder", "shiny_hoarder", 50, ScoringObjectType.XP),
            // whales are listed twice: each one is worth two steps of the sweep
            Achieve(parent, AchievementType.Achievement11, PrefKeys.Achievement11, "Ocean Sweep", "ocean_sweep", 20,
                ScoringObjectType.Boat, ScoringObjectType.Shark, ScoringObjectType.Whale, ScoringObjectType.Whale),
            Achieve(parent, AchievementType.Achievement12, PrefKeys.Achievement12, "Feeding Frenzy", "feeding_frenzy", 100, everything),
        ];
    }

    /// <summary>
    /// One binding for the crocodile and one for the alien, each listing the same six maps as
    /// BuildMissions but with its own pref keys, so the two players' bests stay apart. A new map
    /// needs a line in both lists.
    /// </summary>
    static PlayerHighscoreBinding?[] BuildBestScores() =>
    [
        new PlayerHighscoreBinding
        {
            playerType = GameManager.PlayerType.Crocodile,
            linkedPrefKey = PrefKeys.Highscore,
            leadeboardId_Free = Config.LeaderboardIOSID,
            leaderboardId_Pro = "bitewater.pro.bestscore",
            // each map's best points, on keys of their own: the missions' results are star counts
            missionScores =
            [
                new MissionHighscoreBinding { mapType = GameManager.MapType.Map1_Day, prefKey = PrefKeys.Best11 },
                new MissionHighscoreBinding { mapType = GameManager.MapType.Map1_Night, prefKey = PrefKeys.Best12 },
                new MissionHighscoreBinding { mapType = GameManager.MapType.Map2_Day, prefKey = PrefKeys.Best21 },
                new MissionHighscoreBinding { mapType = GameManager.MapType.Map2_Night, prefKey = PrefKeys.Best22 },
                new MissionHighscoreBinding { mapType = GameManager.MapType.Map3_Ocean_Day, prefKey = PrefKeys.Best31 },
                new MissionHighscoreBinding { mapType = GameManager.MapType.Map3_Ocean_Night, prefKey = PrefKeys.Best32 },
            ],
        },
        new PlayerHighscoreBinding
        {
            playerType = GameManager.PlayerType.Alien,
            linkedPrefKey = PrefKeys.HighscoreAlien,
            leadeboardId_Free = Config.LeaderboardIOSID + ".zibb",
            leaderboardId_Pro = "bitewater.pro.bestscore.zibb",
            missionScores =
            [
                new MissionHighscoreBinding { mapType = GameManager.MapType.Map1_Day, prefKey = PrefKeys.AlienMap11 },
                new MissionHighscoreBinding { mapType = GameManager.MapType.Map1_Night, prefKey = PrefKeys.AlienMap12 },
                new MissionHighscoreBinding { mapType = GameManager.MapType.Map2_Day, prefKey = PrefKeys.AlienMap21 },
                new MissionHighscoreBinding { mapType = GameManager.MapType.Map2_Night, prefKey = PrefKeys.AlienMap22 },
                new MissionHighscoreBinding { mapType = GameManager.MapType.Map3_Ocean_Day, prefKey = PrefKeys.AlienMap31 },
                new MissionHighscoreBinding { mapType = GameManager.MapType.Map3_Ocean_Night, prefKey = PrefKeys.AlienMap32 },
            ],
        },
    ];

    // ---- builders ----

    /// <summary>A task waiting for its mission object.</summary>
    readonly record struct TaskRecipe(Func<GameObject, Task> Attach, string Name);

    /// <summary>
    /// Creates nothing yet: it captures the target, amount and type in a delegate that Configure
    /// runs later on the task's own object. The name only labels that object, so
    /// Kill(ScoringObjectType.Human, 8) gives "Destroy 8 Human".
    /// </summary>
    static TaskRecipe Kill(ScoringObjectType target, int amount, TaskType type = TaskType.Kill) =>
        new(go => go.AddComponent<KillTask>(t =>
        {
            t.taskType = type;
            t.amount = amount;
            t.scoringObjectTarget = target;
        }), $"Destroy {amount} {target}");

    static Mission Regular(GameObject parent, GameManager.MapType key, PrefKeys prefKey, string label,
        GameManager.MapType linked, int minimumLevel, params TaskRecipe[] tasks) =>
        Configure(parent, key, prefKey, label, linked, minimumLevel, MissionType.Regular, tasks,
            static go => go.AddComponent<Mission>());

    /// <summary>
    /// Takes no task list from the caller, since the mission's single goal is fixed below.
    /// </summary>
    static Mission FreePlay(GameObject parent, GameManager.MapType key, PrefKeys prefKey, string label,
        GameManager.MapType linked, int minimumLevel)
    {
        // Written as a recipe like those from Kill, so that Configure can attach it in the same
        // way, but with a FreeplayTask as the component.
        var survive = new TaskRecipe(go => go.AddComponent<FreeplayTask>(t =>
        {
            t.taskType = TaskType.Kill;
            t.amount = 1;
        }), "Survive");
        return Configure(parent, key, prefKey, label, linked, minimumLevel, MissionType.FreePlay, [survive],
            static go => go.AddComponent<FreePlayMission>());
    }

    /// <summary>
    /// The delegate captures escapeSeconds, so unlike those of Regular and FreePlay it can't be
    /// static.
    /// </summary>
    static Mission Boss(GameObject parent, GameManager.MapType key, PrefKeys prefKey, string label,
        GameManager.MapType linked, int minimumLevel, float escapeSeconds, params TaskRecipe[] tasks) =>
        Configure(parent, key, prefKey, label, linked, minimumLevel, MissionType.Boss, tasks, go =>
        {
            // Sits on the mission object itself and is not entered in mission.tasks, which
            // Configure fills from the recipes alone. For "Leviathan" that list holds just the
            // whale task.
            go.AddComponent<BossTask>();
            // The mission has to be what is returned, as Configure sets the shared fields on it.
            // The timeout is set here because it is not among those fields.
            return go.AddComponent<BossMission>(m => m.missionEndTimeout = escapeSeconds);
        });

    /// <summary>
    /// The shared path of the three mission kinds. The component is added first and its fields are
    /// set afterwards, so code that runs while it is being added can't yet rely on the label, keys,
    /// level or tasks.
    /// </summary>
    static Mission Configure(GameObject parent, GameManager.MapType key, PrefKeys prefKey, string label,
        GameManager.MapType linked, int minimumLevel, MissionType type, TaskRecipe[] tasks, Func<GameObject, Mission> make)
    {
        var go = new GameObject("Mission " + key, parent.Transform);
        var mission = make(go);
        mission.label = label;
        mission.prefKey = prefKey;
        mission.missionKey = key;
        mission.linkedMissionKey = linked;
        mission.missionType = type;
        mission.minimumLevel = minimumLevel;
        // Sized from the recipes and filled in the same order, so a task's index matches its place
        // in the call; with no recipes the list is empty, not null.
        var list = new Task?[tasks.Length];
        // A child object per task keeps several KillTasks of one mission apart. Names count from
        // 1, so the first goal of Map1_Day ends up at "Mission Map1_Day" / "Task 1 Destroy 8
        // Human".
        for (int i = 0; i < tasks.Length; i++)
            list[i] = tasks[i].Attach(new GameObject($"Task {i + 1} {tasks[i].Name}", go.Transform));
        mission.tasks = list;
        return mission;
    }

    /// <summary>
    /// Makes one object per achievement and sets its fields in the callback given to AddComponent,
    /// not after it as Configure does.
    /// </summary>
    static Achievement Achieve(GameObject parent, AchievementType type, PrefKeys key, string displayName, string id,
        int count, params ScoringObjectType[] kinds) =>
        new GameObject("Achievement " + displayName, parent.Transform).AddComponent<Achievement>(a =>
        {
            a.displayName = displayName;
            a.type = type;
            // The array is stored as passed, repeats included. The doubled Whale of "Ocean Sweep"
            // depends on that, so don't remove duplicates here.
            a.scoringObjects = kinds;
            a.count = count;
            a.linkedPrefKey = key;
            a.iOSIDFree = IdPrefixFree + id;
            a.iOSIDPro = IdPrefixPro + id;
        });
}
