using System.Numerics;
using System.Text.Json;
using ShellSiege.Platform;
using ShellSiege.Scenes;

namespace ShellSiege.Units.Enemy;

/// <summary>
/// An enemy unit kind as content (Resources/Templates/rabbit_*.json), read once per process:
/// <code>
/// { "type": "rabbit", "name": "rabbitSword", "sortRabbit": 1, "rig": "Rigs/rabbit_sword", "tag": "Rabbit", "layer": "Rabbit",
///   "totalHealth": 80, "totalDamage": 8, "cooldown": 1.0, "range": 1.0, "speed": 1.0, "cost": 10, "coin": 5,
///   "idle": "idle", "walk": "walk", "skill1": "skill1", "skill2": "", "skill3": "", "skill4": "", "skill5": "", "die": "die",
///   "effectPlace": "effectPlace", "eventAttack": "attack",
///   "collider": { "size": [0.8, 1.5], "offset": [0, 0.5] },
///   "mask": ["Turtle"], "maskFly": ["Turtle"], "maskTower": ["Tower"], "maskGate": ["Gate"],
///   "stun": { "clips": "Clips/stun", "bone": "stun" } }
/// </code>
/// Range and speed are world units (the unit table gives tenths). Masks name battle layers. The rig must have every
/// animation named here, the attack event in the animation that strikes (the attack, or the flyer's walk), the shot
/// bone and the stun bone; a template that does not is refused with a message naming it.
/// </summary>
public sealed class RabbitTemplate
{
    private RabbitTemplate(string path, JsonElement root, ResourceStore store)
    {
        string where = path;
        ContentJson.Only(root, where, "type", "name", "sortRabbit", "rig", "tag", "layer", "totalHealth", "totalDamage", "cooldown", "range",
            "speed", "cost", "coin", "idle", "walk", "skill1", "skill2", "skill3", "skill4", "skill5", "die", "effectPlace", "eventAttack",
            "collider", "mask", "maskFly", "maskTower", "maskGate", "stun");
        if (ContentJson.String(root, "type", where) != "rabbit") throw new FormatException($"{where}: 'type' must be \"rabbit\"");
        Path = path;
        Name = ContentJson.String(root, "name", where);
        SortRabbit = ContentJson.Integer(root, "sortRabbit", where, 0);
        if (SortRabbit is not ((>= RabbitController.Sword and <= RabbitController.Knight) or RabbitController.Flyer))
            throw new FormatException($"{where}: 'sortRabbit' must be 1 … 9 or 15, not {SortRabbit}");
        Rig = ContentJson.String(root, "rig", where);
        Tag = ContentJson.String(root, "tag", where);
        Layer = PlayScene.LayerNumber(ContentJson.String(root, "layer", where), where);
        TotalHealth = ContentJson.Within(root, "totalHealth", where, UnitSpans.MinHealth, UnitSpans.MaxFigure);
        TotalDamage = ContentJson.Within(root, "totalDamage", where, UnitSpans.MinDamage, UnitSpans.MaxFigure);
        Cooldown = ContentJson.Within(root, "cooldown", where, 0f, UnitSpans.MaxSeconds);
        Range = ContentJson.Within(root, "range", where, UnitSpans.MinRange, UnitSpans.MaxRange);
        Speed = ContentJson.Within(root, "speed", where, UnitSpans.MinSpeed, UnitSpans.MaxSpeed);
        Cost = ContentJson.Within(root, "cost", where, 0f, UnitSpans.MaxFigure);
        Coin = ContentJson.Integer(root, "coin", where, 0);
        if (Coin < 0) throw new FormatException($"{where}: 'coin' must not be negative");
        Idle = ContentJson.String(root, "idle", where);
        Walk = ContentJson.String(root, "walk", where);
        Skill1 = ContentJson.String(root, "skill1", where);
        Skill2 = ContentJson.OptionalString(root, "skill2", where) ?? "";
        Skill3 = ContentJson.OptionalString(root, "skill3", where) ?? "";
        Skill4 = ContentJson.OptionalString(root, "skill4", where) ?? "";
        Skill5 = ContentJson.OptionalString(root, "skill5", where) ?? "";
        Die = ContentJson.String(root, "die", where);
        EffectPlace = ContentJson.String(root, "effectPlace", where);
        EventAttack = ContentJson.String(root, "eventAttack", where);
        (ColliderSize, ColliderOffset) = ContentJson.Box(root, "collider", where);
        Mask = PlayScene.LayerMask(root, "mask", where);
        MaskFly = PlayScene.LayerMask(root, "maskFly", where);
        MaskTower = PlayScene.LayerMask(root, "maskTower", where);
        MaskGate = PlayScene.LayerMask(root, "maskGate", where);
        if (!root.TryGetProperty("stun", out var stun)) throw new FormatException($"{where}: needs a 'stun' marker");
        ContentJson.Only(stun, $"{where} stun", "clips", "bone");
        string clips = "Templates/" + ContentJson.String(stun, "clips", $"{where} stun");
        StunClips = TemplateClips.Read(store, clips, $"{where} stun");
        StunBone = ContentJson.String(stun, "bone", $"{where} stun");
        if (!store.Exists(Rig)) throw new FormatException($"{where}: no rig '{Rig}'");
        CheckRig(RigReader.Load(store, Rig), where);
    }

