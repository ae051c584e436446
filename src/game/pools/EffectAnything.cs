using ShellSiege.Battle;
using ShellSiege.Platform;

namespace ShellSiege;

/// <summary>A one-shot effect drawn in front of the units wherever it was placed; its clip calls <see cref="EndAnimation"/> at the end.</summary>
public sealed class EffectAnything : Behaviour
{
    public Renderer? myRen;

    public void EndAnimation() => Owner.SetActive(false);

    protected override void OnEnable()
    {
        if (!GameController.InPlay) return;
        EffectTurtle.SetDepth(Owner, EffectTurtle.FrontDepth);
        if (myRen != null) myRen.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (GameController.InPlay && myRen != null) myRen.Enabled = false;
    }
}
