using System.Diagnostics;
using System.Globalization;
using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.SaveKill;

/// <summary>What a kill run saw: kills made, faults found (empty when every profile was whole and kept).</summary>
public sealed record KillResult(int Kills, int Checks, TimeSpan Took, IReadOnlyList<string> Faults);

/// <summary>
/// Starts children of this assembly and SIGKILLs them at random moments, then loads what they left with a
/// fresh store over the same folder. Runs a few children at once, until the kill count or the time is reached.
/// </summary>
public static class KillRun
{
    private static string ChildDll => typeof(KillRun).Assembly.Location;

    /// <summary>Saving in a tight loop: after each kill the profile is one generation, written whole, no older than the last acknowledged.</summary>
    public static KillResult Loop(string folder, int kills, TimeSpan budget, int workers, ulong seed) =>
        Run(folder, kills, budget, workers, seed, LoopOnce);

    /// <summary>Killed after a won battle: once the save delay has passed, the reward is on disk.</summary>
    public static KillResult Battle(string folder, int kills, TimeSpan budget, int workers, ulong seed) =>
        Run(folder, kills, budget, workers, seed, BattleOnce);

    /// <summary>
    /// Killed at a random moment after a random menu action: what is on disk is a profile that stood whole at
    /// the end of a frame of an unkilled run (every action whole, or not yet made), never a mix.
    /// </summary>
    public static KillResult Menu(string folder, int kills, TimeSpan budget, int workers, ulong seed)
    {
        var referenceDir = Path.Combine(folder, "reference");
        MenuScript.Seed(referenceDir);
        var wholes = new HashSet<string>(StringComparer.Ordinal) { Loaded(referenceDir) };
        using (var child = Start("menu-reference", referenceDir))
        {
            string? line;
            bool done = false;
            while ((line = child.StandardOutput.ReadLine()) != null)
            {
                if (line.StartsWith("whole ", StringComparison.Ordinal)) wholes.Add(line[6..]);
                done |= line == "done";
            }
            child.WaitForExit();
            if (!done || child.ExitCode != 0)
                return new KillResult(0, 0, TimeSpan.Zero, [$"the reference run of the menu did not finish (exit {child.ExitCode})"]);
        }
        return Run(folder, kills, budget, workers, seed, (string dir, GameRandom random, ref int _) => MenuOnce(dir, random, wholes));
    }

    private static string Loaded(string dir) => MenuScript.Hash(new SettingsStore(new FileSettingsBackend(dir)).Values);

