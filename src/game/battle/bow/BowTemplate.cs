using System.Text.Json;
using ShellSiege.Platform;

namespace ShellSiege.Battle.Bow;

/// <summary>
/// The tower bow as content (Resources/Templates/bow.json): its rig, the idle and shooting animation of each bow
/// kind, the bone arrows leave from, the event that releases a volley, and the values kept when the bow power
/// level lies outside its table.
/// <code>
/// { "type": "bow", "name": "Bow", "rig": "Rigs/bow", "idle": ["idle1", "idle2", "idle3"],
///   "shoot": ["shoot1", "shoot2", "shoot3"], "effectPlace": "effectPlace", "eventAttack": "attack",
///   "damage": 10, "sort": 1, "number": 1, "order": 1 }
/// </code>
/// The rig must have these animations, the bone, and the event in every shooting animation (checked at load).
/// </summary>
public sealed class BowTemplate
{
    private BowTemplate(string path, JsonElement root, ResourceStore store)
    {
        string where = path;
        ContentJson.Only(root, where, "type", "name", "rig", "idle", "shoot", "effectPlace", "eventAttack", "damage", "sort", "number", "order");
        if (ContentJson.String(root, "type", where) != "bow") throw new FormatException($"{where}: 'type' must be \"bow\"");
        Name = ContentJson.String(root, "name", where);
        Rig = ContentJson.String(root, "rig", where);
        Idle = ContentJson.Strings(root, "idle", where);
        Shoot = ContentJson.Strings(root, "shoot", where);
        if (Idle.Count != 3 || Shoot.Count != 3) throw new FormatException($"{where}: 'idle' and 'shoot' need one animation per bow kind (3)");
        EffectPlace = ContentJson.String(root, "effectPlace", where);
        EventAttack = ContentJson.String(root, "eventAttack", where);
        Damage = ContentJson.Within(root, "damage", where, Units.UnitSpans.MinDamage, Units.UnitSpans.MaxFigure);
        Sort = ContentJson.Integer(root, "sort", where, 1);
        Number = ContentJson.Integer(root, "number", where, 1);
        Order = ContentJson.Integer(root, "order", where, 0);
        if (!store.Exists(Rig)) throw new FormatException($"{where}: no rig '{Rig}'");
        var rig = RigReader.Load(store, Rig);
        if (rig.FindBone(EffectPlace) < 0) throw new FormatException($"{where}: rig '{Rig}' has no bone '{EffectPlace}'");
        foreach (var name in Idle)
            if (rig.FindAnimation(name) == null) throw new FormatException($"{where}: rig '{Rig}' has no animation '{name}'");
        foreach (var name in Shoot)
        {
            var shoot = rig.FindAnimation(name) ?? throw new FormatException($"{where}: rig '{Rig}' has no animation '{name}'");
            if (!shoot.Events.Any(e => e.Name == EventAttack)) throw new FormatException($"{where}: animation '{name}' has no event '{EventAttack}'");
        }
    }

    public string Name { get; }
    public string Rig { get; }
    public IReadOnlyList<string> Idle { get; }
    public IReadOnlyList<string> Shoot { get; }
    public string EffectPlace { get; }
    public string EventAttack { get; }
    public float Damage { get; }
    public int Sort { get; }
    public int Number { get; }
    public int Order { get; }

    public static BowTemplate Load(ResourceStore store, string path) =>
        store.Load(path, "bow template", static (p, text, s) =>
        {
            using var doc = ContentJson.Parse(p, text);
            return new BowTemplate(p, doc.RootElement, s);
        });
}
