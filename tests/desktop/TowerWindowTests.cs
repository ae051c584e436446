using System.Globalization;

namespace ShellSiege.Desktop.Tests;

/// <summary>The battle's two towers in the window: standing, damaged with its stages lit, and fallen.</summary>
public class TowerWindowTests
{
    private static int Near(PngImage png, (byte R, byte G, byte B) colour, int x0, int y0, int x1, int y1, int tolerance = 30) =>
        png.CountNear(colour, x0, y0, x1, y1, tolerance);

    /// <summary>The battle scene after some frames, with the debug keys pressed at the given frames (T: the player's tower, R: the rival's).</summary>
    private static PngImage Battle(int width, int height, int frames, string key, params int[] presses)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"shell-siege-towers-{Guid.NewGuid():N}.png");
        var args = new List<string> { "--scene", "Play", "--size", $"{width}x{height}", "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--fixed-step", "--seed", "7", "--debug", "--screenshot", shot };
        foreach (int f in presses) args.AddRange(["--press", $"{f}:key:{key}"]);
        var (code, output) = WindowRun.Run(width, height, [.. args]);
        Assert.True(code == 0, output);
        Assert.DoesNotContain("[error]", output);
        var png = PngImage.Load(shot);
        File.Delete(shot);
        return png;
    }

    private static readonly (byte, byte, byte) LightStone = (0xE6, 0xDF, 0xD0);
    private static readonly (byte, byte, byte) DarkStone = (0x5F, 0x5A, 0x6C);
    private static readonly (byte, byte, byte) Blue = (0x2F, 0x80, 0xED);
    private static readonly (byte, byte, byte) Red = (0xD6, 0x45, 0x45);

    [SkippableFact]
    public void Both_towers_stand_at_the_ends_of_the_field()
    {
        var why = WindowRun.Unavailable();
        Skip.If(why != null, why);
        // A very wide window shows the whole field: 60 pixels a unit, the player's tower near x 1440, the rival's near 3660.
        var png = Battle(3840, 600, 150, "F7");
        Assert.True(Near(png, LightStone, 1340, 120, 1540, 420) > 2000, "no light stone tower on the left");
        Assert.True(Near(png, Blue, 1340, 100, 1540, 420) > 300, "no blue banners on the player's tower");
        Assert.True(Near(png, DarkStone, 3560, 120, 3760, 420) > 1500, "no dark stone tower on the right");
        Assert.True(Near(png, Red, 3560, 80, 3760, 420) > 300, "no red banners on the rival tower");
    }

    [SkippableFact]
    public void A_portrait_window_keeps_the_field_wide_with_the_players_tower_in_view_over_plain_earth()
    {
        var why = WindowRun.Unavailable();
        Skip.If(why != null, why);
        // 720×900 shows the field as wide as 16:9 does (40.5 pixels a unit): the tower at the left edge, the ground's
        // drawing ending near y 677 and the camera's earth under it, down to the bottom strip.
        var png = Battle(720, 900, 150, "F7");
        Assert.True(Near(png, LightStone, 0, 330, 100, 540) > 400, "the player's tower is not in view");
        Assert.True(Near(png, Earth, 0, 690, 720, 800) > 15_000, "no earth below the ground");
    }

    private static readonly (byte, byte, byte) Earth = (0xC9, 0xA8, 0x6B);

    [SkippableFact]
    public void A_damaged_tower_smokes_and_burns_and_a_fallen_one_lies_in_rubble()
    {
        var why = WindowRun.Unavailable();
        Skip.If(why != null, why);
        // 72 pixels a unit; the player's tower stands at the left edge, x 0 … 170, ground at y 504, top near 135.
        var standing = Battle(1280, 720, 150, "F8");
        var damaged = Battle(1280, 720, 260, "F8", 150, 160, 170, 180, 190, 200);
        var fallen = Battle(1280, 720, 440, "F8", 150, 160, 170, 180, 190, 200, 210);

        int smoke = Near(damaged, (0x7A, 0x74, 0x84), 0, 40, 260, 260, 60);
        Assert.True(smoke > Near(standing, (0x7A, 0x74, 0x84), 0, 40, 260, 260, 60) + 40, "no smoke over the damaged tower");
        int fire = Near(damaged, (0xFF, 0xC0, 0x40), 0, 180, 200, 420, 90);
        Assert.True(fire > Near(standing, (0xFF, 0xC0, 0x40), 0, 180, 200, 420, 90) + 10, "no fire on the damaged tower");

        Assert.True(Near(standing, Blue, 0, 120, 260, 380) > 400, "the standing tower shows no banners");
        Assert.True(Near(fallen, Blue, 0, 100, 260, 330) < 20, "banners still stand on the fallen tower");
        Assert.True(Near(fallen, LightStone, 0, 380, 200, 510) > 300, "no rubble where the tower stood");
        Assert.True(Near(fallen, LightStone, 0, 120, 200, 330) < 50, "the upper tower is still there");
    }
}
