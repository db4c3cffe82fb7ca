/*
 * Drives the biped controller through its behaviours on a small physics world and reads back its
 * pattern, its body's motion and the sounds recorded. BipedWorld builds the character, registers
 * it as the game's player and lets it settle, so most tests begin from Idle on the ground. A test
 * then acts through the stick or the controller's action methods, steps the world and asserts. One
 * step is 0.02 s, so step counts stand for times: 25 steps are half a second. Each test disposes
 * its world at the end, which disposes the fixture beneath it.
 */
using System.Numerics;
using Bitewater.Engine;
using Bitewater.Game.Tests.Objects;
using Pattern = Bitewater.Game.AlienPlayerController.BehaviourPattern;

namespace Bitewater.Game.Tests.Characters;

/// <summary>A small biped on flat ground: clips per behaviour, a known sound each, the real input path.</summary>
sealed class BipedWorld : IDisposable, ITestHost
{
    public readonly WorldFixture World = new();
    public GameHost Host => World.Host;
    public RecordingAudio Audio => Host.GetSystem<RecordingAudio>()!;
    public AlienPlayerController Controller = null!;
    public Player Player = null!;
    public Rigidbody Body = null!;

    public static readonly AudioClip StepSound = AudioClip.Tone("step", 300f, 0.2f);
    /// <summary>
    /// Tests look this sound up by its clip name "hop", which differs from the "jump" animation
    /// clip it is paired with.
    /// </summary>
    public static readonly AudioClip JumpSound = AudioClip.Tone("hop", 500f, 0.2f);

    public BipedWorld(bool ground = true, Action<AlienPlayerController>? configure = null)
    {
        // The ground must exist before the settling steps at the end of the constructor, or the
        // body would start to fall. Passing false leaves nothing underneath, for tests where being
        // grounded must come from something else.
        if (ground) World.Ground();
        var go = World.Spawn("Biped", g =>
        {
            g.Tag = Config.PlayerTag;
            g.AddComponent<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.6f; c.Center = new Vector3(0f, 0.8f, 0f); });
            g.AddComponent<Rigidbody>(rb => { rb.Mass = 1f; rb.Constraints = RigidbodyConstraints.FreezeRotation; });
            g.AddComponent<AudioSource>();
            g.AddComponent<Animation>();
            g.AddComponent<Player>(p => p.maxHealth = 100);
            g.AddComponent<AlienPlayerController>(c =>
            {
                c.groundLayers = LayerMask.Everything;
                // Tests lean on these numbers. The walk entry has three clips, which the clip
                // index is worked out against, and the lengths of the Once clips (0.3 s strike,
                // 0.2 s land and hit) decide how many steps a test waits before Idle returns.
                c.animations =
                [
                    Entry(Pattern.Idle, 1f, Clip("idle", WrapMode.Loop)),
                    Entry(Pattern.Walk, 1f, Clip("walk1", WrapMode.Loop), Clip("walk2", WrapMode.Loop), Clip("walk3", WrapMode.Loop)),
                    Entry(Pattern.Jump, 1f, Clip("jump", WrapMode.Once), JumpSound),
                    Entry(Pattern.Attack, 1f, Clip("swipe", WrapMode.Once, 0.3f)),
                    Entry(Pattern.InAir, 1f, Clip("fall", WrapMode.Loop)),
                    Entry(Pattern.Land, 1f, Clip("land", WrapMode.Once, 0.2f)),
                    Entry(Pattern.Hit, 1f, Clip("ouch", WrapMode.Once, 0.2f)),
                ];
                // Runs after the defaults above, so a test can override any of them, and while the
                // component is still being added, before the world is stepped.
                configure?.Invoke(c);
            });
        }, new Vector3(0f, 0.05f, 0f));
        Controller = go.GetComponent<AlienPlayerController>()!;
        Player = go.GetComponent<Player>()!;
        Body = go.GetComponent<Rigidbody>()!;
        // The game must know its player before the first step. The five steps after it (0.1 s) let
        // the body, spawned 0.05 above the ground, come to rest.
        World.Game.SetPlayer(Player);
        Step(5);
    }

    static AnimationClip Clip(string name, WrapMode wrap, float length = 1f) => new(name, length, wrap);

    /// <summary>
    /// Sorts the mixed parts by their runtime type, keeping their order, so a call can list clips
    /// and sounds together. With no sound given the array is empty, not null; a part of any other
    /// type is dropped without an error.
    /// </summary>
    static StateAnimation Entry(Pattern p, float speed, params object[] parts) => new()
    {
        pattern = p,
        speed = speed,
        clips = Array.ConvertAll(Array.FindAll(parts, o => o is AnimationClip), o => (AnimationClip?)o),
        sounds = Array.ConvertAll(Array.FindAll(parts, o => o is AudioClip), o => (AudioClip?)o),
    };

    public void Step(int frames = 1) => World.Step(frames);
    /// <summary>
    /// The axes are static state, not part of this world, and hold their value while the world
    /// steps. One call keeps the biped walking, and a test that wants it to stop must send zeros.
    /// </summary>
    public void Stick(float h, float v) { VirtualInput.SetAxis(VirtualInput.Axis.Horizontal, h); VirtualInput.SetAxis(VirtualInput.Axis.Vertical, v); }
    public void Dispose() => World.Dispose();
}

