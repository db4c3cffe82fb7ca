/*
 * Builds the authored templates in a headless world of 0.02 s physics frames and checks how they
 * react to touch, bites, water and time. The prop theory runs once for each entry of
 * PropTemplates.BeachKinds and branches on the kind's hit points. Results are read from the
 * onHitScoringObject event, from the destroyed flags and from the template copies now out of the
 * default pool. Each test makes its own world and disposes it on leaving.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game.Tests.Objects;

/// <summary>The authored props, people, shark, pickup and water do what their kind calls for.</summary>
public class TemplateTests
{
    /// <summary>
    /// Hands over the model name alone, and the test finds the kind again by it, so names must be
    /// unique: of two kinds sharing one, the first would be tested twice.
    /// </summary>
    public static TheoryData<string> Props()
    {
        var data = new TheoryData<string>();
        foreach (var kind in PropTemplates.BeachKinds) data.Add(kind.Model);
        return data;
    }

    [Theory]
    [MemberData(nameof(Props))]
    public void Beach_props_score_on_a_knock_or_after_enough_bites_as_their_kind_says(string model)
    {
        using var w = new WorldFixture();
        w.Ground();
        w.Step(60);
        var kind = Array.Find(PropTemplates.BeachKinds, k => k.Model == model)!;
        var hits = new List<ScoringObjectType>();
        w.Game.onHitScoringObject += (o, _) => hits.Add(o.objectType);
        var prop = GameObject.Instantiate(PropTemplates.BuildProp(kind, 1));
        prop.Transform.Position = new Vector3(0f, 0.02f, 4f);
        var croc = w.Player(new Vector3(0f, 0f, -2f));
        w.Step(20); // settle on the ground

        var rb = croc.GetComponent<Rigidbody>()!;
        // Covers 15% of the remaining way each frame, 0.15 × 7 = 1.05 units in the first, and
        // stops at the first score. A kind with hit points never scores from the push, so it takes
        // all 60 frames.
        for (int i = 0; i < 60 && hits.Count == 0; i++)
        {
            rb.MovePosition(Vector3.Lerp(croc.Transform.Position, new Vector3(0f, 0f, 5f), 0.15f));
            w.Step();
        }

        var destroyable = prop.GetComponent<DestroyableObject>();
        if (kind.Hp == 0)
        {
            Assert.Null(destroyable);
            Assert.Equal([kind.Type], hits);
            Assert.Single(w.Spawned(EffectTemplates.HitEffect));
            w.Step(40);
            Assert.Single(hits);
            Assert.False(prop.IsDestroyed); // knocked over, stays
        }
        else
        {
            Assert.Empty(hits);
            for (int i = 0; i < kind.Hp; i++) destroyable!.ApplyDamage(1, croc.GameObject);
            Assert.Equal([kind.Type], hits);
            Assert.Single(w.Spawned(EffectTemplates.HitEffect));
            // One pickup comes out per point of experience the type is worth.
            Assert.Equal(ScoringObject.GetXPForObject(kind.Type), w.Spawned(PropTemplates.XPBall).Count);
            w.Step();
            Assert.True(prop.IsDestroyed);
        }
    }

    [Fact]
    public void A_shark_floats_in_the_sea_and_takes_three_bites()
    {
        using var w = new WorldFixture();
        var sea = GameObject.Instantiate(WaterTemplates.Sea);
        var shark = GameObject.Instantiate(PropTemplates.Shark, new Vector3(0f, Config.WaterLevel + 0.5f, 0f), Quaternion.Identity);
        var croc = w.Player(new Vector3(10f, 0f, 0f));
        w.Step(400);
        Assert.True(shark.GetComponent<FloatInWater>()!.isInWater);
        Assert.InRange(shark.Transform.Position.Y, Config.WaterLevel - 1f, Config.WaterLevel + 0.5f);
        Assert.Same(sea.GetComponent<WaterVolume>(), WaterVolume.instance);

        var d = shark.GetComponent<DestroyableObject>()!;
        d.ApplyDamage(1, croc.GameObject);
        d.ApplyDamage(1, croc.GameObject);
        Assert.False(d.destroyed);
        d.ApplyDamage(1, croc.GameObject);
        Assert.True(d.destroyed);
        Assert.Equal(7, w.Spawned(PropTemplates.XPBall).Count);
    }

    [Fact]
    public void The_pickup_and_the_effects_leave_by_themselves()
    {
        using var w = new WorldFixture();
        var xp = PropTemplates.XPBall.Build().GetComponent<XPBall>()!;
        Assert.True(xp.lifeTime > xp.aliveTimeout + 5f, "a pickup needs time to be found");
        Assert.Same(PropTemplates.XPBall, w.Game.xpBallTemplate);

        var hit = w.Pool.Spawn(EffectTemplates.HitEffect, Vector3.Zero, Quaternion.Identity)!;
        var bite = w.Pool.Spawn(EffectTemplates.BiteEffect, Vector3.Zero, Quaternion.Identity)!;
        // The cast drops a part frame, and two extra frames cover that and the return itself; a
        // lifetime of 0.5 s would give 25 + 2 = 27. The bite effect gets no wait of its own, so it
        // may not outlast the hit effect.
        w.Step((int)(EffectTemplates.HitEffectLifetime / WorldFixture.Dt) + 2);
        Assert.False(w.Pool.IsSpawned(hit));
        Assert.False(w.Pool.IsSpawned(bite));
        // reused from the pool, it plays again from the start
        Assert.Same(hit, w.Pool.Spawn(EffectTemplates.HitEffect, Vector3.Zero, Quaternion.Identity));
        Assert.Equal(Vector3.One, hit.Transform.LocalScale);
    }
}
