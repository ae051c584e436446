using System.Numerics;
using System.Text.Json;
using ShellSiege.Platform;
using ShellSiege.Scenes;

namespace ShellSiege.Units.Player;

/// <summary>
/// A player unit kind as content (Resources/Templates/turtle_*.json), read once per process:
/// <code>
/// { "type": "turtle", "name": "TurtleSwordman", "sortTurtle": 1, "rig": "Rigs/turtle_swordman", "portrait": "portrait_swordman",
///   "totalPrice": 15, "totalHealth": 100, "totalDamage": 10, "totalCooldown": 1.0, "range": 1.0, "speed": 1.0, "recharge": 3,
///   "idle": "idle", "walk": "walk", "skill1": "skill1", "skill2": "skill2", "die": "die",
///   "effectPlace": "effectPlace", "eventAttack1": "attack1", "eventAttack2": "attack2",
///   "layer": "Turtle", "mask": ["Rabbit"], "maskFly": ["RabbitFly"], "maskRival": ["Rival"], "maskGate": ["Gate"],
///   "collider": { "size": [0.8, 1.4], "offset": [0, 0.4] },
///   "effectStun": { "sprite": "stun_marker", "bone": "stun" },
///   "effects": [ { "template": "effect_muzzle", "bone": "effectPlace" } ] }
/// </code>
/// Range and speed are world units (the unit table keeps tenths). Animation and event names default as shown;
/// "skill2" is named only by kinds that attack a second lane or summon. Masks and the layer name layers of the
/// battle's layer table. Hit boxes reach well below the feet (0.3 here), so probes from the neighbouring lanes meet
/// them. Up to four unit effects (effect1 … effect4) are effect templates carried by the unit at a bone of its rig's
/// set-up pose; the stun marker is a picture over the "stun" bone.
/// </summary>
public sealed class TurtleTemplate
{
    public const int MaxEffects = 4;

    private TurtleTemplate(string path, JsonElement root, ResourceStore store)
    {
        string where = path;
        ContentJson.Only(root, where, "type", "name", "sortTurtle", "rig", "portrait", "totalPrice", "totalHealth", "totalDamage",
            "totalCooldown", "range", "speed", "recharge", "idle", "walk", "skill1", "skill2", "die", "effectPlace", "eventAttack1",
            "eventAttack2", "layer", "mask", "maskFly", "maskRival", "maskGate", "collider", "effectStun", "effects");
        if (ContentJson.String(root, "type", where) != "turtle") throw new FormatException($"{where}: 'type' must be \"turtle\"");
        Path = path;
        Name = ContentJson.String(root, "name", where);
        SortTurtle = ContentJson.Integer(root, "sortTurtle", where, 0);
        if (SortTurtle is not ((>= 1 and <= 16) or TurtleController.Summon))
            throw new FormatException($"{where}: 'sortTurtle' must be a unit kind 1 … 16 or {TurtleController.Summon}");
        RigPath = ContentJson.String(root, "rig", where);
        if (!store.Exists(RigPath)) throw new FormatException($"{where}: no rig '{RigPath}'");
        Rig = RigReader.Load(store, RigPath);
        Portrait = ContentJson.OptionalString(root, "portrait", where);
        if (Portrait != null)
        {
            string art = "Art/" + Portrait;
            if (!store.Exists(art)) throw new FormatException($"{where}: no portrait art '{art}'");
            Avata = VectorArtReader.ReadDrawing(art, store.ReadText(art));
        }
        TotalPrice = ContentJson.Integer(root, "totalPrice", where, 0);
        if (TotalPrice < 0) throw new FormatException($"{where}: 'totalPrice' must not be negative");
        TotalHealth = ContentJson.Within(root, "totalHealth", where, UnitSpans.MinHealth, UnitSpans.MaxFigure);
        TotalDamage = ContentJson.Within(root, "totalDamage", where, UnitSpans.MinDamage, UnitSpans.MaxFigure);
        TotalCooldown = ContentJson.Within(root, "totalCooldown", where, 0f, UnitSpans.MaxSeconds);
        Range = ContentJson.Within(root, "range", where, UnitSpans.MinRange, UnitSpans.MaxRange);
        Speed = ContentJson.Within(root, "speed", where, UnitSpans.MinSpeed, UnitSpans.MaxSpeed);
        Recharge = ContentJson.Within(root, "recharge", where, 0f, UnitSpans.MaxSeconds * 10f, 0f);
        Idle = Animation(root, "idle", where, required: true)!;
        Walk = Animation(root, "walk", where, required: true)!;
        Skill1 = Animation(root, "skill1", where, required: true)!;
        Skill2 = Animation(root, "skill2", where, required: false);
        Die = Animation(root, "die", where, required: true)!;
        EffectPlace = ContentJson.OptionalString(root, "effectPlace", where) ?? "effectPlace";
        if (Rig.FindBone(EffectPlace) < 0) throw new FormatException($"{where}: rig '{RigPath}' has no bone '{EffectPlace}'");
        EventAttack1 = ContentJson.OptionalString(root, "eventAttack1", where) ?? "attack1";
        EventAttack2 = ContentJson.OptionalString(root, "eventAttack2", where) ?? "attack2";
        Layer = PlayScene.LayerNumber(ContentJson.String(root, "layer", where), $"{where} layer");
        Mask = PlayScene.LayerMask(root, "mask", where);
        MaskFly = PlayScene.LayerMask(root, "maskFly", where);
        MaskRival = PlayScene.LayerMask(root, "maskRival", where);
        MaskGate = PlayScene.LayerMask(root, "maskGate", where, optional: true);
        (ColliderSize, ColliderOffset) = ContentJson.Box(root, "collider", where);
        if (root.TryGetProperty("effectStun", out var stunMarker))
        {
            string at = $"{where} effectStun";
            ContentJson.Only(stunMarker, at, "sprite", "bone");
            string art = "Art/" + ContentJson.String(stunMarker, "sprite", at);
            if (!store.Exists(art)) throw new FormatException($"{at}: no art '{art}'");
            StunArt = VectorArtReader.ReadDrawing(art, store.ReadText(art));
            StunAt = BonePlace(ContentJson.OptionalString(stunMarker, "bone", at) ?? "stun", at);
        }
        var effects = new List<UnitEffect>();
        if (root.TryGetProperty("effects", out _))
        {
            int i = 0;
            foreach (var e in ContentJson.Array(root, "effects", where).EnumerateArray()) effects.Add(ReadEffect(e, $"{where} effect {++i}", store));
        }
        if (effects.Count > MaxEffects) throw new FormatException($"{where}: a unit carries at most {MaxEffects} effects");
        Effects = effects;
    }

