using System.Numerics;
using Raylib_cs;
using ShellSiege.Platform;

namespace ShellSiege.Desktop;

/// <summary>
/// Draws the UI over the world: panels and sprites baked once (smooth edges without multisampling) and
/// cropped or fanned for fills, rigs through the skeleton drawer, texts from the text cache, scroll views clipped
/// with the scissor.
/// </summary>
internal sealed class UiRenderer(ShapeBaker baker, Fonts fonts, SkeletonDrawer skeletons)
{
    private readonly Dictionary<PanelKey, VectorDrawing> panels = [];
    private readonly TextCache texts = new(fonts);
    private readonly Vector2[] fan = new Vector2[64];
    private UiRect scissor;
    private bool scissorOn;
    private bool textMode;

    private readonly record struct PanelKey(float W, float H, float Radius, Color32 Fill, Color32 Outline, float Stroke);

    /// <summary>
    /// A large plain panel is drawn from a small template of itself: the template's straight middle stretched, its
    /// corners and edges as baked, so its texture is the size of its corners rather than of the screen. The sizes are
    /// in canvas units; an axis whose two sizes are equal is not cut. Both sizes are zero for art that is not cut.
    /// </summary>
    private readonly record struct Slicing(Vector2 Size, Vector2 Template)
    {
        public bool On => Size != Template;
    }

    /// <summary>Window pixels of straight middle a template keeps beside its corners.</summary>
    private const float SliceMargin = 16f;

    /// <summary>
    /// Bakes what the frame's UI is to draw, before anything of the frame is drawn: a bake waits for the GL to finish
    /// what was sent before it, so it is cheapest while nothing else is queued.
    /// </summary>
    public void Bake(Engine engine) => BakeAll(engine.Ui.DrawList, engine.Ui.Scale);

