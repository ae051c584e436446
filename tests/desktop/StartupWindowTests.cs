namespace ShellSiege.Desktop.Tests;

/// <summary>How the game starts and refuses to: one clear line per problem, the right exit code, a quiet terminal.</summary>
public class StartupWindowTests
{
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
        Assert.DoesNotContain("[debug]", output, StringComparison.Ordinal);
    }
}
