/*
 * Launches the game with a fake window that reports a chosen renderer name, then checks the
 * quality level, the log line explaining it and what was stored. The pure name-to-level mapping is
 * tested first, without a game. The launches then show the order of precedence: a stored choice
 * wins, otherwise the renderer decides, and a hardware level is afterwards lowered if the measured
 * frame rate falls short.
 */
using Bitewater.Engine;

namespace Bitewater.Game.Tests.Frame;

/// <summary>The quality a launch starts at, from the renderer its window got, the settings and the frame rate.</summary>
public class QualityChoiceTests
{
    /// <summary>
    /// Only the renderer name varies. The window counts as focused throughout, and the other
    /// settings are accepted without effect.
    /// </summary>
    sealed class FakeWindow(string renderer) : IWindowControl
    {
        public bool Fullscreen { get; set; }
        public void SetSize(int width, int height) { }
        public bool VSync { get; set; }
        public int FrameCap { get; set; }
        public bool Focused => true;
        public string RendererName => renderer;
    }

    const string Llvmpipe = "llvmpipe (LLVM 15.0.7, 256 bits)";
    const string Nvidia = "NVIDIA GeForce RTX 3060/PCIe/SSE2";

    /// <summary>
    /// Known software renderers are recognised by name, with or without a version behind it, and
    /// other names given here count as hardware.
    /// </summary>
    [Theory]
    [InlineData(Llvmpipe, QualityLevel.Low, "software renderer")]
    [InlineData("softpipe", QualityLevel.Low, "software renderer")]
    [InlineData("SwiftShader Device (Subzero)", QualityLevel.Low, "software renderer")]
    [InlineData("Microsoft Basic Render Driver", QualityLevel.Low, "software renderer")]
    [InlineData(Nvidia, QualityLevel.High, "hardware renderer")]
    // a graphics card whose driver is built with LLVM is still a graphics card
    [InlineData("AMD Radeon RX 6700 XT (radeonsi, navi22, LLVM 15.0.7, DRM 3.49)", QualityLevel.High, "hardware renderer")]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", QualityLevel.High, "hardware renderer")]
    [InlineData("", QualityLevel.Low, "renderer unknown")]
    public void The_renderer_picks_the_level(string renderer, QualityLevel level, string why) =>
        Assert.Equal((level, why), QualityChoice.ForRenderer(renderer));

    static GameTestHost Launch(string renderer, params (string Key, string Value)[] stored)
    {
        var game = new GameTestHost();
        // Settings and window have to be in place before Boot, because the level is already chosen
        // when it returns.
        foreach (var (k, v) in stored) game.Host.Preferences.SetString(k, v);
        game.Host.Window = new FakeWindow(renderer);
        return game.Boot();
    }

    /// <summary>
    /// Counts whole-line matches, so a longer line that merely contains the text does not count.
    /// </summary>
    static int Said(GameTestHost game, string line) => game.Log.Lines().Count(l => l == line);

    [Theory]
    [InlineData(Llvmpipe, QualityLevel.Low, "Graphics > quality low (software renderer)")]
    [InlineData(Nvidia, QualityLevel.High, "Graphics > quality high (hardware renderer)")]
    public void With_nothing_stored_the_window_s_renderer_chooses_and_the_log_says_so_once(string renderer, QualityLevel level, string line)
    {
        using var game = Launch(renderer);
        Assert.Equal(level, RenderQuality.Level);
        // Thirty more frames, to catch a line that is repeated per frame.
        game.Step(30);
        Assert.Equal(1, Said(game, line));
        Assert.Single(game.Log.Lines(), l => l.StartsWith("Graphics > quality", StringComparison.Ordinal));
        // nothing is stored for the player: a better machine later still gets its own choice
        Assert.False(game.Host.Preferences.HasKey(GameSettings.QualityKey));
    }

    [Fact]
    public void The_players_stored_choice_beats_the_renderer()
    {
        using var game = Launch(Nvidia, (GameSettings.QualityKey, "medium"));
        Assert.Equal(QualityLevel.Medium, RenderQuality.Level);
        Assert.Equal(1, Said(game, "Graphics > quality medium (settings)"));
        // With no probe in the scene nothing measures the frame rate, so the player's choice is
        // not stepped down later.
        Assert.Null(GameObject.FindObjectOfType<QualityProbe>());
    }

    [Fact]
    public void A_graphics_card_that_cannot_hold_60_frames_steps_down_until_it_does_and_one_that_can_stays()
    {
        // The block disposes this host before the slow one starts, since the quality level is read
        // from a static.
        using (var fast = Launch(Nvidia))
        {
            // Ten seconds at exactly 60 frames a second; meeting the target is enough to stay.
            fast.Step(60 * 10, 1f / 60f);
            Assert.Equal(QualityLevel.High, RenderQuality.Level);
        }
        using var slow = Launch(Nvidia);
        // 40 frames a second: high does not hold, then medium does not either
        slow.Step(40 * 7, 1f / 40f);
        // After 280 frames of 1/40 s, which is seven seconds, the level has dropped by one step
        // and not straight to low.
        Assert.Equal(QualityLevel.Medium, RenderQuality.Level);
        Assert.Equal(1, Said(slow, "Graphics > quality medium (high ran at 40 FPS, below 60)"));
        slow.Step(40 * 7, 1f / 40f);
        Assert.Equal(QualityLevel.Low, RenderQuality.Level);
        Assert.Equal("low", GameSettings.quality);
        // The setting reads "low" yet has no stored key, so a slow session does not bind the next
        // launch.
        Assert.False(slow.Host.Preferences.HasKey(GameSettings.QualityKey));
    }
}
