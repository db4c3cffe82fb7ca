using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Bitewater.Engine;
using Bitewater.Game;

namespace Bitewater.Bench;

/// <summary>
/// Map 1 in a real window: fixed views saved as PNGs (<c>views DIR [mission]</c>), and the frame rate
/// at 1280×720 with the bot playing (<c>map-fps</c>). The frame-rate parent starts one child process per
/// configuration and alternates them round by round, so every figure comes from the same stretch of
/// machine time; <c>--baseline DIR</c> adds an older build of this benchmark as the yardstick.
/// Needs a display (run under xvfb-run on a machine without one).
/// </summary>
internal static class LookBench
{
    const float Dt = 1f / 60f;

    // ---- fixed views ----

    public static int Views(string[] args)
    {
        var dir = args.Length > 0 ? args[0] : "views";
        var mission = args.Length > 1 && !args[1].StartsWith('-') ? args[1] : "Map1_Day";
        var quality = Option(args, "--quality");
        Directory.CreateDirectory(dir);
        using var run = MapRun.Open(mission, quality, "views");
        if (run is null) return 0;
        var host = run.Host;
        var tag = mission;

        host.StepFrames(600, Dt);
        run.Shot(Path.Combine(dir, tag + "-follow.png"));
        CloseUps(run, dir, tag);

        // the bot lets go; the crocodile is put on open sand by the water, facing along the shore
        run.StopBot();
        if (run.Player is { } placed)
        {
            placed.Transform.SetPositionAndRotation(new Vector3(6f, 2.3f, 3f), MathUtil.Euler(0f, 90f, 0f));
            if (placed.GetComponent<Rigidbody>() is { } body) body.Velocity = Vector3.Zero;
        }
        host.StepFrames(30, Dt);

        // a person right in front of the jaws, bitten: the hit and what it shows
        var croc = run.Player;
        if (croc is not null && run.NearestPerson() is { } person)
        {
            var t = croc.Transform;
            // it stands still for the picture: its walk would carry it off the spot it is put on
            if (person.GetComponent<PedestrianAI>() is { } walker) walker.Enabled = false;
            if (person.GetComponent<PathWalker>() is { } path) path.Enabled = false;
            person.Transform.Position = t.Position + t.Forward * (1.3f * t.LocalScale.X + 0.6f) + Vector3.UnitY * 0.1f;
            host.StepFrames(2, Dt);
            var destroyable = person.GetComponent<DestroyableObject>();
            for (int i = 0; i < 4 && destroyable is not null && !destroyable.destroyed; i++)
            {
                croc.GetComponent<CrocodileController>()?.Attack();
                for (int f = 0; f < 45 && !destroyable.destroyed; f++) host.StepFrames(1, Dt);
            }
            // a bite that missed (the person stepped aside): the jaws' damage, as a hit deals it
            if (destroyable is { destroyed: false }) destroyable.ApplyDamage(destroyable.hp, croc);
            host.StepFrames(6, Dt);
            run.Shot(Path.Combine(dir, tag + "-hit.png"));
            // the bitten person in flight, seen from the side
            if (person.GetComponent<ReplaceByRagdoll>()?.lastRagdoll?.GetComponent<Ragdoll>()?.Core is { } flying)
            {
                var from = flying.Transform.Position;
                host.StepFrames(16, Dt);
                var at = flying.Transform.Position;
                run.FreeCamera(from + t.Right * 8f + Vector3.UnitY * 1.2f, at);
                run.Shot(Path.Combine(dir, tag + "-toss.png"));
            }
        }
        host.StepFrames(60, Dt);

        // close up from the side, mid-bite
        if (croc is not null)
        {
            var t = croc.Transform;
            float s = MathF.Max(0.5f, t.LocalScale.X);
            var head = t.Position + t.Forward * (1.1f * s) + Vector3.UnitY * (0.35f * s);
            // far enough out that the open upper jaw stays in the picture
            var eye = head + t.Right * (3.6f * s) + t.Forward * (1.4f * s) + Vector3.UnitY * (1.2f * s);
            croc.GetComponent<CrocodileController>()?.Attack();
            host.StepFrames(9, Dt);
            run.FreeCamera(eye, head + Vector3.UnitY * (0.35f * s));
            host.StepFrames(1, Dt);
            run.Shot(Path.Combine(dir, tag + "-bite.png"));
        }

        // the shore line, from over the water, looking along the beach
        run.FreeCamera(new Vector3(-20f, 6.5f, -14f), new Vector3(10f, 2.2f, 6f));
        host.StepFrames(2, Dt);
        run.Shot(Path.Combine(dir, tag + "-shore.png"));

        // map 1's shopfronts and the paving in front of them: the shop nearest the middle of the front row
        if (mission.StartsWith("Map1", StringComparison.Ordinal))
        {
            Placement? shop = null;
            foreach (var p in MapDefinitions.Map1.Layout.Buildings)
                if (p.Kind == ModelKinds.Shop && p.Position.Z < Map1Layout.BackRoadZ - 10f && (shop is null || MathF.Abs(p.Position.X) < MathF.Abs(shop.Value.Position.X)))
                    shop = p;
            if (shop is { } s)
            {
                var front = s.Position + s.Forward * 9f;
                run.FreeCamera(front + s.Forward * 9f + Vector3.Transform(Vector3.UnitX, s.Rotation) * 5f + Vector3.UnitY * 4f, front + Vector3.UnitY * 2f - s.Forward * 4f);
                host.StepFrames(300, Dt); // long enough for a hit's reports to leave the screen
                run.Shot(Path.Combine(dir, tag + "-shops.png"));
            }
        }
        Crowd(run, Path.Combine(dir, tag + "-crowd.png"));
        Walkers(run, dir, tag);
        return 0;
    }

