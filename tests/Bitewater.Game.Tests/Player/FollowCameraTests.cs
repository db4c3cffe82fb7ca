/*
 * Checks the camera that follows the player, by stepping a small scene and comparing the camera's
 * position, direction and flags with values worked out from the target. The first class covers
 * dragging, easing, locking and finding a target; the second covers framing: walls, hidden
 * blockers and sudden spins. Each has its own Make, which builds a target and a camera, steps one
 * frame so the camera starts, and returns a scene that the caller must dispose. The camera eases
 * towards its place, so tests of a resting position step many frames first.
 */
using System.Numerics;
using Bitewater.Engine;
using Bitewater.Game;

namespace Bitewater.Game.Tests.PlayerControl;

public class FollowCameraTests
{
    /// <summary>
    /// With tagged the camera has to find its target by the player tag; with setTarget it is handed
    /// the target directly. Turning both off leaves it with none. The scene's callback fills cam
    /// and target, so they are set only once the PlayerScene has been built.
    /// </summary>
    static (PlayerScene scene, VornCamera cam, Transform target) Make(bool tagged = true, bool setTarget = false)
    {
        VornCamera? cam = null;
        Transform? target = null;
        var scene = new PlayerScene(s =>
        {
            var t = new GameObject("Target") { Tag = tagged ? Config.PlayerTag : Config.Untagged };
            t.Transform.Position = new Vector3(10, 0, 5);
            s.Add(t);
            target = t.Transform;
            cam = PlayerScene.Make<VornCamera>(s, "Camera", c =>
            {
                c.positionOffset = new Vector3(0, 4, -8);
                c.lookAtOffset = new Vector3(0, 1, 0);
                c.cameraTouchTurnRatio = new Vector2(90, 20);
                if (setTarget) c.target = t.Transform;
            });
        });
        scene.Step();
        return (scene, cam!, target!);
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.31f, true)]
    [InlineData(0.84f, true)]
    [InlineData(0.3f, false)]  // the controls' band at the bottom
    [InlineData(0.85f, false)] // and at the top
    [InlineData(0.1f, false)]
    public void Only_a_press_in_the_middle_band_starts_a_drag(float heightFromBottom, bool drags)
    {
        var (scene, cam, _) = Make();
        using var _ = scene;
        // Mouse Y counts down from the top of a window 720 high, hence the 1 - height: 0.31 from
        // the bottom is Y = 496.8. The edges 0.3 and 0.85 themselves lie outside the band.
        scene.Input.SetMousePosition(640, 720f * (1f - heightFromBottom)).HoldMouse();
        scene.Step();
        Assert.Equal(drags, cam.isCameraDragging);
    }

    [Fact]
    public void Dragging_left_swings_the_camera_at_once_and_the_swing_eases_back_after_the_lift()
    {
        var (scene, cam, target) = Make();
        using var _ = scene;
        scene.Input.SetMousePosition(640, 360).HoldMouse();
        // The drag has to begin at the centre in a frame of its own, since the swing is measured
        // from there.
        scene.Step();
        scene.Input.SetMousePosition(640 - 128, 360); // a tenth of the width to the left
        scene.Step();
        // 128 of 1280 pixels is 0.1, and a move to the left counts as positive. The sideways drag
        // sets both components, which cameraTouchTurnRatio (90, 20) turns into the 9° and 2° used
        // below.
        Assert.Equal(0.1f, cam.angleOffset.X, 4);
        Assert.Equal(0.1f, cam.angleOffset.Y, 4);

        // while dragging the camera is placed at once (at the next physics step): yaw 9°, pitch 2° in the target's frame
        scene.Step();
        var frame = target.Rotation * MathUtil.Euler(2f, 9f, 0f);
        var expected = target.Position + Vector3.Transform(cam.positionOffset, frame);
        Assert.True(Vector3.Distance(expected, cam.Transform.Position) < 1e-3f, $"camera at {cam.Transform.Position}, expected {expected}");
        var look = Vector3.Normalize(target.Position + cam.lookAtOffset - cam.Transform.Position);
        // A dot product above 0.9999 means the camera points within about 0.8° of the look point.
        Assert.True(Vector3.Dot(look, cam.Transform.Forward) > 0.9999f);

        scene.Input.ReleaseMouse();
        scene.Step();
        Assert.False(cam.isCameraDragging);
        var before = cam.angleOffset.X;
        scene.Step();
        Assert.Equal(before / 1.5f, cam.angleOffset.X, 5);
        // Seven divisions by 1.5 bring a swing of (0.1, 0.1) to about 0.006 in each component,
        // under the 0.01 cut-off, so 30 frames are ample and the result is exactly zero.
        scene.Step(30);
        Assert.Equal(Vector2.Zero, cam.angleOffset);
    }

    [Theory]
    [InlineData(0.009f, 1)] // below 0.01 before the division: gone at once
    [InlineData(0.012f, 2)] // 0.008 after one frame, gone the frame after
    public void A_small_swing_is_dropped_by_its_size_before_the_division(float swing, int frames)
    {
        var (scene, cam, _) = Make();
        using var _ = scene;
        cam.angleOffset = new Vector2(swing, 0);
        // Steps through the frames in which the swing must survive: none for 0.009, one for 0.012,
        // which becomes 0.012 / 1.5 = 0.008. Were the size tested after the division, 0.012 would
        // already be gone in that first frame.
        for (int i = 1; i < frames; i++)
        {
            scene.Step();
            Assert.NotEqual(Vector2.Zero, cam.angleOffset);
        }
        scene.Step();
        Assert.Equal(Vector2.Zero, cam.angleOffset);
    }

    [Fact]
    public void The_camera_eases_after_its_target_and_stays_put_while_locked()
    {
        var (scene, cam, target) = Make();
        using var _ = scene;
        scene.Step(400);
        var rest = target.Position + Vector3.Transform(cam.positionOffset, target.Rotation);
        Assert.True(Vector3.Distance(rest, cam.Transform.Position) < 0.01f);

        cam.Lock();
        target.Position += new Vector3(20, 0, 0);
        var held = cam.Transform.Position;
        scene.Step(50);
        // Exact equality on purpose: a locked camera may not creep at all, although its target is
        // now 20 away.
        Assert.Equal(held, cam.Transform.Position);
        Assert.True(scene.Log.Contains("VornCamera > lock"));

        cam.Unlock();
        scene.Step();
        // Measured after a single frame, while the camera still has most of the way to go; a snap
        // would make it nearly 0.
        var d1 = Vector3.Distance(cam.Transform.Position, target.Position + Vector3.Transform(cam.positionOffset, target.Rotation));
        Assert.True(d1 > 1f, "eases, does not snap");
        scene.Step(400);
        // Worked out again because the target has moved since the first rest position.
        rest = target.Position + Vector3.Transform(cam.positionOffset, target.Rotation);
        Assert.True(Vector3.Distance(rest, cam.Transform.Position) < 0.01f);
    }

    [Fact]
    public void Without_a_target_or_a_tagged_player_the_camera_switches_itself_off()
    {
    // Registered before Make, because the warning is logged while Make steps its first frame.
    TestLog.Expect(LogLevel.Warning, "VornCamera > player not found");
        var (scene, cam, _) = Make(tagged: false);
        using (scene)
        {
            Assert.False(cam.Enabled);
            Assert.True(scene.Log.Contains("VornCamera > player not found"));
            scene.Step(5); // and nothing fails afterwards
        }

        // An assigned target is enough: no tag is needed and the camera stays on.
        var (scene2, cam2, target2) = Make(tagged: false, setTarget: true);
        using (scene2)
        {
            Assert.True(cam2.Enabled);
            Assert.Same(target2, cam2.target);
        }
    }

    [Fact]
    public void Spherical_interpolation_turns_the_direction_and_scales_the_length()
    {
        // Halfway between lengths 2 and 4 is 3, and halfway between perpendicular directions is
        // 45°. A straight blend would give (1, 0, 2), only about 2.24 long.
        var mid = VornCamera.SlerpVector(new Vector3(2, 0, 0), new Vector3(0, 0, 4), 0.5f);
        Assert.Equal(3f, mid.Length(), 4);
        Assert.Equal(45f, MathUtil.Angle(mid, Vector3.UnitX), 2);
        // Opposite directions have no single plane to turn in, and a straight blend would pass
        // through zero; the result must still be finite and of length 1.
        var opposite = VornCamera.SlerpVector(new Vector3(1, 0, 0), new Vector3(-1, 0, 0), 0.5f);
        Assert.True(MathUtil.IsFinite(opposite) && MathF.Abs(opposite.Length() - 1f) < 1e-4f);
        // A zero vector has no direction to turn from. The factor 2 is held at 1, which gives the
        // end vector exactly.
        Assert.Equal(new Vector3(0, 0, 4), VornCamera.SlerpVector(Vector3.Zero, new Vector3(0, 0, 4), 2f)); // clamped
    }
}

