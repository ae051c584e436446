using System.Globalization;
using ShellSiege.Battle.Journal;
using ShellSiege.Platform;
using ShellSiege.Tests.Battle;

namespace ShellSiege.Tests.Pools;

[Collection(GameStatics.Name)]
public class PoolStockTests : StaticsTest
{
    private const int Frames = 1500;

    /// <summary>
    /// Mission 1 from the menu with the stock made so many steps ahead (none: no stock at all): the pools' objects
    /// (pool, name, parts, children), then the battle's state frame by frame with a unit sent every second.
    /// </summary>
    private static List<string> Battle(int? steps, out bool tookMade)
    {
        ResetProcessState();
        var run = BattleRun.Menu(seed: 3);
        var made = new HashSet<SceneObject>();
        if (steps is int n)
        {
            var stock = PoolStock.Start(run.Engine);
            for (int i = 0; i < n; i++) stock.MakeNext();
            for (int i = 0; i < ObjectPoolerManager.PoolNames.Count; i++) made.UnionWith(stock.Made(i) ?? []);
        }
        run.PlayMission1();
        var lines = new List<string>();
        var pools = ObjectPoolerManager.Instance!;
        tookMade = false;
        for (int i = 0; i < ObjectPoolerManager.PoolNames.Count; i++)
        {
            foreach (var o in pools.Pool(i).PooledObjects)
            {
                tookMade |= made.Contains(o);
                lines.Add($"{i} {o.Name} {o.Parent?.Name} {string.Join(',', o.Components.Select(c => c.GetType().Name))} {o.Children.Count} {o.ActiveSelf}");
            }
        }
        for (int f = 1; f <= Frames; f++)
        {
            if (f % 60 == 0 && run.Engine.Ui.Find("Army1") is { Owner.ActiveInHierarchy: true }) run.Engine.Ui.Find<UiButton>("Army1")?.Click();
            run.Run.Step();
            lines.Add(BattleJournal.StateHash(run.Engine).ToString(CultureInfo.InvariantCulture));
        }
        return lines;
    }

    [Theory]
    [InlineData(0)] // a stock started, nothing made
    [InlineData(30)] // some pools made
    [InlineData(1000)] // every pool made, and steps asked for after the last
    public void A_battle_built_from_objects_made_ahead_is_the_battle_built_without_them(int steps)
    {
        var without = Battle(null, out _);
        var with = Battle(steps, out bool tookMade);

        Assert.Equal(steps > 0, tookMade);
        Assert.Equal(without.Count, with.Count);
        for (int i = 0; i < without.Count; i++) Assert.True(without[i] == with[i], $"line {i}:\n{without[i]}\n{with[i]}");
    }
}
