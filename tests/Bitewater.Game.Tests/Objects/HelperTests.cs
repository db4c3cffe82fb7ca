/*
 * Runs small components inside a simulated world and checks their state after a counted number of
 * frames. Each world-based test makes its own WorldFixture, spawns an object whose component is
 * configured in the spawn callback, then calls Step. A frame lasts 0.02 s, so the frame counts are
 * times in disguise: 50 frames make a second. Time-outs are probed just before and just after they
 * fall due, to catch a count that is too short as well as one that is too long.
 */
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
        // Had the old count gone on, the object would switch off at once; four frames are 0.08 s
        // of the new 0.1 s, and the fifth completes it.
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
        // 300 frames are 6 s, longer than the 5 s time-out, so a count that began at spawning
        // would already have removed the crate.
        w.Step(300); // never moved: never at rest
        Assert.False(idle.allowInteraction);
        Assert.False(go.IsDestroyed);

        go.Transform.Position += new Vector3(0.1f, 0f, 0f); // exactly the distance that counts as a move
        w.Step();
        // A move refills the count of still frames that must pass before the crate is at rest.
        Assert.Equal(DespawnOnIdle.MeasuresTillSleep, idle.calculationAmount);
        w.Step(9);
        Assert.False(idle.allowInteraction);
        w.Step(); // the tenth still frame
        Assert.True(idle.allowInteraction);
        // Coming to rest loads the despawn count with the full time-out; the time spent settling
        // is not charged against it.
        Assert.Equal(timeout, idle.despawnTimeCheck);

        // For 5 s this is about 250 frames plus 2 to absorb rounding; for a time-out of 0 it is
        // just the 2 frames, in which the crate must survive.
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
            // 0.11 is just over the 0.1 that counts as a move, so the rest count is refilled on
            // every pass. The 100 frames last 2 s, twenty times the time-out.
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
        // The tilt makes the object's own forward differ from the world's; without it both cases
        // would expect the same rotation and could not tell the spaces apart.
        var tilt = MathUtil.Euler(0f, 90f, 0f); // own forward is world right
        var go = w.Spawn("sign", g =>
        {
            g.Transform.Rotation = tilt;
            g.AddComponent<ObjectRotator>(r => { r.speed = 90f; r.rotationSpace = space; });
        });
        w.Step(50); // 1 s
        // 90 degrees a second for 50 frames of 0.02 s is a quarter turn. The axis is the tilted
        // forward for Self and plain Z for World.
        var spin = MathUtil.AngleAxis(90f, space == Space.Self ? Vector3.Transform(Vector3.UnitZ, tilt) : Vector3.UnitZ);
        // The right-hand factor is applied first: the tilt, then the spin about an axis given in
        // world terms.
        var expected = spin * tilt;
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product of 0.9999 allows an error of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, go.Transform.Rotation)) > 0.9999f,
            $"expected {expected}, got {go.Transform.Rotation}");
    }

    static readonly Prefab Timed = new("Timed", () =>
    {
        var g = new GameObject("Timed");
        g.AddComponent<DespawnAfterTimeout>();
        return g;
    });

    [Fact]
    public void Despawn_after_timeout_returns_a_pooled_copy_and_destroys_one_made_directly()
    {
        using var w = new WorldFixture();
        // Both copies come from the same prefab and differ just in who made them, which decides
        // how they end.
        var direct = GameObject.Instantiate(Timed);
        var pooled = w.Pool.Spawn(Timed, Vector3.Zero, Quaternion.Identity)!;
        w.Step(1495); // 29.9 s
        Assert.False(direct.IsDestroyed);
        Assert.True(w.Pool.IsSpawned(pooled));
        // 1501 frames in all, 30.02 s, so the 30 second limit has just been passed.
        w.Step(6);
        Assert.True(direct.IsDestroyed);
        Assert.False(pooled.IsDestroyed);
        Assert.False(w.Pool.IsSpawned(pooled));

        // spawned again: a fresh 30 seconds
        Assert.Same(pooled, w.Pool.Spawn(Timed, Vector3.Zero, Quaternion.Identity));
        // The spawn inside the assertion above is a needed step, not just a check: it brings the
        // copy back into play and starts its count anew.
        w.Step(1495);
        Assert.True(w.Pool.IsSpawned(pooled));
        w.Step(6);
        Assert.False(w.Pool.IsSpawned(pooled));
    }

    static readonly Material Red = new("Red", new Color(1f, 0f, 0f));
    static readonly Material Blue = new("Blue", new Color(0f, 0f, 1f));
    static readonly Material Base = new("Base");

    [Theory]
    [InlineData(2, false, "RandomizeMaterial > material index #2 not found")]
    [InlineData(-1, false, "RandomizeMaterial > material index #-1 not found")]
    [InlineData(1, true, null)]
    public void Randomize_material_replaces_one_slot_or_switches_off_when_the_slot_is_missing(int slot, bool works, string? error)
    {
        using var w = new WorldFixture();
        // The error is logged during Spawn itself, so it has to be announced beforehand.
        if (error is not null) w.ExpectLog(LogLevel.Error, error);
        var go = w.Spawn("Towel", g =>
        {
            var child = new GameObject("Mesh", g.Transform);
            // Two materials give the valid slots 0 and 1; index 2 is the first one past the end.
            child.AddComponent<MeshRenderer>().Set(Mesh.Box(1f), Base, Base);
            g.AddComponent<RandomizeMaterial>(r => { r.materials = [Red, Blue]; r.materialIndex = slot; });
        });
        // The failing cases leave the parent switched off, so the search is asked to include
        // inactive objects.
        var renderer = go.GetComponentInChildren<MeshRenderer>(true)!;
        Assert.Equal(works, go.ActiveSelf);
        if (works)
        {
            Assert.Same(Base, renderer.GetMaterial(0));
            Assert.Contains(renderer.GetMaterial(1), new[] { Red, Blue });
        }
        else
        {
            Assert.True(w.Log.Contains(LogLevel.Error, error!));
            Assert.Same(Base, renderer.GetMaterial(1));
        }
    }

    [Fact]
    public void Randomize_material_without_a_renderer_switches_off_and_without_materials_does_nothing()
    {
        using var w = new WorldFixture();
        w.ExpectLog(LogLevel.Error, "RandomizeMaterial > renderer not found");
        var bare = w.Spawn("Bare", g => g.AddComponent<RandomizeMaterial>(r => r.materials = [Red]));
        // This one has no renderer either, yet stays on: an empty material list ends the work
        // before a missing renderer matters.
        var empty = w.Spawn("Empty", g => g.AddComponent<RandomizeMaterial>());
        Assert.False(bare.ActiveSelf);
        Assert.True(w.Log.Contains(LogLevel.Error, "RandomizeMaterial > renderer not found"));
        Assert.True(empty.ActiveSelf);
    }

    [Fact]
    public void Randomize_pitch_picks_within_its_range_at_the_first_frame()
    {
        using var w = new WorldFixture(seed: 5);
        var sources = new List<AudioSource>();
        for (int i = 0; i < 20; i++)
            sources.Add(w.Spawn("Voice", g => { g.AddComponent<AudioSource>(); g.AddComponent<RandomizePitch>(); }).GetComponent<AudioSource>()!);
        // The pitch is chosen on the first frame, so it can be read only after this step.
        w.Step();
        Assert.All(sources, s => Assert.InRange(s.Pitch, 0.9f, 1.1f));
        // Drawing 20 pitches and asking for more than 10 different ones leaves room for chance
        // repeats but fails if the copies share a value.
        Assert.True(sources.Select(s => s.Pitch).Distinct().Count() > 10, "each copy should get its own pitch");
    }
}
