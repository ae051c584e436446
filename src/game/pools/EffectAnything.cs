using ShellSiege.Platform;

namespace ShellSiege;

/// <summary>A one-shot effect drawn in front of the units wherever it was placed; its clip calls <see cref="EndAnimation"/> at the end.</summary>
public sealed class EffectAnything : Behaviour
{
    public Renderer? myRen;

    public void EndAnimation() => Owner.SetActive(false);

    protected override void OnEnable()
    {
        if (!EffectTurtle.Playing) return;
        EffectTurtle.SetDepth(Owner, EffectTurtle.FrontDepth);
        if (myRen != null) myRen.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (EffectTurtle.Playing && myRen != null) myRen.Enabled = false;
    }
}
