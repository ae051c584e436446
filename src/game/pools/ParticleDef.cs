/*
 * Turns the JSON description of a particle effect into a checked tree of definitions and builds
 * scene objects from it. Read parses one node, fills in defaults, rejects bad values with a
 * FormatException that names the place, and calls itself for the children. Build makes the
 * inactive root object and leaves the rest to AddEmitter, which puts a ParticleEffect on it and
 * repeats that down the tree. One definition can be built many times, since each emitter gets its
 * own settings.
 */
using System.Numerics;
using System.Text.Json;
using ShellSiege.Platform;

namespace ShellSiege;

/// <summary>
/// A particle effect described in a template, built as a scene object of its own (inactive until shown):
/// <code>
/// { "at": [0, 4.2], "sprite": "fx_puff", "additive": false, "order": 3,
///   "max": 60, "burst": 0, "rate": 14, "duration": 0, "speed": [0.3, 0.7], "direction": 90, "spread": 40,
///   "radius": 0.2, "life": [1.2, 1.8], "size": [0.35, 0.9], "color": ["#8A8494C0", "#CFC6BB00"], "gravity": -0.3,
///   "children": [ … more effects shown with this one … ] }
/// </code>
/// "at" is the place relative to the object that carries the effect; "sprite" names art (none: a soft dot).
/// </summary>
public sealed class ParticleDef
{
    private ParticleDef(string name, Vector2 at, string? sprite, bool additive, int order, ParticleSettings settings, ParticleDef[] children)
    {
        Name = name;
        At = at;
        Sprite = sprite;
        Additive = additive;
        Order = order;
        this.settings = settings;
        Children = children;
    }

    /// <summary>
    /// Handed out only as copies, so a change to a running effect's settings cannot reach the
    /// definition. NewSettings copies property by property: one added to ParticleSettings must be
    /// added there too, or built effects keep its default.
    /// </summary>
    private readonly ParticleSettings settings;

    public string Name { get; }
    public Vector2 At { get; }
    public string? Sprite { get; }
    public bool Additive { get; }
    public int Order { get; }
    /// <summary>
    /// A child's At counts from its parent effect, not from the carrier: a child at [1, 0] under an
    /// effect at [0, 4] sits at [1, 4] from the carrier.
    /// </summary>
    public IReadOnlyList<ParticleDef> Children { get; }

    /// <summary>The emitter settings (each built effect gets its own copy).</summary>
    public ParticleSettings NewSettings() => new()
    {
        MaxParticles = settings.MaxParticles,
        Burst = settings.Burst,
        Rate = settings.Rate,
        Duration = settings.Duration,
        SpeedMin = settings.SpeedMin,
        SpeedMax = settings.SpeedMax,
        Direction = settings.Direction,
        Spread = settings.Spread,
        EmitRadius = settings.EmitRadius,
        LifeMin = settings.LifeMin,
        LifeMax = settings.LifeMax,
        StartSize = settings.StartSize,
        EndSize = settings.EndSize,
        StartColor = settings.StartColor,
        EndColor = settings.EndColor,
        Gravity = settings.Gravity,
    };

