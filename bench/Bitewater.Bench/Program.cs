/*
 * Command-line entry point that picks one benchmark by name and hands it the remaining arguments.
 * Main looks the first argument up in the Benchmarks table, calls the delegate found there and
 * returns its number as the process exit code. The same table feeds PrintList, so an entry added
 * to it can be both run and listed with no other change here. Nothing is parsed beyond the name;
 * each benchmark reads its own options.
 */
namespace Bitewater.Bench;

/// <summary>
/// Runs benchmarks by name: <c>dotnet run -c Release --project bench/Bitewater.Bench -- physics</c>.
/// Add an entry to <see cref="Benchmarks"/> for a new one.
/// </summary>
public static class Program
{
    /// <summary>
    /// Holds the name typed on the command line, the text shown in the list and the method to call.
    /// The order is the order of the printed list, and the lookup takes the first match, so a
    /// second entry with the same name would never run. The name population-fps is also written out
    /// in PopulationFpsBench.Run, which passes it to its child processes; renaming it in one place
    /// alone would leave the children without a benchmark to run.
    /// </summary>
    static readonly (string Name, string About, Func<string[], int> Run)[] Benchmarks =
    [
        ("physics", "physics layer overhead against bare Jitter2 on the same 300 bodies; allocations per step", PhysicsBench.Run),
        ("nav", "nearest-node queries (10,000 nodes) and A* searches (2,000-node road grid) against a full scan; --bdn for BenchmarkDotNet", NavigationBench.Run),
        ("rendering", "3D renderer overhead against a bare Raylib loop on the same 300 meshes; allocations per frame (needs a display)", RenderingBench.Run),
        ("lod-views", "the busiest crowd from 8 to 20 m, each view with the levels of detail and drawn in full, saved as PNGs; args: DIR [mission] [--quality Q] (needs a display)", LookBench.LodViews),
        ("views", "fixed views of a map in a window saved as PNGs: follow camera, a hit, a bite close up, the shore; args: DIR [mission] [--quality Q] (needs a display)", LookBench.Views),
        ("map-fps", "frame rate of a mission at 1280x720, the bot driving in the play camera, per quality level, alternating child processes; [--mission M] [--configs a,b] [--rounds N] [--baseline DIR] (needs a display)", LookBench.MapFps),
        ("save", "what a save costs its frame: the background writer against waiting for the disk, in one run; args: [saves] [folder]", SaveBench.Run),
        ("run", "a mission with the autoplay bot (default Map1_Day): frame against Jitter2's step, p50/p99, bytes per frame, speed against real time, live actors; args: [MISSION] [--frames N] [--warmup N] [--minutes M] [--window] [--types] [--cold]", RunBench.Run),
        ("population", "what the ambient crowd costs as it grows: 100, 300 and 1,000 spawned pedestrians and cars in one town, and how linear; args: [--frames N] [--rounds N] [--counts 100,300,1000]", PopulationBench.Run),
        ("population-fps", "map 1 in a window with its living population against without it, alternating child processes; [--rounds N] [--frames N] (needs a display)", PopulationFpsBench.Run),
        ("waves", "the harbour's free play by night inside a wave of 10 ghouls and their ragdolls, with the bot: ms per frame, Jitter2's step, bytes; args: [--frames N]", WaveBench.Run),
        ("load", "how long each map takes from the menu to the first frame of play, cold and warm; args: [MISSION...] [--rounds N] [--window]", LoadBench.Run),
        ("cold", "each mission in a fresh process of the published build, launch to the end of its first 10 s of play: wall time, p50/p99 frame, bytes; args: [MISSION...] [--build DIR] [--baseline DIR] [--rounds N] [--seconds S]", ColdBench.Run),
        ("pointer", "the follow-the-pointer bot on every mission: seconds from the start of play to its first hit, one line per mission (MISSION first-hit=S); args: [MISSION...] [--seed N] [--limit S]", PointerBench.Run),
        ("reach", "seconds of travel from each reachable spot of a map to the nearest thing to bite, at the start and after 60 s of the bot; one line per mission: MISSION worst=S p90=S; [--mission M] [--seconds S]", ReachBench.Run),
        ("camera", "the follow camera on every mission, bot and a scripted hold-W-then-turn run: heading angle median/p95, largest turn in 0.5 s, nearest distance, longest covered centre; args: [MISSION...] [--seconds S] [--seed N] [--character NAME]", CameraBench.Run),
        ("replay", "replays: frame time of a recorded run against the same run unrecorded, side by side; bytes per minute; seek to 25/50/100 % of a three-minute run; every mission's bot run at 4x and after seeks, hit for hit; args: [--minutes M] [--rounds N]", ReplayBench.Run),
        ("memory", "working set and managed heap across mission restarts with the bot; args: [MISSION] [--restarts N] [--seconds S] [--window]", MemoryBench.Run),
        ("models", "parts and triangles per model kind (least/mean/most over its variants) and the triangles marked as detail; args: [KIND...]", ModelBench.Run),
        ("scale", "what each extra walking, posed person costs a frame (+100, +300, +1,000 on the walkways); args: [MISSION] [--frames N] [--rounds N] [--counts 100,300,1000]", ScaleBench.Run),
    ];

    public static int Main(string[] args)
    {
        // The length is tested first, so args[0] is not touched when there are no arguments. These
        // three words are matched exactly, unlike benchmark names: LIST goes on to the lookup and
        // ends as an unknown name.
        if (args.Length == 0 || args[0] is "-h" or "--help" or "list")
        {
            PrintList();
            // Asking for the list is a success; giving no name is a usage error, which a calling
            // script sees as exit code 1.
            return args.Length == 0 ? 1 : 0;
        }
        // Case is ignored, so NAV finds nav. The benchmark receives a new array without its own
        // name, empty when nothing followed it.
        foreach (var b in Benchmarks)
            if (string.Equals(b.Name, args[0], StringComparison.OrdinalIgnoreCase))
                return b.Run(args[1..]);
        // The complaint goes to standard error, while the list after it goes to standard output.
        Console.Error.WriteLine($"no benchmark named '{args[0]}'");
        PrintList();
        return 1;
    }

    static void PrintList()
    {
        Console.WriteLine("benchmarks:");
        // Names are padded to 12 characters but not cut, so the 14 of population-fps push its
        // description two columns to the right.
        foreach (var b in Benchmarks) Console.WriteLine($"  {b.Name,-12} {b.About}");
    }
}
