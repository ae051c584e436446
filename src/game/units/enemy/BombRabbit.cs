using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege.Units.Enemy;

/// <summary>An enemy bomb: it carries a damage and a target point and does nothing of its own yet.</summary>
public sealed class BombRabbit : Behaviour
{
    public float damage;
    public Vector2 target;

    /// <summary>The pooled bomb as content: <c>{ "type": "rabbitBomb", "name": "bombRabbit", "sprite": "stone" }</c>.</summary>
    public static ObjectTemplate Template(ResourceStore store, string path)
    {
        var (name, sprite) = store.Load(path, "bomb template", static (p, text, s) =>
        {
            using var doc = ContentJson.Parse(p, text);
            var root = doc.RootElement;
            ContentJson.Only(root, p, "type", "name", "sprite");
            string art = "Art/" + ContentJson.String(root, "sprite", p);
            if (!s.Exists(art)) throw new FormatException($"{p}: no art '{art}'");
            return Tuple.Create(ContentJson.String(root, "name", p), VectorArtReader.ReadDrawing(art, s.ReadText(art)));
        });
        return new ObjectTemplate(name, () =>
        {
            var obj = new SceneObject(name);
            obj.AddComponent<SpriteRenderer>().Sprite = sprite;
            obj.AddComponent<BombRabbit>();
            return obj;
        });
    }
}
