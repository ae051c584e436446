/*
 * Checks the content of the real XML tables under the default resource root, not the loader's
 * rules. xUnit builds a new instance for each test, so the base class first resets the process
 * state and starts capturing the log, then the constructor loads the tables into the static lists
 * of DataController. The tests read those lists and change nothing. Order matters in the data:
 * units, missions, gifts and skills are checked by position, so moving a row in a table can fail a
 * test just as a wrong number can.
 */
using ShellSiege.Battle.Bow;
using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Tests.Data;

/// <summary>The six tables that ship with the game load cleanly and hold what the rest of the game expects.</summary>
[Collection(GameStatics.Name)]
public sealed class ShippedContentTests : StaticsTest
{
    /// <summary>
    /// Listed in table order, so a name's position plus one is its kind number: "Archer" at
    /// position 1 is kind 2 in AirKinds.
    /// </summary>
    private static readonly string[] UnitKinds =
    [
        "Swordman", "Archer", "Spear", "Shield", "Paladin", "Gunner", "Blaster", "Dark Archer",
        "Bomber", "Mage", "Wizard", "Witcher", "Punisher", "Giant", "Fire Touch", "Angel",
    ];

    // Kinds (1-based) whose attacks also reach the flying lane.
    private static readonly int[] AirKinds = [2, 8, 11, 14, 15, 16];

    /// <summary>
    /// The base constructor runs before this body, so the log sink is already attached when loading
    /// starts and Warnings can hold the load's complaints.
    /// </summary>
    public ShippedContentTests() => new DataController().LoadTables(new SettingsStore(new MemorySettingsBackend()), new ResourceStore(ResourceStore.DefaultRoot));

    [Fact]
    public void Every_table_loads_without_a_complaint()
    {
        Assert.Empty(Warnings);
        Assert.Equal((16, 10, 60, 28, 6), (DataController.sheldons.Count, DataController.rabbits.Count, DataController.missioninfos.Count,
            DataController.dailygifts.Count, DataController.skills.Count));
        // Only a lower bound, so achievements can be added without touching this test, while the
        // counts above are exact.
        Assert.True(DataController.archis.Count >= 12);
    }

