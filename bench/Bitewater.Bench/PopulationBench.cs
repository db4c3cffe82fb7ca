using System.Diagnostics;
using System.Numerics;
using Bitewater.Engine;
using Bitewater.Game;

namespace Bitewater.Bench;

/// <summary>
/// What the ambient population costs as it grows: a flat town of streets and walkways with 100, 300 and 1,000
/// actors (half pedestrians, half cars) placed by their spawners, each size in a fresh host, against the same
/// town with none. The growth should be linear: no actor looks at all the others and the only path searches are
/// the pedestrians' own walks. The town is fixed, so a larger count is a denser one; --constant-density grows the
/// town with the count instead (a crossing for every two actors), each size against an
/// empty town of its own size. Arguments: [--frames N] [--rounds N] [--counts 100,300,1000] [--only cars|people]
/// [--constant-density].
/// </summary>
static class PopulationBench
{
    const float Dt = 1f / 60f;
    const int DefaultSize = 41;   // crossings per side
    /// <summary>Crossings per side of the town being built (the actors' count sets it with --constant-density).</summary>
    static int Size = DefaultSize;
    static bool constantDensity;

    /// <summary>The side of a town with a crossing for every two actors (with --constant-density), else the usual one.</summary>
    static int SideFor(int actors) => constantDensity ? Math.Max(3, (int)MathF.Ceiling(MathF.Sqrt(2f * actors))) : DefaultSize;
    const float Spacing = 20f;    // metres between crossings

    /// <summary>"cars" or "people" to measure one kind alone (the whole count of that kind).</summary>
    static string? only;

