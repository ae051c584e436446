using System.Globalization;

namespace ShellSiege.Sim;

/// <summary>One promise of the campaign table and whether this run kept it.</summary>
public sealed record Promise(string Text, bool Held)
{
    public override string ToString() => (Held ? "holds: " : "BROKEN: ") + Text;
}

/// <summary>What the campaign promises a player, checked on a finished table.</summary>
public static class Promises
{
    /// <summary>The share of seeds the reference player wins, at every mission and difficulty.</summary>
    public const double WinRate = 0.9;

    /// <summary>A mission's mean battle time may exceed the mean of its two neighbours on each side by this factor at most.</summary>
    public const double TimeJump = 1.5;

    /// <summary>A mission's tower health left may fall this far below its neighbours' mean at most.</summary>
    public const double HealthDrop = 0.3;

    public static List<Promise> Check(IReadOnlyList<TableRow> rows, IReadOnlyList<CampaignStep> steps)
    {
        var c = CultureInfo.InvariantCulture;
        var list = new List<Promise>();
        foreach (int d in (int[])[1, 2, 3])
        {
            var bad = rows.Where(r => r.Difficulty == d && r.Wins < WinRate * r.Seeds).Select(r => r.Mission + 1).ToList();
            list.Add(new Promise(string.Create(c, $"the reference player wins every mission at difficulty {d} in at least {WinRate:P0} of the seeds{Missed(bad)}"), bad.Count == 0));
        }
        var idle = rows.Where(r => r.IdleWins > 0).Select(r => r.Mission + 1).Distinct().ToList();
        list.Add(new Promise($"no mission is won by an idle player{Missed(idle)}", idle.Count == 0));

        var easy = rows.Where(r => r.Difficulty == 1).OrderBy(r => r.Mission).ToList();
        var jumps = new List<int>();
        var drops = new List<int>();
        for (int i = 0; i < easy.Count; i++)
        {
            var near = Enumerable.Range(i - 2, 5).Where(j => j != i && j >= 0 && j < easy.Count).Select(j => easy[j]).ToList();
            if (near.Count == 0) continue;
            if (easy[i].MeanSeconds > TimeJump * near.Average(r => r.MeanSeconds)) jumps.Add(easy[i].Mission + 1);
            if (easy[i].MeanTowerLeft < near.Average(r => r.MeanTowerLeft) - HealthDrop) drops.Add(easy[i].Mission + 1);
        }
        list.Add(new Promise(string.Create(c, $"no mission's easy battle lasts more than {TimeJump}× its neighbours'{Missed(jumps)}"), jumps.Count == 0));
        list.Add(new Promise(string.Create(c, $"no mission's easy battle leaves the tower more than {HealthDrop:P0} weaker than its neighbours'{Missed(drops)}"), drops.Count == 0));
        if (easy.Count >= 20)
        {
            double first = easy.Take(10).Average(r => r.MeanSeconds), last = easy.TakeLast(10).Average(r => r.MeanSeconds);
            list.Add(new Promise(string.Create(c, $"battles grow longer along the campaign (first ten {CampaignTable.Clock(first)}, last ten {CampaignTable.Clock(last)})"), last > first));
        }

        int most = steps.Count == 0 ? 0 : steps.Max(s => s.Plays);
        bool finished = steps.Count == Progression.Missions && steps[^1].Outcome.Won;
        list.Add(new Promise(string.Create(c, $"the steady player finishes the campaign playing no mission more than {Progression.MostPlays} times (most: {most})"), finished && most <= Progression.MostPlays));
        int owned = steps.Count == 0 ? 0 : steps[^1].OwnedKinds;
        list.Add(new Promise($"the steady player owns every unit kind by the end of the campaign (owns {owned} of {Progression.Kinds})", owned >= Progression.Kinds));
        return list;
    }

    private static string Missed(List<int> missions) => missions.Count == 0 ? "" : " (missed at mission " + string.Join(", ", missions) + ")";
}
