using System.Collections;
using ShellSiege.Platform;

namespace ShellSiege;

/// <summary>Switches its object off once the clip it plays has run its length; without a clip it stays on.</summary>
public sealed class DestroyUnit : Behaviour
{
    public ClipAnimator? anim;

    protected override void OnEnable() => StartRoutine(destroy());

    private IEnumerator destroy()
    {
        if (anim == null) yield break;
        yield return YielderSc.Get(anim.CurrentLength);
        Owner.SetActive(false);
    }
}
