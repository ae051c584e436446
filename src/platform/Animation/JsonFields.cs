using System.Text.Json;

namespace ShellSiege.Platform;

/// <summary>Strict reading of content JSON: every error names where it is, and unknown fields are typos.</summary>
internal static class JsonFields
{
    public static void Only(JsonElement e, string where, params string[] allowed)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"{where}: must be an object");
        foreach (var p in e.EnumerateObject())
            if (System.Array.IndexOf(allowed, p.Name) < 0)
                throw new FormatException($"{where}: unknown field '{p.Name}' (expected {string.Join(", ", allowed)})");
    }

    public static string String(JsonElement e, string key, string where)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(v.GetString()))
            throw new FormatException($"{where}: needs a non-empty string '{key}'");
        return v.GetString()!;
    }

    public static float Number(JsonElement e, string key, string where)
    {
        if (!e.TryGetProperty(key, out var v)) throw new FormatException($"{where}: needs a number '{key}'");
        return Finite(v, key, where);
    }

    public static float Number(JsonElement e, string key, string where, float fallback) =>
        e.TryGetProperty(key, out var v) ? Finite(v, key, where) : fallback;

    private static float Finite(JsonElement v, string key, string where)
    {
        if (v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle()))
            throw new FormatException($"{where}: '{key}' must be a number");
        return v.GetSingle();
    }

    public static bool Bool(JsonElement e, string key, string where, bool fallback)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"{where}: '{key}' must be true or false"),
        };
    }

    public static Color32 Colour(JsonElement e, string key, string where, Color32 fallback) =>
        VectorArtReader.Colour(e, key, where) ?? fallback;

    public static CurveKind Curve(JsonElement e, string where)
    {
        if (!e.TryGetProperty("curve", out var v)) return CurveKind.Linear;
        if (v.ValueKind != JsonValueKind.String || !Curves.TryParse(v.GetString(), out var curve))
            throw new FormatException($"{where}: 'curve' must be linear, stepped, easeIn, easeOut or easeInOut");
        return curve;
    }

    public static JsonElement Array(JsonElement e, string key, string where)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Array)
            throw new FormatException($"{where}: needs an array '{key}'");
        return v;
    }

    /// <summary>The times of a key list: present, ascending, within the animation's length.</summary>
    public static float KeyTime(JsonElement key, string where, float previous, float length)
    {
        float t = Number(key, "time", where);
        if (t < 0f || t > length + 1e-4f) throw new FormatException($"{where}: time {t} is outside 0 … {length}");
        if (t < previous) throw new FormatException($"{where}: time {t} comes before the previous key ({previous})");
        return t;
    }

    /// <summary>Reads a list of keys with one or two numbers each (and a curve); a null fallback makes the number required.</summary>
    public static FloatTimeline Floats(JsonElement list, string where, float length, string xKey, float? xFallback, string? yKey = null, float yFallback = 0f)
    {
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
            throw new FormatException($"{where}: must be a non-empty array of keys");
        int n = list.GetArrayLength();
        var times = new float[n];
        var xs = new float[n];
        var ys = new float[n];
        var curves = new CurveKind[n];
        int i = 0;
        float previous = 0f;
        foreach (var k in list.EnumerateArray())
        {
            string at = $"{where} key {i}";
            if (yKey == null) Only(k, at, "time", xKey, "curve");
            else Only(k, at, "time", xKey, yKey, "curve");
            times[i] = previous = KeyTime(k, at, previous, length);
            xs[i] = xFallback is { } fx ? Number(k, xKey, at, fx) : Number(k, xKey, at);
            ys[i] = yKey == null ? 0f : Number(k, yKey, at, yFallback);
            curves[i] = Curve(k, at);
            i++;
        }
        return new FloatTimeline(times, xs, ys, curves);
    }

    public static JsonDocument Parse(string name, string json)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new FormatException($"{name}: not valid JSON ({e.Message})", e);
        }
    }
}
