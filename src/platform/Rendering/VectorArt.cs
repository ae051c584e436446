using System.Numerics;
using System.Text.Json;

namespace ShellSiege.Platform;

public enum ShapeKind { Ellipse, Circle, RoundedRect, Polygon, Line }

/// <summary>
/// One flat shape of vector art, in the drawing's units (y up). Ellipses and rounded rectangles are
/// centred on (X, Y) with size W × H; circles use Radius; polygons and lines use Points.
/// Outline is drawn under the fill, Stroke wide on each side.
/// </summary>
public sealed record Shape
{
    public ShapeKind Kind { get; init; }
    public float X { get; init; }
    public float Y { get; init; }
    public float W { get; init; }
    public float H { get; init; }
    /// <summary>Circle radius, or corner radius of a rounded rectangle.</summary>
    public float Radius { get; init; }
    /// <summary>Degrees about the shape's centre (ellipses and rounded rectangles).</summary>
    public float Rotation { get; init; }
    public IReadOnlyList<Vector2> Points { get; init; } = [];
    public Color32? Fill { get; init; }
    public Color32? Outline { get; init; }
    public float Stroke { get; init; }
    /// <summary>Line width (lines only).</summary>
    public float Width { get; init; }

    /// <summary>Axis-aligned bounds including the outline.</summary>
    public (Vector2 Min, Vector2 Max) Bounds()
    {
        float pad = Stroke + Width * 0.5f;
        switch (Kind)
        {
            case ShapeKind.Circle:
                return (new(X - Radius - pad, Y - Radius - pad), new(X + Radius + pad, Y + Radius + pad));
            case ShapeKind.Polygon:
            case ShapeKind.Line:
                var min = new Vector2(float.MaxValue);
                var max = new Vector2(float.MinValue);
                foreach (var p in Points)
                {
                    min = Vector2.Min(min, p);
                    max = Vector2.Max(max, p);
                }
                return (min - new Vector2(pad), max + new Vector2(pad));
            default:
                // Rotated shapes: the circumscribed square is a safe bound.
                float hx = W * 0.5f, hy = H * 0.5f;
                if (Rotation != 0f) hx = hy = MathF.Sqrt(hx * hx + hy * hy);
                return (new(X - hx - pad, Y - hy - pad), new(X + hx + pad, Y + hy + pad));
        }
    }
}

/// <summary>A named vector drawing: shapes in draw order, with bounds and a pivot (the point placed at the object's position).</summary>
public sealed class VectorDrawing
{
    /// <param name="name">The drawing's name, by which the art is found.</param>
    /// <param name="shapes">The shapes in draw order, relative to the pivot.</param>
    /// <param name="frame">The box the art was drawn in (relative to the pivot), which UI images fit to their
    /// rectangle; null uses the bounds.</param>
    public VectorDrawing(string name, IReadOnlyList<Shape> shapes, (Vector2 Min, Vector2 Max)? frame = null)
    {
        Name = name;
        Shapes = shapes;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in shapes)
        {
            var (a, b) = s.Bounds();
            min = Vector2.Min(min, a);
            max = Vector2.Max(max, b);
        }
        if (shapes.Count == 0) min = max = Vector2.Zero;
        Min = min;
        Max = max;
        (FrameMin, FrameMax) = frame ?? (min, max);
    }

    public string Name { get; }
    public IReadOnlyList<Shape> Shapes { get; }

    /// <summary>Lower-left corner of the bounds, relative to the pivot (which is the origin of the shape coordinates).</summary>
    public Vector2 Min { get; }
    public Vector2 Max { get; }
    public Vector2 Size => Max - Min;

    /// <summary>The authored box (relative to the pivot); equals the bounds unless the file gave a size.</summary>
    public Vector2 FrameMin { get; }
    public Vector2 FrameMax { get; }
    public Vector2 FrameSize => FrameMax - FrameMin;
}

