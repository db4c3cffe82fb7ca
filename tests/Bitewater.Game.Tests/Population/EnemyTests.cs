/*
 * Plays whole missions in a PlayFixture and checks enemies, spoils and the free-play hold through
 * game state, logs, played clips and live objects. Map hands the fixture a callback that lays the
 * ground and adds the test's own objects, then starts the mission, so a spawner captured in a
 * local is set only once Map has returned. The fights then go through GhoulFacingTheCrocodile,
 * which needs the player of a started mission. After that a test moves time on with Step or
 * Seconds, and its expected values rest on how much time has passed in total.
 */
using System.Numerics;
using Bitewater.Engine;
using Bitewater.Game.Tests.Play;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.Population;

/// <summary>The ring spawner, the ghouls that fight the crocodile, spoils and the free-play hold.</summary>
public class EnemyTests
{
    /// <summary>
    /// Builds the fixture, registers the scene callback and only then starts the mission, because
    /// the callback has to be in place when the scene is built. The caller owns the returned
    /// fixture and disposes it with using.
    /// </summary>
    static PlayFixture Map(Action<Scene> extra, MapType mission = MapType.Map1_Day, Action<GameState>? configure = null)
    {
        var f = new PlayFixture(configure);
        f.Map.Extra = scene =>
        {
            var ground = new GameObject("Ground");
            // The slab is 1 m thick and centred at −0.5, so its top lies at y = 0, the height at
            // which enemies are expected to stand.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(400f, 1f, 400f));
            scene.Add(ground);
            extra(scene);
        };
        f.StartMission(mission);
        return f;
    }

    /// <summary>
    /// Matches the exact name and leaves out objects switched off themselves or through a parent,
    /// so an effect lying inactive in a pool does not count.
    /// </summary>
    static int Count(string name) => GameObject.FindObjectsOfType<Transform>().Count(t => t.GameObject.Name == name && t.GameObject.ActiveInHierarchy);

    /// <summary>
    /// With both probabilities at 1 each draw succeeds, so the outcome depends on the cap, the ring
    /// and the distance rather than on luck.
    /// </summary>
    [Fact]
    public void The_ring_spawner_places_enemies_on_the_ground_around_the_player_and_removes_far_ones()
    {
        ZombieSpawner s = null!;
        using var f = Map(scene =>
        {
            var go = new GameObject("Ring");
            s = go.AddComponent<ZombieSpawner>(z =>
            {
                z.zombieTemplates = [WaveWorld.Dummy];
                z.spawnProbability = 1f;
                z.despawnProbability = 1f;
                z.maxZombieAmount = 3;
                z.spawnEffect = WaveWorld.Puff;
                z.despawnEffect = new Prefab("Gone", () => new GameObject("Gone"));
            });
            scene.Add(go);
        });
        var player = f.State.player!.Transform;
        f.Seconds(6f);
        // No centre was set above, so the spawner has to have found the player by itself.
        Assert.Same(player, s.spawnCenter);
        Assert.Equal(3, s.spawnTotal);
        Assert.Equal(3, s.zombies.Count);
        foreach (var z in s.zombies)
        {
            // The player's height is dropped before measuring, which makes this a distance along
            // the ground. The ring of 40 to 60 m comes from the spawner's own values, as the
            // set-up does not touch them; the 0.001 allows for rounding.
            var p = z!.Transform.Position;
            Assert.Equal(0f, p.Y, 3);
            Assert.InRange(Vector3.Distance(new Vector3(player.Position.X, 0, player.Position.Z), p), 40f - 1e-3f, 60f + 1e-3f);
        }
        // the effects come from the game's pool, 1 m above the ground
        Assert.Equal(3, Count("Puff"));
        Assert.All(GameObject.FindObjectsOfType<Transform>().Where(t => t.GameObject.Name == "Puff"), t => Assert.Equal(1f, t.Position.Y, 3));

        // full, it tries no spawn, but still judges: moved far away, every enemy goes
        var far = GameObject.Instantiate(new GameObject("Far"));
        far.Transform.Position = new Vector3(500f, 0f, 0f);
        // Moving the centre instead of the enemies puts all three out of range at once.
        s.spawnCenter = far.Transform;
        // Without this the freed places would be filled again around the new centre, and neither
        // the count of 0 nor the three effects would be certain.
        s.spawnProbability = 0f;
        f.Seconds(1.5f);
        Assert.Equal(0, s.spawnTotal);
        Assert.Empty(s.zombies);
        Assert.Equal(3, Count("Gone"));
    }

