using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ShellSiege.Platform;

/// <summary>
/// Strict reading of content JSON (rigs, clips, templates). Every error is a <see cref="FormatException"/>
/// naming where it is, and unknown fields are rejected so a misspelt one does not silently fall back.
/// </summary>
public static class ContentJson
{
    // Content may carry comments and trailing commas.
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static JsonDocument Parse(string name, string json)
    {
        try
        {
            // The caller owns the returned document and must dispose it, but only after reading,
            // because its elements cannot be used afterwards.
            return JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw NotJson(name, e);
        }
    }

    /// <summary>The text as an editable tree, read as <see cref="Parse"/> reads it.</summary>
    public static JsonNode? ParseNode(string name, string json)
    {
        try
        {
            // The JSON text null parses to a null node, hence the nullable result.
            return JsonNode.Parse(json, documentOptions: Options);
        }
        catch (JsonException e)
        {
            throw NotJson(name, e);
        }
    }

    /// <summary>
    /// Keeps the parser's exception as the inner one, so its position details are not lost.
    /// </summary>
    private static FormatException NotJson(string name, JsonException e) => new($"{name}: not valid JSON ({e.Message})", e);

    /// <summary>
    /// Checks the names present, case-sensitively, and not that any field is there; missing fields
    /// are left to the readers below. It also proves that the element is an object, which the key
    /// lookups need, since TryGetProperty throws InvalidOperationException on other kinds.
    /// </summary>
    public static void Only(JsonElement e, string where, params string[] allowed)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"{where}: must be an object");
        foreach (var p in e.EnumerateObject())
            if (System.Array.IndexOf(allowed, p.Name) < 0)
                throw new FormatException($"{where}: unknown field '{p.Name}' (expected {string.Join(", ", allowed)})");
    }

    /// <summary>
    /// Missing, null, non-text and empty values all give the same error. Text of only spaces
    /// passes.
    /// </summary>
    public static string String(JsonElement e, string key, string where)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(v.GetString()))
            throw new FormatException($"{where}: needs a non-empty string '{key}'");
        return v.GetString()!;
    }

    /// <summary>
    /// Only an absent key gives null; a key that is present with null or "" throws.
    /// </summary>
    public static string? OptionalString(JsonElement e, string key, string where) =>
        e.TryGetProperty(key, out _) ? String(e, key, where) : null;

    public static float Number(JsonElement e, string key, string where)
    {
        if (!e.TryGetProperty(key, out var v)) throw new FormatException($"{where}: needs a number '{key}'");
        return NumberValue(v, where, key);
    }

    /// <summary>
    /// The fallback is returned unchecked, so it may lie outside the range that content is held to.
    /// </summary>
    public static float Number(JsonElement e, string key, string where, float fallback) =>
        e.TryGetProperty(key, out var v) ? NumberValue(v, where, key) : fallback;

    /// <summary>
    /// No figure of any content comes near this size; one beyond it is a slip (a speed of 1e30 flings a unit off
    /// the field), refused here so no reader has to think of it.
    /// </summary>
    public const float Largest = 1_000_000f;

    /// <summary>A finite number found under <paramref name="key"/>; the message is built only when it is wrong.</summary>
    public static float NumberValue(JsonElement v, string where, string key)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f))
            throw new FormatException($"{where}: '{key}' must be a number");
        if (MathF.Abs(f) > Largest) throw Outside(where, key, f, -Largest, Largest);
        return f;
    }

    /// <summary>A required number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static float Within(JsonElement e, string key, string where, float min, float max)
    {
        float v = Number(e, key, where);
        return v >= min && v <= max ? v : throw Outside(where, key, v, min, max);
    }

    /// <summary>An optional number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static float Within(JsonElement e, string key, string where, float min, float max, float fallback)
    {
        float v = Number(e, key, where, fallback);
        return v >= min && v <= max ? v : throw Outside(where, key, v, min, max);
    }

    private static FormatException Outside(string where, string key, float value, float min, float max) =>
        new(string.Create(CultureInfo.InvariantCulture, $"{where}: '{key}' is {value}, outside {min} to {max}"));

    public static int Integer(JsonElement e, string key, string where, int fallback)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) throw new FormatException($"{where}: '{key}' must be a whole number");
        if (Math.Abs((long)i) > (long)Largest) throw Outside(where, key, i, -Largest, Largest);
        return i;
    }

    /// <summary>
    /// Takes only the JSON literals; 1, "true" and null throw.
    /// </summary>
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

    /// <summary>A colour found under <paramref name="key"/>; the message is built only when it is wrong.</summary>
    public static Color32 ColourValue(JsonElement v, string where, string key)
    {
        // The kind test comes first because GetString throws on numbers, objects and arrays.
        if (v.ValueKind != JsonValueKind.String || !Color32.TryParse(v.GetString(), out var c))
            throw new FormatException($"{where}: '{key}' must be a colour like \"#FFC933\" or \"#FFC93380\"");
        return c;
    }

    /// <summary>
    /// An explicit null is an error here, unlike in OptionalColour, where it means no colour.
    /// </summary>
    public static Color32 Colour(JsonElement e, string key, string where, Color32 fallback) =>
        e.TryGetProperty(key, out var v) ? ColourValue(v, where, key) : fallback;

    /// <summary>An optional colour: absent or null gives none.</summary>
    public static Color32? OptionalColour(JsonElement e, string key, string where) =>
        !e.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null ? null : ColourValue(v, where, key);

    /// <summary>A pair [a, b] (a point, a size or a range).</summary>
    public static Vector2 Pair(JsonElement e, string key, string where, Vector2 fallback)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        // The length is checked before indexing, so [1] and [1, 2, 3] both throw. A bad entry is
        // reported under the pair's key, without its index.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) throw new FormatException($"{where}: '{key}' must be [a, b]");
        return new Vector2(NumberValue(v[0], where, key), NumberValue(v[1], where, key));
    }

    public static Vector2 Pair(JsonElement e, string key, string where)
    {
        if (!e.TryGetProperty(key, out _)) throw new FormatException($"{where}: needs '{key}' as [a, b]");
        // The key is known to exist by now, so the default passed as fallback is not returned.
        return Pair(e, key, where, default);
    }

    /// <summary>A required box {"size": [w, h], "offset": [x, y]} (no offset: centred).</summary>
    public static (Vector2 Size, Vector2 Offset) Box(JsonElement e, string key, string where)
    {
        if (!e.TryGetProperty(key, out var box)) throw new FormatException($"{where}: needs a '{key}'");
        string at = $"{where} {key}";
        // Extends the location for nested errors: where "door" and key "hitbox" give "door hitbox:
        // needs 'size' as [a, b]". Only must run before the pairs are read, as it rejects a box
        // that is not an object.
        Only(box, at, "size", "offset");
        return (Pair(box, "size", at), Pair(box, "offset", at, Vector2.Zero));
    }

    /// <summary>
    /// An empty array is accepted; a caller that needs entries must check the length itself.
    /// </summary>
    public static JsonElement Array(JsonElement e, string key, string where)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Array) throw new FormatException($"{where}: needs an array '{key}'");
        return v;
    }

    public static string[] Strings(JsonElement e, string key, string where)
    {
        var list = new List<string>();
        int i = 0;
        // Stops at the first bad entry and reports its zero-based index: ["a", "", "b"] names
        // entry 1. An empty array gives an empty result.
        foreach (var v in Array(e, key, where).EnumerateArray())
        {
            if (v.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(v.GetString()))
                throw new FormatException($"{where}: '{key}' entry {i} must be a non-empty string");
            list.Add(v.GetString()!);
            i++;
        }
        return [.. list];
    }
}
