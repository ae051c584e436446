/*
 * Runs the built game on its widget gallery scene in a real window, saves a screenshot and checks
 * it against fixed landmarks. Marks holds one set of canvas points that serves both window sizes,
 * so a widget that does not scale with the window misses its colour.
 */
namespace ShellSiege.Desktop.Tests;

public class UiGalleryWindowTests
{
    /// <summary>Canvas points (1280×720 layout) and the colour expected there.</summary>
    private static readonly (string What, int X, int Y, (byte R, byte G, byte B) Colour)[] Marks =
    [
        ("go button", 40, 124, (0x43, 0xA0, 0x47)),
        ("disabled button", 236, 188, (0x9E, 0x9E, 0x9E)),
        ("close button", 1226, 96, (0xE5, 0x39, 0x35)),
        ("panel header", 820, 134, (0xB5, 0x71, 0x3A)),
        ("energy fill", 110, 612, (0xFF, 0xC9, 0x33)),
        ("parchment row", 800, 196, (0xFB, 0xF0, 0xD9)),
        ("wood bar", 356, 600, (0x7A, 0x4E, 0x2D)),
    ];

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1600, 900)]
    public void Gallery_draws_every_widget_in_place_at_any_window_size(int width, int height)
    {
        // On a CI machine a missing xvfb-run throws here instead of giving a reason, so the test
        // cannot be skipped there unnoticed.
        var why = WindowRun.Unavailable();
        Skip.If(why != null, why);
        var shot = Path.Combine(Path.GetTempPath(), $"shell-siege-gallery-{Guid.NewGuid():N}.png");
        var (code, output) = WindowRun.Run(width, height, "--scene", "ui-gallery", "--size", $"{width}x{height}",
            "--frames", "30", "--fixed-step", "--screenshot", shot);
        Assert.True(code == 0, output);
        var png = PngImage.Load(shot);
        Assert.Equal((width, height), (png.Width, png.Height));
        Landmarks.Check(png, Marks);
        Assert.True(png.DistinctColours() > 40, "the gallery looks empty");
        // Reached only when every check passed; a failing run leaves its screenshot in the temp
        // folder.
        File.Delete(shot);
    }
}
