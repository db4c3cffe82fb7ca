using System.Numerics;
using Bitewater.Engine;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.Play;

/// <summary>The map's follow camera measured as the player meets it: behind the character, turning with it, never close.</summary>
public class FollowCameraOnMapTests
{
    sealed class Launched : IDisposable
    {
        public readonly GameTestHost Game;
        public ScriptedInput Input => Game.Host.GetSystem<InputSystem>()!.Scripted!;
        public VornCamera Camera => Game.Find<VornCamera>();
        public Transform Character => GameRoot.Player!;

        public Launched(MapType map, PlayerType character)
        {
            Game = new GameTestHost(seed: 11, launch: new GameLaunch { Mission = map, Character = character });
            Game.AllowLog(LogLevel.Warning, "Leaderboard > ApplyAchievement not implemented", "the desktop has no platform leaderboard");
            LaunchSettings.Install(Game.Host);
            Game.Host.Start(0);
            for (int i = 0; i < 600 && !(GameRoot.Game.gameStarted && Camera is { locked: false }); i++) Game.Step();
            Assert.True(GameRoot.Game.gameStarted && !Camera.locked, "the mission started");
        }

        public void Play(float seconds, CameraProbe? probe = null)
        {
            for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++)
            {
                Game.Step();
                probe?.Sample(Camera, Character, 1f / 60f);
            }
        }

        public void Dispose() => Game.Dispose();
    }

    [Theory]
    [InlineData(MapType.Map1_Day)]
    [InlineData(MapType.Map2_Day)]
    [InlineData(MapType.Map3_Ocean_Day)]
    public void Holding_forward_then_turning_keeps_the_camera_behind_the_crocodile_and_at_a_distance(MapType map)
    {
        using var run = new Launched(map, PlayerType.Crocodile);
        var probe = new CameraProbe();
        run.Input.Hold(Key.W);
        run.Play(1f);
        var heading = run.Character.Forward;
        run.Play(3f, probe);
        // held forward goes straight: no spin picked up from the ground
        Assert.True(MathUtil.Angle(heading, run.Character.Forward) < 2f, $"turned by itself from {heading} to {run.Character.Forward}");
        run.Input.Hold(Key.A);
        run.Play(3f, probe);
        run.Input.Release(Key.A);
        run.Play(3f, probe);

        var (median, p95) = probe.Heading();
        Assert.True(median <= 10f && p95 <= 30f, $"heading off the view by median {median:F1}°, p95 {p95:F1}°");
        Assert.True(probe.Nearest >= 2.5f, $"came within {probe.Nearest:F2} m");
        Assert.True(probe.CoveredMax <= 0.2f, $"the centre was covered for {probe.CoveredMax:F2} s by {probe.CoveredMaxBy}");
        // turning at 120° a second, the view turns with it and no faster
        Assert.InRange(probe.MaxTurn, 40f, 75f);
    }

    /// <summary>How far the view trails the character's heading, on average, in the last second of two of W + A.</summary>
    static float LagInATurn(PlayerType hunter)
    {
        using var run = new Launched(MapType.Map2_Day, hunter);
        run.Input.Hold(Key.W);
        run.Play(1f);
        run.Input.Hold(Key.A);
        run.Play(1f);
        float sum = 0f;
        for (int i = 0; i < 60; i++)
        {
            run.Play(1f / 60f);
            sum += Wrap(Yaw(run.Camera.Transform.Forward) - Yaw(run.Character.Forward));
        }
        return sum / 60f;
    }

    [Fact]
    public void Zibb_s_quicker_turn_is_followed_as_closely_as_the_crocodile_s()
    {
        // each at its own full turn (120°/s, 150°/s): the view trails by about the same angle (one follow rate for
        // both left Zibb 5° further behind, which his bot's sharp turns made the worst of)
        float croc = LagInATurn(PlayerType.Crocodile), zibb = LagInATurn(PlayerType.Alien);
        Assert.True(croc > 5f, $"the view trails a turn a little: {croc:F1}°");
        Assert.True(MathF.Abs(zibb - croc) < 3f, $"the view trails Zibb by {zibb:F1}°, the crocodile by {croc:F1}°");
    }

    static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;

    static float Wrap(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

    [Fact]
    public void A_mouse_drag_swings_the_view_round_the_crocodile_and_it_eases_back_after()
    {
        using var run = new Launched(MapType.Map1_Day, PlayerType.Crocodile);
        run.Play(1f);
        float rest = Wrap(Yaw(run.Camera.Transform.Forward) - Yaw(run.Character.Forward));
        run.Input.SetMousePosition(640, 360).HoldMouse();
        run.Play(2f / 60f);
        run.Input.SetMousePosition(640 - 128, 360); // a tenth of the width to the left
        run.Play(0.3f);
        Assert.True(run.Camera.isCameraDragging);
        float swung = Wrap(Yaw(run.Camera.Transform.Forward) - Yaw(run.Character.Forward));
        // 120° of swing for a whole width: about 12° round, the view turning the other way to face the crocodile
        Assert.InRange(MathF.Abs(swung - rest), 8f, 16f);
        run.Input.ReleaseMouse();
        run.Play(1f);
        float back = Wrap(Yaw(run.Camera.Transform.Forward) - Yaw(run.Character.Forward));
        Assert.InRange(MathF.Abs(back - rest), 0f, 1.5f);
    }

    [Fact]
    public void A_standing_jump_as_Zibb_leaves_the_view_steady_and_him_in_frame()
    {
        using var run = new Launched(MapType.Map1_Day, PlayerType.Alien);
        run.Play(1f);
        var eye = run.Camera.Transform.Position;
        float ground = run.Character.Position.Y, top = ground, rose = 0f, offCentre = 0f;
        var probe = new CameraProbe();
        run.Input.Press(Key.J);
        for (int i = 0; i < 150; i++)
        {
            run.Play(1f / 60f, probe);
            top = MathF.Max(top, run.Character.Position.Y);
            var cam = run.Camera.Transform;
            rose = MathF.Max(rose, cam.Position.Y - eye.Y);
            // his middle, against the view's centre
            offCentre = MathF.Max(offCentre, MathUtil.Angle(cam.Forward, run.Character.Position + new Vector3(0f, 0.65f, 0f) - cam.Position));
        }
        float jump = top - ground;
        Assert.True(jump > 1.5f, $"it jumped: {jump:F2} m");
        Assert.True(probe.MaxTurn < 20f, $"the view turned {probe.MaxTurn:F1}° in half a second");
        var moved = run.Camera.Transform.Position - eye;
        Assert.True(new Vector2(moved.X, moved.Z).Length() < 0.3f, $"the camera moved sideways from {eye} to {run.Camera.Transform.Position}");
        Assert.InRange(rose, 0f, jump * 0.6f);
        Assert.True(offCentre < 24f, $"he drifted {offCentre:F1}° off the view's centre (half the view is 27.5° high)");
    }
}