    /// <summary>
    /// Covers three kinds of entry when a wave times out: live, switched off and already destroyed.
    /// All of them leave the count, but the effect is for the live ones.
    /// </summary>
    [Fact]
    public void A_removed_entry_that_no_longer_exists_gets_no_effect_and_still_leaves_the_count()
    {
        WaveSpawner s = null!;
        using var f = Map(scene =>
        {
            var go = new GameObject("Waves");
            s = go.AddComponent<WaveSpawner>(w =>
            {
                w.zombieTemplates = [WaveWorld.Dummy];
                w.waveTimeout = 5f;
                w.despawnEffect = new Prefab("Gone", () => new GameObject("Gone"));
            });
            scene.Add(go);
        });
        f.Seconds(1.5f);
        Assert.Equal(5, s.spawnTotal);
        // two killed and gone, one knocked out (switched off)
        GameObject.Destroy(s.zombies[0]);
        GameObject.Destroy(s.zombies[1]);
        s.zombies[2]!.SetActive(false);
        // Kept in a local so the object itself can still be checked after the spawner has let go
        // of it.
        var knocked = s.zombies[2]!;
        // 1.5 s + 5 s = 6.5 s, which is past the 5 s wave timeout.
        f.Seconds(5f);
        // The message counts the entries the wave still holds, destroyed ones included, hence 5
        // and not 3.
        Assert.True(f.Logged("WaveSpawner > despawn 5 enemies by timeout"));
        Assert.Equal(0, s.spawnTotal);
        // 5 entries − 2 destroyed − 1 switched off = 2 effects.
        Assert.Equal(2, Count("Gone"));
        Assert.True(knocked.IsDestroyed);
    }

    /// <summary>A ghoul a metre in front of the test crocodile, which gets a body, a look and the reaction.</summary>
    static (Zombie ghoul, Player player, StrikeReaction reaction, MeshRenderer look) GhoulFacingTheCrocodile(PlayFixture f)
    {
        var player = f.State.player!;
        var look = new GameObject("Look", player.Transform).AddComponent<MeshRenderer>();
        var skin = new Material("Skin", Color.White);
        look.Material = skin;
        var at = player.Transform.Position;
        // Raised by the radius of the sphere added next, so the body rests on the ground at y = 0
        // instead of starting halfway inside it.
        player.Transform.Position = new Vector3(at.X, 0.5f, at.Z);
        player.GameObject.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        // The body lets a blow push the player, and the frozen rotation keeps that push from
        // tipping it over.
        player.GameObject.AddComponent<Rigidbody>(rb => { rb.Mass = 100f; rb.Constraints = RigidbodyConstraints.FreezeRotation; });
        var reaction = player.GameObject.AddComponent<StrikeReaction>();
        // The ghoul stands 1.3 m along +z and is turned by 180 degrees, so it faces back along −z
        // at the player. Tests that check a direction of knock or throw rely on this layout.
        var ghoul = GameObject.Instantiate(WaveTemplates.Ghouls[0], new Vector3(at.X, 0f, at.Z + 1.3f), MathUtil.Euler(0f, 180f, 0f)).GetComponent<Zombie>()!;
        return (ghoul, player, reaction, look);
    }