    public static ParticleDef Read(JsonElement e, string name, string where)
    {
        // Holds every key this method reads, so a new key has to be added here as well.
        ContentJson.Only(e, where, "at", "sprite", "additive", "order", "max", "burst", "rate", "duration", "speed", "direction",
            "spread", "radius", "life", "size", "color", "gravity", "children");
        // X is the first number of the pair and Y the second: min and max for speed and life, but
        // start and end for size, which may therefore fall, as its default 0.2 to 0 does.
        var speed = ContentJson.Pair(e, "speed", where, new Vector2(1f, 2f));
        var life = ContentJson.Pair(e, "life", where, new Vector2(0.3f, 0.6f));
        var size = ContentJson.Pair(e, "size", where, new Vector2(0.2f, 0f));
        var s = new ParticleSettings
        {
            MaxParticles = ContentJson.Integer(e, "max", where, 64),
            Burst = ContentJson.Integer(e, "burst", where, 0),
            Rate = ContentJson.Number(e, "rate", where, 0f),
            Duration = ContentJson.Number(e, "duration", where, 0f),
            SpeedMin = speed.X,
            SpeedMax = speed.Y,
            Direction = ContentJson.Number(e, "direction", where, 90f),
            Spread = ContentJson.Number(e, "spread", where, 360f),
            EmitRadius = ContentJson.Number(e, "radius", where, 0f),
            LifeMin = life.X,
            LifeMax = life.Y,
            StartSize = size.X,
            EndSize = size.Y,
            Gravity = ContentJson.Number(e, "gravity", where, 0f),
        };
        // Without "color" the start and end colours stay as ParticleSettings sets them.
        if (e.TryGetProperty("color", out var colours))
        {
            // The kind is tested first because GetArrayLength throws its own exception on anything
            // but an array.
            if (colours.ValueKind != JsonValueKind.Array || colours.GetArrayLength() != 2)
                throw new FormatException($"{where} 'color': must be [start, end]");
            s.StartColor = ContentJson.ColourValue(colours[0], where, "color");
            s.EndColor = ContentJson.ColourValue(colours[1], where, "color");
        }
        if (s.MaxParticles < 1) throw new FormatException($"{where} 'max': must be at least 1");
        if (s.Burst < 0 || s.Rate < 0f || s.Duration < 0f) throw new FormatException($"{where}: 'burst', 'rate' and 'duration' must not be negative");
        // Both default to 0, so a template must give at least one of them. Negative values are
        // already ruled out above.
        if (s.Burst == 0 && s.Rate == 0f) throw new FormatException($"{where}: emits nothing (give 'burst' or 'rate')");
        // Equal ends are allowed and give a fixed life, such as [0.5, 0.5].
        if (life.X <= 0f || life.Y < life.X) throw new FormatException($"{where} 'life': must be [min, max] with 0 < min <= max");
        if (speed.Y < speed.X) throw new FormatException($"{where} 'speed': must be [min, max]");
        var children = new List<ParticleDef>();
        if (e.TryGetProperty("children", out _))
        {
            // Arguments are evaluated left to right, so the name uses i before the second string
            // raises it: the first child is "part 0" and "child 0", the next "part 1" and "child
            // 1".
            int i = 0;
            foreach (var c in ContentJson.Array(e, "children", where).EnumerateArray())
                children.Add(Read(c, $"{name} part {i}", $"{where} child {i++}"));
        }
        return new ParticleDef(name, ContentJson.Pair(e, "at", where, Vector2.Zero), ContentJson.OptionalString(e, "sprite", where),
            ContentJson.Bool(e, "additive", where, false), ContentJson.Integer(e, "order", where, 0), s, [.. children]);
    }

    /// <summary>Builds the effect under <paramref name="parent"/> at its place, inactive; its children come along.</summary>
    public SceneObject Build(Engine engine, SceneObject parent)
    {
        var obj = new SceneObject(Name);
        // Switched off before it joins the parent, so the emitter is added to an object that is
        // already inactive.
        obj.SetActive(false);
        parent.AddChild(obj);
        obj.Transform.LocalPosition = new Vector3(At, 0f);
        AddEmitter(engine, obj);
        return obj;
    }

    /// <summary>
    /// Switches nothing off itself: only the root is made inactive, by Build, and the child objects
    /// depend on it for being hidden or shown.
    /// </summary>
    private void AddEmitter(Engine engine, SceneObject obj)
    {
        var fx = obj.AddComponent<ParticleEffect>();
        fx.Settings = NewSettings();
        fx.Additive = Additive;
        // Additive sparks are the bright ones that reduced flashing dims.
        fx.Bright = Additive;
        fx.SortingOrder = Order;
        if (Sprite != null) fx.Sprite = engine.Art.Get(Sprite);
        foreach (var child in Children)
        {
            var c = new SceneObject(child.Name);
            obj.AddChild(c);
            c.Transform.LocalPosition = new Vector3(child.At, 0f);
            child.AddEmitter(engine, c);
        }
    }
}
