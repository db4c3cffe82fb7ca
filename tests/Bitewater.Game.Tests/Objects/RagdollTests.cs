/*
 * Plays out contacts, deaths and landings in a stepped physics world and checks which object
 * reacts and how it moves. RagdollTests covers the swap of a character for a ragdoll, the
 * ragdoll's life until it is removed or pooled, and the reactions of props, kicked balls and
 * walkers. KnockedDownTests joins the swap to scoring and experience drops. The usual path is to
 * spawn the target, send a body at it, step until a flag such as alreadyReplaced changes, then
 * read velocities or positions. Frames last 0.02 s, and physics runs inside the step, so most
 * results can be read only after stepping.
 */
using System.Numerics;
using Bitewater.Engine;
using static Bitewater.Game.Tests.Population.PopulationWorld;

namespace Bitewater.Game.Tests.Objects;

/// <summary>Ragdolls and the small contact reactions: kick, wake, drop.</summary>
public class RagdollTests
{
    /// <summary>A character with a trigger that turns into the person ragdoll; no hit points, so any contact replaces it.</summary>
    static ReplaceByRagdoll Character(WorldFixture w, Vector3 at) =>
        w.Spawn("Character", g =>
        {
            // The character is a kinematic trigger: a body meets it without being stopped or
            // pushing it, and the contact arrives as a trigger event. It ends switched off and not
            // destroyed, which lets a test read its flags and switch it on again.
            g.AddComponent<SphereCollider>(c => { c.Radius = 0.5f; c.IsTrigger = true; });
            g.AddComponent<Rigidbody>(rb => { rb.IsKinematic = true; rb.UseGravity = false; });
            g.AddComponent<ReplaceByRagdoll>(r => { r.ragdoll = PopulationTemplates.Ragdoll(1); r.matchParent = false; r.manualDestroy = true; });
        }, at).GetComponent<ReplaceByRagdoll>()!;

    /// <summary>
    /// A ball without gravity or drag keeps the given velocity until it touches something, so the
    /// speed at contact is the one the test asked for.
    /// </summary>
    static GameObject Thrown(WorldFixture w, Vector3 at, Vector3 velocity) =>
        w.Spawn("Thrown", g =>
        {
            g.AddComponent<SphereCollider>(c => c.Radius = 0.3f);
            g.AddComponent<Rigidbody>(rb => { rb.UseGravity = false; rb.Drag = 0f; rb.Velocity = velocity; });
        }, at);

    /// <summary>
    /// Makes the camera that decides what is in view. The rotation is built from the difference of
    /// the two points, so lookAt must not equal at.
    /// </summary>
    static Camera MainCamera(WorldFixture w, Vector3 at, Vector3 lookAt)
    {
        var go = w.Spawn("Main Camera", g => { g.Tag = Camera.MainCameraTag; g.AddComponent<Camera>(); }, at);
        go.Transform.Rotation = MathUtil.LookRotation(lookAt - at);
        return go.GetComponent<Camera>()!;
    }

    /// <summary>
    /// The limit is exclusive: exactly 5 leaves the character alone, and 5.02 is just enough.
    /// </summary>
    [Theory]
    [InlineData(5.02f, true)]
    [InlineData(5f, false)]
    public void A_body_faster_than_5_turns_a_character_into_a_ragdoll_and_one_at_5_does_not(float speed, bool replaced)
    {
        using var w = new WorldFixture();
        var character = Character(w, new Vector3(0, 1, 0));
        Thrown(w, new Vector3(-3f, 1f, 0f), new Vector3(speed, 0f, 0f));
        // The surfaces start 2.2 m apart (3 less the radii 0.5 and 0.3). 60 frames are 1.2 s,
        // about 6 m at these speeds, so the ball has surely reached the character in both cases.
        w.Step(60);
        Assert.Equal(replaced, character.alreadyReplaced);
        Assert.Equal(!replaced, character.GameObject.ActiveSelf);
        if (!replaced) return;
        // a thrown thing knocks it flat away: the whole copy, as one, with the momentum the push gives the hips
        var parts = character.lastRagdoll!.GetComponent<Ragdoll>()!;
        // The push is a velocity meant for the hips, so the momentum put into the ragdoll is that
        // speed times the mass of the hips alone.
        float pushed = Config.RagdollPushPower * parts.Core!.Mass;
        // Summing mass times velocity over the bodies gives a figure that does not depend on how
        // the joints share the push out.
        var momentum = parts.Bodies.Aggregate(Vector3.Zero, (m, b) => m + b.Velocity * b.Mass);
        Assert.True(momentum.X > 0.5f * pushed && MathF.Abs(momentum.Length() - pushed) < 0.1f * pushed, $"momentum {momentum}, pushed {pushed}");
    }

