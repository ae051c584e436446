using ShellSiege.Platform;

namespace ShellSiege.Units;

/// <summary>
/// The hit flash every struck body shows: white, then red, then clear, 0.075 s each; with reduced flashing chosen in
/// the settings, one faint red tint over the same time. A body keeps one flash and starts it again on every hit, which
/// ends a pass still running, so a hit starts no new routine object.
/// </summary>
public sealed class HitFlash(RendererPropertyBlock block, SkeletonRenderer renderer, int fillAlpha, int fillColor) : KeptRoutine
{
    /// <summary>The red of the flash's second step.</summary>
    public static readonly Color32 Red = new(204, 0, 0);

    public const float Strength = 0.4f;
    public const float SoftStrength = 0.15f;

    private const int Reddening = 1, Clearing = 2, Over = 3;

    private bool soft;

    /// <summary>A body's flash set-up: a property block on its renderer, the fill ids, and the flash it keeps (none without a renderer).</summary>
    public static HitFlash? For(SkeletonRenderer? renderer, out RendererPropertyBlock? block, out int fillAlpha, out int fillColor)
    {
        block = new RendererPropertyBlock();
        renderer?.SetPropertyBlock(block);
        fillAlpha = RendererPropertyBlock.PropertyToId("_FillAlpha");
        fillColor = RendererPropertyBlock.PropertyToId("_FillColor");
        return renderer == null ? null : new HitFlash(block, renderer, fillAlpha, fillColor);
    }

    public override bool MoveNext()
    {
        int next;
        switch (Step)
        {
            case Begin:
                soft = Accessibility.ReducedFlashing(renderer.Engine.Settings);
                block.SetFloat(fillAlpha, soft ? SoftStrength : Strength);
                block.SetColor(fillColor, soft ? Red : Color32.White);
                next = Reddening;
                break;
            case Reddening:
                if (!soft) block.SetColor(fillColor, Red);
                next = Clearing;
                break;
            case Clearing:
                block.SetFloat(fillAlpha, 0f);
                next = Over;
                break;
            default:
                return false;
        }
        renderer.SetPropertyBlock(block);
        return Wait(YielderSc.Block, next);
    }
}