    public string Path { get; }
    public string Name { get; }
    public int SortRabbit { get; }
    public string Rig { get; }
    public string Tag { get; }
    public int Layer { get; }
    public float TotalHealth { get; }
    public float TotalDamage { get; }
    public float Cooldown { get; }
    public float Range { get; }
    public float Speed { get; }
    public float Cost { get; }
    public int Coin { get; }
    public string Idle { get; }
    public string Walk { get; }
    public string Skill1 { get; }
    public string Skill2 { get; }
    public string Skill3 { get; }
    public string Skill4 { get; }
    public string Skill5 { get; }
    public string Die { get; }
    public string EffectPlace { get; }
    public string EventAttack { get; }
    public Vector2 ColliderSize { get; }
    public Vector2 ColliderOffset { get; }
    public int Mask { get; }
    public int MaskFly { get; }
    public int MaskTower { get; }
    public int MaskGate { get; }
    /// <summary>The stun marker's looping look (stars circling above the head).</summary>
    public ClipSet StunClips { get; }
    public string StunBone { get; }

    /// <summary>The animation whose attack event delivers the blow: the flyer strikes while it flaps.</summary>
    public string Striking => SortRabbit == RabbitController.Flyer ? Walk : Skill1;

    public static RabbitTemplate Load(ResourceStore store, string path) =>
        store.Load(path, "enemy template", static (p, text, s) =>
        {
            using var doc = ContentJson.Parse(p, text);
            return new RabbitTemplate(p, doc.RootElement, s);
        });

    public ObjectTemplate ToObjectTemplate(ResourceStore store)
    {
        var rig = RigReader.Load(store, Rig);
        return new ObjectTemplate(Name, () => Build(rig));
    }

    /// <summary>A fresh unit: skeleton, body, hit box, stun marker at its bone and the controller, its renderer off until it walks in.</summary>
    private SceneObject Build(RigData rig)
    {
        var root = new SceneObject(Name) { Tag = Tag, Layer = Layer };
        var animator = root.AddComponent<SkeletonAnimator>();
        animator.Rig = rig;
        var renderer = root.AddComponent<SkeletonRenderer>();
        renderer.Enabled = false;
        var body = root.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        var col = root.AddComponent<BoxCollider2D>();
        col.Size = ColliderSize;
        col.Offset = ColliderOffset;

        var marker = new SceneObject("effectStun");
        root.AddChild(marker);
        marker.Transform.LocalPosition = new Vector3(animator.Skeleton.FindBone(StunBone)!.SkeletonPosition, -0.001f);
        var sprite = marker.AddComponent<SpriteRenderer>();
        marker.AddComponent<ClipAnimator>().Clips = StunClips;
        marker.AddComponent<EffectTurtle>().myRen = sprite;
        marker.SetActive(false);

        var rc = root.AddComponent<RabbitController>();
        rc.sortRabbit = SortRabbit;
        rc.totalHealth = TotalHealth;
        rc.totalDamage = TotalDamage;
        rc.cooldown = Cooldown;
        rc.range = Range;
        rc.speed = Speed;
        rc.cost = Cost;
        rc.coin = Coin;
        rc.effectStun = marker;
        rc.body = body;
        rc.col = col;
        rc.sklanm = animator;
        rc.meshRenderer = renderer;
        rc.idle = Idle;
        rc.walk = Walk;
        rc.skill1 = Skill1;
        rc.skill2 = Skill2;
        rc.skill3 = Skill3;
        rc.skill4 = Skill4;
        rc.skill5 = Skill5;
        rc.die = Die;
        rc.effectPlace = EffectPlace;
        rc.eventAttack = EventAttack;
        rc.mask = Mask;
        rc.maskFly = MaskFly;
        rc.maskTower = MaskTower;
        rc.maskGate = MaskGate;
        return root;
    }

    private void CheckRig(RigData rig, string where)
    {
        foreach (string name in (string[])[Idle, Walk, Skill1, Skill2, Skill3, Skill4, Skill5, Die])
            if (name.Length > 0 && rig.FindAnimation(name) == null) throw new FormatException($"{where}: rig '{Rig}' has no animation '{name}'");
        bool raises = false;
        foreach (var e in rig.FindAnimation(Striking)!.Events) raises |= e.Name == EventAttack;
        if (!raises) throw new FormatException($"{where}: '{Striking}' of rig '{Rig}' never raises '{EventAttack}'");
        foreach (string bone in (string[])[EffectPlace, StunBone])
            if (rig.FindBone(bone) < 0) throw new FormatException($"{where}: rig '{Rig}' has no bone '{bone}'");
    }
}
