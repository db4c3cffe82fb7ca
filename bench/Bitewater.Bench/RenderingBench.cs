/*
 * Times three ways of drawing the same 300 objects in one window: a bare Raylib loop, the engine
 * with instancing and the engine without it. Build creates the scene and records each object's
 * mesh, material and world matrix in a list; BareLoop uploads its own copies from that list, so it
 * can be made only after the host has started the scene. Run then alternates blocks of frames,
 * compares medians and measures allocations for whole frames and for the draw pass alone. BareLoop
 * holds GPU resources and is disposed while the window is still in use.
 */
using System.Diagnostics;
using System.Numerics;
using Bitewater.Engine;
using Raylib_cs;
using EColor = Bitewater.Engine.Color;
using RlColor = Raylib_cs.Color;
using Mesh = Bitewater.Engine.Mesh;
using Material = Bitewater.Engine.Material;

namespace Bitewater.Bench;

/// <summary>
/// The renderer's cost against a bare Raylib loop that draws the same 300 meshes with the same
/// shader, measured in the same run in alternating blocks; and the bytes allocated per engine frame.
/// Needs a display (run under xvfb-run on a machine without one).
/// </summary>
internal static unsafe class RenderingBench
{
    const int ObjectCount = 300;
    const int FramesPerBlock = 300;
    const int Rounds = 5;

    public static int Run(string[] args)
    {
        if (!RaylibWindow.DisplayAvailable(out var reason))
        {
            Console.WriteLine("rendering benchmark skipped: " + reason);
            // A skipped run returns 0, so a machine without a display doesn't report a failure.
            return 0;
        }
        // With vertical sync on, each frame would wait for the display and the times would hide
        // the drawing cost.
        var window = RaylibWindow.Open(new WindowOptions { VSync = false, Title = "Bitewater rendering benchmark" }, out var error);
        if (window is null)
        {
            Console.WriteLine("rendering benchmark skipped: " + error);
            return 0;
        }

        using var host = new GameHost(new GameHostOptions { Seed = 1, Presenter = window });
        StandardSystems.AddWindow(host, window);
        // Filled by Build through the scene's callback when the host starts, and read by BareLoop
        // afterwards.
        var objects = new List<(Mesh mesh, Material material, Matrix4x4 world)>();
        host.Scenes.AddToBuild(new LambdaScene("RenderBench", scene => Build(scene, objects)));
        host.Start(0);
        var renderer = host.GetSystem<RaylibRenderer>()!;
        var bare = new BareLoop(objects, Camera.Main!.View, RenderSettings.Active, Light.Active!);

        const float dt = 1f / 60f;
        // Both sides draw untimed frames first, so JIT compilation and first uploads stay out of
        // the blocks.
        host.StepFrames(120, dt);
        bare.Frames(60);

        var bareTimes = new List<double>();
        var engineTimes = new List<double>();
        var plainTimes = new List<double>();
        long allocated = 0, allocFrames = 0;
        for (int round = 0; round < Rounds; round++)
        {
            // The three variants take turns within each round, so a slow spell of the machine
            // doesn't land on just one of them.
            bareTimes.Add(Time(() => bare.Frames(FramesPerBlock)));

            renderer.Instancing = true;
            // Only the blocks with instancing on feed the allocation figure.
            engineTimes.Add(Time(() => host.StepFrames(FramesPerBlock, dt), out long bytes));
            allocated += bytes;
            allocFrames += FramesPerBlock;

            renderer.Instancing = false;
            plainTimes.Add(Time(() => host.StepFrames(FramesPerBlock, dt)));
        }
        // The order matters here: the last timed block ran with instancing off, so LastFrame still
        // describes that mode. One more frame with instancing on then supplies the other
        // statistics.
        var plainStats = renderer.LastFrame;
        renderer.Instancing = true;
        host.StepFrames(1, dt);
        var stats = renderer.LastFrame;
        // the draw path alone, inside a drawn frame
        window.BeginDraw(host.Scenes.ActiveScene);
        long r0 = GC.GetAllocatedBytesForCurrentThread();
        // Repeats the pass inside one open frame, which leaves the rest of the host step out of
        // the count.
        for (int i = 0; i < 100; i++) renderer.Render();
        long renderBytes = GC.GetAllocatedBytesForCurrentThread() - r0;
        window.EndDraw();
        bare.Dispose();

        double b = Median(bareTimes), e = Median(engineTimes), p = Median(plainTimes);
        Console.WriteLine($"rendering: {ObjectCount} meshes, {FramesPerBlock} frames a block, {Rounds} rounds, median ms per frame");
        Console.WriteLine($"  bare Raylib loop (DrawMesh each)     {b:F3} ms");
        Console.WriteLine($"  engine, instancing on                {e:F3} ms   ratio {e / b:F2}  ({stats.DrawCalls} draw calls, {stats.InstancedBatches} instanced)");
        Console.WriteLine($"  engine, instancing off               {p:F3} ms   ratio {p / b:F2}  ({plainStats.DrawCalls} draw calls)");
        Console.WriteLine($"  allocated per engine frame           {(double)allocated / allocFrames:F1} bytes (whole host step)");
        Console.WriteLine($"  allocated per 3D draw pass           {renderBytes / 100.0:F1} bytes");
        // Judges the slower engine mode: with 2.0 ms bare, 2.2 instanced and 2.6 plain, the ratio
        // is 1.3 and the target is not met. The outcome is only printed; the exit code stays 0.
        Console.WriteLine($"  target: ratio <= 1.25 -> {(Math.Max(e, p) / b <= 1.25 ? "met" : "NOT met")}");
        return 0;
    }