    /// <summary>The four walkers nearest the crocodile, each from the side as they go: what they wear, in motion.</summary>
    static void Walkers(MapRun run, string dir, string tag)
    {
        var croc = run.Player;
        if (croc is null) return;
        var walkers = GameObject.FindObjectsOfType<PedestrianAI>()
            .Where(p => p.GameObject.ActiveInHierarchy && p.GetComponent<DestroyableObject>() is { destroyed: false })
            .OrderBy(p => Vector3.DistanceSquared(p.Transform.Position, croc.Transform.Position)).Take(4).ToList();
        for (int i = 0; i < walkers.Count; i++)
        {
            SideShot(run, walkers[i].Transform, 1.4f, 0.9f, Path.Combine(dir, $"{tag}-walker{i + 1}.png"));
            run.Host.StepFrames(5, Dt);
        }
    }

    /// <summary>
    /// The levels of detail side by side (<c>lod-views DIR [mission] [--quality Q]</c>): the busiest crowd seen from a
    /// free camera stepping back through the distance where its people turn coarse, each picture taken twice in the same
    /// frozen moment, with the levels (MISSION-lod-Dm.png) and everything drawn in full (MISSION-full-Dm.png).
    /// </summary>
    public static int LodViews(string[] args)
    {
        var dir = args.Length > 0 ? args[0] : "views";
        var mission = args.Length > 1 && !args[1].StartsWith('-') ? args[1] : "Map1_Day";
        Directory.CreateDirectory(dir);
        using var run = MapRun.Open(mission, Option(args, "--quality"), "lod-views");
        if (run is null) return 0;
        run.Host.StepFrames(300, Dt);
        run.StopBot();
        if (mission.StartsWith("Map3", StringComparison.Ordinal))
        {
            // the home island's south-west corner, where its terraces step down under the water to the shelf and its edge
            run.FreeCamera(new Vector3(-48f, 6f, -50f), new Vector3(-16f, 1f, -16f));
            run.Host.StepFrames(1, Dt);
            run.Shot(Path.Combine(dir, mission + "-shelves.png"));
            run.FreeCamera(new Vector3(8f, 4.5f, -52f), new Vector3(-2f, 1.5f, -22f));
            run.Host.StepFrames(1, Dt);
            run.Shot(Path.Combine(dir, mission + "-shelf-edge.png"));
        }
        var people = GameObject.FindObjectsOfType<ScoringObject>()
            .Where(s => s.objectType == ScoringObjectType.Human && s.GameObject.ActiveInHierarchy && s.GetComponent<DestroyableObject>() is { destroyed: false })
            .Select(s => s.Transform.Position).ToList();
        if (people.Count == 0 || run.Player is not { } croc) return 0;
        var centre = people.MaxBy(p => people.Count(q => Vector3.DistanceSquared(p, q) < 100f));
        var away = Vector3.Normalize(new Vector3(centre.X - croc.Transform.Position.X, 0f, centre.Z - croc.Transform.Position.Z) + new Vector3(1e-3f, 0f, 0f));
        // the crocodile out of the way; the moment stands still while the camera moves
        croc.Transform.Position = centre - away * 40f + Vector3.UnitY * 0.5f;
        run.Host.StepFrames(2, Dt);
        Time.TimeScale = 0f;
        var levels = RenderQuality.Current;
        foreach (float d in new[] { 8f, 10f, 11f, 12f, 13f, 14f, 16f, 20f })
        {
            run.FreeCamera(centre - away * d + Vector3.UnitY * 2.5f, centre + Vector3.UnitY * 1f);
            RenderQuality.Set(levels);
            run.Host.StepFrames(1, Dt);
            run.Shot(Path.Combine(dir, $"{mission}-lod-{d:0}m.png"));
            RenderQuality.Set(levels with { CoarseRatio = 0f });
            run.Host.StepFrames(1, Dt);
            run.Shot(Path.Combine(dir, $"{mission}-full-{d:0}m.png"));
        }
        RenderQuality.Set(levels);
        Time.TimeScale = 1f;
        return 0;
    }

