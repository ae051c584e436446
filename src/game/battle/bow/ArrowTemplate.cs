using System.Numerics;
using System.Text.Json;
using ShellSiege.Platform;

namespace ShellSiege.Battle.Bow;

/// <summary>
/// The tower bow's arrow as content (Resources/Templates/arrow.json): one picture per bow kind, the kind-3 trail,
/// the trigger box and the sorting order.
/// <code>
/// { "type": "arrow", "name": "arrow", "pictures": ["arrow1", "arrow2", "arrow3"], "trail": "arrow3_trail",
///   "collider": { "size": [0.32, 0.14], "offset": [-0.14, 0] }, "order": 6 }
/// </code>
/// Pictures point along +x with the head at the object's position, which is where the arrow lands.
/// </summary>
public sealed class ArrowTemplate
{
    private ArrowTemplate(string path, JsonElement root, ResourceStore store)
    {
        string where = path;
        ContentJson.Only(root, where, "type", "name", "pictures", "trail", "collider", "order");
        if (ContentJson.String(root, "type", where) != "arrow") throw new FormatException($"{where}: 'type' must be \"arrow\"");
        Name = ContentJson.String(root, "name", where);
        var pictures = ContentJson.Strings(root, "pictures", where);
        if (pictures.Length != 3) throw new FormatException($"{where}: 'pictures' needs one picture per bow kind (3)");
        Pictures = [.. pictures.Select(p => Art(store, p, where))];
        Trail = Art(store, ContentJson.String(root, "trail", where), where);
        (ColliderSize, ColliderOffset) = ContentJson.Box(root, "collider", where);
        Order = ContentJson.Integer(root, "order", where, 0);
    }

    public string Name { get; }
    public IReadOnlyList<VectorDrawing> Pictures { get; }
    public VectorDrawing Trail { get; }
    public Vector2 ColliderSize { get; }
    public Vector2 ColliderOffset { get; }
    public int Order { get; }

    private static VectorDrawing Art(ResourceStore store, string name, string where)
    {
        string path = "Art/" + name;
        if (!store.Exists(path)) throw new FormatException($"{where}: no art '{path}'");
        return VectorArtReader.ReadDrawing(path, store.ReadText(path));
    }

    public static ArrowTemplate Load(ResourceStore store, string path) =>
        store.Load(path, "arrow template", static (p, text, s) =>
        {
            using var doc = ContentJson.Parse(p, text);
            return new ArrowTemplate(p, doc.RootElement, s);
        });

    public ObjectTemplate ToObjectTemplate() => new(Name, Build);

    /// <summary>A fresh arrow: its body, trigger, hidden pictures and the arrow component, wired together.</summary>
    public SceneObject Build()
    {
        var obj = new SceneObject(Name);
        var body = obj.AddComponent<Rigidbody2D>();
        var col = obj.AddComponent<BoxCollider2D>();
        col.IsTrigger = true;
        col.Size = ColliderSize;
        col.Offset = ColliderOffset;
        var arrow = obj.AddComponent<Arrow>();
        arrow.body = body;
        arrow.col = col;
        arrow.img1 = Picture(obj, "img1", Pictures[0]);
        arrow.img2 = Picture(obj, "img2", Pictures[1]);
        arrow.img3 = Picture(obj, "img3", Pictures[2]);
        arrow.ef3 = Picture(obj, "ef3", Trail);
        return obj;
    }

    private SceneObject Picture(SceneObject parent, string name, VectorDrawing art)
    {
        var picture = new SceneObject(name);
        var sprite = picture.AddComponent<SpriteRenderer>();
        sprite.Sprite = art;
        sprite.SortingOrder = Order;
        picture.SetActive(false);
        parent.AddChild(picture);
        return picture;
    }
}
