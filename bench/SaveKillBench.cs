/*
 * Runs three kill tests in turn, each with its own time budget, under one temporary folder, and
 * prints the outcome of each as it ends.
 */
using ShellSiege.SaveKill;

namespace ShellSiege.Bench;

/// <summary>The kill test at full size: thousands of SIGKILLs of a saving child, and a few hundred after won battles and after menu actions.</summary>
internal static class SaveKillBench
{
    public static void Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "shell-siege-killbench-" + Guid.NewGuid().ToString("N"));
        try
        {
            Report("tight save loop", KillRun.Loop(folder, kills: 5000, budget: TimeSpan.FromMinutes(5), workers: Environment.ProcessorCount, seed: 1));
            // Half the processors, but at least one worker: on a single processor 1 / 2 gives 0,
            // which Max lifts to 1.
            Report("after a won battle", KillRun.Battle(Path.Combine(folder, "battle"), kills: 200, budget: TimeSpan.FromMinutes(5), workers: Math.Max(1, Environment.ProcessorCount / 2), seed: 1));
            Report("after a menu action", KillRun.Menu(Path.Combine(folder, "menu"), kills: 240, budget: TimeSpan.FromMinutes(8), workers: Math.Max(1, Environment.ProcessorCount / 2), seed: 1));
        }
        finally
        {
            // Deleting a missing folder would throw from the finally block and hide the exception
            // that ended the runs.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    private static void Report(string what, KillResult r)
    {
        Console.WriteLine($"{what}: {r.Checks} kills in {r.Took.TotalSeconds:0.0} s, {r.Faults.Count} faults");
        foreach (var f in r.Faults.Take(10)) Console.WriteLine("  " + f);
    }
}
