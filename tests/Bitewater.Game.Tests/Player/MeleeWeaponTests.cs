/*
 * Checks the weapon behind the bite: when an attack is accepted, when its strikes land, what they
 * damage and when they sound. Jaws creates an armed owner at (0, 1, 0), and Target places
 * destroyable objects around it. Attack only starts an attack, and the strikes are dealt in the
 * following frames, so the tests step the world before they read hit points or played clips. Game
 * time has to run past the cooldown before the first attack, which Jaws takes care of.
 */
using System.Numerics;
using Bitewater.Engine;
using Bitewater.Game;

namespace Bitewater.Game.Tests.PlayerControl;

public class MeleeWeaponTests
{
    /// <summary>
    /// Without strikes given, the weapon gets a single one at time 0 with damage 1 and reach 1.5.
    /// The final step lets the weapon start before it is returned.
    /// </summary>
    static MeleeWeapon Jaws(CrocWorld world, float cooldown = 1f, params WeaponAttackPoint[] strikes)
    {
        // an attack needs the cooldown to have passed since time 0
        world.Step((int)(cooldown / CrocWorld.Dt) + 2);
        var owner = new GameObject("Owner") { Tag = Config.PlayerTag };
        owner.AddComponent<AudioSource>();
        owner.Transform.Position = new Vector3(0f, 1f, 0f);
        var weapon = owner.AddComponent<MeleeWeapon>(w =>
        {
            w.cooldown = cooldown;
            w.attacks = strikes.Length > 0 ? strikes : [Strike(0f, 1f, 1.5f)];
            w.sound = CrocodileSounds.Bite;
            w.weaponOwner = owner;
        });
        GameObject.Instantiate(owner);
        world.Step();
        return weapon;
    }

    static WeaponAttackPoint Strike(float time, float damage, float distance) =>
        new() { time = time, damageType = GameManager.DamageType.Bite, damage = damage, distance = distance };

