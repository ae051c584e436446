using System.Numerics;

namespace ShellSiege.Platform;

/// <summary>
/// Paints vector art into a square RGBA image on the CPU, with no window or GPU: the game's icon at every size a
/// system asks for, drawn the way the game draws its art (outline under the fill, round joins on lines).
/// Edges are smoothed by 4 × 4 samples a pixel.
/// </summary>
public static class ShapeRaster
{
    private const int Samples = 4;

    /// <summary>The drawing's authored box fitted into a size × size image, centred; rows top-down, straight alpha.</summary>
    public static byte[] Paint(VectorDrawing drawing, int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var rgba = new byte[size * size * 4];
        var box = drawing.FrameSize;
        float scale = size / MathF.Max(box.X, box.Y);
        var offset = new Vector2((size - box.X * scale) * 0.5f, (size - box.Y * scale) * 0.5f);
        var canvas = new Canvas(size, scale * Samples, drawing.FrameMin, drawing.FrameMax.Y, offset * Samples);
        var contour = new List<Vector2>();
        int segments = Math.Clamp(size, 24, 160);
        foreach (var s in drawing.Shapes)
        {
            bool outlined = s.Outline is { A: > 0 } && s.Stroke > 0;
            switch (s.Kind)
            {
                case ShapeKind.Line:
                    if (outlined) canvas.Polyline(s.Points, s.Width * 0.5f + s.Stroke, closed: false);
                    canvas.Flush(rgba, outlined ? s.Outline!.Value : null);
                    canvas.Polyline(s.Points, s.Width * 0.5f, closed: false);
                    canvas.Flush(rgba, s.Fill ?? (outlined ? null : s.Outline));
                    break;
                case ShapeKind.Polygon:
                    if (outlined)
                    {
                        canvas.Polyline(s.Points, s.Stroke, closed: true);
                        canvas.Fill(s.Points);
                        canvas.Flush(rgba, s.Outline!.Value);
                    }
                    canvas.Fill(s.Points);
                    canvas.Flush(rgba, s.Fill);
                    break;
                default:
                    if (outlined)
                    {
                        ShapeGeometry.Contour(s, s.Stroke, segments, contour);
                        canvas.Fill(contour);
                        canvas.Flush(rgba, s.Outline!.Value);
                    }
                    ShapeGeometry.Contour(s, 0f, segments, contour);
                    canvas.Fill(contour);
                    canvas.Flush(rgba, s.Fill);
                    break;
            }
        }
        return rgba;
    }

    /// <summary>A sample mask the size of the image times the samples, filled by polygons and spent by Flush.</summary>
    private sealed class Canvas(int size, float samplesPerUnit, Vector2 min, float top, Vector2 offset)
    {
        private readonly int side = size * Samples;
        private readonly bool[] mask = new bool[size * Samples * size * Samples];
        private readonly List<float> crossings = [];
        private readonly Vector2[] quad = new Vector2[4];
        private readonly List<Vector2> disc = [];

        private Vector2 ToSamples(Vector2 p) => new((p.X - min.X) * samplesPerUnit + offset.X, (top - p.Y) * samplesPerUnit + offset.Y);

        /// <summary>Marks the samples inside a closed polygon (even-odd), in the drawing's units.</summary>
        public void Fill(IReadOnlyList<Vector2> polygon)
        {
            int n = polygon.Count;
            if (n < 3) return;
            for (int row = 0; row < side; row++)
            {
                float y = row + 0.5f;
                crossings.Clear();
                for (int i = 0, j = n - 1; i < n; j = i++)
                {
                    var a = ToSamples(polygon[j]);
                    var b = ToSamples(polygon[i]);
                    if ((a.Y <= y) == (b.Y <= y)) continue;
                    crossings.Add(a.X + (y - a.Y) / (b.Y - a.Y) * (b.X - a.X));
                }
                crossings.Sort();
                for (int k = 0; k + 1 < crossings.Count; k += 2)
                {
                    int from = Math.Max(0, (int)MathF.Ceiling(crossings[k] - 0.5f));
                    int to = Math.Min(side - 1, (int)MathF.Floor(crossings[k + 1] - 0.5f));
                    for (int x = from; x <= to; x++) mask[row * side + x] = true;
                }
            }
        }

        /// <summary>Marks a band of the given half-width along the points, with round joins and caps.</summary>
        public void Polyline(IReadOnlyList<Vector2> points, float halfWidth, bool closed)
        {
            int n = points.Count;
            int edges = closed ? n : n - 1;
            for (int i = 0; i < edges; i++)
            {
                var a = points[i];
                var b = points[(i + 1) % n];
                var along = b - a;
                if (along == Vector2.Zero) continue;
                var normal = Vector2.Normalize(new Vector2(-along.Y, along.X)) * halfWidth;
                quad[0] = a + normal;
                quad[1] = b + normal;
                quad[2] = b - normal;
                quad[3] = a - normal;
                Fill(quad);
            }
            foreach (var p in points)
            {
                ShapeGeometry.Contour(new Shape { Kind = ShapeKind.Circle, X = p.X, Y = p.Y, Radius = halfWidth }, 0f, 32, disc);
                Fill(disc);
            }
        }

        /// <summary>Lays the marked samples over the image in one colour (each pixel by the share it covers), then clears the mask.</summary>
        public void Flush(byte[] rgba, Color32? colour)
        {
            for (int py = 0; py < size; py++)
            {
                for (int px = 0; px < size; px++)
                {
                    int covered = 0;
                    for (int sy = 0; sy < Samples; sy++)
                    {
                        int row = (py * Samples + sy) * side + px * Samples;
                        for (int sx = 0; sx < Samples; sx++)
                        {
                            if (!mask[row + sx]) continue;
                            covered++;
                            mask[row + sx] = false;
                        }
                    }
                    if (covered == 0 || colour is not { } c) continue;
                    Over(rgba, (py * size + px) * 4, c, c.A / 255f * covered / (Samples * Samples));
                }
            }
        }

        private static void Over(byte[] rgba, int i, Color32 c, float alpha)
        {
            float below = rgba[i + 3] / 255f * (1f - alpha);
            float outA = alpha + below;
            rgba[i] = Mix(c.R, rgba[i], alpha, below, outA);
            rgba[i + 1] = Mix(c.G, rgba[i + 1], alpha, below, outA);
            rgba[i + 2] = Mix(c.B, rgba[i + 2], alpha, below, outA);
            rgba[i + 3] = (byte)MathF.Round(outA * 255f);
        }

        private static byte Mix(byte top, byte under, float alpha, float below, float outA) =>
            (byte)MathF.Round((top * alpha + under * below) / outA);
    }
}