    static double Time(Action block) => Time(block, out _);

    /// <summary>Also counts the bytes the block allocates, and only those (not the closure, clock or lists of the harness).</summary>
    static double Time(Action block, out long bytes)
    {
        var sw = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        block();
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Divides by the constant, so a block passed in has to draw exactly FramesPerBlock frames.
        return sw.Elapsed.TotalMilliseconds / FramesPerBlock;
    }

    static double Median(List<double> xs)
    {
        // Sorts a copy, which leaves the caller's list in round order.
        var s = xs.ToArray();
        Array.Sort(s);
        return s[s.Length / 2];
    }

    /// <summary>Six mesh kinds, ten materials, all in view, fog and one sun; no sky so both sides draw the same.</summary>
    static void Build(Scene scene, List<(Mesh, Material, Matrix4x4)> objects)
    {
        var settings = RenderSettings.Of(scene);
        settings.Fog = true;
        settings.FogColor = new EColor(0.7f, 0.8f, 0.9f);
        settings.FogStartDistance = 30f;
        settings.FogEndDistance = 200f;
        // The background takes the fog colour, and BareLoop clears to that same colour.
        scene.BackgroundColor = settings.FogColor;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(40, -30, 0);
        sun.AddComponent<Light>();
        scene.Add(sun);

        Mesh[] meshes = [Mesh.Box(), Mesh.Sphere(0.5f, 24, 16), Mesh.Cylinder(0.4f, 1f, 24), Mesh.Cone(0.5f, 1f, 24), Mesh.Capsule(0.3f, 1f, 16, 6), Mesh.Box(new Vector3(1, 0.3f, 1))];
        var materials = new Material[10];
        for (int i = 0; i < materials.Length; i++)
            materials[i] = new Material("M" + i, new EColor(0.2f + 0.08f * i, 0.9f - 0.07f * i, 0.4f));

        for (int i = 0; i < ObjectCount; i++)
        {
            int col = i % 20, row = i / 20;
            var mesh = meshes[i % meshes.Length];
            // The material changes after each run of six meshes, giving 60 mesh and material pairs
            // that each occur five times: objects 13 and 73 both get mesh 1 and material 2. These
            // repeats give instancing something to group.
            var material = materials[(i / meshes.Length) % materials.Length];
            var go = MeshObjects.Create("Thing" + i, mesh, material);
            // Makes 20 columns by 15 rows, with x from -15.2 to 15.2 and z from 6 to 31.2; the
            // height cycles through 0.5, 0.7 and 0.9 by row.
            go.Transform.Position = new Vector3((col - 9.5f) * 1.6f, 0.5f + (row % 3) * 0.2f, 6f + row * 1.8f);
            go.Transform.Rotation = MathUtil.Euler(0, i * 17f, 0);
            scene.Add(go);
            // The matrix is recorded once, after position and rotation are set. An object that
            // moved later would no longer match the bare loop.
            objects.Add((mesh, material, go.Transform.LocalToWorldMatrix));
        }

        // Run takes the bare loop's view from Camera.Main, so the scene needs a camera with this
        // tag.
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 9, -8);
        cam.Transform.LookAt(new Vector3(0, 0, 18));
        cam.AddComponent<Camera>(c => c.FieldOfView = 60f);
        scene.Add(cam);
    }

    /// <summary>What a hand-written Raylib program would do: precomputed matrices, one DrawMesh each.</summary>
    sealed class BareLoop : IDisposable
    {
        readonly Shader shader;
        readonly Raylib_cs.Material material;
        readonly Raylib_cs.Mesh[] meshes;
        /// <summary>
        /// Each uploaded mesh once, while the array above repeats them per object; Dispose walks
        /// this list so that no mesh is unloaded twice.
        /// </summary>
        readonly List<Raylib_cs.Mesh> distinct = new();
        readonly Matrix4x4[] matrices;
        readonly RlColor[] colors;
        readonly Matrix4x4 projection, view;
        readonly RlColor clear;

        public BareLoop(List<(Mesh mesh, Material material, Matrix4x4 world)> objects, ViewVolume camera, SceneRenderSettings settings, Light light)
        {
            shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            var uploaded = new Dictionary<Mesh, Raylib_cs.Mesh>();
            meshes = new Raylib_cs.Mesh[objects.Count];
            matrices = new Matrix4x4[objects.Count];
            colors = new RlColor[objects.Count];
            for (int i = 0; i < objects.Count; i++)
            {
                var (mesh, mat, world) = objects[i];
                if (!uploaded.TryGetValue(mesh, out var gpu))
                {
                    uploaded[mesh] = gpu = RaylibRenderer.GpuMesh.UploadPart(mesh, 0);
                    distinct.Add(gpu);
                }
                meshes[i] = gpu;
                // System.Numerics keeps the translation in the fourth row and Raylib's matrix
                // keeps it in the fourth column, hence the transpose here and for projection and
                // view.
                matrices[i] = Matrix4x4.Transpose(GlSpace.Model(world));
                colors[i] = new RlColor(mat.Color.R8, mat.Color.G8, mat.Color.B8, (byte)255);
            }
            projection = Matrix4x4.Transpose(GlSpace.Projection(camera));
            view = Matrix4x4.Transpose(GlSpace.View(camera));
            var c = settings.FogColor;
            clear = new RlColor(c.R8, c.G8, c.B8, (byte)255);

            // Uniforms keep their values in the shader program, so light, fog and camera position
            // are set once here and not per frame.
            Set("lightDir", GlSpace.Point(Vector3.Normalize(light.Direction)));
            Set("lightColor", new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity);
            Set("ambient", new Vector3(settings.AmbientLight.R, settings.AmbientLight.G, settings.AmbientLight.B));
            Set("viewPos", GlSpace.Point(camera.Position));
            Set("fogColor", new Vector3(c.R, c.G, c.B));
            Set("emission", Vector3.Zero);
            var (start, end) = settings.EffectiveFogRange;
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogRange"), new Vector2(start, end), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogOn"), 1f, ShaderUniformDataType.Float);
        }

        void Set(string name, Vector3 v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Vec3);

        public void Frames(int n)
        {
            for (int f = 0; f < n; f++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(clear);
                // Draws what is already queued before the matrices change. The lines from here on
                // stand in for BeginMode3D, with the engine's own projection and view in place of
                // a Raylib camera.
                Rlgl.DrawRenderBatchActive();
                Rlgl.MatrixMode(MatrixMode.Projection);
                Rlgl.PushMatrix();
                Rlgl.SetMatrixProjection(projection);
                Rlgl.MatrixMode(MatrixMode.ModelView);
                Rlgl.LoadIdentity();
                Rlgl.SetMatrixModelView(view);
                Rlgl.EnableDepthTest();
                for (int i = 0; i < meshes.Length; i++)
                {
                    material.Maps[0].Color = colors[i];
                    Raylib.DrawMesh(meshes[i], material, matrices[i]);
                }
                // Pops the projection pushed above and switches the depth test off again, so each
                // frame must reach it.
                Raylib.EndMode3D();
                Raylib.EndDrawing();
            }
        }

        public void Dispose()
        {
            foreach (var m in distinct) Raylib.UnloadMesh(m);
            // This also unloads the shader assigned to the material, so it needs no call of its
            // own.
            Raylib.UnloadMaterial(material);
        }
    }
}
