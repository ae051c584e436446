namespace ShellSiege.Desktop.Tests;

/// <summary>The focus ring in the window: drawn after a key or a button, moved by them, hidden by the pointer.</summary>
public class FocusWindowTests
{
    private static readonly (byte, byte, byte) Gold = (0xFF, 0xD5, 0x4A);

    // The gold band just above the title's Start and Quit buttons, at the middle of the window.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false, "--press", "20:key:Shift")]
    [InlineData(false, true, "--press", "20:key:Down")]
    [InlineData(false, true, "--press", "20:pad:Down")]
    [InlineData(false, true, "--press", "18:key:Tab")]
    [InlineData(false, false, "--press", "20:key:Down", "--press", "25-30:hover:100,100")]
    public void The_ring_shows_on_the_focused_button_after_a_key_and_moves_with_it(bool onStart, bool onQuit, params string[] press)
    {
        var why = WindowRun.Unavailable();
        Skip.If(why != null, why);
        var shot = Path.Combine(Path.GetTempPath(), $"shell-siege-focus-{Guid.NewGuid():N}.png");
        var (code, output) = WindowRun.Run(1280, 720, [.. press, "--frames", "30", "--fixed-step", "--screenshot", shot]);
        Assert.True(code == 0, output);
        var png = PngImage.Load(shot);
        File.Delete(shot);
        Assert.Equal((onStart, onQuit), (Near(png, 384), Near(png, 516)));
    }

    private static bool Near(PngImage png, int y) => png.CountNear(Gold, 600, y - 1, 680, y + 2, 20) > 40;
}
