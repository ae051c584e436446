/*
 * Judges a finished campaign table and the steady player's walk through the campaign, turning each
 * rule into a sentence with a verdict. Check first goes through the expert's rows, then appends
 * what Curve finds in the easy rows of the three players, and ends with the steps of the campaign
 * walk. A broken rule doesn't stop the run: its entry is added with Held false, and Missed writes
 * the offending missions into the text. Missions are counted from 0 in the rows and from 1 in the
 * texts. The methods share no state, so the result depends on the two lists and the constants.
 */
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

    /// <summary>A mission is more than <see cref="TimeJump"/>× harder than its neighbours by win rate when its share of losses is that many times theirs and at least this much above it (two seeds in ten), so one unlucky seed beside flawless neighbours is no jump.</summary>
    public const double LossJumpFloor = 0.2;

    /// <summary>
    /// The order of the returned list is the order of the checks below. Some promises are added
    /// only when the table has enough rows for them, so the list's length varies, and a shorter
    /// list doesn't mean that something broke.
    /// </summary>
    public static List<Promise> Check(IReadOnlyList<TableRow> all, IReadOnlyList<CampaignStep> steps)
    {
        ArgumentNullException.ThrowIfNull(all);
        var c = CultureInfo.InvariantCulture;
        var list = new List<Promise>();
        var rows = all.Where(r => r.Player == Player.Expert).ToList();
        foreach (int d in (int[])[1, 2, 3])
        {
            // The comparison is strict, so exactly 90 % passes: of 10 seeds, 9 wins hold and 8 put
            // the mission on the list. A difficulty without rows yields an empty list, and its
            // promise holds.
            var bad = rows.Where(r => r.Difficulty == d && r.Wins < WinRate * r.Seeds).Select(r => r.Mission + 1).ToList();
            list.Add(new Promise(string.Create(c, $"the reference player wins every mission at difficulty {d} in at least {WinRate:P0} of the seeds{Missed(bad)}"), bad.Count == 0));
        }
        // A mission can have a row for each difficulty, so Distinct keeps its number from being
        // printed more than once.
        var idle = rows.Where(r => r.IdleWins > 0).Select(r => r.Mission + 1).Distinct().ToList();
        list.Add(new Promise($"no mission is won by an idle player{Missed(idle)}", idle.Count == 0));

        // The sort matters: the neighbour windows and the first and last ten below go by position
        // in this list.
        var easy = rows.Where(r => r.Difficulty == 1).OrderBy(r => r.Mission).ToList();
        var jumps = new List<int>();
        var drops = new List<int>();
        for (int i = 0; i < easy.Count; i++)
        {
            // The window is i - 2 to i + 2 without i itself, cut at the ends of the list: the
            // first row is compared with the two after it. Neighbours are adjacent rows, so where
            // the table skips missions they may lie further apart than two.
            var near = Enumerable.Range(i - 2, 5).Where(j => j != i && j >= 0 && j < easy.Count).Select(j => easy[j]).ToList();
            // Reached when the table holds a single easy row; Average would throw on an empty
            // list.
            if (near.Count == 0) continue;
            // With neighbours at 40, 40, 50 and 50 seconds the mean is 45, so a battle is flagged
            // above 67.5 seconds.
            if (easy[i].MeanSeconds > TimeJump * near.Average(r => r.MeanSeconds)) jumps.Add(easy[i].Mission + 1);
            // The drop is an absolute difference, not a ratio: beside neighbours with a mean of
            // 0.9, a mission is flagged below 0.6.
            if (easy[i].MeanTowerLeft < near.Average(r => r.MeanTowerLeft) - HealthDrop) drops.Add(easy[i].Mission + 1);
        }
        list.Add(new Promise(string.Create(c, $"no mission's easy battle lasts more than {TimeJump}× its neighbours'{Missed(jumps)}"), jumps.Count == 0));
        list.Add(new Promise(string.Create(c, $"no mission's easy battle leaves the tower more than {HealthDrop:P0} weaker than its neighbours'{Missed(drops)}"), drops.Count == 0));
        // From twenty rows on, the first ten and the last ten can't overlap; a shorter table gets
        // no such promise.
        if (easy.Count >= 20)
        {
            double first = easy.Take(10).Average(r => r.MeanSeconds), last = easy.TakeLast(10).Average(r => r.MeanSeconds);
            list.Add(new Promise(string.Create(c, $"battles grow longer along the campaign (first ten {CampaignTable.Clock(first)}, last ten {CampaignTable.Clock(last)})"), last > first));
        }

        // Curve needs the unfiltered table, since rows holds the expert alone.
        list.AddRange(Curve(all));

        int most = steps.Count == 0 ? 0 : steps.Max(s => s.Plays);
        // Finishing takes a step for each mission and a win in the last one. An empty walk
        // therefore breaks this promise, even though its most is 0.
        bool finished = steps.Count == Progression.Missions && steps[^1].Outcome.Won;
        list.Add(new Promise(string.Create(c, $"the steady player finishes the campaign playing no mission more than {Progression.MostPlays} times (most: {most})"), finished && most <= Progression.MostPlays));
        int owned = steps.Count == 0 ? 0 : steps[^1].OwnedKinds;
        list.Add(new Promise($"the steady player owns every unit kind by the end of the campaign (owns {owned} of {Progression.Kinds})", owned >= Progression.Kinds));
        return list;
    }

    /// <summary>The promises of the three players' curve on easy.</summary>
    private static List<Promise> Curve(IReadOnlyList<TableRow> all)
    {
        var c = CultureInfo.InvariantCulture;
        var list = new List<Promise>();
        List<TableRow> Easy(Player who) => [.. all.Where(r => r.Player == who && r.Difficulty == 1).OrderBy(r => r.Mission)];
        // Pools the seeds of a band of missions, with both bounds counted from 1 and included: 10
        // of 10 and 5 of 10 give 0.75. An empty band gives NaN, which fails each comparison below,
        // so a promise about missions absent from the table is reported as broken.
        double Rate(List<TableRow> rows, int first, int last)
        {
            var band = rows.Where(r => r.Mission + 1 >= first && r.Mission + 1 <= last).ToList();
            return band.Count == 0 ? double.NaN : (double)band.Sum(r => r.Wins) / Math.Max(1, band.Sum(r => r.Seeds));
        }
        // Averages the missions' means, so each mission weighs the same whatever its number of
        // seeds; an empty band gives NaN here too.
        double Health(List<TableRow> rows, int first, int last)
        {
            var band = rows.Where(r => r.Mission + 1 >= first && r.Mission + 1 <= last).ToList();
            return band.Count == 0 ? double.NaN : band.Average(r => r.MeanTowerLeft);
        }
        var expert = Easy(Player.Expert);
        var steady = Easy(Player.Steady);
        var novice = Easy(Player.Novice);
        // Without easy rows for both the steady player and the novice the whole curve is skipped,
        // the expert's promises included.
        if (steady.Count == 0 || novice.Count == 0) return list;
        double s1 = Rate(steady, 1, 20), s2 = Rate(steady, 41, 60), n1 = Rate(novice, 1, 5), n2 = Rate(novice, 31, 60);
        list.Add(new Promise(string.Create(c, $"the steady player wins at least 90 % of missions 1–20 on easy (wins {s1:P0})"), s1 >= 0.9));
        list.Add(new Promise(string.Create(c, $"the steady player wins at least 70 % of missions 41–60 on easy (wins {s2:P0})"), s2 >= 0.7));
        list.Add(new Promise(string.Create(c, $"the novice wins missions 1–5 (wins {n1:P0})"), n1 >= WinRate));
        list.Add(new Promise(string.Create(c, $"the novice loses at least half of missions 31–60 (wins {n2:P0})"), n2 <= 0.5));
        double h1 = Health(expert, 1, 10), h2 = Health(expert, 51, 60);
        list.Add(new Promise(string.Create(c, $"the expert's tower keeps about all its health in missions 1–10 (mean {h1:P0})"), h1 >= 0.9));
        list.Add(new Promise(string.Create(c, $"the expert's tower keeps 40–80 % of its health in missions 51–60 (mean {h2:P0})"), h2 is >= 0.4 and <= 0.8));
        foreach (var (who, rows) in (ReadOnlySpan<(Player, List<TableRow>)>)[(Player.Expert, expert), (Player.Steady, steady), (Player.Novice, novice)])
        {
            var jumps = new List<int>();
            for (int i = 0; i < rows.Count; i++)
            {
                var near = Enumerable.Range(i - 2, 5).Where(j => j != i && j >= 0 && j < rows.Count).Select(j => rows[j]).ToList();
                if (near.Count == 0) continue;
                double loss = 1 - rows[i].WinRate, nearLoss = near.Average(r => 1 - r.WinRate);
                bool byTime = rows[i].MeanSeconds > TimeJump * near.Average(r => r.MeanSeconds);
                // Both tests must pass. Neighbours losing 0.2 and a mission losing 0.5 make a
                // jump, as 0.5 exceeds 0.3 and the gap is 0.3; a loss of 0.35 exceeds the ratio
                // but not the floor. Once neighbours lose two thirds or more, the ratio can't be
                // exceeded, because a loss is at most 1.
                bool byRate = loss > TimeJump * nearLoss && loss - nearLoss >= LossJumpFloor;
                if (byTime || byRate) jumps.Add(rows[i].Mission + 1);
            }
            list.Add(new Promise(string.Create(c, $"no mission is more than {TimeJump}× harder than its neighbours for the {who.ToString().ToLowerInvariant()} by win rate or time{Missed(jumps)}"), jumps.Count == 0));
        }
        return list;
    }

    /// <summary>
    /// Starts with a space and is empty when nothing was missed, so callers can append it directly
    /// to their sentence.
    /// </summary>
    private static string Missed(List<int> missions) => missions.Count == 0 ? "" : " (missed at mission " + string.Join(", ", missions) + ")";
}
