using System.Diagnostics;

namespace ShellSiege.Bench;

/// <summary>
/// Cold start of the desktop game: launch to exit of a run that draws one menu frame (`--frames 1`), the median of
/// several launches. Exit comes right after that frame is presented, so the figure is an upper bound on launch to
/// first drawn frame. Needs the Release build of the desktop project and a display (run it under xvfb-run).
/// </summary>
internal static class ColdStart
{
    private const int Launches = 9;

    private static string Repo => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../.."));

    private static string BuildExe => Built("Release");

    private static string Built(string configuration) =>
        Path.Combine(Repo, $"src/desktop/bin/{configuration}/net10.0/ShellSiege.Desktop") + (OperatingSystem.IsWindows() ? ".exe" : "");

    public static void Run()
    {
        if (!Ready(BuildExe, "`dotnet build -c Release src/desktop`")) return;
        Measure([("dotnet build -c Release", BuildExe)]);
    }

    /// <summary>
    /// The Linux release build (unpacked by `tools/release -- --out release --only linux-x64` into release/stage)
    /// against the build `dotnet run --project src/desktop` starts (Debug) and the Release build, launched in turn so
    /// all see the same load.
    /// </summary>
    public static void RunRelease()
    {
        string release = Path.Combine(Repo, "release/stage/linux-x64/app/shell-siege");
        if (!Ready(Built("Debug"), "`dotnet build src/desktop`")) return;
        if (!Ready(BuildExe, "`dotnet build -c Release src/desktop`")) return;
        if (!Ready(release, "`dotnet run -c Release --project tools/release -- --out release --only linux-x64`")) return;
        Measure([("dotnet run's build (Debug)", Built("Debug")), ("dotnet build -c Release", BuildExe), ("release (self-contained, ReadyToRun)", release)]);
    }

    private static bool Ready(string exe, string build)
    {
        if (!File.Exists(exe))
        {
            Console.WriteLine($"  no {exe}: run {build} first");
            return false;
        }
        if (!OperatingSystem.IsWindows() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("  no display: run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return false;
        }
        return true;
    }

    private static void Measure(IReadOnlyList<(string Name, string Exe)> builds)
    {
        // A profile of its own, so the player's progress is never read or written.
        var profile = Directory.CreateTempSubdirectory("shell-siege-cold-");
        try
        {
            var times = new double[builds.Count][];
            for (int b = 0; b < builds.Count; b++) times[b] = new double[Launches];
            for (int i = 0; i < Launches; i++)
                for (int b = 0; b < builds.Count; b++) times[b][i] = Launch(builds[b].Exe, profile.FullName);
            Console.WriteLine($"  launch to exit after the first menu frame, {Launches} launches each");
            for (int b = 0; b < builds.Count; b++)
            {
                var t = times[b];
                Array.Sort(t);
                Console.WriteLine($"    {builds[b].Name,-38} median {t[Launches / 2],6:F0} ms   (fastest {t[0]:F0}, slowest {t[^1]:F0})   goal <= 1000 ms");
            }
        }
        finally
        {
            profile.Delete(recursive: true);
        }
    }

    private static double Launch(string exe, string profile)
    {
        var start = new ProcessStartInfo(exe)
        {
            ArgumentList = { "--frames", "1", "--profile-dir", profile },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        long began = Stopwatch.GetTimestamp();
        using var game = Process.Start(start) ?? throw new InvalidOperationException($"could not start {exe}");
        var output = game.StandardOutput.ReadToEndAsync();
        var errorText = game.StandardError.ReadToEndAsync();
        // A game that hangs (no display, a broken GL context) must not hang the benchmark with it.
        if (!game.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            game.Kill(entireProcessTree: true);
            throw new TimeoutException($"{exe} did not exit within 30 s");
        }
        double ms = Stopwatch.GetElapsedTime(began).TotalMilliseconds;
        output.Wait();
        string errors = errorText.Result;
        if (game.ExitCode != 0) throw new InvalidOperationException($"the game stopped with code {game.ExitCode}: {errors}");
        return ms;
    }
}
