/*
 * Steps an Animator through a test host and checks which state it is in, how the rig is posed and
 * which clip events reach the rig's probe. Tests usually build a controller and pass it to Spawn,
 * which puts it on a rig and runs one frame; they then set parameters and step on, because a
 * changed parameter shows in the state after the next Step. Frame counts are worked out from clip
 * lengths, fades and event times, so a change to Dt or to a length in Crocodile moves the moments
 * being checked.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Animation;

public class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no rig, parameter or log
    /// count carries over from one case to the next.
    /// </summary>
    readonly TestHost t = new();
    /// <summary>
    /// Without this system in the host, Step would pass time but no animator would move.
    /// </summary>
    public AnimatorTests() => t.Host.AddSystem(new AnimationSystem());
    public void Dispose() => t.Dispose();

    /// <summary>
    /// Step counts below are in these frames: 30 of them are 0.5 s.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>Locomotion plus two bites from any state, each calling back at the moment the jaws close.</summary>
    static AnimatorController Crocodile()
    {
        // Transitions may name only what is declared here, with a matching type; BadBuilds below
        // shows that anything else throws.
        var c = new AnimatorController("croc")
            .AddFloat("movement").AddBool("moving").AddInt("RandomValue").AddTrigger("attack").AddTrigger("attack2");
        c.AddState("Idle", Rig.Sway("idle", 2f));
        c.AddState("Walk", Rig.Sway("walk", 1f)).SpeedFrom("movement");
        c.AddState("Run", Rig.Sway("run", 0.5f));
        c.AddState("Wave", Rig.Sway("wave", 1f, WrapMode.Once));
        // The event point is a fraction of the clip, not seconds: 0.4 of 0.5 s puts the callback
        // 0.2 s into the bite.
        c.AddState("Bite", Rig.Open("bite", 0.5f, WrapMode.Once).Event(0.4f, "OnBiteHigh"));
        c.AddState("Bite2", Rig.Open("bite2", 0.5f, WrapMode.Once).Event(0.4f, "OnBiteLow"));
        // A fade of 0 switches state within the frame that meets the condition, so tests can read
        // the target's name after a single step.
        c.AddTransition("Idle", "Walk").When("moving").Fade(0);
        c.AddTransition("Walk", "Idle").WhenNot("moving").Fade(0);
        c.AddTransition("Idle", "Run").WhenGreater("movement", 0.5f).Fade(0);
        c.AddTransition("Idle", "Wave").WhenEquals("RandomValue", 3).Fade(0);
        c.AddTransition("Wave", "Idle").AfterExitTime(1f).Fade(0);
        // Starting from any state lets a bite interrupt Walk as well as Idle, which the time scale
        // test relies on.
        c.AddAnyStateTransition("Bite").When("attack").Fade(0);
        c.AddAnyStateTransition("Bite2").When("attack2").Fade(0);
        c.AddTransition("Bite", "Idle").AfterExitTime(1f).Fade(0);
        c.AddTransition("Bite2", "Idle").AfterExitTime(1f).Fade(0);
        return c;
    }

    (Rig rig, Animator a) Spawn(AnimatorController c)
    {
        Animator a = null!;
        // The animator gets its controller while the object is being set up, before its first
        // frame; the callback also fills the local that is returned.
        var rig = Rig.Spawn(t, go => a = go.AddComponent<Animator>(x => x.Controller = c));
        // This frame brings the machine into its entry state, so every caller starts 1/60 s into
        // the first clip and has to count that frame.
        t.Step(1, Dt);
        return (rig, a);
    }

    /// <summary>
    /// Each row starts from Idle, makes one change and names the state one frame later; rows that
    /// expect Idle show that a near miss, such as 2 where 3 is asked for, moves nothing.
    /// </summary>
    public static TheoryData<Action<Animator>, string> Conditions => new()
    {
        { a => a.SetBool("moving", true), "Walk" },
        { a => a.SetFloat("movement", 0.6f), "Run" },
        { a => a.SetFloat("movement", 0.5f), "Idle" },   // greater is strict
        { a => a.SetInteger("RandomValue", 3), "Wave" },
        { a => a.SetInteger("RandomValue", 2), "Idle" },
        { a => a.SetBool("moving", false), "Idle" },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Transitions_follow_bool_float_and_int_conditions(Action<Animator> set, string expected)
    {
        var (_, a) = Spawn(Crocodile());
        // Checked before the change, so that rows expecting Idle really stayed there rather than
        // came back.
        Assert.Equal("Idle", a.CurrentStateName);
        set(a);
        t.Step(1, Dt);
        Assert.Equal(expected, a.CurrentStateName);
    }

    [Fact]
    public void A_trigger_fires_one_transition_is_consumed_by_it_and_the_bite_calls_back_once()
    {
        var (rig, a) = Spawn(Crocodile());
        a.SetTrigger("attack");
        t.Step(1, Dt);
        Assert.Equal("Bite", a.CurrentStateName);
        // The trigger has to be spent by the transition it caused; left set, it would start the
        // bite again from any state.
        Assert.False(a.GetTrigger("attack"));

        // 60 frames are 1 s, twice the length of the bite, so a second bite would have had time to
        // reach its event at 0.2 s.
        t.Step(60, Dt); // the bite plays out and the machine goes back to idle without biting again
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Equal(["OnBiteHigh"], rig.Probe.Calls);

        a.SetTrigger("attack2");
        // 40 frames are about 0.67 s, enough for all of the 0.5 s second bite; the first callback
        // must not appear again.
        t.Step(40, Dt);
        Assert.Equal(["OnBiteHigh", "OnBiteLow"], rig.Probe.Calls);
    }

    [Fact]
    public void A_trigger_no_transition_uses_waits_until_one_can_and_reset_clears_it()
    {
        // Starting "floating" as true keeps the machine in Swim, where no transition looks at
        // "attack".
        var c = new AnimatorController("c").AddBool("floating", true).AddTrigger("attack");
        c.AddState("Swim", null);
        c.AddState("Land", null);
        c.AddState("Bite", null);
        c.AddTransition("Swim", "Land").WhenNot("floating").Fade(0);
        c.AddTransition("Land", "Bite").When("attack").Fade(0);
        var (_, a) = Spawn(c);
        a.SetTrigger("attack"); // still swimming: nothing consumes it yet
        t.Step(5, Dt);
        Assert.Equal("Swim", a.CurrentStateName);
        Assert.True(a.GetTrigger("attack"));
        // The reset must come before landing: with the trigger still set, Land would go straight
        // on to Bite and the last assertion would fail.
        a.ResetTrigger("attack");
        a.SetBool("floating", false);
        t.Step(3, Dt);
        Assert.Equal("Land", a.CurrentStateName);
    }

    [Fact]
    public void Exit_time_waits_for_the_clip_and_below_one_on_a_loop_it_waits_for_the_next_pass()
    {
        var c = new AnimatorController("c").AddBool("go");
        c.AddState("Bite", Rig.Open("bite", 0.5f, WrapMode.Once));
        c.AddState("Loop", Rig.Sway("loop", 1f));
        c.AddState("End", null);
        // An exit time of 1 means the end of the clip, here 0.5 s or 30 frames; the first check is
        // at frame 27 and the second at frame 31.
        c.AddTransition("Bite", "Loop").AfterExitTime(1f).Fade(0);
        // Both parts must hold together: the clip passes its half-way point while "go" is true.
        c.AddTransition("Loop", "End").AfterExitTime(0.5f).When("go").Fade(0);
        var (_, a) = Spawn(c);      // one frame in
        t.Step(26, Dt);             // 0.45 s
        Assert.Equal("Bite", a.CurrentStateName);
        t.Step(4, Dt);
        Assert.Equal("Loop", a.CurrentStateName);

        t.Step(36, Dt);             // 0.6 of the first pass: the exit point went by with "go" false
        // Set after the exit point of this pass has gone by; a machine that only compared the time
        // with 0.5 would leave at once.
        a.SetBool("go", true);
        t.Step(30, Dt);             // 0.1 of the second pass
        Assert.Equal("Loop", a.CurrentStateName);
        t.Step(30, Dt);             // past 0.5 of the second pass
        Assert.Equal("End", a.CurrentStateName);
    }

    [Fact]
    public void A_transition_cross_fades_and_ends_in_the_target_state_at_full_weight()
    {
        var c = new AnimatorController("c").AddTrigger("bite");
        // The 100 s clip moves very slowly, so the tail stays just off its rest position
        // throughout the fade.
        c.AddState("Sway", Rig.Sway("sway", 100f));
        c.AddState("Bite", Rig.Open("bite", 10f, WrapMode.Clamp));
        c.AddTransition("Sway", "Bite").When("bite").Fade(0.5f);
        var (rig, a) = Spawn(c);
        a.SetTrigger("bite");
        t.Step(1, Dt);
        Assert.True(a.IsInTransition);
        Assert.Equal("Bite", a.NextStateName);

        // With the first frame this makes 16 of the fade's 30 frames. The jaw clip is then 0.27 s
        // into 10 s, about 1.07 degrees, and half weight leaves about 0.53.
        t.Step(15, Dt);            // half-way
        Assert.True(a.IsInTransition);
        Assert.InRange(rig.JawAngle, 0.3f, 0.7f); // 1 degree blended half-way with the rest pose
        float tipMid = rig.Tip.LocalPosition.X;

        t.Step(16, Dt);
        Assert.False(a.IsInTransition);
        Assert.Equal("Bite", a.CurrentStateName);
        // One more frame after the fade, so that the pose being checked comes from Bite alone.
        t.Step(1, Dt);
        Assert.Equal(0f, rig.Tip.LocalPosition.X); // the sway no longer poses the tail: rest
        // Shows that the sway did move the tail during the fade; otherwise the zero above would
        // prove nothing.
        Assert.True(tipMid > 0f);
        // Worked out from the animator's own time, so the check does not depend on the frame in
        // which the fade ended.
        float expectedJaw = 40f * (a.CurrentNormalizedTime);
        Assert.Equal(expectedJaw, rig.JawAngle, 2);
    }

    [Fact]
    public void Looping_state_events_fire_once_per_pass_also_with_long_frames()
    {
        var c = new AnimatorController("c");
        // The event lies at 0.05 s of a 0.1 s loop. The long frame runs from 0.017 to 0.317 s and
        // crosses 0.05, 0.15 and 0.25: three calls.
        c.AddState("Walk", new AnimationClip("walk", 0.1f).Event(0.5f, "Step", "left"));
        var (rig, _) = Spawn(c);  // first frame: 1/60 s, before the event
        Assert.Empty(rig.Probe.Calls);
        t.Step(1, 0.3f);          // three passes in one frame
        Assert.Equal(3, rig.Probe.Calls.Count);
        t.Step(6, 0.1f);          // one pass per frame
        Assert.Equal(9, rig.Probe.Calls.Count);
    }

    [Fact]
    public void A_non_looping_state_fires_its_event_once_even_when_one_frame_jumps_past_its_end()
    {
        var c = new AnimatorController("c");
        c.AddState("Bite", Rig.Open("bite", 0.2f, WrapMode.Once).Event(0.5f, "OnBiteHigh"));
        var (rig, a) = Spawn(c);
        // One frame carries the clip from 0.017 s past both its event at 0.1 s and its end at 0.2
        // s; the event must still be heard.
        t.Step(1, 0.3f);
        // Half a second more, in which an ended clip must neither repeat its event nor let go of
        // the jaw.
        t.Step(30, Dt);
        Assert.Equal(["OnBiteHigh"], rig.Probe.Calls);
        Assert.Equal(40f, rig.JawAngle, 2); // the state holds its last pose
    }

    [Fact]
    public void An_event_receiver_may_set_a_trigger_that_is_acted_on_in_the_same_frame()
    {
        var c = new AnimatorController("c").AddTrigger("next");
        c.AddState("A", new AnimationClip("a", 1f).Event(0f, "OnBiteHigh"));
        c.AddState("B", null);
        c.AddTransition("A", "B").When("next").Fade(0);
        Animator a = null!;
        // Spawn is not used here because it runs a frame: the event at time 0 would go by before
        // the probe had its OnCall.
        var rig = Rig.Spawn(t, go => a = go.AddComponent<Animator>(x => x.Controller = c));
        rig.Probe.OnCall = _ => a.SetTrigger("next");
        // Within this one step the event is raised, the probe sets the trigger and the transition
        // uses it, so events have to come before the choice of transition.
        t.Step(1, Dt);
        Assert.Equal("B", a.CurrentStateName);
    }

    [Fact]
    public void An_event_without_a_receiver_warns_once()
    {
    // The warning is declared first because a test fails on any warning it did not expect.
    TestLog.Expect(LogLevel.Warning, "no receiver for event 'NobodyHasThis'");
        var c = new AnimatorController("c");
        c.AddState("Loop", new AnimationClip("loop", 0.1f).Event(0.5f, "NobodyHasThis"));
        Spawn(c);
        // Ten frames of a whole pass each: the event comes due ten times, but the log may hold one
        // line.
        t.Step(10, 0.1f);
        Assert.Equal(1, t.Log.Count("no receiver for event 'NobodyHasThis'"));
    }

    [Fact]
    public void Time_scale_zero_freezes_the_machine()
    {
        var (rig, a) = Spawn(Crocodile());
        a.SetBool("moving", true);
        t.Step(10, Dt);
        float time = a.CurrentNormalizedTime;
        var tip = rig.Tip.LocalPosition;
        Time.TimeScale = 0f;
        // Set while time stands still: the trigger must be neither used nor lost, and the first
        // frame after time returns starts the bite.
        a.SetTrigger("attack");
        t.Step(30, Dt);
        Assert.Equal("Walk", a.CurrentStateName);
        // Compared exactly, without a tolerance, because a frozen machine must not advance at all.
        Assert.Equal(time, a.CurrentNormalizedTime);
        Assert.Equal(tip, rig.Tip.LocalPosition);
        Time.TimeScale = 1f;
        t.Step(1, Dt);
        Assert.Equal("Bite", a.CurrentStateName);
    }

    [Fact]
    public void A_speed_parameter_scales_the_state_and_stop_returns_the_rig_to_rest()
    {
        var (rig, a) = Spawn(Crocodile());
        a.SetBool("moving", true);
        // 0.5 halves the speed of Walk and is not above the limit for Run, so Walk is the state
        // entered.
        a.SetFloat("movement", 0.5f);
        t.Step(1, Dt);               // into Walk (1 s clip)
        t.Step(1, 0.4f);             // clamped to 1/3 s by the host
        // 1/3 s at half speed in a 1 s clip is 0.167; the frame that entered Walk adds nothing to
        // it.
        Assert.Equal(0.5f / 3f, a.CurrentNormalizedTime, 3);
        Assert.True(rig.Tip.LocalPosition.X > 0f);

        a.Stop();
        Assert.False(a.Enabled);
        Assert.Equal(Vector3.Zero, rig.Tip.LocalPosition);
        // Enabling starts the machine afresh but keeps its parameters, so a single frame goes
        // through Idle and on to Walk.
        a.Enabled = true;
        t.Step(1, Dt);
        Assert.Equal("Walk", a.CurrentStateName); // the entry state, then straight on since "moving" is kept
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_warn_once_and_change_nothing()
    {
    TestLog.Expect(LogLevel.Warning, "parameter 'speed' does not exist");
    TestLog.Expect(LogLevel.Warning, "parameter 'movement' is a Float, not a Bool");
    TestLog.Expect(LogLevel.Warning, "has no state named 'Nowhere'");
        var (_, a) = Spawn(Crocodile());
        a.SetFloat("speed", 1f);
        // The same mistake a second time must not add a second line to the log.
        a.SetFloat("speed", 2f);
        a.SetBool("movement", true);
        // The refused SetBool must not have written a converted value into the float.
        Assert.Equal(0f, a.GetFloat("movement"));
        Assert.Equal(1, t.Log.Count("parameter 'speed' does not exist"));
        Assert.Equal(1, t.Log.Count("parameter 'movement' is a Float"));
        a.Play("Nowhere");
        Assert.Equal("Idle", a.CurrentStateName);
    }

    /// <summary>
    /// The rows are run against the small controller built in the test below, not against
    /// Crocodile; the last two fail because that name is already taken there.
    /// </summary>
    public static TheoryData<Action<AnimatorController>> BadBuilds => new()
    {
        c => c.AddTransition("Idle", "Nowhere"),
        c => c.AddTransition("Idle", "Idle").When("undeclared"),
        c => c.AddTransition("Idle", "Idle").When("movement"),        // a float is not a bool
        c => c.AddTransition("Idle", "Idle").WhenGreater("moving", 1), // a bool cannot be compared
        c => c.AddTransition("Idle", "Idle").WhenEquals("movement", 1),
        c => c.AddBool("moving"),
        c => c.AddState("Idle", null),
    };

    [Theory]
    [MemberData(nameof(BadBuilds))]
    public void Building_a_controller_wrongly_is_a_clear_error(Action<AnimatorController> build)
    {
        // These names and types give the rows their meaning: "movement" has to be a float and
        // "moving" a bool for the mismatches to be mismatches.
        var c = new AnimatorController("c").AddFloat("movement").AddBool("moving");
        c.AddState("Idle", null);
        Assert.ThrowsAny<ArgumentException>(() => build(c));
    }

    [Fact]
    public void A_controller_in_use_cannot_change()
    {
        var c = Crocodile();
        // After the controller is on an animator and has run a frame it is closed to changes, so
        // animators that share it cannot have their states altered underneath them.
        Spawn(c);
        Assert.Throws<InvalidOperationException>(() => c.AddState("Late", null));
    }
}
