using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace ShellSiege.Sim;

/// <summary>One row of the campaign table: a mission at a difficulty over its seeds, played by one player.</summary>
public sealed record TableRow(int Mission, int Difficulty, int Seeds, int Wins, double MeanSeconds, double MeanTowerLeft, int IdleWins, Player Player = Player.Expert)
{
    public double WinRate => Seeds == 0 ? 0 : (double)Wins / Seeds;
}

/// <summary>
/// Every mission at every difficulty over several seeds, played by the expert with the steady player's progression,
/// every mission on easy by the steady player and the novice with the same loadout, plus one idle battle per
/// mission; the battles run in worker processes of this program (the game's
/// state is process-wide), one battle per request line.
/// </summary>
public static class CampaignTable
{
    private sealed record Job(int Index, BattleSetup Setup);

    private sealed record Done(int Index, Outcome Outcome);

    /// <summary>Plays the steady player's campaign, then the table; writes the markdown file. 0 when every promise holds.</summary>
    public static int Write(int seeds, int jobs, string outFile)
    {
        var clock = Stopwatch.StartNew();
        Console.Error.WriteLine("the steady player's campaign:");
        var steps = Progression.Campaign(1, Console.Error);
        var earnings = Progression.ReadEarnings();
        var setups = new List<BattleSetup>();
        for (int m = 0; m < Math.Min(Progression.Missions, earnings.Count); m++)
            for (int d = 1; d <= 3; d++)
            {
                var loadout = Progression.LoadoutFor(m, d, earnings);
                for (int s = 0; s < seeds; s++) setups.Add(new BattleSetup(m, d, loadout, TableSeed(m, d, s)));
                if (d != 1) continue;
                setups.Add(new BattleSetup(m, d, loadout, TableSeed(m, d, seeds), Idle: true));
                foreach (var who in (Player[])[Player.Steady, Player.Novice])
                    for (int s = 0; s < seeds; s++) setups.Add(new BattleSetup(m, d, loadout, TableSeed(m, d, s), Player: who));
            }
        var outcomes = RunAll(setups, jobs);
        var rows = Rows(setups, outcomes);
        var promises = Promises.Check(rows, steps);
        string path = Path.IsPathRooted(outFile) ? outFile : Path.Combine(Repo.Root, outFile);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string plot = Path.ChangeExtension(path, ".svg");
        File.WriteAllText(plot, CurvePlot.Svg(rows));
        File.WriteAllText(path, Markdown(rows, steps, promises, seeds, clock.Elapsed, setups.Count, Path.GetFileName(plot)));
        Console.Error.WriteLine($"{setups.Count} battles in {clock.Elapsed.TotalMinutes:F1} min; wrote {path}");
        foreach (var p in promises) Console.Error.WriteLine(p);
        return promises.All(p => p.Held) ? 0 : 1;
    }

    public static ulong TableSeed(int mission, int difficulty, int seed) => 1_000_000UL + (ulong)(mission * 1000 + difficulty * 100 + seed);

    /// <summary>A worker: reads one battle setup per line, answers one outcome per line.</summary>
    public static int Worker(TextReader input, TextWriter output)
    {
        while (input.ReadLine() is { } line)
        {
            var job = JsonSerializer.Deserialize<Job>(line, SimJson.Options) ?? throw new InvalidDataException("empty job");
            var outcome = Simulator.Run(job.Setup);
            output.WriteLine(JsonSerializer.Serialize(new Done(job.Index, outcome), SimJson.Options));
            output.Flush();
        }
        return 0;
    }

    /// <summary>Plays the battles in <paramref name="jobs"/> worker processes; the outcomes in the setups' order.</summary>
    public static Outcome[] RunAll(List<BattleSetup> setups, int jobs)
    {
        var outcomes = new Outcome[setups.Count];
        int next = -1, done = 0;
        string self = Environment.ProcessPath ?? "dotnet";
        string dll = typeof(CampaignTable).Assembly.Location;
        bool viaDotnet = Path.GetFileNameWithoutExtension(self) == "dotnet";
        var workers = Enumerable.Range(0, Math.Min(jobs, setups.Count)).Select(_ => Task.Run(() =>
        {
            var start = new ProcessStartInfo(self) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
            if (viaDotnet) start.ArgumentList.Add(dll);
            start.ArgumentList.Add("--worker");
            using var p = Process.Start(start) ?? throw new InvalidOperationException("a worker did not start");
            for (int i = Interlocked.Increment(ref next); i < setups.Count; i = Interlocked.Increment(ref next))
            {
                p.StandardInput.WriteLine(JsonSerializer.Serialize(new Job(i, setups[i]), SimJson.Options));
                p.StandardInput.Flush();
                string line = p.StandardOutput.ReadLine() ?? throw new InvalidOperationException($"a worker stopped on battle {i}");
                var d = JsonSerializer.Deserialize<Done>(line, SimJson.Options)!;
                outcomes[d.Index] = d.Outcome;
                int n = Interlocked.Increment(ref done);
                if (n % 50 == 0 || n == setups.Count) Console.Error.WriteLine($"{n} / {setups.Count} battles");
            }
            p.StandardInput.Close();
            p.WaitForExit();
        })).ToArray();
        Task.WaitAll(workers);
        return outcomes;
    }