    [Fact]
    public void The_player_replaces_once_per_enabling_and_the_ragdoll_is_tossed_up_and_away_from_the_jaws()
    {
        using var w = new WorldFixture();
        var character = Character(w, new Vector3(0, 1, 0));
        var player = w.Player(new Vector3(-4f, 0.5f, 0f));
        var body = player.GetComponent<Rigidbody>()!;
        // The condition also does the driving: each time it is asked it moves the player 0.1 m
        // towards +X. 100 frames would cover 10 m, well over the 4 m between them, so running out
        // means that the contact was missed.
        Assert.True(w.StepUntil(() =>
        {
            body.MovePosition(player.Transform.Position + new Vector3(0.1f, 0f, 0f));
            return character.alreadyReplaced;
        }, 100));
        var ragdoll = character.lastRagdoll!;
        var parts = ragdoll.GetComponent<Ragdoll>()!;
        Assert.Equal(6, parts.Bodies.Count); // hips with the torso, head, two arms, two legs
        // the whole copy goes up and away from the player, as one: every limb at the toss's speed
        var toss = new Vector3(ReplaceByRagdoll.TossOut, ReplaceByRagdoll.TossUp, 0f);
        // The player comes from -X, so away is +X and nothing is expected along Z. The 1.5 leaves
        // room for limbs that differ a little from the toss as the joints pull on them.
        Assert.All(parts.Bodies, b => Assert.True(Vector3.Distance(b.Velocity, toss) < 1.5f, $"{b.Name} at {b.Velocity}, tossed at {toss}"));
        Assert.False(character.GameObject.ActiveSelf);

        // reused: ready again, a new contact makes one more ragdoll (from the pool when it has one back)
        character.GameObject.SetActive(true);
        Assert.False(character.alreadyReplaced);
        character.ReplaceNow(Vector3.UnitZ);
        // The second call must do nothing, because the character has already been replaced since
        // it was switched on.
        character.ReplaceNow(Vector3.UnitZ);
        // One ragdoll from the player's contact and one from the two calls together make 2.
        Assert.Equal(2, GameObject.FindObjectsOfType<Ragdoll>().Count);
    }