/// <summary>Reads vector art from JSON. Errors name the source and the element.</summary>
public static class VectorArtReader
{
    /// <summary>Reads one shape object: {"type":"ellipse","x":0,"y":0,"w":1,"h":1,"fill":"#RRGGBB","outline":"#RRGGBB","stroke":0.05}.</summary>
    public static Shape ReadShape(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"{where}: a shape must be an object");
        string type = e.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
        var kind = type switch
        {
            "ellipse" => ShapeKind.Ellipse,
            "circle" => ShapeKind.Circle,
            "rrect" or "rect" => ShapeKind.RoundedRect,
            "polygon" => ShapeKind.Polygon,
            "line" => ShapeKind.Line,
            _ => throw new FormatException($"{where}: unknown shape type '{type}' (ellipse, circle, rrect, rect, polygon, line)"),
        };
        var points = new List<Vector2>();
        if (e.TryGetProperty("points", out var pts))
        {
            if (pts.ValueKind != JsonValueKind.Array || pts.GetArrayLength() % 2 != 0)
                throw new FormatException($"{where}: 'points' must be a flat array of x, y pairs");
            var values = new List<float>();
            foreach (var v in pts.EnumerateArray()) values.Add(ContentJson.NumberValue(v, where, "points"));
            for (int i = 0; i < values.Count; i += 2) points.Add(new Vector2(values[i], values[i + 1]));
        }
        if (kind == ShapeKind.Polygon && points.Count < 3) throw new FormatException($"{where}: a polygon needs at least 3 points");
        if (kind == ShapeKind.Line && points.Count < 2) throw new FormatException($"{where}: a line needs at least 2 points");
        var shape = new Shape
        {
            Kind = kind,
            X = ContentJson.Number(e, "x", where, 0f),
            Y = ContentJson.Number(e, "y", where, 0f),
            W = ContentJson.Number(e, "w", where, 0f),
            H = ContentJson.Number(e, "h", where, 0f),
            Radius = ContentJson.Number(e, "r", where, 0f),
            Rotation = ContentJson.Number(e, "rot", where, 0f),
            Points = points,
            Fill = ContentJson.OptionalColour(e, "fill", where),
            Outline = ContentJson.OptionalColour(e, "outline", where),
            Stroke = ContentJson.Number(e, "stroke", where, 0f),
            Width = ContentJson.Number(e, "width", where, 0f),
        };
        if (kind is ShapeKind.Ellipse or ShapeKind.RoundedRect && (shape.W <= 0 || shape.H <= 0))
            throw new FormatException($"{where}: '{type}' needs positive 'w' and 'h'");
        if (kind == ShapeKind.Circle && shape.Radius <= 0) throw new FormatException($"{where}: a circle needs a positive 'r'");
        return shape;
    }

    public static List<Shape> ReadShapes(JsonElement array, string where)
    {
        if (array.ValueKind != JsonValueKind.Array) throw new FormatException($"{where}: 'shapes' must be an array");
        var list = new List<Shape>();
        int i = 0;
        foreach (var s in array.EnumerateArray()) list.Add(ReadShape(s, $"{where} shape {i++}"));
        return list;
    }

    /// <summary>
    /// Reads a drawing file. Without "size", {"shapes":[...]} has coordinates relative to the pivot. With
    /// "size": [w, h] the shapes are drawn in the box (0, 0)–(w, h), y up, and "pivot": [px, py] (fractions of
    /// the box, default [0.5, 0.5]) is the point placed at the object's position.
    /// </summary>
    public static VectorDrawing ReadDrawing(string name, string json)
    {
        using var doc = ContentJson.Parse(name, json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("shapes", out var shapes))
            throw new FormatException($"{name}: no 'shapes'");
        var list = ReadShapes(shapes, name);
        if (!root.TryGetProperty("size", out _)) return new VectorDrawing(name, list);
        var size = ContentJson.Pair(root, "size", name);
        if (size.X <= 0 || size.Y <= 0) throw new FormatException($"{name}: 'size' must be positive");
        var pivot = ContentJson.Pair(root, "pivot", name, new Vector2(0.5f));
        var origin = pivot * size;
        for (int i = 0; i < list.Count; i++) list[i] = Moved(list[i], -origin);
        return new VectorDrawing(name, list, (-origin, size - origin));
    }

    private static Shape Moved(Shape s, Vector2 by)
    {
        var points = new Vector2[s.Points.Count];
        for (int i = 0; i < points.Length; i++) points[i] = s.Points[i] + by;
        return s with { X = s.X + by.X, Y = s.Y + by.Y, Points = points };
    }
}
