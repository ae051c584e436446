using System.Globalization;

namespace ShellSiege.Sim;

/// <summary>How long one player holds in the endless siege: the median over its seeds.</summary>
public sealed record Hold(Player Player, double MedianSeconds, double[] Seconds);

/// <summary>
/// The endless siege played by the three players, each over the same seeds, with the loadout the steady player has
/// at the end of the campaign (the mode is one to come back to once the campaign is done).
/// </summary>
public static class EndlessHold
{
    public const int Seeds = 10;

    /// <summary>Give up after an hour of game time.</summary>
    public const int FrameLimit = 60 * 60 * 60;

    public static readonly Player[] Players = [Player.Expert, Player.Steady, Player.Novice];

    public static ulong Seed(int s) => 2_000_000UL + (ulong)s;

    /// <summary>One endless run of a player on a seed, with the end-of-campaign loadout.</summary>
    public static BattleSetup Setup(Player who, ulong seed) =>
        new(Progression.Missions - 1, 1, Progression.LoadoutFor(Progression.Missions - 1, 1), seed, FrameLimit: FrameLimit, Player: who, Endless: true);

    public static List<Hold> Run(int jobs, int seeds = Seeds)
    {
        var setups = new List<BattleSetup>();
        foreach (var who in Players)
            for (int s = 0; s < seeds; s++) setups.Add(Setup(who, Seed(s)));
        var outcomes = CampaignTable.RunAll(setups, jobs);
        var holds = new List<Hold>();
        foreach (var who in Players)
        {
            double[] seconds = [.. setups.Select((s, i) => (s, i)).Where(x => x.s.Player == who).Select(x => (double)outcomes[x.i].BattleSeconds).Order()];
            holds.Add(new Hold(who, Median(seconds), seconds));
        }
        return holds;
    }

    /// <summary>The middle value of sorted figures (the mean of the two middle ones for an even count).</summary>
    public static double Median(IReadOnlyList<double> sorted)
    {
        ArgumentNullException.ThrowIfNull(sorted);
        if (sorted.Count == 0) return 0;
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    public static string Describe(Hold h) => string.Create(CultureInfo.InvariantCulture,
        $"{h.Player.ToString().ToLowerInvariant(),-7} holds {CampaignTable.Clock(h.MedianSeconds)} (median of {h.Seconds.Length}; {string.Join(' ', h.Seconds.Select(CampaignTable.Clock))})");
}