    /// <summary>A bitten person does not vanish: the copy goes up out of the jaws, tumbling, and comes down a few metres off.</summary>
    [Fact]
    public void A_bitten_person_is_tossed_up_out_of_the_jaws_and_lands_a_few_metres_off_in_sight()
    {
        using var w = new WorldFixture();
        Floor(w);
        // The layer rules have to be in force before the ragdoll exists, since they decide what
        // its parts can collide with.
        GameLayers.ApplyCollisionRules();
        var person = w.Spawn("Person", g =>
        {
            // The centre at 0.88 is half the height of 1.76, so the capsule stands with its foot
            // at ground level.
            g.AddComponent<CapsuleCollider>(c => { c.Center = new Vector3(0f, 0.88f, 0f); c.Radius = 0.32f; c.Height = 1.76f; c.IsTrigger = true; });
            g.AddComponent<Rigidbody>(rb => { rb.IsKinematic = true; rb.UseGravity = false; });
            g.AddComponent<ReplaceByRagdoll>(r => { r.ragdoll = PopulationTemplates.Ragdoll(2); r.matchParent = false; r.manualDestroy = true; });
            g.AddComponent<DestroyableObject>(d => d.hp = 1);
        }, Vector3.Zero);
        // An empty object is enough: it serves as the source of the damage, and its place at -X
        // sets the direction of the throw, towards +X.
        var jaws = w.Spawn("Jaws", _ => { }, new Vector3(-1.5f, 0.5f, 0f));
        w.Step(2);
        // One hit point and one damage make this a kill. The swap happens within the call, which
        // is why the ragdoll can be read on the next line without a step.
        person.GetComponent<DestroyableObject>()!.ApplyDamage(1, jaws);
        var ragdoll = person.GetComponent<ReplaceByRagdoll>()!.lastRagdoll!;
        var parts = ragdoll.GetComponent<Ragdoll>()!;
        Assert.False(person.ActiveSelf);
        w.Step(1);
        var core = parts.Core!;
        // The throw must go mainly up and clearly away from the jaws, but below 8 across, so that
        // the body comes down nearby.
        Assert.True(core.Velocity.Y > 4f && core.Velocity.X > 1f && core.Velocity.X < 8f, $"thrown at {core.Velocity}");
        Assert.True(core.AngularVelocity.Length() > 3f, "it does not tumble");
        float highest = 0f;
        // 180 frames are 3.6 s, time enough to rise and land. The peak has to be gathered on the
        // way, because the final position no longer shows it.
        for (int i = 0; i < 180; i++) { w.Step(); highest = MathF.Max(highest, core.Transform.Position.Y); }
        var landed = core.Transform.Position;
        Assert.True(highest > 1.8f, $"it rose only to {highest}");
        // The person stood at X 0, so this is the distance thrown: at least 2 m clear of the jaws'
        // side, at most 12.
        Assert.InRange(landed.X, 2f, 12f);
        // Hips under 0.9 mean that the body lies on or near the floor, and not below it.
        Assert.InRange(landed.Y, 0f, 0.9f);
    }

    [Fact]
    public void A_ragdolls_limbs_stay_joined_while_it_tumbles_and_lands()
    {
        using var w = new WorldFixture();
        Floor(w);
        GameLayers.ApplyCollisionRules();
        var ragdoll = GameObject.Instantiate(PopulationTemplates.Ragdoll(0), new Vector3(0, 3, 0), Quaternion.Identity);
        var parts = ragdoll.GetComponent<Ragdoll>()!;
        // A start 3 m up with a push both sideways and upwards gives the joints a fall, a tumble
        // and an impact to survive.
        parts.Push(new Vector3(4f, 6f, 0f));
        // 250 frames are 5 s, by which time the fall is over.
        w.Step(250);
        var hips = parts.Core!.Transform.Position;
        Assert.InRange(hips.Y, 0f, 0.8f); // down on the ground
        // Limbs are measured from the hips, not from the start, since the whole ragdoll has
        // travelled. A part more than 1.2 m away could no longer be attached.
        foreach (var rb in parts.Bodies)
            Assert.True(Vector3.Distance(rb.Transform.Position, hips) < 1.2f, $"{rb.Name} came off: {rb.Transform.Position} vs hips {hips}");
        // A joint can drift within the distance above and still be broken, so its own state is
        // checked too.
        Assert.All(ragdoll.GetComponentsInChildren<CharacterJoint>(), j => Assert.True(j.IsConnected));
    }

    [Fact]
    public void A_ragdoll_at_rest_in_view_stays_past_its_time_out_and_goes_once_the_camera_looks_away()
    {
        using var w = new WorldFixture();
        Floor(w);
        var camera = MainCamera(w, new Vector3(0, 2, -10), Vector3.Zero);
        var ragdoll = GameObject.Instantiate(PopulationTemplates.Ragdoll(0), new Vector3(0, 1.5f, 0), Quaternion.Identity);
        var rest = ragdoll.GetComponentInChildren<RagdollInteraction>()!;
        // Shortened on this copy so that the wait below, 150 frames or 3 s, is three times the
        // time-out.
        rest.despawnTimeout = 1f;
        // The time-out counts from rest, so the ragdoll must first settle; it gets up to 12 s for
        // that.
        Assert.True(w.StepUntil(() => rest.allowInteraction, 600));
        w.Step(150); // well past the time-out, but in full view
        Assert.False(ragdoll.IsDestroyed);
        Assert.True(ragdoll.ActiveSelf);

        // The camera stands at Z -10 and the ragdoll near Z 0, so facing -Z puts the ragdoll
        // behind it.
        camera.Transform.Rotation = MathUtil.LookRotation(new Vector3(0, 0, -1));
        w.Step(2);
        // Either ending is accepted: the test cares that the ragdoll is gone from play, not
        // whether it was destroyed or switched off.
        Assert.True(ragdoll.IsDestroyed || !ragdoll.ActiveSelf);
    }

