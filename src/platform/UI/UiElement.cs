using System.Numerics;

namespace ShellSiege.Platform;

/// <summary>A rectangle in canvas units: origin top-left, y down.</summary>
public readonly record struct UiRect(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Bottom => Y + H;
    public Vector2 Centre => new(X + W * 0.5f, Y + H * 0.5f);
    public bool IsEmpty => W <= 0f || H <= 0f;

    public bool Contains(Vector2 p) => p.X >= X && p.X < X + W && p.Y >= Y && p.Y < Y + H;

    public UiRect Intersect(UiRect o)
    {
        float x = MathF.Max(X, o.X), y = MathF.Max(Y, o.Y);
        float r = MathF.Min(Right, o.Right), b = MathF.Min(Bottom, o.Bottom);
        return new UiRect(x, y, MathF.Max(0f, r - x), MathF.Max(0f, b - y));
    }

    public bool Overlaps(UiRect o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;
}

/// <summary>Anchor points as fractions of the parent's rectangle (0, 0 top-left; 1, 1 bottom-right).</summary>
public static class UiAnchor
{
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);
}

/// <summary>
/// The rectangle of a UI object, placed in its parent element's rectangle (or the canvas). Anchors are
/// fractions of the parent (0, 0 top-left, y down); with both anchors equal the element has <see cref="Size"/>,
/// with anchors apart it spans between them and <see cref="Size"/> is added to that span. <see cref="Pivot"/>
/// (fractions of the element) sits at the anchor point moved by <see cref="Position"/>. Only active objects are
/// laid out, drawn and hit; the UI ignores the object's transform.
/// </summary>
public sealed class UiElement : Component
{
    private int partsSeen = -1;
    private bool inView;
    private bool inViewKnown;

    public Vector2 AnchorMin { get; set; } = UiAnchor.Centre;
    public Vector2 AnchorMax { get; set; } = UiAnchor.Centre;
    public Vector2 Pivot { get; set; } = UiAnchor.Centre;
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>
    /// Whether this element can take the pointer. Images and interactive widgets catch presses; texts and bare
    /// containers never do. Off, presses pass through to whatever lies below.
    /// </summary>
    public bool HitTest { get; set; } = true;

    /// <summary>
    /// This element and everything in it grow by the player's UI scale (<see cref="UiSystem.UiScale"/>) about its
    /// pivot, as far as it stays inside its parent and clear of the siblings that also follow the scale and were clear
    /// of it at 100 %. Siblings that follow it grow together, by the same factor.
    /// </summary>
    public bool FollowsUiScale { get; set; }

    /// <summary>
    /// Canvas units per design unit of this element's size, and of its texts, outlines and children, as of the last
    /// layout: 1 unless a UI scale applies to it or an ancestor.
    /// </summary>
    public float Zoom { get; internal set; } = 1f;

    /// <summary>The element's rectangle in canvas units, as of the last layout.</summary>
    public UiRect Rect { get; internal set; }

    /// <summary>The visible part of the canvas for this element (scroll views clip their content).</summary>
    public UiRect ClipRect { get; internal set; }

    /// <summary>True when some of the element lies inside its clip rectangle.</summary>
    public bool InView => inView;

    /// <summary>Raised by the layout when the element scrolls into view (true) or out of it (false), and at its first layout.</summary>
    public event Action<bool>? VisibilityChanged;

    public UiImage? Image { get; private set; }
    public UiText? Text { get; private set; }
    public UiWidget? Widget { get; private set; }
    public UiGrid? Grid { get; private set; }
    public UiScrollView? Scroll { get; private set; }
    public UiSkeleton? Skeleton { get; private set; }

    internal bool CatchesPointer => HitTest && (Image != null || Widget != null);

    /// <summary>Places the element at an anchor of its parent: the same point is the pivot, offset moves it (y down).</summary>
    public UiElement Place(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        Position = offset;
        Size = size;
        return this;
    }

    /// <summary>Fills the parent, less an inset on every side.</summary>
    public UiElement Stretch(float inset = 0f)
    {
        AnchorMin = UiAnchor.TopLeft;
        AnchorMax = UiAnchor.BottomRight;
        Pivot = UiAnchor.Centre;
        Position = Vector2.Zero;
        Size = new Vector2(-2f * inset);
        return this;
    }

    internal void RefreshParts()
    {
        var list = Owner.Components;
        if (list.Count == partsSeen) return;
        partsSeen = list.Count;
        Image = null;
        Text = null;
        Widget = null;
        Grid = null;
        Scroll = null;
        Skeleton = null;
        foreach (var c in list)
        {
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case UiImage i: Image ??= i; break;
                case UiText t: Text ??= t; break;
                case UiGrid g: Grid ??= g; break;
                case UiSkeleton k: Skeleton ??= k; break;
            }
            if (c is UiWidget w) Widget ??= w;
            if (c is UiScrollView s) Scroll ??= s;
        }
    }

    /// <summary>The rectangle in <paramref name="parent"/>, with size and offset in design units of <paramref name="zoom"/> canvas units.</summary>
    internal UiRect Resolve(UiRect parent, float zoom = 1f)
    {
        float x0 = parent.X + parent.W * AnchorMin.X, x1 = parent.X + parent.W * AnchorMax.X;
        float y0 = parent.Y + parent.H * AnchorMin.Y, y1 = parent.Y + parent.H * AnchorMax.Y;
        float w = x1 - x0 + Size.X * zoom, h = y1 - y0 + Size.Y * zoom;
        // The pivot sits at the anchor reference point (lerped between the anchors by the pivot) plus the offset.
        float px = x0 + (x1 - x0) * Pivot.X + Position.X * zoom;
        float py = y0 + (y1 - y0) * Pivot.Y + Position.Y * zoom;
        return new UiRect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }

    /// <summary>The pivot's point in a rectangle resolved for this element.</summary>
    internal Vector2 PivotPoint(UiRect r) => new(r.X + r.W * Pivot.X, r.Y + r.H * Pivot.Y);

    internal void SetInView(bool now)
    {
        if (inViewKnown && now == inView) return;
        inViewKnown = true;
        inView = now;
        VisibilityChanged?.Invoke(now);
    }

    internal void ForgetView() => inViewKnown = false;

    /// <summary>The nearest ancestor element (the parent object's element), or null at a canvas root.</summary>
    public UiElement? ParentElement => Owner.Parent?.GetComponent<UiElement>();

    protected internal override void OnActiveChanged(bool active)
    {
        if (!active) ForgetView();
    }
}

/// <summary>A root of UI: its element covers the whole window. Higher <see cref="SortOrder"/> draws on top.</summary>
public sealed class UiCanvas : Component
{
    public int SortOrder { get; set; }

    internal long Sequence { get; set; }

    protected internal override void OnAttach() => Engine.Ui.AddCanvas(this);

    protected internal override void OnDetach() => Owner.Engine?.Ui.RemoveCanvas(this);
}

/// <summary>A UI part that lives on an element (image, text, widget, layout).</summary>
public abstract class UiPart : Component
{
    public UiElement Element => Owner.GetComponent<UiElement>()
        ?? throw new InvalidOperationException($"'{Owner.Name}' has no UiElement");
}
