/*
 * Follows pooled experience pickups through their phases: solid and not yet scoring, then scoring,
 * then live, and finally back in the pool. Pickup builds a template with chosen timings, and the
 * tests spawn it through the default pool and step frames of 0.02 s to land just before or after
 * each change. Phases show in the components: ScoringObject being enabled, the collider turning
 * into a trigger, and gravity and drag on the body. The last test uses a template of its own, with
 * a burst, and reads the velocity at once.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game.Tests.Objects;

/// <summary>Experience pickups: their phases, homing, and going back to the pool.</summary>
public class XPBallTests
{
    /// <summary>A pickup like the authored one, with the timings given and no burst, so it stays where it is put.</summary>
    static Prefab Pickup(float aliveTimeout = 1f, float pickupTimeout = 0.5f, float lifeTime = 1f) =>
        new("TestXP", () =>
        {
            var g = new GameObject("TestXP");
            g.AddComponent<SphereCollider>(c => c.Radius = 0.2f);
            g.AddComponent<Rigidbody>(rb => rb.Mass = 0.1f);
            g.AddComponent<ScoringObject>(s => { s.objectType = ScoringObjectType.XP; s.destroyOnActivate = true; });
            g.AddComponent<XPBall>(x => { x.aliveTimeout = aliveTimeout; x.pickupTimeout = pickupTimeout; x.lifeTime = lifeTime; });
            return g;
        });

    [Fact]
    public void With_the_defaults_a_pickup_goes_live_at_one_second_and_back_to_the_pool_the_very_next_frame()
    {
        using var w = new WorldFixture();
        var template = Pickup();
        var go = w.Pool.Spawn(template, new Vector3(0f, 20f, 0f), Quaternion.Identity)!;
        var ball = go.GetComponent<XPBall>()!;
        var scoring = go.GetComponent<ScoringObject>()!;
        var collider = go.GetComponent<Collider>()!;
        var rb = go.GetComponent<Rigidbody>()!;
        Assert.False(scoring.Enabled);
        Assert.False(collider.IsTrigger);
        Assert.True(rb.UseGravity);

        // Half a second reaches pickupTimeout but not aliveTimeout, so the pickup scores already
        // while it is still solid and falling.
        w.Step(25); // age 0.5
        Assert.True(scoring.Enabled);
        Assert.False(ball.isLive);
        Assert.True(w.StepUntil(() => ball.isLive, 30));
        Assert.True(Time.GameTime - ball.creationTime >= 1f);
        Assert.True(collider.IsTrigger);
        Assert.False(rb.UseGravity);
        // The lifetime of 1 s is up as well by now, yet the pickup stays out for the frame in
        // which it goes live and returns in the next.
        Assert.True(w.Pool.IsSpawned(go));
        w.Step();
        Assert.False(w.Pool.IsSpawned(go));

        // a fresh spawn starts every timing over
        var again = w.Pool.Spawn(template, new Vector3(0f, 20f, 0f), Quaternion.Identity)!;
        // The pool hands back the same object, so the component references taken above are still
        // the ones to check.
        Assert.Same(go, again);
        Assert.False(ball.isLive);
        Assert.False(scoring.Enabled);
        Assert.False(collider.IsTrigger);
        Assert.True(rb.UseGravity);
    }

    [Fact]
    public void A_lifetime_shorter_than_the_live_time_still_waits_for_the_live_phase()
    {
        using var w = new WorldFixture();
        var go = w.Pool.Spawn(Pickup(aliveTimeout: 1f, lifeTime: 0.2f), new Vector3(0f, 30f, 0f), Quaternion.Identity)!;
        var ball = go.GetComponent<XPBall>()!;
        // 45 frames are 0.9 s, long past the lifetime of 0.2 s but short of the live time of 1 s.
        w.Step(45);
        Assert.True(w.Pool.IsSpawned(go));
        Assert.True(w.StepUntil(() => ball.isLive, 10));
        w.Step();
        Assert.False(w.Pool.IsSpawned(go));
    }

    /// <summary>
    /// The pickup hangs 3 up, so its squared distances to the collider's centre are 9 + 49 = 58, 9
    /// + 64 = 73, 56.25 and 36 + 56.25 = 92.25. The reach therefore ends somewhere between 58 and
    /// 73. The last two rows differ only in the centre's height, which shows that the pivot is not
    /// what counts.
    /// </summary>
    [Theory]
    [InlineData(0f, 7f, true)]    // squared distance 49
    [InlineData(0f, 8f, false)]   // 64
    [InlineData(3f, 7.5f, true)]  // 56.25 to the collider's centre 3 up, though 8.1 from the pivot
    [InlineData(-3f, 7.5f, false)]
    public void A_live_pickup_homes_in_on_the_centre_of_the_players_collider_when_near_and_hangs_still_otherwise(
        float centreHeight, float distance, bool homes)
    {
        using var w = new WorldFixture();
        var player = w.Player(Vector3.Zero, centreHeight);
        var go = w.Pool.Spawn(Pickup(aliveTimeout: 0.1f, pickupTimeout: 0.1f, lifeTime: 30f),
            new Vector3(0f, 3f, distance), Quaternion.Identity)!;
        var rb = go.GetComponent<Rigidbody>()!;
        // Gravity goes off before the first step, or the pickup would drop below the height the
        // distances are worked out from.
        rb.UseGravity = false;
        w.Step(6);
        Assert.True(go.GetComponent<XPBall>()!.isLive);
        // Clears any earlier motion, so that what follows comes from the live phase alone.
        rb.Velocity = Vector3.Zero;
        var start = go.Transform.Position;
        w.Step(10);

        // The drag tells the two states apart: low while homing, high while hanging in place.
        Assert.Equal(homes ? 0.5f : 10f, rb.Drag);
        var moved = go.Transform.Position - start;
        if (homes) Assert.True(moved.Z < -0.05f, $"should move toward the player, moved {moved}");
        else Assert.True(moved.Length() < 0.01f, $"should hang still, moved {moved}");
    }

    [Fact]
    public void The_burst_throws_the_pickup_upward_within_its_tilt_and_speed()
    {
        using var w = new WorldFixture(seed: 3);
        var template = new Prefab("BurstXP", () =>
        {
            var g = new GameObject("BurstXP");
            g.AddComponent<SphereCollider>(c => c.Radius = 0.2f);
            g.AddComponent<Rigidbody>();
            g.AddComponent<ScoringObject>(s => s.objectType = ScoringObjectType.XP);
            g.AddComponent<XPBall>(x => { x.randomForce = 8f; x.randomDirection = new Vector3(30f, 0f, 30f); });
            return g;
        });
        for (int i = 0; i < 20; i++)
        {
            // The velocity is read with no step after the spawn, so the burst must already be in
            // it and gravity has not yet bent it. Spawning 3 units apart keeps the pickups from
            // touching.
            var rb = w.Pool.Spawn(template, new Vector3(i * 3f, 50f, 0f), Quaternion.Identity)!.GetComponent<Rigidbody>()!;
            var v = rb.Velocity;
            // The speed lies between half of randomForce and all of it, with a little room for
            // rounding.
            Assert.InRange(v.Length(), 4f - 1e-3f, 8f + 1e-3f);
            // two tilts of at most 30°: never more than about 41° off the vertical
            float offVertical = MathF.Acos(Math.Clamp(v.Y / v.Length(), -1f, 1f)) * 180f / MathF.PI;
            // Two tilts of 30° leave an upward share of cos 30° × cos 30° = 0.75, which is an
            // angle of about 41°.
            Assert.InRange(offVertical, 0f, 41f);
        }
    }
}
