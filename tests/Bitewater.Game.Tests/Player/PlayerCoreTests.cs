/*
 * Checks the player's core rules, apart from any crocodile body: health, firing, movement and
 * jumping, along with the button flags of VirtualInput. Make puts a single player into a scene and
 * steps once, which fills its health. The input tests write to the static VirtualInput and step
 * the scene, and the player turns those values into its fields and events. Pressed means a change
 * from up to down between frames, so a second press needs a frame with the button up in between.
 */
using Bitewater.Engine;
using Bitewater.Game;
using PlayerComponent = Bitewater.Game.Player;

namespace Bitewater.Game.Tests.PlayerControl;

public class PlayerCoreTests
{
    static (PlayerScene scene, PlayerComponent player) Make(int maxHealth = 10, bool autoFire = false)
    {
        PlayerComponent? p = null;
        var scene = new PlayerScene(s => p = PlayerScene.Make<PlayerComponent>(s, "Croc", c => { c.maxHealth = maxHealth; c.isAutoFire = autoFire; }));
        scene.Step();
        return (scene, p!);
    }

    /// <summary>
    /// A tenth of full health is cut to a whole number: with 15 the player goes from 1 to 2, with 9
    /// it stays at 1, and with 100 it reaches 11. The event reports the call, not a gain.
    /// </summary>
    [Theory]
    [InlineData(15, 1)] // 1.5 truncated
    [InlineData(9, 0)]  // nothing healed, yet the event comes
    [InlineData(100, 10)]
    public void Heal_without_an_amount_heals_a_tenth_of_full_health_truncated(int maxHealth, int healed)
    {
        var (scene, player) = Make(maxHealth);
        using var _ = scene;
        int events = 0;
        player.onPlayerHealed += () => events++;
        // Damage of one less than the maximum leaves exactly 1, low enough that the upper limit
        // cannot hide part of the healing.
        player.ApplyDamage(maxHealth - 1); // at 1
        player.Heal();
        Assert.Equal(1 + healed, player.health);
        Assert.Equal(1, events);
    }

    /// <summary>
    /// Damage stops at 0 and healing stops at the maximum, but each guards just its own direction.
    /// The negative amounts below therefore pass the opposite limit: 0 + 30 = 30 above a maximum of
    /// 20, then 30 - 40 = -10.
    /// </summary>
    [Fact]
    public void Health_starts_full_and_is_bounded_only_where_the_rules_say()
    {
        var (scene, player) = Make(maxHealth: 20);
        using var _ = scene;
        Assert.Equal(20, player.health);

        int events = 0;
        player.onPlayerHealed += () => events++;
        player.Heal(5); // already full
        Assert.Equal(20, player.health);
        Assert.Equal(1, events);

        player.ApplyDamage(50);
        Assert.Equal(0, player.health);
        player.ApplyDamage(-30); // no cap on the way up through damage
        Assert.Equal(30, player.health);
        player.Heal(-40); // and no floor on the way down through healing
        Assert.Equal(-10, player.health);
        // Both Heal calls raised the event, the negative one included; negative damage raised none
        // although health went up.
        Assert.Equal(2, events);
    }

    /// <summary>
    /// Without auto fire the press counts once, however long it is held; with it, every held frame
    /// fires.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 4)] // three held frames, plus the frame after the release
    public void Fire_held_for_three_frames(bool autoFire, int expected)
    {
        var (scene, player) = Make(autoFire: autoFire);
        using var _ = scene;
        int fired = 0;
        player.onFire += () => fired++;
        VirtualInput.SetButton(VirtualInput.Button.Fire, true);
        scene.Step(3);
        Assert.True(player.isFiring);
        VirtualInput.SetButton(VirtualInput.Button.Fire, false);
        // Three frames after the release, so that a shot still arriving in the first is counted
        // and any later one would break the total.
        scene.Step(3);
        Assert.Equal(expected, fired);
        Assert.False(player.isFiring);
    }

    [Fact]
    public void Movement_takes_the_horizontal_axis_as_x_and_the_vertical_as_y()
    {
        var (scene, player) = Make();
        using var _ = scene;
        VirtualInput.SetAxis(VirtualInput.Axis.Horizontal, -0.5f);
        VirtualInput.SetAxis(VirtualInput.Axis.Vertical, 0.75f);
        scene.Step();
        Assert.Equal(new System.Numerics.Vector3(-0.5f, 0.75f, 0f), player.movement);
    }

    /// <summary>
    /// Holding for three frames gives one jump; the released frame in between makes the second
    /// SetButton a new press, hence 2.
    /// </summary>
    [Theory]
    [InlineData(true, true, 2)] // two presses, one jump each, however long held
    [InlineData(false, true, 0)]  // jumping switched off
    [InlineData(true, false, 0)]  // nobody listens: nothing to raise
    public void Each_jump_press_raises_one_jump(bool canJump, bool listen, int expected)
    {
        var (scene, player) = Make();
        using var _ = scene;
        player.canJump = canJump;
        int jumps = 0;
        if (listen) player.onJump += () => jumps++;
        VirtualInput.SetButton(VirtualInput.Button.Jump, true);
        scene.Step(3);
        VirtualInput.SetButton(VirtualInput.Button.Jump, false);
        scene.Step();
        VirtualInput.SetButton(VirtualInput.Button.Jump, true);
        scene.Step();
        Assert.Equal(expected, jumps);
    }

    /// <summary>
    /// SetButton changes only the held state. FrameStep works out the down flag from it and
    /// AfterFrameStep clears the flag, so code that reads the flag has to run between the two.
    /// </summary>
    [Fact]
    public void The_down_flag_is_set_for_the_frame_and_cleared_after_it()
    {
        var (scene, _) = Make();
        using var __ = scene;
        var input = VirtualInput.instance;
        Assert.Equal(2, input.axisCount);
        Assert.Equal(2, input.buttonCount);
        VirtualInput.SetButton(VirtualInput.Button.Fire, true);
        // Still false, because no frame step has compared the new state with the old one yet.
        Assert.False(VirtualInput.GetButtonDown(VirtualInput.Button.Fire));
        input.FrameStep();
        Assert.True(VirtualInput.GetButtonDown(VirtualInput.Button.Fire));
        Assert.False(VirtualInput.GetButtonDown(VirtualInput.Button.Jump));
        input.AfterFrameStep();
        Assert.False(VirtualInput.GetButtonDown(VirtualInput.Button.Fire));
        // driven by the frame: after a frame the flag is clear again, the held state stays
        scene.Step();
        Assert.False(VirtualInput.GetButtonDown(VirtualInput.Button.Fire));
        Assert.True(VirtualInput.GetButton(VirtualInput.Button.Fire));
    }
}
