using System.Numerics;
using Raylib_cs;
using ShellSiege.Platform;

namespace ShellSiege.Desktop;

/// <summary>A drawing baked once into a mipmapped, premultiplied-alpha texture.</summary>
internal sealed class BakedArt
{
    public Texture2D Texture;
    /// <summary>Bounds of the art in its own units; the origin is the pivot.</summary>
    public Vector2 Min;
    public Vector2 Max;
    /// <summary>Texture pixels per art unit.</summary>
    public float Ppu;
    /// <summary>Pixels per art unit it was painted at: twice <see cref="Ppu"/> for art painted larger and halved.</summary>
    public float Painted;
    public int Pad;
    /// <summary>The baker's frame count when it was last asked for.</summary>
    public long LastUsed;
    /// <summary>Where the bake lies in its texture, in pixels (the whole texture unless it is a cell of a sheet).</summary>
    public int X, Y, W, H;
    /// <summary>The sheet it is a cell of, or null for a texture of its own.</summary>
    public BakeSheet? Sheet;
    /// <summary>What it shows, and how many keys share it.</summary>
    public BakeLook Look;
    public int Users;
}

/// <summary>
/// What a bake shows: its shapes, bounds, stretch and kind (a sheet's cell or a texture of its own). Drawings of equal
/// looks share one bake: each pooled copy of an effect reads its own frames from the same file.
/// </summary>
internal readonly struct BakeLook(IReadOnlyList<Shape> shapes, Vector2 min, Vector2 max, Vector2 stretch, bool shared) : IEquatable<BakeLook>
{
    private readonly IReadOnlyList<Shape> shapes = shapes;
    private readonly Vector2 min = min, max = max, stretch = stretch;
    private readonly bool shared = shared;

    public bool Equals(BakeLook other)
    {
        if (shared != other.shared || min != other.min || max != other.max || stretch != other.stretch || shapes.Count != other.shapes.Count) return false;
        for (int i = 0; i < shapes.Count; i++)
            if (!Same(shapes[i], other.shapes[i])) return false;
        return true;
    }

    // A shape's points are a list of its own: equal when their points are.
    private static bool Same(Shape a, Shape b) =>
        ReferenceEquals(a, b) || (a.Points.SequenceEqual(b.Points) && a == b with { Points = a.Points });

    public override bool Equals(object? obj) => obj is BakeLook other && Equals(other);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        hash.Add(min);
        hash.Add(max);
        hash.Add(shared);
        foreach (var s in shapes)
        {
            hash.Add(s.Kind);
            hash.Add(s.X);
            hash.Add(s.Y);
            hash.Add(s.W);
            hash.Add(s.H);
            hash.Add(s.Fill);
            hash.Add(s.Points.Count);
        }
        return hash.ToHashCode();
    }
}

/// <summary>
/// One shared texture that many small bakes are cells of (shelf packed, never reused within a scene), so what is
/// drawn from it goes to the GL as one draw call rather than one per bake. Its mipmaps are made again after new cells.
/// </summary>
internal sealed class BakeSheet(RenderTexture2D target)
{
    /// <summary>Wide, so a crowd of every kind draws from one or two sheets: each switch between sheets is a draw call.</summary>
    public const int Width = 2048;

    /// <summary>Half its width: small art is kept halved and shared, so a scene's cells need no more.</summary>
    public const int Height = 1024;

    /// <summary>Cells start on this grid, so their gaps stay whole texels down the first mipmap levels.</summary>
    private const int Align = 8;

    public RenderTexture2D Target = target;
    public bool Stale;
    public int Cells;
    private int x, y, shelf;

    public bool TryPlace(int w, int h, out int cx, out int cy)
    {
        w = (w + Align - 1) / Align * Align;
        h = (h + Align - 1) / Align * Align;
        if (x + w > Width)
        {
            x = 0;
            y += shelf;
            shelf = 0;
        }
        cx = x;
        cy = y;
        if (w > Width || y + h > Height) return false;
        x += w;
        shelf = Math.Max(shelf, h);
        Cells++;
        return true;
    }
}

