/*
 * Starts the built game as a child process through WindowRun and judges it only by its exit code,
 * its joined standard output and standard error, and the screenshot file. Tests that open a window
 * first ask whether a virtual display can be had and skip with the reason if not; the others run
 * headless or with the display variables removed. The exit codes checked are 0 for a run that ends
 * well, 2 for a start that is refused and 1 for a screenshot that cannot be written. Runs pass
 * --frames, so a game that does start also ends by itself.
 */
namespace ShellSiege.Desktop.Tests;

/// <summary>How the game starts and refuses to: one clear line per problem, the right exit code, a quiet terminal.</summary>
public class StartupWindowTests
{
    /// <summary>
    /// In each row the strings after the expected line are gathered into args and handed to the
    /// game as they stand.
    /// </summary>
    [SkippableTheory]
    [InlineData(2, "--screenshot needs a path", "--screenshot", "")]
    [InlineData(2, "--profile-dir needs a path", "--profile-dir", "")]
    [InlineData(2, "no scene named 'Nonexistent'", "--scene", "Nonexistent")]
    [InlineData(2, "larger than the screen (1280x720)", "--size", "99999x99999")]
    [InlineData(0, "usage:", "--help")]
    public void Options_that_cannot_be_honoured_are_one_line_and_a_clean_exit(int exit, string line, params string[] args)
    {
        var why = WindowRun.Unavailable();
        Skip.If(why != null, why);
        var (code, output) = WindowRun.Run(1280, 720, [.. args, "--frames", "2"]);

        Assert.True(code == exit, output);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Single fails on a second line from either stream and returns the only one, so a stack
        // trace or a library's message beside the right text also fails.
        Assert.Contains(line, Assert.Single(lines), StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_normal_start_prints_only_our_own_log_lines()
    {
        var why = WindowRun.Unavailable();
        Skip.If(why != null, why);
        var (code, output) = WindowRun.Run(1280, 720, "--scene", "Play", "--frames", "30", "--fixed-step");

        Assert.True(code == 0, output);
        // Native libraries write nothing of their own: no sound library errors, no window library lines.
        Assert.All(output.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => Assert.StartsWith("[", l, StringComparison.Ordinal));
        // A debug line starts with "[" too and would pass the check above, so it needs one of its
        // own; this run does not pass --debug.
        Assert.DoesNotContain("[debug]", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Both DISPLAY and WAYLAND_DISPLAY are taken out of the child's environment, so this holds
        // on a desktop with a screen as well.
        var (code, output) = WindowRun.WithoutDisplay("--frames", "2");

        Assert.True(code == 2, output);
        Assert.Equal("no display: set DISPLAY or use --headless", output.Trim());
    }

    // A profile folder that cannot hold a profile ({file} stands for a regular file the test makes), and what the
    // one line says of it.
    [Theory]
    [InlineData("/dev/null", "'/dev/null' is not a folder")]
    [InlineData("{file}", "is not a folder")]
    [InlineData("{file}/profile", "lies below the file")]
    [InlineData("{long}", "cannot hold a profile")]
    public void A_profile_folder_that_cannot_hold_a_profile_is_refused_at_start(string folder, string line)
    {
        if (!OperatingSystem.IsLinux()) return;
        // GetTempFileName also creates the file, so {file} names an existing regular file and
        // {file}/profile a path that no folder can be made at.
        var file = Path.GetTempFileName();
        try
        {
            // A name of 300 letters is over the 255 bytes that common Linux file systems allow for
            // one path component.
            folder = folder.Replace("{file}", file, StringComparison.Ordinal)
                .Replace("{long}", Path.Combine(Path.GetTempPath(), new string('p', 300)), StringComparison.Ordinal);
            var (code, output) = WindowRun.Headless("--frames", "2", "--profile-dir", folder);

            Assert.True(code == 2, output);
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.StartsWith("--profile-dir: ", Assert.Single(lines), StringComparison.Ordinal);
            Assert.Contains(line, lines[0], StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }

    // Ranges that reach far past the run, or to the largest frame number, are played as far as the run goes.
    [Theory]
    [InlineData("1-2147483647/1:key:F3")]
    [InlineData("2147483000-2147483647/7:Pause")]
    [InlineData("1-2000000000/3:Start")]
    public void A_press_range_past_the_run_costs_nothing_before_its_frames(string press)
    {
        // 2147483647 is the largest int, so a frame counter stepped past the end of such a range
        // would overflow. The second range starts long after frame 30, so none of its presses
        // falls due.
        var (code, output) = WindowRun.Headless("--frames", "30", "--press", press, "--summary");

        Assert.True(code == 0, output);
        // The summary must report the last frame asked for, which shows that the run was played to
        // its end.
        Assert.Contains("\"frame\":30", output, StringComparison.Ordinal);
    }

    [SkippableTheory]
    [InlineData("shot.jpg")]
    [InlineData("shot")]
    [InlineData("deeper/shot.png")]
    public void The_screenshot_is_a_png_at_exactly_the_path_asked_for(string name)
    {
        var why = WindowRun.Unavailable();
        Skip.If(why != null, why);
        var folder = Path.Combine(Path.GetTempPath(), "shell-siege-shot-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The test does not create the folder, so the game has to make it, and "deeper" below
            // it in the third row.
            var path = Path.Combine(folder, name);
            var (code, output) = WindowRun.Run(1280, 720, "--frames", "3", "--screenshot", path);

            Assert.True(code == 0, output);
            // The file's first bytes are the PNG signature whatever the extension says, so
            // shot.jpg must hold a PNG too.
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(path)[..4]);
            // Searching all subfolders for exactly one file rules out a second copy, such as one
            // with .png added to its name.
            Assert.Single(Directory.GetFiles(folder, "*", SearchOption.AllDirectories));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        var why = WindowRun.Unavailable();
        Skip.If(why != null, why);
        // /proc is the kernel's own file system, where not even root can create a folder, so the
        // write fails for every user.
        var (code, output) = WindowRun.Run(1280, 720, "--frames", "3", "--screenshot", "/proc/no-such-folder/shot.png");

        Assert.True(code == 1, output);
        Assert.Contains("could not write the screenshot to /proc/no-such-folder/shot.png", output, StringComparison.Ordinal);
    }
}
