using System.Numerics;
using Raylib_cs;
using ShellSiege.Platform;

namespace ShellSiege.Desktop;

/// <summary>Draws particle effects: every live particle as one baked quad (a round dot unless the effect has art).</summary>
internal sealed class ParticleDrawer(ShapeBaker baker) : IRendererDrawer
{
    private const int GlOne = 1, GlFuncAdd = 0x8006;

    private static readonly VectorDrawing Dot = new("particle-dot",
        [new Shape { Kind = ShapeKind.Circle, Radius = 0.5f, Fill = Color32.White }]);

    public void Draw(Renderer renderer, in WorldView view)
    {
        var effect = (ParticleEffect)renderer;
        var registry = effect.Engine.Renderers;
        var particles = effect.Particles;
        if (particles.IsEmpty) return;
        if (!Bake(effect, view, out var baked, out float unit)) return;
        if (effect.Additive)
        {
            // Premultiplied texels added straight onto the scene: glowing sparks.
            Rlgl.SetBlendFactors(GlOne, GlOne, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.Custom);
        }
        foreach (ref readonly var p in particles)
        {
            float t = p.Progress;
            float size = registry.ShownSize(effect, effect.SizeAt(t));
            if (size <= 0f) continue;
            float k = size / unit * view.PixelsPerUnit;
            ShapeBaker.Draw(baked, view.Camera.WorldToScreen(p.Position, view.Screen), new Vector2(k), 0f, registry.Shown(effect, effect.ColourAt(t)));
        }
        if (effect.Additive) Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    public void Prepare(Renderer renderer, in WorldView view)
    {
        var effect = (ParticleEffect)renderer;
        if (!effect.Particles.IsEmpty) Bake(effect, view, out _, out _);
    }

    public void Plan(Renderer renderer, in WorldView view, List<BakeRequest> into)
    {
        if (Needed((ParticleEffect)renderer, view, out var art, out _) is { } ppu) into.Add(BakeRequest.Of(art, ppu));
    }

    /// <summary>The effect's art baked for its largest particle, and the art's size in art units.</summary>
    private bool Bake(ParticleEffect effect, in WorldView view, out BakedArt baked, out float unit)
    {
        if (Needed(effect, view, out var art, out unit) is not { } ppu)
        {
            baked = null!;
            return false;
        }
        baked = baker.Get(art, ppu);
        return true;
    }

    /// <summary>The effect's art, its size in art units, and the pixels per unit its largest particle needs (none for art of no size).</summary>
    private static float? Needed(ParticleEffect effect, in WorldView view, out VectorDrawing art, out float unit)
    {
        art = effect.Sprite ?? Dot;
        unit = MathF.Max(art.Size.X, art.Size.Y);
        if (unit <= 0f) return null;
        float largest = MathF.Max(effect.Settings.StartSize, effect.Settings.EndSize);
        return largest / unit * view.PixelsPerUnit;
    }
}
