/*
 * Tests the default SpawnPool through the life of its copies: spawned into the scene, parked
 * inactive under the pool's transform, then handed out again. Each test makes its own TestHost and
 * takes the pool from SpawnPool.Default after that. SpawnedCount and ParkedCount show where copies
 * are, and Probe counts the callbacks they receive. The later tests cover delays, refused
 * despawns, a scene load and spawning from a template object.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Pooling;

public class SpawnPoolTests
{
    /// <summary>
    /// Counts lifecycle callbacks, which tells a reused copy (one Awake, several OnEnable) from a
    /// new one.
    /// </summary>
    sealed class Probe : Behaviour
    {
        public int awakes, enables, disables;
        public Vector3 enabledAt;
        protected internal override void Awake() => awakes++;
        /// <summary>
        /// The position is recorded inside the callback, so a pose set too late would show up as
        /// the old place.
        /// </summary>
        protected internal override void OnEnable() { enables++; enabledAt = Transform.Position; }
        protected internal override void OnDisable() => disables++;
    }

    /// <summary>
    /// The builder runs for each new copy, so copies have their own Probe while the static Prefab
    /// stays the one key they share.
    /// </summary>
    static readonly Prefab Ball = new("ball", () =>
    {
        var go = new GameObject("ball");
        go.AddComponent<Probe>();
        return go;
    });

    static readonly Prefab Spark = new("spark", () => new GameObject("spark"));

    static SceneDefinition Empty(string name) => new LambdaScene(name, _ => { });

    [Fact]
    public void A_despawned_copy_is_parked_and_reused_with_its_OnEnable_run_again()
    {
        using var t = new TestHost();
        var pool = SpawnPool.Default!;
        var first = pool.Spawn(Ball, new Vector3(1, 0, 0), Quaternion.Identity)!;
        var probe = first.GetComponent<Probe>()!;
        Assert.True(pool.IsSpawned(first));
        Assert.Same(t.Scene, first.Scene);

        Assert.True(pool.Despawn(first));
        Assert.False(first.ActiveSelf);
        // Parking moves the copy under the pool; the next spawn has to undo this, which the null
        // parent and the scene check below confirm.
        Assert.Same(pool.Transform, first.Transform.Parent);
        Assert.False(pool.IsSpawned(first));
        Assert.Equal(1, probe.disables);

        var turn = MathUtil.Euler(0, 90, 0);
        var again = pool.Spawn(Ball, new Vector3(5, 0, 5), turn)!;
        Assert.Same(first, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Null(again.Transform.Parent);
        Assert.Same(t.Scene, again.Scene);
        // One Awake for the object's whole life, and one OnEnable for each of the two spawns.
        Assert.Equal((1, 2), (probe.awakes, probe.enables));
        Assert.Equal(new Vector3(5, 0, 5), probe.enabledAt); // the pose is set before OnEnable
        Assert.True(MathUtil.Angle(turn, again.Transform.Rotation) < 0.01f);

        // No spark is parked, so a new object is made; a parked copy must not be given out for
        // another prefab.
        var other = pool.Spawn(Spark, Vector3.Zero, Quaternion.Identity)!;
        Assert.NotSame(first, other);
        Assert.Equal(2, pool.SpawnedCount);
    }

    [Fact]
    public void Reserved_copies_wait_parked_after_waking_once_and_a_spawn_switches_one_on()
    {
        using var t = new TestHost();
        var pool = SpawnPool.Default!;
        pool.Reserve(Ball, 2);
        pool.Reserve(Ball, 2); // already there: nothing more
        Assert.Equal((0, 2), (pool.SpawnedCount, pool.ParkedCount));

        var a = pool.Spawn(Ball, new Vector3(2, 0, 0), Quaternion.Identity)!;
        var probe = a.GetComponent<Probe>()!;
        // Reserving already woke the copy, enabling it once and disabling it once to park it. The
        // spawn adds the second enable, giving 1, 2, 1.
        Assert.Equal((1, 2, 1), (probe.awakes, probe.enables, probe.disables));
        Assert.Equal(new Vector3(2, 0, 0), probe.enabledAt);
        Assert.True(pool.IsSpawned(a));
        Assert.Same(t.Scene, a.Scene);
        var b = pool.Spawn(Ball, Vector3.Zero, Quaternion.Identity)!;
        Assert.NotSame(a, b);
        Assert.Equal((2, 0), (pool.SpawnedCount, pool.ParkedCount));
        // the reserve is used up: the next one is made
        var c = pool.Spawn(Ball, Vector3.Zero, Quaternion.Identity)!;
        // A copy made on demand goes straight out, so it has one enable where a reserved one has
        // two.
        Assert.Equal((1, 1), (c.GetComponent<Probe>()!.awakes, c.GetComponent<Probe>()!.enables));
    }

    [Fact]
    public void Delayed_despawn_waits_game_seconds_and_stands_still_while_paused()
    {
        using var t = new TestHost();
        var pool = SpawnPool.Default!;
        var spark = pool.Spawn(Spark, Vector3.Zero, Quaternion.Identity)!;
        pool.Despawn(spark, 2f);
        t.Step(60);
        Time.TimeScale = 0f;
        t.Step(600);
        Assert.True(pool.IsSpawned(spark));
        Time.TimeScale = 1f;
        // The 60 steps before the pause and these 59 make 119, one short of 2 seconds at 60 steps
        // a second. The 600 paused steps add nothing, and the two steps that follow pass the mark.
        t.Step(59);
        Assert.True(pool.IsSpawned(spark));
        t.Step(2);
        Assert.False(pool.IsSpawned(spark));
        Assert.Equal(1, pool.ParkedCount);
    }

    [Fact]
    public void A_copy_despawned_by_hand_before_its_timer_is_not_despawned_again_when_reused()
    {
        using var t = new TestHost();
        var pool = SpawnPool.Default!;
        var spark = pool.Spawn(Spark, Vector3.Zero, Quaternion.Identity)!;
        pool.Despawn(spark, 1f);
        // The copy goes back while its one second timer is still pending, and the next line takes
        // the same object out again.
        pool.Despawn(spark);
        Assert.Same(spark, pool.Spawn(Spark, Vector3.Zero, Quaternion.Identity));
        // Runs well past the old timer, which belonged to the earlier stay and must not park the
        // copy in its new one.
        t.Step(120);
        Assert.True(pool.IsSpawned(spark));
        Assert.False(t.Log.Contains(LogLevel.Error, "SpawnPool"));
    }

    [Fact]
    public void Double_and_foreign_despawns_are_logged_and_change_nothing()
    {
        using var t = new TestHost();
        t.ExpectLog(LogLevel.Error, "'ball' is already despawned in pool 'Default'");
        t.ExpectLog(LogLevel.Error, "'stranger' was not spawned by pool 'Default'");
        t.ExpectLog(LogLevel.Error, "'Default': despawn of nothing");
        var pool = SpawnPool.Default!;
        var ball = pool.Spawn(Ball, Vector3.Zero, Quaternion.Identity)!;
        var stranger = t.Spawn("stranger");
        pool.Despawn(ball);

        Assert.False(pool.Despawn(ball));
        // Even with a delay the refusal comes at once, as a false return, and the stranger stays
        // active.
        Assert.False(pool.Despawn(stranger, 1f));
        Assert.False(pool.Despawn(null));
        Assert.True(t.Log.Contains(LogLevel.Error, "'ball' is already despawned in pool 'Default'"));
        Assert.True(t.Log.Contains(LogLevel.Error, "'stranger' was not spawned by pool 'Default'"));
        Assert.True(stranger.ActiveSelf);
        // The counts are those left by the one valid despawn; a second entry for the same ball
        // would let two callers share one object.
        Assert.Equal((0, 1), (pool.SpawnedCount, pool.ParkedCount));
        // the one parked copy is handed out once, not twice
        var a = pool.Spawn(Ball, Vector3.Zero, Quaternion.Identity);
        var b = pool.Spawn(Ball, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(a, b);
    }

    [Fact]
    public void Despawn_all_parks_every_copy_that_is_out()
    {
        using var t = new TestHost();
        var pool = SpawnPool.Default!;
        var copies = Enumerable.Range(0, 5).Select(i => pool.Spawn(i % 2 == 0 ? Ball : Spark, new Vector3(i, 0, 0), Quaternion.Identity)!).ToList();
        // One copy is parked beforehand, so DespawnAll has to pass over it: four copies go in now,
        // five are parked in the end, and no double despawn is logged.
        pool.Despawn(copies[0]);
        pool.DespawnAll();
        Assert.All(copies, c => Assert.False(c.ActiveSelf));
        Assert.Equal((0, 5), (pool.SpawnedCount, pool.ParkedCount));
        Assert.False(t.Log.Contains(LogLevel.Error, "SpawnPool"));
    }

    [Fact]
    public void A_scene_load_destroys_the_copies_that_are_out_and_the_pool_copes()
    {
        using var t = new TestHost(1, Empty("town"), Empty("sea"));
        t.ExpectLog(LogLevel.Error, "'ball' was not spawned by pool 'Default'");
        var pool = SpawnPool.Default!;
        var live = pool.Spawn(Ball, Vector3.Zero, Quaternion.Identity)!;
        var parkedCopy = pool.Spawn(Ball, Vector3.Zero, Quaternion.Identity)!;
        // Parked copies sit under the pool and outlive the load, whereas the one still out belongs
        // to the scene and is destroyed with it.
        pool.Despawn(parkedCopy);

        SceneManager.LoadScene("sea");
        t.Step();
        Assert.True(live.IsDestroyed);
        Assert.Same(pool, SpawnPool.Default);
        Assert.False(pool.IsSpawned(live));
        // The destroyed copy has left the spawned count without any despawn call.
        Assert.Equal((0, 1), (pool.SpawnedCount, pool.ParkedCount));

        Assert.Same(parkedCopy, pool.Spawn(Ball, Vector3.Zero, Quaternion.Identity));
        Assert.Same(t.Scene, parkedCopy.Scene);
        // The parked copy has just been taken, so the pool must build a new object and not return
        // the destroyed one.
        Assert.NotSame(live, pool.Spawn(Ball, Vector3.Zero, Quaternion.Identity));
        // The pool has forgotten the destroyed copy, so it is refused like an object from
        // elsewhere.
        Assert.False(pool.Despawn(live));
        Assert.True(t.Log.Contains(LogLevel.Error, "'ball' was not spawned by pool 'Default'"));
    }

    [Fact]
    public void Spawning_from_a_template_object_uses_its_prefab_and_scale()
    {
        using var t = new TestHost();
        t.ExpectLog(LogLevel.Error, "'hand made' has no template to copy from");
        var pool = SpawnPool.Default!;
        var template = Ball.Build();
        // The scale is set on the built object and not in the prefab, so finding it on the copy
        // shows that it was read from the template.
        template.Transform.LocalScale = new Vector3(2, 2, 2);
        var parent = t.Spawn("holder");
        var copy = pool.Spawn(template, Vector3.One, Quaternion.Identity, parent.Transform)!;
        Assert.Same(Ball, copy.SourcePrefab);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.LocalScale);

        // An object made by hand carries no source prefab, so the pool logs an error and returns
        // null.
        Assert.Null(pool.Spawn(new GameObject("hand made"), Vector3.Zero, Quaternion.Identity));
        Assert.True(t.Log.Contains(LogLevel.Error, "'hand made' has no template to copy from"));
    }
}
