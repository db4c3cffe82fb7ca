/*
 * Walks a crab between marked points on a bare world and watches its position, its target index
 * and whether it still exists. Crab builds the scene and hands back the world, which each test
 * must dispose.
 */
using System.Numerics;
using Bitewater.Engine;
using Bitewater.Game.Tests.Objects;

namespace Bitewater.Game.Tests.Characters;

public class SpiderTests
{
    static (WorldFixture world, SpiderController spider, Rigidbody body) Crab(float startYaw, params Vector3[] points)
    {
        var world = new WorldFixture();
        // The points are spawned first because the controller is given their transforms while it
        // is being added. Their order is the order of the target indexes.
        var marks = Array.ConvertAll(points, p => (Transform?)world.Spawn("Point", null, p).Transform);
        var go = world.Spawn("Crab", g =>
        {
            g.Transform.Rotation = MathUtil.Euler(0f, startYaw, 0f);
            g.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.3f, 0.1f, 0.2f));
            g.AddComponent<Rigidbody>(rb => { rb.IsKinematic = true; rb.UseGravity = false; });
            g.AddComponent<SpiderController>(s => { s.walkPoints = marks; s.walkSpeed = 5f; s.turnSpeed = 90f; });
        });
        world.Step();
        return (world, go.GetComponent<SpiderController>()!, go.GetComponent<Rigidbody>()!);
    }

    [Fact]
    public void It_turns_on_the_spot_first_then_walks_and_shuttles_between_two_points()
    {
        var (world, spider, _) = Crab(90f, new Vector3(0, 0, 4), new Vector3(0, 0, 0));
        using var _w = world;
        var start = spider.Transform.Position;
        // The crab starts at 90° from the direction of its first point and turns at 90° a second,
        // so after 25 steps it has turned only about 45°.
        world.Step(25); // half a second of turning at 90 degrees a second: not yet facing the point
        Assert.Equal(start, spider.Transform.Position);
        world.Step(30);
        Assert.True(spider.Transform.Position.Z > 0.5f);

        // A visit is counted when the target index changes. Turning right round takes 2 s, and
        // 1000 steps are 20 s, which leaves time for at least four legs.
        int visits = 0, last = spider.targetPointIndex;
        for (int i = 0; i < 1000; i++)
        {
            world.Step();
            if (spider.targetPointIndex != last) { visits++; last = spider.targetPointIndex; }
        }
        Assert.True(visits >= 4, "visits " + visits);
        Assert.InRange(spider.Transform.Position.Z, -0.2f, 4.2f);
    }

    [Fact]
    public void Knocked_loose_it_stops_walking_and_leaves_the_body_to_physics()
    {
        var (world, spider, body) = Crab(0f, new Vector3(0, 0, 4), new Vector3(0, 0, 0));
        using var _w = world;
        world.Step(10);
        body.IsKinematic = false;
        world.Step(2);
        // Only the controller goes; the body lives on and can still be asked for its components.
        Assert.True(spider.IsDestroyed);
        Assert.Null(body.GetComponent<SpiderController>());
    }

    [Fact]
    public void With_fewer_than_two_points_it_says_so_and_is_removed()
    {
        var (world, spider, _) = Crab(0f, new Vector3(0, 0, 4));
        using var _w = world;
        // Declared before the step, because an undeclared warning fails a test in this assembly.
        // Unlike a crab knocked loose, here the whole object is removed.
        world.ExpectLog(LogLevel.Warning, "SpiderController > need at least 2 points to play");
        world.Step();
        Assert.True(spider.GameObject.IsDestroyed);
    }
}
