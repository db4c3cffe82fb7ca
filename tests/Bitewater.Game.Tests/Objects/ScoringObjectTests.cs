/*
 * Checks when touching or damaging a scoring object counts as a hit, and what follows: score
 * events, hit effects, experience balls, and return to the pool or destruction. Thing builds the
 * object under test, and RecordHits listens to the game's hit event and keeps a growing list that
 * the tests read. Contact comes in two forms: Ram drives a real body into the object through
 * physics, while ActivateScoringObject is called directly where just the rules matter. RecordHits
 * must be called before the contact, since earlier hits are not in its list.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game.Tests.Objects;

/// <summary>When a scoring object counts as hit, what the hit does, and destruction by damage.</summary>
public class ScoringObjectTests
{
    /// <summary>
    /// An empty object: the tests count the copies and read their positions, so nothing needs to be
    /// seen.
    /// </summary>
    static readonly Prefab Effect = new("TestEffect", () => new GameObject("TestEffect"));

    /// <summary>A ball-like thing on the ground: a box with a body, scoring on touch unless configured otherwise.</summary>
    static ScoringObject Thing(WorldFixture w, ScoringObjectType kind, Vector3 position, Action<ScoringObject>? configure = null,
        bool destroyable = false, int hp = 1)
    {
        // The object is named after its kind, which is where the "Ball" in a recorded "Ball:1"
        // comes from.
        var go = w.Spawn(kind.ToString(), g =>
        {
            g.AddComponent<BoxCollider>();
            g.AddComponent<Rigidbody>(rb => rb.Mass = 1f);
            // A destroyable beside the scoring object changes its rules: touch no longer activates
            // it, and the experience it gives is set from the kind.
            if (destroyable) g.AddComponent<DestroyableObject>(d => d.hp = hp);
            g.AddComponent<ScoringObject>(s =>
            {
                s.objectType = kind;
                // Called last, so a test can override what was set before it.
                configure?.Invoke(s);
            });
        }, position);
        return go.GetComponent<ScoringObject>()!;
    }

    /// <summary>Something that can touch: a box collider on an object with the tag.</summary>
    static Collider Toucher(WorldFixture w, string tag) =>
        w.Spawn("toucher " + tag, g => { g.Tag = tag; g.AddComponent<BoxCollider>(); }, new Vector3(50f, 5f, 50f)).GetComponent<Collider>()!;

    /// <summary>
    /// Returns the live list, so hits made after the call appear in it without asking again.
    /// </summary>
    static List<string> RecordHits(WorldFixture w)
    {
        var hits = new List<string>();
        w.Game.onHitScoringObject += (o, score) => hits.Add(o.Name + ":" + score);
        return hits;
    }

    /// <summary>Drives a body into the thing at speed, as the crocodile running into it would.</summary>
    static void Ram(WorldFixture w, GameObject body, Vector3 target, int frames = 40)
    {
        var rb = body.GetComponent<Rigidbody>()!;
        for (int i = 0; i < frames; i++)
        {
            // Each frame covers a fifth of the distance left: fast at first, then ever slower.
            // From 6 m away the first move is 1.2 m, and after 40 frames less than a millimetre
            // remains.
            var next = Vector3.Lerp(body.Transform.Position, target, 0.2f);
            rb.MovePosition(next);
            w.Step();
        }
    }

    [Fact]
    public void A_player_running_into_a_ball_scores_it_once_and_again_only_after_it_was_switched_off_and_on()
    {
        using var w = new WorldFixture();
        w.Ground();
        var hits = RecordHits(w);
        var ball = Thing(w, ScoringObjectType.Ball, new Vector3(0f, 0.5f, 5f));
        var croc = w.Player(new Vector3(0f, 0f, 0f));

        Ram(w, croc.GameObject, new Vector3(0f, 0f, 6f));
        Assert.Equal(["Ball:1"], hits);
        Assert.True(ball.activated);
        Assert.Contains(w.Log.Entries, e => e.Text == "GameManager > hit scoring object: Ball");

        // Backs off first, so that the next run is a new contact and not the old one continued.
        Ram(w, croc.GameObject, new Vector3(0f, 0f, -4f));
        Ram(w, croc.GameObject, ball.Transform.Position);
        Assert.Single(hits);

        ball.GameObject.SetActive(false);
        ball.GameObject.SetActive(true);
        Assert.False(ball.activated);
        // Activated directly, since the ball has been pushed about and this part is about the
        // once-only rule, not about contact.
        ball.ActivateScoringObject(croc.GetComponent<Collider>(), ball.Transform.Position);
        Assert.Equal(2, hits.Count);
    }

    [Fact]
    public void A_car_touching_a_ball_does_not_score_it_with_the_default_filter()
    {
        using var w = new WorldFixture();
        w.Ground();
        var hits = RecordHits(w);
        var ball = Thing(w, ScoringObjectType.Ball, new Vector3(0f, 0.5f, 5f));
        var car = w.Spawn("Car", g =>
        {
            g.Tag = "Car";
            g.AddComponent<BoxCollider>(c => c.Center = new Vector3(0f, 0.5f, 0f));
            g.AddComponent<Rigidbody>(rb => { rb.IsKinematic = true; });
        });
        Ram(w, car, new Vector3(0f, 0f, 6f));
        // Proves that the car really hit the ball; otherwise an empty list could just mean that it
        // missed.
        Assert.True(Vector3.Distance(ball.Transform.Position, new Vector3(0f, 0.5f, 5f)) > 0.2f, "the car should have pushed the ball");
        Assert.Empty(hits);
        Assert.False(ball.activated);
    }

    [Theory]
    [InlineData(new[] { "Player" }, "Player", true)]
    [InlineData(new[] { "Player" }, "player", false)] // exact, case and all
    [InlineData(new[] { "Car", "Player" }, "Player", true)]
    [InlineData(new string[0], "Player", false)]     // an empty filter accepts nothing
    public void The_tag_filter_takes_only_exact_entries(string[] filter, string tag, bool scores)
    {
        using var w = new WorldFixture();
        var hits = RecordHits(w);
        var thing = Thing(w, ScoringObjectType.Chair, new Vector3(0f, 10f, 0f), s => s.tagFilter = filter);
        Assert.Equal(scores, thing.ProcessTagFilter(tag));
        // The filter is checked twice: by its own answer above and here by whether a refused tag
        // also keeps the hit from being counted.
        thing.ActivateScoringObject(Toucher(w, tag), thing.Transform.Position);
        Assert.Equal(scores ? 1 : 0, hits.Count);
    }

    [Fact]
    public void Without_the_filter_any_toucher_scores_and_without_the_root_nothing_does()
    {
        using var w = new WorldFixture();
        var hits = RecordHits(w);
        // One-time activation is off so that the silence after the second contact can be due to
        // nothing but the missing root.
        var thing = Thing(w, ScoringObjectType.Misc, new Vector3(0f, 10f, 0f), s => { s.useTagFilter = false; s.oneTimeActivation = false; });
        thing.ActivateScoringObject(Toucher(w, "Car"), thing.Transform.Position);
        Assert.Single(hits);

        var root = GameRoot.instance;
        // The root is static and shared with the rest of the program, so it is kept aside and put
        // back before the assertion, which might throw.
        GameRoot.instance = null;
        thing.ActivateScoringObject(Toucher(w, "Player"), thing.Transform.Position);
        GameRoot.instance = root;
        Assert.Single(hits);
    }

    [Fact]
    public void Two_hits_within_the_effect_cooldown_score_twice_and_show_one_effect()
    {
        using var w = new WorldFixture();
        w.Step(60); // past the first second of game time, so the first effect is due
        var hits = RecordHits(w);
        var thing = Thing(w, ScoringObjectType.Sunbed, new Vector3(0f, 10f, 0f), s =>
        {
            s.oneTimeActivation = false;
            s.hitEffect = Effect;
            s.effectOffset = new Vector3(0f, 1f, 0f);
        });
        var player = Toucher(w, "Player");
        thing.ActivateScoringObject(player, new Vector3(1f, 2f, 3f));
        w.Step(25); // half a second
        // 25 frames are 0.5 s, within the one second cooldown. The score ignores the cooldown; the
        // effect does not.
        thing.ActivateScoringObject(player, new Vector3(1f, 2f, 3f));
        Assert.Equal(2, hits.Count);
        var effects = w.Spawned(Effect);
        Assert.Single(effects);
        // The contact point (1, 2, 3) plus the offset (0, 1, 0) gives (1, 3, 3): the effect
        // appears at the contact, not at the object's centre.
        Assert.Equal(new Vector3(1f, 3f, 3f), effects[0].Transform.Position);

        // Together with the 25 frames before, 51 frames or 1.02 s.
        w.Step(26); // a full second after the first effect
        thing.ActivateScoringObject(player, Vector3.Zero);
        Assert.Equal(2, w.Spawned(Effect).Count);
    }

    [Fact]
    public void A_destroyable_ignores_even_hard_touches_and_scores_once_when_its_hit_points_run_out()
    {
        using var w = new WorldFixture();
        w.Ground();
        var hits = RecordHits(w);
        var crate = Thing(w, ScoringObjectType.Crate, new Vector3(0f, 0.5f, 4f), destroyable: true, hp: 3);
        var destroyable = crate.GetComponent<DestroyableObject>()!;
        var croc = w.Player(Vector3.Zero);
        Assert.False(crate.activateOnTouch);
        Assert.Equal(2, destroyable.xp); // set from the kind

        Ram(w, croc.GameObject, new Vector3(0f, 0f, 6f));
        Assert.Empty(hits);

        destroyable.ApplyDamage(2, croc.GameObject);
        Assert.Empty(hits);
        Assert.Equal(1, destroyable.hp);
        // 5 damage on the 1 point left: the rest is dropped and hp stops at 0, not at -4.
        destroyable.ApplyDamage(5, croc.GameObject);
        Assert.Equal(0, destroyable.hp);
        Assert.True(destroyable.destroyed);
        // The score is 1 although the crate is worth 2 experience: the two are separate figures.
        Assert.Equal(["Crate:1"], hits);
        destroyable.ApplyDamage(1, croc.GameObject); // damage to the dead is ignored
        destroyable.Die(croc.GameObject);
        Assert.Single(hits);

        destroyable.Resurrect();
        Assert.False(destroyable.destroyed);
        // Back to the 3 it began with, not to what was left before the last blow.
        Assert.Equal(3, destroyable.hp);
    }

    [Fact]
    public void Zero_damage_on_an_emptied_object_that_is_not_yet_destroyed_destroys_it()
    {
        using var w = new WorldFixture();
        var thing = Thing(w, ScoringObjectType.Table, new Vector3(0f, 10f, 0f), destroyable: true, hp: 0);
        // An object that starts with no hit points is not destroyed by that alone; it takes a call
        // to ApplyDamage, even one of 0 with no source.
        w.Step();
        var d = thing.GetComponent<DestroyableObject>()!;
        int events = 0;
        d.onObjectDestroyed += (obj, source) => events++;
        d.ApplyDamage(0, null);
        Assert.True(d.destroyed);
        Assert.Equal(1, events);
    }

    [Theory]
    [InlineData(ScoringObjectType.Shark, 7)]
    [InlineData(ScoringObjectType.Human, 1)]
    [InlineData(ScoringObjectType.XP, 0)]
    public void A_destroyed_object_drops_the_experience_of_its_kind_where_it_ends_up(ScoringObjectType kind, int balls)
    {
        using var w = new WorldFixture();
        var thing = Thing(w, kind, new Vector3(3f, 10f, 4f), s => s.destroyOnActivate = true, destroyable: true);
        var d = thing.GetComponent<DestroyableObject>()!;
        // a listener that moves the wreck (as a spawner parking it would): the drop follows
        d.onObjectDestroyed += (obj, source) => obj.Transform.Position = new Vector3(1.25f, 0f, -3.5f);
        var croc = w.Player(new Vector3(0f, 0f, 0f));

        // The hit, the listener's move and the drop all happen within this call, so the results
        // are read without a step.
        d.ApplyDamage(1, croc.GameObject);

        Assert.Contains(w.Log.Entries, e => e.Text == $"GameManager > generate {balls}xp drop at (1.250, 0.000, -3.500)");
        var drops = w.Spawned(w.Game.xpBallTemplate!);
        // One ball for each point of experience, so a kind worth 0 must leave none, though the log
        // line is still written.
        Assert.Equal(balls, drops.Count);
        // The wreck started at (3, 10, 4); balls found there would mean that the place was read
        // before the listeners had run.
        Assert.All(drops, b => Assert.Equal(new Vector3(1.25f, 0f, -3.5f), b.Transform.Position));
        Assert.Contains(w.Log.Entries, e => e.Text == "ScoringObject > Destroy scroing object on activate");
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 1)]
    [InlineData(true, 2)] // a second contact in the same step must not destroy the parked copy
    public void Disable_and_destroy_on_activate_switch_the_object_off_then_return_or_destroy_it(bool pooled, int contacts)
    {
        using var w = new WorldFixture();
        var template = new Prefab("PooledThing", () =>
        {
            var g = new GameObject("PooledThing");
            g.AddComponent<BoxCollider>();
            g.AddComponent<ScoringObject>(s =>
            {
                s.objectType = ScoringObjectType.Ball;
                s.disableOnActivate = true;
                s.destroyOnActivate = true;
                // With two contacts the once-only rule is off, or the second would be refused
                // before it could do any harm.
                s.oneTimeActivation = contacts == 1;
            });
            return g;
        });
        var go = pooled ? w.Pool.Spawn(template, Vector3.Zero, Quaternion.Identity)! : GameObject.Instantiate(template);
        var thing = go.GetComponent<ScoringObject>()!;
        var hits = RecordHits(w);

        var player = Toucher(w, "Player");
        // Both contacts come without a step between them, so the second meets an object that is
        // already switched off and, if pooled, on its way back.
        for (int i = 0; i < contacts; i++) thing.ActivateScoringObject(player, Vector3.Zero);
        Assert.Equal(contacts, hits.Count);
        // Switching off is immediate; destruction of an unpooled object is checked only after the
        // next step.
        Assert.False(go.ActiveSelf);
        w.Step();
        Assert.Equal(!pooled, go.IsDestroyed);
        Assert.False(w.Pool.IsSpawned(go));
        // Getting the same object back shows that the pool still holds it and that it is fit for
        // use.
        if (pooled) Assert.Same(go, w.Pool.Spawn(template, Vector3.Zero, Quaternion.Identity));
    }

    [Theory]
    [InlineData(true, false, "GameManager > no xp ball template: the xp drop is lost")]
    [InlineData(false, true, "GameManager > no spawn pool: the xp drop is lost")]
    public void Without_the_pickup_template_or_the_pool_a_kill_still_scores_and_the_drop_is_reported_lost(
        bool noTemplate, bool noPool, string warning)
    {
        using var w = new WorldFixture();
        w.ExpectLog(LogLevel.Warning, warning);
        // Without the pool the hit effect is lost as well as the drop, so this case gives two
        // warnings.
        if (noPool) w.ExpectLog(LogLevel.Warning, "ScoringObject > no spawn pool for the hit effect of Sofa");
        // 1.2 s of game time makes the effect due; before that the cooldown would hold it back and
        // its warning would not come.
        w.Step(60);
        if (noTemplate) w.Game.xpBallTemplate = null;
        if (noPool) w.Game.defaultSpawnPool = null;
        var hits = RecordHits(w);
        var thing = Thing(w, ScoringObjectType.Sofa, new Vector3(0f, 10f, 0f), s => s.hitEffect = Effect, destroyable: true);
        // Killed outright, without going through the hit points; the score must be counted even
        // though the reward cannot be made.
        thing.GetComponent<DestroyableObject>()!.Die(w.Player(Vector3.Zero).GameObject);
        w.Step();

        Assert.Single(hits);
        Assert.True(w.Log.Contains(LogLevel.Warning, warning));
        Assert.Equal(noPool, w.Log.Contains(LogLevel.Warning, "ScoringObject > no spawn pool for the hit effect of Sofa"));
    }

    [Fact]
    public void Returning_to_the_menu_takes_back_everything_the_pool_handed_out()
    {
        using var w = new WorldFixture();
        for (int i = 0; i < 3; i++) w.Pool.Spawn(Effect, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(3, w.Pool.SpawnedCount);
        w.Game.ResetGame();
        Assert.Equal(0, w.Pool.SpawnedCount);
        // The copies are parked for reuse, not destroyed: 3 went out and 3 are back.
        Assert.Equal(3, w.Pool.ParkedCount);
    }
}
