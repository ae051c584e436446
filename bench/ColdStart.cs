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
        Measure([("dotnet build -c Release", BuildExe)], withJunk: true);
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
        return Display.Open();
    }

    private static void Measure(IReadOnlyList<(string Name, string Exe)> builds, bool withJunk = false)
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
            if (!withJunk) return;
            // The same with a profile that is mostly junk, laid down again before each launch (the game moves it aside).
            for (int i = 0; i < Launches; i++)
            {
                WriteJunk(profile.FullName);
                times[0][i] = Launch(builds[0].Exe, profile.FullName);
            }
            Array.Sort(times[0]);
            Console.WriteLine($"  the same with a {JunkMembers * JunkMemberBytes >> 20} MB profile of junk");
            Console.WriteLine($"    median {times[0][Launches / 2],6:F0} ms   (fastest {times[0][0]:F0}, slowest {times[0][^1]:F0})");
        }
        finally
        {
            profile.Delete(recursive: true);
        }
    }

    private const int JunkMembers = 1_000_000;
    private const int JunkMemberBytes = 15;

    /// <summary>A profile of about 15 MB: a few coins among members that are no number or text, or unknown texts.</summary>
    private static void WriteJunk(string folder)
    {
        foreach (var old in Directory.GetFiles(folder)) File.Delete(old);
        var text = new System.Text.StringBuilder(JunkMembers * JunkMemberBytes);
        text.Append("{\"coin\":5");
        for (int i = 0; i < JunkMembers; i++) text.Append(i % 2 == 0 ? ",\"k" : ",\"t").Append(i.ToString("D7", System.Globalization.CultureInfo.InvariantCulture)).Append(i % 2 == 0 ? "\":[1]" : "\":\"a\"");
        text.Append('}');
        File.WriteAllText(Path.Combine(folder, "settings.json"), text.ToString());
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
