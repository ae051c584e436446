using ShellSiege.Platform;

namespace ShellSiege.Menu;

/// <summary>The turtle rig of each unit type, as the menu shows them.</summary>
public static class UnitRigs
{
    /// <summary>Rig kinds by unit type id.</summary>
    public static readonly string[] Kinds =
    [
        "swordman", "archer", "spear", "shield", "paladin", "gunner", "blaster", "dark_archer", "bomber", "mage",
        "wizard", "witcher", "punisher", "giant", "firetouch", "angel", "summon",
    ];

    /// <summary>Shown for a kind whose own rig is not shipped.</summary>
    public const string Fallback = "Rigs/swordman";

    public const string Idle = "idle";

    /// <summary>Shows a unit rig in the UI: its idle loop when it has one (else its setup pose).</summary>
    public static void ShowIdle(SkeletonAnimator animator, RigData rig)
    {
        ArgumentNullException.ThrowIfNull(animator);
        animator.Rig = rig;
        if (rig.FindAnimation(Idle) != null) animator.AnimationState.SetAnimation(Idle, true);
    }

    /// <summary>The rig path of every type in <paramref name="count"/>, each falling back when its file is absent.</summary>
    public static List<string> Paths(ResourceStore resources, int count)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var paths = new List<string>(count);
        for (int type = 0; type < count; type++)
        {
            string own = type < Kinds.Length ? "Rigs/turtle_" + Kinds[type] : Fallback;
            paths.Add(resources.Exists(own) ? own : Fallback);
        }
        return paths;
    }
}
