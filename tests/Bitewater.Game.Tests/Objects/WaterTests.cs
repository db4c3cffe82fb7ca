/*
 * Steps a headless world and checks how FloatInWater bodies and a WaterVolume trigger act on each
 * other. Sea and Floater build the two sides; a test spawns what it needs, steps until the trigger
 * has reported the body, then reads drag, height, splash copies, ripples and played clips. The
 * lift test does without a sea and starts floating by hand. Each test builds and disposes its own
 * WorldFixture, whose frame is one 0.02 s physics step, so 50 frames are one second.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game.Tests.Objects;

/// <summary>Floating in the sea: drag, lift, bobbing, splashes and ripples.</summary>
public class WaterTests
{
    /// <summary>
    /// Spawned compares each object's SourcePrefab with the template it is given, so a test must
    /// hand the sea the same field it later counts by.
    /// </summary>
    static readonly Prefab Splash = new("TestSplash", () => new GameObject("TestSplash"));
    static readonly Prefab Ripple = new("TestRipple", () => new GameObject("TestRipple"));

    /// <summary>A 40 × 40 sea 4 deep centred on the origin, its surface at the water level.</summary>
    static WaterVolume Sea(WorldFixture w, Prefab? splash = null) =>
        w.Spawn("Sea", g =>
        {
            g.Tag = Config.WaterTag;
            g.AddComponent<BoxCollider>(c =>
            {
                // Centred 2 below the water level and 4 deep, the box has its top exactly at that
                // level. Along x and z it reaches from -20 to 20.
                c.Center = new Vector3(0f, Config.WaterLevel - 2f, 0f);
                c.Size = new Vector3(40f, 4f, 40f);
                c.IsTrigger = true;
            });
            g.AddComponent<WaterVolume>(v =>
            {
                v.splashEffect = splash;
                v.splashSounds = [AudioClip.Tone("splash", 300f, 0.1f)];
            });
        }).GetComponent<WaterVolume>()!;

    /// <summary>A crate-sized floating body with air drag 0.1 / 0.05.</summary>
    static FloatInWater Floater(WorldFixture w, Vector3 position, Action<FloatInWater>? configure = null) =>
        w.Spawn("Floater", g =>
        {
            g.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 0.6f, 1.6f));
            g.AddComponent<Rigidbody>(rb => { rb.Mass = 20f; rb.Drag = 0.1f; rb.AngularDrag = 0.05f; });
            // Runs while Spawn is still building the object, so ripple settings are in place
            // before it joins the world.
            g.AddComponent<FloatInWater>(configure ?? (_ => { }));
        }, position).GetComponent<FloatInWater>()!;

    [Fact]
    public void A_body_dropped_in_the_sea_floats_settles_near_the_surface_bobs_and_gets_its_air_drag_back_when_it_leaves()
    {
        using var w = new WorldFixture();
        Sea(w);
        var floater = Floater(w, new Vector3(0f, 5f, 0f));
        var rb = floater.GetComponent<Rigidbody>()!;
        int starts = 0, ends = 0;
        floater.onStartFloaing += () => starts++;
        floater.onEndFloating += () => ends++;

        Assert.True(w.StepUntil(() => floater.isInWater, 200));
        Assert.Equal(1, starts);
        Assert.Equal(Config.WaterDrag, rb.Drag);
        Assert.Equal(Config.WaterAngularDrag, rb.AngularDrag);

        w.Step(500); // 10 s to settle
        float low = float.MaxValue, high = float.MinValue;
        // 350 frames are 7 s against 2π ≈ 6.28 s, so low and high take in a full crest and trough
        // wherever the bob stood when sampling began.
        for (int i = 0; i < 350; i++) // a little over one bob period (2π s)
        {
            w.Step();
            low = MathF.Min(low, floater.Transform.Position.Y);
            high = MathF.Max(high, floater.Transform.Position.Y);
        }
        Assert.True(floater.isInWater);
        Assert.InRange(low, Config.WaterLevel - 0.5f, Config.WaterLevel + 0.5f);
        Assert.InRange(high, Config.WaterLevel - 0.5f, Config.WaterLevel + 0.5f);
        Assert.True(high - low > 0.01f, $"the body should bob, it stayed within {low}..{high}");

        rb.Drag = 7f; // changed while floating: lost at exit
        // A kinematic body goes where MovePosition sends it, free of gravity and lift. At x = 60
        // it is 40 past the sea's edge, so the trigger has to report an exit.
        rb.IsKinematic = true;
        rb.MovePosition(new Vector3(60f, 5f, 0f));
        Assert.True(w.StepUntil(() => !floater.isInWater, 20));
        Assert.Equal(1, ends);
        Assert.Equal(0.1f, rb.Drag);
        Assert.Equal(0.05f, rb.AngularDrag);
    }

    [Theory]
    [InlineData(2.1f, true)]
    [InlineData(2.6f, false)] // a float height or more above the surface: no lift
    [InlineData(3.5f, false)]
    public void At_rest_the_lift_is_one_gravity_plus_the_bob_at_the_surface_and_none_above_it(float height, bool lifted)
    {
        using var w = new WorldFixture();
        var floater = Floater(w, new Vector3(0f, height, 0f));
        var rb = floater.GetComponent<Rigidbody>()!;
        rb.Drag = 0f;
        w.Step(); // first frame: air drag saved
        // With no sea in the world, the height alone decides the lift. Starting to float puts the
        // water drag on the body, so drag has to be zeroed a second time.
        floater.StartFloating();
        rb.Drag = 0f;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        // The first frame let the body fall a little. Height and velocities are put back so that
        // the measured step starts at rest from the tested height.
        floater.Transform.Position = new Vector3(0f, height, 0f);
        float t = Time.GameTime + WorldFixture.Dt; // the step of the next frame runs at its end time
        w.Step();

        // At the surface the lift is 9.81 + cos(t), and gravity leaves cos(t); higher up only
        // gravity acts. From rest, the velocity after one step divided by 0.02 is the
        // acceleration: -0.196 / 0.02 is about -9.8.
        float expected = lifted ? MathF.Cos(t) : -9.81f;
        float measured = rb.Velocity.Y / WorldFixture.Dt;
        Assert.InRange(measured, expected - 0.35f, expected + 0.35f);
    }

    [Fact]
    public void Entries_in_the_first_second_splash_only_by_sound_later_ones_also_show_an_effect_for_two_seconds()
    {
        using var w = new WorldFixture();
        var sea = Sea(w, Splash);
        var early = Floater(w, new Vector3(-5f, 2.5f, 0f));
        Assert.True(w.StepUntil(() => early.isInWater, 20));
        Assert.Empty(w.Spawned(Splash));
        Assert.Single(w.Host.GetSystem<RecordingAudio>()!.PlayedClip("splash"));

        // 60 frames are 1.2 s, which puts the next entry past the first second however soon the
        // early one came.
        w.Step(60);
        var late = Floater(w, new Vector3(5f, 2.5f, 3f));
        Assert.True(w.StepUntil(() => late.isInWater, 20));
        var splashes = w.Spawned(Splash);
        Assert.Single(splashes);
        // on the water's bounds nearest the body, a little above
        Assert.Equal(new Vector3(5f, Config.WaterLevel + 0.1f, 3f), splashes[0].Transform.Position);

        // 95 frames are 1.9 s, with the effect still out; 10 more make 2.1 s. Spawned counts just
        // the copies out of the pool, so a copy handed back counts as gone.
        w.Step(95);
        Assert.Single(w.Spawned(Splash));
        w.Step(10);
        Assert.Empty(w.Spawned(Splash));
        Assert.Same(sea, WaterVolume.instance);
    }

    [Fact]
    public void Bodies_without_a_floating_component_on_the_entering_collider_pass_through_without_splash()
    {
        using var w = new WorldFixture();
        w.Step(60);
        Sea(w, Splash);
        var plain = w.Spawn("Rock", g => { g.AddComponent<BoxCollider>(); g.AddComponent<Rigidbody>(); }, new Vector3(0f, 2.5f, 0f));
        // the floating component sits on the body, the only collider on a child: it is looked up on the child
        var parent = w.Spawn("Raft", g =>
        {
            g.AddComponent<Rigidbody>();
            g.AddComponent<FloatInWater>();
            var child = new GameObject("Hull", g.Transform);
            child.AddComponent<BoxCollider>();
        }, new Vector3(4f, 2.5f, 0f));
        w.Step(30);

        Assert.False(parent.GetComponent<FloatInWater>()!.isInWater);
        Assert.Empty(w.Spawned(Splash));
        // The clip plays even for entries too early to show an effect, so an empty list rules out
        // both kinds of splash.
        Assert.Empty(w.Host.GetSystem<RecordingAudio>()!.PlayedClip("splash"));
        // 30 frames are 0.6 s, in which free fall covers about 1.8 from the start at 2.5.
        Assert.True(plain.Transform.Position.Y < Config.WaterLevel - 1f, "the rock should sink through the water");
    }

    [Fact]
    public void Ripples_show_one_at_a_time_when_floating_starts_and_at_random_and_each_goes_after_two_seconds()
    {
        using var w = new WorldFixture(seed: 7);
        Sea(w);
        var floater = Floater(w, new Vector3(2f, 2.4f, -3f), f => { f.rippleEffectTemplate = Ripple; f.rippleEffectInWater = true; });
        w.Step(2);
        Assert.True(floater.isInWater);
        var first = floater.rippleEffect;
        Assert.NotNull(first);
        Assert.Equal(Config.WaterLevel + 0.1f, first!.Transform.Position.Y, 3);

        floater.GenerateRipples(); // one at a time
        Assert.Same(first, floater.rippleEffect);

        // 99 frames are 1.98 s and two more make 2.02 s, so the two checks close in on the
        // two-second life from both sides.
        w.Step(99);
        Assert.False(first.IsDestroyed);
        w.Step(2);
        Assert.True(first.IsDestroyed);
        Assert.False(floater.rippleGenerated);

        // idle ripples: one chance in a thousand per step while floating
        int appeared = 0;
        GameObject? seen = null;
        // The limit only stops an endless loop: at one chance in a thousand, 20000 steps would
        // bring up to about 20 ripples, and three are enough.
        for (int i = 0; i < 20000 && appeared < 3; i++)
        {
            w.Step();
            // A ripple stays for about 100 frames, so it is compared with the last one counted;
            // otherwise a single ripple would reach 3 in three frames.
            if (floater.rippleEffect is { } r && r != seen) { appeared++; seen = r; }
        }
        Assert.Equal(3, appeared);
    }

    [Fact]
    public void Without_a_ripple_template_or_a_rigidbody_nothing_breaks()
    {
        using var w = new WorldFixture();
        // The last assertion looks for the same text, so the warning has to appear and not merely
        // be allowed.
        w.ExpectLog(LogLevel.Warning, "FloatInWater > no rigidbody on Ghost: it cannot float");
        Sea(w);
        // Ripples are switched on without a template: the body must still float, and rippleEffect
        // must stay null.
        var floater = Floater(w, new Vector3(0f, 2.4f, 0f), f => f.rippleEffectInWater = true);
        var bodiless = w.Spawn("Ghost", g => { g.AddComponent<BoxCollider>(); g.AddComponent<FloatInWater>(); }, new Vector3(3f, 2f, 0f));
        w.Step(50);
        Assert.True(floater.isInWater);
        Assert.Null(floater.rippleEffect);
        Assert.False(bodiless.GetComponent<FloatInWater>()!.Enabled);
        Assert.Contains(w.Log.Entries, e => e.Text.StartsWith("FloatInWater > no rigidbody on Ghost", StringComparison.Ordinal));
    }
}
