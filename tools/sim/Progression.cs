using System.Globalization;
using System.Text.Json;
using ShellSiege.Data;
using ShellSiege.Menu;
using ShellSiege.Platform;

namespace ShellSiege.Sim;

/// <summary>What one mission paid the steady player on the way through the campaign, over all its plays.</summary>
public sealed record Earning(int Mission, int Coins, int Diamonds, int Plays);

/// <summary>One mission of the steady player's campaign: what it brought, how the battle went, what it bought after.</summary>
public sealed record CampaignStep(int Mission, Loadout Loadout, Outcome Outcome, int Plays, int Coins, int Diamonds, int OwnedKinds, string Bought)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"mission {Mission + 1,2}: {Outcome.Result} in {Plays} play(s), {Outcome.BattleSeconds,5:F0} s, tower {Outcome.TowerLeft,4:P0}; +{Outcome.Coins} coins +{Outcome.Diamonds} diamonds; army {string.Join(',', Loadout.Army)} upgrades {string.Join(',', Loadout.Upgrades)} skills {string.Join(',', Loadout.Skills)}; then {Coins} coins {Diamonds} diamonds{(Bought.Length > 0 ? "; bought " + Bought : "")}");
}

/// <summary>
/// The steady player: plays the campaign in order, each mission once on easy (again only after a loss), and after
/// every win shops by fixed rules. Half of each win's coins is saved for units and half goes to upgrades; once every
/// unit is owned, all of it goes to upgrades. A unit is bought as soon as the missions won allow it and the savings
/// (diamonds first, then the unit fund) cover it. Upgrades are bought cheapest level first, an energy level counting at half or less of its price. From mission 10 an arrow
/// rain (and from mission 20 a thunder) is bought for each battle when the upgrade fund holds ten times its price.
/// The army is the cheapest owned unit, the cheapest one that strikes flyers, and the dearest others.
/// What a mission paid comes from playing it (<see cref="Campaign"/>, kept in earnings.json); the shopping is
/// replayed from those earnings against the prices of the shipped tables, so a price change shows at once.
/// </summary>
public static class Progression
{
    public const int Missions = 60;
    public const int Kinds = 16;

    /// <summary>Plays a lost mission may take before the steady player is stuck there.</summary>
    public const int MostPlays = 3;

    public const string EarningsFileName = "earnings.json";

    /// <summary>How much the steady player values each line: a level is bought when its price over this weight is the least.</summary>
    private static readonly float[] UpgradeWeights = [2f, 2.5f, 1f, 1f, 0.7f, 0.7f];

    private const int ArrowRainFrom = 9, ThunderFrom = 19, SkillFundTimes = 10;

    /// <summary>The loadout a steady player brings to a mission (0-based) at a difficulty: at easy what the missions before it paid, at normal and hard also its own easy win.</summary>
    public static Loadout LoadoutFor(int mission, int difficulty) => LoadoutFor(mission, difficulty, ReadEarnings());

    public static Loadout LoadoutFor(int mission, int difficulty, IReadOnlyList<Earning> earnings)
    {
        int before = Math.Min(difficulty > 1 ? mission + 1 : mission, Missions);
        if (earnings.Count < before)
            throw new InvalidOperationException($"the earnings cover {earnings.Count} missions, {before} are needed; run the simulator with --campaign or --table first");
        var purse = new Purse(Prices.Shipped);
        for (int m = 0; m < before; m++) purse.Win(m, earnings[m].Coins, earnings[m].Diamonds);
        return purse.LoadoutFor(mission);
    }

    /// <summary>How many unit kinds the steady player owns after the missions of these earnings.</summary>
    public static int OwnedKindsAfter(IReadOnlyList<Earning> earnings)
    {
        var purse = new Purse(Prices.Shipped);
        for (int m = 0; m < earnings.Count; m++) purse.Win(m, earnings[m].Coins, earnings[m].Diamonds);
        return purse.OwnedKinds;
    }

    /// <summary>Plays the campaign as the steady player, mission by mission, and keeps what each paid in earnings.json.</summary>
    public static List<CampaignStep> Campaign(ulong seed, TextWriter? log = null)
    {
        var steps = new List<CampaignStep>();
        var earnings = new List<Earning>();
        var purse = new Purse(Prices.Shipped);
        for (int m = 0; m < Missions; m++)
        {
            var loadout = purse.LoadoutFor(m);
            Outcome outcome;
            int plays = 0, coins = 0, diamonds = 0;
            do
            {
                outcome = Simulator.Run(new BattleSetup(m, 1, loadout, SeedOf(seed, m, plays)));
                plays++;
                coins += outcome.Coins;
                diamonds += outcome.Diamonds;
            }
            while (!outcome.Won && plays < MostPlays);
            earnings.Add(new Earning(m, coins, diamonds, plays));
            string bought = purse.Win(m, coins, diamonds);
            var step = new CampaignStep(m, loadout, outcome, plays, purse.Coins, purse.Diamonds, purse.OwnedKinds, bought);
            steps.Add(step);
            log?.WriteLine(step);
            if (!outcome.Won)
            {
                log?.WriteLine($"the steady player is stuck at mission {m + 1}");
                break;
            }
        }
        File.WriteAllText(EarningsPath, JsonSerializer.Serialize(earnings, SimJson.Indented));
        return steps;
    }

    /// <summary>The seed of a play of a mission: the same run always plays the same battles.</summary>
    public static ulong SeedOf(ulong seed, int mission, int play) => seed * 10_000UL + (ulong)(mission * 10 + play) + 1UL;

    public static string EarningsPath => Path.Combine(Repo.Root, "tools", "sim", EarningsFileName);