/// <summary>
/// Target at the origin and unturned, so the camera rests at (0, 2, -8) and looks at (0, 1, 0). The
/// positions of walls, canopies and boxes in these tests are chosen against that line.
/// </summary>
public class FollowCameraFramingTests
{
    static (PlayerScene scene, VornCamera cam, Transform target) Make(Action<Scene>? extra = null, Action<VornCamera>? configure = null)
    {
        VornCamera? cam = null;
        Transform? target = null;
        var scene = new PlayerScene(s =>
        {
            var t = new GameObject("Target") { Tag = Config.PlayerTag };
            t.Transform.Position = new Vector3(0, 0, 0);
            // the target's own body must not count as an obstacle
            t.AddComponent<BoxCollider>(c => c.Size = new Vector3(1, 1, 3));
            s.Add(t);
            target = t.Transform;
            // Obstacles join the scene before the camera, and configure runs after the defaults,
            // so a test can override them.
            extra?.Invoke(s);
            cam = PlayerScene.Make<VornCamera>(s, "Camera", c =>
            {
                c.positionOffset = new Vector3(0, 2, -8);
                c.lookAtOffset = new Vector3(0, 1, 0);
                c.avoidObstacles = true;
                c.maxOffCentreAngle = 18f;
                c.maxFollowTurnSpeed = 160f;
                configure?.Invoke(c);
            });
        });
        scene.Step();
        return (scene, cam!, target!);
    }