    /// <summary>
    /// The play camera on the busiest spot: the crocodile put 11 m from where most people are within 10 m of
    /// each other, facing them, and the follow camera given a second and a half to settle behind it.
    /// </summary>
    static void Crowd(MapRun run, string file)
    {
        var croc = run.Player;
        var people = GameObject.FindObjectsOfType<ScoringObject>()
            .Where(s => s.objectType == ScoringObjectType.Human && s.GameObject.ActiveInHierarchy && s.GetComponent<DestroyableObject>() is { destroyed: false })
            .Select(s => s.Transform.Position).ToList();
        if (croc is null || people.Count == 0) return;
        var centre = people.MaxBy(p => people.Count(q => Vector3.DistanceSquared(p, q) < 100f));
        var away = Vector3.Normalize(new Vector3(centre.X - croc.Transform.Position.X, 0f, centre.Z - croc.Transform.Position.Z) + new Vector3(1e-3f, 0f, 0f));
        croc.Transform.SetPositionAndRotation(centre - away * 11f + Vector3.UnitY * 0.5f, MathUtil.LookRotation(away));
        if (croc.GetComponent<Rigidbody>() is { } body) body.Velocity = Vector3.Zero;
        if (Camera.Main?.GetComponent<VornCamera>() is { } follow) follow.Enabled = true;
        run.Host.StepFrames(90, Dt);
        run.Shot(file);
    }

