namespace ShellSiege.Platform;

/// <summary>
/// Something drawn in the world. Draw order: sorting layer, then sorting order, then depth
/// (larger z is farther and drawn first). The desktop host draws; this is data only.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>The renderer's own switch (the object must also be active in the scene).</summary>
    public bool Enabled { get; set; } = true;
    public int SortingLayer { get; set; }
    public int SortingOrder { get; set; }

    /// <summary>Multiplies the art's colours.</summary>
    public Color32 Color { get; set; } = Color32.White;

    public bool IsVisible => Enabled && !IsDestroyed && Owner.ActiveInHierarchy;

    /// <summary>A flash, blast or glow: drawn softer while <see cref="RendererRegistry.Glare"/> is below 1.</summary>
    public bool Bright { get; set; }

    /// <summary>Registration order, the last tie-breaker so that drawing order is stable.</summary>
    internal long Sequence { get; set; }

    /// <summary>World depth taken once per collection, so the sort does not walk the parents at each comparison.</summary>
    internal float SortDepth { get; set; }

    protected internal override void OnAttach() => Engine.Renderers.Add(this);

    protected internal override void OnDetach() => Owner.Engine?.Renderers.Remove(this);
}

/// <summary>Draws one vector drawing at the object's transform.</summary>
public sealed class SpriteRenderer : Renderer
{
    public VectorDrawing? Sprite { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>A new scene root at that position drawing one drawing (backdrops, props).</summary>
    public static SpriteRenderer Place(Engine engine, string name, VectorDrawing art, System.Numerics.Vector3 position, int order = 0)
    {
        var obj = engine.Add(new SceneObject(name));
        obj.Transform.LocalPosition = position;
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = art;
        r.SortingOrder = order;
        return r;
    }
}

/// <summary>Every renderer of the running game, in the order the host draws them.</summary>
public sealed class RendererRegistry
{
    private readonly List<Renderer> all = [];
    private long sequence;

    public IReadOnlyList<Renderer> All => all;

    /// <summary>How much of their light the bright renderers keep (1 all of it, the reduced-flashing choice less).</summary>
    public float Glare
    {
        get => glare;
        set => glare = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    private float glare = 1f;

    /// <summary>The colour to draw a renderer's art in: a bright one keeps <see cref="Glare"/> of its opacity.</summary>
    public Color32 Shown(Renderer r, Color32 colour) => r.Bright && glare < 1f ? colour.WithAlpha(glare) : colour;

    /// <summary>The size to draw a bright renderer's particle in: it shrinks halfway toward the glare.</summary>
    public float ShownSize(Renderer r, float size) => r.Bright && glare < 1f ? size * (0.5f + 0.5f * glare) : size;

    internal void Add(Renderer r)
    {
        r.Sequence = ++sequence;
        all.Add(r);
    }

    internal void Remove(Renderer r) => all.Remove(r);

    /// <summary>Sorts visible renderers into the caller's list in drawing order, without allocating.</summary>
    public void CollectVisible(List<Renderer> into)
    {
        into.Clear();
        foreach (var r in all)
        {
            if (!r.IsVisible) continue;
            r.SortDepth = r.Owner.Transform.Position.Z;
            into.Add(r);
        }
        into.Sort(DrawOrder);
    }

    // A cached delegate: sorting through an IComparer would wrap it in a new delegate on every call.
    private static readonly Comparison<Renderer> DrawOrder = static (a, b) =>
    {
        int c = a.SortingLayer.CompareTo(b.SortingLayer);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        c = b.SortDepth.CompareTo(a.SortDepth);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };
}
