/*
 * Demands that a busy frame allocates no memory on the test thread once it has warmed up. Build
 * fills a scene with physics boxes, looping sounds, an endless tween, a camera, a light and a
 * small UI, and Driver reads input and changes the bar each frame. Frame scripts the mouse and
 * keyboard, steps the host and draws the UI into a recording painter. After 300 warm-up frames,
 * three blocks of 200 are measured, and the counters in Driver prove that the scripted input
 * arrived.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Core;

// a thread's allocations are counted exactly: alone, so the runtime's work for other threads under load stays out
[Collection(ProcessWide.Name)]
public class HostAllocationTests
{
    sealed class Driver : Behaviour
    {
        public Rigidbody? Body;
        public ProgressBar? Bar;
        public int Clicks, GameplayTouchFrames;
        protected internal override void FixedUpdate() => Body?.AddForce(new Vector3(0, 0, 1f));
        protected internal override void Update()
        {
            _ = Input.GetAxis("Horizontal");
            _ = Input.GetButton("Fire1");
            _ = Input.GetAxis("Throttle"); // not bound: warned about once
            if (Input.TryGetGameplayTouch(out _)) GameplayTouchFrames++;
            // The value changes each frame, from 0 to 0.99 and round again, so the bar is not
            // measured while idle.
            if (Bar is not null) Bar.Value = (Time.FrameCount % 100) / 100f;
            _ = Camera.Main;
            _ = Light.Active;
        }
    }

    [Fact]
    public void A_steady_frame_of_a_host_with_every_headless_system_and_the_ui_allocates_nothing()
    {
        using var log = Log.Capture();
        TestLog.Expect(LogLevel.Warning, "no axis named 'Throttle' is bound");
        using var host = new GameHost(new GameHostOptions { Seed = 3 });
        StandardSystems.AddHeadless(host);
        host.Scenes.AddToBuild(new LambdaScene("Everything", Build));
        host.Start(0);
        var input = host.GetSystem<InputSystem>()!.Scripted!;
        var painter = new RecordingUiPainter();
        var ui = host.GetSystem<UiSystem>()!;
        var driver = GameObject.FindObjectOfType<Driver>()!;

        // D is down for the first 20 frames of each 40. In each 60, the mouse is held for frames 0
        // to 29, and frame 45 clicks the centre, where the Go button is anchored; in between, the
        // pointer drifts right by 1 a frame.
        void Frame(int i)
        {
            if (i % 40 == 0) input.Hold(Key.D); else if (i % 40 == 20) input.Release(Key.D);
            // a drag on the world, then a click on the button
            if (i % 60 == 0) input.SetMousePosition(100, 100).HoldMouse(); else if (i % 60 == 30) input.ReleaseMouse();
            else if (i % 60 == 45) input.Click(640, 360);
            else input.SetMousePosition(input.MousePosition + new Vector2(1, 0));
            host.Step(1f / 60f);
            ui.Draw(painter);
            // Emptying the list keeps the recording from growing without end, which would itself
            // be counted as allocation.
            painter.Ops.Clear();
        }

        for (int i = 0; i < 300; i++) Frame(i);
        // the runtime itself now and then takes a few bytes on this thread soon after start-up, in one
        // block at most; anything the frame allocates shows in every block
        var blocks = new long[3];
        for (int b = 0; b < blocks.Length; b++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) Frame(i);
            blocks[b] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.True(blocks.Count(x => x == 0) >= 2, "bytes per block: " + string.Join(", ", blocks));
        // Clicks are scripted 5 times in the warm-up and 3 times in each block, 14 in all, so 5 is
        // a loose floor. It guards against a zero obtained because input never reached the button
        // or the world.
        Assert.True(driver.Clicks >= 5 && driver.GameplayTouchFrames > 100, $"{driver.Clicks} clicks, {driver.GameplayTouchFrames} touch frames");
        // A behaviour's exception is logged and the frame goes on, so a broken scene could
        // otherwise pass unnoticed.
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.AddComponent<AudioListener>();
        cam.Transform.Position = new Vector3(0, 5, -10);
        scene.Add(cam);
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        scene.Add(sun);

        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(40, 1, 40));
        scene.Add(ground);

        var tone = AudioClip.Tone("hum", 220f, 0.25f);
        var driver = new GameObject("Driver");
        var d = driver.AddComponent<Driver>();
        for (int i = 0; i < 12; i++)
        {
            var box = MeshObjects.Create("Box" + i, Mesh.Box(), new Material("M", Color.White));
            // Twelve boxes stand from x -6 to 5 at heights 0.5, 1.5 and 2.5, over a ground whose
            // top is at y 0.
            box.Transform.Position = new Vector3(i - 6, 0.5f + i % 3, 0);
            box.AddComponent<BoxCollider>();
            var rb = box.AddComponent<Rigidbody>();
            // Keeps the first box's body, the one Driver pushes on each fixed step.
            d.Body ??= rb;
            var src = box.AddComponent<AudioSource>();
            src.Clip = tone;
            src.Loop = true;
            src.PlayOnAwake = true;
            scene.Add(box);
        }
        var mover = new GameObject("Mover");
        scene.Add(mover);
        // Loops without end, so the tween is still at work in the measured blocks.
        Tweens.MoveAlongPath(mover.Transform, [Vector3.Zero, new Vector3(5, 0, 0), new Vector3(5, 0, 5)], 1f).SetLoops(-1, LoopType.Yoyo);

        var root = UiRoot.Create();
        Ui.Label(root.Transform, "Title", "Score 100", 32, UiAnchor.Top, new(0, 20));
        Ui.Button(root.Transform, "Go", "Go", UiAnchor.Center, Vector2.Zero, new(200, 60), () => d.Clicks++);
        d.Bar = Ui.ProgressBar(root.Transform, "Energy", UiAnchor.Bottom, new(0, -20), new(300, 24));
        scene.Add(root.GameObject);
        // Added last, once its body and bar are set.
        scene.Add(driver);
    }
}
