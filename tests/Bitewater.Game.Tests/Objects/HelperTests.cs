using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game.Tests.Objects;

/// <summary>The small components that end an object's life or spin it.</summary>
public class HelperTests
{
    [Fact]
    public void Disable_after_timeout_switches_off_and_restarts_its_count_when_switched_on_again()
    {
        using var w = new WorldFixture();
        var zero = w.Spawn("at once", go => go.AddComponent<DisableAfterTimeout>());
        var timed = w.Spawn("timed", go => go.AddComponent<DisableAfterTimeout>(d => d.timeout = 0.1f));
        w.Step();
        Assert.False(zero.ActiveSelf); // a time-out of 0 ends the first frame
        Assert.True(timed.ActiveSelf);
        w.Step(4);
        Assert.False(timed.ActiveSelf); // 5 frames of 0.02 s: 0.1 s

        timed.SetActive(true);
        w.Step(4);
        Assert.True(timed.ActiveSelf);
        w.Step();
        Assert.False(timed.ActiveSelf);
    }

    [Theory]
    [InlineData(5f, true)]
    [InlineData(0f, false)] // comes to rest but is kept
    public void Despawn_on_idle_removes_only_after_a_move_then_rest_and_its_time_out(float timeout, bool removed)
    {
        using var w = new WorldFixture();
        var go = w.Spawn("crate", g => g.AddComponent<DespawnOnIdle>(d => d.despawnTimeout = timeout));
        var idle = go.GetComponent<DespawnOnIdle>()!;
        w.Step(300); // never moved: never at rest
        Assert.False(idle.allowInteraction);
        Assert.False(go.IsDestroyed);

        go.Transform.Position += new Vector3(0.1f, 0f, 0f); // exactly the distance that counts as a move
        w.Step();
        Assert.Equal(DespawnOnIdle.MeasuresTillSleep, idle.calculationAmount);
        w.Step(9);
        Assert.False(idle.allowInteraction);
        w.Step(); // the tenth still frame
        Assert.True(idle.allowInteraction);
        Assert.Equal(timeout, idle.despawnTimeCheck);

        w.Step((int)(timeout / WorldFixture.Dt) + 2);
        Assert.Equal(removed, go.IsDestroyed);
    }

    [Fact]
    public void Despawn_on_idle_creeping_keeps_resetting_the_rest_count()
    {
        using var w = new WorldFixture();
        var go = w.Spawn("crate", g => g.AddComponent<DespawnOnIdle>(d => d.despawnTimeout = 0.1f));
        for (int i = 0; i < 100; i++)
        {
            go.Transform.Position += new Vector3(0f, 0f, 0.11f);
            w.Step();
        }
        Assert.False(go.GetComponent<DespawnOnIdle>()!.allowInteraction);
        Assert.False(go.IsDestroyed);
    }

    [Theory]
    [InlineData(Space.Self)]
    [InlineData(Space.World)]
    public void Object_rotator_spins_at_its_speed_about_its_axis(Space space)
    {
        using var w = new WorldFixture();
        var tilt = MathUtil.Euler(0f, 90f, 0f); // own forward is world right
        var go = w.Spawn("sign", g =>
        {
            g.Transform.Rotation = tilt;
            g.AddComponent<ObjectRotator>(r => { r.speed = 90f; r.rotationSpace = space; });
        });
        w.Step(50); // 1 s
        var spin = MathUtil.AngleAxis(90f, space == Space.Self ? Vector3.Transform(Vector3.UnitZ, tilt) : Vector3.UnitZ);
        var expected = spin * tilt;
        Assert.True(MathF.Abs(Quaternion.Dot(expected, go.Transform.Rotation)) > 0.9999f,
            $"expected {expected}, got {go.Transform.Rotation}");
    }
}