    /// <summary>
    /// Follows one fight from the first windup to the end of the run. For a strike damage of 4 the
    /// health goes 10, 6, 2, 0, the last blow being cut to the 2 points left.
    /// </summary>
    [Fact]
    public void A_ghoul_in_reach_strikes_on_its_cooldown_with_a_sound_a_flash_and_a_knock_and_health_0_ends_the_run()
    {
        using var f = Map(_ => { });
        var ends = new List<EndGameType>();
        // Collects each end event, so the comparison at the end also proves that the run ended
        // once and not once per blow.
        f.Game.onGameEnd += (_, t) => ends.Add(t);
        var (ghoul, player, reaction, look) = GhoulFacingTheCrocodile(f);
        var skin = look.Material;
        float startZ = player.Transform.Position.Z;

        // it rears up first: the blow lands after its windup
        f.Step();
        Assert.Equal(10, player.health);
        // windupStart is NaN while no windup is running. NaN is not equal even to itself, so it
        // has to be tested with IsNaN. Health is still 10 here: rearing up does no harm yet.
        Assert.False(float.IsNaN(ghoul.windupStart));
        while (float.IsNaN(ghoul.windupStart) == false) f.Step();
        Assert.Equal(10 - ghoul.strikeDamage, player.health);
        Assert.Single(f.Audio.PlayedClip("GhoulStrike"));
        // The flash replaces the material in the frame of the blow and lasts for that frame; the
        // next step must bring back the very same skin instance.
        Assert.Same(StrikeReaction.FlashMaterial, look.Material);
        f.Step();
        Assert.Same(skin, look.Material);
        // knocked away from the ghoul (which stands on its +z side), and no second blow within the cooldown
        Assert.True(player.Transform.Position.Z < startZ - 0.1f, $"{player.Transform.Position.Z} vs {startZ}");
        f.Seconds(1.5f);
        Assert.Equal(10 - ghoul.strikeDamage, player.health);
        Assert.Empty(ends);

        // blows every cooldown until the last takes what is left: the run ends at health 0
        f.Seconds(2f);
        // About 3.75 s after the first blow (one step, 1.5 s and 2 s) exactly one more has landed,
        // and the next 2 s bring the third.
        Assert.Equal(10 - 2 * ghoul.strikeDamage, player.health);
        f.Seconds(2f);
        Assert.Equal(0, player.health);
        Assert.Equal(3, reaction.strikes);
        Assert.Equal([EndGameType.Die], ends);
        Assert.True(f.Logged("GameManager > EndGame with result: Die"));
    }