    private static string? MenuOnce(string dir, GameRandom random, HashSet<string> wholes)
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        MenuScript.Seed(dir);
        var action = MenuScript.Actions[random.Range(0, MenuScript.Actions.Length)];
        // Up to twice the store's delay in frames of the killed run: half the kills come before the write.
        int delay = random.Range(0, (int)(2 * SettingsStore.SaveDelay / Clock.FixedDelta) * MenuScript.FrameMilliseconds);
        var child = Start("menu", dir);
        using var reached = new ManualResetEventSlim();
        string? failed = null;
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == "action " + action) reached.Set();
            if (e.Data is { } line && line.StartsWith("failed ", StringComparison.Ordinal))
            {
                failed = line;
                reached.Set();
            }
        };
        child.BeginOutputReadLine();
        if (!reached.Wait(TimeSpan.FromSeconds(90)) || failed != null)
        {
            Kill(child);
            return $"{dir}: the menu run did not reach '{action}' ({failed ?? "timed out"})";
        }
        Thread.Sleep(delay);
        Kill(child);
        var store = new SettingsStore(new FileSettingsBackend(dir));
        if (wholes.Contains(MenuScript.Hash(store.Values))) return null;
        return string.Create(CultureInfo.InvariantCulture,
            $"{dir}: killed {delay} ms after '{action}', the profile is no whole state (coin {store.GetInt(DataParam.COIN)}, diamond {store.GetInt(DataParam.DIAMOND)}, day {store.GetInt(DataParam.CURRENTDAY)}, next gift '{store.GetString(DataParam.TIMEDAILY)}')");
    }

    private delegate string? Once(string dir, GameRandom random, ref int acked);

    private static KillResult Run(string folder, int kills, TimeSpan budget, int workers, ulong seed, Once once)
    {
        var clock = Stopwatch.StartNew();
        var faults = new List<string>();
        int made = 0, checks = 0;
        var threads = new Thread[workers];
        for (int w = 0; w < workers; w++)
        {
            var dir = Path.Combine(folder, "worker" + w.ToString(CultureInfo.InvariantCulture));
            var random = new GameRandom(seed + (ulong)w);
            threads[w] = new Thread(() =>
            {
                int acked = 0;
                while (clock.Elapsed < budget && Interlocked.Increment(ref made) <= kills)
                {
                    var fault = once(dir, random, ref acked);
                    Interlocked.Increment(ref checks);
                    if (fault != null) lock (faults) faults.Add(fault);
                }
            });
            threads[w].Start();
        }
        foreach (var t in threads) t.Join();
        return new KillResult(Math.Min(made, kills), checks, clock.Elapsed, faults);
    }

    private static Process Start(string mode, string dir)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { ChildDll, mode, dir }) psi.ArgumentList.Add(a);
        var child = Process.Start(psi) ?? throw new InvalidOperationException("the child did not start");
        child.ErrorDataReceived += static (_, _) => { };
        child.BeginErrorReadLine();
        return child;
    }

    private static void Kill(Process child)
    {
        // Kill sends SIGKILL: no handler, no flush, no quit save.
        child.Kill();
        child.WaitForExit();
        child.Dispose();
    }

    private static string? LoopOnce(string dir, GameRandom random, ref int acked)
    {
        var child = Start("loop", dir);
        int last = acked;
        // Lines are read on their own thread; the kill lands at a random moment after the first saves.
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith("saved ", StringComparison.Ordinal))
                Volatile.Write(ref last, int.Parse(line.AsSpan(6), CultureInfo.InvariantCulture));
        };
        child.BeginOutputReadLine();
        var waited = Stopwatch.StartNew();
        while (Volatile.Read(ref last) == acked && waited.Elapsed.TotalSeconds < 10 && !child.HasExited) Thread.Sleep(1);
        Thread.Sleep(random.Range(0, 40));
        int seen = Volatile.Read(ref last);
        Kill(child);
        try
        {
            var loaded = Generation.Read(new SettingsStore(new FileSettingsBackend(dir)));
            if (loaded == null) return $"{dir}: nothing loads after the kill (last saved {seen})";
            if (loaded < seen) return $"{dir}: generation {loaded} loaded, but {seen} was saved before the kill";
            acked = loaded.Value;
            return null;
        }
        catch (InvalidDataException e)
        {
            return $"{dir}: {e.Message}";
        }
    }

    private static string? BattleOnce(string dir, GameRandom random, ref int acked)
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        var child = Start("battle", dir);
        string? won = null;
        using var ready = new ManualResetEventSlim();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith("won ", StringComparison.Ordinal))
            {
                won = line[4..];
                ready.Set();
            }
        };
        child.BeginOutputReadLine();
        if (!ready.Wait(TimeSpan.FromSeconds(60)))
        {
            Kill(child);
            return $"{dir}: the battle was not won";
        }
        // Half the kills come before the save is due, half after it with a margin for a busy machine.
        bool due = random.Range(0, 2) == 1;
        double delay = due ? SettingsStore.SaveDelay + 0.4 + random.Range(0f, 0.5f) : random.Range(0f, 0.3f);
        Thread.Sleep(TimeSpan.FromSeconds(delay));
        Kill(child);
        var store = new SettingsStore(new FileSettingsBackend(dir));
        int coins = int.Parse(won!, CultureInfo.InvariantCulture);
        if (due && store.GetInt(DataParam.COIN, -1) != coins)
            return $"{dir}: killed {delay:0.00} s after the win, the profile holds {store.GetInt(DataParam.COIN, -1)} coins, not {coins}";
        if (!due && store.HasKey(DataParam.COIN) && store.GetInt(DataParam.COIN) != coins && store.GetInt(DataParam.COIN) != 0)
            return $"{dir}: killed early, the profile holds {store.GetInt(DataParam.COIN)} coins, neither the old nor the new purse";
        return null;
    }
}