    /// <summary>
    /// What a player sees up close, from a free camera: a person walking (or running from the crocodile) from
    /// 4 m, a whale from 30 m as it comes up to breathe, and by night a lamp's pool of light.
    /// </summary>
    static void CloseUps(MapRun run, string dir, string tag)
    {
        var host = run.Host;
        var croc = run.Player;
        if (croc is not null && run.NearestPerson() is { } person && person.GetComponent<PedestrianAI>() is not null)
        {
            for (int i = 0; i < 3; i++)
            {
                SideShot(run, person.Transform, 1.6f, 0.9f, Path.Combine(dir, $"{tag}-person{i + 1}.png"));
                host.StepFrames(9, Dt);
            }
            // the crocodile right behind it: it panics and runs, or cowers
            var q = person.Transform;
            croc.Transform.Position = q.Position - q.Forward * 3f + Vector3.UnitY * 0.3f;
            host.StepFrames(40, Dt);
            var sideways = Vector3.Transform(Vector3.UnitX, q.Rotation);
            run.FreeCamera(q.Position + sideways * 4f + Vector3.UnitY * 1.8f, q.Position + Vector3.UnitY * 0.9f);
            host.StepFrames(1, Dt);
            run.Shot(Path.Combine(dir, $"{tag}-panic-{person.GetComponent<PedestrianAI>()!.pattern}.png"));
            // and cowering, the other way a person takes fright
            if (person.GetComponent<PedestrianAI>() is { pattern: not PedestrianAI.BehaviourPattern.Afraid } scared)
            {
                scared.DoAfraid();
                host.StepFrames(40, Dt);
                SideShot(run, q, 1.4f, 0.6f, Path.Combine(dir, $"{tag}-cower.png"));
            }
        }
        if (GameObject.FindObjectsOfType<WhaleBlow>().FirstOrDefault(w => w.GameObject.ActiveInHierarchy) is { } whale)
        {
            whale.Blow();
            host.StepFrames(24, Dt);
            var w = whale.Transform;
            var eye = w.Position + Vector3.Transform(new Vector3(1f, 0f, 0.4f), w.Rotation) * 30f + Vector3.UnitY * 6f;
            run.FreeCamera(eye, w.Position + Vector3.UnitY * 2f);
            host.StepFrames(1, Dt);
            run.Shot(Path.Combine(dir, tag + "-whale.png"));
        }
        // a shark and a boat from 30 m, as the crocodile meets them at sea: from the side and a little ahead
        if (croc is not null && GameObject.FindObjectsOfType<SwimPatrol>().Where(p => p.GameObject.ActiveInHierarchy && p.GameObject.Name == ModelKinds.Shark)
                .OrderBy(p => Vector3.DistanceSquared(p.Transform.Position, croc.Transform.Position)).FirstOrDefault() is { } shark)
        {
            FromAfar(run, shark.Transform, 30f, 7f, Path.Combine(dir, tag + "-shark.png"));
            FromAfar(run, shark.Transform, 9f, 3.5f, Path.Combine(dir, tag + "-shark-near.png"));
        }
        if (croc is not null && GameObject.FindObjectsOfType<BoatAI>().Where(b => b.GameObject.ActiveInHierarchy)
                .OrderBy(b => Vector3.DistanceSquared(b.Transform.Position, croc.Transform.Position)).FirstOrDefault() is { } boat)
        {
            FromAfar(run, boat.Transform, 30f, 8f, Path.Combine(dir, tag + "-boat.png"));
            FromAfar(run, boat.Transform, 14f, 5f, Path.Combine(dir, tag + "-boat-near.png"));
        }
        var pool = GameObject.FindObjectsOfType<MeshRenderer>().Where(r => r.GameObject.Name == "LampLight" && r.GameObject.ActiveInHierarchy)
            .OrderBy(r => croc is null ? 0f : Vector3.DistanceSquared(r.Transform.Position, croc.Transform.Position)).FirstOrDefault();
        if (pool is not null)
        {
            var at = pool.Transform.Position;
            run.FreeCamera(at + new Vector3(5f, 4.5f, -6f), at);
            host.StepFrames(1, Dt);
            run.Shot(Path.Combine(dir, tag + "-lamp.png"));
        }
        if (croc is not null && GameObject.FindObjectsOfType<Zombie>().FirstOrDefault(z => z.GameObject.ActiveInHierarchy) is { } ghoul)
            GhoulCloseUps(run, dir, tag, croc, ghoul);
    }

    /// <summary>A picture of something from <paramref name="distance"/> off its side and a little ahead, <paramref name="height"/> up.</summary>
    static void FromAfar(MapRun run, Transform t, float distance, float height, string file)
    {
        var side = Vector3.Transform(new Vector3(0.9f, 0f, 0.45f), t.Rotation);
        var at = t.Position with { Y = Config.WaterLevel + 0.5f };
        run.FreeCamera(at + Vector3.Normalize(side) * distance + Vector3.UnitY * height, at);
        run.Host.StepFrames(1, Dt);
        run.Shot(file);
    }

