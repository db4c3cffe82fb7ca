using System.Diagnostics.Tracing;

namespace Bitewater.Bench;

/// <summary>
/// Counts the runtime's allocation samples (one about every 100 KB) by type, to see what a frame loop
/// allocates without a profiler. Only long runs give enough samples to read.
/// </summary>
sealed class AllocationSampler : EventListener
{
    readonly Dictionary<string, int> counts = new();
    bool listening;

    public void Begin(bool clear = true)
    {
        if (clear) lock (counts) counts.Clear();
        listening = true;
    }

    public void End() => listening = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // the GC keyword at verbose level carries AllocationTick
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!listening || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick") || e.PayloadNames is null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        var type = i >= 0 ? e.Payload?[i] as string ?? "?" : "?";
        // by thread too: the events reach this listener on a thread of their own, whose allocations count in a
        // figure taken over every thread (the bytes per frame of a --types run are the higher for it)
        type += $" (thread {e.OSThreadId})";
        lock (counts) counts[type] = counts.GetValueOrDefault(type) + 1;
    }

    public void Print(int top = 15)
    {
        lock (counts)
        {
            Console.WriteLine($"  allocation samples by type ({counts.Values.Sum()} samples):");
            foreach (var (type, n) in counts.OrderByDescending(kv => kv.Value).Take(top)) Console.WriteLine($"    {n,5}  {type}");
        }
    }
}
