/*
 * Checks the Animation component, which plays clips by name without a state machine: poses, fades,
 * wrap modes, speed, events and warnings. Spawn builds a rig holding the given clips but plays
 * nothing and runs no frame, so each test chooses the clip and its time starts at 0 with Play or
 * CrossFade. Step then moves time, and the results are read from the rig's bones, from the clip's
 * state through the indexer and from the calls its probe recorded. The test jaw opens from 0 to 40
 * degrees over its clip, which gives most of the expected angles.
 */
using System.Numerics;
using Bitewater.Engine;
using Anim = Bitewater.Engine.Animation;

namespace Bitewater.Engine.Tests.Animation;

public class ClipAnimationTests : IDisposable
{
    readonly TestHost t = new();
    public ClipAnimationTests() => t.Host.AddSystem(new AnimationSystem());
    public void Dispose() => t.Dispose();

    (Rig rig, Anim anim) Spawn(params AnimationClip[] clips)
    {
        Anim anim = null!;
        var rig = Rig.Spawn(t, go =>
        {
            anim = go.AddComponent<Anim>();
            // Turned off so that a clip starts at the test's own Play call; an automatic start
            // would pose the rig and raise events uninvited.
            anim.PlayAutomatically = false;
            foreach (var c in clips) anim.AddClip(c);
        });
        return (rig, anim);
    }

    [Theory]
    [InlineData(Interpolation.Linear, 0.25f, 10f)]
    [InlineData(Interpolation.Smooth, 0.25f, 6.25f)]   // 40 × smoothstep(0.25)
    [InlineData(Interpolation.Step, 0.75f, 0f)]
    [InlineData(Interpolation.Linear, 0.5f, 20f)]
    public void A_keyframed_curve_poses_the_child_at_the_normalised_time(Interpolation interpolation, float time, float degrees)
    {
        var (rig, anim) = Spawn(Rig.Open(length: 2f, i: interpolation));
        anim.Play("open");
        t.Step(4, time * 2f / 4f); // frames longer than a third of a second are cut by the host
        Assert.Equal(degrees, rig.JawAngle, 2);
    }

    [Fact]
    public void Far_and_unseen_rigs_pose_less_often_but_keep_time_and_events_and_land_on_the_same_pose()
    {
        t.Spawn("Eye", go => go.AddComponent<Camera>()); // at the origin, looking along +Z
        // One clip serves all three rigs, so each component must keep its own time and its own
        // place among the events.
        var clip = Rig.Open(length: 1f).Event(0.5f, "OnBiteHigh");
        Rig Place(Vector3 at)
        {
            var (rig, anim) = Spawn(clip);
            // Moved before the first frame, so that distance and view are already right when the
            // system first decides how often to pose it.
            rig.Root.Transform.Position = at;
            anim.Play("open");
            return rig;
        }
        var near = Place(new Vector3(0, 0, 5));
        var far = Place(new Vector3(0, 0, 80));     // in view, beyond the near distance
        var behind = Place(new Vector3(0, 0, -40)); // out of view
        var system = t.Host.GetSystem<AnimationSystem>()!;

        // A frame counts as a move when the jaw angle differs from the frame before; a running
        // clip adds 0.8 degrees per 0.02 s, so a posed frame always shows.
        int nearMoves = 0, farMoves = 0, behindMoves = 0;
        float n0 = near.JawAngle, f0 = far.JawAngle, b0 = behind.JawAngle;
        for (int i = 0; i < 30; i++)
        {
            t.Step(1, 0.02f);
            if (near.JawAngle != n0) nearMoves++;
            if (far.JawAngle != f0) farMoves++;
            if (behind.JawAngle != b0) behindMoves++;
            (n0, f0, b0) = (near.JawAngle, far.JawAngle, behind.JawAngle);
        }
        Assert.Equal(30, nearMoves);
        // About every second frame for the far rig, and about every fourth for the one behind the
        // camera; the ranges leave room for where in the cycle a rig begins.
        Assert.InRange(farMoves, 14, 16);
        Assert.InRange(behindMoves, 6, 9);
        // every rig went through its event at half time, posed or not
        Assert.All(new[] { near, far, behind }, r => Assert.Equal(["OnBiteHigh"], r.Probe.Calls));

        // off, all pose every frame; a skipped frame's pose was only late, not different
        system.ReducedRateOutOfSight = false;
        // All three clips are now 0.62 s in, so each jaw must stand at about 24.8 degrees.
        t.Step(1, 0.02f);
        Assert.Equal(near.JawAngle, far.JawAngle, 3);
        Assert.Equal(near.JawAngle, behind.JawAngle, 3);
        Assert.Equal(3, system.PosedLastFrame);
    }

