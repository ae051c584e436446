/*
 * Creates box and circle objects with their collider already configured and adds them to the
 * engine passed in, so a test gets back a ready object. A test then repositions objects with the
 * move helper, lets the engine step and compares the lines gathered by the contact log. Several
 * logs can share one list, which then shows the order in which the objects heard of each other.
 */
using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege.Platform.Tests.Physics;

/// <summary>Builds collider objects in a headless game.</summary>
internal static class PhysicsFixture
{
    public static SceneObject Box(Engine e, string name, float x, float y, float w = 1f, float h = 1f, int layer = 0,
        bool trigger = false, float rotation = 0f, string tag = "Untagged")
    {
        var o = new SceneObject(name) { Layer = layer, Tag = tag };
        o.Transform.LocalPosition = new Vector3(x, y, 0f);
        o.Transform.LocalRotation = rotation;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(w, h);
        box.IsTrigger = trigger;
        // Added last, so layer, tag, position and collider are all set before the engine receives
        // the object.
        return e.Add(o);
    }

    public static SceneObject Circle(Engine e, string name, float x, float y, float r = 0.5f, int layer = 0,
        bool trigger = false, string tag = "Untagged")
    {
        var o = new SceneObject(name) { Layer = layer, Tag = tag };
        o.Transform.LocalPosition = new Vector3(x, y, 0f);
        var circle = o.AddComponent<CircleCollider2D>();
        circle.Radius = r;
        circle.IsTrigger = trigger;
        return e.Add(o);
    }

    public static void MoveTo(SceneObject o, float x, float y) => o.Transform.Position = new Vector3(x, y, o.Transform.Position.Z);

    public static string? Name(Collider2D? c) => c?.Owner.Name;
}

/// <summary>Writes every trigger contact it hears of as "self&lt;-other(tag,layer)".</summary>
internal sealed class ContactLog : Behaviour
{
    public List<string>? Journal { get; set; }
    public Action<Collider2D>? OnContact { get; set; }
    public int Count { get; private set; }

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        Count++;
        // The line is written before the callback runs, so a handler that deactivates either
        // object cannot lose the contact that triggered it.
        Journal?.Add($"{Owner.Name}<-{other.Owner.Name}({other.Tag},{other.Layer})");
        OnContact?.Invoke(other);
    }

    public static ContactLog On(SceneObject o, List<string> journal)
    {
        var log = o.AddComponent<ContactLog>();
        log.Journal = journal;
        return log;
    }
}