    /// <summary>
    /// Moves the player by writing its position, so nothing but the ghoul's own handling of the
    /// contact can keep the two apart.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(45f)] // turned: its axis-aligned bounds are much wider than the body
    public void A_crocodile_walking_into_a_ghoul_pushes_it_aside_instead_of_passing_through(float yaw)
    {
        using var f = Map(_ => { });
        var player = f.State.player!;
        // a long body like the crocodile's, driven straight at the ghoul
        player.GameObject.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0f, 0.4f, 0f); c.Size = new Vector3(0.8f, 0.8f, 3f); });
        // The yaw turns the body and its path together, so the crocodile meets the ghoul head-on
        // in both cases.
        player.Transform.SetPositionAndRotation(new Vector3(0f, 0f, 0f), MathUtil.Euler(0f, yaw, 0f));
        var heading = player.Transform.Forward;
        var ghoul = GameObject.Instantiate(WaveTemplates.Ghouls[0], heading * 3f, Quaternion.Identity).GetComponent<Zombie>()!;
        // Blows without damage keep the player alive for the whole walk.
        ghoul.strikeDamage = 0;
        // 16 steps of 0.25 m make 4 m. The ghoul starts 3 m ahead and the body reaches 1.5 m in
        // front of its centre, so the walk carries the body right over the ghoul's starting place.
        for (int i = 0; i < 16; i++)
        {
            player.Transform.Position += heading * 0.25f;
            f.Step();
            // In the player's local space the turned box lies along the axes again, so one test
            // serves both yaws.
            var local = player.Transform.InverseTransformPoint(ghoul.Transform.Position);
            // The ghoul is inside only when both axes overlap. The limits are the half sizes of
            // the box, 0.4 and 1.5, grown by the ghoul's radius; taking off 0.01 lets mere
            // touching pass.
            bool inside = MathF.Abs(local.X) < 0.4f + Zombie.BodyRadius - 0.01f && MathF.Abs(local.Z) < 1.5f + Zombie.BodyRadius - 0.01f;
            Assert.False(inside, $"step {i}: the ghoul stands inside the body at {local}");
        }
    }

    [Fact]
    public void A_bitten_ghoul_scores_as_a_person_and_leaves_a_pooled_ragdoll_thrown_away_from_the_bite()
    {
        using var f = Map(_ => { });
        var (ghoul, player, _, _) = GhoulFacingTheCrocodile(f);
        ghoul.strikeDamage = 0;
        float energy = f.Game.energy;
        // One point is enough to kill the ghoul. The player is passed as the source of the damage,
        // and the throw is expected to point away from it.
        ghoul.GetComponent<DestroyableObject>()!.ApplyDamage(1, player.GameObject);
        Assert.True(f.Logged("GameManager > hit scoring object: Ghoul"));
        Assert.True(f.Game.energy > energy); // eaten like a person
        var pool = GameRoot.Game.defaultSpawnPool!;
        // Looked up without a step in between: the ragdoll is out as soon as ApplyDamage returns,
        // while the ghoul's own removal is checked a frame later.
        var ragdoll = GameObject.FindObjectOfType<Ragdoll>()!;
        Assert.True(pool.IsSpawned(ragdoll.GameObject));
        Assert.True(ragdoll.Bodies.Count >= 6, "hips, head, arms and legs");
        // the ghoul stood on the crocodile's +z side: thrown on along +z, and up
        var v = ragdoll.Core!.Velocity;
        Assert.True(v.Z > 1f && v.Y > 1f, v.ToString());
        f.Step();
        Assert.True(ghoul.IsDestroyed);
    }

    [Fact]
    public void A_spoil_is_taken_only_by_the_hit_event_for_it_and_comes_back_after_its_delay()
    {
        SpoilSpawner spawner = null!;
        GameObject marker = null!;
        var spoil = new Prefab("TestSpoil", () =>
        {
            var go = new GameObject("TestSpoil");
            // Misc is also the type of the unrelated hit below, so the spawner can't pass by
            // comparing types; it has to recognise its own object.
            go.AddComponent<ScoringObject>(s => s.objectType = ScoringObjectType.Misc);
            return go;
        });
        using var f = Map(scene =>
        {
            var go = new GameObject("SpoilPoint");
            // The effect here is an object in the scene that is switched on while a spoil is out
            // and off once it is taken.
            marker = new GameObject("Marker", go.Transform);
            var point = new GameObject("Point", go.Transform);
            // The parent stays at the origin, so this local offset is also the world position
            // expected below.
            point.Transform.LocalPosition = new Vector3(3f, 0f, 4f);
            spawner = go.AddComponent<SpoilSpawner>(s =>
            {
                s.spawnEffect = marker;
                s.spawnPoint = point.Transform;
                s.spoilTemplates = [spoil];
                s.spawnOnStart = true;
                s.spawnDelay = 5f;
                // A draw that can't fail leaves the delay as the one thing holding back the next
                // spoil.
                s.spawnProbabily = 1f;
            });
            scene.Add(go);
        });
        // out from the first frame, at the point, under the spawner, with the marker on
        Assert.True(spawner.spoilSpawned);
        var first = spawner.spawned!;
        Assert.Equal(new Vector3(3f, 0f, 4f), first.Transform.Position);
        Assert.Same(spawner.Transform, first.Transform.Parent);
        Assert.True(marker.ActiveSelf);

        // a hit on anything else is not a pick-up
        f.Hit(ScoringObjectType.Misc);
        Assert.True(spawner.spoilSpawned);
        f.Game.HitScoringObject(first);
        Assert.False(spawner.spoilSpawned);
        Assert.False(marker.ActiveSelf);
        Assert.True(f.Logged("SpoilSpawner > picked up TestSpoil (ScoringObject)"));

        // even a sure check waits out the delay
        f.Seconds(4.75f);
        // 4.75 s is still short of the 5 s delay; the further 0.5 s makes 5.25 s and passes it.
        Assert.False(spawner.spoilSpawned);
        f.Seconds(0.5f);
        Assert.True(spawner.spoilSpawned);
        Assert.NotSame(first, spawner.spawned);
    }

    /// <summary>
    /// A probability of 0 keeps the point empty for 5 s; once it is raised to 1, a single step
    /// brings the spoil.
    /// </summary>
    [Fact]
    public void Without_spawn_on_start_the_first_spoil_waits_for_a_check_that_comes_up()
    {
        SpoilSpawner spawner = null!;
        using var f = Map(scene =>
        {
            var go = new GameObject("SpoilPoint");
            spawner = go.AddComponent<SpoilSpawner>(s => { s.spoilTemplates = [WaveTemplates.HealSpoil]; s.spawnProbabily = 0f; });
            scene.Add(go);
        });
        f.Seconds(5f);
        Assert.False(spawner.spoilSpawned);
        spawner.spawnProbabily = 1f;
        f.Step();
        Assert.True(spawner.spoilSpawned);
    }

    [Fact]
    public void Spoils_heal_refill_energy_or_blast_the_ghouls_near_them()
    {
        using var f = Map(_ => { });
        var player = f.State.player!;
        // Reports the hit straight to the game instead of steering the player into the spoil, so
        // the effect has to come from the scoring event.
        GameObject Take(Prefab template, Vector3 at)
        {
            var go = GameObject.Instantiate(template, at, Quaternion.Identity);
            f.Game.HitScoringObject(go.GetComponent<ScoringObject>()!);
            return go;
        }

        player.health = 2;
        Take(WaveTemplates.HealSpoil, Vector3.Zero);
        // 35% of 10 is 3.5, which the cast cuts to 3, so health goes from 2 to 5.
        Assert.Equal(2 + (int)(10 * 0.35f), player.health);
        Assert.Single(f.Audio.PlayedClip("SpoilHeal"));

        // Lets energy run down first, so that a refill of more than 30 has room to show.
        f.Seconds(30f);
        float energy = f.Game.energy;
        Take(WaveTemplates.EnergySpoil, Vector3.Zero);
        Assert.True(f.Game.energy > energy + 30f);

        var near = GameObject.Instantiate(WaveTemplates.Ghouls[1], new Vector3(40f, 0f, 40f), Quaternion.Identity).GetComponent<Zombie>()!;
        var far = GameObject.Instantiate(WaveTemplates.Ghouls[2], new Vector3(40f, 0f, 80f), Quaternion.Identity).GetComponent<Zombie>()!;
        f.Step();
        // The blast is 10 m from the near ghoul and 50 m from the far one, so its radius has to
        // lie between the two. The destroyed flags are read with no step after it.
        Take(WaveTemplates.NukeSpoil, new Vector3(40f, 0f, 30f));
        Assert.True(near.GetComponent<DestroyableObject>()!.destroyed);
        Assert.False(far.GetComponent<DestroyableObject>()!.destroyed);
        Assert.Single(f.Audio.PlayedClip("SpoilNuke"));
    }

    [Fact]
    public void Free_play_holds_at_the_briefing_with_time_stopped_until_start_is_pressed()
    {
        // This mission runs on the night map, so an entry for that map is appended to the setups;
        // the spread keeps those already there.
        using var f = Map(scene =>
        {
            var go = new GameObject("Freeplay");
            go.AddComponent<FreeplaySpawn>();
            scene.Add(go);
        }, MapType.Map2_Night, s => s.mapSetup = [.. s.mapSetup, new GameState.MapSpecficElements { mapType = MapType.Map2_Night, skySetup = 1 }]);
        var list = f.State.missionListUI!.GameObject;
        var hold = GameObject.FindObjectOfType<FreeplaySpawn>()!;
        Assert.True(hold.isHolding);
        Assert.True(list.ActiveSelf);
        Assert.True(f.Game.controlsLocked);
        Assert.False(f.Map.Hud.ActiveSelf);
        Assert.False(f.Map.Controls.ActiveSelf);
        float left = f.Game.timeLeft, energy = f.Game.energy;
        // Four of these steps take one second off a running clock, so 40 would show plainly if
        // time were not stopped.
        f.Step(40);
        Assert.Equal(left, f.Game.timeLeft);
        Assert.Equal(energy, f.Game.energy);
        // a pause and its end (the window lost and got back the focus) leave the hold as it was
        f.Game.PauseGame();
        f.Game.UnpauseGame();
        f.Step(8);
        Assert.True(hold.isHolding);
        // Ending a pause must not set time going again while the hold lasts.
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(f.Map.Hud.ActiveSelf);
        Assert.Equal(left, f.Game.timeLeft);

        // the briefing's start button calls the state's mission start
        f.State.OnMissionStart();
        // Checked without a step: the hold lets go within the call itself.
        Assert.False(hold.isHolding);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(f.Game.controlsLocked);
        Assert.True(f.Map.Hud.ActiveSelf);
        Assert.False(list.ActiveSelf);
        f.Step(4);
        Assert.Equal(left - 1f, f.Game.timeLeft, 3);
    }

    [Fact]
    public void A_ghoul_swings_its_arms_against_its_legs_and_its_blow_swipes_both_arms_forward()
    {
        using var f = Map(_ => { });
        var (ghoul, _, _, _) = GhoulFacingTheCrocodile(f);
        var t = ghoul.Transform;
        var handL = t.FindDeep("HandL")!;
        var handR = t.FindDeep("HandR")!;
        // Projects the hand's offset onto the ghoul's facing: positive is ahead, negative behind.
        // This stays right although the helper turns the ghoul to face −z.
        float Forward(Transform hand) => Vector3.Dot(hand.Position - t.Position, t.Forward);

        // walking arms swing against the legs: one hand ahead while the other is behind, then the other way
        Zombie.ArmPitch(20f, 0f, float.PositiveInfinity, false, out float l, out float r, out float lunge);
        Assert.True(l < r && lunge == 0f);
        Zombie.ArmPitch(-20f, 0f, float.PositiveInfinity, false, out l, out r, out _);
        Assert.True(l > r);

        // in the windup both arms rise over the head; the blow brings both down in front, further out than the walk
        const float Frame = 1f / 60f;
        // Frames of a sixtieth of a second sample the motion finely; the default step would jump
        // over most of it.
        f.Step(1, Frame);
        float walkL = Forward(handL), walkR = Forward(handR);
        // Each extreme starts at the opposite end of the range, so the first sample replaces it.
        float raisedL = float.MaxValue, swipeL = float.MinValue, swipeR = float.MinValue;
        float topL = float.MinValue;
        // lastStrikeTime stays below 0 until the first blow has landed.
        while (ghoul.lastStrikeTime < 0f)
        {
            f.Step(1, Frame);
            // Samples only while the windup runs, because in the frame of the blow windupStart is
            // NaN again and the arms may already be coming down.
            if (!float.IsNaN(ghoul.windupStart)) { raisedL = MathF.Min(raisedL, Forward(handL)); topL = MathF.Max(topL, handL.Position.Y); }
        }
        for (int i = 0; i < 15; i++)
        {
            // 15 frames of 1/60 s cover the 0.25 s after the blow.
            f.Step(1, Frame);
            swipeL = MathF.Max(swipeL, Forward(handL));
            swipeR = MathF.Max(swipeR, Forward(handR));
        }
        Assert.True(topL > t.Position.Y + 1.9f, $"raised hand at {topL - t.Position.Y} m");
        Assert.True(swipeL > raisedL + 0.4f, $"swipe {swipeL} vs raised {raisedL}");
        // Both hands are compared with their own starting reach, so a swipe with one arm would
        // fail.
        Assert.True(swipeL > walkL + 0.1f && swipeR > walkR + 0.1f, $"swipe {swipeL}/{swipeR} vs walk {walkL}/{walkR}");
    }
}