    private static List<TableRow> Rows(List<BattleSetup> setups, Outcome[] outcomes)
    {
        var rows = new List<TableRow>();
        foreach (var group in setups.Select((s, i) => (s, o: outcomes[i])).GroupBy(x => (x.s.Mission, x.s.Difficulty, x.s.Player)))
        {
            var played = group.Where(x => !x.s.Idle).ToList();
            var wins = played.Where(x => x.o.Won).ToList();
            rows.Add(new TableRow(group.Key.Mission, group.Key.Difficulty, played.Count, wins.Count,
                played.Average(x => (double)x.o.BattleSeconds),
                wins.Count > 0 ? wins.Average(x => (double)x.o.TowerLeft) : 0,
                group.Count(x => x.s.Idle && x.o.Won), group.Key.Player));
        }
        return rows;
    }

    private static string Markdown(List<TableRow> rows, List<CampaignStep> steps, List<Promise> promises, int seeds, TimeSpan took, int battles, string plot)
    {
        var c = CultureInfo.InvariantCulture;
        var md = new StringBuilder();
        md.AppendLine("# The campaign, played");
        md.AppendLine();
        md.AppendLine("Generated by `dotnet run -c Release --project tools/sim -- --table` (do not edit by hand).");
        md.AppendLine(c, $"Every mission at every difficulty over {seeds} seeds, played by the simulator's reference player with the loadout the");
        md.AppendLine("steady player has by then (see tools/sim/README.md); at normal and hard that includes the mission's own easy win.");
        md.AppendLine("The difficulty sets the reward and the star, not the battle (the same waves and rival tower at every difficulty),");
        md.AppendLine("so its columns differ by their seeds and that loadout only.");
        md.AppendLine("The steady player and the novice (see tools/sim/README.md) play every mission on easy with the same loadout.");
        md.AppendLine(c, $"{battles} battles (one idle battle per mission among them) in {took.TotalMinutes:F1} minutes on this machine.");
        md.AppendLine();
        md.AppendLine(c, $"![Win rate and tower health left along the campaign for the three players]({plot})");
        md.AppendLine();
        md.AppendLine("## Promises");
        md.AppendLine();
        foreach (var p in promises) md.AppendLine(c, $"- {(p.Held ? "holds" : "BROKEN")}: {p.Text}");
        md.AppendLine();
        md.AppendLine("## Missions");
        md.AppendLine();
        md.AppendLine("Win rate over the seeds, mean battle time (every battle), mean tower health left (won battles): the expert at each");
        md.AppendLine("difficulty, then the steady player and the novice on easy.");
        md.AppendLine();
        md.AppendLine("| mission | easy | time | tower | normal | time | tower | hard | time | tower | idle | steady | time | tower | novice | time | tower |");
        md.AppendLine("| ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | --- | ---: | ---: | ---: | ---: | ---: | ---: |");
        foreach (var m in rows.GroupBy(r => r.Mission).OrderBy(g => g.Key))
        {
            md.Append(c, $"| {m.Key + 1} ");
            foreach (var r in m.Where(r => r.Player == Player.Expert).OrderBy(r => r.Difficulty))
                md.Append(c, $"| {r.Wins}/{r.Seeds} | {Clock(r.MeanSeconds)} | {r.MeanTowerLeft:P0} ");
            md.Append(m.Sum(r => r.IdleWins) > 0 ? "| WON " : "| lost ");
            foreach (var r in m.Where(r => r.Player != Player.Expert).OrderBy(r => r.Player))
                md.Append(c, $"| {r.Wins}/{r.Seeds} | {Clock(r.MeanSeconds)} | {r.MeanTowerLeft:P0} ");
            md.AppendLine("|");
        }
        md.AppendLine();
        md.AppendLine("## The steady player's way");
        md.AppendLine();
        md.AppendLine("| mission | plays | coins earned | diamonds earned | coins after | army | upgrades | bought after |");
        md.AppendLine("| ---: | ---: | ---: | ---: | ---: | --- | --- | --- |");
        foreach (var s in steps)
            md.AppendLine(c, $"| {s.Mission + 1} | {s.Plays} | {s.Outcome.Coins} | {s.Outcome.Diamonds} | {s.Coins} | {string.Join(' ', s.Loadout.Army)} | {string.Join(' ', s.Loadout.Upgrades)} | {s.Bought} |");
        return md.ToString();
    }

    /// <summary>The path the table is kept at, in the checkout.</summary>
    public static string KeptPath => Path.Combine(Repo.Root, "docs", "campaign.md");

    /// <summary>Reads the mission rows back from a kept table, the steady player's and the novice's after the expert's (tower health and idle column left out).</summary>
    public static List<TableRow> Read(string path)
    {
        var rows = new List<TableRow>();
        foreach (string line in File.ReadLines(path))
        {
            var cells = line.Split('|', StringSplitOptions.TrimEntries);
            if (cells.Length < 12 || !int.TryParse(cells[1], NumberStyles.None, CultureInfo.InvariantCulture, out int mission)) continue;
            for (int d = 0; d < 3; d++) rows.Add(Cells(cells, 2 + 3 * d, mission, d + 1, Player.Expert));
            if (cells.Length >= 19)
            {
                rows.Add(Cells(cells, 12, mission, 1, Player.Steady));
                rows.Add(Cells(cells, 15, mission, 1, Player.Novice));
            }
        }
        return rows;
    }

    private static TableRow Cells(string[] cells, int at, int mission, int difficulty, Player who)
    {
        var rate = cells[at].Split('/');
        var time = cells[at + 1].Split(':');
        return new TableRow(mission - 1, difficulty, int.Parse(rate[1], CultureInfo.InvariantCulture), int.Parse(rate[0], CultureInfo.InvariantCulture),
            int.Parse(time[0], CultureInfo.InvariantCulture) * 60 + int.Parse(time[1], CultureInfo.InvariantCulture), 0, 0, who);
    }

    public static string Clock(double seconds) => string.Create(CultureInfo.InvariantCulture, $"{(int)seconds / 60}:{(int)seconds % 60:00}");
}
