using System.Text.Json;
using ShellSiege.Battle.Bow;
using ShellSiege.Battle.Skills;
using ShellSiege.Platform;
using ShellSiege.Units.Enemy;
using ShellSiege.Units.Player;

namespace ShellSiege;

/// <summary>
/// Which template each battle pool copies, as content (Resources/Templates/pools.json: pool name → template
/// name under Templates/). The battle scene fills <see cref="ObjectPoolerManager.Templates"/> from it
/// before the manager wakes; pools not listed yet make blank objects.
/// </summary>
public static class PoolTemplates
{
    public const string RegistryPath = "Templates/pools";

    /// <summary>Template readers by the template's "type"; each kind of pooled object adds its reader here.</summary>
    private static readonly Dictionary<string, Func<ResourceStore, string, ObjectTemplate>> Readers = new(StringComparer.Ordinal)
    {
        ["arrow"] = (store, path) => ArrowTemplate.Load(store, path).ToObjectTemplate(),
        ["effect"] = (store, path) => EffectTemplate.Load(store, path).ToObjectTemplate(),
        ["fireShot"] = (store, path) => ShotTemplate.Load(store, path).ToObjectTemplate(),
        ["rabbit"] = (store, path) => RabbitTemplate.Load(store, path).ToObjectTemplate(store),
        ["rabbitBomb"] = BombRabbit.Template,
        ["shot"] = (store, path) => ShotTemplate.Load(store, path).ToObjectTemplate(),
        ["skillBullet"] = (store, path) => SkillBulletTemplate.Load(store, path).ToObjectTemplate(),
        ["strike"] = (store, path) => StrikeTemplate.Load(store, path).ToObjectTemplate(),
        ["turtle"] = (store, path) => TurtleTemplate.Load(store, path).ToObjectTemplate(),
    };

    /// <summary>Pool name → template path, in pool order, read from the registry.</summary>
    public static IReadOnlyList<(string Pool, string Template)> Entries(ResourceStore store) =>
        store.Load(RegistryPath, "pool registry", static (path, text, _) =>
        {
            using var doc = ContentJson.Parse(path, text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException($"{path}: must be an object of pool name → template name");
            var list = new List<(string, string)>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (ObjectPoolerManager.IndexOf(p.Name) < 0) throw new FormatException($"{path}: '{p.Name}' is not a battle pool");
                if (p.Value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(p.Value.GetString()))
                    throw new FormatException($"{path}: '{p.Name}' needs a template name");
                list.Add((p.Name, "Templates/" + p.Value.GetString()));
            }
            return (IReadOnlyList<(string, string)>)list;
        });

    /// <summary>Sets the template of every listed pool on a manager that has not woken yet.</summary>
    public static void Fill(ResourceStore store, ObjectPoolerManager manager) => Read(store).CopyTo(manager.Templates);

    /// <summary>The template of every pool, in pool order; none for a pool not listed.</summary>
    public static ObjectTemplate?[] Read(ResourceStore store)
    {
        var paths = Paths(store);
        var templates = new ObjectTemplate?[paths.Length];
        for (int i = 0; i < paths.Length; i++)
            if (paths[i] is { } path) templates[i] = Read(store, path);
        return templates;
    }

    /// <summary>The template path of every pool, in pool order; none for a pool not listed.</summary>
    public static string?[] Paths(ResourceStore store)
    {
        var paths = new string?[ObjectPoolerManager.PoolNames.Count];
        foreach (var (pool, template) in Entries(store)) paths[ObjectPoolerManager.IndexOf(pool)] = template;
        return paths;
    }

    /// <summary>The object template at a path, read by the reader of its "type".</summary>
    public static ObjectTemplate Read(ResourceStore store, string path)
    {
        string type = store.Load(path, "object template", static (p, text, _) =>
        {
            using var doc = ContentJson.Parse(p, text);
            return ContentJson.String(doc.RootElement, "type", p);
        });
        if (!Readers.TryGetValue(type, out var reader)) throw new FormatException($"{path}: no reader for templates of type '{type}'");
        return reader(store, path);
    }
}
