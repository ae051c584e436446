using System.Numerics;

namespace ShellSiege.Platform;

/// <summary>
/// The game's UI: canvases, layout and pointer dispatch. The canvas has a reference size of 1280×720 and
/// is scaled by min(window width / 1280, window height / 720); it always covers the whole window, so on a
/// wider or taller window the canvas is larger than the reference along that axis and anchored elements
/// move to the edges (nothing is cut off, nothing is letterboxed). The player's <see cref="UiScale"/> leaves the canvas
/// as it is and grows the elements marked to follow it, each about its pivot and only as far as it fits. Layout runs
/// before pointer dispatch (frame step 1) and again after the frame's updates, so what is drawn matches the state after
/// Update.
/// </summary>
public sealed partial class UiSystem : IFrameSystem
{
    public static readonly Vector2 ReferenceSize = new(1280f, 720f);

    /// <summary>Pointer travel (canvas units) after which a press inside a scroll view becomes a drag.</summary>
    public const float DragThreshold = 10f;

    /// <summary>Room a growing element leaves to its parent's edges (a panel's close button stands out of its corner).</summary>
    public const float GrowthMargin = 24f;

    /// <summary>The least room growing siblings keep between them (those closer at 100 % keep what they had).</summary>
    public const float GrowthGap = 12f;

    private readonly Engine engine;
    private readonly List<UiCanvas> canvases = [];
    private readonly List<UiElement> drawList = [];
    private readonly LateLayout late;
    private readonly List<(UiRect Rect, Vector2 Pivot)> growing = [];
    private float uiScale = 1f;
    private long canvasSequence;
    private bool canvasesDirty;
    private UiWidget? captured;
    private UiScrollView? dragFallback;
    private Vector2 pressPoint;
    private UiButton? hovered;
    private UiInputField? focused;
    private bool holding;

    internal UiSystem(Engine engine)
    {
        this.engine = engine;
        late = new LateLayout(this);
    }

    internal void Install()
    {
        engine.AddSystem(FrameStage.Input, this);
        engine.AddSystem(FrameStage.Animation, late);
    }

    /// <summary>The window size in pixels; the host sets it every frame.</summary>
    public Vector2 ScreenSize { get; set; } = ReferenceSize;

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale => ScreenSize.Y <= 0f || ScreenSize.X <= 0f ? 1f
        : MathF.Min(ScreenSize.X / ReferenceSize.X, ScreenSize.Y / ReferenceSize.Y);

    /// <summary>The most the player's UI scale enlarges the elements that follow it.</summary>
    public const float MaxUiScale = 1.5f;

    /// <summary>
    /// The player's UI scale, 1 to <see cref="MaxUiScale"/>: elements marked <see cref="UiElement.FollowsUiScale"/>
    /// grow by it as far as they fit (the canvas itself keeps its reference size, so anchored layouts stay whole).
    /// </summary>
    public float UiScale
    {
        get => uiScale;
        set => uiScale = float.IsNaN(value) ? 1f : Math.Clamp(value, 1f, MaxUiScale);
    }

    /// <summary>The canvas in canvas units (at least the reference size on one axis, equal on the other).</summary>
    public Vector2 CanvasSize => ScreenSize / Scale;

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / Scale;
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * Scale;

    /// <summary>The pointer is over an element that catches it, or the UI holds it.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>This frame's press landed on the UI; the battlefield must ignore it.</summary>
    public bool TookPress { get; private set; }

    /// <summary>A press that started on the UI is still held (or was released this frame).</summary>
    public bool HasPointer { get; private set; }

    public UiInputField? Focused => focused;

    /// <summary>Every element to draw, in drawing order (later ones on top), as of the last layout.</summary>
    public IReadOnlyList<UiElement> DrawList => drawList;

    public IReadOnlyList<UiCanvas> Canvases => canvases;

    internal void AddCanvas(UiCanvas c)
    {
        c.Sequence = ++canvasSequence;
        canvases.Add(c);
        canvasesDirty = true;
    }

    internal void RemoveCanvas(UiCanvas c) => canvases.Remove(c);

    /// <summary>
    /// The first active element of that name in any canvas, depth first, else the first inactive one (for tests and
    /// wiring: two screens may each have a button of one name, and the one on screen is meant).
    /// </summary>
    public UiElement? Find(string name)
    {
        UiElement? hidden = null;
        foreach (var c in canvases)
            if (FindIn(c.Owner, name, ref hidden) is { } e) return e;
        return hidden;
    }

