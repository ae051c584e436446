using System.Numerics;
using System.Text.Json;
using ShellSiege.Platform;

namespace ShellSiege.Battle.Towers;

/// <summary>
/// A tower as content (Resources/Templates/tower.json, rival_tower.json): its rig and animation names, the
/// bones and events of its decoration effects, its hit box, health and effects. Read once per process.
/// <code>
/// { "type": "tower" | "rival", "name": "Tower", "rig": "Rigs/tower", "tag": "Tower", "layer": "Tower",
///   "totalHealth": 200, "idle": "idle", "destroy": "destroy", "bow": "bow",
///   "order": 0, "depth": 0.5, "collider": { "size": [2, 4], "offset": [0, 2] },
///   "pl": ["pl1", …], "ev": ["ev1", …], "effect": [ particle effect per event ],
///   "efLife": [ smoke, fire, sparks ], "efDestroy": particle effect }
/// </code>
/// The rig must have the idle and destroy animations, the bones and the events named here (a content test
/// checks this); "bow" names the bone the bow is mounted on (player's tower only).
/// </summary>
public sealed class TowerTemplate
{
    private TowerTemplate(string path, JsonElement root)
    {
        string where = path;
        ContentJson.Only(root, where, "type", "name", "rig", "tag", "layer", "totalHealth", "idle", "destroy", "bow", "order", "depth",
            "collider", "pl", "ev", "effect", "efLife", "efDestroy");
        Path = path;
        Type = ContentJson.String(root, "type", where);
        if (Type is not ("tower" or "rival")) throw new FormatException($"{where}: 'type' must be \"tower\" or \"rival\"");
        Name = ContentJson.String(root, "name", where);
        Rig = ContentJson.String(root, "rig", where);
        Tag = ContentJson.String(root, "tag", where);
        Layer = ContentJson.String(root, "layer", where);
        TotalHealth = ContentJson.Within(root, "totalHealth", where, Units.UnitSpans.MinHealth, Units.UnitSpans.MaxFigure);
        Idle = ContentJson.String(root, "idle", where);
        Destroy = ContentJson.String(root, "destroy", where);
        Bow = ContentJson.OptionalString(root, "bow", where);
        Order = ContentJson.Integer(root, "order", where, 0);
        Depth = ContentJson.Number(root, "depth", where, 0f);
        (ColliderSize, ColliderOffset) = ContentJson.Box(root, "collider", where);
        Pl = ContentJson.Strings(root, "pl", where);
        Ev = ContentJson.Strings(root, "ev", where);
        Effect = ReadEffects(root, "effect", where, "effect");
        EfLife = ReadEffects(root, "efLife", where, "efLife");
        if (!root.TryGetProperty("efDestroy", out var destroy)) throw new FormatException($"{where}: needs an 'efDestroy'");
        EfDestroy = ParticleDef.Read(destroy, "efDestroy", $"{where} efDestroy");
        if (Pl.Count != Ev.Count || Ev.Count != Effect.Count)
            throw new FormatException($"{where}: 'pl', 'ev' and 'effect' must have one entry per decoration effect ({Pl.Count}, {Ev.Count}, {Effect.Count})");
        if (EfLife.Count != 3) throw new FormatException($"{where}: 'efLife' needs the three damage stages (60 %, 40 %, 20 %)");
    }

    public string Path { get; }
    public string Type { get; }
    public string Name { get; }
    public string Rig { get; }
    public string Tag { get; }
    public string Layer { get; }
    public float TotalHealth { get; }
    public string Idle { get; }
    public string Destroy { get; }
    public string? Bow { get; }
    public int Order { get; }
    public float Depth { get; }
    public Vector2 ColliderSize { get; }
    public Vector2 ColliderOffset { get; }
    public IReadOnlyList<string> Pl { get; }
    public IReadOnlyList<string> Ev { get; }
    public IReadOnlyList<ParticleDef> Effect { get; }
    public IReadOnlyList<ParticleDef> EfLife { get; }
    public ParticleDef EfDestroy { get; }

    private static ParticleDef[] ReadEffects(JsonElement root, string key, string where, string prefix)
    {
        var list = new List<ParticleDef>();
        int i = 0;
        foreach (var e in ContentJson.Array(root, key, where).EnumerateArray())
        {
            list.Add(ParticleDef.Read(e, $"{prefix}{i + 1}", $"{where} {key} {i}"));
            i++;
        }
        return [.. list];
    }

    /// <summary>The template at a resource path ("Templates/tower"), read on first request.</summary>
    public static TowerTemplate Load(ResourceStore store, string path) =>
        store.Load(path, "tower template", static (p, text, s) =>
        {
            using var doc = ContentJson.Parse(p, text);
            return new TowerTemplate(p, doc.RootElement);
        });
}
