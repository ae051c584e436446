/*
 * Builds point lists for shapes and cuts closed outlines into triangles, keeping no state between
 * calls. Contour replaces what its list held, while Triangulate appends, so several polygons can
 * share one index list. Curved contours run counter-clockwise with y up, but polygons keep
 * whatever winding their points have, which Triangulate evens out through SignedArea2.
 */
using System.Numerics;

namespace ShellSiege.Platform;

/// <summary>Turns shapes into contours and triangles, for whichever backend draws them.</summary>
public static class ShapeGeometry
{
    /// <summary>
    /// The closed contour of an ellipse, circle or rounded rectangle, grown outward by <paramref name="grow"/>
    /// (for the outline drawn under the fill). <paramref name="segments"/> is the number of points on a full turn.
    /// Polygons give their own points (not grown).
    /// </summary>
    public static void Contour(Shape s, float grow, int segments, List<Vector2> into)
    {
        into.Clear();
        // Fewer than 8 requested points are raised to 8, which also leaves at least two steps for
        // each rounded corner.
        segments = Math.Max(segments, 8);
        switch (s.Kind)
        {
            case ShapeKind.Circle:
                Ellipse(new Vector2(s.X, s.Y), s.Radius + grow, s.Radius + grow, 0f, segments, into);
                break;
            case ShapeKind.Ellipse:
                Ellipse(new Vector2(s.X, s.Y), s.W * 0.5f + grow, s.H * 0.5f + grow, s.Rotation, segments, into);
                break;
            case ShapeKind.RoundedRect:
                RoundedRect(s, grow, segments, into);
                break;
            // Lines land here too and give their bare path, without their width.
            default:
                into.AddRange(s.Points);
                break;
        }
    }

    private static void Ellipse(Vector2 c, float rx, float ry, float rotation, int segments, List<Vector2> into)
    {
        float rot = rotation * (MathF.PI / 180f);
        float cr = MathF.Cos(rot), sr = MathF.Sin(rot);
        // Stops one step short of the full turn, as the contour closes itself and a repeated first
        // point would add an empty edge.
        for (int i = 0; i < segments; i++)
        {
            float a = i * (MathF.Tau / segments);
            float x = MathF.Cos(a) * rx, y = MathF.Sin(a) * ry;
            // Turns the point about the centre after scaling: with rx 2 and a rotation of 90, the
            // first point (2, 0) lands at (0, 2).
            into.Add(new Vector2(c.X + x * cr - y * sr, c.Y + x * sr + y * cr));
        }
    }

    private static void RoundedRect(Shape s, float grow, int segments, List<Vector2> into)
    {
        float hx = s.W * 0.5f, hy = s.H * 0.5f;
        // A corner cannot exceed half the shorter side: radius 5 on a 4 × 2 rectangle becomes 1,
        // making the short ends half circles.
        float r = Math.Clamp(s.Radius, 0f, MathF.Min(hx, hy));
        float ix = hx - r, iy = hy - r;
        // Only the arcs grow while their centres stay put, so the outline keeps an even distance
        // from the fill.
        float rr = r + grow;
        int perCorner = Math.Max(segments / 4, r > 0 || grow > 0 ? 2 : 1);
        float rot = s.Rotation * (MathF.PI / 180f);
        float cr = MathF.Cos(rot), sr = MathF.Sin(rot);
        // Arc centres in counter-clockwise order, each with the angle where its quarter turn
        // starts; the straight sides arise between one arc's end and the next one's start.
        ReadOnlySpan<(float X, float Y, float Start)> corners = [(ix, iy, 0f), (-ix, iy, 0.5f * MathF.PI), (-ix, -iy, MathF.PI), (ix, -iy, 1.5f * MathF.PI)];
        foreach (var (cx, cy, start) in corners)
        {
            // Both ends of the arc are included: 24 segments give 6 steps, so 7 points a corner
            // and 28 in all.
            for (int i = 0; i <= perCorner; i++)
            {
                float a = start + i * (0.5f * MathF.PI / perCorner);
                float x = cx + MathF.Cos(a) * rr, y = cy + MathF.Sin(a) * rr;
                into.Add(new Vector2(s.X + x * cr - y * sr, s.Y + x * sr + y * cr));
            }
        }
    }

    /// <summary>Twice the signed area; positive for counter-clockwise contours (y up).</summary>
    public static float SignedArea2(IReadOnlyList<Vector2> poly)
    {
        float a = 0;
        // j trails i and starts at the last point, so the closing edge is counted; a
        // counter-clockwise unit square gives 2.
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
            a += poly[j].X * poly[i].Y - poly[i].X * poly[j].Y;
        return a;
    }

    /// <summary>Ear-clipping triangulation of a simple polygon (either winding); appends index triples.</summary>
    public static void Triangulate(IReadOnlyList<Vector2> poly, List<int> indices)
    {
        int n = poly.Count;
        if (n < 3) return;
        var remaining = new List<int>(n);
        bool ccw = SignedArea2(poly) > 0;
        // Clockwise input is walked backwards, so the tests below can assume counter-clockwise
        // order while the indices still refer to poly.
        for (int i = 0; i < n; i++) remaining.Add(ccw ? i : n - 1 - i);
        int guard = n * n;
        while (remaining.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < remaining.Count; i++)
            {
                int ia = remaining[(i + remaining.Count - 1) % remaining.Count];
                int ib = remaining[i];
                int ic = remaining[(i + 1) % remaining.Count];
                var a = poly[ia];
                var b = poly[ib];
                var c = poly[ic];
                // Only a left turn at b can be an ear; reflex and straight corners are passed
                // over.
                if (Cross(b - a, c - b) <= 0) continue;
                bool inside = false;
                foreach (int k in remaining)
                {
                    if (k == ia || k == ib || k == ic) continue;
                    if (InTriangle(poly[k], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                indices.Add(ia);
                indices.Add(ib);
                indices.Add(ic);
                // Only the tip b leaves; its neighbours stay and join up. The search then
                // restarts, since the positions have shifted.
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }
            // Degenerate input (collinear or self-touching): drop a vertex rather than loop forever.
            if (!clipped) remaining.RemoveAt(0);
        }
        // The last three need no ear test; a plain triangle comes straight here.
        if (remaining.Count == 3)
        {
            indices.Add(remaining[0]);
            indices.Add(remaining[1]);
            indices.Add(remaining[2]);
        }
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    /// <summary>
    /// Expects a, b, c counter-clockwise, and counts points on an edge as inside.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;
}