    [Fact]
    public void Unit_types_follow_the_kind_order_and_prices_rise_with_strength()
    {
        var units = DataController.sheldons;
        Assert.Equal(UnitKinds, units.Select(u => u.name));
        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i];
            Assert.False(string.IsNullOrWhiteSpace(u.des), u.name);
            // The loop index is 0-based and AirKinds is 1-based, hence i + 1: Archer at i = 1 is
            // kind 2 and needs type 2, Swordman at i = 0 is kind 1 and needs type 1.
            Assert.Equal(AirKinds.Contains(i + 1) ? 2 : 1, u.type);
            Assert.True(u.damage > 0 && u.hp > 0 && u.speed > 0 && u.cost > 0 && u.recharge > 0 && u.range > 0 && u.cooldown > 0, u.name);
            Assert.Equal(i < 2 ? 1 : 0, u.unlock);
            Assert.InRange(u.levelunlock, 0, 59);
        }
        // Starts at 3 so that the first comparison is with unit 2, the first one that is locked at
        // the start; units 0 and 1 are open and stay out of the price order.
        for (int i = 3; i < units.Count; i++)
        {
            Assert.True(units[i].pricecoinunlock > units[i - 1].pricecoinunlock, units[i].name);
            Assert.True(units[i].pricediamondunlock > units[i - 1].pricediamondunlock, units[i].name);
            Assert.True(units[i].levelunlock > units[i - 1].levelunlock, units[i].name);
        }
        // Anchors the rising chain: with unit 2 above zero, the strict increases above make every
        // later price and level positive too.
        Assert.True(units[2].pricecoinunlock > 0 && units[2].pricediamondunlock > 0 && units[2].levelunlock > 0);
    }

    [Fact]
    public void Enemy_types_are_named_and_pay_for_their_defeat()
    {
        Assert.All(DataController.rabbits, r =>
        {
            Assert.False(string.IsNullOrWhiteSpace(r.name));
            Assert.True(r.damage > 0 && r.hp > 0 && r.speed > 0 && r.range > 0 && r.cooldown > 0 && r.coin > 0 && r.cost > 0, r.name);
        });
    }

    [Fact]
    public void The_campaign_has_sixty_missions_whose_kind_lists_grow_harder()
    {
        var missions = DataController.missioninfos;
        // Fixes the row order as well as the numbers, so missions[i] has index i + 1, which the
        // failure messages below rely on.
        Assert.Equal(Enumerable.Range(1, 60), missions.Select(m => m.index));
        Assert.Equal([1], missions.Where(m => m.unlock == 1).Select(m => m.index));
        Assert.All(missions, m => Assert.Equal(0, m.star));
        Assert.Equal([14], missions.Where(m => m.boss == 1).Select(m => m.index));
        foreach (var m in missions)
        {
            Assert.InRange(m.nameUnit.Count, 3, 6);
            Assert.All(m.nameUnit, k => Assert.True(k is (>= 1 and <= 9) or 15, $"mission {m.index}: kind {k}"));
            Assert.Equal(m.nameUnit.Count, m.nameUnit.Distinct().Count());
            // The Knight and the flyer come only as late, rarer kinds, from a third of the way in.
            for (int p = 0; p < m.nameUnit.Count; p++)
                if (m.nameUnit[p] is 9 or 15) Assert.True(p >= 3 && m.index > 20, $"mission {m.index}: kind {m.nameUnit[p]} at position {p}");
        }
        // The position rule in the loop would also hold if neither kind appeared at all, so both
        // must be present somewhere.
        Assert.Contains(missions, m => m.nameUnit.Contains(9));
        Assert.Contains(missions, m => m.nameUnit.Contains(15));
        // Leaves out 9 and 15, which come and go as rarer extras: 4, 6, 7, 15 gives 7. Max throws
        // on an empty sequence, but the loop above has already shown that the first three kinds of
        // a mission are never 9 or 15.
        static int Strongest(MissionInfo m) => m.nameUnit.Where(k => k <= 8).Max();
        for (int i = 1; i < missions.Count; i++)
        {
            Assert.True(missions[i].nameUnit.Count >= missions[i - 1].nameUnit.Count, $"mission {i + 1} has fewer kinds");
            Assert.True(Strongest(missions[i]) >= Strongest(missions[i - 1]), $"mission {i + 1} has a weaker strongest kind");
        }
        // Neighbouring missions may tie, but the sum of kind numbers must rise strictly from one
        // block of ten to the next. Sixty missions make six blocks.
        var blocks = missions.Chunk(10).Select(b => b.Sum(m => m.nameUnit.Sum())).ToList();
        for (int i = 1; i < blocks.Count; i++) Assert.True(blocks[i] > blocks[i - 1], $"missions {i * 10 + 1}-{i * 10 + 10} are not harder");
    }

    [Fact]
    public void Achievements_have_texts_targets_and_rewards()
    {
        Assert.All(DataController.archis, a =>
        {
            Assert.False(string.IsNullOrWhiteSpace(a.name));
            Assert.False(string.IsNullOrWhiteSpace(a.des));
            Assert.Contains(a.namereward, new[] { DataParam.COIN, DataParam.DIAMOND });
            Assert.True(a.total > 0 && a.numberget > 0, a.name);
        });
        // Loading a stored profile gives the first one progress 1: it is the "come back" achievement.
        Assert.Equal(1, DataController.archis[0].total);
        // Names must be unique: a repeated one makes the distinct count smaller than the row
        // count.
        Assert.Equal(DataController.archis.Count, DataController.archis.Select(a => a.name).Distinct().Count());
    }

    [Fact]
    public void Daily_gifts_pay_coins_most_days_and_rise_through_the_cycle()
    {
        var gifts = DataController.dailygifts;
        Assert.All(gifts, g => Assert.Contains(g.namereward, new[] { DataParam.COIN, DataParam.DIAMOND }));
        var coins = gifts.Where(g => g.namereward == DataParam.COIN).Select(g => g.numberreward).ToList();
        var diamonds = gifts.Where(g => g.namereward == DataParam.DIAMOND).Select(g => g.numberreward).ToList();
        // Also guarantees that both lists have a first element before coins[0] and diamonds[0] are
        // read below.
        Assert.True(coins.Count > diamonds.Count && diamonds.Count > 0);
        // Zipping the list with itself shifted by one pairs each reward with the next of its
        // currency; the last has no partner. Gifts of the other currency in between are ignored,
        // and a positive first reward makes the rest positive.
        Assert.True(coins.Zip(coins.Skip(1)).All(p => p.Second > p.First) && coins[0] > 0);
        Assert.True(diamonds.Zip(diamonds.Skip(1)).All(p => p.Second > p.First) && diamonds[0] > 0);
    }

    [Fact]
    public void Skills_come_in_type_order_with_names_texts_and_coin_prices()
    {
        var skills = DataController.skills;
        // A skill's type must equal its row position, 0 to 5.
        Assert.Equal(Enumerable.Range(0, 6), skills.Select(k => k.type));
        Assert.Equal(["Arrow Rain", "Thunder", "Rocket Bomb", "Double Speed", "Magic Gate", "Energy Refill"], skills.Select(k => k.name));
        Assert.All(skills, k =>
        {
            Assert.False(string.IsNullOrWhiteSpace(k.des));
            Assert.True(k.priceunlock > 0);
            Assert.Equal(0, k.unlock);
        });
    }
}
