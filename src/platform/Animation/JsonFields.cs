using System.Text.Json;

namespace ShellSiege.Platform;

/// <summary>Strict reading of content JSON: every error names where it is, and unknown fields are typos.</summary>
internal static class JsonFields
{
    public static CurveKind Curve(JsonElement e, string where)
    {
        if (!e.TryGetProperty("curve", out var v)) return CurveKind.Linear;
        if (v.ValueKind != JsonValueKind.String || !Curves.TryParse(v.GetString(), out var curve))
            throw new FormatException($"{where}: 'curve' must be linear, stepped, easeIn, easeOut or easeInOut");
        return curve;
    }

    /// <summary>The times of a key list: present, ascending, within the animation's length.</summary>
    public static float KeyTime(JsonElement key, string where, float previous, float length)
    {
        float t = ContentJson.Number(key, "time", where);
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
            if (yKey == null) ContentJson.Only(k, at, "time", xKey, "curve");
            else ContentJson.Only(k, at, "time", xKey, yKey, "curve");
            times[i] = previous = KeyTime(k, at, previous, length);
            xs[i] = xFallback is { } fx ? ContentJson.Number(k, xKey, at, fx) : ContentJson.Number(k, xKey, at);
            ys[i] = yKey == null ? 0f : ContentJson.Number(k, yKey, at, yFallback);
            curves[i] = Curve(k, at);
            i++;
        }
        return new FloatTimeline(times, xs, ys, curves);
    }
}
