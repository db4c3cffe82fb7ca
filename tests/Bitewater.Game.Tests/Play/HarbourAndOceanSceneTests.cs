using System.Numerics;
using Bitewater.Engine;
using static Bitewater.Game.GameManager;
using static Bitewater.Game.Tests.Play.MapSceneHost;

namespace Bitewater.Game.Tests.Play;

/// <summary>Maps 2 and 3 as the game loads them: their setups, what their tasks need, and the sea life on the move.</summary>
public class HarbourAndOceanSceneTests
{
    [Theory]
    [InlineData(MapType.Map2_Day, "HarbourDaySky", "MusicDay")]
    [InlineData(MapType.Map2_Night, "HarbourNightSky", "MusicNight")]
    [InlineData(MapType.Map3_Ocean_Day, "OceanDaySky", "MusicOcean")]
    [InlineData(MapType.Map3_Ocean_Night, "OceanNightSky", "MusicNight")]
    public void Each_setup_has_its_sky_light_and_music_and_more_of_every_target_than_its_tasks_ask(MapType map, string sky, string music)
    {
        using var game = Enter(map);
        bool night = map is MapType.Map2_Night or MapType.Map3_Ocean_Night;
        var definition = map is MapType.Map2_Day or MapType.Map2_Night ? MapDefinitions.Map2 : MapDefinitions.Map3;
        var lighting = definition.SetupFor(map)!.Lighting;

        Assert.Equal(sky, RenderSettings.Skybox?.Name);
        Assert.Equal(lighting.FogEnd, RenderSettings.FogEndDistance);
        Assert.Equal(music, GameRoot.Sound.musicSource!.Clip?.Name);
        Assert.Equal(!night, On("Sun"));
        Assert.Equal(night, On("Moon"));
        Assert.NotNull(GameState.instance!.player);

        var live = GameObject.FindObjectsOfType<ScoringObject>().Where(s => s.GameObject.ActiveInHierarchy).ToList();
        foreach (var task in GameRoot.Game.currentMission!.tasks.OfType<KillTask>())
        {
            int n = live.Count(s => s.objectType == task.scoringObjectTarget);
            Assert.True(n > task.amount, $"{map}: {n} {task.scoringObjectTarget} for a task of {task.amount}");
        }
        if (definition == MapDefinitions.Map3)
        {
            // the boss's pod comes in by night only
            Assert.Equal(night, On("NightWhales"));
            Assert.True(live.Count(s => s.objectType == ScoringObjectType.Whale) >= (night ? 6 : 3));
        }
        Assert.Empty(game.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void Sharks_patrol_their_loops_under_the_surface_and_whales_and_boats_are_on_the_move()
    {
        using var game = Enter(MapType.Map3_Ocean_Day);
        var sharks = GameObject.FindObjectsOfType<SwimPatrol>().ToList();
        Assert.True(sharks.Count >= 6);
        Assert.All(sharks, s => Assert.Equal(ModelKinds.Shark, s.Name));
        var others = GameObject.FindObjectsOfType<ScoringObject>()
            .Where(s => s.objectType is ScoringObjectType.Whale or ScoringObjectType.Boat && s.GameObject.ActiveInHierarchy).Select(s => s.Transform).ToList();
        Assert.Contains(others, t => t.GetComponent<WhaleAI>() is not null);
        Assert.Contains(others, t => t.GetComponent<BoatAI>() is not null);
        var start = sharks.ToDictionary(s => s.Transform, s => s.Transform.Position);
        var othersStart = others.ToDictionary(t => t, t => t.Position);

        game.Step(600); // ten seconds
        foreach (var s in sharks)
        {
            var p = s.Transform.Position;
            float moved = Vector3.Distance(Flat(start[s.Transform]), Flat(p));
            Assert.InRange(moved, s.speed * 10f * 0.6f, s.speed * 10f * 1.05f);
            Assert.Equal(s.points[0].Y, p.Y, 2);
            // never far off the loop: within a few metres of one of its legs
            float off = float.MaxValue;
            for (int i = 0; i < s.points.Length; i++)
                off = MathF.Min(off, DistanceToSegment(Flat(p), Flat(s.points[i]), Flat(s.points[(i + 1) % s.points.Length])));
            Assert.True(off < 6f, $"{s.Name} is {off:F1} m off its loop");
        }
        Assert.True(others.Count(t => t.IsAlive() && Vector3.Distance(othersStart[t], t.Position) > 5f) >= others.Count / 2, "the whales and boats stand still");
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }

    [Fact]
    public void A_bitten_shark_scores_for_its_task_and_goes()
    {
        using var game = Enter(MapType.Map3_Ocean_Day);
        var shark = GameObject.FindObjectsOfType<ScoringObject>().First(s => s.objectType == ScoringObjectType.Shark);
        var task = GameRoot.Game.currentMission!.tasks.OfType<KillTask>().Single(t => t.scoringObjectTarget == ScoringObjectType.Shark);
        var destroyable = shark.GetComponent<DestroyableObject>()!;
        for (int i = 0; i < SeaLifeTemplates.SharkHp; i++)
        {
            Assert.Equal(0, task.progress);
            destroyable.ApplyDamage(1, GameState.instance!.player!.GameObject);
            game.Step();
        }
        Assert.Equal(1, task.progress);
        Assert.True(shark.IsDestroyed || !shark.GameObject.ActiveInHierarchy);
    }

    /// <summary>Into the water beside the quay, or off an island's shore, and straight ahead with the key held.</summary>
    [Theory]
    [InlineData(MapType.Map2_Day, -30f, -7f, 0f)]
    [InlineData(MapType.Map2_Day, 95f, -14f, 0f)]
    [InlineData(MapType.Map3_Ocean_Day, 0f, -36f, 0f)]
    [InlineData(MapType.Map3_Ocean_Day, 40f, 8f, 270f)]
    public void The_crocodile_climbs_out_of_the_water_onto_dry_land(MapType map, float x, float z, float yaw)
    {
        using var game = Enter(map);
        var layout = (map == MapType.Map2_Day ? MapDefinitions.Map2 : MapDefinitions.Map3).Layout;
        var croc = GameState.instance!.player!;
        var body = croc.GetComponent<Rigidbody>()!;
        croc.Transform.SetPositionAndRotation(new Vector3(x, Config.WaterLevel, z), MathUtil.Euler(0f, yaw, 0f));
        body.Velocity = Vector3.Zero;
        game.Step(30);
        Assert.True(croc.GetComponent<FloatInWater>()!.isInWater, "did not start in the water");

        var input = Input.System!.Scripted!;
        input.Hold(Key.W);
        for (int i = 0; i < 60 * 12 && !layout.IsDryLand(croc.Transform.Position.X, croc.Transform.Position.Z); i++) game.Step();
        game.Step(60);
        input.Release(Key.W);
        var p = croc.Transform.Position;
        Assert.True(layout.IsDryLand(p.X, p.Z) && p.Y > layout.GroundHeightAt(p.X, p.Z)!.Value - 0.3f, $"still in the water at {p}");
    }

    /// <summary>
    /// The bot plays the mission whole, as <c>--mission KEY --autoplay</c> does, and wins it before the energy
    /// runs out: the harbour's people, sofas and crates, and at sea the sharks and boats and a whale swimming
    /// askew (the bot bites its flank, not the empty corners of its bounds), are all in reach.
    /// </summary>
    /// <remarks>The slow frames (several physics steps each, as on a loaded machine or a software renderer) must not swallow its bites.</remarks>
    [Theory]
    [InlineData(MapType.Map2_Day, 1, 1f / 60f)]
    [InlineData(MapType.Map3_Ocean_Day, 1, 1f / 60f)]
    [InlineData(MapType.Map3_Ocean_Day, 0, 1f / 60f)]
    [InlineData(MapType.Map3_Ocean_Night, 1, 1f / 60f)]
    [InlineData(MapType.Map3_Ocean_Night, 1, 0.12f)]
    public void The_bot_wins_the_harbour_by_day_and_the_ocean_by_day_and_night(MapType map, int seed, float frameTime)
    {
        using var game = new GameTestHost(seed: seed, launch: new GameLaunch { Autoplay = true });
        Characters.MissionBoot.Start(game, map);
        int frame = 0;
        for (; frame < 10f / frameTime && !GameRoot.Game.gameStarted; frame++) game.Step(1, frameTime);
        var atStart = new Dictionary<Prefab, int>(PrefabStock.Current!.BuiltWithout);
        // the energy lasts two minutes of play; a little more for the briefing
        for (; frame < 130f / frameTime && !GameRoot.Game.gameEnded; frame++) game.Step(1, frameTime);

        var lines = game.Log.Lines().ToList();
        string story = string.Join("\n", lines.Where(l => l.StartsWith("AutoplayBot >") || l.StartsWith("Task Progress UI > show task") || l.StartsWith("GameManager > EndGame")));
        Assert.True(lines.Contains("GameManager > EndGame with result: Win"), $"{map} not won:\n{story}");
        Assert.Equal(map, GameRoot.Game.currentMission!.missionKey);
        Assert.True(GameState.instance!.endGamePopup!.ActiveInHierarchy);
        Assert.Empty(game.Log.Lines(LogLevel.Error));
        // what the run made in play (ragdolls, effects, experience, wrecks) was built at its load
        var built = PrefabStock.Current!.BuiltWithout.Where(b => b.Value > atStart.GetValueOrDefault(b.Key)).Select(b => $"{b.Key.Name} {b.Value - atStart.GetValueOrDefault(b.Key)}");
        Assert.True(!built.Any(), $"built in play: {string.Join(", ", built)}");
    }
}
