/*
 * Turns the command line into typed options and those into the battle to simulate. Parse walks the
 * arguments once, range-checking numbers through Int and List, and throws on the first wrong one.
 * Setup is called on the result and fills whatever was left out from a base loadout. Missions are
 * counted from 1 here and from 0 in the setup it builds.
 */
using System.Globalization;

namespace ShellSiege.Sim;

/// <summary>The parsed command line; a wrong option is an <see cref="ArgumentException"/> naming it.</summary>
internal sealed class SimOptions
{
    public bool Help, Json, Campaign, Table, Worker, Idle, UseProgression, Trace, Endless, Siege;
    public Player Player = Player.Expert;
    public int Mission = 1, Difficulty = 1, Seeds = 10, Minutes = 20, Coins;
    /// <summary>
    /// Leaves one processor free, but never goes below one job.
    /// </summary>
    public int Jobs = Math.Max(1, Environment.ProcessorCount - 1);
    public ulong Seed = 1;
    /// <summary>
    /// Null means not given, which lets Setup tell a missing list from an empty one.
    /// </summary>
    public int[]? Army, Upgrades, Skills;
    public string Out = Path.Combine("docs", "campaign.md");

    public static SimOptions Parse(string[] args)
    {
        var o = new SimOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Advances the loop's own index, so the value isn't read again as an option. Whatever
            // follows is taken, even if it begins with dashes.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--json": o.Json = true; break;
                case "--campaign": o.Campaign = true; break;
                case "--table": o.Table = true; break;
                case "--worker": o.Worker = true; break;
                case "--idle": o.Idle = true; break;
                case "--trace": o.Trace = true; break;
                case "--endless": o.Endless = true; break;
                case "--siege": o.Siege = true; break;
                // TryParse also accepts numbers, so IsDefined is needed to reject one such as 7
                // that names no player.
                case "--player": o.Player = Enum.TryParse<Player>(Next(), true, out var p) && Enum.IsDefined(p) ? p : throw new ArgumentException("--player takes expert, steady or novice"); break;
                case "--progression": o.UseProgression = true; break;
                case "--mission": o.Mission = Int(a, Next(), 1, Progression.Missions); break;
                case "--difficulty": o.Difficulty = Int(a, Next(), 1, 3); break;
                case "--seed": o.Seed = (ulong)Int(a, Next(), 0, int.MaxValue); break;
                case "--seeds": o.Seeds = Int(a, Next(), 1, 1000); break;
                case "--jobs": o.Jobs = Int(a, Next(), 1, 256); break;
                case "--minutes": o.Minutes = Int(a, Next(), 1, 600); break;
                case "--coins": o.Coins = Int(a, Next(), 0, int.MaxValue); break;
                case "--army": o.Army = List(a, Next(), 0, 15, 6); break;
                case "--upgrades": o.Upgrades = List(a, Next(), 1, 20, Loadout.Lines); break;
                case "--skills": o.Skills = List(a, Next(), 0, 5, 6); break;
                case "--out": o.Out = Next(); break;
                default: throw new ArgumentException($"unknown option {a}");
            }
        }
        // List caps only the upper count, so a shorter list is caught here; null, meaning not
        // given, passes.
        if (o.Upgrades is { Length: not Loadout.Lines }) throw new ArgumentException("--upgrades needs six levels");
        return o;
    }

    /// <summary>The battle asked for: what is given explicitly, the rest from the steady player's progression.</summary>
    public BattleSetup Setup()
    {
        // The first-run loadout serves as base only when both army and upgrades are given and
        // progression isn't asked for; it then supplies just the skills and coins left out.
        var baseLoadout = UseProgression || Army == null || Upgrades == null
            ? Progression.LoadoutFor(Mission - 1, Difficulty)
            : Loadout.FirstRun;
        // Explicit values win over the base even with --progression. Coins of 0 count as not
        // given.
        var loadout = baseLoadout with
        {
            Army = Army ?? baseLoadout.Army,
            Upgrades = Upgrades ?? baseLoadout.Upgrades,
            Skills = Skills ?? baseLoadout.Skills,
            Coins = Coins > 0 ? Coins : baseLoadout.Coins,
        };
        // A siege takes its own setup, so mission, difficulty and the loadout above don't affect
        // it. The limit counts 3600 frames a minute: 20 minutes are 72,000 frames.
        if (Siege) return EndlessHold.Setup(Player, Seed) with { Idle = Idle, FrameLimit = Minutes * 3600 };
        return new BattleSetup(Mission - 1, Difficulty, loadout, Seed, Idle, Minutes * 3600, Player);
    }

    /// <summary>
    /// A number too large for an int fails to parse and gets the same message as one out of range.
    /// </summary>
    private static int Int(string option, string value, int min, int max) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
            ? n
            : throw new ArgumentException($"{option} takes a whole number from {min} to {max}, not '{value}'");

    /// <summary>
    /// Empty entries are dropped before counting, so "1,,2" is two values and a lone comma gives an
    /// empty array. Order and duplicates are kept.
    /// </summary>
    private static int[] List(string option, string value, int min, int max, int most)
    {
        var parts = value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length > most) throw new ArgumentException($"{option} takes at most {most} values");
        return [.. parts.Select(p => Int(option, p, min, max))];
    }
}
