using ShellSiege.Platform;

namespace ShellSiege.Battle;

/// <summary>A button of the army bar or the skill bar.</summary>
public sealed class ButtonController : Behaviour
{
    /// <summary>Deploy button.</summary>
    public const int DeployKind = 2;

    /// <summary>Skill button.</summary>
    public const int SkillKind = 3;

    /// <summary>Button kind: <see cref="DeployKind"/> or <see cref="SkillKind"/>.</summary>
    public int sort;

    /// <summary>Deploy buttons: the unit type 1 … 16; skill buttons: the skill function 1 … 6 (0 = none yet).</summary>
    public int sttFunction;
}
