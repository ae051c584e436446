using System.Numerics;
using Raylib_cs;
using ShellSiege.Platform;

namespace ShellSiege.Desktop;

/// <summary>What a drawer needs to place world art on the screen.</summary>
internal readonly struct WorldView(Camera camera, Vector2 screen)
{
    public Camera Camera { get; } = camera;
    public Vector2 Screen { get; } = screen;
    public float PixelsPerUnit { get; } = camera.PixelsPerUnit(screen);

    public Vector2 ToScreen(Vector3 world) => Camera.WorldToScreen(new Vector2(world.X, world.Y), Screen);
}

/// <summary>Draws one kind of renderer.</summary>
internal interface IRendererDrawer
{
    void Draw(Renderer renderer, in WorldView view);

    /// <summary>Bakes all the renderer can come to show, at the scale its object stands at.</summary>
    void Prepare(Renderer renderer, in WorldView view);
}

/// <summary>Draws every visible renderer through the main camera, in sorting order, one drawer per renderer type.</summary>
internal sealed class WorldRenderer(ShapeBaker baker)
{
    private readonly List<Renderer> visible = [];
    private readonly Dictionary<Type, IRendererDrawer> drawers = [];

    public ShapeBaker Baker { get; } = baker;

    public void Register<T>(IRendererDrawer drawer) where T : Renderer => drawers[typeof(T)] = drawer;

    /// <summary>
    /// Bakes what every renderer of the game can show, asleep or not: the pools of a battle are built with the scene,
    /// so a part or an effect's frame first shown mid-battle is already baked and that frame allocates and bakes
    /// nothing.
    /// </summary>
    public void Prebake(Engine engine, Vector2 screen)
    {
        if (engine.MainCamera is not { IsDestroyed: false } camera) return;
        var view = new WorldView(camera, screen);
        int renderers = 0;
        foreach (var root in engine.Roots) renderers += Prebake(root, view);
        visible.EnsureCapacity(renderers);
        Baker.FinishBakes();
    }

    private int Prebake(SceneObject obj, in WorldView view)
    {
        int renderers = 0;
        foreach (var c in obj.Components)
        {
            if (c is not Renderer r || !drawers.TryGetValue(r.GetType(), out var drawer)) continue;
            drawer.Prepare(r, view);
            renderers++;
        }
        foreach (var child in obj.Children) renderers += Prebake(child, view);
        return renderers;
    }

    public void Draw(Engine engine, Vector2 screen)
    {
        var camera = engine.MainCamera;
        if (camera == null || camera.IsDestroyed)
        {
            Raylib.ClearBackground(new Color(0x2B, 0x22, 0x33, 255));
            return;
        }
        var bg = camera.Background;
        Raylib.ClearBackground(new Color(bg.R, bg.G, bg.B, bg.A));
        var view = new WorldView(camera, screen);
        if (camera.Floor is { } floor)
        {
            int top = Math.Max(0, (int)MathF.Floor(view.ToScreen(new Vector3(0f, camera.FloorY, 0f)).Y));
            if (top < screen.Y) Raylib.DrawRectangle(0, top, (int)screen.X, (int)screen.Y - top, new Color(floor.R, floor.G, floor.B, floor.A));
        }
        engine.Renderers.CollectVisible(visible);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Baker.ResumeBlend = BlendMode.AlphaPremultiply;
        foreach (var r in visible)
            if (drawers.TryGetValue(r.GetType(), out var drawer)) drawer.Draw(r, view);
        Baker.ResumeBlend = null;
        Raylib.EndBlendMode();
    }
}

/// <summary>Draws sprite renderers: baked vector art at the object's transform.</summary>
internal sealed class SpriteDrawer(ShapeBaker baker) : IRendererDrawer
{
    public void Draw(Renderer renderer, in WorldView view)
    {
        var sprite = (SpriteRenderer)renderer;
        if (sprite.Sprite is not { } art) return;
        var t = sprite.Owner.Transform;
        var scale = t.Scale * view.PixelsPerUnit;
        if (sprite.FlipX) scale.X = -scale.X;
        if (sprite.FlipY) scale.Y = -scale.Y;
        var baked = baker.Get(art, Needed(scale));
        ShapeBaker.Draw(baked, view.ToScreen(t.Position), scale, t.Rotation, sprite.Engine.Renderers.Shown(sprite, sprite.Color));
    }

    /// <summary>The sprite, and every frame of its clips at the largest scale their keys give it.</summary>
    public void Prepare(Renderer renderer, in WorldView view)
    {
        var sprite = (SpriteRenderer)renderer;
        float needed = Needed(sprite.Owner.Transform.Scale * view.PixelsPerUnit);
        if (sprite.Sprite is { } art) baker.Get(art, needed);
        if (sprite.Owner.GetComponent<ClipAnimator>()?.Clips is not { } clips) return;
        foreach (var state in clips.States)
            foreach (var frame in state.Frames)
                baker.Get(frame, needed * state.PeakScale);
    }

    private static float Needed(Vector2 scale) => MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
}
