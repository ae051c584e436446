using System.Numerics;

namespace ShellSiege.Platform;

/// <summary>
/// A skeleton drawn inside the UI: the rig of the <see cref="SkeletonAnimator"/> on the same object, posed by
/// that animator as in the world. The rig's origin sits at <see cref="Root"/> (fractions of the element, y down)
/// and <see cref="UnitHeight"/> rig units span the element's height. It is drawn in the UI's order and clipped
/// by scroll views like any image; it never takes the pointer.
/// </summary>
public sealed class UiSkeleton : UiPart
{
    private SkeletonAnimator? animator;

    public SkeletonAnimator? Animator =>
        animator is { IsDestroyed: false } ? animator : animator = Owner.GetComponent<SkeletonAnimator>();

    public Vector2 Root { get; set; } = new(0.5f, 0.9f);

    /// <summary>Rig units shown across the element's height.</summary>
    public float UnitHeight { get; set; } = 1.6f;

    /// <summary>Mirrors the rig across its origin (a unit facing left).</summary>
    public bool FlipX { get; set; }

    /// <summary>Multiplies every attachment's colour (a greyed-out or faded rig).</summary>
    public Color32 Color { get; set; } = Color32.White;

    /// <summary>
    /// Frames a skeleton's current pose: its whole height with a margin (a fraction of that height) above and
    /// below, its origin centred across. Kinds of very different sizes then fill their slots alike.
    /// </summary>
    public void FitTo(Skeleton skeleton, float margin = 0.08f)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        float low = float.MaxValue, high = float.MinValue;
        foreach (var a in skeleton.Attachments)
        {
            if (!a.Visible) continue;
            var (min, max) = (a.Data.Art.Min, a.Data.Art.Max);
            var m = a.Bone.SkeletonTransform;
            foreach (var corner in (ReadOnlySpan<Vector2>)[min, max, new Vector2(min.X, max.Y), new Vector2(max.X, min.Y)])
            {
                float y = Vector2.Transform(corner, m).Y;
                low = MathF.Min(low, y);
                high = MathF.Max(high, y);
            }
        }
        if (high <= low) return;
        float h = high - low;
        UnitHeight = h * (1f + 2f * margin);
        Root = new Vector2(0.5f, (high + h * margin) / UnitHeight);
    }

    /// <summary>Rig space (y up) to canvas units (y down), for the element's last layout.</summary>
    public Matrix3x2 RigToCanvas()
    {
        var r = Element.Rect;
        float k = r.H / MathF.Max(UnitHeight, 1e-4f);
        return Matrix3x2.CreateScale(FlipX ? -k : k, -k) * Matrix3x2.CreateTranslation(r.X + r.W * Root.X, r.Y + r.H * Root.Y);
    }
}
