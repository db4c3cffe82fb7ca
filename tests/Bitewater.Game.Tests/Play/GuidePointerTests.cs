/*
 * Checks the HUD's guide pointer on two levels. PointerTargets is tested directly: Wanted turns a
 * mission into flags per object kind, and Nearest picks from a list by those flags, holding on to
 * its previous choice. The pointer itself is tested in real maps started by Launch, first for its
 * choice and its place on the screen, then by a bot that steers by it alone. The launched game
 * needs frames to reach the mission and choose a target, so those tests step before they read
 * anything.
 */
using System.Numerics;
using Bitewater.Engine;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.Play;

/// <summary>The HUD's pointer on the real maps: what it chooses, when it hides, and that following it alone finds something to bite.</summary>
public class GuidePointerTests
{
    /// <summary>
    /// One flag turns on both autoplay and following the pointer; without it the player gets no
    /// bot. The settings are installed before the first scene starts, and the caller disposes the
    /// host.
    /// </summary>
    static GameTestHost Launch(MapType map, bool pointerBot, int seed = 1)
    {
        var game = new GameTestHost(seed: seed, launch: new GameLaunch { Autoplay = pointerBot, FollowPointer = pointerBot, Mission = map });
        game.AllowLog(LogLevel.Warning, "Leaderboard > ApplyAchievement not implemented", "the desktop has no platform leaderboard");
        LaunchSettings.Install(game.Host);
        game.Host.Start(0);
        return game;
    }

    /// <summary>
    /// Builds the flag table Nearest expects, indexed by the kind's enum value; a value of 32 or
    /// more would throw.
    /// </summary>
    static bool[] WantedKinds(params ScoringObjectType[] kinds)
    {
        var w = new bool[32];
        foreach (var k in kinds) w[(int)k] = true;
        return w;
    }

    [Theory]
    [InlineData(MapType.Map1_Day)]
    [InlineData(MapType.Map2_Night)]
    [InlineData(MapType.Map3_Ocean_Night)]
    public void The_pointer_picks_the_nearest_open_thing_the_mission_still_wants(MapType map)
    {
        using var game = Launch(map, pointerBot: false);
        game.Step(100);
        // free play waits at its briefing for the start button
        if (GameRoot.Game.controlsLocked) GameState.instance!.OnMissionStart();
        game.Step(20);
        var pointer = game.Find<GuidePointer>();
        var mission = GameRoot.Game.currentMission!;
        var target = pointer.Target;
        Assert.NotNull(target);
        // Read with no step after the target, so both positions belong to the same frame.
        var player = GameRoot.Player!.Position;

        // by hand: every open scoring object of the wanted kinds, nearest first on the ground plane
        var wanted = mission.missionType switch
        {
            MissionType.FreePlay => [ScoringObjectType.Human],
            _ => mission.tasks.OfType<KillTask>().Where(t => !t.complete).Select(t => t.scoringObjectTarget).Take(mission.missionType == MissionType.Boss ? 1 : 9).ToArray(),
        };
        // A boss mission wants only its first unfinished kill task, a regular one all that are
        // unfinished, and free play wants people.
        Assert.Contains(target.objectType, wanted);
        var open = GameObject.FindObjectsOfType<ScoringObject>()
            .Where(s => (wanted.Contains(s.objectType) || (mission.missionType == MissionType.FreePlay && s.GetComponent<Zombie>() is not null))
                && PointerTargets.Open(s) && MathF.Abs(s.Transform.Position.Y - player.Y) <= PointerTargets.MaxHeightDifference)
            .Select(s => new Vector2(s.Transform.Position.X - player.X, s.Transform.Position.Z - player.Z).Length())
            .Order().ToList();
        float chosen = new Vector2(target.Transform.Position.X - player.X, target.Transform.Position.Z - player.Z).Length();
        // the choice is refreshed a few times a second and a kept target yields only to one a quarter nearer
        Assert.True(chosen <= open[0] * 1.34f + 2f, $"chose one {chosen:F1} m off while the nearest is {open[0]:F1} m");
    }