/// <summary>
/// Bakes vector shapes into textures and draws them as trilinear-filtered quads: smooth edges without multisampling,
/// and cheap to draw. Art is painted at twice its on-screen size and kept halved (each texel the mean of four painted
/// ones), the level a trilinear draw at its size reads of a bake kept whole; large art (backdrops, panels) is painted
/// and kept near its drawn size. Only the colour texture is kept: no depth buffer, no framebuffer once the bake is done.
/// </summary>
internal sealed class ShapeBaker : IDisposable
{
    private const int MaxTextureSize = 2048;
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;

    private readonly Dictionary<object, BakedArt> cache = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<BakeLook, BakedArt> looks = [];
    private readonly HashSet<BakedArt> bakes = [];
    private readonly List<Vector2> contour = [];
    private readonly List<int> triangles = [];

    /// <summary>How many times the on-screen resolution art is painted at, before it is halved.</summary>
    public const float Oversample = 2f;

    /// <summary>Padding around the art in the kept texture, in its texels.</summary>
    private const int Pad = 2;

    /// <summary>Where art is painted before it is halved into its texture or cell; as large as the largest so far.</summary>
    private RenderTexture2D scratch;

    /// <summary>Frames into a scene loaded again after which the bakes it has not drawn are freed.</summary>
    public const int UnusedFrames = 600;

    private readonly List<object> unused = [];
    private long frame;
    private long sceneStart;
    private long sweepAt = -1;
    private string? scene;

    /// <summary>Art drawn larger than this many screen pixels is baked at <see cref="LargeOversample"/> instead.</summary>
    public const float LargePixels = 320f;

    /// <summary>Oversampling of large art, kept as painted: its edges are a small part of it, and its texture the most memory.</summary>
    public const float LargeOversample = 1f;

    /// <summary>Bakes held (keys of equal looks share one).</summary>
    public int Count => bakes.Count;

    /// <summary>Bakes made so far, re-bakes included.</summary>
    public int Made { get; private set; }

    /// <summary>What the bakes hold in textures: those of their own and the sheets, in bytes with their mipmaps.</summary>
    public (int Own, long OwnBytes, int Sheets, long SheetBytes, long Bytes) Textures()
    {
        int own = 0;
        long ownBytes = 0, sheetBytes = 0;
        foreach (var art in bakes)
        {
            if (art.Sheet != null) continue;
            own++;
            ownBytes += MipmappedBytes(art.Texture.Width, art.Texture.Height);
        }
        foreach (var sheet in sheets) sheetBytes += MipmappedBytes(BakeSheet.Width, BakeSheet.Height);
        return (own, ownBytes, sheets.Count, sheetBytes, ownBytes + sheetBytes);
    }

