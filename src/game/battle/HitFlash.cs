using ShellSiege.Platform;

namespace ShellSiege.Battle;

/// <summary>
/// The hit flash every struck body shows: white, then red, then clear, 0.075 s each; with reduced flashing chosen in
/// the settings, one faint red tint over the same time. A body keeps one flash and restarts it on every hit
/// (<see cref="Restart"/>), so a hit starts no new routine object.
/// </summary>
public sealed class HitFlash(RendererPropertyBlock block, SkeletonRenderer renderer, int fillAlpha, int fillColor) : KeptRoutine
{
    /// <summary>The red of the flash's second step.</summary>
    public static readonly Color32 Red = new(204, 0, 0);

    public const float Strength = 0.4f;
    public const float SoftStrength = 0.15f;

    private bool soft;
    private RoutineHandle running;

    /// <summary>A body's flash set-up: a property block on its renderer, the fill ids, and the flash it keeps (none without a renderer).</summary>
    public static HitFlash? For(SkeletonRenderer? renderer, out RendererPropertyBlock? block, out int fillAlpha, out int fillColor)
    {
        block = new RendererPropertyBlock();
        renderer?.SetPropertyBlock(block);
        fillAlpha = RendererPropertyBlock.PropertyToId("_FillAlpha");
        fillColor = RendererPropertyBlock.PropertyToId("_FillColor");
        return renderer == null ? null : new HitFlash(block, renderer, fillAlpha, fillColor);
    }

    /// <summary>Starts the flash on <paramref name="owner"/> from its first step, ending a pass still running.</summary>
    public void Restart(Behaviour owner)
    {
        owner.StopRoutine(running);
        running = Start(owner);
    }

    public override bool MoveNext()
    {
        switch (Step)
        {
            case 0:
                soft = Accessibility.ReducedFlashing(renderer.Engine.Settings);
                block.SetFloat(fillAlpha, soft ? SoftStrength : Strength);
                block.SetColor(fillColor, soft ? Red : Color32.White);
                break;
            case 1:
                if (!soft) block.SetColor(fillColor, Red);
                break;
            case 2:
                block.SetFloat(fillAlpha, 0f);
                break;
            default:
                return false;
        }
        renderer.SetPropertyBlock(block);
        return Wait(YielderSc.Block, Step + 1);
    }
}
