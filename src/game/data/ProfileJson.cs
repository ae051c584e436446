using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using ShellSiege.Platform;

namespace ShellSiege.Data;

/// <summary>
/// The JSON of the stored lists: one object per record, members named and ordered as the record's fields,
/// no extra whitespace, absent strings as null.
/// </summary>
public static class ProfileJson
{
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(List<MissionInfo> list, IReadOnlyList<string>? beyond = null) => Write(list, beyond, static (w, m) =>
    {
        w.WriteNumber("unlock", m.unlock);
        w.WriteNumber("star", m.star);
        w.WriteNumber("index", m.index);
        w.WriteNumber("boss", m.boss);
        w.WriteStartArray("nameUnit");
        foreach (var kind in m.nameUnit) w.WriteNumberValue(kind);
        w.WriteEndArray();
    });

    public static string Write(List<Sheldon> list, IReadOnlyList<string>? beyond = null) => Write(list, beyond, static (w, s) =>
    {
        w.WriteNumber("damage", s.damage);
        w.WriteNumber("hp", s.hp);
        w.WriteNumber("speed", s.speed);
        w.WriteNumber("cost", s.cost);
        w.WriteNumber("recharge", s.recharge);
        w.WriteNumber("range", s.range);
        w.WriteNumber("type", s.type);
        w.WriteNumber("levelunlock", s.levelunlock);
        w.WriteNumber("unlock", s.unlock);
        w.WriteNumber("pricecoinunlock", s.pricecoinunlock);
        w.WriteNumber("pricediamondunlock", s.pricediamondunlock);
        w.WriteNumber("cooldown", s.cooldown);
        w.WriteString("name", s.name);
        w.WriteString("des", s.des);
    });

    public static string Write(List<Skill> list, IReadOnlyList<string>? beyond = null) => Write(list, beyond, static (w, k) =>
    {
        w.WriteNumber("unlock", k.unlock);
        w.WriteNumber("priceunlock", k.priceunlock);
        w.WriteNumber("type", k.type);
        w.WriteString("name", k.name);
        w.WriteString("des", k.des);
    });

    public static string Write(List<Archivment> list, IReadOnlyList<string>? beyond = null) => Write(list, beyond, static (w, a) =>
    {
        w.WriteNumber("done", a.done);
        w.WriteString("namereward", a.namereward);
        w.WriteNumber("total", a.total);
        w.WriteNumber("numbercurrent", a.numbercurrent);
        w.WriteNumber("numberget", a.numberget);
        w.WriteString("des", a.des);
        w.WriteString("name", a.name);
    });

    public static string Write(List<DailyGift> list, IReadOnlyList<string>? beyond = null) => Write(list, beyond, static (w, g) =>
    {
        w.WriteString("namereward", g.namereward);
        w.WriteNumber("numberreward", g.numberreward);
        w.WriteNumber("done", g.done);
    });

    /// <summary>The records, then <paramref name="beyond"/>: stored entries past the table's rows, written back as they were read.</summary>
    private static string Write<T>(List<T> list, IReadOnlyList<string>? beyond, Action<Utf8JsonWriter, T> members)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, Options))
        {
            w.WriteStartArray();
            foreach (var record in list)
            {
                w.WriteStartObject();
                members(w, record);
                w.WriteEndObject();
            }
            if (beyond != null)
                foreach (var raw in beyond) w.WriteRawValue(raw);
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Merges a stored list into the table rows at the same positions. Damage never stops the load: a bad
    /// member keeps the table's value, and each problem is logged once per key. Entries beyond the table's
    /// rows go to <paramref name="beyond"/> as their JSON text, so a table that lost rows does not cost the
    /// progress stored for them.
    /// </summary>
    internal static void Merge<T>(SettingsStore store, string key, List<T> list, List<string> beyond, Action<StoredEntry, T> copy)
    {
        beyond.Clear();
        var text = store.GetString(key);
        if (string.IsNullOrWhiteSpace(text)) return;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException)
        {
            Log.Warning($"stored '{key}' is not JSON; ignored");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                Log.Warning($"stored '{key}' is not a list; ignored");
                return;
            }
            var report = new MergeReport(key);
            int position = 0;
            foreach (var item in doc.RootElement.EnumerateArray())
            {
                if (position >= list.Count) beyond.Add(item.GetRawText());
                else if (item.ValueKind != JsonValueKind.Object) report.NotObject(position);
                else copy(new StoredEntry(item, position, report), list[position]);
                position++;
            }
            report.Write(list.Count, beyond.Count);
        }
    }

    internal static bool TryReadInt(JsonElement value, out int number)
    {
        // Numbers are read from their text, so "5" counts as well as 5.
        var text = value.ValueKind switch
        {
            JsonValueKind.Number => value.GetRawText(),
            JsonValueKind.String => value.GetString(),
            _ => null,
        };
        // Only whole numbers in plain digits pass: 5.0 and 1e3 fail, as do values beyond the int
        // range. Other JSON kinds arrive as null text, which also fails.
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out number);
    }
}

/// <summary>One stored object being copied into its record.</summary>
internal readonly struct StoredEntry(JsonElement item, int position, MergeReport report)
{
    public int Position => position;

    /// <summary>
    /// The field is assigned only after a successful read, which is how the table's value survives
    /// damage.
    /// </summary>
    public void Int(string member, ref int field)
    {
        if (item.TryGetProperty(member, out var v) && ProfileJson.TryReadInt(v, out var n)) field = n;
        else report.Note(member, position);
    }

    /// <summary>
    /// A stored null is valid and overwrites the field with null; only an absent member or another
    /// kind is reported.
    /// </summary>
    public void Text(string member, ref string? field)
    {
        if (item.TryGetProperty(member, out var v) && v.ValueKind is JsonValueKind.String or JsonValueKind.Null) field = v.GetString();
        else report.Note(member, position);
    }

    /// <summary>A number where damage counts as 0.</summary>
    public int Lenient(string member) =>
        item.TryGetProperty(member, out var v) && ProfileJson.TryReadInt(v, out var n) ? n : 0;
}

/// <summary>Collects what was wrong with one stored list, to log one line per member.</summary>
internal sealed class MergeReport(string key)
{
    private readonly SortedDictionary<string, List<int>> damaged = new(StringComparer.Ordinal);
    private readonly List<int> notObjects = [];

    public void NotObject(int position) => notObjects.Add(position);

    public void Note(string member, int position)
    {
        if (!damaged.TryGetValue(member, out var positions)) damaged[member] = positions = [];
        positions.Add(position);
    }

    public void Write(int rows, int beyond)
    {
        if (notObjects.Count > 0)
            Log.Warning($"stored '{key}': entry at position {string.Join(", ", notObjects)} is not an object; kept the table's row");
        foreach (var (member, positions) in damaged)
            Log.Warning($"stored '{key}': member '{member}' absent or not valid at position {string.Join(", ", positions)}; kept the table's value");
        if (beyond > 0)
            Log.Warning($"stored '{key}' holds {beyond} more {(beyond == 1 ? "entry" : "entries")} than the table has rows ({rows}); kept as stored");
    }
}
