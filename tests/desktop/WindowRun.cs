using System.Diagnostics;

namespace ShellSiege.Desktop.Tests;

/// <summary>Runs the built game under a virtual display and returns its screenshot.</summary>
internal static class WindowRun
{
    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (FindOnPath("xvfb-run") != null) return null;
        if (Environment.GetEnvironmentVariable("CI") == "true")
            throw new InvalidOperationException("xvfb-run is missing on a CI machine; .ci/run installs it");
        return "no xvfb-run on this machine (install xvfb and xauth to run the window tests)";
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "ShellSiege.Desktop.dll");

    // Window tests run side by side (and test runs too): xvfb-run's free-display search starts at the same number for
    // all of them and can hand two games one display, where each steals the other's focus and so pauses it. Each run
    // starts its search from a display number of its own.
    private static int nextDisplay = 100 + Environment.ProcessId % 300 * 100;

    /// <summary>Starts the game with the arguments, waits for it, and fails with its output if it exits non-zero.</summary>
    public static (int Code, string Output) Run(int width, int height, params string[] args)
    {
        string display = Interlocked.Increment(ref nextDisplay).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Exec("xvfb-run", ["-a", "-n", display, "-s", $"-screen 0 {width}x{height}x24", "dotnet", GameDll, .. args]);
    }

    /// <summary>Starts the game without a window (no display needed); the output is standard output, then standard error.</summary>
    public static (int Code, string Output) Headless(params string[] args) => Exec("dotnet", [GameDll, "--headless", .. args]);

    /// <summary>Starts the game for a window where there is no display to open one on.</summary>
    public static (int Code, string Output) WithoutDisplay(params string[] args) => Exec("dotnet", [GameDll, .. args], noDisplay: true);

    private static (int Code, string Output) Exec(string program, string[] args, bool noDisplay = false)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A throwaway profile and state folder, so tests never touch the player's files.
        var home = Path.Combine(Path.GetTempPath(), "shell-siege-test-" + Guid.NewGuid().ToString("N"));
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        if (noDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            throw new TimeoutException("the game did not finish within 120 s");
        }
        string output = stdout.Result + stderr.Result;
        try { Directory.Delete(home, true); } catch (IOException) { }
        return (p.ExitCode, output);
    }
}