    [Fact]
    public void A_kind_whose_task_is_done_is_no_longer_pointed_at_and_a_finished_boss_leaves_nothing()
    {
        using var fixture = new GameFixture();
        var people = fixture.Kill(ScoringObjectType.Human, 1);
        var boats = fixture.Kill(ScoringObjectType.Boat, 2);
        var regular = fixture.Mission(MapType.Map1_Day, PrefKeys.Map11, people, boats);
        var whale = fixture.Kill(ScoringObjectType.Whale, 1);
        var boss = fixture.Mission<BossMission>(MapType.Map3_Ocean_Night, PrefKeys.Map32, whale);
        var free = fixture.Mission<FreePlayMission>(MapType.Map2_Night, PrefKeys.FreePlay1, fixture.Make<FreeplayTask>("survive"));
        fixture.UseMissions(regular, boss, free);
        // One array serves all the calls, so Wanted has to clear old flags: after the only person
        // needed is bitten, the Human flag must go while Boat, still short of two, stays.
        var wanted = new bool[32];

        fixture.Play(MapType.Map1_Day);
        Assert.True(PointerTargets.Wanted(regular, wanted, out bool enemies));
        Assert.True(wanted[(int)ScoringObjectType.Human] && wanted[(int)ScoringObjectType.Boat] && !enemies);
        fixture.Hit(ScoringObjectType.Human);
        PointerTargets.Wanted(regular, wanted, out _);
        Assert.False(wanted[(int)ScoringObjectType.Human]);
        Assert.True(wanted[(int)ScoringObjectType.Boat]);

        fixture.Play(MapType.Map3_Ocean_Night);
        Assert.True(PointerTargets.Wanted(boss, wanted, out _));
        Assert.True(wanted[(int)ScoringObjectType.Whale]);
        fixture.Hit(ScoringObjectType.Whale);
        // The single whale was the boss's whole task, so false tells the caller that there is
        // nothing to point at.
        Assert.False(PointerTargets.Wanted(boss, wanted, out _));

        fixture.Play(MapType.Map2_Night);
        // Free play has no kill task here, yet people are wanted and enemies are reported, which
        // the regular mission did not do.
        Assert.True(PointerTargets.Wanted(free, wanted, out enemies));
        Assert.True(wanted[(int)ScoringObjectType.Human] && enemies);
    }

    [Fact]
    public void Nearest_skips_used_up_and_out_of_reach_things_and_keeps_its_choice_until_another_is_clearly_nearer()
    {
        using var fixture = new GameFixture();
        ScoringObject At(ScoringObjectType kind, float x, float y = 0f)
        {
            var s = fixture.Make<ScoringObject>(kind + " at " + x, o => o.objectType = kind);
            s.Transform.Position = new Vector3(x, y, 0f);
            return s;
        }
        // The three decoys are all closer than 20 m, so wrongly accepting one would change the
        // result: one is used up, one is 9 m above the player, and one is of another kind.
        var far = At(ScoringObjectType.Human, 20f);
        var used = At(ScoringObjectType.Human, 3f);
        used.activated = true;
        var roof = At(ScoringObjectType.Human, 2f, y: 9f);
        var other = At(ScoringObjectType.Boat, 1f);
        var list = new List<ScoringObject> { far, used, roof, other };
        var humans = WantedKinds(ScoringObjectType.Human);

        Assert.Same(far, PointerTargets.Nearest(list, humans, false, Vector3.Zero, null));
        var near = At(ScoringObjectType.Human, 17f);
        list.Add(near);
        // 17 m is not a quarter nearer than 20 m: the chosen one stays
        Assert.Same(far, PointerTargets.Nearest(list, humans, false, Vector3.Zero, far));
        // The limit for leaving a target 20 m away is 20 * 0.75 = 15 m: 17 m was not enough, 12 m
        // is.
        near.Transform.Position = new Vector3(12f, 0f, 0f);
        Assert.Same(near, PointerTargets.Nearest(list, humans, false, Vector3.Zero, far));
        Assert.Null(PointerTargets.Nearest(list, WantedKinds(ScoringObjectType.Whale), false, Vector3.Zero, null));
    }

