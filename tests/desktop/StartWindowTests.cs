/*
 * Starts the game twice over as a basic check: one run in a window must leave a non-blank 1280×720
 * screenshot, and one with a malformed frame count must fail and name the option.
 */
namespace ShellSiege.Desktop.Tests;

public class StartWindowTests
{
    [SkippableFact]
    public void Window_runs_frames_and_writes_a_screenshot_of_the_scene()
    {
        var why = WindowRun.Unavailable();
        Skip.If(why != null, why);
        var shot = Path.Combine(Path.GetTempPath(), $"shell-siege-{Guid.NewGuid():N}.png");
        var (code, output) = WindowRun.Run(1280, 720, "--frames", "120", "--fixed-step", "--screenshot", shot);
        Assert.True(code == 0, output);
        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // Colours are sampled on an 8 px grid, so this low bar only rules out a nearly blank
        // picture.
        Assert.True(png.DistinctColours() > 6, "the screenshot is (nearly) a single colour");
        File.Delete(shot);
    }

    [Fact]
    public void Bad_option_is_one_clear_line_and_a_non_zero_exit()
    {
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(WindowRun.GameDll);
        psi.ArgumentList.Add("--frames");
        psi.ArgumentList.Add("lots");
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Standard error is drained before the wait, so the child cannot block on a full pipe.
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.NotEqual(0, p.ExitCode);
        Assert.Contains("--frames", err);
    }
}
