using System.Numerics;
using Bitewater.Engine;
using Bitewater.Game;
using Bitewater.Game.Tests.Play;

namespace Bitewater.Game.Tests.PlayerControl;

/// <summary>
/// Held input goes where the player means: on the maps' gripping ground the crocodile goes straight, slides along
/// what it meets at a slant, stops head-on but turns away at once, and nothing on a stepped shore holds it; both
/// hunters walk up a low step.
/// </summary>
public class SlideTests
{
    static (CrocWorld world, GameObject croc) Make(float yaw, Vector3 at = default)
    {
        var world = new CrocWorld(ground: MapBuilder.Ground);
        var croc = world.Crocodile(at + new Vector3(0f, 0.02f, 0f), yaw);
        world.Step(20); // settle on the ground
        return (world, croc);
    }

    static float Yaw(GameObject go)
    {
        var f = go.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    [Fact]
    public void Held_forward_goes_straight_even_after_a_knock_has_set_it_spinning()
    {
        var (world, croc) = Make(0f);
        using var _ = world;
        croc.GetComponent<Rigidbody>()!.AngularVelocity = new Vector3(0f, 2.3f, 0f);
        world.Input.Hold(Key.W);
        world.Step(150); // three seconds
        Assert.InRange(Yaw(croc), -1f, 1f);
        Assert.True(croc.Transform.Position.Z > 10f, "it went forward: " + croc.Transform.Position);
        Assert.InRange(croc.Transform.Position.X, -0.2f, 0.2f);
    }

    public enum Obstacle { Wall, Bench, Step }

    /// <summary>Something across the way at z = 3, met at 40° from its face's normal.</summary>
    static void Place(CrocWorld world, Obstacle kind)
    {
        switch (kind)
        {
            case Obstacle.Wall: world.Block("Wall", new Vector3(0f, 1f, 3.3f), new Vector3(40f, 2f, 0.6f)); break;
            case Obstacle.Bench: world.Block("Bench", new Vector3(1f, 0.25f, 3.25f), new Vector3(2.5f, 0.5f, 0.5f)); break;
            case Obstacle.Step: world.Block("Shelf", new Vector3(0f, 0.2f, 13f), new Vector3(40f, 0.4f, 20f), material: MapBuilder.Ground); break;
        }
    }

    [Theory]
    [InlineData(Obstacle.Wall)]
    [InlineData(Obstacle.Bench)]
    [InlineData(Obstacle.Step)] // the side of a shelf of ground is a wall, for all the ground's grip on top
    public void Pushed_into_an_obstacle_at_a_slant_it_slides_along_it_and_keeps_going(Obstacle kind)
    {
        var (world, croc) = Make(40f);
        using var _ = world;
        Place(world, kind);
        world.Step(2);
        world.Input.Hold(Key.W);
        world.Step(100);
        var at = croc.Transform.Position;
        world.Step(25);
        float lastHalfSecond = Vector3.Distance(at, croc.Transform.Position);
        Assert.True(lastHalfSecond > 1f, $"{kind}: still moving, {lastHalfSecond:F2} m in the last half second, at {croc.Transform.Position}");
        Assert.True(croc.Transform.Position.X > 5f, $"{kind}: slid along it to {croc.Transform.Position}");
        Assert.InRange(Yaw(croc), 34f, 46f);
    }

    [Fact]
    public void A_trunk_met_by_the_snout_s_corner_is_slid_past()
    {
        var (world, croc) = Make(0f);
        using var _ = world;
        float halfWidth = croc.GetComponent<BoxCollider>()!.Bounds.Extents.X;
        var trunk = new GameObject("Palm");
        trunk.Transform.Position = new Vector3(halfWidth + 0.1f, 2f, 3.3f);
        trunk.AddComponent<CapsuleCollider>(c => { c.Radius = 0.22f; c.Height = 4f; });
        GameObject.Instantiate(trunk);
        world.Input.Hold(Key.W);
        world.Step(150);
        Assert.True(croc.Transform.Position.Z > 6f, "past the trunk: " + croc.Transform.Position);
    }

    [Fact]
    public void Head_on_it_stops_at_a_wall_and_turns_away_at_once()
    {
        var (world, croc) = Make(0f);
        using var _ = world;
        Place(world, Obstacle.Wall);
        world.Input.Hold(Key.W);
        world.Step(100);
        float front = croc.GetComponent<BoxCollider>()!.Bounds.Max.Z;
        Assert.InRange(front, 2.7f, 3.1f);

        world.Input.Hold(Key.A);
        world.Step(25); // half a second of turning at 120° a second, the snout's corners scraping the wall
        Assert.InRange(Yaw(croc), -62f, -35f);
        world.Input.Release(Key.A);
        var turned = croc.Transform.Position;
        world.Step(50);
        Assert.True(turned.X - croc.Transform.Position.X > 2f, $"away along the wall: {turned} to {croc.Transform.Position}");
    }

    [Fact]
    public void In_the_water_at_the_island_corner_on_the_ocean_map_holding_forward_never_sticks()
    {
        using var game = MapSceneHost.Enter(GameManager.MapType.Map3_Ocean_Day);
        game.Step(120);
        var croc = GameRoot.Player!;
        // by the terraces of the home island's south-west corner, facing into them
        croc.SetPositionAndRotation(new Vector3(-19f, 2.0f, -16f), MathUtil.Euler(0f, 50f, 0f));
        game.Step(30);
        game.Host.GetSystem<InputSystem>()!.Scripted!.Hold(Key.W);
        float stuck = 0f;
        var last = croc.Position;
        for (int i = 0; i < 8 * 60; i++)
        {
            game.Step();
            if (i % 30 != 29) continue;
            if (Vector3.Distance(last, croc.Position) < 0.5f) stuck += 0.5f;
            last = croc.Position;
        }
        Assert.True(stuck <= 0.5f, $"held for {stuck} s in 8 s, ending at {croc.Position}");
    }

    public enum Hunter { Crocodile, Zibb }

    [Theory]
    [InlineData(Hunter.Crocodile, 0.34f, true)] // a kerb, a shore's terrace
    [InlineData(Hunter.Zibb, 0.34f, true)] // higher than his capsule's round foot rides by itself
    [InlineData(Hunter.Crocodile, 0.6f, false)] // a wall is no step
    [InlineData(Hunter.Zibb, 0.6f, false)]
    public void Held_forward_it_walks_up_a_low_step_but_not_a_wall(Hunter who, float rise, bool climbs)
    {
        using var world = new CrocWorld(ground: MapBuilder.Ground);
        // level ground from z = 3 on, rise metres up
        world.Block("Terrace", new Vector3(0f, rise / 2f, 13f), new Vector3(40f, rise, 20f), material: MapBuilder.Ground).Layer = GameLayers.Ground;
        var at = new Vector3(0f, 0.02f, 0f);
        var go = who == Hunter.Crocodile ? world.Crocodile(at) : world.Alien(at);
        world.Step(20);
        world.Input.Hold(Key.W);
        world.Step(150);
        var p = go.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Z > 6f, $"{who}: up the {rise} m step and on, at {p}");
            Assert.InRange(p.Y, rise - 0.05f, rise + 0.1f);
        }
        else Assert.True(p.Z < 3f && p.Y < 0.1f, $"{who}: held at the {rise} m face, at {p}");
    }
}
