using System.Numerics;
using System.Text.Json;
using ShellSiege.Platform;
using ShellSiege.Scenes;

namespace ShellSiege.Battle.Skills;

/// <summary>
/// A falling skill projectile as content (Resources/Templates/skill_*.json):
/// <code>
/// { "type": "skillBullet", "name": "rainbowArrow", "sort": 1, "clips": "Clips/rainbow_arrow", "turn": 90,
///   "collider": { "size": [0.3, 0.3], "offset": [0, 0] }, "order": 6, "mask": ["Rabbit", "RabbitFly"] }
/// </code>
/// The picture's clip loops while it flies; "turn" turns the picture against its object, whose own turn is the
/// arrow's heading (pictures point along +x; the arrow's heading leaves its picture pointing up, the rocket does
/// not turn). "mask" names the layers a rocket's ground blast hurts.
/// </summary>
public sealed class SkillBulletTemplate
{
    private SkillBulletTemplate(string path, JsonElement root, ResourceStore store)
    {
        string where = path;
        ContentJson.Only(root, where, "type", "name", "sort", "clips", "turn", "collider", "order", "mask");
        if (ContentJson.String(root, "type", where) != "skillBullet") throw new FormatException($"{where}: 'type' must be \"skillBullet\"");
        Name = ContentJson.String(root, "name", where);
        Sort = ContentJson.Integer(root, "sort", where, 0);
        if (Sort is not (SkillBullet.RainbowArrow or SkillBullet.Rocket)) throw new FormatException($"{where}: 'sort' must be 1 (rainbow arrow) or 2 (rocket)");
        string clipPath = "Templates/" + ContentJson.String(root, "clips", where);
        Clips = TemplateClips.Read(store, clipPath, where);
        if (Clips.States.Count == 0 || !Clips.States[0].Loop) throw new FormatException($"{where}: the flight clip '{clipPath}' must loop");
        Turn = ContentJson.Number(root, "turn", where, 0f);
        (ColliderSize, ColliderOffset) = ContentJson.Box(root, "collider", where);
        Order = ContentJson.Integer(root, "order", where, 0);
        Mask = PlayScene.LayerMask(root, "mask", where, optional: true);
    }

    public string Name { get; }
    public int Sort { get; }
    public ClipSet Clips { get; }
    public float Turn { get; }
    public Vector2 ColliderSize { get; }
    public Vector2 ColliderOffset { get; }
    public int Order { get; }
    public int Mask { get; }

    public static SkillBulletTemplate Load(ResourceStore store, string path) =>
        store.Load(path, "skill projectile template", static (p, text, s) =>
        {
            using var doc = ContentJson.Parse(p, text);
            return new SkillBulletTemplate(p, doc.RootElement, s);
        });

    public ObjectTemplate ToObjectTemplate() => new(Name, Build);

    /// <summary>A fresh projectile: its trigger, its hidden picture and the projectile component, wired together.</summary>
    public SceneObject Build()
    {
        var obj = new SceneObject(Name);
        var col = obj.AddComponent<BoxCollider2D>();
        col.IsTrigger = true;
        col.Size = ColliderSize;
        col.Offset = ColliderOffset;
        var img = new SceneObject("img");
        img.Transform.LocalRotation = Turn;
        var sprite = img.AddComponent<SpriteRenderer>();
        sprite.SortingOrder = Order;
        img.AddComponent<ClipAnimator>().Clips = Clips;
        img.SetActive(false);
        obj.AddChild(img);
        var bullet = obj.AddComponent<SkillBullet>();
        bullet.sort = Sort;
        bullet.col = col;
        bullet.img = img;
        bullet.myRen = sprite;
        bullet.mask = Mask;
        return obj;
    }
}
