using System.Diagnostics;
using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege.Desktop;

/// <summary>One bake a drawer asks for ahead of drawing: the art under its key at the scale it will need.</summary>
internal readonly record struct BakeRequest(object Key, IReadOnlyList<Shape> Shapes, Vector2 Min, Vector2 Max, float Ppu, bool Shared)
{
    public static BakeRequest Of(VectorDrawing art, float ppu) => new(art, art.Shapes, art.Min, art.Max, ppu, false);

    public BakedArt Run(ShapeBaker baker) => Shared ? baker.GetShared(Key, Shapes, Min, Max, Ppu) : baker.Get(Key, Shapes, Min, Max, Ppu);

    /// <summary>Runs one request (the baker's own bake, or a recording of it in tests).</summary>
    public delegate void Runner(in BakeRequest request);
}

/// <summary>A point in time a piece of work stops at; at least one step is always taken.</summary>
internal readonly struct Budget
{
    private readonly long until;

    private Budget(long at) => until = at;

    public static Budget Of(double ms) => new(Stopwatch.GetTimestamp() + (long)(ms * Stopwatch.Frequency / 1000.0));

    /// <summary>No limit: the work is wanted now, whatever it costs.</summary>
    public static Budget Unlimited => new(long.MaxValue);

    public bool Spent => Stopwatch.GetTimestamp() >= until;
}

/// <summary>
/// The bakes of a battle's every renderer, asleep or not, done a slice at a time yet ending exactly as if made in one
/// go in the order they were asked for. Cells of shared sheets are placed in that order, so they go first and all
/// together. Each texture of its own depends only on the bakes asked for under its key, so a key is done with all of
/// its requests at once, in their order, and keys may go in any order: a renderer about to be drawn has its keys done
/// first, and the rest follow under a budget.
/// </summary>
internal sealed class PrebakeJob(BakeRequest.Runner run, Action finishSheets)
{
    private readonly List<BakeRequest> shared = [];
    private readonly List<object> keys = [];
    private readonly Dictionary<object, List<BakeRequest>> byKey = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, List<object>> keysOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> pendingOfOwner = [];
    private int nextShared, nextKey;
    private bool sheetsFinished;

    /// <summary>The job of a baker: its bakes, and its sheets' mipmaps made once every cell is placed.</summary>
    public PrebakeJob(ShapeBaker baker) : this((in BakeRequest r) => r.Run(baker), baker.FinishBakes) { }

    /// <summary>Requests taken, run or not.</summary>
    public int Planned { get; private set; }

    /// <summary>Takes the requests of one owner (a renderer), in the order asked, before any of them runs.</summary>
    public void Add(object owner, List<BakeRequest> requests)
    {
        Planned += requests.Count;
        List<object>? mine = null;
        foreach (var r in requests)
        {
            if (r.Shared)
            {
                shared.Add(r);
                continue;
            }
            if (!byKey.TryGetValue(r.Key, out var list))
            {
                byKey[r.Key] = list = [];
                keys.Add(r.Key);
            }
            list.Add(r);
            mine ??= [];
            mine.Add(r.Key);
        }
        if (mine != null) keysOf[owner] = mine;
    }

    /// <summary>Places sheet cells in order until the budget is spent; true once all are placed and the sheets finished.</summary>
    public bool StepSheets(Budget budget)
    {
        while (nextShared < shared.Count)
        {
            run(shared[nextShared++]);
            if (budget.Spent && nextShared < shared.Count) return false;
        }
        if (!sheetsFinished)
        {
            finishSheets();
            sheetsFinished = true;
        }
        return true;
    }

    /// <summary>Runs every request under the key now, if it has not run yet (something is about to draw that art).</summary>
    public void Settle(object key)
    {
        if (!byKey.Remove(key, out var list)) return;
        foreach (var r in list) run(r);
    }

    /// <summary>Bakes the owner's textures of its own while the budget lasts; true once all are baked.</summary>
    public bool SettleOwner(object owner, Budget budget)
    {
        if (!keysOf.TryGetValue(owner, out var mine)) return true;
        pendingOfOwner.Clear();
        foreach (var key in mine)
            if (byKey.ContainsKey(key)) pendingOfOwner.Add(key);
        for (int i = 0; i < pendingOfOwner.Count; i++)
        {
            Settle(pendingOfOwner[i]);
            if (budget.Spent && i + 1 < pendingOfOwner.Count) return false;
        }
        keysOf.Remove(owner);
        return true;
    }

    /// <summary>Bakes the remaining keys in the order first asked for until the budget is spent; true when all are done.</summary>
    public bool StepKeys(Budget budget)
    {
        while (nextKey < keys.Count)
        {
            Settle(keys[nextKey++]);
            if (budget.Spent) return byKey.Count == 0;
        }
        return true;
    }
}
