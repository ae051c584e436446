/*
 * Samples one pixel per named point of a decoded screenshot and fails at the first whose colour is
 * too far off.
 */
namespace ShellSiege.Desktop.Tests;

/// <summary>Checks that screenshot points (1280×720 layout) show the colours expected there.</summary>
internal static class Landmarks
{
    public static void Check(PngImage png, params (string What, int X, int Y, (byte R, byte G, byte B) Colour)[] marks)
    {
        float scale = Math.Min(png.Width / 1280f, png.Height / 720f);
        foreach (var (what, x, y, colour) in marks)
        {
            var p = png.Pixel((int)(x * scale), (int)(y * scale));
            // The three channel differences are summed, so being off by 10 in each channel gives
            // 30 and already fails.
            int distance = Math.Abs(p.R - colour.R) + Math.Abs(p.G - colour.G) + Math.Abs(p.B - colour.B);
            Assert.True(distance < 30, $"{what} at ({x}, {y}) is {p} instead of {colour}");
        }
    }
}