    /// <summary>A picture of a figure from 3.5 m to its side and a little ahead, looking at <paramref name="lookHeight"/> above its feet.</summary>
    static void SideShot(MapRun run, Transform t, float eyeHeight, float lookHeight, string file)
    {
        var side = Vector3.Transform(Vector3.UnitX, t.Rotation);
        run.FreeCamera(t.Position + side * 3.5f + t.Forward * 1.5f + Vector3.UnitY * eyeHeight, t.Position + Vector3.UnitY * lookHeight);
        run.Host.StepFrames(1, Dt);
        run.Shot(file);
    }

    /// <summary>A ghoul walking from the side, then put in front of the crocodile: rearing up, and its blow.</summary>
    static void GhoulCloseUps(MapRun run, string dir, string tag, GameObject croc, Zombie ghoul)
    {
        var host = run.Host;
        var g = ghoul.Transform;
        for (int i = 0; i < 2; i++)
        {
            SideShot(run, g, 1.6f, 0.9f, Path.Combine(dir, $"{tag}-ghoul-walk{i + 1}.png"));
            host.StepFrames(7, Dt);
        }
        var c = croc.Transform;
        g.Position = c.Position + c.Forward * 2.2f;
        host.StepFrames(2, Dt);
        for (int f = 0; f < 240 && float.IsNaN(ghoul.windupStart); f++) host.StepFrames(1, Dt);
        host.StepFrames((int)(ghoul.strikeWindup * 0.8f / Dt), Dt);
        FrontThreeQuarter(run, g);
        run.Shot(Path.Combine(dir, tag + "-ghoul-rear.png"));
        float struck = ghoul.lastStrikeTime;
        for (int f = 0; f < 60 && ghoul.lastStrikeTime == struck; f++) host.StepFrames(1, Dt);
        host.StepFrames((int)(Zombie.SwipeDown / Dt), Dt);
        // placed again as the blow lands: the ghoul has turned to its prey since the windup
        FrontThreeQuarter(run, g);
        run.Shot(Path.Combine(dir, tag + "-ghoul-strike.png"));
    }

    /// <summary>
    /// The free camera ahead of a figure and off to its right, about 50° from its facing, at chest height:
    /// the arms and the face are seen as they come down on what stands in front of it.
    /// </summary>
    static void FrontThreeQuarter(MapRun run, Transform t)
    {
        var across = Vector3.Transform(Vector3.UnitX, t.Rotation);
        run.FreeCamera(t.Position + t.Forward * 2.6f + across * 3.1f + Vector3.UnitY * 1.6f, t.Position + t.Forward * 0.5f + Vector3.UnitY * 1.1f);
        run.Host.StepFrames(1, Dt);
    }

    // ---- frame rate on the map ----

    /// <summary>One child's figures; <paramref name="SteadyBytesPerFrame"/> counts only the second half of each view
    /// (first sight of a view may still grow a buffer once), NaN from builds that do not report it.</summary>
    sealed record Sample(string Config, double MedianMs, double P90Ms, int DrawCalls, long Triangles, double BytesPerFrame, double SteadyBytesPerFrame, double CpuMs = double.NaN);

