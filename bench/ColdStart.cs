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

    public static void Run()
    {
        string exe = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../src/desktop/bin/Release/net10.0/ShellSiege.Desktop"));
        if (OperatingSystem.IsWindows()) exe += ".exe";
        if (!File.Exists(exe))
        {
            Console.WriteLine("  no desktop build: run `dotnet build -c Release src/desktop` first");
            return;
        }
        if (!OperatingSystem.IsWindows() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("  no display: run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return;
        }

        // A profile of its own, so the player's progress is never read or written.
        var profile = Directory.CreateTempSubdirectory("shell-siege-cold-");
        try
        {
            var times = new double[Launches];
            for (int i = 0; i < Launches; i++) times[i] = Launch(exe, profile.FullName);
            Array.Sort(times);
            Console.WriteLine($"  launch to exit after the first menu frame, {Launches} launches");
            Console.WriteLine($"    median {times[Launches / 2],6:F0} ms   (fastest {times[0]:F0}, slowest {times[^1]:F0})   goal <= 1000 ms");
            // The same with a profile that is mostly junk, laid down again before each launch (the game moves it aside).
            for (int i = 0; i < Launches; i++)
            {
                WriteJunk(profile.FullName);
                times[i] = Launch(exe, profile.FullName);
            }
            Array.Sort(times);
            Console.WriteLine($"  the same with a {JunkMembers * JunkMemberBytes >> 20} MB profile of junk");
            Console.WriteLine($"    median {times[Launches / 2],6:F0} ms   (fastest {times[0]:F0}, slowest {times[^1]:F0})");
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
