using System.Text.Json;
using ShellSiege.Platform;

namespace ShellSiege.Units.Player;

/// <summary>
/// A placed strike as content (Resources/Templates/strike_*.json):
/// <code>
/// { "type": "strike", "name": "thunderGod", "sortBullet": 2, "clips": "Clips/thunder", "scale": 1, "bright": true }
/// </code>
/// A "bright" strike is a flash that reduced flashing dims.
/// The clip is drawn with its pivot on the struck unit's feet. Every state of it must deal its damage (a call of
/// GiveDamgage or ThunderOfGod) and then end the strike (EndFrame), so no strike misses its blow or stays on screen.
/// </summary>
public sealed class StrikeTemplate
{
    private static readonly string[] Blows = [nameof(BulletTurtle.GiveDamgage), nameof(BulletTurtle.ThunderOfGod)];

    private StrikeTemplate(string path, JsonElement root, ResourceStore store)
    {
        string where = path;
        ContentJson.Only(root, where, "type", "name", "sortBullet", "clips", "scale", "bright");
        if (ContentJson.String(root, "type", where) != "strike") throw new FormatException($"{where}: 'type' must be \"strike\"");
        Name = ContentJson.String(root, "name", where);
        SortBullet = ContentJson.Integer(root, "sortBullet", where, 0);
        Scale = ContentJson.Number(root, "scale", where, 1f);
        if (Scale <= 0f) throw new FormatException($"{where}: 'scale' must be positive");
        Bright = ContentJson.Bool(root, "bright", where, false);
        string clipPath = "Templates/" + ContentJson.String(root, "clips", where);
        Clips = TemplateClips.Read(store, clipPath, where);
        foreach (var state in Clips.States) Check(state, $"{where} ({clipPath} '{state.Name}')");
    }

    public string Name { get; }
    public int SortBullet { get; }
    public float Scale { get; }
    public bool Bright { get; }
    public ClipSet Clips { get; }

    private static void Check(ClipState state, string where)
    {
        int blow = -1, end = -1;
        for (int i = 0; i < state.Events.Count; i++)
        {
            string call = state.Events[i].Operation;
            if (blow < 0 && Array.IndexOf(Blows, call) >= 0) blow = i;
            if (end < 0 && call == nameof(BulletTurtle.EndFrame)) end = i;
        }
        if (state.Loop) throw new FormatException($"{where}: a strike's clip plays once");
        if (blow < 0) throw new FormatException($"{where}: never calls GiveDamgage or ThunderOfGod");
        if (end < blow) throw new FormatException($"{where}: must call EndFrame after its blow");
    }

    public static StrikeTemplate Load(ResourceStore store, string path) =>
        store.Load(path, "strike template", static (p, text, s) =>
        {
            using var doc = ContentJson.Parse(p, text);
            return new StrikeTemplate(p, doc.RootElement, s);
        });

    public ObjectTemplate ToObjectTemplate() => new(Name, Build);

    /// <summary>A fresh strike: its picture, its clip and the strike component, wired together.</summary>
    public SceneObject Build()
    {
        var obj = new SceneObject(Name);
        obj.Transform.LocalScale = new System.Numerics.Vector2(Scale);
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Bright = Bright;
        obj.AddComponent<ClipAnimator>().Clips = Clips;
        var strike = obj.AddComponent<BulletTurtle>();
        strike.sortBullet = SortBullet;
        strike.myRen = sprite;
        return obj;
    }
}
