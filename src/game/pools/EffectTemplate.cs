using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using ShellSiege.Platform;
using ShellSiege.Units.Enemy;

namespace ShellSiege;

/// <summary>
/// A pooled clip effect (Resources/Templates/effect_*.json):
/// <code>
/// { "type": "effect", "name": "effectDie", "component": "EffectTurtle", "sort": 20,
///   "order": 0, "depth": 0, "scale": 1, "color": "#FFFFFF", "clips": "Clips/die_puff", "bright": false }
/// </code>
/// A "bright" effect is a flash or blast that reduced flashing dims.
/// "component" is EffectTurtle, EffectAnything, DestroyUnit, EffectRabbit or BulletRabbit (the enemy's homing
/// shot, whose clip is its flight). The clip (Resources/Templates/Clips/*.json) is drawn light where "color"
/// tints it. Effects that end themselves get a call of EndAnimation at the end of each clip state, so no clip
/// can leave one on screen.
/// </summary>
public sealed class EffectTemplate
{
    private EffectTemplate(string path, JsonElement root, ResourceStore store)
    {
        string where = path;
        ContentJson.Only(root, where, "type", "name", "component", "sort", "order", "depth", "scale", "color", "clips", "bright");
        if (ContentJson.String(root, "type", where) != "effect") throw new FormatException($"{where}: 'type' must be \"effect\"");
        Path = path;
        Name = ContentJson.String(root, "name", where);
        Component = ContentJson.String(root, "component", where);
        if (Component is not (nameof(EffectTurtle) or nameof(EffectAnything) or nameof(DestroyUnit) or nameof(EffectRabbit) or nameof(BulletRabbit)))
            throw new FormatException($"{where}: 'component' must be EffectTurtle, EffectAnything, DestroyUnit, EffectRabbit or BulletRabbit, not '{Component}'");
        Sort = ContentJson.Integer(root, "sort", where, 0);
        if (Component is not (nameof(EffectTurtle) or nameof(EffectRabbit) or nameof(BulletRabbit)) && root.TryGetProperty("sort", out _))
            throw new FormatException($"{where}: only an EffectTurtle, EffectRabbit or BulletRabbit has a 'sort'");
        Order = ContentJson.Integer(root, "order", where, 0);
        Depth = ContentJson.Number(root, "depth", where, 0f);
        Scale = ContentJson.Number(root, "scale", where, 1f);
        if (Scale <= 0f) throw new FormatException($"{where}: 'scale' must be positive");
        Color = ContentJson.Colour(root, "color", where, Color32.White);
        Bright = ContentJson.Bool(root, "bright", where, false);
        string clipPath = "Templates/" + ContentJson.String(root, "clips", where);
        if (!store.Exists(clipPath)) throw new FormatException($"{where}: no clip file '{clipPath}'");
        Clips = ReadClips(clipPath, store.ReadText(clipPath), Component is not (nameof(DestroyUnit) or nameof(BulletRabbit)), store);
    }

    public string Path { get; }
    public string Name { get; }
    public string Component { get; }
    public int Sort { get; }
    public int Order { get; }
    public float Depth { get; }
    public float Scale { get; }
    public Color32 Color { get; }
    public bool Bright { get; }
    public ClipSet Clips { get; }

    public static EffectTemplate Load(ResourceStore store, string path) =>
        store.Load(path, "effect template", static (p, text, s) =>
        {
            using var doc = ContentJson.Parse(p, text);
            return new EffectTemplate(p, doc.RootElement, s);
        });

    public ObjectTemplate ToObjectTemplate() => new(Name, Build);

    /// <summary>A fresh effect object: sprite, clip and the effect's component, wired together.</summary>
    public SceneObject Build()
    {
        var obj = new SceneObject(Name);
        obj.Transform.LocalPosition = new Vector3(0f, 0f, Depth);
        obj.Transform.LocalScale = new Vector2(Scale);
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Color = Color;
        sprite.Bright = Bright;
        sprite.SortingOrder = Order;
        // The clip comes before the effect component, so a DestroyUnit sees the state it plays when enabled.
        var clip = obj.AddComponent<ClipAnimator>();
        clip.Clips = Clips;
        switch (Component)
        {
            case nameof(EffectTurtle):
                var turtle = obj.AddComponent<EffectTurtle>();
                turtle.sort = Sort;
                turtle.myRen = sprite;
                break;
            case nameof(EffectAnything):
                obj.AddComponent<EffectAnything>().myRen = sprite;
                break;
            case nameof(EffectRabbit):
                var rabbit = obj.AddComponent<EffectRabbit>();
                rabbit.sort = Sort;
                rabbit.myRen = sprite;
                break;
            case nameof(BulletRabbit):
                var shot = obj.AddComponent<BulletRabbit>();
                shot.sort = Sort;
                shot.myRen = sprite;
                break;
            default:
                obj.AddComponent<DestroyUnit>().anim = clip;
                break;
        }
        return obj;
    }

    private static ClipSet ReadClips(string name, string json, bool endsItself, ResourceStore store)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new FormatException($"{name}: not valid JSON ({e.Message})", e);
        }
        if (endsItself && root?["states"] is JsonArray states)
            foreach (var s in states)
                if (s is JsonObject state && state["length"] is JsonValue length && length.TryGetValue(out double seconds) && !CallsEnd(state))
                {
                    if (state["events"] is not JsonArray events) state["events"] = events = [];
                    events.Add(new JsonObject { ["time"] = seconds, ["call"] = "EndAnimation" });
                }
        return TemplateClips.Parse(store, name, root?.ToJsonString() ?? "null");
    }

    private static bool CallsEnd(JsonObject state)
    {
        if (state["events"] is not JsonArray events) return false;
        foreach (var e in events)
            if (e?["call"]?.GetValue<string>() == "EndAnimation") return true;
        return false;
    }
}