    public static int MapFps(string[] args)
    {
        if (Option(args, "--child") is { } child) return MapFpsChild(child, args);
        int rounds = int.TryParse(Option(args, "--rounds"), out int r) ? r : 3;
        var configs = (Option(args, "--configs") ?? "low,medium,high").Split(',', StringSplitOptions.RemoveEmptyEntries);
        var baseline = Option(args, "--baseline");
        var mission = Option(args, "--mission") ?? "Map1_Day";
        if (!LaunchSettings.TryParseMission(mission, out _, out var missionError)) { Console.Error.WriteLine(missionError); return 1; }
        var self = Environment.ProcessPath!;
        var selfDll = typeof(LookBench).Assembly.Location;

        var runs = new List<(string Name, string Exe, string[] Args)>();
        // --baseline DIR: an older build of this benchmark, run at each configuration too (before-low, before-medium...)
        if (baseline is not null)
            foreach (var c in configs) runs.Add(("before-" + c, Path.Combine(baseline, "Bitewater.Bench"), ["map-fps", "--child", c, "--mission", mission]));
        foreach (var c in configs) runs.Add((c, self, self.EndsWith("dotnet") ? [selfDll, "map-fps", "--child", c, "--mission", mission] : ["map-fps", "--child", c, "--mission", mission]));

        var samples = new Dictionary<string, List<Sample>>();
        for (int round = 0; round < rounds; round++)
            foreach (var (name, exe, a) in runs)
            {
                var s = RunChild(name, exe, a);
                if (s is null) continue;
                if (!samples.TryGetValue(name, out var list)) samples[name] = list = new();
                list.Add(s);
                Console.WriteLine($"  round {round + 1} {name,-8} {s.MedianMs:F2} ms  {1000 / s.MedianMs:F1} FPS  {s.DrawCalls} calls  {s.Triangles} triangles");
            }

        Console.WriteLine($"{mission} at 1280x720, the bot driving in the play camera; {rounds} rounds, alternating; median of the rounds' medians");
        foreach (var (name, _, _) in runs)
        {
            if (!samples.TryGetValue(name, out var list)) { Console.WriteLine($"  {name,-8} no result"); continue; }
            double ms = MedianOf(list, x => x.MedianMs), p90 = MedianOf(list, x => x.P90Ms);
            var last = list[^1];
            double? before = samples.TryGetValue("before-" + name, out var b) ? MedianOf(b, x => x.MedianMs) : null;
            string ratio = before is { } bm ? $"  frame time x{ms / bm:F2} of before" : "";
            // the whole process's processor time a frame (every thread, the rasteriser's too): the work, less swayed by the
            // machine's load than the wall time
            double? cpuBefore = samples.TryGetValue("before-" + name, out var cb) ? MedianOf(cb, x => x.CpuMs) : null;
            string cpuRatio = cpuBefore is { } cm ? $" x{MedianOf(list, x => x.CpuMs) / cm:F2}" : "";
            Console.WriteLine($"  {name,-8} {ms,6:F2} ms ({1000 / ms,5:F1} FPS, p90 {p90:F2} ms)  {last.DrawCalls,4} draw calls  {last.Triangles,7} triangles  {MedianOf(list, x => x.BytesPerFrame):F1} B/frame ({MedianOf(list, x => x.SteadyBytesPerFrame):F1} steady){ratio}  cpu {MedianOf(list, x => x.CpuMs):F2} ms/frame{cpuRatio}");
        }
        return 0;
    }

    static double MedianOf(List<Sample> xs, Func<Sample, double> f)
    {
        var a = xs.Select(f).ToArray();
        Array.Sort(a);
        return a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2;
    }

    static Sample? RunChild(string name, string exe, string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string? line = null;
        while (p.StandardOutput.ReadLine() is { } l)
            if (l.StartsWith("RESULT ", StringComparison.Ordinal)) line = l;
        p.WaitForExit();
        if (line is null) { Console.WriteLine($"  {name}: no result (exit {p.ExitCode}) {err.Result.Split('\n').LastOrDefault(x => x.Length > 0)}"); return null; }
        var f = line.Split(' ');
        double D(int i) => double.Parse(f[i], CultureInfo.InvariantCulture);
        return new Sample(name, D(1), D(2), (int)D(3), (long)D(4), D(5), f.Length > 6 ? D(6) : double.NaN, f.Length > 7 ? D(7) : double.NaN);
    }

