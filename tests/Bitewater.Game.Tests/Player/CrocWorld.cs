using System.Numerics;
using Bitewater.Engine;
using Bitewater.Game;
using Bitewater.Game.Tests.Objects;

namespace Bitewater.Game.Tests.PlayerControl;

/// <summary>
/// The objects' test world (root and managers up, one physics step a frame) with the sandbox's slick
/// ground and, unless asked otherwise, the keyboard source reading scripted input.
/// </summary>
public sealed class CrocWorld : IDisposable, ITestHost
{
    public const float Dt = WorldFixture.Dt;

    readonly WorldFixture world;

    public GameHost Host => world.Host;
    public CaptureLogSink Log => world.Log;
    public GameManager Game => world.Game;
    public ScriptedInput Input => Host.GetSystem<InputSystem>()!.Scripted!;
    public RecordingAudio Audio => Host.GetSystem<RecordingAudio>()!;

    /// <param name="ground">the ground's surface: the sandbox's slick sand unless given (the maps' ground grips)</param>
    public CrocWorld(int seed = 1, bool keyboard = true, PhysicMaterial? ground = null)
    {
        world = new WorldFixture(seed);
        // friction would eat into the moves that carry the body; the sandbox's sand is slick for that reason
        world.Spawn("Ground", g => g.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(0f, -0.5f, 0f);
            c.Size = new Vector3(400f, 1f, 400f);
            c.Material = ground ?? SandboxScene.Sand;
        }));
        if (keyboard) world.Spawn("Keys", g => g.AddComponent<KeyboardController>());
        Step();
    }

    public void Step(int frames = 1) => world.Step(frames);

    /// <summary>A static box (a wall, a bench, a step) without a material of its own.</summary>
    public GameObject Block(string name, Vector3 center, Vector3 size, float yaw = 0f, PhysicMaterial? material = null) =>
        world.Spawn(name, g =>
        {
            g.Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
            g.AddComponent<BoxCollider>(c => { c.Size = size; c.Material = material; });
        }, center);

    public bool StepUntil(Func<bool> condition, int maxFrames = 1000) => world.StepUntil(condition, maxFrames);

    /// <summary>The crocodile from its template, standing on the ground, known to the rules as the player.</summary>
    public GameObject Crocodile(Vector3 position = default, float yaw = 0f)
    {
        return Place(CrocodileTemplate.Build(), position, yaw);
    }

    GameObject Place(GameObject go, Vector3 position, float yaw)
    {
        go.Transform.Position = position;
        go.Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
        GameObject.Instantiate(go);
        Game.SetPlayer(go.GetComponent<Player>()!);
        return go;
    }

    /// <summary>Zibb, the biped hunter, from his template, standing on the ground, known to the rules as the player.</summary>
    public GameObject Alien(Vector3 position = default, float yaw = 0f) => Place(AlienTemplate.Build(), position, yaw);

    /// <summary>The stick as a gamepad gives it (the keyboard source copies it every physics step).</summary>
    public void Stick(float horizontal, float vertical) =>
        Input.SetPadAxis(GamepadAxis.LeftX, horizontal).SetPadAxis(GamepadAxis.LeftY, vertical);

    public void Dispose()
    {
        world.Dispose();
    }
}