    /// <summary>Draws the frame's UI, <see cref="Bake(Engine)"/> having run before the world was drawn.</summary>
    public void Draw(Engine engine)
    {
        var ui = engine.Ui;
        float s = ui.Scale;
        var whole = new UiRect(0f, 0f, ui.CanvasSize.X, ui.CanvasSize.Y);
        var list = ui.DrawList;
        scissorOn = false;
        textMode = true;
        SetTextMode(false);
        Rlgl.DisableBackfaceCulling();
        (shown, spare) = (spare, shown);
        shown.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!e.InView || !e.Owner.ActiveInHierarchy || Deferred(e)) continue;
            shown.Add(e);
            Clip(e.ClipRect, whole, s);
            if (e.Image is { } image) DrawImage(e, image, s);
            if (e.Skeleton is { } rig && Posed(rig, s, out var skeleton, out var toScreen))
            {
                SetTextMode(false);
                skeletons.DrawPose(skeleton, toScreen, rig.Color);
            }
            if (e.Text is { } text && text.Text.Length > 0) DrawText(e, text, s);
        }
        if (ui.Focused is { Label: { } label } field && field.Owner.ActiveInHierarchy && !Deferred(label.Element)) DrawCaret(engine, label, s);
        if (ui.FocusShown && ui.FocusedWidget is { } focus && !Deferred(focus.Element)) DrawFocus(focus, whole, s);
        Rlgl.DrawRenderBatchActive();
        if (scissorOn) Raylib.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndBlendMode();
    }

    /// <summary>The focus ring: a gold band in a dark rim, just outside the button or slider, following its corners.</summary>
    private void DrawFocus(UiWidget widget, UiRect whole, float s)
    {
        var e = widget.Element;
        if (!e.InView || !e.Owner.ActiveInHierarchy) return;
        // Inside a list the ring may stand out of the button but not out of the list.
        Clip(e.ClipRect == whole ? whole : Grown(e.ClipRect, 10f), whole, s);
        SetTextMode(false);
        float corner = ((widget as UiButton)?.Target ?? e.Image)?.CornerRadius ?? 0f;
        // The library draws a ring outward from its rectangle.
        Ring(Grown(e.Rect, 2f * e.Zoom), corner + 2f * e.Zoom, 8f * e.Zoom * s, UiStyle.Outline, s);
        Ring(Grown(e.Rect, 1f * e.Zoom), corner + 1f * e.Zoom, 5f * e.Zoom * s, UiStyle.Focus, s);
    }

    private static UiRect Grown(UiRect r, float by) => new(r.X - by, r.Y - by, r.W + 2f * by, r.H + 2f * by);

    private static void Ring(UiRect r, float corner, float thick, Color32 colour, float s)
    {
        var rect = new Rectangle(r.X * s, r.Y * s, r.W * s, r.H * s);
        float roundness = Math.Clamp(2f * corner * s / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)), 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 12, thick, ShapeBaker.Colour(colour));
    }

    private void Clip(UiRect clip, UiRect whole, float s)
    {
        bool want = clip != whole;
        if (want == scissorOn && (!want || clip == scissor)) return;
        if (scissorOn) Raylib.EndScissorMode();
        scissorOn = want;
        scissor = clip;
        if (want)
            Raylib.BeginScissorMode((int)MathF.Round(clip.X * s), (int)MathF.Round(clip.Y * s), (int)MathF.Round(clip.W * s), (int)MathF.Round(clip.H * s));
    }

    /// <summary>Baked art is premultiplied; the font atlas is not, so texts blend normally.</summary>
    private void SetTextMode(bool on)
    {
        if (on == textMode) return;
        textMode = on;
        if (on) Raylib.BeginBlendMode(BlendMode.Alpha);
        else Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    private static Color32 TintOf(UiElement e, UiImage image)
    {
        // A button's own target image shows its state.
        if (e.Widget is UiButton b && (b.Target == null || b.Target == image)) return b.Tint(image);
        return image.Color;
    }

    /// <summary>What an image draws: its art, the art's scale (pixels per unit) and frame corner, and the tint.</summary>
    private bool Prepare(UiElement e, UiImage image, float s, out VectorDrawing art, out Vector2 scale, out Vector2 topLeft, out Color32 tint, out Slicing slicing)
    {
        art = null!;
        scale = topLeft = Vector2.Zero;
        slicing = default;
        tint = TintOf(e, image);
        var r = e.Rect;
        if ((image.Fill != UiFill.None && image.FillAmount <= 0f) || tint.A == 0 || r.IsEmpty) return false;
        if (image.Sprite is { } sprite)
        {
            art = sprite;
            var frame = sprite.FrameSize;
            scale = new Vector2(r.W / MathF.Max(frame.X, 1e-4f), r.H / MathF.Max(frame.Y, 1e-4f));
            topLeft = new Vector2(r.X, r.Y);
            if (image.PreserveAspect)
            {
                float k = MathF.Min(scale.X, scale.Y);
                topLeft += new Vector2(r.W - frame.X * k, r.H - frame.Y * k) * 0.5f;
                scale = new Vector2(k);
            }
        }
        else
        {
            // Panels are baked in their own colour at their exact size. Without an outline the colour is baked
            // opaque and its alpha drawn as a tint, so fading a panel (the battle's black overlay) bakes nothing new.
            bool outlined = image.OutlineColor is { A: > 0 };
            art = Panel(r, image, outlined ? tint : tint with { A = 255 }, e.Zoom, s, out slicing);
            scale = Vector2.One;
            topLeft = new Vector2(r.X, r.Y);
            tint = outlined ? Color32.White : Color32.White with { A = tint.A };
        }
        scale *= s;
        topLeft *= s;
        return true;
    }

    /// <summary>Baking a frame's UI may do for what shows for the first time (ms): more waits for the next frames.</summary>
    private const double NewBakeMs = 2.5;

    // The elements drawn last frame (refilled as a frame draws, swapped with a spare set), and the roots of what newly
    // shows but waits for its bakes.
    private HashSet<UiElement> shown = new(ReferenceEqualityComparer.Instance);
    private HashSet<UiElement> spare = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<UiElement> deferred = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Bakes whatever is missing before anything is drawn: a bake renders into a texture, which the scissor
    /// would clip and which ends the current blend mode. What was drawn last frame is baked whatever it costs; what
    /// shows for the first time (a panel that opens) is baked under a budget, and once that is spent the rest of it
    /// waits, all of it from its first new ancestor down, so a panel shows whole a few frames later rather than
    /// holding one frame up.
    /// </summary>
    private void BakeAll(IReadOnlyList<UiElement> list, float s)
    {
        deferred.Clear();
        var budget = Budget.Of(NewBakeMs);
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (budget.Spent && !shown.Contains(e) && Unbaked(e, s)) deferred.Add(NewRoot(e));
            else Bake(e, s);
        }
    }

    /// <summary>
    /// Whether drawing the element would bake: its image's art is not made at the scale drawn, or it shows a rig (a
    /// rig's parts are not looked up ahead, so a new rig counts as unbaked).
    /// </summary>
    private bool Unbaked(UiElement e, float s)
    {
        if (!e.InView) return false;
        if (e.Image is { } image && Prepare(e, image, s, out var art, out var scale, out _, out _, out var slicing)
            && !(slicing.On ? baker.Has(art, scale.X, slicing.Size - slicing.Template) : baker.Has(art, MathF.Max(scale.X, scale.Y), Vector2.Zero)))
            return true;
        return e.Skeleton is { } rig && Posed(rig, s, out _, out _);
    }

    /// <summary>
    /// Whether the UI switched screens with art still to bake: nothing drawn last frame shows now but the canvases,
    /// and something new is not baked. Such a frame is held back while it bakes (see <see cref="StepBake"/>), since
    /// there is no screen left to show meanwhile.
    /// </summary>
    public bool SwitchedUnbaked(Engine engine)
    {
        var list = engine.Ui.DrawList;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ParentElement != null && shown.Contains(list[i])) return false;
        for (int i = 0; i < list.Count; i++)
            if (Unbaked(list[i], engine.Ui.Scale)) return true;
        return false;
    }

    /// <summary>The furthest ancestor of a newly shown element that was not drawn last frame either.</summary>
    private UiElement NewRoot(UiElement e)
    {
        while (e.ParentElement is { } parent && !shown.Contains(parent)) e = parent;
        return e;
    }

    private bool Deferred(UiElement e)
    {
        if (deferred.Count == 0) return false;
        for (UiElement? at = e; at != null; at = at.ParentElement)
            if (deferred.Contains(at)) return true;
        return false;
    }

    private void Bake(UiElement e, float s)
    {
        if (!e.InView) return;
        if (e.Image is { } image && Prepare(e, image, s, out var art, out var scale, out _, out _, out var slicing))
        {
            BeforeBake?.Invoke(art);
            Bake(art, scale, slicing);
        }
        if (e.Skeleton is { } rig && Posed(rig, s, out var skeleton, out var toScreen)) skeletons.Prepare(skeleton, toScreen);
    }

    /// <summary>Called with an image's art before it is baked: a bake the world planned for the same art goes first, as planned.</summary>
    internal Action<object>? BeforeBake { get; set; }

    private int nextBake;

    /// <summary>
    /// Bakes what the next frame's UI draws (as its own bake pass would) a slice at a time, while the layout holds
    /// still; true once all of it is baked. <see cref="StartBake"/> begins again from the first element.
    /// </summary>
    public bool StepBake(Engine engine, Budget budget)
    {
        var list = engine.Ui.DrawList;
        while (nextBake < list.Count)
        {
            Bake(list[nextBake++], engine.Ui.Scale);
            if (budget.Spent) break;
        }
        return nextBake >= list.Count;
    }

    public void StartBake() => nextBake = 0;

    /// <summary>The skeleton a UI rig shows and its mapping to window pixels; false while it has no rig.</summary>
    private static bool Posed(UiSkeleton rig, float s, out Skeleton skeleton, out Matrix3x2 toScreen)
    {
        skeleton = null!;
        toScreen = default;
        if (rig.Animator is not { HasRig: true } animator || rig.Color.A == 0 || rig.Element.Rect.IsEmpty) return false;
        skeleton = animator.Skeleton;
        toScreen = rig.RigToCanvas() * Matrix3x2.CreateScale(s);
        return true;
    }

    private void DrawImage(UiElement e, UiImage image, float s)
    {
        if (!Prepare(e, image, s, out var art, out var scale, out var topLeft, out var tint, out var slicing)) return;
        SetTextMode(false);
        var baked = Bake(art, scale, slicing);
        if (slicing.On) DrawSliced(baked, topLeft, scale, slicing, tint);
        else DrawBaked(baked, art, topLeft, scale, image, tint);
    }

    /// <summary>A template is baked as finely as the whole panel would be: large art is baked near its drawn size.</summary>
    private BakedArt Bake(VectorDrawing art, Vector2 scale, in Slicing slicing) => slicing.On
        ? baker.Get(art, scale.X, slicing.Size - slicing.Template)
        : baker.Get(art, MathF.Max(scale.X, scale.Y));

    /// <summary>
    /// A panel of the rectangle's size, or for a large one without a fill its template (see <see cref="Slicing"/>);
    /// its corner and outline grow with the element's zoom.
    /// </summary>
    private VectorDrawing Panel(UiRect r, UiImage image, Color32 fill, float zoom, float s, out Slicing slicing)
    {
        float stroke = image.OutlineColor is { A: > 0 } ? image.OutlineWidth * zoom : 0f;
        float radius = Math.Clamp(image.CornerRadius * zoom, 0f, MathF.Min(r.W, r.H) * 0.5f);
        var size = new Vector2(r.W, r.H);
        float corner = MathF.Max(radius, stroke);
        var template = image.Fill == UiFill.None && MathF.Max(r.W, r.H) * s > ShapeBaker.LargePixels
            ? new Vector2(Cut(r.W, corner, s), Cut(r.H, corner, s))
            : size;
        slicing = template == size ? default : new Slicing(size, template);
        var key = new PanelKey(template.X, template.Y, radius, fill, image.OutlineColor ?? Color32.Clear, stroke);
        if (panels.TryGetValue(key, out var art)) return art;
        var shapes = new List<Shape>();
        if (stroke > 0f)
            shapes.Add(new Shape { Kind = ShapeKind.RoundedRect, W = template.X, H = template.Y, Radius = radius, Fill = key.Outline });
        shapes.Add(new Shape
        {
            Kind = ShapeKind.RoundedRect,
            W = MathF.Max(template.X - 2f * stroke, 0.01f),
            H = MathF.Max(template.Y - 2f * stroke, 0.01f),
            Radius = MathF.Max(radius - stroke, 0f),
            Fill = fill,
        });
        var half = template * 0.5f;
        art = new VectorDrawing("panel", shapes, (-half, half));
        panels[key] = art;
        return art;
    }

    /// <summary>
    /// A template's length on one axis: the panel's, less a whole number of window pixels of its straight middle (so
    /// the far edge falls on the same fraction of a texel as the whole panel's would), or the panel's own when too short.
    /// </summary>
    private static float Cut(float length, float corner, float s)
    {
        float cut = MathF.Floor(length * s - 2f * MathF.Ceiling(corner * s) - SliceMargin);
        return cut >= SliceMargin ? length - cut / s : length;
    }

    /// <summary>
    /// Draws a panel from its template: up to three spans on each axis, the outer ones as baked and shifted out to the
    /// panel's edges, the middle one (a thin band of the template's straight middle, the same texels all along) stretched.
    /// </summary>
    private static void DrawSliced(BakedArt baked, Vector2 topLeft, Vector2 scale, in Slicing slicing, Color32 tint)
    {
        var tex = baked.Texture;
        float pad = baked.Pad / baked.Ppu;
        var min = baked.Min - new Vector2(pad);
        var max = min + new Vector2(tex.Width, tex.Height) / baked.Ppu;
        var half = slicing.Size * 0.5f;
        var ctx = new Mapping(baked, -half.X, half.Y, topLeft, scale);
        // Two window pixels each side of the template's centre: well inside its straight middle.
        float band = 2f / scale.X;
        Span<float> artX = stackalloc float[4], atX = stackalloc float[4], artY = stackalloc float[4], atY = stackalloc float[4];
        int nx = Spans(min.X, max.X, slicing.Template.X * 0.5f, half.X, band, artX, atX);
        int ny = Spans(min.Y, max.Y, slicing.Template.Y * 0.5f, half.Y, band, artY, atY);
        float a = tint.A / 255f;
        Rlgl.CheckRenderBatchLimit((nx - 1) * (ny - 1) * 4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub((byte)(tint.R * a), (byte)(tint.G * a), (byte)(tint.B * a), tint.A);
        for (int i = 0; i + 1 < nx; i++)
            for (int j = 0; j + 1 < ny; j++)
            {
                Vertex(ctx, new Vector2(artX[i], artY[j]), new Vector2(atX[i], atY[j]));
                Vertex(ctx, new Vector2(artX[i + 1], artY[j]), new Vector2(atX[i + 1], atY[j]));
                Vertex(ctx, new Vector2(artX[i + 1], artY[j + 1]), new Vector2(atX[i + 1], atY[j + 1]));
                Vertex(ctx, new Vector2(artX[i], artY[j + 1]), new Vector2(atX[i], atY[j + 1]));
            }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The span ends on one axis, in the template (<paramref name="art"/>) and in the panel (<paramref name="at"/>):
    /// the whole texture when the axis is not cut, else its outer parts shifted by the difference of the half sizes.
    /// </summary>
    private static int Spans(float min, float max, float templateHalf, float half, float band, Span<float> art, Span<float> at)
    {
        if (templateHalf == half)
        {
            art[0] = at[0] = min;
            art[1] = at[1] = max;
            return 2;
        }
        float shift = half - templateHalf;
        art[0] = min;
        art[1] = -band;
        art[2] = band;
        art[3] = max;
        at[0] = min - shift;
        at[1] = -band - shift;
        at[2] = band + shift;
        at[3] = max + shift;
        return 4;
    }

    /// <summary>
    /// Draws baked art with its frame's top-left corner at <paramref name="topLeft"/> (pixels), scaled by
    /// pixels per art unit, showing only the filled part of the image.
    /// </summary>
    private void DrawBaked(BakedArt baked, VectorDrawing art, Vector2 topLeft, Vector2 scale, UiImage image, Color32 tint)
    {
        var tex = baked.Texture;
        // The whole texture in art units (the bounds plus the bake's padding).
        float pad = baked.Pad / baked.Ppu;
        var min = baked.Min - new Vector2(pad);
        var max = min + new Vector2(tex.Width, tex.Height) / baked.Ppu;
        var ctx = new Mapping(baked, art.FrameMin.X, art.FrameMax.Y, topLeft, scale);
        float amount = image.FillAmount;
        int n;
        switch (image.Fill)
        {
            case UiFill.Horizontal when amount < 1f:
                {
                    float cut = art.FrameMin.X + art.FrameSize.X * amount;
                    n = image.FillReversed
                        ? Quad(new Vector2(art.FrameMax.X - art.FrameSize.X * amount, min.Y), max)
                        : Quad(min, new Vector2(cut, max.Y));
                    break;
                }
            case UiFill.Vertical when amount < 1f:
                {
                    float cut = image.FillReversed ? art.FrameMax.Y - art.FrameSize.Y * amount : art.FrameMin.Y + art.FrameSize.Y * amount;
                    n = image.FillReversed ? Quad(new Vector2(min.X, cut), max) : Quad(min, new Vector2(max.X, cut));
                    break;
                }
            case UiFill.Radial when amount < 1f:
                n = Radial((art.FrameMin + art.FrameMax) * 0.5f, min, max, amount, image.FillReversed);
                break;
            default:
                n = Quad(min, max);
                break;
        }
        if (n < 3) return;
        float a = tint.A / 255f;
        // Textured triangles go through the quad batch (a quad with its last corner repeated), as the
        // batch drops the texture when its mode changes.
        Rlgl.CheckRenderBatchLimit((n - 2) * 4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub((byte)(tint.R * a), (byte)(tint.G * a), (byte)(tint.B * a), tint.A);
        for (int i = 1; i + 1 < n; i++)
        {
            Vertex(ctx, fan[0]);
            Vertex(ctx, fan[i + 1]);
            Vertex(ctx, fan[i]);
            Vertex(ctx, fan[i]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>From art units to texels of the bake and to window pixels, the frame's top-left corner at <c>topLeft</c>.</summary>
    private readonly struct Mapping(BakedArt baked, float frameLeft, float frameTop, Vector2 topLeft, Vector2 scale)
    {
        public readonly BakedArt Baked = baked;
        public readonly float FrameLeft = frameLeft;
        public readonly float FrameTop = frameTop;
        public readonly Vector2 TopLeft = topLeft;
        public readonly Vector2 Scale = scale;
    }

    private static void Vertex(in Mapping m, Vector2 p) => Vertex(m, p, p);

    /// <summary>The texel of art point <paramref name="art"/> drawn where art point <paramref name="at"/> goes.</summary>
    private static void Vertex(in Mapping m, Vector2 art, Vector2 at)
    {
        var b = m.Baked;
        var tex = b.Texture;
        float u = ((art.X - b.Min.X) * b.Ppu + b.Pad) / tex.Width;
        // Render textures are stored bottom-up.
        float v = 1f - ((b.Max.Y - art.Y) * b.Ppu + b.Pad) / tex.Height;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(m.TopLeft.X + (at.X - m.FrameLeft) * m.Scale.X, m.TopLeft.Y + (m.FrameTop - at.Y) * m.Scale.Y);
    }

    private int Quad(Vector2 min, Vector2 max)
    {
        if (max.X <= min.X || max.Y <= min.Y) return 0;
        fan[0] = min;
        fan[1] = new Vector2(max.X, min.Y);
        fan[2] = max;
        fan[3] = new Vector2(min.X, max.Y);
        return 4;
    }

    /// <summary>
    /// A fan from the centre over the covered angle, from twelve o'clock, clockwise on screen unless reversed.
    /// The box's edges are straight, so the fan needs only its two ends and the corners between them.
    /// </summary>
    private int Radial(Vector2 centre, Vector2 min, Vector2 max, float amount, bool reversed)
    {
        float sweep = amount * MathF.Tau;
        int n = 0;
        fan[n++] = centre;
        fan[n++] = OnBox(centre, Direction(0f, reversed), min, max);
        // Corners in the order the sweep meets them.
        Span<float> corners = stackalloc float[4];
        ReadOnlySpan<Vector2> points = [new(max.X, max.Y), new(max.X, min.Y), new(min.X, min.Y), new(min.X, max.Y)];
        for (int i = 0; i < 4; i++)
        {
            var d = points[i] - centre;
            float a = MathF.Atan2(d.X, d.Y);
            if (reversed) a = -a;
            corners[i] = a < 0f ? a + MathF.Tau : a;
        }
        corners.Sort();
        foreach (float a in corners)
            if (a > 0f && a < sweep) fan[n++] = centre + Direction(a, reversed) * Reach(centre, Direction(a, reversed), min, max);
        fan[n++] = OnBox(centre, Direction(sweep, reversed), min, max);
        return n;
    }

    /// <summary>Angle measured from straight up (art space is y up), clockwise as seen on screen.</summary>
    private static Vector2 Direction(float angle, bool reversed) =>
        reversed ? new Vector2(-MathF.Sin(angle), MathF.Cos(angle)) : new Vector2(MathF.Sin(angle), MathF.Cos(angle));

    private static Vector2 OnBox(Vector2 c, Vector2 d, Vector2 min, Vector2 max) => c + d * Reach(c, d, min, max);

    /// <summary>How far a ray from inside the box runs before it leaves it.</summary>
    private static float Reach(Vector2 c, Vector2 d, Vector2 min, Vector2 max)
    {
        float tx = d.X > 1e-6f ? (max.X - c.X) / d.X : d.X < -1e-6f ? (min.X - c.X) / d.X : float.MaxValue;
        float ty = d.Y > 1e-6f ? (max.Y - c.Y) / d.Y : d.Y < -1e-6f ? (min.Y - c.Y) / d.Y : float.MaxValue;
        return MathF.Min(tx, ty);
    }

    private void DrawText(UiElement e, UiText text, float s)
    {
        SetTextMode(true);
        var r = e.Rect;
        float px = text.Size * s * e.Zoom;
        var layout = texts.Get(text, px, r.W * s);
        float y = TextCache.StartY(text, layout, r.Y * s, r.H * s);
        var fill = ShapeBaker.Colour(text.Color);
        for (int i = 0; i < layout.Lines.Count; i++, y += layout.LineHeight)
        {
            if (layout.Lines[i].Length == 0) continue;
            var at = TextCache.Round(new Vector2(TextCache.StartX(text, layout.Widths[i], r.X * s, r.W * s), y));
            if (text.OutlineColor is { } o) fonts.DrawOutlined(layout.Lines[i], at, px, fill, ShapeBaker.Colour(o), MathF.Max(1f, text.OutlineWidth * s * e.Zoom));
            else fonts.Draw(layout.Lines[i], at, px, fill);
        }
    }

    private void DrawCaret(Engine engine, UiText label, float s)
    {
        // Blinks twice a second on real time.
        if ((int)(engine.Clock.RealTime * 2.0) % 2 == 1) return;
        var r = label.Element.Rect;
        float px = label.Size * s * label.Element.Zoom;
        var layout = texts.Get(label, px, r.W * s);
        float last = layout.Widths.Count > 0 && label.Text.Length > 0 && engine.Ui.Focused!.Text.Length > 0 ? layout.Widths[^1] : 0f;
        float x = TextCache.StartX(label, last, r.X * s, r.W * s) + last + 2f * s;
        float y = r.Y * s + (r.H * s - px) * 0.5f;
        SetTextMode(true);
        Raylib.DrawRectangleRec(new Rectangle(MathF.Round(x), MathF.Round(y), MathF.Max(2f, 2f * s), px), ShapeBaker.Colour(label.Color));
    }

}