    public static int Run(string[] args)
    {
        int frames = 600, rounds = 3;
        int[] counts = [100, 300, 1000];
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--frames" when int.TryParse(Next(), out int f): frames = f; break;
                case "--rounds" when int.TryParse(Next(), out int r): rounds = Math.Max(1, r); break;
                case "--counts": counts = (Next() ?? "").Split(',').Select(int.Parse).ToArray(); break;
                case "--only": only = Next(); break;
                case "--constant-density": constantDensity = true; break;
                default: Console.Error.WriteLine($"population: unknown argument '{args[i]}'"); return 1;
            }
        }
        int[] sizes = [0, .. counts];
        var medians = sizes.ToDictionary(n => n, _ => new List<double>());
        var bytes = sizes.ToDictionary(n => n, _ => 0L);
        var searches = sizes.ToDictionary(n => n, _ => 0.0);
        var solver = sizes.ToDictionary(n => n, _ => new List<double>());
        var emptyOf = sizes.ToDictionary(n => n, _ => new List<double>());
        string layout = constantDensity
            ? $"a grid town grown with the count ({string.Join(", ", counts.Select(n => $"{SideFor(n)}x{SideFor(n)} for {n}"))}), each against an empty town of its size"
            : $"a {Size}x{Size} grid town";
        Console.WriteLine($"population: {layout}, {Spacing} m blocks, {(only is null ? "half pedestrians and half cars" : "only " + only)}; {frames} measured frames a size after 300 warm-up frames, {rounds} rounds, headless");
        // one throwaway town first, so the first measured size does not pay for compiling the actors' code
        using (var jit = new Town(counts.Length > 0 ? counts[0] : 100)) jit.Step(600);
        for (int r = 0; r < rounds; r++)
        {
            foreach (int n in sizes)
            {
                if (constantDensity && n == 0) continue;
                if (constantDensity)
                {
                    // the empty town of this size, measured beside it
                    Size = SideFor(n);
                    using var empty = new Town(0);
                    empty.Step(300);
                    emptyOf[n].Add(empty.Measure(frames).median);
                }
                using var town = new Town(n);
                town.Step(300);
                var (median, allocated, pathsPerFrame, solverMs) = town.Measure(frames);
                Size = DefaultSize;
                medians[n].Add(median);
                solver[n].Add(solverMs);
                bytes[n] = Math.Max(bytes[n], allocated);
                searches[n] = pathsPerFrame;
            }
            Console.WriteLine($"  round {r + 1}: " + string.Join(", ", sizes.Where(n => medians[n].Count > 0).Select(n => $"{n} {medians[n][^1]:F3} ms")));
        }
        static double Median(List<double> v) { var l = v.OrderBy(x => x).ToList(); return l.Count == 0 ? double.NaN : l[l.Count / 2]; }
        double Mid(int n) => constantDensity && n == 0 ? 0 : Median(medians[n]);
        double Solver(int n) => Median(solver[n]);
        // with the town grown, each size has its own empty town to stand against
        double Base(int n) => constantDensity ? Median(emptyOf[n]) : Mid(0);
        double baseline = Base(0);
        Console.WriteLine();
        Console.WriteLine("  actors | median ms/frame | extra ms | us per actor | Jitter2 step ms/frame | path searches/frame | bytes in measured frames");
        foreach (int n in sizes)
        {
            if (constantDensity && n == 0) continue;
            double extra = Mid(n) - Base(n);
            string per = n == 0 ? "-" : $"{extra * 1000.0 / n:F2}";
            Console.WriteLine($"  {n,6} | {Mid(n),15:F3} | {extra,8:F3} | {per,12} | {Solver(n),21:F3} | {searches[n],19:F2} | {bytes[n]}");
        }
        if (constantDensity)
            Console.WriteLine("  (constant density: each size's extra is against an empty town of its own size: " + string.Join(", ", counts.Select(n => $"{n}: {Base(n):F3} ms")) + ")");
        if (counts.Length >= 2)
        {
            int lo = counts[0], hi = counts[^1];
            double perLo = (Mid(lo) - Base(lo)) / lo, perHi = (Mid(hi) - Base(hi)) / hi;
            Console.WriteLine($"  cost per actor at {hi} against {lo}: {perHi / perLo:F2}x (1.0 is linear growth)");
        }
        return 0;
    }

    /// <summary>A game host with the root up and a flat grid town loaded, with n actors placed by their spawners.</summary>
    sealed class Town : IDisposable
    {
        readonly GameHost host;
        readonly string data = Path.Combine(Path.GetTempPath(), "bitewater-population-" + Guid.NewGuid().ToString("N"));

        public Town(int actors)
        {
            Directory.CreateDirectory(data);
            host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = data });
            StandardSystems.AddHeadless(host);
            GameScenes.AddTo(host);
            host.Scenes.AddToBuild(new LambdaScene("PopulationTown", scene => Build(scene, actors)));
            host.Start(0);
            host.StepFrames(3, Dt);
            SceneManager.LoadScene("PopulationTown");
            host.StepFrames(2, Dt);
        }

        static void Build(Scene scene, int actors)
        {
            GameLayers.ApplyCollisionRules();
            float half = (Size - 1) * Spacing / 2f;
            var ground = new GameObject("Ground") { Layer = GameLayers.Ground };
            ground.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0, -0.5f, 0); c.Size = new Vector3(2 * half + 40, 1, 2 * half + 40); });
            scene.Add(ground);

            var nav = NavigationSystem.Active!;
            nav.ClearGraphs();
            var roads = Grid(half, 0f, "Roads");
            var walks = Grid(half, 4f, "Walkways");
            nav.AddGraph(roads);
            nav.AddGraph(walks);

            var center = new GameObject("Centre");
            scene.Add(center);
            int cars = only == "cars" ? actors : only == "people" ? 0 : actors / 2, people = actors - cars;
            scene.Add(Spawner("Cars", 0, PopulationTemplates.Cars(4, 0), cars, roads, center.Transform));
            scene.Add(Spawner("Pedestrians", 1, PopulationTemplates.Pedestrians(4, 1), people, walks, center.Transform));
        }

        static PointGraph Grid(float half, float offset, string name)
        {
            var g = new PointGraph(name);
            for (int z = 0; z < Size; z++)
                for (int x = 0; x < Size; x++)
                    g.AddNode(new Vector3(x * Spacing - half + offset, 0f, z * Spacing - half + offset));
            for (int z = 0; z < Size; z++)
                for (int x = 0; x < Size; x++)
                {
                    int i = z * Size + x;
                    if (x + 1 < Size) g.Connect(i, i + 1);
                    if (z + 1 < Size) g.Connect(i, i + Size);
                }
            return g;
        }

        static GameObject Spawner(string name, int graph, Prefab?[] templates, int count, PointGraph nodes, Transform center)
        {
            var go = new GameObject(name);
            var positions = new Vector3[count];
            for (int i = 0; i < count; i++) positions[i] = nodes[(int)((i * 2654435761L) % nodes.NodeCount)].Position;
            go.AddComponent<NavAISpawner>(s =>
            {
                s.graphIndex = graph;
                s.zombieTemplates = templates;
                s.maxZombieAmount = count;
                s.initialPositions = positions;
                s.spawnCenter = center;
                // the whole town is in range: the sweep runs over every actor but parks none
                s.despawnDistance = 10_000f;
                s.spawnDistanceMin = 10_000f;
                s.spawnableLayers = GameLayers.GroundMask;
            });
            return go;
        }

        public void Step(int frames) => host.StepFrames(frames, Dt);

        public (double median, long bytes, double pathsPerFrame, double solverMs) Measure(int frames)
        {
            var probe = new FrameProbe(host);
            var stats = new FrameStats(frames);
            var nav = host.GetSystem<NavigationSystem>()!;
            int paths = 0;
            for (int i = 0; i < frames; i++)
            {
                paths += nav.PendingSearches;
                probe.Begin();
                host.StepFrames(1, Dt);
                probe.End(stats);
            }
            long allocated = (long)(stats.MeanBytes * frames);
            double solverMs = stats.SolverMeanMs;
            return (stats.Median, allocated, paths / (double)frames, solverMs);
        }

        public void Dispose()
        {
            host.Dispose();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