    [Fact]
    public void A_wall_between_camera_and_player_pulls_the_camera_in_front_of_it_and_it_eases_back_once_clear()
    {
        GameObject? wall = null;
        var (scene, cam, _) = Make(s =>
        {
            wall = new GameObject("Wall");
            wall.Transform.Position = new Vector3(0, 1.5f, -4);
            wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(6, 6, 0.5f));
            s.Add(wall);
        });
        using var _ = scene;
        scene.Step(5);
        Assert.True(cam.pulledIn);
        // The wall is 0.5 thick around Z = -4, so its face on the player's side is at -3.75.
        Assert.True(cam.Transform.Position.Z > -3.75f, "the camera stays on the player's side of the wall: " + cam.Transform.Position);

        wall!.SetActive(false);
        scene.Step(200);
        Assert.False(cam.pulledIn);
        // The resting distance is Z = -8; -7 leaves room for the end of the easing.
        Assert.True(cam.Transform.Position.Z < -7f, "back out at its distance: " + cam.Transform.Position);
    }

    [Fact]
    public void A_canopy_over_the_sight_line_near_the_camera_is_hidden_while_it_blocks_and_drawn_again_after()
    {
        GameObject? umbrella = null;
        MeshRenderer? canopy = null, pole = null;
        var (scene, cam, target) = Make(s =>
        {
            // only the pole collides, beside the sight line; the cloth hangs across it
            umbrella = new GameObject("Umbrella");
            // At X = 1.2 the pole clears the sight line at X = 0, while the cloth, 2.6 wide,
            // reaches from -0.1 to 2.5 and crosses it. Only the pole has a collider, so the camera
            // is not pulled in and the cloth has to be hidden instead.
            umbrella.Transform.Position = new Vector3(1.2f, 0, -6);
            umbrella.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.1f, 1.9f, 0.1f); c.Center = new Vector3(0, 0.95f, 0); });
            pole = umbrella.AddComponent<MeshRenderer>(r => r.Mesh = Mesh.Box(new Vector3(0.1f, 1.9f, 0.1f)));
            var cloth = new GameObject("Canopy");
            cloth.Transform.SetParent(umbrella.Transform, false);
            cloth.Transform.LocalPosition = new Vector3(0, 1.9f, 0);
            canopy = cloth.AddComponent<MeshRenderer>(r => r.Mesh = Mesh.Box(new Vector3(2.6f, 0.3f, 2.6f)));
            s.Add(umbrella);
        }, c => c.hideBlockers = true);
        using var _ = scene;
        // Gives the player something drawn, to show that hiding blockers leaves the player alone.
        var body = target.GameObject.AddComponent<MeshRenderer>(r => r.Mesh = Mesh.Box(1f));
        scene.Step(120);
        Assert.False(cam.pulledIn, "the pole is beside the sight line");
        Assert.False(canopy!.Enabled, "the canopy across the view is hidden, camera at " + cam.Transform.Position);
        Assert.True(pole!.Enabled && body.Enabled, "the pole beside the view and the player stay drawn");

        umbrella!.Transform.Position = new Vector3(20, 0, -6);
        scene.Step(2);
        Assert.True(canopy.Enabled, "drawn again once out of the way");

        umbrella.Transform.Position = new Vector3(1.2f, 0, -6);
        scene.Step(2);
        // The canopy must be hidden again at this point, or switching the camera off would have
        // nothing to restore.
        Assert.False(canopy.Enabled);
        cam.Enabled = false;
        // No frame is stepped in between: the canopy has to come back as part of switching off.
        Assert.True(canopy.Enabled, "a camera switched off leaves nothing hidden");
    }

    /// <summary>
    /// The line falls from 2 at the eye to 1 at the look point, 8 further on. At Z = -6 it is at
    /// 1.75, inside a box 0.4 high centred at 1.9.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.9f, -6f, true)]   // across the line
    [InlineData(0f, 2f, -8f, true)]     // round the eye
    [InlineData(3f, 1.9f, -6f, false)]  // beside it
    [InlineData(0f, 1.9f, -10f, false)] // behind the eye
    public void A_box_blocks_when_it_holds_the_eye_or_crosses_the_line_to_the_look_point(float x, float y, float z, bool blocks) =>
        Assert.Equal(blocks, VornCamera.Blocks(new Bounds(new Vector3(x, y, z), new Vector3(1f, 0.4f, 1f)), new Vector3(0, 2, -8), new Vector3(0, 1, 0)));

    [Fact]
    public void A_sudden_spin_of_the_player_turns_the_camera_frame_only_at_the_follow_speed_and_keeps_it_in_frame()
    {
        var (scene, cam, target) = Make(configure: c => c.turnSmoothing = 0.2f);
        using var _ = scene;
        scene.Step(100);
        target.Rotation = MathUtil.Euler(25f, 90f, 40f); // a bump: heading, pitch and roll at once
        scene.Step(5); // 0.1 s: at most 16° of heading followed
        var fromTarget = cam.Transform.Position - target.Position;
        // The camera sits behind the target, so the negated offset points along the heading it
        // follows: an offset of (0, 2, -8) gives 0°. The upper limit is the 16° plus a degree of
        // tolerance.
        float yaw = MathF.Atan2(-fromTarget.X, -fromTarget.Z) * 180f / MathF.PI;
        Assert.InRange(yaw, -1f, 17f);
        // the slow turn easing is overruled so the look point stays near the middle of the view
        var look = Vector3.Normalize(target.Position + new Vector3(0, 1, 0) - cam.Transform.Position);
        var forward = Vector3.Transform(Vector3.UnitZ, cam.Transform.Rotation);
        // The limit is the 18° of maxOffCentreAngle plus one degree of tolerance.
        Assert.True(Vector3.Dot(look, forward) > MathF.Cos(19f * MathF.PI / 180f));
    }
}
