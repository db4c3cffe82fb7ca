/*
 * Checks the camera mathematics in ViewVolume, its match with the GL matrices in GlSpace, and the
 * Camera component built on top. The first half needs no host: it makes a ViewVolume from plain
 * numbers and compares projected points, rays and culling results with values that can be worked
 * out by hand. The second half runs cameras inside a TestHost to check which one is Main, where
 * the picture size comes from and how fog limits sight. Throughout, +Z is ahead at zero rotation,
 * window y grows downwards, and the Z of a projected point is its depth.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Yaw comes first here because most callers turn the camera sideways, but MathUtil.Euler takes
    /// pitch first, so the two are swapped on the way through.
    /// </summary>
    static ViewVolume View(Vector3 pos, float yaw = 0, float pitch = 0, float fov = 60, float near = 0.3f, float far = 1000f) =>
        new(pos, MathUtil.Euler(pitch, yaw, 0), fov, near, far, 1280, 720);

    /// <summary>
    /// Compares by straight distance, so the errors on the three axes share one tolerance.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    // camera pose, a world point and on which side of the centre it must land
    public static TheoryData<float, Vector3, int, int> Sides => new()
    {
        { 0f, new Vector3(1, 0, 5), +1, 0 },     // +X is right when looking along +Z
        { 0f, new Vector3(-1, 0, 5), -1, 0 },
        { 0f, new Vector3(0, 1, 5), 0, -1 },     // up is up (window y grows downwards)
        { 90f, new Vector3(5, 0, -1), +1, 0 },   // turned right to face +X: −Z is on the right
        { 90f, new Vector3(5, 0, 1), -1, 0 },
        { 180f, new Vector3(-1, 0, -5), +1, 0 }, // facing −Z: −X is on the right
    };

    /// <summary>
    /// Rounding to 3 decimals before Sign turns float noise around the centre into a true 0. With a
    /// 60 degree view, (1, 0, 5) lands about 125 pixels right of 640, giving +1, and exactly at mid
    /// height, giving 0.
    /// </summary>
    [Theory, MemberData(nameof(Sides))]
    public void World_to_screen_keeps_right_on_the_right_and_up_at_the_top(float yaw, Vector3 point, int sideX, int sideY)
    {
        var s = View(Vector3.Zero, yaw).WorldToScreen(point);
        Assert.Equal(sideX, Math.Sign(MathF.Round(s.X - 640f, 3)));
        Assert.Equal(sideY, Math.Sign(MathF.Round(s.Y - 360f, 3)));
        Assert.True(s.Z > 0);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 5f)]
    [InlineData(90f, 5f, 2f, -1f)]
    [InlineData(-135f, -4f, 3f, -9f)]
    [InlineData(180f, -1f, -2f, -12f)]
    public void The_GL_pipeline_puts_points_where_the_camera_maths_does(float yaw, float x, float y, float z)
    {
        var point = new Vector3(x, y, z);
        var view = new ViewVolume(new Vector3(2, 3, -4), MathUtil.Euler(10, yaw, 0), 55, 0.5f, 300f, 1280, 720);
        // Row vector order: the model is turned first and then moved to the point. The local
        // offset lies off the model's origin, so a wrong rotation shows up as well as a wrong
        // position.
        var world = Matrix4x4.CreateFromQuaternion(MathUtil.Euler(5, 30, 0)) * Matrix4x4.CreateTranslation(point);
        var local = new Vector3(0.2f, -0.1f, 0.3f);
        var expected = view.WorldToViewport(Vector3.Transform(local, world));
        var ndc = GlSpace.ToNdc(local, GlSpace.Model(world), view);
        // Viewport runs from 0 to 1 with y down, NDC from -1 to 1 with y up. Hence x = 0.5 becomes
        // 0, and the top edge y = 0 becomes 1 - 0 = 1.
        Assert.Equal(expected.X * 2 - 1, ndc.X, 3);
        Assert.Equal(1 - expected.Y * 2, ndc.Y, 3);
        Assert.InRange(ndc.Z, -1f, 1f);
    }

    [Fact]
    public void Uploaded_front_faces_turn_anticlockwise_on_screen_and_back_faces_clockwise()
    {
        var box = Mesh.Box();
        var view = View(new Vector3(0.7f, 1.2f, -4f));
        // The first view just supplies the eye position; this one replaces it and looks back at
        // the origin, where the box is centred.
        view = new ViewVolume(view.Position, MathUtil.LookRotation(-view.Position), 60, 0.3f, 100f, 1280, 720);
        var model = GlSpace.Model(Matrix4x4.Identity);
        var ix = box.GetIndices(0);
        int front = 0, back = 0;
        for (int i = 0; i < ix.Length; i += 3)
        {
            // UploadOrder gives the slot to read for each uploaded corner, so the triangle is
            // tested in the winding the GL side receives, not in the mesh's own order.
            var a = GlSpace.ToNdc(box.Vertices[ix[GlSpace.UploadOrder(i)]], model, view);
            var b = GlSpace.ToNdc(box.Vertices[ix[GlSpace.UploadOrder(i + 1)]], model, view);
            var c = GlSpace.ToNdc(box.Vertices[ix[GlSpace.UploadOrder(i + 2)]], model, view);
            // Twice the signed area, with y up: (0,0), (1,0), (0,1) gives +1, which is
            // anticlockwise. Swapping two corners flips the sign.
            float area = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
            // Decided from the normal in world space, without any projection, so it is an
            // independent check on the sign of the area. One corner is enough because a box face
            // is flat.
            bool facesEye = Vector3.Dot(box.Normals[ix[i]], view.Position - box.Vertices[ix[i]]) > 0;
            if (facesEye) { Assert.True(area > 0); front++; }
            else { Assert.True(area < 0); back++; }
        }
        Assert.Equal(6, front); // three faces seen from a corner
        Assert.Equal(6, back);
    }

    [Fact]
    public void Screen_points_and_rays_go_back_to_the_world_point()
    {
        var view = View(new Vector3(3, 4, -10), yaw: 25, pitch: 12, fov: 50);
        // (-6, 3, 2) falls outside the left edge of the picture, so the way back must also hold
        // for points that are not visible.
        Vector3[] points = [new(0, 0, 0), new(5, 1, 8), new(-6, 3, 2), new(3, 4, 30)];
        foreach (var p in points)
        {
            var s = view.WorldToScreen(p);
            // ScreenToWorld needs the depth kept in s.Z. The ray below gets X and Y alone and can
            // therefore fix a direction but no distance.
            Near(p, view.ScreenToWorld(s));
            var ray = view.ScreenRay(new Vector2(s.X, s.Y));
            Assert.Equal(1f, ray.Direction.Length(), 4);
            var toPoint = Vector3.Normalize(p - ray.Origin);
            Near(ray.Direction, toPoint, 1e-3f);
            // the ray starts on the near plane
            Assert.Equal(view.Near, view.WorldToCamera(ray.Origin).Z, 3);
        }
    }

    [Fact]
    public void The_field_of_view_is_vertical_and_the_picture_edges_are_0_and_1()
    {
        // At 90 degrees the half height equals the depth, since tan 45 = 1. At depth 10 that is 10
        // up, and 10 * 1280 / 720, about 17.8, across.
        var view = View(Vector3.Zero, fov: 90);
        // 45 degrees up at depth 10 is the top edge (y = 0); across, the aspect widens it
        Near(new Vector3(0.5f, 0f, 10f), view.WorldToViewport(new Vector3(0, 10, 10)));
        Near(new Vector3(0.5f, 1f, 10f), view.WorldToViewport(new Vector3(0, -10, 10)));
        Near(new Vector3(1f, 0.5f, 10f), view.WorldToViewport(new Vector3(10 * 1280f / 720f, 0, 10)));
        Near(new Vector3(640, 360, 7), view.WorldToScreen(new Vector3(0, 0, 7)));
    }

    /// <summary>
    /// Each row gives a sphere and whether it should be kept. A far limit is judged by the sphere's
    /// nearest point: 1004 - 5 = 999 is inside 1000, 1010 - 5 = 1005 is not. At the side, the
    /// picture is about 10.3 wide from centre to edge at depth 10, so a sphere at 11.5 with radius
    /// 1.5 still overlaps.
    /// </summary>
    public static TheoryData<string, Vector3, float, float, bool> Culling => new()
    {
        { "ahead", new Vector3(0, 0, 20), 1f, float.PositiveInfinity, true },
        { "behind", new Vector3(0, 0, -20), 1f, float.PositiveInfinity, false },
        { "big sphere around the eye", new Vector3(0, 0, -3), 5f, float.PositiveInfinity, true },
        { "just behind the near plane", new Vector3(0, 0, -0.5f), 0.5f, float.PositiveInfinity, false },
        { "beyond the far plane", new Vector3(0, 0, 1010), 5f, float.PositiveInfinity, false },
        { "touching the far plane", new Vector3(0, 0, 1004), 5f, float.PositiveInfinity, true },
        { "far off to the right", new Vector3(100, 0, 10), 1f, float.PositiveInfinity, false },
        { "edge of the picture, overlapping", new Vector3(11.5f, 0, 10), 1.5f, float.PositiveInfinity, true },
        { "above the picture", new Vector3(0, 30, 10), 1f, float.PositiveInfinity, false },
        { "past the fog end", new Vector3(0, 0, 120), 2f, 100f, false },
        { "reaching into the fog end", new Vector3(0, 0, 101), 2f, 100f, true },
    };

    [Theory, MemberData(nameof(Culling))]
    public void Culling_keeps_exactly_what_can_be_seen(string why, Vector3 centre, float radius, float fogEnd, bool visible)
    {
        var view = View(Vector3.Zero, fov: 60, near: 0.3f, far: 1000f);
        Assert.True(visible == view.Intersects(centre, radius, fogEnd), why);
    }

    /// <summary>
    /// Cameras are taken out one at a time, in three ways: disabled component, inactive object,
    /// destroyed object. Each must drop out of the choice, and the tag gives no priority to a
    /// camera that is switched off.
    /// </summary>
    [Fact]
    public void Main_is_the_tagged_camera_else_the_first_one_switched_on()
    {
        using var t = new TestHost();
        Assert.Null(Camera.Main);
        var first = t.Spawn("A", go => go.AddComponent<Camera>()).GetComponent<Camera>()!;
        var second = t.Spawn("B", go => go.AddComponent<Camera>()).GetComponent<Camera>()!;
        Assert.Same(first, Camera.Main);

        var tagged = t.Spawn("C", go => { go.Tag = Camera.MainCameraTag; go.AddComponent<Camera>(); }).GetComponent<Camera>()!;
        Assert.Same(tagged, Camera.Main);
        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);
        first.GameObject.SetActive(false);
        Assert.Same(second, Camera.Main);
        GameObject.Destroy(second.GameObject);
        t.Step();
        Assert.Null(Camera.Main);
        tagged.Enabled = true;
        Assert.Same(tagged, Camera.Main);
    }

    [Fact]
    public void Cameras_of_a_finished_host_do_not_reach_the_next()
    {
        // The inner using disposes the first host before the next is created; the camera is left
        // undestroyed on purpose, so the host's own clean-up is what gets tested.
        using (var t = new TestHost()) t.Spawn("Cam", go => go.AddComponent<Camera>());
        using var next = new TestHost();
        Assert.Null(Camera.Main);
        Assert.Empty(Camera.AllCameras);
    }

    [Fact]
    public void The_picture_size_comes_from_the_renderer_and_defaults_to_720p()
    {
        using var t = new TestHost();
        var cam = t.Spawn("Cam", go => go.AddComponent<Camera>()).GetComponent<Camera>()!;
        Assert.Equal((1280, 720), (cam.PixelWidth, cam.PixelHeight));
        // The renderer is added after the camera was made, so the size has to be looked up when
        // read, not stored at creation.
        t.Host.AddSystem(new NullRenderer { ViewportWidth = 800, ViewportHeight = 600 });
        Assert.Equal((800, 600), (cam.PixelWidth, cam.PixelHeight));
        cam.Transform.Position = new Vector3(0, 0, -10);
        Near(new Vector3(400, 300, 10), cam.WorldToScreenPoint(Vector3.Zero));
    }

    [Fact]
    public void Visibility_checks_use_the_active_scene_fog()
    {
        using var t = new TestHost();
        var cam = t.Spawn("Cam", go => go.AddComponent<Camera>()).GetComponent<Camera>()!;
        var far = new Vector3(0, 0, 200);
        Assert.True(cam.IsVisible(far, 1f));
        // Fog is switched on after the camera exists, and the same sphere at 200 then disappears
        // behind the 150 limit, while the box at 140 stays in front of it.
        RenderSettings.Fog = true;
        RenderSettings.FogEndDistance = 150f;
        Assert.False(cam.IsVisible(far, 1f));
        Assert.True(cam.IsVisible(new Bounds(new Vector3(0, 0, 140), Vector3.One)));
    }

    [Fact]
    public void Camera_settings_refuse_unusable_values()
    {
        var go = new GameObject();
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 500f;
        Assert.Equal(179f, cam.FieldOfView);
        // NaN is ignored and the last good value stays, whereas 500 was clamped to 179.
        cam.FieldOfView = float.NaN;
        Assert.Equal(179f, cam.FieldOfView);
        cam.NearClip = -1f;
        Assert.True(cam.NearClip > 0f);
        cam.NearClip = 5f;
        // A far plane of 2 would lie in front of the near plane at 5, so the setter must keep the
        // pair in order.
        cam.FarClip = 2f;
        Assert.True(cam.FarClip > cam.NearClip);
    }
}