    static int MapFpsChild(string config, string[] args)
    {
        const int warmup = 240, frames = 600;
        // what a player sees: the bot plays the mission in the follow camera, the same run for every configuration
        using var run = MapRun.Open(Option(args, "--mission") ?? "Map1_Day", config == "default" ? null : config, "fps");
        if (run is null) return 1;
        var host = run.Host;
        host.StepFrames(warmup, Dt);
        // BITEWATER_FPS_HIDE=Sea,People: what those parts of the map cost, by drawing the frame without them
        foreach (var hide in (Environment.GetEnvironmentVariable("BITEWATER_FPS_HIDE") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            foreach (var r in GameObject.FindObjectsOfType<MeshRenderer>())
            {
                var t = r.Transform;
                while (t.Parent is { } up) t = up;
                if (t.GameObject.Name.StartsWith(hide, StringComparison.Ordinal)) r.Enabled = false;
            }
        var ms = new double[frames];
        var submit = new double[frames];
        var cull = new double[frames];
        long calls = 0, tris = 0;
        var sw = new Stopwatch();
        using var sampler = Environment.GetEnvironmentVariable("BITEWATER_ALLOC_TYPES") is null ? null : new AllocationSampler();
        sampler?.Begin();
        // every thread's allocations: the frame's helpers count too
        long before = GC.GetTotalAllocatedBytes(precise: true), halfway = 0;
        var cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        for (int i = 0; i < frames; i++)
        {
            // the second half is the steady figure: a first sight of the map may still grow a buffer once
            if (i == frames / 2) halfway = GC.GetTotalAllocatedBytes(precise: true);
            // keep the run going: the clock and energy would end it mid-measurement
            GameRoot.Game.energy = Config.TotalEnergy;
            GameRoot.Game.timeLeft = Config.GameplayTimer;
            sw.Restart();
            host.StepFrames(1, Dt);
            ms[i] = sw.Elapsed.TotalMilliseconds;
            submit[i] = run.Renderer.LastFrame.SubmitMs;
            cull[i] = run.Renderer.LastFrame.CullMs;
            calls += run.Renderer.LastFrame.DrawCalls;
            tris += run.Renderer.LastFrame.Triangles;
        }
        long end = GC.GetTotalAllocatedBytes(precise: true);
        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalMilliseconds / frames;
        sampler?.End();
        sampler?.Print();
        if (Environment.GetEnvironmentVariable("BITEWATER_FPS_PARTS") is not null) PrintComposition();
        Array.Sort(ms);
        Array.Sort(submit);
        Array.Sort(cull);
        // the 3D pass's own share, for working out where a frame goes (the parent reads only RESULT)
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"SUBMIT median {submit[frames / 2]:F2} ms (culling {cull[frames / 2]:F2}) of {ms[frames / 2]:F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT {ms[frames / 2]:F3} {ms[frames * 9 / 10]:F3} {calls / frames} {tris / frames} {(double)(end - before) / frames:F1} {(double)(end - halfway) / (frames - frames / 2):F1} {cpuMs:F3}"));
        return 0;
    }

    /// <summary>What the last frame's view draws, by model (the root object's name less its digits) and by mesh.</summary>
    static void PrintComposition()
    {
        var camera = Camera.Main!;
        var settings = RenderSettings.Of(GameHost.Current!.Scenes.ActiveScene);
        var q = new RenderQueue();
        q.Build(camera.View, RenderWorld.Current.Renderers, settings.FogCullDistance, RenderQuality.Current.DetailRatio, RenderQuality.Current.CoarseRatio);
        var byModel = new Dictionary<string, (int items, long tris)>();
        var byMesh = new Dictionary<string, (int items, long tris)>();
        void Add(ReadOnlySpan<DrawItem> items)
        {
            foreach (var it in items)
            {
                var t = it.Renderer.Transform;
                while (t.Parent is { } up) t = up;
                var model = new string(t.GameObject.Name.Where(c => !char.IsDigit(c)).ToArray());
                long tris = it.Mesh.GetIndices(it.SubMesh).Length / 3;
                var a = byModel.GetValueOrDefault(model); byModel[model] = (a.items + 1, a.tris + tris);
                var b = byMesh.GetValueOrDefault(it.Mesh.Name); byMesh[it.Mesh.Name] = (b.items + 1, b.tris + tris);
            }
        }
        Add(q.Opaque);
        Add(q.Transparent);
        Console.WriteLine($"PARTS {q.OpaqueCount} opaque, {q.TransparentCount} transparent items; culled {q.Culled} of {q.Considered}");
        foreach (var (k, v) in byModel.OrderByDescending(x => x.Value.tris).Take(25)) Console.WriteLine($"PARTS model {k,-28} {v.items,5} items {v.tris,7} triangles");
        foreach (var (k, v) in byMesh.OrderByDescending(x => x.Value.tris).Take(25)) Console.WriteLine($"PARTS mesh  {k,-28} {v.items,5} items {v.tris,7} triangles");
    }

