/*
 * Stores a collider's geometry in world space and answers the exact point, segment and overlap
 * tests on it. SetBox or Circle fills the fields and the bounding box together, and the broadphase
 * lists file colliders by those bounds. Box tests mostly turn their input into the box's own axes,
 * where the box is upright and centred on zero; circle tests work from squared distances.
 * Comparisons are inclusive, so shapes that only touch count as overlapping.
 */
using System.Numerics;

namespace ShellSiege.Platform;

internal enum ColliderShapeKind : byte { Box, Circle }

/// <summary>A collider's shape in world space, refreshed when its object moves, and its bounding box.</summary>
internal struct Shape2D
{
    public ColliderShapeKind Kind;
    public Vector2 Centre;

    /// <summary>Box half extents along the box's own axes.</summary>
    public Vector2 Half;

    /// <summary>Box axes: x axis = (Cos, Sin), y axis = (−Sin, Cos).</summary>
    public float Cos, Sin;

    /// <summary>
    /// Zero for a box, just as Half stays zero for a circle; Kind decides which one the tests read.
    /// </summary>
    public float Radius;
    public float MinX, MinY, MaxX, MaxY;

    /// <summary>Makes this the box, in place: a moved collider re-files its shape without copying it.</summary>
    public void SetBox(Vector2 centre, Vector2 half, float degrees)
    {
        // Zero degrees skips the trigonometry and leaves Sin exactly 0, which the quick path in
        // Overlaps tests for.
        float cos = 1f, sin = 0f;
        if (degrees != 0f)
        {
            float r = degrees * (MathF.PI / 180f);
            cos = MathF.Cos(r);
            sin = MathF.Sin(r);
        }
        // Projects the turned half extents onto the world axes: half (2, 1) at 90 degrees gives
        // about ex = 1, ey = 2.
        float ex = half.X * MathF.Abs(cos) + half.Y * MathF.Abs(sin);
        float ey = half.X * MathF.Abs(sin) + half.Y * MathF.Abs(cos);
        Kind = ColliderShapeKind.Box;
        Centre = centre;
        Half = half;
        Cos = cos;
        Sin = sin;
        Radius = 0f;
        MinX = centre.X - ex;
        MaxX = centre.X + ex;
        MinY = centre.Y - ey;
        MaxY = centre.Y + ey;
    }

    public static Shape2D Circle(Vector2 centre, float radius) => new()
    {
        Kind = ColliderShapeKind.Circle,
        Centre = centre,
        Radius = radius,
        Cos = 1f,
        MinX = centre.X - radius,
        MaxX = centre.X + radius,
        MinY = centre.Y - radius,
        MaxY = centre.Y + radius,
    };

    public readonly bool BoundsOverlap(float minX, float minY, float maxX, float maxY) =>
        MinX <= maxX && MaxX >= minX && MinY <= maxY && MaxY >= minY;

    /// <summary>
    /// Rotates by the inverse of the box's angle; lengths are kept, so distances measured locally
    /// hold in the world.
    /// </summary>
    private readonly Vector2 ToLocal(Vector2 p)
    {
        float dx = p.X - Centre.X, dy = p.Y - Centre.Y;
        return new Vector2(dx * Cos + dy * Sin, dy * Cos - dx * Sin);
    }

    public readonly bool Contains(Vector2 p)
    {
        if (Kind == ColliderShapeKind.Circle) return Vector2.DistanceSquared(p, Centre) <= Radius * Radius;
        var l = ToLocal(p);
        return MathF.Abs(l.X) <= Half.X && MathF.Abs(l.Y) <= Half.Y;
    }

    /// <summary>First point of the segment a + t·d (t in [0, 1]) inside the shape; t = 0 when a is inside. Edges count.</summary>
    public readonly bool Segment(Vector2 a, Vector2 d, out float t)
    {
        t = 0f;
        if (Kind == ColliderShapeKind.Circle) return SegmentCircle(a, d, ref t);
        var la = ToLocal(a);
        // The direction is turned but not shifted or normalised, so t means the same in local and
        // world space.
        var ld = new Vector2(d.X * Cos + d.Y * Sin, d.Y * Cos - d.X * Sin);
        float tmax = 1f;
        return Slab(la.X, ld.X, Half.X, ref t, ref tmax) && Slab(la.Y, ld.Y, Half.Y, ref t, ref tmax);
    }

