/*
 * Checks how a path follower turns its points and its speed or time into an endless tween, how it
 * moves and faces along the path, and what it does without one. Each test builds its object
 * through Follower in its own WorldFixture and steps the world before it reads the follower's
 * Tween.
 */
using System.Numerics;
using Bitewater.Engine;
using Bitewater.Game.Tests.Objects;

namespace Bitewater.Game.Tests.Population;

public class TweenPathFollowerTests
{
    /// <summary>
    /// The legs are 5 (a 3-4-5 triangle) and 12 long, 17 in all, so a trip at speed 5 takes 17 / 5
    /// = 3.4 s.
    /// </summary>
    static readonly Vector3[] Bent = [new(0, 0, 0), new(3, 4, 0), new(3, 4, 12)];

    static TweenPathFollower Follower(WorldFixture world, Vector3[]? points, Action<TweenPathFollower> configure)
    {
        TweenPathFollower follower = null!;
        world.Spawn("Walker", go =>
        {
            // Null points leave this null, so that the follower starts with no path; an empty
            // array would still add a path component.
            TweenPath? path = null;
            if (points is not null)
            {
                path = go.AddComponent<TweenPath>();
                path.Points.AddRange(points);
            }
            // The reference is set before the test's own configure runs, so a test could still
            // replace it.
            follower = go.AddComponent<TweenPathFollower>(f => { f.pathRef = path; configure(f); });
        }, new Vector3(7, 0, 7));
        return follower;
    }

    [Theory]
    [InlineData(TweenPathFollower.FollowType.Speed, 5f, 2f, 3, 3.4f)]
    [InlineData(TweenPathFollower.FollowType.Speed, 0f, 2f, 3, 0f)]
    [InlineData(TweenPathFollower.FollowType.Speed, 5f, 2f, 1, 0f)]
    [InlineData(TweenPathFollower.FollowType.Time, 5f, 2f, 3, 2f)]
    public void A_trip_takes_the_authored_time_or_the_path_length_at_the_speed(
        TweenPathFollower.FollowType type, float speed, float time, int points, float expected)
    {
        using var world = new WorldFixture();
        // With one point the path has no length, and at speed 0 there is no time to divide out;
        // both cases expect a duration of 0. The Time case ignores speed and length and expects 2.
        var f = Follower(world, Bent[..points], f => { f.followType = type; f.followSpeed = speed; f.followTime = time; });
        world.Step();

        Assert.NotNull(f.Tween);
        Assert.Equal(expected, f.Tween!.Duration, 3);
        Assert.Equal(-1, f.Tween.Loops);
        Assert.Equal(LoopType.Restart, f.Tween.LoopType);
    }

    [Fact]
    public void It_loops_round_the_path_facing_along_it_and_stops_cleanly_when_destroyed()
    {
        using var world = new WorldFixture();
        var f = Follower(world, [new(0, 0, 0), new(10, 0, 0)], f =>
        {
            f.followType = TweenPathFollower.FollowType.Speed;
            f.followSpeed = 10f;
            f.easing = Ease.Linear;
        });
        var t = f.Transform;
        world.Step();
        Assert.Equal(Ease.Linear, f.Tween!.Ease);
        // a quarter into the third trip: back near the start after each lap, not parked at the end
        world.Step((int)MathF.Round(2.25f / WorldFixture.Dt));
        // Ten units at speed 10 make a lap of 1 s, so after about 2.25 s the linear tween stands
        // near x = 2.5. A follower that stopped after one lap would be at 10.
        Assert.InRange(t.Position.X, 2f, 3f);
        Assert.True(Vector3.Dot(t.Forward, Vector3.UnitX) > 0.99f, "faces along the path: " + t.Forward);

        GameObject.Destroy(f.GameObject);
        world.Step(2);
        Assert.False(f.Tween.IsActive);
        Assert.DoesNotContain(world.Log.Entries, e => e.Text.Contains("tween", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Without_a_path_the_object_stays_put_and_one_warning_is_logged()
    {
        using var world = new WorldFixture();
        world.ExpectLog(LogLevel.Warning, "TweenPathFollower > path not defined");
        var f = Follower(world, null, _ => { });
        world.Step(10);

        Assert.Null(f.Tween);
        // This is the spawn position given in Follower, away from the origin so that a jump there
        // would show.
        Assert.Equal(new Vector3(7, 0, 7), f.Transform.Position);
        Assert.Equal(1, world.Log.Count("TweenPathFollower > path not defined"));
    }
}
