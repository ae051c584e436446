using System.Collections;
using ShellSiege.Platform;

namespace ShellSiege.Battle;

/// <summary>
/// The hit flash every struck body shows: white, then red, then clear, 0.075 s each. With reduced flashing chosen in
/// the settings it is one faint red tint over the same time, with no white blink.
/// </summary>
public static class HitFlash
{
    /// <summary>The red of the flash's second step.</summary>
    public static readonly Color32 Red = new(204, 0, 0);

    public const float Strength = 0.4f;
    public const float SoftStrength = 0.15f;

    /// <summary>One flash pass on a renderer through its property block; every hit starts its own.</summary>
    public static IEnumerator Play(RendererPropertyBlock block, SkeletonRenderer renderer, int fillAlpha, int fillColor)
    {
        if (Accessibility.ReducedFlashing(renderer.Engine.Settings))
        {
            block.SetFloat(fillAlpha, SoftStrength);
            block.SetColor(fillColor, Red);
            renderer.SetPropertyBlock(block);
            yield return YielderSc.Block;
            yield return YielderSc.Block;
            block.SetFloat(fillAlpha, 0f);
            renderer.SetPropertyBlock(block);
            yield return YielderSc.Block;
            yield break;
        }
        block.SetFloat(fillAlpha, Strength);
        block.SetColor(fillColor, Color32.White);
        renderer.SetPropertyBlock(block);
        yield return YielderSc.Block;
        block.SetColor(fillColor, Red);
        renderer.SetPropertyBlock(block);
        yield return YielderSc.Block;
        block.SetFloat(fillAlpha, 0f);
        renderer.SetPropertyBlock(block);
        yield return YielderSc.Block;
    }
}