    /// <summary>An RGBA texture's bytes with its whole mipmap chain.</summary>
    public static long MipmappedBytes(int w, int h)
    {
        long bytes = 0;
        while (true)
        {
            bytes += 4L * w * h;
            if (w == 1 && h == 1) return bytes;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
    }

    /// <summary>The blend mode the caller is drawing in; a bake ends it, so it is started again afterwards.</summary>
    public BlendMode? ResumeBlend { get; set; }

    /// <summary>The baked form of a shape list (keyed by the list object), made or re-made at the resolution needed.</summary>
    public BakedArt Get(object key, IReadOnlyList<Shape> shapes, Vector2 min, Vector2 max, float screenPpu) =>
        Get(key, shapes, min, max, screenPpu, shared: false, Vector2.Zero);

    /// <summary>
    /// As <see cref="Get(object, IReadOnlyList{Shape}, Vector2, Vector2, float)"/>, but small art is baked as a cell of a
    /// shared sheet; call <see cref="FinishBakes"/> before drawing from it.
    /// </summary>
    public BakedArt GetShared(object key, IReadOnlyList<Shape> shapes, Vector2 min, Vector2 max, float screenPpu) =>
        Get(key, shapes, min, max, screenPpu, shared: true, Vector2.Zero);

    /// <summary>Makes the mipmaps of sheets that took new cells; the pending draws are sent first.</summary>
    public void FinishBakes()
    {
        if (!sheetsStale) return;
        sheetsStale = false;
        foreach (var sheet in sheets)
        {
            if (!sheet.Stale) continue;
            sheet.Stale = false;
            var tex = sheet.Target.Texture;
            Raylib.GenTextureMipmaps(ref tex);
            sheet.Target.Texture = tex;
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
    }

    private readonly List<BakeSheet> sheets = [];
    private bool sheetsStale;

    /// <summary>Bakes no larger than this (pixels, each side) go onto sheets.</summary>
    private const int SheetCellMax = 256;

    // Stretch: how much larger than the drawing the art it stands for is (a panel's template), in art units.
    private BakedArt Get(object key, IReadOnlyList<Shape> shapes, Vector2 min, Vector2 max, float screenPpu, bool shared, Vector2 stretch)
    {
        bool large = Large(min, max, screenPpu, stretch);
        float wanted = screenPpu * (large ? LargeOversample : Oversample);
        if (cache.TryGetValue(key, out var art))
        {
            if (Serves(art, wanted))
            {
                art.LastUsed = frame;
                return art;
            }
            Release(art);
            cache.Remove(key);
        }
        var look = new BakeLook(shapes, min, max, stretch, shared);
        // Shared only when made as this key's own bake would be, so no drawing looks any different for it.
        float painted = Resolution(min, max, wanted);
        if (!looks.TryGetValue(look, out art) || art.Painted != painted || art.Ppu != (large ? painted : painted * 0.5f))
        {
            // The newest bake of a look stands for it from now on; the keys on the old one keep that.
            art = large ? Bake(shapes, min, max, wanted, shared, stretch) : BakeHalved(shapes, min, max, wanted, shared, stretch);
            Made++;
            art.Look = look;
            looks[look] = art;
            bakes.Add(art);
        }
        art.Users++;
        art.LastUsed = frame;
        cache[key] = art;
        return art;
    }

    /// <summary>Texture pixels per art unit art is painted at for <paramref name="wanted"/>: within the largest texture.</summary>
    private static float Resolution(Vector2 min, Vector2 max, float wanted)
    {
        var size = Vector2.Max(max - min, new Vector2(0.01f));
        return MathF.Min(wanted, (MaxTextureSize - 8) / MathF.Max(size.X, size.Y));
    }

    /// <summary>A key lets its bake go; the bake is freed when no key holds it.</summary>
    private void Release(BakedArt art)
    {
        if (--art.Users > 0) return;
        if (looks.TryGetValue(art.Look, out var current) && current == art) looks.Remove(art.Look);
        bakes.Remove(art);
        Free(art);
    }

    /// <summary>Whether <see cref="Get(VectorDrawing, float, Vector2)"/> would draw from a bake already made, baking nothing.</summary>
    public bool Has(VectorDrawing drawing, float screenPpu, Vector2 stretch) =>
        cache.TryGetValue(drawing, out var art)
        && Serves(art, screenPpu * (Large(drawing.Min, drawing.Max, screenPpu, stretch) ? LargeOversample : Oversample));

    /// <summary>Art drawn larger than <see cref="LargePixels"/>: painted and kept at <see cref="LargeOversample"/>.</summary>
    private static bool Large(Vector2 min, Vector2 max, float screenPpu, Vector2 stretch)
    {
        var drawn = (max - min + stretch) * screenPpu;
        return MathF.Max(drawn.X, drawn.Y) > LargePixels;
    }

    // Re-bake only for a clearly sharper need (window made larger, art zoomed), never for small changes.
    private static bool Serves(BakedArt art, float wanted) =>
        wanted <= art.Painted * 1.5f || art.Texture.Width >= MaxTextureSize || art.Texture.Height >= MaxTextureSize;

    /// <summary>
    /// A new scene was built (after the last frame of the old one was drawn). Another scene's art is freed at once,
    /// before the new one bakes its own, so the two are never held together; the same scene again (a replay) keeps it,
    /// and some seconds in, the bakes it has not drawn are freed. Within a scene nothing is freed, so art that comes
    /// back (a skill's effect, a pooled unit, a panel) is never baked again mid-battle.
    /// </summary>
    public void SceneChanged(string name)
    {
        sceneStart = frame + 1;
        if (name == scene)
        {
            sweepAt = frame + UnusedFrames;
            return;
        }
        scene = name;
        sweepAt = -1;
        FreeAll();
        NativeHeap.ReleaseScene();
    }

    /// <summary>Once a frame, after drawing.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame != sweepAt) return;
        foreach (var (key, art) in cache)
            if (art.LastUsed < sceneStart) unused.Add(key);
        foreach (var key in unused)
        {
            Release(cache[key]);
            cache.Remove(key);
        }
        unused.Clear();
        NativeHeap.Trim();
    }

    private void FreeAll()
    {
        foreach (var art in bakes)
            if (art.Sheet == null) Raylib.UnloadTexture(art.Texture);
        foreach (var sheet in sheets) Raylib.UnloadRenderTexture(sheet.Target);
        if (scratch.Id != 0) Raylib.UnloadRenderTexture(scratch);
        scratch = default;
        sheets.Clear();
        bakes.Clear();
        looks.Clear();
        cache.Clear();
        sheetsStale = false;
    }

    public BakedArt Get(VectorDrawing drawing, float screenPpu) => Get(drawing, drawing.Shapes, drawing.Min, drawing.Max, screenPpu);

    /// <summary>
    /// A drawing that stands for the same art <paramref name="stretch"/> larger (a panel's template, whose middle is
    /// stretched when drawn), baked as that art would be: as finely, its curves in as many segments.
    /// </summary>
    public BakedArt Get(VectorDrawing drawing, float screenPpu, Vector2 stretch) =>
        Get(drawing, drawing.Shapes, drawing.Min, drawing.Max, screenPpu, shared: false, stretch);

    /// <summary>A texture of its own goes at once; a sheet goes when its last cell does.</summary>
    private void Free(BakedArt art)
    {
        if (art.Sheet is not { } sheet)
        {
            Raylib.UnloadTexture(art.Texture);
            return;
        }
        if (--sheet.Cells > 0) return;
        Raylib.UnloadRenderTexture(sheet.Target);
        sheets.Remove(sheet);
    }

    /// <summary>Large art, kept as painted: a texture of its own.</summary>
    private BakedArt Bake(IReadOnlyList<Shape> shapes, Vector2 min, Vector2 max, float ppu, bool shared, Vector2 stretch)
    {
        var size = Vector2.Max(max - min, new Vector2(0.01f));
        ppu = Resolution(min, max, ppu);
        int pad = 2 * Pad;
        int w = Math.Clamp((int)MathF.Ceiling(size.X * ppu) + pad * 2, 4, MaxTextureSize);
        int h = Math.Clamp((int)MathF.Ceiling(size.Y * ppu) + pad * 2, 4, MaxTextureSize);
        var art = new BakedArt { Min = min, Max = max, Ppu = ppu, Painted = ppu, Pad = pad, W = w, H = h };
        if (shared && w <= SheetCellMax && h <= SheetCellMax)
        {
            var sheet = Place(art);
            Raylib.BeginTextureMode(sheet.Target);
            // Only the cell: what a shape's edge spills past its bounds must not reach a neighbour.
            Raylib.BeginScissorMode(art.X, art.Y, w, h);
            PaintPremultiplied(shapes, art, stretch);
            Raylib.EndScissorMode();
            Raylib.EndTextureMode();
        }
        else
        {
            var target = LoadColourTarget(w, h);
            art.Texture = target.Texture;
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            PaintPremultiplied(shapes, art, stretch);
            Raylib.EndTextureMode();
            Keep(target, art);
        }
        if (ResumeBlend is { } mode) Raylib.BeginBlendMode(mode);
        return art;
    }

    /// <summary>
    /// Small art: painted at <paramref name="ppu"/> on the scratch target, then halved into a texture of its own or a
    /// cell of a sheet, each texel the mean of the four painted under it. Drawn at its size, that is what a trilinear
    /// draw of the painted bake read from its first mipmap level, at a quarter of the texels.
    /// </summary>
    private BakedArt BakeHalved(IReadOnlyList<Shape> shapes, Vector2 min, Vector2 max, float ppu, bool shared, Vector2 stretch)
    {
        var size = Vector2.Max(max - min, new Vector2(0.01f));
        ppu = Resolution(min, max, ppu);
        int w = Math.Clamp((int)MathF.Ceiling(size.X * ppu * 0.5f) + Pad * 2, 2, MaxTextureSize / 2);
        int h = Math.Clamp((int)MathF.Ceiling(size.Y * ppu * 0.5f) + Pad * 2, 2, MaxTextureSize / 2);
        var painted = new BakedArt { Min = min, Max = max, Ppu = ppu, Pad = 2 * Pad, W = 2 * w, H = 2 * h };
        var canvas = Scratch(painted.W, painted.H);
        Raylib.BeginTextureMode(canvas);
        Raylib.BeginScissorMode(0, 0, painted.W, painted.H);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        PaintPremultiplied(shapes, painted, stretch);
        Raylib.EndScissorMode();
        Raylib.EndTextureMode();

        var art = new BakedArt { Min = min, Max = max, Ppu = ppu * 0.5f, Painted = ppu, Pad = Pad, W = w, H = h };
        if (shared && w <= SheetCellMax && h <= SheetCellMax)
        {
            var sheet = Place(art);
            Raylib.BeginTextureMode(sheet.Target);
            Halve(canvas.Texture, art);
            Raylib.EndTextureMode();
        }
        else
        {
            var target = LoadColourTarget(w, h);
            art.Texture = target.Texture;
            Raylib.BeginTextureMode(target);
            Halve(canvas.Texture, art);
            Raylib.EndTextureMode();
            Keep(target, art);
        }
        if (ResumeBlend is { } mode) Raylib.BeginBlendMode(mode);
        return art;
    }

    /// <summary>
    /// Copies the scratch's painted top-left corner, twice the art's size, onto the art's place in the target being
    /// drawn to: a bilinear read midway between four texels is their mean.
    /// </summary>
    private static void Halve(Texture2D from, BakedArt art)
    {
        float u1 = 2f * art.W / from.Width, vBottom = 1f - 2f * art.H / from.Height;
        float left = art.X, top = art.Y, right = art.X + art.W, bottom = art.Y + art.H;
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(from.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // Render textures are stored bottom row first: the painted top row is at v = 1.
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex2f(left, top);
        Rlgl.TexCoord2f(0f, vBottom);
        Rlgl.Vertex2f(left, bottom);
        Rlgl.TexCoord2f(u1, vBottom);
        Rlgl.Vertex2f(right, bottom);
        Rlgl.TexCoord2f(u1, 1f);
        Rlgl.Vertex2f(right, top);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndBlendMode();
    }

    /// <summary>The scratch target, made larger first if the art needs it; read bilinear, at its first level only.</summary>
    private RenderTexture2D Scratch(int w, int h)
    {
        if (scratch.Id != 0 && scratch.Texture.Width >= w && scratch.Texture.Height >= h) return scratch;
        int side = Math.Max(Math.Max(w, h), scratch.Texture.Width);
        side = (side + 255) / 256 * 256;
        if (scratch.Id != 0) Raylib.UnloadRenderTexture(scratch);
        scratch = LoadColourTarget(side, side);
        Raylib.SetTextureFilter(scratch.Texture, TextureFilter.Bilinear);
        return scratch;
    }

    /// <summary>The framebuffer goes; its colour texture stays as the art, mipmapped.</summary>
    private static void Keep(RenderTexture2D target, BakedArt art)
    {
        Rlgl.UnloadFramebuffer(target.Id);
        Raylib.GenTextureMipmaps(ref art.Texture);
        Raylib.SetTextureFilter(art.Texture, TextureFilter.Trilinear);
    }

    // Colour blends normally, alpha accumulates: the result is premultiplied.
    private void PaintPremultiplied(IReadOnlyList<Shape> shapes, BakedArt art, Vector2 stretch)
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
        foreach (var s in shapes) Paint(s, art, stretch);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndBlendMode();
    }

    /// <summary>A place for the art on the newest sheet, or on a new one; the sheet's mipmaps are made again before it is drawn from.</summary>
    private BakeSheet Place(BakedArt art)
    {
        int cx = 0, cy = 0;
        var sheet = sheets.Count > 0 ? sheets[^1] : null;
        if (sheet == null || !sheet.TryPlace(art.W, art.H, out cx, out cy))
        {
            var target = LoadColourTarget(BakeSheet.Width, BakeSheet.Height, mipmapped: true);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            Raylib.EndTextureMode();
            sheet = new BakeSheet(target);
            sheets.Add(sheet);
            sheet.TryPlace(art.W, art.H, out cx, out cy);
        }
        art.Texture = sheet.Target.Texture;
        art.X = cx;
        art.Y = cy;
        art.Sheet = sheet;
        sheet.Stale = sheetsStale = true;
        return sheet;
    }

    // A render target with a colour texture only: the one raylib makes carries a depth buffer as large as
    // the colour, which flat art never uses. A sheet's mipmaps are made once before the framebuffer takes it: the
    // driver gives the texture new storage then, and the framebuffer, kept for the scene, would keep the first
    // storage alive beside it. (A bake's own texture loses its framebuffer before its mipmaps are made; made before,
    // its draws measured several times slower.)
    private static unsafe RenderTexture2D LoadColourTarget(int w, int h, bool mipmapped = false)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        uint colour = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        int levels = 1;
        if (mipmapped) Rlgl.GenTextureMipmaps(colour, w, h, PixelFormat.UncompressedR8G8B8A8, &levels);
        Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo)) Log.Warning($"baking: a {w}x{h} render target is not complete");
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = colour, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    private static Vector2 ToPixels(Vector2 p, BakedArt art) =>
        new((p.X - art.Min.X) * art.Ppu + art.Pad + art.X, (art.Max.Y - p.Y) * art.Ppu + art.Pad + art.Y);

    private void Paint(Shape s, BakedArt art, Vector2 stretch)
    {
        float ppu = art.Ppu;
        var (bmin, bmax) = s.Bounds();
        var size = bmax - bmin + stretch;
        int segments = Math.Clamp((int)(MathF.Max(size.X, size.Y) * ppu / 2f), 24, 160);
        bool outlined = s.Outline is { A: > 0 } && s.Stroke > 0;
        switch (s.Kind)
        {
            case ShapeKind.Line:
                if (outlined) Polyline(s.Points, (s.Width + 2 * s.Stroke) * ppu, s.Outline!.Value, art, false);
                if (s.Fill is { } lineColour) Polyline(s.Points, s.Width * ppu, lineColour, art, false);
                else if (!outlined && s.Outline is { } only) Polyline(s.Points, s.Width * ppu, only, art, false);
                break;
            case ShapeKind.Polygon:
                if (outlined)
                {
                    Polyline(s.Points, 2 * s.Stroke * ppu, s.Outline!.Value, art, true);
                    FillPolygon(s.Points, s.Outline.Value, art);
                }
                if (s.Fill is { } polyColour) FillPolygon(s.Points, polyColour, art);
                break;
            default:
                if (outlined)
                {
                    ShapeGeometry.Contour(s, s.Stroke, segments, contour);
                    FillConvex(contour, s.Outline!.Value, art);
                }
                if (s.Fill is { } colour)
                {
                    ShapeGeometry.Contour(s, 0f, segments, contour);
                    FillConvex(contour, colour, art);
                }
                break;
        }
    }

    private static void FillConvex(List<Vector2> points, Color32 colour, BakedArt art)
    {
        var c = Colour(colour);
        var centre = Vector2.Zero;
        foreach (var p in points) centre += p;
        centre = ToPixels(centre / points.Count, art);
        for (int i = 0; i < points.Count; i++)
            Raylib.DrawTriangle(centre, ToPixels(points[i], art), ToPixels(points[(i + 1) % points.Count], art), c);
    }

    private void FillPolygon(IReadOnlyList<Vector2> points, Color32 colour, BakedArt art)
    {
        var c = Colour(colour);
        triangles.Clear();
        ShapeGeometry.Triangulate(points, triangles);
        for (int i = 0; i + 2 < triangles.Count; i += 3)
            Raylib.DrawTriangle(ToPixels(points[triangles[i]], art), ToPixels(points[triangles[i + 1]], art), ToPixels(points[triangles[i + 2]], art), c);
    }

    private static void Polyline(IReadOnlyList<Vector2> points, float widthPx, Color32 colour, BakedArt art, bool closed)
    {
        var c = Colour(colour);
        int n = points.Count;
        int edges = closed ? n : n - 1;
        for (int i = 0; i < edges; i++)
            Raylib.DrawLineEx(ToPixels(points[i], art), ToPixels(points[(i + 1) % n], art), widthPx, c);
        // Round joins and caps.
        foreach (var p in points) Raylib.DrawCircleV(ToPixels(p, art), widthPx * 0.5f, c);
    }

    /// <summary>The GL's colour of one of the game's colours.</summary>
    internal static Color Colour(Color32 c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Draws baked art with its pivot at a screen point. <paramref name="scale"/> is in screen pixels per
    /// art unit on each axis (negative flips); rotation is in degrees counter-clockwise as seen on screen.
    /// </summary>
    public static void Draw(BakedArt art, Vector2 screen, Vector2 scale, float rotation, Color32 tint)
    {
        var tex = art.Texture;
        // Render textures come out upside down; a negative source height flips them back.
        float srcW = tex.Width, srcH = -tex.Height;
        float sx = scale.X, sy = scale.Y;
        if (sx < 0) { srcW = -srcW; sx = -sx; }
        if (sy < 0) { srcH = -srcH; sy = -sy; }
        float k = 1f / art.Ppu;
        var dest = new Rectangle(screen.X, screen.Y, tex.Width * k * sx, tex.Height * k * sy);
        // The pivot's place inside the texture, mirrored when flipped.
        float ox = (-art.Min.X * art.Ppu + art.Pad) * k * sx;
        float oy = (art.Max.Y * art.Ppu + art.Pad) * k * sy;
        if (scale.X < 0) ox = dest.Width - ox;
        if (scale.Y < 0) oy = dest.Height - oy;
        float a = tint.A / 255f;
        var premultiplied = new Color((byte)(tint.R * a), (byte)(tint.G * a), (byte)(tint.B * a), tint.A);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, srcW, srcH), dest, new Vector2(ox, oy), -rotation, premultiplied);
    }

    public void Dispose() => FreeAll();
}