    /// <summary>An effect the unit carries: its template and where on the unit it shows.</summary>
    public sealed record UnitEffect(EffectTemplate Template, Vector2 At);

    public string Path { get; }
    public string Name { get; }
    public int SortTurtle { get; }
    public string RigPath { get; }
    public RigData Rig { get; }
    public string? Portrait { get; }
    public VectorDrawing? Avata { get; }
    public int TotalPrice { get; }
    public float TotalHealth { get; }
    public float TotalDamage { get; }
    public float TotalCooldown { get; }
    public float Range { get; }
    public float Speed { get; }
    public float Recharge { get; }
    public string Idle { get; }
    public string Walk { get; }
    public string Skill1 { get; }
    public string? Skill2 { get; }
    public string Die { get; }
    public string EffectPlace { get; }
    public string EventAttack1 { get; }
    public string EventAttack2 { get; }
    public int Layer { get; }
    public int Mask { get; }
    public int MaskFly { get; }
    public int MaskRival { get; }
    public int MaskGate { get; }
    public Vector2 ColliderSize { get; }
    public Vector2 ColliderOffset { get; }
    public VectorDrawing? StunArt { get; }
    public Vector2 StunAt { get; }
    public IReadOnlyList<UnitEffect> Effects { get; }

    public static TurtleTemplate Load(ResourceStore store, string path) =>
        store.Load(path, "unit template", static (p, text, s) =>
        {
            using var doc = ContentJson.Parse(p, text);
            return new TurtleTemplate(p, doc.RootElement, s);
        });

    public ObjectTemplate ToObjectTemplate() => new(Name, Build);

