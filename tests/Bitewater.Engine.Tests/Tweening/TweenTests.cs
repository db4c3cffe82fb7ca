/*
 * Checks the easing curves and the tweens that use them: trips along a path, value tweens that can
 * be turned round, and the component that slides an object. A typical test creates a tween,
 * advances the host by a known number of fixed steps, and compares position or progress with the
 * value worked out for that time. TweenSystem.Active holds the running tweens, so its count shows
 * whether finished ones are let go. A separate class measures that running tweens allocate no
 * memory.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Tweening;

public class TweenTests
{
    // 5 m, then 12 m: 17 m in all
    static readonly Vector3[] Route = [new(0, 0, 0), new(3, 4, 0), new(3, 4, 12)];
    /// <summary>
    /// A tenth of a second per step lets step counts be read as time: 17 steps are 1.7 s.
    /// </summary>
    const float Dt = 0.1f;

    /// <summary>
    /// Time is summed from many float steps, so positions are compared by distance within a
    /// tolerance and not exactly.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Built from the enum itself, so a newly added curve is tested without touching this list.
    /// </summary>
    public static IEnumerable<object[]> AllEases => Enum.GetValues<Ease>().Select(e => new object[] { e });

    /// <summary>
    /// Input outside 0 to 1 is held at the ends, exactly. The values just inside, at 0.001 and
    /// 0.999, catch a formula that jumps away from the end value that the clamp supplies.
    /// </summary>
    [Theory, MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        Assert.Equal(0f, Easing.Evaluate(ease, -3f));
        Assert.Equal(1f, Easing.Evaluate(ease, 7f));
        Assert.True(MathF.Abs(Easing.Evaluate(ease, 0.001f)) < 0.05f && MathF.Abs(1f - Easing.Evaluate(ease, 0.999f)) < 0.05f,
            "the curve is continuous at its ends");
    }

    /// <summary>
    /// The in-out rows are sampled off centre, since at 0.5 such curves pass through 0.5 whatever
    /// their power. InOutCubic at 0.75, for example, is 1 - 4 * 0.25³ = 0.9375.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14645f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Curves_take_their_textbook_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    /// <summary>
    /// Pace follows length, not the number of points: 17 m in 3.4 s is 5 m/s. Equal time per
    /// segment would reach the corner at 1.7 s instead of 1 s. At 2.7 s the mover is 13.5 m along,
    /// 8.5 m into the second segment.
    /// </summary>
    [Fact]
    public void A_path_trip_keeps_an_even_pace_ends_on_the_last_point_and_completes_once()
    {
        using var t = new TestHost();
        var mover = t.Spawn("mover");
        int completions = 0;
        var tween = Tweens.MoveAlongPath(mover.Transform, Route, 3.4f).OnComplete(() => completions++);

        t.Step(10, Dt); // 1 s of 3.4: 5 m along, the first corner
        Near(new Vector3(3, 4, 0), mover.Transform.Position);
        t.Step(17, Dt); // 2.7 s: 13.5 m along
        Near(new Vector3(3, 4, 8.5f), mover.Transform.Position);
        // Runs well past the end, to 4.7 s, so a completion raised on each later frame would show
        // up in the count.
        t.Step(20, Dt);
        Near(new Vector3(3, 4, 12), mover.Transform.Position, 1e-5f);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.Equal(1, completions);
        Assert.Equal(0, TweenSystem.Active!.Count);
    }

    [Fact]
    public void A_restart_loop_jumps_back_to_the_first_point_each_trip_and_never_completes()
    {
        using var t = new TestHost();
        var mover = t.Spawn("mover");
        bool completed = false;
        // A loop count of -1 means without end, so OnComplete must stay silent however many trips
        // are made.
        var tween = Tweens.MoveAlongPath(mover.Transform, [new Vector3(0, 0, 0), new Vector3(10, 0, 0)], 1f)
            .SetLoops(-1, LoopType.Restart).OnComplete(() => completed = true);
        t.Step(25, Dt); // 2.5 trips
        Near(new Vector3(5, 0, 0), mover.Transform.Position);
        Assert.Equal(2, tween.CompletedLoops);
        t.Step(100, Dt);
        Assert.True(tween.IsActive);
        Assert.False(completed);
    }

    [Fact]
    public void A_yoyo_runs_back_and_ends_where_the_last_trip_ends()
    {
        using var t = new TestHost();
        var mover = t.Spawn("mover");
        // Each direction counts as one loop, so two loops are out and back. At 1.3 s the mover is
        // 0.3 s into the return, at 10 - 3 = 7, and by 2.3 s it rests at its starting point.
        Tweens.MoveAlongPath(mover.Transform, [new Vector3(0, 0, 0), new Vector3(10, 0, 0)], 1f)
            .SetLoops(2, LoopType.Yoyo).SetOrientToPath(true);
        t.Step(13, Dt);
        Near(new Vector3(7, 0, 0), mover.Transform.Position);
        Near(-Vector3.UnitX, mover.Transform.Forward); // facing the way it moves
        t.Step(10, Dt);
        Near(Vector3.Zero, mover.Transform.Position);
    }

    [Fact]
    public void Eased_trips_face_along_each_segment_and_wait_out_their_delay()
    {
        using var t = new TestHost();
        var mover = t.Spawn("mover");
        mover.Transform.Position = new Vector3(50, 0, 0);
        Tweens.MoveAlongPath(mover.Transform, Route, 3.4f).SetEase(Ease.InSine).SetOrientToPath(true).SetDelay(1f);
        // 0.9 s of the 1 s delay: the mover must stay where it was placed and not jump to the
        // first point of the route early.
        t.Step(9, Dt);
        Near(new Vector3(50, 0, 0), mover.Transform.Position); // still waiting
        t.Step(11, Dt); // 1 s into the trip: InSine(1/3.4) of 17 m ≈ 1.81 m, on the first segment
        // The curve is applied to distance over the whole route, not to each segment. The result
        // is under the 5 m of the first segment, so dividing by 5 gives the share of the way to
        // the corner.
        float along = Easing.Evaluate(Ease.InSine, 1f / 3.4f) * 17f;
        Near(Route[1] * (along / 5f), mover.Transform.Position);
        Near(Vector3.Normalize(Route[1]), mover.Transform.Forward);
        t.Step(30, Dt);
        // The trip is over by now, and the mover keeps facing along the last segment, which runs
        // in +z.
        Near(Vector3.UnitZ, mover.Transform.Forward);
    }

    [Fact]
    public void Zero_duration_or_a_single_point_lands_on_the_end_at_once_and_no_points_is_an_error()
    {
        using var t = new TestHost();
        // The expected error is announced before the call that logs it.
        t.ExpectLog(LogLevel.Error, "PathTween > path for 'c' has no points");
        var a = t.Spawn("a");
        // Endless loops of zero length could never use up any time, so this has to land on the
        // last point and stop despite the -1.
        var looping = Tweens.MoveAlongPath(a.Transform, Route, 0f).SetLoops(-1);
        var b = t.Spawn("b");
        Tweens.MoveAlongPath(b.Transform, [new Vector3(1, 2, 3)], 5f);
        var c = t.Spawn("c");
        // An empty path still returns a tween, one that is already inactive, so callers can chain
        // calls without a null check.
        var none = Tweens.MoveAlongPath(c.Transform, [], 1f);
        t.Step();
        Assert.Equal(Route[^1], a.Transform.Position);
        Assert.False(looping.IsActive);
        Assert.Equal(new Vector3(1, 2, 3), b.Transform.Position);
        Assert.False(none.IsActive);
        Assert.True(t.Log.Contains(LogLevel.Error, "PathTween > path for 'c' has no points"));
    }

    [Fact]
    public void Time_scale_0_freezes_tweens_unless_they_run_on_real_time()
    {
        using var t = new TestHost();
        var game = t.Spawn("game");
        var real = t.Spawn("real");
        Tweens.MoveAlongPath(game.Transform, [Vector3.Zero, new Vector3(10, 0, 0)], 1f);
        Tweens.MoveAlongPath(real.Transform, [Vector3.Zero, new Vector3(10, 0, 0)], 1f).SetUnscaledTime(true);
        t.Step(3, Dt);
        // 0.3 s have passed for both by now. The next five steps add nothing to the scaled tween,
        // which stays at 3, while the unscaled one goes on by the full step time to 8.
        Time.TimeScale = 0f;
        t.Step(5, Dt);
        Near(new Vector3(3, 0, 0), game.Transform.Position);
        Near(new Vector3(8, 0, 0), real.Transform.Position);
    }

    /// <summary>
    /// Only 2 + 1 active steps count, giving x = 3; the five steps spent inactive are not caught up
    /// afterwards. The tween loops without end, so only the destruction can be what removes it.
    /// </summary>
    [Fact]
    public void Tweens_wait_while_their_object_is_inactive_and_end_when_it_is_destroyed()
    {
        using var t = new TestHost();
        var mover = t.Spawn("mover");
        var tween = Tweens.MoveAlongPath(mover.Transform, [Vector3.Zero, new Vector3(10, 0, 0)], 1f).SetLoops(-1);
        t.Step(2, Dt);
        mover.SetActive(false);
        t.Step(5, Dt);
        mover.SetActive(true);
        t.Step(1, Dt);
        Near(new Vector3(3, 0, 0), mover.Transform.Position);
        GameObject.Destroy(mover);
        t.Step(2, Dt);
        Assert.False(tween.IsActive);
        Assert.Equal(0, TweenSystem.Active!.Count);
    }

    [Fact]
    public void A_value_tween_plays_forward_then_back_from_wherever_it_is()
    {
        using var t = new TestHost();
        var seen = Vector3.Zero;
        int finished = 0;
        // Progress runs from 0 at the first vector to 1 at the second, in 0.5 s, so each step
        // moves it by 0.2.
        var slide = Tweens.Vector(new Vector3(0, -100, 0), Vector3.Zero, 0.5f, v => seen = v);
        slide.OnFinished += () => finished++;

        slide.PlayForward();
        t.Step(5, Dt);
        Assert.Equal(1f, slide.Progress, 4);
        Assert.Equal(Vector3.Zero, seen);
        Assert.Equal(1, finished);
        Assert.False(slide.IsActive);

        slide.PlayForward(); // already there: finishes again at the next step
        t.Step(1, Dt);
        Assert.Equal(2, finished);

        // Two steps back from 1 give 0.6, and one step forward again gives 0.8, where y is -100 +
        // 80 = -20. Restarting from an end on each call would make the value jump.
        slide.PlayReverse();
        t.Step(2, Dt);
        Assert.Equal(0.6f, slide.Progress, 4);
        slide.PlayForward(); // interrupted: turns round where it is
        t.Step(1, Dt);
        Assert.Equal(0.8f, slide.Progress, 4);
        Near(new Vector3(0, -20, 0), seen);
        slide.PlayReverse();
        t.Step(10, Dt);
        Assert.Equal(0f, slide.Progress);
        Assert.Equal(new Vector3(0, -100, 0), seen);
        // The third finish is the arrival at 0. The runs that were turned round midway do not
        // count, so OnFinished means an end was reached, in either direction.
        Assert.Equal(3, finished);
    }

    [Fact]
    public void A_position_tween_component_slides_its_object_and_stops_with_it()
    {
        using var t = new TestHost();
        var banner = t.Spawn("banner", go => go.AddComponent<PositionTween>(p =>
        {
            p.From = new Vector3(0, 50, 0);
            p.To = new Vector3(0, 10, 0);
            p.Duration = 1f;
            p.Ease = Ease.OutQuad;
        }));
        var slide = banner.GetComponent<PositionTween>()!;
        // Sample applies the value for a given progress at once, with no frame stepped, so the
        // banner can be put at its start before it plays.
        slide.Sample(0f);
        Assert.Equal(new Vector3(0, 50, 0), banner.Transform.LocalPosition);
        slide.PlayForward();
        t.Step(5, Dt);
        // Half the time with OutQuad is 0.75 of the way, so y is 50 - 30 = 20.
        Near(new Vector3(0, 50 - 40 * 0.75f, 0), banner.Transform.LocalPosition);
        Assert.True(slide.IsPlaying);
        GameObject.Destroy(banner);
        t.Step(2, Dt);
        // The component is asked after its object is gone, so IsPlaying has to answer then too.
        Assert.False(slide.IsPlaying);
    }
}

// a thread's allocations are counted exactly: alone, so the runtime's work for other threads under load stays out
[Collection(ProcessWide.Name)]
public class TweenAllocationTests
{
    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        using var t = new TestHost();
        var slides = new List<VectorTween>();
        // The first path has i = 0, so its first two points coincide and its first segment has no
        // length or direction to face.
        for (int i = 0; i < 50; i++)
        {
            var go = t.Spawn("m" + i);
            Tweens.MoveAlongPath(go.Transform, [Vector3.Zero, new Vector3(i, 0, 0), new Vector3(i, 0, 9)], 2f)
                .SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetOrientToPath(true);
            var panel = t.Spawn("p" + i);
            var slide = Tweens.LocalPosition(panel.Transform, Vector3.Zero, Vector3.One, 0.7f);
            slides.Add(slide);
        }
        foreach (var s in slides) s.PlayForward(); // warm-up: the tween list grows to its working size
        // 60 default steps make 1 s, longer than the 0.7 s slides, so they have also finished
        // once, and the work of a first finish falls outside the measurement.
        t.Step(60);
        // The counter covers this thread only, and the test demands exactly zero, so even one
        // small object made per frame fails it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 120; f++)
        {
            // Slides are started again at frames 0, 40 and 80, with the flag true, false, true, so
            // starting and reversing are measured along with plain running. The foreach adds
            // nothing itself, because a List is walked with a struct enumerator.
            if (f % 40 == 0) foreach (var s in slides) s.Play(f % 80 == 0);
            t.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