    [Fact]
    public void Nested_paths_code_channels_and_pose_functions_all_pose_the_rig()
    {
        // Starts at a value no weight has, so the last assertion also proves that the pose
        // function was called.
        float seenWeight = -1;
        var clip = Rig.Sway(length: 1f)
            .RotationFunction("Tail", u => MathUtil.Euler(0, 90 * u, 0))
            .PoseFunction((root, u, w) => { seenWeight = w; root.Transform.Find("Jaw")!.LocalScale = new Vector3(1 + u, 1, 1); });
        var (rig, anim) = Spawn(clip);
        anim.Play("sway");
        t.Step(1, 0.25f);

        Assert.Equal(0.5f, rig.Tip.LocalPosition.X, 4);
        Assert.Equal(22.5f, MathUtil.Angle(Quaternion.Identity, rig.Tail.LocalRotation), 2);
        Assert.Equal(1.25f, rig.Jaw.LocalScale.X, 4);
        Assert.Equal(1f, seenWeight);
    }

    [Fact]
    public void A_cross_fade_blends_then_ends_in_the_target_at_full_weight_with_the_old_pose_gone()
    {
        var (rig, anim) = Spawn(Rig.Open(length: 10f), Rig.Sway(length: 10f));
        anim.Play("open");
        // Four frames make 1 s of a 10 s clip, a tenth of 40 degrees; a single 1 s frame would be
        // cut short by the host.
        t.Step(4, 0.25f);                    // jaw at 4 degrees
        Assert.Equal(4f, rig.JawAngle, 2);

        anim.CrossFade("sway", 0.5f);
        t.Step(1, 0.25f);                    // half-way through the fade
        // 0.25 s of a 0.5 s fade: one weight has fallen by as much as the other has risen.
        Assert.Equal(0.5f, anim["open"]!.Weight, 3);
        Assert.Equal(0.5f, anim["sway"]!.Weight, 3);
        Assert.InRange(rig.JawAngle, 1.5f, 3f);   // half of 4.25 degrees, blended with the rest pose
        Assert.Equal(0.025f, rig.Tip.LocalPosition.X, 3); // half of 0.05

        // The first of these frames completes the fade and the second runs with sway alone.
        t.Step(2, 0.25f);
        Assert.Equal(1f, anim["sway"]!.Weight);
        // The faded clip must be switched off, not just weigh nothing, or it would go on counting
        // as playing.
        Assert.False(anim["open"]!.Enabled);
        Assert.False(anim.IsPlayingClip("open"));
        Assert.True(anim.IsPlayingClip("sway"));
        Assert.Equal(0f, rig.JawAngle, 3);    // nothing poses the jaw any more: back at rest
        Assert.Equal(0.15f, rig.Tip.LocalPosition.X, 3); // 0.75 s into sway, unblended
    }

    [Theory]
    [InlineData(WrapMode.Once, 0f)]     // the pose leaves with the clip
    [InlineData(WrapMode.Clamp, 40f)]   // the last pose is held
    public void A_non_looping_clip_stops_counting_as_playing_once_it_ends(WrapMode wrap, float jawAfter)
    {
        var (rig, anim) = Spawn(Rig.Open(length: 0.5f, wrap: wrap));
        anim.Play("open");
        // Stops just short of the 0.5 s end; the next five frames bring the total to 0.525 s.
        t.Step(25, 0.0175f); // 0.4375 s
        Assert.True(anim.IsPlaying);
        t.Step(5, 0.0175f);
        Assert.False(anim.IsPlayingClip("open"));
        // Holds for Clamp too: its pose stays on the rig although the clip no longer counts as
        // playing.
        Assert.False(anim.IsPlaying);
        Assert.Equal(jawAfter, rig.JawAngle, 2);

        anim.CrossFade("open", 0.1f); // an ended clip starts again from its beginning
        Assert.True(anim.IsPlayingClip("open"));
        // No frame has run since CrossFade, so the time was reset by the call itself.
        Assert.Equal(0f, anim["open"]!.NormalizedTime);
    }

    [Fact]
    public void Per_clip_speed_scales_playback_and_a_looping_clip_never_ends()
    {
        var (rig, anim) = Spawn(Rig.Open("bite", 1f, WrapMode.Once), Rig.Sway(length: 1f));
        anim.Play("bite");
        // At speed 4 a 0.2 s frame covers 0.8 of the clip, and 40 × 0.8 = 32 degrees; the next 0.1
        // s would reach 1.2 and so ends it.
        anim["bite"]!.Speed = 4f;
        t.Step(1, 0.2f);
        Assert.Equal(32f, rig.JawAngle, 2);
        t.Step(1, 0.1f);
        Assert.False(anim.IsPlaying);

        anim.Play("sway");
        // 3 s of a 1 s loop; the normalised time must wrap round and not climb to 3.
        t.Step(30, 0.1f);
        Assert.True(anim.IsPlayingClip("sway"));
        Assert.InRange(anim["sway"]!.NormalizedTime, 0f, 1f);
    }

