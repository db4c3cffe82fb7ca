/*
 * Checks the settings that decide how a scene looks, and the objects drawn with them. The first
 * class covers per-scene render settings, the fog arithmetic and the choice of sun; tests
 * involving scenes or lights run in a TestHost, while the fog tests work on a bare
 * SceneRenderSettings. The second class needs no host and covers materials, the renderer's
 * material slots and bounds, texture pixels and screenshot file names.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Rendering;

public class RenderSettingsTests
{
    [Fact]
    public void A_scene_starts_with_the_defaults_and_a_new_scene_drops_the_old_settings()
    {
        // The host starts the first scene given, so the Day callback has already written its
        // settings when the constructor returns. RenderSettings writes to the active scene's
        // settings, which is why the two scenes can differ.
        using var t = new TestHost(1, new LambdaScene("Day", _ =>
        {
            RenderSettings.Fog = true;
            RenderSettings.FogColor = Color.Red;
            RenderSettings.Skybox = new Skybox { Name = "Day" };
        }), new LambdaScene("Plain", _ => { }));

        Assert.True(RenderSettings.Fog);
        Assert.Equal("Day", RenderSettings.Skybox?.Name);
        // Kept before the switch, because t.Scene follows the active scene and would return Plain
        // afterwards.
        var day = t.Scene;

        t.Host.Scenes.RequestLoad("Plain");
        // RequestLoad only asks for the scene; the frame run here carries the change out before
        // the settings are read.
        t.Step();
        var s = RenderSettings.Active;
        Assert.False(s.Fog);
        Assert.Null(s.Skybox);
        Assert.Null(s.Sun);
        Assert.Equal(SceneRenderSettings.DefaultFogColor, s.FogColor);
        Assert.Equal(SceneRenderSettings.DefaultAmbient, s.AmbientLight);
        Assert.Equal((0f, 300f), (s.FogStartDistance, s.FogEndDistance));
        // the old scene's own settings are still its own
        Assert.True(RenderSettings.Of(day).Fog);
    }

    /// <summary>
    /// A start that is negative or not a number becomes 0, an endless end falls back to 300, and an
    /// end before the start is moved to 0.01 past it. The stored distances are cleaned only when
    /// EffectiveFogRange is read, so the order in which they are set does not matter.
    /// </summary>
    [Theory]
    [InlineData(-5f, 50f, 0f, 50f)]        // no fog before the eye
    [InlineData(float.NaN, 50f, 0f, 50f)]
    [InlineData(10f, float.PositiveInfinity, 10f, 300f)]
    [InlineData(30f, 20f, 30f, 30.01f)]    // end before start: a sharp wall at the start, not a division by zero
    public void Fog_distances_are_kept_usable(float start, float end, float drawnStart, float drawnEnd)
    {
        var s = new SceneRenderSettings { FogStartDistance = start, FogEndDistance = end };
        var (a, b) = s.EffectiveFogRange;
        // Three decimals are fine enough to tell 30.01 from 30, which is the gap the last row
        // depends on.
        Assert.Equal(drawnStart, a, 3);
        Assert.Equal(drawnEnd, b, 3);
    }

    /// <summary>
    /// Visibility is the share of the fog range still ahead, held between 0 and 1. At 60 m with fog
    /// from 20 to 100 that is (100 - 60) / (100 - 20) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f)]
    [InlineData(20f, 1f)]
    [InlineData(60f, 0.5f)]
    [InlineData(100f, 0f)]
    [InlineData(400f, 0f)]
    public void Linear_fog_fades_between_start_and_end(float distance, float visible)
    {
        var s = new SceneRenderSettings { Fog = true, FogStartDistance = 20f, FogEndDistance = 100f };
        Assert.Equal(visible, s.FogVisibility(distance), 4);
        // Beyond the end of the fog nothing is visible, so that distance can serve as a draw
        // limit. With fog off the limit becomes infinite, or distant objects would vanish in clear
        // air.
        Assert.Equal(100f, s.FogCullDistance);
        s.Fog = false;
        Assert.Equal(1f, s.FogVisibility(distance));
        Assert.Equal(float.PositiveInfinity, s.FogCullDistance);
    }

    [Fact]
    public void The_sun_disc_sits_opposite_the_light_unless_placed_by_hand()
    {
        using var t = new TestHost();
        var light = t.Spawn("Sun", go => go.AddComponent<Light>()).GetComponent<Light>()!;
        light.Transform.Rotation = MathUtil.Euler(90f, 0, 0); // shining straight down
        var sky = new Skybox();
        // A light shining down along -y puts the disc at +y. The result is rounded because a
        // quarter turn in floats leaves tiny remainders that exact comparison would reject.
        Assert.Equal(Vector3.UnitY, Round(sky.ResolveSunDirection(Light.Active)!.Value));
        // A direction set by hand beats the light and comes back at length 1, so (0, 0, 2) gives
        // (0, 0, 1).
        sky.SunDirection = new Vector3(0, 0, 2);
        Assert.Equal(Vector3.UnitZ, sky.ResolveSunDirection(light));
        // Size 0 means no disc, even with a direction set. Callers must also expect null when
        // there is neither a light nor a direction.
        sky.SunSize = 0f;
        Assert.Null(sky.ResolveSunDirection(light));
        Assert.Null(new Skybox().ResolveSunDirection(null));
    }

    /// <summary>
    /// The chosen sun counts only while it is enabled; otherwise the choice falls back to the first
    /// usable light, and to null once both are off.
    /// </summary>
    [Fact]
    public void The_scene_sun_wins_over_other_lights_while_it_is_on()
    {
        using var t = new TestHost();
        var first = t.Spawn("Lamp", go => go.AddComponent<Light>()).GetComponent<Light>()!;
        var moon = t.Spawn("Moon", go => go.AddComponent<Light>()).GetComponent<Light>()!;
        Assert.Same(first, Light.Active);
        RenderSettings.Sun = moon;
        Assert.Same(moon, Light.Active);
        moon.Enabled = false;
        Assert.Same(first, Light.Active);
        first.GameObject.SetActive(false);
        Assert.Null(Light.Active);
    }

    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}

public class MaterialAndRendererTests
{
    [Fact]
    public void A_copied_material_changes_alone()
    {
        var tex = Texture.Checker(8, 2, Color.White, Color.Black);
        var a = new Material("Water", Color.Blue) { Transparent = true, Alpha = 0.4f, Texture = tex, Emission = Color.Red };
        // Alpha is part of the colour, so a ends up as blue at 0.4. The green set on the copy must
        // not reach back into a, while the settings left untouched carry over, including the same
        // texture object.
        var b = new Material(a) { Color = Color.Green };
        Assert.Equal(Color.Blue.WithAlpha(0.4f), a.Color);
        Assert.Equal((true, tex, Color.Red, "Water"), (b.Transparent, b.Texture, b.Emission, b.Name));
        // Values above 1 are held at 1.
        a.Alpha = 3f;
        Assert.Equal(1f, a.Alpha);
    }

    [Fact]
    public void The_material_list_is_handed_out_as_a_copy_and_taken_back_by_assignment()
    {
        var r = new GameObject().AddComponent<MeshRenderer>();
        Material body = new("Body"), eyes = new("Eyes"), spare = new("Spare");
        r.Materials = [body, eyes];
        var list = r.Materials;
        // Writes to the caller's array only; the renderer still has eyes in slot 1 until the array
        // is assigned back.
        list[1] = spare;
        Assert.Same(eyes, r.GetMaterial(1));
        r.Materials = list;
        Assert.Same(spare, r.GetMaterial(1));
        Assert.Equal(2, r.MaterialCount);
        // With two slots, index 2 is the first one past the end: reading gives null, but writing
        // throws and does not grow the list.
        Assert.Null(r.GetMaterial(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => r.SetMaterial(2, body));
        // The single Material property stands for slot 0 and leaves the other slots as they were.
        r.Material = eyes;
        Assert.Equal([eyes, spare], r.Materials);
    }

    [Fact]
    public void Renderer_bounds_follow_the_object()
    {
        var go = MeshObjects.Create("Crate", Mesh.Box(2f), new Material());
        go.Transform.Position = new Vector3(5, 1, 0);
        go.Transform.LocalScale = new Vector3(1, 3, 1);
        var b = go.GetComponent<MeshRenderer>()!.Bounds;
        Assert.Equal(new Vector3(5, 1, 0), b.Center);
        // Extents are half sizes: a 2 m box has 1 on each axis, and the scale of 3 stretches only
        // y.
        Assert.Equal(new Vector3(1, 3, 1), b.Extents);
    }

    [Fact]
    public void Texture_pixels_are_checked_and_marked_for_upload()
    {
        var t = new Texture(4, 2);
        // The version is how a changed texture is noticed, so SetPixel has to alter it. The test
        // asks for a different number, not a particular one.
        int v = t.Version;
        t.SetPixel(3, 1, Color.Red);
        Assert.Equal(Color.Red, t.GetPixel(3, 1));
        Assert.NotEqual(v, t.Version);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetPixel(4, 0, Color.Red));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture(0, 5));
        // The squares are two pixels wide, so (0, 0) and (2, 2) touch at a corner and share a
        // colour, while (2, 0) is the neighbour between them.
        var c = Texture.Checker(4, 2, Color.White, Color.Black);
        Assert.Equal((Color.White, Color.Black, Color.White), (c.GetPixel(0, 0), c.GetPixel(2, 0), c.GetPixel(2, 2)));
    }

    [Fact]
    public void Screenshots_go_to_the_data_folder_with_a_fresh_timestamped_name_after_the_product()
    {
        // A random folder name keeps test runs at the same time out of each other's files.
        var data = Path.Combine(Path.GetTempPath(), "bw-shots-" + Guid.NewGuid().ToString("N"));
        try
        {
            var when = new DateTime(2026, 12, 24, 18, 5, 9, 42);
            var first = ScreenshotPath.Next(data, when, "product");
            Assert.Equal(Path.Combine(data, "screenshots", "product-20261224-180509-042.png"), first);
            Directory.CreateDirectory(Path.GetDirectoryName(first)!);
            File.WriteAllBytes(first, [1]);
            // The moment is the same and the first file now exists, so the name gets -2 rather
            // than overwriting it.
            Assert.Equal(Path.Combine(data, "screenshots", "product-20261224-180509-042-2.png"), ScreenshotPath.Next(data, when, "product"));
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