    static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>The real game in a window, started straight into a mission with the bot at the controls.</summary>
    sealed class MapRun : IDisposable
    {
        public GameHost Host = null!;
        public RaylibWindow Window = null!;
        public RaylibRenderer Renderer = null!;
        string data = "";

        public static MapRun? Open(string mission, string? quality, string purpose, bool bot = true)
        {
            if (!RaylibWindow.DisplayAvailable(out var reason)) { Console.WriteLine("skipped: " + reason); return null; }
            if (!LaunchSettings.TryParseMission(mission, out var map, out var error)) { Console.Error.WriteLine(error); return null; }
            var run = new MapRun { data = Path.Combine(Path.GetTempPath(), $"bitewater-{purpose}-" + Guid.NewGuid().ToString("N")) };
            Directory.CreateDirectory(run.data);
            var launch = QualityHook.Apply(new GameLaunch { Autoplay = bot, Mission = map }, quality);
            var window = RaylibWindow.Open(new WindowOptions { VSync = false, Title = "Bitewater " + purpose, Msaa = QualityHook.Msaa(launch) }, out error);
            if (window is null) { Console.WriteLine("skipped: " + error); return null; }
            run.Window = window;
            run.Host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = run.data, Presenter = window, Services = [launch] });
            if (launch.Quality is { } chosen) RenderQuality.Set(chosen);
            StandardSystems.AddWindow(run.Host, window);
            GameScenes.AddTo(run.Host);
            LaunchSettings.Install(run.Host);
            run.Host.Start(0);
            run.Renderer = run.Host.GetSystem<RaylibRenderer>()!;
            return run;
        }

        public GameObject? Player => GameRoot.Player?.GameObject;

        public void StopBot()
        {
            var bot = Player?.GetComponent<AutoplayBot>();
            if (bot is not null) bot.Enabled = false;
            if (Player?.GetComponent<Bitewater.Game.Player>() is { } p) p.movement = Vector3.Zero;
            VirtualInput.SetAxis(VirtualInput.Axis.Vertical, 0f);
            VirtualInput.SetAxis(VirtualInput.Axis.Horizontal, 0f);
            VirtualInput.SetButton(VirtualInput.Button.Fire, false);
        }

        public GameObject? NearestPerson()
        {
            var croc = Player;
            if (croc is null) return null;
            GameObject? best = null;
            float bestD = float.MaxValue;
            foreach (var s in GameObject.FindObjectsOfType<ScoringObject>())
            {
                if (s.objectType != ScoringObjectType.Human || !s.GameObject.ActiveInHierarchy || s.GetComponent<DestroyableObject>() is not { destroyed: false }) continue;
                float d = Vector3.DistanceSquared(s.Transform.Position, croc.Transform.Position);
                if (d < bestD) { bestD = d; best = s.GameObject; }
            }
            return best;
        }

        public void FreeCamera(Vector3 eye, Vector3 at)
        {
            var cam = Camera.Main!;
            if (cam.GetComponent<VornCamera>() is { } follow) follow.Enabled = false;
            cam.Transform.Position = eye;
            cam.Transform.Rotation = MathUtil.LookRotation(at - eye, Vector3.UnitY);
        }

        public void Shot(string path)
        {
            Window.RequestScreenshot(path);
            Host.StepFrames(1, Dt);
            Console.WriteLine("saved " + path);
        }

        public void Dispose()
        {
            Host.Dispose();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
