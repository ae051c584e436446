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
    public int Pad;
    /// <summary>The baker's frame count when it was last asked for.</summary>
    public long LastUsed;
    /// <summary>Where the bake lies in its texture, in pixels (the whole texture unless it is a cell of a sheet).</summary>
    public int X, Y, W, H;
    /// <summary>The sheet it is a cell of, or null for a texture of its own.</summary>
    public BakeSheet? Sheet;
}

/// <summary>
/// One shared texture that many small bakes are cells of (shelf packed, never reused within a scene), so what is
/// drawn from it goes to the GL as one draw call rather than one per bake. Its mipmaps are made again after new cells.
/// </summary>
internal sealed class BakeSheet(RenderTexture2D target)
{
    /// <summary>Large, so a crowd of every kind draws from one or two sheets: each switch between sheets is a draw call.</summary>
    public const int Size = 2048;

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
        if (x + w > Size)
        {
            x = 0;
            y += shelf;
            shelf = 0;
        }
        cx = x;
        cy = y;
        if (w > Size || y + h > Size) return false;
        x += w;
        shelf = Math.Max(shelf, h);
        Cells++;
        return true;
    }
}

/// <summary>
/// Bakes vector shapes into textures at several times their on-screen size and draws them as
/// trilinear-filtered quads: smooth edges without multisampling, and cheap to draw. Large art (backdrops,
/// panels) is baked nearer its drawn size, and only the colour texture is kept: no depth buffer, no
/// framebuffer once the bake is done.
/// </summary>
internal sealed class ShapeBaker : IDisposable
{
    private const int MaxTextureSize = 2048;
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private readonly Dictionary<object, BakedArt> cache = new(ReferenceEqualityComparer.Instance);
    private readonly List<Vector2> contour = [];
    private readonly List<int> triangles = [];

    /// <summary>How many times the on-screen resolution art is baked at.</summary>
    public float Oversample { get; set; } = 2f;

    /// <summary>Frames into a scene loaded again after which the bakes it has not drawn are freed.</summary>
    public const int UnusedFrames = 600;

    private readonly List<object> unused = [];
    private long frame;
    private long sceneStart;
    private long sweepAt = -1;
    private string? scene;

    /// <summary>Art drawn larger than this many screen pixels is baked at <see cref="LargeOversample"/> instead.</summary>
    public const float LargePixels = 320f;

    /// <summary>Oversampling of large art: its edges are a small part of it, and its texture the most memory.</summary>
    public const float LargeOversample = 1f;

    public int Count => cache.Count;

    /// <summary>Bakes made so far, re-bakes included.</summary>
    public int Made { get; private set; }

