using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege.Menu;

/// <summary>
/// Lets a clip animation play on a UI object: the keyed scale (which the clip writes to the transform) sizes
/// the element from its size at wake, and the keyed alpha fades its images and texts.
/// </summary>
public sealed class UiClipLook : Behaviour
{
    private readonly List<(UiImage Image, byte Alpha)> images = [];
    private readonly List<(UiText Text, byte Alpha)> texts = [];
    private ClipAnimator? clip;
    private UiElement? element;
    private Vector2 baseSize;

    protected override void Awake()
    {
        clip = Owner.GetComponent<ClipAnimator>();
        element = Owner.GetComponent<UiElement>();
        baseSize = element?.Size ?? Vector2.Zero;
        Collect(Owner);
    }

    private void Collect(SceneObject o)
    {
        if (o.GetComponent<UiImage>() is { } i) images.Add((i, i.Color.A));
        if (o.GetComponent<UiText>() is { } t) texts.Add((t, t.Color.A));
        foreach (var child in o.Children) Collect(child);
    }

    protected override void Update()
    {
        if (clip?.Current is not { } state || element == null) return;
        var s = Owner.Transform.LocalScale;
        element.Size = baseSize * s;
        if (state.Alpha is not { } alpha) return;
        float a = Math.Clamp(alpha.Sample(clip.Time), 0f, 1f);
        foreach (var (image, full) in images) image.Color = image.Color with { A = (byte)MathF.Round(full * a) };
        foreach (var (text, full) in texts)
        {
            text.Color = text.Color with { A = (byte)MathF.Round(full * a) };
            if (text.OutlineColor is { } o) text.OutlineColor = o with { A = (byte)MathF.Round(255 * a) };
        }
    }
}
