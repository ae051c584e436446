namespace ShellSiege.Platform;

/// <summary>
/// Draws the skeleton of the <see cref="SkeletonAnimator"/> on the same object, at the object's transform
/// and sorting order. The hit flash mixes <see cref="FillColor"/> over the art by <see cref="FillAlpha"/>.
/// Facing: set <see cref="Skeleton.FlipX"/> (or give the object a negative x scale).
/// </summary>
public sealed class SkeletonRenderer : Renderer
{
    private SkeletonAnimator? animator;

    /// <summary>0 shows the art as it is, 1 paints it entirely in <see cref="FillColor"/>.</summary>
    public float FillAlpha
    {
        get;
        set => field = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    public Color32 FillColor { get; set; } = Color32.White;

    public SkeletonAnimator? Animator => animator is { IsDestroyed: false } ? animator : animator = Owner.GetComponent<SkeletonAnimator>();

    /// <summary>Copies the values of a property block ("_FillAlpha", "_FillColor") onto this renderer.</summary>
    public void SetPropertyBlock(RendererPropertyBlock block)
    {
        FillAlpha = block.GetFloat(RendererPropertyBlock.FillAlphaId);
        FillColor = block.GetColor(RendererPropertyBlock.FillColorId);
    }
}

/// <summary>Per-renderer shader values, set by property identifier and applied with <see cref="SkeletonRenderer.SetPropertyBlock"/>.</summary>
public sealed class RendererPropertyBlock
{
    public const int FillAlphaId = 1;
    public const int FillColorId = 2;

    private float fillAlpha;
    private Color32 fillColor = Color32.White;

    /// <summary>The identifier of a property name: "_FillAlpha" (float) or "_FillColor" (colour).</summary>
    public static int PropertyToId(string name) => name switch
    {
        "_FillAlpha" => FillAlphaId,
        "_FillColor" => FillColorId,
        _ => throw new ArgumentException($"no renderer property '{name}' (there are _FillAlpha and _FillColor)", nameof(name)),
    };

    public void SetFloat(int id, float value)
    {
        if (id != FillAlphaId) throw new ArgumentException($"property {id} is not a float", nameof(id));
        fillAlpha = value;
    }

    public void SetColor(int id, Color32 value)
    {
        if (id != FillColorId) throw new ArgumentException($"property {id} is not a colour", nameof(id));
        fillColor = value;
    }

    public float GetFloat(int id) => id == FillAlphaId ? fillAlpha : throw new ArgumentException($"property {id} is not a float", nameof(id));

    public Color32 GetColor(int id) => id == FillColorId ? fillColor : throw new ArgumentException($"property {id} is not a colour", nameof(id));
}