    [Fact]
    public void A_rested_ragdoll_is_kicked_up_and_away_by_the_player_and_with_no_time_out_it_stays()
    {
        using var w = new WorldFixture();
        Floor(w);
        MainCamera(w, new Vector3(0, 2, -10), new Vector3(0, 0, 20)); // looking past it: out of view
        var ragdoll = GameObject.Instantiate(PopulationTemplates.Ragdoll(0), new Vector3(0, 1.5f, 20), Quaternion.Identity);
        var rest = ragdoll.GetComponentInChildren<RagdollInteraction>()!;
        // A time-out of 0 means no removal at all, not removal at once; the 400 frames below, 8 s,
        // check that.
        rest.despawnTimeout = 0f;
        Assert.True(w.StepUntil(() => rest.allowInteraction, 600));
        w.Step(400);
        Assert.True(ragdoll.ActiveSelf && !ragdoll.IsDestroyed);

        var hips = rest.GetComponent<Rigidbody>()!;
        var player = w.Player(hips.Transform.Position + new Vector3(-3f, 0f, 0f));
        var body = player.GetComponent<Rigidbody>()!;
        // Losing allowInteraction is the sign that the kick was given, so stepping stops there and
        // the velocities are read before gravity and drag change them much.
        Assert.True(w.StepUntil(() =>
        {
            body.MovePosition(player.Transform.Position + new Vector3(0.1f, 0f, 0f));
            return !rest.allowInteraction;
        }, 100));
        // the kick on the hips (50 up, 150 away) carried by the whole copy, limbs and all
        var parts = ragdoll.GetComponent<Ragdoll>()!;
        // The kick is a velocity for the hips, but the entire ragdoll carries its momentum, so
        // each part moves at the kick times the hips' share of the mass. With a share of 0.25, for
        // example, the limits are more than 10 up and 35 away.
        float share = hips.Mass / parts.Bodies.Sum(b => b.Mass);
        Assert.All(parts.Bodies, b => Assert.True(b.Velocity.Y > 40f * share && b.Velocity.X > 140f * share, $"{b.Name} kicked at {b.Velocity}"));
    }

    [Fact]
    public void A_pooled_ragdoll_goes_back_whole_after_its_time_out_and_comes_out_again_in_its_rest_pose()
    {
        using var w = new WorldFixture();
        Floor(w);
        MainCamera(w, new Vector3(0, 2, -10), new Vector3(0, 0, 10));
        var template = PopulationTemplates.Ragdoll(0);
        var first = w.Pool.Spawn(template, new Vector3(0, 1.5f, 0), Quaternion.Identity)!;
        first.GetComponentInChildren<RagdollInteraction>()!.despawnTimeout = 0f; // kept in view: only the time-out removes it
        // The push bends the limbs out of their rest pose; without it the pose check after
        // respawning would prove little.
        first.GetComponent<Ragdoll>()!.Push(new Vector3(0f, 3f, 2f));
        // 1505 frames are 30.1 s, just past the 30 second limit.
        w.Step(30 * 50 + 5);
        Assert.False(w.Pool.IsSpawned(first));
        // Back in the pool but still alive: a destroyed copy could not be handed out again.
        Assert.False(first.IsDestroyed);

        var again = w.Pool.Spawn(template, new Vector3(5, 1.5f, 0), Quaternion.Identity)!;
        // The rest of the test means something only if this is the used ragdoll and not a fresh
        // one.
        Assert.Same(first, again);
        var parts = again.GetComponent<Ragdoll>()!;
        Assert.Equal(6, parts.Bodies.Count);
        Assert.All(parts.Bodies, b => Assert.False(b.IsDestroyed));
        // Read before any step, so gravity has not yet acted and the match can be exact: the hips
        // stand at the new spawn point plus their offset in the person model.
        Assert.Equal(new Vector3(5, 1.5f, 0) + PersonModel.Create(0).Parts[0].LocalPosition, parts.Core!.Transform.Position);
        // Two steps let physics act on the restored pose; joints left with stale anchors or
        // partners would show here.
        w.Step(2);
        Assert.All(again.GetComponentsInChildren<CharacterJoint>(), j => Assert.True(j.IsConnected));
    }

