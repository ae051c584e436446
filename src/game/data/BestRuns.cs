using System.Globalization;
using System.Text;
using ShellSiege.Platform;

namespace ShellSiege.Data;

/// <summary>One endless siege run in the best-run table: its score, the whole seconds held, the day it was played and its seed.</summary>
public sealed record EndlessRun(int Score, int Seconds, string Date, uint Seed);

/// <summary>
/// The endless siege's best runs, kept in the profile: at most <see cref="Kept"/>, the highest score first; among
/// equal scores the earlier run keeps its place. Stored as one text, "score@seconds@date@seed" per run, runs
/// joined by "#".
/// </summary>
public static class BestRuns
{
    public const int Kept = 10;
    public const string KEY = "endlessruns";

    /// <summary>Where a run's place in the table would be: −1 when it does not make the table.</summary>
    public static int Add(List<EndlessRun> table, EndlessRun run)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(run);
        int at = 0;
        while (at < table.Count && table[at].Score >= run.Score) at++;
        if (at >= Kept) return -1;
        table.Insert(at, run);
        if (table.Count > Kept) table.RemoveRange(Kept, table.Count - Kept);
        return at;
    }

    public static string Write(IReadOnlyList<EndlessRun> table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var text = new StringBuilder();
        foreach (var r in table)
        {
            if (text.Length > 0) text.Append('#');
            text.Append(CultureInfo.InvariantCulture, $"{r.Score}@{r.Seconds}@{r.Date}@{r.Seed}");
        }
        return text.ToString();
    }

    /// <summary>Reads a stored table into <paramref name="table"/>; a damaged run is logged and left out, never fatal.</summary>
    public static void Read(string text, List<EndlessRun> table)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(table);
        table.Clear();
        if (text.Length == 0) return;
        foreach (var piece in text.Split('#'))
        {
            var f = piece.Split('@');
            if (f.Length == 4 && int.TryParse(f[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int score) && score >= 0
                && int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int seconds) && seconds >= 0
                && f[2].Length > 0 && uint.TryParse(f[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out uint seed))
            {
                Add(table, new EndlessRun(score, seconds, f[2], seed));
            }
            else
            {
                Log.Warning($"stored '{KEY}' holds a damaged run ('{piece}'); left out");
            }
        }
    }

    /// <summary>The day of a UTC moment as the table shows it.</summary>
    public static string Day(DateTime utc) => utc.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
