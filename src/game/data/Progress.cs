namespace ShellSiege.Data;

/// <summary>The game events that advance achievements.</summary>
public enum ProgressEvent
{
    BattleWon,
    BossWon,
    StarEarned,
    MissionCleared,
    EnemyDefeated,
    UnitDeployed,
    UnitKindUnlocked,
    UpgradeBought,
    DailyGiftTaken,
    BowVolley,
    SkillUsed,
}

/// <summary>
/// The one entry point for achievement progress: the place where an event happens calls <see cref="Count"/>,
/// and the event advances every achievement that counts it (listed beside the achievements table). It works in
/// any scene and allocates nothing, so the battle calls it on hot paths; the menu shows the badge when it opens.
/// </summary>
public static class Progress
{
    // Achievement positions by event, in the order of the shipped table (XML/Achievment). Position 0
    // ("Welcome Back") is advanced by the profile load itself.
    private static readonly int[][] Counted =
    [
        [1, 2, 3],   // BattleWon: First Victory, Veteran, Warlord
        [6],         // BossWon: Boss Breaker
        [7, 8],      // StarEarned: Star Collector, Star Master
        [15],        // MissionCleared: Campaign Hero
        [4, 5],      // EnemyDefeated: Rabbit Hunter, Rabbit Slayer
        [16],        // UnitDeployed: Marshal
        [9, 10],     // UnitKindUnlocked: Recruiter, Full Barracks
        [11, 12],    // UpgradeBought: Builder, Fortress
        [14],        // DailyGiftTaken: Loyal Commander
        [17],        // BowVolley: Sharpshooter
        [13],        // SkillUsed: Tactician
    ];

    /// <summary>Achievement positions an event advances.</summary>
    public static ReadOnlySpan<int> AchievementsOf(ProgressEvent e) => Counted[(int)e];

    /// <summary>Counts an event <paramref name="amount"/> times.</summary>
    public static void Count(ProgressEvent e, int amount = 1)
    {
        foreach (int i in Counted[(int)e]) DoArchivment(i, amount);
    }

    /// <summary>Adds to the progress of achievement <paramref name="i"/>; a claimed one and a missing one are left alone.</summary>
    public static void DoArchivment(int i, int temp)
    {
        var archis = DataController.archis;
        if ((uint)i >= (uint)archis.Count) return;
        var a = archis[i];
        if (a.done == 1) return;
        a.numbercurrent = (int)Math.Clamp((long)a.numbercurrent + temp, 0, int.MaxValue);
    }

    /// <summary>True when some achievement has reached its target and is not yet claimed.</summary>
    public static bool AnyClaimable()
    {
        foreach (var a in DataController.archis)
            if (a.done == 0 && a.Reached()) return true;
        return false;
    }
}