    [Fact]
    public void A_creeping_ragdoll_never_comes_to_rest()
    {
        using var w = new WorldFixture();
        var go = w.Spawn("Creeper", g => g.AddComponent<RagdollInteraction>(r => r.despawnTimeout = 0.1f));
        var rest = go.GetComponent<RagdollInteraction>()!;
        // 200 frames are 4 s, forty times the time-out of 0.1 s. A ragdoll that came to rest
        // between the small moves would be gone long before the end.
        for (int i = 0; i < 200; i++)
        {
            go.Transform.Position += new Vector3(0.11f, 0f, 0f);
            w.Step();
        }
        Assert.False(rest.allowInteraction);
        Assert.False(go.IsDestroyed);
    }

    [Fact]
    public void A_prop_wakes_under_physics_when_the_player_or_a_fast_body_runs_into_it_but_not_a_slow_one()
    {
        using var w = new WorldFixture();
        Floor(w);
        // The prop stands on the floor, 4 m tall and kinematic, so it cannot move until it is
        // woken. A body flying at height 1 is sure to hit it.
        WakeOnTouch Prop(Vector3 at) => w.Spawn("Lamp", g =>
        {
            g.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.4f, 4f, 0.4f); c.Center = new Vector3(0, 2, 0); });
            g.AddComponent<Rigidbody>(rb => { rb.IsKinematic = true; rb.UseGravity = false; });
            g.AddComponent<WakeOnTouch>();
        }, at).GetComponent<WakeOnTouch>()!;
        // The props are 10 m apart so that each meets its own body and no other.
        var slow = Prop(new Vector3(0, 0, 0));
        var fast = Prop(new Vector3(10, 0, 0));
        var touched = Prop(new Vector3(20, 0, 0));
        // At 4 the ball is under the speed that wakes a prop; the next one, at 9, is over it.
        Thrown(w, new Vector3(-3f, 1f, 0f), new Vector3(4f, 0f, 0f));
        Thrown(w, new Vector3(7f, 1f, 0f), new Vector3(9f, 0f, 0f));
        // the crocodile is a body under physics: slow, but it is the player
        Thrown(w, new Vector3(17f, 1f, 0f), new Vector3(2f, 0f, 0f)).Tag = Config.PlayerTag;
        // 90 frames are 1.8 s. Even the slowest body, at 2 a second, covers 3.6 m by then, more
        // than the 2.5 m between the surfaces, so an unwoken prop was touched and did not react.
        w.Step(90);
        Assert.False(slow.activated);
        Assert.True(fast.activated);
        Assert.True(touched.activated);
        // Waking hands the prop over to physics: it is no longer kinematic and gravity pulls on
        // it.
        Assert.False(touched.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(touched.GetComponent<Rigidbody>()!.UseGravity);
    }

    [Fact]
    public void An_animated_prop_stops_its_animator_and_takes_the_burst_from_the_touch_and_a_plain_one_only_falls()
    {
        using var w = new WorldFixture();
        Floor(w);
        // A looping state keeps the animator busy for the entire test, so finding it disabled
        // later is the work of the touch and not of a clip that ended.
        var controller = new AnimatorController("Sway");
        controller.DefaultState = controller.AddState("Sway", new AnimationClip("Sway", 1f, WrapMode.Loop));
        (WakeOnTouch wake, Rigidbody body) Prop(Vector3 at, bool animated)
        {
            var go = w.Spawn("Sign", g =>
            {
                g.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.4f, 2f, 0.4f); c.Center = new Vector3(0, 1, 0); });
                g.AddComponent<Rigidbody>(rb => { rb.IsKinematic = true; rb.UseGravity = false; rb.Mass = 1f; });
                if (animated) g.AddComponent<Animator>(a => a.Controller = controller);
                g.AddComponent<WakeOnTouch>();
            }, at);
            return (go.GetComponent<WakeOnTouch>()!, go.GetComponent<Rigidbody>()!);
        }
        // The two props are alike but for the animator, and are hit in the same way, so a
        // difference in their motion comes from it.
        var plain = Prop(new Vector3(0, 0, 0), animated: false);
        var animated = Prop(new Vector3(10, 0, 0), animated: true);
        Thrown(w, new Vector3(-1f, 1f, 0f), new Vector3(2f, 0f, 0f)).Tag = Config.PlayerTag;
        Thrown(w, new Vector3(9f, 1f, 0f), new Vector3(2f, 0f, 0f)).Tag = Config.PlayerTag;
        Assert.True(w.StepUntil(() => plain.wake.activated && animated.wake.activated, 60));
        // Measured soon after waking, while the plain prop has barely begun to tip and its
        // sideways speed is still close to zero.
        w.Step();
        Assert.False(animated.body.GetComponent<Animator>()!.Enabled);
        // the same touch: the plain prop only starts to fall, the animated one is also thrown off its feet
        static float Across(Rigidbody b) => new Vector2(b.Velocity.X, b.Velocity.Z).Length();
        // Height is left out of the measure, because both props fall and downward speed would hide
        // the difference.
        Assert.True(Across(animated.body) > 0.1f && Across(plain.body) < 0.02f, $"animated {animated.body.Velocity}, plain {plain.body.Velocity}");
    }

    [Fact]
    public void Drop_to_collider_snaps_onto_what_lies_below_and_stays_put_over_nothing()
    {
        using var w = new WorldFixture();
        Floor(w);
        var over = w.Spawn("Over", g => g.AddComponent<DropToCollider>(), new Vector3(0, 7, 0));
        // At X 500 there is no floor below, so the search finds nothing and the object must keep
        // its height.
        var off = w.Spawn("Off", g => g.AddComponent<DropToCollider>(), new Vector3(500, 7, 0));
        // The drop happens within Spawn, with no step needed. The object ends 0.01 above the floor
        // at 0, so it does not sink into it.
        Assert.Equal(new Vector3(0, 0.01f, 0), over.Transform.Position);
        Assert.Equal(new Vector3(500, 7, 0), off.Transform.Position);
    }

    [Fact]
    public void A_kick_goes_the_way_the_kicker_faces()
    {
        using var w = new WorldFixture();
        var ball = w.Spawn("Ball", g =>
        {
            g.AddComponent<SphereCollider>(c => c.Radius = 0.3f);
            g.AddComponent<Rigidbody>(rb => { rb.UseGravity = false; rb.Mass = 0.4f; });
            // The force is written in the kicker's own directions: 6 along its forward, nothing
            // sideways or up.
            g.AddComponent<KickOnTouch>(k => k.force = new Vector3(0f, 0f, 6f));
        }, new Vector3(3f, 0.5f, 0f));
        var player = w.Player(new Vector3(0f, 0f, 0f));
        player.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f); // facing +X
        var body = player.GetComponent<Rigidbody>()!;
        var rb = ball.GetComponent<Rigidbody>()!;
        // The ball's own forward is still +Z, so speed along +X shows that the player's facing was
        // used. 60 frames carry the player up to 6 m, twice the distance to the ball.
        Assert.True(w.StepUntil(() =>
        {
            body.MovePosition(player.Transform.Position + new Vector3(0.1f, 0f, 0f));
            return rb.Velocity.X > 5f;
        }, 60));
    }

    [Fact]
    public void Walkers_never_meet_the_ground_but_still_meet_everything_else()
    {
        using var w = new WorldFixture();
        GameLayers.ApplyCollisionRules();
        Floor(w);
        w.Spawn("Bench", g => g.AddComponent<BoxCollider>(c => c.Size = Vector3.One), new Vector3(0, 0.5f, 0));
        var walker = w.Spawn("Walker", g =>
        {
            g.Layer = GameLayers.Walkers;
            // The capsule's lower end is exactly at ground height, so without the layer rule the
            // floor would be logged as a contact as well.
            g.AddComponent<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); c.IsTrigger = true; });
            g.AddComponent<Rigidbody>(rb => { rb.IsKinematic = true; rb.UseGravity = false; });
            g.AddComponent<TriggerLog>();
        }, new Vector3(-3f, 0f, 0f));
        var body = walker.GetComponent<Rigidbody>()!;
        // 100 moves of 0.06 m take the walker from X -3 to 3, right through the bench at 0.
        for (int i = 0; i < 100; i++)
        {
            body.MovePosition(walker.Transform.Position + new Vector3(0.06f, 0f, 0f));
            w.Step();
        }
        Assert.Equal(["Bench"], walker.GetComponent<TriggerLog>()!.Entered);
    }

    /// <summary>
    /// Notes the name of whatever enters the trigger, in order and with repeats, so the test sees
    /// unwanted contacts as well as the wanted one.
    /// </summary>
    sealed class TriggerLog : Behaviour
    {
        public readonly List<string> Entered = new();
        protected override void OnTriggerEnter(Collider other) => Entered.Add(other.Name);
    }
}