public class BipedTests
{
    [Fact]
    public void It_walks_on_the_stick_stands_when_released_and_strikes_only_from_standing()
    {
        using var w = new BipedWorld(configure: c => { c.moveSpeed = 4f; c.turnSpeed = 90f; });
        Assert.Equal(Pattern.Idle, w.Controller.pattern);

        w.Stick(0f, 1f);
        var start = w.Body.Transform.Position;
        w.Step(25);
        Assert.Equal(Pattern.Walk, w.Controller.pattern);
        Assert.InRange(w.Body.Transform.Position.Z - start.Z, 1.5f, 2.5f); // half a second at 4 units per second

        w.Player.onFire += () => { };
        w.Controller.OnActionFire();
        // Firing while walking must not switch to Attack; the same call from Idle does so further
        // down.
        Assert.Equal(Pattern.Walk, w.Controller.pattern);
        Assert.True(w.World.Log.Contains("TODO: implement melee weapon"));

        w.Stick(0f, 0f);
        // 40 steps give the body 0.8 s to lose its speed before Idle is expected.
        w.Step(40);
        Assert.Equal(Pattern.Idle, w.Controller.pattern);

        w.Controller.OnActionFire();
        Assert.Equal(Pattern.Attack, w.Controller.pattern);
        w.Step(30); // the 0.3 s strike ends
        Assert.Equal(Pattern.Idle, w.Controller.pattern);
    }

    [Fact]
    public void The_jump_pushes_only_after_its_delay_and_ends_after_its_time_then_lands()
    {
        using var w = new BipedWorld(configure: c => { c.jumpDelay = 0.1f; c.jumpTime = 0.5f; c.jumpSpeed = 40f; });
        w.Controller.OnActionJump();
        Assert.Equal(Pattern.Jump, w.Controller.pattern);
        Assert.Single(w.Audio.PlayedClip("hop"));

        w.Step(4); // 0.08 s: still waiting
        // Four steps stay below the 0.1 s delay. The range is not exactly zero because the resting
        // body may carry a little vertical speed.
        Assert.InRange(w.Body.Velocity.Y, -0.5f, 0.05f);
        w.Step(6); // 0.2 s: pushed up
        Assert.True(w.Body.Velocity.Y > 0.5f, "velocity " + w.Body.Velocity.Y);

        // a second jump while jumping is ignored
        w.Controller.OnActionJump();
        // Ten steps of 0.02 s have passed since the jump began. If the second call had restarted
        // the jump, the progress would no longer be 0.2.
        Assert.Equal(0.2f, w.Controller.jumpProgress, 2);

        // InAir and Land pass by during the loop, so flags remember them. The loop stops at Idle
        // only once Land was seen, and the limit of 300 steps (6 s) keeps a stuck biped from
        // hanging the test; the checks after it tell the two endings apart.
        bool sawAir = false, sawLand = false;
        for (int i = 0; i < 300 && !(sawLand && w.Controller.pattern == Pattern.Idle); i++)
        {
            w.Step();
            sawAir |= w.Controller.pattern == Pattern.InAir;
            sawLand |= w.Controller.pattern == Pattern.Land;
        }
        Assert.True(sawAir && sawLand);
        Assert.Equal(Pattern.Idle, w.Controller.pattern);
    }

