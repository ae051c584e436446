using ShellSiege.Units.Enemy;

namespace ShellSiege.Battle;

/// <summary>
/// The endless siege's rules: the waves play the late band from the first cycle, enemies grow by a fixed share of
/// their own figures each minute held, and the kind list moves on to tougher kinds on a schedule. The score counts
/// the seconds held and the enemies defeated; the coins earned are a share of what the defeated enemies pay.
/// </summary>
public static class EndlessSiege
{
    /// <summary>A run's first enemies come with this many times their base health and damage.</summary>
    public const float StartStrength = 1.35f;

    /// <summary>Health and damage of a newly sent enemy grow by this share of their base figures per minute held.</summary>
    public const float GrowthPerMinute = 0.02f;

    /// <summary>The army walks no further right than this: the rival stands, so nothing is won past it.</summary>
    public const float HoldLine = 10f;

    /// <summary>Seconds between two steps of the kind schedule.</summary>
    public const float KindStep = 300f;

    /// <summary>Points for each whole second held and for each enemy defeated.</summary>
    public const int PointsPerSecond = 1, PointsPerEnemy = 5;

    /// <summary>
    /// The share of the enemies' coins a run pays. Half keeps a minute of the siege below a minute of the late
    /// campaign (a nine-minute run pays about 140 coins a minute, a win of mission 60 about 250), so replaying the
    /// siege never buys the campaign's units and upgrades sooner than playing it.
    /// </summary>
    public const float CoinShare = 0.5f;

    /// <summary>
    /// The kind lists in the order they arrive, one step every <see cref="KindStep"/> seconds; the last one stays. Six
    /// kinds each, so the waves' late band draws its first step from the first four and its second from the last two.
    /// </summary>
    public static readonly IReadOnlyList<IReadOnlyList<int>> Schedule =
    [
        // The Ninja opens the run as the staple kind (and stands last as well): it shrugs off a swarm of weak blows.
        [RabbitController.Ninja, RabbitController.Sword, RabbitController.Stone, RabbitController.Archer, RabbitController.Fighter, RabbitController.Ninja],
        [RabbitController.Stone, RabbitController.Spear, RabbitController.Archer, RabbitController.Fighter, RabbitController.Ninja, RabbitController.Gun],
        [RabbitController.Spear, RabbitController.Archer, RabbitController.Fighter, RabbitController.Ninja, RabbitController.Gun, RabbitController.Flyer],
        [RabbitController.Archer, RabbitController.Fighter, RabbitController.Ninja, RabbitController.Gun, RabbitController.Flyer, RabbitController.Poison],
        [RabbitController.Fighter, RabbitController.Ninja, RabbitController.Gun, RabbitController.Flyer, RabbitController.Poison, RabbitController.Knight],
        // The Knight stands twice in the last list: it comes in both steps of a wave.
        [RabbitController.Knight, RabbitController.Gun, RabbitController.Ninja, RabbitController.Poison, RabbitController.Flyer, RabbitController.Knight],
    ];

    /// <summary>What a newly sent enemy's health and damage are multiplied by after <paramref name="seconds"/> held.</summary>
    public static float Growth(float seconds) => StartStrength + GrowthPerMinute * MathF.Max(0f, seconds) / 60f;

    /// <summary>The step of the kind schedule at <paramref name="seconds"/> held.</summary>
    public static int KindStepAt(float seconds) => Math.Clamp((int)(MathF.Max(0f, seconds) / KindStep), 0, Schedule.Count - 1);

    /// <summary>A run's score: whole seconds held and enemies defeated.</summary>
    public static int Score(float seconds, int defeated) =>
        (int)Math.Min((long)MathF.Max(0f, seconds) * PointsPerSecond + (long)Math.Max(0, defeated) * PointsPerEnemy, int.MaxValue);

    /// <summary>The coins a run pays for the enemies' coins it gathered, rounded half to even.</summary>
    public static int Pay(int gold) => (int)MathF.Round(Math.Max(0, gold) * CoinShare);
}