/// <summary>
/// Follows a person through both ways of being knocked down. A contact swaps in the ragdoll in
/// either case, but a kill, with its score and experience, needs the player.
/// </summary>
public class KnockedDownTests
{
    /// <summary>A person as the map's population has one: hit points, a scoring human, a ragdoll swap.</summary>
    static ReplaceByRagdoll Person(WorldFixture w, Vector3 at) =>
        w.Spawn("Person", g =>
        {
            g.AddComponent<SphereCollider>(c => { c.Radius = 0.5f; c.IsTrigger = true; });
            g.AddComponent<Rigidbody>(rb => { rb.IsKinematic = true; rb.UseGravity = false; });
            g.AddComponent<DestroyableObject>(d => d.hp = 1);
            // The tag filter is what separates the two cases: the car below has no player tag, so
            // its contact is not a hit.
            g.AddComponent<ScoringObject>(s => { s.objectType = ScoringObjectType.Human; s.useTagFilter = true; s.tagFilter = [Config.PlayerTag]; });
            g.AddComponent<ReplaceByRagdoll>(r => { r.ragdoll = PopulationTemplates.Ragdoll(1); r.matchParent = false; r.manualDestroy = true; });
        }, at).GetComponent<ReplaceByRagdoll>()!;

    [Fact]
    public void A_person_a_car_runs_into_falls_as_a_ragdoll_unscored_and_drops_no_experience_but_the_players_touch_kills_and_drops_it()
    {
        using var w = new WorldFixture();
        int hits = 0;
        w.Game.onHitScoringObject += (_, _) => hits++;
        var byCar = Person(w, new Vector3(0, 1, 0));
        w.Spawn("Car", g =>
        {
            g.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.6f, 1f, 1f));
            // 8 is above the speed of 5 that a body needs to replace a character.
            g.AddComponent<Rigidbody>(rb => { rb.UseGravity = false; rb.Drag = 0f; rb.Velocity = new Vector3(8f, 0f, 0f); });
        }, new Vector3(-3f, 1f, 0f));
        Assert.True(w.StepUntil(() => byCar.alreadyReplaced, 120));
        // A few more frames, so that a hit or a drop arriving late would still be caught by the
        // checks that follow.
        w.Step(5);
        Assert.Equal(0, hits);
        // The person was replaced without dying, so the hit point is not spent and no experience
        // is due.
        Assert.False(byCar.GetComponent<DestroyableObject>()!.destroyed);
        Assert.Empty(GameObject.FindObjectsOfType<XPBall>());

        // 10 m away along Z, out of reach of the car and the first ragdoll.
        var byPlayer = Person(w, new Vector3(0, 1, 10));
        var player = w.Player(new Vector3(-4f, 0.5f, 10f));
        var body = player.GetComponent<Rigidbody>()!;
        Assert.True(w.StepUntil(() =>
        {
            body.MovePosition(player.Transform.Position + new Vector3(0.1f, 0f, 0f));
            return byPlayer.alreadyReplaced;
        }, 100));
        w.Step(2);
        // The counter has run since the start, so 1 means the player's hit and still nothing from
        // the car.
        Assert.Equal(1, hits);
        Assert.NotEmpty(GameObject.FindObjectsOfType<XPBall>());
    }
}
