using System.Numerics;
using Raylib_cs;
using ShellSiege.Platform;

namespace ShellSiege.Desktop;

/// <summary>
/// Draws skeleton renderers: each attachment is baked once (shared by every skeleton of the rig) and drawn
/// as a textured quad at its bone's transform, so bones may rotate, scale and mirror freely. A renderer with a
/// fill flash is drawn through the fill shader in a batch of its own, since uniforms apply per batch. The UI draws
/// its rigs through the same poses and baked attachments.
/// </summary>
internal sealed class SkeletonDrawer(ShapeBaker baker) : IRendererDrawer
{
    // Mixes the fill colour over the premultiplied texel by the fill alpha, keeping the texel's coverage.
    private const string FillFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float fillAlpha;
        uniform vec4 fillColor;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            texel.rgb = mix(texel.rgb, fillColor.rgb * texel.a, fillAlpha * fillColor.a);
            finalColor = texel;
        }
        """;

    private Shader fill;
    private bool fillLoaded;
    private int fillAlphaLoc, fillColorLoc;

    public void Draw(Renderer renderer, in WorldView view)
    {
        var r = (SkeletonRenderer)renderer;
        if (r.Animator is not { HasRig: true } animator) return;
        bool flash = r.FillAlpha > 0f && BeginFill(r);
        DrawPose(animator.Skeleton, ObjectToScreen(r, view), r.Color, view.Screen);
        if (flash) Raylib.EndShaderMode();
    }

    public void Prepare(Renderer renderer, in WorldView view)
    {
        var r = (SkeletonRenderer)renderer;
        if (r.Animator is { HasRig: true } animator) Collect(animator.Skeleton, ObjectToScreen(r, view), r.Color, view.Screen);
    }

    /// <summary>Every attachment of the rig, shown now or not, as its bone now places it.</summary>
    public void Plan(Renderer renderer, in WorldView view, List<BakeRequest> into)
    {
        var r = (SkeletonRenderer)renderer;
        if (r.Animator is not { HasRig: true } animator) return;
        var m = ObjectToScreen(r, view);
        var attachments = animator.Skeleton.Attachments;
        for (int i = 0; i < attachments.Count; i++) into.Add(Request(attachments[i], attachments[i].Bone.SkeletonTransform * m));
        RoomFor(attachments.Count);
    }

    private static Matrix3x2 ObjectToScreen(SkeletonRenderer r, in WorldView view)
    {
        var t = r.Owner.Transform;
        var pos = t.Position;
        var toWorld = Matrix3x2.CreateScale(t.Scale) * Matrix3x2.CreateRotation(t.Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(pos.X + view.Offset.X, pos.Y + view.Offset.Y);
        var centre = view.Camera.Centre;
        float ppu = view.PixelsPerUnit;
        var toScreen = Matrix3x2.CreateTranslation(-centre.X, -centre.Y) * Matrix3x2.CreateScale(ppu, -ppu)
            * Matrix3x2.CreateTranslation(view.Screen.X * 0.5f, view.Screen.Y * 0.5f);
        return toWorld * toScreen;
    }

    /// <summary>Screen pixels around an attachment's art bounds that its baked quad may cover (the bake's padding).</summary>
    private const float CullMargin = 16f;

    /// <summary>
    /// Draws a posed skeleton whose skeleton space maps to the screen by <paramref name="toScreen"/> (the UI's rigs too).
    /// With <paramref name="screen"/>, an attachment wholly outside it is left out: it would draw no pixel, and each
    /// quad is a draw call of its own.
    /// </summary>
    internal void DrawPose(Skeleton skeleton, Matrix3x2 toScreen, Color32 tint, Vector2? screen = null)
    {
        // Bakes first, then the sheets' mipmaps once, then the quads.
        int n = Collect(skeleton, toScreen, tint, screen);
        baker.FinishBakes();
        for (int i = 0; i < n; i++) Quad(drawn[i].Art, drawn[i].M, drawn[i].Colour);
    }

    /// <summary>The baked attachments a pose draws, with their mappings and colours, into <see cref="drawn"/>; their count.</summary>
    private int Collect(Skeleton skeleton, Matrix3x2 toScreen, Color32 tint, Vector2? screen)
    {
        // By index: a foreach over the read-only list would box an enumerator every frame.
        var attachments = skeleton.Attachments;
        RoomFor(attachments.Count);
        int n = 0;
        for (int i = 0; i < attachments.Count; i++)
        {
            var a = attachments[i];
            if (!a.Visible) continue;
            var colour = a.Color * tint;
            if (colour.A == 0) continue;
            var m = a.Bone.SkeletonTransform * toScreen;
            if (screen is { } size && OffScreen(a.Data.Art, m, size)) continue;
            drawn[n++] = (Baked(a, m), m, colour);
        }
        return n;
    }

    private (BakedArt Art, Matrix3x2 M, Color32 Colour)[] drawn = [];

    private void RoomFor(int attachments)
    {
        if (drawn.Length < attachments) drawn = new (BakedArt, Matrix3x2, Color32)[attachments];
    }

    private static bool OffScreen(VectorDrawing art, Matrix3x2 m, Vector2 screen)
    {
        // A tenth of the art's size around it as well, for a bake drawn larger than it was made.
        var grow = (art.Max - art.Min) * 0.1f;
        Vector2 lo = art.Min - grow, hi = art.Max + grow;
        var p0 = Vector2.Transform(lo, m);
        var p1 = Vector2.Transform(new Vector2(lo.X, hi.Y), m);
        var p2 = Vector2.Transform(hi, m);
        var p3 = Vector2.Transform(new Vector2(hi.X, lo.Y), m);
        var min = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3));
        var max = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3));
        return max.X < -CullMargin || max.Y < -CullMargin || min.X > screen.X + CullMargin || min.Y > screen.Y + CullMargin;
    }

    /// <summary>Bakes every attachment a pose would draw, before anything that a bake would disturb (a scissor).</summary>
    internal void Prepare(Skeleton skeleton, Matrix3x2 toScreen)
    {
        var attachments = skeleton.Attachments;
        for (int i = 0; i < attachments.Count; i++)
            if (attachments[i].Visible) Baked(attachments[i], attachments[i].Bone.SkeletonTransform * toScreen);
    }

    private BakedArt Baked(Attachment a, Matrix3x2 m) => Request(a, m).Run(baker);

    private static BakeRequest Request(Attachment a, Matrix3x2 m)
    {
        float needed = MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        var data = a.Data;
        return new BakeRequest(data, data.Shapes, data.Art.Min, data.Art.Max, needed, Shared: true);
    }

    private bool BeginFill(SkeletonRenderer r)
    {
        if (!fillLoaded)
        {
            fillLoaded = true;
            fill = Raylib.LoadShaderFromMemory(null, FillFragment);
            if (!Raylib.IsShaderValid(fill)) Log.Error("the fill shader did not compile: hit flashes are not shown");
            fillAlphaLoc = Raylib.GetShaderLocation(fill, "fillAlpha");
            fillColorLoc = Raylib.GetShaderLocation(fill, "fillColor");
        }
        if (!Raylib.IsShaderValid(fill)) return false;
        // Switching shaders flushes what was batched before, so these values reach only this renderer.
        Raylib.BeginShaderMode(fill);
        var c = r.FillColor;
        Raylib.SetShaderValue(fill, fillAlphaLoc, r.FillAlpha, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(fill, fillColorLoc, new Vector4(c.R, c.G, c.B, c.A) / 255f, ShaderUniformDataType.Vec4);
        return true;
    }

    /// <summary>The bake (its cell of a sheet, or its whole texture) as a quad, mapped from art units to the screen by <paramref name="m"/>.</summary>
    private static void Quad(BakedArt art, Matrix3x2 m, Color32 colour)
    {
        var tex = art.Texture;
        float k = 1f / art.Ppu;
        float left = art.Min.X - art.Pad * k, right = left + art.W * k;
        float top = art.Max.Y + art.Pad * k, bottom = top - art.H * k;
        // Render textures are stored bottom row first: a cell's top row y is at v = 1 − y / height.
        float u0 = (float)art.X / tex.Width, u1 = (float)(art.X + art.W) / tex.Width;
        float vTop = 1f - (float)art.Y / tex.Height, vBottom = 1f - (float)(art.Y + art.H) / tex.Height;
        var tl = Vector2.Transform(new Vector2(left, top), m);
        var bl = Vector2.Transform(new Vector2(left, bottom), m);
        var br = Vector2.Transform(new Vector2(right, bottom), m);
        var tr = Vector2.Transform(new Vector2(right, top), m);
        float a = colour.A / 255f;

        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub((byte)(colour.R * a), (byte)(colour.G * a), (byte)(colour.B * a), colour.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        // Faces are culled, so a mirrored quad is wound the other way round.
        if (m.M11 * m.M22 - m.M12 * m.M21 < 0f)
        {
            Vertex(tl, u0, vTop);
            Vertex(bl, u0, vBottom);
            Vertex(br, u1, vBottom);
            Vertex(tr, u1, vTop);
        }
        else
        {
            Vertex(tl, u0, vTop);
            Vertex(tr, u1, vTop);
            Vertex(br, u1, vBottom);
            Vertex(bl, u0, vBottom);
        }
        Rlgl.End();
        // Sends the batch on when it is full.
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
