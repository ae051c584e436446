using System.Diagnostics;

namespace ShellSiege.Bench;

/// <summary>
/// Time and allocation of a repeated workload: the median of several timed passes, after half a second of
/// warm-up passes so the code measured is the fully optimised tier and every buffer has grown.
/// </summary>
internal readonly record struct Figures(double NanosecondsPerOp, double BytesPerOp)
{
    public static Figures Of(Action pass, int opsPerPass, int passes = 15)
    {
        long warm = Stopwatch.GetTimestamp();
        for (int i = 0; i < 3 || Stopwatch.GetElapsedTime(warm).TotalMilliseconds < 500; i++) pass();
        var times = new double[passes];
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < passes; i++)
        {
            long start = Stopwatch.GetTimestamp();
            pass();
            times[i] = Stopwatch.GetElapsedTime(start).TotalNanoseconds / opsPerPass;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Array.Sort(times);
        return new Figures(times[passes / 2], (double)bytes / ((long)opsPerPass * passes));
    }

    public override string ToString() => $"{NanosecondsPerOp,9:F1} ns/op {BytesPerOp,8:F2} B/op";
}

/// <summary>The benchmarks that open a window.</summary>
internal static class Display
{
    /// <summary>False, with a line that says how to run it, where no display is open.</summary>
    public static bool Open()
    {
        if (OperatingSystem.IsWindows() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        Console.WriteLine("  no display: run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
        return false;
    }
}

/// <summary>A benchmark again in a process of its own (the game's statics belong to one game per process).</summary>
internal static class ChildBench
{
    /// <summary>Runs benchmark <paramref name="name"/> in a new process with one extra variable set, passing its lines on but its heading.</summary>
    public static void Run(string name, string label, string? variable = null, string? value = null)
    {
        var (lines, exit) = Lines(name, variable, value);
        foreach (string line in lines)
            if (!line.StartsWith("==", StringComparison.Ordinal)) Console.WriteLine(line);
        if (exit != 0) Console.WriteLine($"  {label}: failed (exit {exit})");
    }

    /// <summary>The lines benchmark <paramref name="name"/> prints in a new process with one extra variable set, and its exit code.</summary>
    public static (string[] Lines, int Exit) Lines(string name, string? variable = null, string? value = null)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(ChildBench).Assembly.Location);
        start.ArgumentList.Add(name);
        if (variable != null) start.Environment[variable] = value;
        using var child = Process.Start(start)!;
        string[] lines = child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        child.WaitForExit();
        return (lines, child.ExitCode);
    }
}