    /// <summary>A fresh unit, inactive, tagged "Turtle" on its layer: skeleton, body, hit box, effects and controller.</summary>
    public SceneObject Build()
    {
        var root = new SceneObject(Name) { Tag = "Turtle", Layer = Layer };
        root.SetActive(false);
        var animator = root.AddComponent<SkeletonAnimator>();
        animator.Rig = Rig;
        var renderer = root.AddComponent<SkeletonRenderer>();
        renderer.Enabled = false;
        var body = root.AddComponent<Rigidbody2D>();
        body.IsKinematic = true;
        var col = root.AddComponent<BoxCollider2D>();
        col.Size = ColliderSize;
        col.Offset = ColliderOffset;
        var unit = root.AddComponent<TurtleController>();
        SetUp(unit);
        unit.body = body;
        unit.col = col;
        unit.sklanm = animator;
        unit.meshRenderer = renderer;
        unit.idle = Idle;
        unit.walk = Walk;
        unit.skill1 = Skill1;
        if (Skill2 != null) unit.skill2 = Skill2;
        unit.die = Die;
        unit.effectPlace = EffectPlace;
        unit.eventAttack1 = EventAttack1;
        unit.eventAttack2 = EventAttack2;
        unit.mask = Mask;
        unit.maskFly = MaskFly;
        unit.maskRival = MaskRival;
        unit.maskGate = MaskGate;
        if (StunArt != null) unit.effectStun = StunMarker(root);
        for (int i = 0; i < Effects.Count; i++)
        {
            var fx = Carry(root, Effects[i]);
            switch (i)
            {
                case 0: unit.effect1 = fx; break;
                case 1: unit.effect2 = fx; break;
                case 2: unit.effect3 = fx; break;
                default: unit.effect4 = fx; break;
            }
        }
        return root;
    }

    /// <summary>What a deploy button reads of a unit type, on an inactive object of its own.</summary>
    public TurtleController Describe()
    {
        var obj = new SceneObject(Name + " Descriptor");
        obj.SetActive(false);
        var unit = obj.AddComponent<TurtleController>();
        SetUp(unit);
        return unit;
    }

    private void SetUp(TurtleController unit)
    {
        unit.sortTurtle = SortTurtle;
        unit.totalPrice = TotalPrice;
        unit.totalHealth = TotalHealth;
        unit.totalDamage = TotalDamage;
        unit.totalCooldown = TotalCooldown;
        unit.range = Range;
        unit.speed = Speed;
        unit.recharge = Recharge;
        unit.avata = Avata;
    }

    /// <summary>The stun marker: drawn in front of the unit, at its drawing order, while a stun that asked for it holds.</summary>
    private SceneObject StunMarker(SceneObject root)
    {
        var marker = new SceneObject("effectStun");
        marker.SetActive(false);
        root.AddChild(marker);
        marker.Transform.LocalPosition = new Vector3(StunAt, 0f);
        var sprite = marker.AddComponent<SpriteRenderer>();
        sprite.Sprite = StunArt;
        var fx = marker.AddComponent<EffectTurtle>();
        fx.sort = EffectTurtle.Front;
        fx.myRen = sprite;
        return marker;
    }

    private static SceneObject Carry(SceneObject root, UnitEffect e)
    {
        var fx = e.Template.Build();
        fx.SetActive(false);
        root.AddChild(fx);
        var p = fx.Transform.LocalPosition;
        fx.Transform.LocalPosition = new Vector3(e.At, p.Z);
        return fx;
    }

    private UnitEffect ReadEffect(JsonElement e, string where, ResourceStore store)
    {
        ContentJson.Only(e, where, "template", "bone");
        var template = EffectTemplate.Load(store, "Templates/" + ContentJson.String(e, "template", where));
        if (template.Component != nameof(EffectTurtle)) throw new FormatException($"{where}: a unit's effects are EffectTurtle effects");
        return new UnitEffect(template, BonePlace(ContentJson.OptionalString(e, "bone", where) ?? EffectPlace, where));
    }

    private Vector2 BonePlace(string bone, string where)
    {
        int index = Rig.FindBone(bone);
        if (index < 0) throw new FormatException($"{where}: rig '{RigPath}' has no bone '{bone}'");
        return SetupPosition(index);
    }

    /// <summary>A bone's place in the rig's set-up pose, in the unit's space.</summary>
    private Vector2 SetupPosition(int bone)
    {
        var m = Matrix3x2.Identity;
        for (int i = bone; i >= 0; i = Rig.Bones[i].Parent)
        {
            var b = Rig.Bones[i];
            m *= Matrix3x2.CreateScale(b.ScaleX, b.ScaleY) * Matrix3x2.CreateRotation(b.Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(b.X, b.Y);
        }
        return m.Translation;
    }

    private string? Animation(JsonElement root, string key, string where, bool required)
    {
        string? name = ContentJson.OptionalString(root, key, where) ?? (required ? key : null);
        if (name != null && Rig.FindAnimation(name) == null) throw new FormatException($"{where}: rig '{RigPath}' has no animation '{name}' ({key})");
        return name;
    }
}
