using ShellSiege.Platform;

namespace ShellSiege.Desktop.Tests;

/// <summary>
/// The battle's bakes made in slices end as the one-shot bake does: a baked texture depends only on the requests under
/// its key, in their order, and sheet cells on the order of all sheet requests; so a sliced run must keep both orders,
/// run every request once, and finish the sheets after their last cell.
/// </summary>
public class PrebakeJobTests
{
    private sealed record Key(string Name);

    private static readonly Key K1 = new("k1"), K2 = new("k2"), K3 = new("k3"), Cell1 = new("c1"), Cell2 = new("c2"), Cell3 = new("c3");

    private static BakeRequest Own(Key key, float ppu) => new(key, [], default, default, ppu, Shared: false);

    private static BakeRequest Cell(Key key, float ppu) => new(key, [], default, default, ppu, Shared: true);

    // Four renderers: K1 is asked for by three of them at different scales, cells come from three.
    private static readonly (string Owner, BakeRequest[] Requests)[] Plan =
    [
        ("a", [Cell(Cell1, 1f), Own(K1, 10f), Cell(Cell2, 1f), Own(K2, 5f)]),
        ("b", [Own(K1, 20f), Cell(Cell3, 2f)]),
        ("c", [Own(K3, 7f), Own(K1, 12f)]),
        ("d", [Cell(Cell1, 3f)]),
    ];

    private const string Finished = "finish";

    private static (PrebakeJob Job, List<object> Log, Dictionary<string, object> Owners) Job()
    {
        var log = new List<object>();
        var job = new PrebakeJob((in BakeRequest r) => log.Add(r), () => log.Add(Finished));
        var owners = new Dictionary<string, object>();
        foreach (var (name, requests) in Plan)
        {
            owners[name] = new object();
            job.Add(owners[name], [.. requests]);
        }
        return (job, log, owners);
    }

    private static List<BakeRequest> OneShot => [.. Plan.SelectMany(p => p.Requests)];

    private static List<BakeRequest> Runs(List<object> log) => [.. log.OfType<BakeRequest>()];

    [Theory]
    [InlineData(0.0)]
    [InlineData(1e9)]
    public void A_sliced_bake_keeps_the_one_shot_orders_and_runs_each_request_once(double budgetMs)
    {
        var (job, log, owners) = Job();
        int calls = 0;
        while (!job.StepSheets(Budget.Of(budgetMs))) calls++;
        // A renderer about to be drawn has its keys done first, whatever else is pending.
        while (!job.SettleOwner(owners["c"], Budget.Of(budgetMs))) calls++;
        Assert.Contains(Own(K2, 5f), OneShot);
        Assert.DoesNotContain(Own(K2, 5f), Runs(log));
        Assert.All(OneShot.Where(r => ReferenceEquals(r.Key, K1) || ReferenceEquals(r.Key, K3)), r => Assert.Contains(r, Runs(log)));
        while (!job.StepKeys(Budget.Of(budgetMs))) calls++;
        if (budgetMs == 0) Assert.True(calls > 0, "a spent budget still ran everything in one call");

        var runs = Runs(log);
        Assert.Equal(OneShot.Count, runs.Count);
        Assert.Equal(OneShot.Where(r => r.Shared), runs.Where(r => r.Shared));
        foreach (var key in new[] { K1, K2, K3 })
        {
            Assert.Equal(OneShot.Where(r => ReferenceEquals(r.Key, key)), runs.Where(r => ReferenceEquals(r.Key, key)));
            // All of a key at once: its texture never shows a state the one-shot bake passed through.
            var at = log.Select((e, i) => (e, i)).Where(p => p.e is BakeRequest r && ReferenceEquals(r.Key, key)).Select(p => p.i).ToList();
            Assert.Equal(at.Count - 1, at[^1] - at[0]);
        }
        // The sheets' mipmaps once, after their last cell and before any texture of its own.
        Assert.Single(log, e => e is Finished);
        int finished = log.IndexOf(Finished);
        Assert.All(log.Take(finished), e => Assert.True(((BakeRequest)e).Shared));
        Assert.All(log.Skip(finished + 1), e => Assert.False(((BakeRequest)e).Shared));
    }

    [Fact]
    public void Art_settled_from_outside_the_world_is_made_as_planned_and_not_again()
    {
        var (job, log, owners) = Job();
        job.StepSheets(Budget.Unlimited);
        job.Settle(K1);
        Assert.Equal(OneShot.Where(r => ReferenceEquals(r.Key, K1)), Runs(log).Where(r => !r.Shared));
        job.Settle(K1);
        Assert.True(job.SettleOwner(owners["b"], Budget.Of(0)));
        Assert.True(job.StepKeys(Budget.Unlimited));
        Assert.Equal(OneShot.Count, Runs(log).Count);
        Assert.Equal(OneShot.Count, job.Planned);
    }
}
