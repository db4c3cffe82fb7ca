using System.Globalization;
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The rules of play, on the root object: selection, the mission run (clock, energy, end), pausing,
/// what a hit is worth, missions and achievements, experience and levels.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    public enum PlayerType
    {
        Crocodile = 0,
        /// <summary>Zibb, the biped hunter; unlocked at a level.</summary>
        Alien = 1,
    }

    public enum WeaponType
    {
        Generic = 0,
    }

    /// <summary>A map and time of day; also the key of the mission played there.</summary>
    public enum MapType
    {
        None = 0,
        Map1_Day = 1,
        Map1_Night = 2,
        Map2_Day = 3,
        Map2_Night = 4,
        Map3_Ocean_Day = 5,
        Map3_Ocean_Night = 6,
    }

    public enum DamageType
    {
        None = 0,
        Melee = 1,
        Bite = 2,
        Push = 3,
        Stun = 4,
    }

    public enum SpoilType
    {
        HP = 0,
        Ammo = 1,
        Nuke = 2,
    }

    public enum EndGameType
    {
        Win = 0,
        Die = 1,
        Reset = 2,
        FreePlay = 3,
    }

    public delegate void GameEndDelegate(int finalScore, EndGameType endGameType);
    public delegate void HitDelegate(ScoringObject objectRef, int score);
    public delegate void SimpleEventDelegate();
    public delegate void AchievementDelegate(Achievement achievement);
    public delegate void DropDelegate(Vector3 position, int amount);

    public event GameEndDelegate? onGameEnd;
    public event HitDelegate? onHitScoringObject;
    public event SimpleEventDelegate? onGamePaused;
    public event SimpleEventDelegate? onGameUnpaused;
    public event AchievementDelegate? onAchievementChange;
    public event AchievementDelegate? onAchievementComplete;
    public event SimpleEventDelegate? onPlayerLevelChanged;
    /// <summary>Experience balls were dropped (for the HUD's first-time hint).</summary>
    public event DropDelegate? onXPDropped;

    public bool gameStarted { get; set; }
    public bool gameEnded { get; set; }
    public bool gamePaused { get; set; }
    /// <summary>The run was started in relaxed mode: energy drains slower, and it counts for no best score or achievement.</summary>
    public bool relaxedRun { get; private set; }

    /// <summary>The player's energy, 0 to <see cref="Config.TotalEnergy"/>; the run ends when it runs out.</summary>
    public float energy { get; set; }
    /// <summary>Total experience, kept under XP.</summary>
    public int xp { get; set; }
    /// <summary>Level index, 0-based; the player sees level + 1.</summary>
    public int level { get; set; }
    public Achievement?[] achievements = Array.Empty<Achievement?>();
    public Prefab? xpBallTemplate;
    public Player? player { get; set; }
    public bool controlsLocked { get; set; }
    public float elapsedTime { get; set; }
    /// <summary>This run so far: hits on scoring objects, the points they were worth, experience gained.</summary>
    public int runHits { get; private set; }
    /// <summary>The last run as the local leaderboard keeps it; null when it was not among its mission's best.</summary>
    public LeaderboardRun? lastRun { get; private set; }
    public int runPoints { get; private set; }
    public int runXP { get; private set; }
    public float timeLeft { get; set; }
    public PlayerType selectedPlayerType { get; set; }
    public WeaponType selectedWeaponType { get; set; }
    public MapType selectedMapType { get; set; }
    /// <summary>Every mission, in menu order; the order also decides the next mission.</summary>
    public Mission?[] missions = Array.Empty<Mission?>();
    Mission?[] MissionList => missions ?? Array.Empty<Mission?>();
    public Mission? currentMission { get; set; }
    /// <summary>The pool from which pickups and effects are spawned.</summary>
    public SpawnPool? defaultSpawnPool;

    public float energyTotal { get => Config.TotalEnergy; set { } }

    public int xpNext { get => GetXPPerLevel(level); set { } }

    public float xpPercent
    {
        get
        {
            int next = GetXPPerLevel(level);
            int prev = GetXPPerLevel(level - 1);
            return next == prev ? 0f : (float)(xp - prev) / (next - prev);
        }
        set { }
    }

    // PERF: the achievements that take part, checked once per list; hits walk it without allocating
    readonly List<Achievement> liveAchievements = new();
    Achievement?[]? checkedAchievements;

    protected override void Awake()
    {
        gameStarted = false;
        gameEnded = false;
        gamePaused = false;
    }

    protected override void Start() => ReloadProgress();

    /// <summary>Reads experience, mission results and achievements from the preferences again (at start, and after a reset of progress).</summary>
    public void ReloadProgress()
    {
        int stored = PlayerPrefsExt.GetInt(PrefKeys.XP, 0);
        // a hand-edited or damaged save must not give a level in the millions (and a crocodile to match)
        xp = Math.Clamp(stored, 0, MaxStoredXP);
        if (xp != stored) Log.Warning($"GameManager > stored experience {stored} is out of range; using {xp}");
        UpdateLevel();
        ProcessMissionState();
        LoadAchievements();
    }

    // ---- selection ----

    public void SelectCharacter(PlayerType type)
    {
        Log.Info("GameManager > selected player type: " + type);
        selectedPlayerType = type;
    }

    public void SelectWeapon(WeaponType type)
    {
        Log.Info("GameManager > selected weapon type: " + type);
        selectedWeaponType = type;
    }

    public void SelectMap(MapType type)
    {
        Log.Info("GameManager > selected map type: " + type);
        selectedMapType = type;
    }

    public void LoadGameLevel()
    {
        Log.Info("GameManager > LoadGameLevel for mission: " + selectedMapType);
        int index = selectedMapType switch
        {
            MapType.Map2_Day or MapType.Map2_Night => Config.GameLevelIndexMap2,
            MapType.Map3_Ocean_Day or MapType.Map3_Ocean_Night => Config.GameLevelIndexMap3,
            _ => Config.GameLevelIndexMap1,
        };
        SceneManager.LoadScene(index);
    }

    // ---- run control ----

    public void SetPlayer(Player playerObject) => player = playerObject;
    public void LockControls() => controlsLocked = true;
    public void UnlockControls() => controlsLocked = false;

    public void StartGame()
    {
        Log.Info("GameManager > StartGame");
        elapsedTime = 0f;
        runHits = runPoints = runXP = 0;
        timeLeft = Config.GameplayTimer;
        gameStarted = true;
        gameEnded = false;
        energy = Config.TotalEnergy;
        // a run keeps the mode it started in
        relaxedRun = GameSettings.relaxed;
        if (relaxedRun) Log.Info("GameManager > relaxed run: slower energy drain, not counted for best scores or achievements");

        RefreshAchievements();
        foreach (var a in liveAchievements) a.Reset();

        currentMission = FindMissionWithKey(selectedMapType);
        if (currentMission is null)
        {
            // nothing to play: the run does not start
            gameStarted = false;
            GameObject.SetActive(false);
            Log.Error("GameManager > mission for map type " + selectedMapType + " not found");
            return;
        }
        currentMission.StartMission();

        // any stored value of 1 or more marks the mission as played and opens the missions linked to it
        if (PlayerPrefsExt.GetInt(currentMission.prefKey, 0) < 1) PlayerPrefsExt.SetInt(currentMission.prefKey, 1);
    }

    protected override void Update()
    {
        if (!gameStarted) return;
        float dt = Time.DeltaTime;
        elapsedTime += dt;
        // the clock only shows; running out ends nothing
        timeLeft = MathF.Max(timeLeft - dt, 0f);
        energy = MathF.Max(energy - dt * Config.EnergyBurnRate * (relaxedRun ? Config.RelaxedBurnFactor : 1f), 0f);

        var mission = currentMission;
        if (mission.IsAlive() && mission.UpdateMission()) EndGame(EndGameType.Win);

        if (gameStarted && ((player.IsAlive() && player.health <= 0) || energy == 0f))
            EndGame(mission.IsAlive() && mission.missionType == MissionType.FreePlay ? EndGameType.FreePlay : EndGameType.Die);

        PostDebugLine();
    }

    // PERF: the overlay line is rebuilt only when its numbers change
    int postedXp = -1, postedNext = -1;
    string postedLine = "";

    void PostDebugLine()
    {
        int next = xpNext;
        if (xp != postedXp || next != postedNext)
        {
            postedXp = xp;
            postedNext = next;
            postedLine = "Game > xp: " + xp + " next " + next;
        }
        DebugHUD.Log("Game", postedLine);
    }

    public void EndGame(EndGameType endType)
    {
        Log.Info("GameManager > EndGame with result: " + endType);
        gameStarted = false;
        gameEnded = true;

        var mission = currentMission.IsAlive() ? currentMission : null;
        int finalScore = endType switch
        {
            EndGameType.Win => mission?.CalculateMissionScore() ?? 0,
            EndGameType.FreePlay => 1,
            _ => 0,
        };
        if (endType is EndGameType.Win or EndGameType.FreePlay) mission?.SaveScore(finalScore);
        // the run's points stand as the character's best (and its best on this map) when they beat them
        var root = GameRoot.instance;
        // a relaxed run opens missions like any other, but its points are no record
        if (!relaxedRun && root.IsAlive() && root.scores.IsAlive()) root.scores.RecordRunScore(selectedPlayerType, selectedMapType, runPoints);
        // a replay's run was kept when it was played
        lastRun = relaxedRun || LaunchSettings.Current.Replay ? null
            : LocalLeaderboard.Add(selectedMapType, new LeaderboardRun(runPoints, runHits, elapsedTime, selectedPlayerType, DateTime.UtcNow, endType))?.Run;

        ProcessMissionState();
        mission?.ClearMission();
        if (GameRoot.instance.IsAlive() && GameRoot.Ads.IsAlive()) GameRoot.Ads.ShowMissionEndAds();
        onGameEnd?.Invoke(finalScore, endType);
    }

    public void PauseGame()
    {
        if (!gameStarted || gameEnded || gamePaused) return;
        Time.TimeScale = 0f;
        gamePaused = true;
        onGamePaused?.Invoke();
        if (GameRoot.instance.IsAlive() && GameRoot.Ads.IsAlive()) GameRoot.Ads.ShowPauseGameAds();
    }

    public void UnpauseGame()
    {
        if (!gamePaused) return;
        Time.TimeScale = 1f;
        gamePaused = false;
        onGameUnpaused?.Invoke();
    }

    public void RestartGame()
    {
        gamePaused = false;
        Time.TimeScale = 1f;
        if (currentMission.IsAlive()) currentMission.ClearMission();
        SceneManager.LoadScene(SceneManager.GetActiveScene().BuildIndex);
    }

    /// <summary>Back to the menu. A run left unfinished is stopped here, so it cannot go on ticking in the menu.</summary>
    public void ResetGame()
    {
        gamePaused = false;
        Time.TimeScale = 1f;
        if (defaultSpawnPool.IsAlive()) defaultSpawnPool.DespawnAll();
        if (gameStarted)
        {
            Log.Info("GameManager > run left before its end");
            gameStarted = false;
            if (currentMission.IsAlive()) currentMission.ClearMission();
        }
        SceneManager.LoadScene(Config.MenuLevelIndex);
    }

    // ---- play events ----

    public void HitScoringObject(ScoringObject scoringObject)
    {
        if (gameEnded || !scoringObject.IsAlive()) return;
        Log.Info($"GameManager > hit scoring object: {scoringObject.Name}");
        var kind = scoringObject.objectType;
        int score = ScoringObject.GetScoreForObject(kind);
        CountHit(score);
        onHitScoringObject?.Invoke(scoringObject, score);

        RefreshAchievements();
        // relaxed runs earn no achievements
        for (int i = 0; i < (relaxedRun ? 0 : liveAchievements.Count); i++)
        {
            var a = liveAchievements[i];
            var kinds = a.scoringObjects;
            if (kinds is null) continue;
            for (int k = 0; k < kinds.Length; k++)
            {
                if (kinds[k] != kind || a.complete) continue;
                a.Step();
                onAchievementChange?.Invoke(a);
                if (a.complete && onAchievementComplete is not null)
                {
                    onAchievementComplete(a);
                    var root = GameRoot.instance;
                    if (root.IsAlive() && root.scores.IsAlive()) root.scores.ApplyAchievement(a.id);
                }
            }
        }

        if (kind == ScoringObjectType.Human) RefillEnergy(1f);
        if (kind == ScoringObjectType.XP) IncreaseXP(1);
    }

    public void DestroyedScoringObject(ScoringObject scoringObject)
    {
        if (gameEnded || !scoringObject.IsAlive()) return;
        Log.Info($"GameManager > destroyed scoring object: {scoringObject.Name}");
        int score = ScoringObject.GetScoreForObject(scoringObject.objectType);
        CountHit(score);
        onHitScoringObject?.Invoke(scoringObject, score);
    }

    void CountHit(int score)
    {
        if (!gameStarted) return;
        runHits++;
        runPoints += score;
    }

    public void RefillEnergy(float factor)
    {
        // taken in single precision on purpose: one unit is 9.5999994, not 9.6
        float step = Config.TotalEnergy * Config.EnergyRefillRate;
        energy = MathF.Min(energy + factor * step, Config.TotalEnergy);
    }

    // ---- missions and achievements ----

    public Mission? FindMissionWithKey(MapType missionKey)
    {
        var list = MissionList;
        for (int i = 0; i < list.Length; i++)
        {
            var m = list[i];
            if (m.IsAlive() && m.missionKey == missionKey) return m;
        }
        return null;
    }

    /// <summary>The mission after the current one in the list, if it is open; None otherwise.</summary>
    public MapType GetNextMission()
    {
        var current = currentMission;
        if (current is null) return MapType.None;
        var list = MissionList;
        int at = -1;
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i] is { } mission && mission.IsAlive() && mission.missionKey == current.missionKey) { at = i; break; }
        }
        if (at < 0) return MapType.None;
        for (int i = at + 1; i < list.Length; i++)
        {
            var next = list[i];
            if (!next.IsAlive()) continue; // an empty entry is skipped, not taken as the end
            return next.isLocked ? MapType.None : next.missionKey;
        }
        return MapType.None;
    }

    /// <summary>Reloads every mission's score and lock, in list order, so a mission sees the fresh score of an earlier one.</summary>
    public void ProcessMissionState()
    {
        var list = MissionList;
        for (int i = 0; i < list.Length; i++)
        {
            var m = list[i];
            if (!m.IsAlive())
            {
                Log.Error($"GameManager > mission list of '{Name}': entry {i} is empty, skipped");
                continue;
            }
            m.LoadScore();
            m.CheckLocked();
            Log.Info($"GameManager > mission {m.missionKey} \"{m.label}\" score {m.score}, {(m.isLocked ? "locked" : "unlocked")}");
        }
    }

    public void LoadAchievements()
    {
        checkedAchievements = null;
        RefreshAchievements();
        foreach (var a in liveAchievements) a.Load();
    }

    /// <summary>Completes every achievement known by this identifier in either edition. An empty identifier names none.</summary>
    public void MarkAchievementComplete(string achievementId)
    {
        if (string.IsNullOrEmpty(achievementId))
        {
            Log.Warning("GameManager > mark achievement complete: empty identifier ignored");
            return;
        }
        RefreshAchievements();
        foreach (var a in liveAchievements)
            if (a.iOSIDFree == achievementId || a.iOSIDPro == achievementId) a.DoComplete();
    }

    /// <summary>
    /// Sorts out the authored list once per list: an empty entry, or a second achievement on a key that is
    /// already taken, would corrupt the stored flags, so it is reported and left out.
    /// </summary>
    void RefreshAchievements()
    {
        var list = achievements ?? Array.Empty<Achievement?>();
        if (ReferenceEquals(list, checkedAchievements)) return;
        checkedAchievements = list;
        liveAchievements.Clear();
        for (int i = 0; i < list.Length; i++)
        {
            var a = list[i];
            if (!a.IsAlive())
            {
                Log.Error($"GameManager > achievement list of '{Name}': entry {i} is empty, skipped");
                continue;
            }
            var owner = liveAchievements.Find(x => x.linkedPrefKey == a.linkedPrefKey);
            if (owner is not null)
            {
                Log.Error($"GameManager > achievement {a.Describe()} shares the key {a.linkedPrefKey} with {owner.Describe()}, skipped");
                continue;
            }
            liveAchievements.Add(a!);
        }
    }

    // ---- experience and levels ----

    public void IncreaseXP(int xpIncrease)
    {
        xp += xpIncrease;
        if (gameStarted) runXP += xpIncrease;
        PlayerPrefsExt.SetInt(PrefKeys.XP, xp);
        UpdateLevel();
    }

    public void UpdateLevel()
    {
        int previous = level;
        var table = Config.LevelXP;
        int found = -1;
        for (int i = 0; i < table.Length; i++)
        {
            if (xp < table[i]) { found = i; break; }
        }
        level = found >= 0 ? found : table.Length + (xp - table[^1]) / LastStep();
        if (level != previous) onPlayerLevelChanged?.Invoke();
    }

    public int GetXPPerLevel(int l) => XPAtEndOfLevel(l);

    /// <summary>The total experience at which level index <paramref name="l"/> ends (what the table and its extension say).</summary>
    public static int XPAtEndOfLevel(int l)
    {
        var table = Config.LevelXP;
        if (l < 0) return 0;
        if (l < table.Length) return table[l];
        return table[^1] + (l - table.Length + 1) * LastStep();
    }

    /// <summary>Scatters <paramref name="amount"/> experience pickups from the default pool where something died.</summary>
    public void GenerateXPDrop(int amount, Vector3 position)
    {
        Log.Info(CultureInfo.InvariantCulture, $"GameManager > generate {amount}xp drop at ({position.X:F3}, {position.Y:F3}, {position.Z:F3})");
        if (amount <= 0) return;
        if (xpBallTemplate is null || !defaultSpawnPool.IsAlive())
        {
            Log.Warning("GameManager > no " + (xpBallTemplate is null ? "xp ball template" : "spawn pool") + ": the xp drop is lost");
            return;
        }
        for (int i = 0; i < amount; i++) defaultSpawnPool.Spawn(xpBallTemplate, position, Quaternion.Identity);
        onXPDropped?.Invoke(position, amount);
    }

    /// <summary>The most experience a save is believed: the end of level 100.</summary>
    public static int MaxStoredXP => XPAtEndOfLevel(99);

    static int LastStep() => Config.LevelXP[^1] - Config.LevelXP[^2];
}
