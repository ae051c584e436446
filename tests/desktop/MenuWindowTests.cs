namespace ShellSiege.Desktop.Tests;

public class MenuWindowTests
{
    [SkippableFact]
    public void Window_starts_on_the_menu_and_writes_a_screenshot()
    {
        var why = WindowRun.Unavailable();
        Skip.If(why != null, why);
        var shot = Path.Combine(Path.GetTempPath(), $"shell-siege-{Guid.NewGuid():N}.png");
        var (code, output) = WindowRun.Run(1280, 720, "--frames", "60", "--fixed-step", "--screenshot", shot);
        Assert.True(code == 0, output);
        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 20, "the menu looks empty");
        Landmarks.Check(png, ("play button", 560, 420, (0x43, 0xA0, 0x47)), ("ground", 640, 600, (0xC9, 0xA8, 0x6B)));
        File.Delete(shot);
    }

    [Theory]
    [InlineData("--frames", "lots")]
    [InlineData("--press", "Pause")]
    [InlineData("--press", "10:key:NoSuchKey")]
    public void Bad_option_is_one_clear_line_and_a_non_zero_exit(string option, string value)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(WindowRun.GameDll);
        psi.ArgumentList.Add(option);
        psi.ArgumentList.Add(value);
        using var p = System.Diagnostics.Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.NotEqual(0, p.ExitCode);
        Assert.Contains(option == "--frames" ? "--frames" : value, err);
    }
}