    [Fact]
    public void Events_fire_once_per_pass_with_their_arguments_even_across_loops_and_long_frames()
    {
        // Declared out of order on purpose for the check below: calls come in order of time, Bump
        // at 0 before Step at 0.5.
        var clip = new AnimationClip("walk", 0.1f).Event(0.5f, "Step", "left").Event(0f, "Bump", 2.5f).Event(1f, "Wave", 3);
        var (rig, anim) = Spawn(clip);
        anim.Play("walk");

        t.Step(1, 0.05f);  // 0 .. 0.5: the events at 0 and 0.5
        Assert.Equal(["Bump:2.5", "Step:left"], rig.Probe.Calls);

        rig.Probe.Calls.Clear();
        // From 0.05 to 0.35 s. Step falls at 0.15, 0.25 and 0.35 and must not repeat the one
        // already raised at 0.05; Wave and Bump fall at the seams 0.1, 0.2 and 0.3.
        t.Step(1, 0.3f);   // three passes in one frame
        Assert.Equal(3, rig.Probe.Calls.Count(c => c == "Step:left"));
        Assert.Equal(3, rig.Probe.Calls.Count(c => c == "Wave:3"));
        Assert.Equal(3, rig.Probe.Calls.Count(c => c == "Bump:2.5"));
    }

    /// <summary>
    /// Listens beside the rig's probe. Its handlers are private and found by the event's name, so
    /// renaming one would silence it.
    /// </summary>
    sealed class ClumsyReceiver : Behaviour
    {
        public readonly List<string> Calls = new();
        void Step(string foot) => throw new InvalidOperationException("no foot " + foot);
        // a float event heard by an int: handed its default
        void Bump(int times) => Calls.Add("Bump:" + times);
    }

    [Fact]
    public void A_receiver_that_throws_is_logged_with_its_own_exception_and_the_other_receivers_still_hear_the_event()
    {
        t.ExpectLog(LogLevel.Error, "event 'Step' of clip 'walk'");
        var (rig, anim) = Spawn(new AnimationClip("walk", 0.1f).Event(0.5f, "Step", "left").Event(0.6f, "Bump", 2.5f));
        var clumsy = rig.Root.AddComponent<ClumsyReceiver>();
        anim.Play("walk");
        // One frame passes both events, at 0.05 and 0.06 s, so the failure in Step comes before
        // Bump in the same frame.
        t.Step(1, 0.07f);
        Assert.Equal(["Step:left", "Bump:2.5"], rig.Probe.Calls);
        // The receiver that threw is not dropped: it still hears the next event.
        Assert.Equal(["Bump:0"], clumsy.Calls);
        var error = Assert.Single(t.Log.Lines(LogLevel.Error));
        Assert.Contains("InvalidOperationException: no foot left", error);
        // A call through reflection wraps what the handler threw in a TargetInvocationException;
        // the log must name the inner one, which tells where the fault is.
        Assert.DoesNotContain("TargetInvocation", error);
    }

    [Fact]
    public void Time_scale_zero_freezes_poses_and_events()
    {
        var (rig, anim) = Spawn(Rig.Open(length: 1f).Event(0.5f, "OnBiteHigh"));
        anim.Play("open");
        t.Step(1, 0.25f);
        float before = rig.JawAngle;
        Time.TimeScale = 0f;
        // A full second of frames, which would carry the clip past its event at 0.5 s if time were
        // running.
        t.Step(60, 1f / 60f);
        Assert.Equal(before, rig.JawAngle);
        Assert.Empty(rig.Probe.Calls);
        Time.TimeScale = 1f;
        // Goes on from 0.25 to 0.55 s, so the event comes now, and once.
        t.Step(1, 0.3f);
        Assert.Equal(["OnBiteHigh"], rig.Probe.Calls);
    }

    [Fact]
    public void Unknown_clips_and_missing_bones_warn_once_and_the_rest_still_animates()
    {
    TestLog.Expect(LogLevel.Warning, "has no clip named 'run'");
    TestLog.Expect(LogLevel.Warning, "clip 'open' poses 'Leg/Foot', which is not found");
        // Adds a curve for a bone the rig does not have; the jaw curve in the same clip must work
        // on regardless.
        var clip = Rig.Open(length: 1f).PositionCurve("Leg/Foot", Interpolation.Linear, new Key<Vector3>(0f, Vector3.Zero));
        var (rig, anim) = Spawn(clip);
        Assert.False(anim.Play("run"));
        // Play and CrossFade both refuse the name, and share one warning for it.
        Assert.False(anim.CrossFade("run", 0.2f));
        anim.Play("open");
        t.Step(2, 0.25f);
        Assert.Equal(20f, rig.JawAngle, 2);
        Assert.Equal(1, t.Log.Count("no clip named 'run'"));
        Assert.Equal(1, t.Log.Count("'Leg/Foot'"));
    }
}
