using System.Numerics;
using System.Text.Json;
using ShellSiege.Platform;
using ShellSiege.Scenes;

namespace ShellSiege.Units.Player;

/// <summary>
/// A player unit's shot as content (Resources/Templates/shot_*.json). A homing shot:
/// <code>
/// { "type": "shot", "name": "arrowArcher", "sort": 2, "sprite": "shot_arrow", "turn": 90, "scale": 1 }
/// { "type": "shot", "name": "bulletBomber", "sort": 4, "clips": "Clips/shot_bomb", "mask": ["Rabbit"] }
/// </code>
/// and the Fire Touch's thrown burst shot:
/// <code>
/// { "type": "fireShot", "name": "bulletFireTouch2", "clips": "Clips/shot_fire_small", "radius": 0.15 }
/// </code>
/// The picture is a sprite (Art/) or a looping flight clip, pointing along +x with its pivot at the centre.
/// "turn" turns the picture against its object: a homing shot's heading leaves its picture pointing up, so turned
/// kinds take 90; the bomb and the frost shot are never turned. "mask" names the layers the bomb's blast hurts.
/// </summary>
public sealed class ShotTemplate
{
    private ShotTemplate(string path, JsonElement root, ResourceStore store)
    {
        string where = path;
        ContentJson.Only(root, where, "type", "name", "sort", "sprite", "clips", "turn", "scale", "mask", "radius");
        Thrown = ContentJson.String(root, "type", where) switch
        {
            "shot" => false,
            "fireShot" => true,
            _ => throw new FormatException($"{where}: 'type' must be \"shot\" or \"fireShot\""),
        };
        Name = ContentJson.String(root, "name", where);
        Sort = ContentJson.Integer(root, "sort", where, 0);
        if (!Thrown && Sort is < BulletTurtleDirection.AngelShot or > BulletTurtleDirection.Fire)
            throw new FormatException($"{where}: 'sort' must be a shot kind 1 … 7");
        Turn = ContentJson.Number(root, "turn", where, 0f);
        if (Turn != 0f && Sort is BulletTurtleDirection.Bomb or BulletTurtleDirection.Frost)
            throw new FormatException($"{where}: the bomb and the frost shot are never turned");
        Scale = ContentJson.Within(root, "scale", where, UnitSpans.MinSize, UnitSpans.MaxScale, 1f);
        Radius = ContentJson.Within(root, "radius", where, UnitSpans.MinSize, UnitSpans.MaxRadius, 0.15f);
        Mask = PlayScene.LayerMask(root, "mask", where, optional: true);
        if (Sort == BulletTurtleDirection.Bomb && Mask == 0) throw new FormatException($"{where}: a bomb needs the 'mask' its blast hurts");
        string? sprite = ContentJson.OptionalString(root, "sprite", where);
        string? clips = ContentJson.OptionalString(root, "clips", where);
        if ((sprite == null) == (clips == null)) throw new FormatException($"{where}: needs either a 'sprite' or 'clips'");
        if (sprite != null)
        {
            string art = "Art/" + sprite;
            if (!store.Exists(art)) throw new FormatException($"{where}: no art '{art}'");
            Sprite = VectorArtReader.ReadDrawing(art, store.ReadText(art));
        }
        else
        {
            string clipPath = "Templates/" + clips;
            Clips = TemplateClips.Read(store, clipPath, where);
            if (Clips.States.Count == 0 || !Clips.States[0].Loop) throw new FormatException($"{where}: the flight clip '{clipPath}' must loop");
        }
    }

    public string Name { get; }
    public bool Thrown { get; }
    public int Sort { get; }
    public float Turn { get; }
    public float Scale { get; }
    public float Radius { get; }
    public int Mask { get; }
    public VectorDrawing? Sprite { get; }
    public ClipSet? Clips { get; }

    public static ShotTemplate Load(ResourceStore store, string path) =>
        store.Load(path, "shot template", static (p, text, s) =>
        {
            using var doc = ContentJson.Parse(p, text);
            return new ShotTemplate(p, doc.RootElement, s);
        });

    public ObjectTemplate ToObjectTemplate() => new(Name, Thrown ? BuildThrown : BuildHoming);

    /// <summary>A fresh homing shot: its picture (hidden until launch for turned kinds) and the shot component.</summary>
    public SceneObject BuildHoming()
    {
        var obj = new SceneObject(Name);
        var img = new SceneObject("img");
        img.Transform.LocalRotation = Turn;
        img.Transform.LocalScale = new Vector2(Scale);
        var sprite = Picture(img);
        if (Sort is not (BulletTurtleDirection.Bomb or BulletTurtleDirection.Frost)) img.SetActive(false);
        obj.AddChild(img);
        var shot = obj.AddComponent<BulletTurtleDirection>();
        shot.sort = Sort;
        shot.img = img;
        shot.myRen = sprite;
        shot.mask = Mask;
        return obj;
    }

    /// <summary>A fresh burst shot: body, trigger, picture and the shot component, the picture off until thrown.</summary>
    public SceneObject BuildThrown()
    {
        var obj = new SceneObject(Name);
        obj.Transform.LocalScale = new Vector2(Scale);
        var body = obj.AddComponent<Rigidbody2D>();
        var col = obj.AddComponent<CircleCollider2D>();
        col.IsTrigger = true;
        col.Radius = Radius;
        col.Enabled = false;
        var sprite = Picture(obj);
        sprite.Enabled = false;
        var shot = obj.AddComponent<BulletFireTouch>();
        shot.body = body;
        shot.col = col;
        shot.myRen = sprite;
        return obj;
    }

    private SpriteRenderer Picture(SceneObject obj)
    {
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite;
        if (Clips != null) obj.AddComponent<ClipAnimator>().Clips = Clips;
        return sprite;
    }
}