    private static UiElement? FindIn(SceneObject o, string name, ref UiElement? hidden)
    {
        if (o.Name == name && o.GetComponent<UiElement>() is { } e)
        {
            if (o.ActiveInHierarchy) return e;
            hidden ??= e;
        }
        foreach (var child in o.Children)
            if (FindIn(child, name, ref hidden) is { } found) return found;
        return null;
    }

    public T? Find<T>(string name) where T : class => Find(name)?.Owner.GetComponent<T>();

    public void Step(Engine e)
    {
        Layout();
        Dispatch(e.Input);
    }

    /// <summary>Places every active element and rebuilds the drawing order.</summary>
    public void Layout()
    {
        if (canvasesDirty)
        {
            canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Sequence.CompareTo(b.Sequence));
            canvasesDirty = false;
        }
        drawList.Clear();
        var size = CanvasSize;
        var whole = new UiRect(0f, 0f, size.X, size.Y);
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.Owner.ActiveInHierarchy || c.Owner.GetComponent<UiElement>() is not { } root) continue;
            root.RefreshParts();
            root.Grid?.Arrange(root);
            root.Rect = whole;
            root.ClipRect = whole;
            root.Zoom = 1f;
            root.SetInView(true);
            drawList.Add(root);
            LayoutChildren(root, whole, whole);
        }
    }

    /// <summary>Sort order changed after the canvas was added.</summary>
    public void ResortCanvases() => canvasesDirty = true;

    private void LayoutChildren(UiElement parent, UiRect rect, UiRect clip)
    {
        if (parent.Widget is UiSlider slider) slider.Arrange();
        if (parent.Scroll is { } scroll)
        {
            scroll.Arrange();
            clip = clip.Intersect(rect);
        }
        // What is typed stays inside its field's text box, however long it grows.
        bool field = parent.Widget is UiInputField;
        var children = parent.Owner.Children;
        float zoom = parent.Zoom, grow = GrowthOf(children, rect, zoom);
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy || child.GetComponent<UiElement>() is not { } e) continue;
            e.RefreshParts();
            e.Grid?.Arrange(e);
            var r = e.Resolve(rect, zoom);
            e.Zoom = zoom;
            if (e.FollowsUiScale && grow > 1f)
            {
                r = Grown(r, e.PivotPoint(r), grow);
                e.Zoom = zoom * grow;
            }
            e.Rect = r;
            e.ClipRect = field ? clip.Intersect(r) : clip;
            e.SetInView(r.Overlaps(e.ClipRect));
            // A callback may have switched it off.
            if (!child.ActiveInHierarchy) continue;
            drawList.Add(e);
            LayoutChildren(e, r, e.ClipRect);
        }
    }

    /// <summary>
    /// How much the children that follow the UI scale grow, all by the same factor: the scale, cut to what keeps each
    /// inside the parent's rectangle and each pair that was apart still apart (each grows about its own pivot).
    /// </summary>
    private float GrowthOf(IReadOnlyList<SceneObject> children, UiRect parent, float zoom)
    {
        if (uiScale <= 1f) return 1f;
        float grow = uiScale;
        growing.Clear();
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy || child.GetComponent<UiElement>() is not { FollowsUiScale: true } e) continue;
            e.RefreshParts();
            e.Grid?.Arrange(e);
            var r = e.Resolve(parent, zoom);
            var p = e.PivotPoint(r);
            grow = MathF.Min(grow, MathF.Min(
                FitBound(parent.X, parent.Right, r.X, r.Right, p.X),
                FitBound(parent.Y, parent.Bottom, r.Y, r.Bottom, p.Y)));
            foreach (var (other, q) in growing) grow = MathF.Min(grow, ApartBound(r, p, other, q));
            growing.Add((r, p));
        }
        return MathF.Max(1f, grow);
    }

    /// <summary>
    /// The largest growth about <paramref name="p"/> that keeps the span [a, b] at least <see cref="GrowthMargin"/>
    /// inside [lo, hi]; a span already closer to an edge that it would grow toward does not grow.
    /// </summary>
    private static float FitBound(float lo, float hi, float a, float b, float p)
    {
        lo += GrowthMargin;
        hi -= GrowthMargin;
        float bound = float.MaxValue;
        if (p > a) bound = a < lo ? 1f : (p - lo) / (p - a);
        if (b > p) bound = MathF.Min(bound, b > hi ? 1f : (hi - p) / (b - p));
        return bound;
    }

    /// <summary>The largest common growth that keeps two rectangles apart, if they are apart now (any axis that separates them will do).</summary>
    private static float ApartBound(UiRect a, Vector2 pa, UiRect b, Vector2 pb)
    {
        if (a.Overlaps(b)) return float.MaxValue;
        return MathF.Max(
            MathF.Max(Closing(a.Right, pa.X, b.X, pb.X), Closing(b.Right, pb.X, a.X, pa.X)),
            MathF.Max(Closing(a.Bottom, pa.Y, b.Y, pb.Y), Closing(b.Bottom, pb.Y, a.Y, pa.Y)));
    }

    /// <summary>
    /// The growth at which the near edge <paramref name="end"/> (of a span growing about <paramref name="p"/>) comes within
    /// <see cref="GrowthGap"/> (or the gap it has now, if less) of the far edge <paramref name="start"/> (of one growing
    /// about <paramref name="q"/>): 0 when they overlap now, no limit when they never close.
    /// </summary>
    private static float Closing(float end, float p, float start, float q)
    {
        if (end > start) return 0f;
        float gap = MathF.Min(GrowthGap, start - end);
        float closing = (end - p) - (start - q);
        return closing <= 0f ? float.MaxValue : (q - p - gap) / closing;
    }

    private static UiRect Grown(UiRect r, Vector2 p, float k) =>
        new(p.X + (r.X - p.X) * k, p.Y + (r.Y - p.Y) * k, r.W * k, r.H * k);

    /// <summary>The topmost element under a canvas point that catches the pointer.</summary>
    public UiElement? HitTest(Vector2 canvasPoint)
    {
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            var e = drawList[i];
            if (e.CatchesPointer && e.Rect.Contains(canvasPoint) && e.ClipRect.Contains(canvasPoint) && e.Owner.ActiveInHierarchy)
                return e;
        }
        return null;
    }

    private static UiWidget? WidgetOf(UiElement? e)
    {
        for (var o = e?.Owner; o != null; o = o.Parent)
        {
            if (o.GetComponent<UiElement>() is not { } el) break;
            if (el.Widget is { } w) return w;
        }
        return null;
    }

    private static UiScrollView? ScrollAbove(UiElement? e, UiWidget? except)
    {
        for (var o = e?.Owner; o != null; o = o.Parent)
        {
            if (o.GetComponent<UiElement>() is not { } el) break;
            if (el.Scroll is { } s && s != except && s.Interactable) return s;
        }
        return null;
    }

    private void Dispatch(InputState input)
    {
        var p = ScreenToCanvas(input.PointerPosition);
        var hit = HitTest(p);
        var widget = WidgetOf(hit);
        TookPress = false;
        if (!holding) HasPointer = false;

        if (captured != null && !captured.Owner.ActiveInHierarchy)
        {
            captured.PointerCancel();
            captured = null;
        }

        if (input.PointerPressed)
        {
            if (focused != null && widget != focused) Focus(null);
            if (hit != null)
            {
                TookPress = true;
                HasPointer = true;
                holding = true;
                pressPoint = p;
                captured = widget;
                dragFallback = ScrollAbove(hit, widget is UiScrollView ? widget : null);
                captured?.PointerDown(p);
            }
        }
        else if (holding && input.PointerHeld)
        {
            if (captured is not UiScrollView && dragFallback != null && Vector2.Distance(p, pressPoint) > DragThreshold)
            {
                // A drag that started on a row button scrolls the list instead.
                captured?.PointerCancel();
                captured = dragFallback;
                dragFallback = null;
                captured.PointerDown(pressPoint);
            }
            captured?.PointerDrag(p);
        }

        if (input.PointerReleased && holding)
        {
            var c = captured;
            captured = null;
            dragFallback = null;
            holding = false;
            c?.PointerUp(p, c == widget);
        }

        if (input.Wheel != 0f && ScrollAbove(hit, null) is { } scroll) scroll.Wheel(input.Wheel);

        var hover = input.PointerHeld ? null : widget as UiButton;
        if (hover != hovered)
        {
            if (hovered != null) hovered.Hovered = false;
            hovered = hover;
            if (hover != null) hover.Hovered = true;
        }

        PointerOverUi = hit != null || holding;

        if (focused != null)
        {
            if (!focused.Owner.ActiveInHierarchy || focused.IsDestroyed) Focus(null);
            else focused.Type(input, engine.Clock.UnscaledDeltaTime);
        }

        StepFocus(input);
    }

    /// <summary>Gives the keyboard to a field (null takes it away, ending the edit).</summary>
    public void Focus(UiInputField? field)
    {
        if (field == focused) return;
        var old = focused;
        focused = field;
        old?.Focus(false);
        field?.Focus(true);
    }

    private sealed class LateLayout(UiSystem ui) : IFrameSystem
    {
        public void Step(Engine engine) => ui.Layout();
    }
}