    public static List<Earning> ReadEarnings() =>
        File.Exists(EarningsPath)
            ? JsonSerializer.Deserialize<List<Earning>>(File.ReadAllText(EarningsPath), SimJson.Options) ?? []
            : throw new InvalidOperationException($"no {EarningsFileName}; run the simulator with --campaign or --table first");

    /// <summary>Prices of the shipped tables: units, upgrade levels (in <see cref="Loadout.Upgrades"/> order) and skills.</summary>
    public sealed class Prices
    {
        public required List<Sheldon> Units { get; init; }
        public required List<int>[] Levels { get; init; }
        public required List<Skill> Skills { get; init; }

        public static Prices Shipped => shipped ??= Load(new ResourceStore(ResourceStore.DefaultRoot));

        private static Prices? shipped;

        public static Prices Load(ResourceStore store)
        {
            var units = new List<Sheldon>();
            var skills = new List<Skill>();
            GameTables.Load(store, GameTables.SheldonTable, units);
            GameTables.Load(store, GameTables.SkillTable, skills);
            var byShopLine = UpgradeLines.LoadPrices(store);
            var levels = new List<int>[Loadout.Lines];
            for (int i = 0; i < Loadout.Lines; i++) levels[i] = byShopLine[Loadout.ShopLine(i)];
            return new Prices { Units = units, Levels = levels, Skills = skills };
        }
    }

    /// <summary>The steady player's savings and possessions between battles.</summary>
    private sealed class Purse(Prices prices)
    {
        private readonly bool[] owned = [true, true, .. new bool[Kinds - 2]];
        private readonly int[] levels = [1, 1, 1, 1, 1, 1];
        private int unitFund, upgradeFund, won;
        public int Diamonds { get; private set; }
        public int Coins => unitFund + upgradeFund;
        public int OwnedKinds => owned.Count(o => o);

        /// <summary>Takes a win's pay and shops; returns what was bought.</summary>
        public string Win(int mission, int coins, int diamonds)
        {
            won = Math.Max(won, mission + 1);
            Diamonds += diamonds;
            bool unitsLeft = owned.Contains(false);
            int toUnits = unitsLeft ? coins / 2 : 0;
            unitFund += toUnits;
            upgradeFund += coins - toUnits;
            var bought = new List<string>();
            BuyUnits(bought);
            if (!owned.Contains(false))
            {
                upgradeFund += unitFund;
                unitFund = 0;
            }
            BuyUpgrades(bought);
            return string.Join(", ", bought);
        }

        private void BuyUnits(List<string> bought)
        {
            for (int t = 0; t < Kinds && t < prices.Units.Count; t++)
            {
                var unit = prices.Units[t];
                if (owned[t] || unit.levelunlock > won) continue;
                if (Diamonds >= unit.pricediamondunlock && unit.pricediamondunlock > 0) Diamonds -= unit.pricediamondunlock;
                else if (unitFund >= unit.pricecoinunlock) unitFund -= unit.pricecoinunlock;
                else break;
                owned[t] = true;
                bought.Add(unit.name ?? t.ToString(CultureInfo.InvariantCulture));
            }
        }

        private void BuyUpgrades(List<string> bought)
        {
            while (true)
            {
                int line = -1, price = 0;
                float best = float.MaxValue;
                for (int i = 0; i < Loadout.Lines; i++)
                {
                    var list = prices.Levels[i];
                    if (levels[i] - 1 >= list.Count || list[levels[i] - 1] / UpgradeWeights[i] >= best) continue;
                    (line, price, best) = (i, list[levels[i] - 1], list[levels[i] - 1] / UpgradeWeights[i]);
                }
                if (line < 0 || price > upgradeFund) return;
                upgradeFund -= price;
                levels[line]++;
                bought.Add(string.Create(CultureInfo.InvariantCulture, $"{Loadout.LineNames[line]} {levels[line]}"));
            }
        }

        /// <summary>The army and skills for a mission; skills bought for it are paid here.</summary>
        public Loadout LoadoutFor(int mission)
        {
            var skills = new List<int>();
            BuySkill(mission, ArrowRainFrom, 0, skills);
            BuySkill(mission, ThunderFrom, 1, skills);
            return new Loadout(Army(), [.. levels], [.. skills], Coins, Diamonds);
        }

        private void BuySkill(int mission, int from, int type, List<int> skills)
        {
            int price = prices.Skills.Find(s => s.type == type)?.priceunlock ?? int.MaxValue;
            if (mission < from || upgradeFund < price * SkillFundTimes) return;
            upgradeFund -= price;
            skills.Add(type);
        }

        private int[] Army()
        {
            var mine = Enumerable.Range(0, Kinds).Where(t => owned[t] && t < prices.Units.Count).ToList();
            var army = new List<int> { mine.MinBy(t => prices.Units[t].cost) };
            var byPrice = mine.OrderByDescending(t => prices.Units[t].cost).ToList();
            if (mine.Where(t => prices.Units[t].type == 2).OrderBy(t => prices.Units[t].cost).FirstOrDefault(-1) is var air and >= 0 && !army.Contains(air)) army.Add(air);
            foreach (int t in byPrice)
            {
                if (army.Count >= Data.DataController.SlotCount) break;
                if (!army.Contains(t)) army.Add(t);
            }
            return [.. army.OrderBy(t => prices.Units[t].cost)];
        }
    }
}

/// <summary>The checkout's root: the folder above this program that holds the solution.</summary>
public static class Repo
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "ShellSiege.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the simulator runs from inside the checkout (no ShellSiege.slnx above it)");
    }
}