    [Fact]
    public void With_the_controls_locked_it_counts_as_grounded_ignores_fire_and_jump_and_does_not_move()
    {
        using var w = new BipedWorld(ground: false);
        w.World.Game.LockControls();
        // Nothing lies below this biped, so without a kinematic body gravity would move it and the
        // position check at the end would fail.
        w.Body.IsKinematic = true;
        var at = w.Body.Transform.Position;
        // With no ground in the world, the true answer can come only from the locked controls.
        Assert.True(w.Controller.IsOnGround());
        w.Controller.OnActionJump();
        w.Controller.OnActionFire();
        w.Stick(0f, 1f);
        w.Step(20);
        Assert.Equal(Pattern.Idle, w.Controller.pattern);
        Assert.Equal(at, w.Body.Transform.Position);
    }

    [Fact]
    public void With_the_controls_locked_its_own_sliding_still_turns_standing_into_walking_and_back()
    {
        using var w = new BipedWorld();
        w.World.Game.LockControls();
        // The speed is set on the body itself, since the stick is not what moves it here: the
        // pattern has to follow the measured motion.
        w.Body.Velocity = new Vector3(3f, 0f, 0f);
        w.Step();
        Assert.Equal(Pattern.Walk, w.Controller.pattern);
        w.Body.Velocity = Vector3.Zero;
        w.Step(2);
        Assert.Equal(Pattern.Idle, w.Controller.pattern);
    }

    [Fact]
    public void Standing_when_the_ground_goes_it_is_in_the_air_then_lands_and_stands_again()
    {
        using var w = new BipedWorld();
        w.Body.Transform.Position = new Vector3(0f, 2f, 0f);
        // The position was written straight to the transform, so it is passed on to the physics
        // before the next step asks about the ground.
        Physics.SyncTransforms();
        w.Step();
        Assert.Equal(Pattern.InAir, w.Controller.pattern);
        var seen = new List<Pattern>();
        for (int i = 0; i < 200 && w.Controller.pattern != Pattern.Idle; i++)
        {
            w.Step();
            // Notes a pattern only when it differs from the last one noted, so many steps of
            // falling count once and the list shows the order of changes, not their length.
            if (seen.Count == 0 || seen[^1] != w.Controller.pattern) seen.Add(w.Controller.pattern);
        }
        Assert.Equal([Pattern.InAir, Pattern.Land, Pattern.Idle], seen);
    }

    [Theory]
    [InlineData(0.15f, true, AlienPlayerController.IsOnGroundState.OnGround)]
    [InlineData(0.25f, false, AlienPlayerController.IsOnGroundState.Unchecked)] // near the ground: asked again next time
    public void Ground_is_within_a_fifth_of_a_unit_and_only_a_sure_answer_is_kept(float height, bool grounded, AlienPlayerController.IsOnGroundState cached)
    {
        using var w = new BipedWorld();
        // Kinematic, so the body stays at exactly the height under test.
        w.Body.IsKinematic = true;
        w.Body.Transform.Position = new Vector3(0f, height, 0f);
        Physics.SyncTransforms();
        // The settling steps may have left an answer in the cache. Clearing it makes the next call
        // measure the distance at the new height.
        w.Controller.isOnGroundTemp = AlienPlayerController.IsOnGroundState.Unchecked;
        Assert.Equal(grounded, w.Controller.IsOnGround());
        Assert.Equal(cached, w.Controller.isOnGroundTemp);
    }

    [Fact]
    public void A_walk_index_past_the_clips_changes_no_clip_and_plays_no_sound()
    {
        using var w = new BipedWorld();
        w.Controller.DoWalk(0.5f * 3f); // 1.5 / (1/3 + 0.01) = 4.37: clip 4 of 3
        Assert.Equal(Pattern.Walk, w.Controller.pattern);
        var anim = w.Controller.GetComponent<Animation>()!;
        Assert.False(anim.IsPlayingClip("walk1") || anim.IsPlayingClip("walk2") || anim.IsPlayingClip("walk3"));
        // 0.5 / (1/3 + 0.01) = 1.46, cut down to index 1, the second of the three clips. It also
        // shows that the index past the end did not block later changes.
        w.Controller.DoWalk(0.5f); // index 1
        Assert.True(anim.IsPlayingClip("walk2"));
    }

    [Fact]
    public void Damage_puts_it_in_the_hit_behaviour_until_the_clip_ends()
    {
        using var w = new BipedWorld();
        w.Player.health = 100;
        w.Player.ApplyDamage(5);
        Assert.Equal(Pattern.Hit, w.Controller.pattern);
        // 20 steps are 0.4 s, twice the length of the 0.2 s hit clip.
        w.Step(20);
        Assert.Equal(Pattern.Idle, w.Controller.pattern);
    }
}