    /// <summary>A destroyable with a box collider on each of <paramref name="colliders"/> child objects.</summary>
    static DestroyableObject Target(Vector3 at, int hp, int colliders = 1)
    {
        var go = new GameObject("Target");
        go.Transform.Position = at;
        for (int i = 0; i < colliders; i++)
        {
            var part = new GameObject("Part" + i, go.Transform);
            part.Transform.LocalPosition = new Vector3(0.3f * i, 0f, 0f);
            part.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.25f));
        }
        var d = go.AddComponent<DestroyableObject>(x => x.hp = hp);
        go.AddComponent<ScoringObject>(s => s.objectType = ScoringObjectType.Crate);
        GameObject.Instantiate(go);
        return d;
    }

    [Fact]
    public void One_strike_damages_an_object_once_for_each_of_its_colliders_in_reach()
    {
        using var world = new CrocWorld(keyboard: false);
        var weapon = Jaws(world);
        // The colliders lie at x = 0.5, 0.8 and 1.1, all within the reach of 1.5, so one strike of
        // damage 1 takes 5 down to 2.
        var target = Target(new Vector3(0.5f, 1f, 0f), hp: 5, colliders: 3);
        world.Step();
        weapon.Attack();
        world.Step(3);
        Assert.Equal(2, target.hp);
        Assert.False(weapon.attacking);
        // Three colliders were hit, but the sound belongs to the strike and plays once.
        Assert.Single(world.Audio.PlayedClip(CrocodileSounds.Bite.Name));
    }

    [Fact]
    public void An_attack_within_the_cooldown_is_dropped_and_one_after_it_is_taken()
    {
        using var world = new CrocWorld(keyboard: false);
        var weapon = Jaws(world, cooldown: 0.5f);
        weapon.Attack();
        float started = weapon.lastUseTime;
        Assert.Equal(Time.GameTime, started);
        world.Step(15); // 0.3 s: dropped, not queued
        weapon.Attack();
        // An accepted attack stamps lastUseTime with the current time, so an unchanged value
        // proves the refusal. The refused call does not restart the wait either: 15 + 11 steps
        // after the first attack the next one is taken.
        Assert.Equal(started, weapon.lastUseTime);
        world.Step(11); // 0.52 s
        weapon.Attack();
        Assert.Equal(Time.GameTime, weapon.lastUseTime);

        // the wait is strict: exactly the cooldown is not enough (0 cooldown, same instant)
        weapon.cooldown = 0f;
        weapon.lastUseTime = Time.GameTime;
        Assert.False(weapon.isReady);
        world.Step();
        Assert.True(weapon.isReady);
    }

    [Fact]
    public void Strikes_come_at_their_times_one_per_frame_and_the_attack_then_ends()
    {
        using var world = new CrocWorld(keyboard: false);
        // two strikes due in the same frame are dealt in two frames
        var weapon = Jaws(world, 1f, Strike(0f, 1f, 1.5f), Strike(0.001f, 1f, 1.5f), Strike(0.1f, 1f, 1.5f));
        var target = Target(new Vector3(0.5f, 1f, 0f), hp: 10);
        world.Step();
        weapon.Attack();
        Assert.Equal(10, target.hp); // a strike at 0 waits until some time has passed
        world.Step();
        Assert.Equal(9, target.hp);
        world.Step();
        Assert.Equal(8, target.hp);
        world.Step(3);
        Assert.Equal(8, target.hp); // 0.1 s is not reached yet
        world.Step(3);
        Assert.Equal(7, target.hp);
        // attackPoint counts the strikes dealt and now stands past the last index, 2; the step
        // below lets the attack close.
        Assert.Equal(3, weapon.attackPoint);
        world.Step();
        Assert.False(weapon.attacking);
    }

    /// <summary>
    /// Hit points are whole numbers, so 0.9 takes nothing away. The hit is still processed, and an
    /// object already at 0 is destroyed by it.
    /// </summary>
    [Fact]
    public void A_strike_below_one_point_deals_nothing_but_finishes_an_emptied_object()
    {
        using var world = new CrocWorld(keyboard: false);
        var weapon = Jaws(world, 0f, Strike(0f, 0.9f, 1.5f));
        var sturdy = Target(new Vector3(0.5f, 1f, 0f), hp: 2);
        var empty = Target(new Vector3(-0.5f, 1f, 0f), hp: 0);
        world.Step();
        weapon.Attack();
        world.Step(2);
        Assert.Equal(2, sturdy.hp);
        Assert.False(sturdy.destroyed);
        Assert.True(empty.destroyed);
    }

    [Fact]
    public void A_strike_that_only_finds_plain_colliders_still_sounds_and_one_that_finds_nothing_is_silent()
    {
        using var world = new CrocWorld(keyboard: false);
        var weapon = Jaws(world, 0f, Strike(0f, 1f, 0.5f));
        weapon.Transform.Position = new Vector3(50f, 30f, 50f); // nothing near, not even the ground
        weapon.Attack();
        world.Step(2);
        Assert.Empty(world.Audio.PlayedClip(CrocodileSounds.Bite.Name));

        // At height 0.2 the ground is inside the reach of 0.5 and nothing else is, so the sound
        // does not depend on damage.
        weapon.Transform.Position = new Vector3(0f, 0.2f, 0f); // only the ground
        world.Step();
        weapon.Attack();
        world.Step(2);
        // The count covers the whole test, so a single clip also confirms that the strike in the
        // air added none.
        Assert.Single(world.Audio.PlayedClip(CrocodileSounds.Bite.Name));
    }

    [Fact]
    public void No_damage_once_the_run_has_ended()
    {
        using var world = new CrocWorld(keyboard: false);
        var weapon = Jaws(world);
        var target = Target(new Vector3(0.5f, 1f, 0f), hp: 3);
        // Apart from this flag the setup matches a strike that would land, so the missing damage
        // and the silence both come from the ended run.
        world.Game.gameEnded = true;
        weapon.Attack();
        world.Step(3);
        Assert.Equal(3, target.hp);
        Assert.Empty(world.Audio.PlayedClip(CrocodileSounds.Bite.Name));
    }
}