    /// <summary>
    /// Narrows [tmin, tmax] to the part of the segment between −half and half on one axis. With
    /// start −3, dir 4 and half 1 it becomes [0.5, 1]. An empty range is a miss, and tmin may
    /// already have changed by then.
    /// </summary>
    private static bool Slab(float start, float dir, float half, ref float tmin, ref float tmax)
    {
        // A segment parallel to the slab never crosses its edges, so only its start matters; this
        // also avoids dividing by zero.
        if (MathF.Abs(dir) < 1e-12f) return MathF.Abs(start) <= half;
        float inv = 1f / dir;
        float t1 = (-half - start) * inv, t2 = (half - start) * inv;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tmin) tmin = t1;
        if (t2 < tmax) tmax = t2;
        return tmin <= tmax;
    }

    private readonly bool SegmentCircle(Vector2 a, Vector2 d, ref float t)
    {
        var f = a - Centre;
        float c = Vector2.Dot(f, f) - Radius * Radius;
        if (c <= 0f) return true;
        float b = Vector2.Dot(f, d);
        // A zero-length d gives b = 0 and leaves here, before the division by aa.
        if (b >= 0f) return false; // outside and heading away
        float aa = Vector2.Dot(d, d);
        float disc = b * b - aa * c;
        if (disc < 0f) return false;
        // The smaller root is the entry point: from (−5, 0) along (10, 0) to a unit circle at the
        // origin, t = (50 − 10) / 100 = 0.4.
        t = (-b - MathF.Sqrt(disc)) / aa;
        return t <= 1f;
    }

    public readonly bool OverlapsCircle(Vector2 c, float r)
    {
        if (Kind == ColliderShapeKind.Circle)
        {
            float sum = r + Radius;
            return Vector2.DistanceSquared(c, Centre) <= sum * sum;
        }
        var l = ToLocal(c);
        // The nearest point of the box to the circle's centre; it is the centre itself when that
        // lies inside.
        var q = Vector2.Clamp(l, -Half, Half);
        return Vector2.DistanceSquared(l, q) <= r * r;
    }

    public readonly bool Overlaps(in Shape2D other)
    {
        if (other.Kind == ColliderShapeKind.Circle) return OverlapsCircle(other.Centre, other.Radius);
        if (Kind == ColliderShapeKind.Circle) return other.OverlapsCircle(Centre, Radius);
        // Separating axes: the two axes of each box.
        var d = other.Centre - Centre;
        // Boxes square to the world share both axes: the same sums as the general test, done once.
        if (Sin == 0f && other.Sin == 0f)
            return MathF.Abs(d.X) <= Half.X + other.Half.X && MathF.Abs(d.Y) <= Half.Y + other.Half.Y;
        // One axis with a gap proves the boxes apart and ends the chain.
        return BoxesOverlapOn(new Vector2(Cos, Sin), d, in this, in other)
            && BoxesOverlapOn(new Vector2(-Sin, Cos), d, in this, in other)
            && BoxesOverlapOn(new Vector2(other.Cos, other.Sin), d, in this, in other)
            && BoxesOverlapOn(new Vector2(-other.Sin, other.Cos), d, in this, in other);
    }

    private static bool BoxesOverlapOn(Vector2 axis, Vector2 d, in Shape2D a, in Shape2D b) =>
        MathF.Abs(Vector2.Dot(axis, d)) <= a.Reach(axis) + b.Reach(axis);

    /// <summary>
    /// Half the length of the box's shadow on a unit axis.
    /// </summary>
    private readonly float Reach(Vector2 axis) =>
        Half.X * MathF.Abs(axis.X * Cos + axis.Y * Sin) + Half.Y * MathF.Abs(axis.Y * Cos - axis.X * Sin);
}
