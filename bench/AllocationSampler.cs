using System.Diagnostics.Tracing;

namespace ShellSiege.Bench;

/// <summary>
/// Where the crowded battle allocates: the runtime's allocation ticks (one about every 100 kB allocated) over
/// a long run of its frames, counted by the allocated type. Iterator types name the routine that was started.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const int Frames = 60_000;
    private readonly Dictionary<string, int> ticks = new(StringComparer.Ordinal);
    private bool on;

    public static void Run()
    {
        var field = BattleBench.Crowded.Build(seed: 7);
        using var sampler = new AllocationSampler();
        sampler.on = true;
        for (int frame = 0; frame < Frames; frame++) field.Frame(frame);
        sampler.on = false;
        Console.WriteLine($"allocation ticks over {Frames} frames, by type:");
        lock (sampler.ticks)
            foreach (var (type, n) in sampler.ticks.OrderByDescending(t => t.Value))
                Console.WriteLine($"{n,6}  {type}");
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The runtime's GC keyword at verbose level carries the allocation ticks.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
        int at = e.PayloadNames.IndexOf("TypeName");
        string type = at >= 0 ? e.Payload![at] as string ?? "?" : "?";
        lock (ticks) ticks[type] = ticks.GetValueOrDefault(type) + 1;
    }
}
