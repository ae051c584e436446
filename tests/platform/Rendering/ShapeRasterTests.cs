using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege.Platform.Tests.Rendering;

public class ShapeRasterTests
{
    private static readonly Color32 Red = Color32.Parse("#D64545");
    private static readonly Color32 Ink = Color32.Parse("#2B2233");

    // A 1 × 1 box: an outlined red disc in the middle and a small square in the top-left corner (y up).
    private static readonly VectorDrawing Badge = new("badge",
    [
        new Shape { Kind = ShapeKind.Circle, X = 0.5f, Y = 0.5f, Radius = 0.3f, Fill = Red, Outline = Ink, Stroke = 0.05f },
        new Shape { Kind = ShapeKind.Polygon, Points = [new(0f, 1f), new(0.1f, 1f), new(0.1f, 0.9f), new(0f, 0.9f)], Fill = Ink },
    ], (Vector2.Zero, Vector2.One));

    private static (byte R, byte G, byte B, byte A) At(byte[] rgba, int size, int x, int y)
    {
        int i = (y * size + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    [Theory]
    [InlineData(50, 50, "fill")]
    [InlineData(50, 18, "outline")] // the ring over the top of the disc, rows 15 to 20
    [InlineData(2, 2, "corner")] // top-left: y up puts the square in the first rows
    [InlineData(2, 97, "clear")]
    [InlineData(97, 2, "clear")]
    public void Shapes_land_where_the_drawing_puts_them(int x, int y, string expected)
    {
        var rgba = ShapeRaster.Paint(Badge, 100);
        var (r, g, b, a) = At(rgba, 100, x, y);
        switch (expected)
        {
            case "fill":
                Assert.Equal((Red.R, Red.G, Red.B, (byte)255), (r, g, b, a));
                break;
            case "outline" or "corner":
                Assert.Equal((Ink.R, Ink.G, Ink.B, (byte)255), (r, g, b, a));
                break;
            default:
                Assert.Equal(0, a);
                break;
        }
    }

    [Fact]
    public void Edges_are_smoothed_and_a_wide_drawing_is_centred()
    {
        var rgba = ShapeRaster.Paint(Badge, 100);
        // Round the disc's outer edge (about 220 pixels long) pixels are only partly covered.
        int partial = 0;
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] is > 0 and < 255) partial++;
        Assert.InRange(partial, 150, 400);

        // A 2 × 1 drawing fills the width and leaves a quarter of the height clear above and below.
        var wide = new VectorDrawing("wide", [new Shape { Kind = ShapeKind.RoundedRect, X = 1f, Y = 0.5f, W = 2f, H = 1f, Fill = Red }], (Vector2.Zero, new Vector2(2f, 1f)));
        var pixels = ShapeRaster.Paint(wide, 40);
        Assert.Equal(0, At(pixels, 40, 20, 8).A);
        Assert.Equal(255, At(pixels, 40, 20, 11).A);
        Assert.Equal(255, At(pixels, 40, 20, 28).A);
        Assert.Equal(0, At(pixels, 40, 20, 31).A);
    }
}
