/*
 * Follows one bite through damage, score, energy and effect to the dropped ball, which must reach
 * the crocodile and raise the stored experience by one.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game.Tests.Objects;

/// <summary>The whole way from a bite on a person to the experience point, with the authored templates.</summary>
public class BiteToExperienceTests
{
    [Fact]
    public void A_bitten_person_scores_refills_energy_and_drops_one_ball_that_homes_in_and_is_collected_for_one_point()
    {
        using var w = new WorldFixture(seed: 11);
        w.Ground();
        // These 60 frames take game time past its first second; before that the bite effect would
        // not be due and none would be spawned.
        w.Step(60);
        var person = GameObject.Instantiate(PropTemplates.Human, new Vector3(0f, 0f, 2.5f), Quaternion.Identity);
        var croc = w.Player(Vector3.Zero);
        w.Game.energy = 50f;
        int xpBefore = w.Game.xp;
        w.Step();

        person.GetComponent<DestroyableObject>()!.ApplyDamage(1, croc.GameObject);

        Assert.Contains(w.Log.Entries, e => e.Text == "GameManager > hit scoring object: Human");
        Assert.Equal(50f + 9.5999994f, w.Game.energy, 4);
        Assert.Single(w.Spawned(EffectTemplates.BiteEffect));
        var balls = w.Spawned(PropTemplates.XPBall);
        Assert.Single(balls);
        var ball = balls[0];
        w.Step();
        Assert.True(person.IsDestroyed);

        // The ball needs time to travel, so the wait ends on the point itself, with 600 frames as
        // its limit.
        Assert.True(w.StepUntil(() => w.Game.xp == xpBefore + 1, 600), "the ball should reach the crocodile and be collected");
        Assert.Equal(xpBefore + 1, PlayerPrefsExt.GetInt(PrefKeys.XP, 0));
        Assert.False(w.Pool.IsSpawned(ball));
        Assert.Contains(w.Log.Entries, e => e.Text == "GameManager > hit scoring object: XPBall");
        // Another 600 frames show that the collected ball does not pay twice.
        w.Step(600);
        Assert.Equal(xpBefore + 1, w.Game.xp);
    }
}