    [Fact]
    public void It_hides_while_the_target_is_near_the_middle_and_goes_to_the_edge_when_the_target_is_behind()
    {
        using var game = Launch(MapType.Map1_Day, pointerBot: false);
        game.Step(90);
        var pointer = game.Find<GuidePointer>();
        var target = pointer.Target!;
        var cam = Camera.Main!;
        var player = GameRoot.Player!;
        // held still in the world while the view is measured (a person walks, a prop may be pushed)
        void Put(Vector3 at)
        {
            // Moves the target, stops its body so physics cannot carry it off, then steps one
            // frame for the pointer to work out its place again.
            target.Transform.Position = at;
            if (target.GetComponent<Rigidbody>() is { } body) { body.IsKinematic = true; body.Velocity = Vector3.Zero; }
            game.Step();
        }
        // The camera's forward is flattened and normalised, so the offsets below are metres along
        // the ground whatever the camera's tilt.
        var ahead = Vector3.Normalize(new Vector3(cam.Transform.Forward.X, 0f, cam.Transform.Forward.Z));

        Put(player.Position + ahead * 6f);
        Assert.Same(target, pointer.Target);
        Assert.False(pointer.Shown);

        Put(player.Position - ahead * 12f);
        Assert.Same(target, pointer.Target);
        Assert.True(pointer.Shown && pointer.AtEdge);
        // behind: on the lower half of the screen, never the top
        Assert.True(pointer.ScreenPoint.Y > cam.PixelHeight * 0.5f, $"behind, the arrow sits at {pointer.ScreenPoint}");
        Assert.Equal(12, pointer.Metres, tolerance: 2);
        Assert.Equal(Loc.F("hud.metres", pointer.Metres), pointer.distanceLabel!.Text);
    }

    [Theory]
    [InlineData(MapType.Map1_Day)]
    [InlineData(MapType.Map2_Night)]
    [InlineData(MapType.Map3_Ocean_Day)]
    [InlineData(MapType.Map3_Ocean_Night)]
    public void Following_the_pointer_alone_lands_a_hit_on_what_the_mission_wants_within_15_seconds(MapType map)
    {
        using var game = Launch(map, pointerBot: true);
        // Returns the seconds until the first hit, or NaN if none came in time.
        float first = PointerBot.StepUntilFirstHit(game.Host, 1f / 60f, 15f, out var kind);
        Assert.False(float.IsNaN(first), "no hit in 15 s of play");
        var mission = GameRoot.Game.currentMission!;
        // a hit may have finished its task: check against every kind the mission asked for
        bool Asked(ScoringObjectType? k) => mission.missionType == MissionType.FreePlay || mission.tasks.OfType<KillTask>().Any(t => t.scoringObjectTarget == k);
        // swimming up to what it wants, the crocodile may knock into the table beside it first: the wanted hit must follow
        var hits = new List<ScoringObjectType> { kind!.Value };
        // Subscribed only after the first hit, which is why the list starts with that one.
        GameManager.HitDelegate seen = (o, _) => { if (o.IsAlive()) hits.Add(o.objectType); };
        GameRoot.Game.onHitScoringObject += seen;
        // Carries on from the first hit within the same 15 s: a first hit at 9 s leaves 6 s, or
        // 360 frames. It stops early on a wanted hit or when the run ends; in free play any kind
        // counts, so it does not run at all.
        for (float t = first; t < 15f && !hits.Any(h => Asked(h)) && GameRoot.Game.gameStarted; t += 1f / 60f) game.Step();
        GameRoot.Game.onHitScoringObject -= seen;
        Assert.True(hits.Any(h => Asked(h)), $"the hits in 15 s ({string.Join(", ", hits)}) are none the mission asks for");
    }
}
