/*
 * Compares the time and memory one physics step costs in a bare Jitter2 world with the cost
 * through the engine's layer. Run repeats the comparison in rounds, building a new world for each
 * measurement, and reports medians. Both builders take their starting positions and shape kinds
 * from Layout, so a change to shapes, friction or damping on one side has to be matched on the
 * other or the ratio stops meaning anything. Warmup is shared static state, which Run sets before
 * it measures.
 */
using System.Diagnostics;
using System.Numerics;
using Bitewater.Engine;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Bitewater.Bench;

/// <summary>
/// The same pile of 300 boxes, balls and capsules on a ground slab, once in a bare Jitter2 world and once through
/// the engine's physics layer (objects, rigidbodies, colliders, transform sync, contact dispatch). Sleeping is off
/// in both, so every step does the full work.
/// </summary>
static class PhysicsBench
{
    const int Bodies = 300;
    const float Dt = 0.02f;
    /// <summary>
    /// Steps run before the clock starts: 500 of 0.02 s are 10 s of simulated falling and settling.
    /// The second argument replaces it.
    /// </summary>
    static int Warmup = 500;

    public static int Run(string[] args)
    {
        // Arguments are positional: "600 200" measures 600 steps after 200 of warm-up. A missing
        // or unreadable number keeps the default.
        int steps = args.Length > 0 && int.TryParse(args[0], out int s) ? s : 400;
        if (args.Length > 1 && int.TryParse(args[1], out int w)) Warmup = w;
        const int rounds = 5;
        Console.WriteLine($"physics: {Bodies} bodies, {steps} measured steps per round after {Warmup} warm-up steps, {rounds} rounds, single-threaded");
        var bare = new List<double>();
        var layer = new List<double>();
        var layerBytes = new List<long>();
        var bareBytes = new List<long>();
        var regular = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            var (rt, rb) = MeasureBare(steps, SolveMode.Regular);
            regular.Add(rt);
            var (bt, bb) = MeasureBare(steps);
            var (lt, lb) = MeasureLayer(steps);
            bare.Add(bt);
            layer.Add(lt);
            bareBytes.Add(bb);
            layerBytes.Add(lb);
            Console.WriteLine($"  round {r + 1}: bare regular solve {rt * 1000:F3} ms/step ({rb / (double)steps:F1} B/step), bare deterministic solve {bt * 1000:F3} ms/step ({bb / (double)steps:F1} B/step), layer {lt * 1000:F3} ms/step ({lb / (double)steps:F1} B/step), ratio {lt / bt:F3}");
        }
        // Sorted, the middle of the five rounds (index 2) is the median, so one slow round, such
        // as a first one that pays for JIT compilation, does not shift it. Each list is sorted by
        // itself, so the final ratio need not equal that of any round.
        bare.Sort();
        layer.Sort();
        double mb = bare[rounds / 2], ml = layer[rounds / 2];
        Console.WriteLine($"median: bare {mb * 1000:F3} ms/step, layer {ml * 1000:F3} ms/step");
        Console.WriteLine($"ratio layer/bare: {ml / mb:F3} (target <= 1.15)");
        regular.Sort();
        Console.WriteLine($"cost of the deterministic solve (bare, deterministic/regular): {mb / regular[rounds / 2]:F3}");
        bareBytes.Sort();
        layerBytes.Sort();
        Console.WriteLine($"allocated per step (median round): bare {bareBytes[rounds / 2] / (double)steps:F1} B, layer {layerBytes[rounds / 2] / (double)steps:F1} B");
        // The target is just printed: a ratio above it still exits with 0.
        return 0;
    }

    /// <summary>
    /// Three storeys of 10 by 10, 1.6 m apart and centred on the origin, the kinds alternating.
    /// Body 123 has x 3, z 2, y 1, so it starts at (-2.4, 2.2, -4.0) as kind 0, a box.
    /// </summary>
    static (Vector3 position, int kind) Layout(int i)
    {
        int x = i % 10, z = i / 10 % 10, y = i / 100;
        return (new Vector3((x - 4.5f) * 1.6f, 0.6f + y * 1.6f, (z - 4.5f) * 1.6f), i % 3);
    }

    static RigidBodyShape BareShape(int kind) => kind switch
    {
        0 => new BoxShape(1f),
        1 => new SphereShape(0.5f),
        _ => new CapsuleShape(0.4f, 0.6f),
    };

    /// <summary>Bare Jitter2, in the solve mode the engine uses (deterministic) unless told otherwise.</summary>
    static (double secondsPerStep, long bytes) MeasureBare(int steps, SolveMode mode = SolveMode.Deterministic)
    {
        using var world = new World();
        world.AllowDeactivation = false;
        world.SolveMode = mode;
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(100f, 1f, 100f));
        ground.Position = new Vector3(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        ground.Friction = 0.6f;
        for (int i = 0; i < Bodies; i++)
        {
            var (pos, kind) = Layout(i);
            var b = world.CreateRigidBody();
            b.AddShape(BareShape(kind));
            b.Position = pos;
            // Comes after AddShape because the inertia is worked out from the attached shapes.
            b.SetMassInertia(1f);
            b.Friction = 0.6f;
            // Exponential decay at 0.05 per second turned into the share lost in one step: 1 -
            // exp(-0.001), about 0.001. Linear motion is undamped.
            b.Damping = (0f, 1f - MathF.Exp(-0.05f * Dt));
        }
        for (int i = 0; i < Warmup; i++) world.Step(Dt, false);
        // The counter covers this thread alone, which suffices because Step is told not to use
        // worker threads. The stopwatch is created after this reading, so its few bytes are
        // included.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) world.Step(Dt, false);
        sw.Stop();
        return (sw.Elapsed.TotalSeconds / steps, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    static (double secondsPerStep, long bytes) MeasureLayer(int steps)
    {
        using var host = new GameHost(new GameHostOptions { Seed = 1 });
        var physics = host.AddSystem(new PhysicsWorld());
        physics.Jitter.AllowDeactivation = false;
        // Start(0) opens the scene at build index 0, so an empty one is registered first and the
        // bodies are added once it is running.
        host.Scenes.AddToBuild(new LambdaScene("bench", _ => { }));
        host.Start(0);
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(100, 1, 100));
        GameObject.Instantiate(ground);
        for (int i = 0; i < Bodies; i++)
        {
            var (pos, kind) = Layout(i);
            var go = new GameObject("body" + i);
            go.Transform.Position = pos;
            switch (kind)
            {
                case 0: go.AddComponent<BoxCollider>(); break;
                case 1: go.AddComponent<SphereCollider>(); break;
                // The height includes both round caps: 0.6 of straight section plus twice the 0.4
                // radius gives 1.4, the same capsule as the bare world's.
                default: go.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 1.4f; }); break;
            }
            go.AddComponent<Rigidbody>();
            GameObject.Instantiate(go);
        }
        // Steps the physics system directly instead of stepping host frames, so the rest of the
        // frame loop stays out of the measurement.
        for (int i = 0; i < Warmup; i++) physics.FixedStep(Dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) physics.FixedStep(Dt);
        sw.Stop();
        return (sw.Elapsed.TotalSeconds / steps, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