    /// <summary>What the bakes hold in textures: those of their own and the sheets, in bytes with their mipmaps.</summary>
    public (int Own, long OwnBytes, int Sheets, long SheetBytes, long Bytes) Textures()
    {
        int own = 0;
        long ownBytes = 0, sheetBytes = 0;
        foreach (var art in cache.Values)
        {
            if (art.Sheet != null) continue;
            own++;
            ownBytes += MipmappedBytes(art.Texture.Width, art.Texture.Height);
        }
        foreach (var sheet in sheets) sheetBytes += MipmappedBytes(BakeSheet.Size, BakeSheet.Size);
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
        var drawn = (max - min + stretch) * screenPpu;
        float wanted = screenPpu * (MathF.Max(drawn.X, drawn.Y) > LargePixels ? LargeOversample : Oversample);
        if (cache.TryGetValue(key, out var art))
        {
            // Re-bake only for a clearly sharper need (window made larger, art zoomed), never for small changes.
            bool capped = art.Texture.Width >= MaxTextureSize || art.Texture.Height >= MaxTextureSize;
            if (wanted <= art.Ppu * 1.5f || capped)
            {
                art.LastUsed = frame;
                return art;
            }
            Free(art);
            cache.Remove(key);
        }
        art = Bake(shapes, min, max, wanted, shared, stretch);
        Made++;
        art.LastUsed = frame;
        cache[key] = art;
        return art;
    }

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
            Free(cache[key]);
            cache.Remove(key);
        }
        unused.Clear();
        NativeHeap.Trim();
    }

    private void FreeAll()
    {
        foreach (var art in cache.Values)
            if (art.Sheet == null) Raylib.UnloadTexture(art.Texture);
        foreach (var sheet in sheets) Raylib.UnloadRenderTexture(sheet.Target);
        sheets.Clear();
        cache.Clear();
        sheetsStale = false;
        NativeHeap.Trim();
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

    private BakedArt Bake(IReadOnlyList<Shape> shapes, Vector2 min, Vector2 max, float ppu, bool shared, Vector2 stretch)
    {
        var size = Vector2.Max(max - min, new Vector2(0.01f));
        float longest = MathF.Max(size.X, size.Y);
        ppu = MathF.Min(ppu, (MaxTextureSize - 8) / longest);
        int pad = 4;
        int w = Math.Clamp((int)MathF.Ceiling(size.X * ppu) + pad * 2, 4, MaxTextureSize);
        int h = Math.Clamp((int)MathF.Ceiling(size.Y * ppu) + pad * 2, 4, MaxTextureSize);
        if (shared && w <= SheetCellMax && h <= SheetCellMax) return BakeCell(shapes, min, max, ppu, pad, w, h, stretch);
        var target = LoadColourTarget(w, h);
        var art = new BakedArt { Texture = target.Texture, Min = min, Max = max, Ppu = ppu, Pad = pad, W = w, H = h };

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        PaintPremultiplied(shapes, art, stretch);
        Raylib.EndTextureMode();

        // The framebuffer goes; its colour texture stays as the art.
        Rlgl.UnloadFramebuffer(target.Id);
        Raylib.GenTextureMipmaps(ref art.Texture);
        Raylib.SetTextureFilter(art.Texture, TextureFilter.Trilinear);
        if (ResumeBlend is { } mode) Raylib.BeginBlendMode(mode);
        return art;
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

    private BakedArt BakeCell(IReadOnlyList<Shape> shapes, Vector2 min, Vector2 max, float ppu, int pad, int w, int h, Vector2 stretch)
    {
        int cx = 0, cy = 0;
        var sheet = sheets.Count > 0 ? sheets[^1] : null;
        if (sheet == null || !sheet.TryPlace(w, h, out cx, out cy))
        {
            var target = LoadColourTarget(BakeSheet.Size, BakeSheet.Size);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            Raylib.EndTextureMode();
            sheet = new BakeSheet(target);
            sheets.Add(sheet);
            sheet.TryPlace(w, h, out cx, out cy);
        }
        var art = new BakedArt { Texture = sheet.Target.Texture, Min = min, Max = max, Ppu = ppu, Pad = pad, X = cx, Y = cy, W = w, H = h, Sheet = sheet };

        Raylib.BeginTextureMode(sheet.Target);
        // Only the cell: what a shape's edge spills past its bounds must not reach a neighbour.
        Raylib.BeginScissorMode(cx, cy, w, h);
        PaintPremultiplied(shapes, art, stretch);
        Raylib.EndScissorMode();
        Raylib.EndTextureMode();
        sheet.Stale = sheetsStale = true;
        if (ResumeBlend is { } mode) Raylib.BeginBlendMode(mode);
        return art;
    }

    // A render target with a colour texture only: the one raylib makes carries a depth buffer as large as
    // the colour, which flat art never uses. Its mipmaps are made once before the framebuffer takes it: the driver
    // gives the texture new storage then, and a framebuffer made earlier would keep the old one alive beside it (a
    // sheet's for the whole scene).
    private static unsafe RenderTexture2D LoadColourTarget(int w, int h)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        uint colour = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        int levels = 1;
        Rlgl.GenTextureMipmaps(colour, w, h, PixelFormat.UncompressedR8G8B8A8, &levels);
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

    private static Color Colour(Color32 c) => new(c.R, c.G, c.B, c.A);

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
