using ShellSiege.Platform;

namespace ShellSiege.Battle.Hud;

/// <summary>A panel over another that goes with it: when the one beneath closes, this one closes too, so it is not there when that one opens again.</summary>
public sealed class HideWithParent : Behaviour
{
    protected override void OnDisable() => Owner.SetActive(false);
}
