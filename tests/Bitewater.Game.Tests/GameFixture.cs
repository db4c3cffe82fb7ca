using Bitewater.Engine;

namespace Bitewater.Game.Tests;

/// <summary>
/// The game booted headless from the start-up scene with in-memory preferences, with helpers for
/// runs, missions and hits: after the first frame the root and its managers are up and the menu is
/// loaded. Frames are a quarter second, so sums of frame times stay exact.
/// </summary>
public sealed class GameFixture : IDisposable, ITestHost
{
    public const float Dt = 0.25f;

    readonly GameTestHost game;

    public GameHost Host => game.Host;
    public CaptureLogSink Log => game.Log;
    public GameManager Game => GameRoot.Game;
    public LeaderboardManager Scores => GameRoot.Scores;

    /// <param name="stored">What the preference store holds before the game starts, as stored texts.</param>
    public GameFixture(params (string key, string value)[] stored)
    {
        game = new GameTestHost();
        foreach (var (key, value) in stored) Host.Preferences.SetString(key, value);
        game.Boot(0, frames: 0);
        Step();
    }

    public void Step(int frames = 1, float dt = Dt) => Host.StepFrames(frames, dt);

    /// <summary>A component on a new object kept under the root, so scene loads leave it alone.</summary>
    public T Make<T>(string name, Action<T>? configure = null) where T : Component, new()
    {
        var go = new GameObject(name, GameRoot.instance!.Transform);
        return configure is null ? go.AddComponent<T>() : go.AddComponent(configure);
    }

    public KillTask Kill(ScoringObjectType target, int amount, TaskType type = TaskType.Kill) =>
        Make<KillTask>($"kill {amount} {target}", t =>
        {
            t.scoringObjectTarget = target;
            t.amount = amount;
            t.taskType = type;
        });

    public T Mission<T>(GameManager.MapType key, PrefKeys prefKey, params Task?[] tasks) where T : Mission, new() =>
        Make<T>("mission " + key, m =>
        {
            m.missionKey = key;
            m.prefKey = prefKey;
            m.label = key.ToString();
            m.tasks = tasks;
            m.missionType = m switch
            {
                BossMission => MissionType.Boss,
                FreePlayMission => MissionType.FreePlay,
                _ => MissionType.Regular,
            };
        });

    public Mission Mission(GameManager.MapType key, PrefKeys prefKey, params Task?[] tasks) =>
        Mission<Mission>(key, prefKey, tasks);

    /// <summary>Replaces the authored missions and refreshes their scores and locks, as after a game.</summary>
    public void UseMissions(params Mission?[] list)
    {
        Game.missions = list;
        Game.ProcessMissionState();
    }

    public Achievement Achievement(PrefKeys key, int count, params ScoringObjectType[] kinds) =>
        Make<Achievement>("achievement " + key, a =>
        {
            a.displayName = "Test " + key;
            a.type = (AchievementType)(key - PrefKeys.Achievement1);
            a.linkedPrefKey = key;
            a.count = count;
            a.scoringObjects = kinds;
            a.iOSIDFree = "free." + key;
            a.iOSIDPro = "pro." + key;
        });

    public void UseAchievements(params Achievement?[] list)
    {
        Game.achievements = list;
        Game.LoadAchievements();
    }

    /// <summary>Selects the map and starts the run, as the play state does.</summary>
    public void Play(GameManager.MapType map)
    {
        Game.SelectMap(map);
        Game.StartGame();
    }

    public static ScoringObject Thing(ScoringObjectType kind) =>
        new GameObject(kind.ToString()).AddComponent<ScoringObject>(s => s.objectType = kind);

    public void Hit(ScoringObjectType kind, int times = 1)
    {
        var thing = Thing(kind);
        for (int i = 0; i < times; i++) Game.HitScoringObject(thing);
    }

    /// <summary>The stored text of a key, or null when the store has none.</summary>
    public string? Stored(PrefKeys key) => Host.Preferences.TryGetString(key.ToString(), out var s) ? s : null;

    /// <summary>Every run end, in order, as (final score, how it ended).</summary>
    public List<(int score, GameManager.EndGameType type)> RecordEnds()
    {
        var ends = new List<(int, GameManager.EndGameType)>();
        Game.onGameEnd += (score, type) => ends.Add((score, type));
        return ends;
    }

    public void Dispose() => game.Dispose();
}
